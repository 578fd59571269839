namespace Quillmarsh.Game.Inventory;

/// <summary>A stick with a hook that pulls out and pushes back in; how far it is out lasts until the game ends.</summary>
public class ItemLargeHook : ItemLargeUnit
{
    public override void Init()
    {
        Add("Base", () =>
        {
            Game.messageBox.Show("フック付きの棒だ。\n伸ばせるようになっている。", "A stick with a hook.\nIt's extendable.");
            Game.PlaySound("Whiteboard");
            SetVisible("Long", true);
        }, NoMargin);
        Add("Long", () =>
        {
            Game.PlaySound("Whiteboard");
            SetVisible("Long", false);
        }, NoMargin);
    }
}
