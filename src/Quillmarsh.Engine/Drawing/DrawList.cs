using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Drawing;

/// <summary>Walks a screen in drawing order (parents first, then children first to last) and lists what to draw.</summary>
public sealed class DrawList
{
    private readonly List<DrawItem> items = new();

    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>A hash of the whole list: equal hashes mean the frame would look the same.</summary>
    public int Hash { get; private set; }

    public void Build(Screen screen) => Build(screen, null, 1f, false);

    /// <summary>
    /// The active screen, then the overlay above it, with the player's text size. The focus ring's contrast is in the
    /// hash too: the ring is drawn over the list, and a change of its look must draw the frame again.
    /// </summary>
    public void Build(Hosting.Runtime runtime) =>
        Build(runtime.Screen, runtime.Overlay, runtime.Access.Settings.TextScale, runtime.Access.Settings.HighContrastFocus);

    private float textScale = 1f;

    private void Build(Screen? screen, Screen? overlay, float scale, bool highContrast)
    {
        items.Clear();
        textScale = scale;
        var hash = new HashCode();
        hash.Add(scale);
        hash.Add(highContrast);
        foreach (var s in new[] { screen, overlay })
        {
            if (s == null) continue;
            hash.Add(s.PixelSize);
            Walk(s.Root, s.RootToScreen(), 1f, ref hash);
        }
        Hash = hash.ToHashCode();
    }

    private void Walk(SceneObject o, Matrix3x2 parentToScreen, float alpha, ref HashCode hash)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var m = o.Rect.LocalToParent() * parentToScreen;
        for (var ci = 0; ci < o.Components.Count; ci++)
            if (o.Components[ci] is PanelGroup g) alpha *= Math.Clamp(g.alpha, 0f, 1f);
        if (alpha <= 0.001f) return;
        RectF? rect = null;
        for (var ci = 0; ci < o.Components.Count; ci++)
        {
            if (o.Components[ci] is not Graphic { Draws: true } graphic) continue;
            rect ??= o.Rect.LocalRect;
            items.Add(new DrawItem(graphic, m, rect.Value, alpha, graphic is Text ? textScale : 1f));
            hash.Add(graphic.ContentHash());
            hash.Add(m);
            hash.Add(rect.Value);
            hash.Add(alpha);
        }
        for (var i = 0; i < o.Children.Count; i++)
            Walk(o.Children[i], m, alpha, ref hash);
    }
}
