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
        }, 0);
        Add("Opened", () =>
        {
            Game.messageBox.Show("小部屋から出た。", "You left the room.");
            Game.room.Move("FaceBlindWall", "", "");
        }, 0);
        Add("Screen", null, 0);
    }

    public override void Arrive(string state)
    {
        SetVisible("DoorRect", true);
        SetVisible("Opened", false);
        SetVisible("Screen", GetFlag("ScreenLowered"));
    }
}
