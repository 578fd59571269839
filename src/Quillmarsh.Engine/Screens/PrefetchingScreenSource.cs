using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Screens;

/// <summary>
/// Starts building one screen on a worker thread the moment it is made, so the first screen's tree is ready by
/// the time the window is. The first request for that screen gets the tree built ahead (or its error); every
/// other request, and any later one for the same screen, builds afresh.
/// </summary>
public sealed class PrefetchingScreenSource : IScreenSource
{
    private readonly IScreenSource inner;
    private readonly string name;
    private Task<SceneObject>? ahead;

    public PrefetchingScreenSource(IScreenSource inner, string screenName)
    {
        this.inner = inner;
        name = screenName;
        ahead = Task.Run(() => inner.Build(screenName));
    }

    public SceneObject Build(string screenName)
    {
        if (screenName == name && Interlocked.Exchange(ref ahead, null) is { } built)
            return built.GetAwaiter().GetResult(); // rethrows the build's own exception, not an AggregateException
        return inner.Build(screenName);
    }
}
