using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Raylib;

namespace Quillmarsh.Scripting;

/// <summary>
/// Plays a script in the real window, one frame at a time: a tap is the button held down for one frame at the
/// object's centre and released on the next, fed where the mouse's position and button are read. An error the game
/// logs (printed by the log itself) ends the run with exit 1, as on the headless host.
/// </summary>
public sealed class WindowScriptDriver : IWindowDriver
{
    private readonly IEnumerator<ScriptStep> steps;
    private readonly Func<Runtime> restart;
    private readonly TextWriter errors;
    private readonly string script;
    private readonly Func<int> errorsLogged;
    private Vector2 pointer;
    private ScriptStep? step;
    private int phase;
    private double waitUntil;
    private bool started;

    public WindowScriptDriver(IReadOnlyList<ScriptCommand> commands, Runtime first, Func<Runtime> restart, string script, TextWriter errors,
        Func<int> errorsLogged)
    {
        this.errorsLogged = errorsLogged;
        Runtime = first;
        this.restart = restart;
        this.errors = errors;
        this.script = script;
        steps = ScriptInterpreter.Steps(commands, () => Runtime).GetEnumerator();
    }

    public Runtime Runtime { get; private set; }

    public int? ExitCode { get; private set; }

    public double? WaitingUntil => step is ScriptStep.Wait && started ? waitUntil : null;

    public WindowInput Next()
    {
        if (errorsLogged() > 0) return Finish(1);
        // The first screen runs one frame before the script looks at it, as on the headless host.
        if (!started)
        {
            started = true;
            return Idle();
        }
        while (true)
        {
            if (step == null)
            {
                try
                {
                    if (!steps.MoveNext()) return Finish(0);
                }
                catch (ScriptFailure f)
                {
                    errors.WriteLine(f.Describe(script));
                    return Finish(1);
                }
                step = steps.Current;
                phase = 0;
                if (step is ScriptStep.Wait w) waitUntil = Runtime.Clock.Now + w.Seconds;
            }
            switch (step)
            {
                case ScriptStep.Tap t:
                    pointer = t.Pixel;
                    if (phase++ == 0) return new WindowInput(pointer, true, false);
                    step = null;
                    return new WindowInput(pointer, false, false);
                case ScriptStep.Key k:
                    // Down this frame, up the next, fed where the window's own keys go.
                    var down = phase++ == 0;
                    if (!down) step = null;
                    return new WindowInput(pointer, false, false, Control: (k.Name, down, k.Pad));
                case ScriptStep.Back:
                    step = null;
                    return new WindowInput(pointer, false, true);
                case ScriptStep.Wait:
                    if (Runtime.Clock.Now < waitUntil) return Idle();
                    step = null;
                    continue;
                case ScriptStep.Restart:
                    Runtime = restart();
                    step = null;
                    started = false;
                    return Idle();
            }
        }
    }

    private WindowInput Idle() => new(pointer, false, false);

    private WindowInput Finish(int code)
    {
        ExitCode = code;
        return new WindowInput(pointer, false, false, code);
    }
}
