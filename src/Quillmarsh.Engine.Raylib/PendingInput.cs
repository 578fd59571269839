using System.Numerics;
using Raylib_cs;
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
    private bool level;

    public bool Back { get; private set; }
    public bool ToggleFullscreen { get; private set; }
    public bool Any => Back || ToggleFullscreen || edges.Count > 0;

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
            }
        }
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

    /// <summary>The oldest change of the button not yet acted on: pressed (true) or released, and where.</summary>
    public bool TryTakeButton(out (bool Down, Vector2 At) edge) => edges.TryDequeue(out edge);

    /// <summary>Forgets queued presses (a new game in the same window), keeping the button's level.</summary>
    public void Clear()
    {
        edges.Clear();
        Back = ToggleFullscreen = false;
    }
}
