/*
 * Plants a fault in one phase of a frame, runs frames on a headless host and checks where the
 * fault ends up. Play builds the scene and Install plants the fault; the theory then reads the
 * log, Runtime.Fatal or the thrown exception. ErrorsExpected picks the terms: when true an
 * ordinary fault is logged and play goes on, when false it leaves the frame as an exception. The
 * remaining tests cover an Update that recovers, screens that fail to load, and errors the game
 * logs itself.
 */
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Core;

/// <summary>One policy for a failure in every phase of a frame, on the window's terms and on the headless host's.</summary>
public class ErrorPolicyTests
{
    /// <summary>
    /// Runs the given delegates as a component's Start and Update, and does nothing where one is
    /// null. Its name is part of the log lines expected in Phases, so the two must be renamed
    /// together.
    /// </summary>
    private sealed class Hook : Component
    {
        public Action? start, update;
        public override void Start() => start?.Invoke();
        public override void Update() => update?.Invoke();
    }

    /// <summary>Each phase, with a way to make the given code run in it once the screen is up.</summary>
    public static TheoryData<string, string> Phases => new()
    {
        { "Start", "Start of Hook on Root/Faulty" },
        { "Update", "Update of Hook on Root/Faulty (logged once while it keeps failing)" },
        { "tap", "tap" },
        { "delayed call", "delayed call ErrorPolicyTests.Install (lambda)" },
        { "tween completion", "tween completion ErrorPolicyTests.Install (lambda)" },
        { "posted work", "posted work" },
        { "background routine", "background routine ErrorPolicyTests.Install (lambda)" },
        { "per-frame callback", "per-frame callback ErrorPolicyTests.Install (lambda)" },
        { "accessibility tree", "accessibility tree (logged once while it keeps failing)" },
    };

    /// <summary>
    /// The phase must be one of the names in Phases; any other matches no case and plants nothing.
    /// The expected lines name a lambda in Install, which is why the fault is wrapped in a lambda
    /// here instead of being passed on directly: the fault itself is a lambda of Play.
    /// </summary>
    private static void Install(HeadlessHost host, string phase, Action fault)
    {
        var r = host.Runtime;
        switch (phase)
        {
            case "Start" or "Update":
                var o = Obj("Faulty", host.Screen.Root);
                o.AddComponent(phase == "Start" ? new Hook { start = fault } : new Hook { update = fault });
                break;
            case "tap":
                Clickable(Obj("Faulty", host.Screen.Root), () => fault());
                break;
            case "delayed call": r.Scheduler.Delay(0.1, () => fault()); break;
            case "tween completion": r.Tweens.DelayedCall(0.1, () => fault()); break;
            case "posted work": r.Scheduler.Context.Post(_ => fault(), null); break;
            // The yield puts the throw after the first await, so it comes from the resumed routine
            // and not from its synchronous start.
            case "background routine": r.Scheduler.Run(async () => { await Task.Yield(); fault(); }); break;
            case "per-frame callback": r.Scheduler.EveryFrame(host, () => { fault(); return true; }); break;
            case "accessibility tree":
                Clickable(Obj("Faulty", host.Screen.Root), () => { });
                // The fault throws before the return is reached. Play gives the host a
                // RecordingAccessibility for this phase alone.
                r.Accessible.Describe = _ =>
                {
                    fault();
                    return null;
                };
                break;
        }
    }

