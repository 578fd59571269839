namespace Quillmarsh.Engine.Services;

/// <summary>The outcome of a web request: a status and body, or the reason there is none.</summary>
public sealed record HttpResult(bool Ok, int Status, string Body, string? Error)
{
    public static HttpResult Failed(string error) => new(false, 0, "", error);
}
