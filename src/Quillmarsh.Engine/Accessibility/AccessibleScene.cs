using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Accessibility;

/// <summary>
/// The game as the player's screen reader sees it: at the end of each frame, while the bus has a listener, the
/// things the focus ring can reach (a tap's own hit-testing, nothing registered) become a tree of accessible
/// objects under the window, with the screen, the close-ups and questions that came up as groups and the message
/// line as an alert; what changed since the last published tree becomes that frame's events. A screen reader's
/// requests come back as the ring's own moves and taps, on the main loop.
/// </summary>
public sealed class AccessibleScene
{
    /// <summary>What the bus calls the game.</summary>
    public const string WindowName = "Quillmarsh";

    private readonly Runtime runtime;
    /// <summary>The roots that came up and have not gone, in the order they came.</summary>
    private readonly List<SceneObject> opened = new();
    private readonly List<string> announced = new();
    // An object may be a group and a thing to tap at once (a close-up that is tapped to close): two ids.
    private readonly Dictionary<SceneObject, int> itemIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, int> groupIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>What the ids of the last built tree stand for, for the screen reader's requests.</summary>
    private Dictionary<int, SceneObject> items = new();
    private readonly List<SceneObject> forget = new();
    private readonly AccessibleRequests requests;
    private int nextId = AccessibleTree.RootId + 1;
    /// <summary>The words last announced that no message line showed (a solve said, an item got), and their node's id.</summary>
    private string? spokenOnly;
    private int spokenOnlyId;
    private bool started;
    private bool failing;
    private bool focusTold;
    private SceneObject? focusTarget;

    internal AccessibleScene(Runtime runtime)
    {
        this.runtime = runtime;
        Describe = o => Descriptions.Spoken(o, "eng");
        requests = new AccessibleRequests(runtime.Scheduler.Context, Run);
        runtime.Controls.FocusChanged += h =>
        {
            focusTold = true;
            focusTarget = h?.Target;
        };
    }

    /// <summary>
    /// The words a screen reader reads for an object: a thing the ring reaches, the root of a screen or of what came
    /// up, a message line (whose words are its current text). Null or empty: no name. The game sets its own, in its
    /// language and as its voice reads (kana for Japanese).
    /// </summary>
    public Func<SceneObject, string?> Describe { get; set; }

    /// <summary>The game's language as a BCP 47 tag ("en", "ja"), which the screen reader picks its voice by.</summary>
    public string Language { get; set; } = "en";

    /// <summary>The tree as last published; null before the first, and while no screen reader listens.</summary>
    public AccessibleTree? Tree { get; private set; }

    /// <summary>
    /// A message for the player to hear now (what the message line says), already in the form to be read. Heard in
    /// the order of the calls, after what else the frame changed. Dropped while no screen reader listens.
    /// </summary>
    public void Announce(string text)
    {
        if (!Listening || string.IsNullOrWhiteSpace(text)) return;
        announced.Add(text);
    }

    /// <summary>
    /// A close-up, a pop-up or a question came up: from the end of this frame its root is a group of its own (a
    /// <see cref="AccessibleRole.Dialog"/> when an <see cref="IAccessibleKind"/> on it says so, else a
    /// <see cref="AccessibleRole.Panel"/>) holding what the ring reaches inside it, and its coming is an Opened
    /// event. Its going away (destroyed or hidden) is a Closed event; to come up again, it is opened again.
    /// </summary>
    public void Opened(SceneObject root)
    {
        opened.RemoveAll(o => Gone(o) || ReferenceEquals(o, root));
        opened.Add(root);
    }

    private bool Listening => runtime.Services.Accessibility is { Active: true };

    private static bool Gone(SceneObject o) => o.IsDestroyed || !o.ActiveInHierarchy;

    /// <summary>At the end of each frame, after the focus was told: the tree and its events, when they changed.</summary>
    internal void EndFrame()
    {
        if (runtime.Services.Accessibility is not { } bus) return;
        if (!started)
        {
            // Even while nothing listens yet: the bus registers the game and learns of a listener off the main loop.
            started = true;
            try { bus.Start(requests); }
            catch (Exception e) { runtime.ReportError(e, "starting the accessibility bus"); }
        }
        if (!bus.Active)
        {
            // A listener that comes later gets the whole tree as new.
            Tree = null;
            focusTold = false;
            return;
        }
        try
        {
            var frame = Build();
            if (frame != null) bus.Publish(frame);
            failing = false;
        }
        catch (Exception e)
        {
            // Built every frame: a fault that stays is logged once while it lasts, as a failing Update is.
            var again = failing && e is not SceneException && !runtime.RethrowFaults;
            failing = true;
            if (!again) runtime.ReportError(e, "accessibility tree (logged once while it keeps failing)");
        }
        finally
        {
            announced.Clear();
            focusTold = false;
        }
    }

