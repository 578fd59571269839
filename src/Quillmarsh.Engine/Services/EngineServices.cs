namespace Quillmarsh.Engine.Services;

/// <summary>The services a runtime is built with: real ones in the window, test ones on the headless host.</summary>
public sealed class EngineServices
{
    public required ISettingsStore Settings { get; init; }
    public required ISoundDevice Sound { get; init; }
    public required IHttp Http { get; init; }
    public required IPlatform Platform { get; init; }
    public required ILog Log { get; init; }

    /// <summary>
    /// The ad network, when the host has one. Set after the runtime is built, because a network draws into the
    /// runtime's overlay; null means the game shows no ads.
    /// </summary>
    public Ads.IAdNetwork? Ads { get; set; }
}
