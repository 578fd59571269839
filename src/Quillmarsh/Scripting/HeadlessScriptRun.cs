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
                    case ScriptStep.Wait w: host.Advance(w.Seconds); break;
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
}
