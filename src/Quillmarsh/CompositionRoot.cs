using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;

namespace Quillmarsh;

/// <summary>
/// ===== Composition root: which screens exist and which game runs on them. =====
/// Until the scene loader and the game are in, this serves the demo screen built in code. Swapping in the real
/// game is these two members: return the loader's screen source from <see cref="ScreenSource"/> (and register the
/// game's components there), and name the title screen in <see cref="FirstScreen"/>.
/// </summary>
public static class CompositionRoot
{
    public static string FirstScreen => DemoScreen.Name;

    public static IScreenSource ScreenSource(LaunchContext context) =>
        DemoScreen.AddTo(new DelegateScreenSource(), () => context.Language, context.Log);

    /// <summary>Hooks that need the running engine (game context, counter address) go here.</summary>
    public static void Started(Runtime runtime, LaunchContext context) { }
}

/// <summary>What the composition root gets to work with.</summary>
public sealed record LaunchContext(LaunchOptions Options, string AssetsFolder, ILog Log, IPlatform Platform)
{
    /// <summary>"jpn" or "eng": the command line's choice, else the device language.</summary>
    public string Language => Options.Language ?? (Platform.DeviceLanguage == "ja" ? "jpn" : "eng");
}
