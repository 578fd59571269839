using System.Numerics;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Timing;

namespace Quillmarsh.Engine.Hosting;

/// <summary>
/// Runs screens with no window: a virtual clock, recording services, and taps delivered through the same
/// hit-testing a mouse uses. Game tests and scripted play are written on it.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <param name="accessibility">A screen reader's bus (<see cref="RecordingAccessibility"/>); none by default.</param>
    /// <param name="http">A real client for runs that talk to a real server; the recording fake otherwise.</param>
    public HeadlessHost(IScreenSource source, Vector2? windowSize = null, ISettingsStore? settings = null,
        ISoundDevice? sound = null, IHttp? http = null, ISettingsStore? access = null, ISpeech? speech = null, DataFile? files = null,
        IAccessibility? accessibility = null)
    {
        Clock = new VirtualClock();
        Log = new RecordingLog();
        Sound = sound ?? new RecordingSoundDevice();
        Http = new FakeHttp();
        Platform = new TestPlatform();
        Settings = settings ?? new MemorySettingsStore();
        AccessStore = access ?? new MemorySettingsStore();
        Speech = speech ?? new RecordingSpeech();
        Runtime = new Runtime(Clock, new EngineServices
        {
            Settings = Settings,
            Sound = Sound,
            Http = http ?? Http,
            Platform = Platform,
            Log = Log,
            Speech = Speech,
            Accessibility = accessibility,
            AccessStore = AccessStore,
            Files = files ?? DataFile.Managed,
        }, source, windowSize ?? new Vector2(450, 800));
        // In the window a fault is logged and play goes on; here it fails the test or script where it happens.
        Runtime.RethrowFaults = true;
        Ads = new LocalAdNetwork(Runtime, new LocalAdNetworkOptions { Deterministic = true });
        Runtime.Services.Ads = Ads;
    }

    public VirtualClock Clock { get; }
    public Runtime Runtime { get; }
    public RecordingLog Log { get; }
    public ISoundDevice Sound { get; }
    /// <summary>The recording fake; it sees nothing when the host was given a real client.</summary>
    public FakeHttp Http { get; }
    public TestPlatform Platform { get; }
    public ISettingsStore Settings { get; }
    public ISettingsStore AccessStore { get; }

    /// <summary>The speech: the recording double unless the host was given another.</summary>
    public ISpeech Speech { get; }

    /// <summary>What was read aloud, when <see cref="Speech"/> is the recording double.</summary>
    public IReadOnlyList<Utterance> Spoken => (Speech as RecordingSpeech)?.Spoken ?? Array.Empty<Utterance>();

    /// <summary>
    /// False (the default): a fault in any phase is thrown out of the frame it happened in, and an error the game
    /// logs fails the next frame with <see cref="GameErrorException"/>. True, for a test about errors: faults are
    /// logged and play goes on, as in the window, and the test reads <see cref="Log"/>.
    /// </summary>
    public bool ErrorsExpected
    {
        get => !Runtime.RethrowFaults;
        set => Runtime.RethrowFaults = !value;
    }

    private int errorsSeen;

    /// <summary>The local ad network in its deterministic mode: loads and the video run on the virtual clock.</summary>
    public LocalAdNetwork Ads { get; }

    public Screen Screen => Runtime.Screen ?? throw new InvalidOperationException("no screen loaded");

    public IReadOnlyList<string> SoundsPlayed => (Sound as RecordingSoundDevice)?.Played ?? Array.Empty<string>();

    /// <summary>Loads a screen at once and runs its first frame.</summary>
    public void Load(string screen)
    {
        Runtime.Screens.Load(screen);
        Frame();
    }

    /// <summary>One frame of 1/60 s.</summary>
    public void Frame()
    {
        Clock.Advance(FrameSeconds);
        Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void Advance(double seconds)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end)
        {
            var step = Math.Min(FrameSeconds, end + 1e-9 - Clock.Now);
            Clock.Advance(step);
            Step();
        }
    }

    private void Step()
    {
        Runtime.Step();
        if (ErrorsExpected) return;
        var errors = Log.Errors;
        if (errors.Count > errorsSeen)
        {
            var first = errors[errorsSeen];
            errorsSeen = errors.Count;
            throw new GameErrorException(first);
        }
    }

    /// <summary>
    /// Taps the centre of the shown object at <paramref name="path"/> (first segment looked up among the shown objects,
    /// the rest below it), moved by (dx, dy) layout units. Returns the object the tap actually hit, which may be
    /// something lying on top.
    /// </summary>
    public SceneObject? Tap(string path, float dx = 0, float dy = 0)
    {
        var target = Screen.FindShownPath(path) ?? throw new InvalidOperationException($"no shown object \"{path}\" to tap");
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"\"{path}\" is hidden");
        return TapAt(PointOf(target, dx, dy));
    }

    /// <summary>A press and release at a window pixel, one frame apart. Like a click in the window, it hides the focus ring.</summary>
    public SceneObject? TapAt(Vector2 pixel)
    {
        var hit = Runtime.Input.HitTest(pixel);
        Runtime.Controls.PointerUsed();
        Runtime.Input.Down(pixel);
        Frame();
        Runtime.Input.Up(pixel);
        Frame();
        return hit;
    }

    /// <summary>The window pixel at the centre of an object's rectangle, moved by (dx, dy) layout units.</summary>
    public static Vector2 PointOf(SceneObject target, float dx = 0, float dy = 0)
    {
        var r = target.Rect.LocalRect;
        return Vector2.Transform(new Vector2(r.X + r.Width / 2 + dx, r.Y + r.Height / 2 + dy), target.Rect.LocalToScreen());
    }

    /// <summary>A key (one of the map's <see cref="ControlMap.KeyNames"/>: "Tab", "Shift+Tab", "Enter", "1"...) pressed and released one frame apart.</summary>
    /// <exception cref="ArgumentException">no such key</exception>
    public void Key(string name)
    {
        Runtime.Controls.KeyDown(name);
        Frame();
        Runtime.Controls.KeyUp(name);
        Frame();
    }

    /// <summary>A gamepad button (one of the map's <see cref="ControlMap.PadButtonNames"/>: "A", "B", "Up", "Start"...) pressed and released one frame apart.</summary>
    /// <exception cref="ArgumentException">no such button</exception>
    public void Pad(string name)
    {
        Runtime.Controls.PadDown(name);
        Frame();
        Runtime.Controls.PadUp(name);
        Frame();
    }

    /// <summary>Presses the back key for one frame.</summary>
    public void Back()
    {
        Runtime.Input.PressBack();
        Frame();
    }

    public bool IsShown(string path) => Screen.FindShownPath(path) is { ActiveInHierarchy: true };

    public IReadOnlyList<DrawItem> Draw()
    {
        var list = new DrawList();
        list.Build(Runtime);
        return list.Items;
    }
}
