using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmarsh.Tests.Speech;

/// <summary>
/// The game in a real window with self-voicing on and a voice that misbehaves: a shell wrapper whose child does the
/// reading (behind an espeak-ng that may not run, earlier on the search path), and one that floods its output.
/// </summary>
[Collection(RealWindow.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // the fake voices are shell scripts
public class MisbehavingVoiceWindowTests
{
    [WindowFact]
    public void No_part_of_a_voice_outlives_a_cut_off_or_the_game_however_it_ends_and_a_flood_costs_no_memory()
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-guest-");
        try
        {
            var d = dir.FullName;
            Directory.CreateDirectory(Path.Combine(d, "broken"));
            File.WriteAllText(Path.Combine(d, "broken", "espeak-ng"), "#!/bin/sh\nexit 0\n"); // not executable
            Voice(d, "wrapper", """
                cat > /dev/null
                sleep 300 &
                echo $! >> "$VOICE_PIDS"
                wait
                """);
            Voice(d, "flood", """
                cat > /dev/null
                head -c 50000000 /dev/zero
                head -c 50000000 /dev/zero >&2
                echo flooded >> "$VOICE_FLOODS"
                """);
            var output = Path.Combine(d, "out.txt");
            var script = Path.Combine(d, "run.sh");
            // Each run: self-voicing on, the title, Tab a few times (each a new text, cutting off the last), then the
            // game is ended one way. Job control, so a background game hears SIGINT as from a terminal.
            File.WriteAllText(script, """
                set -u -m
                # run NAME VOICES TABS END
                run() {
                  d="$2/$1"; mkdir -p "$d/data"
                  printf 'quillmarsh-settings 1\nSelfVoicing=1\nend 1\n' > "$d/data/access.txt"
                  : > "$d/pids"; : > "$d/floods"
                  VOICE_PIDS="$d/pids" VOICE_FLOODS="$d/floods" PATH="$3:$PATH" \
                    dotnet "$6" --lang eng --data-dir "$d/data" > "$d/log" 2>&1 &
                  game=$!
                  for i in $(seq 1 150); do grep -q "first frame" "$d/log" && break; sleep 0.1; done
                  wid=$(timeout 10 xdotool search --sync --onlyvisible --name '^Quillmarsh( |$)' | head -1)
                  if [ -z "$wid" ]; then echo "$1 no window"; fi
                  xdotool windowfocus "$wid"; sleep 0.3
                  for i in $(seq 1 $4); do xdotool keydown Tab sleep 0.02 keyup Tab; sleep 0.3; done
                  for i in $(seq 1 50); do [ $(wc -l < "$d/floods") -ge $4 ] || [ $(wc -l < "$d/pids") -ge $4 ] && break; sleep 0.1; done
                  sleep 0.5
                  echo "$1 texts=$(cat "$d/pids" "$d/floods" | wc -l) $(grep VmHWM /proc/$game/status | tr -s ' \t' ' ')"
                  if [ "$5" = escape ]; then xdotool keydown Escape sleep 0.02 keyup Escape; else kill -$5 $game; fi
                  wait $game; echo "$1 exit=$?"
                  sleep 0.5
                  left=0
                  # a child that ended but waits for its new parent to collect it is no longer there ("Z")
                  for p in $(cat "$d/pids"); do st=$(cut -d' ' -f3 /proc/$p/stat 2>/dev/null); [ -n "$st" ] && [ "$st" != Z ] && left=$((left+1)) && kill $p; done
                  echo "$1 left=$left"
                }
                {
                  for way in escape TERM INT HUP; do run $way "$2" "$2/broken:$2/wrapper" 4 $way "$1"; done
                  run flood "$2" "$2/flood" 6 escape "$1"
                } > "$3" 2>&1
                """);
            XvfbScript.Run(150, script, Repo.GameDll, d, output);
            var log = File.ReadAllText(output);

            foreach (var (way, exit) in new[] { ("escape", 0), ("TERM", 143), ("INT", 130), ("HUP", 129) })
            {
                Assert.Contains($"{way} texts=4 ", log); // found past the broken espeak-ng, each Tab a new reading
                Assert.Contains($"{way} exit={exit}\n", log);
                Assert.Contains($"{way} left=0\n", log);
            }

            // Before, every 50 MB line was kept whole: over a gigabyte for a few texts.
            Assert.Contains("flood texts=6 ", log);
            var peak = Regex.Match(log, @"flood texts=\d+ VmHWM: (\d+) kB");
            Assert.True(peak.Success, log);
            Assert.InRange(int.Parse(peak.Groups[1].Value, CultureInfo.InvariantCulture), 1, 400_000);
            Assert.Contains("flood exit=0\n", log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void Voice(string dir, string name, string body)
    {
        var file = Path.Combine(Directory.CreateDirectory(Path.Combine(dir, name)).FullName, "espeak-ng");
        File.WriteAllText(file, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(file, (UnixFileMode)0b111_101_101);
    }
}
