/*
 * Checks that Rasterizer.SpriteTurned puts a sprite's marks where the rotation matrix sends them.
 * One test compares quarter and half turns with the upright raster pixel by pixel; the other
 * samples three points at 15 degrees. Both look up turned pixels through At, which maps an upright
 * point with the same matrix that was given to the rasterizer.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Raylib;
using SkiaSharp;

namespace Quillmarsh.Tests;

public class TurnedSpriteTests
{
    private static readonly Lazy<FontSet> Fonts = new(() => new FontSet(Path.Combine(Repo.Assets, "fonts")));

    // Asymmetric on purpose: a wrong turn direction or a mirrored axis moves the marks.
    private static readonly Sprite Marks = new("marks", 40, 20, new[]
    {
        new Shape { kind = ShapeKind.Rect, x = 0, y = 0, w = 40, h = 20, fill = Color.White },
        new Shape { kind = ShapeKind.Rect, x = 2, y = 2, w = 10, h = 6, fill = Color.Black },
        new Shape { kind = ShapeKind.Rect, x = 30, y = 14, w = 6, h = 4, fill = new Color(1, 0, 0, 1) },
    });

    /// <summary>The pixel a turned raster holds where the upright sprite's pixel (u, v) lands after the turn.</summary>
    private static SKColor At(Raster r, SKMatrix turn, float u, float v)
    {
        // Turning about the origin can give negative coordinates: at 90 degrees (0.5, 0.5) lands
        // on (-0.5, 0.5). Subtracting the raster's offset turns that into a position inside the
        // bitmap.
        var p = turn.MapPoint(u, v);
        return r.Bitmap.GetPixel((int)MathF.Floor(p.X - r.OffsetX), (int)MathF.Floor(p.Y - r.OffsetY));
    }

    [Theory]
    [InlineData(90)]
    [InlineData(-90)]
    [InlineData(180)]
    public void A_quarter_turned_sprite_is_the_upright_one_turned_pixel_for_pixel(float degrees)
    {
        var rasterizer = new Rasterizer(Fonts.Value);
        using var upright = rasterizer.Sprite(Marks, 40, 20, false, 1, false, true);
        var turn = SKMatrix.CreateRotationDegrees(degrees);
        using var turned = rasterizer.SpriteTurned(Marks, 40, 20, false, 1, false, true, turn);

        // Pixel centres of the upright picture, mapped through the turn, hold the same colour: nothing resampled.
        for (var v = 0; v < 20; v++)
            for (var u = 0; u < 40; u++)
            {
                // Whole pixel indexes serve here, while the turned side adds 0.5 so that the
                // mapped point falls inside a pixel and not on a border, where rounding could pick
                // the neighbour.
                var expected = upright.Bitmap.GetPixel(u - (int)upright.OffsetX, v - (int)upright.OffsetY);
                Assert.Equal(expected, At(turned, turn, u + 0.5f, v + 0.5f));
            }
        // A quarter turn swaps the sides and a half turn keeps them; the padding on both edges is
        // taken off before comparing.
        var turnedSize = degrees == 180 ? (40, 20) : (20, 40);
        Assert.Equal(turnedSize, (turned.Width - 2 * Rasterizer.Pad, turned.Height - 2 * Rasterizer.Pad));
    }

    [Fact]
    public void A_sprite_at_an_odd_angle_keeps_its_marks_where_the_turn_puts_them()
    {
        var rasterizer = new Rasterizer(Fonts.Value);
        var turn = SKMatrix.CreateRotationDegrees(15);
        using var turned = rasterizer.SpriteTurned(Marks, 40, 20, false, 1, false, true, turn);
        // The points are the centres of the black and red marks and a spot of plain white, all
        // well away from edges, where smoothing would mix colours.
        Assert.Equal(SKColors.Black, At(turned, turn, 7, 5));
        Assert.Equal(new SKColor(255, 0, 0), At(turned, turn, 33, 16));
        Assert.Equal(SKColors.White, At(turned, turn, 20, 10));
    }
}
