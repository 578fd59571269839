/*
 * Tests the column version of the item bar by building it by hand and putting it where the phone
 * bar stood. Start edits the scene before it runs, using Unit to build the template and the hub
 * and Fading to build the parts that fade in and out. The new box keeps the name ItemBox, so taps
 * by path and the game's itemBox work as they do with the phone bar. The tests then check the
 * layout, the selection with its About and Clear buttons, and the hub's stick pictures.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.Inventory;

/// <summary>
/// The browser column, which this game's scene does not use: the phone bar is swapped for a column built here,
/// with the same catalogue, so the layout can be tapped like the real one.
/// </summary>
public class WebItemBoxTests
{
    /// <summary>
    /// About and Frame are both built here with the same size and position, and Frame is the later
    /// child. Only a part built with button set to true is a raycast target, so Frame cannot take
    /// the taps meant for About.
    /// </summary>
    private static SceneObject Fading(string name, SceneObject parent, bool button)
    {
        var o = new SceneObject(name);
        o.Rect.SizeDelta = new Vector2(20, 20);
        o.Rect.AnchoredPosition = new Vector2(40, 0);
        o.AddComponent(new Image { raycastTarget = button });
        o.AddComponent(new PanelGroup());
        o.AddComponent(new UIEffect());
        if (button) o.AddComponent(new Button());
        parent.AddChild(o);
        return o;
    }

    /// <summary>
    /// T selects the unit component, which lets the template and the hub share one layout. About
    /// and Clear are offset by 40 to opposite sides, so a tap in the middle of the unit meets
    /// neither.
    /// </summary>
    private static SceneObject Unit<T>(string name) where T : WebItemSmallUnit, new()
    {
        var o = new SceneObject(name);
        o.Rect.SizeDelta = new Vector2(60, 60);
        o.AddComponent(new InvisibleGraphic());
        var button = o.AddComponent(new Button());
        var icon = new SceneObject("Icon");
        var image = icon.AddComponent(new Image { raycastTarget = false });
        o.AddChild(icon);
        var mark = new SceneObject("Selected");
        o.AddChild(mark);
        var about = Fading("About", o, true);
        var frame = Fading("Frame", o, false);
        var clear = new SceneObject("Clear");
        clear.Rect.SizeDelta = new Vector2(20, 20);
        clear.Rect.AnchoredPosition = new Vector2(-40, 0);
        clear.AddComponent(new Image());
        var clearButton = clear.AddComponent(new Button());
        o.AddChild(clear);
        // The component comes last because its fields refer to the parts created above; the
        // effects and buttons are looked up on those finished objects.
        o.AddComponent(new T
        {
            image = image, button = button, selected = mark,
            about = about.GetRequiredComponent<UIEffect>(), select = frame.GetRequiredComponent<UIEffect>(),
            aboutButton = about.GetRequiredComponent<Button>(), clearButton = clearButton,
        });
        return o;
    }

    private static GameHost Start()
    {
        var g = GameHost.StartMain(source: GameHost.Edited(root =>
        {
            var stage = root.FindRequired("Stage");
            var phone = stage.FindRequired("ItemBox");
            // The sprite list and the sibling index are taken from the phone bar before it is
            // destroyed, since the new column needs both.
            var sprites = phone.GetRequiredComponent<MobItemBox>().sprites;
            var index = phone.SiblingIndex;
            phone.Destroy();

            var box = new SceneObject("ItemBox");
            box.Rect.SizeDelta = new Vector2(60, 500);
            box.Rect.AnchoredPosition = new Vector2(-180, 120);
            var template = Unit<WebItemSmallUnit>("UnitTemplate");
            template.SetActive(false);
            box.AddChild(template);
            var hub = Unit<WebItemSmallHub>("Hub");
            // The hub gets the first sprite, Icon_KeyDeviceR, instead of a hub picture. The last
            // test can thus tell whether the hub kept the picture given here.
            hub.FindRequired("Icon").GetRequiredComponent<Image>().sprite = sprites[0];
            var sticks = new SceneObject("Image");
            // The stick pictures need these names below Image, because the last test looks them up
            // by path.
            foreach (var s in new[] { "USBKey1", "USBKey2", "USBKey3" }) sticks.AddChild(new SceneObject(s));
            hub.AddChild(sticks);
            box.AddChild(hub);
            box.AddComponent(new WebItemBox { unitTemplate = template, sprites = sprites });
            stage.AddChild(box, index);
        }));
        g.Advance(0.3);
        return g;
    }

    private static SceneObject Part(GameHost g, string item, string part) => g.Game.itemBox.units[item].Owner.FindRequired(part);

    [Fact]
    public void Units_stand_in_a_column_96_apart_with_no_frames()
    {
        var g = Start();
        Assert.IsType<WebItemBox>(g.Game.itemBox);
        // Slots run downwards in steps of 96: Hook in slot 4 stands at -384, Hub in slot 3 at
        // -288.
        Assert.Equal(new Vector2(0, -96 * 4), g.Game.itemBox.units["Hook"].Rect.AnchoredPosition);
        Assert.Equal(new Vector2(0, -96 * 3), g.Game.itemBox.units["Hub"].Rect.AnchoredPosition);
        // The 16 units include the hub that was placed by hand, and the hidden template adds one
        // more, which makes 17. Any frame would raise the count.
        Assert.Equal(16 + 1, g.Find("Stage/ItemBox").Children.Count);
    }

    [Fact]
    public void A_tap_selects_and_fades_in_the_frame_and_the_about_button_which_alone_opens_the_large_view()
    {
        var g = Start();
        g.Game.itemBox.GetItem("Cup", true);
        Assert.False(Part(g, "Cup", "About").ActiveSelf);
        Assert.False(Part(g, "Cup", "Frame").ActiveSelf);

        g.Tap("ItemBox/Cup");
        // In the phone bar a second tap opens the large view; here it must change nothing, which
        // the check on the window confirms.
        g.Tap("ItemBox/Cup");
        // The fade takes time, so alpha is read only after 0.3 seconds.
        g.Advance(0.3);
        Assert.Equal("Cup", g.Game.itemBox.CurrentSelected());
        Assert.Equal(1f, Part(g, "Cup", "Frame").GetRequiredComponent<PanelGroup>().alpha);
        Assert.Equal(1f, Part(g, "Cup", "About").GetRequiredComponent<PanelGroup>().alpha);
        Assert.False(g.Game.itemWindow.Showing());

        g.Tap("ItemBox/Cup/About");
        Assert.True(g.Game.itemWindow.Showing());
        Assert.True(g.IsShown("ItemWindow/Cup"));
    }

    [Fact]
    public void The_end_control_fades_both_out_and_leaves_nothing_selected()
    {
        var g = Start();
        g.Game.itemBox.GetItem("Cup", true);
        g.Tap("ItemBox/Cup");
        g.Advance(0.3);
        g.Tap("ItemBox/Cup/Clear");
        // Both parts are switched off once they have faded out, so their active flags are checked
        // after this wait.
        g.Advance(0.3);
        Assert.Equal("", g.Game.itemBox.CurrentSelected());
        Assert.False(Part(g, "Cup", "Frame").ActiveSelf);
        Assert.False(Part(g, "Cup", "About").ActiveSelf);
    }

    [Fact]
    public void The_hub_unit_keeps_its_picture_and_shows_the_used_sticks()
    {
        var g = Start();
        var hub = g.Game.itemBox.units["Hub"];
        Assert.Equal("Icon_KeyDeviceR", hub.image.sprite?.name);
        g.Game.itemBox.GetItem("USBKey2", true);
        g.Game.itemBox.UseItem("USBKey2");
        g.Game.itemBox.UpdateIcon();
        // Only USBKey2 was used, so the middle value alone is true. ActiveSelf ignores the
        // parents, so the result holds although the hub itself was not given to the player.
        Assert.Equal(new[] { false, true, false },
            new[] { "USBKey1", "USBKey2", "USBKey3" }.Select(s => hub.Owner.FindRequired("Image/" + s).ActiveSelf));
    }
}
