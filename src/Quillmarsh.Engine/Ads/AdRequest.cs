namespace Quillmarsh.Engine.Ads;

/// <summary>What an ad load asks for. The local network serves house ads only, so a request carries no targeting.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    /// <summary>A request with no targeting and no extras.</summary>
    public static AdRequest Default() => new();
}
