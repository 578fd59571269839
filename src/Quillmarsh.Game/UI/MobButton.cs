using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>A phone button that grows a little while pressed, so the finger sees what it is on.</summary>
public sealed class MobButton : GameComponent, IPointerDownHandler, IPointerUpHandler
{
    private RectTransform? rect;
    private Button? button;

    public override void Start()
    {
        rect = Rect;
        button = Owner.GetComponent<Button>();
    }

    public void PointDown()
    {
        if (rect != null && button is { interactable: true }) rect.Scale = new Vector2(1.1f, 1.1f);
    }

    public void PointUp()
    {
        if (rect != null) rect.Scale = Vector2.One;
    }

    void IPointerDownHandler.OnPointerDown(Vector2 screenPoint) => PointDown();

    void IPointerUpHandler.OnPointerUp(Vector2 screenPoint) => PointUp();
}
