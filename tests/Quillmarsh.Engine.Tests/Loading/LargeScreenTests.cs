/*
 * Generates a screen of 2000 sibling items in a temporary folder, builds it through
 * YamlScreenSource and checks the links of the last item. The build time goes to the test output
 * only and no limit is asserted, so a slow machine cannot fail the test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;
using Xunit.Abstractions;

namespace Quillmarsh.Engine.Tests.Loading;

public class LargeScreenTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_thousand_objects_in_one_file_build_with_every_reference_resolved()
    {
        var dir = Directory.CreateTempSubdirectory("qm-large-");
        try
        {
            var scenes = Directory.CreateDirectory(Path.Combine(dir.FullName, "assets", "scenes"));
            var yaml = new StringBuilder("children:\n  - name: Canvas\n    rect: {stretch: true}\n    children:\n");
            const int count = 2000;
            for (var i = 0; i < count; i++)
            {
                // Items fill a grid of 40 to a row, 10 units apart: for i = 83 the position is
                // [30, 20]. Doubled braces come out as single YAML braces.
                yaml.Append(CultureInfo.InvariantCulture, $"      - name: Item{i}\n        rect: {{pos: [{i % 40 * 10}, {i / 40 * 10}], size: [8, 8]}}\n");
                yaml.Append("        image: \"#336699\"\n");
                // Each points back at an earlier sibling and at the last one, so lookups span the whole list.
                yaml.Append(CultureInfo.InvariantCulture, $"        components:\n          - {{type: Link, target: ../Item{i / 2}, image: Canvas/Item{count - 1}}}\n");
            }
            File.WriteAllText(Path.Combine(scenes.FullName, "Large.yaml"), yaml.ToString());
            var source = new YamlScreenSource(Path.Combine(dir.FullName, "assets"), LoaderFixtures.NewRegistry(), new SpriteLibrary());

            // This first build is thrown away, so that one-time costs such as JIT compilation stay
            // out of the measured one.
            source.Build("Large");
            var clock = Stopwatch.StartNew();
            var root = source.Build("Large");
            output.WriteLine($"built {count} objects in {clock.Elapsed.TotalMilliseconds:F1} ms");

            var canvas = root.FindRequired("Canvas");
            Assert.Equal(count, canvas.Children.Count);
            var last = canvas.Children[^1];
            // Integer division makes 1999 / 2 equal 999, the expected target. Item1999 is also the
            // last item, so its image reference leads back to its own object.
            var link = canvas.FindRequired("Item1999").GetRequiredComponent<Link>();
            Assert.Same(canvas.FindRequired("Item999"), link.target);
            Assert.Same(last.GetComponent<Image>(), link.image);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
