using Quillmarsh.Engine.Drawing;
using SkiaSharp;
using EColor = Quillmarsh.Engine.Drawing.Color;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Draws vector pictures, shapes and text into bitmaps with anti-aliasing. Software GL has no cheap
/// smoothing of its own, so everything with a curved or slanted edge goes through here once per pixel size.
/// </summary>
public sealed class Rasterizer
{
    /// <summary>Transparent border around every bitmap, so bilinear sampling fades rotated edges out smoothly.</summary>
    public const int Pad = 2;
    /// <summary>
    /// Longest bitmap side in pixels, padding included. NewBitmap does not scale down to fit, so a
    /// larger graphic loses what lies beyond this at its right or bottom. At four bytes a pixel, a
    /// bitmap at the limit on both sides takes 64 MB.
    /// </summary>
    public const int MaxSide = 4096;

    private readonly FontSet fonts;

    public Rasterizer(FontSet fonts) => this.fonts = fonts;

    /// <summary>Draws a little of everything once and throws it away, so the first real frame finds the code compiled and the glyph cache started.</summary>
    public static void WarmUp(FontSet fonts)
    {
        var r = new Rasterizer(fonts);
        // Mixes bold and plain runs, Japanese and Latin characters, a line break and a colour tag,
        // so one small block exercises several text paths.
        var text = new Text { text = "<b>脱出</b> Escape。\n<color=\"#C03030\">A</color>", fontSize = 20 };
        using (r.Text(text, 120, 60, 1)) { }
        var shape = new ShapeGraphic { shape = ShapeKind.RoundedRect, stroke = EColor.Black };
        using (r.Shape(shape, 40, 20, 1)) { }
        // The path has two fill colours so that path parsing and the gradient both run; the label
        // goes through DrawLabel.
        var sprite = new Sprite("warm-up", 10, 10, new[]
        {
            new Shape { kind = ShapeKind.Path, d = "M 0 0 L 10 0 Q 5 10 0 0 Z", fill = EColor.White, fill2 = EColor.Black },
            new Shape { kind = ShapeKind.Label, text = "1", size = 8 },
        });
        // A fill amount of 0.5 with radial fill on makes this call pass through ClipRadial as
        // well.
        using (r.Sprite(sprite, 20, 20, true, 0.5f, true, true)) { }
    }

    /// <summary>A sprite (or plain white when null) filling w × h pixels, with an optional radial fill.</summary>
    public Raster Sprite(Sprite? sprite, float w, float h, bool preserveAspect, float fillAmount, bool fillRadial, bool clockwise)
    {
        var (bitmap, canvas) = NewBitmap(w, h, 0, 0, out var ox, out var oy);
        using (canvas)
        {
            canvas.Translate(-ox, -oy);
            DrawSprite(canvas, sprite, w, h, preserveAspect, fillAmount, fillRadial, clockwise);
        }
        return new Raster(bitmap, ox, oy);
    }

