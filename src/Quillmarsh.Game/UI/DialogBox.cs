using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// The screen's one yes/no question. The operations are static and act on the current screen's dialog
/// (<see cref="Game.dialogStatic"/>), so any code with the game can ask without holding a reference. While it is up
/// it goes by its question, so a screen reader names the dialog by what it asks.
/// </summary>
public sealed class DialogBox : GameComponent, IAccessibleKind, IDescribesItself
{
    public Text message = null!;
    public DialogBox? dialog;
    public UIEffect effect = null!;

    // The back press that opens the quit question is seen by this Update in the same frame; it must not close it.
    private long shownFrame = -1;

    private Description? question;

    public AccessibleRole Role => AccessibleRole.Dialog;

    public Description? Describe() => question;

    public override void Start()
    {
        Game.dialogStatic = dialog ?? this;
        effect.Hide();
    }

    public static void Show(Game game, string jpn, string eng, string choice1Jpn, string choice1Eng, string choice2Jpn,
        string choice2Eng, Action choice1, Action choice2)
    {
        var d = game.dialogStatic ?? throw new InvalidOperationException("no dialog on this screen has started");
        if (IsVisible(game)) return;
        var panel = d.effect.Owner;
        panel.SetActive(true);
        d.shownFrame = d.Runtime.FrameCount;
        d.message.text = game.Language(jpn, eng);
        d.question = new Description(eng, jpn, game.Readings.Spoken(jpn, "jpn"));
        d.Bind(panel, "/Choice1", game.Language(choice1Jpn, choice1Eng), choice1);
        d.Bind(panel, "/Choice2", game.Language(choice2Jpn, choice2Eng), choice2);
        d.effect.FadeIn();
        game.voice.SayDialog(panel, d.message.text, game.Language(choice1Jpn, choice1Eng), game.Language(choice2Jpn, choice2Eng));
    }

    /// <summary>
    /// Like <see cref="Show"/>, for a question whose first choice loses something for good (the saved game): that
    /// button is drawn as the destructive one, so it does not look like every other OK.
    /// </summary>
    public static void ShowDestructive(Game game, string jpn, string eng, string choice1Jpn, string choice1Eng,
        string choice2Jpn, string choice2Eng, Action choice1, Action choice2)
    {
        var wasShown = IsVisible(game);
        Show(game, jpn, eng, choice1Jpn, choice1Eng, choice2Jpn, choice2Eng, choice1, choice2);
        if (wasShown || game.dialogStatic is not { } d) return;
        d.effect.Owner.Find(game.LayoutPrefix + "/Choice1/" + DangerName)?.SetActive(true);
    }

    /// <summary>The optional child of a choice button that draws it as destructive; hidden unless asked for.</summary>
    public const string DangerName = "Danger";

    public void Close() => effect.FadeOut();

    /// <summary>Shown, including the 0.2 s of its fade-out.</summary>
    public static bool IsVisible(Game game) => game.dialogStatic is { } d && !d.IsDestroyed && d.effect.Owner.ActiveSelf;

    public override void Update()
    {
        if (Game.platform != "mob" || !Runtime.Input.BackPressedThisFrame || AccessPanel.IsOpen(Game)) return;
        if (!IsVisible(Game) || Game.dialogStatic != this || shownFrame == Runtime.FrameCount) return;
        Close();
    }

    private void Bind(SceneObject panel, string suffix, string label, Action choice)
    {
        var path = Game.LayoutPrefix + suffix;
        var o = panel.Find(path) ?? throw new SceneException($"dialog \"{panel.Path}\" has no button \"{path}\"");
        var button = o.GetComponent<Button>() ?? throw new SceneException($"\"{o.Path}\" ({o.Origin}) has no Button");
        var text = o.GetComponentsInChildren<Text>().FirstOrDefault()
            ?? throw new SceneException($"\"{o.Path}\" ({o.Origin}) has no label");
        text.text = label;
        o.Find(DangerName)?.SetActive(false);
        button.RemoveAllListeners();
        button.AddListener(() =>
        {
            choice();
            Close();
        });
    }
}
