/*
 * Pins down DataReader on short texts: the tree it builds, the line of each node, and the message
 * and line of each fault. Show turns a tree into one line, so that a whole result can be compared
 * with a string. It leaves out line numbers, which have a test of their own. Faults arrive as
 * DataSyntaxException, whose Partial holds the tree read up to that point.
 */
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Engine.Tests.Loading;

public class DataReaderTests
{
    /// <summary>A tree in one line: plain texts bare, quoted ones in "", an empty plain value as ∅.</summary>
    private static string Show(DataNode node) => node switch
    {
        DataScalar { Plain: true, Value: "" } => "∅",
        DataScalar { Plain: true } s => s.Value,
        DataScalar s => "\"" + s.Value + "\"",
        DataList l => "[" + string.Join(", ", l.Items.Select(Show)) + "]",
        DataMap m => "{" + string.Join(", ", m.Entries.Select(e => Show(e.Key) + ": " + Show(e.Value))) + "}",
        _ => "?",
    };

    /// <summary>
    /// The rows come in pairs or groups that mark a border. A '#' starts a comment after a space,
    /// but "a#b" is one text. A ':' needs a space after it to split key from value, so "a:b" and
    /// "[a:1]" hold plain texts. Values are not interpreted: "~" and "null" stay texts, while a
    /// missing value becomes an empty plain one. A list may stand at its key's own indentation, and
    /// a comma before a closing bracket adds no item.
    /// </summary>
    [Theory]
    [InlineData("k: a#b", "{k: a#b}")]
    [InlineData("k: a #b", "{k: a}")]
    [InlineData("k: \"a # b\"  # a comment", "{k: \"a # b\"}")]
    [InlineData("k: \"#FF0000\"", "{k: \"#FF0000\"}")]
    [InlineData("k:\nj: ~\nn: null\nq: \"\"", "{k: ∅, j: ~, n: null, q: \"\"}")]
    [InlineData("k: it's\nj: \"it's\"", "{k: it's, j: \"it's\"}")]
    [InlineData("k: a:b\nurl: http://x/y\nlist: x], y}", "{k: a:b, url: http://x/y, list: x], y}}")]
    [InlineData("\"quoted key\" : 1", "{\"quoted key\": 1}")]
    [InlineData("k: {a: [1, {b: [2, 3]}], c: {}, d: []}", "{k: {a: [1, {b: [2, 3]}], c: {}, d: []}}")]
    [InlineData("k: [a,\n    b, # more\n  c]\nj: 1", "{k: [a, b, c], j: 1}")]
    [InlineData("[a, b,]", "[a, b]")]
    [InlineData("{a, b: , c: 1}", "{a: ∅, b: ∅, c: 1}")]
    [InlineData("[a:1, {b: c:d}]", "[a:1, {b: c:d}]")]
    [InlineData("- a: 1\n  b: 2\n- - x\n  - y\n-\n- z", "[{a: 1, b: 2}, [x, y], ∅, z]")]
    [InlineData("k:\n- a\n- b\nj: 1", "{k: [a, b], j: 1}")]
    [InlineData("k:\n  value on its own line", "{k: value on its own line}")]
    [InlineData("k: ---\nj: [...]", "{k: ---, j: [...]}")]
    [InlineData("k: v\r\nj:\r\n  - w\r\n", "{k: v, j: [w]}")]
    [InlineData("\uFEFFk: v", "{k: v}")]
    public void Reads_the_documented_subset(string yaml, string expected)
    {
        Assert.Equal(expected, Show(DataReader.Read(yaml, "f")));
    }

    [Fact]
    public void Double_quoted_texts_decode_their_two_escapes()
    {
        // After C# has read its own escapes, the document holds a backslash and an n, and
        // backslashes before the inner quotes. The reader must turn these into a newline and bare
        // quotes, and keep the '#' as text because it is quoted.
        var s = (DataScalar)((DataMap)DataReader.Read("k: \"a\\nb \\\"c\\\" #\"", "f"))["k"]!;
        Assert.Equal("a\nb \"c\" #", s.Value);
        // Keeps a quoted text apart from a plain one with the same characters.
        Assert.False(s.Plain);
    }

    [Fact]
    public void Nodes_carry_the_lines_of_where_they_start()
    {
        const string yaml = "# header\n\nroot:\n  first: 1\n  empty:\n  list:\n    - a\n  flow: [\n    x]\n";
        var root = (DataMap)DataReader.Read(yaml, "f");
        var map = (DataMap)root["root"]!;
        Assert.Equal((3, 4), (root.Line, map.Line)); // a mapping starts at its first key
        Assert.Equal(5, map["empty"]!.Line); // an empty value is on its key's line
        Assert.Equal((7, 7), (map["list"]!.Line, ((DataList)map["list"]!).Items[0].Line));
        Assert.Equal((8, 9), (map["flow"]!.Line, ((DataList)map["flow"]!).Items[0].Line)); // a bracket's line
    }

