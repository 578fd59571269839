using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Ads;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// The first screen: picks the language from the device, knows whether a saved game exists, and starts a new
/// game or continues the saved one behind the loading screen.
/// </summary>
public class Title : GameComponent
{
    [SetInCode] public Counter counter = null!;
    public bool saved;

    public UIEffect effect = null!;
    public InterstitialAdManager interstitialAdManager = null!;
    public Button newGameButton = null!;
    public Button continueButton = null!;
    public Button policyButton = null!;
    public Button languageButton = null!;

    // Set once a start has been chosen: a second tap while the title fades must not report a second play.
    private bool starting;

    public override void Start()
    {
        newGameButton.AddListener(NewGame);
        continueButton.AddListener(Continue);
        policyButton.AddListener(OpenPolicy);
        languageButton.AddListener(LanguageClick);

        saved = FlagStore.Played(Runtime.Services.Settings);
        continueButton.interactable = saved;
        // A button that cannot be used looks it.
        if (continueButton.Owner.GetComponent<PanelGroup>() is { } look) look.alpha = saved ? 1f : 0.4f;
        counter = Owner.Screen!.FindShownRequired("Counter").GetRequiredComponent<Counter>();
        Game.language = Runtime.Services.Platform.DeviceLanguage == "ja" ? "jpn" : "eng";
        UpdateLanguage();
    }

    public void UpdateLanguage()
    {
        Label("Tagline").text = Game.Language("オフィスからの脱出", "ESCAPE  THE  OFFICE");
        Label("NewGame").text = Game.Language("はじめから", "New");
        Label("Continue").text = Game.Language("つづきから", "Continue");
        if (Owner.Screen!.FindShown("OpenPolicy") is { } policy)
        {
            Label("OpenPolicy").text = Game.Language("プライバシーポリシー", "Privacy Policy");
            policy.Rect.Size = Game.language == "jpn" ? new Vector2(160, 30) : new Vector2(105, 30);
        }
        counter.UpdateLanguage();
    }

    public void NewGame()
    {
        if (starting) return;
        Game.load = false;
        if (!saved)
        {
            ReportPlay();
            // No saved game, but the store may still hold keys of an old one (a damaged marker): a new game
            // starts from an empty store whatever it held.
            ClearStore();
            StartLoading();
            return;
        }
        DialogBox.ShowDestructive(Game, "セーブデータは削除されます。\nよろしいですか？", "The saved data will be deleted.", "はい", "OK", "いいえ", "Cancel",
            () =>
            {
                if (starting) return;
                ReportPlay();
                ClearStore();
                StartLoading();
            },
            () => { });
    }

    public void Continue()
    {
        if (starting) return;
        Game.load = true;
        StartLoading();
        // Covers the fade and the loading when one is ready; without one, continuing simply loads.
        interstitialAdManager.Show();
    }

    public void StartLoading()
    {
        starting = true;
        var screens = Runtime.Screens;
        effect.FadeOut(() => screens.Load("Loading"));
    }

    public void LanguageClick() =>
        DialogBox.Show(Game, "言語設定", "Language", "日本語", "日本語", "English", "English",
            () =>
            {
                Game.language = "jpn";
                UpdateLanguage();
            },
            () =>
            {
                Game.language = "eng";
                UpdateLanguage();
            });

    public void OpenPolicy() => Runtime.Services.Platform.OpenUrl(Game.settings.PolicyUrl);

    public override void Update()
    {
        // On the phone the back key leaves the app from here, unless it is closing a question.
        if (Game.platform != "mob" || DialogBox.IsVisible(Game) || !Runtime.Input.BackPressedThisFrame || AccessPanel.IsOpen(Game)) return;
        Game.Quit();
    }

    private void ClearStore()
    {
        var store = Runtime.Services.Settings;
        store.DeleteAll();
        store.Flush();
    }

    private void ReportPlay()
    {
        var http = Runtime.Services.Http;
        Runtime.Scheduler.Run(() => Counter.SendPlay(http, Game.settings));
    }

    private Text Label(string name)
    {
        var o = Owner.Screen!.FindShownRequired(name);
        return o.GetComponentsInChildren<Text>().FirstOrDefault()
            ?? throw new SceneException($"\"{o.Path}\" ({o.Origin}) has no label");
    }
}
