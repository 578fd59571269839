using Quillmarsh.Desktop;
using Quillmarsh.Desktop.Accessibility;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Services;

namespace Quillmarsh;

/// <summary>
/// What one start of the game holds of the machine: the saved game, the access settings' store (a file of its
/// own beside it), the voice, the accessibility bus, the web client. Every way of starting (the window, scripts,
/// the tour) opens and closes them here, so they are closed the same way: the saved game first, then the web
/// client, then the access settings, the voice and the accessibility bus.
/// </summary>
public sealed class MachineServices
{
    private readonly bool ownsHttp;

    private MachineServices(FileSettingsStore progress, FileSettingsStore access, ISpeech? speech, IAccessibility? accessibility,
        IHttp? http, bool ownsHttp)
    {
        Progress = progress;
        AccessStore = access;
        Speech = speech;
        Accessibility = accessibility;
        Http = http;
        this.ownsHttp = ownsHttp;
    }

    public FileSettingsStore Progress { get; }
    public FileSettingsStore AccessStore { get; }

    /// <summary>The desktop's speech; null where the host brings its own (the headless host records it).</summary>
    public ISpeech? Speech { get; }

    /// <summary>
    /// The desktop's accessibility bus for the player's own screen reader; null for the headless host (which has
    /// none). Made at once: it looks for the bus on its own task.
    /// </summary>
    public IAccessibility? Accessibility { get; }

    /// <summary>The web client; null where the host's own stands in (headless, without a counter).</summary>
    public IHttp? Http { get; }

    /// <summary>
    /// Opens the stores of <paramref name="dataDir"/>, the voice, the accessibility bus and the web client side by
    /// side: each may wait on the disk or on a search for a speech program; the bus is never waited for. Made by <see cref="CompositionRoot.OpenServices"/>.
    /// </summary>
    /// <param name="forWindow">
    /// The window's: the desktop's voice, its accessibility bus and a web client always. Else the headless host's: it
    /// records speech, has no screen reader, and fakes the web unless a counter address is given.
    /// </param>
    /// <param name="durable">False for a throwaway data folder, whose saves need not wait for the disk.</param>
    /// <param name="http">A web client the caller keeps (and closes); else one is made for the options, and closed here.</param>
    internal static MachineServices Open(LaunchContext context, string dataDir, bool forWindow, bool durable, IHttp? http)
    {
        var log = context.Log;
        var progress = Task.Run(() => new FileSettingsStore(Path.Combine(dataDir, SaveFolder.FileName), log, Quillmarsh.Game.FlagStore.Fault)
        { Durable = durable });
        var web = http != null ? Task.FromResult<IHttp?>(http)
            : Task.Run(() => forWindow ? Launch.Http(context.Options) : Launch.HeadlessHttp(context.Options));
        var speech = forWindow ? Task.Run(() => (ISpeech?)DesktopSpeech.Create(log)) : Task.FromResult<ISpeech?>(null);
        var accessibility = forWindow ? DesktopAccessibility.Create(log, GameVersion.Text) : null;
        var access = new FileSettingsStore(Path.Combine(dataDir, AccessSettings.FileName), log) { Durable = durable };
        return new(progress.GetAwaiter().GetResult(), access, speech.GetAwaiter().GetResult(), accessibility,
            web.GetAwaiter().GetResult(), http == null);
    }

    /// <summary>A signal to quit quits <paramref name="runtime"/> as the platform's Quit would, posted so it also wakes a waiting window.</summary>
    public static void QuitOn(QuitSignals? signals, Runtime runtime) =>
        signals?.CloseWith(() => runtime.Scheduler.Context.Post(_ => runtime.Services.Platform.Quit(), null));

    /// <summary>Writes what is pending and ends the web client, the voice and the accessibility bus.</summary>
    public void Close()
    {
        Progress.Flush();
        if (ownsHttp) (Http as IDisposable)?.Dispose();
        AccessStore.Flush();
        (Speech as IDisposable)?.Dispose();
        (Accessibility as IDisposable)?.Dispose();
    }
}
