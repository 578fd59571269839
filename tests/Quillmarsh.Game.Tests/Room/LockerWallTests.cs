/*
 * Plays the locker wall and the faces reached from it: the USB padlocks, the coffee maker, the
 * eight-wedge coffee dial and the flower lock. Tests begin at the wall through AtWall, tap into a
 * face, and read flags, pictures, sounds and the current face from the GameHost. Dial taps are
 * given as points, so the angle arithmetic is exercised along with the lock. Openings are timed,
 * and Advance has to carry the game past each one before the next tap or check of the opened
 * state.
 */
using System.Globalization;
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Tests.RoomContent;

public class LockerWallTests
{
    /// <summary>
    /// Gives each test a game of its own, so flags and items from one test cannot reach another.
    /// </summary>
    private static GameHost AtWall()
    {
        var g = RoomPlay.Start();
        g.Enter("FaceLockerWall");
        return g;
    }

    /// <summary>
    /// The three wall regions lead to one shared face, FaceLocker, and its state string tells which
    /// locker it stands for. Each row pairs a region with that string and with the tint of its
    /// padlock.
    /// </summary>
    [Theory]
    [InlineData(1, "Locker1", 255, 0, 0)]
    [InlineData(2, "Locker2", 0, 255, 0)]
    [InlineData(3, "Locker3", 0, 100, 255)]
    public void Each_padlock_is_tinted_and_numbered_for_its_locker(int n, string state, int r, int gr, int b)
    {
        var g = AtWall();
        g.On("FaceLockerWall/LockerRect" + n);
        Assert.Equal(("FaceLocker", state), (g.Current, ((FaceLocker)g.Room.GetFace("FaceLocker")).state));
        var body = g.Obj("FaceLocker/Display/PadlockBottom").GetRequiredComponent<Image>().color;
        // Colours are compared as bytes from 0 to 255, so the 100 in the third row needs no
        // fractional colour value. The top part must have exactly the tint of the bottom part.
        Assert.Equal((r, gr, b), ((int)body.R8, (int)body.G8, (int)body.B8));
        Assert.Equal(body, g.Obj("FaceLocker/Display/PadlockTop").GetRequiredComponent<Image>().color);
        Assert.Equal(n.ToString(CultureInfo.InvariantCulture), g.Obj("FaceLocker/Number").GetRequiredComponent<Text>().text);
        g.On("FaceLocker/Rect");
        Assert.Equal("ロックされている。\nUSBポートがある。", g.MessageText);
    }

    /// <summary>
    /// The second value is the picture expected in the padlock, which need not carry the item's
    /// name: KeyDeviceR shows up as Cable.
    /// </summary>
    [Theory]
    [InlineData("USBKey2", "USBKey2")]
    [InlineData("KeyDeviceR", "Cable")]
    public void A_wrong_plug_shows_in_the_padlock_then_gives_no_response(string item, string shown)
    {
        var g = AtWall();
        g.On("FaceLockerWall/LockerRect1");
        g.Select(item);
        g.On("FaceLocker/Rect");
        Assert.True(g.IsShown("FaceLocker/" + shown));
        Assert.False(g.Game.stage.interactable);
        g.Advance(0.5);
        Assert.False(g.IsShown("FaceLocker/" + shown));
        Assert.Equal("反応しない。", g.MessageText);
        // A scale of one means the padlock's top was not mirrored. The opening test below expects
        // (-1, 1) at the same moment, so this tells a refusal from an opening.
        Assert.Equal(("FaceLocker", Vector2.One), (g.Current, g.Obj("FaceLocker/Display/PadlockTop").Rect.Scale));
    }

