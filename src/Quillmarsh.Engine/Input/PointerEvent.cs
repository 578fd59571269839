namespace Quillmarsh.Engine.Input;

/// <summary>What the pointer did, as <see cref="Pointer.Handled"/> tells it.</summary>
public enum PointerEvent
{
    Down,
    Up,
}
