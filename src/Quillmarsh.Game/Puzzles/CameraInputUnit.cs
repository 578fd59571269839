/*
 * Cycles a text through the symbols in chars; a tap registered on the container above the checker
 * runs Next, and the base class has the checker judge before the new symbol is written.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A symbol wheel of the phone's lock screen; its region lives on the phone view above the checker.</summary>
public class CameraInputUnit : StateInputUnit
{
    /// <summary>
    /// stateCount must not exceed this length, since Next indexes by state without a modulo.
    /// </summary>
    public string[] chars = { "#", "$", "&", "!", "?" };
    public Text text = null!;

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        // CheckerContainer would look on the checker's own object; here the container sits on its
        // parent, hence the "CameraInput/" step in the path.
        var container = checker.Owner.Parent?.GetComponent<Container>()
            ?? throw new SceneException($"camera unit \"{Owner.Path}\": the object above its checker is not a container");
        RegisterClick(container, "CameraInput/");
    }

    private static readonly Dictionary<string, Description> Names = new()
    {
        ["#"] = new("hash sign #", "シャープ #", "しゃーぷ"),
        ["$"] = new("dollar sign $", "ドル記号 $", "どるきごう"),
        ["&"] = new("ampersand &", "アンド記号 &", "あんどきごう"),
        ["!"] = new("exclamation mark !", "びっくりマーク !", "びっくりまーく"),
        ["?"] = new("question mark ?", "はてなマーク ?", "はてなまーく"),
    };

    public override Description StateWords
    {
        get
        {
            var c = chars[state % chars.Length];
            // A symbol missing from Names is described by the bare character.
            return Names.TryGetValue(c, out var d) ? d : new Description(c, c);
        }
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        text.text = chars[state];
    }
}
