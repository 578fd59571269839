using System.Diagnostics;

namespace Quillmarsh.Tests.Scripting;

/// <summary>
/// The walkthrough scripts in scripts/ play the whole game through the executable's headless script runner:
/// from the title's new game to the ending screen, and once with the app closed half way and the saved game continued.
/// </summary>
public class WalkthroughTests
{
    [Theory]
    [InlineData("walkthrough.txt")]
    [InlineData("walkthrough-restart.txt")]
    public async Task The_script_plays_from_the_title_to_the_ending_with_every_expectation_held(string name)
    {
        var script = Path.Combine(Repo.Root, "scripts", name);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Repo.GameDll, "--headless", "--script", script, "--lang", "eng" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail($"{name} did not finish in 120 s"); }
        Assert.Equal((0, "", ""), (p.ExitCode, output, await err));
    }
}
