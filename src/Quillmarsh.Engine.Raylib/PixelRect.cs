/*
 * Combines and tests half-open pixel rectangles, counting any without positive width and height as
 * empty.
 */
namespace Quillmarsh.Engine.Raylib;

/// <summary>A rectangle of whole window pixels, from (X0, Y0) inclusive to (X1, Y1) exclusive, y down.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>
    /// An empty side is skipped, so accumulating from default does not stretch the result to (0,
    /// 0).
    /// </summary>
    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelRect Intersect(PixelRect o)
    {
        var r = new PixelRect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        // Rectangles that don't overlap leave crossed or touching edges; default makes every empty
        // result compare equal.
        return r.IsEmpty ? default : r;
    }
}
