using System.Runtime.CompilerServices;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests;

/// <summary>A test that opens the real window under a virtual X server; skipped, with the reason, when the tools are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerMemberName] string test = "")
    {
        var missing = new[] { "xvfb-run", "xdotool" }.Where(t => Tools.Find(t) == null).ToArray();
        this.SkipUnless(test, !OperatingSystem.IsLinux() ? "window test runs on Linux under Xvfb only"
            : missing.Length > 0 ? $"needs {string.Join(" and ", missing)} (apt-get install xvfb xdotool, or source .ci/window-setup.sh)"
            : null);
    }
}

internal static class Tools
{
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
