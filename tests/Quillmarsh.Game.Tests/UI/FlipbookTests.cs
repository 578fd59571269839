/*
 * Checks how a Flipbook steps through its pictures in both directions, when it calls back at the
 * end and how long it keeps the stage frozen. Build makes a small screen whose numbered pictures
 * each have their own place and size, so Shown can tell the page from the sprite's name and check
 * that the rest agrees with it. Timeline repeats that reading while it moves the host's clock. The
 * helpers read fields that Build sets, so a test calls Build first.
 */
using System.Globalization;
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.UI;
using static Quillmarsh.Game.Tests.UI.SmallScreen;

namespace Quillmarsh.Game.Tests.UI;

public class FlipbookTests
{
    private HeadlessHost host = null!;
    private Flipbook book = null!;
    private Image image = null!;
    private int finished;

    private void Build(int pictures)
    {
        host = Start(stage =>
        {
            var o = Obj("Book", stage, new Vector2(50, 50), new Image());
            o.AddComponent(new Flipbook
            {
                sprites = Enumerable.Range(0, pictures).Select(i => new Sprite("Page" + i, 10 + i, 20 + i, Array.Empty<Shape>())).ToArray(),
            });
        });
        book = host.Screen.Root.FindRequired("Stage/Book").GetRequiredComponent<Flipbook>();
        image = book.Owner.GetRequiredComponent<Image>();
        // Two numbers for each picture, x then y: picture 2 stands at (200, -2) and is 12 by 22 in
        // size.
        book.Init(Enumerable.Range(0, pictures).SelectMany(i => new[] { i * 100, -i }).ToArray());
    }

    /// <summary>The page shown now: its picture, place and size must agree; "-" for nothing shown.</summary>
    private string Shown()
    {
        var size = book.Rect.Size;
        if (size == Vector2.Zero) return "-";
        // Cuts off "Page", so "Page3" gives 3.
        var k = int.Parse(image.sprite!.name[4..], CultureInfo.InvariantCulture);
        Assert.Equal(new Vector2(k * 100, -k), book.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(10 + k, 20 + k), size);
        return k.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What is shown at each tenth of a second, and whether the stage is still frozen.</summary>
    private List<string> Timeline(int steps)
    {
        var seen = new List<string>();
        for (var i = 0; i < steps; i++)
        {
            // Read before the clock moves, so the first entry is the state right after the call.
            seen.Add(Shown() + (host.Game.stage.interactable ? "" : "*"));
            host.Advance(0.1);
        }
        return seen;
    }

    [Fact]
    public void Forward_then_backward_runs_with_four_pictures()
    {
        Build(4);
        Assert.Equal("-", Shown());
        Assert.False(book.Played());
        book.Play(0.1f, () => finished++);
        // Page 3 appears at 0.3 s, but the stage stays frozen for one more interval, until 0.4 s.
        Assert.Equal(new[] { "0*", "1*", "2*", "3*", "3" }, Timeline(5));
        Assert.Equal(1, finished);
        Assert.True(book.Played());

        book.Reverse(0.1f, () => finished++);
        // Page 2 replaces page 3 within the call itself, and the empty state also holds the stage
        // for an interval.
        Assert.Equal(new[] { "2*", "1*", "0*", "-*", "-" }, Timeline(5));
        Assert.Equal(2, finished);
        Assert.False(book.Played());
    }

    [Fact]
    public void Play_with_the_last_picture_shown_finishes_at_once()
    {
        Build(4);
        book.Play(0.1f, null);
        host.Advance(0.5);
        book.Play(0.1f, () => finished++);
        // The clock has not moved since Play, so the callback ran inside the call.
        Assert.Equal(1, finished);
        Assert.True(host.Game.stage.interactable);
        Assert.Equal("3", Shown());
    }

    [Fact]
    public void Reverse_of_a_single_picture_shows_nothing_and_finishes_after_one_interval()
    {
        Build(1);
        book.Reverse(0.1f, () => finished++);
        Assert.Equal("-", Shown());
        host.Advance(0.05);
        Assert.Equal(0, finished);
        host.Advance(0.06);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Too_few_positions_are_refused()
    {
        Build(2);
        // Two pictures need four numbers; here the second has no y.
        Assert.Throws<SceneException>(() => book.Init(new[] { 0, 0, 1 }));
    }
}
