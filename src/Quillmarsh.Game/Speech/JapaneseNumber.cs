using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillmarsh.Game.Speech;

/// <summary>
/// A number as a Japanese speaker says it, in kana, alone or with its counter. The Japanese voice must get no digit:
/// it says 10000 as "じゅうせん", 7 as "しち", 0 as "れい", and a counter after a digit without its sound change
/// (6桁 as "ろく けた" for ろっけた, 1人目 as "いち にんめ" for ひとりめ).
/// </summary>
public static partial class JapaneseNumber
{
    private static readonly string[] Digits = { "ゼロ", "いち", "に", "さん", "よん", "ご", "ろく", "なな", "はち", "きゅう" };

    // Every four digits a new unit: 万, 億, 兆, 京.
    private static readonly string[] Units = { "", "まん", "おく", "ちょう", "けい" };

    /// <summary>Counters said with the old Japanese numbers from one up to ten; past ten they take the ones below.</summary>
    private static readonly Dictionary<string, (string[] upToTen, string past)> Native = new(StringComparer.Ordinal)
    {
        ["つ"] = (new[] { "ひとつ", "ふたつ", "みっつ", "よっつ", "いつつ", "むっつ", "ななつ", "やっつ", "ここのつ", "とお" }, "こ"),
        ["つめ"] = (new[] { "ひとつめ", "ふたつめ", "みっつめ", "よっつめ", "いつつめ", "むっつめ", "ななつめ", "やっつめ", "ここのつめ", "とおめ" }, "こめ"),
        ["にん"] = (new[] { "ひとり", "ふたり" }, "にん"),
        ["にんめ"] = (new[] { "ひとりめ", "ふたりめ" }, "にんめ"),
        ["けた"] = (new[] { "ひとけた", "ふたけた", "みけた" }, "けた"),
    };

    /// <summary>The counters the game's texts use, as their kana is written after a number: a reading's "{0}" takes the one after it.</summary>
    public static readonly IReadOnlyList<string> Counters = Native.Keys
        .Concat(new[] { "こ", "こめ", "かい", "かいめ", "ばん", "ばんめ", "びょう", "まい", "まいめ", "ほん", "ほんめ", "さつ", "だい", "だいめ", "ど", "じ", "ブロック" })
        .Distinct().OrderByDescending(c => c.Length).ToList();

    /// <summary>"ひとつめ", "ふたつめ"...: the place of a thing in a row.</summary>
    public static string Ordinal(long n) => Counted(n, "つめ");

