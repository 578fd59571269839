namespace Quillmarsh.Game;

/// <summary>The shelf inside the partition room: the way to the hex panels, the small locker, the tablet and the ceiling.</summary>
public class FacePartitionShelf : Face
{
    public override void Init()
    {
        Add("HexDisplayRect", () => Game.room.Move("FaceHexDisplay", "", ""), NoMargin);
        Add("HexInputRect", () => Game.room.Move("FaceHexInput", "", ""), NoMargin);
        Add("LockerRect", () => Game.room.Move("FacePartitionLocker", "", ""), NoMargin);
        Add("TabletRect", () => Game.room.Move("FaceTablet", "", ""), NoMargin);
        Add("HexInputDisplay", null, NoMargin);
        Add("Screen", null, NoMargin);
        Add("Mail", null, NoMargin);
    }

    public override void Arrive(string state)
    {
        var lowered = GetFlag("ScreenLowered");
        SetVisible("HexInputDisplay", !GetFlag("HexInputUnlocked"));
        SetVisible("Screen", lowered);
        SetVisible("Mail", GetFlag("GraphInputUnlocked"));
        // Once the screen is down the ceiling has nothing left to offer, whatever the up neighbour says.
        Game.room.SetVisibleUpButton(!lowered);
    }
}
