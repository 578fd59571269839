namespace Quillmarsh.Game;

/// <summary>The coffee maker close up: it fills the cup. The QR wall beside it leads to its own close-up.</summary>
public class FaceCoffeeMaker : Face
{
    public override void Init()
    {
        Add("Cup", null, NoMargin);
        Add("Coffee", null, NoMargin);
        Add("CoffeeMakerRect", CoffeeMakerClick, NoMargin);
        Add("Smartphone", null, NoMargin);
        Add("QRRect", () => Game.room.Move("FaceQR", "", ""), NoMargin);
    }

    public override void Arrive(string state)
    {
        SetVisible("Cup", false);
        SetVisible("Coffee", false);
        SetVisible("Smartphone", GetFlag("QRPut"));
    }

    private void CoffeeMakerClick()
    {
        if (!Game.itemBox.ItemSelected("Cup"))
        {
            Game.messageBox.Show("コーヒーメーカーだ。", "A coffee machine.");
            return;
        }
        Game.Freeze();
        Game.PlaySound("Put");
        SetVisible("Cup", true);
        // The full cup counts as obtained at once, so a restart during the pour cannot lose the cup.
        Game.room.SetFlag("Get_Item_Cup_Full");
        Game.itemBox.UseItem("Cup");
        var tweens = Runtime.Tweens;
        tweens.DelayedCall(0.5, () =>
        {
            Game.PlaySound("Coffee");
            tweens.DelayedCall(1.0, () =>
            {
                SetVisible("Coffee", true);
                tweens.DelayedCall(0.5, () =>
                {
                    Game.itemBox.GetItem("Cup_Full", true);
                    Game.messageBox.Show("コーヒーが注がれた。", "The cup is filled with coffee.");
                    Game.PlaySound("Put");
                    Arrive("");
                    Game.Resume();
                });
            });
        });
    }
}
