using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Scripting;

/// <summary>Plays a script on the headless host with the virtual clock: as fast as the game can run.</summary>
public static class HeadlessScriptRun
{
    /// <returns>
    /// 0 when every line held; 1 at the first that did not, at broken data, or at the first error the game logged
    /// or fault it raised (each printed to <paramref name="errors"/> as one line).
    /// </returns>
    public static int Run(IReadOnlyList<ScriptCommand> commands, ScriptGame game, Vector2 windowSize, string script, TextWriter errors)
    {
        HeadlessHost? host = null;
        try
        {
            host = game.StartHeadless(windowSize);
            foreach (var step in ScriptInterpreter.Steps(commands, () => host.Runtime))
            {
                switch (step)
                {
                    case ScriptStep.Tap t: host.TapAt(t.Pixel); break;
                    case ScriptStep.Back: host.Back(); break;
                    case ScriptStep.Key { Pad: false } k: host.Key(k.Name); break;
                    case ScriptStep.Key k: host.Pad(k.Name); break;
                    case ScriptStep.Wait w: Advance(host, w.Seconds); break;
                    case ScriptStep.Restart: host = game.StartHeadless(windowSize); break;
                }
            }
            return 0;
        }
        catch (ScriptFailure f)
        {
            errors.WriteLine(f.Describe(script));
            return 1;
        }
        catch (Exception) when (host?.Runtime.Fatal is { } fatal)
        {
            errors.WriteLine($"quillmarsh: {fatal.Line}");
            return 1;
        }
        catch (SceneException e)
        {
            // The first screen would not build.
            errors.WriteLine($"quillmarsh: {e.Message}");
            return 1;
        }
        catch (GameErrorException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // A fault in the game's code: in the window it is logged and play goes on; a script run stops on it.
            errors.WriteLine("game error: " + Runtime.Describe(e));
            return 1;
        }
        finally
        {
            game.Close();
        }
    }

    /// <summary>
    /// Lets virtual time pass frame by frame. The loading screen builds the main screen on a worker thread, which
    /// takes real time the virtual clock knows nothing of; frames on that screen keep running at a real pace until
    /// the build arrives and do not count towards the wait, so "tap NewGame" then "wait 2" reaches the room on
    /// any machine.
    /// </summary>
    private static void Advance(HeadlessHost host, double seconds)
    {
        var end = host.Clock.Now + seconds - 1e-9;
        var deadline = DateTime.UtcNow + BuildTimeout;
        while (host.Clock.Now < end)
        {
            if (host.Runtime.Screens.ActiveName == "Loading" && DateTime.UtcNow < deadline)
            {
                host.Frame();
                end += HeadlessHost.FrameSeconds;
                Thread.Sleep(1);
                continue;
            }
            host.Advance(Math.Min(HeadlessHost.FrameSeconds, end + 1e-9 - host.Clock.Now));
        }
    }

    private static readonly TimeSpan BuildTimeout = TimeSpan.FromSeconds(60);
}
