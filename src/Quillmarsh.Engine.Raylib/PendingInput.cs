using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// What the window's keys, button and gamepad did since the loop last looked, read after every poll of raylib's
/// events. raylib keeps only the current level of a key or button, so a tap that goes down and up between two frames
/// would otherwise be lost: key presses are taken from its press queue, a key's release is seen when it is no longer
/// down, and each change of the button's level is queued with where the pointer was, to be acted on one per frame.
/// Keys and pad buttons are handed on by the names a <see cref="Input.ControlMap"/> uses.
/// </summary>
public sealed class PendingInput
{
    /// <summary>The pad's buttons as raylib names them (its layout: A below, B to the right, X to the left, Y above; Start right of the middle).</summary>
    private static readonly (GamepadButton Button, string Name)[] PadButtons =
    {
        (GamepadButton.LeftFaceUp, "Up"),
        (GamepadButton.LeftFaceDown, "Down"),
        (GamepadButton.LeftFaceLeft, "Left"),
        (GamepadButton.LeftFaceRight, "Right"),
        (GamepadButton.RightFaceDown, "A"),
        (GamepadButton.RightFaceRight, "B"),
        (GamepadButton.RightFaceLeft, "X"),
        (GamepadButton.RightFaceUp, "Y"),
        (GamepadButton.LeftTrigger1, "LeftShoulder"),
        (GamepadButton.RightTrigger1, "RightShoulder"),
        (GamepadButton.MiddleRight, "Start"),
    };

    private const int Pad = 0;

    private readonly Queue<(bool Down, Vector2 At)> edges = new();
    private readonly Queue<(string Name, bool Down, bool Pad)> controls = new();
    /// <summary>The keys handed on as down and not yet as up, with the name they went down as ("Shift+Tab" stays so).</summary>
    private readonly Dictionary<KeyboardKey, string> heldKeys = new();
    /// <summary>Keys the game does not name that went down to the screen reader and not yet up.</summary>
    private readonly List<KeyboardKey> offeredDown = [];
    private readonly bool[] padDown = new bool[PadButtons.Length];
    private Vector2 stick;
    private bool stickMoved;
    private bool level;

    public bool ToggleFullscreen { get; private set; }
    public bool Any => ToggleFullscreen || edges.Count > 0 || controls.Count > 0 || stickMoved;

