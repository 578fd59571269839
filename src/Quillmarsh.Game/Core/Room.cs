/*
 * Runs the main screen's room as a set of views of which one is shown at a time. Init registers
 * the views, declares and loads the flags, then enters the first view; the arrow clicks then all
 * go through Move, which hides the old view, shows the next and records it as current. Views and
 * the item box reach the shared flags through the methods here, which pass them on to one
 * FlagStore. That store is made on first use, so the item box can declare its flags before Init
 * runs.
 */
using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Screens;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game;

/// <summary>
/// The controller of the main screen's room: the 28 views (its children), the arrow buttons, the flags and the escape.
/// </summary>
public sealed class Room : GameComponent
{
    /// <summary>The views in registration order; each is a child of the room named like its class.</summary>
    public static readonly string[] FaceNames =
    {
        "FaceDoor", "FacePartitionDoor", "FaceFanTable", "FaceBlindWall", "FaceLockerWall", "FaceLocker",
        "FaceBookshelf", "FaceBlind", "FaceBlindInput", "FacePC2", "FaceCoffeeMaker", "FaceCoffeeInput",
        "FacePartitionShelf", "FacePC1", "FaceWhiteboard", "FacePartitionExit", "FaceHexDisplay", "FaceHexInput",
        "FacePC3", "FaceKeyboard", "FaceFlower", "FaceFlowerInput", "FacePartitionLocker", "FaceCeiling",
        "FaceScreen", "FaceTablet", "FaceQR", "FaceDoorLock",
    };

    /// <summary>The progress flags in declaration order (the item flags come before them, from the item box).</summary>
    public static readonly string[] ProgressFlags =
    {
        "First", "DoorUnlocked", "BookInputUnlocked", "BlindOpened", "BlindInputUnlocked", "PutKeyDeviceR",
        "PutKeyDeviceM", "PC2Unlocked", "CoffeeInputUnlocked", "PartitionDoorUnlocked", "HexInputUnlocked",
        "DiamondInputUnlocked", "WhiteboardTurned", "KeyboardInputUnlocked", "CameraInputUnlocked", "FlowerMoved",
        "FlowerInputUnlocked", "PartitionLockerUnlocked", "ScreenLowered", "GraphInputUnlocked", "MailInputUnlocked",
        "QRPut", "QRScanned",
    };

    private static readonly string[] ConnectableItems = { "USBKey1", "USBKey2", "USBKey3", "KeyDeviceR", "KeyDeviceM" };

    [SetInCode] public Button leftButton = null!;
    [SetInCode] public Button rightButton = null!;
    [SetInCode] public Button backButton = null!;
    [SetInCode] public Button upButton = null!;

    /// <summary>The click region copied by <see cref="Container.Add"/>: an invisible rectangle with a <see cref="RoomRect"/>.</summary>
    public SceneObject roomRectTemplate = null!;

    /// <summary>
    /// Filled only by Init and looked up through GetFace, so a view that is a child of the room but
    /// missing from FaceNames cannot be moved to.
    /// </summary>
    private readonly Dictionary<string, Face> faces = new();
    private FlagStore? flagStore;
    private string current = "FaceDoor";

    /// <summary>The flag store over this process's settings store; made on first use.</summary>
    public FlagStore Flags => flagStore ??= new FlagStore(Runtime.Services.Settings, Runtime.Services.Log);

    /// <summary>
    /// Runs once per room, after the item box has declared its flags; a second run could not
    /// finish, because faces refuses a name it already holds.
    /// </summary>
    public void Init()
    {
        // Must precede the loop below: Container.Add, which views use to lay their click regions,
        // takes the region template from Game.room.
        Game.room = this;

        // The platform was chosen by the display manager before the game started. The window layer
        // gets the same offset, so windows stay lined up with the room.
        var y = Game.platform == "mob" ? -90f : 0f;
        Rect.AnchoredPosition = new Vector2(0, y);
        var windowLayer = Owner.Screen!.FindShownRequired("WindowLayer");
        windowLayer.Rect.AnchoredPosition = new Vector2(0, y);

        foreach (var name in FaceNames)
        {
            var o = Owner.Find(name) ?? throw new SceneException($"room \"{Owner.Path}\" has no view \"{name}\"");
            var face = o.GetComponent<Face>() ?? throw new SceneException($"view \"{o.Path}\" ({o.Origin}) has no Face");
            // Leaves every view hidden after the loop, which lets Move hide just the one it is
            // leaving.
            o.SetActive(false);
            face.Init();
            faces.Add(name, face);
        }
        // Waits until the loop is done, since a view may name a neighbour registered after it.
        CheckNeighbours();

        leftButton = FindButton("LeftButton");
        rightButton = FindButton("RightButton");
        backButton = FindButton("BackButton");
        upButton = FindButton("UpButton");
        leftButton.AddListener(LeftButtonClick);
        rightButton.AddListener(RightButtonClick);
        backButton.AddListener(BackButtonClick);
        upButton.AddListener(UpButtonClick);

        // Declared before loading because LoadFlag only fills names already declared. The item box
        // and the first view read flags next, so both steps must come before them.
        foreach (var flag in ProgressFlags) AddFlag(flag);
        if (Game.load) LoadFlag();
        Game.itemBox.UpdateItemVisible();

        // Old and next are the same view here: it gets Leave before its first Arrive, so Leave
        // must cope with a view that was never entered.
        Move(current, "", "");

        var effect = Game.stage.Owner.GetRequiredComponent<UIEffect>();
        effect.Hide();
        effect.FadeIn();
    }