    [Fact]
    public void The_right_stick_opens_its_locker_on_the_wall_every_time_and_the_item_is_taken_once()
    {
        var g = AtWall();
        g.On("FaceLockerWall/LockerRect1");
        g.Select("USBKey1");
        g.On("FaceLocker/Rect");
        Assert.True(g.IsShown("FaceLocker/USBKey1"));
        g.Advance(0.5);
        // The opened padlock is drawn by mirroring its top part left to right, hence the -1 on x
        // alone.
        Assert.Equal(new Vector2(-1, 1), g.Obj("FaceLocker/Display/PadlockTop").Rect.Scale);
        Assert.Equal("Unlock", g.SoundsPlayed[^1]);
        // The two steps bracket the return to the wall: 1.4 s after the plug the padlock is still
        // in view, at 1.5 s the wall is.
        g.Advance(0.9);
        Assert.Equal("FaceLocker", g.Current);
        g.Advance(0.1);
        Assert.Equal("FaceLockerWall", g.Current);
        Assert.Equal("ロッカーが開いた。", g.MessageText);
        Assert.True(g.IsShown("FaceLockerWall/Locker1_Opened"));
        Assert.False(g.IsShown("FaceLockerWall/LockerRect1"));
        // The stick is not used up and even stays selected, which the second opening further down
        // depends on.
        Assert.True(g.Game.itemBox.ItemSelected("USBKey1"));

        g.On("FaceLockerWall/Cup");
        Assert.Equal("コーヒーカップを手に入れた。", g.MessageText);
        Assert.True(g.IsShown("ItemBox/Cup"));
        Assert.False(g.IsShown("FaceLockerWall/Cup"));

        // Going left and back right enters the wall anew, and that closes the locker again. It has
        // to be opened with the stick once more.
        g.On("LeftButton");
        g.On("RightButton");
        Assert.False(g.IsShown("FaceLockerWall/Locker1_Opened"));
        g.On("FaceLockerWall/LockerRect1");
        g.Select("USBKey1");
        g.On("FaceLocker/Rect");
        // Covers the whole opening in one step, 0.5 s in the padlock and 1.0 s until the wall. The
        // locker is open again but the cup, once taken, does not come back.
        g.Advance(1.5);
        Assert.True(g.IsShown("FaceLockerWall/Locker1_Opened"));
        Assert.False(g.IsShown("FaceLockerWall/Cup"));
        Assert.True(g.IsShown("ItemBox/USBKey1"));
    }

    [Fact]
    public void The_coffee_maker_fills_the_cup_in_two_seconds()
    {
        var g = AtWall();
        g.Set("QRPut");
        g.On("FaceLockerWall/CoffeeMakerRect");
        Assert.True(g.IsShown("FaceCoffeeMaker/Smartphone"));
        g.On("FaceCoffeeMaker/CoffeeMakerRect");
        Assert.Equal("コーヒーメーカーだ。", g.MessageText);

        g.Select("Cup");
        // Remembers how many sounds were played so far, so the later comparison covers the pouring
        // alone.
        var mark = g.SoundsPlayed.Count;
        g.On("FaceCoffeeMaker/CoffeeMakerRect");
        // The flags change at the tap, two seconds before the full cup appears in the bar. A game
        // state read in between already counts the cup as filled.
        Assert.True(g.Room.GetFlag("Get_Item_Cup_Full") && g.Room.GetFlag("Use_Item_Cup"));
        Assert.True(g.IsShown("FaceCoffeeMaker/Cup"));
        Assert.False(g.IsShown("ItemBox/Cup_Full"));
        g.Advance(1.5);
        Assert.True(g.IsShown("FaceCoffeeMaker/Coffee"));
        Assert.False(g.Game.stage.interactable);
        g.Advance(0.5);
        Assert.True(g.IsShown("ItemBox/Cup_Full"));
        Assert.False(g.IsShown("FaceCoffeeMaker/Cup") || g.IsShown("FaceCoffeeMaker/Coffee"));
        Assert.Equal("コーヒーが注がれた。", g.MessageText);
        // The order matters as well as the set: Put, then Coffee, then Put again, with no other
        // sound between them.
        Assert.Equal(new[] { "Put", "Coffee", "Put" }, g.SoundsSince(mark));
        Assert.True(g.Game.stage.interactable);
        g.On("FaceCoffeeMaker/QRRect");
        Assert.Equal("FaceQR", g.Current);
    }

    /// <summary>Taps the dial at a point given from its centre, in layout units, x right and y up.</summary>
    private static void Dial(GameHost g, float x, float y) => g.On("FaceCoffeeInput/Display", x, y);

