/*
 * Checks that a faulty screen ends in a SceneException whose message leads to the fault, and that
 * nothing of it reaches the host. The table pairs each screen of the Bad fixture folder with the
 * start of its message, and one theory builds them all. Nesting that is too deep is tested on
 * files written to a temporary folder, since they are too long to keep as fixtures.
 */
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Tests.Loading;

public class LoaderErrorTests
{
    /// <summary>
    /// Messages name files from the fixture folder's own name onwards, with forward slashes.
    /// </summary>
    private const string Bad = "Bad/scenes/";

    /// <summary>Screen name, and the start of the one message it must fail with: file:line: object path: what.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "Truncated", Bad + "Truncated.yaml:6: Canvas/Lid: not valid YAML: " },
        { "UnknownField", Bad + "UnknownField/Door.yaml:7: Canvas/Door/Handle: unknown field \"colr\" on Image" },
        { "UnknownKey", Bad + "UnknownKey.yaml:5: Canvas/Lamp: unknown key \"imgae\" on an object" },
        { "WrongType", Bad + "WrongType.yaml:3: Title: field \"fontSize\" of Text: expected a number, got \"big\"" },
        { "WrongTypeList", Bad + "WrongTypeList.yaml:5: Lock: field \"key\" of DoorOpener: expected a list, got \"3\"" },
        { "BadNumber", Bad + "BadNumber.yaml:4: Box: rect pos: expected a number, got \"1.2.3\"" },
        { "MissingInclude", Bad + "MissingInclude.yaml:4: Canvas: included file \"Views/Nowhere.yaml\" not found (Bad/scenes/Views/Nowhere.yaml)" },
        { "Cycle", Bad + "Cycle/B.yaml:3: Canvas/A/B: include cycle: Bad/scenes/Cycle/A.yaml -> Bad/scenes/Cycle/B.yaml -> Bad/scenes/Cycle/A.yaml" },
        { "BadColour", Bad + "BadColour.yaml:4: Panel: image colour: bad colour \"#12345G\" (expected \"#RRGGBB\" or \"#RRGGBBAA\")" },
        { "BareHashColour", Bad + "BareHashColour.yaml:5: Panel: field \"color\" of Text: no colour given (write it in quotes" },
        { "Dangling", Bad + "Dangling.yaml:7: Opener: field \"button\" of DoorOpener: no object at \"Canvas/Nope\"" },
        { "NotAButton", Bad + "NotAButton.yaml:7: Opener: field \"button\" of DoorOpener: \"../Door\" has no Button" },
        { "UnknownComponent", Bad + "UnknownComponent.yaml:4: Gadget: unknown component type \"Flux\"" },
        { "UnknownSprite", Bad + "UnknownSprite.yaml:3: Picture: field \"sprite\" of Image: unknown sprite \"Missing\"" },
        { "DuplicateName", Bad + "DuplicateName.yaml:6: Canvas/Lamp: duplicate name \"Lamp\" among the children of Canvas (first at Bad/scenes/DuplicateName.yaml:4)" },
        { "DuplicateKey", Bad + "DuplicateKey.yaml:6: Canvas/Lamp: duplicate key \"image\" (first at line 5)" },
        { "UnknownSound", Bad + "UnknownSound.yaml:5: Bell: unknown sound \"Dong\" in field \"clips\" of Chime (no assets/sounds/Dong.wav)" },
        { "UnknownSingleSound", Bad + "UnknownSingleSound.yaml:5: Bell: unknown sound \"Ding \" in field \"single\" of Chime" },
        { "MissingField", Bad + "MissingField.yaml:5: Opener: DoorOpener needs the fields \"button\", \"door\"" },
        { "EmptyField", Bad + "EmptyField.yaml:7: Opener: field \"button\" of DoorOpener cannot be empty" },
        { "NoSuchScreen", Bad + "NoSuchScreen.yaml: no such file for the screen \"NoSuchScreen\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_malformed_screen_fails_with_one_message_naming_file_line_and_object(string screen, string expected)
    {
        var source = LoaderFixtures.Source("Bad");
        var e = Assert.Throws<SceneException>(() => source.Build(screen));
        // Only the start is compared, so a row may stop before wording it does not want to fix, as
        // "Truncated" does after "not valid YAML: ".
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_failed_build_leaves_the_running_screen_in_place()
    {
        var host = new Quillmarsh.Engine.Hosting.HeadlessHost(LoaderFixtures.Source("Bad"));
        Assert.Throws<SceneException>(() => host.Load("Dangling"));
        // No screen was loaded before this one, so null shows that the failed build was never put
        // in place.
        Assert.Null(host.Runtime.Screen);
    }

    [Fact]
    public void Runaway_nesting_is_refused_with_its_line_instead_of_overflowing_the_stack()
    {
        var assets = Directory.CreateTempSubdirectory("quillmarsh-deep-");
        try
        {
            var scenes = Directory.CreateDirectory(Path.Combine(assets.FullName, "scenes")).FullName;
            // The brackets are never closed, so the depth limit has to stop the reader before it
            // gets to the end of the file, where a different error would be due.
            File.WriteAllText(Path.Combine(scenes, "Brackets.yaml"), "children:\n  - name: A\n    rect: {pos: " + new string('[', 100_000) + "\n");
            var deep = new System.Text.StringBuilder();
            for (var i = 0; i < 5000; i++)
                deep.Append(' ', 2 * i).Append("children:\n").Append(' ', 2 * i).Append("- name: N").Append(i).Append('\n');
            File.WriteAllText(Path.Combine(scenes, "Children.yaml"), deep.ToString());
            // Each file a child of the one before: deep through includes, shallow in every file.
            for (var i = 0; i < 150; i++)
                File.WriteAllText(Path.Combine(scenes, $"Chain{i}.yaml"),
                    $"{(i == 0 ? "" : $"name: C{i}\n")}children:\n  - include: Chain{i + 1}.yaml\n");
            File.WriteAllText(Path.Combine(scenes, "Chain150.yaml"), "name: End\n");
            var source = YamlScreenSource.Open(assets.FullName, LoaderFixtures.NewRegistry());

            foreach (var (screen, start, end) in new[]
                     {
                         ("Brackets", "Brackets.yaml:3: A: ", "lists and mappings nested deeper than 100 levels"),
                         ("Children", "Children.yaml:100: N0/N1/N2/", "N48: lists and mappings nested deeper than 100 levels"),
                         ("Chain0", "Chain99.yaml:3: C1/C2/", "C99: files included inside each other deeper than 100 levels"),
                     })
            {
                var e = Assert.Throws<SceneException>(() => source.Build(screen));
                // The temporary folder has a random name, so the file and line are looked for
                // inside the message. The end is checked apart from them, which leaves out the
                // long middle of the object path.
                Assert.Contains("/scenes/" + start, e.Message);
                Assert.EndsWith(end, e.Message);
            }
        }
        finally
        {
            assets.Delete(recursive: true);
        }
    }
}
