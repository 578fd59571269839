using System.Numerics;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// One drawn quad as the renderer placed it: the picture (null for a plain box), its corners in window pixels and
/// its premultiplied colour. Two equal placements put the same pixels in the same place.
/// </summary>
public readonly record struct Placement(object? Key, Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight,
    (byte R, byte G, byte B, byte A) Colour)
{
    /// <summary>The pixels the quad can touch, with one to spare for the smoothing of its edges.</summary>
    public PixelRect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomLeft, BottomRight));
            var max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomLeft, BottomRight));
            return new PixelRect((int)MathF.Floor(min.X) - 1, (int)MathF.Floor(min.Y) - 1, (int)MathF.Ceiling(max.X) + 1, (int)MathF.Ceiling(max.Y) + 1);
        }
    }

    public static Placement Of(object? key, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, (byte, byte, byte, byte) colour) =>
        new(key, tl, bl, br, tr, colour);

    /// <summary>
    /// The part of the window that has to be drawn again to go from one frame to the next: null when nothing
    /// changed, otherwise the old and new places of every item that changed, came or went. Items are paired
    /// from both ends of the lists, so one that appears or disappears (a text emptied) leaves the rest paired.
    /// </summary>
    public static PixelRect? Changed(IReadOnlyList<Placement> before, IReadOnlyList<Placement> now, PixelRect window)
    {
        var head = 0;
        var shorter = Math.Min(before.Count, now.Count);
        while (head < shorter && before[head] == now[head]) head++;
        var tail = 0;
        while (tail < shorter - head && before[before.Count - 1 - tail] == now[now.Count - 1 - tail]) tail++;
        var dirty = default(PixelRect);
        // Between the equal ends, items of the same index are compared; the rest count as changed.
        var (b, n) = (before.Count - tail, now.Count - tail);
        for (var i = head; i < Math.Max(b, n); i++)
        {
            var old = i < b ? before[i] : (Placement?)null;
            var cur = i < n ? now[i] : (Placement?)null;
            if (old == cur) continue;
            if (old is { } o) dirty = dirty.Union(o.Bounds);
            if (cur is { } c) dirty = dirty.Union(c.Bounds);
        }
        dirty = dirty.Intersect(window);
        return dirty.IsEmpty ? null : dirty;
    }
}
