using System.Numerics;
using Raylib_cs;
using Quillmarsh.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// What the window's keys and button did since the loop last looked, read after every poll of raylib's events.
/// raylib keeps only the current level of a key or button, so a tap that goes down and up between two frames
/// would otherwise be lost: key presses are taken from its press queue, and each change of the button's level
/// is queued with where the pointer was, to be acted on one per frame.
/// </summary>
public sealed class PendingInput
{
    private readonly Queue<(bool Down, Vector2 At)> edges = new();
    private readonly Queue<FocusKey> focusKeys = new();
    private bool level;

    public bool Back { get; private set; }
    public bool ToggleFullscreen { get; private set; }
    public bool Any => Back || ToggleFullscreen || edges.Count > 0 || focusKeys.Count > 0;

    /// <summary>Whether Enter or Space was down at the last poll: a focused thing pressed with one is released when it is not.</summary>
    public bool ActivateHeld { get; private set; }

    /// <summary>Call after each <c>PollInputEvents</c> (EndDrawing polls too); <paramref name="pointer"/> gives the pointer in pixels.</summary>
    public void Gather(Func<Vector2> pointer)
    {
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.Escape: Back = true; break;
                case KeyboardKey.F11: ToggleFullscreen = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter
                    when RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt):
                    ToggleFullscreen = true;
                    break;
                case KeyboardKey.Tab:
                    focusKeys.Enqueue(RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift)
                        ? FocusKey.Previous : FocusKey.Next);
                    break;
                case KeyboardKey.Up: focusKeys.Enqueue(FocusKey.Up); break;
                case KeyboardKey.Down: focusKeys.Enqueue(FocusKey.Down); break;
                case KeyboardKey.Left: focusKeys.Enqueue(FocusKey.Left); break;
                case KeyboardKey.Right: focusKeys.Enqueue(FocusKey.Right); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space: focusKeys.Enqueue(FocusKey.Activate); break;
            }
        }
        ActivateHeld = RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter) || RL.IsKeyDown(KeyboardKey.Space);
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down != level) edges.Enqueue((down, pointer()));
        level = down;
    }

    /// <summary>The keys seen since the last call, cleared.</summary>
    public (bool Back, bool ToggleFullscreen) TakeKeys()
    {
        var keys = (Back, ToggleFullscreen);
        Back = ToggleFullscreen = false;
        return keys;
    }

    /// <summary>The oldest focus key not yet acted on.</summary>
    public bool TryTakeFocusKey(out FocusKey key) => focusKeys.TryDequeue(out key);

    /// <summary>The oldest change of the button not yet acted on: pressed (true) or released, and where.</summary>
    public bool TryTakeButton(out (bool Down, Vector2 At) edge) => edges.TryDequeue(out edge);

    /// <summary>Forgets queued presses (a new game in the same window), keeping the button's level.</summary>
    public void Clear()
    {
        edges.Clear();
        focusKeys.Clear();
        Back = ToggleFullscreen = false;
    }
}
