/*
 * Plays the views around the window wall through the Player helper, which enters views, taps
 * objects by path and lets game time pass. Some tests walk through a puzzle by tapping; others set
 * flags first, then enter the view and check which objects it shows. Animations are checked by
 * waiting a fixed time and sampling what is visible, so the waits must match the durations in the
 * game.
 */
using Quillmarsh.Game.Tests.Playthrough;

namespace Quillmarsh.Game.Tests.RoomContent;

/// <summary>The window wall and its furniture: blinds, the four-line lock, the bookshelf, the flower, the fan table.</summary>
public sealed class BlindWallTests
{
    /// <summary>
    /// taps[i] is the number of taps on tile i. Tiles start at state 0 and move one state per tap,
    /// so a combination can be passed as it is: a 2 takes its tile to state 2. Used on tiles
    /// already moved, it would add to their state instead.
    /// </summary>
    private static Player Lock(Player p, params int[] taps)
    {
        for (var i = 0; i < taps.Length; i++) p.Tap($"FaceBlindInput/BlindInput/Unit{i}", taps[i]);
        return p;
    }

    [Fact]
    public void The_line_lock_opens_only_after_the_blinds_were_raised()
    {
        var p = Player.Start().Enter("FaceBlindInput");
        // The right combination is set while the blinds are still down. The lock must stay shut,
        // even a second later.
        Lock(p, FaceBlindInput.Key).Wait(1);
        Assert.False(p.Flag("BlindInputUnlocked"));
        Assert.True(p.Shown("FaceBlindInput/BlindInput"));

        p.Enter("FaceBlind").Tap("FaceBlind/Base").Has("BlindOpened");
        Assert.Equal("You opened the blinds.", p.Message);
        p.Tap("FaceBlind/Opened");
        Assert.Equal("Lines are drawn.", p.Message);

        // The combination already set unlocks on the next tap that leaves it on the answer: a full turn of one tile.
        p.Back().Tap("FaceBlindWall/InputRect").At("FaceBlindInput");
        // Three taps leave the tile one state short of the answer and the fourth brings it back. A
        // tile that belongs on 1 goes 2, 3, 0 and then 1 again.
        p.Tap("FaceBlindInput/BlindInput/Unit0", 3);
        Assert.False(p.Flag("BlindInputUnlocked"));
        p.Tap("FaceBlindInput/BlindInput/Unit0").Has("BlindInputUnlocked");
        // Opening takes a moment: the stage is frozen and the button still hidden right after the
        // tap, and the tiles give way to the open compartment within the next 0.5 s.
        Assert.False(p.Game.Game.stage.interactable);
        Assert.False(p.Shown("FaceBlindInput/KeyDeviceM"));
        p.Wait(0.5);
        Assert.False(p.Shown("FaceBlindInput/BlindInput"));
        Assert.True(p.Shown("FaceBlindInput/KeyDeviceM"));

        p.Tap("FaceBlindInput/KeyDeviceM").Has("Get_Item_KeyDeviceM");
        Assert.Equal("You got a button.", p.Message);
        // Tapping the open compartment closes it and tapping the door opens it again. The button
        // must not reappear, because it has been taken.
        p.Tap("FaceBlindInput/Opened");
        Assert.True(p.Shown("FaceBlindInput/DoorRect"));
        p.Tap("FaceBlindInput/DoorRect");
        Assert.True(p.Shown("FaceBlindInput/Opened"));
        Assert.False(p.Shown("FaceBlindInput/KeyDeviceM"));
    }

    [Fact]
    public void A_tile_shows_exactly_one_line_and_comes_round_after_four_taps()
    {
        var p = Player.Start().Enter("FaceBlindInput");
        // Returns the names of all visible lines, so the comparison fails if two lines show at
        // once or none does.
        string[] Lines() => Enumerable.Range(0, 4).Where(s => p.Shown($"FaceBlindInput/BlindInput/Unit2/L{s}")).Select(s => "L" + s).ToArray();
        Assert.Equal(new[] { "L0" }, Lines());
        p.Tap("FaceBlindInput/BlindInput/Unit2");
        Assert.Equal(new[] { "L1" }, Lines());
        p.Tap("FaceBlindInput/BlindInput/Unit2", 3);
        Assert.Equal(new[] { "L0" }, Lines());
    }