    /// <summary>
    /// A sprite of w × h pixels drawn already turned: <paramref name="turn"/> maps its pixels (x right, y down, from
    /// its top-left corner) to window pixels around that corner. The bitmap is upright on the window's pixel grid,
    /// so a turned picture keeps edges as sharp as an upright one instead of being resampled; the offset is
    /// relative to the turned top-left corner.
    /// </summary>
    public Raster SpriteTurned(Sprite? sprite, float w, float h, bool preserveAspect, float fillAmount, bool fillRadial, bool clockwise,
        SKMatrix turn)
    {
        // Quarter turns come out of a transform with float noise (cos 90° is not 0): snap it away, so they land
        // on whole pixels exactly and sample nothing twice.
        static float Snap(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-4f ? MathF.Round(v) : v;
        turn = new SKMatrix(Snap(turn.ScaleX), Snap(turn.SkewX), 0, Snap(turn.SkewY), Snap(turn.ScaleY), 0, 0, 0, 1);
        var corners = turn.MapPoints(new[] { new SKPoint(0, 0), new SKPoint(w, 0), new SKPoint(0, h), new SKPoint(w, h) });
        var left = MathF.Floor(corners.Min(p => p.X) + 1e-3f);
        var top = MathF.Floor(corners.Min(p => p.Y) + 1e-3f);
        var right = MathF.Ceiling(corners.Max(p => p.X) - 1e-3f);
        var bottom = MathF.Ceiling(corners.Max(p => p.Y) - 1e-3f);
        var (bitmap, canvas) = NewBitmap(right - left, bottom - top, left, top, out var ox, out var oy);
        using (canvas)
        {
            canvas.Translate(-ox, -oy);
            canvas.Concat(in turn);
            DrawSprite(canvas, sprite, w, h, preserveAspect, fillAmount, fillRadial, clockwise);
        }
        return new Raster(bitmap, ox, oy);
    }

    private void DrawSprite(SKCanvas canvas, Sprite? sprite, float w, float h, bool preserveAspect, float fillAmount, bool fillRadial, bool clockwise)
    {
        {
            if (fillRadial && fillAmount < 1f) ClipRadial(canvas, w, h, fillAmount, clockwise);
            if (sprite == null)
            {
                using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
                canvas.DrawRect(0, 0, w, h, paint);
            }
            else if (sprite.width > 0 && sprite.height > 0)
            {
                float sx = w / sprite.width, sy = h / sprite.height, tx = 0, ty = 0;
                if (preserveAspect)
                {
                    var s = Math.Min(sx, sy);
                    tx = (w - sprite.width * s) / 2;
                    ty = (h - sprite.height * s) / 2;
                    sx = sy = s;
                }
                canvas.Translate(tx, ty);
                canvas.Scale(sx, sy);
                canvas.ClipRect(new SKRect(0, 0, sprite.width, sprite.height));
                foreach (var shape in sprite.shapes) DrawShape(canvas, shape);
            }
        }
    }

    /// <summary>One shape filling w × h pixels; <paramref name="scale"/> turns layout units (stroke, radius) into pixels.</summary>
    public Raster Shape(ShapeGraphic g, float w, float h, float scale)
    {
        // Without a stroke colour the width counts as 0, so the inset is 0 too and the fill
        // reaches the rectangle's edges.
        var stroke = g.stroke != null ? g.strokeWidth * scale : 0;
        var (bitmap, canvas) = NewBitmap(w, h, 0, 0, out var ox, out var oy);
        using (canvas)
        {
            canvas.Translate(-ox, -oy);
            // Strokes stay inside the rectangle, as a frame drawn in a box is expected to.
            var inset = g.shape == ShapeKind.Line ? 0 : stroke / 2;
            // A stroke is centred on its outline, so the box shrinks by half the stroke: w = 40
            // with a stroke of 4 runs from 2 to 38 and paints 0 to 40. Math.Max keeps the box from
            // turning inside out when the stroke is wider than the rectangle.
            var box = new SKRect(inset, inset, Math.Max(inset, w - inset), Math.Max(inset, h - inset));
            // Points are fractions of the rectangle: (0.5, 1) in 40 × 20 pixels becomes (20, 20).
            var points = g.points.Select(p => new SKPoint(p.X * w, p.Y * h)).ToArray();
            // Reduced by the inset so the stroke's outer edge keeps the requested radius: radius 8
            // with stroke 4 gives a centre line of 6, and 6 + 2 is 8 again.
            var radius = Math.Max(0, g.radius * scale - inset);
            using var fill = g.fill is { } f ? new SKPaint { Color = Sk(f), IsAntialias = true, Style = SKPaintStyle.Fill } : null;
            using var line = g.stroke is { } s ? new SKPaint
            {
                Color = Sk(s), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke,
                StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
            } : null;
            switch (g.shape)
            {
                case ShapeKind.Rect:
                    if (fill != null) canvas.DrawRect(box, fill);
                    if (line != null) canvas.DrawRect(box, line);
                    break;
                case ShapeKind.RoundedRect:
                    if (fill != null) canvas.DrawRoundRect(box, radius, radius, fill);
                    if (line != null) canvas.DrawRoundRect(box, radius, radius, line);
                    break;
                case ShapeKind.Ellipse:
                    if (fill != null) canvas.DrawOval(box, fill);
                    if (line != null) canvas.DrawOval(box, line);
                    break;
                // With fewer than two points neither this case nor the line case matches, and the
                // bitmap stays transparent.
                case ShapeKind.Polygon when points.Length >= 2:
                    using (var path = Poly(points, true))
                    {
                        if (fill != null) canvas.DrawPath(path, fill);
                        if (line != null) canvas.DrawPath(path, line);
                    }
                    break;
                // A line has no inside, so without a stroke colour it is drawn in the fill colour.
                // That paint works out its width from g.strokeWidth again, because stroke is 0 in
                // this case.
                case ShapeKind.Line when points.Length >= 2:
                    using (var path = Poly(points, false))
                    using (var p = line ?? (fill != null ? new SKPaint
                    {
                        Color = fill.Color, IsAntialias = true, Style = SKPaintStyle.Stroke,
                        StrokeWidth = g.strokeWidth * scale, StrokeCap = SKStrokeCap.Round,
                    } : null))
                        if (p != null) canvas.DrawPath(path, p);
                    break;
                case ShapeKind.Arc:
                    // The fill covers the wedge down to the centre, while the stroke follows only
                    // the curve and not the wedge's two straight sides.
                    if (fill != null)
                        using (var pie = Pie(box, g.start, g.sweep)) canvas.DrawPath(pie, fill);
                    if (line != null)
                        using (var arc = new SKPath())
                        {
                            // Holds a full turn or more just short of 360 degrees, so it is still
                            // drawn as an arc from its start angle; the round caps cover the tiny
                            // gap.
                            arc.AddArc(box, g.start, Math.Clamp(g.sweep, -359.99f, 359.99f));
                            canvas.DrawPath(arc, line);
                        }
                    break;
            }
        }
        return new Raster(bitmap, ox, oy);
    }

    /// <summary>
    /// A text block laid out in a w × h pixel box, at the player's text size where the box lets it grow; text that
    /// overflows the box is kept, not cut.
    /// </summary>
    public Raster Text(Text t, float w, float h, float scale, float textScale = 1f)
    {
        var layout = TextLayout.Build(t, w, h, scale, fonts, textScale);
        // Glyphs reach a little beyond their advance and line box (italics of kana, descenders of large runs).
        var slack = t.fontSize * scale * layout.AppliedTextScale * 0.25f;
        // The area is the box joined with the slackened layout, so it never gets smaller than the
        // box. A layout starting at -5 with a slack of 10 gives left = -15, and the Raster's
        // horizontal offset becomes -17.
        var left = Math.Min(0, layout.Left - slack);
        var top = Math.Min(0, layout.Top - slack);
        var right = Math.Max(w, layout.Right + slack);
        var bottom = Math.Max(h, layout.Bottom + slack);
        var (bitmap, canvas) = NewBitmap(right - left, bottom - top, left, top, out var ox, out var oy);
        using (canvas)
        {
            canvas.Translate(-ox, -oy);
            using var paint = new SKPaint { IsAntialias = true };
            foreach (var piece in layout.Pieces)
            {
                using var font = fonts.Font(piece.Bold, piece.Pixels);
                paint.Color = Sk(piece.Color);
                canvas.DrawText(piece.Text, piece.X, piece.Baseline, font, paint);
            }
        }
        return new Raster(bitmap, ox, oy);
    }

    /// <summary>Draws one primitive of a picture in its view box units (y down).</summary>
    public void DrawShape(SKCanvas canvas, Shape s)
    {
        var opacity = Math.Clamp(s.opacity, 0f, 1f);
        if (opacity <= 0) return;
        // The path is null exactly when isLabel is true, which is what the path! uses below rely
        // on.
        using var path = ShapePath(s, out var isLabel);
        // Taken from the unrotated path, so a gradient built on these bounds turns together with
        // the shape.
        var bounds = isLabel ? default : path!.Bounds;
        var save = canvas.Save();
        if (s.rotate != 0)
        {
            // A label turns about its anchor, point lists and paths about the centre of their
            // bounds, and box kinds about the centre of their box. A quarter arc in a 10 × 10 box
            // at the origin therefore turns about (5, 5), not about the middle of the visible
            // curve.
            var (cx, cy) = s.kind is ShapeKind.Label or ShapeKind.Polygon or ShapeKind.Line or ShapeKind.Path
                ? s.kind == ShapeKind.Label ? (s.x, s.y) : (bounds.MidX, bounds.MidY)
                : (s.x + s.w / 2, s.y + s.h / 2);
            canvas.RotateDegrees(s.rotate, cx, cy);
        }
        if (isLabel)
        {
            DrawLabel(canvas, s, opacity);
        }
        else
        {
            // Lines and open arcs enclose no area to fill; their fill colour serves as the stroke
            // colour below when no stroke is given.
            var fillable = s.kind != ShapeKind.Line && !(s.kind == ShapeKind.Arc && !s.pie);
            if (s.fill is { } fill && fillable)
            {
                using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Sk(fill, opacity) };
                if (s.fill2 is { } fill2) paint.Shader = Gradient(bounds, fill, fill2, s.gradientAngle, opacity);
                canvas.DrawPath(path!, paint);
            }
            var strokeColor = s.stroke ?? (!fillable ? s.fill : null);
            if (strokeColor is { } sc && s.strokeWidth > 0)
            {
                using var paint = new SKPaint
                {
                    IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Sk(sc, opacity), StrokeWidth = s.strokeWidth,
                    StrokeJoin = SKStrokeJoin.Round, StrokeCap = s.kind is ShapeKind.Line or ShapeKind.Arc ? SKStrokeCap.Round : SKStrokeCap.Butt,
                };
                canvas.DrawPath(path!, paint);
            }
        }
        // Undoes the rotation, so the next shape of the picture starts from the same transform.
        canvas.RestoreToCount(save);
    }