    /// <summary>This frame's tree and its events; null when nothing changed since the last published.</summary>
    private AccessibleFrame? Build()
    {
        var builder = new TreeBuilder(this);
        var tree = builder.Build();
        var events = Diff(Tree, tree);
        if (focusTold && focusTarget != null && itemIds.TryGetValue(focusTarget, out var focusId) && tree.Nodes.ContainsKey(focusId))
            events.Add(new AccessibleEvent.FocusMoved(focusId));
        // Last, so a focus landing after the message does not cut it off.
        foreach (var text in announced) events.Add(new AccessibleEvent.Announced(text));
        items = builder.Items;
        ForgetDestroyed();
        if (events.Count == 0 && Tree != null && Same(Tree, tree)) return null;
        Tree = tree;
        return new AccessibleFrame(tree, events);
    }

    private void ForgetDestroyed()
    {
        foreach (var ids in new[] { itemIds, groupIds })
        {
            forget.Clear();
            foreach (var o in ids.Keys)
                if (o.IsDestroyed) forget.Add(o);
            foreach (var o in forget) ids.Remove(o);
        }
        forget.Clear();
        opened.RemoveAll(Gone);
    }

    private int IdOf(Dictionary<SceneObject, int> ids, SceneObject o)
    {
        if (!ids.TryGetValue(o, out var id)) ids[o] = id = nextId++;
        return id;
    }

    private static bool IsGroup(AccessibleNode n) => n.Role is AccessibleRole.Panel or AccessibleRole.Dialog;

    private static List<AccessibleEvent> Diff(AccessibleTree? before, AccessibleTree now)
    {
        var events = new List<AccessibleEvent>();
        if (before != null)
            foreach (var n in before.Nodes.Values)
                if (!now.Nodes.ContainsKey(n.Id) && IsGroup(n)) events.Add(new AccessibleEvent.Closed(n.Id));
        foreach (var n in now.Nodes.Values)
            if (IsGroup(n) && before?.Find(n.Id) == null) events.Add(new AccessibleEvent.Opened(n.Id));
        if (before == null) return events;
        foreach (var n in now.Nodes.Values)
        {
            if (before.Find(n.Id) is not { } was) continue;
            if (!was.Children.SequenceEqual(n.Children)) events.Add(new AccessibleEvent.ChildrenChanged(n.Id));
            if (was.Name != n.Name) events.Add(new AccessibleEvent.NameChanged(n.Id));
            if (was.States != n.States) events.Add(new AccessibleEvent.StatesChanged(n.Id, was.States ^ n.States));
        }
        return events;
    }

    private static bool Same(AccessibleTree a, AccessibleTree b)
    {
        if (a.Language != b.Language || a.WindowOnScreen != b.WindowOnScreen || a.Focused != b.Focused || a.Nodes.Count != b.Nodes.Count)
            return false;
        foreach (var n in b.Nodes.Values)
            if (a.Find(n.Id) is not { } m || m with { Children = n.Children } != n || !m.Children.SequenceEqual(n.Children)) return false;
        return true;
    }

    /// <summary>A screen reader's request, on the main loop.</summary>
    private void Run(AccessibleRequests.Kind kind, int id)
    {
        // An id of an object that went away, or of a group, asks for nothing the ring can do.
        if (!items.TryGetValue(id, out var target) || target.IsDestroyed) return;
        if (kind == AccessibleRequests.Kind.Activate) runtime.Controls.TapFromReader(target);
        else runtime.Controls.FocusFromReader(target);
    }

    /// <summary>One frame's tree, from the ring's set and the groups over it.</summary>
    private sealed class TreeBuilder
    {
        private readonly AccessibleScene scene;
        private readonly Runtime runtime;
        private readonly Dictionary<int, Node> nodes = new();
        /// <summary>The group each root stands for this frame.</summary>
        private readonly Dictionary<SceneObject, Node> groups = new(ReferenceEqualityComparer.Instance);
        private readonly Node window;
        /// <summary>The question that came up last and is still there: the one with the player's attention.</summary>
        private SceneObject? topDialog;

