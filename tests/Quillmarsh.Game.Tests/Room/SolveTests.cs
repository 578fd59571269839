/*
 * Checks the shared solving step, Game.Solved, and what self-voicing says around locks and
 * revealed numbers. The lock theory takes a name from Locks and looks up in Cases how to enter
 * that view, solve it, and what to expect; most solutions go through Turn, which works the checker
 * directly instead of tapping. Voiced gives the speech tests a running game with the voice on.
 * They read the list of spoken texts, so they first let time pass for earlier words and then take
 * the newest entry or skip up to a mark.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Tests.RoomContent;

/// <summary>What a listener is told as locks are solved and tried, and as revealed numbers are read.</summary>
public sealed class SolveTests
{
    [Fact]
    public void A_solve_sets_its_flag_at_once_blocks_taps_for_the_pause_then_reveals_on_a_live_stage()
    {
        var g = RoomPlay.Start();
        var mark = g.SoundsPlayed.Count;
        // Stays null until the reveal runs, so "not yet run" can be told from "run on a frozen
        // stage".
        bool? liveAtReveal = null;
        g.Game.Solved("Unlock", "BookInputUnlocked", () => liveAtReveal = g.Game.stage.interactable);

        Assert.True(g.Room.GetFlag("BookInputUnlocked"));
        Assert.Equal(new[] { "Unlock" }, g.SoundsSince(mark));
        // Plain Tap is used because On fails at once on a frozen stage, and here the tap is meant
        // to be swallowed.
        g.Tap("RightButton");
        // Just short of the pause the view is still FaceDoor and the reveal has not run; 0.1 s
        // later, 0.05 s past the pause, it has.
        g.Advance(Game.PauseSeconds - 0.05);
        Assert.Equal(("FaceDoor", (bool?)null), (g.Current, liveAtReveal));

        g.Advance(0.1);
        Assert.True(liveAtReveal);
        // The same button now works, which shows that it was the freeze that stopped the earlier
        // tap.
        g.On("RightButton");
        Assert.Equal("FacePC1", g.Current);
    }

    /// <summary>
    /// Each name must be a key of Cases, or the lookup in the test throws.
    /// </summary>
    public static TheoryData<string> Locks => new() { "book", "line", "coffee", "hex", "flower", "fans", "dials" };

    /// <summary>Each lock solved with the ring showing and self-voicing on: the words, then the ring on what it opened.</summary>
    [Theory]
    [MemberData(nameof(Locks))]
    public void A_solve_is_spoken_and_the_ring_goes_onto_what_it_opened(string name)
    {
        var (enter, solve, said, focus) = Cases[name];
        var g = Voiced();
        enter(g);
        // Gives the words spoken on arrival time to finish before the ring is brought up.
        g.Advance(3);
        g.Host.Key("Tab");
        Assert.True(g.Host.Runtime.Controls.Shown);
        // Taken after Tab, so whatever that key press made the voice say is left out of the
        // comparison.
        var before = g.Host.Spoken.Count;

        solve(g);
        g.Advance(Game.PauseSeconds + 0.1);

        var heard = string.Join(" | ", g.Host.Spoken.Skip(before).Select(u => u.Text));
        Assert.Contains(said, heard, StringComparison.Ordinal);
        // The focus may be the opened object itself or something inside it; Within accepts both,
        // and no focus at all fails with "nothing" in the message.
        var focused = g.Host.Runtime.Controls.Ring.Focused?.Target;
        Assert.True(Within(focused, g.Obj(focus)), $"the ring is on {focused?.Path ?? "nothing"}, not on {focus}");
        // What it landed on is read once the solve's words have had their time.
        g.Advance(6);
        Assert.Equal(g.Game.voice.Describe(focused!), g.Host.Spoken[^1].Text);
    }

    /// <summary>
    /// For each lock: enter brings the game to where the lock can be solved, solve works it, said
    /// must occur in the speech that follows, and focus is the path below Stage/Room where the ring
    /// must land.
    /// </summary>
    private static readonly Dictionary<string, (Action<GameHost> enter, Action<GameHost> solve, string said, string focus)> Cases = new()
    {
        ["book"] = (g =>
        {
            // The book lock's checker sits in an input window, not in the room, so the window is
            // opened here and the checker is found by its full path.
            g.Enter("FaceBookshelf");
            g.Game.inputWindow.Show("BookInput");
        }, g => Turn(g.Find("Stage/WindowLayer/InputWindow/BookInput"), BookInput.Key),
            "The book lock opened. A button lies in its compartment.", "FaceBookshelf/KeyDeviceR"),
        ["line"] = (g =>
        {
            // Flags and items are put in place before Enter, here and in the cases below that need
            // them, so the view already finds them on arrival.
            g.Set("BlindOpened");
            g.Enter("FaceBlindInput");
        }, g => Turn(g.Obj("FaceBlindInput"), FaceBlindInput.Key), "The line lock opened. A button lies in its compartment.", "FaceBlindInput/KeyDeviceM"),
        ["coffee"] = (g =>
        {
            g.Game.itemBox.GetItem("Cup_Stain", true);
            g.Enter("FaceCoffeeInput");
        }, g => Turn(g.Obj("FaceCoffeeInput"), FaceCoffeeInput.Key), "The coffee lock opened. A key lies in its compartment.", "FaceCoffeeInput/PartitionKey"),
        ["hex"] = (g => g.Enter("FaceHexInput"), g => Turn(g.Obj("FaceHexInput"), FaceHexInput.Key),
            "The grid lock opened. A sheet lies in its compartment.", "FaceHexInput/KeyboardHint"),
        ["flower"] = (g =>
        {
            g.Set("FlowerMoved");
            g.Enter("FaceFlowerInput");
        }, g =>
        {
            var checker = g.Obj("FaceFlowerInput").GetRequiredComponent<SequentialInputChecker>();
            // This lock takes a sequence of presses, not a state per unit, and opens when Key is
            // entered from its last symbol to its first.
            foreach (var symbol in FaceFlowerInput.Key.Reverse()) checker.Input(symbol);
        }, "The flower lock opened. A key lies in its compartment.", "FaceFlowerInput/LockerKey"),
        ["fans"] = (g => g.Enter("FacePC2"), g => Turn(g.Obj("FacePC2/Display"), FacePC2.Key), "The USB stick is unlocked.", "FacePC2/USBKey1Rect"),
        ["dials"] = (g =>
        {
            g.Game.itemBox.GetItem("KeyboardHint", true);
            g.Enter("FacePC3");
        }, g => Turn(g.Obj("FacePC3"), FacePC3.Key), "The USB stick is unlocked.", "FacePC3/USBKey2"),
    };

    /// <summary>
    /// The flower lock shows only the tilt: each press says its side and how far along it is, and a full window that
    /// does not open says what it held, even the right five before the flower has swung (refused, as on screen).
    /// </summary>
    [Theory]
    [InlineData("eng", "Left, 1 of 5.|Left, 2 of 5.|Right, 3 of 5.|Left, 4 of 5.|Right. The last five: left, left, right, left, right; still shut.|Left. The last five: left, right, left, right, left; still shut.")]
    [InlineData("jpn", "ひだり、いっかいめ。|ひだり、にかいめ。|みぎ、さんかいめ。|ひだり、よんかいめ。|みぎ。さいごの ごかいわ、ひだり、ひだり、みぎ、ひだり、みぎ。あかない。|ひだり。さいごの ごかいわ、ひだり、みぎ、ひだり、みぎ、ひだり。あかない。")]
    public void Flower_presses_say_their_side_and_count_and_a_full_entry_that_stays_shut_says_so_in_speech_only(string language, string expected)
    {
        var g = Voiced(language);
        g.Enter("FaceFlowerInput");
        g.Advance(3);
        var said = new List<string>();
        // The fifth press fills the window with left, left, right, left, right. The sixth pushes
        // out the oldest, leaving left, right, left, right, left, so the count does not start
        // over.
        foreach (var side in new[] { "Left", "Left", "Right", "Left", "Right", "Left" })
        {
            g.On("FaceFlowerInput/Display/" + side);
            g.Advance(0.4);
            said.Add(g.Host.Spoken[^1].Text);
        }
        Assert.Equal(expected.Split('|'), said);
        // FlowerMoved is not set in this test, so even the right sequence leaves the lock shut.
        Assert.False(g.Room.GetFlag("FlowerInputUnlocked"));
        Assert.Equal("", g.MessageText);
    }

    /// <summary>A number the screen shows beside its symbol: the message line shows the number alone, the voice says both.</summary>
    [Theory]
    [InlineData("FacePC2", "Get_Item_USBKey1", "FacePC2/DisplayRect", "\"39\"", "The screen shows a yellow star and the number 39.")]
    [InlineData("FacePC1", "DiamondInputUnlocked", "FacePC1/DisplayRect", "\"43\"", "The screen shows a red heart and the number 43.")]
    [InlineData("FacePC3", "ScreenLowered", "FacePC3/CameraDisplayScreen", "\"57\"", "The camera shows the lowered screen: a blue crescent moon and the number 57.")]
    [InlineData("FaceScreen", "ScreenLowered", "FaceScreen/Base", "It says \"57\".\nIt is on camera in the back.",
        "It says 57, beside a blue crescent moon. It is on camera in the back.")]
    public void A_revealed_number_is_read_with_the_symbol_it_goes_with(string view, string flag, string tap, string shown, string said)
    {
        var g = Voiced();
        // PC2Unlocked is set for all rows, so a row needs to name only the one further flag that
        // brings up its number.
        g.Set("PC2Unlocked", flag);
        g.Enter(view);
        g.Advance(3);
        g.On(tap);
        g.Frame();
        Assert.Equal((shown, said), (g.MessageText, g.Host.Spoken[^1].Text));
    }

    /// <summary>The one padlock view serves three lockers: arriving, it is named by the locker it shows now.</summary>
    [Theory]
    [InlineData("Locker1", "Locker 1's red USB padlock")]
    [InlineData("Locker3", "Locker 3's blue USB padlock")]
    [InlineData("Locker2", "Locker 2's green USB padlock")]
    public void The_padlock_view_says_which_locker_and_colour_it_is(string locker, string said)
    {
        var g = Voiced();
        // Locker1 is visited first and left again. In the rows for lockers 2 and 3, a name kept
        // from that visit would be spoken wrongly as Locker 1's.
        g.Enter("FaceLocker", "Locker1");
        g.Advance(3);
        g.Enter("FaceLockerWall");
        g.Advance(3);
        g.Enter("FaceLocker", locker);
        g.Frame();
        Assert.Equal(said, g.Host.Spoken[^1].Text);
    }

    /// <summary>
    /// Starts the main screen first and changes the language and the voice on the running game.
    /// </summary>
    private static GameHost Voiced(string language = "eng")
    {
        var g = RoomPlay.Start();
        g.Game.language = language;
        g.Host.Runtime.Access.SelfVoicing = true;
        g.Host.Runtime.SaveAccess();
        return g;
    }

    /// <summary>Each unit of the checker on <paramref name="owner"/> turned from a fresh start to its key.</summary>
    private static void Turn(SceneObject owner, int[] key)
    {
        var checker = owner.GetRequiredComponent<StateInputChecker>();
        // Unit i is stepped key[i] times, which reaches the key only from state 0: a key of 2, 0,
        // 1 means two steps, none, and one. Turning the same checker twice would overshoot.
        for (var i = 0; i < key.Length; i++)
            for (var n = 0; n < key[i]; n++) checker.GetUnit(i).Next();
    }

    private static bool Within(SceneObject? o, SceneObject target)
    {
        // Climbs from the object through its parents; the target itself counts as inside, and null
        // gives false.
        for (; o != null; o = o.Parent)
            if (o == target) return true;
        return false;
    }
}
