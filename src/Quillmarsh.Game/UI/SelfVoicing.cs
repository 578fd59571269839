using System.Numerics;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Timing;

namespace Quillmarsh.Game.UI;

/// <summary>
/// What the game reads aloud while self-voicing is on, in the game's language: the focused thing, every message
/// line, a dialog's question and choices, a screen's or view's name, an item got or selected, a hint.
/// <para>
/// Everything said in one frame is read as one text, in a fixed order (screen, view, message, item), so a tap that
/// changes the view and shows a message is heard whole. A new text cuts off the old, except the focus landing
/// somewhere just after it because the thing it was on went away (taken, a view left, a pop-up closed): reading where
/// it landed would cut off the line that says what happened. So such a move within <see cref="AtOnceSeconds"/> of a
/// text waits until that text should be over, and only the last such move is read. The player moving the focus on
/// from a thing that is still there cuts at once, as does any move later than that: they chose to go on.
/// </para>
/// <para>
/// What the voice is told (its Say entry points) reaches the player's screen reader too, whether the voice is on or
/// not; only what the voice adds of its own (the focused thing's words, a repeat) stays the voice's.
/// </para>
/// </summary>
public sealed class SelfVoicing
{
    /// <summary>The order of what is said in one frame.</summary>
    public enum Kind { Screen, View, Message, Item, State }

    // Rough reading speeds of the voices at their own pace, to guess when a text is over (the speech never says).
    private const double EnglishCharsPerSecond = 14;
    private const double KanaPerSecond = 7;
    private const double Breath = 0.3;

    /// <summary>Long enough for a solved lock's pause and the fade after it; later, a move is the player's own.</summary>
    public const double AtOnceSeconds = 1.5;

    private readonly Game game;
    /// <summary>What this frame says, each in words made when it is read (an item's words after its selection).</summary>
    private readonly List<(Kind kind, Func<string?> text)> pending = new();
    private bool flushQueued;
    private string? waitingFocus;
    private bool focusByPlayer;
    private SceneObject? lastFocus;
    private double saidAt = double.NegativeInfinity;
    private double readUntil;
    private DelayHandle? focusLater;
    private bool wasOn;
    private bool toldUnavailable;
    private bool unavailableOwed;
    /// <summary>The short words of every ad read whole so far: the two banners of one ad are one ad.</summary>
    private readonly HashSet<Description> readAds = new();
    private SceneObject? pressedTarget;
    private string? pressedWords;

    public SelfVoicing(Game game)
    {
        this.game = game;
        wasOn = Runtime.Access.Settings.SelfVoicing;
        unavailableOwed = wasOn && !Runtime.Services.Speech.IsAvailable;
        Reading = text => game.language == "jpn" ? game.Readings.Spoken(text, "jpn") : RichText.Plain(text);
        // A button described by its label (a dialog's choice) has no kana in the data: the readings give it.
        Describe = o => Descriptions.Spoken(o, game.language, Reading);
        Runtime.Access.Changed += AccessChanged;
        // A screen's name is the screen reader's own to read, from its tree.
        Runtime.Screens.Changed += screen =>
        {
            Queue(Kind.Screen, On ? OwnName(screen.Root) : null);
            TellUnavailable();
        };
        Runtime.Controls.FocusChanged += h => FocusMoved(h?.Target);
        Runtime.Input.Handled += PointerHandled;
    }

    private Runtime Runtime => game.Runtime;

    public bool On => Runtime.Access.Settings.SelfVoicing;

    /// <summary>Still reading its last text, as far as the game can guess.</summary>
    public bool Talking => On && Runtime.Clock.Now < readUntil;

    /// <summary>The last text handed to the speech and its language ("ja", "en"); null before the first.</summary>
    public (string Text, string Language)? LastSpoken { get; private set; }

    /// <summary>The words the voice reads for an object (what a tap on it would act on, a view's root); null when it has none.</summary>
    public Func<SceneObject, string?> Describe { get; set; }

    /// <summary>How the voice should read a text the game shows: the kana of the readings table for Japanese.</summary>
    public Func<string, string> Reading { get; set; }

    /// <summary>A text the game shows, in the current language: read as the voice should read it.</summary>
    public void SayShown(Kind kind, string shown) => Say(kind, Reading(shown));

    /// <summary>A text already in the form the voice reads.</summary>
    public void Say(Kind kind, string? spoken)
    {
        game.screenReader.Said(kind, spoken);
        Queue(kind, spoken);
    }