        public TreeBuilder(AccessibleScene scene)
        {
            this.scene = scene;
            runtime = scene.runtime;
            var size = runtime.WindowSize;
            window = Add(new Node(AccessibleTree.RootId, -1, AccessibleRole.Frame, WindowName,
                AccessibleStates.Showing | AccessibleStates.Visible | AccessibleStates.Enabled | AccessibleStates.Active,
                new RectF(0, 0, size.X, size.Y), null));
        }

        public Dictionary<int, SceneObject> Items { get; } = new();

        public AccessibleTree Build()
        {
            var screens = runtime.Input.CurrentScreens();
            topDialog = scene.opened.FindLast(o => OnShownScreen(o, screens) && KindOf(o)?.Role == AccessibleRole.Dialog);
            if (runtime.Screen is { } screen && !screen.IsDestroyed) Group(screen.Root);
            foreach (var root in scene.opened)
                if (OnShownScreen(root, screens)) Group(root);

            var controls = runtime.Controls;
            // With the ring shown the frame's end has just looked; hidden, it is looked at without being moved.
            var targets = controls.Shown ? controls.Ring.Targets : FocusRing.ReadingOrder(Hotspots.Find(runtime.Input), screens);
            var focused = controls.Drawn?.Target;
            int? focusedId = null;
            var placed = new HashSet<Node>(ReferenceEqualityComparer.Instance);
            foreach (var h in targets)
            {
                var id = Item(h.Target, h.Box, out var parent);
                if (ReferenceEquals(h.Target, focused))
                {
                    focusedId = id;
                    nodes[id].States |= AccessibleStates.Focused;
                }
                Place(parent, placed);
                parent.Children.Add(id);
            }
            // Groups with nothing to tap in them yet still show, after what can be.
            foreach (var g in groups.Values)
                Place(g, placed);
            for (var i = screens.Length - 1; i >= 0; i--) Alerts(screens[i].Root);
            SpokenOnly();

            var frozen = new Dictionary<int, AccessibleNode>(nodes.Count);
            foreach (var (id, n) in nodes) frozen[id] = n.Freeze();
            return new AccessibleTree(scene.Language, runtime.WindowOnScreen, frozen, focusedId);
        }

        /// <summary>A group goes under its parent at the first place it comes in the reading order, its parent before it.</summary>
        private void Place(Node g, HashSet<Node> placed)
        {
            if (ReferenceEquals(g, window) || !placed.Add(g)) return;
            var parent = nodes[g.Parent];
            Place(parent, placed);
            parent.Children.Add(g.Id);
        }

        private static bool OnShownScreen(SceneObject o, Screen[] screens) =>
            !Gone(o) && o.Screen is { } s && Array.IndexOf(screens, s) >= 0;

        private Node Group(SceneObject root)
        {
            if (groups.TryGetValue(root, out var known)) return known;
            var parent = ParentGroup(root);
            var role = KindOf(root)?.Role is AccessibleRole.Dialog ? AccessibleRole.Dialog : AccessibleRole.Panel;
            var states = AccessibleStates.Showing | AccessibleStates.Visible | AccessibleStates.Enabled;
            if (role == AccessibleRole.Dialog) states |= AccessibleStates.Modal;
            if (ReferenceEquals(root, topDialog)) states |= AccessibleStates.Active;
            // A view's name is its own words; a question is read by what it asks (its first text).
            var name = root.Description != null || role == AccessibleRole.Dialog ? scene.Describe(root) : null;
            var g = Add(new Node(scene.IdOf(scene.groupIds, root), parent.Id, role, name ?? "", states, root.Rect.ScreenBounds(), null));
            groups[root] = g;
            return g;
        }

        /// <summary>The innermost group this object lies in (an opened one that came up over the screen, the screen), else the window.</summary>
        private Node ParentGroup(SceneObject o)
        {
            for (var a = o.Parent; a != null; a = a.Parent)
                if (groups.TryGetValue(a, out var g)) return g;
                else if (scene.opened.Contains(a)) return Group(a);
            return window;
        }

