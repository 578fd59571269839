/*
 * Runs the game inside a GameHost and checks which words reach the recording speech double, in
 * what order, and what LastSpoken holds. Most tests get their host from Started, which sets the
 * language, switches self-voicing on unless told otherwise, and empties the recording, so that
 * Texts shows what the test itself caused. A test then shows a message, presses a key, moves the
 * room or opens a dialog, and steps the clock before it compares. The size of the step matters:
 * things said within one frame are joined or merged, and a focus move may wait behind a message.
 * The tests without speech look at the text on the screen instead.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Services;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.UI;

public class SelfVoicingTests
{
    /// <summary>
    /// A speech double passed in must be a RecordingSpeech, because the Speech helper casts to it
    /// and would throw on another kind.
    /// </summary>
    private static GameHost Started(string language = "eng", bool on = true, ISpeech? speech = null)
    {
        var g = GameHost.StartMain(speech: speech);
        // Set before the switch, so that the words said on turning on are already in the language
        // under test.
        g.Game.language = language;
        g.Advance(0.3);
        if (on) Switch(g, true);
        // Past the reading of "Self-voicing on.", which a focus moving at once would wait for.
        g.Advance(2);
        // Cleared after the two seconds, not before: the opening words would otherwise be counted
        // in each test that expects a single utterance.
        Speech(g).Clear();
        return g;
    }

    /// <summary>
    /// The new value is put in place first and saved second, so the save carries the new setting.
    /// </summary>
    private static void Switch(GameHost g, bool on)
    {
        g.Host.Runtime.Access.SelfVoicing = on;
        g.Host.Runtime.SaveAccess();
    }

    private static RecordingSpeech Speech(GameHost g) => (RecordingSpeech)g.Host.Speech;

    /// <summary>
    /// The array is a snapshot: words spoken after the call do not change a result already taken.
    /// </summary>
    private static string[] Texts(GameHost g) => g.Host.Spoken.Select(u => u.Text).ToArray();

    [Fact]
    public void Nothing_is_read_while_self_voicing_is_off()
    {
        var g = Started(on: false);
        g.Game.messageBox.Show("鍵がかかっている。", "It's locked.");
        g.Host.Key("Tab");
        // A focus reading can be held back for a while, so a full second passes before silence is
        // taken as proof.
        g.Advance(1);
        Assert.Empty(g.Host.Spoken);
        Assert.Null(g.Game.voice.LastSpoken);
    }

    /// <summary>
    /// The line break between the two sentences becomes a space in what is read. In the Japanese
    /// row the Latin letters USB also come out as kana, ユーエスビー, since the readings are applied
    /// before the voice gets the text.
    /// </summary>
    [Theory]
    [InlineData("eng", "It's locked. There is a USB port.", "en")]
    [InlineData("jpn", "ロックされている。 ユーエスビーポートがある。", "ja")]
    public void A_message_is_read_as_it_appears_in_the_language_of_the_game(string language, string read, string voice)
    {
        var g = Started(language);
        // Shown twice by one tap, it is read once.
        g.Game.messageBox.Show("ロックされている。\nUSBポートがある。", "It's locked.\nThere is a USB port.");
        g.Game.messageBox.Show("ロックされている。\nUSBポートがある。", "It's locked.\nThere is a USB port.");
        // Both Show calls fall before this frame, which is what lets them merge into one
        // utterance.
        g.Frame();
        var u = Assert.Single(g.Host.Spoken);
        Assert.Equal((read, voice), (u.Text, u.Language));
        // The same line again is read again: the player asked for it.
        g.Advance(1);
        g.Game.messageBox.Show("ロックされている。\nUSBポートがある。", "It's locked.\nThere is a USB port.");
        g.Frame();
        Assert.Equal(2, g.Host.Spoken.Count);
    }

    [Fact]
    public void An_item_is_named_when_it_is_got_and_when_a_number_key_selects_it()
    {
        var g = Started();
        g.Game.itemBox.GetItem("KeyDeviceR", mute: true);
        g.Frame();
        var unit = g.Game.itemBox.units["KeyDeviceR"].Owner;
        // The expected words come from Descriptions, so the test checks that the item is named,
        // whatever its wording.
        Assert.Equal(new[] { Descriptions.Spoken(unit, "eng") }, Texts(g));
        g.Host.Key("1");
        Assert.Equal("KeyDeviceR", g.Game.itemBox.selected);
        // The unit's words are worked out again after the key press, because they now end with its
        // selected state.
        Assert.Equal(Descriptions.Spoken(unit, "eng"), g.Game.voice.LastSpoken?.Text);
        Assert.EndsWith("Selected.", g.Game.voice.LastSpoken?.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("eng", "Place 2 of the bar is empty.", "Opened the picture of a small button on a cable, marked with a turning arrow.", "Closed the picture.")]
    [InlineData("jpn", "にばんめわ からです。", "えを ひらいた。まわるやじるしのついた、けーぶるつきのちいさなぼたん。", "えを とじた。")]
    public void The_bar_by_ear_an_empty_place_and_the_picture_opening_and_closing(string language, string empty, string opened, string closed)
    {
        var g = Started(language);
        g.Game.itemBox.GetItem("KeyDeviceR", mute: true);
        g.Host.Key("Tab"); // the ring shows, on an arrow that the picture will cover
        g.Host.Runtime.Controls.Ring.Focus(g.Find("Stage/Arrows/LeftButton"));
        g.Advance(3);
        // One item is held and it sits in place 1, so key 2 meets an empty place.
        g.Host.Key("2");
        g.Frame();
        Assert.Equal(empty, g.Game.voice.LastSpoken?.Text);
        g.Host.Key("1");
        g.Advance(3);
        // The first press of 1 selected the item; a second press on the item already selected
        // opens its picture.
        g.Host.Key("1");
        g.Frame();
        Assert.True(g.Game.itemWindow.Showing());
        Assert.Equal(opened, g.Game.voice.LastSpoken?.Text);
        // The ring lands on the picture, whose words were just said: they are not said again.
        g.Advance(3);
        Assert.Equal("Base", g.Host.Runtime.Controls.Drawn?.Target.Parent?.Name);
        Assert.Equal(opened, g.Game.voice.LastSpoken?.Text);
        // Backspace steps out of the picture, as its close control does.
        g.Host.Key("Backspace");
        g.Frame();
        Assert.False(g.Game.itemWindow.Showing());
        // Compares the start alone, since other words may follow the closing ones in the same
        // utterance.
        Assert.StartsWith(closed, g.Game.voice.LastSpoken?.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void R_or_Y_says_the_last_thing_again()
    {
        var g = Started();
        g.Game.messageBox.Show("鍵がかかっている。", "It's locked.");
        g.Frame();
        var count = g.Host.Spoken.Count;
        g.Advance(5);
        g.Host.Pad("Y");
        g.Host.Key("R");
        // One more for Y on the pad and one more for R on the keyboard, counted from what had been
        // said before them.
        Assert.Equal(count + 2, g.Host.Spoken.Count);
        Assert.Equal(new[] { "It's locked.", "It's locked." }, Texts(g)[^2..]);
    }

    [Fact]
    public void A_hint_shown_again_reads_its_place_and_its_text()
    {
        var g = Started();
        var hint = g.Find("Stage/Hint").GetRequiredComponent<Quillmarsh.Game.Screens.Hint>();
        var h = hint.GetHint();
        // Makes this hint the current one, so that the click shows it again.
        hint.currentName = h.name;
        hint.HintClick();
        g.Frame();
        Assert.Equal(new[] { h.location + ". " + h.content }, Texts(g));
    }

    [Fact]
    public void Japanese_is_read_in_the_kana_of_the_readings_and_the_voice_gets_no_kanji()
    {
        var g = Started("jpn");
        g.Game.messageBox.Show("鍵がかかっている。", "It's locked.");
        DialogBox.Show(g.Game, "ゲームを終了しますか？", "Do you want to quit?", "はい", "Yes", "いいえ", "No", () => { }, () => { });
        g.Frame();
        // The message and the dialog come in one frame, so they arrive as a single utterance with
        // a full-width space between them.
        var read = Assert.Single(Texts(g));
        // The split stops at two parts. The second part therefore keeps its own full-width space,
        // the one between the question and はい、いいえ。
        Assert.Equal(g.Game.Readings.Spoken("ゲームを終了しますか？", "jpn") + "　はい、いいえ。", read.Split("　", 2)[1]);
        // The range is the main Unicode block of kanji; 鍵 and 終了 in the texts above would fall
        // inside it if they were passed on unread.
        Assert.DoesNotContain(read, c => c >= '\u4e00' && c <= '\u9fff');
    }

    [Fact]
    public void What_one_frame_says_is_read_whole_the_view_by_its_own_words_before_the_message()
    {
        var g = Started();
        g.Game.messageBox.Show("小部屋に入った。", "You entered the room.");
        // The move comes after the message, yet the view is expected first: the order of reading
        // does not follow the order of the calls.
        g.Room.Move("FacePartitionShelf", "", "");
        g.Frame();
        var view = g.Find("Stage/Room/FacePartitionShelf").Description!.Eng;
        // The trailing full stop is trimmed and put back, so the expected text has exactly one
        // between view and message whether or not the description ends with it.
        Assert.Equal(new[] { view.TrimEnd('.') + ". You entered the room." }, Texts(g));

        // A view with no words of its own is not named by the first text in it.
        g.Find("Stage/Room/FaceDoor").Description = null;
        g.Room.Move("FaceDoor", "", "");
        g.Frame();
        // The one utterance is still the one from the first half; the second move added nothing.
        Assert.Single(g.Host.Spoken);
    }

    [Fact]
    public void A_dialog_reads_its_question_and_both_choices()
    {
        var g = Started();
        DialogBox.Show(g.Game, "削除しますか？", "Delete?", "はい", "OK", "いいえ", "Cancel", () => { }, () => { });
        g.Frame();
        Assert.Equal(new[] { "Delete? OK, Cancel" }, Texts(g));
    }

    [Fact]
    public void The_focus_is_read_as_the_player_moves_it()
    {
        var g = Started();
        // With the object's name as its description, the expected words can be compared with the
        // ring's targets directly.
        g.Game.voice.Describe = o => o.Name;
        g.Host.Key("Tab");
        var first = g.Host.Runtime.Controls.Ring.Focused!.Value.Target.Name;
        g.Host.Key("Tab");
        var second = g.Host.Runtime.Controls.Ring.Focused!.Value.Target.Name;
        Assert.NotEqual(first, second);
        Assert.Equal(new[] { first, second }, Texts(g));
    }

    [Fact]
    public void The_player_moving_the_focus_on_from_a_thing_still_there_cuts_the_message()
    {
        var g = Started();
        g.Game.voice.Describe = o => o.Name;
        g.Host.Key("Tab");
        // Lets the reading of the first focus pass, so that the message is what the next Tab
        // interrupts.
        g.Advance(3);
        g.Game.messageBox.Show("", "A very long message that takes a few seconds to read.");
        g.Frame();
        g.Host.Key("Tab");
        // Checked with no time stepped after the Tab: the new focus must not wait for the long
        // message to end.
        Assert.Equal(g.Host.Runtime.Controls.Ring.Focused!.Value.Target.Name, g.Game.voice.LastSpoken?.Text);
    }

    [Fact]
    public void The_focus_landing_at_once_after_its_thing_went_away_waits_for_the_message_but_not_later()
    {
        var g = Started();
        g.Game.voice.Describe = o => o.Name;
        var door = g.Find("Stage/Room/FaceDoor");
        g.Game.messageBox.Show("You removed the screws.", "You removed the screws. You got a USB hub.");
        // Called directly, without the ring, and in the same frame as the message, to stand for a
        // focus that lands by itself.
        g.Game.voice.FocusMoved(door);
        g.Frame();
        Assert.Equal(new[] { "You removed the screws. You got a USB hub." }, Texts(g));
        g.Advance(1);
        // One second in, the message still holds the focus reading back. After three more, four in
        // total, the door has been read as the second utterance.
        Assert.Single(g.Host.Spoken);
        g.Advance(3);
        Assert.Equal("FaceDoor", g.Game.voice.LastSpoken?.Text);
        Assert.Equal(2, g.Host.Spoken.Count);

        g.Game.messageBox.Show("A very long message that takes a few seconds to read.", "A very long message that takes a few seconds to read.");
        // Goes just past the limit within which a focus move counts as part of what caused the
        // message. The move that follows is read at once, over the long message.
        g.Advance(SelfVoicing.AtOnceSeconds + 0.1);
        g.Game.voice.FocusMoved(g.Find("Stage/Room/FaceLockerWall"));
        g.Frame();
        Assert.Equal("FaceLockerWall", g.Game.voice.LastSpoken?.Text);
    }

    [Fact]
    public void Enter_on_a_lock_unit_reads_its_new_state()
    {
        var g = Started();
        g.Room.Move("FaceBlindInput", "", "");
        g.Advance(2);
        g.Host.Key("Tab");
        var controls = g.Host.Runtime.Controls;
        var unit = controls.Ring.Targets.First(h => h.Target.Path.Contains("BlindInput/Unit0", StringComparison.Ordinal)).Target;
        Assert.True(controls.Ring.Focus(unit));
        // Taken before Enter, because Describe gives the state at the time of the call.
        var before = g.Game.voice.Describe(unit);
        Speech(g).Clear();
        g.Host.Key("Enter");
        var after = g.Game.voice.Describe(unit);
        // Guards the next check: if Enter changed nothing, reading the old words again could pass
        // for success.
        Assert.NotEqual(before, after);
        Assert.Equal(new[] { after }, Texts(g));
    }

    [Fact]
    public void Only_the_last_of_several_waiting_focus_moves_is_read()
    {
        var g = Started();
        g.Game.voice.Describe = o => o.Name;
        g.Game.messageBox.Show("", "You opened the locker.");
        g.Frame();
        g.Game.voice.FocusMoved(g.Find("Stage/Room/FaceDoor"));
        g.Frame();
        // The door is still waiting behind the message when this move arrives, and it takes the
        // door's place instead of queueing after it.
        g.Game.voice.FocusMoved(g.Find("Stage/Room/FaceLockerWall"));
        g.Advance(5);
        Assert.Equal(new[] { "You opened the locker.", "FaceLockerWall" }, Texts(g));
    }

    [Fact]
    public void Turning_it_on_says_so_and_turning_it_off_cuts_the_voice()
    {
        var g = Started(on: false);
        Switch(g, true);
        g.Frame();
        // With no ring, where the player is: the view.
        Assert.Equal(new[] { "Self-voicing on. " + Descriptions.Spoken(g.Find("Stage/Room/FaceDoor"), "eng") }, Texts(g));
        Switch(g, false);
        g.Game.messageBox.Show("", "You opened the locker.");
        g.Frame();
        Assert.Single(g.Host.Spoken);
        // Turning it off is the one thing here that stops the voice; the message shown afterwards
        // is neither read nor counted.
        Assert.Equal(1, Speech(g).Stops);
    }

    [Theory]
    [InlineData("eng", SelfVoicing.UnavailableEng)]
    [InlineData("jpn", SelfVoicing.UnavailableJpn)]
    public void Without_speech_the_game_says_so_once_on_the_message_line_and_plays_on(string language, string line)
    {
        var g = Started(language, on: false, speech: new RecordingSpeech(available: false));
        Switch(g, true);
        g.Frame();
        Assert.Equal(line, g.MessageText);
        // Long enough for the notice to leave the message line, so that the empty text below
        // proves it did not come back on the second switch.
        g.Advance(6);
        Switch(g, false);
        Switch(g, true);
        g.Frame();
        Assert.Equal("", g.MessageText);
        g.Tap("RightButton");
        // The view turned from the tap, so the missing voice does not block play.
        Assert.Equal("FacePC1", g.Current);
    }

    [Fact]
    public void A_game_started_with_self_voicing_on_and_no_speech_says_so_when_the_room_appears()
    {
        var access = new Engine.Hosting.Doubles.MemorySettingsStore();
        // Saved into the store before the host is built on it, so the game finds the setting
        // already on and no switch is made during play.
        new Engine.Access.AccessSettings { SelfVoicing = true }.Save(access);
        var g = new GameHost(speech: new RecordingSpeech(available: false), access: access);
        g.Game.language = "eng";
        g.Host.Load("Main");
        Assert.Equal(SelfVoicing.UnavailableEng, g.MessageText);
    }

    [Fact]
    public void Without_speech_V_on_the_title_is_answered_on_the_title_itself()
    {
        var g = new GameHost(speech: new RecordingSpeech(available: false));
        g.Host.Load("Title");
        // Set after the title has loaded but before V, so the notice has to take the language at
        // the time of the key press.
        g.Game.language = "jpn";
        g.Advance(0.5);
        g.Host.Key("V");
        g.Frame();
        Assert.Equal(SelfVoicing.UnavailableJpn, g.Find("Stage/Notice/NoticeText").GetRequiredComponent<Engine.Drawing.Text>().text);
        g.Advance(Notice.Seconds + 0.1);
        Assert.False(g.IsShown("Notice"));
    }

    [Fact]
    public void Quitting_says_so_and_the_app_goes_once_it_has_been_said()
    {
        var g = Started();
        g.Back();
        g.Advance(0.3);
        g.Tap("Dialog/MobUI/Choice1");
        g.Frame();
        Assert.Equal("Quitting.", g.Game.voice.LastSpoken?.Text);
        // The words are out but the quit is not yet requested; it follows after QuitWordsSeconds,
        // which leaves time to hear them.
        Assert.False(g.Host.Platform.QuitRequested);
        g.Advance(Game.QuitWordsSeconds);
        Assert.True(g.Host.Platform.QuitRequested);
    }
}
