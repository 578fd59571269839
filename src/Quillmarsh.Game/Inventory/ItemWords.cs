using System.Globalization;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Speech;

namespace Quillmarsh.Game.Inventory;

/// <summary>
/// What each item is, for a player who cannot see its icon or its picture: said when it is focused in the bar and
/// when its large view opens. A clue item says what its picture shows.
/// </summary>
public static class ItemWords
{
    private static readonly Dictionary<string, Description> Words = new()
    {
        ["KeyDeviceR"] = new("A small button on a cable, marked with a turning arrow.",
            "回る矢印の付いた、ケーブル付きの小さなボタン。", "まわるやじるしのついた、けーぶるつきのちいさなぼたん。"),
        ["KeyDeviceM"] = new("A small button on a cable, marked with an arrow pointing right.",
            "右向きの矢印の付いた、ケーブル付きの小さなボタン。", "みぎむきのやじるしのついた、けーぶるつきのちいさなぼたん。"),
        ["USBKey1"] = new("A red USB stick with one white dot on it.",
            "白い点が1つある、赤いUSBメモリ。", "しろいてんが ひとつある、あかい ゆーえすびーめもり。"),
        ["Cup"] = new("An empty white coffee cup.", "空の白いコーヒーカップ。", "からの しろい こーひーかっぷ。"),
        ["Cup_Full"] = new("A cup full of hot coffee.", "熱いコーヒーが入ったカップ。", "あつい こーひーが はいった かっぷ。"),
        ["Cup_Stain"] = new(
            "The empty cup seen from straight above, its handle at 3 o'clock, its bottom cut into eight wedges. A coffee stain fills four of them exactly: the two from 12 to 3 o'clock, the one from half past 4 to 6, and the one from 9 to half past 10.",
            "真上から見た空のカップ。取っ手は3時の方向、底は8つの区画に分かれている。コーヒーのしみがそのうち4つをぴったり埋めている：12時から3時までの2つ、4時半から6時までの1つ、9時から10時半までの1つ。",
            "まうえから みた からの かっぷ。とってわ さんじの ほうこう、そこわ やっつの くかくに わかれている。こーひーの しみが そのうち よっつを ぴったり うめている。じゅうにじから さんじまでの ふたつ、よじはんから ろくじまでの ひとつ、くじから じゅうじはんまでの ひとつ。"),
        ["PartitionKey"] = new("A small key, from the coffee maker's compartment.",
            "コーヒーメーカーの小物入れにあった小さな鍵。", "こーひーめーかーの こものいれに あった ちいさな かぎ。"),
        ["QRReader"] = new("The QR reader: a phone that reads QR codes.", "QRコードリーダー。QRコードを読み取る電話。", "きゅーあーるこーど りーだー。きゅーあーるこーどを よみとる でんわ。"),
        ["KeyboardHint"] = new(
            "A clear sheet the size of the keyboard's letter keys. Down its left edge are the letters Q, A and Z, one per row. Four red squares, numbered 1 to 4, would frame four keys: 1 the 8th key of the middle row, 2 the 6th key of the bottom row, 3 the 7th key of the middle row, 4 the 7th key of the bottom row.",
            "キーボードの文字キーと同じ大きさの透明な板。左端に上からQ、A、Zの文字。1から4の番号の付いた赤い四角が4つあり、それぞれ1は中段の8番目のキー、2は下段の6番目のキー、3は中段の7番目のキー、4は下段の7番目のキーを囲む位置にある。",
            "きーぼーどの もじきーと おなじ おおきさの とうめいな いた。ひだりはしに うえから きゅー、えー、ぜっとの もじ。いちから よんの ばんごうの ついた あかい しかくが よっつあり、それぞれ いちわ ちゅうだんの はちばんめの きー、にわ げだんの ろくばんめの きー、さんわ ちゅうだんの ななばんめの きー、よんわ げだんの ななばんめの きーを かこむ いちに ある。"),
        ["USBKey2"] = new("A green USB stick with two white dots on it.",
            "白い点が2つある、緑のUSBメモリ。", "しろいてんが ふたつある、みどりの ゆーえすびーめもり。"),
        ["Smartphone"] = new("A smartphone.", "スマートフォン。"),
        ["LockerKey"] = new("A small key, from the flower lock's compartment.",
            "花のロックの小物入れにあった小さな鍵。", "はなの ろっくの こものいれに あった ちいさな かぎ。"),
        ["Hook"] = new("A long stick with a hook at its end.", "先にフックの付いた長い棒。", "さきに ふっくの ついた ながい ぼう。"),
        ["USBKey3"] = new("A blue USB stick with three white dots on it.",
            "白い点が3つある、青いUSBメモリ。", "しろいてんが みっつある、あおい ゆーえすびーめもり。"),
        ["Screwdriver"] = new("A screwdriver.", "ドライバー。"),
        ["Hub"] = new("A USB hub with three ports.", "ポートが3つあるUSBハブ。", "ぽーとが みっつある ゆーえすびー はぶ。"),
    };

    /// <summary>The words for the item called <paramref name="name"/> in the catalogue; null for a name it does not hold.</summary>
    public static Description? Of(string name) => Words.GetValueOrDefault(name);

    /// <summary>
    /// A view of the table's own keys, so a new entry above shows up here; for a dependable order
    /// use ItemBox.Catalogue.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Words.Keys;

    /// <summary>The words of a place of the bar (1 to 5), as the number keys count them: "Place 2".</summary>
    public static Description Place(int number)
    {
        var n = number.ToString(CultureInfo.InvariantCulture);
        return new Description($"Place {n}", $"{n}番目", JapaneseNumber.Kana(n) + "ばんめ");
    }

    /// <summary>A number key on a place with nothing in it.</summary>
    public static Description EmptyPlace(int number)
    {
        var place = Place(number);
        return new Description($"{place.Eng} of the bar is empty.", $"{place.Jpn}は空です。", place.Kana + "わ からです。");
    }

    /// <summary>An item's picture opening, before what it shows (spoken words, in the game's language): not to be mistaken for its selection.</summary>
    public static string PictureOpened(string shows, string language) =>
        language == "jpn" ? "えを ひらいた。" + shows : "Opened the picture of " + LowerFirst(shows);

    public static string PictureClosed(string language) => language == "jpn" ? "えを とじた。" : "Closed the picture.";

    private static string LowerFirst(string s) => s.Length > 1 && char.IsUpper(s[0]) && !char.IsUpper(s[1]) ? char.ToLowerInvariant(s[0]) + s[1..] : s;
}
