/*
 * Checks the item descriptions, first as a table and then in a running game. The first test holds
 * the word table against both item catalogues and starts no game. The second starts from stored
 * flags and taps one stick twice, so each later assertion rests on the taps before it.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game.Tests.Inventory;

public class ItemWordsTests
{
    [Fact]
    public void Every_item_of_both_catalogues_has_words_the_voice_can_read()
    {
        var names = ItemBox.Catalogue.Select(c => c.name).Union(ItemWindow.Catalogue.Select(c => c.name)).ToArray();
        // Union drops names found in both catalogues, and sorting ignores order, so this fails
        // both for an item without words and for words without an item.
        Assert.Equal(names.Order(), ItemWords.Names.Order());
        foreach (var name in names)
        {
            var w = ItemWords.Of(name)!;
            Assert.False(string.IsNullOrWhiteSpace(w.Eng) || string.IsNullOrWhiteSpace(w.Jpn), name);
            // A reading is required only where the Japanese text has kanji, and must itself have
            // none.
            Assert.False(JapaneseText.HasKanji(w.Jpn) && w.Kana == null, $"{name}: \"{w.Jpn}\" has no reading");
            Assert.Null(JapaneseText.FirstKanji(w.Kana ?? ""));
        }
    }

    [Fact]
    public void The_bar_and_the_large_picture_say_what_the_item_is_and_whether_it_is_selected()
    {
        var store = new MemorySettingsStore();
        // The flags must be in the store before StartMain loads it.
        foreach (var flag in new[] { "Get_Item_USBKey1", "Get_Item_Hub", "Use_Item_USBKey2", "Get_Item_USBKey2" })
            store.SetInt("Flags_" + flag, 1);
        var g = GameHost.StartMain(load: true, settings: store);
        g.Advance(0.3);
        var stick = g.Game.itemBox.units["USBKey1"].Owner;
        // The place first: the number key that takes it.
        Assert.Equal("Place 1: A red USB stick with one white dot on it.", Descriptions.Shown(stick, "eng"));
        Assert.Equal("いちばんめ、しろいてんが ひとつある、あかい ゆーえすびーめもり。", Descriptions.Spoken(stick, "jpn"));
        Assert.Equal("Place 4: A USB hub with three ports. Plugged in: the green stick.", Descriptions.Shown(g.Game.itemBox.units["Hub"].Owner, "eng"));

        // Cuts the root's name and the slash after it, leaving the path below the root.
        g.Host.Tap(stick.Path[(g.Screen.Root.Name.Length + 1)..]);
        g.Advance(0.3);
        Assert.Equal("Place 1: A red USB stick with one white dot on it. Selected.", Descriptions.Shown(stick, "eng"));

        // The second tap opens the large picture, whose tap region says the same.
        g.Host.Tap(stick.Path[(g.Screen.Root.Name.Length + 1)..]);
        g.Advance(0.3);
        var view = g.Game.itemWindow.GetUnit("USBKey1").Owner;
        Assert.True(view.ActiveInHierarchy);
        var region = view.FindRequired("Base").Children.First(c => c.GetComponent<RoomRect>() != null);
        // Shown keeps the kanji, unlike the kana Spoken gave above.
        Assert.Equal("白い点が1つある、赤いUSBメモリ。", Descriptions.Shown(region, "jpn"));
    }
}
