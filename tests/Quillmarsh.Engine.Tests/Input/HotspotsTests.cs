/*
 * Checks which scene objects a tap can reach, as Hotspots.Find reports them, against a small scene
 * built headless. Reachability builds one button for each reason a tap may succeed or fail, and
 * both tests that use it switch one button off before looking. One of them checks the list itself,
 * the other puts the same point or object to the pointer check, the hotspot search, the focus ring
 * and a real tap. The last test builds its own scene to check the corners of a turned region.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Input;

public class HotspotsTests
{
    /// <summary>One of each thing a tap may reach or not, each tap logged by name; the button "Disabled" is returned still interactable.</summary>
    private static (HeadlessHost host, Button disabled) Reachability(List<string> taps)
    {
        // Assigned inside the scene callback, so the value returned below is only set once Host
        // has run it.
        Button disabled = null!;
        var host = Host(() =>
        {
            var root = Obj("Root", size: new Vector2(200, 400));
            Button Tappable(string name, SceneObject parent, Vector2 size, Vector2? at = null) =>
                Clickable(Obj(name, parent, size, at), () => taps.Add(name));
            Tappable("Open", root, new Vector2(40, 40), new Vector2(-60, 150));
            Tappable("Hidden", root, new Vector2(40, 40), new Vector2(0, 150)).Owner.SetActive(false);
            disabled = Tappable("Disabled", root, new Vector2(40, 40), new Vector2(60, 150));

            var frozen = Obj("Frozen", root, new Vector2(200, 60), new Vector2(0, 80));
            // The button inside keeps its own interactable flag; only the group on its parent
            // rules it out, and the same goes for InThrough below.
            frozen.AddComponent(new PanelGroup { interactable = false });
            Tappable("InFrozen", frozen, new Vector2(40, 40));
            var through = Obj("Through", root, new Vector2(200, 60), new Vector2(0, 20));
            through.AddComponent(new PanelGroup { blocksRaycasts = false });
            Tappable("InThrough", through, new Vector2(40, 40));

            // Lying beneath a plain picture: wholly covered, and half covered.
            Tappable("Covered", root, new Vector2(40, 40), new Vector2(-60, -100));
            Tappable("HalfCovered", root, new Vector2(40, 40), new Vector2(40, -100));
            // Added after both buttons, so it lies over them. It spans x -100 to 20: Covered (-80
            // to -40) is hidden, while the centre of HalfCovered, x 40, stays clear.
            Obj("Picture", root, new Vector2(120, 60), new Vector2(-40, -100)).AddComponent(new Image());

            // A button with a label is one place to tap, not two.
            var labelled = Tappable("Labelled", root, new Vector2(80, 30), new Vector2(0, -170)).Owner;
            // Lies over the button's centre, where a tap is aimed, yet must neither block it nor
            // be listed.
            Obj("Label", labelled, new Vector2(60, 20)).AddComponent(new Text { text = "Go" });
            return root;
        });
        return (host, disabled);
    }

    [Fact]
    public void Only_objects_a_tap_would_reach_are_listed_and_listing_them_taps_nothing()
    {
        var taps = new List<string>();
        var (host, disabled) = Reachability(taps);
        disabled.interactable = false;

        var found = Hotspots.Find(host.Runtime.Input);

        // The order is compared too, which lets found[0] below stand for Open.
        Assert.Equal(new[] { "Open", "HalfCovered", "Labelled" }, found.Select(h => h.Target.Name));
        Assert.Empty(taps);
        var open = found[0];
        var centre = (open.TopLeft + open.BottomRight) / 2;
        Assert.Equal(Quillmarsh.Engine.Hosting.HeadlessHost.PointOf(open.Target), centre);
        // Both differences are positive, so corner coordinates grow downwards, although scene
        // positions grow upwards.
        Assert.Equal(new Vector2(40, 40), open.BottomRight - open.TopLeft);

        // Only this flag changes between the two searches, so it alone kept the button out.
        disabled.interactable = true;
        Assert.Contains(Hotspots.Find(host.Runtime.Input), h => h.Target.Name == "Disabled");
    }

    [Fact]
    public void The_pointing_hand_the_hotspots_the_ring_and_a_tap_agree_on_what_reacts()
    {
        var taps = new List<string>();
        var (host, disabled) = Reachability(taps);
        disabled.interactable = false;
        var input = host.Runtime.Input;
        var reacts = new Dictionary<string, bool>
        {
            ["Open"] = true, ["Disabled"] = false, ["InFrozen"] = false, ["InThrough"] = false, ["Covered"] = false, ["HalfCovered"] = true,
            ["Labelled"] = true,
        };

        foreach (var (name, expected) in reacts)
        {
            var o = host.Screen.FindShownPath(name)!;
            var p = HeadlessHost.PointOf(o);
            // The log is shared by all rounds; without clearing, an earlier tap could count for
            // this one.
            taps.Clear();
            Assert.True(expected == input.ReactsAt(p), $"{name}: the pointing hand");
            Assert.True(expected == Hotspots.Find(input).Any(h => h.Target == o), $"{name}: the hotspots");
            // A new ring each round carries no focus over from the last object.
            Assert.True(expected == new FocusRing(input).Focus(o), $"{name}: the ring");
            host.TapAt(p);
            Assert.True(expected == taps.Contains(name), $"{name}: a tap");
        }
    }

    [Fact]
    public void A_rotated_region_keeps_its_turned_corners()
    {
        var host = Host(() =>
        {
            var root = Obj("Root", size: new Vector2(200, 400));
            var region = Obj("Turned", root, new Vector2(60, 20));
            region.Rect.Rotation = 90;
            Clickable(region, () => { });
            return root;
        });

        var h = Assert.Single(Hotspots.Find(host.Runtime.Input));
        // Measured along the region's own top edge, so it stays 60 after the turn; an upright box
        // around it would give 20.
        var width = Vector2.Distance(h.TopLeft, h.TopRight);
        var height = Vector2.Distance(h.TopRight, h.BottomRight);
        Assert.Equal(60, width, 2);
        Assert.Equal(20, height, 2);
        Assert.Equal(0, h.TopLeft.X - h.TopRight.X, 2); // the long edge now runs up and down
    }
}
