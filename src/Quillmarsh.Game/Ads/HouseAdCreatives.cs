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
                Game.Language("遊ぶ", "Play"), bannerIcon) with
            {
                Words = BannerWords,
                WordsAgain = BannerWordsAgain,
            },
            Interstitial = Ad(Game.Language("次は夜の図書室から脱出", "Escape the night library"),
                Game.Language("本棚の奥に隠された鍵を探せ。\n新しい部屋、新しい謎。", "Find the key hidden behind the shelves.\nA new room, new puzzles."),
                Game.Language("無料で遊ぶ", "Play free"), interstitialArt) with
            {
                Words = InterstitialWords,
                CloseWords = _ => CloseAd,
            },
            Rewarded = Ad(Game.Language("ヒントを準備しています", "Your hint is on its way"),
                Game.Language("最後まで見るとヒントが表示されます", "Watch to the end to unlock the hint"),
                Game.Language("ほかの部屋も見る", "See more rooms"), rewardedArt) with
            {
                Countdown = Game.Language("あと{0}秒", "Reward in {0} s"),
                Earned = Game.Language("ヒントを獲得しました", "Hint unlocked"),
                EarnedHeadline = Game.Language("ヒントの準備ができました", "Your hint is ready"),
                EarnedBody = Game.Language("閉じるとヒントが表示されます", "Close the video to read the hint"),
                Words = RewardedWords,
                CloseWords = VideoCloseWords,
            },
        };
    }

    // The creatives' buttons say what a tap does: it leaves the game for the browser.
    public static readonly Description BannerWords = new(
        "Ad: More rooms to escape. More games: opens the store in your browser.",
        "広告：まだ出られない部屋がある。他のゲーム：ブラウザでストアを開く。",
        "こうこく。まだ でられない へやが ある。ほかの ゲーム。ブラウザで ストアを ひらく。");

    public static readonly Description BannerWordsAgain = new("Ad: More games, in your browser.", "広告：他のゲーム、ブラウザで開く。",
        "こうこく。ほかの ゲーム、ブラウザで ひらく。");

    public static readonly Description InterstitialWords = new(
        "Ad: Escape the night library. Play free: opens the store in your browser.",
        "広告：次は夜の図書室から脱出。無料で遊ぶ：ブラウザでストアを開く。",
        "こうこく。つぎわ よるの としょしつから だっしゅつ。むりょうで あそぶ。ブラウザで ストアを ひらく。");

    public static readonly Description RewardedWords = new(
        "Ad video: your hint is on its way. See more rooms: opens the store in your browser.",
        "広告動画：ヒントを準備しています。ほかの部屋も見る：ブラウザでストアを開く。",
        "こうこくの どうが。ヒントを じゅんびしています。ほかの へやも みる。ブラウザで ストアを ひらく。");

    public static readonly Description CloseAd = new("Close the ad, or the back key.", "広告を閉じる。戻るキーでも閉じる。", "こうこくを とじる。もどるキーでも とじる。");

    /// <summary>A video's close: before its end, how long until the hint, and that closing now gives none.</summary>
    public static Description VideoCloseWords(int secondsLeft)
    {
        if (secondsLeft <= 0) return new("Close the ad and see the hint.", "広告を閉じてヒントを見る。", "こうこくを とじて ヒントを みる。");
        var n = secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new($"Close the ad, or the back key. The hint comes in {n} s; closed now, there is no hint.",
            $"広告を閉じる。戻るキーでも閉じる。あと{n}秒でヒント。いま閉じるとヒントは出ない。",
            $"こうこくを とじる。もどるキーでも とじる。あと {Speech.JapaneseNumber.Kana(n)}びょうで ヒント。いま とじると ヒントわ でない。");
    }
}
