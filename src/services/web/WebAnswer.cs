namespace Quorlin.Services.Web;

/// <summary>How a web request ended: its status and body when an answer came, and the error text when it failed.</summary>
/// <remarks><see cref="Status"/> is 0 and <see cref="Body"/> empty when nothing arrived at all.</remarks>
public sealed record WebAnswer(bool Succeeded, int Status, string Body, string Error)
{
    public static WebAnswer Unanswered(string error) => new(false, 0, "", error);
}

/// <summary>Sends one request with a time limit on the host's clock, and turns every outcome into an answer.</summary>
internal static class WebRequests
{
    public static async Task<WebAnswer> SendAsync(HttpClient http, HttpRequestMessage request, bool readBody, TimeSpan limit, TimeProvider clock, CancellationToken cancel)
    {
        using var sent = request;
        using var timeout = new CancellationTokenSource(limit, clock);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel, timeout.Token);
        try
        {
            var completion = readBody ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead;
            using var response = await http.SendAsync(request, completion, either.Token).ConfigureAwait(false);
            var body = readBody ? await response.Content.ReadAsStringAsync(either.Token).ConfigureAwait(false) : "";
            var status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? new WebAnswer(true, status, body, "")
                : new WebAnswer(false, status, body, $"{status} {response.ReasonPhrase}".TrimEnd());
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            return WebAnswer.Unanswered($"No answer from {request.RequestUri} within {limit.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return WebAnswer.Unanswered(e.Message);
        }
    }
}
