using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>A click region: an invisible rectangle (with an InvisibleGraphic beside it) that runs one action per tap.</summary>
public sealed class RoomRect : GameComponent, IPointerClickHandler
{
    public Action? click;

    public void Click() => click?.Invoke();

    void IPointerClickHandler.OnPointerClick(Vector2 screenPoint) => Click();
}
