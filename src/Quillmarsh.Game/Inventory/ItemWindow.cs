using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

// Seed left by the game spine so that Game compiles; the inventory owns and replaces this file.
public class ItemWindow : Component
{
    public virtual void Init() { }
}
