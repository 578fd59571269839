/*
 * Plays the door and its lock, from the greeting at the start to the end screen. The tests start a
 * game with RoomPlay, select items, tap objects by path and advance time by hand, because padlocks
 * and door react only after a delay. The port takes either a single stick, which opens one padlock
 * for as long as it stays in, or the hub, which holds several sticks and can open all three.
 */
using System.Numerics;
using Quillmarsh.Engine.Hosting.Doubles;

namespace Quillmarsh.Game.Tests.RoomContent;

public class DoorTests
{
    private static readonly string[] Keys = { "USBKey1", "USBKey2", "USBKey3" };

    /// <summary>
    /// Gives one character per padlock, "o" for open and "-" for shut. A padlock counts as open
    /// when its top is mirrored horizontally, a scale of (-1, 1). Padlocks are numbered from 1, so
    /// "-o-" means that only Padlock2 is open.
    /// </summary>
    private static string Open(GameHost g) => string.Concat(Keys.Select((k, i) =>
        g.Obj($"FaceDoorLock/Display/Padlock{i + 1}/Top").Rect.Scale == new Vector2(-1, 1) ? "o" : "-"));

    [Fact]
    public void The_greeting_comes_once_per_game_and_the_door_stays_locked()
    {
        // Both games share this store, so the second start loads what the first one saved,
        // including the First flag that keeps the greeting from coming again.
        var store = new MemorySettingsStore();
        var g = RoomPlay.Start(store: store);
        Assert.Equal("この部屋から脱出しよう。", g.MessageText);
        Assert.True(g.Room.GetFlag("First"));
        g.On("FaceDoor/DoorRect");
        Assert.Equal("ドアは開かない。", g.MessageText);
        // Turning away and back again must not change the message.
        g.On("RightButton");
        g.On("LeftButton");
        Assert.Equal("ドアは開かない。", g.MessageText);

        var again = RoomPlay.Start(load: true, store: store);
        Assert.Equal("", again.MessageText);
        Assert.True(again.IsShown("FaceDoor/Display"));
        // The flag is set while the door view is already showing. Going to the lock and back shows
        // the view anew, now without Display.
        again.Set("BookInputUnlocked");
        again.On("FaceDoor/DoorLockRect");
        Assert.Equal("FaceDoorLock", again.Current);
        again.On("BackButton");
        Assert.False(again.IsShown("FaceDoor/Display"));
    }

    [Fact]
    public void A_stick_plugged_straight_in_opens_only_its_padlock_while_it_stays()
    {
        var g = RoomPlay.Start();
        g.On("FaceDoor/DoorLockRect");
        g.Select("USBKey2");
        g.On("FaceDoorLock/USBRect");
        Assert.True(g.IsShown("FaceDoorLock/USBKey2_Direct"));
        // The stage is frozen as the stick goes in, and the padlock opens only after the delay.
        Assert.False(g.Game.stage.interactable);
        Assert.Equal("---", Open(g));
        g.Advance(0.5);
        Assert.Equal("-o-", Open(g));
        Assert.Equal("1つだけロックが解除された。", g.MessageText);
        Assert.Equal(new[] { "Connect", "USBDetect" }, g.SoundsPlayed.TakeLast(2));

        // With a stick in the port, a tap on the same region pulls it out and its padlock shuts at
        // once.
        g.On("FaceDoorLock/USBRect");
        Assert.Equal("---", Open(g));
        Assert.False(g.IsShown("FaceDoorLock/USBKey2_Direct"));
        Assert.True(g.Game.stage.interactable);

        g.Select("USBKey3");
        g.On("FaceDoorLock/USBRect");
        g.Advance(0.5);
        // Plugging in the first stick pushes out the third: only padlock 1 is open afterwards. A
        // stick plugged straight in is not used up, so its Use_Item flag stays unset.
        g.Select("USBKey1");
        g.On("FaceDoorLock/USBRect");
        g.Advance(0.5);
        Assert.Equal("o--", Open(g));
        Assert.False(g.IsShown("FaceDoorLock/USBKey3_Direct"));
        Assert.False(g.Room.GetFlag("Use_Item_USBKey1"));

        // Leaving pulls everything out.
        g.On("BackButton");
        g.On("FaceDoor/DoorLockRect");
        Assert.Equal("---", Open(g));
        Assert.False(g.IsShown("FaceDoorLock/USBKey1_Direct"));
    }

