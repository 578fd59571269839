using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Timing;

namespace Quillmarsh.Game.UI;

/// <summary>
/// The player's own screen reader, from the game's side. It hears what the game's voice is told (every message line,
/// an item got, a view, a pop-up or a question coming up) whether that voice is on or not, in the words the voice
/// reads. While one runs, the game's own voice keeps to the choice made with a screen reader (off until the player
/// turns it on in the access panel), and the game says once that the screen reader is being used.
/// </summary>
public sealed class ScreenReader
{
    private readonly Game game;
    private readonly List<SceneObject> items = new();
    private bool itemsQueued;
    private bool owed;
    private bool told;
    private long screenFrame = -1;
    private DelayHandle? retry;
    /// <summary>When the screen reader was first seen running.</summary>
    private double seenAt = double.NegativeInfinity;

    public ScreenReader(Game game)
    {
        this.game = game;
        Accessible.Describe = o => game.voice.Describe(o);
        // Before the voice reads its setting, so a screen reader running from the start is never talked over.
        Follow(tell: false);
        // Looked at in every frame there is, on an object of the overlay, which outlives the screens; per-frame
        // work of the scheduler would keep a still window drawing.
        var watch = new SceneObject(WatchName);
        watch.AddComponent(new Watch { reader = this });
        Runtime.Overlay.Root.AddChild(watch);
        Runtime.Screens.Changed += _ => screenFrame = Runtime.FrameCount;
    }

    public const string WatchName = "ScreenReaderWatch";

    private sealed class Watch : Component
    {
        public ScreenReader? reader;

        public override void Update() => reader?.Follow(tell: true);
    }

    private Runtime Runtime => game.Runtime;

    private AccessibleScene Accessible => Runtime.Accessible;

    /// <summary>True while the desktop says a screen reader runs; it may say so some frames after the start.</summary>
    public bool Running => Runtime.Services.Accessibility?.ScreenReaderOn == true;

    /// <summary>A text the game's voice was told, already as it reads it: a message, an item, a puzzle's answer to a tap.</summary>
    public void Said(SelfVoicing.Kind kind, string? spoken)
    {
        // A screen's or a view's name comes with its group, which the screen reader reads as it comes up.
        if (kind is SelfVoicing.Kind.Screen or SelfVoicing.Kind.View || string.IsNullOrWhiteSpace(spoken)) return;
        Accessible.Announce(SelfVoicing.Clean(spoken));
    }

    /// <summary>A close-up, a pop-up or a question came up.</summary>
    public void Opened(SceneObject root) => Accessible.Opened(root);

    /// <summary>
    /// An item got or selected: its words at the end of the frame (with the selection the tap made). The one the ring
    /// is on is not announced: the screen reader reads its new name and state itself.
    /// </summary>
    public void Item(SceneObject unit)
    {
        if (!items.Contains(unit)) items.Add(unit);
        if (itemsQueued) return;
        itemsQueued = true;
        Runtime.Scheduler.EveryFrame(items, () =>
        {
            itemsQueued = false;
            var focused = Runtime.Controls.Ring.Focused?.Target;
            foreach (var u in items)
                if (!u.IsDestroyed && !(focused != null && Descriptions.HandlerOwner(focused) == u) && game.voice.Describe(u) is { } words)
                    Said(SelfVoicing.Kind.Item, words);
            items.Clear();
            return false;
        });
    }

    /// <summary>Each frame: the language the screen reader gets, and the voice's setting as the desktop stands.</summary>
    private void Follow(bool tell)
    {
        Accessible.Language = game.language == "jpn" ? "ja" : "en";
        var running = Running;
        var access = Runtime.Access;
        if (access.Settings.ScreenReaderRunning != running)
        {
            access.Change(a => a.ScreenReaderRunning = running);
            if (running && !owed) seenAt = Runtime.Clock.Now;
            owed |= running;
        }
        if (tell) Tell();
    }

    /// <summary>
    /// Once, where the player is: on the message line in the room, once it and a voice chosen beside the screen reader
    /// are free (the line the room opens with says what to do), else on a line of its own. Not before the screen's first frame, whose start sets up its language
    /// and its message line; in that frame, so a voice chosen beside the screen reader reads the screen's name and
    /// the line as one.
    /// </summary>
    private void Tell()
    {
        if (!owed || told || retry != null || Runtime.Screen is not { } screen || Runtime.FrameCount < screenFrame) return;
        // A screen reader that has just found the window reads the window first, and a message shown in that moment
        // can go unread (Orca 43 lost it about one start in three): the line waits until it has settled.
        if (Runtime.Clock.Now < seenAt + SettleSeconds)
        {
            retry = Runtime.Scheduler.Delay(seenAt + SettleSeconds - Runtime.Clock.Now, () =>
            {
                retry = null;
                Tell();
            });
            return;
        }
        var on = Runtime.Access.Settings.SelfVoicing;
        var (jpn, eng) = on ? (InUseVoiceOnJpn, InUseVoiceOnEng) : (InUseJpn, InUseEng);
        if (game.messageBox is { IsDestroyed: false } box && box.Owner.Screen == screen)
        {
            if (box.Owner.GetComponent<Text>() is { text.Length: > 0 } || game.voice.Talking)
            {
                // A timer, not per-frame work: a still window wakes for it and sleeps again.
                retry = Runtime.Scheduler.Delay(RetrySeconds, () =>
                {
                    retry = null;
                    Tell();
                });
                return;
            }
            told = true;
            box.Show(jpn, eng);
            return;
        }
        told = true;
        Notice.Show(game, jpn, eng);
    }

    private const double RetrySeconds = 0.25;
    private const double SettleSeconds = 1;

    public const string InUseJpn = "スクリーンリーダーを使っています。ゲームの読み上げはオフです。";
    public const string InUseEng = "A screen reader is in use: the game's own voice is off.";
    public const string InUseVoiceOnJpn = "スクリーンリーダーを使っています。ゲームの読み上げもオンです。";
    public const string InUseVoiceOnEng = "A screen reader is in use: the game's own voice is on too.";
}
