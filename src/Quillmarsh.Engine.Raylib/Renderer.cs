using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Raylib_cs;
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
    private readonly record struct ShapeKey(ShapeKind Kind, EColor? Fill, EColor? Stroke, float StrokeWidth, float Radius,
        string Points, float Start, float Sweep, int W, int H, int Scale);
    private readonly record struct TextKey(string Text, float FontSize, TextAlign Align, bool Bold, bool Rich, bool Wrap,
        float LineSpacing, EColor Color, int W, int H, int Scale);

    public void Draw(IReadOnlyList<DrawItem> items)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var item in items) DrawItem(item);
        Raylib_cs.Raylib.EndBlendMode();
        cache.EndFrame();
    }

    private void DrawItem(DrawItem item)
    {
        var m = item.Transform;
        var r = item.Rect;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var w = r.Width * sx;
        var h = r.Height * sy;
        if (w < 0.5f || h < 0.5f || w > 32768 || h > 32768) return;
        var axisAligned = Math.Abs(m.M12) < 1e-4f && Math.Abs(m.M21) < 1e-4f;
        // Layout sizes are quantised to 1/100 of a pixel so float noise from tweens does not defeat the cache.
        int Q(float v) => (int)MathF.Round(v * 100);

        switch (item.Graphic)
        {
            case Image img:
            {
                var tint = img.color;
                if (img.fillAmount <= 0 || tint.A <= 0) return;
                var radial = img.fillRadial && img.fillAmount < 1f;
                if (img.sprite == null && !radial && axisAligned)
                {
                    FillRect(m, r, Premultiply(tint, item.Alpha));
                    return;
                }
                var key = new SpriteKey(img.sprite, Q(w), Q(h), img.preserveAspect,
                    radial ? (int)MathF.Round(img.fillAmount * 1000) : 1000, radial, img.fillClockwise);
                var e = cache.Get(key, () => rasterizer.Sprite(img.sprite, w, h, img.preserveAspect, img.fillAmount, radial, img.fillClockwise));
                Quad(e, m, r, sx, sy, axisAligned, Premultiply(tint, item.Alpha));
                break;
            }
            case ShapeGraphic g:
            {
                if (g.color.A <= 0) return;
                var points = string.Join(";", g.points.Select(p => $"{p.X:R},{p.Y:R}"));
                var scale = Math.Min(sx, sy);
                var key = new ShapeKey(g.shape, g.fill, g.stroke, g.strokeWidth, g.radius, points, g.start, g.sweep, Q(w), Q(h), Q(scale));
                var e = cache.Get(key, () => rasterizer.Shape(g, w, h, scale));
                Quad(e, m, r, sx, sy, axisAligned, Premultiply(g.color, item.Alpha));
                break;
            }
            case Text t:
            {
                if (string.IsNullOrEmpty(t.text)) return;
                var key = new TextKey(t.text, t.fontSize, t.alignment, t.bold, t.richText, t.wrap, t.lineSpacing, t.color, Q(w), Q(h), Q(sy));
                var e = cache.Get(key, () => rasterizer.Text(t, w, h, sy));
                // The text's own colours are in the bitmap; only the inherited opacity is applied here.
                Quad(e, m, r, sx, sy, axisAligned, Premultiply(EColor.White, item.Alpha));
                break;
            }
        }
    }

    /// <summary>The bitmap's corners in local space (y up) through the matrix; snapped to whole pixels when upright.</summary>
    private static void Quad(TextureCache.Entry e, Matrix3x2 m, RectF r, float sx, float sy, bool axisAligned, (byte, byte, byte, byte) c)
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
        Rlgl.SetTexture(e.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Item1, c.Item2, c.Item3, c.Item4);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void FillRect(Matrix3x2 m, RectF r, (byte, byte, byte, byte) c)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        float x0 = MathF.Round(min.X), y0 = MathF.Round(min.Y), x1 = MathF.Round(max.X), y1 = MathF.Round(max.Y);
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Item1, c.Item2, c.Item3, c.Item4);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static (byte, byte, byte, byte) Premultiply(EColor c, float alpha)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return (B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    public void Dispose() => cache.Dispose();
}
