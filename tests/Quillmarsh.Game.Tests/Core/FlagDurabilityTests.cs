using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Desktop;

namespace Quillmarsh.Game.Tests.Core;

/// <summary>Kills a process that is setting flags, right after it has reported one, and reads the store back.</summary>
public class FlagDurabilityTests
{
    [Fact]
    public void Every_flag_reported_set_survives_SIGKILL()
    {
        for (var round = 0; round < 3; round++)
        {
            var folder = Directory.CreateTempSubdirectory("quillmarsh-flags-");
            try
            {
                var file = Path.Combine(folder.FullName, "settings.txt");
                var killAfter = 5 + round * 17;
                var lastReported = RunAndKill(file, killAfter);

                var log = new RecordingLog();
                var flags = new FlagStore(new FileSettingsStore(file, log), log);
                Assert.Empty(log.Errors); // the file is whole, not torn
                var last = int.Parse(lastReported["set Probe".Length..], CultureInfo.InvariantCulture);
                Assert.True(last >= killAfter - 1);
                for (var i = 0; i <= last; i++) flags.AddFlag("Probe" + i);
                flags.LoadFlag();
                Assert.All(Enumerable.Range(0, last + 1), i => Assert.True(flags.GetFlag("Probe" + i), $"Probe{i} was reported set but is lost"));
                Assert.DoesNotContain(Directory.GetFiles(folder.FullName), f => f.Contains(".corrupt-"));
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }
    }

    /// <summary>Starts the probe, kills it (SIGKILL) the moment its report number <paramref name="killAfter"/> arrives, returns that report.</summary>
    private static string RunAndKill(string settingsFile, int killAfter)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProbeDll());
        psi.ArgumentList.Add(settingsFile);
        using var p = Process.Start(psi)!;
        try
        {
            var seen = 0;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith("set Probe", StringComparison.Ordinal)) continue;
                if (++seen < killAfter) continue;
                p.Kill(); // SIGKILL on Linux: no handler, no flush, nothing runs after this
                p.WaitForExit(10_000);
                return line;
            }
            throw new InvalidOperationException("the probe ended early: " + p.StandardError.ReadToEnd());
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
    }

    private static string ProbeDll()
    {
        // bin/<Configuration>/<framework>/ of this test project; the probe is built with the same configuration.
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = baseDir.Name;
        var configuration = baseDir.Parent!.Name;
        var root = Path.GetDirectoryName(AssetPaths.FindAssets())!;
        var dll = Path.Combine(root, "tests", "Quillmarsh.FlagProbe", "bin", configuration, framework, "Quillmarsh.FlagProbe.dll");
        Assert.True(File.Exists(dll), $"build the probe first: {dll}");
        return dll;
    }
}
