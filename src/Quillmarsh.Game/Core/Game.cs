using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Game.Screens;
using Quillmarsh.Game.Speech;
using Quillmarsh.Game.UI;

// Game and Room sit in the root namespace of the game: a type named like a namespace below it
// ("Quillmarsh.Game.Room") would shadow it everywhere else.
namespace Quillmarsh.Game;

/// <summary>
/// The one shared context of the running game. Its values live as long as the runtime it belongs to (for the
/// player, the process) and survive every change of screen; the object references are valid while the main
/// screen exists. Components reach it through their runtime (<see cref="GameComponent.Game"/>), so a new runtime
/// is a new game and nothing carries over between two of them.
/// </summary>
public sealed class Game
{
    /// <summary>
    /// The beat a device takes to answer what was done to it (a solved input, a plugged stick) before the view
    /// shows the result; every tap is blocked meanwhile.
    /// </summary>
    public const double PauseSeconds = 0.5;

    public MessageBox messageBox = null!;
    public ItemBox itemBox = null!;
    public ItemWindow itemWindow = null!;
    public SoundPlayer? soundPlayer;
    public Room room = null!;
    public Window inputWindow = null!;
    public string language = "jpn";
    public bool mute;
    public PanelGroup stage = null!;
    public string platform = "";
    public bool load;
    public bool bannerLoaded;

    /// <summary>The banner height in screen pixels; 0 until the banners exist. Kept up to date by the ads manager.</summary>
    public float adh;

    /// <summary>The dialog of the current screen; set when a dialog box starts.</summary>
    public DialogBox? dialogStatic;

    /// <summary>The rewarded-video handlers are subscribed to the SDK's events; once per game.</summary>
    public bool rewardBasedEventHandlersSet;

    /// <summary>The one interstitial of the game, or null.</summary>
    public IInterstitialAd? interstitial;

    /// <summary>The object named "DebugText" on the current screen, if it has one.</summary>
    public DebugText? debugText;

    /// <summary>The addresses the game talks to or opens, and where its data lives.</summary>
    public readonly GameSettings settings = new();

    /// <summary>What is read aloud while self-voicing is on.</summary>
    public readonly SelfVoicing voice;

    /// <summary>The player's own screen reader: it hears all the voice is told, and keeps the voice from talking over it.</summary>
    public readonly ScreenReader screenReader;

    private ReadingTable? readings;
    private bool quitting;

    private Game(Runtime runtime)
    {
        Runtime = runtime;
        screenReader = new ScreenReader(this);
        voice = new SelfVoicing(this);
    }

    /// <summary>What the voice reads for the game's texts; the table is read the first time it is needed.</summary>
    public ReadingTable Readings => readings ?? LoadReadings();

    /// <summary>Reads the readings table of the assets folder; at start, so a broken table stops the game with the rest of the data.</summary>
    /// <exception cref="SceneException">the table is missing or broken: file, line and what is wrong</exception>
    public ReadingTable LoadReadings()
    {
        var folder = settings.AssetsFolder;
        var path = Path.Combine(folder, ReadingTable.FileName);
        return readings = ReadingFile.Read(Runtime.Services.Files, path, AssetPaths.Display(path, Path.GetDirectoryName(folder)));
    }

    /// <summary>The engine this game runs on.</summary>
    public Runtime Runtime { get; }

    /// <summary>The game of a runtime, made the first time anyone asks.</summary>
    public static Game Of(Runtime runtime)
    {
        if (runtime.Session is Game game) return game;
        if (runtime.Session != null)
            throw new InvalidOperationException($"the runtime already runs something else ({runtime.Session.GetType().Name})");
        game = new Game(runtime);
        runtime.Session = game;
        runtime.Faulted += game.AfterFault;
        runtime.Controls.Map = GameControls.Map;
        var mainLoop = runtime.Scheduler.Context;
        runtime.Services.Platform.OpenUrlFailed += _ => mainLoop.Post(_ => game.BrowserFailed(), null);
        return game;
    }

    /// <summary>A tap that was to open the browser did nothing the player could see: say so where the player is.</summary>
    private void BrowserFailed()
    {
        const string jpn = "ブラウザを開けませんでした。", eng = "The browser could not be opened.";
        if (messageBox is { IsDestroyed: false } box && box.Owner.Screen == Runtime.Screen) box.Show(jpn, eng);
        else Notice.Show(this, jpn, eng);
    }

    // A fault between Freeze and Resume (most solve steps run in delayed calls) would leave every tap blocked for good.
    private void AfterFault()
    {
        if (stage is { IsDestroyed: false }) Resume();
    }

    /// <summary>The text of the current language: <paramref name="jpn"/> for "jpn", <paramref name="eng"/> for anything else.</summary>
    public string Language(string jpn, string eng) => language == "jpn" ? jpn : eng;

