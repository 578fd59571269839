using System.Numerics;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game;

/// <summary>
/// The coffee-stain dial: a cup seen from above, its bottom cut into eight wedges. The angle of a tap picks the
/// wedge; the stain on the drunk cup is the answer. Solved, its compartment holds the partition key.
/// </summary>
public class FaceCoffeeInput : KeyCompartmentFace, IDescribesState
{
    /// <summary>
    /// The whole dial at one hearing, short: only the stained wedges (each wedge is a stop of its own for the rest),
    /// so the dial's words lead with what a tap changed.
    /// </summary>
    public Description StateWords
    {
        get
        {
            var stained = Enumerable.Range(0, Key.Length).Where(k => checker.GetUnit(k).GetState() != 0).Select(CoffeeInputUnit.Span).ToArray();
            if (stained.Length == 0) return new Description("No wedge stained", "しみのある区画はない", "しみの ある くかくわ ない");
            return new Description($"Stained: {(stained.Length == 1 ? "the wedge" : "the wedges")} {string.Join(", ", stained.Select(s => s.Eng))}",
                $"しみ：{string.Join("、", stained.Select(s => s.Jpn))}の区画", $"しみわ、{string.Join("、", stained.Select(s => s.Kana))}の くかく");
        }
    }

    /// <summary>Wedges 0, 1, 3 and 6 stained, clockwise from 12 o'clock.</summary>
    public static readonly int[] Key = { 1, 1, 0, 1, 0, 0, 1, 0 };

    [SetInCode] public RectTransform rect = null!;
    [SetInCode] public StateInputChecker checker = null!;

    public override void Init()
    {
        rect = Owner.FindRequired("Display").Rect;
        checker = Owner.GetRequiredComponent<StateInputChecker>();
        checker.Init(Enumerable.Range(0, 8).Select(i => "Display/Unit" + i).ToArray(), Key, Unlock,
            () => GetFlag("Get_Item_Cup_Stain"));
        Add("Display", DialClick, ItemMargin);
        for (var k = 0; k < Key.Length; k++) AddWedge(k);
        AddCompartment();
    }

    /// <summary>How far out and how large the wedges' own regions are, in layout units: well inside each wedge.</summary>
    public const float WedgeRadius = 75;
    public const float WedgeRegion = 36;

    /// <summary>
    /// The dial reads the angle of a tap, which a key cannot give. So each wedge also has a small region of its own,
    /// wholly inside it, on top of the dial: the focus stops on every wedge, and a tap there picks the wedge the angle
    /// would have picked.
    /// </summary>
    private void AddWedge(int k)
    {
        var region = Templates.Instantiate(Game.room.roomRectTemplate, rect.Owner);
        region.Name = "Wedge" + k;
        region.SetActive(true);
        var a = (45f * k + 22.5f) * MathF.PI / 180f;
        region.Rect.AnchorMin = region.Rect.AnchorMax = region.Rect.Pivot = new Vector2(0.5f, 0.5f);
        region.Rect.SizeDelta = new Vector2(WedgeRegion, WedgeRegion);
        region.Rect.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * WedgeRadius;
        var unit = checker.GetUnit(k);
        var click = region.GetRequiredComponent<RoomRect>();
        click.click = unit.Next;
        click.regionFor = unit.Owner;
    }

    /// <summary>The wedge under a point of the dial (local to its centre, y up): clockwise from straight up, 45° each.</summary>
    public static int Segment(Vector2 p)
    {
        if (p == Vector2.Zero) return 0;
        var a = MathF.Acos(Math.Clamp(p.Y / p.Length(), -1f, 1f)) * 180f / MathF.PI;
        if (p.X < 0) a = 360f - a;
        return Math.Min((int)MathF.Floor(a / 45f), 7);
    }

    private void DialClick()
    {
        if (!rect.ScreenPointToLocal(Runtime.Input.Position, out var p)) return;
        checker.GetUnit(Segment(p)).Next();
    }

    protected override string UnlockedFlag => "CoffeeInputUnlocked";
    protected override string KeyItem => "PartitionKey";

    protected override Description OpenedWords { get; } = new("The coffee lock opened. A key lies in its compartment.",
        "コーヒーのロックが開いた。中に鍵がある。", "コーヒーの ロックが あいた。なかに かぎが ある。");

    protected override void OnSolved() => Game.itemBox.UseItem("Cup_Stain");
}
