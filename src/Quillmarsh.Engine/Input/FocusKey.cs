namespace Quillmarsh.Engine.Input;

/// <summary>What a key does to the focus ring: Tab, Shift+Tab, an arrow, or Enter/Space going down.</summary>
public enum FocusKey
{
    Next,
    Previous,
    Up,
    Down,
    Left,
    Right,
    Activate,
}
