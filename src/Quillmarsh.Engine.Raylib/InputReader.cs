using System.Diagnostics;
using System.Numerics;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// The window's input side: gathers what raylib's polls saw (<see cref="PendingInput"/>) and hands it to the game
/// once a frame, the person's keys, pad and pointer, or a driver's moves in their place. The host only says when
/// raylib polled and draws; what the input meant for the game is decided here.
/// </summary>
internal sealed class InputReader : IDisposable
{
    /// <summary>How long a key waits for the screen reader to say whether it is its own.</summary>
    public static readonly TimeSpan ReaderPatience = TimeSpan.FromMilliseconds(150);

    private readonly PendingInput pending = new();
    private readonly ILog log;
    private readonly Action<KeyboardKey, bool, (string Name, bool Down, bool Pad)?> offer;
    private readonly long started = Stopwatch.GetTimestamp();
    private HeldKeys<(string Name, bool Down, bool Pad)>? held;
    private XKeys? xKeys;
    private bool polled;

    public InputReader(ILog log)
    {
        this.log = log;
        offer = Offer;
    }

    /// <summary>The screen reader that is offered each key before the game, while it listens.</summary>
    public IAccessibility? Reader { get; set; }

    /// <summary>Ends the window's wait when the screen reader's answer for a key comes (on any thread).</summary>
    public Action Wake { get; set; } = static () => { };

    /// <summary>Seconds until a key kept for the screen reader goes on without its answer; null when none is kept.</summary>
    public double? HeldFor => held?.Due is { } due ? Math.Max(0, due - Now) : null;

    private double Now => Stopwatch.GetElapsedTime(started).TotalSeconds;

    /// <summary>Where the pointer is, in framebuffer pixels, as the game was last told.</summary>
    public Vector2 Pointer { get; private set; } = RL.GetMousePosition();

    /// <summary>The button as the game was last told: down from its press to its release.</summary>
    public bool ButtonDown { get; private set; }

    /// <summary>A tap half or a key is queued: the next frame should come at once.</summary>
    public bool Waiting => pending.Any || held is { Ready: true };

    public bool PadConnected => pending.PadConnected;

    /// <summary>Polls raylib's events and gathers them.</summary>
    public void Poll()
    {
        RL.PollInputEvents();
        Gathered();
    }

    /// <summary>After raylib polled its events elsewhere (swapping the buffers polls too).</summary>
    public void Gathered()
    {
        pending.Offer = Reader is { Active: true } || held is { Holding: true } ? offer : null;
        pending.Gather(MousePixel);
        polled = true;
    }

    /// <summary>The frame's start: polls, unless that was done since the last frame.</summary>
    public void BeginFrame()
    {
        if (!polled) Poll();
        polled = false;
    }

    /// <summary>The same window, a new game: nothing held or queued carries over.</summary>
    public void Restarted()
    {
        ButtonDown = false;
        pending.Clear();
        held?.Clear();
    }

    /// <summary>A key on its way to the game, first to the screen reader (and held for its answer).</summary>
    private void Offer(KeyboardKey key, bool down, (string Name, bool Down, bool Pad)? control)
    {
        held ??= new HeldKeys<(string Name, bool Down, bool Pad)>(ReaderPatience, log, pending.Deliver, () => Wake());
        xKeys ??= new XKeys();
        // A key X has no name for here is no reader's, but still keeps its place behind those held.
        var raw = xKeys.Raw(key, down);
        held.Key(raw == null ? null : Reader, raw ?? default, control, Now);
    }

    public void Dispose() => xKeys?.Dispose();

    /// <summary>The window's own key (fullscreen), asked for since the last frame.</summary>
    public bool TakeToggleFullscreen() => pending.TakeToggleFullscreen();

    /// <summary>Hands the back key, the controls and the pointer to <paramref name="game"/>; true when anything reached it.</summary>
    /// <param name="scripted">The driver's move this frame, when a driver plays.</param>
    public bool HandTo(Runtime game, WindowInput? scripted)
    {
        held?.Release(Now);
        var changed = false;
        if (scripted?.Back == true)
        {
            game.Input.PressBack();
            changed = true;
        }
        changed |= HandControls(game, scripted);
        changed |= HandPointer(game, scripted);
        return changed;
    }

    /// <summary>Keys, pad buttons and the stick go to the game's controls (the person's, or the driver's).</summary>
    private bool HandControls(Runtime game, WindowInput? scripted)
    {
        var changed = false;
        var controls = game.Controls;
        if (scripted?.Control is { } driven) Hand(driven);
        while (pending.TryTakeControl(out var c))
        {
            // With the driver on the pointer, a person's keys would tap under it: they are dropped as its clicks
            // are, all but Escape, which stays the way back. A key going up is always handed on: one that never
            // went down is nothing to the controls.
            if (c.Down && scripted != null && c.Name != "Escape") continue;
            Hand(c);
        }
        if (pending.TryTakeStick(out var at) && scripted == null)
        {
            controls.Stick(at);
            changed = true;
        }
        return changed;

        void Hand((string Name, bool Down, bool Pad) c)
        {
            if (c.Down && !(c.Pad ? controls.Map.IsPadButton(c.Name) : controls.Map.IsKey(c.Name))) return; // not the game's
            if (c.Pad && c.Down) controls.PadDown(c.Name);
            else if (c.Pad) controls.PadUp(c.Name);
            else if (c.Down) controls.KeyDown(c.Name);
            else controls.KeyUp(c.Name);
            changed = true;
        }
    }

    /// <summary>The pointer and its button (the person's, or the driver's).</summary>
    private bool HandPointer(Runtime game, WindowInput? scripted)
    {
        var changed = false;
        // One change of the button a frame, at the place it happened, so that a short tap still arrives as a
        // press one frame and a release the next, as a held one does.
        var edge = ((bool Down, Vector2 At)?)null;
        if (scripted != null) pending.Clear(); // the driver owns the pointer: a person's clicks are dropped
        else if (pending.TryTakeButton(out var e)) edge = e;
        var p = scripted?.Pointer ?? edge?.At ?? MousePixel();
        if (p != Pointer)
        {
            Pointer = p;
            game.Input.Move(p);
            changed = true;
        }
        var down = scripted?.ButtonDown ?? edge?.Down ?? ButtonDown;
        if (down && !ButtonDown)
        {
            game.Controls.PointerUsed(); // a mouse player has no use for the ring
            game.Input.Down(p);
            ButtonDown = true;
            changed = true;
        }
        if (!down && ButtonDown)
        {
            game.Input.Up(p);
            ButtonDown = false;
            changed = true;
        }
        return changed;
    }

    private static Vector2 MousePixel()
    {
        // Mouse positions come in window coordinates; drawing is in framebuffer pixels (they differ on HiDPI).
        var m = RL.GetMousePosition();
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0) return m;
        return new Vector2(m.X * RL.GetRenderWidth() / w, m.Y * RL.GetRenderHeight() / h);
    }
}
