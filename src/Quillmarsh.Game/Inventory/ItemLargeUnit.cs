using Quillmarsh.Engine.Drawing;

namespace Quillmarsh.Game.Inventory;

/// <summary>The large view of one item: a picture that tells what it is when tapped, or a view with behaviour of its own.</summary>
public class ItemLargeUnit : WindowContent
{
    public Image baseImage = null!;

    public virtual void Init(Sprite baseSprite, string jpn, string eng)
    {
        Add("Base", () => Game.messageBox.Show(jpn, eng), NoMargin).Description = ItemWords.Of(Owner.Name);
        baseImage.sprite = baseSprite;
    }

    /// <summary>Each time the window opens on this view.</summary>
    public virtual void Arrive() { }

    /// <summary>When another view replaces it or the window closes; may come twice in a row.</summary>
    public virtual void Leave() { }
}
