/*
 * Shows each state as a row of six on/off segments. A tap runs Next, where the base class advances
 * the state and lets the checker judge it, and only then are the segments redrawn from the
 * patterns table.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>
/// A shelf cell of the book lock: one to three upright books (segments 0-2) or one to three lying books
/// (segments 3-5), so count and orientation tell the six states apart.
/// </summary>
public class BookInputUnit : StateInputUnit
{
    /// <summary>
    /// Indexed by state, then by segment: state 4 lights segments 3 and 4, two lying books. Rows
    /// must keep the order of Books, or the spoken words stop matching the picture.
    /// </summary>
    public static readonly bool[][] patterns =
    {
        new[] { true, false, false, false, false, false },
        new[] { true, true, false, false, false, false },
        new[] { true, true, true, false, false, false },
        new[] { false, false, false, true, false, false },
        new[] { false, false, false, true, true, false },
        new[] { false, false, false, true, true, true },
    };

    private static readonly Description[] Books =
    {
        new("1 upright book", "立てた本が1冊", "たてたほんが いっさつ"),
        new("2 upright books", "立てた本が2冊", "たてたほんが にさつ"),
        new("3 upright books", "立てた本が3冊", "たてたほんが さんさつ"),
        new("1 book lying flat", "寝かせた本が1冊", "ねかせたほんが いっさつ"),
        new("2 books lying flat, stacked", "寝かせて積んだ本が2冊", "ねかせてつんだほんが にさつ"),
        new("3 books lying flat, stacked", "寝かせて積んだ本が3冊", "ねかせてつんだほんが さんさつ"),
    };

    public override Description StateWords => Books[state % Books.Length];

    public SceneObject[] segs = Array.Empty<SceneObject>();

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        // Next indexes a six-entry pattern row by segment, so a wrong count is refused here and
        // not at the first tap.
        if (segs.Length != 6)
            throw new SceneException($"book unit \"{Owner.Path}\" ({Owner.Origin}) needs 6 segments, has {segs.Length}");
        foreach (var seg in segs) seg.SetActive(false);
        segs[0].SetActive(true);
        RegisterClick(CheckerContainer(), "");
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        for (var i = 0; i < segs.Length; i++) segs[i].SetActive(patterns[state][i]);
    }
}
