/*
 * Checks the tree and the events that the engine gives to a screen reader, and the requests that
 * come back from it. Office builds a small screen on a headless host with a recording bus; a test
 * changes the scene or sends a request, runs frames, and compares the nodes and events published.
 * Nodes have ids that last as long as their objects, and are looked up in the tests by their
 * spoken name. Requests and announcements take effect on later frames, so a test must run the host
 * before it looks at the result.
 */
using System.Numerics;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Accessibility;

/// <summary>What a component says its object is to a screen reader.</summary>
public sealed class Kind : Component, IAccessibleKind
{
    public AccessibleRole role;
    /// <summary>
    /// Null for a thing that cannot be on or off; false still makes the node Checkable.
    /// </summary>
    public bool? on;
    public AccessibleValue? value;

    public AccessibleRole Role => role;
    public bool? Checked => on;
    public AccessibleValue? Value => value;
}

public class AccessibleSceneTests
{
    /// <summary>
    /// An office: a door and a switch side by side, a dial below, a button that is off, the message line, and a
    /// question (hidden) that covers everything when it comes up. Taps are logged by name.
    /// </summary>
    private sealed class Office
    {
        /// <summary>
        /// Object names in the order they were tapped. These are not the spoken names: the switch
        /// is logged as "Switch" whatever its words say.
        /// </summary>
        public readonly List<string> Taps = new();
        public readonly RecordingAccessibility Bus;
        public readonly HeadlessHost Host;
        /// <summary>
        /// Filled by Build, which runs while the constructor loads the screen, so tests can use
        /// them as soon as an Office exists.
        /// </summary>
        public SceneObject Root = null!, Door = null!, Switch = null!, Question = null!, Message = null!;

        public Office(IAccessibility? bus = null)
        {
            // When the given bus is not a recorder, as with NoAccessibility, the host gets that
            // bus and this recorder stays empty, so Tree is no use in such a test.
            Bus = bus as RecordingAccessibility ?? new RecordingAccessibility();
            Host = new HeadlessHost(new DelegateScreenSource().Add("Office", Build).Add("Hall", () => Described(Obj("Hall"), "Hall")),
                new Vector2(200, 400), accessibility: bus ?? Bus);
            // Loading also publishes the first tree, which is why tests can ask for ids without
            // running a frame first.
            Host.Load("Office");
        }

        private SceneObject Build()
        {
            Root = Described(Obj("Root", size: new Vector2(200, 400)), "Office");
            Door = Described(Button(Obj("Door", Root, new Vector2(40, 40), new Vector2(-50, 100))), "Door");
            // Made before the switch so that the tap handler can hold on to it; it is attached
            // below.
            var kind = new Kind { role = AccessibleRole.ToggleButton, on = false };
            // One tap changes the state and the words together, so both changes reach the reader
            // in the same frame. The handler reads the Switch field when tapped, by which time the
            // assignment is done.
            Switch = Described(Button(Obj("Switch", Root, new Vector2(40, 40), new Vector2(50, 100)), () =>
            {
                kind.on = !kind.on;
                Switch.Description = new Description(kind.on == true ? "Switch on" : "Switch off", "スイッチ");
            }), "Switch off");
            Switch.AddComponent(kind);
            var dial = Described(Button(Obj("Dial", Root, new Vector2(40, 40), new Vector2(0, 0))), "Dial");
            dial.AddComponent(new Kind { role = AccessibleRole.SpinButton, value = new AccessibleValue(3, 0, 9, 1, "three") });
            // It would log a tap if it ever got one, so a tap that wrongly reached the disabled
            // button would show up in Taps.
            Clickable(Described(Obj("Off", Root, new Vector2(40, 40), new Vector2(0, -60)), "Off"), () => Taps.Add("Off")).interactable = false;
            // Has no Description and takes no taps; its node is named by the text of its child, so
            // changing that text renames the node.
            Message = Obj("Message", Root, new Vector2(200, 40), new Vector2(0, -150));
            Message.AddComponent(new Kind { role = AccessibleRole.Alert });
            Obj("Line", Message).AddComponent(new Text { text = "Welcome." });

            // Added last and as large as the root, so it lies over the rest once active. It has no
            // Description, so its name in the tree comes from the "Leave?" text.
            Question = Obj("Question", Root, new Vector2(200, 400));
            Question.AddComponent(new InvisibleGraphic()); // takes every tap off the office
            Question.AddComponent(new Kind { role = AccessibleRole.Dialog });
            Obj("Ask", Question).AddComponent(new Text { text = "Leave?" });
            Described(Button(Obj("Yes", Question, new Vector2(60, 40))), "Yes");
            // Starts hidden; Ask brings it up.
            Question.SetActive(false);
            return Root;
        }

