/*
 * Puts AtSpiAccessibility in front of a session bus that is missing, silent, without an
 * accessibility bus, or working, and checks how it settles. Discovery is the task to await before
 * judging the outcome; Active, ScreenReaderOn and the exact log lines are what is judged. The
 * first two tests need no desktop, while the others start a private one, directly or through
 * BridgeOnDesktop. There the status or the bus changes under a running bridge, so each change is
 * followed by WaitUntil before anything is asserted.
 */
using System.Net.Sockets;
using Quillmarsh.Desktop.Accessibility;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>
/// When the bridge joins the accessibility bus: only while the desktop says assistive technology is on, noticed
/// when that changes; and with no bus, or one that does not answer, one line in the log and nothing else.
/// </summary>
public class AtSpiDiscoveryTests
{
    [Fact]
    public async Task Without_a_session_bus_it_says_so_once_and_stays_inert()
    {
        var log = new RecordingLog();
        using var bridge = new AtSpiAccessibility(log, sessionBus: null, "1.0.0");
        await bridge.Discovery;
        // Discovery has ended by now, so the exact list below also shows that Start and Publish
        // add no second line.
        bridge.Start(new BridgeOnDesktop.Requests());
        bridge.Publish(new AccessibleFrame(BridgeOnDesktop.TitleScreen(), []));
        Assert.False(bridge.Active);
        Assert.False(bridge.ScreenReaderOn);
        Assert.Equal(["accessibility: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); screen readers cannot reach the game"], log.Lines);
    }

    [Fact]
    public async Task A_bus_that_never_answers_times_out_off_the_main_loop_with_one_line()
    {
        // Bind creates this path in the file system, and fails if it exists, so each run takes a
        // new name.
        var socketPath = Path.Combine(Path.GetTempPath(), $"quillmarsh-silent-bus-{Guid.NewGuid():N}");
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silent.Bind(new UnixDomainSocketEndPoint(socketPath));
        silent.Listen();
        var accepted = new List<Socket>();
        // The accepted sockets are kept in a list so that the connections stay open: a closed one
        // would be an answer of a kind, not silence. The loop ends when the listener is disposed
        // and AcceptAsync throws.
        _ = Task.Run(async () =>
        {
            // Takes the connection and never says a word.
            try
            {
                while (true) accepted.Add(await silent.AcceptAsync());
            }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        });
        try
        {
            var log = new RecordingLog();
            var made = DateTime.UtcNow;
            using var bridge = new AtSpiAccessibility(log, $"unix:path={socketPath}", "1.0.0", TimeSpan.FromMilliseconds(300));
            // The constructor and Publish came back while the bus was still being waited for.
            bridge.Publish(new AccessibleFrame(BridgeOnDesktop.TitleScreen(), []));
            // Holds only if the lines above took less than the 300 ms timeout, which the log gives
            // as 0.3 s.
            Assert.False(bridge.Discovery.IsCompleted);
            await bridge.Discovery.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.False(bridge.Active);
            Assert.Equal(["accessibility: the session bus did not answer in 0.3 s; screen readers cannot reach the game"], log.Lines);
        }
        finally
        {
            File.Delete(socketPath);
            foreach (var s in accepted) s.Dispose();
        }
    }

    [AtSpiFact]
    [Trait(SlowTests.Trait, SlowTests.Slow)]
    public async Task A_session_without_the_accessibility_bus_is_one_line()
    {
        // The session bus answers here, but nothing on it owns org.a11y.Bus, so the log carries
        // the D-Bus error's name instead of a timeout.
        using var desktop = PrivateDesktop.Start(launchAccessibilityBus: false);
        var log = new RecordingLog();
        using var bridge = new AtSpiAccessibility(log, desktop.SessionBus, "1.0.0");
        await bridge.Discovery.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(bridge.Active);
        Assert.Equal(["accessibility: org.a11y.Bus is not there (org.freedesktop.DBus.Error.ServiceUnknown); screen readers cannot reach the game"],
            log.Lines);
    }

    [AtSpiFact]
    [Trait(SlowTests.Trait, SlowTests.Slow)]
    public async Task It_joins_only_once_the_status_is_on_and_follows_the_screen_reader_coming_and_going()
    {
        using var desktop = PrivateDesktop.Start(accessibilityOn: false);
        var log = new RecordingLog();
        using var bridge = new AtSpiAccessibility(log, desktop.SessionBus, "1.0.0");
        // Discovery completes even though the bridge has not joined: a status that is off is no
        // failure, so the log stays empty.
        await bridge.Discovery.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(bridge.Active);
        Assert.Null(bridge.BusName);
        Assert.Empty(log.Lines);

        // Either flag is enough to join: here the screen reader's alone, further down isEnabled
        // alone, which leaves ScreenReaderOn false.
        desktop.SetStatus(isEnabled: false, screenReader: true);
        desktop.WaitUntil(() => bridge.Active && bridge.ScreenReaderOn, "the bridge to join when the screen reader starts");
        Assert.Single(log.Lines);

        desktop.SetStatus(isEnabled: false, screenReader: false);
        desktop.WaitUntil(() => !bridge.Active && !bridge.ScreenReaderOn, "the bridge to notice the screen reader quit");
        desktop.SetStatus(isEnabled: true, screenReader: false);
        desktop.WaitUntil(() => bridge.Active, "the bridge to be active again");
        Assert.False(bridge.ScreenReaderOn);
        // Still the line from the first join: leaving and joining again on a status change logs
        // nothing.
        Assert.Single(log.Lines);
    }

    [AtSpiFact]
    [Trait(SlowTests.Trait, SlowTests.Slow)]
    public void When_the_accessibility_bus_goes_away_it_says_so_once_the_frames_go_on_and_it_joins_the_next()
    {
        using var on = BridgeOnDesktop.Start();
        var first = on.Bridge.BusName;
        on.Desktop.StopAccessibilityBus();
        on.Desktop.WaitUntil(() => !on.Bridge.Active, "the bridge to notice");
        // Publishing with the bus gone must neither throw nor log. The count goes from 1 (joined)
        // to 2 (closed) and stays there through all 100 frames, then to 3 on joining the new bus.
        for (var i = 0; i < 100; i++) on.Bridge.Publish(new AccessibleFrame(BridgeOnDesktop.TitleScreen(), [new AccessibleEvent.Announced("Still here.")]));
        Assert.Equal("accessibility: the accessibility bus closed; screen readers cannot reach the game until it is back", on.Log.Lines[^1]);
        Assert.Equal(2, on.Log.Lines.Count);

        on.Desktop.StartAccessibilityBus();
        on.Desktop.WaitUntil(() => on.Bridge.Active, "the bridge to join the new accessibility bus");
        Assert.Equal(3, on.Log.Lines.Count);
    }
}
