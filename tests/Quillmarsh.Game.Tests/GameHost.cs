using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Game.Tests;

/// <summary>
/// The game on the headless host with the real scene files: a virtual clock, taps through real hit-testing,
/// a sound device that knows exactly the clips in assets/sounds. Each host is a new runtime, and so a new game.
/// </summary>
public sealed class GameHost
{
    private static readonly Lazy<YamlScreenSource> SharedSource = new(() => GameSetup.CreateScreenSource(AssetsFolder));

    public GameHost(ISettingsStore? settings = null, IScreenSource? source = null, Vector2? windowSize = null,
        ISettingsStore? access = null, ISpeech? speech = null, IAccessibility? accessibility = null)
    {
        Host = new HeadlessHost(source ?? Source, windowSize ?? new Vector2(450, 800), settings ?? new MemorySettingsStore(),
            new RecordingSoundDevice(ClipNames), access: access, speech: speech, accessibility: accessibility);
        // As after the title: the ads SDK is already up, so a screen's banners come (and the stage is laid out
        // between them) in its first frame, and no tap of a test is split by that re-layout.
        Host.Ads.Initialize("local-app~quillmarsh", () => { });
        Host.Advance(Host.Ads.Options.InitializeSeconds);
    }

    public static string AssetsFolder => AssetPaths.FindAssets();

    /// <summary>The screens of the assets folder (sprites read once per test run).</summary>
    public static YamlScreenSource Source => SharedSource.Value;

    /// <summary>The names of the WAV clips in assets/sounds.</summary>
    public static IReadOnlyList<string> ClipNames => AssetPaths.SoundClipNames(AssetsFolder);

    public HeadlessHost Host { get; }
    public ISettingsStore Settings => Host.Settings;
    public Screen Screen => Host.Screen;
    public IReadOnlyList<string> SoundsPlayed => Host.SoundsPlayed;
    public Game Game => Game.Of(Host.Runtime);
    public Room Room => Game.room;
    public string Current => Game.room.GetCurrent();

    /// <summary>A new game (or the saved one with <paramref name="load"/>) on the main screen, after its first frame.</summary>
    public static GameHost StartMain(bool load = false, ISettingsStore? settings = null, IScreenSource? source = null,
        ISettingsStore? access = null, ISpeech? speech = null, IAccessibility? accessibility = null)
    {
        var g = new GameHost(settings, source, access: access, speech: speech, accessibility: accessibility);
        g.Game.load = load;
        g.Host.Load("Main");
        return g;
    }

    /// <summary>
    /// A main screen built from the scene files and then changed in code before it starts: add test objects,
    /// swap a view, remove something to see the game refuse it.
    /// </summary>
    public static IScreenSource Edited(Action<SceneObject> edit) => new DelegateScreenSource()
        .Add("Main", () =>
        {
            var root = Source.Build("Main");
            edit(root);
            return root;
        })
        .Add("End", () => Source.Build("End"));

    public SceneObject? Tap(string path, float dx = 0, float dy = 0) => Host.Tap(path, dx, dy);
    public void Advance(double seconds) => Host.Advance(seconds);
    public void Frame() => Host.Frame();
    public void Back() => Host.Back();
    public bool IsShown(string path) => Host.IsShown(path);

    /// <summary>Finds an object anywhere on the screen by its path from the root, shown or hidden.</summary>
    public SceneObject Find(string path) => Screen.Root.FindRequired(path);

    public string MessageText => Screen.Root.FindRequired("Stage/MessageBox").GetRequiredComponent<Engine.Drawing.Text>().text;
}
