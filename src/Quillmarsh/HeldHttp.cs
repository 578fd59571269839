using Quillmarsh.Engine.Services;

namespace Quillmarsh;

/// <summary>
/// Web requests held back until <paramref name="until"/> completes, then sent as asked. The title asks the counter
/// as it starts, and the first request sets up the whole HTTP stack (and, with no counter answering, an exception):
/// done while the window opens, that competed with it for the runtime and delayed the first frame.
/// </summary>
public sealed class HeldHttp(IHttp inner, Task until) : IHttp
{
    public async Task<HttpResult> GetText(string url)
    {
        await until.ConfigureAwait(false);
        return await inner.GetText(url).ConfigureAwait(false);
    }

    public async Task<HttpResult> PostForm(string url, IReadOnlyDictionary<string, string> form)
    {
        await until.ConfigureAwait(false);
        return await inner.PostForm(url, form).ConfigureAwait(false);
    }
}
