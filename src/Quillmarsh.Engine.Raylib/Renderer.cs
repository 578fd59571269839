using System.Collections.Concurrent;
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Raylib_cs;
using SkiaSharp;
using EColor = Quillmarsh.Engine.Drawing.Color;
using Image = Quillmarsh.Engine.Drawing.Image;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Draws a draw list: every graphic becomes one textured quad through the item's full matrix (so rotation and
/// mirroring come for free), except untransformed plain colour boxes, which are filled directly.
/// Blending is premultiplied, matching the rasteriser's bitmaps.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly Rasterizer rasterizer;
    private readonly TextureCache cache = new();

    public Renderer(FontSet fonts) => rasterizer = new Rasterizer(fonts);

    public TextureCache Cache => cache;

    private readonly record struct SpriteKey(Sprite? Sprite, int W, int H, bool PreserveAspect, int Fill, bool Radial, bool Clockwise);
    // A sprite drawn at an angle: its turn in thousandths (scale taken out), whole pixels from its corner.
    private readonly record struct TurnedSpriteKey(SpriteKey Upright, int A, int B, int C, int D);
    private readonly record struct ShapeKey(ShapeKind Kind, EColor? Fill, EColor? Stroke, float StrokeWidth, float Radius,
        string Points, float Start, float Sweep, int W, int H, int Scale);
    private readonly record struct TextKey(string Text, float FontSize, TextAlign Align, bool Bold, bool Rich, bool Wrap,
        float LineSpacing, EColor Color, int W, int H, int Scale, int TextScale);

    // Pictures rasterised ahead, on another thread, for the first frame (see Prepare); taken as the frame needs
    // them, and whatever it did not need is dropped after it.
    private ConcurrentDictionary<object, Raster>? ahead;

    /// <summary>
    /// Rasterises the pictures of <paramref name="items"/> now, on the calling thread, so that a later
    /// <see cref="Draw"/> only uploads them. For the first frame, while the window opens: it touches no GL and
    /// must not run alongside <see cref="Draw"/>.
    /// </summary>
    public void Prepare(IReadOnlyList<DrawItem> items)
    {
        ahead ??= new ConcurrentDictionary<object, Raster>();
        foreach (var item in items)
            if (Measure(item) is { } g && Picture(item, g) is { } p && !ahead.ContainsKey(p.Key))
                ahead[p.Key] = p.Rasterise();
    }

    // The picture each graphic showed in the last frame and in this one. When a graphic shows the same picture at
    // another size (a new layout, the banners arriving, a scale tween), its old bitmap goes at once rather than
    // when the cache reaches its budget, so the two sizes are never both held for long.
    private Dictionary<Graphic, object> shownLast = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, object> shownNow = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draws every item into the current target.</summary>
    public void Draw(IReadOnlyList<DrawItem> items)
    {
        Plan(items);
        Render(null);
    }

    /// <summary>
    /// Works out what each item shows and where (rasterising and uploading the pictures not cached yet), for
    /// <see cref="Render"/>; <see cref="Placed"/> lists the result, in drawing order.
    /// </summary>
    public void Plan(IReadOnlyList<DrawItem> items)
    {
        planned.Clear();
        entries.Clear();
        foreach (var item in items) PlanItem(item);
        (shownLast, shownNow) = (shownNow, shownLast);
        shownNow.Clear();
        cache.EndFrame(); // what the plan took was used in this frame, so it stays
        if (ahead != null)
        {
            foreach (var r in ahead.Values) r.Dispose();
            ahead = null;
        }
    }

    /// <summary>What the last <see cref="Plan"/> found, item by item.</summary>
    public IReadOnlyList<Placement> Placed => planned;

    /// <summary>Draws the planned items; with a <paramref name="clip"/>, only those that reach into it.</summary>
    public void Render(PixelRect? clip)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < planned.Count; i++)
        {
            var p = planned[i];
            if (clip is { } c && !c.Overlaps(p.Bounds)) continue;
            var (c0, c1, c2, c3) = p.Colour;
            Quad(entries[i]?.Texture.Id ?? Rlgl.GetTextureIdDefault(), p.TopLeft, p.BottomLeft, p.BottomRight, p.TopRight, (c0, c1, c2, c3));
        }
        Raylib_cs.Raylib.EndBlendMode();
    }

    private readonly List<Placement> planned = new();
    private readonly List<TextureCache.Entry?> entries = new();

    private void PlanItem(DrawItem item)
    {
        if (Measure(item) is not { } g) return;
        if (item.Graphic is Image img && img.color.A > 0 && img.fillAmount > 0 && PlainBox(img, g))
        {
            if (BoxCorners(g.M, g.R) is { } box)
            {
                planned.Add(Placement.Of(null, box.TopLeft, box.BottomLeft, box.BottomRight, box.TopRight, Premultiply(img.color, item.Alpha)));
                entries.Add(null);
            }
            return;
        }
        if (Picture(item, g) is not { } p) return;
        if (!g.AxisAligned && p.Key is SpriteKey upright && item.Graphic is Image turned)
        {
            PlanTurned(item, turned, upright, g);
            return;
        }
        if (shownLast.TryGetValue(item.Graphic, out var before) && !before.Equals(p.Key) && OnlySizeDiffers(before, p.Key))
            cache.Release(before);
        shownNow[item.Graphic] = p.Key;
        var e = cache.Get(p.Key, () => ahead != null && ahead.TryRemove(p.Key, out var made) ? made : p.Rasterise());
        // A text's own colours are in its bitmap; only the inherited opacity is applied to it.
        var tint = item.Graphic switch
        {
            Image i => i.color,
            ShapeGraphic s => s.color,
            _ => EColor.White,
        };
        var (tl, bl, br, tr) = Corners(e, g.M, g.R, g.Sx, g.Sy, g.AxisAligned);
        planned.Add(Placement.Of(p.Key, tl, bl, br, tr, Premultiply(tint, item.Alpha)));
        entries.Add(e);
    }

    /// <summary>
    /// A turned sprite is rasterised at its angle onto the window's pixel grid and drawn as an upright quad:
    /// sampling an upright bitmap through a turned quad softens and greys every edge of it.
    /// </summary>
    private void PlanTurned(DrawItem item, Image img, SpriteKey upright, Geometry g)
    {
        var m = g.M;
        var turn = new SKMatrix(m.M11 / g.Sx, -m.M21 / g.Sy, 0, m.M12 / g.Sx, -m.M22 / g.Sy, 0, 0, 0, 1);
        static int T(float v) => (int)MathF.Round(v * 1000);
        var key = new TurnedSpriteKey(upright, T(turn.ScaleX), T(turn.SkewX), T(turn.SkewY), T(turn.ScaleY));
        if (shownLast.TryGetValue(item.Graphic, out var before) && !before.Equals(key) && OnlySizeDiffers(before, key))
            cache.Release(before);
        shownNow[item.Graphic] = key;
        var (w, h) = (g.W, g.H);
        var e = cache.Get(key, () => ahead != null && ahead.TryRemove(key, out var made)
            ? made
            : rasterizer.SpriteTurned(upright.Sprite, w, h, upright.PreserveAspect, img.fillAmount, upright.Radial, upright.Clockwise, turn));
        var corner = Vector2.Transform(new Vector2(g.R.X, g.R.YMax), m);
        var tl = new Vector2(MathF.Round(corner.X) + e.OffsetX, MathF.Round(corner.Y) + e.OffsetY);
        var br = tl + new Vector2(e.Width, e.Height);
        planned.Add(Placement.Of(key, tl, new Vector2(tl.X, br.Y), br, new Vector2(br.X, tl.Y), Premultiply(img.color, item.Alpha)));
        entries.Add(e);
    }

    private readonly record struct Geometry(Matrix3x2 M, RectF R, float Sx, float Sy, float W, float H, bool AxisAligned);

    private static Geometry? Measure(DrawItem item)
    {
        var m = item.Transform;
        var r = item.Rect;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var w = r.Width * sx;
        var h = r.Height * sy;
        if (w < 0.5f || h < 0.5f || w > 32768 || h > 32768) return null;
        return new Geometry(m, r, sx, sy, w, h, Math.Abs(m.M12) < 1e-4f && Math.Abs(m.M21) < 1e-4f);
    }

    // Layout sizes are quantised to 1/100 of a pixel so float noise from tweens does not defeat the cache.
    private static int Q(float v) => (int)MathF.Round(v * 100);

    /// <summary>An untransformed image with neither sprite nor radial fill: filled directly, no picture needed.</summary>
    private static bool PlainBox(Image img, Geometry g) =>
        img.sprite == null && !(img.fillRadial && img.fillAmount < 1f) && g.AxisAligned;

    /// <summary>The cached picture an item shows (its key, and how to draw it), or null for nothing or a plain box.</summary>
    private (object Key, Func<Raster> Rasterise)? Picture(DrawItem item, Geometry g)
    {
        var (w, h, sx, sy) = (g.W, g.H, g.Sx, g.Sy);
        switch (item.Graphic)
        {
            case Image img:
            {
                if (img.fillAmount <= 0 || img.color.A <= 0 || PlainBox(img, g)) return null;
                var radial = img.fillRadial && img.fillAmount < 1f;
                var (sprite, preserve, amount, clockwise) = (img.sprite, img.preserveAspect, img.fillAmount, img.fillClockwise);
                return (new SpriteKey(sprite, Q(w), Q(h), preserve, radial ? (int)MathF.Round(amount * 1000) : 1000, radial, clockwise),
                    () => rasterizer.Sprite(sprite, w, h, preserve, amount, radial, clockwise));
            }
            case ShapeGraphic s:
            {
                if (s.color.A <= 0) return null;
                var points = string.Join(";", s.points.Select(p => $"{p.X:R},{p.Y:R}"));
                var scale = Math.Min(sx, sy);
                return (new ShapeKey(s.shape, s.fill, s.stroke, s.strokeWidth, s.radius, points, s.start, s.sweep, Q(w), Q(h), Q(scale)),
                    () => rasterizer.Shape(s, w, h, scale));
            }
            case Text t:
            {
                if (string.IsNullOrEmpty(t.text)) return null;
                var textScale = item.TextScale;
                return (new TextKey(t.text, t.fontSize, t.alignment, t.bold, t.richText, t.wrap, t.lineSpacing, t.color, Q(w), Q(h), Q(sy), Q(textScale)),
                    () => rasterizer.Text(t, w, h, sy, textScale));
            }
        }
        return null;
    }

    /// <summary>Whether two keys are the same picture at different pixel sizes.</summary>
    private static bool OnlySizeDiffers(object a, object b) => (a, b) switch
    {
        (SpriteKey x, SpriteKey y) => x with { W = y.W, H = y.H } == y,
        // a turning sprite (a tilt tween) keeps only its latest angle
        (TurnedSpriteKey x, TurnedSpriteKey y) => x.Upright with { W = y.Upright.W, H = y.Upright.H } == y.Upright,
        (ShapeKey x, ShapeKey y) => x with { W = y.W, H = y.H, Scale = y.Scale } == y,
        (TextKey x, TextKey y) => x with { W = y.W, H = y.H, Scale = y.Scale } == y,
        _ => false,
    };

    /// <summary>The bitmap's corners in local space (y up) through the matrix; snapped to whole pixels when upright.</summary>
    private static (Vector2, Vector2, Vector2, Vector2) Corners(TextureCache.Entry e, Matrix3x2 m, RectF r, float sx, float sy, bool axisAligned)
    {
        var left = r.X + e.OffsetX / sx;
        var top = r.YMax - e.OffsetY / sy;
        var right = left + e.Width / sx;
        var bottom = top - e.Height / sy;
        var tl = Vector2.Transform(new Vector2(left, top), m);
        var tr = Vector2.Transform(new Vector2(right, top), m);
        var bl = Vector2.Transform(new Vector2(left, bottom), m);
        var br = Vector2.Transform(new Vector2(right, bottom), m);
        if (axisAligned)
        {
            var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(bl, br));
            var shift = new Vector2(MathF.Round(min.X), MathF.Round(min.Y)) - min;
            tl += shift; tr += shift; bl += shift; br += shift;
        }
        return (tl, bl, br, tr);
    }

    /// <summary>An upright box on whole pixels, or null when it covers none.</summary>
    private static (Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight)? BoxCorners(Matrix3x2 m, RectF r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        float x0 = MathF.Round(min.X), y0 = MathF.Round(min.Y), x1 = MathF.Round(max.X), y1 = MathF.Round(max.Y);
        if (x1 <= x0 || y1 <= y0) return null;
        return (new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0));
    }

    private static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, (byte, byte, byte, byte) c)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Item1, c.Item2, c.Item3, c.Item4);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static (byte, byte, byte, byte) Premultiply(EColor c, float alpha)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return (B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    public void Dispose()
    {
        cache.Dispose();
        if (ahead != null) foreach (var r in ahead.Values) r.Dispose();
        ahead = null;
    }
}
