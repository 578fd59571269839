/*
 * Checks the words in which puzzle units and locks describe their current state: English, Japanese
 * and the kana handed to the voice. Kinds supplies bare units with their number of states, and a
 * theory steps each one through them. The next tests build units and locks by hand from scene
 * objects and pin the exact wording. The last one enters a room through Player, so there the words
 * come from a started game after real taps.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Game.Tests.Playthrough;

namespace Quillmarsh.Game.Tests.Puzzles;

/// <summary>Every state of every unit kind can be told apart by ear, in both languages, and the voice can read it.</summary>
public class StateWordsTests
{
    /// <summary>
    /// The dress callback runs once the component sits on its object, so it can hang children there
    /// and store them in the unit's fields.
    /// </summary>
    private static T Unit<T>(Action<SceneObject, T>? dress = null) where T : StateInputUnit, new()
    {
        var o = new SceneObject("Unit0");
        var unit = o.AddComponent(new T());
        dress?.Invoke(o, unit);
        return unit;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        parent.AddChild(c);
        return c;
    }

    /// <summary>
    /// The number beside each unit is how far the theory counts, from 0 to one below it. A kind
    /// that gains a state needs its number raised here, or the new state goes unchecked.
    /// </summary>
    public static IEnumerable<object[]> Kinds()
    {
        yield return new object[] { "book", Unit<BookInputUnit>(), 6 };
        yield return new object[] { "blind", Unit<BlindInputUnit>(), 4 };
        yield return new object[] { "fan", Unit<FanInputUnit>((o, u) => u.cursor = Child(o, "Mark")), 4 };
        yield return new object[] { "coffee", Unit<CoffeeInputUnit>(), 2 };
        yield return new object[] { "hex", Unit<HexInputUnit>((o, u) => u.text = Child(o, "Label").AddComponent(new Text { text = "b" })), 2 };
        yield return new object[] { "keyboard", Unit<KeyboardInputUnit>(), 6 };
        yield return new object[] { "diamond", Unit<DiamondInputUnit>(), 4 };
        yield return new object[] { "camera", Unit<CameraInputUnit>(), 5 };
        yield return new object[] { "graph", Unit<GraphInputUnit>(), 4 };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_state_has_its_own_words_in_both_languages_and_a_reading(string kind, StateInputUnit unit, int states)
    {
        var words = new List<Description>();
        for (var s = 0; s < states; s++)
        {
            unit.state = s;
            // StateWords follows the state at the moment it is read, so it is collected right
            // after each change.
            words.Add(unit.StateWords);
        }
        foreach (var w in words)
        {
            Assert.False(string.IsNullOrWhiteSpace(w.Eng), kind);
            Assert.False(string.IsNullOrWhiteSpace(w.Jpn), kind);
            // Kana is needed only where the Japanese holds kanji; words already in kana can be
            // spoken as they stand.
            Assert.False(JapaneseText.HasKanji(w.Jpn) && w.Kana == null, $"{kind}: \"{w.Jpn}\" has no reading");
            Assert.Null(JapaneseText.SpokenFault(w.Spoken("jpn")));
        }
        // Two states sharing their words would bring the distinct count below the number of
        // states. The spoken form is counted separately, since different spellings can sound
        // alike.
        Assert.Equal(states, words.Select(w => w.Eng).Distinct().Count());
        Assert.Equal(states, words.Select(w => w.Jpn).Distinct().Count());
        Assert.Equal(states, words.Select(w => w.Spoken("jpn")).Distinct().Count());
    }

    [Fact]
    public void The_words_follow_what_is_shown()
    {
        var fan = Unit<FanInputUnit>((o, u) => u.cursor = Child(o, "Mark"));
        fan.state = 1;
        fan.cursor.SetActive(false);
        Assert.Equal(("opening right", "みぎむき"), (fan.StateWords.Eng, fan.StateWords.Spoken("jpn")));
        fan.cursor.SetActive(true);
        Assert.Equal("opening right, marked", fan.StateWords.Eng);

        // A wedge spans an hour and a half and starts at id times 1.5 hours past 12: id 3 starts
        // at 4.5, so it runs from half past 4 to 6.
        var cells = new[] { 0, 3, 6 }.Select(id =>
        {
            var u = Unit<CoffeeInputUnit>();
            u.id = id;
            u.state = 1;
            return u.StateWords.Eng;
        });
        Assert.Equal(new[] { "the wedge from 12 to half past 1: coffee stain", "the wedge from half past 4 to 6: coffee stain",
            "the wedge from 9 to half past 10: coffee stain" }, cells);

        var letters = Unit<KeyboardInputUnit>();
        letters.state = 2;
        Assert.Equal(("K", "ケー"), (letters.StateWords.Jpn, letters.StateWords.Spoken("jpn")));

        var code = new SceneObject("Pass").AddComponent(new PasscodeInputChecker());
        code.Init(new[] { 3, 9, 5, 7, 4, 3 }, () => { }, () => { }, null);
        Assert.Equal(("no digit of 6 typed", "ろっけたのうち にゅうりょくなし"), (code.StateWords.Eng, code.StateWords.Kana));
        // The key starts with 3, yet the 7 is reported like any typed digit: the words tell what
        // was entered, not whether it is right.
        code.Input(7);
        Assert.Equal("ろっけたのうち ひとけた にゅうりょく、なな", code.StateWords.Kana);
        code.Input(0);
        Assert.Equal(("2 of 6 digits typed: 7 0", "6桁のうち2桁入力：7 0", "ろっけたのうち ふたけた にゅうりょく、なな ゼロ"),
            (code.StateWords.Eng, code.StateWords.Jpn, code.StateWords.Kana));
    }

    [Fact]
    public void A_lock_speaks_its_units_in_order()
    {
        var root = new SceneObject("Lock");
        var checker = root.AddComponent(new StateInputChecker());
        var names = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var u = Child(root, "Unit" + i);
            u.AddComponent(new BlindInputUnit { lines = new[] { Child(u, "L0"), Child(u, "L1"), Child(u, "L2"), Child(u, "L3") } });
            names.Add(u.Name);
        }
        // The array order gives the spoken numbering, so units[1] is announced as "2:" and ふたつめ.
        checker.units = names.Select(n => root.Find(n)!.GetComponent<StateInputUnit>()!).ToArray();
        checker.units[1].state = 2;
        Assert.Equal("1: a horizontal line; 2: a vertical line; 3: a horizontal line", checker.StateWords.Eng);
        Assert.Equal("ひとつめ よこのせん、ふたつめ たてのせん、みっつめ よこのせん", checker.StateWords.Kana);
    }

    [Fact]
    public void In_the_room_a_tap_target_says_the_state_its_tap_left()
    {
        var p = Player.Start().Enter("FaceHexDisplay");
        // What focus lands on is the click region laid over the switch.
        string Said(string path) => Descriptions.Shown(p.Obj(path).Children.First(c => c.GetComponent<RoomRect>() != null), "eng")!;
        Assert.Equal("Switch 2: down, its lamp unlit; the display shows 0. A tap flips it.", Said("FaceHexDisplay/Rect_1"));
        // Switches 1 and 3 add 2 and 8, which makes 10, shown as a. Rect_0 stays down, but its
        // words must change too because they include the display.
        p.Tap("FaceHexDisplay/Rect_1").Tap("FaceHexDisplay/Rect_3");
        Assert.Contains(": up, its lamp lit; the display shows a.", Said("FaceHexDisplay/Rect_1"));
        Assert.Contains(": down, its lamp unlit; the display shows a.", Said("FaceHexDisplay/Rect_0"));
        Assert.Contains("ひょうじわ エー", Descriptions.Spoken(p.Obj("FaceHexDisplay/Rect_0"), "jpn"));
    }
}
