using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Hosting.Doubles;

/// <summary>
/// Web requests for tests: answers from a table of canned replies, records every request, and can hold replies
/// back until released so that "no reply yet" states can be seen.
/// </summary>
public sealed class FakeHttp : IHttp
{
    private readonly Dictionary<string, Func<HttpResult>> replies = new();
    private readonly List<(TaskCompletionSource<HttpResult> tcs, Func<HttpResult> reply)> held = new();

    public List<(string Method, string Url, IReadOnlyDictionary<string, string>? Form)> Requests { get; } = new();

    /// <summary>While true, replies wait until <see cref="ReleaseAll"/>.</summary>
    public bool Hold { get; set; }

    public void Reply(string url, string body, int status = 200) =>
        replies[url] = () => new HttpResult(status is >= 200 and < 300, status, body, status is >= 200 and < 300 ? null : $"HTTP {status}");

    public void Fail(string url, string error = "connection refused") => replies[url] = () => HttpResult.Failed(error);

    public Task<HttpResult> GetText(string url)
    {
        Requests.Add(("GET", url, null));
        return Answer(url);
    }

    public Task<HttpResult> PostForm(string url, IReadOnlyDictionary<string, string> form)
    {
        Requests.Add(("POST", url, new Dictionary<string, string>(form)));
        return Answer(url);
    }

    public void ReleaseAll()
    {
        foreach (var (tcs, reply) in held.ToArray()) tcs.TrySetResult(reply());
        held.Clear();
    }

    private Task<HttpResult> Answer(string url)
    {
        var reply = replies.TryGetValue(url, out var r) ? r : () => HttpResult.Failed("no server");
        if (!Hold) return Task.FromResult(reply());
        var tcs = new TaskCompletionSource<HttpResult>();
        held.Add((tcs, reply));
        return tcs.Task;
    }
}
