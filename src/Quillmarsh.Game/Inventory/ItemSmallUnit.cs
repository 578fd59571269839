using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

/// <summary>One unit of the bar: an icon, a tap control and a selection mark.</summary>
public class ItemSmallUnit : Container, IDescribesItself, IAccessibleKind
{
    public Image image = null!;
    public Button button = null!;
    public SceneObject selected = null!;
    public string itemName = "";

    public AccessibleRole Role => AccessibleRole.PushButton;

    /// <summary>Checked while it is the one selected: the item a tap in the room will use.</summary>
    public bool? Checked => Game.itemBox is { } box && box.ItemSelected(itemName);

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

    /// <summary>The item's words after its place in the bar (the number key that takes it), and whether it is the one selected.</summary>
    public virtual Description? Describe()
    {
        if (ItemWords.Of(itemName) is not { } words) return null;
        var slot = Array.FindIndex(ItemBox.Catalogue, c => c.name == itemName) is >= 0 and var i ? ItemBox.Catalogue[i].data.slot : -1;
        if (slot >= 0)
        {
            var place = ItemWords.Place(slot + 1);
            words = new Description($"{place.Eng}: {words.Eng}", $"{place.Jpn}：{words.Jpn}", $"{place.Kana}、{words.Kana ?? words.Jpn}");
        }
        return selected != null && selected.ActiveSelf
            ? new Description(words.Eng + " Selected.", words.Jpn + "選択中。", (words.Kana ?? words.Jpn) + "せんたくちゅう。")
            : words;
    }
}