    /// <summary>
    /// Wedges are 45 degrees wide and a boundary belongs to the wedge that begins there. (100, 0)
    /// is at 90 degrees, and 90 / 45 gives 2. (-3, 100) is just short of a full turn, about 358
    /// degrees, so it falls in 7. (-100, -2) is about 269 degrees and still in 5, while (-150, 0)
    /// at 270 is in 6, whatever its distance from the centre.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(-3, 100, 7)]
    [InlineData(100, 0, 2)]
    [InlineData(0, -100, 4)]
    [InlineData(-100, -2, 5)]
    [InlineData(-150, 0, 6)]
    public void The_angle_of_a_tap_picks_the_wedge_clockwise_from_twelve(float x, float y, int wedge)
    {
        var g = AtWall();
        g.On("FaceLockerWall/CoffeeInputRect");
        Dial(g, x, y);
        var checker = g.Obj("FaceCoffeeInput").GetRequiredComponent<StateInputChecker>();
        var states = Enumerable.Range(0, 8).Select(i => checker.GetUnit(i).GetState()).ToArray();
        // Exactly one wedge may be lit, so a tap that also reached a neighbour fails here.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i == wedge ? 1 : 0), states);
        var colour = g.Obj($"FaceCoffeeInput/Display/Unit{wedge}").GetRequiredComponent<Image>().color;
        Assert.Equal(CoffeeInputUnit.Stained, colour);
    }

    [Fact]
    public void Each_wedge_has_a_region_of_its_own_for_the_keys_that_picks_the_wedge_its_angle_would()
    {
        var g = AtWall();
        g.On("FaceLockerWall/CoffeeInputRect");
        var checker = g.Obj("FaceCoffeeInput").GetRequiredComponent<StateInputChecker>();
        for (var k = 0; k < 8; k++)
        {
            var region = g.Obj($"FaceCoffeeInput/Display/Wedge{k}").Rect;
            // The corners are half a side away from the region's centre. A wedge is convex, so if
            // its four corners fall in wedge k, the whole square does.
            var half = FaceCoffeeInput.WedgeRegion / 2;
            foreach (var corner in new[] { new Vector2(-half, -half), new Vector2(half, half), new Vector2(-half, half), new Vector2(half, -half) })
                Assert.Equal(k, FaceCoffeeInput.Segment(region.AnchoredPosition + corner));
            g.On($"FaceCoffeeInput/Display/Wedge{k}");
            // Taps add up because the dial is not cleared between rounds: after the round for k =
            // 2, wedges 0, 1 and 2 are lit and the other five are dark.
            Assert.Equal(Enumerable.Range(0, 8).Select(i => i <= k ? 1 : 0), Enumerable.Range(0, 8).Select(i => checker.GetUnit(i).GetState()));
        }
        // The ring holds the targets the keys can reach and is refreshed before it is read. Both
        // sides are sorted by name, so the test demands that the eight wedges are present once
        // each, not that they come in a certain order.
        var ring = g.Host.Runtime.Controls.Ring;
        ring.Refresh();
        Assert.Equal(Enumerable.Range(0, 8).Select(k => "Wedge" + k).Order(),
            ring.Targets.Select(h => h.Target.Name).Where(n => n.StartsWith("Wedge", StringComparison.Ordinal)).Order());
    }

    /// <summary>
    /// Points well inside the wedges of the stain. Clockwise from twelve they lie at about 17, 73,
    /// 163 and 287 degrees, which makes wedges 0, 1, 3 and 6.
    /// </summary>
    private static readonly (float x, float y)[] StainedWedges = { (30, 100), (100, 30), (30, -100), (-100, 30) };

