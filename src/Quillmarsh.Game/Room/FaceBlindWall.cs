namespace Quillmarsh.Game;

/// <summary>The window wall: the way to the blinds, the four-line lock, the third PC and the flower, each shown solved from afar.</summary>
public class FaceBlindWall : Face
{
    public override void Init()
    {
        Add("BlindRect", () => Game.room.Move("FaceBlind", "", ""), NoMargin);
        Add("InputRect", () => Game.room.Move("FaceBlindInput", "", ""), NoMargin);
        Add("PC3Rect", () => Game.room.Move("FacePC3", "", ""), NoMargin);
        Add("FlowerRect", () => Game.room.Move("FaceFlower", "", ""), NoMargin);
        Add("BlindInputDisplay", null, NoMargin);
        Add("KeyboardInputDisplay", null, NoMargin);
        Add("CameraDisplay", null, NoMargin);
        Add("CameraDisplayScreen", null, NoMargin);
        Add("USBKey2", null, NoMargin);
    }

    public override void Arrive(string state)
    {
        var lowered = GetFlag("ScreenLowered");
        var stick = GetFlag("Get_Item_USBKey2");
        SetVisible("BlindInputDisplay", !GetFlag("BlindInputUnlocked"));
        SetVisible("KeyboardInputDisplay", !GetFlag("KeyboardInputUnlocked"));
        SetVisible("CameraDisplay", stick && !lowered);
        SetVisible("CameraDisplayScreen", lowered);
        SetVisible("USBKey2", !stick);
    }
}
