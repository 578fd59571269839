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
        for (var i = 0; i < 4; i++)
        {
            Add("HexDisplayRect/Lamp" + i, null, NoMargin);
            Add("HexDisplayRect/Lever" + i, null, NoMargin);
        }
    }

    public override void Arrive(string state)
    {
        var lowered = GetFlag("ScreenLowered");
        SetVisible("HexInputDisplay", !GetFlag("HexInputUnlocked"));
        SetVisible("Screen", lowered);
        SetVisible("Mail", GetFlag("GraphInputUnlocked"));
        ShowConverter();
        // Once the screen is down the ceiling has nothing left to offer, whatever the up neighbour says.
        Game.room.SetVisibleUpButton(!lowered);
    }

    /// <summary>The converter from afar shows what its close-up is set to: the digit, the lit lamps, the thrown switches.</summary>
    private void ShowConverter()
    {
        var hex = (FaceHexDisplay)Game.room.GetFace("FaceHexDisplay");
        Owner.FindRequired("HexDisplayRect/Digit").GetRequiredComponent<Engine.Drawing.Text>().text = hex.text.text;
        for (var i = 0; i < 4; i++)
        {
            SetVisible("HexDisplayRect/Lamp" + i, hex.states[i]);
            SetVisible("HexDisplayRect/Lever" + i, hex.states[i]);
        }
    }
}
