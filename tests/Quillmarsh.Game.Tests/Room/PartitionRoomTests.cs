/*
 * Plays the partition room's views through taps and checks messages, flags, what is shown and
 * whether the stage takes input. Each test starts its own Player, enters a view directly and then
 * acts step by step; what one step changes is what the next relies on, so the lines of a test
 * cannot be reordered. Some actions set their flag at the tap but freeze the stage until a picture
 * has changed, and there the test waits before it looks again.
 */
using Quillmarsh.Game.Tests.Playthrough;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.RoomContent;

/// <summary>The partition room: its door and exit, the shelf, the small locker, the whiteboard, the ceiling and the screen.</summary>
public sealed class PartitionRoomTests
{
    [Fact]
    public void The_partition_door_opens_with_its_key_once_and_then_with_a_tap()
    {
        var p = Player.Start().Enter("FacePartitionDoor");
        // A wrong item is tried first: the door stays locked and the cup stays in the item box, so
        // a failed try uses nothing up.
        p.Give("Cup").Select("Cup").Tap("FacePartitionDoor/DoorRect");
        Assert.Equal("The door is locked.", p.Message);
        Assert.False(p.Flag("PartitionDoorUnlocked"));
        Assert.True(p.Shown("ItemBox/Cup"));

        p.Give("PartitionKey").Select("PartitionKey");
        // Counted after the key is selected, so that the comparison below sees only what the tap
        // on the door played.
        var sounds = p.Game.SoundsPlayed.Count;
        p.Tap("FacePartitionDoor/DoorRect").Has("PartitionDoorUnlocked").Has("Use_Item_PartitionKey");
        Assert.Equal("You opened the door.", p.Message);
        // Flag and message come with the tap, the opened door only after the pause. The stage is
        // frozen in between, so no second tap can land on a half-open door.
        Assert.False(p.Game.Game.stage.interactable);
        Assert.False(p.Shown("FacePartitionDoor/Opened"));
        p.Wait(0.5);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.True(p.Shown("FacePartitionDoor/Opened"));
        Assert.Equal(new[] { "Unlock", "OpenDoor" }, p.Game.SoundsPlayed.Skip(sounds).Where(s => s != "Click"));

        p.Tap("FacePartitionDoor/Opened").At("FacePartitionShelf");
        Assert.Equal("You entered the room.", p.Message);

        // Later the door stands closed again and opens with one tap, whatever is selected.
        p.Enter("FacePartitionDoor");
        Assert.False(p.Shown("FacePartitionDoor/Opened"));
        p.Tap("FacePartitionDoor/DoorRect");
        Assert.True(p.Shown("FacePartitionDoor/Opened"));
    }

    [Fact]
    public void The_exit_needs_no_key_and_leads_to_the_window_wall()
    {
        var p = Player.Start().Enter("FacePartitionExit");
        Assert.False(p.Shown("FacePartitionExit/Screen"));
        // There is no wait between the two taps: with no lock to open, the way out must be
        // tappable at once.
        p.Tap("FacePartitionExit/DoorRect").Tap("FacePartitionExit/Opened").At("FaceBlindWall");
        Assert.Equal("You left the room.", p.Message);
        // The view is entered again after the flag is set, so the lowered screen and the closed
        // door are both the state shown on arrival.
        p.Set("ScreenLowered").Enter("FacePartitionExit");
        Assert.True(p.Shown("FacePartitionExit/Screen"));
        Assert.False(p.Shown("FacePartitionExit/Opened"));
    }

    [Fact]
    public void The_small_locker_gives_the_hook_once_and_shows_the_cables_only_while_open()
    {
        var p = Player.Start().Enter("FacePartitionLocker");
        // The cables have a tap region of their own, which must not be reachable through the
        // closed door.
        Assert.False(p.Shown("FacePartitionLocker/CableRect"));
        p.Tap("FacePartitionLocker/DoorRect");
        Assert.Equal("It's locked.", p.Message);

        p.Give("LockerKey").Select("LockerKey").Tap("FacePartitionLocker/DoorRect").Has("PartitionLockerUnlocked").Has("Use_Item_LockerKey");
        Assert.Equal("You unlocked the door.", p.Message);
        p.Wait(0.5);
        Assert.True(p.Shown("FacePartitionLocker/Hook"));
        p.Tap("FacePartitionLocker/CableRect");
        Assert.Equal("The colored cables are connected.", p.Message);
        p.Tap("FacePartitionLocker/Hook").Has("Get_Item_Hook");
        Assert.Equal("You got a stick with a hook.", p.Message);
        Assert.True(p.Shown("ItemBox/Hook"));

        // Tapping the opened door shuts it and hides the cables with it. The next tap opens it
        // without a wait, since the unlocking pause belongs to the first opening only.
        p.Tap("FacePartitionLocker/Opened");
        Assert.False(p.Shown("FacePartitionLocker/CableRect"));
        p.Tap("FacePartitionLocker/DoorRect");
        Assert.True(p.Shown("FacePartitionLocker/Opened"));
        // The hook was taken above, so the reopened locker must not offer it again.
        Assert.False(p.Shown("FacePartitionLocker/Hook"));
    }

