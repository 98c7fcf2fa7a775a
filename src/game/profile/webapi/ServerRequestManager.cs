using System.Text.Json;
using Quorlin.Engine;
using Quorlin.Services.Web;

/// <summary>Requests to the game-data web API, as routines that hand the answer's text to a callback.</summary>
public sealed class ServerRequestManager : Component
{
    static readonly RunLocal<ServerRequestManager?> s_instance = new();

    public delegate void CallBack(string text);

    public static ServerRequestManager? Instance => s_instance.Value is { IsAlive: true } live ? live : null;

    /// <summary>The address every path is under; its host is a setting.</summary>
    public static string _url => Api?.BaseAddress ?? "";

    static IGameDataApi? Api => Run.Current.Host.Services.Find<IGameDataApi>();

    protected override void OnCreate() => KeptSingleton.Claim(s_instance, this);

    /// <summary>GETs a path under the API and calls back once with the answer's text, empty when nothing arrived.</summary>
    public static IEnumerator<object?> GetRequest(string uri, CallBack callBack) => GetAnswer(uri, answer => callBack(answer.Body));

    /// <summary>GETs a path under the API and calls back once with the whole answer, so that a failure can be told.</summary>
    public static IEnumerator<object?> GetAnswer(string uri, Action<WebAnswer> callBack)
    {
        if (Api is not { } api)
        {
            callBack(WebAnswer.Unanswered("No game-data API was given to this run"));
            yield break;
        }
        var request = api.GetAsync(uri);
        yield return Wait.For(request);
        callBack(Outcome(request));
    }

    /// <summary>POSTs the fields as multipart form data, one section each, and calls back with the answer's text.</summary>
    public static IEnumerator<object?> PostRequest(string uri, CallBack callBack, Dictionary<string, string> posts)
    {
        if (Api is not { } api)
        {
            callBack("");
            yield break;
        }
        var request = api.PostAsync(uri, posts);
        yield return Wait.For(request);
        callBack(Outcome(request).Body);
    }

    // The API turns every outcome into an answer; only a cancelled request has none.
    static WebAnswer Outcome(Task<WebAnswer> request) =>
        request.IsCompletedSuccessfully ? request.GetAwaiter().GetResult() : WebAnswer.Unanswered(request.Exception?.GetBaseException().Message ?? "cancelled");
}

/// <summary>Reads a bare JSON array with the field serializer, which reads only objects.</summary>
public static class JsonHelper
{
    /// <summary>One field holding the array, so that an array can be read as an object.</summary>
    public sealed class Wrapper<T>
    {
        public T[] Items = [];
    }

    /// <exception cref="JsonException">The text is not a JSON array of such records.</exception>
    public static T[] FromJson<T>(string json) =>
        JsonSerializer.Deserialize<Wrapper<T>>(FixJson(json), JsonFields.FieldOptions)?.Items ?? [];

    static string FixJson(string value) => "{\"Items\":" + value + "}";
}

/// <summary>The user id the web API knows this build by.</summary>
public static class UserID
{
    const string Id = "10000000001";

    public static string GetUserID() => Id;
}