    [Fact]
    public void A_solved_book_lock_opens_its_compartment_without_the_window()
    {
        var p = Player.Start().Enter("FaceBookshelf");
        p.Tap("FaceBookshelf/BookRect");
        Assert.Equal("Books are put.", p.Message);
        p.Tap("FaceBookshelf/BookInputRect");
        Assert.True(p.Game.Game.inputWindow.Showing());
        // The window has to be closed first, since the check further down is that a solved lock
        // does not open it.
        p.Tap("InputWindow/CloseButton");

        // Sets the flag directly instead of solving the lock, then enters the view again so that
        // it is shown in its solved state.
        p.Set("BookInputUnlocked").Enter("FaceBookshelf");
        Assert.False(p.Shown("FaceBookshelf/Display"));
        p.Tap("FaceBookshelf/BookInputRect");
        Assert.False(p.Game.Game.inputWindow.Showing());
        Assert.True(p.Shown("FaceBookshelf/KeyDeviceR"));
        p.Tap("FaceBookshelf/KeyDeviceR").Has("Get_Item_KeyDeviceR").Tap("FaceBookshelf/Opened");
        Assert.True(p.Shown("FaceBookshelf/BookInputRect"));
        p.Tap("FaceBookshelf/BookInputRect");
        Assert.False(p.Shown("FaceBookshelf/KeyDeviceR"));
    }

    [Fact]
    public void The_locked_phone_does_not_light_the_solar_panel()
    {
        // The phone is given without CameraInputUnlocked, the flag that the next test sets. The
        // tap then only brings a message: the flower stays still and the stage is not frozen.
        var p = Player.Start().Enter("FaceFlower");
        p.Give("Smartphone").Select("Smartphone").Tap("FaceFlower/PowerRect");
        Assert.Equal("A solar panel.\nThe brightness may be not enough.", p.Message);
        Assert.False(p.Flag("FlowerMoved"));
        Assert.True(p.Game.Game.stage.interactable);
    }

    [Fact]
    public void The_flower_swings_left_left_right_left_right_and_then_blinks_again()
    {
        var p = Player.Start().Set("CameraInputUnlocked").Give("Smartphone").Enter("FaceFlower");
        p.Select("Smartphone").Tap("FaceFlower/PowerRect").Has("FlowerMoved");
        Assert.Equal("You lit up with the smartphone.", p.Message);
        Assert.True(p.Shown("FaceFlower/Light"));
        Assert.False(p.Game.Game.stage.interactable);

        // The tap's frames took 2/60 s; sample each phase in its middle: upright 0.5 s, tilted 0.3 s, after 0.5 s of light.
        var seen = new List<string>();
        p.Wait(0.5 - 2.0 / 60);
        for (var step = 0; step < 5; step++)
        {
            // One step lasts 0.25 + 0.4 + 0.15 = 0.8 s, the same as 0.5 s upright plus 0.3 s
            // tilted. The samples therefore fall at 0.25 s and 0.65 s, the middle of each phase,
            // and the next step starts in time with the animation.
            p.Wait(0.25);
            Assert.False(p.Shown("FaceFlower/Left") || p.Shown("FaceFlower/Right"), $"tilted while upright in step {step}");
            p.Wait(0.4);
            // Exactly one of the two tilted pictures may show; both together fail just as none
            // does.
            Assert.True(p.Shown("FaceFlower/Left") ^ p.Shown("FaceFlower/Right"), $"not exactly one tilt in step {step}");
            seen.Add(p.Shown("FaceFlower/Left") ? "L" : "R");
            p.Wait(0.15);
        }
        Assert.Equal("L L R L R", string.Join(" ", seen));
        p.Wait(0.1);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.Equal("The flower moved.", p.Message);
        Assert.False(p.Shown("FaceFlower/Left") || p.Shown("FaceFlower/Right") || p.Shown("FaceFlower/Light"));
        Assert.True(Blinks(p));
        // One sound for each of the five swings, counted from the start of the game.
        Assert.Equal(5, p.Game.SoundsPlayed.Count(s => s == "Connect"));
    }

