/*
 * Checks the Japanese texts gathered by ShownJapanese against the readings table in both
 * directions: each shown text must come out readable, and each table entry must still be used by
 * some text. The other two tests guard the gathering itself, one by running the code scan on a
 * small sample, one by checking its hand-kept literal lists. All problems are collected before
 * asserting, so one run names them all.
 */
using Quillmarsh.Engine.Loading;
using Quillmarsh.Game.Speech;

namespace Quillmarsh.Tests.Speech;

/// <summary>
/// The shipped readings table against the texts the game shows: the Japanese voice must be able to read every one
/// of them, and no entry may outlive its text.
/// </summary>
public class ReadingCoverageTests
{
    /// <summary>
    /// Read on first use and then shared by the tests here; Lazy also keeps a failed read, so a
    /// broken table fails each test that needs it.
    /// </summary>
    private static readonly Lazy<ReadingTable> Table = new(() =>
        ReadingFile.Read(DataFile.Managed, Path.Combine(Repo.Assets, ReadingTable.FileName), "assets/" + ReadingTable.FileName));

    [Fact]
    public void Every_Japanese_text_the_game_shows_reads_as_kana_the_voice_says_right()
    {
        var texts = ShownJapanese.All;
        // The sources are really read: the code's messages, the hint file and its places, the scene data's descriptions.
        Assert.Contains(texts, t => t.Text == "ドアは開かない。");
        Assert.Contains(texts, t => t.Text == "スクリーンがある。\n高くて届かない。");
        // StartsWith, because the source goes on with a colon and the line number of the hint.
        Assert.Contains(texts, t => t.Where.StartsWith("assets/hints.xml", StringComparison.Ordinal) && t.Text == "ドアの右の本棚");
        Assert.Contains(texts, t => t.Reading && t.Where.StartsWith("assets/scenes/", StringComparison.Ordinal));
        // With few or no texts gathered, the check below would pass without having tested
        // anything.
        Assert.True(texts.Count > 100, $"only {texts.Count} texts found");

        // A description's kana goes to the check as it stands; other texts first pass through the
        // table, as they would when spoken.
        var unread = texts
            .Select(t => (t, spoken: t.Reading ? t.Text : Table.Value.Spoken(t.Text, "jpn")))
            .Where(x => ReadingFile.Unreadable(x.spoken) != null)
            .Select(x => x.t.Reading
                ? $"{x.t.Where}: the kana \"{Escaped(x.t.Text)}\" of a description in code {ReadingFile.Unreadable(x.spoken)}"
                : $"{x.t.Where}: \"{Escaped(x.t.Text)}\" is read as \"{Escaped(x.spoken)}\", which {ReadingFile.Unreadable(x.spoken)}")
            .Distinct().ToList();
        Assert.True(unread.Count == 0, $"{unread.Count} texts need a reading in assets/{ReadingTable.FileName} or their kana mended:\n" + string.Join("\n", unread));
    }

    [Fact]
    public void Code_is_read_for_its_shown_texts_and_its_descriptions_kana()
    {
        const string code = """
            // Show("注釈の中", "")
            Game.messageBox.Show("鍵を開けた。", "You unlocked it.");
            ItemLargeData hub = new(-1, "USBハブだ。", "A USB hub.");
            static readonly Description[] Books = { new("1 book", "本が1冊", "ほんが いっさつ") };
            var lamp = new Description($"{label}, lit", $"{label}、点灯", $"{Read(label, "、")}、てんとう");
            var row = new("AccessVoice", new("Self-voicing", "読み上げ", "よみあげ"), a => On(a));
            var plain = new Description("On", "オン");
            ["#"] = new("hash sign #", "シャープ #", "しゃーぷ"),
            """;
        // Only a Japanese literal followed by a kana one inside the same "new(" makes a pair, and
        // the pair yields just its kana. "オン" is kana too, but has no Japanese before it, so it
        // counts as a shown text. The interpolated kana loses its hole, which leaves "、てんとう".
        Assert.Equal(
            new[] { "鍵を開けた。", "USBハブだ。", "ほんが いっさつ", "、てんとう", "よみあげ", "オン", "しゃーぷ" },
            ShownJapanese.InCode(code, "x.cs").Select(s => s.Text));
        Assert.Equal(new[] { false, false, true, true, true, false, true }, ShownJapanese.InCode(code, "x.cs").Select(s => s.Reading));
    }

    [Fact]
    public void Every_entry_reads_a_text_the_game_still_shows()
    {
        // Description kana never goes through the table, so it can't keep an entry in use.
        var used = ShownJapanese.All.Where(t => !t.Reading).SelectMany(t => Table.Value.EntriesIn(t.Text)).ToHashSet();
        var stale = Table.Value.Entries.Where(e => !used.Contains(e))
            .Select(e => $"line {e.Line}: \"{Escaped(e.Text)}\"").ToList();
        Assert.True(stale.Count == 0, "entries whose text the game no longer shows:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void The_lists_of_built_and_unshown_literals_are_current()
    {
        // CodeLiterals rather than All: All has already swapped "あと{0}秒" for "あと15秒" and dropped
        // the never-shown literals, so the listed spellings would be missing there.
        var literals = ShownJapanese.CodeLiterals.Select(l => l.Text).ToHashSet();
        var gone = ShownJapanese.Composed.Keys.Concat(ShownJapanese.NeverShown).Concat(ShownJapanese.LatinOnJapaneseScreens).Where(l => !literals.Contains(l)).ToList();
        Assert.True(gone.Count == 0, "listed literals the code no longer has: " + string.Join(", ", gone));
    }

    /// <summary>
    /// Keeps each reported text on one line of the failure message.
    /// </summary>
    private static string Escaped(string s) => s.Replace("\n", "\\n");
}
