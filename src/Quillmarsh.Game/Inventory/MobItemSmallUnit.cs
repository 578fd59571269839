using System.Numerics;
using Quillmarsh.Engine.Input;

namespace Quillmarsh.Game.Inventory;

/// <summary>A unit of the phone's bar; it grows a little while the finger is on it.</summary>
public class MobItemSmallUnit : ItemSmallUnit, IPointerDownHandler, IPointerUpHandler
{
    public void PointDown() => Rect.Scale = new Vector2(1.1f, 1.1f);

    public void PointUp() => Rect.Scale = Vector2.One;

    void IPointerDownHandler.OnPointerDown(Vector2 screenPoint) => PointDown();

    void IPointerUpHandler.OnPointerUp(Vector2 screenPoint) => PointUp();
}