    [Fact]
    public void The_warning_light_flickers_only_while_the_flower_is_in_view()
    {
        var p = Player.Start().Enter("FaceFlower");
        Assert.True(Blinks(p));
        p.Back().At("FaceBlindWall");
        var led = p.Obj("FaceFlower/LED_Red");
        // The light may stop either lit or dark when the view is left, so the test takes whatever
        // state it finds and only requires that it stays so for 20 × 0.1 = 2 s, as long as Blinks
        // watches.
        var state = led.ActiveSelf;
        for (var i = 0; i < 20; i++)
        {
            p.Wait(0.1);
            Assert.Equal(state, led.ActiveSelf);
        }
    }

    /// <summary>
    /// The stick shows until it is taken. After that the camera picture takes its place, or the
    /// screen version once ScreenLowered is set; only one of the three shows in each case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false, true)]
    [InlineData(new[] { "Get_Item_USBKey2" }, true, false, false)]
    [InlineData(new[] { "Get_Item_USBKey2", "ScreenLowered" }, false, true, false)]
    public void The_window_wall_shows_the_third_pc_as_it_is(string[] flags, bool camera, bool screen, bool stick)
    {
        var p = Player.Start().Set(flags).Enter("FaceBlindWall");
        Assert.Equal(camera, p.Shown("FaceBlindWall/CameraDisplay"));
        Assert.Equal(screen, p.Shown("FaceBlindWall/CameraDisplayScreen"));
        Assert.Equal(stick, p.Shown("FaceBlindWall/USBKey2"));
        Assert.True(p.Shown("FaceBlindWall/BlindInputDisplay"));
        Assert.True(p.Shown("FaceBlindWall/KeyboardInputDisplay"));
        p.Tap("FaceBlindWall/FlowerRect").At("FaceFlower").Back().Tap("FaceBlindWall/BlindRect").At("FaceBlind").Back()
            .Tap("FaceBlindWall/PC3Rect").At("FacePC3");
    }

    [Theory]
    [InlineData(new string[0], "InputDisplay")]
    [InlineData(new[] { "PutKeyDeviceR" }, "KeyDeviceR InputDisplay")]
    [InlineData(new[] { "PutKeyDeviceM" }, "KeyDeviceM InputDisplay")]
    [InlineData(new[] { "PutKeyDeviceR", "PutKeyDeviceM", "PC2Unlocked", "Get_Item_USBKey1", "Get_Item_Hub" }, "KeyDeviceRM DisplayPIN Hub_Removed")]
    public void The_fan_table_mirrors_the_second_pc(string[] flags, string shown)
    {
        var p = Player.Start().Set(flags).Enter("FaceFanTable");
        // The visible names are joined in this order, so the expected strings above must list them
        // in the same order. With both devices in place only KeyDeviceRM shows, not the two single
        // pictures.
        var all = new[] { "KeyDeviceR", "KeyDeviceM", "KeyDeviceRM", "DisplayPIN", "InputDisplay", "Hub_Removed" };
        Assert.Equal(shown, string.Join(" ", all.Where(o => p.Shown("FaceFanTable/" + o))));
        p.Tap("FaceFanTable/PC2Rect").At("FacePC2");
    }

    /// <summary>
    /// Watches the light for 40 × 0.05 = 2 s and asks for at least two changes, meaning it switched
    /// and switched back; a single change would not show a rhythm. The call moves game time on by
    /// those 2 s.
    /// </summary>
    private static bool Blinks(Player p)
    {
        var led = p.Obj("FaceFlower/LED_Red");
        var changes = 0;
        var last = led.ActiveSelf;
        for (var i = 0; i < 40; i++)
        {
            p.Wait(0.05);
            if (led.ActiveSelf != last) changes++;
            last = led.ActiveSelf;
        }
        return changes >= 2;
    }
}
