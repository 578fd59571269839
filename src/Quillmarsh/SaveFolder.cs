namespace Quillmarsh;

/// <summary>
/// ===== Where the saved game lives. This is the one place that says so. =====
/// Linux and other Unix desktops: $XDG_DATA_HOME/Quillmarsh, else $HOME/.local/share/Quillmarsh (an unset or
/// relative XDG_DATA_HOME is ignored, as the XDG rules say). macOS: ~/Library/Application Support/Quillmarsh.
/// Windows: %APPDATA%\Quillmarsh. --data-dir overrides all of them. The saved game is the file settings.txt in it.
/// </summary>
public static class SaveFolder
{
    public const string App = "Quillmarsh";
    public const string FileName = "settings.txt";

    public readonly record struct Choice(string? Folder, string? Problem);

    /// <summary>The platform's folder for the saved game, from its environment; a problem when it has none.</summary>
    public static Choice Default() => Default(
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "unix",
        Environment.GetEnvironmentVariable);

    /// <param name="os">"windows", "macos" or "unix".</param>
    public static Choice Default(string os, Func<string, string?> environment)
    {
        string? Absolute(string variable) =>
            environment(variable) is { Length: > 0 } value && Path.IsPathFullyQualified(value) ? value : null;

        switch (os)
        {
            case "windows":
                return Absolute("APPDATA") is { } appData
                    ? new Choice(Path.Combine(appData, App), null)
                    : new Choice(null, "APPDATA is not set");
            case "macos":
                return Absolute("HOME") is { } macHome
                    ? new Choice(Path.Combine(macHome, "Library", "Application Support", App), null)
                    : new Choice(null, "HOME is not set");
            default:
                if (Absolute("XDG_DATA_HOME") is { } data) return new Choice(Path.Combine(data, App), null);
                return Absolute("HOME") is { } home
                    ? new Choice(Path.Combine(home, ".local", "share", App), null)
                    : new Choice(null, "neither XDG_DATA_HOME nor HOME is set");
        }
    }

    /// <summary>
    /// Makes sure the game can keep its saved game in <paramref name="folder"/>: the folder exists (or is made) and
    /// a file can be written in it. Returns what is wrong, or null.
    /// </summary>
    public static string? Usable(string folder)
    {
        if (File.Exists(folder)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"it cannot be made ({e.Message})";
        }
        try
        {
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"nothing can be written in it ({e.Message})";
        }
    }

    /// <summary>The folder the options name, else the platform's; nothing is made or checked.</summary>
    public static Choice Named(LaunchOptions options)
    {
        if (options.DataDir is { } given) return new Choice(Path.GetFullPath(given), null);
        var chosen = Default();
        return chosen.Folder != null
            ? chosen
            : new Choice(null, $"no folder for the saved game ({chosen.Problem}); name one with --data-dir DIR");
    }

    /// <summary>The folder this run saves into, made if need be, or the one line that says why there is none (exit 2).</summary>
    public static Choice For(LaunchOptions options)
    {
        var chosen = Named(options);
        if (chosen.Folder == null || Usable(chosen.Folder) is not { } problem) return chosen;
        return options.DataDir != null
            ? new Choice(null, $"--data-dir {options.DataDir} cannot hold the saved game: {problem}")
            : new Choice(null, $"the save folder {chosen.Folder} cannot be used ({problem}); name another with --data-dir DIR");
    }
}
