using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Game.Tests.Playthrough;

namespace Quillmarsh.Game.Tests.RoomContent;

/// <summary>The hex converter, the hex grid lock and the tablet on the partition room's shelf.</summary>
public sealed class HexTabletTests
{
    [Theory]
    [InlineData(new int[0], "0")]
    [InlineData(new[] { 0 }, "1")]
    [InlineData(new[] { 3 }, "8")]
    [InlineData(new[] { 1, 3 }, "a")]
    [InlineData(new[] { 0, 1, 3 }, "b")]
    [InlineData(new[] { 0, 1, 2, 3 }, "f")]
    public void The_converter_shows_its_switches_as_one_hex_digit_and_keeps_them(int[] on, string digit)
    {
        var p = Player.Start().Enter("FaceHexDisplay");
        foreach (var s in on) p.Tap("FaceHexDisplay/Rect_" + s);
        string Shown() => p.Obj("FaceHexDisplay/Text").GetRequiredComponent<Text>().text;
        Assert.Equal(digit, Shown());
        p.Back();
        // From the shelf the converter reads the same: its digit, its lamps and its thrown switches.
        Assert.Equal(digit, p.Obj("FacePartitionShelf/HexDisplayRect/Digit").GetRequiredComponent<Text>().text);
        for (var i = 0; i < 4; i++)
            Assert.Equal((on.Contains(i), on.Contains(i)),
                (p.Shown($"FacePartitionShelf/HexDisplayRect/Lamp{i}"), p.Shown($"FacePartitionShelf/HexDisplayRect/Lever{i}")));
        p.Tap("FacePartitionShelf/HexDisplayRect").At("FaceHexDisplay");
        Assert.Equal(digit, Shown());
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(on.Contains(i), p.Shown("FaceHexDisplay/Lamp_" + i));
            // A lit switch is drawn thrown: its lever picture lies exactly over the switch.
            Assert.Equal(on.Contains(i), p.Shown($"FaceHexDisplay/Lamp_{i}/Lever"));
            Assert.Equal(p.Obj("FaceHexDisplay/Rect_" + i).Rect.ScreenBounds(), p.Obj($"FaceHexDisplay/Lamp_{i}/Lever").Rect.ScreenBounds());
        }
        // ... and a tap on a thrown switch still reaches it.
        foreach (var s in on) p.Tap("FaceHexDisplay/Rect_" + s);
        Assert.Equal("0", Shown());
    }

    [Fact]
    public void The_grid_is_made_row_by_row_and_labelled_in_hex()
    {
        var p = Player.Start().Enter("FaceHexInput");
        Assert.Equal(new Vector2(70, -70), p.Obj("FaceHexInput/Display/Unit5").Rect.AnchoredPosition);
        Assert.Equal(new Vector2(210, -210), p.Obj("FaceHexInput/Display/Unit15").Rect.AnchoredPosition);
        var labels = Enumerable.Range(0, 16).Select(i => p.Obj($"FaceHexInput/Display/Unit{i}/Label").GetRequiredComponent<Text>().text);
        Assert.Equal("0123456789abcdef", string.Concat(labels));
    }

    [Fact]
    public void A_wrong_third_cell_flashes_red_and_clears_the_grid()
    {
        var p = Player.Start().Enter("FaceHexInput");
        HexInputUnit Cell(int i) => p.Obj($"FaceHexInput/Display/Unit{i}").GetRequiredComponent<HexInputUnit>();
        // Two lit cells are not judged; the third wrong one is.
        p.Tap("FaceHexInput/Display/Unit6").Tap("FaceHexInput/Display/Unit11").Wait(1);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.NotEqual("It may be wrong...", p.Message);
        p.Tap("FaceHexInput/Display/Unit0");
        Assert.False(p.Game.Game.stage.interactable);
        p.Wait(0.2);
        Assert.Equal(HexInputUnit.Red, Cell(0).image.color);
        Assert.Equal(HexInputUnit.Red, Cell(1).text.color);
        p.Wait(0.5);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.Equal("It may be wrong...", p.Message);
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(0, Cell(i).GetState()));
        Assert.Equal(HexInputUnit.Dark, Cell(6).image.color);
        Assert.False(p.Flag("HexInputUnlocked"));

        // The player starts again from an empty grid.
        p.Tap("FaceHexInput/Display/Unit6").Tap("FaceHexInput/Display/Unit11").Tap("FaceHexInput/Display/Unit13")
            .Has("HexInputUnlocked");
    }

    [Fact]
    public void The_right_three_cells_open_the_compartment_with_the_sheet()
    {
        var p = Player.Start().Enter("FaceHexInput");
        p.Tap("FaceHexInput/Display/Unit13").Tap("FaceHexInput/Display/Unit6").Tap("FaceHexInput/Display/Unit11").Has("HexInputUnlocked");
        Assert.False(p.Game.Game.stage.interactable);
        p.Wait(0.5);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.False(p.Shown("FaceHexInput/Display"));
        p.Tap("FaceHexInput/KeyboardHint").Has("Get_Item_KeyboardHint");
        Assert.Equal("You got a sheet something is written on.", p.Message);
        p.Tap("FaceHexInput/Opened").Tap("FaceHexInput/DoorRect");
        Assert.True(p.Shown("FaceHexInput/Opened"));
        Assert.False(p.Shown("FaceHexInput/KeyboardHint"));
    }

    [Fact]
    public void The_tablet_sends_its_mail_only_after_the_cable_locker_was_opened()
    {
        var p = Player.Start().Enter("FaceTablet");
        for (var i = 0; i < 4; i++) p.Tap($"FaceTablet/GraphInputDisplay/Unit{i}", FaceTablet.Key[i]);
        Assert.False(p.Flag("GraphInputUnlocked"));
        Assert.Equal(new Color(0, 0, 1), p.Obj("FaceTablet/GraphInputDisplay/Unit0").GetRequiredComponent<Image>().color);
        // Each bar carries the bands of its colour, as the legend does: Unit0 (one tap: blue) two, Unit2 (red) one.
        Assert.Equal(new[] { false, true, false, false },
            Enumerable.Range(1, 4).Select(k => p.Shown($"FaceTablet/GraphInputDisplay/Unit0/Bands{k}")).ToArray());
        Assert.Equal(new[] { true, false, false, false },
            Enumerable.Range(1, 4).Select(k => p.Shown($"FaceTablet/GraphInputDisplay/Unit2/Bands{k}")).ToArray());
        // The shelf shows the tablet's bars in the colours they were left at.
        p.Back();
        Assert.Equal(new[] { new Color(0, 0, 1), new Color(0, 1, 0), new Color(1, 0, 0), new Color(1, 1, 0) },
            Enumerable.Range(0, 4).Select(i => p.Obj($"FacePartitionShelf/TabletRect/Bar{i}").GetRequiredComponent<Image>().color).ToArray());
        p.Tap("FacePartitionShelf/TabletRect").At("FaceTablet");

        // Once the locker is open, four taps on one bar bring it round to the same colour and unlock.
        p.Set("PartitionLockerUnlocked").Tap("FaceTablet/GraphInputDisplay/Unit3", 3);
        Assert.False(p.Flag("GraphInputUnlocked"));
        p.Tap("FaceTablet/GraphInputDisplay/Unit3").Has("GraphInputUnlocked");
        Assert.False(p.Game.Game.stage.interactable);
        p.Wait(0.5);
        Assert.True(p.Shown("FaceTablet/MailDisplay"));
        Assert.False(p.Shown("FaceTablet/GraphInputDisplay"));
        Assert.False(p.Shown("FaceTablet/MailDisplay/Message"));
        Assert.True(p.Shown("FaceTablet/MailDisplay/Dot2"));
        p.Wait(0.85);
        Assert.False(p.Game.Game.stage.interactable);
        p.Wait(0.1);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.True(p.Shown("FaceTablet/MailDisplay/Message"));
        // The notice was written once, in the language of the game's start (Japanese here).
        Assert.Equal("メールを送信しました。", p.Obj("FaceTablet/MailDisplay/Message").GetRequiredComponent<Text>().text);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(p.Shown($"FaceTablet/MailDisplay/Dot{i}")));
    }
}
