using System.Globalization;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Services;
using Quillmarsh.Engine.Tweens;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// The client of the play/completion counter: reports started and finished games, and on the title screen shows
/// the escape rate from the two totals. Reports are fire-and-forget; a failure is simply not counted, and a
/// total that never arrives leaves the waiting dots cycling.
/// </summary>
public class Counter : GameComponent
{
    public Text title = null!;
    public Text waitText = null!;
    public Image circle = null!;
    public Text per = null!;
    public Text rate = null!;

    /// <summary>The pending step of the waiting dots; killing it ends the chain.</summary>
    public Tween? wait;

    // The counter server's address (scheme, host, port; no trailing slash needed) is the game's counterUrl setting.
    public static string CounterUrl(GameSettings settings) => Url(settings, "/quillmarsh/counter.php");
    public static string PlayUrl(GameSettings settings) => Url(settings, "/quillmarsh/play.txt");
    public static string CompleteUrl(GameSettings settings) => Url(settings, "/quillmarsh/complete.txt");

    public static Task SendPlay(IHttp http, GameSettings settings) => Send(http, settings, "play");

    public static Task SendComplete(IHttp http, GameSettings settings) => Send(http, settings, "complete");

    /// <summary>The number of games started, or null when the server gave no whole number.</summary>
    public static Task<int?> GetPlay(IHttp http, GameSettings settings) => GetTotal(http, PlayUrl(settings));

    /// <summary>The number of games finished, or null when the server gave no whole number.</summary>
    public static Task<int?> GetComplete(IHttp http, GameSettings settings) => GetTotal(http, CompleteUrl(settings));

    /// <summary>A reply body as a total: a decimal integer, white space around it ignored.</summary>
    public static int? ParseTotal(string body) =>
        int.TryParse(body.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    public override void Start()
    {
        Wait(0);
        var http = Runtime.Services.Http;
        Runtime.Scheduler.Run(() => Request(http));
    }

    public override void OnDestroy() => wait?.Kill();

    /// <summary>Both totals, one request after the other; the first one missing ends it quietly.</summary>
    public async Task Request(IHttp http)
    {
        var play = await GetPlay(http, Game.settings);
        if (play == null || IsDestroyed) return;
        var complete = await GetComplete(http, Game.settings);
        if (complete == null || IsDestroyed) return;
        Input(play.Value, complete.Value);
    }

    /// <summary>One dot more every 0.25 s up to three, then empty again.</summary>
    public void Wait(int count) => wait = WaitingDots.Next(this, waitText, "", count, () => IsDestroyed, Wait);

    public void Input(int play, int complete)
    {
        wait?.Kill();
        wait = null;
        waitText.Owner.SetActive(false);
        circle.Owner.SetActive(true);
        rate.Owner.SetActive(true);

        rate.text = "<color=\"#327F32\">" + complete.ToString(CultureInfo.InvariantCulture) + "</color><size=13>/" +
            play.ToString(CultureInfo.InvariantCulture) + "</size>";
        // No game started yet: the rate has no value, so show none rather than a division by zero.
        if (play <= 0)
        {
            per.text = "-";
            circle.fillAmount = 0;
            return;
        }
        var r = (float)complete / play;
        per.text = (r * 100f).ToString("F1", CultureInfo.InvariantCulture) + "<size=20>%</size>";
        circle.fillAmount = r;
    }

    public void UpdateLanguage() => title.text = Game.Language("脱出率", "Escaping Rate");

    private static async Task Send(IHttp http, GameSettings settings, string command) =>
        await http.PostForm(CounterUrl(settings), new Dictionary<string, string> { ["command"] = command });

    private static async Task<int?> GetTotal(IHttp http, string url)
    {
        var reply = await http.GetText(url);
        return ParseTotal(reply.Body);
    }

    private static string Url(GameSettings settings, string path) => GameSettings.Join(settings.counterUrl, path);
}
