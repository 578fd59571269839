namespace Quillmarsh.Engine.Input;

/// <summary>The four ways the arrow keys and the D-pad move the focus.</summary>
public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}
