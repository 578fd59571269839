using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

/// <summary>The hub's icon shows each USB stick that has been put into it (its "Use_Item_" flag is set).</summary>
internal static class HubIcon
{
    public static readonly string[] Sticks = { "USBKey1", "USBKey2", "USBKey3" };

    public static void Register(Container hub)
    {
        foreach (var stick in Sticks) hub.Add("Image/" + stick, null, Container.NoMargin);
    }

    private static readonly Description[] StickWords =
    {
        new("the red stick", "赤いメモリ", "あかい めもり"),
        new("the green stick", "緑のメモリ", "みどりの めもり"),
        new("the blue stick", "青いメモリ", "あおい めもり"),
    };

    /// <summary>The hub's words with the sticks plugged into it, as its icon shows them.</summary>
    public static Description? Describe(Container hub, Description? words)
    {
        if (words == null) return null;
        var plugged = Enumerable.Range(0, Sticks.Length).Where(i => hub.Game.room.GetFlag("Use_Item_" + Sticks[i])).Select(i => StickWords[i]).ToArray();
        if (plugged.Length == 0) return words;
        return new Description(
            $"{words.Eng} Plugged in: {string.Join(", ", plugged.Select(p => p.Eng))}.",
            $"{words.Jpn}差さっているもの：{string.Join("、", plugged.Select(p => p.Jpn))}。",
            $"{words.Kana ?? words.Jpn}ささっているもの、{string.Join("、", plugged.Select(p => p.Kana))}。");
    }

    public static void Update(Container hub)
    {
        foreach (var stick in Sticks) hub.SetVisible("Image/" + stick, hub.Game.room.GetFlag("Use_Item_" + stick));
    }
}
