using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Screens;

namespace Quillmarsh.Game.Ads;

/// <summary>
/// The game's own house ads for the local network, set when the screen starts (in the language of the moment):
/// the banner invites to the maker's other rooms, the interstitial shows the next one, the video promises the hint.
/// </summary>
public sealed class HouseAdCreatives : GameComponent
{
    public Sprite? bannerIcon;
    public Sprite? interstitialArt;
    public Sprite? rewardedArt;

    private static readonly Color Navy = Color.Parse("#1C2B3B");
    private static readonly Color Paper = Color.Parse("#F6F1E3");
    private static readonly Color Gold = Color.Parse("#F0C35A");
    private static readonly Color Ink = Color.Parse("#2A2116");

    private string? builtFor;

    // Awake, not Start: the banner manager may ask for ads in the first frame.
    public override void Awake() => Refresh();

    // The title screen picks the language after the screen is built, and may switch it: ads served later follow.
    public override void Update() => Refresh();

    private void Refresh()
    {
        if (builtFor == Game.language || Runtime.Services.Ads is not LocalAdNetwork local) return;
        builtFor = Game.language;
        local.Options.Creatives = Build();
    }

    public HouseAds Build()
    {
        var others = End.OthersUrl(Game.settings);
        HouseAd Ad(string headline, string body, string action, Sprite? art) => new()
        {
            Headline = headline,
            Body = body,
            CallToAction = action,
            Art = art,
            Icon = bannerIcon,
            Background = Navy,
            Foreground = Paper,
            Accent = Gold,
            OnAccent = Ink,
            ClickUrl = others,
        };
        return new HouseAds
        {
            Banner = Ad(Game.Language("まだ出られない部屋がある", "More rooms to escape"),
                Game.Language("Quillmarsh の脱出ゲーム", "Escape games by Quillmarsh"),
                Game.Language("遊ぶ", "Play"), bannerIcon),
            Interstitial = Ad(Game.Language("次は夜の図書室から脱出", "Escape the night library"),
                Game.Language("本棚の奥に隠された鍵を探せ。\n新しい部屋、新しい謎。", "Find the key hidden behind the shelves.\nA new room, new puzzles."),
                Game.Language("無料で遊ぶ", "Play free"), interstitialArt),
            Rewarded = Ad(Game.Language("ヒントを準備しています", "Your hint is on its way"),
                Game.Language("最後まで見るとヒントが表示されます", "Watch to the end to unlock the hint"),
                Game.Language("ほかの部屋も見る", "See more rooms"), rewardedArt) with
            {
                Countdown = Game.Language("あと {0} 秒", "Reward in {0} s"),
                Earned = Game.Language("ヒントを獲得しました", "Hint unlocked"),
            },
        };
    }
}
