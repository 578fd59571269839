namespace Quillmarsh.Engine.Services;

/// <summary>
/// Web requests. The tasks complete on the main loop when awaited there, and never throw: a failure or a
/// timeout comes back as a result with <see cref="HttpResult.Ok"/> false.
/// </summary>
public interface IHttp
{
    Task<HttpResult> GetText(string url);
    Task<HttpResult> PostForm(string url, IReadOnlyDictionary<string, string> form);
}
