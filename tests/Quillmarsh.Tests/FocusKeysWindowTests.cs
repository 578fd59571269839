using SkiaSharp;

namespace Quillmarsh.Tests;

/// <summary>The keyboard alone, in a real window: real key presses move the focus ring and start a new game.</summary>
[Collection(RealWindow.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class FocusKeysWindowTests
{
    [WindowFact]
    public void Tab_and_Shift_Tab_put_the_ring_on_New_Enter_starts_the_game_and_V_turns_self_voicing_on()
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-keys-");
        try
        {
            var ringShot = Path.Combine(dir.FullName, "ring.png");
            var roomShot = Path.Combine(dir.FullName, "room.png");
            var output = Path.Combine(dir.FullName, "out.txt");
            // Two runs on the title: Tab four times and Shift+Tab once (the access button, the language button, New,
            // on, back to New), V, and a picture; the same and Enter, and a picture once the game has had time to load
            // the room.
            var script = Path.Combine(dir.FullName, "run.sh");
            File.WriteAllText(script, XvfbScript.Helpers + """
                set -u
                run() {
                  start_game "$1" "$2/data" "$3" 5 "$4"
                  for i in 1 2 3 4; do xdotool keydown Tab sleep 0.02 keyup Tab; sleep 0.3; done
                  xdotool keydown Shift_L sleep 0.05 keydown Tab sleep 0.02 keyup Tab sleep 0.05 keyup Shift_L; sleep 0.3
                  if [ "$5" = enter ]; then xdotool keydown Return sleep 0.02 keyup Return; else xdotool keydown v sleep 0.02 keyup v; fi
                  end_game "$4"
                  cp "$2/data/access.txt" "$2/access-$5.txt" 2>/dev/null
                }
                run "$1" "$2" "$2/ring.png" "$2/ring.txt" tab
                run "$1" "$2" "$2/room.png" "$2/room.txt" enter
                cat "$2/ring.txt" "$2/room.txt" > "$3"
                """);
            XvfbScript.Run(90, script, Repo.GameDll, dir.FullName, output);
            var log = File.ReadAllText(output);
            Assert.DoesNotContain("no window appeared", log);
            Assert.DoesNotContain("exit=1", log);
            Assert.True(File.Exists(ringShot) && File.Exists(roomShot), "a screenshot is missing\n" + log);

            // The ring is the only bright, pure yellow line on the title: round the New button, 400 px down the middle.
            using var ring = SKBitmap.Decode(ringShot);
            Assert.Equal((450, 800), (ring.Width, ring.Height));
            Assert.True(Ring(ring, 480, 600) > 400, $"only {Ring(ring, 480, 600)} ring pixels round New\n" + log);
            Assert.True(Ring(ring, 0, 480) < 20, $"{Ring(ring, 0, 480)} ring pixels above New: the ring is elsewhere too");
            Assert.True(Wall(ring) < 100, "the title was left without Enter");

            // V, pressed on the title, turned self-voicing on and saved it at once.
            var access = Path.Combine(dir.FullName, "access-tab.txt");
            Assert.True(File.Exists(access), "V saved no access settings\n" + log);
            Assert.Contains("SelfVoicing=1", File.ReadAllLines(access));

            // After Enter: the room's light wall where the title is dark blue.
            using var room = SKBitmap.Decode(roomShot);
            Assert.True(Wall(room) > 180, $"no room after Enter (brightness {Wall(room)} where the wall is)\n" + log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static int Ring(SKBitmap shot, int fromY, int toY)
    {
        var n = 0;
        for (var y = fromY; y < toY; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.Red > 245 && c.Green is > 200 and < 228 && c.Blue < 40) n++;
            }
        return n;
    }

    /// <summary>Left of the door, under the panel: the wall in the room, a night window on the title.</summary>
    private static int Wall(SKBitmap shot)
    {
        var c = shot.GetPixel(80, 460);
        return (c.Red + c.Green + c.Blue) / 3;
    }
}
