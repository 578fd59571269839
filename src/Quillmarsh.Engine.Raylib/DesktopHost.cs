using System.Diagnostics;
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, hands the runtime its input (<see cref="InputReader"/>), draws the draw list when it changed and
/// paces frames so a still screen costs next to nothing.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly WindowSettings settings;
    private readonly ILog log;
    private readonly Task<(FontSet fonts, SkiaSharp.SKBitmap icon, Renderer renderer)> preparing;
    private FontSet? fonts;
    private Renderer? renderer;
    private bool open;
    private XErrorHandler? xErrors;

    public DesktopHost(WindowSettings settings, string fontsFolder, ILog log)
    {
        this.settings = settings;
        this.log = log;
        Display.LimitSoftwareGlThreads(); // before GL is loaded, and before this class starts any thread
        RL.SetTraceLogLevel(TraceLogLevel.Warning); // before anything else of raylib runs, on any thread
        // Opening the window takes the main thread a good while on software GL; the fonts, the drawing library
        // and the first use of the text code get ready meanwhile on another thread, so the first frame comes sooner.
        preparing = Task.Run(() =>
        {
            var set = new FontSet(fontsFolder);
            Rasterizer.WarmUp(set);
            return (set, WindowIcon.Draw(), new Renderer(set));
        });
    }

    public int FramesPresented { get; private set; }

    /// <summary>Completes once the first frame is on screen, for work that can wait until then.</summary>
    public Task FirstFramePresented => firstFrame.Task;

    private readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Frames in which only the changed part of the window was drawn again.</summary>
    public int FramesDrawnInPart { get; private set; }

    /// <summary>Opens the window. Ask <see cref="Display.Check"/> first: without a display this would crash.</summary>
    /// <exception cref="Scene.SceneException">a font file is missing or broken</exception>
    public void Open()
    {
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(settings.Width, settings.Height, settings.Title);
        xErrors = XErrorHandler.Install(log);
        RL.SetWindowMinSize(settings.MinWidth, settings.MinHeight);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        if (settings.Fullscreen) RL.ToggleBorderlessWindowed();
        open = true; // from here Dispose closes the window, also when the fonts below turn out broken
        var (set, icon, made) = preparing.GetAwaiter().GetResult();
        fonts = set;
        using (icon) SetIcon(icon);
        renderer = made;
    }

    /// <summary>
    /// Opens the window on this thread while <paramref name="whileOpening"/> makes the game on a worker, and runs
    /// it. The worker also rasterises the first screen's pictures, so that the first frame only uploads them; it
    /// must not touch the window. <paramref name="opened"/> runs here once the window is open, before the game is
    /// awaited; <paramref name="beforeRun"/> once it is made. Returns the exit code, as <see cref="Run"/> does;
    /// a broken font, or broken scene data met by the worker or <paramref name="beforeRun"/>, is one line and exit 1.
    /// </summary>
    public int RunWhenOpen(Func<Runtime> whileOpening, Action? opened = null, Action<Runtime>? beforeRun = null)
    {
        // The main loop takes the runtime over once the window is open; nothing touches it meanwhile.
        var making = Task.Run(() =>
        {
            var made = whileOpening();
            PrepareFirstFrame(made);
            return made;
        });
        try
        {
            Open();
        }
        catch (Scene.SceneException e)
        {
            // A missing or broken font: one line naming the file.
            log.Error($"quillmarsh: {e.Message}");
            return 1;
        }
        opened?.Invoke();
        Runtime runtime;
        try
        {
            runtime = making.GetAwaiter().GetResult();
            beforeRun?.Invoke(runtime);
        }
        catch (Scene.SceneException e)
        {
            // Broken scene data: refuse to start, naming the file and line, rather than limp on.
            log.Error($"quillmarsh: {e.Message}");
            return 1;
        }
        return Run(runtime);
    }

    /// <summary>Rasterises the pictures the runtime would show now; pictures the first frame does not use are dropped after it.</summary>
    private void PrepareFirstFrame(Runtime runtime)
    {
        var list = new DrawList();
        list.Build(runtime);
        preparing.GetAwaiter().GetResult().renderer.Prepare(list.Items);
    }

    public Vector2 WindowPixels => new(RL.GetRenderWidth(), RL.GetRenderHeight());

    /// <summary>
    /// Runs until the window is closed, the game quits, the game fails (exit 1) or the screenshot has been taken.
    /// Returns the exit code.
    /// With a <paramref name="driver"/>, the driver's pointer and back key stand in for the person's, and it may end the run.
    /// </summary>
    public int Run(Runtime runtime, IWindowDriver? driver = null)
    {
        if (!open || renderer == null) throw new InvalidOperationException("Open the window first");
        try
        {
            Begin(runtime, driver);
            while (true)
            {
                if (ReadInput() is { } closed) return closed;
                if (StepGame() is { } ended) return ended;
                if (DrawDue() && Draw() is { } shot) return shot;
                UpdateCursor();
                if (!waitTried && FramesPresented > 0) StartWaiting();
                Pace();
            }
        }
        finally
        {
            if (hooked != null) hooked.Posted = null;
            hooked = null;
            waker?.Dispose();
            waker = null;
            input.Dispose();
            log.Info($"window: {FramesPresented} frames presented, {FramesDrawnInPart} of them drawn in part; " +
                $"textures at most {renderer!.Cache.PeakBytes / 1048576.0:F1} MB, {renderer.Cache.Uploads} uploads");
        }
    }

    private WindowWaker? waker;
    private Quillmarsh.Engine.Timing.MainLoopContext? hooked;

    // What the loop keeps from frame to frame, set afresh by each run.
    private Runtime game = null!;
    private IWindowDriver? driver;
    private Quillmarsh.Engine.Timing.IClock clock = null!;
    private FramePacer pacer = null!;
    private bool waitTried;
    private InputReader input = null!;
    private SubBufferPresenter? parts;
    private readonly List<Placement> shown = new();
    private PixelRect swappedAt;
    private bool drawAfterSwap;
    private int sizeMisses;
    private int xErrorsSeen;
    private bool focused;
    private readonly DrawList list = new();
    private int lastHash;
    private bool forceDraw;
    private bool handCursor;
    private double started;
    private bool revealShown;
    private int revealHash;
    private List<Quillmarsh.Engine.Input.Hotspot>? spots;
    private Quillmarsh.Engine.Input.Hotspot? ringShown;

    // What one frame learns as it goes.
    private WindowInput? scripted;
    private double now;
    private bool inputChanged;
    private Scene.Screen? screen;
    private bool reveal;
    private Quillmarsh.Engine.Input.Hotspot? ring;
    private bool shotDue;
    private bool presented;
    private bool changed;

    private void Begin(Runtime runtime, IWindowDriver? by)
    {
        game = runtime;
        driver = by;
        clock = runtime.Clock;
        // Polled until the first frame is out; then the window waits for input (finding it costs a few ms at start).
        pacer = new FramePacer(FramePacer.IdlePollSeconds);
        waitTried = false;
        input = new InputReader(log) { Reader = runtime.Services.Accessibility, Wake = () => waker?.Wake() };
        parts = SubBufferPresenter.Open();
        shown.Clear();
        swappedAt = default;
        drawAfterSwap = false;
        sizeMisses = 0;
        xErrorsSeen = xErrors?.Errors ?? 0;
        focused = RL.IsWindowFocused();
        lastHash = 0;
        forceDraw = true;
        handCursor = false;
        started = clock.Now;
        game.WindowSize = WindowPixels;
        revealShown = false;
        revealHash = 0;
        spots = null;
        ringShown = null;
    }

    /// <summary>Takes the window's events, the driver's next move and a restart, and hands them to the game. Returns an exit code to stop.</summary>
    private int? ReadInput()
    {
        input.BeginFrame();
        if (RL.WindowShouldClose()) return 0;
        scripted = driver?.Next();
        if (scripted?.Exit is { } exit) return exit;
        if (driver != null && !ReferenceEquals(driver.Runtime, game))
        {
            // A restart: the same window, a new game.
            game = driver.Runtime;
            clock = game.Clock;
            game.WindowSize = WindowPixels;
            forceDraw = true;
            input.Restarted();
            Hook(game);
        }
        now = clock.Now;
        ReadWindow();
        if (input.TakeToggleFullscreen())
        {
            RL.ToggleBorderlessWindowed();
            xErrors?.Keep();
            forceDraw = true;
        }
        inputChanged = input.HandTo(game, scripted);
        if (inputChanged) pacer.Activity(now);
        return null;
    }

    /// <summary>Focus and size: either change redraws the window whole.</summary>
    private void ReadWindow()
    {
        // Coming back to the window redraws it whole: where the desktop keeps no copy of covered windows,
        // what was covered would otherwise wait for the next change.
        if ((bool)RL.IsWindowFocused() != focused)
        {
            focused = !focused;
            forceDraw = true;
        }
        var size = WindowPixels;
        if (RL.IsWindowResized() || size != game.WindowSize)
        {
            game.WindowSize = size;
            forceDraw = true;
        }
        // For a screen reader asking where things are on the desktop (the window may have been moved). Asked only
        // while one listens: on X11 the question is a round trip to the server.
        if (game.Services.Accessibility is { Active: true })
        {
            var at = RL.GetWindowPosition();
            game.WindowOnScreen = new Quillmarsh.Engine.Scene.RectF(at.X, at.Y, size.X, size.Y);
        }
        // A refused request may have been a frame not shown: the next one is drawn whole and swapped.
        if (xErrors != null && xErrors.Errors != xErrorsSeen)
        {
            xErrorsSeen = xErrors.Errors;
            swappedAt = default;
            forceDraw = true;
        }
    }

    /// <summary>One step of the game. Returns an exit code when it failed or quit.</summary>
    private int? StepGame()
    {
        game.Step();
        if (game.Fatal is { } fatal)
        {
            // Broken data, or a screen that could not start: one line and out, never a half-drawn game.
            log.Error($"quillmarsh: {fatal.Line}");
            return 1;
        }
        if (game.Services.Platform.QuitRequested) return 0;
        return null;
    }

    /// <summary>Builds the draw list and tells whether this frame is drawn: something changed, or a redraw or the screenshot is due.</summary>
    private bool DrawDue()
    {
        screen = game.Screen;
        list.Build(game); // the screen, then the overlay (ad banners and full-window ads) above it
        // Hotspot reveal: while H is held, outline where a tap would be acted on. It only draws; taps are untouched.
        reveal = screen != null && RL.IsKeyDown(KeyboardKey.H);
        if (reveal)
        {
            spots = Quillmarsh.Engine.Input.Hotspots.Find(game.Input);
            var h = HotspotOutlines.Hash(spots);
            if (h != revealHash || !revealShown) forceDraw = true;
            revealHash = h;
        }
        if (reveal != revealShown) forceDraw = true;
        revealShown = reveal;
        // The focus ring is drawn only when it moves: a new place redraws the window whole once, so the old ring
        // goes; after that it is drawn with whatever part of the frame changes, and a still screen costs nothing.
        ring = screen != null ? game.Controls.Drawn : null;
        if (!Nullable.Equals(ring, ringShown)) forceDraw = true;
        ringShown = ring;
        shotDue = settings.ScreenshotPath != null && now - started >= settings.ScreenshotAfter;
        presented = false;
        changed = false;
        return forceDraw || list.Hash != lastHash || shotDue || FramesPresented == 0 || drawAfterSwap;
    }

    /// <summary>Draws what changed (or the whole window) and presents it. Returns an exit code once the screenshot is saved.</summary>
    private int? Draw()
    {
        renderer!.Plan(screen != null ? list.Items : Array.Empty<DrawItem>());
        var px = WindowPixels;
        var window = new PixelRect(0, 0, (int)px.X, (int)px.Y);
        // The outlines are drawn over the frame, so while they show every frame is drawn whole.
        var whole = forceDraw || FramesPresented == 0 || reveal || parts == null || drawAfterSwap;
        var redraw = whole ? window : Placement.Changed(shown, renderer.Placed, window);
        shown.Clear();
        shown.AddRange(renderer.Placed);
        // A new hash with the same pixels (an invisible change) is not worth presenting.
        if (redraw != null || shotDue)
        {
            var r = redraw ?? default;
            var clipped = redraw != null && r != window;
            RL.BeginDrawing();
            if (redraw != null)
            {
                if (clipped) RL.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);
                RL.ClearBackground(Raylib_cs.Color.Black);
                renderer.Render(clipped ? r : null);
                if (ring is { } focus) HotspotOutlines.DrawFocus(focus, game.Access.Settings.HighContrastFocus);
                if (clipped) RL.EndScissorMode();
            }
            if (reveal && spots != null) HotspotOutlines.Draw(spots, game.Access.Settings.HighContrastFocus);
            if (shotDue)
            {
                Rlgl.DrawRenderBatchActive();
                var ok = SaveScreenshot(settings.ScreenshotPath!);
                RL.EndDrawing();
                return ok ? 0 : 1;
            }
            Present(window, r);
            if (clipped) FramesDrawnInPart++;
            if (FramesPresented++ == 0)
            {
                log.Info($"window: first frame presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
                firstFrame.TrySetResult();
            }
        }
        // A picture that changed by itself may go on changing (per-frame code): look again one frame later.
        changed = list.Hash != lastHash && !forceDraw;
        lastHash = list.Hash;
        forceDraw = false;
        return null;
    }

    /// <summary>Shows the frame drawn into the back buffer: only its changed part <paramref name="r"/> where it can, else with a swap.</summary>
    private void Present(PixelRect window, PixelRect r)
    {
        // A new size reaches the GL buffers only with a swap: after one, the frame is drawn whole once more
        // into the back buffer, from which the next ones are shown in part.
        var swap = parts == null || window != swappedAt;
        if (!swap && drawAfterSwap && !BufferFits(window)) swap = true;
        if (!swap)
        {
            // No swap: the back buffer keeps this frame for the next one to draw over.
            drawAfterSwap = false;
            Rlgl.DrawRenderBatchActive();
            parts!.Show(r, window.Height);
            RL.PollInputEvents();
        }
        else
        {
            RL.EndDrawing(); // polls input too
            swappedAt = window;
            drawAfterSwap = parts != null;
        }
        input.Gathered();
        presented = true;
    }

    /// <summary>
    /// Whether the back buffer, first drawn into since the swap by this frame, is the size of
    /// <paramref name="window"/>. It took the size the X server gave the window at that moment, and the size
    /// the frame was drawn for is the one last read from the window's events: a window resized in between (F11
    /// pressed twice fast, a resize just after the swap) leaves them apart, and showing part of a buffer of the
    /// wrong size is refused by the server, or shows a stretched frame. Then the frame is swapped, and the next
    /// one tries again; a window that never agrees with its buffer is swapped whole from then on.
    /// </summary>
    private bool BufferFits(PixelRect window)
    {
        Rlgl.DrawRenderBatchActive();
        var size = parts!.Size();
        if (size == (window.Width, window.Height))
        {
            sizeMisses = 0;
            return true;
        }
        if (++sizeMisses >= GiveUpAfterMisses)
        {
            log.Info($"window: the back buffer stays {size.Width}x{size.Height} for a {window.Width}x{window.Height} window; swapping whole frames");
            parts = null;
        }
        return false;
    }

    /// <summary>Frames in a row whose buffer was not the window's size, after which the window stops showing frames in part.</summary>
    private const int GiveUpAfterMisses = 30;

    /// <summary>The hand over what a tap would act on, checked when the pointer moved or the frame changed.</summary>
    private void UpdateCursor()
    {
        if (!inputChanged && !presented) return;
        var hand = screen != null && InsideWindow(input.Pointer) && game.Input.ReactsAt(input.Pointer);
        if (hand != handCursor)
        {
            RL.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
            handCursor = hand;
        }
    }

    /// <summary>Once the first frame is out: from now on a still window waits for input instead of polling, where it can.</summary>
    private void StartWaiting()
    {
        waitTried = true;
        NativeHeap.KeepLargeBlocksApart();
        waker = WindowWaker.Open();
        if (waker != null) pacer = new FramePacer(FramePacer.EventWaitSeconds);
        else log.Info("window: cannot wait for input here (no X11 connection); polling it instead");
        Hook(game);
    }

    /// <summary>Waits until the next frame is due: the pacer's next tick, the game's next timer, the screenshot or the driver.</summary>
    private void Pace()
    {
        if (input.Waiting) return; // a queued tap half or key: the next frame at once
        var wake = game.NextWake;
        if (shotDue == false && settings.ScreenshotPath != null)
        {
            var shotAt = started + settings.ScreenshotAfter;
            wake = wake == null ? shotAt : Math.Min(wake.Value, shotAt);
        }
        var driverWaits = driver?.WaitingUntil;
        if (driverWaits is { } until) wake = wake == null ? until : Math.Min(wake.Value, until);
        var moving = game.IsAnimating || input.ButtonDown || game.Controls.Pressing || changed || drawAfterSwap || (driver != null && driverWaits == null);
        var next = pacer.Next(clock.Now, moving, wake);
        if (input.HeldFor is { } held) next = Math.Min(next, clock.Now + held); // a key kept for the screen reader goes on in time
        var still = !pacer.IsActive(clock.Now, moving);
        if (still) Tidy();
        if (waker == null)
        {
            var sleep = next - clock.Now;
            if (sleep > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(sleep));
            return;
        }
        // Sleep until the next frame is due. On a still screen any input ends the sleep, so the press is
        // seen on its own and acted on at once; while something moves, input is only gathered and the
        // frame keeps its pace.
        while (true)
        {
            var left = next - clock.Now;
            if (left <= 0.0005 || game.Scheduler.Context.HasWork) break;
            // A gamepad's buttons raise no window event: while one is there, the wait wakes to look at it.
            var pad = input.PadConnected;
            var nap = pad ? Math.Min(left, FramePacer.IdlePollSeconds) : left;
            var napEnd = clock.Now + nap;
            waker.WakeAfter(nap);
            RL.EnableEventWaiting();
            input.Poll();
            RL.DisableEventWaiting();
            if (input.Waiting) break;
            // Woken by the window (the pointer moved, say) rather than to look at the pad: a still screen answers.
            if (still && !(pad && clock.Now >= napEnd - 0.001)) break;
        }
        waker.WakeAfter(null);
    }

    /// <summary>
    /// While the window stands still, memory that moving left behind is given back. The collector's first budget
    /// for short-lived objects follows the processor's cache (tens of megabytes here), more than a whole game
    /// allocates between two of its own collections, so every page the game ever allocated into stayed in
    /// memory; a young collection once a few megabytes have been allocated keeps the same few pages in use.
    /// New pictures churn the C library's heap, whose free pages go back too. Both take about a millisecond,
    /// at a moment no one is waiting for a frame.
    /// Building a screen (the room view above all) allocates several MB at once; the collector keeps the regions
    /// that took it for its young budget, emptied but in memory for good. Once a young collection shows more
    /// than <see cref="SpareHeapBytes"/> held beyond its objects, a collection that returns it (about 4 ms here)
    /// runs once.
    /// </summary>
    private void Tidy()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtTidy >= TidyAfterBytes)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            allocatedAtTidy = allocated;
            var heap = GC.GetGCMemoryInfo();
            if (heap.TotalCommittedBytes - heap.HeapSizeBytes >= SpareHeapBytes)
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        if (renderer!.Cache.Uploads != uploadsAtTidy)
        {
            NativeHeap.GiveBackFreePages();
            uploadsAtTidy = renderer.Cache.Uploads;
        }
    }

    /// <summary>How much the game allocates before a still window collects its short-lived objects.</summary>
    public const long TidyAfterBytes = 2L << 20;

    /// <summary>
    /// How much memory the collector may hold beyond its objects before a still window has it returned: above what
    /// it keeps between two young collections (about 2.5 MB), below what a screen's build leaves it (5–13 MB).
    /// </summary>
    public const long SpareHeapBytes = 4L << 20;

    private long allocatedAtTidy;
    private int uploadsAtTidy;

    /// <summary>Work posted from other threads to this game's main loop ends the window's wait.</summary>
    private void Hook(Runtime runtime)
    {
        if (hooked != null) hooked.Posted = null;
        input.Reader = runtime.Services.Accessibility;
        hooked = runtime.Scheduler.Context;
        if (waker != null) hooked.Posted = waker.Wake;
    }

    /// <summary>
    /// Draws the game's current frame (screen and overlay) into the window and saves it as a PNG, outside <see cref="Run"/>:
    /// the tour's pictures. The game's window size should be <see cref="WindowPixels"/>.
    /// </summary>
    public bool SaveFrame(Runtime runtime, string path)
    {
        if (!open || renderer == null) throw new InvalidOperationException("Open the window first");
        RL.PollInputEvents();
        var list = new DrawList();
        list.Build(runtime);
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(list.Items);
        Rlgl.DrawRenderBatchActive();
        var ok = SaveScreenshot(path);
        RL.EndDrawing();
        return ok;
    }

    private bool InsideWindow(Vector2 p)
    {
        var s = WindowPixels;
        return p.X >= 0 && p.Y >= 0 && p.X < s.X && p.Y < s.Y;
    }

    private bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, full))
            {
                log.Info($"window: screenshot saved to {full}");
                return true;
            }
            log.Error($"window: could not write the screenshot {full}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static unsafe void SetIcon(SkiaSharp.SKBitmap bitmap)
    {
        var image = new Raylib_cs.Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        RL.SetWindowIcon(image); // the window system copies the pixels
    }

    public void Dispose()
    {
        renderer?.Dispose();
        renderer = null;
        if (open) RL.CloseWindow();
        open = false;
        xErrors?.Dispose();
        xErrors = null;
        if (fonts != null) fonts.Dispose();
        else if (preparing.IsCompletedSuccessfully)
        {
            preparing.Result.renderer.Dispose();
            preparing.Result.fonts.Dispose();
        }
    }
}
