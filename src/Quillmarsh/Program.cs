using Quillmarsh.Engine.Desktop;
using Quillmarsh;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Raylib;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;
using Quillmarsh.Engine.Timing;

var parsed = CommandLine.Parse(args);
if (parsed.Error != null)
{
    Console.Error.WriteLine($"quillmarsh: {parsed.Error} ({CommandLine.HelpPointer})");
    return 2;
}
var options = parsed.Options!;
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameVersion.Title);
    return 0;
}
if (options.Reset)
{
    return ResetCommand.Run(options, SaveFolder.Named(options), terminal: !Console.IsInputRedirected, Console.In, Console.Out, Console.Error);
}
if (options.Script != null || options.Tour != null)
{
    // Scripted play and the tour set up their own runs (headless, restartable, or one picture at a time).
    if (AssetFolder.Find() is not { } folder)
    {
        Console.Error.WriteLine("quillmarsh: the assets folder was not found; set QUILLMARSH_ASSETS to it");
        return 1;
    }
    if (Launch.Problem(options, folder) is { } badOption)
    {
        Console.Error.WriteLine($"quillmarsh: {badOption}");
        return 2;
    }
    return options.Script != null ? Quillmarsh.Scripting.ScriptMain.Run(options, folder) : Quillmarsh.Tour.TourMain.Run(options, folder);
}
var assets = AssetFolder.Find();
if (assets == null)
{
    Console.Error.WriteLine("quillmarsh: the assets folder was not found; set QUILLMARSH_ASSETS to it");
    return 1;
}
// Everything the command line got wrong is said before the window library is touched.
var saves = SaveFolder.For(options);
if ((Launch.Problem(options, assets) ?? saves.Problem) is { } bad)
{
    Console.Error.WriteLine($"quillmarsh: {bad}");
    return 2;
}
if (Display.Problem() is { } noDisplay)
{
    Console.Error.WriteLine($"quillmarsh: {noDisplay}");
    return 2;
}

var log = new ConsoleLog();
var platform = Launch.Platform(options, log);
var context = new LaunchContext(options, assets, log, platform);
var dataDir = saves.Folder!;
// Made while the window opens; none of them touches the window, and reading the scene data is the slow part.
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
// So does the game: the runtime with its first screen loaded (awake, not yet started) and that screen's pictures
// rasterised. The main loop takes the runtime over once the window is open; nothing touches it meanwhile.
var firstTask = Task.Run(() =>
{
    var made = new Runtime(new RealClock(), new EngineServices
    {
        Settings = storeTask.GetAwaiter().GetResult(),
        Sound = soundTask.GetAwaiter().GetResult(),
        Http = httpTask.GetAwaiter().GetResult(),
        Platform = platform,
        Log = log,
    }, sourceTask.GetAwaiter().GetResult(), new System.Numerics.Vector2(options.Width, options.Height));
    CompositionRoot.Started(made, context);
    made.Screens.Load(startScreen);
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
        // Made on the main thread, which its events are posted to; live, its events come on the network's own
        // thread, as a phone SDK's do. --offline makes every load fail. Ads are first asked for when the screen starts.
        runtime.Services.Ads = new LocalAdNetwork(runtime);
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
