using System.Numerics;
using Quillmarsh.Engine.Hosting;

namespace Quillmarsh.Scripting;

/// <summary>Plays a script on the headless host with the virtual clock: as fast as the game can run.</summary>
public static class HeadlessScriptRun
{
    /// <returns>0 when every line held, 1 at the first that did not (printed to <paramref name="errors"/>).</returns>
    public static int Run(IReadOnlyList<ScriptCommand> commands, ScriptGame game, Vector2 windowSize, string script, TextWriter errors)
    {
        var host = game.StartHeadless(windowSize);
        var reported = 0;
        void ReportGameErrors()
        {
            // A fault inside the game is logged and play goes on, as in the window; a script run still shows it.
            for (; reported < host.Log.Errors.Count; reported++) errors.WriteLine("game error: " + host.Log.Errors[reported]);
        }
        try
        {
            foreach (var step in ScriptInterpreter.Steps(commands, () => host.Runtime))
            {
                switch (step)
                {
                    case ScriptStep.Tap t: host.TapAt(t.Pixel); break;
                    case ScriptStep.Back: host.Back(); break;
                    case ScriptStep.Wait w: Advance(host, w.Seconds); break;
                    case ScriptStep.Restart:
                        ReportGameErrors();
                        reported = 0;
                        host = game.StartHeadless(windowSize);
                        break;
                }
                ReportGameErrors();
            }
            return 0;
        }
        catch (ScriptFailure f)
        {
            ReportGameErrors();
            errors.WriteLine(f.Describe(script));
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