    /// <summary>
    /// Builds the outline in view box units; the caller disposes it. Labels have none and return
    /// null.
    /// </summary>
    private static SKPath? ShapePath(Shape s, out bool isLabel)
    {
        isLabel = s.kind == ShapeKind.Label;
        if (isLabel) return null;
        var box = new SKRect(s.x, s.y, s.x + s.w, s.y + s.h);
        var pts = s.points.Select(p => new SKPoint(p.X, p.Y)).ToArray();
        switch (s.kind)
        {
            case ShapeKind.Rect: { var p = new SKPath(); p.AddRect(box); return p; }
            case ShapeKind.RoundedRect: { var p = new SKPath(); p.AddRoundRect(box, s.r, s.r); return p; }
            case ShapeKind.Ellipse: { var p = new SKPath(); p.AddOval(box); return p; }
            case ShapeKind.Polygon: return Poly(pts, true);
            case ShapeKind.Line: return Poly(pts, false);
            case ShapeKind.Arc:
                if (s.pie) return Pie(box, s.start, s.sweep);
                var arc = new SKPath();
                arc.AddArc(box, s.start, Math.Clamp(s.sweep, -359.99f, 359.99f));
                return arc;
            case ShapeKind.Path:
                // Path data that cannot be parsed gives null, which is replaced by an empty path
                // so that the shape draws nothing.
                return SKPath.ParseSvgPathData(s.d) ?? new SKPath();
            default:
                return new SKPath();
        }
    }

