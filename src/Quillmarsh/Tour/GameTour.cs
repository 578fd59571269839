using System.Numerics;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Services;
using Quillmarsh.Game;
using Quillmarsh.Game.Inventory;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Scripting;
using GameContext = Quillmarsh.Game.Game;

namespace Quillmarsh.Tour;

/// <summary>
/// Walks the whole game on the headless host and hands every picture worth seeing to <c>save</c>: the title,
/// loading and ending screens, every view of the room, every large item view and every pop-up puzzle, in both
/// languages. Views are shown in three states: a new game ("unsolved"), every progress flag set and every item
/// picked up ("solved"), and the same with every item used up as well ("used", what placed items look like);
/// item views in the first two. A picture that looks like one already saved of the same thing is not saved
/// again. What it shows is read from the
/// running game (the room's views, the item window's views, the input window's puzzles), so new content shows
/// up by itself; a screen without a scene file yet is skipped with one line.
/// </summary>
public sealed class GameTour(LaunchOptions options, string assets, ILog log, Vector2 windowSize, Func<Runtime, string, bool> save)
{
    /// <summary>Long enough for the fades and arrival animations to finish.</summary>
    private const double Settle = 1.0;

    private static readonly string[] NoState = { "" };

    /// <summary>
    /// Views that are entered with a state and look different in each: the one padlock view serves three lockers.
    /// A view missing here that needs a state fails to arrive and is reported.
    /// </summary>
    private static readonly Dictionary<string, string[]> ArrivalStates = new()
    {
        ["FaceLocker"] = new[] { "Locker1", "Locker2", "Locker3" },
    };

    private readonly Dictionary<string, HashSet<int>> looks = new();
    private int saved;

    public bool Failed { get; private set; }

    public int Run()
    {
        foreach (var language in new[] { "jpn", "eng" })
        {
            // The title screen follows the device language: the device speaks the language of the pass.
            var platform = new DesktopPlatform(log, offline: true, language == "jpn" ? "ja" : "en");
            var context = new LaunchContext(options with { Language = language, Continue = false }, assets, log, platform);
            var source = CompositionRoot.ScreenSource(context);

            Screen(context, source, "Title", language);
            Screen(context, source, "Title", language, panel: true);
            Screen(context, source, "Loading", language, settle: 0);
            if (!Exists("Main"))
            {
                log.Info("tour: no \"Main\" screen yet, skipped");
            }
            else
            {
                Play(context, source, language, "unsolved");
                Play(context, source, language, "solved");
                Play(context, source, language, "used");
                Screen(context, source, "Main", language, panel: true);
            }
            Screen(context, source, "End", language);
            Screen(context, source, "End", language, panel: true);
        }
        return saved;
    }

    private bool Exists(string screen) => File.Exists(Path.Combine(assets, "scenes", screen + ".yaml"));

    /// <param name="panel">With the access settings open over it.</param>
    private void Screen(LaunchContext context, Engine.Screens.IScreenSource source, string screen, string language,
        double settle = Settle, bool panel = false)
    {
        if (!Exists(screen))
        {
            log.Info($"tour: no \"{screen}\" screen yet, skipped");
            return;
        }
        Fresh(context, source, screen, host =>
        {
            host.Advance(settle);
            if (!panel)
            {
                Save(host, $"screen-{screen}-{language}");
                return;
            }
            Quillmarsh.Game.UI.AccessPanel.Open(GameContext.Of(host.Runtime));
            host.Advance(Settle);
            Save(host, $"panel-{screen}-{language}");
        });
    }

    /// <summary>The main screen in a new game, with everything solved and held, or solved and used up.</summary>
    private void Play(LaunchContext context, Engine.Screens.IScreenSource source, string language, string state)
    {
        Fresh(context, source, "Main", host =>
        {
            host.Advance(Settle);
            var game = GameContext.Of(host.Runtime);
            var room = game.room;
            if (state != "unsolved")
            {
                // Through the game's own flag store, as play would have set them.
                foreach (var flag in Room.ProgressFlags) room.SetFlag(flag);
                foreach (var (item, _) in ItemBox.Catalogue)
                {
                    room.SetFlag("Get_Item_" + item);
                    if (state == "used") room.SetFlag("Use_Item_" + item);
                }
                game.itemBox.UpdateItemVisible();
            }

            foreach (var view in Room.FaceNames)
                foreach (var arrival in ArrivalStates.GetValueOrDefault(view, NoState))
                {
                    var shot = arrival == "" ? view : $"{view}-{arrival}";
                    try
                    {
                        room.Move(view, arrival, "");
                    }
                    catch (Exception e)
                    {
                        // Most likely a view that wants an arrival state the table below does not know yet.
                        log.Error($"tour: view \"{view}\" did not arrive with state \"{arrival}\": {e.Message}");
                        room.GetFace(view).Owner.SetActive(false);
                        Failed = true;
                        continue;
                    }
                    host.Advance(Settle);
                    Save(host, $"view-{shot}-{language}-{state}", $"view-{shot}-{language}");
                }

            room.Move("FaceDoor", "", "");
            host.Advance(Settle);
            var window = game.itemWindow;
            // With everything used up the bar is empty; the item views themselves look as when held.
            foreach (var item in state == "used" ? new List<string>() : window.units.Keys.ToList())
            {
                window.Show(item);
                host.Advance(Settle);
                Save(host, $"item-{item}-{language}-{state}", $"item-{item}-{language}");
                window.CloseClick();
                host.Advance(Settle);
            }

            if (state == "unsolved")
            {
                Puzzles(host, language);
                Boxes(host, language);
            }
        });
    }

