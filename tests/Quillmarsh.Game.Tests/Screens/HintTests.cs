/*
 * Tests the hint panel of the main screen and the parser of its hint file. MainWith writes a hint
 * text to a temporary file and starts the main screen on it; the tests then tap HintButton, reply
 * to the question with Answer and sit through the video with Watch. The room's flags decide which
 * hint is on offer, and the panel's currentName holds the one last unlocked by a video. The button
 * asks first when the hint on offer is not the unlocked one, and otherwise opens the panel
 * directly. The parser tests call HintFile.Parse on text without starting a screen.
 */
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Screens;
using Quillmarsh.Game.UI;

// Not "...Tests.Screens": that name would shadow Quillmarsh.Game.Screens in the other test folders.
namespace Quillmarsh.Game.Tests.GameScreens;

public class HintTests
{
    /// <summary>
    /// The second hint sits in a group and has markup in its texts, so this one file also covers
    /// nested hints and the dropping of tags. A hint's first child is the Japanese text and its
    /// second the English; other tests use the tags j and e, so position counts, not the tag name.
    /// </summary>
    private const string TwoHints = """
        <hints>
          <hint name="First" loc_jpn="ドア" loc_eng="Door"><jpn>扉を見よう。</jpn><eng>Look at the door.</eng></hint>
          <group>
            <hint name="BookInputUnlocked" loc_jpn="本棚" loc_eng="Bookshelf">
              <jpn>本の<b>向き</b>を見よう。</jpn>
              <eng>Mind how the books <b>lie</b>.</eng>
            </hint>
          </group>
        </hints>
        """;

    /// <summary>The main screen with this hint file, once its first rewarded video has had time to load.</summary>
    private static GameHost MainWith(string file, Action<LocalAdNetworkOptions>? ads = null)
    {
        // A fresh name per call keeps tests that run at the same time off each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"quillmarsh-hints-{Guid.NewGuid():N}.xml");
        File.WriteAllText(path, file);
        // The path goes into the scene before it is loaded, because the panel reads and checks its
        // file while the main screen starts.
        var g = new GameHost(source: GameHost.Edited(root => root.FindRequired("Stage/Hint").GetRequiredComponent<Hint>().xml = path));
        // Ad options must be changed before Load, since the first video is requested once the
        // screen runs.
        ads?.Invoke(g.Host.Ads.Options);
        g.Host.Load("Main");
        g.Advance(1.5);
        return g;
    }

    private static Hint Panel(GameHost g) => g.Find("Stage/Hint").GetRequiredComponent<Hint>();

    private static void Answer(GameHost g, int choice)
    {
        Assert.True(DialogBox.IsVisible(g.Game));
        // Time passes before the tap so that the dialog can take it, and after the tap so that the
        // dialog is gone when the caller looks.
        g.Advance(0.3);
        g.Tap($"Dialog/MobUI/Choice{choice}");
        g.Advance(0.3);
    }

    /// <summary>Watches the video that "Yes" started, to its end or only for 2 s, closes it and runs one frame.</summary>
    private static void Watch(GameHost g, bool toTheEnd = true)
    {
        var video = g.Host.Ads.Showing ?? throw new Xunit.Sdk.XunitException("no video is showing");
        // The video counts as watched after 5.1 s; closed after 2 s it earns nothing.
        g.Advance(toTheEnd ? 5.1 : 2);
        // The Close button is looked up inside the video's own tree, not on the game's screen, so
        // it is tapped by its point.
        g.Host.TapAt(HeadlessHost.PointOf(video.FindRequired("Close")));
        g.Frame();
    }

    [Fact]
    public void The_offered_hint_is_the_first_whose_flag_is_not_set()
    {
        var g = MainWith(TwoHints);
        // The door sets "First" when the game starts; while it is false its hint comes first.
        g.Room.Flags.flags["First"] = false;
        Assert.Equal(("First", "ドア", "扉を見よう。"), (Panel(g).GetHint().name, Panel(g).GetHint().location, Panel(g).GetHint().content));
        g.Room.SetFlag("First");
        // No reload follows the language change: GetHint picks the texts by the language in force
        // at the call.
        g.Game.language = "eng";
        var h = Panel(g).GetHint();
        Assert.Equal(("BookInputUnlocked", "Bookshelf", "Mind how the books lie."), (h.name, h.location, h.content));
        g.Room.SetFlag("BookInputUnlocked");
        // With all flags set GetHint still returns a value, one whose fields are all null.
        Assert.Equal((null, null, null), (Panel(g).GetHint().name, Panel(g).GetHint().location, Panel(g).GetHint().content));
    }

