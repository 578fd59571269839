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

    /// <summary>False when QUILLMARSH_AUDIO=off: machines without a sound card (CI) would otherwise spin on a null device.</summary>
    public static bool AudioOn =>
        !string.Equals(Environment.GetEnvironmentVariable("QUILLMARSH_AUDIO"), "off", StringComparison.OrdinalIgnoreCase);
}
