using Quillmarsh.Desktop;
using Quillmarsh;
using Quillmarsh.Engine.Raylib;
using Quillmarsh.Engine.Services;

if (OperatingSystem.IsWindows()) WindowsConsole.Open();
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
if (Launch.EnvironmentProblem() is { } badEnvironment)
{
    Console.Error.WriteLine($"quillmarsh: {badEnvironment}");
    return 2;
}
var assets = AssetFolder.Find();
if (assets == null)
{
    Console.Error.WriteLine("quillmarsh: the assets folder was not found; set QUILLMARSH_ASSETS to it");
    return 1;
}
using var signals = QuitSignals.Listen(); // from here a voice may speak, and a signal must not leave it speaking
if (options.Script != null || options.Tour != null)
{
    // Scripted play and the tour set up their own runs (headless, restartable, or one picture at a time).
    if (Launch.Problem(options, assets) is { } badOption)
    {
        Console.Error.WriteLine($"quillmarsh: {badOption}");
        return 2;
    }
    return options.Script != null ? Quillmarsh.Scripting.ScriptMain.Run(options, assets) : Quillmarsh.Tour.TourMain.Run(options, assets);
}
// Everything the command line got wrong is said before the window library is touched.
var saves = SaveFolder.For(options);
if ((Launch.Problem(options, assets) ?? saves.Problem) is { } bad)
{
    Console.Error.WriteLine($"quillmarsh: {bad}");
    return 2;
}
using var display = Display.Check(); // held until the window has closed
if (display.Problem is { } noDisplay)
{
    Console.Error.WriteLine($"quillmarsh: {noDisplay}");
    return 2;
}

var log = new ConsoleLog();
return LaunchPlay.Run(new LaunchContext(options, assets, log, Launch.Platform(options, log)), saves.Folder!, signals);
