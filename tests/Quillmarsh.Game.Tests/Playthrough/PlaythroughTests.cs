using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting.Doubles;

namespace Quillmarsh.Game.Tests.Playthrough;

/// <summary>
/// The whole game, from a new game to the escape, by taps and item selections only, in the order of the
/// walkthrough in docs/PUZZLES.md. Unit taps count from a fresh start, as the walkthrough does.
/// </summary>
public sealed class PlaythroughTests
{
    [Fact]
    public void A_new_game_is_played_from_the_door_to_the_escape()
    {
        var p = new Player(GameHost.StartMain());
        FirstHalf(p);
        SecondHalf(p);
        Escaped(p);
    }

    [Fact]
    public void A_game_closed_half_way_is_continued_to_the_escape()
    {
        var store = new MemorySettingsStore();
        var first = new Player(GameHost.StartMain(settings: store));
        FirstHalf(first);

        // The app is closed here; the next start continues the saved game on the same store.
        var p = new Player(GameHost.StartMain(load: true, settings: store));
        p.At("FaceDoor");
        foreach (var flag in new[] { "DiamondInputUnlocked", "WhiteboardTurned", "KeyboardInputUnlocked", "HexInputUnlocked", "PartitionDoorUnlocked" })
            p.Has(flag);
        foreach (var item in new[] { "USBKey1", "USBKey2", "QRReader" })
            Assert.True(p.Game.IsShown("ItemBox/" + item), $"{item} is not back in the bar");
        Assert.Equal("", p.Game.Game.itemBox.CurrentSelected());
        p.Right().At("FacePC1");
        Assert.True(p.Game.IsShown("FacePC1/DisplayUnlocked"));
        SecondHalf(p);
        Escaped(p);
    }

    /// <summary>
    /// Every clue in words, and when a player may hear it: only once the screen shows it (or, for the flower's swing,
    /// once it has been shown). After each step of the walkthrough, every place the ring can reach and every shown
    /// thing with words of its own are read in both languages; a clue read before its time fails, and each clue must be read at some step
    /// once it may be, so a phrase that no longer matches cannot pass unnoticed.
    /// </summary>
    [Fact]
    public void No_description_tells_a_clue_before_the_screen_shows_it()
    {
        var p = new Player(GameHost.StartMain());
        var told = new HashSet<string>();
        p.Watch = at => ReadEverything(at, told);
        FirstHalf(p);
        SecondHalf(p);
        Assert.Equal(Clues.Select(c => c.Name).Order(), told.Order());
    }

    private sealed record Clue(string Name, string Eng, string? Kana, Func<Player, bool> Shown);

    private static readonly Clue[] Clues =
    {
        new("lines on the panes", "a vertical line; a line falling", "たてのせん、みぎさがり", p => p.Flag("BlindOpened")),
        new("flower's swing", "left, left, right, left, right", "ひだり、ひだり、みぎ、ひだり、みぎ",
            p => p.Flag("FlowerMoved") && !p.Obj("FaceFlower/Light").ActiveSelf),
        new("sheet's letters", "square 1, K", "いちわ ケー", p => p.Shown("FaceKeyboard/Hint")),
        new("camera's card", "exclamation mark, dollar sign, question mark", "びっくりマーク、ドルきごう、はてなマーク",
            p => p.Obj("FacePC3").GetRequiredComponent<FacePC3>().cameraPosition == 3),
        new("board's back", "a triangle pointing up; empty", "うわむきの さんかく、なにもない", p => p.Shown("FaceWhiteboard/BackRect")),
        new("locker's cables", "1 block: green cable", null, p => p.Flag("PartitionLockerUnlocked")),
        new("star's number", "number 39", null, p => p.Flag("Get_Item_USBKey1")),
        new("heart's number", "number 43", null, p => p.Flag("DiamondInputUnlocked")),
        new("moon's number", "number 57", null, p => p.Flag("ScreenLowered")),
    };

