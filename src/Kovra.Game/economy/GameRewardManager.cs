using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra
{
    /// <summary>
    /// The mailbox's developer tool: gives gems, gold, an item by name or five bag slots at once. Only the developer
    /// panel (a --dev run) carries it; nothing in play calls it.
    /// </summary>
    public class GameRewardManager : MonoBehaviour
    {
        public const int SlotsAtOnce = 5;

        /// <summary>Gems as won in play (not bought in a shop).</summary>
        public void AddGem(int amount) => PlayerData.PlayerProp?.AddResource(ResourceType.Gem, amount, false, true);

        /// <summary>Gold as won in play, so the gold boosts apply.</summary>
        public void AddGold(int amount) => PlayerData.PlayerProp?.AddResource(ResourceType.Gold, amount, false, true);

        /// <summary>"Name:quantity" of an ore, herb, coating or blade ("ElderScroll" names the orichalcum blade); anything else is refused by the bag.</summary>
        public void AddItem(string? nameAndQuantity)
        {
            var parts = (nameAndQuantity ?? "").Split(':');
            var item = parts.Length > 0 ? ItemOf(parts[0].Trim()) : InventoryItem.None;
            int quantity = parts.Length > 1 && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var q) ? q : 0;
            Log.Info("Add " + quantity + " " + item + " to inventory");
            if (item == InventoryItem.None || quantity <= 0)
            {
                Log.Warning("The reward tool gives nothing for \"" + (nameAndQuantity ?? "") + "\": it wants an item name, ':' and a quantity");
                return;
            }
            PlayerData.Inventory?.AddItem(item, quantity, true);
        }

        /// <summary>Five more bag slots, one at a time (the bag stops at its largest size).</summary>
        public void AddSpaceInventory()
        {
            for (int i = 0; i < SlotsAtOnce; i++) PlayerData.Inventory?.AddSlotInventory();
        }

        /// <summary>The items the tool knows by name: ores to blades, without the warp stone.</summary>
        public static InventoryItem ItemOf(string name)
        {
            if (name == "ElderScroll") return InventoryItem.OrihalconShuriken;
            if (!Enum.TryParse<InventoryItem>(name, false, out var item) || !Enum.IsDefined(item) || int.TryParse(name, out _)) return InventoryItem.None;
            return item is >= InventoryItem.Bronze and <= InventoryItem.OrihalconShuriken and not InventoryItem.Warpstone ? item : InventoryItem.None;
        }
    }
}