    /// <summary>The kana of <paramref name="n"/>: "マイナス" before a negative.</summary>
    public static string Kana(long n) => Kana(n.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The kana of <paramref name="number"/>: ASCII digits, with a minus sign before a negative and commas between
    /// groups of three if it likes ("-1,234"). A number with a leading zero or too long to have a unit is a code
    /// rather than an amount, and is read digit by digit.
    /// </summary>
    /// <exception cref="ArgumentException">anything else: a decimal point, a space, a letter, a misplaced comma</exception>
    public static string Kana(string number)
    {
        var (negative, digits) = Parse(number);
        var said = Amount(digits);
        return negative && said != Digits[0] ? "マイナス" + said : said;
    }

    /// <summary>
    /// <paramref name="n"/> with its <paramref name="counter"/> (its kana, as in <see cref="Counters"/>), sound
    /// changes made: (6, "けた") is ろっけた, (1, "にんめ") ひとりめ, (4, "にん") よにん, (3, "ほん") さんぼん. A counter
    /// the game does not know is put after the number as it is.
    /// </summary>
    public static string Counted(long n, string counter) => Counted(n.ToString(CultureInfo.InvariantCulture), counter);

    /// <inheritdoc cref="Counted(long, string)"/>
    /// <exception cref="ArgumentException"><paramref name="number"/> is no number, as <see cref="Kana(string)"/> says</exception>
    public static string Counted(string number, string counter)
    {
        var (negative, digits) = Parse(number);
        var said = digits.Length > 1 && digits[0] == '0' ? Amount(digits) + counter : WithCounter(digits, counter);
        return negative && digits.Trim('0').Length > 0 ? "マイナス" + said : said;
    }

    /// <summary>
    /// In a reading, every "{N}" filled with the kana of its number from <paramref name="numbers"/>, together with the
    /// counter written right after it.
    /// </summary>
    public static string Fill(string reading, Func<string, string> numbers) =>
        CountedPlaceholder.Replace(reading, m =>
            m.Groups[2].Success ? Counted(numbers(m.Groups[1].Value), m.Groups[2].Value) : Kana(numbers(m.Groups[1].Value)));

    private static readonly Regex CountedPlaceholder =
        new(@"\{([0-9])\}(" + string.Join("|", Counters.Select(Regex.Escape)) + ")?", RegexOptions.CultureInvariant);

    private static (bool negative, string digits) Parse(string number)
    {
        var m = NumberPattern().Match(number);
        if (!m.Success)
            throw new ArgumentException($"\"{number}\" is not a whole number in digits (such as 7, -12 or 1,234)", nameof(number));
        return (m.Groups[1].Success, m.Groups[2].Value.Replace(",", "", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"\A(-)?([0-9]{1,3}(?:,[0-9]{3})+|[0-9]+)\z", RegexOptions.CultureInvariant)]
    private static partial Regex NumberPattern();

    private static string Amount(string digits)
    {
        if (digits == "0") return Digits[0];
        if (digits[0] == '0' || digits.Length > 4 * Units.Length) return string.Join("、", digits.Select(d => Digits[d - '0']));
        var sb = new StringBuilder();
        var groups = (digits.Length + 3) / 4;
        for (var g = groups - 1; g >= 0; g--)
        {
            var end = digits.Length - 4 * g;
            var value = int.Parse(digits.AsSpan(Math.Max(0, end - 4), Math.Min(4, end)), CultureInfo.InvariantCulture);
            if (value == 0) continue;
            sb.Append(g == 0 ? Group(value, false) : Joined(Group(value, true), Units[g]));
        }
        return sb.ToString();
    }

    private static string WithCounter(string digits, string counter)
    {
        var value = digits.Length <= 18 ? long.Parse(digits, CultureInfo.InvariantCulture) : -1;
        if (Native.TryGetValue(counter, out var native))
        {
            if (value >= 1 && value <= native.upToTen.Length) return native.upToTen[value - 1];
            if (native.past != counter) return WithCounter(digits, native.past);
        }
        var said = Amount(digits);
        // Four people and four o'clock take よ; seven and nine o'clock しち and く.
        if (counter.StartsWith("にん", StringComparison.Ordinal) && value % 10 == 4) return said[..^1] + counter;
        if (counter == "じ")
        {
            if (value % 10 == 4) return said[..^1] + "じ";
            if (value % 10 == 7) return said[..^2] + "しちじ";
            if (value % 10 == 9) return said[..^3] + "くじ";
        }
        return Joined(said, counter);
    }

    /// <summary>A number's kana and the word after it, with the sound change where they meet (いっかい, ろっぴゃく, さんぼん).</summary>
    private static string Joined(string said, string next)
    {
        var row = "かきくけこ".Contains(next[0]) ? 'k'
            : "さしすせそ".Contains(next[0]) ? 's'
            : "たちつてと".Contains(next[0]) ? 't'
            : "はひふへほ".Contains(next[0]) ? 'h'
            : ' ';
        string[] doubled = row switch
        {
            'k' or 'h' => new[] { "いち", "ろく", "はち", "じゅう", "ひゃく" },
            's' or 't' => new[] { "いち", "はち", "じゅう" },
            _ => Array.Empty<string>(),
        };
        // A hundred and ten thousand before a unit: ひゃくちょう, not ひゃっちょう; ろくちょう, not ろっちょう.
        foreach (var d in doubled)
        {
            if (!said.EndsWith(d, StringComparison.Ordinal)) continue;
            var stem = said[..^d.Length] + d[..^1] + "っ";
            return stem + (row == 'h' ? (char)(next[0] + 2) + next[1..] : next);
        }
        if (row == 'h' && (said.EndsWith("さん", StringComparison.Ordinal) || said.EndsWith("せん", StringComparison.Ordinal) || said.EndsWith("まん", StringComparison.Ordinal)))
            return said + (char)(next[0] + 1) + next[1..];
        return said + next;
    }

    /// <summary>1 to 9999. Before a unit, a thousand is "いっせん" (いっせんまん), alone "せん".</summary>
    private static string Group(int n, bool beforeUnit)
    {
        var sb = new StringBuilder();
        var thousands = n / 1000;
        var hundreds = n / 100 % 10;
        var tens = n / 10 % 10;
        var ones = n % 10;
        sb.Append(thousands switch
        {
            0 => "",
            1 => beforeUnit ? "いっせん" : "せん",
            3 => "さんぜん",
            8 => "はっせん",
            _ => Digits[thousands] + "せん",
        });
        sb.Append(hundreds switch
        {
            0 => "",
            1 => "ひゃく",
            3 => "さんびゃく",
            6 => "ろっぴゃく",
            8 => "はっぴゃく",
            _ => Digits[hundreds] + "ひゃく",
        });
        sb.Append(tens switch
        {
            0 => "",
            1 => "じゅう",
            _ => Digits[tens] + "じゅう",
        });
        if (ones > 0) sb.Append(Digits[ones]);
        return sb.ToString();
    }
}