    private static void ReadEverything(Player p, HashSet<string> told)
    {
        var ring = p.Game.Host.Runtime.Controls.Ring;
        ring.Refresh();
        // Also what the ring cannot reach for a moment (the stage frozen): a tap's new words are read even then.
        var described = p.Game.Find("Stage").SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy && (o.Description != null || o.Components.Any(c => c is IDescribesItself)));
        var places = ring.Targets.Select(h => h.Target).Concat(described).ToList();
        foreach (var place in places)
        {
            var eng = Descriptions.Spoken(place, "eng") ?? "";
            var kana = Descriptions.Spoken(place, "jpn") ?? "";
            foreach (var clue in Clues)
            {
                var heard = eng.Contains(clue.Eng, StringComparison.Ordinal) || (clue.Kana != null && kana.Contains(clue.Kana, StringComparison.Ordinal));
                if (!heard) continue;
                Assert.True(clue.Shown(p), $"at {p.Current}, \"{place.Path}\" tells the {clue.Name} before the screen shows it: \"{eng}\" / \"{kana}\"");
                told.Add(clue.Name);
            }
        }
    }

    /// <summary>Walkthrough steps 1 to 13: from the door to the diamond code; it ends at the first PC.</summary>
    private static void FirstHalf(Player p)
    {
        // 1. The door.
        p.At("FaceDoor").Has("First");

        // 2. Book code: 3 upright, 1 lying, 2 upright, 3 lying.
        p.Tap("FaceDoor/BookRect").At("FaceBookshelf");
        p.Tap("FaceBookshelf/BookInputRect");
        Assert.True(p.Game.Game.inputWindow.Showing());
        p.Tap("InputWindow/BookInput/Unit0", 2).Tap("InputWindow/BookInput/Unit1", 3).Tap("InputWindow/BookInput/Unit2", 1).Tap("InputWindow/BookInput/Unit3", 5);
        p.Has("BookInputUnlocked").Wait(0.6);
        Assert.False(p.Game.Game.inputWindow.Showing());
        p.Tap("FaceBookshelf/KeyDeviceR").Has("Get_Item_KeyDeviceR");

        // 3. Blinds.
        p.Back().At("FaceDoor").Right().Right().At("FaceBlindWall");
        p.Tap("FaceBlindWall/BlindRect").At("FaceBlind").Tap("FaceBlind/Base").Has("BlindOpened");

        // 4. Line lock: | \ / \.
        p.Back().Tap("FaceBlindWall/InputRect").At("FaceBlindInput");
        p.Tap("FaceBlindInput/BlindInput/Unit0", 2).Tap("FaceBlindInput/BlindInput/Unit1", 3).Tap("FaceBlindInput/BlindInput/Unit2", 1)
            .Tap("FaceBlindInput/BlindInput/Unit3", 3).Has("BlindInputUnlocked").Wait(0.6);
        p.Tap("FaceBlindInput/KeyDeviceM").Has("Get_Item_KeyDeviceM");

        // 5. Fans: right, left, up, down, right.
        p.Back().Right().At("FaceFanTable").Tap("FaceFanTable/PC2Rect").At("FacePC2");
        p.Select("KeyDeviceR").Tap("FacePC2/HubRect").Has("PutKeyDeviceR");
        p.Select("KeyDeviceM").Tap("FacePC2/HubRect").Has("PutKeyDeviceM");
        p.Tap("FacePC2/RotateRect").Tap("FacePC2/MoveRect").Tap("FacePC2/RotateRect", 3).Tap("FacePC2/MoveRect").Tap("FacePC2/MoveRect")
            .Tap("FacePC2/RotateRect", 2).Tap("FacePC2/MoveRect").Tap("FacePC2/RotateRect").Has("PC2Unlocked").Wait(1);
        p.Tap("FacePC2/USBKey1Rect").Has("Get_Item_USBKey1").Wait(0.6);

        // 6. Locker 1: the cup.
        p.Back().Right().At("FaceLockerWall").Select("USBKey1").Tap("FaceLockerWall/LockerRect1").At("FaceLocker");
        p.Tap("FaceLocker/Rect").Wait(2).At("FaceLockerWall");
        p.Tap("FaceLockerWall/Cup").Has("Get_Item_Cup");

        // 7. Coffee, then drink it: the stained cup's picture opens.
        p.Tap("FaceLockerWall/CoffeeMakerRect").At("FaceCoffeeMaker").Select("Cup").Tap("FaceCoffeeMaker/CoffeeMakerRect").Wait(2.5).Has("Get_Item_Cup_Full");
        p.Open("Cup_Full").Tap("ItemWindow/Cup_Full/Base").Wait(3).Has("Get_Item_Cup_Stain");
        Assert.True(p.Game.IsShown("ItemWindow/Cup_Stain"));
        p.CloseItemWindow();

        // 8. Coffee dial: wedges 0, 1, 3 and 6 (clockwise from 12 o'clock, 45 degrees each).
        p.Back().At("FaceLockerWall").Tap("FaceLockerWall/CoffeeInputRect").At("FaceCoffeeInput");
        foreach (var wedge in new[] { 0, 1, 3, 6 })
        {
            var a = (45 * wedge + 22.5) * Math.PI / 180;
            p.Tap("FaceCoffeeInput/Display", (float)(60 * Math.Sin(a)), (float)(60 * Math.Cos(a)));
        }
        p.Has("CoffeeInputUnlocked").Wait(1);
        p.Tap("FaceCoffeeInput/PartitionKey").Has("Get_Item_PartitionKey");

        // 9. The partition door.
        p.Back().Right().At("FacePartitionDoor").Tap("FacePartitionDoor/DoorRect");
        Assert.Equal("鍵がかかっている。", p.Game.MessageText);
        p.Select("PartitionKey").Tap("FacePartitionDoor/DoorRect").Has("PartitionDoorUnlocked").Wait(0.6);
        p.Tap("FacePartitionDoor/Opened").At("FacePartitionShelf");

        // 10. Hex grid: the board's three lamp rows read on the converter give b, 6 and d.
        p.Right().At("FaceWhiteboard").Left().At("FacePartitionShelf");
        p.Tap("FacePartitionShelf/HexDisplayRect").At("FaceHexDisplay");
        foreach (var (switches, digit) in new[] { (new[] { 0, 1, 3 }, "b"), (new[] { 1, 2 }, "6"), (new[] { 0, 2, 3 }, "d") })
        {
            foreach (var s in switches) p.Tap("FaceHexDisplay/Rect_" + s);
            Assert.Equal(digit, p.Game.Find("Stage/Room/FaceHexDisplay/Text").GetRequiredComponent<Text>().text);
            foreach (var s in switches) p.Tap("FaceHexDisplay/Rect_" + s);
        }
        p.Back().Tap("FacePartitionShelf/HexInputRect").At("FaceHexInput");
        p.Tap("FaceHexInput/Display/Unit6").Tap("FaceHexInput/Display/Unit11").Tap("FaceHexInput/Display/Unit13").Has("HexInputUnlocked").Wait(0.6);
        p.Tap("FaceHexInput/KeyboardHint").Has("Get_Item_KeyboardHint");

        // 11. Whiteboard: turned over, its back shows the diamond code.
        p.Back().Right().At("FaceWhiteboard").Tap("FaceWhiteboard/BoardRect").Has("WhiteboardTurned").Wait(0.5);

        // 12. Letter dials: K N J M.
        p.Right().At("FacePartitionExit").Tap("FacePartitionExit/DoorRect").Tap("FacePartitionExit/Opened").At("FaceBlindWall");
        p.Tap("FaceBlindWall/PC3Rect").At("FacePC3").Tap("FacePC3/KeyboardRect").At("FaceKeyboard");
        p.Select("KeyboardHint").Tap("FaceKeyboard/Rect").Wait(0.6).Back().At("FacePC3");
        p.Tap("FacePC3/KeyboardInput/Unit0", 2).Tap("FacePC3/KeyboardInput/Unit1", 5).Tap("FacePC3/KeyboardInput/Unit2", 1)
            .Tap("FacePC3/KeyboardInput/Unit3", 4).Has("KeyboardInputUnlocked").Wait(1);
        p.Tap("FacePC3/USBKey2").Has("Get_Item_USBKey2").Wait(0.6);

        // 13. Diamond code on the first PC: up half, empty, down half, whole.
        p.Back().At("FaceBlindWall").Left().At("FacePC1").Tap("FacePC1/QRReader").Has("Get_Item_QRReader");
        p.Tap("FacePC1/DisplayRect");
        p.Tap("InputWindow/DiamondInput/Unit0", 1).Tap("InputWindow/DiamondInput/Unit1", 3).Tap("InputWindow/DiamondInput/Unit2", 2)
            .Has("DiamondInputUnlocked").Wait(0.6);
        Assert.False(p.Game.Game.inputWindow.Showing());
    }

    /// <summary>Walkthrough steps 14 to 25, from the first PC to the door lock.</summary>
    private static void SecondHalf(Player p)
    {
        // 14. Locker 2: the smartphone.
        p.At("FacePC1").Right().Right().Right().At("FaceLockerWall");
        p.Select("USBKey2").Tap("FaceLockerWall/LockerRect2").Tap("FaceLocker/Rect").Wait(2).At("FaceLockerWall");
        p.Tap("FaceLockerWall/Smartphone").Has("Get_Item_Smartphone");

        // 15. Phone lock: the camera looking down at the shelf shows ! $ ? ! &.
        p.Left().Left().At("FaceBlindWall").Tap("FaceBlindWall/PC3Rect").Tap("FacePC3/CameraDisplay/Area3");
        p.Open("Smartphone");
        var wheels = new[] { 3, 1, 4, 3, 2 };
        for (var i = 0; i < 5; i++) p.Tap($"ItemWindow/Smartphone/CameraInput/Unit{i}", wheels[i]);
        p.Has("CameraInputUnlocked").Wait(0.6);
        Assert.True(p.Game.IsShown("ItemWindow/Smartphone/Display/Home"));

        // 16. Flower: lit with the phone's flash, it swings left, left, right, left, right.
        p.CloseItemWindow().Back().Tap("FaceBlindWall/FlowerRect").At("FaceFlower");
        p.Select("Smartphone").Tap("FaceFlower/PowerRect").Has("FlowerMoved").Wait(4.6);

        // 17. Flower lock.
        p.Back().Right().Right().At("FaceLockerWall").Tap("FaceLockerWall/FlowerInputRect").At("FaceFlowerInput");
        foreach (var side in new[] { "Left", "Left", "Right", "Left", "Right" }) p.Tap("FaceFlowerInput/Display/" + side).Wait(0.4);
        p.Has("FlowerInputUnlocked").Wait(1);
        p.Tap("FaceFlowerInput/LockerKey").Has("Get_Item_LockerKey");

        // 18. The partition room's locker: the hook, and the cable clue.
        p.Back().Right().At("FacePartitionDoor").Tap("FacePartitionDoor/DoorRect").Tap("FacePartitionDoor/Opened").At("FacePartitionShelf");
        p.Tap("FacePartitionShelf/LockerRect").At("FacePartitionLocker").Select("LockerKey").Tap("FacePartitionLocker/DoorRect")
            .Has("PartitionLockerUnlocked").Wait(0.6);
        p.Tap("FacePartitionLocker/Hook").Has("Get_Item_Hook").Tap("FacePartitionLocker/CableRect");

        // 19. Tablet: bars of 3, 1, 4, 2 blocks take blue, green, red, yellow.
        p.Back().Tap("FacePartitionShelf/TabletRect").At("FaceTablet");
        var bars = new[] { 1, 2, 0, 3 };
        for (var i = 0; i < 4; i++) p.Tap($"FaceTablet/GraphInputDisplay/Unit{i}", bars[i]);
        p.Has("GraphInputUnlocked").Wait(1.5);

        // 20. Ceiling: the hook pulls the screen down; the view moves to it.
        p.Back().Up().At("FaceCeiling").Select("Hook").Tap("FaceCeiling/ScreenRect").Has("ScreenLowered").Wait(0.6).At("FaceScreen").Wait(0.6);

        // 21. E-mail: star 39, moon 57, heart 43.
        p.Open("Smartphone").Tap("ItemWindow/Smartphone/Display/Home/MailApp").Tap("ItemWindow/Smartphone/Display/Mail");
        foreach (var digit in new[] { 3, 9, 5, 7, 4, 3 }) p.Tap($"ItemWindow/Smartphone/Display/Pass/InputUnit{digit}");
        p.Has("MailInputUnlocked").Wait(0.6);
        Assert.True(p.Game.IsShown("ItemWindow/Smartphone/QR"));

        // 22. The QR wall: the phone's half completes the code; the reader gives the blue stick.
        p.CloseItemWindow().Back().At("FaceWhiteboard").Right().Tap("FacePartitionExit/DoorRect").Tap("FacePartitionExit/Opened").At("FaceBlindWall");
        p.Right().Right().At("FaceLockerWall").Tap("FaceLockerWall/CoffeeMakerRect").Tap("FaceCoffeeMaker/QRRect").At("FaceQR");
        p.Select("Smartphone").Tap("FaceQR/Base").Has("QRPut").Wait(0.6);
        p.Select("QRReader").Tap("FaceQR/Base").Wait(1).Has("QRScanned");
        p.Tap("ItemWindow/QRReader/USBKeyRect").Has("Get_Item_USBKey3").Wait(0.6);

        // 23. Locker 3: the screwdriver.
        p.CloseItemWindow().Back().Back().At("FaceLockerWall");
        p.Select("USBKey3").Tap("FaceLockerWall/LockerRect3").Tap("FaceLocker/Rect").Wait(2).At("FaceLockerWall");
        p.Tap("FaceLockerWall/Screwdriver").Has("Get_Item_Screwdriver");

        // 24. The hub comes off the second PC's desk.
        p.Left().At("FaceFanTable").Tap("FaceFanTable/PC2Rect").Select("Screwdriver").Tap("FacePC2/HubRect").Has("Get_Item_Hub");

        // 25. The door lock: the hub in the port, the three sticks in the hub.
        p.Back().Left().Left().Left().At("FaceDoor").Tap("FaceDoor/DoorLockRect").At("FaceDoorLock");
        p.Select("Hub").Tap("FaceDoorLock/USBRect").Wait(1);
        foreach (var stick in new[] { "USBKey1", "USBKey2", "USBKey3" })
            p.Select(stick).Tap("FaceDoorLock/Hub").Wait(1).Has("Use_Item_" + stick);
    }

    private static void Escaped(Player p)
    {
        p.Wait(8);
        Assert.Equal("End", p.Game.Host.Runtime.Screens.Active?.Name);
        var store = (MemorySettingsStore)p.Game.Settings;
        Assert.Empty(store.Current);
        Assert.Empty(store.Durable);
    }
}