    /// <summary>Makes <paramref name="to"/> the current view; a non-empty <paramref name="back"/> becomes its back neighbour for good.</summary>
    public void Move(string to, string state, string back)
    {
        // Both lookups come before any change, so an unknown name throws with the old view still
        // shown.
        var next = GetFace(to);
        var old = GetFace(current);
        old.Owner.SetActive(false);
        old.Leave();

        // Set before Arrive, so a view that calls SetVisibleUpButton while arriving has the last
        // word.
        leftButton.Owner.SetActive(next.left != "");
        rightButton.Owner.SetActive(next.right != "");
        backButton.Owner.SetActive(next.back != "");
        upButton.Owner.SetActive(next.up != "");

        next.Owner.SetActive(true);
        next.Arrive(state);
        // Until this line GetCurrent still names the view being left, even inside the new view's
        // Arrive.
        current = to;
        if (back != "") next.back = back;
        Game.voice.SayView(next.Owner);
        Game.messageBox.UpdatePosition();
    }

    public void RightButtonClick() => Move(GetFace(current).right, "", "");
    public void LeftButtonClick() => Move(GetFace(current).left, "", "");
    public void BackButtonClick() => Move(GetFace(current).back, "", "");
    public void UpButtonClick() => Move(GetFace(current).up, "", "");

    /// <summary>
    /// Holds until the next Move, which sets the button from the view's up neighbour again. Show it
    /// only where that neighbour is set, since a tap with an empty name throws in GetFace.
    /// </summary>
    public void SetVisibleUpButton(bool visible) => upButton.Owner.SetActive(visible);

    public bool IsUpButtonVisible() => upButton.Owner.ActiveInHierarchy;

    /// <summary>
    /// The arrows stay visible and only stop responding; GameControls.StepOut also refuses a back
    /// button in this state.
    /// </summary>
    public void HideButtons()
    {
        leftButton.interactable = false;
        rightButton.interactable = false;
        backButton.interactable = false;
        upButton.interactable = false;
    }

    public void ShowButtons()
    {
        // Read from the view current now, so a Move made since HideButtons is taken into account.
        var face = GetFace(current);
        rightButton.interactable = face.right != "";
        leftButton.interactable = face.left != "";
        backButton.interactable = face.back != "";
    }

    public void StartMovie() => HideButtons();
    public void EndMovie() => ShowButtons();

    public Face GetFace(string name) =>
        faces.TryGetValue(name, out var f) ? f : throw new SceneException($"\"{name}\" is not one of the room's views");

    public string GetCurrent() => current;

    /// <summary>A stick or a key device is selected: something that plugs into a USB port.</summary>
    public bool ItemUSBSelected()
    {
        foreach (var item in ConnectableItems)
            if (Game.itemBox.selected == item) return true;
        return false;
    }

    /// <summary>The won game ends: the saved game goes first, so closing during the wait cannot bring it back.</summary>
    public void Escape()
    {
        // Only the store is emptied; the flags in memory stay, so the room can still read them
        // until the end screen loads.
        DeleteFlag();
        var http = Runtime.Services.Http;
        // Not waited for: the end screen comes after one second whether or not the send has
        // finished.
        Runtime.Scheduler.Run(() => Counter.SendComplete(http, Game.settings));
        // Taken now, so the delayed call does not go through this component.
        var screens = Runtime.Screens;
        Runtime.Tweens.DelayedCall(1.0, () => screens.Load("End"));
    }

    public void PlayConnectDetent()
    {
        Game.PlaySound("Connect");
        // Goes through PlaySound again, so muting within the quarter second silences the second
        // sound.
        Runtime.Tweens.DelayedCall(0.25, () => Game.PlaySound("USBDetect"));
    }

    public void AddFlag(string name) => Flags.AddFlag(name);
    public bool GetFlag(string name) => Flags.GetFlag(name);
    public void SetFlag(string name) => Flags.SetFlag(name);
    public void LoadFlag() => Flags.LoadFlag();
    public void DeleteFlag() => Flags.DeleteFlag();
    public bool Played() => Flags.Played();

    public override void Update()
    {
        // On the phone layout the back press asks about quitting and does not move to the back
        // neighbour.
        if (Game.platform != "mob" || !Runtime.Input.BackPressedThisFrame || AccessPanel.IsOpen(Game)) return;
        DialogBox.Show(Game, "ゲームを終了しますか？", "Do you want to quit?", "はい", "Yes", "いいえ", "No",
            Game.Quit, () => { });
    }

    private Button FindButton(string name)
    {
        // A shown object wins; the second search also finds hidden ones, so an arrow may start
        // hidden.
        var o = Owner.Screen!.FindShown(name) ?? Owner.Screen!.Root.SelfAndDescendants().FirstOrDefault(x => x.Name == name)
            ?? throw new SceneException($"the main screen has no arrow button \"{name}\"");
        return o.GetComponent<Button>() ?? throw new SceneException($"\"{o.Path}\" ({o.Origin}) has no Button");
    }

    /// <summary>Every neighbour must name a view, or the first tap on that arrow would fail mid-game.</summary>
    private void CheckNeighbours()
    {
        // With left set to "FaceDor", for example, the start fails naming the view and the
        // direction; an empty name means no arrow and passes.
        foreach (var (name, face) in faces)
            foreach (var (dir, to) in new[] { ("left", face.left), ("right", face.right), ("back", face.back), ("up", face.up) })
                if (to != "" && !faces.ContainsKey(to))
                    throw new SceneException($"view \"{name}\" ({face.Owner.Origin}): {dir} neighbour \"{to}\" is not one of the 28 views");
    }
}
