/*
 * Checks the object tree: lookup by path and by visibility, sibling order, destruction and copying
 * of templates. Trees are built with Obj; a host is created only where a test needs the objects to
 * be on a screen, and the destroy test goes without one on purpose. Holder and Probe are small
 * components that make copied references and OnDestroy calls observable.
 */
using System.Numerics;
using Quillmarsh.Engine.Scene;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Core;

public class SceneTreeTests
{
    /// <summary>
    /// Has one field for each case a copy must tell apart: a reference into the copied subtree, one
    /// out of it, a public list and private state.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public List<SceneObject> list = new();
        private readonly List<int> privateState = new();
        public int PrivateCount => privateState.Count;
        public void Touch() => privateState.Add(1);
    }

    [Fact]
    public void Paths_find_hidden_objects_but_shown_lookup_skips_them()
    {
        var root = Obj("Root");
        var a = Obj("A", root);
        var display = Obj("Display", a);
        var unit = Obj("Unit0", display);
        var hiddenTwin = Obj("Twin", root);
        var shownTwin = Obj("Twin", Obj("B", root));
        // Three levels down but under A, the root's first child. Finding this one shows that the
        // search goes depth first, not level by level.
        var deepFirst = Obj("Deep", Obj("C", a)); // in drawing order before the shallower one below
        Obj("Deep", root);
        hiddenTwin.SetActive(false);
        display.SetActive(false);
        var host = Host(() => root);

        Assert.Same(unit, a.Find("Display/Unit0"));
        Assert.Null(a.Find("Display/Missing"));
        Assert.False(unit.ActiveInHierarchy);
        Assert.True(unit.ActiveSelf);
        Assert.Same(shownTwin, host.Screen.FindShown("Twin"));
        Assert.Same(deepFirst, host.Screen.FindShown("Deep"));
        // The bare name yields nothing, since Unit0 sits under the hidden Display; the full path
        // in the next check reaches it all the same.
        Assert.Null(host.Screen.FindShownPath("Unit0"));
        Assert.Same(unit, host.Screen.FindShownPath("A/Display/Unit0"));
    }

    [Fact]
    public void First_sibling_is_drawn_first_and_destroy_removes_the_subtree()
    {
        var root = Obj("Root");
        var a = Obj("A", root);
        var b = Obj("B", root);
        b.AddComponent(new Drawing.InvisibleGraphic());
        var child = Obj("C", b);
        var destroyed = new List<string>();
        child.AddComponent(new Probe(destroyed, "C"));
        // B was added last, so this really changes the order.
        b.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A" }, root.Children.Select(c => c.Name));

        b.Destroy();
        Assert.Equal(new[] { "A" }, root.Children.Select(c => c.Name));
        Assert.True(child.IsDestroyed);
        Assert.Empty(destroyed); // never woken: no OnDestroy for a component that never ran
    }

    [Fact]
    public void Instantiate_keeps_local_layout_redirects_inner_references_and_shares_no_state()
    {
        var root = Obj("Root");
        var template = Obj("Template", root, new Vector2(30, 20), new Vector2(7, 9));
        // Sets the anchors and offsets that the copy is compared with below.
        template.Rect.SetStretch(Vector2.Zero, Vector2.One, new Vector2(-5, -5), new Vector2(5, 5));
        var inner = Obj("Inner", template);
        var holder = template.AddComponent(new Holder { inside = inner, outside = root });
        holder.list.Add(inner);
        holder.Touch();
        template.SetActive(false);
        // Differs from the root in size and place, so a copy that kept its position on screen, and
        // not its local values, would end up with other offsets.
        var target = Obj("Target", root, new Vector2(50, 50), new Vector2(100, 100));
        Host(() => root);

        var copy = Templates.Instantiate(template, target);
        var copied = copy.GetRequiredComponent<Holder>();

        Assert.Same(target, copy.Parent);
        Assert.Equal(template.Rect.OffsetMin, copy.Rect.OffsetMin);
        Assert.Equal(template.Rect.AnchorMax, copy.Rect.AnchorMax);
        // The copy takes over the template's hidden state, so whoever instantiates it has to show
        // it.
        Assert.False(copy.ActiveSelf);
        // References to objects inside the template must point at their counterparts in the copy,
        // in fields and in list elements alike. A reference that leads outside, such as the root,
        // stays as it is.
        Assert.Same(copy.Find("Inner"), copied.inside);
        Assert.Same(copy.Find("Inner"), copied.list[0]);
        Assert.Same(root, copied.outside);
        Assert.NotSame(holder.list, copied.list);
        // The original's count is 1 after Touch, so zero means that private state was neither
        // copied nor shared.
        Assert.Equal(0, copied.PrivateCount);
    }

    /// <summary>
    /// Writes to a list owned by the test, so the log can be read after the component's object is
    /// gone.
    /// </summary>
    private sealed class Probe(List<string> log, string name) : Component
    {
        public Probe() : this(new List<string>(), "") { }
        public override void OnDestroy() => log.Add(name);
    }
}
