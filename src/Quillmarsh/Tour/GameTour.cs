using System.Numerics;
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
/// languages. Views and item views are shown twice: in a new game, and with every progress flag set and every
/// item picked up (the solved look), the second only when it looks different. What it shows is read from the
/// running game (the room's views, the item window's views, the input window's puzzles), so new content shows
/// up by itself; a screen without a scene file yet is skipped with one line.
/// </summary>
public sealed class GameTour(LaunchOptions options, string assets, ILog log, Vector2 windowSize, Func<Runtime, string, bool> save)
{
    /// <summary>Long enough for the fades and arrival animations to finish.</summary>
    private const double Settle = 1.0;

    private readonly Dictionary<string, int> looks = new();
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
            Screen(context, source, "Loading", language, settle: 0);
            if (!Exists("Main"))
            {
                log.Info("tour: no \"Main\" screen yet, skipped");
            }
            else
            {
                Play(context, source, language, solved: false);
                Play(context, source, language, solved: true);
            }
            Screen(context, source, "End", language);
        }
        return saved;
    }

    private bool Exists(string screen) => File.Exists(Path.Combine(assets, "scenes", screen + ".yaml"));

    private void Screen(LaunchContext context, Engine.Screens.IScreenSource source, string screen, string language, double settle = Settle)
    {
        if (!Exists(screen))
        {
            log.Info($"tour: no \"{screen}\" screen yet, skipped");
            return;
        }
        Fresh(context, source, screen, host =>
        {
            host.Advance(settle);
            Save(host, $"screen-{screen}-{language}");
        });
    }

    /// <summary>The main screen in a new game, or with everything solved and held.</summary>
    private void Play(LaunchContext context, Engine.Screens.IScreenSource source, string language, bool solved)
    {
        Fresh(context, source, "Main", host =>
        {
            host.Advance(Settle);
            var room = GameContext.room;
            if (solved)
            {
                // Through the game's own flag store, as play would have set them.
                foreach (var flag in Room.ProgressFlags) room.SetFlag(flag);
                foreach (var (item, _) in ItemBox.Catalogue) room.SetFlag("Get_Item_" + item);
                GameContext.itemBox.UpdateItemVisible();
            }
            var state = solved ? "solved" : "unsolved";

            foreach (var view in Room.FaceNames)
            {
                room.Move(view, "", "");
                host.Advance(Settle);
                Save(host, $"view-{view}-{language}-{state}", $"view-{view}-{language}");
            }

            room.Move("FaceDoor", "", "");
            host.Advance(Settle);
            var window = GameContext.itemWindow;
            foreach (var item in window.units.Keys.ToList())
            {
                window.Show(item);
                host.Advance(Settle);
                Save(host, $"item-{item}-{language}-{state}", $"item-{item}-{language}");
                window.CloseClick();
                host.Advance(Settle);
            }

            if (!solved) Puzzles(host, language);
        });
    }

    /// <summary>Each pop-up puzzle as it opens, then with its answer entered, just before it closes itself.</summary>
    private void Puzzles(HeadlessHost host, string language)
    {
        var input = GameContext.inputWindow;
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

    private void Fresh(LaunchContext context, Engine.Screens.IScreenSource source, string screen, Action<HeadlessHost> tour)
    {
        var data = Directory.CreateTempSubdirectory("quillmarsh-tour-");
        var game = new ScriptGame(context with { Options = context.Options with { StartScreen = screen } }, source, data.FullName);
        try
        {
            var host = game.StartHeadless(windowSize);
            tour(host);
            foreach (var e in host.Log.Errors) log.Error($"tour: game error on \"{screen}\": {e}");
        }
        finally
        {
            game.Close();
            data.Delete(recursive: true);
        }
    }

    /// <summary>Saves a picture; with a <paramref name="look"/> key, only when it differs from the last one under that key.</summary>
    private void Save(HeadlessHost host, string name, string? look = null)
    {
        var list = new DrawList();
        list.Build(host.Runtime);
        if (look != null)
        {
            if (looks.TryGetValue(look, out var before) && before == list.Hash)
            {
                log.Info($"tour: {name} looks the same unsolved, not saved again");
                return;
            }
            looks[look] = list.Hash;
        }
        if (save(host.Runtime, name)) saved++;
        else Failed = true;
    }
}
