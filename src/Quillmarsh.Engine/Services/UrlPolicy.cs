namespace Quillmarsh.Engine.Services;

public static class UrlPolicy
{
    /// <summary>Only absolute http and https addresses may be handed to a browser.</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
