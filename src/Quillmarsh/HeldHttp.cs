using Quillmarsh.Engine.Services;

namespace Quillmarsh;

/// <summary>
/// Web requests held back until <paramref name="until"/> completes, then sent as asked through a client made at
/// the first of them. The title asks the counter as it starts, and the client and its first request set up the whole
/// HTTP stack (and, with no counter answering, an exception): done while the window opened, that competed with it
/// for the runtime and delayed the first frame.
/// </summary>
public sealed class HeldHttp(Func<IHttp> make, Task until) : IHttp, IDisposable
{
    private readonly Lazy<IHttp> inner = new(make);

    public async Task<HttpResult> GetText(string url)
    {
        await until.ConfigureAwait(false);
        return await inner.Value.GetText(url).ConfigureAwait(false);
    }

    public async Task<HttpResult> PostForm(string url, IReadOnlyDictionary<string, string> form)
    {
        await until.ConfigureAwait(false);
        return await inner.Value.PostForm(url, form).ConfigureAwait(false);
    }

    public void Dispose()
    {
        if (inner.IsValueCreated) (inner.Value as IDisposable)?.Dispose();
    }
}
