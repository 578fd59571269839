using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>One place a tap would be acted on: the object and its rectangle's corners in window pixels.</summary>
public readonly record struct Hotspot(SceneObject Target, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    /// <summary>The upright box around the place, in window pixels (y down).</summary>
    public RectF Box
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomRight, BottomLeft));
            var max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomRight, BottomLeft));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}

/// <summary>
/// Lists the rectangles where <see cref="Pointer"/> would deliver a click right now, for the hotspot reveal.
/// It asks the same hit-testing a tap goes through, so hidden, pass-through, non-interactable and fully covered
/// objects never show, and it changes nothing.
/// </summary>
public static class Hotspots
{
    /// <summary>Sample points per side when deciding whether anything lies over an object everywhere.</summary>
    private const int Samples = 5;

    public static List<Hotspot> Find(Pointer pointer)
    {
        var candidates = new List<(SceneObject hit, Matrix3x2 m)>();
        var screens = pointer.CurrentScreens();
        // Drawn order (bottom screen first) so outlines stack like the objects they mark.
        for (var i = screens.Length - 1; i >= 0; i--)
            Collect(screens[i].Root, screens[i].RootToScreen(), candidates);

        var reached = new Dictionary<IPointerClickHandler, List<(SceneObject, Matrix3x2)>>(ReferenceEqualityComparer.Instance);
        var order = new List<IPointerClickHandler>();
        foreach (var (o, m) in candidates)
        {
            var handler = TapRule.Reacting(o);
            if (handler == null || !Reachable(pointer, o, m, handler)) continue;
            if (!reached.TryGetValue(handler, out var list))
            {
                reached[handler] = list = new();
                order.Add(handler);
            }
            list.Add((o, m));
        }

        var result = new List<Hotspot>();
        foreach (var handler in order)
        {
            var graphics = reached[handler];
            // A button with a label is one hotspot: its own rectangle, when it has a hit graphic of its own.
            var owner = (handler as Component)?.Owner;
            var own = graphics.FindIndex(g => ReferenceEquals(g.Item1, owner));
            if (own >= 0) result.Add(Corners(graphics[own].Item1, graphics[own].Item2));
            else foreach (var (o, m) in graphics) result.Add(Corners(o, m));
        }
        return result;
    }

    private static void Collect(SceneObject o, Matrix3x2 parentToScreen, List<(SceneObject, Matrix3x2)> into)
    {
        if (TapRule.Skipped(o)) return;
        var m = o.Rect.LocalToParent() * parentToScreen;
        if (TapRule.Catches(o)) into.Add((o, m));
        for (var i = 0; i < o.Children.Count; i++) Collect(o.Children[i], m, into);
    }

    /// <summary>True when some point of the object is topmost for its own handler, i.e. a tap there would land.</summary>
    private static bool Reachable(Pointer pointer, SceneObject o, Matrix3x2 m, IPointerClickHandler handler)
    {
        var r = o.Rect.LocalRect;
        for (var y = 0; y < Samples; y++)
            for (var x = 0; x < Samples; x++)
            {
                var local = new Vector2(r.X + r.Width * (x + 0.5f) / Samples, r.Y + r.Height * (y + 0.5f) / Samples);
                var hit = pointer.HitTest(Vector2.Transform(local, m));
                if (hit != null && ReferenceEquals(TapRule.Reacting(hit), handler)) return true;
            }
        return false;
    }

    private static Hotspot Corners(SceneObject o, Matrix3x2 m)
    {
        var r = o.Rect.LocalRect;
        // Local space is y up: the top edge is YMax.
        return new Hotspot(o,
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.Y), m));
    }
}
