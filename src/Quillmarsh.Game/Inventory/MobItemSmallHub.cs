using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

/// <summary>The hub's unit on the phone: a scene object of its own whose picture shows the sticks plugged in.</summary>
public class MobItemSmallHub : MobItemSmallUnit
{
    public override void Init(string itemName, Sprite? sprite, SelectEvent select)
    {
        HubIcon.Register(this);
        base.Init(itemName, image.sprite, select);
    }

    public override void UpdateIcon() => HubIcon.Update(this);

    public override Description? Describe() => HubIcon.Describe(this, base.Describe());
}
