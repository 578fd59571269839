/*
 * Stores a corner and a size and derives the far edges from them, leaving units and the direction
 * of y to the caller.
 */
using System.Numerics;

namespace Quillmarsh.Engine.Scene;

/// <summary>An axis-aligned rectangle: X, Y is the corner with the smallest coordinates.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two rectangles is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The bounds of the four transformed corners.</summary>
    public RectF Transform(Matrix3x2 m)
    {
        // All four corners are needed because a rotation or mirroring can make any of them the
        // extreme: a quarter turn takes (0, 0, 4, 2) to (-2, 0, 2, 4).
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            Vector2.Transform(new Vector2(X, Y), m),
            Vector2.Transform(new Vector2(XMax, Y), m),
            Vector2.Transform(new Vector2(X, YMax), m),
            Vector2.Transform(new Vector2(XMax, YMax), m),
        };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); minY = MathF.Min(minY, c.Y);
            maxX = MathF.Max(maxX, c.X); maxY = MathF.Max(maxY, c.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
