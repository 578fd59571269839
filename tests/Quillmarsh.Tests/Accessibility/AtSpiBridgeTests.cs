/*
 * Puts small title screens on the accessibility bus of a desktop started for each test, and checks
 * what a client outside the process reads, does and hears. Publish hands the bridge a frame, which
 * is a whole tree together with the events that led to it. Python runs a script in the client and
 * returns the lines it printed, while Events subscribes, runs an action and collects a given
 * number of events. Requests going the other way, from client to game, are recorded in Asked.Made.
 * The tests share no running state, since each starts its own bridge and disposes of it.
 */
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Testing;
using static Quillmarsh.Tests.Accessibility.BridgeOnDesktop;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>The game's objects as a screen reader's own client library (pyatspi) sees and drives them.</summary>
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class AtSpiBridgeTests
{
    [PyAtspiFact]
    public void A_client_finds_the_application_and_walks_its_tree()
    {
        using var on = BridgeOnDesktop.Start();
        // In the script app[0] is the window, app[0][0] the title panel and app[0][0][2] the dial.
        // States are sorted before printing, so the comparison does not hang on the order in which
        // the client lists them.
        var lines = on.Python("""
            out("app", app.name, app.getRoleName(), app.childCount, app.toolkitName, app.getApplication().name)
            def walk(o, depth):
                x, y, w, h = o.queryComponent().getExtents(pyatspi.DESKTOP_COORDS)
                states = ",".join(sorted(pyatspi.stateToString(s) for s in o.getState().getStates()))
                out(depth, o.getRoleName(), repr(o.name), repr(o.description), (x, y, w, h), states, o.getIndexInParent(), o.parent.name)
                for child in o: walk(child, depth + 1)
            walk(app[0], 0)
            dial = app[0][0][2]
            v = dial.queryValue()
            out("dial", v.currentValue, v.minimumValue, v.maximumValue, v.minimumIncrement)
            a = app[0][0][0].queryAction()
            out("action", a.nActions, a.getName(0))
            c = app[0][0][0].queryComponent()
            out("window", c.getExtents(pyatspi.WINDOW_COORDS), c.getPosition(pyatspi.DESKTOP_COORDS), c.getSize())
            out("at", c.contains(160, 250, pyatspi.DESKTOP_COORDS), app[0].queryComponent().getAccessibleAtPoint(160, 250, pyatspi.DESKTOP_COORDS).name)
            """);
        // Desktop coordinates are window coordinates plus the window's corner at (50, 40): New
        // game at (100, 200) in the window is at (150, 240) on the desktop. The point (160, 250)
        // lies inside its 300 by 60 area, so the lookup by point finds that button. The dial's
        // value 2 is named C, counting from A at 0.
        Assert.Equal(
        [
            "app Quillmarsh application 1 Quillmarsh Quillmarsh",
            "0 frame 'Quillmarsh' '' (50, 40, 1280, 720) active,enabled,sensitive,showing,visible 0 Quillmarsh",
            "1 panel 'Title' 'The title screen' (50, 40, 1280, 720) enabled,sensitive,showing,visible 0 Quillmarsh",
            "2 push button 'New game' 'Starts from the beginning' (150, 240, 300, 60) enabled,focusable,focused,sensitive,showing,visible 0 Title",
            "2 toggle button 'Sound' '' (150, 340, 300, 60) checkable,checked,enabled,focusable,sensitive,showing,visible 1 Title",
            "2 spin button 'Dial, C' '' (550, 340, 80, 80) enabled,focusable,sensitive,showing,visible 2 Title",
            "1 notification '' '' (50, 700, 1280, 60) enabled,sensitive,showing,visible 1 Quillmarsh",
            "dial 2.0 0.0 25.0 1.0",
            "action 1 click",
            "window (100, 200, 300, 60) (150, 240) (300, 60)",
            "at True New game",
        ], lines);
    }

    [PyAtspiFact]
    public void Its_action_taps_and_grabbing_focus_moves_the_ring_but_an_object_gone_or_a_bad_call_is_an_error()
    {
        using var on = BridgeOnDesktop.Start();
        var lines = on.Python("""
            title = app[0][0]
            out("do", title[0].queryAction().doAction(0))
            out("grab", title[1].queryComponent().grabFocus())
            out("panel has action", "Action" in title.get_interfaces())
            """);
        // The panel can't be activated, so it offers no Action interface at all, rather than one
        // with zero actions.
        Assert.Equal(["do True", "grab True", "panel has action False"], lines);
        // The client's two calls reach the game as requests that carry the object's id, in the
        // order they were made.
        Assert.Equal(["activate 2", "focus 3"], on.Asked.Made);

        // The dial goes; a client still holding it asks it for its action, and for its name.
        var tree = TitleScreen();
        // The dial is taken out in two places, the node table and the title's list of children, so
        // the new tree holds no reference to an object it lacks.
        var nodes = tree.Nodes.Values.Where(n => n.Id != Dial).Select(n => n.Id == Title ? n with { Children = [NewGame, Sound] } : n);
        on.Bridge.Publish(new AccessibleFrame(tree with { Nodes = nodes.ToDictionary(n => n.Id) }, [new AccessibleEvent.ChildrenChanged(Title)]));
        foreach (var call in new[] { "org.a11y.atspi.Action.DoAction int32:0", "org.freedesktop.DBus.Properties.Get string:org.a11y.atspi.Accessible string:Name" })
        {
            // Uses dbus-send because the test needs the raw D-Bus error name. Splitting the call
            // at its spaces gives the method and its arguments: DoAction with int32:0 makes two,
            // the property Get makes three.
            var (code, _, error) = on.Desktop.Run("/usr/bin/dbus-send", [$"--bus={on.Desktop.AccessibilityBus}", "--print-reply",
                $"--dest={on.Bridge.BusName}", $"/org/a11y/atspi/accessible/{Dial}", .. call.Split(' ')], TimeSpan.FromSeconds(10));
            Assert.NotEqual(0, code);
            Assert.Contains("org.freedesktop.DBus.Error.UnknownObject", error);
        }
        // A call with the wrong arguments is refused, and the bridge goes on.
        var wrong = on.Desktop.Run("/usr/bin/dbus-send", [$"--bus={on.Desktop.AccessibilityBus}", "--print-reply", $"--dest={on.Bridge.BusName}",
            $"/org/a11y/atspi/accessible/{Title}", "org.a11y.atspi.Accessible.GetChildAtIndex", "string:first"], TimeSpan.FromSeconds(10));
        // The method takes a number and was given a string, so the answer names the arguments as
        // wrong, not the object.
        Assert.Contains("org.freedesktop.DBus.Error.InvalidArgs", wrong.Error);
        // Still the two requests from the start: neither the calls to the missing dial nor the
        // malformed one reached the game.
        Assert.Equal(["activate 2", "focus 3"], on.Asked.Made);
        // Asked last, to show that the bridge still answers after the errors and that the tree now
        // has two children under the title.
        Assert.Equal(["2 New game", "toggle button"], on.Python("""
            out(app[0][0].childCount, app[0][0][0].name)
            out(app[0][0][1].getRoleName())
            """));
    }

    [PyAtspiFact]
    public void A_client_hears_focus_names_dialogs_and_messages_in_the_order_they_happened()
    {
        using var on = BridgeOnDesktop.Start();
        // Each frame describes the whole screen, so a change has to be repeated in the frames
        // after it. Leaving out "Continue" or dial: 3 further down would turn the name or the
        // value back.
        AccessibleFrame[] frames =
        [
            new(TitleScreen(focused: Sound), [new AccessibleEvent.StatesChanged(NewGame, AccessibleStates.Focused),
                new AccessibleEvent.FocusMoved(Sound), new AccessibleEvent.StatesChanged(Sound, AccessibleStates.Focused)]),
            new(TitleScreen("Continue", focused: Sound, dial: 3), [new AccessibleEvent.NameChanged(NewGame), new AccessibleEvent.NameChanged(Dial)]),
            new(TitleScreen("Continue", question: true, focused: Yes, dial: 3),
                [new AccessibleEvent.ChildrenChanged(Window), new AccessibleEvent.Opened(Question), new AccessibleEvent.FocusMoved(Yes)]),
            new(TitleScreen("Continue", question: true, focused: Yes, dial: 3, message: "The door is locked."),
                [new AccessibleEvent.NameChanged(Message), new AccessibleEvent.Announced("The door is locked.")]),
            new(TitleScreen("Continue", focused: Sound, dial: 3, message: "The door is locked."),
                [new AccessibleEvent.Closed(Question), new AccessibleEvent.ChildrenChanged(Window), new AccessibleEvent.FocusMoved(Sound)]),
        ];
        // Listening for announcements and for what shows: a message is one announcement, never also its line showing.
        var events = on.Events(["focus:", "object:state-changed:focused", "object:state-changed:showing", "object:property-change:accessible-name",
            "object:property-change:accessible-value", "window:", "object:announcement", "object:children-changed"], count: 20, () =>
        {
            foreach (var frame in frames)
            {
                on.Bridge.Publish(frame);
                // A frame lasts long enough for the client to read what its events name (the newest frame is what it reads).
                Thread.Sleep(200);
            }
        });
        // Each line is the event's type, the name of its source, its first detail and its value.
        // One published event can become several: the dial's NameChanged gives a name and a value,
        // and Opened gives showing, create and activate. The reverse holds too: Sound's FocusMoved
        // and StatesChanged in the first frame give one focused event. By frame the lines are 3 +
        // 3 + 6 + 2 + 6, the 20 that were asked for. The 2 in children-changed is the dialog's
        // index, after the title and the message line.
        Assert.Equal(
        [
            "object:state-changed:focused|New game|0|0",
            "object:state-changed:focused|Sound|1|0",
            "focus:|Sound|0|0",
            "object:property-change:accessible-name|Continue|0|Continue",
            "object:property-change:accessible-name|Dial, D|0|Dial, D",
            "object:property-change:accessible-value|Dial, D|0|3.0",
            "object:children-changed:add|Quillmarsh|2|Start again?",
            "object:state-changed:showing|Start again?|1|0",
            "window:create|Start again?|0|Start again?",
            "window:activate|Start again?|0|Start again?",
            "object:state-changed:focused|Yes|1|0",
            "focus:|Yes|0|0",
            "object:property-change:accessible-name|The door is locked.|0|The door is locked.",
            "object:announcement|Quillmarsh|1|The door is locked.",
            "window:deactivate|Start again?|0|Start again?",
            "window:destroy|Start again?|0|Start again?",
            "window:activate|Quillmarsh|0|Quillmarsh",
            "object:children-changed:remove|Quillmarsh|2|Start again?",
            "object:state-changed:focused|Sound|1|0",
            "focus:|Sound|0|0",
        ], events);
    }

    [PyAtspiFact]
    public void A_screen_reader_started_after_another_quit_meets_the_window_again()
    {
        // Begins with a screen reader already running, so that the action below can have it quit
        // and another one start.
        using var on = BridgeOnDesktop.Start(screenReader: true);
        var events = on.Events(["window:activate"], count: 1, () =>
        {
            on.Desktop.SetStatus(isEnabled: false, screenReader: false);
            // The pause has to be seen before the status goes back on. Without this wait the two
            // changes could pass so close together that the bridge never paused, and it would have
            // no reason to present the window again.
            on.Desktop.WaitUntil(() => !on.Bridge.Active, "the bridge to pause");
            on.Desktop.SetStatus(isEnabled: false, screenReader: true);
        });
        // No frame is published in this test, so the activation comes from the bridge resuming,
        // not from a change on the screen.
        Assert.Equal(["window:activate|Quillmarsh|0|Quillmarsh"], events);
    }

    [PyAtspiFact]
    public void A_client_that_hears_no_announcements_hears_the_message_line_show_each_message()
    {
        // As Orca did before it took announcement events: it speaks a notification that shows.
        using var on = BridgeOnDesktop.Start();
        // Subscribes to showing events and leaves announcements out, which is the whole difference
        // from the client in the ordering test.
        var events = on.Events(["object:state-changed:showing"], count: 2, () =>
        {
            foreach (var text in new[] { "The door is locked.", "You found a key." })
            {
                // The same pair of events as for a message in the ordering test, where it gave an
                // announcement and no showing event. What the client listens for decides the form.
                on.Bridge.Publish(new AccessibleFrame(TitleScreen(message: text),
                    [new AccessibleEvent.NameChanged(Message), new AccessibleEvent.Announced(text)]));
                Thread.Sleep(200);
            }
        });
        // The message line's name is the message itself, so the source of each showing event
        // carries the words to be spoken.
        Assert.Equal(["object:state-changed:showing|The door is locked.|1|0", "object:state-changed:showing|You found a key.|1|0"], events);
    }
}
