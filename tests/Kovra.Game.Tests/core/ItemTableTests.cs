/*
 * Walks the item enum against the loaded asset table, so a new item without a fitting row fails
 * here.
 */
using System.Text.RegularExpressions;
using Kovra.Defines;

namespace Kovra.Game.Tests;

public class ItemTableTests
{
    /// <summary>
    /// A lower-case name, hyphens allowed, then two colours of six upper-case hex digits, as in
    /// big-leaf:#00FF00:#102030.
    /// </summary>
    private static readonly Regex DrawnIcon = new("^[a-z]+(-[a-z]+)*:#[0-9A-F]{6}:#[0-9A-F]{6}$");

    [Fact]
    public void Every_item_has_its_name_key_a_drawn_icon_and_the_category_its_slot_rules_need()
    {
        using var h = new FoundationHost();
        var asset = h.Make<GameAsset>("Asset");
        var items = asset.InventoryItemAsset;
        foreach (var item in Enum.GetValues<InventoryItem>())
        {
            if (item is InventoryItem.None or InventoryItem.Default) continue;
            var a = items.dictItemAssetDict[item];
            Assert.Equal("ITEM_NAME_" + item, a.Name);
            Assert.Equal(item + "_DESC", a.Description);
            Assert.Matches(DrawnIcon, a.Icon);
            Assert.True(a.GoldPrice >= 0, item + " has a negative price");
            int n = (int)item;
            // Checked both ways: numbers 31 to 37 and 100 must be weapons, and no other number may
            // be.
            if (n is >= 31 and <= 37 or 100) Assert.Equal(ItemType.WeaponType, a.ItemType);
            else Assert.NotEqual(ItemType.WeaponType, a.ItemType);
            if (n is >= 22 and <= 30) Assert.Equal(ItemType.Grease, a.ItemType);
            // Only greases and poison collectables may carry a damage type.
            if (a.ItemType != ItemType.Grease && a.ItemType != ItemType.CollectItemPoison) Assert.Equal(DamageType.None, a.DamageType);
        }
        foreach (var (_, reward) in items.dictRewardAsset) Assert.Matches(DrawnIcon, reward.Icon);
        foreach (var a in new[] { items.defaultItem, items.coin, items.gem, items.surikenDefault }) Assert.Matches(DrawnIcon, a.Icon);
    }
}
