using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

/// <summary>One unit of the bar: an icon, a tap control and a selection mark.</summary>
public class ItemSmallUnit : Container
{
    public Image image = null!;
    public Button button = null!;
    public SceneObject selected = null!;
    public string itemName = "";

    public virtual void Init(string itemName, Sprite? sprite, SelectEvent select)
    {
        selected.SetActive(false);
        Owner.SetActive(false);
        image.sprite = sprite;
        this.itemName = itemName;
        button.AddListener(() => select(this.itemName));
        UpdateIcon();
    }

    public virtual void Select() => selected.SetActive(true);

    /// <summary>A unit that has been used up keeps whatever mark it had; it is never shown again.</summary>
    public virtual void ClearSelect()
    {
        if (Owner.ActiveInHierarchy) selected.SetActive(false);
    }

    public virtual void UpdateIcon() { }
}
