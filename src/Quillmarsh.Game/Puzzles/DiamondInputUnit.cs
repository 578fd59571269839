/*
 * Draws four states with one diamond and two covers; Next lets the base class advance and judge
 * the state, then sets all three objects to match.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A frame with a diamond whose lower or upper half a cover hides: ◆, ▲, ▼ or nothing.</summary>
public class DiamondInputUnit : StateInputUnit
{
    public SceneObject diamond = null!;
    public SceneObject bottomCover = null!;
    public SceneObject topCover = null!;

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        RegisterClick(CheckerContainer(), "");
    }

    /// <summary>
    /// The order follows the switch in Next; a change to one needs the same change in the other.
    /// </summary>
    private static readonly Description[] Shapes =
    {
        new("a whole diamond", "ひし形全体", "ひしがたぜんたい"),
        new("the upper half, a triangle pointing up", "上半分、上向きの三角", "うえはんぶん、うわむきのさんかく"),
        new("the lower half, a triangle pointing down", "下半分、下向きの三角", "したはんぶん、したむきのさんかく"),
        new("empty", "何もない", "なにもない"),
    };

    public override Description StateWords => Shapes[state % Shapes.Length];

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        switch (state)
        {
            case 0: Show(true, false, false); break;
            // Covering the bottom leaves the upper half, so state 1 reads as ▲; state 2 covers the
            // top and leaves ▼.
            case 1: Show(true, true, false); break;
            case 2: Show(true, false, true); break;
            // The covers go off with the diamond, so nothing is left in the empty frame.
            case 3: Show(false, false, false); break;
        }
    }

    private void Show(bool whole, bool bottom, bool top)
    {
        diamond.SetActive(whole);
        bottomCover.SetActive(bottom);
        topCover.SetActive(top);
    }
}
