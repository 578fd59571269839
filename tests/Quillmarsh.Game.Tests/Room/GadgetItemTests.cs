/*
 * Runs the items that do something in their own window: the QR reader, the USB hub, the hook and
 * the full cup. A test starts a game through RoomPlay, goes to a face if the item depends on it,
 * opens the item from the bar and taps regions of its window. It then compares visibility, flags,
 * message text and sounds. Game time moves only through Advance, so checks before and after a call
 * to it pin how long an effect lasts. Flags set by hand replace the puzzles that would lead there.
 */
using System.Numerics;

namespace Quillmarsh.Game.Tests.RoomContent;

public class GadgetItemTests
{
    /// <summary>
    /// Selects the item first and then taps its slot, because the tap on a slot already selected is
    /// what opens the window. The closing assertion stops a test here if the window stays shut,
    /// before later taps could mislead.
    /// </summary>
    private static void OpenFromBar(GameHost g, string item)
    {
        g.Select(item);
        g.On("ItemBox/" + item);
        Assert.True(g.IsShown("ItemWindow/" + item));
    }

    [Fact]
    public void Opening_the_reader_at_the_half_code_shows_the_error_and_its_line_keeps_sweeping()
    {
        var g = RoomPlay.Start();
        g.Enter("FaceQR");
        OpenFromBar(g, "QRReader");
        Assert.True(g.IsShown("ItemWindow/QRReader/Error"));
        Assert.False(g.IsShown("ItemWindow/QRReader/Display"));
        Assert.Equal("読み取りエラーと出た。", g.MessageText);
        Assert.False(g.Room.GetFlag("QRScanned"));

        // The rectangle is fetched once, while its display is still hidden, and the same object is
        // followed through closing, reopening and closing again.
        var line = g.Find("Stage/WindowLayer/ItemWindow/QRReader/Display/Line").Rect;
        g.On("ItemWindow/CloseButton");
        g.Enter("FacePC1");
        OpenFromBar(g, "QRReader");
        Assert.True(g.IsShown("ItemWindow/QRReader/Display"));
        // The line starts at -70 and is at -120 half a second later, which is 100 units a second
        // downwards. At 1.25 s it has to be between -100 and -70 again; a line that simply ran on
        // would be near -195.
        Assert.Equal(-70f, line.AnchoredPosition.Y, 2f);
        g.Advance(0.5);
        Assert.Equal(-120f, line.AnchoredPosition.Y, 2f);
        g.Advance(0.75);
        Assert.InRange(line.AnchoredPosition.Y, -100f, -70f);
        g.On("ItemWindow/QRReader/Display");
        Assert.Equal("QRコードの読み取り画面が表示されている。", g.MessageText);
        g.On("ItemWindow/QRReader/USBKeyRect");
        Assert.Equal("青いUSBメモリがささっている。\nロックされて取り外せない。", g.MessageText);

        g.On("ItemWindow/CloseButton");
        // Closing has to stop the sweep. The height is sampled after the close, and 0.3 s at the
        // earlier speed would have moved it by 30 units.
        var y = line.AnchoredPosition.Y;
        g.Advance(0.3);
        Assert.Equal(y, line.AnchoredPosition.Y);
    }

    [Fact]
    public void Opening_the_reader_at_the_completed_code_reads_it_and_frees_the_blue_stick()
    {
        var g = RoomPlay.Start();
        // Stands for the phone laid on the half code. It has to be set before the reader opens,
        // since opening is the moment that decides between Error, Display and Success.
        g.Set("QRPut");
        g.Enter("FaceQR");
        OpenFromBar(g, "QRReader");
        Assert.True(g.Room.GetFlag("QRScanned"));
        Assert.True(g.IsShown("ItemWindow/QRReader/Success"));
        Assert.Equal("USBメモリが\n取り外し可能\nです。",
            g.Find("Stage/WindowLayer/ItemWindow/QRReader/Success/RemoveText").GetRequiredComponent<Engine.Drawing.Text>().text);

        // The region that only described a locked stick in the test above now trades the reader
        // for USBKey3, both in the bar and in the open window.
        g.On("ItemWindow/QRReader/USBKeyRect");
        Assert.False(g.IsShown("ItemBox/QRReader"));
        Assert.True(g.IsShown("ItemBox/USBKey3"));
        Assert.True(g.IsShown("ItemWindow/USBKey3"));
        Assert.False(g.IsShown("ItemWindow/QRReader"));
        Assert.Equal("USBメモリを手に入れた", g.MessageText);
        Assert.Equal("Connect", g.SoundsPlayed[^1]);

        // Scanned for good: the reader view starts no line (the view is used up, so open it directly).
        g.Game.itemWindow.Show("QRReader");
        Assert.False(g.Host.Runtime.Tweens.IsTweening(g.Find("Stage/WindowLayer/ItemWindow/QRReader/Display/Line").Rect));
        Assert.True(g.IsShown("ItemWindow/QRReader/Success"));
    }

