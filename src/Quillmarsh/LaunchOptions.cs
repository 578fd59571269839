namespace Quillmarsh;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>"jpn" or "eng"; null follows the device language.</summary>
    public string? Language { get; init; }
    public string? DataDir { get; init; }
    public string? CounterUrl { get; init; }
    public string? StoreUrl { get; init; }
    public string? ShareUrl { get; init; }
    public string? MakerUrl { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    public bool Offline { get; init; }
    public string? Screenshot { get; init; }
    public double ScreenshotAfter { get; init; } = 1.0;
    public string? StartScreen { get; init; }

    /// <summary>Play <see cref="Script"/> on the headless host instead of the window.</summary>
    public bool Headless { get; init; }
    /// <summary>A script file to play (docs/SCRIPTING.md).</summary>
    public string? Script { get; init; }
    /// <summary>A folder to save the pictures of the whole game into.</summary>
    public string? Tour { get; init; }
    public bool Continue { get; init; }
    /// <summary>Delete the saved game and exit.</summary>
    public bool Reset { get; init; }
    /// <summary>With <see cref="Reset"/>: do not ask, for runs without a terminal.</summary>
    public bool Yes { get; init; }
}
