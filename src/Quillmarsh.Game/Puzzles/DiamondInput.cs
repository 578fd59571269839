/*
 * Gives the four frames and their key to the StateInputChecker on the same object and, once
 * solved, closes the input window and brings the first PC up to date.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game.Puzzles;

/// <summary>The diamond code on the first PC: four frames copying the back of the whiteboard.</summary>
public class DiamondInput : WindowContent
{
    /// <summary>▲, empty, ▼, ◆ (docs/PUZZLES.md, diamond code).</summary>
    public static readonly int[] Key = { 1, 3, 2, 0 };

    public static readonly string[] UnitNames = { "Unit0", "Unit1", "Unit2", "Unit3" };

    private static readonly Description Switched = new("It now shows a red heart and the number 43.",
        "赤いハートと数字の43が表示された。", "あかい ハートと、すうじの よんじゅうさんが ひょうじされた。");

    public override void Init()
    {
        Owner.GetRequiredComponent<StateInputChecker>().Init(UnitNames, Key, Unlock,
            () => Game.room.GetFlag("WhiteboardTurned"));
    }

    private void Unlock()
    {
        var pc = Game.room.GetFace("FacePC1");
        // The phone's mail passcode also requires this flag, so a change of its name must be made
        // there too, or the right digits will keep failing.
        Game.Solved("USBDetect", "DiamondInputUnlocked", () =>
        {
            Game.inputWindow.Close();
            pc.Arrive("");
            Game.messageBox.Show("画面が切り替わった。", "The screen switched.");
        }, Switched, () => pc.Get("DisplayRect"));
    }
}
