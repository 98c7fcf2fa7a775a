using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Quorlin.Services.Web;

/// <summary>Answers every request in-process, so the game runs with no network and no server of its own.</summary>
/// <remarks>
/// Pages outside the game's API answer with success, which is all a connectivity check asks. The API
/// answers the server's time from the host's clock, and a fresh web record for any uid. Switched
/// offline, every request fails as a dropped connection would.
/// </remarks>
public sealed class LocalWebHandler(TimeProvider clock) : HttpMessageHandler
{
    /// <summary>The server address to give <see cref="GameDataApi"/> when it is answered here.</summary>
    public const string Address = "http://game-data.invalid";
    /// <summary>How the API writes dates, which any culture's date parser reads.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    // A player the web API has never seen last watched an ad long ago, so one is ready at once.
    static readonly DateTimeOffset s_neverWatched = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    const string NewPlayerName = "Player";
    const string NewPlayerHearts = "2";
    const string NewPlayerDiamonds = "0";

    volatile bool _online = true;

    public bool Online
    {
        get => _online;
        set => _online = value;
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled<HttpResponseMessage>(cancellationToken);
        var uri = request.RequestUri ?? throw new InvalidOperationException("A request needs an address.");
        if (!Online)
            return Task.FromException<HttpResponseMessage>(
                new HttpRequestException(HttpRequestError.ConnectionError, $"Cannot connect to {uri.Host}: the network is unreachable"));
        return Task.FromResult(Answer(request.Method, uri));
    }

    HttpResponseMessage Answer(HttpMethod method, Uri uri)
    {
        var path = uri.AbsolutePath;
        if (!path.StartsWith(GameDataApi.BasePath + "/", StringComparison.Ordinal))
            return Reply(HttpStatusCode.OK, "<!doctype html><title>Online</title>", "text/html");
        if (method != HttpMethod.Get) return Reply(HttpStatusCode.MethodNotAllowed, "", "text/plain");
        return path[GameDataApi.BasePath.Length..] switch
        {
            GameDataApi.TimerPath => Reply(HttpStatusCode.OK, clock.GetUtcNow().ToString(DateFormat, CultureInfo.InvariantCulture), "text/plain"),
            GameDataApi.ReadUserPath => Reply(HttpStatusCode.OK, UserRecords(Query(uri, GameDataApi.UidParameter)), "application/json"),
            _ => Reply(HttpStatusCode.NotFound, "", "text/plain"),
        };
    }

    static string UserRecords(string? uid)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            json.WriteStartObject();
            if (string.IsNullOrEmpty(uid))
            {
                json.WriteString("error", "400");
                json.WriteString("message", "No uid was given.");
            }
            else
            {
                json.WriteNull("error");
                json.WriteNull("message");
            }
            json.WriteString("uid", uid ?? "");
            json.WriteString("name", NewPlayerName);
            json.WriteString("hearts", NewPlayerHearts);
            json.WriteString("diamonds", NewPlayerDiamonds);
            json.WriteString("last_watch", s_neverWatched.ToString(DateFormat, CultureInfo.InvariantCulture));
            json.WriteEndObject();
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static string? Query(Uri uri, string name)
    {
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var key = equals < 0 ? pair : pair[..equals];
            if (Unescape(key) == name) return equals < 0 ? "" : Unescape(pair[(equals + 1)..]);
        }
        return null;
    }

    static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    static HttpResponseMessage Reply(HttpStatusCode status, string body, string mediaType) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, mediaType) };
}
