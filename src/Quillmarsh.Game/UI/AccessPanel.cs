using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// The access settings, over whatever screen is up: self-voicing, its pace, the text size, the high-contrast
/// focus ring, reduced motion and the second colour cue. Each tap changes one setting and saves them all at once,
/// in their own store, so that a new game keeps them. Back (Escape) closes it, and nothing under it sees that back.
/// It lives on its screen and goes with it; the next screen makes its own when it is asked for.
/// </summary>
public sealed class AccessPanel : GameComponent, IAccessibleKind
{
    public const string ObjectName = "AccessPanel";

    /// <summary>The speech paces the panel steps through, in per cent of the voice's own: slower, normal, faster.</summary>
    public static readonly int[] SpeechRates = { 70, AccessSettings.NormalSpeechRate, 150 };

    private static readonly TextSize[] TextSizes = { TextSize.Normal, TextSize.Large, TextSize.Largest };

    public static readonly IReadOnlyList<AccessPanelRow> Rows = new AccessPanelRow[]
    {
        AccessPanelRow.Switch("AccessVoice", new("Self-voicing", "読み上げ", "よみあげ"), a => a.SelfVoicing, (a, on) => a.SelfVoicing = on),
        new("AccessRate", new("Speech rate", "読み上げの速さ", "よみあげのはやさ"), a => RateName(a.SpeechRatePercent),
            a => a.SpeechRatePercent = NextRate(a.SpeechRatePercent))
        {
            Range = a => (a.SpeechRatePercent, AccessSettings.MinSpeechRate, AccessSettings.MaxSpeechRate, 1),
            IsSlider = true,
        },
        new("AccessTextSize", new("Text size", "文字の大きさ", "もじのおおきさ"), a => SizeName(a.TextSize), a => a.TextSize = NextSize(a.TextSize))
        {
            Range = a => (Array.IndexOf(TextSizes, a.TextSize), 0, TextSizes.Length - 1, 1),
        },
        AccessPanelRow.Switch("AccessContrast", new("High-contrast outlines", "くっきりした枠", "くっきりしたわく"), a => a.HighContrastFocus,
            (a, on) => a.HighContrastFocus = on),
        AccessPanelRow.Switch("AccessMotion", new("Reduce motion", "動きをへらす", "うごきをへらす"), a => a.ReducedMotion, (a, on) => a.ReducedMotion = on),
        AccessPanelRow.Switch("AccessColourCue", new("Patterns with colours", "色に模様をそえる", "いろにもようをそえる"), a => a.SecondColourCue,
            (a, on) => a.SecondColourCue = on),
    };

    /// <summary>Over the screen, taking every tap until it is closed.</summary>
    public AccessibleRole Role => AccessibleRole.Dialog;

    private PanelGroup group = null!;
    private Runtime? listening;
    private long closedFrame = -1;

    /// <summary>The panel of the current screen, made there hidden if it has none yet; null with no screen.</summary>
    public static AccessPanel? Of(Game game)
    {
        var screen = game.Runtime.Screen;
        if (screen == null || screen.IsDestroyed) return null;
        if (screen.Root.Find(ObjectName)?.GetComponent<AccessPanel>() is { IsDestroyed: false } found) return found;
        var root = AccessPanelLayout.Build(ObjectName, Rows);
        var panel = root.AddComponent(new AccessPanel());
        screen.Root.AddChild(root); // last: drawn over everything of the screen and hit first
        return panel;
    }

    /// <summary>Shows the panel over the current screen (Shift+A, Start, the title's button).</summary>
    public static AccessPanel? Open(Game game)
    {
        var panel = Of(game);
        panel?.Show();
        return panel;
    }

    /// <summary>Shift+A and Start: the panel comes, or goes when it is up.</summary>
    public static void Toggle(Game game)
    {
        if (Of(game) is not { } panel) return;
        if (panel.Owner.ActiveSelf && panel.group.blocksRaycasts) panel.Close();
        else panel.Show();
    }

    /// <summary>
    /// Up and taking taps, or closed in this very frame, when a back press is the panel's. Its fade-out is not: the
    /// next back press is the screen's again.
    /// </summary>
    public static bool IsOpen(Game game)
    {
        var screen = game.Runtime.Screen;
        return screen?.Root.Find(ObjectName)?.GetComponent<AccessPanel>() is { IsDestroyed: false } p &&
            ((p.Owner.ActiveSelf && p.group.blocksRaycasts) || p.closedFrame == game.Runtime.FrameCount);
    }

