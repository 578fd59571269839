using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Screens;

/// <summary>
/// The active screen and the change to the next. A change requested during a frame takes effect at the end of
/// that frame; the old screen's objects are destroyed first, then the new screen wakes.
/// </summary>
public sealed class ScreenManager
{
    private readonly Runtime runtime;
    private readonly IScreenSource source;
    private (string name, SceneObject? root)? pending;

    internal ScreenManager(Runtime runtime, IScreenSource source)
    {
        this.runtime = runtime;
        this.source = source;
    }

    public Screen? Active { get; private set; }

    public string ActiveName => Active?.Name ?? "";

    /// <summary>Raised after a new screen has woken (Awake and setup done).</summary>
    public event Action<Screen>? Changed;

    /// <summary>
    /// Builds the screen now and switches to it (at the end of the frame when called during one). A build that fails
    /// ends the game (<see cref="Runtime.Fatal"/>; thrown on as well with <see cref="Runtime.RethrowFaults"/>).
    /// </summary>
    public void Load(string name)
    {
        SceneObject root;
        try
        {
            root = source.Build(name);
        }
        catch (Exception e)
        {
            runtime.Fail(e, $"building the screen \"{name}\"");
            return;
        }
        pending = (name, root);
        if (!runtime.InFrame) ApplyPending();
    }

    /// <summary>
    /// Builds the screen on a worker thread so frames keep coming, then switches to it on the main loop. A build
    /// that fails ends the game (<see cref="Runtime.Fatal"/>).
    /// </summary>
    public ScreenLoad LoadInBackground(string name)
    {
        var op = new ScreenLoad(name);
        var context = runtime.Scheduler.Context;
        Task.Run(() => source.Build(name)).ContinueWith(t =>
        {
            context.Post(_ =>
            {
                op.IsDone = true;
                if (t.IsFaulted)
                {
                    // Nothing comes after a screen that could not be built: waiting on would be a loading screen for good.
                    op.Error = t.Exception!.GetBaseException();
                    runtime.Fail(op.Error, $"building the screen \"{name}\"");
                    return;
                }
                pending = (name, t.Result);
                if (!runtime.InFrame) ApplyPending();
            }, null);
        }, TaskScheduler.Default);
        return op;
    }

    internal void ApplyPending()
    {
        if (pending is not { } p || p.root == null) return;
        pending = null;
        try
        {
            Active?.Destroy();
            var screen = new Screen(p.name, p.root, runtime);
            Active = screen;
            runtime.Input.CurrentScreenChanged();
            screen.Activate();
            Changed?.Invoke(screen);
        }
        catch (Exception e)
        {
            // A screen half woken (its setup broke off) cannot be played.
            runtime.Fail(e, $"starting the screen \"{p.name}\"");
        }
    }
}
