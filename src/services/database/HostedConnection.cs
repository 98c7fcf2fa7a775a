using System.Net;
using System.Text;

namespace Quorlin.Services.Database;

/// <summary>The requests to a hosted database: addresses with the token, redirects, time limits and what a failure means.</summary>
/// <remarks>
/// The token rides in the address, so an address is never shown: messages name nodes by <see cref="Describe"/>,
/// and any text that came back from the network is scrubbed of the token before it is logged or thrown.
/// </remarks>
internal sealed class HostedConnection : IDisposable
{
    const int MaxRedirects = 5;

    readonly HttpClient _http;
    readonly Uri _database;
    readonly string _base;
    readonly string? _token;
    readonly TimeProvider _waits;

    public HostedConnection(Uri url, string? token, TimeProvider waits, HttpMessageHandler? handler = null)
    {
        _base = Checked(url);
        _database = new Uri(_base);
        _token = string.IsNullOrEmpty(token) ? null : token;
        _waits = waits;
        // Redirects are followed here, so that the token goes along and nowhere else.
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>How long a request may take before it counts as lost and is tried again.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The node's address for messages: no token, no query.</summary>
    public string Describe(string[] keys) => $"{_base}/{DatabasePath.Join(keys)}.json";

    public override string ToString() => _base;

    /// <summary>Sends a request and returns the answer's body; throws <see cref="HostedFailure"/> when it did not succeed.</summary>
    /// <summary>Requests sent and not yet answered, streams left out.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    int _inFlight;

    public async Task<string> SendAsync(HttpMethod method, string[] keys, string? body, CancellationToken stop)
    {
        Interlocked.Increment(ref _inFlight);
        try
        {
            return await SendOnceAsync(method, keys, body, stop);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    async Task<string> SendOnceAsync(HttpMethod method, string[] keys, string? body, CancellationToken stop)
    {
        using var limit = new CancellationTokenSource(RequestTimeout, _waits);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(stop, limit.Token);
        try
        {
            using var response = await SendFollowingAsync(method, keys, body, streaming: false, both.Token);
            var text = await response.Content.ReadAsStringAsync(both.Token);
            ThrowUnlessSuccess(response, method, keys, text);
            return text;
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested && !stop.IsCancellationRequested)
        {
            throw new HostedFailure($"{method} {Describe(keys)} had no answer within {RequestTimeout.TotalSeconds:0} s", final: false);
        }
        catch (HttpRequestException e)
        {
            throw new HostedFailure($"{method} {Describe(keys)} could not be sent: {Scrub(e.Message)}", final: false);
        }
    }

    /// <summary>Opens the stream of changes at the node; the caller reads and disposes the answer.</summary>
    public async Task<HttpResponseMessage> OpenStreamAsync(string[] keys, CancellationToken stop)
    {
        HttpResponseMessage? response = null;
        try
        {
            using (var limit = new CancellationTokenSource(RequestTimeout, _waits))
            using (var both = CancellationTokenSource.CreateLinkedTokenSource(stop, limit.Token))
            {
                try
                {
                    response = await SendFollowingAsync(HttpMethod.Get, keys, null, streaming: true, both.Token);
                }
                catch (OperationCanceledException) when (limit.IsCancellationRequested && !stop.IsCancellationRequested)
                {
                    throw new HostedFailure($"the stream of {Describe(keys)} had no answer within {RequestTimeout.TotalSeconds:0} s", final: false);
                }
            }
            if (!response.IsSuccessStatusCode)
                ThrowUnlessSuccess(response, HttpMethod.Get, keys, await response.Content.ReadAsStringAsync(stop));
            return response;
        }
        catch (HttpRequestException e)
        {
            response?.Dispose();
            throw new HostedFailure($"the stream of {Describe(keys)} could not be opened: {Scrub(e.Message)}", final: false);
        }
        catch
        {
            response?.Dispose();
            throw;
        }
    }

    /// <summary>The text with the token taken out.</summary>
    public string Scrub(string text) => _token is null ? text : text.Replace(_token, "(token)", StringComparison.Ordinal).Replace(Uri.EscapeDataString(_token), "(token)", StringComparison.Ordinal);

    public void Dispose() => _http.Dispose();

    async Task<HttpResponseMessage> SendFollowingAsync(HttpMethod method, string[] keys, string? body, bool streaming, CancellationToken stop)
    {
        var address = Address(keys);
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(method, address);
            if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            if (streaming) request.Headers.Accept.ParseAdd("text/event-stream");
            var response = await _http.SendAsync(request, streaming ? HttpCompletionOption.ResponseHeadersRead : HttpCompletionOption.ResponseContentRead, stop);
            if (response.StatusCode is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect) || response.Headers.Location is not { } next)
                return response;
            response.Dispose();
            if (hop == MaxRedirects) throw new HostedFailure($"{method} {Describe(keys)} was sent on more than {MaxRedirects} times", final: false);
            var target = next.IsAbsoluteUri ? next : new Uri(address, next);
            // The token goes only where the database itself lives; anywhere else would be handing it out.
            if (!MayFollow(_database, target))
                throw new HostedFailure($"{method} {Describe(keys)} was sent on to {target.Scheme}://{target.Host}, which is not of the database's own domain over https; it was not followed", final: true);
            address = WithToken(new Uri(target.GetComponents(UriComponents.SchemeAndServer | UriComponents.PathAndQuery, UriFormat.UriEscaped)));
        }
    }

    /// <summary>
    /// Whether a redirect may be followed with the token: over https to the database's host or another host of its
    /// domain (the host without its first label, when that still names a domain), or on this machine to the same host.
    /// </summary>
    public static bool MayFollow(Uri database, Uri target)
    {
        if (target.Scheme != Uri.UriSchemeHttps)
            return target.Scheme == Uri.UriSchemeHttp && database.Scheme == Uri.UriSchemeHttp && IsLoopback(target) && SameHost(database.Host, target.Host);
        if (SameHost(database.Host, target.Host)) return true;
        if (database.HostNameType != UriHostNameType.Dns || target.HostNameType != UriHostNameType.Dns) return false;
        var labels = database.Host.Split('.');
        var domain = labels.Length > 2 ? string.Join('.', labels[1..]) : database.Host;
        return SameHost(target.Host, domain) || target.Host.EndsWith("." + domain, StringComparison.OrdinalIgnoreCase);
    }

    static bool SameHost(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The address as it may be shown: no user name or password, no query.</summary>
    public static string Shown(Uri url) =>
        url.IsAbsoluteUri ? url.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped).TrimEnd('/') : "(not an address)";

    void ThrowUnlessSuccess(HttpResponseMessage response, HttpMethod method, string[] keys, string body)
    {
        if (response.IsSuccessStatusCode) return;
        var status = (int)response.StatusCode;
        // A refusal stays a refusal however often it is asked; a busy or broken server may answer next time.
        var final = status is >= 400 and < 500 and not 408 and not 429;
        var said = body.Length > 200 ? body[..200] + "…" : body;
        throw new HostedFailure($"{method} {Describe(keys)} was answered {status} {response.ReasonPhrase}: {Scrub(said.Trim())}", final, status);
    }

    Uri Address(string[] keys)
    {
        var path = string.Join('/', keys.Select(Uri.EscapeDataString));
        return WithToken(new Uri($"{_base}/{path}.json"));
    }

    Uri WithToken(Uri address)
    {
        if (_token is null || address.Query.Contains("auth=", StringComparison.Ordinal)) return address;
        var separator = address.Query.Length == 0 ? "?" : "&";
        return new Uri(address.AbsoluteUri + separator + "auth=" + Uri.EscapeDataString(_token));
    }

    static string Checked(Uri url)
    {
        if (!url.IsAbsoluteUri || url.Scheme is not ("http" or "https"))
            throw new ArgumentException($"The database address \"{Shown(url)}\" is not an http address.", nameof(url));
        if (url.Scheme == Uri.UriSchemeHttp && !IsLoopback(url))
            throw new ArgumentException($"The database address \"{Shown(url)}\" is plain http; only this machine may be reached so, others need https.", nameof(url));
        if (url.Query.Length > 0)
            throw new ArgumentException("The database address carries a query; give the token as its own setting.", nameof(url));
        // A user name and password in the address are neither sent nor shown: the token is the one credential.
        return Shown(url);
    }

    static bool IsLoopback(Uri url) =>
        url.IsLoopback || (IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}

/// <summary>A request that did not succeed; a final one will not succeed by being sent again.</summary>
internal sealed class HostedFailure(string message, bool final, int status = 0) : Exception(message)
{
    public bool Final { get; } = final;

    public int Status { get; } = status;
}