        private SceneObject Button(SceneObject o, Action? also = null)
        {
            Clickable(o, () =>
            {
                Taps.Add(o.Name);
                also?.Invoke();
            });
            return o;
        }

        /// <summary>
        /// The same words go in for both languages, so a node's name does not depend on the
        /// language in use.
        /// </summary>
        private static SceneObject Described(SceneObject o, string words)
        {
            o.Description = new Description(words, words);
            return o;
        }

        /// <summary>
        /// Read from the bus each time, so it is the newest published tree; a node fetched earlier
        /// still shows the old one.
        /// </summary>
        public AccessibleTree Tree => Bus.Tree!;

        /// <summary>
        /// Looks up the spoken name, so the switch is "Switch off" before a tap and "Switch on"
        /// after it. Single throws when no node has the name or when two share it.
        /// </summary>
        public int Id(string name) => Tree.Nodes.Values.Single(n => n.Name == name).Id;

        public AccessibleNode Node(string name) => Tree.Nodes[Id(name)];

        /// <summary>
        /// The child ids are looked up in the newest tree, so the node passed in should come from
        /// that tree too.
        /// </summary>
        public string[] Names(AccessibleNode n) => n.Children.Select(c => Tree.Nodes[c].Name).ToArray();

        /// <summary>The events of the frames published from now on, after running <paramref name="play"/>.</summary>
        public List<AccessibleEvent> During(Action play)
        {
            // Counting the frames first keeps out the events of loading and of earlier steps.
            var from = Bus.Frames.Count;
            play();
            return Bus.Frames.Skip(from).SelectMany(f => f.Events).ToList();
        }

        /// <summary>
        /// Showing the object is not enough by itself: the runtime is also told that it opened. The
        /// tree changes on the next frame.
        /// </summary>
        public void Ask()
        {
            Question.SetActive(true);
            Host.Runtime.Accessible.Opened(Question);
        }
    }

    private const AccessibleStates OnScreen = AccessibleStates.Showing | AccessibleStates.Visible;
    /// <summary>
    /// The states of a plain button without focus; tests add Checkable or Checked to this.
    /// </summary>
    private const AccessibleStates Tappable = AccessibleStates.Focusable | AccessibleStates.Enabled | OnScreen;