    /// <summary>The voice's own: not for the screen reader, which reads its tree.</summary>
    private void Queue(Kind kind, string? spoken)
    {
        if (!On || string.IsNullOrWhiteSpace(spoken)) return;
        pending.Add((kind, () => spoken));
        QueueFlush();
    }

    /// <summary>A view, close-up or pop-up that has just come up: its name, put in <paramref name="framed"/> when
    /// given. Only its own words: a view's first text (a display's digit) is no name for it.</summary>
    public void SayView(SceneObject root, Kind kind = Kind.View, Func<string, string>? framed = null)
    {
        game.screenReader.Opened(root);
        if (!On || OwnName(root) is not { } name) return;
        Queue(kind, framed == null ? name : framed(name));
    }

    /// <summary>A view's or a screen's name: its own words only, not those of what is in it; null when it has none.</summary>
    private string? OwnName(SceneObject root) => root.Description != null ? Describe(root) : null;

    /// <summary>An item got or selected: the name its unit in the bar goes by.</summary>
    public void SayItem(SceneObject unit)
    {
        game.screenReader.Item(unit);
        if (!On) return;
        // Read at the end of the frame, so a selection made by this very tap is in the words.
        pending.Add((Kind.Item, () => unit.IsDestroyed ? null : Describe(unit)));
        QueueFlush();
    }

    /// <summary>A question and its two answers, as one text; to a screen reader, the dialog at <paramref name="root"/> opening.</summary>
    public void SayDialog(SceneObject root, string question, string choice1, string choice2)
    {
        game.screenReader.Opened(root);
        if (!On) return;
        var or = game.language == "jpn" ? "、" : ", ";
        Queue(Kind.Message, Reading(question) + Separator + Reading(choice1) + or + Reading(choice2));
    }

    /// <summary>The focus moved onto <paramref name="target"/> (null: off everything).</summary>
    public void FocusMoved(SceneObject? target)
    {
        var from = lastFocus;
        lastFocus = target;
        if (!On) return;
        focusByPlayer = from is { IsDestroyed: false } && Runtime.Controls.Ring.Targets.Any(h => ReferenceEquals(h.Target, from));
        focusLater?.Cancel();
        focusLater = null;
        waitingFocus = target == null ? null : Describe(target);
        // A banner is read whole once; passing it again, the ring hears only what it is.
        if (target != null && Descriptions.HandlerOwner(target)?.GetComponent<AdWords>() is { again: { } again } && !readAds.Add(again))
            waitingFocus = game.language == "jpn" ? again.Spoken("jpn") : again.Eng;
        if (string.IsNullOrWhiteSpace(waitingFocus))
        {
            waitingFocus = null;
            return;
        }
        waitingFocus = Clean(waitingFocus);
        QueueFlush();
    }

    /// <summary>
    /// Enter on the focused thing: when its words change with the tap (a dial's letter, a switch's side), the new
    /// words are read, after whatever the tap made the game say.
    /// </summary>
    private void PointerHandled(PointerEvent what, Vector2 at)
    {
        if (!On) return;
        if (what == PointerEvent.Down)
        {
            pressedTarget = Runtime.Controls.Shown ? Runtime.Controls.Ring.Focused?.Target : null;
            pressedWords = pressedTarget == null ? null : Describe(pressedTarget);
            return;
        }
        if (what != PointerEvent.Up || pressedTarget is not { } target) return;
        pressedTarget = null;
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var now = Describe(target);
        if (now != pressedWords) Queue(Kind.State, now);
    }

    private void QueueFlush()
    {
        if (flushQueued) return;
        flushQueued = true;
        // Once, at the next frame's scheduler phase: by then everything this tap or frame said is in.
        Runtime.Scheduler.EveryFrame(this, () =>
        {
            flushQueued = false;
            Flush();
            return false;
        });
    }

    private void Flush()
    {
        if (!On)
        {
            pending.Clear();
            waitingFocus = null;
            return;
        }
        var now = Runtime.Clock.Now;
        // Two sources may say the same words in one frame (an item selected by Enter is both the item said and the
        // focused thing's new words): they are heard once, where the first put them.
        var texts = pending.OrderBy(p => p.kind).Select(p => p.text()).Where(t => !string.IsNullOrWhiteSpace(t)).Select(t => Clean(t!))
            .Distinct(StringComparer.Ordinal).ToList();
        pending.Clear();
        if (texts.Count > 0)
        {
            var text = string.Join(Separator, texts.Select(t => Ended(t, texts.Count)));
            Speak(text);
            saidAt = now;
            readUntil = now + Duration(text);
            // A move in the same frame as the text came with it: the text goes first.
            focusByPlayer = false;
        }
        if (waitingFocus == null) return;
        if (focusByPlayer || now >= readUntil || now > saidAt + AtOnceSeconds)
        {
            SpeakFocus();
            return;
        }
        focusLater?.Cancel();
        focusLater = Runtime.Scheduler.Delay(readUntil - now, SpeakFocus);
    }

