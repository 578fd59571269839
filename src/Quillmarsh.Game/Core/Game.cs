using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Game.UI;

// Game and Room sit in the root namespace of the game: a type named like a namespace below it
// ("Quillmarsh.Game.Room") would shadow it everywhere else.
namespace Quillmarsh.Game;

/// <summary>
/// The one shared context of the running game. Its values live for the whole process and survive every change
/// of screen; the object references are valid while the main screen exists.
/// </summary>
public static class Game
{
    public static MessageBox messageBox = null!;
    public static ItemBox itemBox = null!;
    public static ItemWindow itemWindow = null!;
    public static SoundPlayer? soundPlayer;
    public static Room room = null!;
    public static Window inputWindow = null!;
    public static string language = "jpn";
    public static bool mute;
    public static PanelGroup stage = null!;
    public static string platform = "";
    public static bool load;
    public static bool bannerLoaded;

    /// <summary>The text of the current language: <paramref name="jpn"/> for "jpn", <paramref name="eng"/> for anything else.</summary>
    public static string Language(string jpn, string eng) => language == "jpn" ? jpn : eng;

    /// <summary>"MobUI" on the phone layout, "WebUI" otherwise: the prefix of the current layout's controls.</summary>
    public static string LayoutPrefix => platform == "mob" ? "MobUI" : "WebUI";

    /// <summary>
    /// Starts the main screen: finds the shared objects among the shown objects and initialises them in the one
    /// order that works (the room must be known before the item box declares its flags in it).
    /// </summary>
    public static void Init(Screen screen)
    {
        inputWindow = Shared<Window>(screen, "InputWindow");
        room = Shared<Room>(screen, "Room");
        stage = Shared<PanelGroup>(screen, "Stage");
        messageBox = Shared<MessageBox>(screen, "MessageBox");
        itemBox = Shared<ItemBox>(screen, "ItemBox");
        itemWindow = Shared<ItemWindow>(screen, "ItemWindow");

        inputWindow.Init();
        itemBox.Init();
        itemWindow.Init();
        messageBox.Init();
        room.Init();
    }

    public static void PlaySound(string name)
    {
        if (mute) return;
        if (soundPlayer == null) throw new InvalidOperationException($"sound \"{name}\" requested before the sound player started");
        soundPlayer.PlaySound(name);
    }

    /// <summary>Blocks every tap on the stage. Not counted: one <see cref="Resume"/> undoes any number of freezes.</summary>
    public static void Freeze() => stage.interactable = false;

    public static void Resume() => stage.interactable = true;

    /// <summary>Back to the values a new process starts with; for test runs that play many games in one process.</summary>
    internal static void Reset()
    {
        messageBox = null!;
        itemBox = null!;
        itemWindow = null!;
        soundPlayer = null;
        room = null!;
        inputWindow = null!;
        language = "jpn";
        mute = false;
        stage = null!;
        platform = "";
        load = false;
        bannerLoaded = false;
        DisplayManager.adh = 0;
        Ads.RewardAdManager.Reset();
        UI.DialogBox.dialogStatic = null;
    }

    private static T Shared<T>(Screen screen, string name) where T : class
    {
        var o = screen.FindShown(name)
            ?? throw new SceneException($"screen \"{screen.Name}\" has no shown object named \"{name}\", which the game needs to start");
        return o.GetComponent<T>()
            ?? throw new SceneException($"\"{o.Path}\" ({o.Origin}) has no {typeof(T).Name}, which the game needs to start");
    }
}
