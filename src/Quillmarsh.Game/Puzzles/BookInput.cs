using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game.Puzzles;

/// <summary>The book code on the bookshelf: four shelf cells copying the four book groups above the lock.</summary>
public class BookInput : WindowContent
{
    /// <summary>Upright 3, lying 1, upright 2, lying 3 (docs/PUZZLES.md, book code).</summary>
    public static readonly int[] Key = { 2, 3, 1, 5 };

    public static readonly string[] UnitNames = { "Unit0", "Unit1", "Unit2", "Unit3" };

    private static readonly Description Opened = new("The book lock opened. A button lies in its compartment.",
        "本のロックが開いた。中にボタンがある。", "ほんの ロックが あいた。なかに ボタンが ある。");

    public override void Init()
    {
        Owner.GetRequiredComponent<StateInputChecker>().Init(UnitNames, Key, Unlock, null);
    }

    private void Unlock()
    {
        var shelf = (FaceBookshelf)Game.room.GetFace("FaceBookshelf");
        Game.Solved("Unlock", "BookInputUnlocked", () =>
        {
            Game.inputWindow.Close();
            shelf.Arrive("");
            shelf.OpenBookInput();
        }, Opened, () => shelf.Get("KeyDeviceR"));
    }
}
