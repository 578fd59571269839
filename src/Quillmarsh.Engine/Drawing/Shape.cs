using System.Numerics;

namespace Quillmarsh.Engine.Drawing;

/// <summary>
/// One vector primitive of a picture. Coordinates are in the picture's own units with y pointing down,
/// as in an SVG view box: x, y, w, h for boxes, ellipses and arcs; points for polygons and lines.
/// </summary>
public sealed class Shape
{
    public ShapeKind kind;
    public Color? fill;
    /// <summary>With <see cref="fill"/>, a linear gradient from fill to fill2 along <see cref="gradientAngle"/> (degrees, 90 = top to bottom).</summary>
    public Color? fill2;
    public float gradientAngle = 90;
    public Color? stroke;
    public float strokeWidth = 1;
    public float x, y, w, h;
    /// <summary>Corner radius of a rounded rectangle.</summary>
    public float r;
    public Vector2[] points = Array.Empty<Vector2>();
    /// <summary>Arc start and sweep in degrees, clockwise from three o'clock.</summary>
    public float start, sweep = 360;
    /// <summary>An arc drawn as a pie slice rather than an open curve.</summary>
    public bool pie;
    /// <summary>SVG path data for <see cref="ShapeKind.Path"/>.</summary>
    public string d = "";
    /// <summary>Text for <see cref="ShapeKind.Label"/>, centred on (x, y) unless aligned otherwise.</summary>
    public string text = "";
    public float size = 16;
    public bool bold;
    public TextAlign align = TextAlign.MiddleCenter;
    public float opacity = 1;
    /// <summary>Degrees clockwise about (x + w/2, y + h/2) for boxes, (x, y) for labels.</summary>
    public float rotate;
}
