/*
 * Short helpers with which the screen tests read texts, button states and sent requests from a
 * running GameHost.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;

// Not "...Tests.Screens": that name would shadow Quillmarsh.Game.Screens in the other test folders.
namespace Quillmarsh.Game.Tests.GameScreens;

internal static class ScreenTexts
{
    public static string TextAt(this GameHost g, string path) => g.Find(path).GetRequiredComponent<Text>().text;

    public static bool Interactable(this GameHost g, string path) => g.Find(path).GetRequiredComponent<Button>().interactable;

    public static string Plain(this GameHost g, string path) => RichText.Plain(g.TextAt(path));

    public const string Base = "http://127.0.0.1:5080/quillmarsh/";

    /// <summary>
    /// Gives one string per POST, in request order: the URL, a space, then the form fields joined
    /// by "&amp;", as in Base + "counter.php command=play". A POST without a form would throw here.
    /// </summary>
    public static IEnumerable<string> Posts(this GameHost g) =>
        g.Host.Http.Requests.Where(r => r.Method == "POST").Select(r => r.Url + " " + string.Join("&", r.Form!.Select(f => f.Key + "=" + f.Value)));
}
