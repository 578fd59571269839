namespace Quillmarsh.Game;

/// <summary>The window wall: the way to the blinds, the four-line lock, the third PC and the flower, each shown solved from afar.</summary>
public class FaceBlindWall : Face
{
    public override void Init()
    {
        Add("BlindRect", () => Game.room.Move("FaceBlind", "", ""), 0);
        Add("InputRect", () => Game.room.Move("FaceBlindInput", "", ""), 0);
        Add("PC3Rect", () => Game.room.Move("FacePC3", "", ""), 0);
        Add("FlowerRect", () => Game.room.Move("FaceFlower", "", ""), 0);
        Add("BlindInputDisplay", null, 0);
        Add("KeyboardInputDisplay", null, 0);
        Add("CameraDisplay", null, 0);
        Add("CameraDisplayScreen", null, 0);
        Add("USBKey2", null, 0);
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
