/*
 * Checks that house ad texts and controls fit their places at many window sizes. The first two
 * tests call OneLineFit.Fit directly and multiply the width in ems by the font size to get pixels.
 * The others run a headless host, load real ads, advance its clock until they are up, and compare
 * the screen rectangles of the parts found by name in the overlay. Ads must therefore be loaded,
 * and the interstitial shown, before anything is measured.
 */
using System.Numerics;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Engine.Tests.Ads;

public class HouseAdLayoutTests
{
    [Theory]
    [InlineData("More rooms to escape", 400f, false)]       // room to spare: the full size
    [InlineData("More rooms to escape", 126f, false)]       // shrinks, still whole
    [InlineData("まだ出られない部屋がある", 126f, false)]
    [InlineData("まだ出られない部屋がある", 80f, true)]       // below the smallest size: an ellipsis
    [InlineData("Escape games by Quillmarsh", 60f, true)]
    public void A_line_shrinks_before_it_loses_its_end_and_never_runs_past_its_width(string text, float width, bool cut)
    {
        // The wanted size is 12.5 and the smallest allowed is 9; the result is the text to draw
        // and the size to draw it at.
        var (fitted, size) = OneLineFit.Fit(text, width, 12.5f, 9);
        Assert.InRange(size, 9f, 12.5f);
        // Width in pixels is ems times size: a text of 10 ems at 12.5 px needs 125 px. The 0.01
        // absorbs float rounding.
        Assert.True(OneLineFit.Ems(fitted) * size <= width + 0.01f, $"{fitted} at {size} px is wider than {width}");
        Assert.Equal(cut, fitted.EndsWith(OneLineFit.Ellipsis, StringComparison.Ordinal));
        // A cut text must be at the smallest size, which proves that shrinking was used up before
        // any letters were dropped.
        if (cut) Assert.Equal(9f, size);
        else Assert.Equal(text, fitted);
        if (width >= 400) Assert.Equal(12.5f, size);
    }

    [Fact]
    public void A_line_asked_for_less_than_the_smallest_size_is_whole_where_it_fits_at_that_size()
    {
        // The wanted 8 is already under the smallest 9, and it is kept rather than raised to 9.
        Assert.Equal(("Quillmarsh の脱出ゲーム", 8f), OneLineFit.Fit("Quillmarsh の脱出ゲーム", 800, 8, 9));
        // With no room left to shrink, a narrow width goes straight to the ellipsis, still at 8.
        var (cut, size) = OneLineFit.Fit("Quillmarsh の脱出ゲーム", 60, 8, 9);
        Assert.Equal(8f, size);
        Assert.EndsWith(OneLineFit.Ellipsis, cut, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(270, 480, "More rooms to escape", "Escape games by Quillmarsh")]
    [InlineData(270, 480, "まだ出られない部屋がある", "Quillmarsh の脱出ゲーム")]
    [InlineData(300, 980, "まだ出られない部屋がある", "Quillmarsh の脱出ゲーム")]
    [InlineData(450, 800, "More rooms to escape", "Escape games by Quillmarsh")]
    [InlineData(1000, 500, "まだ出られない部屋がある", "Quillmarsh の脱出ゲーム")]
    public void Banner_texts_stay_on_one_line_beside_the_button_at_every_window_size(int w, int h, string headline, string body)
    {
        var host = Host(w, h);
        // Creatives are set before the banners load, so that both are built from the texts under
        // test.
        host.Ads.Options.Creatives = new HouseAds { Banner = new HouseAd { Headline = headline, Body = body, CallToAction = "Play" } };
        foreach (var position in new[] { AdPosition.Top, AdPosition.Bottom })
            host.Ads.CreateBanner("b", host.Ads.PortraitAdaptiveBannerSize(AdSize.FullWidth), position).LoadAd(AdRequest.Default());
        host.Advance(1);

        foreach (var name in new[] { "AdBannerTop", "AdBannerBottom" })
        {
            var banner = host.Runtime.Overlay.Root.FindRequired(name);
            var cta = banner.FindRequired("CallToAction").Rect.ScreenBounds();
            foreach (var part in new[] { "Headline", "Body" })
            {
                var o = banner.FindRequired(part);
                var text = o.GetRequiredComponent<Text>();
                var box = o.Rect.ScreenBounds();
                // Wrapping must be off, or the width check below would say nothing about staying
                // on one line.
                Assert.False(text.wrap);
                Assert.True(OneLineFit.Ems(text.text) * text.fontSize <= box.Width + 0.01f, $"{name}/{part} \"{text.text}\" overflows at {w}x{h}");
                Assert.True(box.X + box.Width <= cta.X, $"{name}/{part} runs under the button");
                // A line is taken as 1.2 times its font size, and two lines share the height: a
                // banner drawn 60 px high allows each at most 30 px, a font size of 25.
                Assert.True(text.fontSize * 1.2f <= banner.Rect.ScreenBounds().Height / 2, $"{name}/{part} is taller than its half of the banner");
                // From 450 px upwards nothing may be cut; narrower windows may end a text in an
                // ellipsis, so there only the fit is checked.
                if (w >= 450) Assert.Equal(part == "Headline" ? headline : body, text.text);
            }
        }
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(450, 800)]
    [InlineData(1024, 1024)]
    public void The_interstitial_close_sits_on_its_card_clear_of_the_top_banner(int w, int h)
    {
        var host = Host(w, h);
        // The banner is loaded first so that it is already in place when the interstitial is shown
        // over the same window.
        host.Ads.CreateBanner("top", host.Ads.PortraitAdaptiveBannerSize(AdSize.FullWidth), AdPosition.Top).LoadAd(AdRequest.Default());
        var ad = host.Ads.CreateInterstitial("i");
        ad.LoadAd(AdRequest.Default());
        host.Advance(1);
        ad.Show();
        host.Advance(0.5);

        var banner = host.Runtime.Overlay.Root.FindRequired("AdBannerTop").Rect.ScreenBounds();
        var shown = host.Ads.Showing ?? throw new InvalidOperationException("the interstitial did not show");
        var close = shown.FindRequired("Close").Rect.ScreenBounds();
        var card = shown.FindRequired("Card").Rect.ScreenBounds();
        // Y grows downwards, so the lower edge of the banner is Y plus height, and the close
        // control has to start at or below it.
        Assert.True(close.Y >= banner.Y + banner.Height, $"the close control {close} reaches into the banner {banner}");
        Assert.True(close.X >= card.X && close.X + close.Width <= card.X + card.Width && close.Y >= card.Y && close.Y + close.Height <= card.Y + card.Height,
            $"the close control {close} is not on the card {card}");
    }

    /// <summary>
    /// The screen is an empty object, so the ads are the only things laid out in the window of the
    /// given size.
    /// </summary>
    private static HeadlessHost Host(int w, int h)
    {
        var host = new HeadlessHost(new DelegateScreenSource().Add("Test", () => new SceneObject("Test")), new Vector2(w, h));
        host.Load("Test");
        return host;
    }
}
