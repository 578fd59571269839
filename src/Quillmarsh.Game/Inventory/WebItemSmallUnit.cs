using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Inventory;

/// <summary>A unit of the browser's column: the selection shows a frame and an about button, both fading.</summary>
public class WebItemSmallUnit : ItemSmallUnit
{
    public UIEffect about = null!;
    public UIEffect select = null!;

    /// <summary>The controls the scene binds to <see cref="AboutClick"/> and <see cref="Clear"/>.</summary>
    public Button? aboutButton;
    public Button? clearButton;

    public override void Init(string itemName, Sprite? sprite, SelectEvent select)
    {
        base.Init(itemName, sprite, select);
        about.Hide();
        this.select.Hide();
        aboutButton?.AddListener(AboutClick);
        clearButton?.AddListener(Clear);
    }

    public override void Select()
    {
        select.FadeIn();
        about.FadeIn();
    }

    public override void ClearSelect()
    {
        select.FadeOut();
        about.FadeOut();
    }

    public void AboutClick() => Game.itemWindow.Show(itemName);

    public void Clear() => Game.itemBox.ClearSelect();
}
