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
        // The far dials read what the close-up's dials are set to.
        var pc3 = Game.room.GetFace("FacePC3").Owner;
        for (var i = 0; i < 4; i++)
            Owner.FindRequired($"KeyboardInputDisplay/Letter{i}").GetRequiredComponent<Engine.Drawing.Text>().text =
                pc3.FindRequired($"KeyboardInput/Unit{i}/Letter").GetRequiredComponent<Engine.Drawing.Text>().text;
    }
}
