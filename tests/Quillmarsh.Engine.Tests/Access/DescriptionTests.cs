/*
 * Checks the words attached to scene objects: how a describe entry is read from a screen file, and
 * how the words for a tapped object are found later. A description has English and Japanese texts
 * and, where the Japanese holds kanji, a kana reading; Shown gives the written text and Spoken the
 * reading. The lookup goes from the target up to the object that handles the tap, fills {state}
 * from a component, and falls back on a label's text. Scenes come from temporary files, or are put
 * together in code for the last test.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Tests.Access;

public class DescriptionTests
{
    /// <summary>
    /// Both eng and jpn are required and may not be blank. Kana is needed once jpn holds kanji, and
    /// may itself hold no kanji, the repeat mark 々 included. It may not hold the particles は and へ
    /// either, which are pronounced otherwise than they are spelt. Without kana, jpn is what gets
    /// spoken, so the rules for a reading apply to it, as with the digit in ランプ3つ. {state} must
    /// stand in both jpn and kana or in neither, or one form would lose the state.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "describe: \"A lamp\"", "Bad.yaml:5: Lamp: describe: expected a mapping {eng: \"...\", jpn: \"...\", kana: \"...\"}, got \"A lamp\"" },
        { "describe: {eng: A lamp, jpn: ランプ, fr: Une lampe}", "Bad.yaml:5: Lamp: describe: unknown key \"fr\" (expected eng, jpn, kana)" },
        { "describe: {eng: \"\", jpn: ランプ}", "Bad.yaml:5: Lamp: describe: eng cannot be empty" },
        { "describe: {eng: \"  \", jpn: ランプ}", "Bad.yaml:5: Lamp: describe: eng cannot be empty" },
        { "describe: {eng: A lamp, jpn: [ラ, ン]}", "Bad.yaml:5: Lamp: describe: jpn cannot be empty (got a list)" },
        { "describe: {eng: A lamp}", "Bad.yaml:5: Lamp: describe needs both texts, eng and jpn (missing jpn)" },
        { "describe: {jpn: ランプ}", "Bad.yaml:5: Lamp: describe needs both texts, eng and jpn (missing eng)" },
        { "describe: {eng: A desk lamp, jpn: 机のランプ}", "Bad.yaml:5: Lamp: describe: jpn holds the kanji \"机\", so it needs kana" },
        { "describe: {eng: A desk lamp, jpn: 机のランプ, kana: 机のらんぷ}", "Bad.yaml:5: Lamp: describe: kana holds the kanji \"机\"" },
        { "describe: {eng: A lamp, jpn: 々, kana: 々}", "Bad.yaml:5: Lamp: describe: kana holds the kanji \"々\"" },
        { "describe: {eng: \"The sound, {state}\", jpn: \"音は{state}\", kana: \"おとは{state}\"}", "Bad.yaml:5: Lamp: describe: kana holds the particle は in \"おとは\"" },
        { "describe: {eng: The way out, jpn: 出口へ, kana: でぐちへ。}", "Bad.yaml:5: Lamp: describe: kana holds the particle へ in \"でぐちへ\"" },
        { "describe: {eng: 3 lamps, jpn: ランプ3つ}", "Bad.yaml:5: Lamp: describe: jpn, read as written for want of kana, holds the digit \"3\"" },
        { "describe: {eng: \"A lamp, {state}\", jpn: \"机のランプ、{state}\", kana: つくえのらんぷ}", "Bad.yaml:5: Lamp: describe: jpn and kana must both hold {state} or neither" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_describe_is_refused_with_its_file_line_and_object(string describe, string expected)
    {
        using var scenes = new DescribedScenes(("Bad.yaml", $"children:\n  - name: Lamp\n    rect: {{size: [10, 10]}}\n    image: \"#FFFFFF\"\n    {describe}\n"));
        var e = Assert.Throws<SceneException>(() => scenes.Source().Build("Bad"));
        // Cuts off the temporary folder's path, which differs on each run.
        Assert.StartsWith(expected, e.Message[(e.Message.IndexOf("Bad.yaml", StringComparison.Ordinal))..]);
    }

    [Fact]
    public void Kana_only_japanese_needs_no_reading_and_the_reading_is_what_is_spoken()
    {
        using var scenes = new DescribedScenes(("S.yaml", """
            describe: {eng: The desk, jpn: 机, kana: つくえ}
            children:
              - {name: Lamp, describe: {eng: A lamp, jpn: ランプ}}
            """));
        var root = scenes.Source().Build("S");
        // Descriptions compare by value, so a freshly made one can stand for the expected result.
        Assert.Equal(new Description("The desk", "机", "つくえ"), root.Description);
        Assert.Equal(new Description("A lamp", "ランプ"), root.Find("Lamp")!.Description);
        Assert.Equal(("机", "つくえ", "The desk"), (root.Description!.Shown("jpn"), root.Description.Spoken("jpn"), root.Description.Spoken("eng")));
        // With no kana given, the spoken form is the Japanese text itself.
        Assert.Equal("ランプ", root.Find("Lamp")!.Description!.Spoken("jpn"));
    }

    [Fact]
    public void A_template_describes_its_instances_unless_an_instance_has_its_own_and_copies_keep_it()
    {
        using var scenes = new DescribedScenes(
            ("Parts/Key.yaml", "name: Key\nimage: \"#FFFFFF\"\ndescribe: {eng: A key, jpn: キー}\n"),
            ("S.yaml", """
                children:
                  - {template: Parts/Key.yaml, name: K1}
                  - {template: Parts/Key.yaml, name: K2, describe: {eng: The enter key, jpn: エンターキー}}
                """));
        var root = scenes.Source().Build("S");
        Assert.Equal("A key", root.Find("K1")!.Description!.Eng);
        Assert.Equal("エンターキー", root.Find("K2")!.Description!.Jpn);
        // K2 is copied rather than K1, so the copy has to carry the instance's own words and not
        // those of the template.
        var copy = Templates.Instantiate(root.Find("K2")!, root);
        Assert.Equal(root.Find("K2")!.Description, copy.Description);
    }

    /// <summary>
    /// Each object gets its words by a different route. Knob has none and relies on the Door
    /// button, Fan needs its state filled in, Choice has only a label, and Slot may speak for
    /// itself. Lamp's Region points at its parent through over, and Bare has no source of words at
    /// all. The root has no describe, so nothing found below can have come from it.
    /// </summary>
    private const string Lookups = """
        children:
          - name: Door
            rect: {size: [100, 200]}
            image: "#806040"
            button: true
            describe: {eng: The exit door, jpn: 出口のドア, kana: でぐちのどあ}
            children:
              - {name: Knob, rect: {size: [10, 10]}, image: "#D0B040"}
          - name: Fan
            rect: {size: [40, 40]}
            image: "#FFFFFF"
            button: true
            describe: {eng: "A fan pointing {state}", jpn: "{state}を向いた扇", kana: "{state}をむいたおうぎ"}
            components:
              - {type: WordDial, eng: up, jpn: 上, kana: うえ}
          - name: Choice
            rect: {size: [100, 40]}
            image: "#FFFFFF"
            button: true
            children:
              - {name: Hidden, active: false, text: "<b>Not this</b>"}
              - {name: Label, text: "<b>Yes</b>"}
          - name: Slot
            rect: {size: [40, 40]}
            image: "#FFFFFF"
            button: true
            describe: {eng: An empty slot, jpn: 空きスロット, kana: あきすろっと}
            components:
              - {type: TalkingSlot}
          - name: Lamp
            rect: {size: [40, 40]}
            describe: {eng: "A lamp, {state}", jpn: "ランプ、{state}"}
            components:
              - {type: WordDial, eng: "off", jpn: オフ}
            children:
              - name: Region
                image: "#FFFFFF"
                components:
                  - {type: OverlayRegion, over: ../}
          - {name: Bare, rect: {size: [10, 10]}, image: "#FFFFFF", button: true}
        """;

    [Fact]
    public void The_lookup_walks_from_the_target_to_the_handler_and_fills_the_state()
    {
        using var scenes = new DescribedScenes(("S.yaml", Lookups));
        var root = scenes.Source().Build("S");
        SceneObject At(string path) => root.Find(path)!;

        // (target, shown eng, shown jpn, spoken jpn)
        foreach (var (path, eng, jpn, kana) in new[]
                 {
                     ("Door/Knob", "The exit door", "出口のドア", "でぐちのどあ"),
                     ("Fan", "A fan pointing up", "上を向いた扇", "うえをむいたおうぎ"),
                     ("Choice", "Yes", "Yes", "Yes"),
                     ("Lamp/Region", "A lamp, off", "ランプ、オフ", "ランプ、オフ"),
                 })
        {
            // For Fan, {state} becomes "up" in English, 上 in the shown Japanese and うえ in the
            // spoken. For Choice the inactive Hidden text is passed over and the bold tags of
            // Label are dropped, leaving "Yes" in both languages, since a label is whatever text
            // is on display.
            Assert.Equal(eng, Descriptions.Shown(At(path), "eng"));
            Assert.Equal(eng, Descriptions.Spoken(At(path), "eng"));
            Assert.Equal(jpn, Descriptions.Shown(At(path), "jpn"));
            Assert.Equal(kana, Descriptions.Spoken(At(path), "jpn"));
        }
        // A button with neither describe nor label gives null, not an empty string.
        Assert.Null(Descriptions.Shown(At("Bare"), "eng"));
        // The function supplies the reading of a label's text, so its result is spoken in place of
        // "Yes".
        Assert.Equal("ことば", Descriptions.Spoken(At("Choice"), "jpn", _ => "ことば"));

        // Words made from what the thing holds win over the data's, and give way to them while it has nothing to say.
        Assert.Equal("An empty slot", Descriptions.Shown(At("Slot"), "eng"));
        // Describe returns null while holds is empty, so filling it switches the lookup from the
        // file's words to the component's.
        At("Slot").GetComponent<TalkingSlot>()!.holds = "コイン";
        Assert.Equal("スロット：コイン", Descriptions.Shown(At("Slot"), "jpn"));

        // The state is read when asked, not when built.
        var dial = At("Fan").GetComponent<WordDial>()!;
        (dial.eng, dial.jpn, dial.kana) = ("left", "左", "ひだり");
        Assert.Equal("A fan pointing left", Descriptions.Shown(At("Fan"), "eng"));
        Assert.Equal("ひだりをむいたおうぎ", Descriptions.Spoken(At("Fan"), "jpn"));

        // A code-made region is described once laid: before that it stands for nothing and says nothing of its parent.
        At("Lamp/Region").GetComponent<OverlayRegion>()!.over = null;
        // Lamp is both the parent and described, yet its words must not be borrowed once the
        // region points at nothing.
        Assert.Null(Descriptions.Shown(At("Lamp/Region"), "eng"));
    }

    [Fact]
    public void A_code_made_button_is_described_by_its_label_in_the_language_shown()
    {
        var root = new SceneObject("Dialog");
        var choice = new SceneObject("Choice0");
        root.AddChild(choice);
        choice.AddComponent(new Image());
        choice.AddComponent(new Button());
        var label = new SceneObject("Label");
        choice.AddChild(label);
        label.AddComponent(new Text { text = "はい" });
        Assert.Equal("はい", Descriptions.Shown(choice, "jpn"));
        // The label counts as words, so the button is not listed although it has no Description.
        // The root handles no taps, so it is not listed either.
        Assert.Empty(Descriptions.Undescribed(root));
        // A label of nothing but spaces gives no words, just as if it were missing.
        label.GetComponent<Text>()!.text = "  ";
        Assert.Null(Descriptions.Shown(choice, "jpn"));

        // Without a label it has no words, made in code or not.
        label.Destroy();
        // The list is read with no frame in between, so a destroyed label has to stop counting at
        // once.
        Assert.Equal(new[] { choice }, Descriptions.Undescribed(root));
    }
}