    [Fact]
    public void The_tree_is_the_rings_set_under_the_screen_with_roles_states_values_and_window_pixels()
    {
        var office = new Office();
        // The position is set apart from the origin so that the tree must carry it, and not just
        // the window's size.
        office.Host.Runtime.WindowOnScreen = new RectF(300, 120, 200, 400);
        office.Host.Frame();
        var tree = office.Tree;

        Assert.Equal(AccessibleRole.Frame, tree.Root.Role);
        Assert.Equal("Quillmarsh", tree.Root.Name);
        Assert.Equal(new RectF(300, 120, 200, 400), tree.WindowOnScreen);
        var panel = Assert.Single(tree.Root.Children.Select(c => tree.Nodes[c]));
        Assert.Equal((AccessibleRole.Panel, "Office"), (panel.Role, panel.Name));
        // Reading order, as the ring goes; what does not react and what is hidden are not there; the message line last.
        Assert.Equal(new[] { "Door", "Switch off", "Dial", "Welcome." }, office.Names(panel));
        // Refreshed by hand so that the targets match the scene as it is now. The message line is
        // in the tree but not here, as it cannot be tapped.
        var ringOrder = office.Host.Runtime.Controls.Ring;
        ringOrder.Refresh();
        Assert.Equal(new[] { "Door", "Switch", "Dial" }, ringOrder.Targets.Select(h => h.Target.Name));

        var door = office.Node("Door");
        Assert.Equal((AccessibleRole.PushButton, Tappable, (AccessibleValue?)null), (door.Role, door.States, door.Value));
        // The door is 40 by 40, so its box starts 20 to the left of and 20 above its centre.
        var centre = HeadlessHost.PointOf(office.Door);
        Assert.Equal(new RectF(centre.X - 20, centre.Y - 20, 40, 40), door.Bounds);
        // In the scene the door is at y 100 and the dial at 0, with y growing upwards; the tree
        // turns this round, so the door has the smaller y.
        Assert.True(door.Bounds.Y < office.Node("Dial").Bounds.Y, "y grows downwards");
        // Checkable without Checked, as the switch starts off.
        Assert.Equal((AccessibleRole.ToggleButton, Tappable | AccessibleStates.Checkable), (office.Node("Switch off").Role, office.Node("Switch off").States));
        Assert.Equal((AccessibleRole.SpinButton, "three"), (office.Node("Dial").Role, office.Node("Dial").Value?.Text));
        var message = office.Node("Welcome.");
        // The message line shows but can be neither focused nor used, so it has none of the
        // button's other states.
        Assert.Equal((AccessibleRole.Alert, OnScreen), (message.Role, message.States));
        // Ties both directions together: each node except the root stands exactly once among the
        // children of the parent it names.
        Assert.All(tree.Nodes.Values.Where(n => n.Id != AccessibleTree.RootId), n => Assert.Equal(n.Id, tree.Nodes[n.Parent].Children.Single(c => c == n.Id)));
    }

    [Fact]
    public void The_rings_moves_are_focus_events_and_ids_last_as_long_as_their_objects_and_never_come_back()
    {
        var office = new Office();
        var door = office.Id("Door");
        var events = office.During(() => office.Host.Key("Tab"));
        // The changed state comes before the move of focus. StatesChanged says which state changed
        // but not which way; that is read from the node.
        Assert.Equal(new AccessibleEvent[] { new AccessibleEvent.StatesChanged(door, AccessibleStates.Focused), new AccessibleEvent.FocusMoved(door) }, events);
        Assert.Equal(door, office.Tree.Focused);

        var switchId = office.Id("Switch off");
        events = office.During(() => office.Host.Key("Tab"));
        // Leaving the door gives the same StatesChanged value as entering it did. The move of
        // focus must be last, while the order of the events before it is left open.
        Assert.Equal(new AccessibleEvent.FocusMoved(switchId), events[^1]);
        Assert.Contains(new AccessibleEvent.StatesChanged(door, AccessibleStates.Focused), events);

        // Frames with no change publish nothing; the same object keeps its id.
        var published = office.Bus.Frames.Count;
        office.Host.Advance(0.5);
        Assert.Equal(published, office.Bus.Frames.Count);
        Assert.Equal(door, office.Id("Door"));

        // All ids so far are kept, so the new door must differ from each of them and not only from
        // the old door.
        var seen = office.Tree.Nodes.Keys.ToHashSet();
        office.Door.Destroy();
        // Same name, size and place as the door just destroyed, so only the object's identity can
        // tell the two apart.
        var again = Obj("Door", office.Root, new Vector2(40, 40), new Vector2(-50, 100));
        again.Description = new Description("Door", "ドア");
        Clickable(again, () => { });
        office.Host.Frame();
        Assert.DoesNotContain(office.Id("Door"), seen);
        Assert.Equal(switchId, office.Id("Switch off"));
    }

