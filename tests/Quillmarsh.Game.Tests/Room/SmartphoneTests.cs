/*
 * Drives the phone in the item window through its stages: the symbol wheels, the home screen with
 * its apps, the mail passcode and the picture that the mail holds. Each test sets the flags of the
 * stages it wants to skip, opens the phone and taps on from there. The private helpers build the
 * paths, type digits and read the six places of the passcode back. Waits matter twice, since the
 * stage freezes after a complete entry and the place to be typed next blinks on a timer.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Game.Inventory;
using Quillmarsh.Game.Tests.Playthrough;

namespace Quillmarsh.Game.Tests.RoomContent;

/// <summary>The smartphone's large view: symbol lock, home screen, flashlight, mail list, passcode and the half QR code.</summary>
public sealed class SmartphoneTests
{
    /// <summary>
    /// The Player steps take this path as it is, while Game.Find needs "Stage/WindowLayer/" in
    /// front of it.
    /// </summary>
    private const string Phone = "ItemWindow/Smartphone/";

    private static Player OpenPhone(params string[] flags)
    {
        // The flags are set before the phone is handed out and opened, so its first opening
        // already shows the stage they stand for.
        var p = Player.Start().Set(flags).Give("Smartphone");
        return p.Open("Smartphone");
    }

    /// <summary>
    /// Reads the text of each place even while blinking hides it, so an untouched code reads
    /// "______" at any moment. DigitShown below tells whether a place is visible.
    /// </summary>
    private static string Digits(Player p) =>
        string.Concat(Enumerable.Range(0, 6).Select(i => p.Game.Find($"Stage/WindowLayer/{Phone}Display/Pass/Digit{i}").GetRequiredComponent<Text>().text));

    private static bool DigitShown(Player p, int i) => p.Shown($"{Phone}Display/Pass/Digit{i}");

    private static Player ToPasscode(Player p) =>
        p.Tap(Phone + "Display/Home/MailApp").Tap(Phone + "Display/Mail");

    private static Player Type(Player p, params int[] digits)
    {
        foreach (var d in digits) p.Tap($"{Phone}Display/Pass/InputUnit{d}");
        return p;
    }

    [Fact]
    public void The_locked_phone_shows_its_symbol_wheels_and_unlocks_with_the_card_s_symbols()
    {
        var p = OpenPhone();
        Assert.Equal("It's locked", p.Message);
        Assert.True(p.Shown(Phone + "CameraInput"));
        Assert.False(p.Shown(Phone + "Display"));
        // Each wheel gets its own entry of CameraKey, and the fifth completes the code without a
        // confirming tap.
        for (var i = 0; i < 5; i++) p.Tap($"{Phone}CameraInput/Unit{i}", ItemLargeSmarphone.CameraKey[i]);
        Assert.Equal("!$?!&", string.Concat(Enumerable.Range(0, 5)
            .Select(i => p.Game.Find($"Stage/WindowLayer/{Phone}CameraInput/Unit{i}/Label").GetRequiredComponent<Text>().text)));
        p.Has("CameraInputUnlocked");
        // The flag is set at once, but the wheels give way to the home screen after the freeze.
        Assert.False(p.Game.Game.stage.interactable);
        p.Wait(0.5);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.Equal("The smartphone is unlocked.", p.Message);
        Assert.False(p.Shown(Phone + "CameraInput"));
        Assert.True(p.Shown(Phone + "Display/Home"));
        // The app labels were written once, in the language of the game's start (Japanese here).
        Assert.Equal("懐中電灯", p.Game.Find($"Stage/WindowLayer/{Phone}Display/Home/LightApp/Label").GetRequiredComponent<Text>().text);
    }

    [Fact]
    public void Before_the_tablet_sends_it_the_mail_app_is_empty()
    {
        var p = OpenPhone("CameraInputUnlocked");
        Assert.False(p.Shown(Phone + "Display/Home/MailApp/New"));
        p.Tap(Phone + "Display/Home/MailApp");
        Assert.True(p.Shown(Phone + "Display/Mail/Empty"));
        Assert.False(p.Shown(Phone + "Display/Mail/Message"));
        p.Tap(Phone + "Display/Mail");
        Assert.Equal("\"Inbox is empty.\"", p.Message);
        Assert.False(p.Shown(Phone + "Display/Pass"));

        // Home goes back; the phone keeps its screen between openings.
        p.CloseItemWindow().Open("Smartphone");
        Assert.True(p.Shown(Phone + "Display/Mail"));
        p.Tap(Phone + "Display/HomeButton");
        Assert.True(p.Shown(Phone + "Display/Home"));
    }

    [Fact]
    public void The_right_code_counts_as_wrong_until_both_other_numbers_were_seen()
    {
        var p = ToPasscode(OpenPhone("CameraInputUnlocked", "GraphInputUnlocked", "ScreenLowered"));
        Assert.Equal("The passcode is needed to open the message.", p.Message);
        // GraphInputUnlocked and ScreenLowered are set but DiamondInputUnlocked is not, so even
        // the phone's own key is refused. Once that flag is set, 395743 is accepted below.
        Type(p, ItemLargeSmarphone.MailKey);
        Assert.False(p.Flag("MailInputUnlocked"));
        Assert.False(p.Game.Game.stage.interactable);
        p.Wait(0.5);
        Assert.True(p.Game.Game.stage.interactable);
        Assert.Equal("It may be wrong.", p.Message);
        // A refused code is wiped back to six empty places, and the blinking starts over at the
        // first one: hidden now, visible 0.2 s later.
        Assert.Equal("______", Digits(p));
        Assert.False(DigitShown(p, 0));
        p.Wait(0.2);
        Assert.True(DigitShown(p, 0));

        p.Set("DiamondInputUnlocked");
        Type(p, 3, 9);
        Assert.Equal("39____", Digits(p));
        Type(p, 5, 7, 4, 3).Has("MailInputUnlocked").Wait(0.5);
        Assert.Equal("A picture sent by e-mail is shown.", p.Message);
        Assert.True(p.Shown(Phone + "QR"));
        Assert.False(p.Shown(Phone + "Display"));
        var phone = (ItemLargeSmarphone)p.Game.Game.itemWindow.GetUnit("Smartphone");
        // The position stays at 6, past the last place (5), so there is nothing left to blink and
        // calling Blink starts no timer.
        Assert.Equal(6, phone.mailInputChecker.GetPosition());
        phone.Blink();
        Assert.Null(phone.blink);
    }

    [Fact]
    public void The_blinking_follows_the_input_and_stops_while_the_phone_is_closed()
    {
        var p = ToPasscode(OpenPhone("CameraInputUnlocked", "GraphInputUnlocked"));
        p.Wait(0.1);
        Assert.False(DigitShown(p, 0));
        Type(p, 4);
        // Typing 4 shows the first place at once, even though it was in its hidden phase, and the
        // blinking moves on to the second.
        Assert.True(DigitShown(p, 0));
        p.Wait(0.25);
        Assert.False(DigitShown(p, 1));

        p.Wait(0.1).CloseItemWindow();
        var phone = (ItemLargeSmarphone)p.Game.Game.itemWindow.GetUnit("Smartphone");
        // Closing drops the running blink. Reopening starts it again at the same place, and the
        // digit typed so far is kept.
        Assert.Null(phone.blink);
        p.Open("Smartphone");
        Assert.Equal("The passcode is needed to open the message.", p.Message);
        Assert.False(DigitShown(p, 1));
        Assert.Equal("4_____", Digits(p));
    }

    [Fact]
    public void The_flashlight_shows_the_back_until_the_phone_is_opened_again()
    {
        var p = OpenPhone("CameraInputUnlocked");
        p.Tap(Phone + "Display/Home/LightApp");
        Assert.True(p.Shown(Phone + "Reverse"));
        Assert.False(p.Shown(Phone + "Base"));
        p.Tap(Phone + "Reverse");
        Assert.Equal("The flash is lighting up.", p.Message);
        // Unlike the mail list, which survives closing, the flashlight gives way to the home
        // screen when the phone is opened again.
        p.CloseItemWindow().Open("Smartphone");
        Assert.False(p.Shown(Phone + "Reverse"));
        Assert.True(p.Shown(Phone + "Display/Home"));
    }

    [Fact]
    public void Half_a_code_cannot_be_read_by_the_reader()
    {
        var p = OpenPhone("CameraInputUnlocked", "MailInputUnlocked");
        p.Tap(Phone + "QR");
        Assert.Equal("A half QR code in the e-mail.", p.Message);
        // Using the reader on the picture brings up the reader's own large view with its error
        // shown.
        p.Give("QRReader").Select("QRReader").Tap(Phone + "QR");
        Assert.Equal("An error occurred.", p.Message);
        Assert.True(p.Shown("ItemWindow/QRReader"));
        Assert.True(p.Shown("ItemWindow/QRReader/Error"));
    }
}
