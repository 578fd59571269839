namespace Quillmarsh.Game.Inventory;

/// <summary>The USB hub with three ports: the sticks are put into it here, and stay there for good.</summary>
public class ItemLargeHub : ItemLargeUnit
{
    private static readonly string[] Sticks = { "USBKey1", "USBKey2", "USBKey3" };

    public override void Init()
    {
        foreach (var stick in Sticks) Add(stick, null, NoMargin);
        Add("Base", BaseClick, NoMargin);
    }

    public override void Arrive()
    {
        foreach (var stick in Sticks) SetVisible(stick, Game.room.GetFlag("Use_Item_" + stick));
    }

    private void BaseClick()
    {
        if (!Game.room.ItemUSBSelected())
        {
            Game.messageBox.Show("USBハブだ。3つのポートがある。", "A USB hub that has three ports.");
            return;
        }
        foreach (var stick in Sticks)
        {
            if (!Game.itemBox.ItemSelected(stick)) continue;
            Game.itemBox.UseItem(stick);
            break;
        }
        // Whatever the door lock shows plugged in no longer matches the hub: let it redraw itself.
        if (Game.room.GetCurrent() == "FaceDoorLock") Game.room.GetFace("FaceDoorLock").Arrive("");
        Game.itemBox.UpdateIcon();
        Game.PlaySound("Connect");
        Arrive();
        Game.messageBox.Show("USBメモリをさした。", "You put the USB stick.");
    }
}
