namespace Quorlin.Services.Web;

/// <summary>Fetches a public web page to learn whether the internet can be reached.</summary>
public interface IConnectivityCheck
{
    /// <summary>GETs the page, giving up after <see cref="ConnectivityCheck.Timeout"/>.</summary>
    Task<WebAnswer> FetchAsync(string address, CancellationToken cancel = default);
}

/// <summary>Fetches pages through an <see cref="HttpClient"/>, each within five seconds of the host's clock.</summary>
/// <remarks>The client's own time-out runs on the wall clock; give it <see cref="System.Threading.Timeout.InfiniteTimeSpan"/>.</remarks>
public sealed class ConnectivityCheck(HttpClient http, TimeProvider clock) : IConnectivityCheck
{
    /// <summary>The page tried first, unless the game names another.</summary>
    public const string PingAddress = "https://www.wikipedia.org/";
    /// <summary>The page tried when the first could not be fetched.</summary>
    public const string FallbackAddress = "https://www.mozilla.org/";

    public static TimeSpan Timeout => TimeSpan.FromSeconds(5);

    public Task<WebAnswer> FetchAsync(string address, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return Task.FromResult(WebAnswer.Unanswered($"\"{address}\" is not a web address"));
        // Only whether a page answers matters, so its body is never read.
        return WebRequests.SendAsync(http, new HttpRequestMessage(HttpMethod.Get, uri), readBody: false, Timeout, clock, cancel);
    }
}
