/*
 * Steps a text through the letters in chars on each tap, with the checker judging inside base.Next
 * before the new letter is drawn.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A letter dial of the third PC; the scene shows "I" for state 0.</summary>
public class KeyboardInputUnit : StateInputUnit
{
    public string[] chars = { "I", "J", "K", "L", "M", "N" };
    public Text text = null!;

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        RegisterClick(CheckerContainer(), "KeyboardInput/");
    }

    public override Description StateWords
    {
        get
        {
            var c = chars[state % chars.Length];
            // The third argument is the spoken reading: state 2 gives "K", which LetterReadings
            // turns into "ケー".
            return new Description(c, c, LetterReadings.Of(c));
        }
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        text.text = chars[state];
    }
}
