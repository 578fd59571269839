using System.Diagnostics;

namespace Quillmarsh.Tests;

/// <summary>Runs a bash script of a window test under a virtual X server of its own, with the game's audio off.</summary>
internal static class XvfbScript
{
    /// <summary>
    /// Bash for a script to start with: <c>open_window LOG</c> waits for the game's first frame in LOG, then puts its
    /// window's id in <c>$wid</c> and focuses it (a line "test: no window appeared" in LOG when there is none);
    /// <c>start_game DLL DATA SHOT AFTER LOG</c> starts the game in English on a fresh data folder, taking a picture
    /// AFTER seconds in, and opens its window; <c>end_game LOG</c> waits for it and adds "exit=CODE" to LOG.
    /// </summary>
    public const string Helpers = """
        open_window() {
          for i in $(seq 1 150); do grep -q "first frame" "$1" && break; sleep 0.1; done
          wid=$(timeout 10 xdotool search --sync --onlyvisible --name '^Quillmarsh( |$)' | head -1)
          if [ -z "$wid" ]; then echo "test: no window appeared" >> "$1"; fi
          xdotool windowfocus "$wid"; sleep 0.3
        }
        start_game() {
          rm -rf "$2"
          dotnet "$1" --lang eng --data-dir "$2" --screenshot "$3" --after "$4" > "$5" 2>&1 &
          game=$!
          open_window "$5"
        }
        end_game() {
          wait $game
          echo "exit=$?" >> "$1"
        }

        """;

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
