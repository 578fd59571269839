/*
 * Builds the Happy screen from the Good fixture folder and checks the finished tree against
 * literal names, numbers and source lines. Loaded gives its caller a fresh host and root, so the
 * tests that add a copy or hide the door leave nothing behind for another. The threaded test goes
 * round the host and calls Build on one shared source instead. The expected values repeat what the
 * fixture files say, so the two must be changed together.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Tests.Loading;

public class HappyScreenTests
{
    /// <summary>
    /// Opens a new source and host on each call. The root is read only after Load, since it belongs
    /// to the screen which that call puts in place.
    /// </summary>
    private static HeadlessHost Loaded(out SceneObject root)
    {
        var host = new HeadlessHost(LoaderFixtures.Source("Good"));
        host.Load("Happy");
        root = host.Screen.Root;
        return host;
    }

    /// <summary>
    /// Takes direct children only, in tree order, so comparing the result with a full list also
    /// catches an extra, missing or misplaced child.
    /// </summary>
    private static string[] Names(SceneObject o) => o.Children.Select(c => c.Name).ToArray();

    [Fact]
    public void Includes_and_templates_build_the_tree_in_the_order_written()
    {
        Loaded(out var root);
        Assert.Equal(new[] { "Canvas", "Fade", "Popup" }, Names(root));
        Assert.Equal(new[] { "Background", "Stage", "Title", "OpenButton" }, Names(root.FindRequired("Canvas")));
        Assert.Equal(new[] { "Door", "Units", "UnitTemplate" }, Names(root.FindRequired("Canvas/Stage")));

        var unit0 = root.FindRequired("Canvas/Stage/Units/Unit0");
        var unit1 = root.FindRequired("Canvas/Stage/Units/Unit1");
        Assert.Equal(new Vector2(-60, 0), unit0.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(50, 50), unit0.Rect.SizeDelta);
        Assert.True(unit0.ActiveSelf);
        Assert.False(unit1.ActiveSelf);
        // Over a template a shorthand refines the template's component of its type: one shape, both settings.
        var shape = Assert.Single(unit1.Components.OfType<ShapeGraphic>());
        Assert.Equal((ShapeKind.RoundedRect, "#336699"), (shape.shape, shape.fill!.Value.ToHex()));
        // Unit0 stays white although Unit1 sets its own fill, so refining one use of the template
        // must not leak into another.
        Assert.Equal("#FFFFFF", unit0.GetRequiredComponent<ShapeGraphic>().fill!.Value.ToHex());
        Assert.Equal("0", unit1.FindRequired("Label").GetRequiredComponent<Text>().text);

        // An origin is file and line, counted from the fixture folder's name. Unit1 carries the
        // line in Stage.yaml where it is used, while its Label keeps its line in the template file
        // Unit.yaml. Adding a line above any of these entries in a fixture shifts the number
        // expected here.
        Assert.Equal("Good/scenes/Happy/Stage.yaml:2", root.FindRequired("Canvas/Stage").Origin);
        Assert.Equal("Good/scenes/Happy/Stage.yaml:15", unit1.Origin);
        Assert.Equal("Good/scenes/Happy/Unit.yaml:6", unit1.FindRequired("Label").Origin);
        Assert.Equal("Good/scenes/Happy/Overlays.yaml:6", root.FindRequired("Popup").Origin);
    }

    [Fact]
    public void Shorthands_set_rectangles_and_engine_components()
    {
        Loaded(out var root);
        var stage = root.FindRequired("Canvas/Stage");
        Assert.Equal((Vector2.Zero, Vector2.One), (stage.Rect.AnchorMin, stage.Rect.AnchorMax));
        // With the anchors at the parent's two corners the offsets act as insets: 160 at the low
        // end of y and 100 at the high end, negative there because it points inwards.
        Assert.Equal((new Vector2(0, 160), new Vector2(0, -100)), (stage.Rect.OffsetMin, stage.Rect.OffsetMax));
        Assert.Equal(0.5f, stage.GetRequiredComponent<PanelGroup>().alpha);

        var title = root.FindRequired("Canvas/Title");
        Assert.Equal(new Vector2(0.5f, 1), title.Rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 1), title.Rect.Pivot);
        Assert.Equal(new Vector2(0, -20), title.Rect.AnchoredPosition);
        var text = title.GetRequiredComponent<Text>();
        Assert.Equal(("<b>Quillmarsh</b>", 32f, TextAlign.UpperCenter), (text.text, text.fontSize, text.alignment));
        // The last pair is the alpha, CC or 204 of 255. ToHex gives only six digits for the
        // background's "#202830" below.
        Assert.Equal("#FFFFFFCC", text.color.ToHex());

        var door = root.FindRequired("Canvas/Stage/Door").GetRequiredComponent<Image>();
        Assert.Equal("Door", door.sprite?.name);
        Assert.True(door.preserveAspect);
        Assert.Equal("#202830", root.FindRequired("Canvas/Background").GetRequiredComponent<Image>().color.ToHex());

        var fade = root.FindRequired("Fade").GetRequiredComponent<PanelGroup>();
        Assert.Equal((0f, false), (fade.alpha, fade.blocksRaycasts));

        // Components are attached in the order their keys are written.
        var button = root.FindRequired("Canvas/OpenButton");
        Assert.Equal(new[] { typeof(Image), typeof(Button), typeof(DoorOpener) }, button.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void Game_component_fields_and_references_are_bound()
    {
        Loaded(out var root);
        var button = root.FindRequired("Canvas/OpenButton");
        var opener = button.GetRequiredComponent<DoorOpener>();
        // Assert.Same asks for the very object in this tree, not an equal one. What a reference
        // yields depends on the field's type: door receives the object itself, while button and
        // panel receive that object's component of their type.
        Assert.Same(button.GetComponent<Button>(), opener.button);
        Assert.Same(root.FindRequired("Canvas/Stage/Door"), opener.door);
        Assert.Same(root.FindRequired("Canvas/Stage").GetComponent<PanelGroup>(), opener.panel);
        Assert.Equal(new[] { "Unit0", "Unit1" }, opener.units.Select(u => u.Name));
        Assert.Same(root.FindRequired("Canvas/Stage/Units/Unit1"), opener.units[1]);
        Assert.Equal(new[] { 3, 1, 2 }, opener.key);
        Assert.Equal("ドアを開ける", opener.label);
        Assert.Equal(TextAlign.LowerRight, opener.align);
        Assert.Equal(new Vector2(1.5f, -2), opener.offset);
        // DoorOpener starts tint as white, so null here proves that the loader wrote the empty
        // value instead of passing over the field.
        Assert.Null(opener.tint);
        Assert.Equal("Arrow", opener.icon?.name);
    }

    [Fact]
    public void A_hidden_object_referred_to_by_a_field_serves_as_a_template()
    {
        Loaded(out var root);
        var opener = root.FindRequired("Canvas/OpenButton").GetRequiredComponent<DoorOpener>();
        var units = root.FindRequired("Canvas/Stage/Units");

        var copy = Templates.Instantiate(opener.unitTemplate!, units);

        // The copy is added as the last child of Units and keeps the template's name. The template
        // itself sits one level up, under Stage, so the two are not siblings.
        Assert.Equal("UnitTemplate", units.Children[^1].Name);
        Assert.Equal(new Vector2(40, 40), copy.Rect.SizeDelta);
        Assert.Equal("#FF8800", copy.GetRequiredComponent<ShapeGraphic>().fill?.ToHex());
        Assert.Null(copy.GetRequiredComponent<ShapeGraphic>().stroke);
        Assert.NotNull(copy.Find("Dot")?.GetComponent<InvisibleGraphic>());
    }

    [Fact]
    public void A_tap_on_the_loaded_button_reaches_the_listener_its_component_bound()
    {
        var host = Loaded(out _);
        Assert.True(host.IsShown("Canvas/Stage/Door"));

        var hit = host.Tap("Canvas/OpenButton");

        Assert.Equal("OpenButton", hit?.Name);
        // The listener is added in DoorOpener.Awake, so this passes only if the component was
        // awakened after its button field was bound. A count of exactly 1 also rules out a
        // listener added twice.
        Assert.Equal(1, host.Screen.Root.FindRequired("Canvas/OpenButton").GetRequiredComponent<DoorOpener>().opened);
        Assert.False(host.IsShown("Canvas/Stage/Door"));
    }

    [Fact]
    public void Background_builds_on_many_threads_share_nothing()
    {
        var source = LoaderFixtures.Source("Good");
        var roots = new SceneObject[16];
        // Each iteration writes only its own slot of the array, so no lock is needed, and
        // Parallel.For returns once all sixteen builds have ended.
        Parallel.For(0, roots.Length, i => roots[i] = source.Build("Happy"));
        var shape = string.Join(",", roots[0].SelfAndDescendants().Select(o => o.Path));
        foreach (var r in roots)
        {
            Assert.Equal(shape, string.Join(",", r.SelfAndDescendants().Select(o => o.Path)));
            var opener = r.FindRequired("Canvas/OpenButton").GetRequiredComponent<DoorOpener>();
            // Equal paths cannot reveal a reference into another thread's tree, because the trees
            // look alike. Comparing identity within the same root does.
            Assert.Same(r.FindRequired("Canvas/Stage/Door"), opener.door);
        }
    }
}