    [Theory]
    [InlineData("a: 1\nb: \"abc", 2, "not valid YAML: the quoted text is not closed")]
    [InlineData("a: \"abc\nb: 1", 1, "not valid YAML: the quoted text is not closed on its line")]
    [InlineData("a: \"\\q\"", 1, "escapes other than \\n and \\\" are not supported in the game's data files")]
    [InlineData("a:\n\tb: 1", 2, "a tab in the indentation")]
    [InlineData("a: x\n  y", 2, "a text that runs on over more than one line is not supported")]
    [InlineData("a:\n    b: 1\n  c: 2", 3, "not valid YAML: the indentation of this line matches no entry above it")]
    [InlineData("a: b: c", 1, "not valid YAML: a second ': ' on one line")]
    [InlineData("a: - b", 1, "not valid YAML: a list item ('- ') cannot start")]
    [InlineData("a: \"x\" y", 1, "not valid YAML: unexpected text after the closing quote")]
    [InlineData("a: [1, 2\nb: 3", 2, "not valid YAML: the '[' opened at line 1 is not closed before this line")]
    [InlineData("a: [1, 2", 1, "not valid YAML: the '[' opened at line 1 is not closed")]
    [InlineData("- {kind: rect,\n   fill: #FFF}", 2, "not valid YAML: the '{' opened at line 1 is not closed: a '#' after a space starts a comment")]
    [InlineData("a:\n  image: {sprite: Door, color: #FFF}\n  b: 1", 2, "not valid YAML: the '{' opened at line 2 is not closed: a '#' after a space starts a comment")]
    [InlineData("a: [x, , y]", 1, "not valid YAML: an empty entry in a list")]
    [InlineData("a: {x: 1 y: 2}", 1, "not valid YAML: expected ',' or '}'")]
    [InlineData("a: [x\n  y]", 2, "not valid YAML: expected ',' or ']' (a text inside brackets cannot run on over lines)")]
    [InlineData("a: @x", 1, "not valid YAML: a text cannot start with '@'")]
    [InlineData("a: 1\njust text\n", 2, "not valid YAML: expected \"key: value\"")]
    [InlineData("  a: 1\nb: 2", 2, "not valid YAML: this line does not fit the indentation")]
    [InlineData("a: |\n  text", 1, "block texts ('|' and '>') are not supported in the game's data files")]
    [InlineData("a: >\n  text", 1, "block texts ('|' and '>') are not supported in the game's data files")]
    [InlineData("a: !tag x", 1, "tags ('!') are not supported in the game's data files")]
    [InlineData("b: 1\n? a\n: b", 2, "complex keys ('? ') are not supported in the game's data files")]
    [InlineData("%YAML 1.2\n---\na: 1", 1, "directives ('%YAML', '%TAG') are not supported in the game's data files")]
    [InlineData("a: [x: 1]", 1, "key: value pairs inside [ ] are not supported in the game's data files")]
    [InlineData("a: 1\nb: :x", 2, "a text starting with ':' must be quoted in the game's data files")]
    [InlineData("a *b: 1", 1, "a key holding ' *' must be quoted in the game's data files")]
    [InlineData("a: 1\nb: 2\na: 3", 3, "duplicate key \"a\" (first at line 1)")]
    [InlineData("a: {x: 1,\n  x: 2}", 2, "duplicate key \"x\" (first at line 1)")]
    [InlineData("a: 1\n\"a\": 2", 2, "duplicate key \"a\" (first at line 1)")]
    [InlineData("x: 1\n[a]: 1", 2, "a key must be plain text")]
    [InlineData("{a: 1}: x", 1, "a key must be plain text")]
    [InlineData("{[a]: 1}", 1, "a key must be plain text")]
    [InlineData("a: 1\n---\nb: 2", 2, "document markers ('---', '...') are not supported")]
    [InlineData("a: [1,\n---\n  2]", 2, "document markers ('---', '...') are not supported")]
    [InlineData("# nothing but a comment\n", 2, "the file is empty")]
    [InlineData("", 1, "the file is empty")]
    public void A_fault_names_its_line(string yaml, int line, string message)
    {
        var e = Assert.Throws<DataSyntaxException>(() => DataReader.Read(yaml, "f"));
        // Rows may give just the beginning of a message, so wording added at its end breaks
        // nothing, while a change at its start does.
        Assert.StartsWith(message, e.Message);
        Assert.Equal(line, e.Line);
    }

    [Fact]
    public void A_fault_keeps_the_tree_read_before_it()
    {
        const string yaml = "children:\n  - name: Canvas\n    children:\n      - name: Lid\n        image: {sprite: Door, color: \"#FF";
        var e = Assert.Throws<DataSyntaxException>(() => DataReader.Read(yaml, "f"));
        Assert.Equal(5, e.Line);
        // Partial keeps the finished sprite entry and all the levels around it, though none of
        // them was closed. The entry that failed is left out whole, key included. The '!' means
        // that a null Partial would make Show give "?" and fail the comparison.
        Assert.Equal("{children: [{name: Canvas, children: [{name: Lid, image: {sprite: Door}}]}]}", Show(e.Partial!));
    }
}
