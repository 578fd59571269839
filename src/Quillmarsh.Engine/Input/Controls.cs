using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// The keyboard and the gamepad. Hosts hand it keys and buttons by name as they go down and up and the left stick as
/// it moves; what each name does is the <see cref="Map"/> the game gives. It owns the <see cref="FocusRing"/> and
/// keeps the mechanism: moves the ring, taps, goes back, presses what the game names, runs the game's actions, and
/// repeats held moves on the runtime's clock. A tap by key is a press of the pointer as the key goes down and its
/// release as it comes up, a frame later at the soonest, so even a key tapped between two frames reaches the game as a
/// click.
/// </summary>
public sealed class Controls
{
    /// <summary>How long a move key is held before it repeats, and how often it repeats then.</summary>
    public const double RepeatDelay = 0.4;
    public const double RepeatInterval = 0.1;

    /// <summary>The stick counts as pushed one way from <see cref="StickPush"/>, and as let go below <see cref="StickDeadZone"/>.</summary>
    public const float StickPush = 0.6f;
    public const float StickDeadZone = 0.3f;

    private const string StickId = "stick";
    private static readonly Control StickUp = Control.Engine(ControlAction.Up), StickDown = Control.Engine(ControlAction.Down),
        StickLeft = Control.Engine(ControlAction.Left), StickRight = Control.Engine(ControlAction.Right);

    private readonly Runtime runtime;
    /// <summary>What is held down now, in the order it went down.</summary>
    private readonly List<(string Id, ControlAction? Move, double? Due)> held = new();
    /// <summary>The held key or button whose press of the pointer is down, to be released as it comes up.</summary>
    private string? pressedBy;
    private long pressedFrame;
    private bool releaseDue;
    private SceneObject? announced;
    private FocusDirection? stick;

    public Controls(Runtime runtime)
    {
        this.runtime = runtime;
        Ring = new FocusRing(runtime.Input);
    }

    public FocusRing Ring { get; }

    /// <summary>What each key and pad button does; the engine's own keys until the game gives its map.</summary>
    public ControlMap Map { get; set; } = ControlMap.Standard;

    /// <summary>The focus moved to another thing (the new place), or went away (null): what self-voicing reads.</summary>
    public event Action<Hotspot?>? FocusChanged;

    /// <summary>True from the first focus key until a click: a mouse player never sees the ring.</summary>
    public bool Shown { get; private set; }

    /// <summary>A key or button has pressed the pointer and is not yet up.</summary>
    public bool Pressing => pressedBy != null;

    /// <summary>
    /// The place to draw the ring round, when it shows and its object could be tapped at the ring's last look: every
    /// move and tap of the ring looks afresh, and the frame looks once at its end, after a screen change. Reading it
    /// never moves the focus.
    /// </summary>
    public Hotspot? Drawn => Shown ? Ring.Focused : null;

    /// <summary>When the next repeat of a held key is due (on the runtime's clock), or null while none is held.</summary>
    public double? NextWake
    {
        get
        {
            double? next = releaseDue ? runtime.Clock.Now : null;
            foreach (var h in held)
                if (h.Due is { } at && (next == null || at < next)) next = at;
            return next;
        }
    }

    /// <exception cref="ArgumentException">not one of the map's <see cref="ControlMap.KeyNames"/></exception>
    public void KeyDown(string name) =>
        Down("key " + name, Map.FindKey(name) ?? throw new ArgumentException($"no key \"{name}\"", nameof(name)));

    public void KeyUp(string name) => Up("key " + name);

    /// <exception cref="ArgumentException">not one of the map's <see cref="ControlMap.PadButtonNames"/></exception>
    public void PadDown(string name) =>
        Down("pad " + name, Map.FindPad(name) ?? throw new ArgumentException($"no pad button \"{name}\"", nameof(name)));

    public void PadUp(string name) => Up("pad " + name);

    /// <summary>
    /// The left stick, each axis from −1 to 1, y pointing down as on the screen. Pushed far enough one way it moves
    /// the focus as the D-pad does, repeating while held; it lets go only once back near the centre, so a stick
    /// wobbling at the edge of the push does not move the focus twice.
    /// </summary>
    public void Stick(Vector2 value)
    {
        FocusDirection? way = stick;
        if (stick is { } now && Along(value, now) < StickDeadZone) way = null;
        if (way == null && MathF.Max(MathF.Abs(value.X), MathF.Abs(value.Y)) >= StickPush)
            way = MathF.Abs(value.X) > MathF.Abs(value.Y)
                ? (value.X > 0 ? FocusDirection.Right : FocusDirection.Left)
                : (value.Y > 0 ? FocusDirection.Down : FocusDirection.Up);
        if (way == stick) return;
        if (stick != null) Up(StickId);
        stick = way;
        if (way is { } w)
            Down(StickId, w switch
            {
                FocusDirection.Up => StickUp,
                FocusDirection.Down => StickDown,
                FocusDirection.Left => StickLeft,
                _ => StickRight,
            });
    }

    private static float Along(Vector2 v, FocusDirection d) => d switch
    {
        FocusDirection.Up => -v.Y,
        FocusDirection.Down => v.Y,
        FocusDirection.Left => -v.X,
        _ => v.X,
    };

