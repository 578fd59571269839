namespace Quillmarsh.Engine.Input;

/// <summary>What the engine itself does for a key or a pad button: the ring's moves, the tap and the back key.</summary>
public enum ControlAction
{
    Next,
    Previous,
    Up,
    Down,
    Left,
    Right,
    /// <summary>Taps the ring's place; with the ring hidden, only shows it.</summary>
    Activate,
    Back,
}
