/*
 * Both request methods hand a deferred call to Send, which awaits it and turns the response or a
 * listed exception into an HttpResult.
 */
namespace Quillmarsh.Engine.Services;

/// <summary>Web requests through the standard HTTP client, with a 10 s timeout.</summary>
public sealed class SystemHttp : IHttp, IDisposable
{
    private readonly HttpClient client;

    public SystemHttp(TimeSpan? timeout = null)
    {
        client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
    }

    public Task<HttpResult> GetText(string url) => Send(() => client.GetAsync(url));

    public Task<HttpResult> PostForm(string url, IReadOnlyDictionary<string, string> form) =>
        Send(() => client.PostAsync(url, new FormUrlEncodedContent(form)));

    /// <summary>
    /// Takes a function rather than a task, so an address the client rejects before sending throws
    /// inside the try and becomes a failed result too.
    /// </summary>
    private static async Task<HttpResult> Send(Func<Task<HttpResponseMessage>> request)
    {
        try
        {
            using var response = await request();
            var body = await response.Content.ReadAsStringAsync();
            // A 404 reply gives Ok false, Status 404, its body and "HTTP 404"; Status 0 marks a
            // request that threw.
            return new HttpResult(response.IsSuccessStatusCode, (int)response.StatusCode, body,
                response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return HttpResult.Failed(e is TaskCanceledException ? "timed out" : e.Message);
        }
    }

    public void Dispose() => client.Dispose();
}
