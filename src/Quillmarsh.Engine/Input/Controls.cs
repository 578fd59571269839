using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// The keyboard and the gamepad. Hosts hand it keys and buttons by name as they go down and up (<see cref="KeyNames"/>,
/// <see cref="PadButtonNames"/>) and the left stick as it moves; it owns the <see cref="FocusRing"/> and does the
/// rest: moves the ring, taps, goes back, selects the bar's items and turns through the game's
/// <see cref="Game"/> hook, repeats held moves on the runtime's clock, flips self-voicing and asks for the access
/// settings. A tap by key is a press of the pointer as the key goes down and its release as it comes up, a frame
/// later at the soonest, so even a key tapped between two frames reaches the game as a click.
/// </summary>
public sealed class Controls
{
    /// <summary>How long a move key is held before it repeats, and how often it repeats then.</summary>
    public const double RepeatDelay = 0.4;
    public const double RepeatInterval = 0.1;

    /// <summary>The stick counts as pushed one way from <see cref="StickPush"/>, and as let go below <see cref="StickDeadZone"/>.</summary>
    public const float StickPush = 0.6f;
    public const float StickDeadZone = 0.3f;

    private static readonly Dictionary<string, ControlAction> Keys = new(StringComparer.Ordinal)
    {
        ["Tab"] = ControlAction.Next,
        ["Shift+Tab"] = ControlAction.Previous,
        ["Up"] = ControlAction.Up,
        ["Down"] = ControlAction.Down,
        ["Left"] = ControlAction.LeftOrTurn,
        ["Right"] = ControlAction.RightOrTurn,
        ["Enter"] = ControlAction.Activate,
        ["Space"] = ControlAction.Activate,
        ["Escape"] = ControlAction.Back,
        ["Backspace"] = ControlAction.StepOut,
        ["R"] = ControlAction.RepeatSpeech,
        ["1"] = ControlAction.Item1,
        ["2"] = ControlAction.Item2,
        ["3"] = ControlAction.Item3,
        ["4"] = ControlAction.Item4,
        ["5"] = ControlAction.Item5,
        ["V"] = ControlAction.ToggleSelfVoicing,
        ["Shift+A"] = ControlAction.AccessPanel,
    };

    private static readonly Dictionary<string, ControlAction> PadButtons = new(StringComparer.Ordinal)
    {
        ["Up"] = ControlAction.Up,
        ["Down"] = ControlAction.Down,
        ["Left"] = ControlAction.Left,
        ["Right"] = ControlAction.Right,
        ["A"] = ControlAction.Activate,
        ["B"] = ControlAction.Back,
        ["X"] = ControlAction.StepOut,
        ["Y"] = ControlAction.RepeatSpeech,
        ["LeftShoulder"] = ControlAction.TurnLeft,
        ["RightShoulder"] = ControlAction.TurnRight,
        ["Start"] = ControlAction.AccessPanel,
    };

    private const string StickId = "stick";

    private readonly Runtime runtime;
    /// <summary>What is held down now, in the order it went down.</summary>
    private readonly List<(string Id, ControlAction Action, double? Repeat)> held = new();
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

    /// <summary>The key names hosts and scripts use.</summary>
    public static IReadOnlyCollection<string> KeyNames => Keys.Keys;

    /// <summary>The gamepad button names: the D-pad's four, A, B, X, Y, the shoulders and Start.</summary>
    public static IReadOnlyCollection<string> PadButtonNames => PadButtons.Keys;

    public FocusRing Ring { get; }

    /// <summary>The game's own keys (the bar's items, turning); without it those keys do nothing.</summary>
    public IGameControls? Game { get; set; }

    /// <summary>The focus moved to another thing (the new place), or went away (null): what self-voicing reads.</summary>
    public event Action<Hotspot?>? FocusChanged;

    /// <summary>Shift+A or the pad's Start.</summary>
    public event Action? AccessPanelRequested;

