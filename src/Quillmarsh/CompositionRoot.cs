using System.Numerics;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;
using Quillmarsh.Engine.Timing;
using Quillmarsh.Game;
using GameContext = Quillmarsh.Game.Game;

namespace Quillmarsh;

/// <summary>
/// ===== Composition root: which screens exist and which game runs on them. =====
/// The game's screens come from the scene files; the display check screen ("Demo", built in code) stays
/// reachable with --start-screen Demo for the window test.
/// </summary>
public static class CompositionRoot
{
    public static string FirstScreen => "Title";

    /// <summary>The screen of play, which the loading screen builds in the background.</summary>
    public static string MainScreen => "Main";

    /// <summary>The screen to open: --continue goes straight to the saved game, past the title.</summary>
    public static string StartScreen(LaunchOptions options) =>
        options.StartScreen ?? (options.Continue ? MainScreen : FirstScreen);

    /// <summary>The screens that can be opened: one scene file each, and the display check.</summary>
    public static IReadOnlyList<string> ScreenNames(string assetsFolder)
    {
        var scenes = Path.Combine(assetsFolder, "scenes");
        var names = Directory.Exists(scenes)
            ? Directory.GetFiles(scenes, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)).ToList()
            : new List<string>();
        names.Add(DemoScreen.Name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public static IScreenSource ScreenSource(LaunchContext context)
    {
        var demo = DemoScreen.AddTo(new DelegateScreenSource(), () => context.Language, context.Log);
        var game = GameSetup.CreateScreenSource(context.AssetsFolder, DesktopFiles.Data);
        return new FirstMatch(demo, DemoScreen.Name, game);
    }

    /// <summary>Hands the command line's choices to the game before its first screen starts.</summary>
    private static void Started(Runtime runtime, LaunchContext context)
    {
        var game = GameContext.Of(runtime);
        game.language = context.Language;
        game.load = context.Options.Continue;
        var settings = game.settings;
        settings.assetsFolder = context.AssetsFolder;
        var o = context.Options;
        settings.counterUrl = o.CounterUrl ?? PackagedDefaults.CounterUrl;
        if (o.StoreUrl != null) settings.storeUrl = o.StoreUrl;
        if (o.ShareUrl != null) settings.shareUrl = o.ShareUrl;
        if (o.MakerUrl != null) settings.makerUrl = o.MakerUrl;
        game.LoadReadings();
    }

    /// <summary>A runtime for the window: real time, the desktop's services, the game's screens.</summary>
    public static Runtime WindowRuntime(LaunchContext context, IScreenSource source, MachineServices services, ISoundDevice sound,
        Vector2 windowSize) =>
        new(new RealClock(), new EngineServices
        {
            Settings = services.Progress,
            Sound = sound,
            Http = services.Http ?? throw new ArgumentException("opened for the headless host", nameof(services)),
            Platform = context.Platform,
            Log = context.Log,
            Speech = services.Speech ?? throw new ArgumentException("opened for the headless host", nameof(services)),
            Accessibility = services.Accessibility,
            AccessStore = services.AccessStore,
            Files = DesktopFiles.Data,
        }, source, windowSize);

    /// <summary>
    /// The live ad network. Made on the main thread, which its events are posted to; live, its events come on the
    /// network's own thread, as a phone SDK's do. --offline makes every load fail. Ads are first asked for when the
    /// screen starts. (The headless host brings its own deterministic one.)
    /// </summary>
    public static void AddLiveAds(Runtime runtime) => runtime.Services.Ads = new LocalAdNetwork(runtime);

    /// <summary>
    /// The saved game, the access settings, the voice, the accessibility bus and the web client of one start, on <paramref name="dataDir"/>:
    /// for the window (<paramref name="forWindow"/>) or for the headless host. <see cref="MachineServices.Close"/> ends them.
    /// </summary>
    /// <param name="durable">False for a throwaway data folder, whose saves need not wait for the disk.</param>
    /// <param name="http">A web client the caller keeps and closes; else one is made for the options.</param>
    public static MachineServices OpenServices(LaunchContext context, string dataDir, bool forWindow, bool durable = true, IHttp? http = null) =>
        MachineServices.Open(context, dataDir, forWindow, durable, http);

    /// <summary>
    /// The headless host as scripts and the tour run the game: the virtual clock, the recording services, a sound
    /// device that knows the clips of the assets folder, the device speaking the context's language.
    /// </summary>
    public static HeadlessHost Headless(LaunchContext context, IScreenSource source, Vector2 windowSize, MachineServices services)
    {
        var host = new HeadlessHost(source, windowSize, services.Progress, new RecordingSoundDevice(AssetPaths.SoundClipNames(context.AssetsFolder)),
            services.Http, services.AccessStore, files: DesktopFiles.Data);
        host.Platform.DeviceLanguage = context.Platform.DeviceLanguage;
        return host;
    }

    /// <summary>Hands the command line's choices to the game and loads <paramref name="screen"/>, the first one.</summary>
    public static void Begin(Runtime runtime, LaunchContext context, string screen)
    {
        Started(runtime, context);
        runtime.Screens.Load(screen);
    }

    private sealed class FirstMatch(IScreenSource special, string specialName, IScreenSource rest) : IScreenSource
    {
        public SceneObject Build(string screenName) => (screenName == specialName ? special : rest).Build(screenName);
    }
}

/// <summary>What the composition root gets to work with.</summary>
public sealed record LaunchContext(LaunchOptions Options, string AssetsFolder, ILog Log, IPlatform Platform)
{
    /// <summary>"jpn" or "eng": the command line's choice, else the device language.</summary>
    public string Language => Options.Language ?? (Platform.DeviceLanguage == "ja" ? "jpn" : "eng");
}
