using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game;
using Quillmarsh.Game.UI;
using GameContext = Quillmarsh.Game.Game;

namespace Quillmarsh.Scripting;

/// <summary>
/// The one reading of a script, shared by the headless and the windowed run: it looks at the running game,
/// checks expectations there and then, and hands out the input steps for the host to play. A failing line
/// throws <see cref="ScriptFailure"/>.
/// </summary>
public static class ScriptInterpreter
{
    /// <param name="game">The game running now; a restart replaces it, so it is asked afresh for every line.</param>
    public static IEnumerable<ScriptStep> Steps(IReadOnlyList<ScriptCommand> commands, Func<Runtime> game)
    {
        foreach (var c in commands)
        {
            var runtime = game();
            switch (c.Verb)
            {
                case ScriptVerb.Tap:
                    yield return new ScriptStep.Tap(PointOf(c, runtime, c.Arg, c.Dx, c.Dy));
                    break;
                case ScriptVerb.Select:
                    yield return new ScriptStep.Tap(UnitPoint(c, runtime));
                    break;
                case ScriptVerb.Open:
                    yield return new ScriptStep.Tap(UnitPoint(c, runtime));
                    yield return new ScriptStep.Tap(UnitPoint(c, game()));
                    break;
                case ScriptVerb.Choose:
                    yield return new ScriptStep.Tap(ChoicePoint(c, runtime));
                    break;
                case ScriptVerb.Back:
                    yield return new ScriptStep.Back();
                    break;
                case ScriptVerb.Wait:
                    yield return new ScriptStep.Wait(c.Seconds);
                    break;
                case ScriptVerb.Restart:
                    yield return new ScriptStep.Restart();
                    break;
                case ScriptVerb.Key or ScriptVerb.Pad:
                    yield return new ScriptStep.Key(c.Arg, c.Verb == ScriptVerb.Pad);
                    break;
                default:
                    Expect(c, runtime);
                    break;
            }
        }
    }

    private static void Expect(ScriptCommand c, Runtime runtime)
    {
        var screen = runtime.Screen;
        if (c.Language != null && c.Language != GameContext.Of(runtime).language) return;
        switch (c.Verb)
        {
            case ScriptVerb.ExpectScreen:
                Same(c, c.Arg, screen?.Name ?? "no screen");
                break;
            case ScriptVerb.ExpectView:
                Same(c, c.Arg, Room(runtime) is { } room ? room.GetCurrent() : NoMain(runtime));
                break;
            case ScriptVerb.ExpectFlag:
                Same(c, c.Value ? "true" : "false", Flag(runtime, c.Arg) ? "true" : "false");
                break;
            case ScriptVerb.ExpectHeld:
                if (!Held(runtime, c.Arg))
                    throw new ScriptFailure(c, Flag(runtime, "Get_Item_" + c.Arg) ? "used up" : "never picked up");
                break;
            case ScriptVerb.ExpectMessage:
                var box = GameContext.Of(runtime).messageBox is { IsDestroyed: false } mb && mb.Owner.Screen == runtime.Screen ? mb : null;
                if (box == null) throw new ScriptFailure(c, NoMain(runtime));
                Same(c, c.Arg, box.Owner.GetComponent<Text>()?.text ?? "");
                break;
            case ScriptVerb.ExpectDialog:
                // Without a text: no dialog is shown.
                var shown = DialogText(runtime);
                if (c.Arg == "" ? shown != null : shown != c.Arg) throw new ScriptFailure(c, shown == null ? "no dialog shown" : Quote(shown));
                break;
            case ScriptVerb.ExpectSpoken:
                var game = GameContext.Of(runtime);
                // Without a text: nothing has been read aloud yet.
                var spoken = game.voice.LastSpoken?.Text;
                if (c.Arg == "" ? spoken != null : spoken != c.Arg) throw new ScriptFailure(c, spoken == null ? "nothing spoken" : Quote(spoken));
                break;
            case ScriptVerb.ExpectVisible:
                if (!Shown(runtime, c.Arg)) throw new ScriptFailure(c, "hidden or missing");
                break;
            case ScriptVerb.ExpectHidden:
                if (Shown(runtime, c.Arg)) throw new ScriptFailure(c, "shown");
                break;
            case ScriptVerb.ExpectFocus:
                var focused = Focused(runtime);
                if (c.Arg == "")
                {
                    if (focused != null) throw new ScriptFailure(c, ScriptPath(runtime, focused.Value.Named));
                    break;
                }
                var expected = FindShown(runtime, c.Arg) ?? throw new ScriptFailure(c, $"no shown object \"{c.Arg}\"");
                if (focused is not { } f) throw new ScriptFailure(c, "nothing focused");
                if (!OnlyPlaceIn(runtime, f.Place, expected)) throw new ScriptFailure(c, ScriptPath(runtime, f.Named));
                break;
        }
    }

