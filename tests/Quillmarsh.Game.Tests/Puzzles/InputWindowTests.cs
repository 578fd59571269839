/*
 * Runs the started game and checks the input window with its contents BookInput and DiamondInput.
 * A test shows a content through g.Game.inputWindow, taps its units by path, and reads the result
 * from the scene objects, the room's flags, the sounds played and the message text. Solving a
 * content acts in two stages: the flag and the unlock sound come with the tap, while closing the
 * window and changing the room follow after a delay. Tests therefore move the game's clock with
 * Advance before they look at the second stage.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Tests.Puzzles;

/// <summary>The input window and its two puzzles as the scene builds them, tapped through real hit-testing.</summary>
public class InputWindowTests
{
    private const string WindowPath = "Stage/WindowLayer/InputWindow";

    /// <summary>
    /// Hands out a game whose clock has already run for 0.3 seconds, so every test starts from the
    /// same moment.
    /// </summary>
    private static GameHost Start()
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        return g;
    }

    /// <summary>
    /// The value taps[u] is the number of taps on unit u. Units start at state 0 and each tap adds
    /// one, so passing a key as the taps leaves every unit on its target. The content must already
    /// be shown, since the taps go through hit-testing.
    /// </summary>
    private static void TapUnits(GameHost g, string content, params int[] taps)
    {
        for (var u = 0; u < taps.Length; u++)
            for (var k = 0; k < taps[u]; k++)
                g.Tap($"{content}/Unit{u}");
    }

    [Fact]
    public void After_start_the_window_and_its_contents_are_hidden_and_every_checker_is_set_up()
    {
        var g = Start();
        var window = g.Game.inputWindow;
        Assert.IsType<MobWindow>(window);
        Assert.False(g.Find(WindowPath).ActiveSelf);
        // The names are sorted first, so the comparison does not depend on the order of the
        // dictionary.
        Assert.Equal(new[] { "BookInput", "DiamondInput" }, window.contents.Keys.Order());
        Assert.All(window.contents.Values, c => Assert.False(c.Owner.ActiveSelf));
        Assert.All(window.contents.Values, c => Assert.Equal(4, c.Owner.GetRequiredComponent<StateInputChecker>().units.Length));
    }

    [Fact]
    public void Show_shows_one_content_alone_and_the_close_control_hides_the_window_keeping_the_units()
    {
        var g = Start();
        // Another content is shown first, so that the second Show has something to replace.
        g.Game.inputWindow.Show("DiamondInput");
        g.Game.inputWindow.Show("BookInput");
        Assert.True(g.IsShown("BookInput"));
        Assert.False(g.Find(WindowPath + "/DiamondInput").ActiveSelf);

        // Two taps put Unit0 at state 2, the value expected again after the window was closed and
        // reopened.
        TapUnits(g, "BookInput", 2);
        g.Tap("InputWindow/CloseButton");
        Assert.False(g.Find(WindowPath).ActiveSelf);

        g.Game.inputWindow.Show("BookInput");
        Assert.Equal(2, g.Find(WindowPath + "/BookInput/Unit0").GetRequiredComponent<BookInputUnit>().GetState());
    }

    [Fact]
    public void The_window_covers_the_room_so_a_tap_beside_the_card_reaches_nothing_below()
    {
        var g = Start();
        g.Game.inputWindow.Show("BookInput");
        g.Tap("RightButton");
        // The view is still the starting one, so the tap did not reach the room's button.
        Assert.Equal("FaceDoor", g.Current);
    }

    /// <summary>
    /// States 0 to 2 add up the books 0, 1, 2 and states 3 to 5 the books 3, 4, 5. The sixth tap
    /// wraps back to state 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "01")]
    [InlineData(2, "012")]
    [InlineData(3, "3")]
    [InlineData(4, "34")]
    [InlineData(5, "345")]
    [InlineData(6, "0")]
    public void A_book_cell_shows_its_books_by_state(int taps, string shown)
    {
        var g = Start();
        g.Game.inputWindow.Show("BookInput");
        TapUnits(g, "BookInput", taps);
        var unit = g.Find(WindowPath + "/BookInput/Unit0").GetRequiredComponent<BookInputUnit>();
        // Joins the indexes of the visible segments: in state 4 segments 3 and 4 are active, which
        // gives "34".
        Assert.Equal(shown, string.Concat(Enumerable.Range(0, 6).Where(i => unit.segs[i].ActiveSelf)));
        Assert.Equal(taps, g.SoundsPlayed.Count(s => s == "Input"));
    }

    /// <summary>
    /// State 3 is the empty frame with all three parts hidden; the fourth tap wraps to state 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, false, true)]
    [InlineData(3, false, false, false)]
    [InlineData(4, true, false, false)]
    public void A_diamond_frame_shows_the_diamond_and_its_covers_by_state(int taps, bool diamond, bool bottom, bool top)
    {
        var g = Start();
        g.Game.inputWindow.Show("DiamondInput");
        TapUnits(g, "DiamondInput", taps);
        var unit = g.Find(WindowPath + "/DiamondInput/Unit0").GetRequiredComponent<DiamondInputUnit>();
        Assert.Equal((diamond, bottom, top), (unit.diamond.ActiveSelf, unit.bottomCover.ActiveSelf, unit.topCover.ActiveSelf));
    }

    [Fact]
    public void Solving_the_book_code_closes_the_window_half_a_second_later_and_opens_the_bookshelf()
    {
        var g = Start();
        const string shelf = "Stage/Room/FaceBookshelf";
        g.Game.inputWindow.Show("BookInput");
        TapUnits(g, "BookInput", BookInput.Key);

        Assert.True(g.Room.GetFlag("BookInputUnlocked"));
        // The last tap checks the lock before it plays its own sound, so "Unlock" comes before
        // "Input".
        Assert.Equal(new[] { "Unlock", "Input" }, g.SoundsPlayed.TakeLast(2));
        // The stage takes no input between the solving tap and the closing of the window.
        Assert.False(g.Game.stage.interactable);
        // At 0.45 seconds the delay is still running; the further 0.1 below passes the half
        // second.
        g.Advance(0.45);
        Assert.True(g.Find(WindowPath).ActiveSelf);
        Assert.False(g.Find(shelf + "/Opened").ActiveSelf);

        g.Advance(0.1);
        Assert.False(g.Find(WindowPath).ActiveSelf);
        // The shelf was redrawn, then its compartment opened with the button inside.
        Assert.Equal("OpenLocker", g.SoundsPlayed[^1]);
        Assert.True(g.Find(shelf + "/Opened").ActiveSelf);
        Assert.False(g.Find(shelf + "/BookInputRect").ActiveSelf);
        Assert.True(g.Find(shelf + "/KeyDeviceR").ActiveSelf);
        Assert.False(g.Find(shelf + "/Display").ActiveSelf);
        Assert.True(g.Game.stage.interactable);
    }

    [Fact]
    public void The_diamond_code_opens_only_once_the_whiteboard_has_been_turned()
    {
        var g = Start();
        // The room stands at the first PC because its InputDisplay is read below.
        g.Room.Move("FacePC1", "", "");
        g.Frame();
        g.Game.inputWindow.Show("DiamondInput");
        TapUnits(g, "DiamondInput", DiamondInput.Key);
        // One second is longer than the delay before closing, so a late unlock would show up here.
        g.Advance(1);
        Assert.False(g.Room.GetFlag("DiamondInputUnlocked"));
        Assert.True(g.IsShown("DiamondInput"));
        // The first PC's screen shows the frames as they were left: ▲, empty, ▼, ◆.
        string Frame(int i) => string.Concat(new[] { "Diamond", "BottomCover", "TopCover" }
            .Select(part => g.Find($"Stage/Room/FacePC1/InputDisplay/Tile{i}/{part}").ActiveSelf ? "1" : "0"));
        // The digits stand for diamond, bottom cover and top cover. "110" is state 1, "000" state
        // 3, "101" state 2 and "100" state 0, so the display repeats the entered states 1, 3, 2,
        // 0.
        Assert.Equal(new[] { "110", "000", "101", "100" }, Enumerable.Range(0, 4).Select(Frame).ToArray());

        g.Room.SetFlag("WhiteboardTurned");
        // The right combination already on display does not open by itself; the next tap that leaves it right does.
        g.Tap("DiamondInput/Unit3");
        // This tap took Unit3 from 0 to 1 and so away from the answer.
        Assert.False(g.Room.GetFlag("DiamondInputUnlocked"));
        // Three more taps on Unit3 go 2, 3, 0 and restore the combination, this time with the flag
        // set.
        TapUnits(g, "DiamondInput", 0, 0, 0, 3);
        Assert.True(g.Room.GetFlag("DiamondInputUnlocked"));
        Assert.Contains("USBDetect", g.SoundsPlayed);

        // The language is switched after the solving tap but before the delay ends, and the
        // message still comes out in English.
        g.Game.language = "eng";
        g.Advance(0.55);
        Assert.False(g.Find(WindowPath).ActiveSelf);
        Assert.Equal("The screen switched.", g.MessageText);
        Assert.True(g.Game.stage.interactable);
    }

    [Fact]
    public void The_diamond_message_is_Japanese_in_a_Japanese_game()
    {
        var g = Start();
        // With the flag set beforehand, entering the key once is enough.
        g.Room.SetFlag("WhiteboardTurned");
        g.Game.inputWindow.Show("DiamondInput");
        TapUnits(g, "DiamondInput", DiamondInput.Key);
        g.Advance(0.55);
        Assert.Equal("画面が切り替わった。", g.MessageText);
    }

    [Fact]
    public void Showing_a_content_the_window_does_not_have_is_a_content_error()
    {
        var g = Start();
        Assert.Throws<SceneException>(() => g.Game.inputWindow.Show("NoSuchInput"));
    }
}
