using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

// Seed left by the game spine so that Game and Room compile; the inventory owns and replaces this file.
public class ItemBox : Component
{
    public string selected = "";

    public virtual void Init() { }

    public bool ItemSelected(string name) => selected == name;

    public virtual void UpdateItemVisible() { }
}
