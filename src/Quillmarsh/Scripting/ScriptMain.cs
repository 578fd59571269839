/*
 * Plays one script file and turns the outcome into a process exit code. Run parses the file,
 * checks for a display unless headless, settles the data folder, then hands the commands and a
 * ScriptGame to HeadlessScriptRun or InWindow. One CountingLog serves both the launch context and
 * the window driver, so an error counted there ends a windowed run. Teardown goes from the inside
 * out: game, sound, http, window, temporary folder, display.
 */
using Quillmarsh.Engine.Raylib;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Desktop;

namespace Quillmarsh.Scripting;

/// <summary>
/// --script FILE: reads the whole script first (a bad line: exit 2), then plays it on the headless host with
/// --headless, otherwise in the real window. Exit 0 when every line held, 1 at the first that did not.
/// Without --data-dir the run plays on a fresh folder of its own, so a script never touches the player's saved game.
/// </summary>
public static class ScriptMain
{
    public static int Run(LaunchOptions options, string assets)
    {
        var path = options.Script!;
        List<ScriptCommand> commands;
        try
        {
            commands = ScriptParser.Parse(DesktopFiles.Data.ReadAllText(path));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"quillmarsh: cannot read the script {path}: {e.Message}");
            return 2;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"quillmarsh: cannot read the script {path}: {e.Message}");
            return 2;
        }
        catch (ScriptSyntaxException e)
        {
            Console.Error.WriteLine($"{path}:{e.Line}: {e.Problem}: {e.Text}");
            return 2;
        }

        using var display = options.Headless ? null : Display.Check(); // held until the window has closed
        if (display?.Problem is { } noDisplay)
        {
            Console.Error.WriteLine($"quillmarsh: {noDisplay} (or add --headless)");
            return 2;
        }

        // Stays null when --data-dir names a folder. The finally block deletes only a non-null
        // one, so a folder the player named outlives the run.
        var ownFolder = options.DataDir == null ? Directory.CreateTempSubdirectory("quillmarsh-script-").FullName : null;
        var log = new CountingLog(new ConsoleLog { Quiet = options.Headless });
        var platform = Launch.Platform(options, log);
        var context = new LaunchContext(options, assets, log, platform);
        try
        {
            var game = new ScriptGame(context, CompositionRoot.ScreenSource(context), options.DataDir ?? ownFolder!, throwawayFolder: ownFolder != null,
                buildAhead: options.Headless ? CompositionRoot.MainScreen : null);
            var failures = Console.Error;
            return options.Headless
                ? HeadlessScriptRun.Run(commands, game, new System.Numerics.Vector2(options.Width, options.Height), path, failures)
                : InWindow(commands, game, options, assets, log, path, failures);
        }
        catch (SceneException e)
        {
            log.Error($"quillmarsh: {e.Message}");
            return 1;
        }
        finally
        {
            if (ownFolder != null) Directory.Delete(ownFolder, recursive: true);
        }
    }

    private static int InWindow(List<ScriptCommand> commands, ScriptGame game, LaunchOptions options, string assets, CountingLog log, string script, TextWriter failures)
    {
        using var host = new DesktopHost(Launch.Window(options), Path.Combine(assets, "fonts"), log);
        host.Open();
        var sound = RaylibSoundDevice.Open(Path.Combine(assets, "sounds"), Launch.AudioOn, log);
        var http = Launch.Http(options);
        using var owned = http as IDisposable;
        try
        {
            // Runs once for the first runtime and again for each restart command. It reads the
            // window size at that moment, so a restart after a resize starts at the current size.
            Quillmarsh.Engine.Hosting.Runtime Start() => game.StartWindowed(sound, http, host.WindowPixels);
            var driver = new WindowScriptDriver(commands, Start(), Start, script, failures, () => log.Errors);
            var code = host.Run(driver.Runtime, driver);
            if (driver.Runtime.Fatal != null) return code; // its line is printed already
            // Only the driver's Finish sets ExitCode, so null means the loop ended with commands
            // still to play; that must count as a failure whatever code the host returned.
            if (driver.ExitCode == null)
            {
                failures.WriteLine($"{script}: the window closed before the script ended");
                return 1;
            }
            return code;
        }
        finally
        {
            // The game closes before the sound device it was started with; the using declarations
            // above then release http, and the window last.
            game.Close();
            (sound as IDisposable)?.Dispose();
        }
    }
}
