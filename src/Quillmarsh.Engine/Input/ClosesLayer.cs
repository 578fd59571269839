using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// Marks a control that closes the layer it sits on (a pop-up's or a picture's close): the ring coming into that
/// layer starts on its first other thing, so Enter right away does not close what just opened.
/// </summary>
public sealed class ClosesLayer : Component
{
}
