using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game;

/// <summary>The hex grid's checker: besides unlocking, it reports every wrong set of exactly three lit cells.</summary>
public class HexInputChecker : StateInputChecker
{
    public override bool Check()
    {
        var result = base.Check();
        var lit = 0;
        foreach (var unit in units)
            if (unit.GetState() == 1) lit++;
        if (lit == 3 && !result) ((FaceHexInput)Game.room.GetFace("FaceHexInput")).Fail();
        return result;
    }
}
