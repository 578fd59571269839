/*
 * Covers the three PC faces together with the keyboard and the QR wall that belong to the same
 * chain of items. Tests tap a region with or without a selected item and check that the face picks
 * the right reaction: a description, a plug, a pickup or a changed screen. Progress is held in
 * room flags and in the item bar, and several tests set a flag or grant an item directly, then
 * enter the face again so that it redraws. Unlocking runs over time, so Advance comes before the
 * checks of the unlocked screen.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Tests.RoomContent;

/// <summary>
/// Message texts are compared in full, line breaks included, so a change of wording in the game has
/// to be repeated here.
/// </summary>
public class PCDeskTests
{
    [Fact]
    public void The_first_PC_gives_the_reader_and_shows_43_once_the_diamond_code_is_solved()
    {
        var g = RoomPlay.Start();
        g.On("RightButton");
        Assert.Equal("FacePC1", g.Current);
        g.On("FacePC1/CameraRect");
        Assert.Equal("カメラが置かれている。", g.MessageText);
        g.On("FacePC1/QRReader");
        Assert.Equal("スマートフォンを手に入れた。", g.MessageText);
        Assert.True(g.IsShown("ItemBox/QRReader"));
        Assert.False(g.IsShown("FacePC1/QRReader"));
        g.On("FacePC1/DisplayRect");
        Assert.True(g.IsShown("InputWindow/DiamondInput"));

        // Stands in for solving the diamond code. The input window is closed and the face entered
        // again, because the unlocked picture is checked as drawn on entry.
        g.Set("DiamondInputUnlocked");
        g.Game.inputWindow.Close();
        g.Enter("FacePC1");
        Assert.True(g.IsShown("FacePC1/DisplayUnlocked"));
        Assert.False(g.IsShown("FacePC1/InputDisplay"));
        g.On("FacePC1/DisplayRect");
        Assert.Equal("「43」と表示されている。", g.MessageText);
        // With the code solved, the tap on the display answers with a message alone; before that,
        // the same tap opened the input window.
        Assert.False(g.IsShown("InputWindow"));
    }

    /// <summary>
    /// Fetches a fan by its zero-based place in the checker on PC2's display. The cast makes a test
    /// fail at once if that place holds another kind of unit.
    /// </summary>
    private static FanInputUnit Fan(GameHost g, int i) =>
        (FanInputUnit)g.Obj("FacePC2/Display").GetRequiredComponent<StateInputChecker>().GetUnit(i);

    [Fact]
    public void The_turn_button_alone_turns_only_the_first_fan()
    {
        var g = RoomPlay.Start();
        g.Enter("FacePC2");
        g.On("FacePC2/DisplayRect");
        Assert.Equal("画面に触れても反応しない。", g.MessageText);
        g.On("FacePC2/HubRect");
        Assert.Equal("USBハブだ。\nネジで固定されている。", g.MessageText);
        g.On("FacePC2/USBKey1Rect");
        Assert.Equal("赤いUSBメモリがささっている。\nロックされて取り外せない。", g.MessageText);

        // The stick's region connects a selected device exactly as the hub's does.
        g.Select("KeyDeviceR");
        g.On("FacePC2/USBKey1Rect");
        Assert.True(g.Room.GetFlag("PutKeyDeviceR") && g.Room.GetFlag("Use_Item_KeyDeviceR"));
        Assert.Equal("ケーブルをつないだ。", g.MessageText);
        Assert.True(g.IsShown("FacePC2/KeyDeviceR") && g.IsShown("FacePC2/RotateRect"));
        // Each device brings its own button: KeyDeviceR the turn button, while the move button
        // stays hidden as long as KeyDeviceM is not connected.
        Assert.False(g.IsShown("FacePC2/MoveRect") || g.IsShown("FacePC2/KeyDeviceRM"));
        // The detection sound follows the plug sound with a delay, so both are looked for only
        // after a quarter of a second.
        g.Advance(0.25);
        Assert.Equal(new[] { "Connect", "USBDetect" }, g.SoundsPlayed.TakeLast(2));

        g.On("FacePC2/RotateRect");
        g.Advance(0.3);
        Assert.Equal(1, Fan(g, 0).GetState());
        // One state step is a quarter turn clockwise, so state 1 reads as -90 degrees once the
        // turn has run. The mark stays on fan 0, since nothing can move it yet.
        Assert.Equal(-90f, g.Obj("FacePC2/Display/Unit0").Rect.Rotation, 0.01f);
        Assert.True(g.IsShown("FacePC2/Display/Mark0"));
        Assert.Equal("Connect", g.SoundsPlayed[^1]);
    }

    [Fact]
    public void Both_buttons_turn_the_fans_to_the_poster_then_the_stick_and_later_the_hub_come_out()
    {
        var g = RoomPlay.Start();
        g.Enter("FacePC2");
        g.Select("KeyDeviceR");
        g.On("FacePC2/HubRect");
        g.Select("KeyDeviceM");
        g.On("FacePC2/HubRect");
        // With both devices connected a single combined picture replaces the two separate ones.
        Assert.True(g.IsShown("FacePC2/KeyDeviceRM"));
        Assert.False(g.IsShown("FacePC2/KeyDeviceR") || g.IsShown("FacePC2/KeyDeviceM"));

        // The move button wraps from the fifth fan to the first.
        g.On("FacePC2/MoveRect", 5);
        Assert.True(g.IsShown("FacePC2/Display/Mark0"));
        // Counting the marks as well rules out that moving leaves an old mark behind.
        Assert.Equal(1, Enumerable.Range(0, 5).Count(i => g.IsShown($"FacePC2/Display/Mark{i}")));

        // Quarter turns for each fan from its starting position. The third fan needs none, so its
        // round only moves the mark on.
        int[] key = { 1, 3, 0, 2, 1 };
        for (var i = 0; i < 5; i++)
        {
            g.On("FacePC2/RotateRect", key[i]);
            // The last fan gets no move, because its final turn already completes the pattern and
            // opens the lock. That makes seven turns and four moves in all.
            if (i < 4) g.On("FacePC2/MoveRect");
        }
        Assert.True(g.Room.GetFlag("PC2Unlocked"));
        Assert.False(g.Game.stage.interactable);
        g.Advance(0.5);
        Assert.Equal("USBメモリのロックが外れた。", g.MessageText);
        Assert.False(g.IsShown("FacePC2/Display") || g.IsShown("FacePC2/RotateRect") || g.IsShown("FacePC2/MoveRect"));
        Assert.Equal("USBメモリが取り外し可能です。", g.Obj("FacePC2/USBMessage").GetRequiredComponent<Text>().text);
        Assert.True(g.IsShown("FacePC2/USBMessage"));
        // While the freed stick is still in place, a tap on the screen changes nothing, so the
        // message from before the tap has to remain.
        var message = g.MessageText;
        g.On("FacePC2/DisplayRect");
        Assert.Equal(message, g.MessageText);

        g.On("FacePC2/USBKey1Rect");
        Assert.Equal("USBメモリを手に入れた。\n画面が切り替わった。", g.MessageText);
        // Taking the stick is what switches the screen to the number, so the order is unlock,
        // take, then read.
        Assert.True(g.IsShown("ItemBox/USBKey1") && g.IsShown("FacePC2/DisplayPIN") && g.IsShown("FacePC2/USBKey1Removed"));
        Assert.False(g.IsShown("FacePC2/USBMessage") || g.IsShown("FacePC2/USBKey1Rect"));
        g.On("FacePC2/DisplayRect");
        Assert.Equal("「39」と表示されている。", g.MessageText);

        // The hub's region connected devices earlier. With the screwdriver selected the same tap
        // loosens the hub and puts it in the bar.
        g.Select("Screwdriver");
        g.On("FacePC2/HubRect");
        Assert.Equal("ネジを外した。\nUSBハブを手に入れた。", g.MessageText);
        Assert.True(g.Room.GetFlag("Use_Item_Screwdriver") && g.IsShown("ItemBox/Hub"));
        Assert.True(g.IsShown("FacePC2/Hub_Removed"));
        Assert.False(g.IsShown("FacePC2/HubRect"));
    }

    [Fact]
    public void The_letter_dials_need_the_sheet_and_then_the_screen_shows_the_turnable_camera()
    {
        var g = RoomPlay.Start();
        g.Enter("FacePC3");
        g.On("FacePC3/USBKey2");
        Assert.Equal("緑のUSBメモリがささっている。\nロックされて取り外せない。", g.MessageText);
        // Taps for each dial, which leave the letters K, N, J and M. The lock stays shut on them
        // because the sheet has not been obtained.
        int[] key = { 2, 5, 1, 4 };
        for (var i = 0; i < 4; i++) g.On($"FacePC3/KeyboardInput/Unit{i}", key[i]);
        Assert.Equal("KNJM", string.Concat(Enumerable.Range(0, 4).Select(i =>
            g.Obj($"FacePC3/KeyboardInput/Unit{i}/Letter").GetRequiredComponent<Text>().text)));
        Assert.False(g.Room.GetFlag("KeyboardInputUnlocked"));
        // The window wall shows the dials as they were left.
        g.On("BackButton");
        Assert.Equal("KNJM", string.Concat(Enumerable.Range(0, 4).Select(i =>
            g.Obj($"FaceBlindWall/KeyboardInputDisplay/Letter{i}").GetRequiredComponent<Text>().text)));
        g.Enter("FacePC3");

        g.Game.itemBox.GetItem("KeyboardHint", true);
        // The sheet is in the bar by now, and six more taps on the first dial end with the lock
        // open. The sheet counts as used although it was never selected.
        g.On("FacePC3/KeyboardInput/Unit0", 6);
        Assert.True(g.Room.GetFlag("KeyboardInputUnlocked") && g.Room.GetFlag("Use_Item_KeyboardHint"));
        g.Advance(0.5);
        Assert.True(g.IsShown("FacePC3/USBMessage"));
        Assert.False(g.IsShown("FacePC3/KeyboardInput"));
        g.On("FacePC3/USBKey2");
        Assert.True(g.IsShown("ItemBox/USBKey2") && g.IsShown("FacePC3/CameraDisplay"));

        // Both objects are fetched once and checked again after leaving and returning, so the view
        // has to change its sprite in place and keep the chosen direction.
        var view = g.Obj("FacePC3/CameraDisplay/View").GetRequiredComponent<Image>();
        var point = g.Obj("FacePC3/CameraDisplay/Point").Rect;
        g.On("FacePC3/CameraDisplay/Area3");
        Assert.Equal(("Room1_Camera3", new Vector2(0, -57)), (view.sprite!.name, point.AnchoredPosition));
        Assert.Equal("カメラの向きが変わった。", g.MessageText);
        Assert.Equal("CameraMove", g.SoundsPlayed[^1]);
        // Taps the frame at a point 40 units above its centre instead of on one of the direction
        // areas, which gives the description.
        g.On("FacePC3/CameraDisplay/Frame", 0f, 40f);
        Assert.Equal("小部屋のカメラからの映像が\n表示されている。", g.MessageText);

        // Same direction again, and a re-entry: no message, no sound.
        var sounds = g.SoundsPlayed.Count;
        g.On("FacePC3/CameraDisplay/Area3");
        g.On("BackButton");
        g.Enter("FacePC3");
        // An equal count proves silence for both steps together, the repeated direction and the
        // new entry.
        Assert.Equal(sounds, g.SoundsPlayed.Count);
        Assert.Equal("小部屋のカメラからの映像が\n表示されている。", g.MessageText);
        Assert.Equal(("Room1_Camera3", new Vector2(0, -57)), (view.sprite!.name, point.AnchoredPosition));

        // The lowered screen takes the place of the camera picture once the face is entered again,
        // and its own region then gives the number.
        g.Set("ScreenLowered");
        g.Enter("FacePC3");
        Assert.False(g.IsShown("FacePC3/CameraDisplay"));
        g.On("FacePC3/CameraDisplayScreen");
        Assert.Equal("「57」と表示されている。", g.MessageText);
        g.On("FacePC3/KeyboardRect");
        Assert.Equal("FaceKeyboard", g.Current);
    }

    [Fact]
    public void The_sheet_goes_on_and_off_the_keyboard_and_is_gone_on_return()
    {
        var g = RoomPlay.Start();
        g.Enter("FaceKeyboard");
        g.On("FaceKeyboard/Rect");
        Assert.Equal("キーボードが置かれている。", g.MessageText);
        g.Select("KeyboardHint");
        g.On("FaceKeyboard/Rect");
        Assert.True(g.IsShown("FaceKeyboard/Hint"));
        Assert.Equal("板をキーボードに重ねた。", g.MessageText);
        // After more than five seconds and the tap that lifts the sheet, the message is empty:
        // lifting says nothing of its own, unlike laying it down.
        g.Advance(5.1);
        g.On("FaceKeyboard/Rect");
        Assert.False(g.IsShown("FaceKeyboard/Hint"));
        Assert.Equal("", g.MessageText);
        // The sheet is still selected, so this tap lays it on again before the face is left. On
        // return it is off the keyboard but still in the bar, so laying it is not a lasting
        // change.
        g.On("FaceKeyboard/Rect");
        g.On("BackButton");
        g.On("FacePC3/KeyboardRect");
        Assert.False(g.IsShown("FaceKeyboard/Hint"));
        Assert.True(g.IsShown("ItemBox/KeyboardHint"));
    }

    [Fact]
    public void The_QR_wall_takes_the_unlocked_phone_and_is_read_with_the_reader()
    {
        var g = RoomPlay.Start();
        g.Enter("FaceQR");
        // The phone is selected while its mail lock is still closed, so the wall only describes
        // the half code and the phone stays in the bar.
        g.Select("Smartphone");
        g.On("FaceQR/Base");
        Assert.Equal("QRコードが半分だけ\n壁に印刷されている。", g.MessageText);
        Assert.True(g.IsShown("ItemBox/Smartphone"));

        g.Set("MailInputUnlocked");
        // The phone is still selected from before, so the flag alone turns the same tap from a
        // description into laying it down.
        g.On("FaceQR/Base");
        Assert.Equal("スマートフォンを置いた。", g.MessageText);
        Assert.True(g.Room.GetFlag("QRPut") && g.IsShown("FaceQR/Smartphone"));
        Assert.False(g.IsShown("ItemBox/Smartphone"));
        g.On("FaceQR/Base");
        Assert.Equal("完全なQRコードになっている。", g.MessageText);

        g.Select("QRReader");
        var mark = g.SoundsPlayed.Count;
        g.On("FaceQR/Base");
        Assert.True(g.Room.GetFlag("QRScanned"));
        Assert.Equal("読み取りに成功した。", g.MessageText);
        // The whole reading may make a single sound. The reader's window opens by itself with the
        // success view, without a tap on the bar.
        Assert.Equal(new[] { "USBDetect" }, g.SoundsSince(mark));
        Assert.True(g.IsShown("ItemWindow/QRReader/Success"));
        Assert.False(g.IsShown("ItemWindow/QRReader/Display"));

        g.On("ItemWindow/CloseButton");
        // The wait lets the success message pass. Reading the code a second time then opens the
        // window on its success view again, with no message and no sound.
        g.Advance(5.1);
        mark = g.SoundsPlayed.Count;
        g.On("FaceQR/Base");
        Assert.Equal("", g.MessageText);
        Assert.Empty(g.SoundsSince(mark));
        Assert.True(g.IsShown("ItemWindow/QRReader/Success"));
    }
}
