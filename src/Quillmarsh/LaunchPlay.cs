using Quillmarsh.Desktop;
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
        // The web client is made, and asked, once the first frame is out (see HeldHttp).
        var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var http = new HeldHttp(() => Launch.Http(options), shown.Task);
        var servicesTask = Task.Run(() => CompositionRoot.OpenServices(context, dataDir, forWindow: true, http: http, shown: shown.Task));
        // The first screen is built as soon as the scene data is read, so it is ready when the window is.
        var startScreen = CompositionRoot.StartScreen(options);
        var sourceTask = Task.Run(() => new PrefetchingScreenSource(CompositionRoot.ScreenSource(context), startScreen));

        using var host = new DesktopHost(Launch.Window(options) with
        {
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.ScreenshotAfter,
        }, Path.Combine(assets, "fonts"), log);
        _ = host.FirstFramePresented.ContinueWith(_ => shown.TrySetResult(), TaskScheduler.Default);
        // The sound device (its driver, and every clip) opens alongside the window; it never touches the window.
        var soundTask = Task.Run(() => RaylibSoundDevice.Open(Path.Combine(assets, "sounds"), Launch.AudioOn, log));
        ISoundDevice? sound = null;
        MachineServices? services = null;
        try
        {
            var code = host.RunWhenOpen(
                whileOpening: () =>
                {
                    var made = CompositionRoot.WindowRuntime(context, sourceTask.GetAwaiter().GetResult(),
                        servicesTask.GetAwaiter().GetResult(), soundTask.GetAwaiter().GetResult(),
                        new System.Numerics.Vector2(options.Width, options.Height));
                    CompositionRoot.Begin(made, context, startScreen);
                    MachineServices.QuitOn(signals, made);
                    return made;
                },
                opened: () =>
                {
                    sound = soundTask.GetAwaiter().GetResult();
                    services = servicesTask.GetAwaiter().GetResult();
                },
                beforeRun: CompositionRoot.AddLiveAds);
            return signals?.ExitCode(code) ?? code;
        }
        finally
        {
            // Only a window that opened got as far as using them.
            services?.Close();
            (sound as IDisposable)?.Dispose();
        }
    }
}
