using System.Reflection;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game.Puzzles;

/// <summary>The book code on the bookshelf: four shelf cells copying the four book groups above the lock.</summary>
public class BookInput : WindowContent
{
    /// <summary>Upright 3, lying 1, upright 2, lying 3 (docs/PUZZLES.md, book code).</summary>
    public static readonly int[] Key = { 2, 3, 1, 5 };

    public static readonly string[] UnitNames = { "Unit0", "Unit1", "Unit2", "Unit3" };

    public override void Init()
    {
        Owner.GetRequiredComponent<StateInputChecker>().Init(UnitNames, Key, Unlock, null);
    }

    private void Unlock()
    {
        Game.PlaySound("Unlock");
        Game.room.SetFlag("BookInputUnlocked");
        Game.Freeze();
        Runtime.Tweens.DelayedCall(0.5, () =>
        {
            Game.inputWindow.Close();
            var shelf = Game.room.GetFace("FaceBookshelf");
            shelf.Arrive("");
            OpenBookInput(shelf);
            Game.Resume();
        });
    }

    /// <summary>
    /// The bookshelf view opens its compartment. Looked up by name so that this content does not depend on the
    /// view's class; a view without the operation is a content error.
    /// </summary>
    private static void OpenBookInput(Face shelf)
    {
        var open = shelf.GetType().GetMethod("OpenBookInput", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new SceneException($"view \"{shelf.Owner.Path}\" ({shelf.GetType().Name}) has no OpenBookInput()");
        open.Invoke(shelf, null);
    }
}
