using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// What one key or pad button does in a <see cref="ControlMap"/>: one of the engine's own actions, a tap on what
/// the game names, or an action of the game's. The game's parts are handed the runtime they run in, so a map holds
/// no state and one map serves every runtime.
/// </summary>
public sealed class Control
{
    private Control(string where) => Where = where;

    internal ControlAction? Action { get; private init; }
    internal Func<Runtime, SceneObject?>? Target { get; private init; }
    internal Action<Runtime>? Run { get; private init; }
    internal bool ShowsRing { get; private init; }

    /// <summary>Where a fault of the game's part is reported as happening.</summary>
    internal string Where { get; }

    /// <summary>The engine's own: a move of the ring (repeating while held), the tap, or the back key.</summary>
    public static Control Engine(ControlAction action) => new("the keys") { Action = action };

    /// <summary>
    /// A tap on what the game names (null: nothing now), pressed as the key goes down and released as it comes up,
    /// through the pointer like any other, so whatever blocks a click blocks the key too. With
    /// <paramref name="whileNoRing"/>, the game is asked only while no ring is drawn; otherwise, or when it names
    /// nothing, the key is that move of the ring.
    /// </summary>
    public static Control Taps(Func<Runtime, SceneObject?> target, ControlAction? whileNoRing = null)
    {
        if (whileNoRing is > ControlAction.Right) throw new ArgumentException("only a move of the ring can stand in for a tap", nameof(whileNoRing));
        return new("the game's keys") { Target = target, Action = whileNoRing };
    }

    /// <summary>An action of the game's, once as the key goes down; <paramref name="showsRing"/> shows the ring first.</summary>
    public static Control Does(Action<Runtime> action, string what, bool showsRing = false) =>
        new(what) { Run = action, ShowsRing = showsRing };
}
