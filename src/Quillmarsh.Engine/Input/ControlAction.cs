namespace Quillmarsh.Engine.Input;

/// <summary>What a key or a pad button asks of <see cref="Controls"/>.</summary>
internal enum ControlAction
{
    Next,
    Previous,
    Up,
    Down,
    Left,
    Right,
    /// <summary>The arrow keys to the side: they turn to the neighbouring wall while nothing is focused.</summary>
    LeftOrTurn,
    RightOrTurn,
    TurnLeft,
    TurnRight,
    Activate,
    Back,
    /// <summary>Out of a close-up, a pop-up or an item picture, as its own back control would.</summary>
    StepOut,
    RepeatSpeech,
    Item1,
    Item2,
    Item3,
    Item4,
    Item5,
    ToggleSelfVoicing,
    AccessPanel,
}
