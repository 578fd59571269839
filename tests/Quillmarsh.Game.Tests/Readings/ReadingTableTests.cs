/*
 * Pins how shown Japanese text becomes kana for the voice. ReadingFile.Parse turns lines of "TEXT
 * = READING" into a ReadingTable, whose Spoken method drops tags, replaces the entries it finds
 * and says numbers in words. JapaneseNumber is also tested directly, with and without a counter,
 * as is the check that refuses kana the voice would say wrong. Most tests share one small table;
 * the last uses the game's own assets and then a temporary folder with a broken or missing file.
 */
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

    /// <summary>
    /// Parsed once for the class; "t.txt" is just the name that error messages carry.
    /// </summary>
    private static readonly ReadingTable Readings = ReadingFile.Parse(Table, "t.txt");

    /// <summary>
    /// In the row with 1234 the tags go first, then {0} takes the digits and the counter turns よん
    /// into よ. In "1,5" the comma groups no three digits, so 1 and 5 are read as two numbers and
    /// the comma stays. Windows line ends come out as plain \n.
    /// </summary>
    public static TheoryData<string, string> JapaneseCases => new()
    {
        { "本棚", "ほんだな" },
        // The whole text wins over the entry it starts with.
        { "ドアが開いた。\n脱出成功だ。", "ドアがあいた。\nだっしゅつせいこうだ。" },
        // Built at run time: a hint's place and content, a count appended, a number formatted in.
        { "<b>[本棚]</b>\nドアが開いた。", "[ほんだな]\nドアがあいた。" },
        { "脱出成功！\n<size=40>1234</size>人目の脱出者です。", "だっしゅつせいこう！\nせんにひゃくさんじゅうよにんめのだっしゅつしゃです。" },
        // A counter after the number takes its sound change.
        { "<size=40>1</size>人目の脱出者です。", "ひとりめのだっしゅつしゃです。" },
        { "あと 15 秒", "あと じゅうご びょう" },
        // A placeholder stands for digits only.
        { "あと 十五 秒", "あと 十五 秒" },
        // Digits no entry covers are said as a number all the same.
        { "ドアが開いた。7", "ドアがあいた。なな" },
        { "0 と 1,5", "ゼロ と いち,ご" },
        // Kana needs no entry; a text the table does not know is left as it is (the asset check finds those).
        { "はい", "はい" },
        { "出口", "出口" },
        { "\r\n本棚\r\n", "\nほんだな\n" },
    };

    [Theory]
    [MemberData(nameof(JapaneseCases))]
    public void Japanese_is_read_from_the_kana_of_every_entry_found(string shown, string spoken) =>
        Assert.Equal(spoken, Readings.Spoken(shown, "jpn"));

    /// <summary>
    /// Digits are read in blocks of four, each followed by its unit: 20304 is 2 and 0304, so にまん
    /// and さんびゃくよん, with the zeros silent. A lone 10, 100 or 1000 has no いち, but 10000 does, and
    /// 1000 before まん becomes いっせん. Some numbers change sound before ちょう and けい, as in はっちょう and
    /// ろっけい.
    /// </summary>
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
        { "8000000000000", "はっちょう" },
        { "10000000000000", "じゅっちょう" },
        { "60000000000000", "ろくじゅっちょう" },
        { "100000000000000", "ひゃくちょう" },
        { "10000000000000000", "いっけい" },
        { "60000000000000000", "ろっけい" },
        { "1000000000000000000", "ひゃっけい" },
        // Signed and grouped as people write amounts.
        { "-5", "マイナスご" },
        { "-0", "ゼロ" },
        { "1,234", "せんにひゃくさんじゅうよん" },
        { "-12,000", "マイナスいちまんにせん" },
        // A leading zero, or more digits than there are units: a code, read digit by digit.
        { "07", "ゼロ、なな" },
        { "123456789012345678901", "いち、に、さん、よん、ご、ろく、なな、はち、きゅう、ゼロ、いち、に、さん、よん、ご、ろく、なな、はち、きゅう、ゼロ、いち" },
    };

    /// <summary>
    /// Kana takes the digits as text, so leading zeros, commas and lengths beyond a long still
    /// reach it.
    /// </summary>
    [Theory]
    [MemberData(nameof(NumberCases))]
    public void A_number_filled_in_is_said_as_a_Japanese_speaker_says_it(string digits, string kana) =>
        Assert.Equal(kana, JapaneseNumber.Kana(digits));

    [Fact]
    public void What_is_no_whole_number_in_digits_is_refused_by_name()
    {
        // Commas must split off groups of exactly three digits, and spaces are not trimmed. The
        // last entry holds Arabic-Indic digits, which char.IsDigit would accept, so the check has
        // to be narrower than that.
        foreach (var bad in new[] { "", "1.5", "12a", "1,23", ",123", "1,,234", " 7", "--1", "١٢" })
        {
            var e = Assert.Throws<ArgumentException>(() => JapaneseNumber.Kana(bad));
            Assert.StartsWith($"\"{bad}\" is not a whole number in digits", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The end of the number and the counter together decide the sound. One and two people are ひとり
    /// and ふたり, but 21 ends in a plain いちにん. つ has its own words up to 10, and 11 goes over to こ.
    /// The same 6 gives ろっかい but ろくさつ. A minus is said first and the rest counted as usual.
    /// </summary>
    public static TheoryData<long, string, string> CountedCases => new()
    {
        { 1, "にんめ", "ひとりめ" },
        { 2, "にんめ", "ふたりめ" },
        { 3, "にんめ", "さんにんめ" },
        { 4, "にんめ", "よにんめ" },
        { 7, "にんめ", "ななにんめ" },
        { 14, "にんめ", "じゅうよにんめ" },
        { 21, "にんめ", "にじゅういちにんめ" },
        { 1234, "にんめ", "せんにひゃくさんじゅうよにんめ" },
        { 1, "けた", "ひとけた" },
        { 2, "けた", "ふたけた" },
        { 3, "けた", "みけた" },
        { 6, "けた", "ろっけた" },
        { 8, "けた", "はっけた" },
        { 10, "けた", "じゅっけた" },
        { 1, "つめ", "ひとつめ" },
        { 4, "つめ", "よっつめ" },
        { 9, "つめ", "ここのつめ" },
        { 10, "つ", "とお" },
        { 11, "つ", "じゅういっこ" },
        { 1, "かい", "いっかい" },
        { 6, "かい", "ろっかい" },
        { 100, "かい", "ひゃっかい" },
        { 1, "ほん", "いっぽん" },
        { 3, "ほん", "さんぼん" },
        { 4, "ほん", "よんほん" },
        { 6, "ほん", "ろっぽん" },
        { 1000, "ほん", "せんぼん" },
        { 1, "さつ", "いっさつ" },
        { 6, "さつ", "ろくさつ" },
        { 4, "じ", "よじ" },
        { 7, "じ", "しちじ" },
        { 9, "じ", "くじ" },
        { 12, "じ", "じゅうにじ" },
        { 7, "ばん", "ななばん" },
        { 0, "びょう", "ゼロびょう" },
        { -3, "かい", "マイナスさんかい" },
    };

    [Theory]
    [MemberData(nameof(CountedCases))]
    public void A_number_with_its_counter_makes_the_sound_change_a_speaker_makes(long n, string counter, string kana) =>
        Assert.Equal(kana, JapaneseNumber.Counted(n, counter));

    [Fact]
    public void Other_languages_are_read_as_shown_without_their_tags()
    {
        // The table knows 本棚, but its entries apply to "jpn" alone; for "eng" just the tags are
        // dropped.
        Assert.Equal("[Bookshelf]\nLook.", Readings.Spoken("<b>[Bookshelf]</b>\nLook.", "eng"));
        Assert.Equal("本棚", Readings.Spoken("本棚", "eng"));
    }

    [Fact]
    public void The_entries_a_text_takes_are_known_with_their_lines()
    {
        // Entries come back in the order the text uses them, each with its line in the table. はい
        // needs none, being kana already.
        var used = Readings.EntriesIn("脱出成功！\n<size=40>7</size>人目の脱出者です。");
        Assert.Equal(new[] { 6, 7 }, used.Select(e => e.Line));
        Assert.Empty(Readings.EntriesIn("はい"));
    }

    /// <summary>
    /// A null means the kana is accepted. Otherwise the row gives the start of the fault, which
    /// quotes the hiragana run up to the particle: ロッカーは yields just は, because the katakana before
    /// it is not part of that run.
    /// </summary>
    public static TheoryData<string, string?> SpokenCases => new()
    {
        { "おとわ おん", null },
        // A particle is told where its word visibly ends: a space, a mark, a katakana word, the end.
        { "おとは おん", "holds the particle は in \"おとは\": write it as it sounds, わ" },
        { "せんすは、うえむき", "holds the particle は in \"せんすは\"" },
        { "いちはケー", "holds the particle は in \"いちは\"" },
        { "ロッカーは", "holds the particle は in \"は\"" },
        { "じむしょへ。", "holds the particle へ in \"じむしょへ\": write it as it sounds, え" },
        // Words that end in は or へ, or hold them before a long vowel, are no particles; inside a run of hiragana none can be told.
        { "ひだりはし。はーと、いろは。", null },
        { "ちちはは、はは。", null },
        { "カメラはたなのうえ", null },
        { "ろく けた", null },
        { "6けた", "holds the digit \"6\": write the number in kana" },
        { "０", "holds the digit \"０\"" },
    };

    [Theory]
    [MemberData(nameof(SpokenCases))]
    public void Spoken_kana_is_refused_for_what_the_voice_would_say_wrong(string spoken, string? fault)
    {
        var found = Quillmarsh.Engine.Access.JapaneseText.SpokenFault(spoken);
        if (fault == null) Assert.Null(found);
        else Assert.StartsWith(fault, found, StringComparison.Ordinal);
    }

    /// <summary>
    /// Comments and blank lines count towards the reported line, and a repeated text names the line
    /// that had it first. A text made up of a placeholder alone counts as empty. 𠀋 takes two chars
    /// in a C# string, so the kanji check must look at whole code points to find and quote it.
    /// </summary>
    public static TheoryData<string, string> BrokenCases => new()
    {
        { "# ok\n本棚 ほんだな", "t.txt:2: expected \"TEXT = READING\"" },
        { "本棚 = ", "t.txt:1: \"本棚\" has no reading" },
        { " = ほんだな", "t.txt:1: the text is empty" },
        { "{0} = {0}", "t.txt:1: the text is empty" },
        { "本棚 = ほんだな\n\n本棚 = ほんだな", "t.txt:3: \"本棚\" is read already on line 1" },
        { "本棚 = 本だな", "t.txt:1: the reading of \"本棚\" holds the kanji \"本\": write its reading in kana" },
        { "々 = 𠀋", "t.txt:1: the reading of \"々\" holds the kanji \"𠀋\"" },
        { "USBハブ = USBハブ", "t.txt:1: the reading of \"USBハブ\" holds the Latin letter \"U\"" },
        { "ＱＲ = ＱＲ", "t.txt:1: the reading of \"ＱＲ\" holds the Latin letter \"Ｑ\"" },
        { "「43」 = 「43」", "t.txt:1: the reading of \"「43」\" holds the digit \"4\": write the number in kana" },
        { "音はオフ = おとはオフ", "t.txt:1: the reading of \"音はオフ\" holds the particle は in \"おとは\": write it as it sounds, わ" },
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
        // The second read must return the same object, so the file is not parsed again for each
        // spoken text.
        Assert.Same(table, game.Readings);
        Assert.Equal("でぐちのドア", table.Spoken("出口のドア", "jpn"));
        // The language question's other language and the no-voice line leave nothing to the English voice or to kanji.
        Assert.Equal("イングリッシュ", table.Spoken("English", "jpn"));
        Assert.Equal("おんせいの よみあげが つかえません。", table.Spoken(Quillmarsh.Game.UI.SelfVoicing.UnavailableJpn, "jpn"));

        var folder = Directory.CreateTempSubdirectory("quillmarsh-readings-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "speech"));
            File.WriteAllText(Path.Combine(folder.FullName, ReadingTable.FileName), "本棚 = ほんだな\n出口 = 出口\n");
            game.settings.assetsFolder = folder.FullName;
            // LoadReadings reads the file anew from the folder now set, although the game already
            // holds a table.
            var e = Assert.Throws<SceneException>(() => game.LoadReadings());
            Assert.StartsWith($"{folder.Name}/speech/readings-jpn.txt:2: the reading of \"出口\"", e.Message, StringComparison.Ordinal);
            File.Delete(Path.Combine(folder.FullName, ReadingTable.FileName));
            // With no file there is no line to name, so the message goes straight from the path to
            // the fault.
            e = Assert.Throws<SceneException>(() => game.LoadReadings());
            Assert.Equal($"{folder.Name}/speech/readings-jpn.txt: the readings table is missing", e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind; it must be recursive
            // because the speech folder is still inside.
            folder.Delete(recursive: true);
        }
    }
}
