using SkiaSharp;

namespace Quillmarsh.Tests;

/// <summary>F11 as rough hands press it: held down (it repeats fast), and mixed with resizes of the window.</summary>
[Collection(RealWindow.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class FullscreenWindowTests
{
    [WindowFact]
    public void Twenty_fast_F11_presses_alone_and_between_resizes_leave_the_game_running_and_drawing()
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-f11-");
        try
        {
            var output = Path.Combine(dir.FullName, "out.txt");
            // The window swaps its buffers when its size changes and shows only changed parts between swaps, so a
            // size that changes again just after a swap is what used to end the game with an X error.
            var script = Path.Combine(dir.FullName, "run.sh");
            File.WriteAllText(script, XvfbScript.Helpers + """
                set -u
                run() {
                  start_game "$1" "$2/data" "$2/$3.png" 7 "$2/$3.txt"
                  for i in $(seq 1 20); do
                    xdotool keydown F11 sleep 0.01 keyup F11 sleep 0.02
                    if [ "$3" = mixed ]; then xdotool windowsize "$wid" $((300 + i * 17)) $((500 + i * 23)); fi
                  done
                  end_game "$2/$3.txt"
                }
                run "$1" "$2" fast
                run "$1" "$2" mixed
                cat "$2/fast.txt" "$2/mixed.txt" > "$3"
                """);
            XvfbScript.Run(90, script, Repo.GameDll, dir.FullName, output);
            var log = File.ReadAllText(output);
            Assert.DoesNotContain("no window appeared", log);
            Assert.Equal(2, log.Split('\n').Count(l => l == "exit=0"));
            // Survived because nothing stale was sent, not only because a refusal was let pass.
            Assert.DoesNotContain("X server refused", log);
            foreach (var run in new[] { "fast", "mixed" })
            {
                var png = Path.Combine(dir.FullName, run + ".png");
                Assert.True(File.Exists(png), $"no picture after the {run} presses\n" + log);
                using var shot = SKBitmap.Decode(png);
                var colours = Pictures.DistinctColours(shot);
                Assert.True(colours > 200, $"only {colours} colours after the {run} presses: the title is not drawn");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
