using System.Reflection;
using Quillmarsh.Game.Screens;

namespace Quillmarsh;

/// <summary>
/// Defaults that whoever makes the packages may build in (tools/packaging/package.sh --counter-url): a release
/// points its players at the counter its maker runs, while a development build keeps the local one.
/// </summary>
public static class PackagedDefaults
{
    /// <summary>The MSBuild property that carries the counter's address into the build.</summary>
    public const string CounterUrlKey = "QuillmarshCounterUrl";

    public static string CounterUrl { get; } = Baked(typeof(PackagedDefaults).Assembly, CounterUrlKey) ?? GameSettings.DefaultCounterUrl;

    /// <summary>A value the build wrote into the assembly's metadata; null when the maker gave none.</summary>
    public static string? Baked(Assembly assembly, string key) =>
        assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value is { Length: > 0 } value
            ? value.TrimEnd('/')
            : null;
}
