using static GameDefine;

namespace Kovra.Defines
{
    /// <summary>An item and a quantity: the item record of inventory, garden, mail, recipes and packs.</summary>
    public class ItemData
    {
        public InventoryItem InventoryItem;
        public int Quantity;

        public ItemData() { }
        public ItemData(InventoryItem type, int quantity) { InventoryItem = type; Quantity = quantity; }

        public override string ToString() => InventoryItem + " x" + Quantity;
    }

    /// <summary>A reward kind and a quantity: the reward record of quests, shops, gifts and packs.</summary>
    public class RewardInfo
    {
        public RewardType RewardType;
        public int Quantity;

        public RewardInfo() { }
        public RewardInfo(RewardType type, int quantity) { RewardType = type; Quantity = quantity; }
        public RewardInfo(InventoryItem itemType, int quantity)
        {
            RewardType = Utils.KovraUtils.MatchRewardFromInventoryItem(itemType);
            Quantity = quantity;
        }

        public override string ToString() => RewardType + " x" + Quantity;
    }

    /// <summary>One kill target of a quest: an enemy kind and how many.</summary>
    public class KillingData
    {
        public EnemyType EnemyType;
        public int Quantity;

        public KillingData() { }
        public KillingData(EnemyType type, int quantity) { EnemyType = type; Quantity = quantity; }
    }

    /// <summary>What a reward list grants split into gold, gems and items.</summary>
    public class CollectItemData
    {
        public List<ItemData> ItemDatas = new();
        public int Gold;
        public int Gem;
    }
}