    /// <summary>
    /// Sets the error terms before anything can fail, then plants the fault. The check handed back
    /// in later passes only once the host has been advanced by at least half a second.
    /// </summary>
    private static HeadlessHost Play(string phase, Exception fault, bool expected, out Action later)
    {
        var host = Host(() => Obj("Root"), accessibility: phase == "accessibility tree" ? new RecordingAccessibility() : null);
        host.ErrorsExpected = expected;
        Install(host, phase, () => throw fault);
        var ran = false;
        // A witness that play goes on: it is due at 0.5 seconds, after the calls Install delays by
        // 0.1.
        host.Runtime.Tweens.DelayedCall(0.5, () => ran = true);
        later = () => Assert.True(ran, "play went on after the fault");
        // Comes last because a tap can set off the fault at once, before the caller advances the
        // host.
        if (phase == "tap") host.Tap("Faulty");
        return host;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_fault_is_logged_in_the_window_broken_data_ends_the_game_and_under_test_both_are_thrown(string phase, string where)
    {
        // The window: game code that breaks is logged once, naming where, and play goes on.
        var host = Play(phase, new InvalidOperationException("knob fell off"), expected: true, out var wentOn);
        // One second takes in both the 0.1 second delays and the witness at 0.5. An Update that
        // throws in each of these frames must still leave a single log entry.
        host.Advance(1);
        wentOn();
        Assert.Null(host.Runtime.Fatal);
        var line = Assert.Single(host.Log.Errors);
        Assert.StartsWith($"{where}: InvalidOperationException: knob fell off (in ", line);

        // Broken data found in the same place ends the game with its own line; nothing runs after it.
        host = Play(phase, new SceneException("assets/scenes/Main.yaml:12: Stage: no sprite \"Cupp\""), expected: true, out _);
        // Read after Play, so frames spent on a tap are not counted. The two advances below make
        // 1.2 seconds, which at sixty frames a second would be 72 frames, over the limit of 60.
        var frames = host.Runtime.FrameCount;
        host.Advance(1);
        Assert.Equal("assets/scenes/Main.yaml:12: Stage: no sprite \"Cupp\"", host.Runtime.Fatal?.Line);
        Assert.Empty(host.Log.Errors);
        host.Runtime.Tweens.DelayedCall(0, () => Assert.Fail("ran after the end"));
        host.Advance(0.2);
        Assert.True(host.Runtime.FrameCount - frames < 60, "frames stopped counting once the game ended");

        // Under test nothing is swallowed: the fault leaves the frame it happened in.
        Assert.Throws<InvalidOperationException>(() =>
        {
            // Play is inside the asserted lambda because the tap phase may throw there, before
            // Advance is reached.
            Play(phase, new InvalidOperationException("knob fell off"), expected: false, out _).Advance(1);
        });
    }

    /// <summary>
    /// A per-frame duty (the back key's question, an ad's step) must not be switched off for good by one bad
    /// frame: a failing Update is still called, logged once for each run of frames it fails in.
    /// </summary>
    [Fact]
    public void An_update_that_fails_is_still_called_and_logged_once_for_each_run_of_failing_frames()
    {
        var host = Host(() => Obj("Root"));
        host.ErrorsExpected = true;
        var failing = true;
        var calls = 0;
        Obj("Faulty", host.Screen.Root).AddComponent(new Hook
        {
            update = () =>
            {
                calls++;
                if (failing) throw new InvalidOperationException("stuck");
            },
        });
        host.Advance(0.5);
        Assert.Single(host.Log.Errors);

        failing = false;
        // Only calls made after the recovery count. Half a second at sixty frames a second is 30
        // calls, so 20 leaves some slack.
        var before = calls;
        host.Advance(0.5);
        Assert.True(calls - before >= 20, $"Update ran {calls - before} times in half a second after it recovered");

        failing = true;
        host.Advance(0.5);
        // The good frames in between ended the first run of failures, so the second run adds one
        // entry of its own.
        Assert.Equal(2, host.Log.Errors.Count);
        Assert.Null(host.Runtime.Fatal);
    }

    /// <summary>
    /// Covers three points of failure: a name the source does not have, a builder that throws, and
    /// a set-up hook that throws after the screen was built. Lines are compared by their beginning,
    /// since two of them go on with a place in the code.
    /// </summary>
    [Fact]
    public void A_screen_that_cannot_be_built_in_the_background_or_started_ends_the_game()
    {
        var source = new DelegateScreenSource()
            .Add("One", () => Obj("R1"))
            .Add("Unreadable", () => throw new IOException("Permission denied"))
            .Add("HalfWoken", () => { var r = Obj("R"); r.AddComponent(new BrokenSetup()); return r; });
        foreach (var (screen, line) in new[]
                 {
                     ("Nope", "no screen named \"Nope\""),
                     ("Unreadable", "building the screen \"Unreadable\": IOException: Permission denied (in "),
                     ("HalfWoken", "starting the screen \"HalfWoken\": NullReferenceException: no stage (in BrokenSetup.OnScreenCreated)"),
                 })
        {
            var host = new HeadlessHost(source) { ErrorsExpected = true };
            host.Load("One");
            var load = host.Runtime.Screens.LoadInBackground(screen);
            // The background build needs real time, so each round sleeps before it runs a frame.
            // The loop stops as soon as the game has ended and gives up after 500 rounds, about a
            // second or more.
            for (var i = 0; i < 500 && host.Runtime.Fatal == null; i++) { Thread.Sleep(2); host.Frame(); }
            Assert.True(load.IsDone);
            Assert.StartsWith(line, host.Runtime.Fatal?.Line);

            // Under test the same is thrown at once.
            host = new HeadlessHost(source);
            host.Load("One");
            host.Runtime.Screens.LoadInBackground(screen);
            // The throw has to come from a frame: the call that starts the load stands outside the
            // assertion. Any exception type will do, as the three cases need not share one.
            Assert.ThrowsAny<Exception>(() => { for (var i = 0; i < 500; i++) { Thread.Sleep(2); host.Frame(); } });
            Assert.NotNull(host.Runtime.Fatal);
        }
    }

    /// <summary>
    /// Fails in the set-up hook rather than in the builder. The expected line quotes the class, the
    /// method and the message, so a change to one of them must be made there too.
    /// </summary>
    private sealed class BrokenSetup : Component, IScreenSetup
    {
#pragma warning disable CA2201 // stands in for a null dereference in a screen's own set-up code
        public void OnScreenCreated() => throw new NullReferenceException("no stage");
#pragma warning restore CA2201
    }

    [Fact]
    public void An_error_the_game_logs_fails_the_next_frame_under_test_unless_the_test_expects_it()
    {
        var host = Host(() => Obj("Root"));
        host.Runtime.Services.Log.Error("Unkown Key: Typo");
        // Logging the error does not throw; the following frame does.
        var e = Assert.Throws<GameErrorException>(() => host.Frame());
        Assert.Equal("game error: Unkown Key: Typo", e.Message);
        host.Frame(); // reported once

        host.ErrorsExpected = true;
        host.Runtime.Services.Log.Error("Unkown Key: Again");
        host.Frame();
        // Reporting an error by throwing does not take it out of the log, so both entries are
        // there in order.
        Assert.Equal(new[] { "Unkown Key: Typo", "Unkown Key: Again" }, host.Log.Errors);
    }
}
