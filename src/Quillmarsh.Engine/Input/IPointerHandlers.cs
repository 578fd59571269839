using System.Numerics;

namespace Quillmarsh.Engine.Input;

/// <summary>Receives a tap: pointer down and up on the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(Vector2 screenPoint);
}

public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 screenPoint);
}

public interface IPointerUpHandler
{
    void OnPointerUp(Vector2 screenPoint);
}
