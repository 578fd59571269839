/*
 * Plays the room through its arrow buttons and through direct calls to Room: moving between views,
 * the hooks a view receives, the quit dialog, the escape to the ending and the checks made at
 * load. Move is the centre of it: it hides the old view, calls Leave and Arrive and sets which
 * arrows show. Many tests first advance 0.3 s to get past the opening fade before they tap. Timed
 * effects are checked just before and just after their moment on the virtual clock.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Hosting.Doubles;

namespace Quillmarsh.Game.Tests.Core;

public class RoomTests
{
    /// <summary>
    /// Names the shown arrows in the fixed order left, right, back, up, whatever their place on
    /// screen; expected strings must keep that order.
    /// </summary>
    private static string Arrows(GameHost g) => string.Join(",",
        new[] { "LeftButton", "RightButton", "BackButton", "UpButton" }.Where(g.IsShown));

    [Fact]
    public void A_new_game_starts_at_the_door_and_fades_in()
    {
        var g = GameHost.StartMain();
        Assert.Equal("FaceDoor", g.Current);
        Assert.Equal("LeftButton,RightButton", Arrows(g));
        Assert.True(g.IsShown("FaceDoor"));
        Assert.Single(Room.FaceNames, n => g.Find("Stage/Room/" + n).ActiveSelf);

        var stage = g.Game.stage;
        // The fade takes about 0.2 s. The bounds are loose because the load has already run a
        // frame; 0.1 + 0.11 s is just past the end, where alpha must be exactly 1.
        Assert.InRange(stage.alpha, 0f, 0.3f);
        g.Advance(0.1);
        Assert.InRange(stage.alpha, 0.2f, 0.99f);
        g.Advance(0.11);
        Assert.Equal(1f, stage.alpha);
    }

    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        // The swap has to happen in the edited source, before the start; a view replaced later
        // would miss Init and the first move.
        var g = GameHost.StartMain(source: GameHost.Edited(root => RecordingFace.Swap(root, "FaceDoor")));
        var door = (RecordingFace)g.Room.GetFace("FaceDoor");
        // Initialised hidden; the first move leaves the door before arriving; Arrive sees the previous current.
        Assert.Equal(new[] { "Init shown=False", "Leave shown=False", "Arrive() shown=True current=FaceDoor" }, door.calls);

        // Clearing the list keeps the opening calls out of the next comparison. The trip right and
        // back then yields one Leave, with the door already hidden, and one Arrive, which still
        // reads FacePC1 as the current view.
        door.calls.Clear();
        g.Advance(0.3);
        g.Tap("RightButton");
        g.Tap("LeftButton");
        Assert.Equal(new[] { "Leave shown=False", "Arrive() shown=True current=FacePC1" }, door.calls);

        door.calls.Clear();
        // Moving to the view already shown is not skipped: it gets Leave and Arrive again, with
        // the state text passed through.
        g.Room.Move("FaceDoor", "again", "");
        Assert.Equal(new[] { "Leave shown=False", "Arrive(again) shown=True current=FaceDoor" }, door.calls);
    }

    [Fact]
    public void Arrows_walk_both_rings_and_close_ups_are_left_with_back()
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        var ring = new List<string>();
        // Six right turns bring the player back to FaceDoor, which closes the first ring.
        for (var i = 0; i < 6; i++)
        {
            g.Tap("RightButton");
            ring.Add(g.Current);
        }
        Assert.Equal(new[] { "FacePC1", "FaceBlindWall", "FaceFanTable", "FaceLockerWall", "FacePartitionDoor", "FaceDoor" }, ring);

        g.Room.Move("FaceBookshelf", "", "");
        Assert.Equal("BackButton", Arrows(g));
        g.Tap("BackButton");
        Assert.Equal("FaceDoor", g.Current);

        g.Room.Move("FacePartitionShelf", "", "");
        Assert.Equal("LeftButton,RightButton,UpButton", Arrows(g));
        Assert.True(g.Room.IsUpButtonVisible());
        g.Tap("UpButton");
        Assert.Equal("FaceCeiling", g.Current);
        // Back has to come first: the ceiling is a close-up with no side arrows, so the left tap
        // would find nothing to press.
        g.Tap("BackButton");
        g.Tap("LeftButton");
        Assert.Equal("FacePartitionExit", g.Current);
        Assert.False(g.Room.IsUpButtonVisible());
    }

    [Fact]
    public void A_back_given_to_Move_replaces_the_neighbour_for_good()
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        g.Room.Move("FaceScreen", "", "FaceCeiling");
        g.Tap("BackButton");
        Assert.Equal("FaceCeiling", g.Current);
        // An empty back argument keeps the neighbour as it stands, so the override from the first
        // Move still applies on the second visit.
        g.Room.Move("FaceScreen", "", "");
        g.Tap("BackButton");
        Assert.Equal("FaceCeiling", g.Current);
    }

    [Fact]
    public void Buttons_can_be_disabled_and_given_back_by_the_current_view()
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        // The door has no up neighbour, so the up button is shown by hand. ShowButtons must still
        // leave it disabled, since it goes by the current view's neighbours.
        g.Room.SetVisibleUpButton(true);
        g.Room.HideButtons();
        g.Tap("RightButton");
        Assert.Equal("FaceDoor", g.Current);
        g.Room.ShowButtons();
        Assert.Equal((true, true, false, false), (g.Room.leftButton.interactable, g.Room.rightButton.interactable,
            g.Room.backButton.interactable, g.Room.upButton.interactable));
        g.Tap("RightButton");
        Assert.Equal("FacePC1", g.Current);
    }

    [Theory]
    [InlineData("USBKey1", true)]
    [InlineData("USBKey3", true)]
    [InlineData("KeyDeviceM", true)]
    [InlineData("Cup", false)]
    [InlineData("Hub", false)]
    [InlineData("", false)]
    public void Connectable_items_are_the_sticks_and_the_key_devices(string selected, bool expected)
    {
        var g = GameHost.StartMain();
        g.Game.itemBox.selected = selected;
        Assert.Equal(expected, g.Room.ItemUSBSelected());
    }

    [Fact]
    public void Back_key_on_the_phone_asks_to_quit()
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        g.Back();
        Assert.True(g.IsShown("Dialog"));
        Assert.Equal("ゲームを終了しますか？", g.Find("Stage/Dialog/Frame/Message").GetRequiredComponent<Text>().text);
        g.Advance(0.3);
        g.Tap("Dialog/MobUI/Choice2");
        Assert.False(g.Host.Platform.QuitRequested);
        g.Advance(0.3);
        Assert.False(g.IsShown("Dialog"));

        g.Back();
        g.Advance(0.3);
        // The tap lands on the label inside the button, so it must count as a press of Choice1
        // itself.
        g.Tap("Dialog/MobUI/Choice1/Label");
        Assert.True(g.Host.Platform.QuitRequested);
    }

    [Fact]
    public void Back_key_does_nothing_on_the_browser_layout()
    {
        var g = GameHost.StartMain();
        // Set after the start, because loading the screen writes "mob" here and would overwrite an
        // earlier value.
        g.Game.platform = "web";
        g.Back();
        g.Advance(0.3);
        Assert.False(g.IsShown("Dialog"));
    }

    [Fact]
    public void Escape_clears_the_saved_game_at_once_reports_and_ends_a_second_later()
    {
        var store = new MemorySettingsStore();
        var g = GameHost.StartMain(settings: store);
        // The reply is registered before Escape, which posts to this address straight away.
        g.Host.Http.Reply(Screens.Counter.CounterUrl(g.Game.settings), "");
        g.Room.SetFlag("First");
        g.Room.SetFlag("QRPut");

        g.Room.Escape();
        // Checked before the clock moves: progress is wiped within the Escape call, not when the
        // ending loads.
        Assert.DoesNotContain(store.Durable.Keys, k => k.StartsWith("Flags_", StringComparison.Ordinal));
        Assert.False(g.Room.Played());
        var post = Assert.Single(g.Host.Http.Requests);
        Assert.Equal(("POST", "http://127.0.0.1:5080/quillmarsh/counter.php"), (post.Method, post.Url));
        Assert.Equal(new Dictionary<string, string> { ["command"] = "complete" }, post.Form);

        // 0.95 s falls just short of the one second delay, and the further 0.1 s carries it past.
        g.Advance(0.95);
        Assert.Equal("Main", g.Screen.Name);
        g.Advance(0.1);
        Assert.Equal("End", g.Screen.Name);
        // The ending screen reads the totals, but the completion is reported once.
        Assert.Single(g.Host.Http.Requests, r => r.Method == "POST");
    }

    [Fact]
    public void Connect_then_detect_a_quarter_second_later()
    {
        var g = GameHost.StartMain();
        g.Frame();
        g.Room.PlayConnectDetent();
        Assert.Equal(new[] { "Connect" }, g.SoundsPlayed);
        // 0.2 s is before the quarter second and 0.26 s just after it, so the second sound is
        // pinned between the two.
        g.Advance(0.2);
        Assert.Single(g.SoundsPlayed);
        g.Advance(0.06);
        Assert.Equal(new[] { "Connect", "USBDetect" }, g.SoundsPlayed);
    }

    [Fact]
    public void Moving_to_a_name_that_is_not_a_view_is_a_content_error()
    {
        var g = GameHost.StartMain();
        Assert.Throws<SceneException>(() => g.Room.Move("FaceAttic", "", ""));
    }

    [Theory]
    [InlineData("left")]
    [InlineData("back")]
    [InlineData("up")]
    public void A_neighbour_that_is_not_a_view_is_refused_at_load(string direction)
    {
        var source = GameHost.Edited(root =>
        {
            var face = root.FindRequired("Stage/Room/FaceBlind").GetRequiredComponent<Face>();
            // The theory supplies the field name, so one body covers several directions;
            // reflection writes a view name that does not exist.
            typeof(Face).GetField(direction)!.SetValue(face, "FaceBlindd");
        });
        var e = Assert.Throws<SceneException>(() => GameHost.StartMain(source: source));
        Assert.Contains("FaceBlind", e.Message);
        Assert.Contains($"{direction} neighbour \"FaceBlindd\"", e.Message);
    }

    [Fact]
    public void A_missing_view_is_refused_at_load()
    {
        var source = GameHost.Edited(root => root.FindRequired("Stage/Room/FaceQR").Destroy());
        var e = Assert.Throws<SceneException>(() => GameHost.StartMain(source: source));
        Assert.Contains("\"FaceQR\"", e.Message);
    }
}