    [Fact]
    public void Other_things_at_the_port_and_at_the_plugged_hub()
    {
        var g = RoomPlay.Start();
        g.On("FaceDoor/DoorLockRect");
        g.On("FaceDoorLock/USBRect");
        Assert.Equal("USBポートがある。", g.MessageText);
        // An item that does not fit the port gets the same answer as tapping with nothing
        // selected.
        g.Select("LockerKey");
        g.On("FaceDoorLock/USBRect");
        Assert.Equal("USBポートがある。", g.MessageText);

        // This device is tried for half a second on a cable, then comes back unharmed and is still
        // the selected item.
        g.Select("KeyDeviceR");
        g.On("FaceDoorLock/USBRect");
        Assert.True(g.IsShown("FaceDoorLock/Cable"));
        g.Advance(0.5);
        Assert.False(g.IsShown("FaceDoorLock/Cable"));
        Assert.Equal("反応しない。", g.MessageText);
        Assert.True(g.Game.itemBox.ItemSelected("KeyDeviceR"));

        // The empty hub: plugged in, nothing frozen, nothing opens.
        g.Select("Hub");
        g.On("FaceDoorLock/USBRect");
        Assert.Equal("USBハブをつないだ。", g.MessageText);
        Assert.True(g.IsShown("FaceDoorLock/Hub"));
        Assert.False(g.IsShown("FaceDoorLock/USBRect"));
        Assert.True(g.Game.stage.interactable);
        g.Advance(0.6);
        Assert.Equal("---", Open(g));

        g.On("FaceDoorLock/Hub");
        Assert.Equal("USBハブをつないだ。", g.MessageText);
        g.Select("KeyDeviceM");
        // Remembers how many sounds have played so far, so that only those made by the next tap
        // are compared.
        var mark = g.SoundsPlayed.Count;
        g.On("FaceDoorLock/Hub");
        g.Advance(0.5);
        Assert.Equal(new[] { "Connect", "USBDetect" }, g.SoundsSince(mark));
        Assert.Equal("---", Open(g));
        Assert.True(g.IsShown("ItemBox/KeyDeviceM"));
        Assert.True(g.IsShown("ItemBox/Hub"));
    }

    [Fact]
    public void The_third_stick_in_the_plugged_hub_opens_the_door_and_ends_the_game()
    {
        var g = RoomPlay.Start();
        // These flags say that two sticks are already in the hub, so plugging it in opens padlocks
        // 1 and 3 together.
        g.Set("Use_Item_USBKey1", "Use_Item_USBKey3");
        g.On("FaceDoor/DoorLockRect");
        g.Select("Hub");
        g.On("FaceDoorLock/USBRect");
        Assert.True(g.IsShown("FaceDoorLock/USBKey1_Hub") && g.IsShown("FaceDoorLock/USBKey3_Hub"));
        Assert.False(g.IsShown("FaceDoorLock/USBKey2_Hub"));
        g.Advance(0.5);
        Assert.Equal("o-o", Open(g));
        Assert.Equal("USBDetect", g.SoundsPlayed[^1]);
        // Longer than the ending further down takes to move to the door view, which shows that two
        // sticks do not start it.
        g.Advance(1.5);
        Assert.Equal("FaceDoorLock", g.Current);

        g.Select("USBKey2");
        g.On("FaceDoorLock/Hub");
        Assert.True(g.Room.GetFlag("Use_Item_USBKey2"));
        Assert.False(g.IsShown("ItemBox/USBKey2"));
        Assert.True(g.IsShown("FaceDoorLock/USBKey2_Hub"));
        // The ending runs in steps after the last stick: padlocks open at 0.5 s, the door view
        // appears at 1 s, the door opens at 1.5 s and the End screen follows within another 1.1 s.
        // The stage stays frozen at each point checked.
        g.Advance(0.5);
        Assert.Equal("ooo", Open(g));
        Assert.Equal("Unlock", g.SoundsPlayed[^1]);
        Assert.False(g.Game.stage.interactable);
        g.Advance(0.5);
        Assert.Equal("FaceDoor", g.Current);
        Assert.True(g.IsShown("FaceDoor/Hub"));
        Assert.False(g.IsShown("FaceDoor/Opened"));
        g.Advance(0.5);
        Assert.True(g.IsShown("FaceDoor/Opened"));
        Assert.Equal("ドアが開いた。\n脱出成功だ。", g.MessageText);
        Assert.Equal("OpenDoor", g.SoundsPlayed[^1]);
        // The saved flags are gone once the door is open, so the finished game cannot be continued
        // from them.
        Assert.False(g.Settings.HasKey("Flags_First"));
        Assert.False(g.Game.stage.interactable);
        g.Advance(1.1);
        Assert.Equal("End", g.Host.Runtime.Screens.ActiveName);
    }
}
