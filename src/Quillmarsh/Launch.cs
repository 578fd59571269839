using Quillmarsh.Desktop;
using Quillmarsh.Engine.Raylib;
using Quillmarsh.Engine.Services;

namespace Quillmarsh;

/// <summary>The pieces every way of starting (play, script, tour) makes the same way from the command line.</summary>
public static class Launch
{
    /// <summary>The window the options ask for; the caller adds a screenshot when it takes one.</summary>
    public static WindowSettings Window(LaunchOptions options) => new()
    {
        Width = options.Width,
        Height = options.Height,
        MinWidth = CommandLine.MinWidth,
        MinHeight = CommandLine.MinHeight,
        Fullscreen = options.Fullscreen,
        Title = GameVersion.Title,
    };

    /// <summary>The desktop, in the language the options name (else the device's), offline when asked.</summary>
    public static DesktopPlatform Platform(LaunchOptions options, ILog log) =>
        new(log, options.Offline, options.Language switch { "jpn" => "ja", "eng" => "en", _ => null });

    /// <summary>
    /// The web client: none at all with --offline (every request fails at once, so the title shows no totals and
    /// nothing is reported), the system one otherwise.
    /// </summary>
    public static IHttp Http(LaunchOptions options) => options.Offline ? new OfflineHttp() : new SystemHttp();

    /// <summary>
    /// For the headless host: the recording fake unless a counter address was given, in which case the real client
    /// talks to it (or none with --offline), so a run can show that a missing network never stalls the game.
    /// </summary>
    public static IHttp? HeadlessHttp(LaunchOptions options) => options.CounterUrl == null ? null : Http(options);

    /// <summary>
    /// What is wrong with the options that only the assets and the disk can tell: one line for exit 2, or null.
    /// </summary>
    public static string? Problem(LaunchOptions options, string assets)
    {
        if (options.StartScreen is { } screen)
        {
            var screens = CompositionRoot.ScreenNames(assets);
            if (!screens.Contains(screen))
                return $"--start-screen must be one of {string.Join(", ", screens)}, not \"{screen}\"";
        }
        if (options.DataDir != null && SaveFolder.For(options) is { Folder: null } saves) return saves.Problem;
        if (options.Screenshot is { } shot)
        {
            var full = Path.GetFullPath(shot);
            var problem = Directory.Exists(full) ? "it is a folder" : SaveFolder.Usable(Path.GetDirectoryName(full)!);
            if (problem != null) return $"--screenshot {shot} cannot be written in {Path.GetDirectoryName(full)}: {problem}";
        }
        if (options.Tour is { } tour && SaveFolder.Usable(Path.GetFullPath(tour)) is { } notFolder)
            return $"--tour {tour} cannot hold the pictures: {notFolder}";
        return null;
    }

    /// <summary>Sound on or off. Off serves machines without a sound card (CI), which would otherwise spin on a null device.</summary>
    public const string AudioVariable = "QUILLMARSH_AUDIO";

    /// <summary>False when <see cref="AudioVariable"/> is off; check <see cref="AudioProblem"/> first.</summary>
    public static bool AudioOn => !string.Equals(Environment.GetEnvironmentVariable(AudioVariable), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>What is wrong with <see cref="AudioVariable"/> (<paramref name="value"/>): one line for exit 2, or null when unset, on or off.</summary>
    public static string? AudioProblem(string? value) =>
        string.IsNullOrEmpty(value) || value.Equals("on", StringComparison.OrdinalIgnoreCase) || value.Equals("off", StringComparison.OrdinalIgnoreCase)
            ? null
            : $"{AudioVariable} must be on or off, not \"{value}\"";

    /// <summary>What is wrong with the game's environment variables: one line for exit 2, or null.</summary>
    public static string? EnvironmentProblem() =>
        AssetFolder.Problem(Environment.GetEnvironmentVariable(AssetFolder.Variable)) ?? AudioProblem(Environment.GetEnvironmentVariable(AudioVariable));
}
