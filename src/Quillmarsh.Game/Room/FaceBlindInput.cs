/*
 * Runs a lock whose four units must match Key, and the compartment behind it. The checker set up
 * in Init calls Unlock on a match; once BlindInputUnlocked is set, Arrive offers DoorRect in place
 * of the lock. Arrive also shuts the compartment, which only Open shows.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game;

/// <summary>The four-line lock under the window and its compartment with the move button.</summary>
public class FaceBlindInput : Face
{
    /// <summary>The lines drawn on the four panes, left to right: | \ / \ (vertical, falling, rising, falling).</summary>
    public static readonly int[] Key = { 2, 3, 1, 3 };

    private static readonly Description Opened = new("The line lock opened. A button lies in its compartment.",
        "線のロックが開いた。中にボタンがある。", "せんの ロックが あいた。なかに ボタンが ある。");

    public override void Init()
    {
        // The flag is tested only when a unit changes, so 2, 3, 1, 3 set before BlindOpened
        // unlocks nothing until a later change lands on it again.
        Owner.GetRequiredComponent<StateInputChecker>().Init(
            new[] { "BlindInput/Unit0", "BlindInput/Unit1", "BlindInput/Unit2", "BlindInput/Unit3" },
            Key, Unlock, () => GetFlag("BlindOpened"));
        Add("BlindInput", null, NoMargin);
        Add("Opened", () =>
        {
            Game.PlaySound("OpenLocker");
            Arrive("");
        }, NoMargin);
        Add("KeyDeviceM", () =>
        {
            Game.itemBox.GetItem("KeyDeviceM", false);
            Game.messageBox.Show("ボタンを手に入れた。", "You got a button.");
            SetVisible("KeyDeviceM", false);
        }, NoMargin);
        Add("DoorRect", Open, NoMargin);
    }

    public override void Arrive(string state)
    {
        var solved = GetFlag("BlindInputUnlocked");
        SetVisible("BlindInput", !solved);
        SetVisible("Opened", false);
        SetVisible("KeyDeviceM", false);
        SetVisible("DoorRect", solved);
    }

    public void Open()
    {
        Game.PlaySound("OpenLocker");
        SetVisible("Opened", true);
        // Once the button has been taken, the compartment reopens empty.
        SetVisible("KeyDeviceM", !GetFlag("Get_Item_KeyDeviceM"));
        SetVisible("DoorRect", false);
    }

    private void Unlock()
    {
        Game.Solved("Unlock", "BlindInputUnlocked", () =>
        {
            // Must precede Open: it hides the lock but also shuts the compartment.
            Arrive("");
            Open();
        }, Opened, () => Get("KeyDeviceM"));
    }
}
