using Quillmarsh.Engine.Desktop;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Raylib;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;

namespace Quillmarsh;

/// <summary>
/// Play in the window. Everything that does not touch the window is made on workers while it opens: the settings
/// store, the web client, the scene data and the first screen, the sound device, and the runtime with that screen
/// loaded and its pictures rasterised, so the first frame only uploads them.
/// </summary>
public static class LaunchPlay
{
    /// <summary>The exit code: 0 when the window was closed, 1 for a broken font or broken scene data (one line).</summary>
    public static int Run(LaunchContext context, string dataDir)
    {
        var options = context.Options;
        var log = context.Log;
        var assets = context.AssetsFolder;
        var storeTask = Task.Run(() => new FileSettingsStore(Path.Combine(dataDir, SaveFolder.FileName), log, Quillmarsh.Game.FlagStore.Fault));
        var httpTask = Task.Run(() => Launch.Http(options));
        // The first screen is built as soon as the scene data is read, so it is ready when the window is.
        var startScreen = CompositionRoot.StartScreen(options);
        var sourceTask = Task.Run(() => new PrefetchingScreenSource(CompositionRoot.ScreenSource(context), startScreen));

        using var host = new DesktopHost(Launch.Window(options) with
        {
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.ScreenshotAfter,
        }, Path.Combine(assets, "fonts"), log);
        // The sound device (its driver, and every clip) opens alongside the window; it never touches the window.
        var soundTask = Task.Run(() => RaylibSoundDevice.Open(Path.Combine(assets, "sounds"), Launch.AudioOn, log));
        // The main loop takes the runtime over once the window is open; nothing touches it meanwhile.
        var firstTask = Task.Run(() =>
        {
            var made = CompositionRoot.WindowRuntime(context, sourceTask.GetAwaiter().GetResult(),
                storeTask.GetAwaiter().GetResult(), soundTask.GetAwaiter().GetResult(), httpTask.GetAwaiter().GetResult(),
                new System.Numerics.Vector2(options.Width, options.Height));
            CompositionRoot.Begin(made, context, startScreen);
            host.PrepareFirstFrame(made);
            return made;
        });
        try
        {
            host.Open();
        }
        catch (SceneException e)
        {
            // A missing or broken font: one line naming the file.
            log.Error($"quillmarsh: {e.Message}");
            return 1;
        }

        var sound = soundTask.GetAwaiter().GetResult();
        var store = storeTask.GetAwaiter().GetResult();
        using var http = httpTask.GetAwaiter().GetResult() as IDisposable;
        try
        {
            Runtime runtime;
            try
            {
                runtime = firstTask.GetAwaiter().GetResult();
                CompositionRoot.AddLiveAds(runtime);
            }
            catch (SceneException e)
            {
                // Broken scene data: refuse to start, naming the file and line, rather than limp on.
                log.Error($"quillmarsh: {e.Message}");
                return 1;
            }
            return host.Run(runtime);
        }
        finally
        {
            store.Flush();
            (sound as IDisposable)?.Dispose();
        }
    }
}
