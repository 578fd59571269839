using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Scripting;

/// <summary>
/// The game as scripted runs start it: from the composition root, on one data folder, as often as a script
/// restarts it. Each start is a fresh process as far as the game can tell: a new runtime, and with it a new game
/// context, and the settings store read back from disk.
/// </summary>
/// <param name="throwawayFolder">The data folder is the run's own and goes when it ends: saves need not wait for the disk.</param>
/// <param name="buildAhead">
/// A screen that every headless start begins building on a worker thread at once, as the window's launch does for
/// its first screen, so the loading screen finds it ready instead of waiting real time for it.
/// </param>
public sealed class ScriptGame(LaunchContext context, IScreenSource source, string dataDir, bool throwawayFolder = false,
    string? buildAhead = null)
{
    private MachineServices? services;

    public LaunchContext Context => context;

    public string SettingsPath => Path.Combine(dataDir, SaveFolder.FileName);

    /// <summary>Each headless start, with its host: a test can hear what the run said.</summary>
    public event Action<HeadlessHost>? HeadlessStarted;

    /// <summary>On the headless host: the virtual clock, recording services, the sound clips of the assets folder.</summary>
    public HeadlessHost StartHeadless(Vector2 windowSize)
    {
        // The access settings come from the same folder as in the window, so a run plays with the player's text size.
        var opened = Reopen(forWindow: false);
        var screens = buildAhead == null ? source : new PrefetchingScreenSource(source, buildAhead);
        var host = CompositionRoot.Headless(context, screens, windowSize, opened);
        Begin(host.Runtime);
        HeadlessStarted?.Invoke(host);
        host.Frame();
        return host;
    }

    /// <summary>For the window: real time and the real services, with a settings store read back from disk.</summary>
    public Runtime StartWindowed(ISoundDevice sound, IHttp http, Vector2 windowSize)
    {
        var runtime = CompositionRoot.WindowRuntime(context, source, Reopen(forWindow: true, http), sound, windowSize);
        CompositionRoot.AddLiveAds(runtime);
        Begin(runtime);
        return runtime;
    }

    /// <summary>What closing the app does to the saved game: nothing beyond the last flush.</summary>
    public void Close()
    {
        services?.Close();
        services = null;
    }

    private MachineServices Reopen(bool forWindow, IHttp? http = null)
    {
        Close();
        return services = CompositionRoot.OpenServices(context, dataDir, forWindow, durable: !throwawayFolder, http);
    }

    /// <summary>The screen the app itself would open: --start-screen, else the saved game with --continue, else the title.</summary>
    private void Begin(Runtime runtime) => CompositionRoot.Begin(runtime, context, CompositionRoot.StartScreen(context.Options));
}
