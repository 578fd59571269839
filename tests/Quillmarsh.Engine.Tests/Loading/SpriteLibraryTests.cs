/*
 * Loads sprite folders with SpriteLibrary.Load and checks the result: names, sizes, shapes and
 * origins for good data, a SceneException naming the place for bad data. The good and duplicate
 * cases read fixture folders found through LoaderFixtures, while the others write a temporary
 * folder and delete it in a finally block. Origins and messages give paths from the folder that
 * holds "sprites", so renaming that folder changes the expected text.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Tests.Loading;

public class SpriteLibraryTests
{
    [Fact]
    public void Lists_and_mappings_of_sprites_are_read_with_their_shapes()
    {
        var lib = SpriteLibrary.Load(Path.Combine(LoaderFixtures.Folder("Good"), "sprites"));

        // Sorted before comparing, so the test does not depend on the order in which files are
        // read.
        Assert.Equal(new[] { "Arrow", "ButtonFace", "Door" }, lib.Names.Order());
        var door = lib["Door"];
        Assert.Equal((60f, 120f), (door.width, door.height));
        Assert.Equal("Good/sprites/props.yaml:2", door.Origin);
        Assert.Equal(new[] { ShapeKind.Rect, ShapeKind.Ellipse }, door.shapes.Select(s => s.kind));
        Assert.Equal(("#8A6A4A", "#3A2A1A", 2f), (door.shapes[0].fill?.ToHex(), door.shapes[0].stroke?.ToHex(), door.shapes[0].strokeWidth));

        var arrow = lib["Arrow"].shapes.Single();
        Assert.Equal(new[] { new Vector2(4, 16), new Vector2(28, 4), new Vector2(28, 28) }, arrow.points);
        Assert.Null(arrow.stroke);

        var label = lib["ButtonFace"].shapes[1];
        Assert.Equal((ShapeKind.Label, "OPEN", true, TextAlign.MiddleCenter), (label.kind, label.text, label.bold, label.align));
        Assert.Equal("Good/sprites/ui.yaml:2", lib["ButtonFace"].Origin);
    }

    [Fact]
    public void A_name_defined_twice_names_both_places()
    {
        var e = Assert.Throws<SceneException>(() => SpriteLibrary.Load(Path.Combine(LoaderFixtures.Folder("DupSprites"), "sprites")));
        Assert.Equal("DupSprites/sprites/b.yaml:5: sprite \"Cup\" is defined twice (first at DupSprites/sprites/a.yaml:1)", e.Message);
    }

    [Theory]
    [InlineData("Star:\n  width: 10\n  height: 10\n  shapes:\n    - {kind: star}\n",
        "sprites/bad.yaml:5: sprite \"Star\": field \"kind\" of shape: expected one of rect, roundedRect, ellipse")]
    [InlineData("- name: Dot\n  width: 4\n  height: 4\n  shapes:\n    - kind: ellipse\n      fill: \"#GG0000\"\n",
        "sprites/bad.yaml:6: sprite \"Dot\": field \"fill\" of shape: bad colour \"#GG0000\"")]
    [InlineData("- name: Flat\n  width: 4\n  shapes: []\n",
        "sprites/bad.yaml:1: sprite \"Flat\": a sprite needs a positive width and height")]
    public void A_malformed_sprite_file_names_the_line_and_the_sprite(string yaml, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("qm-sprites-");
        try
        {
            // The temporary folder's name is random, so a fixed "assets" folder goes between it
            // and "sprites" to give messages a known beginning.
            var sprites = Directory.CreateDirectory(Path.Combine(dir.FullName, "assets", "sprites"));
            File.WriteAllText(Path.Combine(sprites.FullName, "bad.yaml"), yaml);
            var e = Assert.Throws<SceneException>(() => SpriteLibrary.Load(sprites.FullName));
            Assert.StartsWith("assets/" + expected, e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_folder_named_like_a_sprite_file_is_refused_by_its_name()
    {
        var dir = Directory.CreateTempSubdirectory("qm-sprites-");
        try
        {
            var sprites = Directory.CreateDirectory(Path.Combine(dir.FullName, "assets", "sprites"));
            File.WriteAllText(Path.Combine(sprites.FullName, "a.yaml"), "- name: Dot\n  width: 4\n  height: 4\n  shapes: []\n");
            // A directory whose name ends in .yaml, one level down: the search must go into
            // subfolders and report this entry instead of passing over it. The valid a.yaml leaves
            // it as the only thing to refuse.
            Directory.CreateDirectory(Path.Combine(sprites.FullName, "room", "b.yaml"));
            var e = Assert.Throws<SceneException>(() => SpriteLibrary.Load(sprites.FullName));
            Assert.Equal("assets/sprites/room/b.yaml: cannot be read: not a regular file (a folder stands in its place)", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
