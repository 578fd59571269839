/*
 * Drives the large smartphone view as a set of layers switched on and off: the symbol lock, the
 * display with its home, mail and passcode screens, the flash and the QR picture. Init wires the
 * layers, the buttons and both checkers and sets the starting screen; Arrive then redraws from the
 * room's flags. The checkers call back into CameraUnlock, MailFail and MailUnlock, and the two
 * unlocks pass through Game.Solved to a callback that runs Arrive again. While the passcode screen
 * is open, a chain of delayed calls blinks the place of the next digit until StopBlink kills it.
 */
using System.Globalization;
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Tweens;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Inventory;

/// <summary>
/// The smartphone, large: locked behind five symbol wheels; unlocked, a flashlight app and a mail app whose one mail
/// (after the tablet has sent it) opens with a six-digit passcode and shows half a QR code.
/// </summary>
public class ItemLargeSmarphone : ItemLargeUnit
{
    /// <summary>The symbols on the card under the camera: ! $ ? ! &amp;.</summary>
    public static readonly int[] CameraKey = { 3, 1, 4, 3, 2 };

    /// <summary>★ 39, ☾ 57, ♥ 43, in the order of the marks on the passcode screen.</summary>
    public static readonly int[] MailKey = { 3, 9, 5, 7, 4, 3 };

    public StateInputChecker cameraInputChecker = null!;
    public PasscodeInputChecker mailInputChecker = null!;
    public Text lightAppText = null!;
    public Text mailAppText = null!;
    public Text emptyText = null!;
    public Text messageText = null!;
    /// <summary>
    /// One text per passcode digit, indexed by the checker's position, so it needs as many entries
    /// as MailKey: places 0 to 5.
    /// </summary>
    public Text[] textUnit = Array.Empty<Text>();
    /// <summary>
    /// The pending half of the blink, either the hidden or the shown one; null after StopBlink.
    /// </summary>
    public Tween? blink;

    /// <summary>The controls of the phone's screen: the flashlight icon, the mail icon and the home bar.</summary>
    public Button? lightButton;
    public Button? mailButton;
    public Button? homeButton;

    public override void Init()
    {
        Rect.AnchoredPosition = Game.platform == "web" ? new Vector2(0, -45) : Vector2.Zero;
        cameraInputChecker.Init(new[] { "Unit0", "Unit1", "Unit2", "Unit3", "Unit4" }, CameraKey, CameraUnlock, null);

        Add("Display", null, NoMargin);
        Add("Base", null, NoMargin);
        Add("CameraInput", null, NoMargin);
        Add("Reverse", () => Game.messageBox.Show("フラッシュが光っている。", "The flash is lighting up."), NoMargin);
        Add("QR", QRClick, NoMargin);
        Add("Display/Home", null, NoMargin);
        Add("Display/Mail", MailListClick, NoMargin);
        Add("Display/Pass", null, NoMargin);
        Add("Display/Mail/Message", null, NoMargin);
        Add("Display/Home/MailApp/New", null, NoMargin);

        lightAppText.text = Game.Language("懐中電灯", "Flashlight");
        mailAppText.text = Game.Language("メール", "E-mail");
        emptyText.text = Game.Language("新着メールなし", "Inbox is empty.");
        messageText.text = Game.Language("件名なし", "No title");

        SetVisible("Display/Home", true);
        SetVisible("Display/Mail", false);
        SetVisible("Display/Pass", false);

        for (var t = 1; t <= 9; t++)
        {
            // The loop has a single t shared by its lambdas, so without this copy each key would
            // enter 10, the value t ends on.
            var digit = t;
            Add("Display/Pass/InputUnit" + t, () => EnterDigit(digit), KeyMargin);
        }
        // The last argument is an extra condition: 395743 typed before both flags are set runs
        // MailFail, just like a wrong code.
        mailInputChecker.Init(MailKey, MailFail, MailUnlock,
            () => Game.room.GetFlag("ScreenLowered") && Game.room.GetFlag("DiamondInputUnlocked"));

        lightButton?.AddListener(LaunchLight);
        mailButton?.AddListener(LaunchMail);
        homeButton?.AddListener(Home);
    }

    // Which of home, mail list and passcode screen shows is kept between openings; only the flags redraw here.
    public override void Arrive()
    {
        var unlocked = Game.room.GetFlag("CameraInputUnlocked");
        var read = Game.room.GetFlag("MailInputUnlocked");
        // The solved graph puzzle doubles as the sign that the mail has arrived; it drives the New
        // mark, the message and the empty-inbox text together.
        var mail = Game.room.GetFlag("GraphInputUnlocked");
        SetVisible("CameraInput", !unlocked);
        // The flags give three stages: the symbol wheels while locked, the display once unlocked,
        // and the QR picture in place of the display once the mail is read.
        SetVisible("Display", unlocked && !read);
        SetVisible("QR", read);
        // The flash is not stored in a flag, so each Arrive puts it out and brings back the Base
        // that LaunchLight hid.
        SetVisible("Reverse", false);
        SetVisible("Base", true);
        SetVisible("Display/Home/MailApp/New", mail);
        SetVisible("Display/Mail/Message", mail);
        emptyText.Owner.SetActive(!mail);
        if (IsVisible("Display/Pass"))
        {
            Game.messageBox.Show("メールを開くには暗証番号が必要だ。", "The passcode is needed to open the message.");
            Blink();
        }
        if (IsVisible("CameraInput")) Game.messageBox.Show("ロックされている。", "It's locked");
    }

