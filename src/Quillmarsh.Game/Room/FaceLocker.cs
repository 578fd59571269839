using System.Numerics;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>
/// One padlock close up; the same view serves the three lockers, told apart by the arrival state. The padlock is
/// tinted in its locker's colour and the door plate behind it carries the locker's number.
/// </summary>
public class FaceLocker : Face, IDescribesState
{
    private static readonly Dictionary<string, Description> Padlocks = new()
    {
        ["Locker1"] = new("Locker 1's red USB padlock", "ロッカー1の赤いUSB南京錠", "いちばんの ロッカーの、あかい ユーエスビー なんきんじょう"),
        ["Locker2"] = new("Locker 2's green USB padlock", "ロッカー2の緑のUSB南京錠", "にばんの ロッカーの、みどりの ユーエスビー なんきんじょう"),
        ["Locker3"] = new("Locker 3's blue USB padlock", "ロッカー3の青いUSB南京錠", "さんばんの ロッカーの、あおい ユーエスビー なんきんじょう"),
    };

    /// <summary>Which locker's padlock this is, by number and colour: the view and its padlock say so.</summary>
    public Description StateWords => Padlocks[state];

    [SetInCode] public Image bottom = null!;
    [SetInCode] public Image top = null!;
    public readonly Dictionary<string, Color> color = new()
    {
        ["Locker1"] = new Color(1f, 0f, 0f),
        ["Locker2"] = new Color(0f, 1f, 0f),
        ["Locker3"] = new Color(0f, 100 / 255f, 1f),
    };
    public string state = "Locker1";

    private static readonly (string key, string locker)[] Matches =
    {
        ("USBKey1", "Locker1"), ("USBKey2", "Locker2"), ("USBKey3", "Locker3"),
    };

    public override void Init()
    {
        bottom = Owner.FindRequired("Display/PadlockBottom").GetRequiredComponent<Image>();
        top = Owner.FindRequired("Display/PadlockTop").GetRequiredComponent<Image>();
        Add("Rect", PadlockClick, NoMargin);
        Add("USBKey1", null, NoMargin);
        Add("USBKey2", null, NoMargin);
        Add("USBKey3", null, NoMargin);
        Add("Cable", null, NoMargin);
    }

    public override void Arrive(string state)
    {
        top.Rect.Scale = Vector2.One;
        this.state = state;
        SetColor(state);
        // The number on the door plate, so the choice of stick never rests on the colour alone.
        SetTextLanguage("Number", state[^1..], state[^1..]);
        SetVisible("USBKey1", false);
        SetVisible("USBKey2", false);
        SetVisible("USBKey3", false);
        SetVisible("Cable", false);
    }

    public void SetColor(string state)
    {
        bottom.color = color[state];
        top.color = color[state];
    }

    /// <summary>Shows what the selected item looks like plugged into the padlock.</summary>
    public void Connect()
    {
        var box = Game.itemBox;
        SetVisible("USBKey1", box.ItemSelected("USBKey1"));
        SetVisible("USBKey2", box.ItemSelected("USBKey2"));
        SetVisible("USBKey3", box.ItemSelected("USBKey3"));
        SetVisible("Cable", box.ItemSelected("KeyDeviceR") || box.ItemSelected("KeyDeviceM"));
    }

    /// <summary>The unlock: the detent sounds, the shackle springs open, then the view returns to the wall and the locker opens there.</summary>
    public void Open(Action open)
    {
        Game.Freeze();
        Game.room.PlayConnectDetent();
        Runtime.Tweens.DelayedCall(Game.PauseSeconds, () =>
        {
            top.Rect.Scale = new Vector2(-1, 1);
            Game.PlaySound("Unlock");
        });
        Runtime.Tweens.DelayedCall(1.5, () =>
        {
            Game.messageBox.Show("ロッカーが開いた。", "You opened the locker.");
            Game.room.Move(back, "", "");
            Game.Resume();
            open();
        });
    }

    private void PadlockClick()
    {
        if (!Game.room.ItemUSBSelected())
        {
            Game.messageBox.Show("ロックされている。\nUSBポートがある。", "It's locked.\nThere is a USB port.");
            return;
        }
        Arrive(state);
        Connect();

        foreach (var (key, locker) in Matches)
        {
            if (!Game.itemBox.ItemSelected(key) || state != locker) continue;
            var wall = (FaceLockerWall)Game.room.GetFace(back);
            Open(locker switch
            {
                "Locker1" => wall.OpenLocker1,
                "Locker2" => wall.OpenLocker2,
                _ => wall.OpenLocker3,
            });
            return;
        }

        Game.PlaySound("Connect");
        Game.AfterPause(() =>
        {
            Arrive(state);
            Game.messageBox.Show("反応しない。", "No response.");
        });
    }
}
