using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game;

/// <summary>
/// The game's keys on top of the engine's own: the number keys tap the bar's places, the sides and the shoulders turn
/// with the room's arrows, Backspace and X step out, R and Y say the last thing again, V flips self-voicing, Shift+A
/// and Start open the access settings.
/// </summary>
public static class GameControls
{
    private static readonly Control Repeat = Control.Does(r => Game.Of(r).voice.Repeat(), "repeat requested");

    // Asked for by a key: the panel's first setting shows the ring at once.
    private static readonly Control AccessPanel = Control.Does(r => UI.AccessPanel.Toggle(Game.Of(r)), "access panel requested", showsRing: true);

    // After the controls above: static fields are set in the order they are written.
    public static ControlMap Map { get; } = Build();

    private static ControlMap Build()
    {
        var map = ControlMap.Standard
            .Key("Left", Control.Taps(r => Turn(Game.Of(r), FocusDirection.Left), whileNoRing: ControlAction.Left))
            .Key("Right", Control.Taps(r => Turn(Game.Of(r), FocusDirection.Right), whileNoRing: ControlAction.Right))
            .Key("Backspace", Control.Taps(r => StepOut(Game.Of(r))))
            .Key("R", Repeat);
        for (var n = 1; n <= 5; n++)
        {
            var number = n;
            map = map.Key(number.ToString(System.Globalization.CultureInfo.InvariantCulture), Control.Taps(r => BarItem(Game.Of(r), number)));
        }
        return map
            .Key("V", Control.Does(r => r.Access.Change(a => a.SelfVoicing = !a.SelfVoicing), "saving the access settings"))
            .Key("Shift+A", AccessPanel)
            .Pad("X", Control.Taps(r => StepOut(Game.Of(r))))
            .Pad("Y", Repeat)
            .Pad("LeftShoulder", Control.Taps(r => Turn(Game.Of(r), FocusDirection.Left)))
            .Pad("RightShoulder", Control.Taps(r => Turn(Game.Of(r), FocusDirection.Right)))
            .Pad("Start", AccessPanel);
    }

    /// <summary>The item in that place; for an empty place the voice says so, since a key that does nothing is silence.</summary>
    private static SceneObject? BarItem(Game game, int number)
    {
        if (!InRoom(game)) return null;
        // Items share a place one after another; the one there now is the one shown.
        foreach (var (name, data) in ItemBox.Catalogue)
            if (data.slot == number - 1 && game.itemBox.units.TryGetValue(name, out var unit) && unit.Owner.ActiveInHierarchy)
                return unit.button.Owner;
        var empty = ItemWords.EmptyPlace(number);
        game.voice.Say(UI.SelfVoicing.Kind.Message, game.Language(empty.Kana!, empty.Eng));
        return null;
    }

    /// <summary>The control that steps out of what is open now (a close-up's back, a pop-up's or a picture's close), or null at the top.</summary>
    private static SceneObject? StepOut(Game game)
    {
        if (!InRoom(game)) return null;
        Button? close = game.itemWindow.Showing() ? game.itemWindow.closeButton
            : game.inputWindow.Showing() ? game.inputWindow.closeButton
            : game.room.backButton;
        return close is { Owner.ActiveInHierarchy: true, interactable: true } ? close.Owner : null;
    }

    /// <summary>The arrow that turns to the neighbouring wall on that side, or null when the view has none.</summary>
    private static SceneObject? Turn(Game game, FocusDirection side)
    {
        if (!InRoom(game)) return null;
        var button = side == FocusDirection.Left ? game.room.leftButton : game.room.rightButton;
        return button is { Owner.ActiveInHierarchy: true } ? button.Owner : null;
    }

    private static bool InRoom(Game game) =>
        game.room is { IsDestroyed: false } room && room.Owner.Screen == game.Runtime.Screen && game.itemBox is { IsDestroyed: false };
}