    public override void Leave() => StopBlink();

    public void LaunchLight()
    {
        SetVisible("CameraInput", false);
        SetVisible("Display", false);
        SetVisible("Reverse", true);
        SetVisible("Base", false);
        Game.messageBox.Show("フラッシュが光った。", "The flash is lighting up.");
    }

    public void LaunchMail()
    {
        SetVisible("Display/Home", false);
        SetVisible("Display/Mail", true);
    }

    public void Home()
    {
        // Runs first to undo LaunchLight, which hides the whole Display; the lines below then
        // choose the screen inside it.
        Arrive();
        SetVisible("Display/Home", true);
        SetVisible("Display/Mail", false);
    }

    public void MailInput(int position, int symbol) => textUnit[position].text = symbol.ToString(CultureInfo.InvariantCulture);

    /// <summary>Blanks the place of the next digit for 0.2 s, shows it for 0.2 s, and again, reading the place anew each time.</summary>
    public void Blink()
    {
        // Arrive and MailFail can call in while a half is still pending; killing it first keeps a
        // single chain running.
        StopBlink();
        var p = mailInputChecker.GetPosition();
        // A correct code leaves the checker at position 6, one past the last place, so there is
        // nothing left to blink.
        if (p > 5) return;
        textUnit[p].Owner.SetActive(false);
        blink = Runtime.Tweens.DelayedCall(0.2, () =>
        {
            // Uses the captured p, so the place that was hidden is the one shown again even if a
            // digit was typed meanwhile; the next Blink then moves on to the new position.
            textUnit[p].Owner.SetActive(true);
            blink = Runtime.Tweens.DelayedCall(0.2, Blink);
        });
    }

    private void StopBlink()
    {
        blink?.Kill();
        blink = null;
    }

    private void CameraUnlock()
    {
        Game.Solved(null, "CameraInputUnlocked", () =>
        {
            Arrive();
            Game.PlaySound("USBDetect");
            Game.messageBox.Show("スマートフォンのロックが解除された。", "The smartphone is unlocked.");
        }, focus: () => Owner.Find("Display/Home/MailApp"));
    }

    private void MailListClick()
    {
        if (!Game.room.GetFlag("GraphInputUnlocked"))
        {
            Game.messageBox.Show("メールは届いていない。", "\"Inbox is empty.\"");
            return;
        }
        SetVisible("Display/Mail", false);
        SetVisible("Display/Pass", true);
        // Arrive finds the passcode screen visible and so shows the prompt and starts the blink.
        Arrive();
    }

    private void EnterDigit(int t)
    {
        // Read before Input, which moves the position on or, after a wrong sixth digit, sets it
        // back to 0. The sixth key therefore writes place 5 first, and only then does Input run
        // MailFail or MailUnlock.
        var p = mailInputChecker.GetPosition();
        // The blink may have this place hidden at the moment of the tap.
        textUnit[p].Owner.SetActive(true);
        MailInput(p, t);
        mailInputChecker.Input(t);
        Game.PlaySound("Input");
    }

    /// <summary>
    /// The checker is already back at position 0 here, but the wrong digits stay on screen until
    /// the pause ends; then the places turn to "_" and the blink restarts at the first one.
    /// </summary>
    private void MailFail()
    {
        StopBlink();
        textUnit[0].Owner.SetActive(true);
        Game.AfterPause(() =>
        {
            foreach (var unit in textUnit) unit.text = "_";
            Blink();
            Game.messageBox.Show("間違っているみたいだ。", "It may be wrong.");
        });
    }

    private void MailUnlock()
    {
        StopBlink();
        textUnit[0].Owner.SetActive(true);
        Game.Solved(null, "MailInputUnlocked", () =>
        {
            Game.PlaySound("USBDetect");
            Game.messageBox.Show("メールで送られてきた画像が表示された。", "A picture sent by e-mail is shown.");
            // Hidden before Arrive, so that its check of the passcode screen neither repeats the
            // prompt nor restarts the blink.
            SetVisible("Display/Pass", false);
            Arrive();
        }, focus: () => Get("QR"));
    }

    private void QRClick()
    {
        if (!Game.itemBox.ItemSelected("QRReader"))
        {
            Game.messageBox.Show("メールで半分のQRコードが届いた。", "A half QR code in the e-mail.");
            return;
        }
        Game.itemWindow.Show("QRReader");
        // Half a code cannot be read: the reader says so.
        ((ItemLargeQRReader)Game.itemWindow.GetUnit("QRReader")).Error();
        Game.messageBox.Show("読み取りエラーと出た。", "An error occurred.");
    }
}
