/*
 * Ties a unit of the browser's column to HubIcon: Init registers it before the base set-up and
 * passes on the image's own sprite, ignoring the argument.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

/// <summary>The hub's unit in the browser's column.</summary>
public class WebItemSmallHub : WebItemSmallUnit
{
    public override void Init(string itemName, Sprite? sprite, SelectEvent select)
    {
        HubIcon.Register(this);
        base.Init(itemName, image.sprite, select);
    }

    public override void UpdateIcon() => HubIcon.Update(this);

    public override Description? Describe() => HubIcon.Describe(this, base.Describe());
}
