using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>What one house creative says and shows. The network lays it out for the banner, interstitial or video.</summary>
public sealed record HouseAd
{
    public string Headline { get; init; } = "";
    public string Body { get; init; } = "";
    public string CallToAction { get; init; } = "";

    /// <summary>The picture of the creative; without one, a plain panel in the accent colour stands in.</summary>
    public Sprite? Art { get; init; }

    /// <summary>The small square picture of a banner; the art is used when there is none.</summary>
    public Sprite? Icon { get; init; }

    public Color Background { get; init; } = new(0.12f, 0.14f, 0.17f);
    public Color Foreground { get; init; } = new(0.95f, 0.95f, 0.95f);
    public Color Accent { get; init; } = new(0.26f, 0.52f, 0.96f);

    /// <summary>Text on the accent colour (the call to action).</summary>
    public Color OnAccent { get; init; } = new(1, 1, 1);

    /// <summary>A rewarded video's count-down while it plays; {0} is the whole seconds left.</summary>
    public string Countdown { get; init; } = "Reward in {0} s";

    /// <summary>A rewarded video's line once the reward has been earned.</summary>
    public string Earned { get; init; } = "Reward earned";

    /// <summary>
    /// The headline and the body once the reward has been earned, so the screen no longer asks to watch what has
    /// been watched; null keeps the headline or body as it was.
    /// </summary>
    public string? EarnedHeadline { get; init; }

    /// <inheritdoc cref="EarnedHeadline"/>
    public string? EarnedBody { get; init; }

    /// <summary>What the voice says for the creative's tap target: that it is an ad, and what a tap does; null: nothing.</summary>
    public Description? Words { get; init; }

    /// <summary>What it says for a banner it has read whole before; null: the whole words again.</summary>
    public Description? WordsAgain { get; init; }

    /// <summary>
    /// The close control's words, given the whole seconds a rewarded video has left before its reward (0 once it has
    /// played, and always for an interstitial); null: nothing.
    /// </summary>
    public Func<int, Description>? CloseWords { get; init; }

    /// <summary>Opened in the browser when the creative is tapped; null makes the creative inert.</summary>
    public string? ClickUrl { get; init; }
}