    /// <summary>"MobUI" on the phone layout, "WebUI" otherwise: the prefix of the current layout's controls.</summary>
    public string LayoutPrefix => platform == "mob" ? "MobUI" : "WebUI";

    /// <summary>
    /// Starts the main screen: finds the shared objects among the shown objects and initialises them in the one
    /// order that works (the room must be known before the item box declares its flags in it).
    /// </summary>
    public void Init(Screen screen)
    {
        inputWindow = Shared<Window>(screen, "InputWindow");
        room = Shared<Room>(screen, "Room");
        stage = Shared<PanelGroup>(screen, "Stage");
        messageBox = Shared<MessageBox>(screen, "MessageBox");
        itemBox = Shared<ItemBox>(screen, "ItemBox");
        itemWindow = Shared<ItemWindow>(screen, "ItemWindow");

        inputWindow.Init();
        // A pop-up that opens puts the ring on its puzzle, not on its close.
        inputWindow.closeButton?.Owner.AddComponent(new ClosesLayer());
        itemBox.Init();
        itemWindow.Init();
        messageBox.Init();
        room.Init();
        voice.TellUnavailable();
    }

    /// <summary>How long the voice gets to say that the game is quitting before it goes.</summary>
    public const double QuitWordsSeconds = 1.0;

    /// <summary>Ends the app; with self-voicing on, after saying so, since a window that just goes is silence to a listener.</summary>
    public void Quit()
    {
        var platform = Runtime.Services.Platform;
        if (quitting) return;
        quitting = true;
        if (!voice.On)
        {
            platform.Quit();
            return;
        }
        voice.Say(SelfVoicing.Kind.Message, Language("しゅうりょうします。", "Quitting."));
        Runtime.Scheduler.Delay(QuitWordsSeconds, platform.Quit);
    }

    public void PlaySound(string name)
    {
        if (mute) return;
        if (soundPlayer == null) throw new InvalidOperationException($"sound \"{name}\" requested before the sound player started");
        soundPlayer.PlaySound(name);
    }

    /// <summary>Blocks every tap on the stage. Not counted: one <see cref="Resume"/> undoes any number of freezes.</summary>
    public void Freeze() => stage.interactable = false;

    public void Resume() => stage.interactable = true;

    /// <summary>
    /// Freezes the stage for <see cref="PauseSeconds"/>, then resumes it and runs <paramref name="then"/>, which
    /// redraws the view and opens what was solved. The stage is live again first, so a <paramref name="then"/>
    /// that starts a longer sequence may freeze it once more.
    /// </summary>
    public void AfterPause(Action then)
    {
        Freeze();
        Runtime.Tweens.DelayedCall(PauseSeconds, () =>
        {
            Resume();
            then();
        });
    }

    /// <summary>
    /// A lock solved: its sound and its flag now; after the pause, <paramref name="reveal"/> shows what it opened,
    /// <paramref name="said"/> tells a listener what changed where the view gives no message of its own (read after
    /// any message <paramref name="reveal"/> shows), and the ring, when it is showing, goes onto what is new.
    /// </summary>
    public void Solved(string? sound, string? flag, Action reveal, Description? said = null, Func<SceneObject?>? focus = null)
    {
        if (sound != null) PlaySound(sound);
        if (flag != null) room.SetFlag(flag);
        AfterPause(() =>
        {
            reveal();
            if (said != null) voice.Say(SelfVoicing.Kind.Message, said.Spoken(language));
            if (focus?.Invoke() is { } target) RingTo(target);
        });
    }

    /// <summary>
    /// Puts the ring on <paramref name="target"/> when the ring is showing. A window fading out may cover it for a
    /// few frames, so it is tried each frame for a moment.
    /// </summary>
    public void RingTo(SceneObject target)
    {
        var controls = Runtime.Controls;
        if (!controls.Shown || FocusWithin(target)) return;
        var until = Runtime.Clock.Now + RingWaitSeconds;
        Runtime.Scheduler.EveryFrame(target, () =>
            controls.Shown && !target.IsDestroyed && Runtime.Clock.Now < until && !FocusWithin(target));
    }

    /// <summary>The ring's place is the graphic a tap lands on: the object itself or the click region inside it.</summary>
    private bool FocusWithin(SceneObject target)
    {
        var ring = Runtime.Controls.Ring;
        ring.Refresh();
        foreach (var h in ring.Targets)
            for (var o = h.Target; o != null; o = o.Parent)
                if (ReferenceEquals(o, target)) return ring.Focus(h.Target);
        return false;
    }

    private const double RingWaitSeconds = 1;

    private static T Shared<T>(Screen screen, string name) where T : class
    {
        var o = screen.FindShown(name)
            ?? throw new SceneException($"screen \"{screen.Name}\" has no shown object named \"{name}\", which the game needs to start");
        return o.GetComponent<T>()
            ?? throw new SceneException($"\"{o.Path}\" ({o.Origin}) has no {typeof(T).Name}, which the game needs to start");
    }
}
