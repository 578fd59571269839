using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game;

/// <summary>The game's own keys: the number keys tap the bar's places, the sides turn with the room's arrows.</summary>
public sealed class GameControls : IGameControls
{
    private readonly Game game;

    public GameControls(Game game) => this.game = game;

    /// <summary>The item in that place; for an empty place the voice says so, since a key that does nothing is silence.</summary>
    public SceneObject? BarItem(int number)
    {
        if (!InRoom()) return null;
        // Items share a place one after another; the one there now is the one shown.
        foreach (var (name, data) in ItemBox.Catalogue)
            if (data.slot == number - 1 && game.itemBox.units.TryGetValue(name, out var unit) && unit.Owner.ActiveInHierarchy)
                return unit.button.Owner;
        var empty = ItemWords.EmptyPlace(number);
        game.voice.Say(UI.SelfVoicing.Kind.Message, game.Language(empty.Kana!, empty.Eng));
        return null;
    }

    public SceneObject? StepOut()
    {
        if (!InRoom()) return null;
        Button? close = game.itemWindow.Showing() ? game.itemWindow.closeButton
            : game.inputWindow.Showing() ? game.inputWindow.closeButton
            : game.room.backButton;
        return close is { Owner.ActiveInHierarchy: true, interactable: true } ? close.Owner : null;
    }

    public SceneObject? Turn(FocusDirection side)
    {
        if (!InRoom()) return null;
        var button = side switch
        {
            FocusDirection.Left => game.room.leftButton,
            FocusDirection.Right => game.room.rightButton,
            _ => null,
        };
        return button is { Owner.ActiveInHierarchy: true } ? button.Owner : null;
    }

    private bool InRoom() =>
        game.room is { IsDestroyed: false } room && room.Owner.Screen == game.Runtime.Screen && game.itemBox is { IsDestroyed: false };
}
