using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;
using Quillmarsh.Engine.Timing;
using Quillmarsh.Engine.Tweens;

namespace Quillmarsh.Engine.Hosting;

/// <summary>
/// The running engine on the main thread. Each <see cref="Step"/> is one frame, in this order:
/// <list type="number">
/// <item>the keys: a tap's release that waited a frame, held keys' repeats;</item>
/// <item>Start of components that are newly shown, then Update of every shown component;</item>
/// <item>the scheduler: posted continuations, due delayed calls, per-frame callbacks;</item>
/// <item>tweens, with their completions;</item>
/// <item>a screen change requested during the frame;</item>
/// <item>where the focus went is told;</item>
/// <item>the screen reader's tree, while one listens;</item>
/// <item>the back key is released.</item>
/// </list>
/// Pointer events are handled the moment the host delivers them, between frames.
/// <para>
/// Every phase reports its failures to <see cref="ReportError"/>, which applies one policy: broken data
/// (<see cref="SceneException"/>) at any moment, or a screen that cannot be built or started, is <see cref="Fatal"/>
/// and the host ends the game with its one line; any other fault is logged with where it happened and play goes
/// on. With <see cref="RethrowFaults"/> (the headless host) a fault is thrown where it happened instead.
/// </para>
/// </summary>
public sealed class Runtime
{
    private Vector2 windowSize;

    public Runtime(IClock clock, EngineServices services, IScreenSource source, Vector2 windowSize)
    {
        Clock = clock;
        Services = services;
        this.windowSize = windowSize;
        Scheduler = new Scheduler(clock, new MainLoopContext(), ReportError);
        Tweens = new Tweener(clock, ReportError);
        Input = new Pointer { OnError = e => ReportError(e, "tap") };
        Screens = new ScreenManager(this, source);
        Access = new AccessService(services.AccessStore, services.Speech, Tweens);
        Controls = new Controls(this);
        Accessible = new AccessibleScene(this);
        Overlay = new Screen("Overlay", new SceneObject("Overlay"), this);
        Overlay.Activate();
        Input.CurrentScreens = () => Screens.Active is { } active ? new[] { Overlay, active } : new[] { Overlay };
    }

    /// <summary>
    /// A layer above every screen, in window pixels (scale 1), that survives screen changes: ad banners and
    /// full-window ads live here. It is drawn last and hit-tested first.
    /// </summary>
    public Screen Overlay { get; }

    public IClock Clock { get; }
    public EngineServices Services { get; }
    public Scheduler Scheduler { get; }
    public Tweener Tweens { get; }
    public Pointer Input { get; }

    /// <summary>The keyboard and the gamepad: the focus ring and what the keys do. Hosts feed it.</summary>
    public Controls Controls { get; }

    /// <summary>The game as the player's screen reader sees it, built at the end of each frame while one listens.</summary>
    public AccessibleScene Accessible { get; }

    /// <summary>
    /// The window's place on the desktop in pixels (its top left corner and size), which the window host keeps up
    /// to date; a screen reader asks where things are in desktop coordinates. Empty without a window.
    /// </summary>
    public RectF WindowOnScreen { get; set; }

    /// <summary>How the player wants to play beyond the pointer and the eye, with their saving.</summary>
    public AccessService Access { get; }

    public ScreenManager Screens { get; }
    public Screen? Screen => Screens.Active;
    public long FrameCount { get; private set; }

    /// <summary>
    /// The state of the game that runs on this engine, kept by the game and never looked into here. It lives
    /// and dies with the runtime, so two runtimes in one process (tests, a restarted script) share nothing.
    /// </summary>
    public object? Session { get; set; }
    public bool InFrame { get; private set; }

    /// <summary>The window's size in pixels. Setting it raises <see cref="Resized"/> so the display manager can lay out again.</summary>
    public Vector2 WindowSize
    {
        get => windowSize;
        set
        {
            if (value == windowSize) return;
            windowSize = value;
            Resized?.Invoke();
        }
    }

    public event Action? Resized;

    /// <summary>Set once the game cannot go on; the host stops and shows <see cref="FatalError.Line"/>. Frames do nothing after it.</summary>
    public FatalError? Fatal { get; private set; }

    /// <summary>
    /// Raised after a fault of the game's code has been logged and play goes on, so the game can put itself back
    /// into a state that takes taps (a sequence that broke off may have left them blocked).
    /// </summary>
    public event Action? Faulted;

    /// <summary>Tests and scripts: a fault is thrown out of the frame where it happened, so it cannot pass unseen.</summary>
    public bool RethrowFaults { get; set; }

    public void Step()
    {
        if (Fatal != null) return;
        Controls.BeginFrame();
        InFrame = true;
        try
        {
            Screen?.RunFrame();
            Overlay.RunFrame();
            Scheduler.Tick();
            Tweens.Tick();
        }
        finally
        {
            InFrame = false;
        }
        Screens.ApplyPending();
        Controls.EndFrame();
        Accessible.EndFrame();
        Input.EndFrame();
        FrameCount++;
    }

    /// <summary>True while something changes from frame to frame without input: a tween or per-frame work.</summary>
    public bool IsAnimating => Tweens.AnyMoving || Scheduler.HasFrameWork;

    /// <summary>When the next timed thing is due (delayed call, tween start, a held key's repeat), or null if nothing waits.</summary>
    public double? NextWake
    {
        get
        {
            return Sooner(Sooner(Scheduler.NextDue, Tweens.NextStart), Controls.NextWake);

            static double? Sooner(double? a, double? b) => a == null ? b : b == null ? a : Math.Min(a.Value, b.Value);
        }
    }

    /// <summary>
    /// A failure in some phase of the frame; <paramref name="where"/> says which ("Update of Clock on Stage/Clock").
    /// Broken data ends the game; a fault of the game's code is logged and the main loop goes on.
    /// </summary>
    public void ReportError(Exception e, string where)
    {
        if (e is SceneException) Fail(e, where);
        else if (RethrowFaults) ExceptionDispatchInfo.Throw(e);
        else
        {
            Services.Log.Error($"{where}: {Describe(e)}");
            try { Faulted?.Invoke(); }
            catch (Exception again) { Services.Log.Error($"after a fault: {Describe(again)}"); }
        }
    }

    /// <summary>Ends the game: the first failure is kept and the host stops after this frame.</summary>
    public void Fail(Exception e, string where)
    {
        Fatal ??= new FatalError(e is SceneException ? e.Message : $"{where}: {Describe(e)}", e);
        if (RethrowFaults) ExceptionDispatchInfo.Throw(e);
    }

    /// <summary>One line for a fault: its kind, its message and the method it came from, never the whole stack.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The method is named only when its metadata is there; one trimmed away comes back null and the line goes without it.")]
    public static string Describe(Exception e)
    {
        var method = new System.Diagnostics.StackTrace(e).GetFrames().FirstOrDefault(f => f.GetMethod() != null)?.GetMethod();
        var at = method == null ? "" : $" (in {Scheduler.Name(method)})";
        return $"{e.GetType().Name}: {e.Message}{at}";
    }
}
