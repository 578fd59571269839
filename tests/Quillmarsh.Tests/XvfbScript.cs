using System.Diagnostics;

namespace Quillmarsh.Tests;

/// <summary>Runs a bash script of a window test under a virtual X server of its own, with the game's audio off.</summary>
internal static class XvfbScript
{
    /// <summary>Fails the test when the run takes longer than <paramref name="seconds"/> or does not exit 0.</summary>
    public static void Run(int seconds, string script, params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1024x24", "bash", script }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["QUILLMARSH_AUDIO"] = "off";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"window run did not finish in {seconds} s");
        }
        Assert.True(p.ExitCode == 0, $"xvfb-run exited {p.ExitCode}: {stderr.Result}");
    }
}