    /// <summary>R or the pad's Y: the last thing said, again.</summary>
    public event Action? RepeatRequested;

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
                if (h.Repeat is { } at && (next == null || at < next)) next = at;
            return next;
        }
    }

    public static bool IsKey(string name) => Keys.ContainsKey(name);

    public static bool IsPadButton(string name) => PadButtons.ContainsKey(name);

    /// <exception cref="ArgumentException">not one of <see cref="KeyNames"/></exception>
    public void KeyDown(string name) =>
        Down("key " + name, Keys.TryGetValue(name, out var a) ? a : throw new ArgumentException($"no key \"{name}\"", nameof(name)));

    public void KeyUp(string name) => Up("key " + name);

    /// <exception cref="ArgumentException">not one of <see cref="PadButtonNames"/></exception>
    public void PadDown(string name) =>
        Down("pad " + name, PadButtons.TryGetValue(name, out var a) ? a : throw new ArgumentException($"no pad button \"{name}\"", nameof(name)));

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
                FocusDirection.Up => ControlAction.Up,
                FocusDirection.Down => ControlAction.Down,
                FocusDirection.Left => ControlAction.Left,
                _ => ControlAction.Right,
            });
    }

    private static float Along(Vector2 v, FocusDirection d) => d switch
    {
        FocusDirection.Up => -v.Y,
        FocusDirection.Down => v.Y,
        FocusDirection.Left => -v.X,
        _ => v.X,
    };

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
            if (h.Repeat is not { } at || at > now) continue;
            // One repeat a frame at most: a slow frame does not make the ring jump.
            var next = at + RepeatInterval;
            held[i] = h with { Repeat = next > now ? next : now + RepeatInterval };
            Move(h.Action);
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

    private void Down(string id, ControlAction action)
    {
        if (held.Exists(h => h.Id == id)) return; // down twice without an up: the second is the same hold
        Act(id, action, out var repeats);
        held.Add((id, repeats ?? action, repeats != null ? runtime.Clock.Now + RepeatDelay : null));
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
    private void Act(string id, ControlAction action, out ControlAction? repeats)
    {
        repeats = null;
        switch (action)
        {
            case ControlAction.Next or ControlAction.Previous or ControlAction.Up or ControlAction.Down
                or ControlAction.Left or ControlAction.Right:
                repeats = action;
                Move(action);
                break;
            case ControlAction.LeftOrTurn or ControlAction.RightOrTurn:
                var side = action == ControlAction.LeftOrTurn ? FocusDirection.Left : FocusDirection.Right;
                if (Drawn == null && Ask(g => g.Turn(side)) is { } turn)
                {
                    Press(id, turn);
                    break;
                }
                repeats = side == FocusDirection.Left ? ControlAction.Left : ControlAction.Right;
                Move(repeats.Value);
                break;
            case ControlAction.TurnLeft or ControlAction.TurnRight:
                if (Ask(g => g.Turn(action == ControlAction.TurnLeft ? FocusDirection.Left : FocusDirection.Right)) is { } t) Press(id, t);
                break;
            case ControlAction.Activate:
                // A thing the player cannot see is never tapped: with the ring hidden, the key only shows it.
                if (!Shown || pressedBy != null) Show();
                else Pressed(id, Ring.Press());
                break;
            case ControlAction.Back:
                runtime.Input.PressBack();
                break;
            case ControlAction.StepOut:
                if (Ask(g => g.StepOut()) is { } back) Press(id, back);
                break;
            case ControlAction.RepeatSpeech:
                Raise(() => RepeatRequested?.Invoke(), "repeat requested");
                break;
            case >= ControlAction.Item1 and <= ControlAction.Item5:
                if (Ask(g => g.BarItem(action - ControlAction.Item1 + 1)) is { } item) Press(id, item);
                break;
            case ControlAction.ToggleSelfVoicing:
                runtime.Access.SelfVoicing = !runtime.Access.SelfVoicing;
                Raise(runtime.SaveAccess, "saving the access settings");
                break;
            case ControlAction.AccessPanel:
                Show(); // asked for by a key: the panel's first setting shows the ring at once
                Raise(() => AccessPanelRequested?.Invoke(), "access panel requested");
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

    /// <summary>What the game's hook names, null without a hook; a fault in it is the game's, handled as a tap's is.</summary>
    private SceneObject? Ask(Func<IGameControls, SceneObject?> question)
    {
        if (Game is not { } game) return null;
        try { return question(game); }
        catch (Exception e)
        {
            runtime.ReportError(e, "the game's keys");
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
