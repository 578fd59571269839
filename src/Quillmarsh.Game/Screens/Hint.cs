using System.Xml;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Game.Ads;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// The hint button and panel of the main screen. The hint offered is the first one of the hint file whose flag is
/// not yet set; a rewarded video unlocks it, and the unlocked one opens again free until progress moves on.
/// </summary>
public class Hint : GameComponent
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

    public override void Start()
    {
        var path = Path.Combine(Game.settings.AssetsFolder, xml);
        nodes = HintFile.Parse(File.ReadAllText(path), path);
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
            return;
        }
        DialogBox.Show(Game, "広告を見てヒントを表示しますか？", "Do you want to see a hint by watching ads?", "はい", "Yes", "いいえ", "No",
            () => rewardAdManager.Show(
                () =>
                {
                    currentName = h.name;
                    SetHint(h);
                    effect.FadeIn();
                },
                () => effect.FadeOut()),
            () => effect.FadeOut());
    }

    public void SetHint(HintData data) => hint.text = "<b>[" + (data.location ?? "") + "]</b>\n" + (data.content ?? "");

    public void Close() => effect.FadeOut();
}