    [Fact]
    public void A_watched_ad_unlocks_the_hint_which_then_opens_free_until_its_flag_is_set()
    {
        var g = MainWith(TwoHints);
        // Skips the first hint, so the one to buy is BookInputUnlocked.
        g.Room.SetFlag("First");
        Assert.False(g.IsShown("Hint"));
        Assert.Equal("ヒント", g.TextAt("Stage/Hint/Frame/Title"));

        g.Tap("HintButton");
        Assert.Equal("広告を見てヒントを表示しますか？", g.TextAt("Stage/Dialog/Frame/Message"));
        Answer(g, 1);
        // "Yes" closes the question and starts the video; the panel stays hidden until the video
        // has been watched and closed.
        Assert.False(g.IsShown("Hint"));
        Watch(g);
        Assert.Null(g.Host.Ads.Showing);
        Assert.Equal("BookInputUnlocked", Panel(g).currentName);
        g.Advance(0.3);
        Assert.True(g.IsShown("Hint"));
        // The bold tags here are the panel's own, around the place name; those in the file's text
        // are gone.
        Assert.Equal("<b>[本棚]</b>\n本の向きを見よう。", g.TextAt("Stage/Hint/Frame/Body"));

        g.Tap("Hint/Frame/Close");
        g.Advance(0.3);
        Assert.False(g.IsShown("Hint"));
        // The hint on offer is the one already unlocked, so the panel opens without a question or
        // a video.
        g.Tap("HintButton");
        Assert.False(DialogBox.IsVisible(g.Game));
        g.Advance(0.3);
        Assert.True(g.IsShown("Hint"));

        g.Tap("Hint/Frame/Close");
        g.Advance(0.3);
        // No hint is left, so the name on offer is null and no longer matches the unlocked one,
        // and the button asks. Where nothing was ever bought both names are null and it does not,
        // as a later test shows.
        g.Room.SetFlag("BookInputUnlocked");
        g.Tap("HintButton");
        Assert.True(DialogBox.IsVisible(g.Game));
    }

    [Fact]
    public void No_leaves_the_panel_shut_and_an_ad_closed_early_shows_nothing()
    {
        var g = MainWith(TwoHints);
        g.Tap("HintButton");
        Answer(g, 2);
        Assert.False(g.IsShown("Hint"));
        Assert.Null(g.Host.Ads.Showing);

        g.Tap("HintButton");
        Answer(g, 1);
        // The early close leaves no trace: no hint is recorded as unlocked and the panel's body
        // stays empty.
        Watch(g, toTheEnd: false);
        g.Advance(0.3);
        Assert.False(g.IsShown("Hint"));
        Assert.Null(Panel(g).currentName);
        Assert.Equal("", g.TextAt("Stage/Hint/Frame/Body"));
    }

    [Fact]
    public void With_no_ad_ready_yes_just_closes_the_question()
    {
        // Without fill the network delivers no video. "Yes" must then neither unlock the hint for
        // free nor leave the dialog standing.
        var g = MainWith(TwoHints, ads => ads.Fill = false);
        g.Tap("HintButton");
        Answer(g, 1);
        Assert.Null(g.Host.Ads.Showing);
        Assert.False(DialogBox.IsVisible(g.Game));
        Assert.False(g.IsShown("Hint"));
        Assert.Null(Panel(g).currentName);
    }

    [Fact]
    public void With_every_hint_done_and_none_bought_the_panel_opens_as_it_is_without_asking()
    {
        var g = MainWith(TwoHints);
        g.Room.SetFlag("First");
        g.Room.SetFlag("BookInputUnlocked");
        // Nothing is on offer and nothing was bought, so there is nothing to ask about; the panel
        // opens with an empty body.
        g.Tap("HintButton");
        Assert.False(DialogBox.IsVisible(g.Game));
        g.Advance(0.3);
        Assert.True(g.IsShown("Hint"));
        Assert.Equal("", g.TextAt("Stage/Hint/Frame/Body"));
    }

    [Fact]
    public void A_hint_tied_to_a_flag_never_set_stays_current()
    {
        var g = MainWith("""<hints><hint name="DoorUnlocked" loc_jpn="ドア" loc_eng="Door"><j>a</j><e>b</e></hint></hints>""");
        g.Tap("HintButton");
        Answer(g, 1);
        Watch(g);
        g.Advance(0.3);
        g.Tap("Hint/Frame/Close");
        g.Advance(0.3);
        // Sets the other progress flags, none of which may move the panel off the unlocked hint,
        // so it still opens without a question.
        foreach (var flag in Room.ProgressFlags.Where(f => f != "DoorUnlocked")) g.Room.SetFlag(flag);
        g.Tap("HintButton");
        Assert.False(DialogBox.IsVisible(g.Game));
        Assert.Equal("DoorUnlocked", Panel(g).GetHint().name);
    }