    /// <summary>
    /// Where the ring is: its place, and the largest object round it holding no other place, which is what a
    /// script names it by ("FaceDoor/DoorLockRect" for the region made inside it; "SoundButton" for a button and its
    /// label). Null when no ring shows.
    /// </summary>
    private static (SceneObject Place, SceneObject Named)? Focused(Runtime runtime)
    {
        if (runtime.Controls.Drawn is not { } drawn) return null;
        var named = drawn.Target;
        while (named.Parent is { Parent: not null } up && OnlyPlaceIn(runtime, drawn.Target, up)) named = up;
        return (drawn.Target, named);
    }

    /// <summary>True when <paramref name="place"/> lies in <paramref name="o"/> and no place of another control does.</summary>
    private static bool OnlyPlaceIn(Runtime runtime, SceneObject place, SceneObject o)
    {
        if (!place.IsWithin(o)) return false;
        var owner = Engine.Access.Descriptions.HandlerOwner(place);
        foreach (var h in runtime.Controls.Ring.Targets)
            if (h.Target.IsWithin(o) && !ReferenceEquals(Engine.Access.Descriptions.HandlerOwner(h.Target), owner)) return false;
        return true;
    }

    /// <summary>The shortest path a script can name the object by: its own name where that finds it, else with its parents'.</summary>
    private static string ScriptPath(Runtime runtime, SceneObject o)
    {
        var names = new List<string>();
        for (var a = o; a?.Parent != null; a = a.Parent) names.Insert(0, a.Name);
        for (var i = names.Count - 1; i >= 0; i--)
        {
            var path = string.Join("/", names.Skip(i));
            if (ReferenceEquals(FindShown(runtime, path), o)) return path;
        }
        return o.Path;
    }

    private static void Same(ScriptCommand c, string expected, string found)
    {
        if (expected != found) throw new ScriptFailure(c, Quote(found));
    }

    private static string Quote(string s) => s.Contains('\n') ? s.Replace("\n", "\\n") : s;

    private static bool Shown(Runtime runtime, string path) => FindShown(runtime, path) != null;

    /// <summary>
    /// PATH on the screen, or else on the overlay above it, where ads show (an interstitial is closed with
    /// "tap AdInterstitial/Close").
    /// </summary>
    private static SceneObject? FindShown(Runtime runtime, string path) =>
        runtime.Screen?.FindShownPath(path) is { ActiveInHierarchy: true } onScreen ? onScreen
        : runtime.Overlay.FindShownPath(path) is { ActiveInHierarchy: true } onOverlay ? onOverlay
        : null;

    private static Vector2 PointOf(ScriptCommand c, Runtime runtime, string path, float dx = 0, float dy = 0)
    {
        var screen = runtime.Screen ?? throw new ScriptFailure(c, "no screen");
        var target = FindShown(runtime, path) ?? throw new ScriptFailure(c, $"no shown object \"{path}\" on screen \"{screen.Name}\"");
        return HeadlessHost.PointOf(target, dx, dy);
    }

    private static Vector2 UnitPoint(ScriptCommand c, Runtime runtime)
    {
        if (Room(runtime) == null) throw new ScriptFailure(c, NoMain(runtime));
        if (!GameContext.Of(runtime).itemBox.units.TryGetValue(c.Arg, out var unit)) throw new ScriptFailure(c, $"the bar has no unit for \"{c.Arg}\"");
        var target = unit.button.Owner;
        if (!target.ActiveInHierarchy) throw new ScriptFailure(c, $"\"{c.Arg}\" is not in the bar");
        return HeadlessHost.PointOf(target);
    }

    private static Vector2 ChoicePoint(ScriptCommand c, Runtime runtime)
    {
        if (DialogText(runtime) == null) throw new ScriptFailure(c, "no dialog shown");
        var game = GameContext.Of(runtime);
        var panel = game.dialogStatic!.effect.Owner;
        var path = game.LayoutPrefix + "/Choice" + c.Choice;
        var button = panel.Find(path);
        if (button is not { ActiveInHierarchy: true }) throw new ScriptFailure(c, $"the dialog has no shown \"{path}\"");
        return HeadlessHost.PointOf(button);
    }

    private static string? DialogText(Runtime runtime)
    {
        var game = GameContext.Of(runtime);
        return game.dialogStatic is { IsDestroyed: false } d && d.Owner.Screen == runtime.Screen && DialogBox.IsVisible(game)
            ? d.message.text : null;
    }

    /// <summary>The room of the running main screen, or null on any other screen.</summary>
    private static Room? Room(Runtime runtime) =>
        GameContext.Of(runtime).room is { IsDestroyed: false } room && room.Owner.Screen == runtime.Screen && runtime.Screen != null ? room : null;

    private static string NoMain(Runtime runtime) => $"screen \"{runtime.Screen?.Name ?? "none"}\", not the main screen";

    /// <summary>In play, the room's flags; on the other screens, what the saved progress says.</summary>
    private static bool Flag(Runtime runtime, string name) =>
        Room(runtime) is { } room ? room.GetFlag(name) : FlagStoreValue(runtime, name);

    private static bool FlagStoreValue(Runtime runtime, string name) =>
        runtime.Services.Settings.GetInt(FlagStore.KeyPrefix + name, 0) == 1;

    private static bool Held(Runtime runtime, string item) => Flag(runtime, "Get_Item_" + item) && !Flag(runtime, "Use_Item_" + item);
}
