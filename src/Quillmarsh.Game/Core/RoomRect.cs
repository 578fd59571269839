using System.Numerics;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>
/// A click region: an invisible rectangle (with an InvisibleGraphic beside it) that runs one action per tap. It is
/// described by the object it was registered for.
/// </summary>
public sealed class RoomRect : GameComponent, IPointerClickHandler, IClickRegion
{
    public Action? click;

    public SceneObject? regionFor;

    SceneObject? IClickRegion.RegionFor => regionFor;

    public void Click() => click?.Invoke();

    void IPointerClickHandler.OnPointerClick(Vector2 screenPoint) => Click();
}
