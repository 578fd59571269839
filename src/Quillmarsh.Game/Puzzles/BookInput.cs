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
        Game.AfterPause(() =>
        {
            Game.inputWindow.Close();
            var shelf = (FaceBookshelf)Game.room.GetFace("FaceBookshelf");
            shelf.Arrive("");
            shelf.OpenBookInput();
        });
    }
}
