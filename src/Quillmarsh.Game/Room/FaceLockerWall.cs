/*
 * Serves as the hub from which taps move to the padlocks, the coffee maker and the two small
 * locks. A padlock tap passes the locker's name as arrival state to FaceLocker, which on success
 * moves back here and calls the matching OpenLocker method. Arrive shuts the lockers and hides
 * their contents, so an open locker lasts until the next arrival, while collected items stay gone
 * through their Get_Item flags.
 */
namespace Quillmarsh.Game;

/// <summary>
/// The locker wall: three lockers with USB padlocks, the coffee maker and two small locks. No flag records an
/// open locker: every arrival shows them closed, and a padlock opens its locker again when it is unlocked again.
/// </summary>
public class FaceLockerWall : Face
{
    public override void Init()
    {
        Add("LockerRect1", () => Game.room.Move("FaceLocker", "Locker1", ""), NoMargin);
        Add("LockerRect2", () => Game.room.Move("FaceLocker", "Locker2", ""), NoMargin);
        Add("LockerRect3", () => Game.room.Move("FaceLocker", "Locker3", ""), NoMargin);
        Add("CoffeeMakerRect", () => Game.room.Move("FaceCoffeeMaker", "", ""), NoMargin);
        Add("CoffeeInputRect", () => Game.room.Move("FaceCoffeeInput", "", ""), NoMargin);
        Add("FlowerInputRect", () => Game.room.Move("FaceFlowerInput", "", ""), NoMargin);
        Add("Locker1_Opened", null, NoMargin);
        Add("Locker2_Opened", null, NoMargin);
        Add("Locker3_Opened", null, NoMargin);
        Add("Cup", () => PickUp("Cup", "コーヒーカップを手に入れた。", "You got a coffee cup."), ItemMargin);
        Add("Smartphone", () => PickUp("Smartphone", "スマートフォンを手に入れた。", "You got a smartphone."), ItemMargin);
        Add("Screwdriver", () => PickUp("Screwdriver", "ドライバーを手に入れた。", "You got a screwdriver."), ItemMargin);
        Add("CoffeeInputDisplay", null, NoMargin);
        Add("FlowerInputDisplay", null, NoMargin);
        Add("Smartphone_QR", null, NoMargin);
    }

    /// <summary>
    /// An item left in an open locker is hidden here too; it shows again when that locker's padlock
    /// is opened once more.
    /// </summary>
    public override void Arrive(string state)
    {
        for (var i = 1; i <= 3; i++)
        {
            SetVisible("LockerRect" + i, true);
            SetVisible($"Locker{i}_Opened", false);
        }
        SetVisible("CoffeeInputDisplay", !GetFlag("CoffeeInputUnlocked"));
        SetVisible("FlowerInputDisplay", !GetFlag("FlowerInputUnlocked"));
        SetVisible("Cup", false);
        SetVisible("Smartphone", false);
        SetVisible("Screwdriver", false);
        SetVisible("Smartphone_QR", GetFlag("QRPut"));
    }

    /// <summary>
    /// FaceLocker chooses among these three by its state and calls one after the move back to this
    /// wall. Called before the move, the locker would be shut again by the arrival.
    /// </summary>
    public void OpenLocker1() => OpenLocker(1, "Cup");
    public void OpenLocker2() => OpenLocker(2, "Smartphone");
    public void OpenLocker3() => OpenLocker(3, "Screwdriver");

    private void OpenLocker(int number, string item)
    {
        Game.PlaySound("OpenLocker");
        SetVisible($"Locker{number}_Opened", true);
        SetVisible("LockerRect" + number, false);
        // The flag keeps a collected item from appearing twice: reopening locker 1 after taking
        // the cup shows it empty, and the next line then has nothing to ring.
        SetVisible(item, !GetFlag("Get_Item_" + item));
        if (IsVisible(item)) Game.RingTo(Get(item));
    }

    /// <summary>
    /// Hides the one item directly instead of refreshing through Arrive, which would shut the
    /// locker the player is looking into.
    /// </summary>
    private void PickUp(string item, string jpn, string eng)
    {
        Game.messageBox.Show(jpn, eng);
        Game.itemBox.GetItem(item, false);
        SetVisible(item, false);
    }
}
