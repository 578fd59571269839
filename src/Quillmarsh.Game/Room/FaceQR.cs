using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game;

/// <summary>The wall beside the coffee maker with half a QR code; the unlocked smartphone completes it for the reader.</summary>
public class FaceQR : Face
{
    public override void Init()
    {
        Add("Base", TryRead, NoMargin);
        Add("Smartphone", null, NoMargin);
    }

    public override void Arrive(string state) => SetVisible("Smartphone", GetFlag("QRPut"));

    /// <summary>The tap on the wall; also run when the reader's view opens while this wall is in front of it.</summary>
    public void TryRead()
    {
        var box = Game.itemBox;
        if (GetFlag("QRPut"))
        {
            if (!box.ItemSelected("QRReader"))
            {
                Game.messageBox.Show("完全なQRコードになっている。", "It's a complete QR code.");
                return;
            }
            if (!GetFlag("QRScanned"))
            {
                Game.messageBox.Show("読み取りに成功した。", "Successfully scanned");
                SetFlag("QRScanned");
                Game.PlaySound("USBDetect");
            }
            if (!Game.itemWindow.Showing()) Game.itemWindow.Show("QRReader");
            Reader().Success();
            return;
        }
        if (box.ItemSelected("Smartphone") && GetFlag("MailInputUnlocked"))
        {
            SetFlag("QRPut");
            Game.PlaySound("Put");
            Game.messageBox.Show("スマートフォンを置いた。", "You put the smartphone.");
            box.UseItem("Smartphone");
            Arrive("");
            return;
        }
        if (!box.ItemSelected("QRReader"))
        {
            Game.messageBox.Show("QRコードが半分だけ\n壁に印刷されている。", "The QR code is half printed on the wall.");
            return;
        }
        if (!Game.itemWindow.Showing()) Game.itemWindow.Show("QRReader");
        Reader().Error();
        Game.messageBox.Show("読み取りエラーと出た。", "An error occurred.");
    }

    private ItemLargeQRReader Reader() => (ItemLargeQRReader)Game.itemWindow.GetUnit("QRReader");
}
