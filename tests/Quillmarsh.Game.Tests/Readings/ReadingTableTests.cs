using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Speech;

// Not "...Tests.Speech": that name would shadow Quillmarsh.Game.Speech in the other test folders.
namespace Quillmarsh.Game.Tests.Readings;

public class ReadingTableTests
{
    private const string Table = """
        # a comment, then a blank line

        本棚 = ほんだな
        ドアが開いた。 = ドアがあいた。
        ドアが開いた。\n脱出成功だ。 = ドアがあいた。\nだっしゅつせいこうだ。
        脱出成功！ = だっしゅつせいこう！
        {0}人目の脱出者です。 = {0}にんめのだっしゅつしゃです。
        あと {0} 秒 = あと {0} びょう
        """;

    private static readonly ReadingTable Readings = ReadingFile.Parse(Table, "t.txt");

    public static TheoryData<string, string> JapaneseCases => new()
    {
        { "本棚", "ほんだな" },
        // The whole text wins over the entry it starts with.
        { "ドアが開いた。\n脱出成功だ。", "ドアがあいた。\nだっしゅつせいこうだ。" },
        // Built at run time: a hint's place and content, a count appended, a number formatted in.
        { "<b>[本棚]</b>\nドアが開いた。", "[ほんだな]\nドアがあいた。" },
        { "脱出成功！\n<size=40>1234</size>人目の脱出者です。", "だっしゅつせいこう！\nせんにひゃくさんじゅうよんにんめのだっしゅつしゃです。" },
        { "あと 15 秒", "あと じゅうご びょう" },
        // A placeholder stands for digits only.
        { "あと 十五 秒", "あと 十五 秒" },
        // Kana needs no entry; a text the table does not know is left as it is (the asset check finds those).
        { "はい", "はい" },
        { "出口", "出口" },
        { "\r\n本棚\r\n", "\nほんだな\n" },
    };

    [Theory]
    [MemberData(nameof(JapaneseCases))]
    public void Japanese_is_read_from_the_kana_of_every_entry_found(string shown, string spoken) =>
        Assert.Equal(spoken, Readings.Spoken(shown, "jpn"));

    public static TheoryData<string, string> NumberCases => new()
    {
        { "0", "ゼロ" },
        { "7", "なな" },
        { "10", "じゅう" },
        { "19", "じゅうきゅう" },
        { "100", "ひゃく" },
        { "300", "さんびゃく" },
        { "600", "ろっぴゃく" },
        { "800", "はっぴゃく" },
        { "1000", "せん" },
        { "3000", "さんぜん" },
        { "8000", "はっせん" },
        { "10000", "いちまん" },
        { "20304", "にまんさんびゃくよん" },
        { "10000000", "いっせんまん" },
        { "100000000", "いちおく" },
        { "1000000000000", "いっちょう" },
        // A leading zero, or more digits than there are units: a code, read digit by digit.
        { "07", "ゼロ、なな" },
        { "123456789012345678901", "いち、に、さん、よん、ご、ろく、なな、はち、きゅう、ゼロ、いち、に、さん、よん、ご、ろく、なな、はち、きゅう、ゼロ、いち" },
    };

    [Theory]
    [MemberData(nameof(NumberCases))]
    public void A_number_filled_in_is_said_as_a_Japanese_speaker_says_it(string digits, string kana) =>
        Assert.Equal(kana, JapaneseNumber.Kana(digits));

    [Fact]
    public void Other_languages_are_read_as_shown_without_their_tags()
    {
        Assert.Equal("[Bookshelf]\nLook.", Readings.Spoken("<b>[Bookshelf]</b>\nLook.", "eng"));
        Assert.Equal("本棚", Readings.Spoken("本棚", "eng"));
    }

    [Fact]
    public void The_entries_a_text_takes_are_known_with_their_lines()
    {
        var used = Readings.EntriesIn("脱出成功！\n<size=40>7</size>人目の脱出者です。");
        Assert.Equal(new[] { 6, 7 }, used.Select(e => e.Line));
        Assert.Empty(Readings.EntriesIn("はい"));
    }

    public static TheoryData<string, string> BrokenCases => new()
    {
        { "# ok\n本棚 ほんだな", "t.txt:2: expected \"TEXT = READING\"" },
        { "本棚 = ", "t.txt:1: \"本棚\" has no reading" },
        { " = ほんだな", "t.txt:1: the text is empty" },
        { "{0} = {0}", "t.txt:1: the text is empty" },
        { "本棚 = ほんだな\n\n本棚 = ほんだな", "t.txt:3: \"本棚\" is read already on line 1" },
        { "本棚 = 本だな", "t.txt:1: the reading of \"本棚\" holds '本', which the Japanese voice cannot read" },
        { "々 = 𠀋", "t.txt:1: the reading of \"々\" holds '𠀋'" },
        { "USBハブ = USBハブ", "t.txt:1: the reading of \"USBハブ\" holds 'U'" },
        { "ＱＲ = ＱＲ", "t.txt:1: the reading of \"ＱＲ\" holds 'Ｑ'" },
        { "あと {0} 秒 = あと びょう", "t.txt:1: \"あと {0} 秒\" and its reading must hold the same placeholders" },
        { "花\\t = はな", "t.txt:1: \"\\t\" is no escape" },
        { "花 = はな\\", "t.txt:1: \"\\\" is no escape" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_table_is_refused_with_its_line(string text, string start)
    {
        var e = Assert.Throws<SceneException>(() => ReadingFile.Parse(text, "t.txt"));
        Assert.StartsWith(start, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_reads_its_table_from_the_assets_once()
    {
        var game = new GameHost().Game;
        var table = game.Readings;
        Assert.Same(table, game.Readings);
        Assert.Equal("でぐちのドア", table.Spoken("出口のドア", "jpn"));

        var folder = Directory.CreateTempSubdirectory("quillmarsh-readings-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "speech"));
            File.WriteAllText(Path.Combine(folder.FullName, ReadingTable.FileName), "本棚 = ほんだな\n出口 = 出口\n");
            game.settings.assetsFolder = folder.FullName;
            var e = Assert.Throws<SceneException>(() => game.LoadReadings());
            Assert.StartsWith($"{folder.Name}/speech/readings-jpn.txt:2: the reading of \"出口\"", e.Message, StringComparison.Ordinal);
            File.Delete(Path.Combine(folder.FullName, ReadingTable.FileName));
            e = Assert.Throws<SceneException>(() => game.LoadReadings());
            Assert.Equal($"{folder.Name}/speech/readings-jpn.txt: the readings table is missing", e.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
