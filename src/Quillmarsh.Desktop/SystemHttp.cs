using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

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

    // The first request sets up the whole HTTP stack (handler, sockets, name lookup), which takes the calling
    // thread a good many milliseconds; the game asks from its main loop, so that part runs on a worker. The caller's
    // await still resumes where it was (the main loop).
    private static Task<HttpResult> Send(Func<Task<HttpResponseMessage>> request) => Task.Run(() => SendNow(request));

    private static async Task<HttpResult> SendNow(Func<Task<HttpResponseMessage>> request)
    {
        try
        {
            using var response = await request();
            var body = await response.Content.ReadAsStringAsync();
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
