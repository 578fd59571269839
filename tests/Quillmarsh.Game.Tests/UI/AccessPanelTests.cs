/*
 * Drives the game's accessibility settings panel through a simulated host, by taps, keys and pad
 * presses, and checks what the settings hold, what is stored and what the screen shows. A test
 * builds a host over in-memory stores, lets frames pass with Advance so that fades and loads
 * finish, acts, and then reads the runtime settings, the store and the object tree. Player
 * progress and accessibility settings sit in two separate stores, and a store handed to a second
 * host stands for a restart. The later tests follow the settings out of the panel, into text
 * drawing, tween lengths and the colour bands of a puzzle.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Tweens;
using Quillmarsh.Game.Tests.GameScreens;
using Quillmarsh.Game.Tests.Playthrough;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.UI;

public class AccessPanelTests
{
    /// <summary>
    /// Object path of the panel's frame; a row or button name is appended to it to make a tap
    /// target.
    /// </summary>
    private const string Frame = "AccessPanel/AccessFrame/";

    /// <summary>
    /// Pass a store in to inspect it afterwards or to carry it over to a second host; a store left
    /// out is new and empty. The device language has to be set before the load, and the half second
    /// lets the title come up before a test taps it.
    /// </summary>
    private static GameHost Title(MemorySettingsStore? progress = null, MemorySettingsStore? access = null, string device = "en")
    {
        var g = new GameHost(progress ?? new MemorySettingsStore(), access: access ?? new MemorySettingsStore());
        g.Host.Platform.DeviceLanguage = device;
        g.Host.Load("Title");
        g.Advance(0.5);
        return g;
    }

    /// <summary>
    /// Looks the panel up anew on the current screen, so it throws when no panel object is there
    /// rather than returning an empty value.
    /// </summary>
    private static string Value(GameHost g, string row) =>
        g.Screen.Root.FindRequired(AccessPanel.ObjectName).GetRequiredComponent<AccessPanel>().ValueOf(row);

    /// <summary>
    /// The steps run in order on one panel, so each row carries on from where the last tap left it:
    /// the speech rate goes from its starting value to 150 and then, on the second tap, to 70.
    /// </summary>
    [Fact]
    public void Each_tap_on_the_titles_panel_changes_one_setting_and_saves_it_in_the_access_store_only()
    {
        var progress = new MemorySettingsStore();
        var access = new MemorySettingsStore();
        var g = Title(progress, access);
        g.Tap("Access");
        g.Advance(0.3);
        Assert.True(AccessPanel.IsOpen(g.Game));

        // Row, taps, what the settings then hold, what the row then shows.
        var steps = new (string Row, Func<AccessSettings, object> Setting, object Expected, string Shown)[]
        {
            ("AccessVoice", a => a.SelfVoicing, true, "On"),
            ("AccessRate", a => a.SpeechRatePercent, 150, "Faster"),
            ("AccessRate", a => a.SpeechRatePercent, 70, "Slower"),
            ("AccessTextSize", a => a.TextSize, TextSize.Large, "1.25×"),
            ("AccessTextSize", a => a.TextSize, TextSize.Largest, "1.5×"),
            ("AccessContrast", a => a.HighContrastFocus, true, "On"),
            ("AccessMotion", a => a.ReducedMotion, true, "On"),
            ("AccessColourCue", a => a.SecondColourCue, true, "On"),
        };
        foreach (var (row, setting, expected, shown) in steps)
        {
            g.Tap(Frame + row);
            // Both sides are boxed as object, so the expected value must have the setting's exact
            // type: an int for the rate, a TextSize for the size, a bool for the switches.
            Assert.Equal(expected, setting(g.Host.Runtime.Access));
            Assert.Equal(expected, setting(AccessSettings.Load(access))); // saved at once
            Assert.Equal(shown, Value(g, row));
        }
        // The last rate tapped was 70 percent, which reaches the speech engine as the factor 0.7,
        // compared to three decimals.
        Assert.Equal(0.7f, g.Host.Speech.Rate, 3);
        Assert.Empty(progress.Current);

        // The tap cycles round: the largest text size goes back to the laid-out one.
        g.Tap(Frame + "AccessTextSize");
        Assert.Equal(TextSize.Normal, AccessSettings.Load(access).TextSize);
    }

    /// <summary>
    /// The label on screen is in kanji while the spoken description of the same object is in kana,
    /// so the two are checked apart, through TextAt and through Descriptions.
    /// </summary>
    [Fact]
    public void The_panel_speaks_the_games_language_and_follows_a_change_made_elsewhere()
    {
        var g = Title(device: "ja");
        var panel = AccessPanel.Open(g.Game)!;
        g.Advance(0.3);
        Assert.Equal("アクセシビリティ", g.TextAt(Frame + "AccessTitle"));
        Assert.Equal("読み上げ", g.TextAt(Frame + "AccessVoice/AccessLabel"));
        Assert.Equal("オフ", panel.ValueOf("AccessVoice"));
        // The voice key flips the setting while the panel is open: the row follows it, and so do its words.
        g.Host.Runtime.Access.SelfVoicing = true;
        g.Host.Runtime.SaveAccess();
        Assert.Equal("オン", panel.ValueOf("AccessVoice"));
        var voice = g.Find(Frame + "AccessVoice/AccessLabel");
        Assert.Equal("よみあげ、オン", Descriptions.Spoken(voice, "jpn"));
        // The language is an argument of the call, so English words can be asked for while the
        // game itself runs in Japanese.
        Assert.Equal("Text size: 1 times", Descriptions.Spoken(g.Find(Frame + "AccessTextSize"), "eng"));
        Assert.Equal("とじる", Descriptions.Shown(g.Find(Frame + "AccessClose"), "jpn"));
        // Each object under the panel, and the title's own button for it, must have a description;
        // a new row without one shows up in this list.
        Assert.Empty(Descriptions.Undescribed(g.Find("AccessPanel")));
        Assert.Empty(Descriptions.Undescribed(g.Find("Stage/Access")));
    }

    [Fact]
    public void Only_the_panels_buttons_take_taps_while_it_is_open_and_back_closes_it_and_nothing_else()
    {
        var g = GameHost.StartMain(access: new MemorySettingsStore());
        g.Advance(0.5);
        AccessPanel.Open(g.Game);
        g.Advance(0.3);

        // What the focus ring and the hotspot reveal would reach on the screen: the six settings and the close button,
        // nothing under them (the banners above every screen stay, as under a dialog).
        var reachable = Hotspots.Find(g.Host.Runtime.Input).Where(h => h.Target.Screen == g.Screen)
            .Select(h => h.Target.Name).OrderBy(n => n).ToList();
        // Both lists are sorted by the same comparer, so this compares which names are reachable
        // and not the order the ring visits them in.
        Assert.Equal(AccessPanel.Rows.Select(r => r.Name).Append("AccessClose").OrderBy(n => n), reachable);

        // Back closes the panel; the room does not take it as its own back (the quit question). While the panel fades
        // out the next back is the room's already.
        g.Back();
        // Checked before a frame is advanced by the test: the panel counts as closed as soon as
        // back is taken, although its object is still shown 0.05 s later while it fades.
        Assert.False(AccessPanel.IsOpen(g.Game));
        Assert.False(DialogBox.IsVisible(g.Game));
        g.Advance(0.05);
        Assert.True(g.IsShown("AccessPanel"));
        g.Back();
        g.Frame();
        Assert.True(DialogBox.IsVisible(g.Game));

        // Close button, and the panel comes again on the same screen when asked.
        AccessPanel.Open(g.Game);
        g.Advance(0.3);
        g.Tap(Frame + "AccessClose");
        g.Advance(0.3);
        Assert.False(g.IsShown("AccessPanel"));
    }

    [Theory]
    [InlineData("eng", "Accessibility settings", "Closed the accessibility settings.")]
    [InlineData("jpn", "アクセシビリティのせってい", "アクセシビリティの せっていを とじました。")]
    public void The_panel_says_its_name_as_it_opens_and_that_it_closed(string language, string opened, string closed)
    {
        var access = new MemorySettingsStore();
        // The setting is stored before the host is built, because the host reads it as it starts.
        access.SetInt("SelfVoicing", 1);
        var g = Title(access: access, device: language == "jpn" ? "ja" : "en");
        Assert.True(g.Host.Runtime.Access.SelfVoicing);
        g.Host.Key("Shift+A");
        g.Frame();
        // Only the beginning is compared, so the voice may go on with more words after the panel's
        // name.
        Assert.StartsWith(opened, g.Game.voice.LastSpoken?.Text, StringComparison.Ordinal);
        g.Advance(3);
        g.Host.Key("Escape");
        g.Frame();
        Assert.StartsWith(closed, g.Game.voice.LastSpoken?.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// After each key or button that opens or closes the panel, 0.3 s pass so that the fade is over
    /// before the next input.
    /// </summary>
    [Fact]
    public void Keys_alone_and_the_pad_alone_open_use_and_close_the_panel()
    {
        var access = new MemorySettingsStore();
        var g = Title(access: access);
        g.Host.Key("Shift+A");
        g.Advance(0.3);
        Assert.True(AccessPanel.IsOpen(g.Game));
        // The ring starts on the first setting; Enter changes it and the ring stays on it.
        Assert.Equal("AccessVoice", g.Host.Runtime.Controls.Ring.Focused?.Target.Name);
        g.Host.Key("Enter");
        Assert.True(AccessSettings.Load(access).SelfVoicing);
        Assert.Equal("AccessVoice", g.Host.Runtime.Controls.Ring.Focused?.Target.Name);
        g.Host.Key("Tab");
        Assert.Equal("AccessRate", g.Host.Runtime.Controls.Ring.Focused?.Target.Name);
        g.Host.Key("Escape");
        g.Advance(0.3);
        Assert.False(AccessPanel.IsOpen(g.Game));
        // Escape was used up by the panel; had it also reached the title, it could have asked the
        // platform to quit.
        Assert.False(g.Host.Platform.QuitRequested);

        // Start opens it and closes it again; B is back.
        g.Host.Pad("Start");
        g.Advance(0.3);
        Assert.True(AccessPanel.IsOpen(g.Game));
        g.Host.Pad("Start");
        g.Advance(0.3);
        Assert.False(AccessPanel.IsOpen(g.Game));
        g.Host.Pad("Start");
        g.Advance(0.3);
        // Two steps down from the first row: AccessVoice, AccessRate, AccessTextSize.
        g.Host.Pad("Down");
        g.Host.Pad("Down");
        Assert.Equal("AccessTextSize", g.Host.Runtime.Controls.Ring.Focused?.Target.Name);
        g.Host.Pad("A");
        Assert.Equal(TextSize.Large, AccessSettings.Load(access).TextSize);
        g.Host.Pad("B");
        g.Advance(0.3);
        Assert.False(AccessPanel.IsOpen(g.Game));
        Assert.Equal("Title", g.Screen.Name);
    }

    [Fact]
    public void The_settings_outlive_a_new_game_and_a_restart()
    {
        var progress = new MemorySettingsStore();
        // One stored flag is enough for the title to treat the store as a saved game, which makes
        // NewGame ask its question first.
        progress.SetInt("Flags_First", 1);
        progress.Flush();
        var access = new MemorySettingsStore();
        var g = Title(progress, access);
        AccessPanel.Open(g.Game);
        g.Advance(0.3);
        g.Tap(Frame + "AccessTextSize");
        g.Tap(Frame + "AccessMotion");
        g.Tap(Frame + "AccessClose");
        g.Advance(0.3);

        // A new game over a saved one: the question, yes, and the progress store is emptied.
        g.Tap("NewGame");
        g.Tap("Stage/Dialog/MobUI/Choice1");
        Assert.Empty(progress.Current);

        // A second host over the same two stores plays the part of the restart.
        var again = Title(progress, access);
        Assert.Equal(TextSize.Large, again.Host.Runtime.Access.TextSize);
        Assert.True(again.Host.Runtime.Access.ReducedMotion);
        // The tween engine holds its own copy of the switch, so loading the settings must set that
        // one too.
        Assert.True(again.Host.Runtime.Tweens.ReducedMotion);
    }

    [Fact]
    public void Texts_are_drawn_at_the_players_size_and_nothing_else_is()
    {
        var access = new MemorySettingsStore();
        new AccessSettings { TextSize = TextSize.Largest }.Save(access);
        var g = Title(access: access);
        var items = g.Host.Draw();
        // Assert.All passes on an empty list and on one without texts, so this first makes sure
        // that there is a text to measure.
        Assert.Contains(items, i => i.Graphic is Text);
        Assert.All(items, i => Assert.Equal(i.Graphic is Text ? 1.5f : 1f, i.TextScale));
    }

    [Fact]
    public void Reduced_motion_shortens_the_panels_fade_but_keeps_the_flowers_swing_which_can_be_watched_again()
    {
        var access = new MemorySettingsStore();
        new AccessSettings { ReducedMotion = true }.Save(access);
        var g = GameHost.StartMain(access: access);
        g.Advance(0.5);
        var dialog = g.Game.dialogStatic!.effect.Owner.GetRequiredComponent<PanelGroup>();
        DialogBox.Show(g.Game, "", "Question", "", "Yes", "", "No", () => { }, () => { });
        // The shortened fade plus two frames at 60 a second, by which time the dialog must be
        // fully opaque.
        g.Advance(Tweener.ReducedSeconds + 2.0 / 60);
        Assert.Equal(1f, dialog.alpha);
        g.Tap("Stage/Dialog/MobUI/Choice2");
        g.Advance(0.3);

        var p = new Player(g).Set("CameraInputUnlocked").Give("Smartphone").Enter("FaceFlower");
        p.Select("Smartphone");
        // The second round shows that the sequence can be started again once the first has ended.
        for (var round = 0; round < 2; round++)
        {
            p.Tap("FaceFlower/PowerRect");
            var seen = new List<string>();
            // As without the setting: 0.5 s of light, then each step 0.5 s upright and 0.3 s tilted.
            p.Wait(0.5 - 2.0 / 60);
            // One step lasts 0.25 + 0.4 + 0.15 = 0.8 s, the same as 0.5 s upright and 0.3 s
            // tilted. The samples fall near 0.25 s, about the middle of the upright part, and near
            // 0.65 s, about the middle of the tilt, so a frame or two of drift does not matter.
            for (var step = 0; step < 5; step++)
            {
                p.Wait(0.25);
                Assert.False(p.Shown("FaceFlower/Left") || p.Shown("FaceFlower/Right"));
                p.Wait(0.4);
                // A missed tilt is recorded as a dash, so a failure shows at which of the five
                // steps the swing went wrong.
                seen.Add(p.Shown("FaceFlower/Left") ? "L" : p.Shown("FaceFlower/Right") ? "R" : "-");
                p.Wait(0.15);
            }
            Assert.Equal("LLRLR", string.Concat(seen));
            p.Wait(1);
            Assert.True(g.Game.stage.interactable);
        }
    }

    [Fact]
    public void The_second_colour_cue_puts_the_bands_of_its_colour_on_every_block_of_a_bar()
    {
        var g = GameHost.StartMain(access: new MemorySettingsStore());
        g.Advance(0.5);
        var p = new Player(g).Enter("FaceTablet");
        // Unit0 is three blocks high; one tap makes it blue, two bands.
        p.Tap("FaceTablet/GraphInputDisplay/Unit0");
        // Lists only the bands that are active, in ordinal order, so hidden ones of another colour
        // or of a switched-off cue do not appear.
        string Bands() => string.Join(" ", g.Find("Stage/Room/FaceTablet/GraphInputDisplay/Unit0").Children
            .Where(c => c.Name.StartsWith("Bands", StringComparison.Ordinal) && c.ActiveInHierarchy).Select(c => c.Name).Order(StringComparer.Ordinal));
        Assert.Equal("Bands2", Bands());

        g.Host.Runtime.Access.SecondColourCue = true;
        g.Host.Runtime.SaveAccess();
        // Three blocks give the bar's own bands and two copies, one for each further block.
        Assert.Equal("Bands2 Bands2_1 Bands2_2", Bands());
        p.Tap("FaceTablet/GraphInputDisplay/Unit0");
        // The tap changes the colour while the cue is on: the copies must change with it and those
        // of the old colour must be hidden.
        Assert.Equal("Bands3 Bands3_1 Bands3_2", Bands());
        // Drawn under the block lines, which stay on top of every band.
        var unit = g.Find("Stage/Room/FaceTablet/GraphInputDisplay/Unit0");
        Assert.Equal("Blocks", unit.Children[^1].Name);

        g.Host.Runtime.Access.SecondColourCue = false;
        g.Host.Runtime.SaveAccess();
        // Turning the cue off hides the copies but leaves the bar's own bands, in the colour it
        // has now.
        Assert.Equal("Bands3", Bands());
    }
}
