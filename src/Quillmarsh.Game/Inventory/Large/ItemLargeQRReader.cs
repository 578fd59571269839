using System.Numerics;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Tweens;

namespace Quillmarsh.Game.Inventory;

/// <summary>
/// The QR reader: a phone running a scanner, its scan line sweeping the screen. It reads the completed QR wall;
/// the blue stick plugged into it comes out once the code has been read.
/// </summary>
public class ItemLargeQRReader : ItemLargeUnit
{
    public SceneObject line = null!;
    public Tween? slide;

    public override void Init()
    {
        Add("Display", DisplayClick, NoMargin);
        Add("Error", () => Game.messageBox.Show("読み取りエラーと出た。", "An error occurred."), NoMargin);
        Add("Success", null, NoMargin);
        Add("USBKeyRect", USBKeyClick, NoMargin);
        SetTextLanguage("Display/ReadText", "QRコード\n読み取り", "QR Code\nScanner");
        SetTextLanguage("Error/ErrorText", "読み取り\nエラー", "Error");
        SetTextLanguage("Success/SuccessText", "読み取り\n成功", "Successfully\nScanned");
        SetTextLanguage("Success/RemoveText", "USBメモリが\n取り外し可能\nです。", "The USB stick can be removed.");
    }

    public override void Arrive()
    {
        var scanned = Game.room.GetFlag("QRScanned");
        SetVisible("Display", !scanned);
        SetVisible("Error", false);
        SetVisible("Success", scanned);
        if (scanned) return;
        Slide();
        if (Game.room.GetCurrent() == "FaceQR") ((FaceQR)Game.room.GetFace("FaceQR")).TryRead();
    }

    public override void Leave()
    {
        slide?.Kill();
        slide = null;
    }

    /// <summary>Restarts the scan line at the top of the window; it sweeps down 100 units a second, over and over.</summary>
    public void Slide()
    {
        slide?.Kill();
        slide = null;
        line.Rect.AnchoredPosition = new Vector2(0, -70);
        // The sweep shows the reader at work, at a slow, even pace: reduced motion keeps it.
        slide = Runtime.Tweens.MoveY(line.Rect, -170, 1.0).SetEase(Ease.Linear).AsCue().OnComplete(Slide);
    }

    public void Error()
    {
        SetVisible("Display", false);
        SetVisible("Error", true);
    }

    public void Success()
    {
        SetVisible("Display", false);
        SetVisible("Success", true);
    }

    private void DisplayClick()
    {
        if (Game.room.GetFlag("MailInputUnlocked") && Game.itemBox.ItemSelected("Smartphone"))
        {
            Error();
            Game.messageBox.Show("読み取りエラーと出た。", "An error occurred.");
            return;
        }
        Game.messageBox.Show("QRコードの読み取り画面が表示されている。", "QR code scanner is running.");
    }

    private void USBKeyClick()
    {
        if (!Game.room.GetFlag("QRScanned"))
        {
            Game.messageBox.Show("青いUSBメモリがささっている。\nロックされて取り外せない。",
                "A blue USB stick is connected.\nIt's locked and you can't remove it.");
            return;
        }
        Game.itemBox.UseItem("QRReader");
        Game.itemWindow.Show("USBKey3");
        Game.itemBox.GetItem("USBKey3", true);
        Game.PlaySound("Connect");
        Game.messageBox.Show("USBメモリを手に入れた", "You got an USB stick.");
    }
}
