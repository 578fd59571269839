using Quillmarsh.Engine.Hosting;

namespace Quillmarsh.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, right after the screen (or the instantiated template) has been built, for every
/// component, shown or hidden, parents before children;</item>
/// <item>the screen's setup hooks (<see cref="IScreenSetup"/>), before any <c>Start</c>;</item>
/// <item><c>Start</c> once, at the beginning of the first frame in which the object is shown in the hierarchy;</item>
/// <item><c>Update</c> every frame while the object is shown in the hierarchy;</item>
/// <item><c>OnDestroy</c> once, when the object or the screen is destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    internal bool awoken;
    internal bool started;
    internal bool destroyed;

    /// <summary>The last Update threw; its fault was logged and is not logged again until an Update succeeds.</summary>
    internal bool updateFailing;

    /// <summary>The object this component is attached to. Set when it is attached.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public RectTransform Rect => Owner.Rect;

    /// <summary>The running engine: clock, scheduler, tweens, input, services, screens.</summary>
    public Runtime Runtime => Owner.Screen?.Runtime ?? throw new InvalidOperationException($"\"{Owner.Path}\" is not on a live screen");

    public bool IsDestroyed => destroyed;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDestroy() { }

    internal void RunDestroy()
    {
        if (destroyed) return;
        destroyed = true;
        if (awoken) OnDestroy();
    }

}
