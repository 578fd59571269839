using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>The first PC: the QR reader phone on the desk, the diamond code on the screen, a webcam on top.</summary>
public class FacePC1 : Face
{
    private static readonly Description Heart = new("The screen shows a red heart and the number 43.",
        "赤いハートと、数字の43が表示されている。", "あかい ハートと、すうじの よんじゅうさんが ひょうじされている。");

    public override void Init()
    {
        Add("QRReader", () =>
        {
            // The reader is a phone too; the pick-up message calls it one.
            Game.messageBox.Show("スマートフォンを手に入れた。", "You got a smartphone.");
            Game.itemBox.GetItem("QRReader", false);
            SetVisible("QRReader", false);
        }, ItemMargin);
        Add("DisplayRect", () =>
        {
            if (GetFlag("DiamondInputUnlocked")) Game.messageBox.Show("「43」と表示されている。", "\"43\"", Heart);
            else Game.inputWindow.Show("DiamondInput");
        }, NoMargin);
        Add("InputDisplay", null, NoMargin);
        Add("DisplayUnlocked", null, NoMargin);
        Add("CameraRect", () => Game.messageBox.Show("カメラが置かれている。", "A webcam."), NoMargin);
    }

    public override void Arrive(string state)
    {
        var solved = GetFlag("DiamondInputUnlocked");
        SetVisible("QRReader", !GetFlag("Get_Item_QRReader"));
        SetVisible("InputDisplay", !solved);
        SetVisible("DisplayUnlocked", solved);
    }
}
