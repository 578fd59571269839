namespace Quillmarsh.Tests;

/// <summary>
/// Taps far shorter than a frame, sent while the window stands still (and so sleeps waiting for input): each one
/// has to take effect. xdotool holds each press for 5 ms.
/// </summary>
[Collection(RealWindow.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class ShortInputWindowTests
{
    [WindowFact]
    public void Five_millisecond_clicks_and_key_taps_on_a_still_screen_all_take_effect()
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-taps-");
        try
        {
            var output = Path.Combine(dir.FullName, "out.txt");
            var title = Path.Combine(dir.FullName, "title.txt");
            // Demo screen: four clicks on the button (each logs a line), then F11 twice (fullscreen and back),
            // each after a second of stillness. Title screen: Escape quits at once, long before the screenshot.
            var script = Path.Combine(dir.FullName, "run.sh");
            File.WriteAllText(script, $$"""
                set -u
                still() { sleep 1.2; }
                window() { timeout 10 xdotool search --sync --onlyvisible --name '^Quillmarsh( |$)' | head -1; }
                started() { for i in $(seq 1 150); do grep -q "first frame" "$1" && break; sleep 0.1; done; }

                dotnet "$1" --lang eng --start-screen Demo --data-dir "$2/data" --screenshot "$2/demo.png" --after 30 >> "$3" 2>&1 &
                game=$!
                started "$3"
                wid=$(window)
                xdotool mousemove --window "$wid" 110 650
                for i in 1 2 3 4; do still; xdotool mousedown 1 sleep 0.005 mouseup 1; done
                still
                echo "taps seen: $(grep -c "{{DemoScreen.TapLogLine}}" "$3")" >> "$3"
                xdotool windowfocus "$wid"
                for i in 1 2; do
                  still; xdotool keydown F11 sleep 0.005 keyup F11; still
                  echo "geometry: $(xdotool getwindowgeometry "$wid" | grep -o '[0-9]*x[0-9]*')" >> "$3"
                done
                kill $game; wait $game

                dotnet "$1" --lang eng --data-dir "$2/data" --screenshot "$2/title.png" --after 30 > "$4" 2>&1 &
                game=$!
                started "$4"
                wid=$(window)
                xdotool windowfocus "$wid"
                still
                xdotool keydown Escape sleep 0.005 keyup Escape
                for i in $(seq 1 50); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
                if kill -0 $game 2>/dev/null; then echo "still running" >> "$4"; kill $game; fi
                wait $game
                echo "exit=$?" >> "$4"
                """);
            XvfbScript.Run(90, script, Repo.GameDll, dir.FullName, output, title);

            var demo = File.ReadAllText(output);
            Assert.True(demo.Contains("taps seen: 4"), "not every click was seen\n" + demo);
            var sizes = demo.Split('\n').Where(l => l.StartsWith("geometry: ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(new[] { "geometry: 1024x1024", "geometry: 450x800" }, sizes);
            var quit = File.ReadAllText(title);
            Assert.DoesNotContain("still running", quit);
            Assert.Contains("exit=0", quit);
            Assert.False(File.Exists(Path.Combine(dir.FullName, "title.png")), "the title ran to its screenshot instead of quitting\n" + quit);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