    /// <summary>
    /// A screen reader's action on <paramref name="target"/>: the ring goes there and taps it as Enter does, pressing
    /// now and releasing a frame later, so whatever refuses a key or a click refuses it too. False when a tap could
    /// not reach it now, or a key is still pressing.
    /// </summary>
    internal bool TapFromReader(SceneObject target)
    {
        if (pressedBy != null || !FocusFromReader(target)) return false;
        Pressed(ReaderId, Ring.Press());
        if (pressedBy != ReaderId) return false;
        // No key to come up: the release is due as soon as a frame has passed.
        releaseDue = true;
        return true;
    }

    /// <summary>A screen reader moving the focus: the ring goes to <paramref name="target"/> and shows. False when a tap could not reach it now.</summary>
    internal bool FocusFromReader(SceneObject target)
    {
        if (!Ring.Focus(target)) return false;
        Shown = true;
        return true;
    }

    private const string ReaderId = "screen reader";

    /// <summary>A click: the ring hides, keeping its place for the next focus key.</summary>
    public void PointerUsed() => Shown = false;

    /// <summary>At the start of each frame: a release that had to wait a frame, and the repeats that are due.</summary>
    internal void BeginFrame()
    {
        TryRelease();
        var now = runtime.Clock.Now;
        for (var i = 0; i < held.Count; i++)
        {
            var h = held[i];
            if (h.Due is not { } at || at > now || h.Move is not { } move) continue;
            // One repeat a frame at most: a slow frame does not make the ring jump.
            var next = at + RepeatInterval;
            held[i] = h with { Due = next > now ? next : now + RepeatInterval };
            Move(move);
        }
    }

    /// <summary>At the end of each frame: tells <see cref="FocusChanged"/> where the focus went, if it went.</summary>
    internal void EndFrame()
    {
        if (!Shown && announced == null) return;
        if (Shown) Ring.Refresh();
        var drawn = Drawn;
        var now = drawn?.Target;
        // No ring while the focused thing cannot be tapped for a moment (the stage frozen after a tap, a view
        // left for a close-up) is no change: the focus comes back to it by itself.
        if (now == null && Shown && Ring.Remembered is { IsDestroyed: false }) return;
        if (ReferenceEquals(now, announced)) return;
        announced = now;
        Raise(() => FocusChanged?.Invoke(drawn), "focus changed");
    }

    private void Down(string id, Control control)
    {
        if (held.Exists(h => h.Id == id)) return; // down twice without an up: the second is the same hold
        Act(id, control, out var repeats);
        held.Add((id, repeats, repeats != null ? runtime.Clock.Now + RepeatDelay : null));
    }

    private void Up(string id)
    {
        var i = held.FindIndex(h => h.Id == id);
        if (i < 0) return;
        held.RemoveAt(i);
        if (pressedBy != id) return;
        releaseDue = true;
        TryRelease();
    }

    private void TryRelease()
    {
        if (!releaseDue || runtime.FrameCount <= pressedFrame) return;
        releaseDue = false;
        pressedBy = null;
        Ring.Release();
    }

    /// <summary>Does what the key asks. <paramref name="repeats"/> is the move to repeat while it is held, if any.</summary>
    private void Act(string id, Control control, out ControlAction? repeats)
    {
        repeats = null;
        if (control.Run is { } run)
        {
            if (control.ShowsRing) Show();
            Raise(() => run(runtime), control.Where);
            return;
        }
        if (control.Target is { } target)
        {
            if ((control.Action == null || Drawn == null) && Ask(target, control.Where) is { } named)
            {
                Press(id, named);
                return;
            }
            if (control.Action == null) return;
        }
        switch (control.Action)
        {
            case ControlAction.Activate:
                // A thing the player cannot see is never tapped: with the ring hidden, the key only shows it.
                if (!Shown || pressedBy != null) Show();
                else Pressed(id, Ring.Press());
                break;
            case ControlAction.Back:
                runtime.Input.PressBack();
                break;
            case { } move:
                repeats = move;
                Move(move);
                break;
        }
    }

    /// <summary>A ring hidden since a click looks at the screen again as it shows, so it is not drawn where it was.</summary>
    private void Show()
    {
        if (Shown) return;
        Shown = true;
        Ring.Refresh();
    }

    private void Move(ControlAction action)
    {
        Shown = true;
        _ = action switch
        {
            ControlAction.Next => Ring.Next(),
            ControlAction.Previous => Ring.Previous(),
            ControlAction.Up => Ring.Move(FocusDirection.Up),
            ControlAction.Down => Ring.Move(FocusDirection.Down),
            ControlAction.Left => Ring.Move(FocusDirection.Left),
            _ => Ring.Move(FocusDirection.Right),
        };
    }

    private void Press(string id, SceneObject target)
    {
        if (pressedBy == null) Pressed(id, Ring.PressOn(target));
    }

    private void Pressed(string id, bool down)
    {
        if (!down) return;
        pressedBy = id;
        pressedFrame = runtime.FrameCount;
        releaseDue = false;
    }

    /// <summary>What the game names; a fault in it is the game's, handled as a tap's is.</summary>
    private SceneObject? Ask(Func<Runtime, SceneObject?> target, string where)
    {
        try { return target(runtime); }
        catch (Exception e)
        {
            runtime.ReportError(e, where);
            return null;
        }
    }

    /// <summary>The game's handlers run under the runtime's error policy, as a tap's do.</summary>
    private void Raise(Action action, string where)
    {
        try { action(); }
        catch (Exception e) { runtime.ReportError(e, where); }
    }
}
