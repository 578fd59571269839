using Quillmarsh.Engine.Raylib;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Desktop;

namespace Quillmarsh.Tour;

/// <summary>--tour DIR: opens the window and saves the pictures of <see cref="GameTour"/> into DIR.</summary>
public static class TourMain
{
    public static int Run(LaunchOptions options, string assets)
    {
        using var display = Display.Check(); // held until the window has closed
        if (display.Problem is { } noDisplay)
        {
            Console.Error.WriteLine($"quillmarsh: {noDisplay}");
            return 2;
        }
        var log = new ConsoleLog();
        var folder = Path.GetFullPath(options.Tour!);
        Directory.CreateDirectory(folder);
        // The tour's pictures are always of the plain window, whatever --fullscreen says.
        using var host = new DesktopHost(Launch.Window(options) with { Fullscreen = false }, Path.Combine(assets, "fonts"), log);
        host.Open();
        try
        {
            var tour = new GameTour(options, assets, log, host.WindowPixels, (runtime, name) =>
                host.SaveFrame(runtime, Path.Combine(folder, name + ".png")));
            var saved = tour.Run();
            log.Info($"tour: {saved} pictures in {folder}");
            return tour.Failed ? 1 : 0;
        }
        catch (SceneException e)
        {
            log.Error($"quillmarsh: {e.Message}");
            return 1;
        }
    }
}