    [Fact]
    public void A_screen_readers_action_taps_through_the_enter_path_and_changes_show_as_events()
    {
        var office = new Office();
        var switchId = office.Id("Switch off");
        // An activation takes two frames, a press and then a release, and the tap counts on the
        // release.
        var events = office.During(() =>
        {
            office.Bus.Requests!.Activate(switchId);
            office.Host.Frame();
            Assert.Empty(office.Taps); // pressed, not yet released
            office.Host.Frame();
        });
        Assert.Equal(new[] { "Switch" }, office.Taps);
        // The activation also moves the ring to the switch and draws it, as the Enter key would.
        Assert.Equal(office.Switch, office.Host.Runtime.Controls.Drawn?.Target);
        var toggled = office.Node("Switch on");
        // The words went from "Switch off" to "Switch on", but it is the same object and so the
        // same id.
        Assert.Equal(switchId, toggled.Id);
        Assert.True(toggled.States.HasFlag(AccessibleStates.Checked | AccessibleStates.Focused));
        Assert.Contains(new AccessibleEvent.NameChanged(switchId), events);
        Assert.Contains(new AccessibleEvent.StatesChanged(switchId, AccessibleStates.Focused), events);
        Assert.Contains(new AccessibleEvent.StatesChanged(switchId, AccessibleStates.Checked), events);

        // What a click cannot reach now, an id that went away, a group, no id at all: nothing is tapped.
        var door = office.Id("Door");
        var panel = office.Tree.Root.Children[0];
        office.Ask();
        office.Host.Frame();
        office.Bus.Requests!.Activate(door);
        // Runs on past the press, so that a tap wrongly begun would also be released and logged.
        office.Host.Advance(0.1);
        office.Question.SetActive(false);
        office.Door.Destroy();
        office.Host.Frame();
        // In turn: an id whose object was destroyed, the screen's panel, which is no button, and
        // an id that was never given out.
        foreach (var id in new[] { door, panel, 9999 }) office.Bus.Requests.Activate(id);
        office.Host.Advance(0.1);
        Assert.Equal(new[] { "Switch" }, office.Taps);

        // Focus moves the ring and shows it, without a tap.
        office.Host.TapAt(new Vector2(1, 1));
        office.Bus.Requests.Focus(office.Id("Dial"));
        office.Host.Frame();
        Assert.Equal("Dial", office.Host.Runtime.Controls.Drawn?.Target.Name);
        Assert.Equal(new[] { "Switch" }, office.Taps);
    }

    [Fact]
    public void A_question_that_comes_up_is_a_modal_dialog_holding_its_choices_and_its_going_is_a_closing()
    {
        var office = new Office();
        // Ids stay the same from frame to frame, so this one can be compared with the later trees.
        var panel = office.Tree.Root.Children[0];
        var events = office.During(() =>
        {
            office.Ask();
            office.Host.Frame();
        });
        var dialog = office.Node("Leave?");
        Assert.Equal((AccessibleRole.Dialog, panel), (dialog.Role, dialog.Parent));
        // Modal and Active come with the dialog role and covering the office. It is not Focusable;
        // the focus goes to the choices inside it.
        Assert.Equal(OnScreen | AccessibleStates.Enabled | AccessibleStates.Modal | AccessibleStates.Active, dialog.States);
        Assert.Equal(new[] { "Yes" }, office.Names(dialog));
        // What the question covers is out of reach, so out of the tree; the message line still shows.
        Assert.Equal(new[] { "Leave?", "Welcome." }, office.Names(office.Tree.Nodes[panel]));
        // The new node is reported first and its parent's changed children after. The whole list
        // is compared, so the buttons that dropped out of the tree bring no events of their own.
        Assert.Equal(new AccessibleEvent[] { new AccessibleEvent.Opened(dialog.Id), new AccessibleEvent.ChildrenChanged(panel) }, events);

        events = office.During(() =>
        {
            office.Question.SetActive(false);
            office.Host.Frame();
        });
        // The id of the dialog is still used to report its closing, though the node has already
        // left the tree.
        Assert.Equal(new AccessibleEvent[] { new AccessibleEvent.Closed(dialog.Id), new AccessibleEvent.ChildrenChanged(panel) }, events);

        // A new screen is a new panel: the old closes, the new opens.
        events = office.During(() => office.Host.Load("Hall"));
        var hall = office.Node("Hall");
        // The panels are children of the window, so this time it is the root whose children
        // changed.
        Assert.Equal(new AccessibleEvent[] { new AccessibleEvent.Closed(panel), new AccessibleEvent.Opened(hall.Id), new AccessibleEvent.ChildrenChanged(AccessibleTree.RootId) }, events);
    }