    [Theory]
    [InlineData("<hints><hint loc_jpn=\"a\" loc_eng=\"b\"><j>a</j><e>b</e></hint></hints>", "hints.xml:1: hint 1 has no \"name\"")]
    [InlineData("<hints>\n<hint name=\"First\"><j>only one</j>\n   </hint></hints>", "hints.xml:2: hint 1 (\"First\") needs a Japanese and an English text, has 1")]
    [InlineData("<hints><hint name=\"First\"><j>a</j><e>b</e></hint>\n\n<hint name=\"QRPut\"/></hints>", "hints.xml:3: hint 2 (\"QRPut\") needs a Japanese and an English text, has 0")]
    [InlineData("<?xml version=\"1.0\"?>\n<!DOCTYPE hints [<!ENTITY x \"y\">]><hints/>", "hints.xml:2: not valid XML: a document type (<!DOCTYPE ...>) is not allowed here")]
    [InlineData("<hints>\n  <hint>", "hints.xml:2: not valid XML: Unexpected end of file has occurred. The following elements are not closed: hint, hints.")]
    [InlineData("", "hints.xml:1: not valid XML: Root element is missing.")]
    public void A_broken_hint_file_is_refused_with_its_line(string text, string message)
    {
        var e = Assert.Throws<SceneException>(() => HintFile.Parse(text, "hints.xml"));
        Assert.Equal(message, e.Message);
    }

    /// <summary>A file with no hints is read and checked like any other, and leaves the button nothing to offer.</summary>
    [Fact]
    public void A_hint_file_with_no_hints_opens_the_panel_without_the_question()
    {
        // A tip element is not a hint even with a valid name, so the list of nodes stays empty.
        var g = MainWith("<hints><tip name=\"First\"/></hints>");
        Assert.Empty(Panel(g).nodes);
        g.Tap("HintButton");
        Assert.False(DialogBox.IsVisible(g.Game));
        g.Advance(0.3);
        Assert.True(g.IsShown("Hint"));
    }

    [Fact]
    public void A_hint_tied_to_a_flag_the_game_does_not_declare_stops_the_main_screen_with_its_line()
    {
        var e = Assert.Throws<SceneException>(() => MainWith("<hints>\n<hint name=\"First\"><j>a</j><e>b</e></hint>\n<hint name=\"Frist\"><j>a</j><e>b</e></hint></hints>"));
        // Only the end is compared, since the message begins with the temporary path.
        Assert.EndsWith(".xml:3: hint 2 names the flag \"Frist\", which the game does not declare", e.Message);
    }

    [Fact]
    public void White_space_between_the_texts_is_no_child_and_markup_inside_a_text_is_dropped()
    {
        var nodes = HintFile.Parse(TwoHints, "t");
        Assert.Equal(new[] { "First", "BookInputUnlocked" }, nodes.Select(HintFile.Name));
        // The line breaks between the two texts must not count as children, or the second child
        // would no longer be the English text.
        Assert.Equal(2, nodes[1].ChildNodes.Count);
        Assert.Equal(("本の向きを見よう。", "Mind how the books lie."), (HintFile.Japanese(nodes[1]), HintFile.English(nodes[1])));
    }

    // The item catalogue: every item keys a picked-up and a used-up flag.
    private static readonly string[] Items =
    {
        "KeyDeviceR", "KeyDeviceM", "USBKey1", "Cup", "Cup_Full", "Cup_Stain", "PartitionKey", "QRReader",
        "KeyboardHint", "USBKey2", "Smartphone", "LockerKey", "Hook", "USBKey3", "Screwdriver", "Hub",
    };

    [Fact]
    public void The_shipped_hint_file_ties_each_hint_to_a_declared_flag_with_both_texts()
    {
        var path = Path.Combine(GameHost.AssetsFolder, "hints.xml");
        var nodes = HintFile.Parse(File.ReadAllText(path), path);
        // An item contributes two flags, so the 16 items add 32 names to the progress flags.
        var declared = Room.ProgressFlags.Concat(Items.SelectMany(i => new[] { "Get_Item_" + i, "Use_Item_" + i })).ToHashSet();

        // The number is also checked in the test of the real main screen; a hint added to the
        // shipped file changes both.
        Assert.Equal(25, nodes.Count);
        Assert.All(nodes, e =>
        {
            var name = HintFile.Name(e);
            Assert.Contains(name, declared);
            // A hint tied to a flag that is not set stays current and blocks those after it, as
            // the DoorUnlocked test above shows.
            Assert.NotEqual("DoorUnlocked", name);
            Assert.False(string.IsNullOrWhiteSpace(e.GetAttribute("loc_jpn")), name + " loc_jpn");
            Assert.False(string.IsNullOrWhiteSpace(e.GetAttribute("loc_eng")), name + " loc_eng");
            Assert.False(string.IsNullOrWhiteSpace(HintFile.Japanese(e)), name + " Japanese");
            Assert.False(string.IsNullOrWhiteSpace(HintFile.English(e)), name + " English");
            // The English text is in the second child, not a second Japanese one.
            Assert.DoesNotContain(HintFile.English(e), c => c >= '\u3040');
        });
        var names = nodes.Select(HintFile.Name).ToList();
        // Two hints with one flag would be done at the same moment, so the second could never be
        // offered.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(("First", "Use_Item_USBKey3"), (names[0], names[^1]));
    }

    [Fact]
    public void The_real_main_screen_starts_its_hint_panel_hidden_with_the_shipped_file()
    {
        var g = GameHost.StartMain();
        g.Frame();
        Assert.Equal(25, Panel(g).nodes.Count);
        Assert.False(g.IsShown("Hint"));
        Assert.True(g.IsShown("HintButton"));
    }
}
