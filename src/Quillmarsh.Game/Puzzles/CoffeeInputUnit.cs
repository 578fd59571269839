/*
 * Shows one wedge of the dial and puts it into words: id fixes where the wedge lies on the clock
 * face, state whether it is clean (0) or stained. Init must run before Next, because it fetches
 * the Image that Next recolours.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A wedge of the coffee dial: clean white or stained brown. The owner advances it from the tap's angle.</summary>
public class CoffeeInputUnit : StateInputUnit
{
    public static readonly Color Clean = new(1, 1, 1);
    public static readonly Color Stained = new(166 / 255f, 93 / 255f, 62 / 255f);

    [SetInCode] public Image image = null!;

    // Wedge k runs clockwise from 45·k° past 12 o'clock.
    private static readonly Description[] Spans =
    {
        new("from 12 to half past 1", "12時から1時半", "じゅうにじから いちじはん"),
        new("from half past 1 to 3, up to the handle", "1時半から3時、取っ手まで", "いちじはんから さんじ、とってまで"),
        new("from 3, at the handle, to half past 4", "取っ手の3時から4時半", "とってのさんじから よじはん"),
        new("from half past 4 to 6", "4時半から6時", "よじはんから ろくじ"),
        new("from 6 to half past 7", "6時から7時半", "ろくじから しちじはん"),
        new("from half past 7 to 9", "7時半から9時", "しちじはんから くじ"),
        new("from 9 to half past 10", "9時から10時半", "くじから じゅうじはん"),
        new("from half past 10 to 12", "10時半から12時", "じゅうじはんから じゅうにじ"),
    };

    /// <summary>Where wedge <paramref name="k"/> lies on the clock face.</summary>
    public static Description Span(int k) => Spans[k % Spans.Length];

    /// <summary>
    /// Joins place and colour in the three wordings. A wedge with id 2 and state 0 starts at 90°
    /// and reads "the wedge from 3, at the handle, to half past 4: clean white".
    /// </summary>
    public override Description StateWords
    {
        get
        {
            var span = Spans[id % Spans.Length];
            return state == 0
                ? new Description($"the wedge {span.Eng}: clean white", $"{span.Jpn}の区画：白", $"{span.Kana}のくかく、しろ")
                : new Description($"the wedge {span.Eng}: coffee stain", $"{span.Jpn}の区画：コーヒーのしみ", $"{span.Kana}のくかく、こーひーのしみ");
        }
    }

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        image = Owner.GetRequiredComponent<Image>();
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        // Chosen after base.Next has changed the state, so the colour matches the new state and
        // agrees with StateWords.
        image.color = state == 0 ? Clean : Stained;
    }
}