    [Fact]
    public void A_close_up_over_part_of_the_screen_holds_its_own_things_and_sits_where_they_come_in_the_rings_order()
    {
        var office = new Office();
        // At y 170 and 40 high it reaches from 150 to 190, clear of the door, whose top is at 120.
        // Nothing is covered, so the rest stays in the tree, and being highest the drawer comes
        // first in reading order.
        var drawer = Obj("Drawer", office.Root, new Vector2(200, 40), new Vector2(0, 170));
        drawer.Description = new Description("The drawer", "引き出し");
        var knob = Obj("Knob", drawer, new Vector2(20, 20));
        knob.Description = new Description("Knob", "つまみ");
        Clickable(knob, () => { });
        // Opening makes the drawer a group with its own children; it handles no taps itself.
        office.Host.Runtime.Accessible.Opened(drawer);
        office.Host.Frame();

        var group = office.Node("The drawer");
        // Without a dialog kind it is a plain panel, neither Modal nor Active.
        Assert.Equal((AccessibleRole.Panel, OnScreen | AccessibleStates.Enabled), (group.Role, group.States));
        Assert.Equal(new[] { "Knob" }, office.Names(group));
        Assert.Equal(new[] { "The drawer", "Door", "Switch off", "Dial", "Welcome." }, office.Names(office.Tree.Nodes[group.Parent]));

        // The id is read before the drawer is destroyed, because the node can no longer be found
        // by name afterwards.
        Assert.Contains(new AccessibleEvent.Closed(group.Id), office.During(() =>
        {
            drawer.Destroy();
            office.Host.Frame();
        }));
    }

    [Fact]
    public void Announcements_are_heard_in_the_order_given_after_what_changed_and_a_message_lines_text_is_its_name()
    {
        var office = new Office();
        var line = office.Id("Welcome.");
        var events = office.During(() =>
        {
            // Announced before the message line changes, to show that the events come out with
            // changes first whatever the order of the calls.
            office.Host.Runtime.Accessible.Announce("The door is locked.");
            office.Message.Children[0].GetComponent<Text>()!.text = "The door is locked.";
            office.Host.Runtime.Accessible.Announce("It will not open.");
            office.Host.Frame();
        });
        // The root's children change because "It will not open." is on no message line and gets a
        // node of its own. "The door is locked." is the text of the line, so it only renames that
        // one. Both are still announced, in the order given.
        Assert.Equal(new AccessibleEvent[]
        {
            new AccessibleEvent.ChildrenChanged(AccessibleTree.RootId),
            new AccessibleEvent.NameChanged(line),
            new AccessibleEvent.Announced("The door is locked."),
            new AccessibleEvent.Announced("It will not open."),
        }, events);
        Assert.Equal("The door is locked.", office.Tree.Nodes[line].Name);
        // Words no message line shows are a message of their own under the window, for readers that read what shows.
        var spoken = office.Tree.Nodes[office.Tree.Root.Children[^1]];
        Assert.Equal((AccessibleRole.Alert, "It will not open."), (spoken.Role, spoken.Name));

        // An announcement alone is a frame of its own; the message of its own takes the newest such words.
        Assert.Equal(new AccessibleEvent[] { new AccessibleEvent.NameChanged(spoken.Id), new AccessibleEvent.Announced("Again.") },
            office.During(() =>
            {
                // The extra node is there already, so it is renamed and keeps its id, and no
                // change of children is reported.
                office.Host.Runtime.Accessible.Announce("Again.");
                office.Host.Frame();
            }));
        Assert.Equal("Again.", office.Tree.Nodes[spoken.Id].Name);
    }

