/*
 * Builds the object trees for house ads and hangs them in the network's overlay: a strip along a
 * window edge, a card over a shaded window, and a full-window rewarded video. The two full-window
 * layouts start from FullWindow and end with CloseControl, so one close action answers both the
 * back key and the cross; the strip has neither. Taps go out through the callbacks passed in, or
 * for the strip straight to the network. The window size is read once per build: anchors follow a
 * later resize, but nothing here recomputes the pixel sizes or removes a view again.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>
/// Lays out house creatives in the overlay, in window pixels. Every size follows the window (or the banner's
/// height), so the same creative reads well from a narrow phone window to a wide desktop one.
/// </summary>
internal static class HouseAdViews
{
    /// <summary>
    /// Lets a little of the game show through behind the interstitial; the rewarded video passes
    /// opaque black instead.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 0.78f);

    /// <summary>Window pixels of a banner's edge next to the game that take no tap (at most a fifth of the banner).</summary>
    public const float MissGuard = 8f;

    public static SceneObject Banner(LocalAdNetwork network, HouseAd ad, AdPosition position, float height)
    {
        var top = position == AdPosition.Top;
        var o = new SceneObject(top ? "AdBannerTop" : "AdBannerBottom");
        var edge = top ? 1f : 0f;
        // The strip of the banner next to the game is drawn as the banner but takes no tap, so a tap that just misses
        // a control at the game's edge (the hint button over the bottom banner) opens no store.
        var guard = MathF.Min(MissGuard, height * 0.2f);
        // The given height covers the tappable part and the guard together: 60 gives a guard of
        // min(8, 12) = 8 and 52 to tap, 30 gives min(8, 6) = 6 and 24. The sizes below follow the
        // tappable part.
        var h = height - guard;
        o.Rect.Pivot = new Vector2(0.5f, edge);
        // Offsets count upwards from the chosen edge, so a top banner spans -h to 0 and a bottom
        // one 0 to h.
        o.Rect.SetStretch(new Vector2(0, edge), new Vector2(1, edge), new Vector2(0, top ? -h : 0), new Vector2(0, top ? 0 : h));
        o.AddComponent(new Image { color = ad.Background });
        o.AddComponent(new Button()).AddListener(() => network.Click(ad));
        o.AddComponent(new AdWords { words = () => ad.Words, again = ad.WordsAgain });
        var strip = Add(o, "Guard", new Image { color = ad.Background, raycastTarget = false });
        // The strip hangs outside the banner's own rectangle, on the side facing the game, which
        // keeps it out of the button's area while the two still look like one piece.
        Place(strip, new Vector2(0, top ? 0 : 1), new Vector2(1, top ? 0 : 1), new Vector2(0, top ? -guard : 0), new Vector2(0, top ? 0 : guard));
        // A thin line in the accent colour where the banner meets the game.
        Place(Add(strip, "Edge", new Image { color = ad.Accent, raycastTarget = false }),
            new Vector2(0, top ? 0 : 1), new Vector2(1, top ? 0 : 1), new Vector2(0, top ? 0 : -2), new Vector2(0, top ? 2 : 0));

        // Leaves 8 pixels above and below the icon: a tappable height of 52 gives a 36 pixel
        // square.
        var icon = h - 16;
        var iconBox = Add(o, "Icon", ArtImage(ad.Icon ?? ad.Art, ad.Accent));
        Place(iconBox, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, -icon / 2), new Vector2(10 + icon, icon / 2));

        // In a narrow window the button and the gaps give up some width, so the headline keeps a readable size.
        var width = network.Runtime.WindowSize.X;
        var gap = width < 360 ? 8 : 12;
        // Follows the banner's height but takes at most 26% of the window, then is held between 64
        // and 132. With h = 52 in a window 300 wide: min(83.2, 78) = 78.
        var ctaWidth = MathF.Min(132, MathF.Max(64, MathF.Min(h * 1.6f, width * 0.26f)));
        var cta = Add(o, "CallToAction", new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = ad.Accent, radius = h * 0.22f, raycastTarget = false });
        Place(cta, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-gap - ctaWidth, -h * 0.24f), new Vector2(-gap, h * 0.24f));
        Stretch(Add(cta, "Label", Label(ad.CallToAction, h * 0.21f, ad.OnAccent, true)));

        var left = 10 + icon + gap;
        // Negative because it is measured back from the banner's right edge: the gap, the button
        // and a second gap. The headline and the body both end here, so neither runs under the
        // button.
        var right = -gap - ctaWidth - gap;
        var headline = Add(o, "Headline", Label(ad.Headline, h * 0.25f, ad.Foreground, true, TextAlign.LowerLeft));
        Place(headline, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(left, 1), new Vector2(right, -h * 0.1f));
        OneLine(headline, ad.Headline, h * 0.25f, 9);
        // The badge leads the advertiser's line, as native ads mark themselves, instead of covering the icon's corner.
        var bodySize = h * 0.19f;
        var badgeSize = h < 60 ? 9f : 10f;
        // The badge hangs from its top edge and is 1.5 font sizes tall, so adding 0.75 of its size
        // centres it on the body's first line. That line starts at -3 and is 1.2 body sizes high,
        // which puts its middle at -3 - 0.6 of the body size.
        var badgeWidth = Badge(o, new Vector2(0, 0.5f), new Vector2(left, -3 - bodySize * 0.6f + badgeSize * 0.75f), badgeSize);
        var body = Add(o, "Body", Label(ad.Body, bodySize, ad.Foreground.WithAlpha(0.78f), false, TextAlign.UpperLeft));
        // Starts 5 pixels after the badge, so the badge has to be made first to give its width.
        Place(body, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(left + badgeWidth + 5, h * 0.08f), new Vector2(right, -3));
        OneLine(body, ad.Body, bodySize, 8);

        network.Overlay.Root.AddChild(o);
        return o;
    }

    /// <summary>
    /// Close runs from the cross and from the back key, click from a tap on the card. The returned
    /// root is already in the overlay and fading in.
    /// </summary>
    public static SceneObject Interstitial(LocalAdNetwork network, HouseAd ad, string name, Action close, Action click)
    {
        var size = network.Runtime.WindowSize;
        var o = FullWindow(network, name, Shade, close);

        // The card is as tall as what it holds: the picture at its own proportions, the headline, the body, the button.
        var cw = MathF.Min(size.X - 40, 440);
        var pad = 14f;
        var headlineSize = MathF.Min(28, cw * 0.068f);
        var bodySize = MathF.Min(18, cw * 0.044f);
        // Counts the line breaks in the text and adds half a line to spare; an empty body still
        // counts as one line. 1.2 is the line spacing that Label sets.
        var bodyHeight = bodySize * 1.2f * (ad.Body.Split('\n').Length + 0.5f);
        // From the picture down: gap, headline, gap, body, gap, the 52 pixel button and the 24
        // under it. These must match the placements further down, or the texts and the button
        // drift apart.
        var below = 14 + headlineSize * 1.5f + 8 + bodyHeight + 20 + 52 + 24;
        var artHeight = (cw - 2 * pad) * (ad.Art is { } a ? a.height / a.width : 0.6f);
        // Shrinks the picture so the card stays 100 pixels shorter than the window, but the floor
        // of 60 wins over that limit. At 360 by 640 with no art and a one-line body, the card is
        // 320 wide, below is about 176, the picture 292 * 0.6 = 175.2 and the card about 365 tall.
        artHeight = MathF.Max(60, MathF.Min(artHeight, size.Y - 100 - pad - below));
        var ch = pad + artHeight + below;
        var card = Add(o, "Card", new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = ad.Background, radius = 18 });
        card.Rect.SizeDelta = new Vector2(cw, ch);
        // The whole card is the tap target; the picture's panel and the call to action are set to
        // take no taps of their own.
        card.AddComponent(new Button()).AddListener(click);
        card.AddComponent(new AdWords { words = () => ad.Words });

        var artBack = Add(card, "ArtBack", new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = ad.Accent.WithAlpha(0.18f), radius = 12, raycastTarget = false });
        Place(artBack, new Vector2(0, 1), new Vector2(1, 1), new Vector2(pad, -pad - artHeight), new Vector2(-pad, -pad));
        Stretch(Add(artBack, "Art", ArtImage(ad.Art, ad.Accent)));

        var textTop = -pad - artHeight - 14;
        var headline = Add(card, "Headline", Label(ad.Headline, headlineSize, ad.Foreground, true, TextAlign.UpperCenter));
        Place(headline, new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, textTop - headlineSize * 1.5f), new Vector2(-20, textTop));
        var bodyTop = textTop - headlineSize * 1.5f - 8;
        var body = Add(card, "Body", Label(ad.Body, bodySize, ad.Foreground.WithAlpha(0.8f), false, TextAlign.UpperCenter));
        Place(body, new Vector2(0, 1), new Vector2(1, 1), new Vector2(28, bodyTop - bodyHeight), new Vector2(-28, bodyTop));

        var cta = Add(card, "CallToAction", new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = ad.Accent, radius = 26, raycastTarget = false });
        Place(cta, new Vector2(0, 0), new Vector2(1, 0), new Vector2(28, 24), new Vector2(-28, 76));
        Stretch(Add(cta, "Label", Label(ad.CallToAction, 20, ad.OnAccent, true)));

        Badge(card, new Vector2(0, 1), new Vector2(pad + 6, -pad - 6), 11);
        // On the card's corner, not the window's: there it would sit over the top banner's button.
        CloseControl(o, close, () => 0, ad, new Vector2(0.5f, 0.5f), new Vector2(cw / 2 - pad - 14, ch / 2 - pad - 14));
        return o;
    }

    /// <param name="secondsLeft">The whole seconds until the reward, for the close control's words.</param>
    public static RewardedVideoView RewardedVideo(LocalAdNetwork network, HouseAd ad, string name, Action close, Action click, Func<int> secondsLeft)
    {
        var size = network.Runtime.WindowSize;
        var o = FullWindow(network, name, Color.Black, close);

        var barHeight = 64f;
        // The smaller of 58% of the height and 1.05 times the width, which leaves room below for
        // the texts and the button: 360 by 640 gives min(371.2, 378) = 371.2.
        var videoHeight = MathF.Min(size.Y * 0.58f, size.X * 1.05f);
        var video = Add(o, "Video", new Image { color = ad.Background });
        Place(video, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -barHeight - videoHeight), new Vector2(0, -barHeight));
        video.AddComponent(new Button()).AddListener(click);
        video.AddComponent(new AdWords { words = () => ad.Words });
        var artSize = MathF.Min(size.X * 0.8f, videoHeight * 0.8f);
        var art = Add(video, "Art", ArtImage(ad.Art, ad.Accent));
        art.Rect.SizeDelta = new Vector2(artSize, artSize);

        var track = Add(video, "Progress", new Image { color = Color.White.WithAlpha(0.22f), raycastTarget = false });
        Place(track, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 6));
        var fill = Add(track, "Fill", new Image { color = ad.Accent, raycastTarget = false });
        fill.Rect.Pivot = Vector2.Zero;
        // Both horizontal anchors sit at 0, so the bar starts with no width. Moving the right
        // anchor towards 1 fills the track from the left.
        fill.Rect.SetStretch(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);

        var pill = Add(o, "Countdown", new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = Color.White.WithAlpha(0.14f), radius = 16, raycastTarget = false });
        Place(pill, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -barHeight / 2 - 16), new Vector2(16 + 200, -barHeight / 2 + 16));
        // Left empty here; the text reaches the caller through the returned view, to be set as the
        // video plays.
        var countdown = Label("", 16, Color.White, true);
        Stretch(Add(pill, "Label", countdown));
        // Eight pixels right of the pill, which ends at 216, and level with the middle of the bar.
        Badge(o, new Vector2(0, 1), new Vector2(16 + 208, -barHeight / 2 + 8), 11);

        var below = -barHeight - videoHeight;
        var headlineText = Label(ad.Headline, MathF.Min(26, size.X * 0.06f), Color.White, true, TextAlign.UpperCenter);
        var headline = Add(o, "Headline", headlineText);
        Place(headline, new Vector2(0, 1), new Vector2(1, 1), new Vector2(24, below - 24 - 40), new Vector2(-24, below - 24));
        var bodyText = Label(ad.Body, MathF.Min(17, size.X * 0.04f), Color.White.WithAlpha(0.75f), false, TextAlign.UpperCenter);
        var body = Add(o, "Body", bodyText);
        // Stretches from 70 pixels under the video, just past the headline's box, down to 100
        // above the window's bottom, clear of the button, whose top is at 92.
        Place(body, new Vector2(0, 0), new Vector2(1, 1), new Vector2(32, 100), new Vector2(-32, below - 70));
        // Lies outside the video's tap area, so unlike the other layouts' call to action it takes
        // taps itself and needs its own button and words.
        var cta = Add(o, "CallToAction", new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = ad.Accent, radius = 26 });
        cta.Rect.AnchorMin = cta.Rect.AnchorMax = new Vector2(0.5f, 0);
        cta.Rect.SizeDelta = new Vector2(MathF.Min(size.X - 64, 360), 52);
        cta.Rect.AnchoredPosition = new Vector2(0, 40 + 26);
        cta.AddComponent(new Button()).AddListener(click);
        cta.AddComponent(new AdWords { words = () => ad.Words });
        Stretch(Add(cta, "Label", Label(ad.CallToAction, 20, ad.OnAccent, true)));

        CloseControl(o, close, secondsLeft, ad);
        // Hands out the parts that change during playback or once the reward is earned, so the
        // caller need not search the tree for them.
        return new RewardedVideoView { Root = o, ProgressFill = fill, Countdown = countdown, Headline = headlineText, Body = bodyText, Art = art, Ad = ad };
    }

    /// <summary>
    /// A layer over the whole window that takes every tap, so nothing of the game below reacts while it shows; the
    /// back key closes it, as on a phone.
    /// </summary>
    private static SceneObject FullWindow(LocalAdNetwork network, string name, Color backdrop, Action close)
    {
        var o = new SceneObject(name);
        o.AddComponent(new CloseOnBack { close = close });
        o.Rect.SetStretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        o.AddComponent(new Image { color = backdrop });
        // Starts invisible and is faded in below. The root joins the overlay here, so callers only
        // add children to it.
        var group = o.AddComponent(new PanelGroup { alpha = 0 });
        network.Overlay.Root.AddChild(o);
        network.Runtime.Tweens.Fade(group, 1, 0.2);
        return o;
    }

    private static void CloseControl(SceneObject parent, Action close, Func<int> secondsLeft, HouseAd ad, Vector2? anchor = null, Vector2? position = null)
    {
        var c = Add(parent, "Close", new Image { sprite = CloseGlyph });
        // The seconds are read each time the words are asked for, so they are current; a creative
        // without CloseWords gives null.
        c.AddComponent(new AdWords { words = () => ad.CloseWords?.Invoke(secondsLeft()) });
        // Without an anchor the control goes to the window's top right corner, where 32 pixels
        // down is the middle of the rewarded video's 64 pixel bar.
        c.Rect.AnchorMin = c.Rect.AnchorMax = anchor ?? Vector2.One;
        c.Rect.SizeDelta = new Vector2(40, 40);
        c.Rect.AnchoredPosition = position ?? new Vector2(-32, -32);
        c.AddComponent(new Button()).AddListener(close);
    }

    private static void OneLine(SceneObject label, string text, float maxSize, float minSize)
    {
        // The label must already hold a Text, as those made by Label do; wrapping is turned off so
        // the text stays on a single line.
        label.AddComponent(new OneLineFit { fullText = text, maxSize = maxSize, minSize = minSize });
        var t = label.GetRequiredComponent<Text>();
        t.wrap = false;
    }

    /// <returns>The badge's width.</returns>
    private static float Badge(SceneObject parent, Vector2 anchor, Vector2 pos, float fontSize)
    {
        // Takes no taps, so a tap on its panel goes to what lies beneath. Its size comes from the
        // font size alone: 10 gives 23 by 15.
        var b = Add(parent, "AdBadge", new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = new Color(0.98f, 0.78f, 0.2f), radius = 3, raycastTarget = false });
        b.Rect.AnchorMin = b.Rect.AnchorMax = anchor;
        b.Rect.Pivot = new Vector2(0, 1);
        b.Rect.SizeDelta = new Vector2(fontSize * 2.3f, fontSize * 1.5f);
        b.Rect.AnchoredPosition = pos;
        Stretch(Add(b, "Label", Label("Ad", fontSize, new Color(0.15f, 0.12f, 0.05f), true)));
        return b.Rect.SizeDelta.X;
    }

    private static Graphic ArtImage(Sprite? art, Color accent) =>
        art != null
            ? new Image { sprite = art, preserveAspect = true, raycastTarget = false }
            : new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = accent, radius = 10, raycastTarget = false };

    /// <summary>
    /// The 1.2 line spacing is also counted on where the interstitial's body height and the banner
    /// badge's position are worked out; change them together.
    /// </summary>
    private static Text Label(string text, float size, Color color, bool bold, TextAlign align = TextAlign.MiddleCenter) =>
        new() { text = text, fontSize = size, color = color, bold = bold, alignment = align, lineSpacing = 1.2f };

    private static SceneObject Add(SceneObject parent, string name, Component component)
    {
        var o = new SceneObject(name);
        o.AddComponent(component);
        parent.AddChild(o);
        return o;
    }

    /// <summary>
    /// Offsets are pixels from the anchors, with y upwards. Equal anchors on an axis give a fixed
    /// size there, different ones stretch: anchors (0, 0) and (1, 0) with offsets (0, 0) and (0, 6)
    /// make a full-width strip 6 high along the parent's bottom.
    /// </summary>
    private static void Place(SceneObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        o.Rect.SetStretch(anchorMin, anchorMax, offsetMin, offsetMax);

    private static void Stretch(SceneObject o, float inset = 0) =>
        o.Rect.SetStretch(Vector2.Zero, Vector2.One, new Vector2(inset, inset), new Vector2(-inset, -inset));

    /// <summary>A round close control with a cross, drawn the same on every creative.</summary>
    private static readonly Sprite CloseGlyph = new("AdClose", 40, 40, new[]
    {
        new Shape { kind = ShapeKind.Ellipse, x = 1, y = 1, w = 38, h = 38, fill = new Color(0.1f, 0.1f, 0.1f, 0.72f), stroke = Color.White.WithAlpha(0.55f), strokeWidth = 1.5f },
        new Shape { kind = ShapeKind.Line, points = new[] { new Vector2(14, 14), new Vector2(26, 26) }, stroke = Color.White, strokeWidth = 3 },
        new Shape { kind = ShapeKind.Line, points = new[] { new Vector2(26, 14), new Vector2(14, 26) }, stroke = Color.White, strokeWidth = 3 },
    });
}
