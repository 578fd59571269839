namespace Quillmarsh.Game.Inventory;

/// <summary>The cup of coffee: drinking it leaves the stained cup, whose stain is the coffee dial's answer.</summary>
public class ItemLargeCupFull : ItemLargeUnit
{
    public override void Init()
    {
        Add("Base", Drink, NoMargin);
        Add("Stain", null, NoMargin);
        Add("Half", null, NoMargin);
    }

    public override void Arrive()
    {
        SetVisible("Stain", false);
        SetVisible("Half", false);
    }

    private void Drink()
    {
        SetVisible("Stain", true);
        SetVisible("Half", true);
        Game.itemBox.UseItem("Cup_Full");
        Game.itemBox.GetItem("Cup_Stain", true);
        Game.PlaySound("Drink");
        Game.AfterPause(() =>
        {
            SetVisible("Half", false);
            Game.itemWindow.Show("Cup_Stain");
            Game.messageBox.Show("コーヒーを飲んだ。", "You drank coffee.");
        });
    }
}
