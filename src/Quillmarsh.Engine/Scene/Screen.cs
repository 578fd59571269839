using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Quillmarsh.Engine.Hosting;

namespace Quillmarsh.Engine.Scene;

/// <summary>
/// One built screen: the root of its object tree, its UI scale and its component bookkeeping.
/// The root rectangle always covers the whole window, measured in layout units.
/// </summary>
public sealed class Screen
{
    private readonly List<Component> unstarted = new();
    private readonly List<Component> updatable = new();
    private bool awake;

    public Screen(string name, SceneObject root, Runtime runtime)
    {
        Name = name;
        Root = root;
        Runtime = runtime;
        root.Rect.Pivot = Vector2.Zero;
        root.Rect.SetStretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        root.AttachTo(this);
    }

    public string Name { get; }
    public SceneObject Root { get; }
    public Runtime Runtime { get; }

    /// <summary>Screen pixels per layout unit.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The window size in pixels.</summary>
    public Vector2 PixelSize => Runtime.WindowSize;

    /// <summary>The window size in layout units.</summary>
    public Vector2 RootSize => ScaleFactor > 0 ? PixelSize / ScaleFactor : PixelSize;

    public bool IsDestroyed { get; private set; }

    /// <summary>Maps root layout space (y up, origin lower-left) to window pixels (y down, origin upper-left).</summary>
    public Matrix3x2 RootToScreen() =>
        Matrix3x2.CreateScale(ScaleFactor, -ScaleFactor) * Matrix3x2.CreateTranslation(0, PixelSize.Y);

    /// <summary>Finds the first object with this name among the shown objects of the screen.</summary>
    public SceneObject? FindShown(string name) => FindShownBelow(Root, name);

    // Parents before children, as drawn; a hidden branch holds nothing shown, so it is not walked (scripts look
    // objects up for every tap, on a main screen of over a thousand objects, most of them hidden).
    private static SceneObject? FindShownBelow(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name && o.ActiveInHierarchy) return o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindShownBelow(children[i], name) is { } found) return found;
        return null;
    }

    public SceneObject FindShownRequired(string name) =>
        FindShown(name) ?? throw new SceneException($"no shown object named \"{name}\" on screen \"{Name}\"");

    /// <summary>Finds "Name/rest/of/path": the first segment among the shown objects, the rest below it.</summary>
    public SceneObject? FindShownPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = FindShown(slash < 0 ? path : path[..slash]);
        if (first == null || slash < 0) return first;
        return first.Find(path[(slash + 1)..]);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.destroyed) return;
        unstarted.Add(c);
        HierarchyChanged();
        if (OverridesUpdate(c.GetType())) updatable.Add(c);
        if (awake && !c.awoken)
        {
            c.awoken = true;
            c.Awake();
        }
    }

    /// <summary>Runs Awake on every component, then the setup hooks. Called once when the screen becomes active.</summary>
    internal void Activate()
    {
        awake = true;
        foreach (var c in Root.GetComponentsInChildren<Component>().ToList())
        {
            if (c.awoken || c.destroyed) continue;
            c.awoken = true;
            c.Awake();
        }
        foreach (var setup in Root.GetComponentsInChildren<IScreenSetup>().ToList())
            setup.OnScreenCreated();
    }

    /// <summary>
    /// Something on this screen was shown or hidden, moved or added. Until then every component still waiting to
    /// start is on an object that stays hidden: a main screen holds a thousand of them, and looking at each one in
    /// every frame was most of the work of a still frame.
    /// </summary>
    internal void HierarchyChanged() => hierarchyVersion++;

    private int hierarchyVersion;
    private int lookedAtVersion = -1;

    /// <summary>Start for every component whose object is shown and has not started, then Update for the shown ones.</summary>
    internal void RunFrame()
    {
        if (unstarted.Count > 0 && lookedAtVersion != hierarchyVersion)
        {
            // A Start that shows or adds something changes the version again, so the next frame looks once more.
            var seen = hierarchyVersion;
            var pending = unstarted.ToArray();
            unstarted.Clear();
            foreach (var c in pending)
            {
                if (c.destroyed || c.started) continue;
                if (!c.Owner.ActiveInHierarchy) { unstarted.Add(c); continue; }
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { Runtime.ReportError(e, $"Start of {c.GetType().Name} on {c.Owner.Path}"); }
                if (IsDestroyed || Runtime.Fatal != null) return;
            }
            lookedAtVersion = seen;
        }
        updatable.RemoveAll(c => c.destroyed);
        foreach (var c in updatable.ToArray())
        {
            if (!c.started || c.destroyed || !c.Owner.ActiveInHierarchy) continue;
            // A broken Update is still called: what it does each frame (a back key, a step of an ad) may work again
            // in the next state, and stopping it would switch that duty off for good. Its fault is logged once
            // while it keeps failing, not sixty times a second.
            try
            {
                c.Update();
                c.updateFailing = false;
            }
            catch (Exception e)
            {
                var again = c.updateFailing && e is not SceneException && !Runtime.RethrowFaults;
                c.updateFailing = true;
                if (!again) Runtime.ReportError(e, $"Update of {c.GetType().Name} on {c.Owner.Path} (logged once while it keeps failing)");
            }
            if (IsDestroyed || Runtime.Fatal != null) return;
        }
    }

    internal void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Root.Destroy();
        unstarted.Clear();
        updatable.Clear();
    }

    private static readonly Dictionary<Type, bool> updateOverrides = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.KeptWhole)]
    private static bool OverridesUpdate(Type t)
    {
        lock (updateOverrides)
        {
            if (!updateOverrides.TryGetValue(t, out var yes))
            {
                var m = t.GetMethod(nameof(Component.Update), Type.EmptyTypes);
                yes = m != null && m.DeclaringType != typeof(Component);
                updateOverrides[t] = yes;
            }
            return yes;
        }
    }
}