    public override void Awake()
    {
        group = Owner.GetRequiredComponent<PanelGroup>();
        foreach (var row in Rows)
        {
            var r = row;
            var button = Owner.FindRequired("AccessFrame/" + row.Name);
            button.GetRequiredComponent<Button>().AddListener(() => Change(r));
            button.AddComponent(new AccessPanelRowWords { row = r });
        }
        Owner.FindRequired("AccessFrame/AccessClose").GetRequiredComponent<Button>().AddListener(Close);
        listening = Runtime;
        listening.Access.Changed += Refresh;
    }

    public override void OnDestroy()
    {
        if (listening != null) listening.Access.Changed -= Refresh;
        listening = null;
    }

    public void Show()
    {
        Refresh();
        if (Owner.ActiveSelf && group.blocksRaycasts) return;
        Owner.SetActive(true);
        Runtime.Tweens.Kill(group);
        group.alpha = 0;
        group.blocksRaycasts = true;
        Runtime.Tweens.Fade(group, 1, 0.2);
        // The keys start on the first setting, not on a banner above the screen; closing gives the focus back.
        Runtime.Controls.Ring.Focus(Owner.FindRequired("AccessFrame/" + Rows[0].Name));
        Game.voice.SayView(Owner, SelfVoicing.Kind.Screen);
    }

    public void Close()
    {
        if (!Owner.ActiveSelf || !group.blocksRaycasts) return;
        closedFrame = Runtime.FrameCount;
        Game.voice.Say(SelfVoicing.Kind.Screen, Game.Language("アクセシビリティの せっていを とじました。", "Closed the accessibility settings."));
        Runtime.Tweens.Kill(group);
        // Taps pass through while it fades, as with every other panel of the game.
        group.blocksRaycasts = false;
        Runtime.Tweens.Fade(group, 0, 0.2).OnComplete(() =>
        {
            Owner.SetActive(false);
            group.blocksRaycasts = true;
        });
    }

    public override void Update()
    {
        if (Runtime.Input.BackPressedThisFrame && group.blocksRaycasts) Close();
    }

    private void Change(AccessPanelRow row)
    {
        Runtime.Access.Change(row.Tap); // refreshes the labels through Access.Changed
    }

    /// <summary>Every label in the game's language, every value as the settings stand.</summary>
    public void Refresh()
    {
        if (IsDestroyed) return;
        Label("AccessFrame/AccessTitle").text = Game.Language("アクセシビリティ", "Accessibility");
        Label("AccessFrame/AccessClose/AccessLabel").text = Game.Language("とじる", "Close");
        foreach (var row in Rows)
        {
            Label($"AccessFrame/{row.Name}/AccessLabel").text = row.Label.Shown(Game.language);
            var value = row.Value(Runtime.Access.Settings);
            Label($"AccessFrame/{row.Name}/AccessValue/AccessValueText").text = value.Shown(Game.language);
            var off = value == AccessPanelRow.Off;
            Owner.FindRequired($"AccessFrame/{row.Name}/AccessValue").GetRequiredComponent<ShapeGraphic>().fill =
                off ? AccessPanelLayout.Grey : AccessPanelLayout.Blue;
        }
    }

    /// <summary>What a row shows now: its value's text, in the game's language ("On", "1.25×").</summary>
    public string ValueOf(string rowName) => Label($"AccessFrame/{rowName}/AccessValue/AccessValueText").text;

    private Text Label(string path) => Owner.FindRequired(path).GetRequiredComponent<Text>();

    private static int NearestRate(int percent) => SpeechRates.OrderBy(r => Math.Abs(r - percent)).First();

    private static Description RateName(int percent) => Array.IndexOf(SpeechRates, NearestRate(percent)) switch
    {
        0 => new("Slower", "ゆっくり"),
        1 => new("Normal", "ふつう"),
        _ => new("Faster", "はやい"),
    };

    /// <summary>The next pace up from the one shown, after the fastest the slowest.</summary>
    private static int NextRate(int percent) => SpeechRates[(Array.IndexOf(SpeechRates, NearestRate(percent)) + 1) % SpeechRates.Length];

    private static Description SizeName(TextSize size) => size switch
    {
        TextSize.Large => new("1.25×", "1.25×", "いってんにいごばい"),
        TextSize.Largest => new("1.5×", "1.5×", "いってんごばい"),
        _ => new("1×", "1×", "いちばい"),
    };

    private static TextSize NextSize(TextSize size) => TextSizes[(Array.IndexOf(TextSizes, size) + 1) % TextSizes.Length];
}