    private void DrawLabel(SKCanvas canvas, Shape s, float opacity)
    {
        if (string.IsNullOrEmpty(s.text) || s.size <= 0) return;
        // The size is in view box units; the scale already on the canvas brings it to pixels.
        using var font = fonts.Font(s.bold, s.size);
        using var paint = new SKPaint { IsAntialias = true, Color = Sk(s.fill ?? EColor.Black, opacity) };
        var width = font.MeasureText(s.text);
        // Ascent is negative in Skia (y down), so subtracting it moves the baseline below the
        // anchor. With ascent -8, descent 2 and s.y = 10, the baseline is 18 for top, 13 for
        // middle and 8 for bottom.
        var m = font.Metrics;
        // The alignment's numeric value is read as row × 3 + column: 5 is column 2 (right) in row
        // 1 (middle). Reordering that enum would move labels.
        var horizontal = (int)s.align % 3;
        var vertical = (int)s.align / 3;
        var x = horizontal switch { 0 => s.x, 1 => s.x - width / 2, _ => s.x - width };
        // The anchor point is the top, middle or bottom of the face's ascent-to-descent box.
        var y = vertical switch { 0 => s.y - m.Ascent, 1 => s.y - (m.Ascent + m.Descent) / 2, _ => s.y - m.Descent };
        canvas.DrawText(s.text, x, y, font, paint);
    }

