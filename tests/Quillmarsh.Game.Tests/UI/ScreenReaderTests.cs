/*
 * Checks the accessibility tree and events that the game publishes, using a bus that records every
 * frame it is given. The usual path is to note how many frames are recorded, send a request
 * through the bus or press a key, let time pass, and then read the events since that count
 * together with the newest tree. Nodes are snapshots, so a node's id is kept and looked up again
 * after each action. The last tests settle when the game's own voice speaks beside a screen
 * reader, which depends on two stored settings and on whether a reader is on.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Services;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.UI;

/// <summary>
/// The game as the player's own screen reader gets it, through the recording bus: the tree's names, roles and states
/// in the game's language, the events of what comes up and what is said, and the client's requests driving play.
/// </summary>
public class ScreenReaderTests
{
    /// <summary>
    /// The Japanese line as it is announced, all in kana and with the topic particle written わ, as
    /// it sounds.
    /// </summary>
    private const string InUseKana = "スクリーンリーダーを つかっています。ゲームの よみあげわ オフです。";

    /// <summary>
    /// With saved set, one flag is put into the progress store before the host starts, which is
    /// what makes the title offer Continue.
    /// </summary>
    private static GameHost Title(RecordingAccessibility bus, string device, bool saved = false)
    {
        var store = new MemorySettingsStore();
        if (saved)
        {
            store.SetInt("Flags_First", 1);
            store.Flush();
        }
        var g = new GameHost(store, accessibility: bus);
        g.Host.Platform.DeviceLanguage = device;
        g.Host.Load("Title");
        g.Advance(1);
        return g;
    }

    /// <summary>
    /// The language is set straight on the game after the start, so it does not come from the
    /// device language.
    /// </summary>
    private static GameHost InRoom(RecordingAccessibility bus, string language = "eng")
    {
        var g = GameHost.StartMain(accessibility: bus);
        g.Game.language = language;
        // Past the room's fade-in and the line saying the screen reader is in use.
        g.Advance(6);
        return g;
    }

    /// <summary>The main screen is built on a worker thread, in real time: frames until it is up.</summary>
    private static void WaitForRoom(GameHost g)
    {
        // The limit is wall-clock time, since the worker does not run on the host's simulated
        // seconds. The short sleep gives it time to work, and a timeout ends in the assertion
        // below, which names the screen the game was stuck on.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (g.Screen.Name != "Main" && DateTime.UtcNow < deadline)
        {
            g.Frame();
            Thread.Sleep(5);
        }
        Assert.Equal("Main", g.Screen.Name);
    }

    /// <summary>
    /// Returns the newest tree on every call, so two calls with a frame between them may see
    /// different nodes.
    /// </summary>
    private static AccessibleTree Tree(RecordingAccessibility bus) => bus.Tree ?? throw new InvalidOperationException("no tree published");

    /// <summary>
    /// The whole name must match. Two nodes with the same name throw as well, and a missing one
    /// throws with the list of names that are there, which helps when a description has been
    /// reworded.
    /// </summary>
    private static AccessibleNode Named(RecordingAccessibility bus, string name) =>
        Tree(bus).Nodes.Values.SingleOrDefault(n => n.Name == name)
        ?? throw new InvalidOperationException($"no node named \"{name}\" among: {string.Join(" | ", Tree(bus).Nodes.Values.Select(n => n.Name))}");

    /// <summary>
    /// The ids come from the node passed in, but they are looked up in the tree that is newest when
    /// the result is enumerated. Callers that act afterwards call ToList first, so that they keep
    /// the nodes from before the action.
    /// </summary>
    private static IEnumerable<AccessibleNode> Children(RecordingAccessibility bus, AccessibleNode n) => n.Children.Select(id => Tree(bus).Nodes[id]);

    /// <summary>The nodes the events of type <typeparamref name="T"/> name, as the tree of their own frame had them.</summary>
    private static List<AccessibleNode> NodesOf<T>(RecordingAccessibility bus, int fromFrame = 0) where T : AccessibleEvent =>
        bus.Frames.Skip(fromFrame).SelectMany(f => f.Events.OfType<T>().Select(e => f.Tree.Find(IdOf(e)))).OfType<AccessibleNode>().ToList();

    /// <summary>
    /// Kinds not listed, such as Closed and Announced, give -1 and so fall out of NodesOf; a test
    /// for them has to read the events directly.
    /// </summary>
    private static int IdOf(AccessibleEvent e) => e switch
    {
        AccessibleEvent.Opened o => o.Id,
        AccessibleEvent.FocusMoved f => f.Id,
        AccessibleEvent.NameChanged n => n.Id,
        AccessibleEvent.StatesChanged s => s.Id,
        _ => -1,
    };

    /// <summary>
    /// Keeps the order of the announcements and any repeats, so comparing the whole list also
    /// proves that nothing else was said.
    /// </summary>
    private static List<string> Announced(RecordingAccessibility bus, int fromFrame = 0) =>
        bus.Frames.Skip(fromFrame).SelectMany(f => f.Events.OfType<AccessibleEvent.Announced>()).Select(a => a.Text).ToList();

    /// <summary>
    /// The time passed lets the game handle the request and publish its result. Tests pass a
    /// shorter time when a message must still be up afterwards or when many taps follow each other.
    /// </summary>
    private static void Activate(GameHost g, RecordingAccessibility bus, AccessibleNode n, double seconds = 1)
    {
        bus.Requests!.Activate(n.Id);
        g.Advance(seconds);
    }

    [Theory]
    [InlineData("en", "en", "The title screen", "New game: starts from the beginning.", "Continue: goes on with the saved game.", "Language: switches the game between Japanese and English.")]
    [InlineData("ja", "ja", "たいとるがめん", "はじめから。さいしょから あそぶ。", "つづきから。ほぞんした げーむの つづきを あそぶ。", "げんごの きりかえ。にほんごと えいごを きりかえる。")]
    public void The_title_is_read_in_the_language_of_the_game_with_what_can_be_pressed_now(string device, string tag, string screen, string newGame,
        string continueGame, string language)
    {
        var bus = new RecordingAccessibility();
        var g = Title(bus, device, saved: true);
        var tree = Tree(bus);
        Assert.Equal(tag, tree.Language);
        Assert.Equal((AccessibleRole.Frame, "Quillmarsh"), (tree.Root.Role, tree.Root.Name));

        var panel = Named(bus, screen);
        Assert.Equal(AccessibleRole.Panel, panel.Role);
        var buttons = Children(bus, panel).Select(n => n.Name).ToList();
        // Other buttons may stand on the title too; only these three have to be among them.
        Assert.Superset(new HashSet<string> { newGame, continueGame, language }, buttons.ToHashSet());
        foreach (var name in new[] { newGame, continueGame, language })
        {
            var n = Named(bus, name);
            Assert.Equal(AccessibleRole.PushButton, n.Role);
            // HasFlag with a combined value is true only if all three states are set.
            Assert.True(n.States.HasFlag(AccessibleStates.Focusable | AccessibleStates.Showing | AccessibleStates.Enabled), name);
        }
        // The game's own voice must stay silent while a screen reader is reading.
        Assert.Empty(g.Host.Spoken);

        // A fresh install has nothing to continue: the ring passes it by, and so does the screen reader.
        var fresh = new RecordingAccessibility();
        Title(fresh, device);
        Assert.DoesNotContain(continueGame, Tree(fresh).Nodes.Values.Select(n => n.Name));
    }

    [Fact]
    public void The_language_question_is_a_dialog_of_two_choices_and_its_answer_turns_the_whole_tree()
    {
        var bus = new RecordingAccessibility();
        var g = Title(bus, "ja");
        // Events before this count belong to the title coming up and would otherwise be mixed with
        // those of the dialog.
        var from = bus.Frames.Count;
        Activate(g, bus, Named(bus, "げんごの きりかえ。にほんごと えいごを きりかえる。"));

        var dialog = Assert.Single(NodesOf<AccessibleEvent.Opened>(bus, from), n => n.Role == AccessibleRole.Dialog);
        Assert.Equal("げんごせってい", dialog.Name);
        // The node from the event shows the frame it opened in; the states are read from the
        // newest tree by the same id.
        Assert.True(Tree(bus).Nodes[dialog.Id].States.HasFlag(AccessibleStates.Modal | AccessibleStates.Active));
        var choices = Children(bus, Tree(bus).Nodes[dialog.Id]).ToList();
        Assert.Equal(new[] { "にほんご", "イングリッシュ" }, choices.Select(c => c.Name));
        Assert.All(choices, c => Assert.Equal(AccessibleRole.PushButton, c.Role));

        // The second choice is English. The answer must change the tree's language and the names
        // in it, and close the dialog.
        Activate(g, bus, choices[1]);
        Assert.Equal("en", Tree(bus).Language);
        Assert.Equal(AccessibleRole.Panel, Named(bus, "The title screen").Role);
        // Closed is not among the events NodesOf can resolve, so its id is compared directly.
        Assert.Contains(bus.Frames.Skip(from).SelectMany(f => f.Events), e => e is AccessibleEvent.Closed c && c.Id == dialog.Id);
    }

    [Fact]
    public void New_pressed_by_the_screen_reader_opens_the_room_and_Tab_names_what_the_ring_is_on()
    {
        var bus = new RecordingAccessibility();
        var g = Title(bus, "en");
        var from = bus.Frames.Count;
        // Sent without Activate, because the room is built in real time and WaitForRoom has to run
        // the frames.
        bus.Requests!.Activate(Named(bus, "New game: starts from the beginning.").Id);
        WaitForRoom(g);
        g.Advance(1);
        Assert.Contains("The exit door. Its lock panel is to the left, the bookshelf to the right.",
            NodesOf<AccessibleEvent.Opened>(bus, from).Where(n => n.Role == AccessibleRole.Panel).Select(n => n.Name));

        from = bus.Frames.Count;
        g.Host.Key("Tab");
        g.Frame();
        var focused = g.Host.Runtime.Controls.Ring.Focused!.Value.Target;
        // The last move counts, should the focus have moved more than once since the key.
        var moved = NodesOf<AccessibleEvent.FocusMoved>(bus, from).Last();
        // Three things must agree: the game's own focus ring, the name in the focus event, and the
        // node the tree marks as focused.
        Assert.Equal(Descriptions.Spoken(focused, "eng"), moved.Name);
        Assert.Equal(moved.Id, Tree(bus).Focused);
        Assert.True(Tree(bus).Nodes[moved.Id].States.HasFlag(AccessibleStates.Focused));
    }

    [Theory]
    [InlineData("eng", "The bookshelf beside the door; tap to look closer.", "The bookshelf", "Books are put.")]
    [InlineData("jpn", "ドアのよこのほんだな。タップでちかづいてみる。", "ほんだな", "ほんがならんでいる。")]
    public void A_close_up_opens_with_its_name_and_its_message_is_announced_as_read(string language, string shelf, string closeUp, string message)
    {
        var bus = new RecordingAccessibility();
        var g = InRoom(bus, language);
        var from = bus.Frames.Count;
        Activate(g, bus, Named(bus, shelf));
        Assert.Equal("FaceBookshelf", g.Current);
        Assert.Contains(closeUp, NodesOf<AccessibleEvent.Opened>(bus, from).Select(n => n.Name));

        from = bus.Frames.Count;
        // Found by the beginning of its name only, as the description goes on after it. It is an
        // image by role and still takes an activation.
        var books = Tree(bus).Nodes.Values.First(n => n.Name.StartsWith(language == "jpn" ? "ほんがよっつ" : "Books in four groups", StringComparison.Ordinal));
        Assert.Equal(AccessibleRole.Image, books.Role);
        // Only 0.2 s pass, so that the line is still on screen when it is looked up as an alert
        // below.
        Activate(g, bus, books, 0.2);
        Assert.Equal(new[] { message }, Announced(bus, from));
        // The line stays readable as the alert it is on screen.
        Assert.Equal(AccessibleRole.Alert, Named(bus, message).Role);
    }

    [Fact]
    public void A_dial_tells_its_place_and_words_and_is_renamed_by_a_tap()
    {
        var bus = new RecordingAccessibility();
        var g = InRoom(bus);
        Activate(g, bus, Named(bus, "The bookshelf beside the door; tap to look closer."));
        var from = bus.Frames.Count;
        Activate(g, bus, Tree(bus).Nodes.Values.First(n => n.Name.StartsWith("The lock under the books", StringComparison.Ordinal)));
        var window = Assert.Single(NodesOf<AccessibleEvent.Opened>(bus, from));
        var dials = Children(bus, Tree(bus).Nodes[window.Id]).Where(n => n.Role == AccessibleRole.SpinButton).ToList();
        Assert.Equal(4, dials.Count);
        // The value carries the current place, its range and the words for it: the dial stands at
        // 1 of 1 to 6.
        Assert.Equal(new AccessibleValue(1, 1, 6, 1, "1 upright book"), dials[0].Value);

        from = bus.Frames.Count;
        Activate(g, bus, dials[0], 0.2);
        // The id survives the tap while dials[0] still holds the old snapshot, which is what lets
        // the old name be compared with the new one.
        var now = Tree(bus).Nodes[dials[0].Id];
        Assert.Equal(new AccessibleValue(2, 1, 6, 1, "2 upright books"), now.Value);
        Assert.Contains(dials[0].Id, NodesOf<AccessibleEvent.NameChanged>(bus, from).Select(n => n.Id));
        Assert.NotEqual(dials[0].Name, now.Name);
    }

    [Fact]
    public void Switches_say_which_side_they_are_on_and_the_bar_says_which_item_is_selected()
    {
        var bus = new RecordingAccessibility();
        var g = InRoom(bus);
        var sound = Tree(bus).Nodes.Values.Single(n => n.Name.StartsWith("The sound switch", StringComparison.Ordinal));
        Assert.Equal(AccessibleRole.ToggleButton, sound.Role);
        // The sound starts switched on, so the first activation turns it off.
        Assert.True(sound.States.HasFlag(AccessibleStates.Checkable | AccessibleStates.Checked));
        Activate(g, bus, sound, 0.2);
        Assert.False(Tree(bus).Nodes[sound.Id].States.HasFlag(AccessibleStates.Checked));

        g.Game.itemBox.GetItem("KeyDeviceR", mute: true);
        g.Frame();
        // The item got is also announced, so its words are in the window's last message too: the bar's is the focusable one.
        var item = Tree(bus).Nodes.Values.Single(n => n.Name.Contains("turning arrow", StringComparison.Ordinal) && n.States.HasFlag(AccessibleStates.Focusable));
        Assert.Equal(AccessibleRole.PushButton, item.Role);
        // Masking with both flags and expecting Checkable alone means that the item can be
        // selected but is not selected yet.
        Assert.Equal(AccessibleStates.Checkable, item.States & (AccessibleStates.Checkable | AccessibleStates.Checked));
        // The key 1 selects the first place of the item bar, where the only item got so far lies.
        g.Host.Key("1");
        g.Frame();
        Assert.True(Tree(bus).Nodes[item.Id].States.HasFlag(AccessibleStates.Checked));
    }

    [Fact]
    public void The_access_panel_is_a_dialog_of_switches_a_pace_and_a_size()
    {
        var bus = new RecordingAccessibility();
        var g = InRoom(bus, "jpn");
        var from = bus.Frames.Count;
        AccessPanel.Open(g.Game);
        g.Advance(0.5);
        // Opening the panel must give exactly one Opened event; rows that reported themselves as
        // opened would break this.
        var panel = Assert.Single(NodesOf<AccessibleEvent.Opened>(bus, from));
        Assert.Equal(AccessibleRole.Dialog, panel.Role);
        var rows = Children(bus, Tree(bus).Nodes[panel.Id]).ToList();
        var voice = rows.Single(r => r.Name.StartsWith("よみあげ、", StringComparison.Ordinal));
        Assert.Equal((AccessibleRole.ToggleButton, AccessibleStates.Checkable), (voice.Role, voice.States & (AccessibleStates.Checkable | AccessibleStates.Checked)));
        var rate = rows.Single(r => r.Name.StartsWith("よみあげのはやさ", StringComparison.Ordinal));
        // The rate is reported as a percentage between 50 and 200 with its word, here 100 for the
        // normal pace.
        Assert.Equal((AccessibleRole.Slider, new AccessibleValue(100, 50, 200, 1, "ふつう")), (rate.Role, rate.Value));
        var size = rows.Single(r => r.Name.StartsWith("もじのおおきさ", StringComparison.Ordinal));
        // The size is reported as an index from 0 to 2 and not as a factor, so one activation
        // takes it from 0 to 1, spoken as 1.25 times.
        Assert.Equal((AccessibleRole.SpinButton, new AccessibleValue(0, 0, 2, 1, "いちばい")), (size.Role, size.Value));

        Activate(g, bus, size, 0.2);
        Assert.Equal(new AccessibleValue(1, 0, 2, 1, "いってんにいごばい"), Tree(bus).Nodes[size.Id].Value);
        Activate(g, bus, voice, 0.2);
        Assert.True(Tree(bus).Nodes[voice.Id].States.HasFlag(AccessibleStates.Checked));
    }

    /// <summary>
    /// The book code as a screen reader's user plays it: from the title, by the client's requests alone, finding each
    /// thing by what it is called and the dials by their role, hearing the game only through the bus.
    /// </summary>
    [Fact]
    public void The_first_puzzle_is_played_by_the_screen_readers_requests_alone()
    {
        var bus = new RecordingAccessibility();
        var g = Title(bus, "en");
        Activate(g, bus, Named(bus, "New game: starts from the beginning."), 0.5);
        WaitForRoom(g);
        g.Advance(2);

        var shelf = Named(bus, "The bookshelf beside the door; tap to look closer.");
        // A focus request only moves the focus; the close-up opens with the activation that
        // follows.
        bus.Requests!.Focus(shelf.Id);
        g.Frame();
        Assert.Equal(shelf.Id, Tree(bus).Focused);
        Activate(g, bus, shelf);
        var from = bus.Frames.Count;
        Activate(g, bus, Tree(bus).Nodes.Values.Single(n => n.Name.StartsWith("The lock under the books", StringComparison.Ordinal)));
        var window = Assert.Single(NodesOf<AccessibleEvent.Opened>(bus, from));
        // Ids are kept instead of nodes, because each tap renames the dial.
        var dials = Children(bus, Tree(bus).Nodes[window.Id]).Where(n => n.Role == AccessibleRole.SpinButton).Select(n => n.Id).ToList();
        // Taps for each dial from left to right in the tree's order, one entry per dial. A tap
        // moves a dial on by one, so the first, which starts at place 1, ends at 3.
        int[] taps = { 2, 3, 1, 5 };
        for (var i = 0; i < dials.Count; i++)
            for (var t = 0; t < taps[i]; t++)
                Activate(g, bus, Tree(bus).Nodes[dials[i]], 0.1);
        // Gives the lock time to open, so that the button behind it is in the tree when it is
        // looked up by name.
        g.Advance(1.5);

        from = bus.Frames.Count;
        Activate(g, bus, Named(bus, "A round button with a curved arrow, on a cable; tap to take it."), 0.5);
        // The message and the item's place and description are two announcements, and they must
        // come in this order with nothing between them.
        Assert.Equal(new[] { "You got a button.", "Place 1: A small button on a cable, marked with a turning arrow." }, Announced(bus, from));
        Assert.True(g.Room.GetFlag("Get_Item_KeyDeviceR"));
        // The whole puzzle was solved without a word from the game's own voice.
        Assert.Empty(g.Host.Spoken);
    }

    /// <summary>A desktop whose answer about the screen reader comes when the test says.</summary>
    private sealed class LateScreenReader : IAccessibility
    {
        public readonly RecordingAccessibility Bus = new();
        /// <summary>
        /// Can be changed in mid-run, independently of Active: the bus goes on recording frames
        /// whether a reader is reported or not.
        /// </summary>
        public bool ScreenReaderOn { get; set; }
        public bool Active => Bus.Active;
        public void Start(IAccessibleRequests requests) => Bus.Start(requests);
        public void Publish(AccessibleFrame frame) => Bus.Publish(frame);
    }

    /// <summary>
    /// The case text is more than a label: the test searches it for "at the start", "chosen" and
    /// "late" to decide when the reader appears, so rewording a case can change what it tests.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string?> Policies => new()
    {
        // case, the plain setting, the choice made with a screen reader, the voice speaks in the end, the line said
        { "no screen reader: the player's setting", true, false, true, null },
        { "screen reader at the start: quiet", true, false, false, ScreenReader.InUseEng },
        { "screen reader a few frames late: quiet from then on", true, false, false, ScreenReader.InUseEng },
        { "screen reader, the voice chosen with one", false, true, true, ScreenReader.InUseVoiceOnEng },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void The_games_voice_keeps_quiet_for_a_screen_reader_unless_chosen_with_one(string when, bool plain, bool withReader, bool speaks, string? line)
    {
        var access = new MemorySettingsStore();
        access.SetInt("SelfVoicing", plain ? 1 : 0);
        access.SetInt("SelfVoicingWithScreenReader", withReader ? 1 : 0);
        // On from the first frame in two of the cases; in the late one it is turned on after 0.3
        // s, and in the first case it stays off.
        var desktop = new LateScreenReader { ScreenReaderOn = when.Contains("at the start") || when.Contains("chosen") };
        var g = new GameHost(access: access, accessibility: desktop);
        g.Game.language = "eng";
        g.Host.Load("Main");
        g.Advance(0.3);
        if (when.Contains("late")) desktop.ScreenReaderOn = true;
        // The line waits for the one the room opens with to go, and for the game's voice to finish reading the room.
        g.Advance(1);
        // The room's opening line is still up here, so the line about the screen reader must not
        // have replaced it yet.
        Assert.Equal("Escape from this room.", g.MessageText);
        g.Advance(8);

        Assert.Equal(speaks, g.Game.voice.On);
        if (line != null) Assert.Equal(line, g.MessageText);
        // Counted over the whole run, so a line announced twice fails as well as a missing one.
        Assert.Equal(line == null ? 0 : 1, Announced(desktop.Bus).Count(t => t.StartsWith("A screen reader", StringComparison.Ordinal)));
        // What was spoken before may include the room's opening, so the voice is judged only by
        // whether a new message adds to the count.
        var spokenSince = g.Host.Spoken.Count;
        g.Game.messageBox.Show("鍵がかかっている。", "It's locked.");
        g.Frame();
        Assert.Equal(speaks, g.Host.Spoken.Count > spokenSince);
        // What the player chose stays as it was stored: nothing here changed either setting.
        Assert.Equal((plain ? 1 : 0, withReader ? 1 : 0), (access.GetInt("SelfVoicing"), access.GetInt("SelfVoicingWithScreenReader")));

        // Said once in a run, whatever comes and goes.
        if (line == null) return;
        desktop.ScreenReaderOn = false;
        g.Advance(0.5);
        desktop.ScreenReaderOn = true;
        g.Advance(6);
        // The reader went away and came back, and the line must still have been announced just
        // once.
        Assert.Single(Announced(desktop.Bus), t => t.StartsWith("A screen reader", StringComparison.Ordinal));
    }

    [Fact]
    public void The_voice_turned_on_beside_a_screen_reader_is_kept_for_one_and_the_plain_setting_is_left_alone()
    {
        var access = new MemorySettingsStore();
        var bus = new RecordingAccessibility();
        var g = GameHost.StartMain(access: access, accessibility: bus);
        g.Advance(1);
        // Neither setting is stored yet, and the voice starts off.
        Assert.False(g.Game.voice.On);
        var panel = AccessPanel.Open(g.Game)!;
        g.Advance(0.5);
        g.Tap("AccessPanel/AccessFrame/AccessVoice");
        g.Advance(0.5);
        Assert.True(g.Game.voice.On);
        // With a reader on, the panel's switch writes the second setting; the plain one still
        // reads 0.
        Assert.Equal((0, 1), (access.GetInt("SelfVoicing"), access.GetInt("SelfVoicingWithScreenReader")));
        panel.Close();

        // The same store gives two answers: with a reader the second setting, 1, turns the voice
        // on, and without one the plain setting, 0, leaves it off.
        Assert.True(GameHost.StartMain(access: access, accessibility: new RecordingAccessibility()).Game.voice.On);
        Assert.False(GameHost.StartMain(access: access, accessibility: new RecordingAccessibility(screenReaderOn: false)).Game.voice.On);
    }

    /// <summary>
    /// On the title the line appears as a notice. Its text on screen is the ordinary Japanese one,
    /// and the announcement and the alert node carry the kana form.
    /// </summary>
    [Fact]
    public void On_the_title_the_line_is_a_notice_announced_in_kana()
    {
        var bus = new RecordingAccessibility();
        var g = Title(bus, "ja");
        Assert.Equal(ScreenReader.InUseJpn, g.Find("Stage/Notice/NoticeText").GetRequiredComponent<Engine.Drawing.Text>().text);
        Assert.Equal(new[] { InUseKana }, Announced(bus));
        Assert.Equal(AccessibleRole.Alert, Named(bus, InUseKana).Role);
        // Null means that the check for speakable Japanese finds nothing wrong with the expected
        // text itself.
        Assert.Null(JapaneseText.SpokenFault(InUseKana));
        Assert.Empty(g.Host.Spoken);
    }
}