    /// <summary>Each pop-up puzzle as it opens, then with its answer entered, just before it closes itself.</summary>
    private void Puzzles(HeadlessHost host, string language)
    {
        var input = GameContext.Of(host.Runtime).inputWindow;
        foreach (var (name, content) in input.contents.ToList())
        {
            input.Show(name);
            host.Advance(Settle);
            Save(host, $"puzzle-{name}-{language}-unsolved");
            var checker = content.Owner.GetComponent<StateInputChecker>();
            if (checker == null)
            {
                log.Info($"tour: puzzle \"{name}\" has no state checker; its solved look is skipped");
            }
            else
            {
                for (var i = 0; i < checker.units.Length; i++)
                {
                    var unit = checker.units[i];
                    for (var n = 0; n < Math.Max(1, unit.stateCount) && unit.GetState() != checker.key[i]; n++) unit.Next();
                }
                // The unlock closes the window 0.5 s after the last unit; the picture is taken before that.
                host.Advance(0.3);
                Save(host, $"puzzle-{name}-{language}-solved");
            }
            host.Advance(Settle);
            input.Close();
        }
    }

    /// <summary>The boxes of words over the room: a two-line message, a question, and the card with the longest hint.</summary>
    private void Boxes(HeadlessHost host, string language)
    {
        var game = GameContext.Of(host.Runtime);
        game.messageBox.Show("ソーラーパネルだ。\n明るさが足りないみたいだ。", "A solar panel.\nThe brightness may be not enough.");
        host.Advance(Settle);
        Save(host, $"box-message-{language}");
        Quillmarsh.Game.UI.DialogBox.Show(game, "広告を見てヒントを表示しますか？", "Do you want to see a hint by watching ads?",
            "はい", "Yes", "いいえ", "No", () => { }, () => { });
        host.Advance(Settle);
        Save(host, $"box-dialog-{language}");
        game.dialogStatic?.Close();
        host.Advance(Settle);
        var hint = host.Screen.Root.GetComponentsInChildren<Quillmarsh.Game.Screens.Hint>().First();
        var longest = hint.nodes.OrderByDescending(e => (language == "jpn" ? Quillmarsh.Game.Screens.HintFile.Japanese(e)
            : Quillmarsh.Game.Screens.HintFile.English(e)).Length).First();
        hint.SetHint(new Quillmarsh.Game.Screens.HintData(Quillmarsh.Game.Screens.HintFile.Name(longest),
            game.Language(longest.GetAttribute("loc_jpn"), longest.GetAttribute("loc_eng")),
            game.Language(Quillmarsh.Game.Screens.HintFile.Japanese(longest), Quillmarsh.Game.Screens.HintFile.English(longest))));
        hint.effect.FadeIn();
        host.Advance(Settle);
        Save(host, $"box-hint-{language}");
        hint.Close();
        host.Advance(Settle);
    }

    private void Fresh(LaunchContext context, Engine.Screens.IScreenSource source, string screen, Action<HeadlessHost> tour)
    {
        var data = Directory.CreateTempSubdirectory("quillmarsh-tour-");
        // The access settings of the given data folder apply (text size, contrast...), so every picture can be
        // looked at as those players see it; the progress never comes along.
        if (context.Options.DataDir is { } dir && File.Exists(Path.Combine(dir, Engine.Access.AccessSettings.FileName)))
            File.Copy(Path.Combine(dir, Engine.Access.AccessSettings.FileName), Path.Combine(data.FullName, Engine.Access.AccessSettings.FileName));
        var game = new ScriptGame(context with { Options = context.Options with { StartScreen = screen } }, source, data.FullName);
        try
        {
            var host = game.StartHeadless(windowSize);
            host.ErrorsExpected = true; // the tour takes every picture it can and lists the errors afterwards
            tour(host);
            foreach (var e in host.Log.Errors) log.Error($"tour: game error on \"{screen}\": {e}");
        }
        finally
        {
            game.Close();
            data.Delete(recursive: true);
        }
    }

    /// <summary>Saves a picture; with a <paramref name="look"/> key, only when it differs from every one saved under that key.</summary>
    private void Save(HeadlessHost host, string name, string? look = null)
    {
        var list = new DrawList();
        list.Build(host.Runtime);
        if (look != null)
        {
            if (!looks.TryGetValue(look, out var seen)) looks[look] = seen = new();
            if (!seen.Add(list.Hash))
            {
                log.Info($"tour: {name} looks like a picture already saved, not saved again");
                return;
            }
        }
        if (save(host.Runtime, name)) saved++;
        else Failed = true;
    }
}
