namespace Quillmarsh.Engine.Scene;

/// <summary>
/// One node of a screen's tree: a name, a rectangle, ordered children (the first child is drawn
/// first, so it lies beneath its later siblings), a shown switch and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
        Rect = new RectTransform(this);
    }

    public string Name { get; set; }
    public RectTransform Rect { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The screen this object belongs to; null while it is being built or after it is destroyed.</summary>
    public Screen? Screen { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Where this object was defined (file:line), for error messages. Empty for objects made in code.</summary>
    public string Origin { get; set; } = "";

    /// <summary>What this object is, in words, for a player who cannot see it (the data's <c>describe</c>); null when none is written.</summary>
    public Description? Description { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Screen?.HierarchyChanged();
    }

    /// <summary>The path from the screen root, for messages ("Canvas/Stage/Room").</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void AddChild(SceneObject child, int index = -1)
    {
        if (child.Parent != null) child.Parent.children.Remove(child);
        child.Parent = this;
        if (index < 0 || index > children.Count) children.Add(child);
        else children.Insert(index, child);
        if (Screen == null) return;
        child.AttachTo(Screen);
        // A move within the screen can show what was hidden.
        Screen.HierarchyChanged();
    }

    /// <summary>Moves this object to the front of its parent's children: drawn first, beneath its siblings.</summary>
    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    /// <summary>Finds a descendant by a relative path such as "Display/Unit0"; hidden objects are found too.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var c in current.children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Like <see cref="Find"/>, but a missing object is a content error that names both ends.</summary>
    public SceneObject FindRequired(string path) =>
        Find(path) ?? throw new SceneException($"no object \"{path}\" below \"{Path}\"");

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null && component.Owner != this)
            throw new InvalidOperationException("component already belongs to another object");
        component.Owner = this;
        components.Add(component);
        Screen?.OnComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new SceneException($"object \"{Path}\" has no {typeof(T).Name}");

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>True when this object is <paramref name="ancestor"/> or lies anywhere below it.</summary>
    public bool IsWithin(SceneObject ancestor)
    {
        for (var o = this; o != null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeHidden = true) where T : class
    {
        if (!includeHidden && !activeSelf) yield break;
        foreach (var c in components)
            if (c is T t) yield return t;
        foreach (var child in children.ToArray())
            foreach (var t in child.GetComponentsInChildren<T>(includeHidden))
                yield return t;
    }

    /// <summary>This object and every descendant, parents before children, in drawing order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children.ToArray())
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Destroys this object and everything below it: each component gets OnDestroy, the object leaves its parent.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in children.ToArray()) child.Destroy();
        IsDestroyed = true;
        foreach (var c in components) c.RunDestroy();
        Parent?.children.Remove(this);
        Screen = null;
    }

    internal void AttachTo(Screen screen)
    {
        foreach (var o in SelfAndDescendants())
        {
            var fresh = o.Screen != screen;
            o.Screen = screen;
            if (fresh)
                foreach (var c in o.components) screen.OnComponentAdded(c);
        }
    }


    public override string ToString() => Path;
}
