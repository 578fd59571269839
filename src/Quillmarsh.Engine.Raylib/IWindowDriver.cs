using System.Numerics;
using Quillmarsh.Engine.Hosting;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Plays the window in place of a person (scripted runs): it owns the pointer and the back key, and may swap
/// in a new game, as a restart does. Its input goes down the same path as the mouse's.
/// </summary>
public interface IWindowDriver
{
    /// <summary>The game the window runs; read every frame.</summary>
    Runtime Runtime { get; }

    /// <summary>Called once a frame before input is read.</summary>
    WindowInput Next();

    /// <summary>
    /// While the driver only waits for time to pass, when it next needs a frame; null while it acts, which keeps
    /// the window at full rate. A waiting driver lets a still screen sleep as it would for a person.
    /// </summary>
    double? WaitingUntil => null;
}

/// <summary>
/// One frame of driven input: the pointer in window pixels, whether its button is held, the back key, an exit code
/// that ends the run, and a key or pad button going down or up (named as <see cref="Input.Controls"/> names them).
/// </summary>
public readonly record struct WindowInput(Vector2 Pointer, bool ButtonDown, bool Back, int? Exit = null,
    (string Name, bool Down, bool Pad)? Control = null);
