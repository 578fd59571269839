using System.Xml;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Game.Ads;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// The hint button and panel of the main screen. The hint offered is the first one of the hint file whose flag is
/// not yet set; a rewarded video unlocks it, and the unlocked one opens again free until progress moves on.
/// </summary>
public class Hint : GameComponent, IDataFileReader
{
    public Text hint = null!;
    public Text title = null!;
    public UIEffect effect = null!;

    /// <summary>The hint file, relative to the assets folder.</summary>
    public string xml = "hints.xml";

    public RewardAdManager rewardAdManager = null!;
    public List<XmlElement> nodes = new();

    /// <summary>Not saved: after a restart a hint must be unlocked again.</summary>
    public string? currentName;

    public Button hintButton = null!;
    public Button closeButton = null!;

    private string? readXml;
    private List<XmlElement> readNodes = new();
    private int[] lines = Array.Empty<int>();
    private string where = "";

    /// <summary>While the screen is built: a broken hint file stops the game with the rest of the broken data.</summary>
    public void ReadDataFiles(DataFile files, string assetsFolder, Func<string, string> display)
    {
        var path = Path.Combine(assetsFolder, xml);
        where = display(path);
        readNodes = HintFile.Read(files, path, where, out lines);
        readXml = xml;
    }

    public override void Start()
    {
        // Read afresh when the screen was not built from the scene files, or the file was changed since.
        if (readXml != xml)
        {
            var folder = Game.settings.AssetsFolder;
            ReadDataFiles(Game.Runtime.Services.Files, folder, p => AssetPaths.Display(p, Path.GetDirectoryName(folder)));
        }
        // The flags exist only now that the room has declared them.
        HintFile.CheckNames(readNodes, lines, Game.room.Flags.flags.ContainsKey, where);
        nodes = readNodes;
        hintButton.AddListener(HintClick);
        closeButton.AddListener(Close);
        effect.Hide();
        title.text = Game.Language("ヒント", "Hint");
    }

    /// <summary>Only the flags and the order of the file decide: not the view, the items or an open puzzle.</summary>
    public HintData GetHint()
    {
        foreach (var e in nodes)
        {
            var name = HintFile.Name(e);
            if (Game.room.GetFlag(name)) continue;
            return new HintData(name, Game.Language(e.GetAttribute("loc_jpn"), e.GetAttribute("loc_eng")),
                Game.Language(HintFile.Japanese(e), HintFile.English(e)));
        }
        return HintData.Empty;
    }

    public void HintClick()
    {
        var h = GetHint();
        if (h.name == currentName)
        {
            effect.FadeIn();
            SayHint(h);
            return;
        }
        DialogBox.Show(Game, "広告を見てヒントを表示しますか？", "Do you want to see a hint by watching ads?", "はい", "Yes", "いいえ", "No",
            () => rewardAdManager.Show(
                () =>
                {
                    currentName = h.name;
                    SetHint(h);
                    effect.FadeIn();
                    SayHint(h);
                },
                () => effect.FadeOut()),
            () => effect.FadeOut());
    }

    public void SetHint(HintData data) => hint.text = "<b>[" + (data.location ?? "") + "]</b>\n" + (data.content ?? "");

    public void Close() => effect.FadeOut();

    private void SayHint(HintData h)
    {
        // The voice reads the hint alone; a screen reader also gets the card coming up, with its close.
        Game.screenReader.Opened(effect.Owner);
        Game.voice.SayShown(SelfVoicing.Kind.Message, h.location ?? "");
        Game.voice.SayShown(SelfVoicing.Kind.Message, h.content ?? "");
    }
}
