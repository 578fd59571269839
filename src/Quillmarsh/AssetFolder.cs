namespace Quillmarsh;

/// <summary>
/// Finds the game's assets folder: QUILLMARSH_ASSETS, else "assets" beside the program (where a published build keeps
/// them), else the nearest "assets" above the program or the working directory (a source checkout).
/// </summary>
public static class AssetFolder
{
    // The first screen's file: a missing font is then reported as that font, not as a missing assets folder.
    private static readonly string Marker = Path.Combine("scenes", "Title.yaml");

    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("QUILLMARSH_ASSETS");
        if (!string.IsNullOrEmpty(env)) return File.Exists(Path.Combine(env, Marker)) ? Path.GetFullPath(env) : null;
        return Above(AppContext.BaseDirectory) ?? Above(Directory.GetCurrentDirectory());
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
