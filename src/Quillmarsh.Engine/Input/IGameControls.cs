using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// What the game running on the engine tells <see cref="Controls"/> about its own keys: which object a number key
/// or a turn would tap. The tap itself goes through the pointer like any other, so whatever blocks a click (a
/// frozen stage, a pop-up on top) blocks the key too.
/// </summary>
public interface IGameControls
{
    /// <summary>The control of the bar's item in place <paramref name="number"/> (1 to 5), or null when there is none now.</summary>
    SceneObject? BarItem(int number);

    /// <summary>The control that turns to the neighbouring wall on that side (Left or Right), or null when the view has none.</summary>
    SceneObject? Turn(FocusDirection side);

    /// <summary>The control that steps out of what is open now (a close-up's back, a pop-up's or a picture's close), or null at the top.</summary>
    SceneObject? StepOut();
}