    [Fact]
    public void Requests_from_a_flooding_client_wait_as_one_post_and_tap_once_at_most()
    {
        var office = new Office();
        // Taken before the flood, so that the parallel calls touch only the bus and not the tree.
        var (door, dial) = (office.Id("Door"), office.Id("Dial"));
        var posts = 0;
        // Counted with Interlocked because requests come in on many threads at once.
        office.Host.Runtime.Scheduler.Context.Posted = () => Interlocked.Increment(ref posts);
        // Half of the 20,000 requests activate the door and half focus it, in no fixed order.
        Parallel.For(0, 20_000, i =>
        {
            if (i % 2 == 0) office.Bus.Requests!.Activate(door);
            else office.Bus.Requests!.Focus(door);
        });
        // No frame has run yet, so only the first request posts and the others wait for the same
        // drain.
        Assert.Equal(1, posts);
        office.Host.Advance(0.2);
        // None or one is accepted, because the order in which the threads' requests arrive is not
        // fixed.
        Assert.True(office.Taps.Count <= 1, $"{office.Taps.Count} taps from one frame's requests");

        // The next request after the drain is posted again, and acts.
        office.Bus.Requests!.Focus(dial);
        // One frame is enough for a focus request, which has no press and release to go through.
        office.Host.Frame();
        Assert.Equal(2, posts);
        Assert.Equal(dial, office.Tree.Focused);
    }

    [Fact]
    public void Without_a_listener_nothing_is_built_and_a_listener_that_comes_later_gets_the_whole_tree()
    {
        // With this bus no tree is made even after an announcement and some frames.
        var none = new Office(new NoAccessibility());
        none.Host.Runtime.Accessible.Announce("Hello.");
        none.Host.Advance(0.2);
        Assert.Null(none.Host.Runtime.Accessible.Tree);

        // This bus is a recorder that reports no listener, so late.Bus is the very object given to
        // the host.
        var late = new Office(new RecordingAccessibility { Active = false });
        late.Host.Runtime.Accessible.Announce("Unheard.");
        // Moves the ring while nobody listens, a change that must not be replayed to the later
        // listener.
        late.Host.Key("Tab");
        Assert.Empty(late.Bus.Frames);
        // The bus is started once even without a listener; the last check shows that a listener's
        // arrival does not start it again.
        Assert.Equal(1, late.Bus.Starts);

        // The bus says a listener came: a still window wakes for the frame that tells it everything.
        late.Bus.Active = true;
        // A plain increment will do, as the request below is made on the test's own thread.
        var posts = 0;
        late.Host.Runtime.Scheduler.Context.Posted = () => posts++;
        // Setting Active is not noticed by itself; this call posts the work that wakes the
        // runtime.
        late.Bus.Requests!.StatusChanged();
        Assert.Equal(1, posts);
        var events = late.During(() => late.Host.Frame());
        Assert.Single(late.Bus.Frames);
        // The panel's opening is the only event. "Unheard." was dropped rather than kept for
        // later, and the earlier move of the ring is not reported as an event.
        Assert.Equal(new AccessibleEvent[] { new AccessibleEvent.Opened(late.Tree.Root.Children[0]) }, events);
        Assert.Equal(1, late.Bus.Starts);
    }
}
