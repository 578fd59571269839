using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quillmarsh.Tests.Packaging;

/// <summary>
/// The four player packages, made once for the test class by the real packaging script from a copy of the sources
/// (so the working tree's own build folders are left alone), and the Linux one unpacked.
/// </summary>
public sealed class PackagesFixture : IDisposable
{
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    /// <summary>
    /// Lazy also keeps an exception thrown by Make, so a failed build is not tried again: each
    /// later read rethrows the same error.
    /// </summary>
    private readonly Lazy<string> made;
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("quillmarsh-packages-");

    public PackagesFixture() => made = new Lazy<string>(Make);

    public string Version { get; } = Regex.Match(File.ReadAllText(Path.Combine(Repo.Root, "Directory.Build.props")),
        "<Version>([^<]+)</Version>").Groups[1].Value;

    /// <summary>The folder holding the archives; the script's output when it failed.</summary>
    public string Dist => made.Value;

    public string Archive(string rid) => ArchiveIn(Dist, rid);

    /// <summary>
    /// Takes the folder as a parameter because Make needs an archive path while it is still
    /// running; reading Dist there would re-enter the Lazy, which throws. Version 1.2.3 for win-x64
    /// gives Quillmarsh-1.2.3-win-x64.zip.
    /// </summary>
    private string ArchiveIn(string dist, string rid) =>
        Path.Combine(dist, $"Quillmarsh-{Version}-{rid}" + (rid == "linux-x64" ? ".tar.gz" : ".zip"));

    /// <summary>The Linux package unpacked, as a player's file manager would leave it (the packages are made first).</summary>
    public string LinuxFolder
    {
        get
        {
            _ = Dist;
            return Path.Combine(work.FullName, "unpacked", $"Quillmarsh-{Version}-linux-x64");
        }
    }

    public string Work => work.FullName;

    /// <summary>
    /// The counter address the packages are made with (package.sh --counter-url), on a loopback port that was free
    /// when the fixture was made, so a test can listen there and see the packaged game ask it.
    /// </summary>
    public string CounterUrl { get; } = $"http://127.0.0.1:{FreePort()}";

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    private string Make()
    {
        var copy = Path.Combine(work.FullName, "repo");
        foreach (var file in new[] { "Directory.Build.props", ".editorconfig", "LICENSE", "CHANGELOG.md" })
        {
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(Repo.Root, file), Path.Combine(copy, file));
        }
        foreach (var dir in new[] { "src", "assets", Path.Combine("tools", "packaging") })
            CopyTree(Path.Combine(Repo.Root, dir), Path.Combine(copy, dir));

        var dist = Path.Combine(work.FullName, "dist");
        var (code, output) = Run("bash", [Path.Combine(copy, "tools", "packaging", "package.sh"), "-o", dist, "--counter-url", CounterUrl], copy, TimeSpan.FromMinutes(10));
        if (code != 0) throw new InvalidOperationException($"package.sh exited {code}:\n{output}");

        var unpacked = Directory.CreateDirectory(Path.Combine(work.FullName, "unpacked")).FullName;
        var (tarCode, tarOut) = Run("tar", ["-xzf", ArchiveIn(dist, "linux-x64"), "-C", unpacked], unpacked, TimeSpan.FromMinutes(1));
        if (tarCode != 0) throw new InvalidOperationException($"tar exited {tarCode}:\n{tarOut}");
        return dist;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        // Folders named bin or obj are left out at any depth, so the script cannot pick up earlier
        // build results.
        foreach (var d in Directory.GetDirectories(from))
            if (Path.GetFileName(d) is not ("bin" or "obj")) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Runs a program to its end; its exit code and everything it printed, both streams together.</summary>
    public static (int Code, string Output) Run(string program, IEnumerable<string> args, string workingDir, TimeSpan limit,
        IDictionary<string, string?>? environment = null, bool cleanEnvironment = false)
    {
        var psi = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The start info begins with a copy of this process's variables, so clearing must come
        // before the caller's are added. A null value removes a variable.
        if (cleanEnvironment) psi.Environment.Clear();
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // Killing the children too closes their ends of the pipes, without which the reads
            // below might not end.
            p.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish in {limit}\n{outText.Result}{err.Result}");
        }
        // Standard output comes first and then standard error, not in the order they were printed.
        return (p.ExitCode, outText.Result + err.Result);
    }

    public void Dispose() => work.Delete(recursive: true);
}

/// <summary>The packages are made once for every test class that runs them.</summary>
[CollectionDefinition(Name)]
public sealed class SharedPackages : ICollectionFixture<PackagesFixture>
{
    public const string Name = "packages";
}
