using System.Numerics;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Desktop;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;
using Quillmarsh.Engine.Timing;
using Quillmarsh.Game;

namespace Quillmarsh.Scripting;

/// <summary>
/// The game as scripted runs start it: from the composition root, on one data folder, as often as a script
/// restarts it. Each start is a fresh process as far as the game can tell: a new runtime, and with it a new game
/// context, and the settings store read back from disk.
/// </summary>
public sealed class ScriptGame(LaunchContext context, IScreenSource source, string dataDir)
{
    private FileSettingsStore? store;
    private IHttp? http;

    public LaunchContext Context => context;

    public string SettingsPath => Path.Combine(dataDir, SaveFolder.FileName);

    /// <summary>On the headless host: the virtual clock, recording services, the sound clips of the assets folder.</summary>
    public HeadlessHost StartHeadless(Vector2 windowSize)
    {
        var settings = Reopen();
        http ??= Launch.HeadlessHttp(context.Options);
        var host = new HeadlessHost(source, windowSize, settings, new RecordingSoundDevice(ClipNames(context.AssetsFolder)), http);
        host.Platform.DeviceLanguage = context.Platform.DeviceLanguage;
        Begin(host.Runtime);
        host.Frame();
        return host;
    }

    /// <summary>For the window: real time and the real services, with a settings store read back from disk.</summary>
    public Runtime StartWindowed(ISoundDevice sound, IHttp http, Vector2 windowSize)
    {
        var runtime = new Runtime(new RealClock(), new EngineServices
        {
            Settings = Reopen(),
            Sound = sound,
            Http = http,
            Platform = context.Platform,
            Log = context.Log,
        }, source, windowSize);
        // The live network, as the game itself runs it (the headless host brings its own deterministic one).
        runtime.Services.Ads = new LocalAdNetwork(runtime);
        Begin(runtime);
        return runtime;
    }

    /// <summary>What closing the app does to the saved game: nothing beyond the last flush.</summary>
    public void Close()
    {
        store?.Flush();
        (http as IDisposable)?.Dispose();
        http = null;
    }

    private FileSettingsStore Reopen()
    {
        Close();
        return store = new FileSettingsStore(SettingsPath, context.Log, FlagStore.Fault);
    }

    private void Begin(Runtime runtime)
    {
        CompositionRoot.Started(runtime, context);
        runtime.Screens.Load(context.Options.StartScreen ?? CompositionRoot.FirstScreen);
    }

    public static IReadOnlyList<string> ClipNames(string assetsFolder) =>
        Directory.GetFiles(Path.Combine(assetsFolder, "sounds"), "*.wav").Select(f => Path.GetFileNameWithoutExtension(f)).Order().ToList();
}
