/*
 * Checks the arithmetic that turns anchors, offsets, pivot, rotation and scale into sizes, screen
 * bounds and local points. Each test builds a small tree and puts it in a host whose window is 200
 * x 400, which the expected numbers rest on. Layout y points up and screen y points down, so signs
 * flip between the two.
 */
using System.Numerics;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Core;

public class RectTransformTests
{
    [Fact]
    public void A_region_stretched_over_its_object_and_grown_by_an_extent_covers_it_on_every_side()
    {
        var root = Obj("Root");
        var thing = Obj("Thing", root, new Vector2(100, 40), new Vector2(-20, 30));
        var region = Obj("Region", thing);
        // With anchors on the parent's corners the size is the parent's plus the offsets: 100 + 30
        // + 30 = 160 wide and 40 + 30 + 30 = 100 high.
        region.Rect.SetStretch(Vector2.Zero, Vector2.One, new Vector2(-30, -30), new Vector2(30, 30));
        var host = Host(() => root);

        Assert.Equal(new Vector2(160, 100), region.Rect.Size);
        var a = thing.Rect.ScreenBounds();
        var b = region.Rect.ScreenBounds();
        Assert.Equal(a.Center, b.Center);
        Assert.Equal(160, b.Width, 3);
        Assert.Equal(100, b.Height, 3);
        // Screen y points down: the object sits above the middle of a 200 x 400 window by 30 units.
        Assert.Equal(new Vector2(100 - 20, 200 - 30), a.Center);
        Assert.NotNull(host);
    }

    [Theory]
    [InlineData(0f, 1f, 10f, 5f, 10f, 5f)]      // plain
    [InlineData(0f, -1f, 10f, 5f, -10f, 5f)]    // mirrored on x
    [InlineData(90f, 1f, 10f, 5f, 5f, -10f)]    // turned a quarter counter-clockwise
    public void Screen_points_become_local_points_relative_to_the_pivot(float rotation, float scaleX, float lx, float ly, float ex, float ey)
    {
        var root = Obj("Root");
        var r = Obj("R", root, new Vector2(60, 40));
        r.Rect.Rotation = rotation;
        r.Rect.Scale = new Vector2(scaleX, 1);
        var host = Host(() => root);
        // Two pixels per layout unit, hence the factor 2 in the screen point below.
        host.Screen.ScaleFactor = 2;

        // A point lx, ly units from the centre, as it would be drawn if the rect were unrotated and unmirrored.
        var centre = r.Rect.ScreenCenter();
        var screenPoint = centre + new Vector2(lx * 2, -ly * 2);
        // The conversion undoes scale factor, y direction, rotation and mirroring. For the 90
        // degree row the pixel offset (20, -10) becomes (10, 5) in units, and turning it back a
        // quarter gives (5, -10).
        Assert.True(r.Rect.ScreenPointToLocal(screenPoint, out var local));
        Assert.Equal(ex, local.X, 3);
        Assert.Equal(ey, local.Y, 3);
    }

    [Fact]
    public void The_ui_scale_maps_layout_units_to_pixels_and_the_root_fills_the_window()
    {
        var root = Obj("Root");
        var corner = Obj("Corner", root, new Vector2(10, 10));
        // Anchors and pivot all at (1, 1) pin the object's top right corner to that of the root.
        corner.Rect.AnchorMin = corner.Rect.AnchorMax = new Vector2(1, 1);
        corner.Rect.Pivot = new Vector2(1, 1);
        var host = Host(() => root);
        host.Screen.ScaleFactor = 0.5f;

        // The root is measured in layout units: 200 / 0.5 = 400 and 400 / 0.5 = 800. The 10 unit
        // corner becomes 5 pixels, so its left edge lies at 200 - 5 = 195.
        Assert.Equal(new Vector2(400, 800), host.Screen.RootSize);
        var b = corner.Rect.ScreenBounds();
        Assert.Equal(new Quillmarsh.Engine.Scene.RectF(195, 0, 5, 5), b);
    }

    [Fact]
    public void Offsets_and_anchored_position_stay_consistent()
    {
        var root = Obj("Root");
        var r = Obj("R", root);
        r.Rect.AnchorMin = new Vector2(0, 0);
        r.Rect.AnchorMax = new Vector2(1, 0);
        r.Rect.Pivot = new Vector2(0.5f, 0);
        // The anchors span the bottom edge, so the width is 200 - 10 - 10 = 180 and the height 45
        // - 5 = 40. The pivot lies midway between the sides, which makes the anchored x 0, and at
        // the lower edge, which makes y 5. Setting one offset must leave the other as it was.
        r.Rect.OffsetMin = new Vector2(10, 5);
        r.Rect.OffsetMax = new Vector2(-10, 45);
        Host(() => root);

        Assert.Equal(new Vector2(180, 40), r.Rect.Size);
        Assert.Equal(new Vector2(0, 5), r.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(10, 5), r.Rect.OffsetMin);
        Assert.Equal(new Vector2(-10, 45), r.Rect.OffsetMax);
    }
}
