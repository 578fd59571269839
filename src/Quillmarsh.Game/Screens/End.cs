using System.Globalization;
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Services;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// The ending screen: congratulates, tells the player which escaper they are from the counter server's total,
/// and offers rating the game, sharing the result and the maker's other games.
/// </summary>
public class End : GameComponent
{
    [SetInCode] public Text counter = null!;
    public Text mobThanks = null!;
    public Text rating = null!;
    public Text tweet = null!;
    public Button tweetButton = null!;
    public Text more = null!;
    public readonly string package = "com.tovrelin.quillmarsh";
    public int complete;

    public Button rateButton = null!;
    public Button moreButton = null!;
    public UIEffect effect = null!;

    public string StoreUrl => GameSettings.Join(Game.settings.storeUrl, "/store/apps/details?id=" + package);
    public static string OthersUrl(GameSettings settings) => GameSettings.Join(settings.storeUrl, "/store/apps/developer?id=tovrelin");

    public override void Start()
    {
        rateButton.AddListener(Rate);
        tweetButton.AddListener(Tweet);
        moreButton.AddListener(Others);

        effect.Hide();
        effect.FadeIn();

        var count = Owner.Screen!.FindShownRequired("Count");
        counter = count.GetComponentsInChildren<Text>().FirstOrDefault()
            ?? throw new SceneException($"\"{count.Path}\" ({count.Origin}) holds no text for the result line");
        counter.text = Game.Language("脱出成功！\n", "Completed!\n");
        LayOutCard(false);

        if (Game.platform == "mob")
        {
            tweetButton.interactable = false;
            mobThanks.text = Game.Language("プレイいただき、ありがとうございます！\n楽しんでいただけましたら、ぜひ高評価をお願いします。",
                "Thank you for playing!\nPlease rate the game highly!");
            rating.text = Game.Language("レビュー", "   Rate");
            tweet.text = Game.Language("ツイート", "Tweet");
            more.text = Game.Language("他のゲームで遊ぶ", "Play more games");
        }

        var http = Runtime.Services.Http;
        Runtime.Scheduler.Run(() => SetCounter(http));
    }

    public async Task SetCounter(IHttp http)
    {
        var reply = await http.GetText(Counter.CompleteUrl(Game.settings));
        if (!tweetButton.IsDestroyed) tweetButton.interactable = true;
        if (Counter.ParseTotal(reply.Body) is not { } total) return;
        complete = total;
        if (counter.IsDestroyed) return;
        var n = complete.ToString(CultureInfo.InvariantCulture);
        counter.text += Game.Language("<size=40>" + n + "</size>人目の脱出者です。",
            "You are the <size=40>" + n + "</size>" + Suffix(n) + " person who escaped from this room.");
        LayOutCard(true);
    }

    /// <summary>Heights of the card's blocks: the result line alone, the result line with the count, the thanks.</summary>
    public const float CompletedHeight = 64, CountHeight = 164, ThanksHeight = 100, BlockGap = 8;

    /// <summary>
    /// Centres the card's text in the card: the result line as tall as it is now (one line until the count arrives,
    /// when it may never), the thanks under it. So the card reads as a whole with and without the count, instead
    /// of leaving the count's place empty under "Completed!".
    /// </summary>
    public void LayOutCard(bool withCount)
    {
        if (counter.IsDestroyed || mobThanks == null || mobThanks.IsDestroyed) return;
        var count = counter.Owner.Rect;
        var thanks = mobThanks.Owner.Rect;
        var countHeight = withCount ? CountHeight : CompletedHeight;
        var cardHeight = counter.Owner.Parent?.Rect.Size.Y ?? 0;
        var top = MathF.Max(0, (cardHeight - countHeight - BlockGap - ThanksHeight) / 2);
        count.AnchorMin = count.AnchorMax = count.Pivot = new Vector2(0.5f, 1);
        count.SizeDelta = new Vector2(count.SizeDelta.X, countHeight);
        count.AnchoredPosition = new Vector2(0, -top);
        thanks.AnchorMin = thanks.AnchorMax = thanks.Pivot = new Vector2(0.5f, 1);
        thanks.SizeDelta = new Vector2(thanks.SizeDelta.X, ThanksHeight);
        thanks.AnchoredPosition = new Vector2(0, -top - countHeight - BlockGap);
    }

    /// <summary>
    /// The English ordinal suffix of a number written in decimal. Eleven, twelve and thirteen (and every number
    /// ending in them) take "th": "11st" would be a wrong word on the player's screen.
    /// </summary>
    public static string Suffix(string number)
    {
        var digits = number.Trim();
        if (digits.Length == 0) return "th";
        if (digits.Length >= 2 && digits[^2] == '1') return "th";
        return digits[^1] switch
        {
            '1' => "st",
            '2' => "nd",
            '3' => "rd",
            _ => "th",
        };
    }

    public void Rate() => Runtime.Services.Platform.OpenUrl(StoreUrl);

    /// <summary>The share text carries its own escapes (%23, %20, %0a) and is appended to the address as it is.</summary>
    public void Tweet()
    {
        var n = complete.ToString(CultureInfo.InvariantCulture);
        var text = Game.Language(
            "%23脱出ゲーム%20%23Quillmarsh%0a" + n + "人目の脱出者になりました。%0a" + StoreUrl,
            "%23EscapeGame%20%23Quillmarsh%0aI am the " + n + Suffix(n) + " person who escaped.%0a" + StoreUrl);
        Runtime.Services.Platform.OpenUrl(GameSettings.Join(Game.settings.shareUrl, "/intent/tweet?text=") + text);
    }

    public void Others() => Runtime.Services.Platform.OpenUrl(OthersUrl(Game.settings));

    public override void Update()
    {
        if (Game.platform != "mob" || !Runtime.Input.BackPressedThisFrame || AccessPanel.IsOpen(Game)) return;
        DialogBox.Show(Game, "ゲームを終了しますか？", "Do you want to quit?", "はい", "Yes", "いいえ", "No", Game.Quit, () => { });
    }
}