    [Fact]
    public void Sticks_go_into_the_hub_for_good_and_the_door_lock_redraws()
    {
        var g = RoomPlay.Start();
        g.Enter("FaceDoorLock");
        // Counts the first stick as already in the hub, so the hub window shows USBKey1 from the
        // start and two sticks remain to be added.
        g.Set("Use_Item_USBKey1");
        g.Select("Hub");
        g.On("FaceDoorLock/USBRect");
        Assert.True(g.IsShown("FaceDoorLock/Hub"));
        g.Advance(0.5);

        OpenFromBar(g, "Hub");
        g.On("ItemWindow/Hub/Base");
        Assert.Equal("USBハブだ。3つのポートがある。", g.MessageText);
        Assert.True(g.IsShown("ItemWindow/Hub/USBKey1"));
        Assert.False(g.IsShown("ItemWindow/Hub/USBKey2"));

        // The hub's base acts on the selected item: with the hub itself selected it gives a
        // description, with a stick selected it takes the stick and removes it from the bar.
        g.Select("USBKey2");
        g.On("ItemWindow/Hub/Base");
        Assert.Equal("USBメモリをさした。", g.MessageText);
        Assert.True(g.Room.GetFlag("Use_Item_USBKey2") && g.IsShown("ItemWindow/Hub/USBKey2"));
        Assert.False(g.IsShown("ItemBox/USBKey2"));
        // The door lock shows everything unplugged again.
        Assert.False(g.IsShown("FaceDoorLock/Hub"));
        Assert.True(g.IsShown("FaceDoorLock/USBRect"));

        g.Select("USBKey3");
        g.On("ItemWindow/Hub/Base");
        // The three sticks have to appear in both places that draw the hub, its window and its
        // small picture in the bar.
        Assert.True(new[] { 1, 2, 3 }.All(i => g.IsShown($"ItemWindow/Hub/USBKey{i}")));
        Assert.True(new[] { 1, 2, 3 }.All(i => g.IsShown($"ItemBox/Hub/Image/USBKey{i}")));

        // Plugging the full hub in ends the game at once.
        g.On("ItemWindow/CloseButton");
        // The hub is selected again because USBKey3 was the last selection, and the door lock
        // plugs in what is selected.
        g.Select("Hub");
        g.On("FaceDoorLock/USBRect");
        g.Advance(1.0);
        Assert.Equal("FaceDoor", g.Current);
    }

    [Fact]
    public void The_hook_stays_pulled_out_between_openings()
    {
        var g = RoomPlay.Start();
        OpenFromBar(g, "Hook");
        Assert.False(g.IsShown("ItemWindow/Hook/Long"));
        g.On("ItemWindow/Hook/Base");
        Assert.True(g.IsShown("ItemWindow/Hook/Long"));
        Assert.Equal("フック付きの棒だ。\n伸ばせるようになっている。", g.MessageText);
        Assert.Equal("Whiteboard", g.SoundsPlayed[^1]);
        g.On("ItemWindow/CloseButton");
        // One tap on the slot is enough here, as the hook is still selected from the first
        // opening.
        g.On("ItemBox/Hook");
        Assert.True(g.IsShown("ItemWindow/Hook/Long"));
        g.On("ItemWindow/Hook/Long");
        Assert.False(g.IsShown("ItemWindow/Hook/Long"));
    }

    [Fact]
    public void Drinking_shows_the_stain_through_the_coffee_then_the_stained_cup()
    {
        var g = RoomPlay.Start();
        OpenFromBar(g, "Cup_Full");
        g.On("ItemWindow/Cup_Full/Base");
        // For half a second the stain and the half-full picture show together with input off. The
        // flag and the stained cup in the bar are there from the tap on, while the window changes
        // to the stained cup only after the wait.
        Assert.True(g.IsShown("ItemWindow/Cup_Full/Stain") && g.IsShown("ItemWindow/Cup_Full/Half"));
        Assert.True(g.Room.GetFlag("Use_Item_Cup_Full") && g.IsShown("ItemBox/Cup_Stain"));
        Assert.Equal("Drink", g.SoundsPlayed[^1]);
        Assert.False(g.Game.stage.interactable);
        g.Advance(0.5);
        Assert.True(g.IsShown("ItemWindow/Cup_Stain"));
        Assert.False(g.IsShown("ItemWindow/Cup_Full"));
        Assert.Equal("コーヒーを飲んだ。", g.MessageText);
        Assert.True(g.Game.stage.interactable);

        // The stained cup opens the coffee dial from then on, held or not.
        Assert.True(g.Room.GetFlag("Get_Item_Cup_Stain"));
    }
}
