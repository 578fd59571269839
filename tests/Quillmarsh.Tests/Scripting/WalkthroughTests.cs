using System.Diagnostics;

namespace Quillmarsh.Tests.Scripting;

/// <summary>
/// The walkthrough scripts in scripts/ play the whole game through the executable's headless script runner:
/// from the title's new game to the ending screen, once with the app closed half way and the saved game continued,
/// and by keys alone and by the gamepad alone with self-voicing on; each in both languages.
/// </summary>
public class WalkthroughTests
{
    [Theory]
    [InlineData("walkthrough.txt", "jpn")]
    [InlineData("walkthrough.txt", "eng")]
    [InlineData("walkthrough-restart.txt", "jpn")]
    [InlineData("walkthrough-restart.txt", "eng")]
    public Task The_script_plays_from_the_title_to_the_ending_with_every_expectation_held(string name, string language) => Plays(name, language);

    /// <summary>
    /// Keys only, or the gamepad only, with self-voicing on: what is read at the clues is checked in the language of
    /// the run. Neither script taps; the pad's has no key either, since a pad has no Tab and no number keys.
    /// </summary>
    [Theory]
    [InlineData("walkthrough-keyboard.txt", "jpn")]
    [InlineData("walkthrough-keyboard.txt", "eng")]
    [InlineData("walkthrough-gamepad.txt", "jpn")]
    [InlineData("walkthrough-gamepad.txt", "eng")]
    public async Task The_keyboard_and_gamepad_walkthroughs_play_to_the_ending_by_their_own_input_alone_in_either_language(string name, string language)
    {
        var lines = File.ReadAllLines(Path.Combine(Repo.Root, "scripts", name));
        string[] barred = name == "walkthrough-gamepad.txt" ? ["tap", "select", "open", "choose", "key"] : ["tap", "select", "open", "choose"];
        var offending = lines.Where(l => barred.Contains(l.Trim().Split(' ')[0])).ToList();
        Assert.Empty(offending);
        Assert.Contains(lines, l => l.StartsWith("expect-spoken jpn ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("expect-spoken eng ", StringComparison.Ordinal));
        await Plays(name, language);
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
