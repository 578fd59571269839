namespace Quillmarsh.Engine.Services;

/// <summary>The services a runtime is built with: real ones in the window, test ones on the headless host.</summary>
public sealed class EngineServices
{
    public required ISettingsStore Settings { get; init; }
    public required ISoundDevice Sound { get; init; }
    public required IHttp Http { get; init; }
    public required IPlatform Platform { get; init; }
    public required ILog Log { get; init; }

    /// <summary>The system's speech, for self-voicing.</summary>
    public required ISpeech Speech { get; init; }

    /// <summary>The desktop's accessibility bus, for the player's own screen reader; null where the host has none.</summary>
    public IAccessibility? Accessibility { get; init; }

    /// <summary>
    /// The access settings' own store, apart from <see cref="Settings"/>: a new game empties that one, and how the
    /// player wants to play must outlive it.
    /// </summary>
    public required ISettingsStore AccessStore { get; init; }

    /// <summary>
    /// The ad network, when the host has one. Set after the runtime is built, because a network draws into the
    /// runtime's overlay; null means the game shows no ads.
    /// </summary>
    public Ads.IAdNetwork? Ads { get; set; }

    /// <summary>How the game's own data files are read at play (the hint file, the readings table).</summary>
    public Loading.DataFile Files { get; init; } = Loading.DataFile.Managed;
}
