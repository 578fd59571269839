/*
 * Runs a row of five fans whose positions are compared with Key by a StateInputChecker. Two
 * devices plugged into the hub make the controls available: one turns the marked fan, the other
 * moves the mark, which is held in cursor. Progress lives in flags, and Arrive rebuilds the view
 * from them, so handlers set or earn a flag first and then call Arrive to refresh. The stages run
 * from the locked fans, through a removable stick, to the number on the screen once the stick is
 * taken.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Game.Speech;

namespace Quillmarsh.Game;

/// <summary>
/// The second PC: two button devices plug into the hub on the desk, one turns the marked fan on the screen, one
/// moves the mark. The right fan positions release the red stick; later the screwdriver frees the hub itself.
/// </summary>
public class FacePC2 : Face, IDescribesState
{
    /// <summary>
    /// The marked fan alone, which is all a button press changes: the buttons lead with it, so a press is heard by
    /// its result first (the whole row is the screen's words).
    /// </summary>
    public Description StateWords
    {
        // The cursor counts from 0 but is spoken from 1, so cursor 4 is announced as fan 5.
        get
        {
            var d = Fan(cursor).Direction;
            var n = cursor + 1;
            return new Description($"Marked: fan {n}, {d.Eng}", $"印：{n}番目の扇子、{d.Jpn}", $"しるしわ {JapaneseNumber.Ordinal(n)}の せんす、{d.Kana}");
        }
    }

    /// <summary>One value per fan, left to right: quarter turns clockwise from opening upwards.</summary>
    public static readonly int[] Key = { 1, 3, 0, 2, 1 };

    private static readonly Description Star = new("The screen shows a yellow star and the number 39.",
        "黄色い星と、数字の39が表示されている。", "きいろい ほしと、すうじの さんじゅうきゅうが ひょうじされている。");

    /// <summary>
    /// Index of the marked fan, 0 to 4. Arrive does not reset it, so the mark stays where the
    /// player left it between visits.
    /// </summary>
    public int cursor;
    [SetInCode] public StateInputChecker checker = null!;
    [SetInCode] public Text USBMessage = null!;

    public override void Init()
    {
        checker = Owner.FindRequired("Display").GetRequiredComponent<StateInputChecker>();
        // Gives the checker Unit0 to Unit4 in the order of Key, so a fan's index, its name and its
        // answer all line up. No extra condition is passed, unlike the third PC, which also asks
        // for the sheet.
        checker.Init(Enumerable.Range(0, 5).Select(i => "Unit" + i).ToArray(), Key, Unlock, null);
        Add("KeyDeviceR", null, NoMargin);
        Add("KeyDeviceM", null, NoMargin);
        Add("KeyDeviceRM", null, NoMargin);
        Add("HubRect", PutKeyDeivce, NoMargin);
        Add("USBKey1Rect", USBKey1Click, NoMargin);
        Add("RotateRect", () =>
        {
            Fan(cursor).Next();
            Game.PlaySound("Connect");
        }, NoMargin);
        Add("MoveRect", () =>
        {
            // The flash must end before the cursor moves, or the old fan would go on flashing
            // beside the new one. The remainder wraps the mark: from 4, (4 + 1) % 5 gives 0.
            Fan(cursor).EndFlash();
            cursor = (cursor + 1) % 5;
            Fan(cursor).StartFlash();
            Game.PlaySound("Connect");
        }, NoMargin);
        Add("DisplayRect", DisplayClick, NoMargin);
        Add("Display", null, NoMargin);
        Add("USBKey1Removed", null, NoMargin);
        Add("DisplayPIN", null, NoMargin);
        Add("Hub_Removed", null, NoMargin);
        USBMessage = Owner.FindRequired("USBMessage").GetRequiredComponent<Text>();
    }

    /// <summary>
    /// Doubles as the refresh after a change, since it works from flags and the cursor and ignores
    /// its argument.
    /// </summary>
    public override void Arrive(string state)
    {
        var r = GetFlag("PutKeyDeviceR");
        var m = GetFlag("PutKeyDeviceM");
        var unlocked = GetFlag("PC2Unlocked");
        var stick = GetFlag("Get_Item_USBKey1");
        // The three pictures exclude one another: with just the turning device plugged in, r is
        // true and m false, so KeyDeviceR shows and the other two stay hidden. With neither
        // device, none shows.
        SetVisible("KeyDeviceR", r && !m);
        SetVisible("KeyDeviceM", m && !r);
        SetVisible("KeyDeviceRM", r && m);
        // A control needs its own device in the hub and an unsolved puzzle; after the unlock both
        // go, so the solved fans can't be disturbed from here.
        SetVisible("RotateRect", r && !unlocked);
        SetVisible("MoveRect", m && !unlocked);
        SetVisible("Display", !unlocked);
        SetVisible("USBKey1Rect", !stick);
        SetVisible("USBKey1Removed", stick);
        SetVisible("DisplayPIN", stick);
        SetVisible("Hub_Removed", GetFlag("Get_Item_Hub"));
        SetVisible("HubRect", !GetFlag("Get_Item_Hub"));
        // Covers the stage between the unlock and taking the stick. The fans are already hidden
        // then, and DisplayPIN waits for the stick to go.
        USBMessage.Owner.SetActive(unlocked && !stick);
        USBMessage.text = Game.Language("USBメモリが取り外し可能です。", "The USB stick can be removed.");
        Fan(cursor).StartFlash();
    }

    /// <summary>Connects the selected button device to the hub, or with the screwdriver takes the hub off the desk.</summary>
    public void PutKeyDeivce()
    {
        // Either branch that finds a device sets both names for the shared ending below; the
        // remaining branch deals with the hub itself and returns early.
        string device, flag;
        if (Game.itemBox.ItemSelected("KeyDeviceR"))
        {
            device = "KeyDeviceR";
            flag = "PutKeyDeviceR";
        }
        else if (Game.itemBox.ItemSelected("KeyDeviceM"))
        {
            device = "KeyDeviceM";
            flag = "PutKeyDeviceM";
        }
        else
        {
            if (Game.itemBox.ItemSelected("Screwdriver"))
            {
                Game.PlaySound("Screw");
                Game.itemBox.UseItem("Screwdriver");
                Game.messageBox.Show("ネジを外した。\nUSBハブを手に入れた。", "You removed the screws.\nYou got a USB hub.");
                Game.itemBox.GetItem("Hub", false);
            }
            else
            {
                Game.messageBox.Show("USBハブだ。\nネジで固定されている。", "A USB hub.\nIt's fixed with screws.");
            }
            // Refreshes after both outcomes; it matters when the hub was taken, as Get_Item_Hub
            // swaps HubRect for the removed hub.
            Arrive("");
            return;
        }
        Game.itemBox.UseItem(device);
        // Must be set before the Arrive below, which reads it to draw the plugged device and bring
        // up its control.
        SetFlag(flag);
        Game.room.PlayConnectDetent();
        Game.messageBox.Show("ケーブルをつないだ。", "You connected the button.");
        Arrive("");
    }

    /// <summary>
    /// The cast requires the checker's units to be fans, and the index must lie within 0 to 4.
    /// </summary>
    private FanInputUnit Fan(int index) => (FanInputUnit)checker.GetUnit(index);

    private void USBKey1Click()
    {
        // Tested before the lock, so a player holding a device who taps the stick instead of the
        // hub still plugs it in.
        if (Game.itemBox.ItemSelected("KeyDeviceR") || Game.itemBox.ItemSelected("KeyDeviceM"))
        {
            PutKeyDeivce();
            return;
        }
        if (!GetFlag("PC2Unlocked"))
        {
            Game.messageBox.Show("赤いUSBメモリがささっている。\nロックされて取り外せない。",
                "A red USB stick is connected.\nIt's locked and you can't remove it.");
            return;
        }
        Game.itemBox.GetItem("USBKey1", true);
        Game.PlaySound("Connect");
        Game.messageBox.Show("USBメモリを手に入れた。\n画面が切り替わった。", "You got an USB stick.\nThe screen switched.");
        Arrive("");
    }

    private void DisplayClick()
    {
        if (!GetFlag("PC2Unlocked"))
        {
            Game.messageBox.Show("画面に触れても反応しない。", "Touching the screen does not respond.");
            return;
        }
        // With the lock open but the stick still in place, a tap gives no message; the screen's
        // own text already says the stick can be removed.
        if (GetFlag("Get_Item_USBKey1")) Game.messageBox.Show("「39」と表示されている。", "\"39\"", Star);
    }

    private void Unlock()
    {
        // The null stands where other locks pass their "Unlock" sound; here the callback plays it
        // after refreshing the view. The stick is not collected yet: the player takes it with a
        // separate tap.
        Game.Solved(null, "PC2Unlocked", () =>
        {
            Arrive("");
            Game.PlaySound("Unlock");
            Game.messageBox.Show("USBメモリのロックが外れた。", "The USB stick is unlocked.");
        }, focus: () => Get("USBKey1Rect"));
    }
}
