using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>
/// The lock panel of the exit: three padlocks on a screen and one USB port. A stick plugged in straight opens its
/// own padlock while it stays; the hub with all three sticks in it opens the door. Nothing plugged in is stored.
/// </summary>
public class FaceDoorLock : Face
{
    private static readonly string[] Keys = { "USBKey1", "USBKey2", "USBKey3" };

    public readonly Dictionary<string, RectTransform> padlocks = new();

    public override void Init()
    {
        Add("USBKey1_Direct", null, NoMargin);
        Add("USBKey2_Direct", null, NoMargin);
        Add("USBKey3_Direct", null, NoMargin);
        Add("DisplayRect", () => Game.messageBox.Show("南京錠が3つ表示されている。", "Three padlocks are displayed."), NoMargin);
        Add("USBRect", PortClick, NoMargin);
        Add("Hub", HubClick, NoMargin);
        Add("USBKey1_Hub", null, NoMargin);
        Add("USBKey2_Hub", null, NoMargin);
        Add("USBKey3_Hub", null, NoMargin);
        Add("Cable", null, NoMargin);

        for (var i = 1; i <= 3; i++)
            padlocks.Add("USBKey" + i, Owner.FindRequired($"Display/Padlock{i}/Top").Rect);
    }

    public override void Arrive(string state)
    {
        foreach (var key in Keys) SetVisible(key + "_Direct", false);
        SetVisible("Hub", false);
        foreach (var key in Keys) SetVisible(key + "_Hub", false);
        SetVisible("Cable", false);
        SetVisible("USBRect", true);
        foreach (var shackle in padlocks.Values) shackle.Scale = Vector2.One;
    }

    private void PortClick()
    {
        var box = Game.itemBox;
        foreach (var key in Keys)
        {
            if (!box.ItemSelected(key)) continue;
            ConnectUSBKeyDirect(key);
            return;
        }

        if (box.ItemSelected("Hub"))
        {
            Arrive("");
            SetVisible("Hub", true);
            SetVisible("USBRect", false);
            Game.PlaySound("Connect");
            Game.messageBox.Show("USBハブをつないだ。", "You connected the USB hub.");
            ShowUSBHub();
            if (!Keys.Any(k => GetFlag("Use_Item_" + k))) return;
            Game.AfterPause(() =>
            {
                UnlockPadlock();
                Game.PlaySound("USBDetect");
            });
            return;
        }

        if (box.ItemSelected("KeyDeviceM") || box.ItemSelected("KeyDeviceR"))
        {
            Arrive("");
            SetVisible("Cable", true);
            Game.PlaySound("Connect");
            Game.AfterPause(() =>
            {
                Arrive("");
                Game.messageBox.Show("反応しない。", "No response.");
            });
            return;
        }

        Game.messageBox.Show("USBポートがある。", "There is a USB port.");
    }

    private void HubClick()
    {
        if (!Game.room.ItemUSBSelected()) return;
        foreach (var key in Keys)
        {
            if (!Game.itemBox.ItemSelected(key)) continue;
            Game.itemBox.UseItem(key);
            break;
        }
        ConnectUSBKeyHub();
        Game.itemBox.UpdateIcon();
    }

    /// <summary>Plugs the stick straight into the port, or pulls it out when it is the one plugged in.</summary>
    public void ConnectUSBKeyDirect(string name)
    {
        if (IsVisible(name + "_Direct"))
        {
            Game.PlaySound("Connect");
            Arrive("");
            return;
        }
        Game.PlaySound("Connect");
        Arrive("");
        SetVisible(name + "_Direct", true);
        Game.AfterPause(() =>
        {
            Game.PlaySound("USBDetect");
            padlocks[name].Scale = new Vector2(-1, 1);
            Game.messageBox.Show("1つだけロックが解除された。", "Only one lock is unlocked.");
        });
    }

    /// <summary>The plugged-in hub has received a stick: show it, then open the padlocks of the sticks in the hub.</summary>
    public void ConnectUSBKeyHub()
    {
        Game.PlaySound("Connect");
        ShowUSBHub();
        Game.AfterPause(() =>
        {
            Game.PlaySound("USBDetect");
            UnlockPadlock();
        });
    }

    /// <summary>The plugged-in hub shows exactly the sticks that have been put into it.</summary>
    public void ShowUSBHub()
    {
        foreach (var key in Keys) SetVisible(key + "_Hub", GetFlag("Use_Item_" + key));
    }

    /// <summary>Opens the padlock of every stick in the hub; with all three, the door opens and the game ends.</summary>
    public void UnlockPadlock()
    {
        foreach (var key in Keys)
            if (GetFlag("Use_Item_" + key)) padlocks[key].Scale = new Vector2(-1, 1);
        if (!Keys.All(k => GetFlag("Use_Item_" + k))) return;
        // Frozen for good: the door opens and the game ends.
        Game.Freeze();
        Game.PlaySound("Unlock");
        Runtime.Tweens.DelayedCall(Game.PauseSeconds, () =>
        {
            Game.room.Move("FaceDoor", "", "");
            ((FaceDoor)Game.room.GetFace("FaceDoor")).Open();
        });
    }
}
