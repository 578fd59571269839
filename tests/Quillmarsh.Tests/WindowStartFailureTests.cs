using System.Diagnostics;

namespace Quillmarsh.Tests;

/// <summary>
/// Play in the window when what it opens with is broken: the font, met while the window opens, the pictures'
/// data, met by the worker that makes the game meanwhile, and the first screen. Each is one line and exit 1, not a
/// hang or a stack trace.
/// </summary>
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class WindowStartFailureTests
{
    [WindowFact]
    public void A_broken_font_or_first_screen_ends_play_with_one_line_naming_the_file()
    {
        var cases = new (string File, Func<string, string> Break, string Says)[]
        {
            ("fonts/NotoSansJP-Bold.subset.ttf", text => text[..100], "not a font file this game can read"),
            // Read while the game is made, before the window is open.
            ("sprites/ui.yaml", text => "bogusField: 1\n" + text, ":1: sprite \"bogusField\": expected width, height and shapes"),
            // Read when the first screen starts.
            ("scenes/Title.yaml", text => "bogusField: 1\n" + text, ":1: (root): unknown key \"bogusField\""),
        };
        foreach (var (file, breakIt, says) in cases)
        {
            var dir = Directory.CreateTempSubdirectory("quillmarsh-window-start-");
            try
            {
                var assets = Path.Combine(dir.FullName, "assets");
                Scripting.BrokenDataTests.Copy(Repo.Assets, assets);
                var path = Path.Combine(assets, file);
                // Latin-1 keeps every byte of a binary file as one character, so cutting the text cuts the file.
                var latin1 = System.Text.Encoding.Latin1;
                File.WriteAllText(path, breakIt(File.ReadAllText(path, latin1)), latin1);

                var (code, err) = Play(assets, Path.Combine(dir.FullName, "data"));

                Assert.True(code == 1, $"{file}: exit {code}: {err}");
                var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith($"quillmarsh: assets/{file}", line); // named as the folder shows it
                Assert.Contains(says, line);
            }
            finally
            {
                dir.Delete(recursive: true);
            }
        }
    }

    private static (int code, string err) Play(string assets, string data)
    {
        // The game's own exit code and error output, kept apart from xvfb-run's (whose clean-up may complain).
        var err = data + ".err";
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The screenshot ends a run that wrongly starts.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1024x24", "bash", "-c", "dotnet \"$@\" 2> \"$0\"; echo $? > \"$0.code\"", err,
                     Repo.GameDll, "--lang", "eng", "--offline", "--data-dir", data, "--screenshot", Path.Combine(data, "shot.png") })
            psi.ArgumentList.Add(a);
        psi.Environment["QUILLMARSH_ASSETS"] = assets;
        psi.Environment["QUILLMARSH_AUDIO"] = "off";
        using (var p = Process.Start(psi)!)
        {
            var noise = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game hung: no exit within 60 s");
            }
            Assert.True(File.Exists(err + ".code"), $"the game did not run: xvfb-run exited {p.ExitCode}: {noise.Result}");
        }
        return (int.Parse(File.ReadAllText(err + ".code").Trim(), System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(err));
    }
}