    [Fact]
    public void The_stain_opens_the_dial_only_once_the_stained_cup_was_obtained()
    {
        var g = AtWall();
        g.On("FaceLockerWall/CoffeeInputRect");
        foreach (var (x, y) in StainedWedges) Dial(g, x, y);
        Assert.False(g.Room.GetFlag("CoffeeInputUnlocked"));

        g.Game.itemBox.GetItem("Cup_Stain", true);
        // The pattern is already lit, but getting the cup does not open the dial by itself. This
        // tap puts wedge 0 out, and the next one lights it again and completes the pattern with
        // the cup obtained.
        Dial(g, 30, 100);
        Assert.False(g.Room.GetFlag("CoffeeInputUnlocked"));
        Dial(g, 30, 100);
        Assert.True(g.Room.GetFlag("CoffeeInputUnlocked"));
        Assert.True(g.Room.GetFlag("Use_Item_Cup_Stain"));
        Assert.False(g.Game.stage.interactable);
        g.Advance(0.5);
        Assert.True(g.IsShown("FaceCoffeeInput/Opened") && g.IsShown("FaceCoffeeInput/PartitionKey"));
        Assert.False(g.IsShown("FaceCoffeeInput/Display"));

        g.On("FaceCoffeeInput/PartitionKey");
        Assert.Equal("鍵を手に入れた。", g.MessageText);
        Assert.True(g.IsShown("ItemBox/PartitionKey"));
        // Tapping the open door shuts it and tapping the shut door opens it, and the key taken
        // before stays gone.
        g.On("FaceCoffeeInput/Opened");
        Assert.True(g.IsShown("FaceCoffeeInput/DoorRect"));
        g.On("FaceCoffeeInput/DoorRect");
        Assert.True(g.IsShown("FaceCoffeeInput/Opened"));
        Assert.False(g.IsShown("FaceCoffeeInput/PartitionKey"));
        g.On("BackButton");
        Assert.False(g.IsShown("FaceLockerWall/CoffeeInputDisplay"));
    }

    [Fact]
    public void The_flower_tilts_and_opens_to_its_swing_once_the_flower_has_moved()
    {
        var g = AtWall();
        g.On("FaceLockerWall/FlowerInputRect");
        var flower = g.Obj("FaceFlowerInput/Display/Flower").Rect;
        g.On("FaceFlowerInput/Display/Left");
        g.Advance(0.15);
        // A tap on the left tilts the flower by a positive angle, close to its peak after 0.15 s,
        // and it is upright again at 0.45 s. The right side mirrors this with negative angles.
        Assert.InRange(flower.Rotation, 12f, 15f);
        g.Advance(0.3);
        Assert.Equal(0f, flower.Rotation, 0.01f);
        g.On("FaceFlowerInput/Display/Right");
        g.Advance(0.15);
        Assert.InRange(flower.Rotation, -15f, -12f);

        // The swing, left left right left right, before the flower has moved: recorded, never opens.
        var swing = new[] { "Left", "Left", "Right", "Left", "Right" };
        foreach (var side in swing) g.On("FaceFlowerInput/Display/" + side);
        Assert.False(g.Room.GetFlag("FlowerInputUnlocked"));
        g.Set("FlowerMoved");
        // Four taps after the flag must not be enough. Together with the last earlier tap the
        // latest five are right, left, left, right, left, which is not the swing; the fifth tap
        // below completes it.
        foreach (var side in swing[..4]) g.On("FaceFlowerInput/Display/" + side);
        Assert.False(g.Room.GetFlag("FlowerInputUnlocked"));
        g.On("FaceFlowerInput/Display/Right");
        Assert.True(g.Room.GetFlag("FlowerInputUnlocked"));
        Assert.False(g.Game.stage.interactable);
        g.Advance(0.5);
        g.On("FaceFlowerInput/LockerKey");
        Assert.True(g.IsShown("ItemBox/LockerKey"));
    }

    [Fact]
    public void The_wall_follows_the_locks_and_the_laid_phone()
    {
        var g = AtWall();
        Assert.True(g.IsShown("FaceLockerWall/CoffeeInputDisplay") && g.IsShown("FaceLockerWall/FlowerInputDisplay"));
        Assert.False(g.IsShown("FaceLockerWall/Smartphone_QR"));
        g.Set("CoffeeInputUnlocked", "FlowerInputUnlocked", "QRPut");
        // The flags were set behind the wall's back, so it is entered again to draw itself from
        // them.
        g.Enter("FaceLockerWall");
        Assert.False(g.IsShown("FaceLockerWall/CoffeeInputDisplay") || g.IsShown("FaceLockerWall/FlowerInputDisplay"));
        Assert.True(g.IsShown("FaceLockerWall/Smartphone_QR"));
        g.On("FaceLockerWall/FlowerInputRect");
        Assert.True(g.IsShown("FaceFlowerInput/DoorRect"));
        Assert.False(g.IsShown("FaceFlowerInput/Display"));
    }
}
