/*
 * Checks the scene files as data, not play: the neighbours of the views, their pictures and where
 * the room sits on the phone. The main screen is started as usual and its views are read by name
 * through Room. The expected graph comes from a text block in docs/ROOM.md, so a change to the map
 * must be made in both places.
 */
using System.Text.RegularExpressions;
using Quillmarsh.Engine.Drawing;

namespace Quillmarsh.Game.Tests.Core;

/// <summary>The frame of the main screen as the scene files give it.</summary>
public class SceneDataTests
{
    private static Dictionary<string, Face> Views(GameHost g) => Room.FaceNames.ToDictionary(n => n, g.Room.GetFace);

    [Fact]
    public void The_walking_graph_is_the_room_map()
    {
        // The docs folder is looked for beside the assets folder, under the same parent.
        var doc = File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameHost.AssetsFolder)!, "docs", "ROOM.md"));
        var block = Regex.Match(doc, "```neighbours\n(.*?)```", RegexOptions.Singleline).Groups[1].Value;
        // A row reads name, left, right, back, up, with "-" for none: "A B C - -" becomes A with
        // ("B", "C", "", ""). A row with fewer than five words throws here.
        var expected = block.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => s == "-" ? "" : s).ToArray())
            .ToDictionary(r => r[0], r => (r[1], r[2], r[3], r[4]));
        // Also catches a block that was not found, which would parse to zero rows.
        Assert.Equal(28, expected.Count);

        var g = GameHost.StartMain();
        foreach (var (name, f) in Views(g))
            Assert.True(expected[name] == (f.left, f.right, f.back, f.up), $"{name}: scene has {(f.left, f.right, f.back, f.up)}, the map {expected[name]}");
    }

    [Fact]
    public void Walls_turn_both_ways_and_close_ups_only_go_back()
    {
        var g = GameHost.StartMain();
        foreach (var (name, f) in Views(g))
        {
            // FaceDoor's right is FacePC1, so FacePC1's left must be FaceDoor; a one-way turn
            // fails here.
            if (f.right != "") Assert.Equal(name, g.Room.GetFace(f.right).left);
            if (f.left != "") Assert.Equal(name, g.Room.GetFace(f.left).right);
            if (f.back != "") Assert.Equal(("", "", ""), (f.left, f.right, f.up));
        }
    }

    [Fact]
    public void Every_view_is_a_picture_of_the_room_size_and_the_frame_sprites_exist()
    {
        var g = GameHost.StartMain();
        foreach (var name in Room.FaceNames)
        {
            var image = g.Find("Stage/Room/" + name).GetRequiredComponent<Image>();
            Assert.True(image.sprite != null, $"{name} has no background picture");
            Assert.Equal(g.Find("Stage/Room").Rect.Size, g.Find("Stage/Room/" + name).Rect.Size);
        }
        foreach (var s in new[] { "ArrowLeft", "ArrowRight", "ArrowUp", "ArrowDown", "SpeakerOn", "SpeakerOff", "DialogFrame" })
            Assert.True(GameHost.Source.Sprites.TryGet(s, out _), s);
    }

    [Fact]
    public void The_room_sits_below_the_top_bar_on_the_phone()
    {
        var g = GameHost.StartMain();
        Assert.Equal(new System.Numerics.Vector2(0, -90), g.Find("Stage/Room").Rect.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(0, -90), g.Find("Stage/WindowLayer").Rect.AnchoredPosition);
        // The arrows lie over the room: the left arrow's centre is inside the room's rectangle on screen.
        var room = g.Find("Stage/Room").Rect.ScreenBounds();
        var left = g.Find("Stage/Arrows/LeftButton").Rect.ScreenCenter();
        Assert.True(room.Contains(left));
    }
}
