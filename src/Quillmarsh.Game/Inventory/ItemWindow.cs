using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

// Seed left by the game spine so that Game compiles; the inventory owns and replaces this file.
public class ItemWindow : Component
{
    /// <summary>The window starts hidden; it is shown when an item is opened.</summary>
    public virtual void Init() => Owner.SetActive(false);

    public bool Showing() => Owner.ActiveInHierarchy;
}
