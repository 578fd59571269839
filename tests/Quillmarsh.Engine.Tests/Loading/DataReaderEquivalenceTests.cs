/*
 * Reads the same text with YamlDotNetTree and DataReader and compares the two trees through
 * DataTreeAssert.Difference. The texts come from data files on disk, from seeded random documents
 * and from damaged copies of such documents. A listed set of valid YAML forms goes the other way:
 * there DataReader must refuse what YamlDotNet accepts. Fixed seeds repeat the same choices on
 * each run, so the index in a failure message finds its document again.
 */
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Engine.Tests.Loading;

/// <summary>The game's own reader gives the same trees as YamlDotNet's parser, which it replaced.</summary>
public class DataReaderEquivalenceTests
{
    [Fact]
    public void Every_committed_data_file_reads_as_with_YamlDotNet()
    {
        var files = Directory.GetFiles(AssetPaths.FindAssets(), "*.yaml", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(LoaderFixtures.Folder("Good"), "*.yaml", SearchOption.AllDirectories))
            .ToList();
        // Guards against an empty pass: with a wrong folder or pattern the loop would compare
        // nothing and succeed.
        Assert.True(files.Count > 50, $"only {files.Count} data files found");
        // Collected over all files before failing, so one run shows every file that differs.
        var differences = new List<string>();
        foreach (var path in files)
        {
            var text = File.ReadAllText(path);
            var difference = DataTreeAssert.Difference(YamlDotNetTree.Read(text, path), DataReader.Read(text, path));
            if (difference != null) differences.Add($"{path}: {difference}");
        }
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    [Fact]
    public void Generated_documents_read_as_with_YamlDotNet()
    {
        // All documents come from this one generator in turn, so document i depends on the calls
        // before it and cannot be made alone from the seed.
        var sample = new SampleYaml(seed: 20261223);
        for (var i = 0; i < 2000; i++)
        {
            var text = sample.Document();
            DataNode expected;
            try
            {
                expected = YamlDotNetTree.Read(text, "f");
            }
            catch (DataSyntaxException e)
            {
                // The sample itself must be valid YAML, so a refusal here blames the generator and
                // not DataReader.
                Assert.Fail($"sample {i} is not valid YAML (line {e.Line}: {e.Message}):\n{text}");
                // Not reached, as Assert.Fail throws, but the compiler needs it to accept that
                // expected is assigned after the try.
                throw;
            }
            DataNode actual;
            try
            {
                actual = DataReader.Read(text, "f");
            }
            catch (DataSyntaxException e)
            {
                Assert.Fail($"document {i} refused at line {e.Line}: {e.Message}\n{text}");
                throw;
            }
            if (DataTreeAssert.Difference(expected, actual) is { } d) Assert.Fail($"document {i}: {d}\n{text}");
        }
    }

    /// <summary>
    /// What the game's files leave out is refused, though it is YAML that YamlDotNet reads: anchors and aliases,
    /// single quotes, document markers and the escapes besides \n and \". Each refusal names its line.
    /// </summary>
    [Theory]
    [InlineData("a: &x {b: 1}\nc: 2", 1, "anchors and aliases ('&', '*') are not supported")]
    [InlineData("a: &x\n  - 1\nb: 2", 1, "anchors and aliases ('&', '*') are not supported")]
    [InlineData("a: [1]\nb: [&x c, d]", 2, "anchors and aliases ('&', '*') are not supported")]
    [InlineData("- &x a\n- *x", 1, "anchors and aliases ('&', '*') are not supported")]
    [InlineData("a: 'it''s'", 1, "single quotes are not supported")]
    [InlineData("a: 1\n'b': 2", 2, "single quotes are not supported")]
    [InlineData("a: {'b': c}", 1, "single quotes are not supported")]
    [InlineData("a: ['b']", 1, "single quotes are not supported")]
    [InlineData("---\na: 1", 1, "document markers ('---', '...') are not supported")]
    [InlineData("a: 1\n...\n", 2, "document markers ('---', '...') are not supported")]
    [InlineData("---\n", 1, "document markers ('---', '...') are not supported")]
    [InlineData("a: \"\\t\"", 1, "escapes other than \\n and \\\" are not supported")]
    [InlineData("a: b\nc: [\"\\u00e9\"]", 2, "escapes other than \\n and \\\" are not supported")]
    [InlineData("a: \"\\\\\"", 1, "escapes other than \\n and \\\" are not supported")]
    public void What_the_files_leave_out_is_refused_though_YamlDotNet_reads_it(string yaml, int line, string message)
    {
        // Throws, and so fails the row, if the text is not valid YAML; that keeps the rows to
        // forms left out on purpose.
        YamlDotNetTree.Read(yaml, "f");
        var e = Assert.Throws<DataSyntaxException>(() => DataReader.Read(yaml, "f"));
        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(message, e.Message);
        Assert.Equal(line, e.Line);
    }

    /// <summary>
    /// Damaged documents (a character or two dropped, added or doubled, a line indented further) either read as with
    /// YamlDotNet or fail with a syntax fault of their own; never a different tree, never another exception.
    /// </summary>
    [Fact]
    public void A_damaged_document_reads_as_with_YamlDotNet_or_is_refused()
    {
        var sample = new SampleYaml(seed: 7);
        // Separate from the generator's own random source; it picks the kind and place of the
        // damage.
        var random = new Random(7);
        // Mostly characters with a meaning in YAML, as these are the likeliest to change how a
        // text is read.
        const string inserts = ":-#\"' []{},\n&*\t|!?\r%@`>.\\0xu";
        for (var i = 0; i < 4000; i++)
        {
            var text = sample.Document();
            // Runs once or twice, since Next(2) gives 0 or 1.
            for (var damage = 1 + random.Next(2); damage > 0; damage--)
            {
                // May equal the length, one past the last character, so that inserting at the end
                // is possible. Removing clamps it, and doubling is guarded by a condition.
                var at = random.Next(text.Length + 1);
                // The last arm indents the line holding the position and also takes the cases
                // whose condition fails. In "a: 1\nb: 2" with position 7, the newline is found at
                // 4 and the space goes in at 5, before the b. On the first line LastIndexOf gives
                // -1, so the space goes in at 0.
                text = random.Next(4) switch
                {
                    0 when text.Length > 0 => text.Remove(Math.Min(at, text.Length - 1), 1),
                    1 => text.Insert(at, inserts[random.Next(inserts.Length)].ToString()),
                    2 when at < text.Length => text.Insert(at, text[at].ToString()),
                    _ => text.Insert(text.LastIndexOf('\n', Math.Max(0, at - 1)) + 1, " "),
                };
            }
            DataNode? expected;
            try
            {
                expected = YamlDotNetTree.Read(text, "f");
            }
            catch (Exception)
            {
                // Any exception counts as a refusal by YamlDotNet; null marks it for the check
                // below.
                expected = null;
            }
            DataNode actual;
            try
            {
                actual = DataReader.Read(text, "f");
            }
            catch (DataSyntaxException)
            {
                // A refusal passes whether or not YamlDotNet could read the text. Any other
                // exception type is not caught and fails the test.
                continue;
            }
            // DataReader may be stricter than YamlDotNet but never more lenient: what it reads
            // must also be readable there.
            Assert.True(expected != null, $"damaged document {i} was read, but YamlDotNet refuses it:\n{text}");
            if (DataTreeAssert.Difference(expected, actual) is { } d) Assert.Fail($"damaged document {i}: {d}\n{text}");
        }
    }
}
