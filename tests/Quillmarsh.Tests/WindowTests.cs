/*
 * Starts the built game as a separate process and judges it by what it leaves behind: its output,
 * its exit code and its screenshot. One test has a bash script run the game on a virtual display
 * and click a button with xdotool, then reads the log and the picture. The other starts the game
 * directly with a bad option or environment and expects a refusal on standard error.
 */
using System.Diagnostics;
using SkiaSharp;
using Quillmarsh.Engine.Drawing;

namespace Quillmarsh.Tests;

/// <summary>The executable as a player starts it: a real window on a virtual display, a real click.</summary>
[Collection(RealWindow.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class WindowTests
{
    [WindowFact]
    public void Demo_screen_is_drawn_and_a_held_click_presses_the_button()
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-window-");
        try
        {
            var png = Path.Combine(dir.FullName, "shot", "demo.png"); // a folder part, which raylib's own screenshot drops
            var output = Path.Combine(dir.FullName, "out.txt");
            // The button sits 250 layout units below the centre of the 450x800 stage; click its left end, clear of the label.
            var (x, y) = (110, 400 + 250);
            var script = Path.Combine(dir.FullName, "run.sh");
            // With two dollar signs only double braces are filled in from C#, so the shell's own $
            // and single braces survive. The script waits up to 15 s for the first frame, 10 s for
            // the window and 5 s for the tap to be logged. Its last command is an echo, so the
            // game's exit code reaches the test only through the exit= line in the log.
            File.WriteAllText(script, $$"""
                set -u
                dotnet "$1" --lang eng --start-screen Demo --data-dir "$2/data" --screenshot "$3" --after 3 > "$4" 2>&1 &
                game=$!
                for i in $(seq 1 150); do grep -q "first frame" "$4" && break; sleep 0.1; done
                wid=$(timeout 10 xdotool search --sync --onlyvisible --name '^Quillmarsh( |$)' | head -1)
                if [ -n "$wid" ]; then
                  xdotool mousemove --window "$wid" {{x}} {{y}} sleep 0.1 mousedown 1 sleep 0.15 mouseup 1 sleep 0.1
                  for i in $(seq 1 50); do grep -q "{{DemoScreen.TapLogLine}}" "$4" && break; sleep 0.1; done
                else
                  echo "test: no window appeared" >> "$4"
                fi
                wait $game
                echo "exit=$?" >> "$4"
                """);
            // The arguments after the script become $1 to $4 in this order: game DLL, working
            // folder, picture, log. The 60 s limit has to cover all the waits inside the script.
            XvfbScript.Run(60, script, Repo.GameDll, dir.FullName, png, output);

            var log = File.ReadAllText(output);
            Assert.Contains(DemoScreen.TapLogLine, log);
            Assert.Contains("exit=0", log);
            Assert.True(File.Exists(png), "no screenshot written\n" + log);

            using var shot = SKBitmap.Decode(png);
            // The picture has the stage's own size, so one layout unit is one pixel and the point
            // that was clicked can also be sampled below.
            Assert.Equal((450, 800), (shot.Width, shot.Height));
            AssertNear(DemoScreen.Paper, shot.GetPixel(12, 12), "paper in the corner");
            AssertNear(DemoScreen.ButtonDone, shot.GetPixel(x, y), "button after the tap");
            // The title is dark ink on paper, and the whole picture has the many shades of smoothed edges.
            var ink = Enumerable.Range(40, 370).Select(i => shot.GetPixel(i, 75)).Count(c => c.Red < 0x60 && c.Green < 0x60);
            // The count covers row 75 from x = 40 to 409 and tests only red and green, so bluish
            // ink counts as dark too.
            Assert.True(ink > 20, $"only {ink} dark pixels along the title line");
            var colours = Pictures.DistinctColours(shot);
            Assert.True(colours > 200, $"only {colours} distinct colours: not really drawn, or drawn without smoothing");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Each row gives options split at spaces, whether to hide the display, one NAME=value pair or
    /// nothing, and the exact line expected.
    /// </summary>
    [Theory]
    [InlineData("--lang xx", false, "", "quillmarsh: --lang must be jpn or eng, not \"xx\" (see quillmarsh --help)")]
    [InlineData("", true, "", "quillmarsh: no display found: set DISPLAY or start from a desktop session")]
    [InlineData("", false, "QUILLMARSH_AUDIO=maybe", "quillmarsh: QUILLMARSH_AUDIO must be on or off, not \"maybe\"")]
    [InlineData("", false, "QUILLMARSH_ASSETS=/nonexistent-quillmarsh", "quillmarsh: QUILLMARSH_ASSETS names /nonexistent-quillmarsh, which is not a folder")]
    public void Refuses_with_exit_code_2_and_one_clear_line(string args, bool noDisplay, string environment, string firstLine)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Repo.GameDll);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        if (noDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        // Set before the row's own variable, so that the QUILLMARSH_AUDIO=maybe row replaces it;
        // the other way round the bad value would be lost.
        psi.Environment["QUILLMARSH_AUDIO"] = "off";
        // An empty string splits into a single part, which does not match the two-part pattern, so
        // nothing is set.
        if (environment.Split('=') is [var name, var value]) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(2, p.ExitCode);
        // One line, and the list of options stays behind --help.
        Assert.Equal(firstLine, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    private static void AssertNear(Color expected, SKColor actual, string what)
    {
        // The differences of the three channels are added up and alpha is ignored: 4 off in each
        // gives 12 and passes, 5, 4 and 4 gives 13 and fails.
        var d = Math.Abs(expected.R8 - actual.Red) + Math.Abs(expected.G8 - actual.Green) + Math.Abs(expected.B8 - actual.Blue);
        Assert.True(d <= 12, $"{what}: expected {expected.ToHex()}, got #{actual.Red:X2}{actual.Green:X2}{actual.Blue:X2}");
    }
}
