namespace Quillmarsh.Game;

/// <summary>The partition room's door seen from the office: unlocked once with its key, then opened with a tap.</summary>
public class FacePartitionDoor : Face
{
    public override void Init()
    {
        Add("DoorRect", DoorClick, NoMargin);
        Add("Opened", () =>
        {
            Game.room.Move("FacePartitionShelf", "", "");
            Game.messageBox.Show("小部屋に入った。", "You entered the room.");
        }, NoMargin);
    }

    // The door stands closed on every arrival; only the unlock is kept.
    public override void Arrive(string state)
    {
        SetVisible("DoorRect", true);
        SetVisible("Opened", false);
    }

    public void Open()
    {
        Game.PlaySound("OpenDoor");
        SetVisible("Opened", true);
        SetVisible("DoorRect", false);
    }

    private void DoorClick()
    {
        if (GetFlag("PartitionDoorUnlocked"))
        {
            Open();
            return;
        }
        if (!Game.itemBox.ItemSelected("PartitionKey"))
        {
            Game.messageBox.Show("鍵がかかっている。", "The door is locked.");
            return;
        }
        Game.messageBox.Show("ドアが開いた。", "You opened the door.");
        Game.itemBox.UseItem("PartitionKey");
        Game.Solved("Unlock", "PartitionDoorUnlocked", Open, focus: () => Get("Opened"));
    }
}
