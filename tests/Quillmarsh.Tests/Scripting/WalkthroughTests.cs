using System.Diagnostics;

namespace Quillmarsh.Tests.Scripting;

/// <summary>
/// The walkthrough scripts in scripts/ play the whole game through the executable's headless script runner:
/// from the title's new game to the ending screen, once with the app closed half way and the saved game continued,
/// and once by keys alone with self-voicing on, in both languages.
/// </summary>
public class WalkthroughTests
{
    [Theory]
    [InlineData("walkthrough.txt")]
    [InlineData("walkthrough-restart.txt")]
    public Task The_script_plays_from_the_title_to_the_ending_with_every_expectation_held(string name) => Plays(name, "eng");

    /// <summary>Keys only, with self-voicing on: what is read at the clues is checked in the language of the run.</summary>
    [Theory]
    [InlineData("jpn")]
    [InlineData("eng")]
    public async Task The_keyboard_walkthrough_plays_to_the_ending_by_keys_alone_in_either_language(string language)
    {
        var lines = File.ReadAllLines(Path.Combine(Repo.Root, "scripts", "walkthrough-keyboard.txt"));
        var pointer = lines.Select(l => l.Trim().Split(' ')[0]).Where(w => w is "tap" or "select" or "open" or "choose");
        Assert.Empty(pointer);
        Assert.Contains(lines, l => l.StartsWith("expect-spoken jpn ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("expect-spoken eng ", StringComparison.Ordinal));
        await Plays("walkthrough-keyboard.txt", language);
    }

    private static async Task Plays(string name, string language)
    {
        var script = Path.Combine(Repo.Root, "scripts", name);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Repo.GameDll, "--headless", "--script", script, "--lang", language })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail($"{name} ({language}) did not finish in 120 s"); }
        Assert.Equal((0, "", ""), (p.ExitCode, output, await err));
    }
}
