using System.Text;

namespace Quillmarsh.Game.Speech;

/// <summary>
/// A number written in digits, as a Japanese speaker says it, in kana. The Japanese voice reads digits itself, but
/// says 10000 as "じゅうせん" and 300 as "さんひゃく"; a count the game fills in at run time can be any size.
/// </summary>
public static class JapaneseNumber
{
    private static readonly string[] Digits = { "ゼロ", "いち", "に", "さん", "よん", "ご", "ろく", "なな", "はち", "きゅう" };

    // Every four digits a new unit: 万, 億, 兆, 京.
    private static readonly string[] Units = { "", "まん", "おく", "ちょう", "けい" };

    /// <summary>
    /// The kana of <paramref name="digits"/> (ASCII digits only). A number with a leading zero or too long to have
    /// a unit is a code rather than an amount, and is read digit by digit.
    /// </summary>
    public static string Kana(string digits)
    {
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit)) throw new ArgumentException($"\"{digits}\" is not a number in digits", nameof(digits));
        if (digits == "0") return Digits[0];
        if (digits[0] == '0' || digits.Length > 4 * Units.Length) return string.Join("、", digits.Select(d => Digits[d - '0']));
        var sb = new StringBuilder();
        var groups = (digits.Length + 3) / 4;
        for (var g = groups - 1; g >= 0; g--)
        {
            var end = digits.Length - 4 * g;
            var value = int.Parse(digits.AsSpan(Math.Max(0, end - 4), Math.Min(4, end)), System.Globalization.CultureInfo.InvariantCulture);
            if (value == 0) continue;
            sb.Append(g == 0 ? Group(value, false) : Group(value, true) switch
            {
                "いち" when g >= 3 => "いっ",
                var said => said,
            }).Append(Units[g]);
        }
        return sb.ToString();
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
