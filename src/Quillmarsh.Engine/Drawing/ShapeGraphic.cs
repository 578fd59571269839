using System.Numerics;

namespace Quillmarsh.Engine.Drawing;

/// <summary>
/// One shape filling the object's rectangle: a panel, a frame, a dot, a ring. Points of polygons and lines
/// are fractions of the rectangle (0..1, y down).
/// </summary>
public sealed class ShapeGraphic : Graphic
{
    public ShapeKind shape = ShapeKind.Rect;
    public Color? fill = Color.White;
    public Color? stroke;
    public float strokeWidth = 2;
    public float radius = 8;
    public Vector2[] points = Array.Empty<Vector2>();
    public float start, sweep = 360;

    public override int ContentHash()
    {
        var h = HashCode.Combine(shape, fill, stroke, strokeWidth, radius, start, sweep, color);
        foreach (var p in points) h = HashCode.Combine(h, p);
        return h;
    }
}
