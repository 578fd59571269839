using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>The game's objects as a screen reader's own client library (pyatspi) sees and drives them.</summary>
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class AtSpiBridgeTests
{
    [PyAtspiFact]
    public void A_client_finds_the_application_and_walks_its_tree()
    {
        using var on = BridgeOnDesktop.Start();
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
        Assert.Equal(
        [
            "app Quillmarsh application 1 Quillmarsh Quillmarsh",
            "0 frame 'Quillmarsh' '' (50, 40, 1280, 720) active,enabled,sensitive,showing,visible 0 Quillmarsh",
            "1 panel 'Title' 'The title screen' (50, 40, 1280, 720) enabled,sensitive,showing,visible 0 Quillmarsh",
            "2 push button 'New game' 'Starts from the beginning' (150, 240, 300, 60) enabled,focusable,focused,sensitive,showing,visible 0 Title",
            "2 toggle button 'Sound' '' (150, 340, 300, 60) checkable,checked,enabled,focusable,sensitive,showing,visible 1 Title",
            "2 spin button 'Dial, C' '' (550, 340, 80, 80) enabled,focusable,sensitive,showing,visible 2 Title",
            "1 alert '' '' (50, 700, 1280, 60) enabled,sensitive,showing,visible 1 Quillmarsh",
            "dial 2.0 0.0 25.0 1.0",
            "action 1 click",
            "window (100, 200, 300, 60) (150, 240) (300, 60)",
            "at True New game",
        ], lines);
    }
}