        private int Item(SceneObject target, RectF bounds, out Node parent)
        {
            parent = GroupOf(target);
            var id = scene.IdOf(scene.itemIds, target);
            var kind = KindOf(target, upToHandler: true);
            var role = kind?.Role ?? AccessibleRole.PushButton;
            if (role is AccessibleRole.Frame or AccessibleRole.Panel or AccessibleRole.Dialog) role = AccessibleRole.PushButton;
            var states = AccessibleStates.Focusable | AccessibleStates.Showing | AccessibleStates.Visible;
            if (TapRule.Reacting(target) != null) states |= AccessibleStates.Enabled;
            if (kind?.Checked is { } on) states |= AccessibleStates.Checkable | (on ? AccessibleStates.Checked : 0);
            Add(new Node(id, parent.Id, role, scene.Describe(target) ?? "", states, bounds, kind?.Value));
            Items[id] = target;
            return id;
        }

        private Node GroupOf(SceneObject o)
        {
            for (var a = o; a != null; a = a.Parent)
                if (groups.TryGetValue(a, out var g)) return g;
            return window;
        }

        /// <summary>
        /// What was announced this frame and no message line shows (the words a solve is said with, an item got) is a
        /// message of its own under the window, kept until the next such: a screen reader that reads messages as
        /// they show, not as they are announced, reads these too, and a client looking later finds the last.
        /// </summary>
        private void SpokenOnly()
        {
            var unshown = scene.announced.Where(t => !nodes.Values.Any(n => n.Role == AccessibleRole.Alert && AccessibleTree.OneLine(n.Name) == AccessibleTree.OneLine(t))).ToList();
            if (unshown.Count > 0)
            {
                scene.spokenOnly = string.Join(" ", unshown.Select(AccessibleTree.OneLine));
                if (scene.spokenOnlyId == 0) scene.spokenOnlyId = scene.nextId++;
            }
            if (scene.spokenOnly is not { } words) return;
            Add(new Node(scene.spokenOnlyId, window.Id, AccessibleRole.Alert, words, AccessibleStates.Showing | AccessibleStates.Visible,
                window.Bounds, null));
            window.Children.Add(scene.spokenOnlyId);
        }

        /// <summary>Every shown message line: read, not focused.</summary>
        private void Alerts(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            if (KindOf(o)?.Role == AccessibleRole.Alert && !IsItem(o))
            {
                var parent = GroupOf(o);
                var id = scene.IdOf(scene.itemIds, o);
                Add(new Node(id, parent.Id, AccessibleRole.Alert, scene.Describe(o) ?? "",
                    AccessibleStates.Showing | AccessibleStates.Visible, o.Rect.ScreenBounds(), null));
                parent.Children.Add(id);
                return;
            }
            for (var i = 0; i < o.Children.Count; i++) Alerts(o.Children[i]);

            bool IsItem(SceneObject x) => scene.itemIds.TryGetValue(x, out var id) && Items.ContainsKey(id);
        }

        /// <summary>
        /// What the object says it is: on the object itself, or for a thing a tap reaches, from it up to the object
        /// holding the handler and then the object a region laid in code stands for, as its words are found.
        /// </summary>
        private static IAccessibleKind? KindOf(SceneObject o, bool upToHandler = false)
        {
            if (!upToHandler) return o.GetComponent<IAccessibleKind>();
            var owner = Descriptions.HandlerOwner(o);
            for (var a = o; a != null; a = a.Parent)
            {
                if (a.GetComponent<IAccessibleKind>() is { } k) return k;
                if (owner == null || ReferenceEquals(a, owner)) break;
            }
            return owner?.GetComponent<IPointerClickHandler>() is IClickRegion { RegionFor: { } f } ? f.GetComponent<IAccessibleKind>() : null;
        }

        private Node Add(Node n)
        {
            nodes[n.Id] = n;
            return n;
        }
    }

    /// <summary>A node while the frame's tree is put together.</summary>
    private sealed class Node(int id, int parent, AccessibleRole role, string name, AccessibleStates states, RectF bounds, AccessibleValue? value)
    {
        public int Id { get; } = id;
        public int Parent { get; } = parent;
        public AccessibleRole Role { get; } = role;
        public string Name { get; } = name;
        public RectF Bounds { get; } = bounds;
        public AccessibleStates States { get; set; } = states;
        public List<int> Children { get; } = new();

        public AccessibleNode Freeze() => new(Id, Parent, Role, Name, "", States, Bounds, Children.ToArray(), value);
    }
}
