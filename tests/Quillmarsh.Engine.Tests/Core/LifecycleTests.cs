/*
 * Checks the order in which a screen's components get Awake, setup, Start, Update and OnDestroy,
 * and the moment at which one screen replaces another. Recorder components append to one shared
 * static log; the tests that use it reset it before the step they measure and then compare the
 * whole list, so an extra, missing or reordered call fails. Screens are built by callbacks and
 * stepped through a headless host, one frame at a time. The last test leaves the log aside and
 * holds a background build at a gate to see that frames go on meanwhile.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Hosting;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component, IScreenSetup
    {
        /// <summary>
        /// Static, so components of different objects and screens write into one sequence whose
        /// order can be compared. It outlives a test, which is why a test that reads it starts with
        /// a new list.
        /// </summary>
        public static List<string> Log = new();
        public string tag = "";
        public bool setup;
        public override void Awake() => Log.Add("awake " + tag);
        public override void Start() => Log.Add("start " + tag);
        public override void Update() => Log.Add("update " + tag);
        public override void OnDestroy() => Log.Add("destroy " + tag);
        /// <summary>
        /// Each Recorder is called here by type, so the flag keeps the setup entry to the one
        /// component a test marks.
        /// </summary>
        public void OnScreenCreated() { if (setup) Log.Add("setup " + tag); }
    }

    [Fact]
    public void Awake_for_all_then_setup_then_start_on_first_shown_frame_then_update_while_shown()
    {
        Recorder.Log = new();
        SceneObject hidden = null!;
        var host = Host(() =>
        {
            var root = Obj("Root");
            Obj("Parent", root).AddComponent(new Recorder { tag = "parent" });
            hidden = Obj("Hidden", root);
            hidden.AddComponent(new Recorder { tag = "hidden" });
            hidden.SetActive(false);
            root.AddComponent(new Recorder { tag = "display", setup = true });
            return root;
        });

        // The frame run inside Host has already produced the start and update entries. "display"
        // was added last but comes first, because the order follows the tree, parent before child,
        // and not the order of AddComponent. The hidden component wakes with the others but gets
        // neither Start nor Update.
        Assert.Equal(new[] { "awake display", "awake parent", "awake hidden", "setup display",
            "start display", "start parent", "update display", "update parent" }, Recorder.Log);

        Recorder.Log.Clear();
        hidden.SetActive(true);
        // Start and the first Update fall in the same frame, and the components already running
        // are not started again.
        host.Frame();
        Assert.Equal(new[] { "start hidden", "update display", "update parent", "update hidden" }, Recorder.Log);
    }

    /// <summary>
    /// Shows another object from inside Start, so that object turns visible while the frame is
    /// already handing out Start calls.
    /// </summary>
    private sealed class Shows : Component
    {
        public SceneObject? target;
        public override void Start() { Recorder.Log.Add("start shows"); target?.SetActive(true); }
    }

    /// <summary>
    /// A screen that has been still for a while stops looking at its hidden components; every way of showing one
    /// must still start it on the next frame.
    /// </summary>
    [Theory]
    [InlineData("itself shown")]
    [InlineData("parent shown")]
    [InlineData("moved under a shown object")]
    [InlineData("shown by another's Start")]
    [InlineData("added shown")]
    public void A_component_hidden_through_still_frames_starts_on_the_frame_after_it_is_shown(string how)
    {
        Recorder.Log = new();
        SceneObject root = null!, hiddenParent = null!, item = null!, trigger = null!;
        var host = Host(() =>
        {
            root = Obj("Root");
            hiddenParent = Obj("HiddenParent", root);
            hiddenParent.SetActive(false);
            // Two cases hide the item by its own flag under the root. In the others its own flag
            // stays on and only the parent hides it, so the parent alone decides.
            item = Obj("Item", how == "itself shown" || how == "shown by another's Start" ? root : hiddenParent);
            item.AddComponent(new Recorder { tag = "item" });
            if (how == "itself shown" || how == "shown by another's Start") item.SetActive(false);
            // Later in the waiting list than the item, so the item was already passed over when this starts.
            trigger = Obj("Trigger", root);
            trigger.AddComponent(new Shows { target = item });
            trigger.SetActive(false);
            return root;
        });
        // One second of frames in which nothing changes, to reach the still state before the item
        // is shown.
        host.Advance(1);
        Recorder.Log.Clear();

        switch (how)
        {
            case "itself shown": item.SetActive(true); break;
            case "parent shown": hiddenParent.SetActive(true); break;
            // The item's own flag was never off, so gaining a shown parent is enough to make it
            // visible.
            case "moved under a shown object": root.AddChild(item); break;
            case "shown by another's Start": trigger.SetActive(true); break;
            case "added shown": Obj("Late", root).AddComponent(new Recorder { tag = "item" }); break;
        }
        Recorder.Log.Clear(); // an added component wakes at once
        host.Frame();
        if (how == "shown by another's Start")
        {
            // The exact match also proves that the item did not start within the frame that showed
            // it; it needs the further frame below.
            Assert.Equal(new[] { "start shows" }, Recorder.Log);
            Recorder.Log.Clear();
            host.Frame();
        }
        Assert.Equal(new[] { "start item", "update item" }, Recorder.Log);
    }

    [Fact]
    public void Changing_screen_destroys_the_old_one_before_the_new_one_wakes()
    {
        Recorder.Log = new();
        var source = new DelegateScreenSource()
            .Add("One", () => { var r = Obj("R1"); r.AddComponent(new Recorder { tag = "one" }); return r; })
            .Add("Two", () => { var r = Obj("R2"); r.AddComponent(new Recorder { tag = "two" }); return r; });
        var host = new HeadlessHost(source);
        host.Load("One");
        var first = host.Screen.Root;
        Recorder.Log.Clear();

        // A call with zero delay runs inside the next frame, so Load is requested while that frame
        // is under way. Calling Load directly here would test a request made between frames.
        host.Runtime.Tweens.DelayedCall(0, () => host.Runtime.Screens.Load("Two"));
        host.Frame(); // the change is asked for during this frame and happens at its end
        Assert.Equal("Two", host.Runtime.Screens.ActiveName);
        Assert.True(first.IsDestroyed);
        // The old screen still gets its update in the frame that asks for the change. The new one
        // only wakes, with no start or update yet.
        Assert.Equal(new[] { "update one", "destroy one", "awake two" }, Recorder.Log);
    }

    [Fact]
    public void A_background_load_keeps_frames_running_and_then_switches()
    {
        // Keeps the build of "Two" unfinished until the test opens it. The ten second limit in the
        // builder ends the wait if the gate is never set.
        var gate = new ManualResetEventSlim();
        var source = new DelegateScreenSource()
            .Add("One", () => Obj("R1"))
            .Add("Two", () => { gate.Wait(TimeSpan.FromSeconds(10)); return Obj("R2"); });
        var host = new HeadlessHost(source);
        host.Load("One");

        var load = host.Runtime.Screens.LoadInBackground("Two");
        host.Advance(0.5);
        Assert.Equal("One", host.Runtime.Screens.ActiveName);
        Assert.False(load.IsDone);

        gate.Set();
        // The build ends on another thread at no fixed moment, so real time has to pass between
        // frames. 500 rounds of 2 ms give it at least about a second before the asserts fail.
        for (var i = 0; i < 500 && !load.IsDone; i++) { Thread.Sleep(2); host.Frame(); }
        Assert.True(load.IsDone);
        Assert.Equal("Two", host.Runtime.Screens.ActiveName);
    }
}
