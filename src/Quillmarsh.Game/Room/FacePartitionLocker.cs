/*
 * Shows a small locker that stays unlocked once its key has been used but stands shut on each
 * arrival. A door tap either opens it, asks for the key, or uses the selected key and opens it
 * through Game.Solved. Tapping the open locker shuts it again by calling Arrive.
 */
namespace Quillmarsh.Game;

/// <summary>The small locker on the partition room's shelf: opened with its key, it holds the hook and the cable clue.</summary>
public class FacePartitionLocker : Face
{
    public override void Init()
    {
        Add("Opened", () =>
        {
            Game.PlaySound("OpenLocker");
            Arrive("");
        }, NoMargin);
        Add("Hook", () =>
        {
            Game.messageBox.Show("フック付きの棒を手に入れた。", "You got a stick with a hook.");
            Game.itemBox.GetItem("Hook", false);
            SetVisible("Hook", false);
        }, ItemMargin);
        Add("DoorRect", DoorClick, NoMargin);
        Add("CableRect", () => Game.messageBox.Show("色のついたケーブルがつながっている。", "The colored cables are connected."), NoMargin)
            .AddComponent<Clue>();
    }

    /// <summary>
    /// Needs no flag, as the closed look is the same before and after unlocking; DoorClick tells
    /// the two apart.
    /// </summary>
    public override void Arrive(string state)
    {
        SetVisible("Opened", false);
        SetVisible("Hook", false);
        SetVisible("DoorRect", true);
        SetVisible("CableRect", false);
    }

    public void Open()
    {
        Game.PlaySound("OpenLocker");
        SetVisible("Opened", true);
        // The hook shows until it has been collected, while the cables below can be looked at
        // whenever the locker is open.
        SetVisible("Hook", !GetFlag("Get_Item_Hook"));
        SetVisible("DoorRect", false);
        SetVisible("CableRect", true);
    }

    private void DoorClick()
    {
        // Checked before the key, because the key is used up by the first unlock and can't be
        // asked for again.
        if (GetFlag("PartitionLockerUnlocked"))
        {
            Open();
            return;
        }
        if (!Game.itemBox.ItemSelected("LockerKey"))
        {
            Game.messageBox.Show("鍵がかかっている。", "It's locked.");
            return;
        }
        Game.messageBox.Show("鍵を開けた。", "You unlocked the door.");
        Game.itemBox.UseItem("LockerKey");
        // Open is passed as the callback rather than called here, so the door opens as part of the
        // solved sequence. The focus is looked up through a lambda when it is asked for.
        Game.Solved("Unlock", "PartitionLockerUnlocked", Open, focus: () => Get("Hook"));
    }
}
