namespace Quillmarsh;

/// <summary>
/// Finds the game's assets folder: QUILLMARSH_ASSETS, else "assets" beside the program (where a published build keeps
/// them), else the nearest "assets" above the program or the working directory (a source checkout).
/// </summary>
public static class AssetFolder
{
    // The first screen's file: a missing font is then reported as that font, not as a missing assets folder.
    private static readonly string Marker = Path.Combine("scenes", "Title.yaml");

    public const string Variable = "QUILLMARSH_ASSETS";

    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(env)) return File.Exists(Path.Combine(env, Marker)) ? Path.GetFullPath(env) : null;
        return Above(AppContext.BaseDirectory) ?? Above(Directory.GetCurrentDirectory());
    }

    /// <summary>
    /// What is wrong with <see cref="Variable"/> (<paramref name="value"/>): one line for exit 2, as for a bad
    /// command-line value, or null when it is unset or names an assets folder. Without it, assets not found beside
    /// the program are a broken installation instead.
    /// </summary>
    public static string? Problem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        var full = Path.GetFullPath(value);
        if (!Directory.Exists(full)) return $"{Variable} names {full}, which is not a folder";
        return File.Exists(Path.Combine(full, Marker)) ? null : $"{Variable} names {full}, which holds no game assets (no {Marker})";
    }

    private static string? Above(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, Marker))) return candidate;
        }
        return null;
    }
}
