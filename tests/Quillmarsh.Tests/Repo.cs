namespace Quillmarsh.Tests;

/// <summary>Paths in the working tree, found from the test assembly's location.</summary>
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    /// <summary>The built executable next to this test run's configuration (Debug or Release).</summary>
    public static string GameDll
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(Root, "src", "Quillmarsh", "bin", config, "net10.0", "Quillmarsh.dll");
        }
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillmarsh.slnx"))) return d.FullName;
        throw new InvalidOperationException("Quillmarsh.slnx not found above " + AppContext.BaseDirectory);
    }
}
