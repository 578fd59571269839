using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// The addresses the game talks to or opens, and where its data lives. The defaults are the shipped values; the
/// executable overrides them from its command line before the first screen loads. One per game (<see cref="Game.settings"/>).
/// </summary>
public sealed class GameSettings
{
    public const string DefaultCounterUrl = "http://127.0.0.1:5080";
    public const string DefaultStoreUrl = "https://play.google.com";
    public const string DefaultShareUrl = "https://twitter.com";
    // The publisher sets its real host with --maker-url; the reserved .example name can never lead a player to a stranger's site.
    public const string DefaultMakerUrl = "https://quillmarsh.example";

    /// <summary>The counter server: scheme, host and port, with or without a trailing slash.</summary>
    public string counterUrl = DefaultCounterUrl;

    /// <summary>The app store that holds the game's page and the maker's page.</summary>
    public string storeUrl = DefaultStoreUrl;

    /// <summary>The share service whose tweet-intent page takes the result.</summary>
    public string shareUrl = DefaultShareUrl;

    /// <summary>The maker's own web host, which serves the privacy policy.</summary>
    public string makerUrl = DefaultMakerUrl;

    /// <summary>The assets folder data files (the hint file) are read from; null finds it as the scene loader does.</summary>
    public string? assetsFolder;

    public string AssetsFolder => assetsFolder ??= AssetPaths.FindAssets();

    public string PolicyUrl => Join(makerUrl, "/policy.html");

    /// <summary>An address made of a configured base and a path, however the base ends.</summary>
    public static string Join(string baseUrl, string path) => baseUrl.TrimEnd('/') + path;
}
