namespace Quillmarsh;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Help { get; init; }
    /// <summary>"jpn" or "eng"; null follows the device language.</summary>
    public string? Language { get; init; }
    public string? DataDir { get; init; }
    public string? CounterUrl { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    public bool Offline { get; init; }
    public string? Screenshot { get; init; }
    public double ScreenshotAfter { get; init; } = 1.0;
    public string? StartScreen { get; init; }

    // Reserved for the scripted and windowless runs; parsed now so the command line stays stable.
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public bool Tour { get; init; }
    public bool Continue { get; init; }

    /// <summary>The reserved options that were given, which this build cannot carry out yet.</summary>
    public IEnumerable<string> ReservedGiven()
    {
        if (Headless) yield return "--headless";
        if (Script != null) yield return "--script";
        if (Tour) yield return "--tour";
    }
}
