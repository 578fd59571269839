using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

/// <summary>No internet: every request fails at once, and nothing leaves the machine.</summary>
public sealed class OfflineHttp : IHttp
{
    private static readonly Task<HttpResult> Offline = Task.FromResult(HttpResult.Failed("offline"));

    public Task<HttpResult> GetText(string url) => Offline;

    public Task<HttpResult> PostForm(string url, IReadOnlyDictionary<string, string> form) => Offline;
}
