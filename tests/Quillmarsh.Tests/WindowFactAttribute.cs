namespace Quillmarsh.Tests;

/// <summary>A test that opens the real window under a virtual X server; skipped, with the reason, when the tools are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var missing = new[] { "xvfb-run", "xdotool" }.Where(t => Tools.Find(t) == null).ToArray();
        if (!OperatingSystem.IsLinux()) Skip = "window test runs on Linux under Xvfb only";
        else if (missing.Length > 0) Skip = $"needs {string.Join(" and ", missing)} (apt-get install xvfb xdotool, or source .ci/window-setup.sh)";
    }
}

internal static class Tools
{
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
