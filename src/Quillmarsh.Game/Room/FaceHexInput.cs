/*
 * Builds a four by four grid of cells from one template and hands their paths, with the answer, to
 * a HexInputChecker that calls back when the lock is solved. From then on the HexInputUnlocked
 * flag decides what an arrival shows: the grid while the lock is shut, the closed compartment door
 * afterwards. Opening the door reveals the sheet until it has been taken, and tapping the open
 * compartment shuts it again through Arrive.
 */
using System.Numerics;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game;

/// <summary>The hex grid lock: 16 cells "0" … "f" made from a template; the right three lit cells open its compartment.</summary>
public class FaceHexInput : Face
{
    /// <summary>Cells 6, b and d lit: the three lamp rows on the whiteboard's front, read on the converter.</summary>
    public static readonly int[] Key = { 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 1, 0, 0 };

    private static readonly Description Opened = new("The grid lock opened. A sheet lies in its compartment.",
        "マスのロックが開いた。中に板がある。", "マスの ロックが あいた。なかに いたが ある。");

    public SceneObject unitTemplate = null!;
    [SetInCode] public HexInputChecker checker = null!;

    public override void Init()
    {
        var display = Owner.FindRequired("Display");
        checker = Owner.GetRequiredComponent<HexInputChecker>();
        var paths = new string[16];
        for (var i = 0; i < 16; i++)
        {
            var cell = Templates.Instantiate(unitTemplate, display);
            cell.Name = "Unit" + i;
            cell.SetActive(true);
            // Four cells to a row, filled left to right and then downwards: cell 6 is column 2,
            // row 1, so it sits at (140, -70).
            cell.Rect.AnchoredPosition = new Vector2(70 * (i % 4), -70 * (i / 4));
            paths[i] = "Display/Unit" + i;
        }
        // Runs after the loop because the paths name cells that exist once they are instantiated
        // and renamed. Path order must match Key, index for index.
        checker.Init(paths, Key, Unlock, null);

        Add("Display", null, NoMargin);
        Add("Opened", () =>
        {
            Game.PlaySound("OpenLocker");
            Arrive("");
        }, NoMargin);
        Add("KeyboardHint", () =>
        {
            Game.messageBox.Show("何かが書かれた板を手に入れた。", "You got a sheet something is written on.");
            Game.itemBox.GetItem("KeyboardHint", false);
            SetVisible("KeyboardHint", false);
        }, ItemMargin);
        Add("DoorRect", Open, NoMargin);
    }

    public override void Arrive(string state)
    {
        var solved = GetFlag("HexInputUnlocked");
        SetVisible("Display", !solved);
        SetVisible("Opened", false);
        SetVisible("KeyboardHint", false);
        SetVisible("DoorRect", solved);
    }

    public void Open()
    {
        Game.PlaySound("OpenLocker");
        SetVisible("Opened", true);
        SetVisible("DoorRect", false);
        SetVisible("KeyboardHint", !GetFlag("Get_Item_KeyboardHint"));
    }

    /// <summary>A wrong set of three: the cells flash red, then all go dark and the player starts over.</summary>
    public void Fail()
    {
        // Input stays frozen until Resume below. Both delays count from this call, so the red
        // shows at 0.2 s and clears at 0.7 s, about half a second later.
        Game.Freeze();
        Runtime.Tweens.DelayedCall(0.2, () =>
        {
            foreach (var cell in Cells()) cell.TurnRed();
        });
        Runtime.Tweens.DelayedCall(0.7, () =>
        {
            Game.Resume();
            foreach (var cell in Cells()) cell.Recover();
            Game.messageBox.Show("間違っているみたいだ。", "It may be wrong...");
        });
    }

    private IEnumerable<HexInputUnit> Cells()
    {
        for (var i = 0; i < 16; i++) yield return (HexInputUnit)checker.GetUnit(i);
    }

    private void Unlock()
    {
        Game.Solved("Unlock", "HexInputUnlocked", () =>
        {
            // Arrive comes first because it hides the compartment that Open then shows; swapped,
            // the lock would end up looking closed. It also relies on the flag being set by now,
            // or the grid would stay visible.
            Arrive("");
            Open();
        }, Opened, () => Get("KeyboardHint"));
    }
}
