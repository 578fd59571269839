using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;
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

    /// <summary>The screen to open: --continue goes straight to the saved game, past the title.</summary>
    public static string StartScreen(LaunchOptions options) =>
        options.StartScreen ?? (options.Continue ? "Main" : FirstScreen);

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
        var game = GameSetup.CreateScreenSource(context.AssetsFolder);
        return new FirstMatch(demo, DemoScreen.Name, game);
    }

    /// <summary>Hands the command line's choices to the game before its first screen starts.</summary>
    public static void Started(Runtime runtime, LaunchContext context)
    {
        var game = GameContext.Of(runtime);
        game.language = context.Language;
        game.load = context.Options.Continue;
        var settings = game.settings;
        settings.assetsFolder = context.AssetsFolder;
        var o = context.Options;
        if (o.CounterUrl != null) settings.counterUrl = o.CounterUrl;
        if (o.StoreUrl != null) settings.storeUrl = o.StoreUrl;
        if (o.ShareUrl != null) settings.shareUrl = o.ShareUrl;
        if (o.MakerUrl != null) settings.makerUrl = o.MakerUrl;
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
