using Quillmarsh.Game.Speech;

namespace Quillmarsh.Tests.Speech;

/// <summary>
/// The shipped readings table against the texts the game shows: the Japanese voice must be able to read every one
/// of them, and no entry may outlive its text.
/// </summary>
public class ReadingCoverageTests
{
    private static readonly Lazy<ReadingTable> Table = new(() =>
        ReadingFile.Read(Path.Combine(Repo.Assets, ReadingTable.FileName), "assets/" + ReadingTable.FileName));

    [Fact]
    public void Every_Japanese_text_the_game_shows_reads_without_kanji_or_Latin_letters()
    {
        var texts = ShownJapanese.All;
        // The sources are really read: the code's messages, the hint file and its places.
        Assert.Contains(texts, t => t.Text == "ドアは開かない。");
        Assert.Contains(texts, t => t.Text == "スクリーンがある。\n高くて届かない。");
        Assert.Contains(texts, t => t.Where.StartsWith("assets/hints.xml", StringComparison.Ordinal) && t.Text == "本棚");
        Assert.True(texts.Count > 100, $"only {texts.Count} texts found");

        var unread = texts
            .Select(t => (t, spoken: Table.Value.Spoken(t.Text, "jpn")))
            .Where(x => ReadingFile.Unreadable(x.spoken) != null)
            .Select(x => $"{x.t.Where}: \"{Escaped(x.t.Text)}\" is read as \"{Escaped(x.spoken)}\"")
            .Distinct().ToList();
        Assert.True(unread.Count == 0, $"{unread.Count} texts need a reading in assets/{ReadingTable.FileName}:\n" + string.Join("\n", unread));
    }

    [Fact]
    public void Every_entry_reads_a_text_the_game_still_shows()
    {
        var used = ShownJapanese.All.SelectMany(t => Table.Value.EntriesIn(t.Text)).ToHashSet();
        var stale = Table.Value.Entries.Where(e => !used.Contains(e))
            .Select(e => $"line {e.Line}: \"{Escaped(e.Text)}\"").ToList();
        Assert.True(stale.Count == 0, "entries whose text the game no longer shows:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void The_lists_of_built_and_unshown_literals_are_current()
    {
        var literals = ShownJapanese.CodeLiterals.Select(l => l.Text).ToHashSet();
        var gone = ShownJapanese.Composed.Keys.Concat(ShownJapanese.NeverShown).Where(l => !literals.Contains(l)).ToList();
        Assert.True(gone.Count == 0, "listed literals the code no longer has: " + string.Join(", ", gone));
    }

    private static string Escaped(string s) => s.Replace("\n", "\\n");
}