    private void SpeakFocus()
    {
        focusLater = null;
        if (waitingFocus is not { } text || !On) return;
        waitingFocus = null;
        // Landing by itself on the thing whose words were just read (an error shown in its place, a picture opened)
        // says them once.
        if (!focusByPlayer && LastSpoken?.Text is { } last && last.EndsWith(text, StringComparison.OrdinalIgnoreCase)
            && Runtime.Clock.Now <= saidAt + AtOnceSeconds + Duration(last)) return;
        Speak(text);
    }

    /// <summary>R or the pad's Y: the last thing read, again, from its start.</summary>
    public void Repeat()
    {
        if (!On) return;
        if (LastSpoken is not { } last)
        {
            Queue(Kind.Message, Where());
            return;
        }
        focusLater?.Cancel();
        focusLater = null;
        waitingFocus = null;
        Speak(last.Text);
    }

    /// <summary>Where the player is: the thing the ring is on, else the view or the screen.</summary>
    public string? Where()
    {
        if (Runtime.Controls.Drawn is { } h && Describe(h.Target) is { } focused) return Clean(focused);
        if (game.room is { IsDestroyed: false } room && room.Owner.Screen == Runtime.Screen && Runtime.Screen != null)
        {
            var view = room.GetFace(room.GetCurrent()).Owner;
            if (OwnName(view) is { } name) return name;
        }
        return Runtime.Screen?.Root is { } root ? OwnName(root) : null;
    }

    private void Speak(string text)
    {
        var speech = Runtime.Services.Speech;
        if (!speech.IsAvailable)
        {
            // The program may also give out in play (it crashed, it was uninstalled).
            unavailableOwed = true;
            TellUnavailable();
            return;
        }
        var language = game.language == "jpn" ? "ja" : "en";
        speech.Speak(text, language);
        LastSpoken = (text, language);
    }

    private void AccessChanged()
    {
        var nowOn = On;
        if (nowOn == wasOn) return;
        wasOn = nowOn;
        if (!nowOn)
        {
            pending.Clear();
            waitingFocus = null;
            focusLater?.Cancel();
            Runtime.Services.Speech.Stop();
            return;
        }
        if (!Runtime.Services.Speech.IsAvailable)
        {
            unavailableOwed = true;
            TellUnavailable();
            return;
        }
        var on = game.language == "jpn" ? "よみあげを オンに しました。" : "Self-voicing on.";
        // Read at the end of the frame, so the ring's place is known.
        // From the access panel the row itself says its new state.
        var fromPanel = AccessPanel.IsOpen(game);
        pending.Add((Kind.Screen, () => !fromPanel && Where() is { } where ? on + Separator + where : on));
        QueueFlush();
    }

    /// <summary>
    /// With no speech program, the game says so once where the player is: on the message line in the room, else
    /// on a line of its own at the foot of the screen.
    /// </summary>
    public void TellUnavailable()
    {
        if (!unavailableOwed || toldUnavailable || Runtime.Screen == null) return;
        toldUnavailable = true;
        if (game.messageBox is { IsDestroyed: false } box && box.Owner.Screen == Runtime.Screen) box.Show(UnavailableJpn, UnavailableEng);
        else Notice.Show(game, UnavailableJpn, UnavailableEng);
    }

    // Written as any message is: a screen reader reads it from the readings, like the rest.
    public const string UnavailableJpn = "音声の読み上げが使えません。";
    public const string UnavailableEng = "Speech is not available.";

    private string Separator => game.language == "jpn" ? "　" : " ";

    private double Duration(string text)
    {
        var perSecond = game.language == "jpn" ? KanaPerSecond : EnglishCharsPerSecond;
        return Breath + text.Length / (perSecond * Runtime.Services.Speech.Rate);
    }

    /// <summary>Texts read one after another are sentences: a name without a full stop gets one, so the voice pauses.</summary>
    private string Ended(string text, int count)
    {
        if (count < 2) return text;
        var last = text[^1];
        if (game.language == "jpn") return "。．！？!?」』".Contains(last) ? text : text + "。";
        return ".!?:;\"'".Contains(last) ? text : text + ".";
    }

    /// <summary>One line for the voice: line breaks of the message line are pauses, not words.</summary>
    internal static string Clean(string text) => string.Join(' ', text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
