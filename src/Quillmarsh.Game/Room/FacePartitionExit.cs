namespace Quillmarsh.Game;

/// <summary>The partition room's door seen from inside; it needs no key and leads out to the window wall.</summary>
public class FacePartitionExit : Face
{
    public override void Init()
    {
        Add("DoorRect", () =>
        {
            Game.PlaySound("OpenDoor");
            SetVisible("Opened", true);
            SetVisible("DoorRect", false);
        }, NoMargin);
        Add("Opened", () =>
        {
            Game.messageBox.Show("小部屋から出た。", "You left the room.");
            Game.room.Move("FaceBlindWall", "", "");
        }, NoMargin);
        Add("Screen", null, NoMargin);
    }

    public override void Arrive(string state)
    {
        SetVisible("DoorRect", true);
        SetVisible("Opened", false);
        SetVisible("Screen", GetFlag("ScreenLowered"));
    }
}
