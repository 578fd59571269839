namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Finds the assets folder: QUILLMARSH_ASSETS when set, then "assets" beside the program (a published build), otherwise
/// "assets" beside Quillmarsh.slnx in the first folder at or above the program's own folder that holds it (so builds,
/// tests and tools all find the same data).
/// </summary>
public static class AssetPaths
{
    public const string EnvironmentVariable = "QUILLMARSH_ASSETS";
    public const string SolutionFile = "Quillmarsh.slnx";

    /// <exception cref="DirectoryNotFoundException">neither the variable, the program's folder nor a solution folder above it gives one</exception>
    public static string FindAssets() => FindAssets(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory);

    public static string FindAssets(string? overridePath, string startFolder)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            var full = Path.GetFullPath(overridePath);
            return Directory.Exists(full)
                ? full
                : throw new DirectoryNotFoundException($"{EnvironmentVariable} names \"{full}\", which is not a folder");
        }
        var beside = Path.Combine(Path.GetFullPath(startFolder), "assets");
        if (Directory.Exists(Path.Combine(beside, "scenes"))) return beside;
        for (var dir = new DirectoryInfo(Path.GetFullPath(startFolder)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                var assets = Path.Combine(dir.FullName, "assets");
                return Directory.Exists(assets)
                    ? assets
                    : throw new DirectoryNotFoundException($"\"{dir.FullName}\" holds {SolutionFile} but no assets folder");
            }
        }
        throw new DirectoryNotFoundException(
            $"no {SolutionFile} at or above \"{startFolder}\" to find the assets beside; set {EnvironmentVariable} to the assets folder");
    }

    /// <summary>The sound clips of an assets folder: the names of the WAV files in its sounds folder, in order.</summary>
    public static IReadOnlyList<string> SoundClipNames(string assetsFolder) => ClipNamesIn(Path.Combine(assetsFolder, "sounds"));

    /// <summary>
    /// The clip names in a sounds folder: its WAV files' names without the extension, in order; none when it is
    /// missing. A folder named like a WAV file counts too, so that it is refused by its own name when read.
    /// </summary>
    public static IReadOnlyList<string> ClipNamesIn(string soundsFolder) =>
        Directory.Exists(soundsFolder)
            ? Directory.GetFileSystemEntries(soundsFolder, "*.wav").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList()
            : Array.Empty<string>();

    /// <summary>A path as messages show it: relative to <paramref name="baseFolder"/> when inside it, with forward slashes.</summary>
    public static string Display(string path, string? baseFolder)
    {
        var full = Path.GetFullPath(path);
        if (baseFolder != null)
        {
            var rel = Path.GetRelativePath(baseFolder, full);
            if (!rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel)) full = rel;
        }
        return full.Replace('\\', '/');
    }
}