    [Fact]
    public void The_whiteboard_turns_over_and_back_and_its_flag_stays()
    {
        var p = Player.Start().Enter("FaceWhiteboard");
        var rotate = p.Obj("FaceWhiteboard/Rotate").GetRequiredComponent<Flipbook>();
        p.Tap("FaceWhiteboard/BoardRect").Has("WhiteboardTurned");
        Assert.False(p.Game.Game.stage.interactable);
        // The turn runs on a frozen stage and is over within 0.4 s, resting on page 3, the turned
        // side.
        p.Wait(0.4);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.Equal(3, rotate.Page);
        Assert.Equal("WhiteboardPage3", p.Obj("FaceWhiteboard/Rotate").GetRequiredComponent<Engine.Drawing.Image>().sprite?.name);

        // The board keeps its side when the player walks away and back.
        p.Left().Right().At("FaceWhiteboard");
        Assert.Equal(3, rotate.Page);

        // WhiteboardTurned records that the board has been turned, not which side is up, so it
        // stays set after turning back.
        p.Tap("FaceWhiteboard/BackRect").Wait(0.4).Has("WhiteboardTurned");
        // Page -1 together with a zero size means the flipbook shows nothing and covers nothing on
        // the front side.
        Assert.Equal(-1, rotate.Page);
        Assert.Equal(System.Numerics.Vector2.Zero, p.Obj("FaceWhiteboard/Rotate").Rect.Size);
        // Two turns give two sounds; walking away and back in between adds none.
        Assert.Equal(2, p.Game.SoundsPlayed.Count(s => s == "Whiteboard"));
    }

    [Fact]
    public void The_shelf_offers_the_ceiling_until_the_screen_is_lowered_and_mirrors_its_puzzles()
    {
        var p = Player.Start().Enter("FacePartitionShelf");
        Assert.True(p.Game.Room.IsUpButtonVisible());
        Assert.True(p.Shown("FacePartitionShelf/HexInputDisplay"));
        Assert.False(p.Shown("FacePartitionShelf/Screen"));
        Assert.False(p.Shown("FacePartitionShelf/Mail"));

        // Going to the tablet and back enters the shelf anew with the flags set. All three are set
        // together, so the checks show their joint effect, not which flag drives which object.
        p.Set("ScreenLowered", "HexInputUnlocked", "GraphInputUnlocked").Enter("FaceTablet").Back().At("FacePartitionShelf");
        Assert.False(p.Game.Room.IsUpButtonVisible());
        Assert.False(p.Shown("FacePartitionShelf/HexInputDisplay"));
        Assert.True(p.Shown("FacePartitionShelf/Screen"));
        Assert.True(p.Shown("FacePartitionShelf/Mail"));
    }

    [Fact]
    public void The_hook_pulls_the_screen_down_and_the_ceiling_has_nothing_left()
    {
        var p = Player.Start().Enter("FacePartitionShelf").Up().At("FaceCeiling");
        p.Give("Screwdriver").Select("Screwdriver").Tap("FaceCeiling/ScreenRect");
        Assert.Equal("A screen.\nToo high to reach.", p.Message);
        Assert.False(p.Flag("ScreenLowered"));

        p.Give("Hook").Select("Hook").Tap("FaceCeiling/ScreenRect").Has("ScreenLowered").Has("Use_Item_Hook");
        Assert.True(p.Shown("FaceCeiling/Hook"));
        Assert.False(p.Game.Game.stage.interactable);
        // Lowering takes two pauses. The first ends with the move to FaceScreen, still frozen and
        // with the hook in view; the second removes the hook and frees the stage.
        p.Wait(0.5).At("FaceScreen");
        Assert.True(p.Shown("FaceScreen/Hook"));
        Assert.False(p.Game.Game.stage.interactable);
        p.Wait(0.5);
        Assert.False(p.Shown("FaceScreen/Hook"));
        Assert.True(p.Game.Game.stage.interactable);
        Assert.Equal("You extended the stick and lowered the screen.", p.Message);

        p.Tap("FaceScreen/Base");
        Assert.Equal("It says \"57\".\nIt is on camera in the back.", p.Message);
        // Back leads to the whiteboard, where the lowered screen can be tapped to look at it
        // again.
        p.Back().At("FaceWhiteboard").Tap("FaceWhiteboard/Screen").At("FaceScreen");
        p.Enter("FaceCeiling");
        Assert.False(p.Shown("FaceCeiling/ScreenRect"));
    }
}