    private static SKShader Gradient(SKRect b, EColor from, EColor to, float angle, float opacity)
    {
        var a = angle * MathF.PI / 180f;
        var d = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        // Half the box's extent along the gradient direction, so the end colours fall on the
        // outermost corners or edges. A 100 × 50 box gives 50 at 0 degrees (left to right) and 25
        // at 90 degrees (top to bottom).
        var half = (Math.Abs(b.Width * d.X) + Math.Abs(b.Height * d.Y)) / 2;
        var c = new SKPoint(b.MidX, b.MidY);
        return SKShader.CreateLinearGradient(
            new SKPoint(c.X - d.X * half, c.Y - d.Y * half), new SKPoint(c.X + d.X * half, c.Y + d.Y * half),
            new[] { Sk(from, opacity), Sk(to, opacity) }, null, SKShaderTileMode.Clamp);
    }

    private static void ClipRadial(SKCanvas canvas, float w, float h, float amount, bool clockwise)
    {
        // Nothing is filled, so an empty clip hides whatever is drawn afterwards.
        if (amount <= 0) { canvas.ClipRect(SKRect.Empty); return; }
        // The full diagonal as radius puts the wedge's curved edge well outside the rectangle, so
        // only its straight sides cut the picture.
        var r = MathF.Sqrt(w * w + h * h);
        var oval = new SKRect(w / 2 - r, h / 2 - r, w / 2 + r, h / 2 + r);
        // -90 degrees is twelve o'clock. An amount of 0.25 clockwise sweeps 90 degrees, to three
        // o'clock; anticlockwise negates the sweep.
        using var pie = Pie(oval, -90, (clockwise ? 1 : -1) * 360 * amount);
        canvas.ClipPath(pie, SKClipOperation.Intersect, antialias: true);
    }

    private static SKPath Pie(SKRect oval, float start, float sweep)
    {
        var p = new SKPath();
        // A full turn becomes a plain oval, without a seam from the centre to the rim.
        if (Math.Abs(sweep) >= 360) { p.AddOval(oval); return p; }
        p.MoveTo(oval.MidX, oval.MidY);
        // Passing false joins the arc to the centre point with a line instead of starting a new
        // contour; Close then adds the second straight side.
        p.ArcTo(oval, start, sweep, false);
        p.Close();
        return p;
    }

    private static SKPath Poly(SKPoint[] points, bool close)
    {
        var p = new SKPath();
        if (points.Length == 0) return p;
        p.AddPoly(points, close);
        return p;
    }

    /// <summary>A cleared bitmap covering [left, left+w] × [top, top+h] plus padding; ox/oy is its corner in the same space.</summary>
    private static (SKBitmap, SKCanvas) NewBitmap(float w, float h, float left, float top, out float ox, out float oy)
    {
        // A size of 0 still gives 4 pixels of padding, and the lower limit of 1 covers negative
        // sizes, so the bitmap always has at least one pixel.
        var bw = Math.Clamp((int)MathF.Ceiling(w) + 2 * Pad, 1, MaxSide);
        var bh = Math.Clamp((int)MathF.Ceiling(h) + 2 * Pad, 1, MaxSide);
        // Rounded down so the offset is a whole number of pixels: a left of -10.3 gives -13. This
        // can take up to a pixel from the padding on the far side, where more than one pixel still
        // remains.
        ox = MathF.Floor(left) - Pad;
        oy = MathF.Floor(top) - Pad;
        var bitmap = new SKBitmap(new SKImageInfo(bw, bh, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        // The caller disposes the canvas once drawn, while the bitmap lives on in the Raster.
        return (bitmap, new SKCanvas(bitmap));
    }

    /// <summary>
    /// Multiplies the colour's own alpha by the opacity and rounds: 0.5 × 0.5 × 255 = 63.75 becomes
    /// 64. Red, green and blue are left unmultiplied, as SKColor expects; Skia premultiplies when
    /// it draws into the bitmap.
    /// </summary>
    internal static SKColor Sk(EColor c, float opacity = 1f) =>
        new(c.R8, c.G8, c.B8, (byte)Math.Clamp(MathF.Round(c.A * opacity * 255f), 0, 255));
}