    /// <summary>A gamepad was there at the last poll: its buttons come with no window event, so a still window has to look for them.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>Call after each <c>PollInputEvents</c> (EndDrawing polls too); <paramref name="pointer"/> gives the pointer in pixels.</summary>
    public void Gather(Func<Vector2> pointer)
    {
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.F11 || (key is KeyboardKey.Enter or KeyboardKey.KpEnter && Down(KeyboardKey.LeftAlt, KeyboardKey.RightAlt)))
            {
                ToggleFullscreen = true;
                continue;
            }
            if (Name(key) is not { } name)
            {
                // Not the game's, but perhaps the screen reader's (its modifier, the keypad).
                if (Offer is { } offer && !offeredDown.Contains(key))
                {
                    offeredDown.Add(key);
                    offer(key, true, null);
                }
                continue;
            }
            // Down, up and down again between two polls: the first press is over.
            if (heldKeys.Remove(key, out var was)) Key(key, (was, false, false));
            heldKeys[key] = name;
            Key(key, (name, true, false));
        }
        foreach (var (key, name) in heldKeys)
            if (!RL.IsKeyDown(key))
            {
                heldKeys.Remove(key);
                Key(key, (name, false, false));
            }
        for (var i = offeredDown.Count - 1; i >= 0; i--)
            if (!RL.IsKeyDown(offeredDown[i]))
            {
                var key = offeredDown[i];
                offeredDown.RemoveAt(i);
                Offer?.Invoke(key, false, null);
            }
        GatherPad();
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down != level) edges.Enqueue((down, pointer()));
        level = down;
    }

    /// <summary>
    /// Set while a screen reader may listen: every key going down or up goes here before the controls, with what the
    /// game would get of it (null for a key the game does not name), to come back through <see cref="Deliver"/>.
    /// </summary>
    internal Action<KeyboardKey, bool, (string Name, bool Down, bool Pad)?>? Offer { get; set; }

    /// <summary>A key that was kept back for the screen reader, for the game after all.</summary>
    internal void Deliver((string Name, bool Down, bool Pad) control) => controls.Enqueue(control);

    private void Key(KeyboardKey key, (string Name, bool Down, bool Pad) control)
    {
        if (Offer is { } offer) offer(key, control.Down, control);
        else controls.Enqueue(control);
    }

    private void GatherPad()
    {
        PadConnected = RL.IsGamepadAvailable(Pad);
        for (var i = 0; i < PadButtons.Length; i++)
        {
            var now = PadConnected && RL.IsGamepadButtonDown(Pad, PadButtons[i].Button);
            if (now == padDown[i]) continue;
            padDown[i] = now;
            controls.Enqueue((PadButtons[i].Name, now, true));
        }
        var s = PadConnected ? new Vector2(RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : Vector2.Zero;
        if (Vector2.Distance(s, stick) < 0.05f) return; // the noise of a stick at rest
        stick = s;
        stickMoved = true;
    }

    /// <summary>The name a key goes down as, or null for one no game names; which named keys do anything is the game's map.</summary>
    private static string? Name(KeyboardKey key)
    {
        var shift = Down(KeyboardKey.LeftShift, KeyboardKey.RightShift);
        // Letters and digits with Ctrl, Alt or Super are the desktop's.
        var other = Down(KeyboardKey.LeftControl, KeyboardKey.RightControl) || Down(KeyboardKey.LeftAlt, KeyboardKey.RightAlt)
            || Down(KeyboardKey.LeftSuper, KeyboardKey.RightSuper);
        return key switch
        {
            KeyboardKey.Escape => "Escape",
            KeyboardKey.Backspace => "Backspace",
            KeyboardKey.Tab => shift ? "Shift+Tab" : "Tab",
            KeyboardKey.Up => "Up",
            KeyboardKey.Down => "Down",
            KeyboardKey.Left => "Left",
            KeyboardKey.Right => "Right",
            KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
            KeyboardKey.Space => "Space",
            >= KeyboardKey.Zero and <= KeyboardKey.Nine when !other => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
            >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 when !other => ((char)('0' + (key - KeyboardKey.Kp0))).ToString(),
            >= KeyboardKey.A and <= KeyboardKey.Z when !other => (shift ? "Shift+" : "") + (char)('A' + (key - KeyboardKey.A)),
            _ => null,
        };
    }

    private static bool Down(KeyboardKey a, KeyboardKey b) => RL.IsKeyDown(a) || RL.IsKeyDown(b);

    /// <summary>Whether fullscreen was asked for since the last call, cleared.</summary>
    public bool TakeToggleFullscreen()
    {
        var toggle = ToggleFullscreen;
        ToggleFullscreen = false;
        return toggle;
    }

    /// <summary>The oldest key or pad button going down or up not yet acted on.</summary>
    public bool TryTakeControl(out (string Name, bool Down, bool Pad) control) => controls.TryDequeue(out control);

    /// <summary>Where the left stick is, when it moved since the last call.</summary>
    public bool TryTakeStick(out Vector2 at)
    {
        at = stick;
        if (!stickMoved) return false;
        stickMoved = false;
        return true;
    }

    /// <summary>The oldest change of the button not yet acted on: pressed (true) or released, and where.</summary>
    public bool TryTakeButton(out (bool Down, Vector2 At) edge) => edges.TryDequeue(out edge);

    /// <summary>
    /// Forgets queued presses (a new game in the same window), keeping the button's level. Keys still held go up
    /// for the new game only once they come up, and it never saw them go down, so it ignores that.
    /// </summary>
    public void Clear()
    {
        edges.Clear();
        controls.Clear();
        ToggleFullscreen = false;
    }
}
