using Quillmarsh.Engine.Desktop;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Raylib;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;

namespace Quillmarsh;

/// <summary>
/// Play in the window. Everything that does not touch the window is made on workers while it opens: the settings
/// store, the scene data and the first screen, the sound device, and the runtime with that screen
/// loaded and its pictures rasterised, so the first frame only uploads them.
/// </summary>
public static class LaunchPlay
{
    /// <summary>
    /// The exit code: 0 when the window was closed, 1 for a broken font or broken scene data (one line), 128 and the
    /// signal's number when one of <paramref name="signals"/> closed it.
    /// </summary>
    public static int Run(LaunchContext context, string dataDir, QuitSignals? signals = null)
    {
        var options = context.Options;
        var log = context.Log;
        var assets = context.AssetsFolder;
        var storeTask = Task.Run(() => new FileSettingsStore(Path.Combine(dataDir, SaveFolder.FileName), log, Quillmarsh.Game.FlagStore.Fault));
        var voiceTask = Task.Run(() => WindowVoice.Open(dataDir, log));
        // The first screen is built as soon as the scene data is read, so it is ready when the window is.
        var startScreen = CompositionRoot.StartScreen(options);
        var sourceTask = Task.Run(() => new PrefetchingScreenSource(CompositionRoot.ScreenSource(context), startScreen));

        using var host = new DesktopHost(Launch.Window(options) with
        {
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.ScreenshotAfter,
        }, Path.Combine(assets, "fonts"), log);
        // The web client is made, and asked, once the first frame is out (see HeldHttp).
        using var http = new HeldHttp(() => Launch.Http(options), host.FirstFramePresented);
        // The sound device (its driver, and every clip) opens alongside the window; it never touches the window.
        var soundTask = Task.Run(() => RaylibSoundDevice.Open(Path.Combine(assets, "sounds"), Launch.AudioOn, log));
        ISoundDevice? sound = null;
        FileSettingsStore? store = null;
        WindowVoice? voice = null;
        try
        {
            var code = host.RunWhenOpen(
                whileOpening: () =>
                {
                    var made = CompositionRoot.WindowRuntime(context, sourceTask.GetAwaiter().GetResult(),
                        storeTask.GetAwaiter().GetResult(), soundTask.GetAwaiter().GetResult(),
                        http,
                        voiceTask.GetAwaiter().GetResult(), new System.Numerics.Vector2(options.Width, options.Height));
                    CompositionRoot.Begin(made, context, startScreen);
                    // Posted, the quit also wakes a window waiting for input.
                    signals?.CloseWith(() => made.Scheduler.Context.Post(_ => made.Services.Platform.Quit(), null));
                    return made;
                },
                opened: () =>
                {
                    sound = soundTask.GetAwaiter().GetResult();
                    store = storeTask.GetAwaiter().GetResult();
                    voice = voiceTask.GetAwaiter().GetResult();
                },
                beforeRun: CompositionRoot.AddLiveAds);
            return signals?.ExitCode(code) ?? code;
        }
        finally
        {
            // Only a window that opened got as far as using them.
            store?.Flush();
            (sound as IDisposable)?.Dispose();
            voice?.Close();
        }
    }
}
