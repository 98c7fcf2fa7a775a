namespace Quorlin.Services.Web;

/// <summary>The game's own small web API: the server's time and a player's web record, as answer text.</summary>
public interface IGameDataApi
{
    /// <summary>The address every path is under, as in "http://host/quorlin/api".</summary>
    string BaseAddress { get; }

    /// <summary>GETs a path under the API, as in "/timer.php"; any query in it is sent as written.</summary>
    Task<WebAnswer> GetAsync(string path, CancellationToken cancel = default);

    /// <summary>POSTs the fields as multipart form data, one section each, in order.</summary>
    Task<WebAnswer> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, CancellationToken cancel = default);

    /// <summary>The server's current time as date text.</summary>
    Task<WebAnswer> ReadTimeAsync(CancellationToken cancel = default);

    /// <summary>A JSON array of web records, the first the user's; the uid is escaped into the query.</summary>
    Task<WebAnswer> ReadUserAsync(string uid, CancellationToken cancel = default);
}

/// <summary>Calls the API at a server's address through an <see cref="HttpClient"/>, over plain HTTP.</summary>
/// <remarks>The client's own time-out runs on the wall clock; give it <see cref="System.Threading.Timeout.InfiniteTimeSpan"/>.</remarks>
public sealed class GameDataApi(HttpClient http, Uri server, TimeProvider clock) : IGameDataApi
{
    public const string BasePath = "/quorlin/api";
    public const string TimerPath = "/timer.php";
    public const string ReadUserPath = "/user/read/one.php";
    public const string UidParameter = "uid";

    // Nothing here waits on a player, but a request must end so that its caller hears back once.
    public static TimeSpan Timeout => TimeSpan.FromSeconds(30);

    readonly string _base = server.GetLeftPart(UriPartial.Path).TrimEnd('/') + BasePath;

    public string BaseAddress => _base;

    public Task<WebAnswer> GetAsync(string path, CancellationToken cancel = default) =>
        Send(new HttpRequestMessage(HttpMethod.Get, Address(path)), cancel);

    public Task<WebAnswer> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, CancellationToken cancel = default)
    {
        var form = new MultipartFormDataContent();
        foreach (var (name, value) in fields) form.Add(new StringContent(value), name);
        return Send(new HttpRequestMessage(HttpMethod.Post, Address(path)) { Content = form }, cancel);
    }

    public Task<WebAnswer> ReadTimeAsync(CancellationToken cancel = default) => GetAsync(TimerPath, cancel);

    public Task<WebAnswer> ReadUserAsync(string uid, CancellationToken cancel = default) =>
        GetAsync($"{ReadUserPath}?{UidParameter}={Uri.EscapeDataString(uid)}", cancel);

    Uri Address(string path) => new(_base + (path.StartsWith('/') ? path : "/" + path));

    Task<WebAnswer> Send(HttpRequestMessage request, CancellationToken cancel) =>
        WebRequests.SendAsync(http, request, readBody: true, Timeout, clock, cancel);
}
