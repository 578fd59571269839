using System.Reflection;

namespace Quillmarsh;

/// <summary>The version players see (--version, the window title); set once, in Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The window's title: the name and the version, as a player quoting a bug report needs them.</summary>
    public static string Title => $"Quillmarsh {Text}";
}
