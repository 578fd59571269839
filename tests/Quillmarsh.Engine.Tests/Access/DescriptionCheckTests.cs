/*
 * Checks the rule that whatever a tap could act on must have words for a player who cannot see it.
 * Each test writes small screen files, then builds them through a source with RequireDescriptions
 * on; a breach throws a SceneException naming file, line and object. Screens and the roots of
 * included files need a description as well. A predicate can mark places as optional, and their
 * breaches then go to a warning callback instead of stopping the build.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Tests.Access;

public class DescriptionCheckTests
{
    private const string Root = "describe: {eng: The office, jpn: オフィス}\nchildren:\n";

    /// <summary>Children of a described screen root, and the start of the refusal (null: accepted).</summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "described button", "  - {name: Door, image: \"#FFFFFF\", button: true, describe: {eng: A door, jpn: ドア}}\n", null },
        { "graphic inside a described button", "  - name: Door\n    button: true\n    describe: {eng: A door, jpn: ドア}\n    children:\n      - {name: Knob, image: \"#FFFFFF\"}\n", null },
        { "no handler to take the tap", "  - {name: Wall, image: \"#FFFFFF\"}\n", null },
        { "lets taps through to the button", "  - name: Door\n    button: true\n    children:\n      - {name: Knob, image: {color: \"#FFFFFF\", raycastTarget: false}}\n", null },
        { "under a pass-through panel", "  - name: Fade\n    panel: {blocksRaycasts: false}\n    button: true\n    children:\n      - {name: Veil, image: \"#000000\"}\n", null },
        { "a handler that describes itself", "  - {name: Slot, image: \"#FFFFFF\", button: true, components: [{type: TalkingSlot}]}\n", null },
        { "described by its label", "  - name: Choice\n    image: \"#FFFFFF\"\n    button: true\n    components: [{type: DescribedByLabel}]\n    children:\n      - {name: Label, text: \"\"}\n", null },
        { "a region not yet laid over anything", "  - {name: RegionTemplate, invisible: true, components: [{type: OverlayRegion}]}\n", null },
        { "a hit area for a region laid in play, with words of its own", "  - {name: Shelf, invisible: true, describe: {eng: A shelf, jpn: たな}}\n", null },
        { "a hit area for a region laid in play, with words only above it",
            "  - name: Wall\n    describe: {eng: The wall, jpn: かべ}\n    children:\n      - {name: Shelf, invisible: true}\n",
            "S.yaml:6: Wall/Shelf: a hit area here takes taps the game lays on it, but it has no describe of its own" },
        { "undescribed button", "  - {name: Door, image: \"#FFFFFF\", button: true}\n",
            "S.yaml:3: Door: a tap here reaches Door, but nothing from here up to it has describe" },
        { "hidden undescribed button", "  - {name: Door, active: false, image: \"#FFFFFF\", button: true}\n",
            "S.yaml:3: Door: a tap here reaches Door" },
        { "non-interactable undescribed button", "  - {name: Door, image: \"#FFFFFF\", button: {interactable: false}}\n",
            "S.yaml:3: Door: a tap here reaches Door" },
        { "graphic inside an undescribed button", "  - name: Door\n    button: true\n    children:\n      - {name: Knob, image: \"#FFFFFF\"}\n",
            "S.yaml:6: Door/Knob: a tap here reaches Door, but nothing" },
        { "described only above the handler", "  - name: Desk\n    describe: {eng: A desk, jpn: つくえ}\n    children:\n      - {name: Drawer, image: \"#FFFFFF\", button: true}\n",
            "S.yaml:6: Desk/Drawer: a tap here reaches Desk/Drawer" },
        { "a region laid over an undescribed object", "  - name: Lamp\n    children:\n      - {name: Region, invisible: true, components: [{type: OverlayRegion, over: ../}]}\n",
            "S.yaml:5: Lamp/Region: a tap here reaches Lamp/Region" },
        { "several", "  - {name: A, image: \"#FFFFFF\", button: true}\n  - {name: B, image: \"#FFFFFF\", button: true}\n  - {name: C, image: \"#FFFFFF\", button: true}\n",
            "S.yaml:3: A: a tap here reaches A, but nothing from here up to it has describe (both texts, eng and jpn, for a player who cannot see it) (and 2 more: " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Everything_a_tap_could_act_on_has_words(string what, string children, string? refused)
    {
        using var scenes = new DescribedScenes(("S.yaml", Root + children));
        // Kept as a function so that the same build can either be run plainly or be handed to
        // Assert.Throws.
        var build = () => scenes.Source(require: true).Build("S");
        if (refused == null)
        {
            // An accepted case passes by not throwing.
            build();
            return;
        }
        var e = Assert.Throws<SceneException>(build);
        // The temporary folder's path comes before /scenes/ and differs from run to run, so the
        // match starts there. The expected text may stop early, which lets a case leave out the
        // wording that others already pin down.
        Assert.True(e.Message.Contains("/scenes/" + refused, StringComparison.Ordinal), $"{what}: {e.Message}");
        // The same screen loads where words are not asked for (the engine's own test screens).
        scenes.Source(require: false).Build("S");
    }

    [Fact]
    public void Screens_and_the_views_they_include_need_their_spoken_name()
    {
        using var scenes = new DescribedScenes(
            ("Bare.yaml", "children:\n  - name: Wall\n"),
            ("S.yaml", Root + "  - include: S/Views.yaml\n"),
            ("S/Views.yaml", "- {name: North, describe: {eng: The north wall, jpn: きたのかべ}}\n- {name: South}\n"));
        var bare = Assert.Throws<SceneException>(() => scenes.Source(require: true).Build("Bare"));
        Assert.Contains("/scenes/Bare.yaml:1: (root): a screen needs describe", bare.Message);
        // The words on S itself do not cover what it includes.
        var view = Assert.Throws<SceneException>(() => scenes.Source(require: true).Build("S"));
        Assert.Contains("/scenes/S/Views.yaml:2: South: the root of an included file needs describe", view.Message);
    }

    [Fact]
    public void Files_whose_words_are_still_being_written_are_reported_but_not_refused()
    {
        using var scenes = new DescribedScenes(
            ("S.yaml", Root + "  - include: S/Later.yaml\n  - {name: Now, image: \"#FFFFFF\", button: true}\n"),
            ("S/Later.yaml", "name: Later\nchildren:\n  - {name: Door, image: \"#FFFFFF\", button: true}\n"));
        var warned = new List<string>();
        // The predicate is given the origin of a breach, a path followed by a colon and the line,
        // so this one lets off Later.yaml alone.
        var lenient = scenes.Source(require: true, optional: origin => origin.Contains("/Later.yaml:"), warn: warned.Add);
        var e = Assert.Throws<SceneException>(() => lenient.Build("S"));
        Assert.Contains("/scenes/S.yaml:4: Now:", e.Message);
        // What was let off must not be mixed into the refusal, or the writer would be sent to the
        // wrong file.
        Assert.DoesNotContain("Later", e.Message);

        // The refused build shares this list and may have warned already, which would spoil the
        // count of three below.
        warned.Clear();
        // With each origin optional the same screen builds, and its three breaches are all
        // reported.
        var all = scenes.Source(require: true, optional: _ => true, warn: warned.Add);
        all.Build("S");
        Assert.Equal(3, warned.Count);
        Assert.Contains(warned, w => w.Contains("/scenes/S/Later.yaml:3: Later/Door: a tap here reaches Later/Door"));
        Assert.Contains(warned, w => w.Contains("/scenes/S/Later.yaml:1: Later: the root of an included file needs describe"));
    }
}
