using Kovra.Defines;
using Kovra.Engine;
using static GameDefine;

namespace Kovra.Data
{
    // The authored tables. Each Dict type is a map from its key to its record; in the JSON files under
    // config/ the maps are objects keyed by the enumerator names.

    public class DictEnemyConfigData : Dictionary<EnemyType, EnemyData> { }
    public class DictSkillConfigAsset : Dictionary<SkillUpgradeType, SkillConfig> { }
    public class DictInventoryItemAsset : Dictionary<InventoryItem, ItemAsset> { }
    public class DictRewardInfoAsset : Dictionary<RewardType, RewardAsset> { }
    public class MapButtonDict : Dictionary<MapType, MapButton> { }
    public class DictCraftData : Dictionary<InventoryItem, CraftConfig> { }
    public class DictUpgradeData : Dictionary<InventoryItem, UpgradeConfig> { }
    public class DictFarmingData : Dictionary<InventoryItem, FarmingConfig> { }
    public class DictGiftConfig : Dictionary<DailyGiftType, GiftConfig> { }
    public class DictPackConfig : Dictionary<IAPType, PackConfig> { }

    /// <summary>The stage-building tool's templates: the name of the template of each enemy and stage-object kind.</summary>
    public class ObjectBuilEditorData
    {
        public Dictionary<EnemyType, string> DictEnemy = new();
        public Dictionary<ObjectType, string> DictObject = new();
    }

    /// <summary>The stage objects the building tool can place by kind (none authored yet beyond the empty kind).</summary>
    public enum ObjectType
    {
        None = 0,
    }

    /// <summary>An enemy kind's tuning. Distances are in pixels, speeds before the game speed.</summary>
    public class EnemyData
    {
        public int Health;
        public int MinGold;
        public int MaxGold;
        public int MinGem;
        public int MaxGem;
        public int Attack;
        public float VisionRange;
        public float AttackRange;
        public float MoveSpeed;
        public List<DamageType> Weaknesses = new();
        /// <summary>The kind's full record when authored; otherwise made once from the fields above on first use.</summary>
        public EnemyConfig? Config;
    }

    /// <summary>Presentation of one item.</summary>
    public class ItemAsset
    {
        public string Name = "";
        /// <summary>The icon's resource key.</summary>
        public string Icon = "";
        public string Description = "";
        public DamageType DamageType;
        public ItemType ItemType;
        /// <summary>Gold value of one item.</summary>
        public int GoldPrice;
    }

    /// <summary>Presentation of one reward kind.</summary>
    public class RewardAsset
    {
        public string Name = "";
        public string Icon = "";
        public string Description = "";
    }

    /// <summary>Item and reward presentation with the defaults used for anything missing.</summary>
    public class InventoryItemAsset
    {
        public DictInventoryItemAsset dictItemAssetDict = new();
        public DictRewardInfoAsset dictRewardAsset = new();
        public ItemAsset defaultItem = new();
        public ItemAsset coin = new();
        public ItemAsset gem = new();
        public ItemAsset surikenDefault = new();
        public RewardAsset rewardDefault = new();

        /// <summary>The item's asset; <see cref="defaultItem"/> (logged) when it has none.</summary>
        public ItemAsset GetData(InventoryItem item)
        {
            if (dictItemAssetDict.TryGetValue(item, out var asset) && asset is not null) return asset;
            Log.Error(" miss key" + item);
            return defaultItem;
        }

        /// <summary>The reward's asset; <see cref="rewardDefault"/> (logged) when it has none.</summary>
        public RewardAsset GetData(RewardType reward)
        {
            if (dictRewardAsset.TryGetValue(reward, out var asset) && asset is not null) return asset;
            Log.Error(" miss key" + reward);
            return rewardDefault;
        }

        /// <summary>The localised name "ITEM_NAME_{item}"; empty for an item without an asset.</summary>
        public string GetName(InventoryItem item)
        {
            if (!dictItemAssetDict.ContainsKey(item)) return "";
            return NameLookup?.Invoke("ITEM_NAME_" + item) ?? "";
        }

        /// <summary>
        /// The text lookup used for item names (the localisation's value of a key). The localisation sets it; until
        /// then names come back as their keys.
        /// </summary>
        public static Func<string, string>? NameLookup { get; set; } = key => key;

        public string GetIcon(InventoryItem item) =>
            dictItemAssetDict.TryGetValue(item, out var asset) && asset is not null ? asset.Icon : defaultItem.Icon;

        public ItemType GetItemType(InventoryItem item) =>
            dictItemAssetDict.TryGetValue(item, out var asset) && asset is not null ? asset.ItemType : ItemType.None;

        /// <summary>The icon of a reward: the currencies and the default blade first, then items, then reward assets.</summary>
        public string GetIcon(RewardType reward)
        {
            switch (reward)
            {
                case RewardType.SurikenDefault: return surikenDefault.Icon;
                case RewardType.Gem: return gem.Icon;
                case RewardType.Gold: return coin.Icon;
            }
            var item = (InventoryItem)(int)reward;
            if (Enum.IsDefined(item) && item != InventoryItem.None) return GetIcon(item);
            return dictRewardAsset.TryGetValue(reward, out var asset) && asset is not null ? asset.Icon : rewardDefault.Icon;
        }
    }

    /// <summary>A zone's button on the stage map.</summary>
    public struct MapButton
    {
        public string Name;
        public string Icon;
        /// <summary>The level of the zone's last stage.</summary>
        public int MapLevelMax;
        public string IconBoss;
    }

    public class MapButtonData
    {
        public MapButtonDict mapButtonDict = new();

        /// <summary>The zone's button; an empty one (logged) when the zone has none.</summary>
        public MapButton GetMapButtonData(MapType type)
        {
            if (mapButtonDict.TryGetValue(type, out var button)) return button;
            Log.Error(" miss key" + type);
            return new MapButton { Name = "", Icon = "", IconBoss = "" };
        }
    }

    /// <summary>One recipe: what a craft makes and costs.</summary>
    public class CraftConfig
    {
        public int NumberPerTime;
        public int Gold;
        public string Description = "";
        public List<ItemData> itemDatas = new();
        public UnlockFeature unlockFeature;
    }

    /// <summary>One upgrade: its costs, the kind it becomes and its material.</summary>
    public class UpgradeConfig
    {
        public int Gold;
        public int Gem;
        public InventoryItem NextLevelType;
        public List<ItemData> itemDatas = new();
    }

    public class CraftData
    {
        public DictCraftData dictCraftData = new();
        public DictUpgradeData dictUpgradeData = new();

        /// <summary>The recipe of an item, or null (logged).</summary>
        public CraftConfig? GetData(InventoryItem item)
        {
            if (dictCraftData.TryGetValue(item, out var c) && c is not null) return c;
            Log.Error(" miss key" + item);
            return null;
        }
    }

    /// <summary>One garden crop.</summary>
    public class FarmingConfig
    {
        public int QuantityMax;
        public int QuantityMin;
        public int GoldCost;
        public int GemCost;
        public MapInfo LevelUnlock = new();
        public UnlockFeature unlockFeature;
    }

    public class FarmingData
    {
        public DictFarmingData dictFarmingData = new();
        public int doubleRate;
        public int failRate;
        public int totalMinsPeriod;
        public int doubleRateFineSeed;

        public int DoubleRate => doubleRate;
        public int FailRate => failRate;
        public int TotalMinPeriod => totalMinsPeriod;
        public int DoubleRateFineSeed => doubleRateFineSeed;

        /// <summary>The crop's tuning, or null (logged).</summary>
        public FarmingConfig? GetData(InventoryItem item)
        {
            if (dictFarmingData.TryGetValue(item, out var c) && c is not null) return c;
            Log.Error(" miss key" + item);
            return null;
        }
    }

    /// <summary>One daily gift.</summary>
    public class GiftConfig
    {
        public bool IsFreeAds;
        public bool CustomIcon;
        public bool IsRandomMaterial;
        public List<RewardInfo> Rewards = new();
        public int NumberItem;
    }

    public class DailyGiftData
    {
        public DictGiftConfig dictGiftConfig = new();

        /// <summary>The gift's configuration, or null (logged).</summary>
        public GiftConfig? GetGiftConfigData(DailyGiftType type)
        {
            if (dictGiftConfig.TryGetValue(type, out var c) && c is not null) return c;
            Log.Error(" miss key " + type);
            return null;
        }
    }

    /// <summary>One offer pack.</summary>
    public class PackConfig
    {
        public string PackName = "";
        public int Limit;
        /// <summary>What the pack costs in money, as the store would show it; empty for a pack that costs none.</summary>
        public string Price = "";
        public List<ItemData> Rewards = new();
        public List<string> rewardsIcon = new();
    }

    public class PackConfigData
    {
        public DictPackConfig dictPackConfig = new();
        public long timeReShowPack;

        /// <summary>The pack's configuration, or null (logged).</summary>
        public PackConfig? GetData(IAPType type)
        {
            if (dictPackConfig.TryGetValue(type, out var c) && c is not null) return c;
            Log.Error(" miss key " + type);
            return null;
        }
    }

    /// <summary>One row of the material shop's draw.</summary>
    public class ItemConfig
    {
        public InventoryItem InventoryItem;
        public int MinQuan;
        public int MaxQuan;
        public int Weight;
    }

    public class MaterialShopConfig
    {
        public List<ItemConfig> ItemShops = new();
        public List<int> TotalFlameUnlockSlot = new();

        /// <summary>The first row of the item, or null.</summary>
        public ItemConfig? GetConfig(InventoryItem item)
        {
            foreach (var row in ItemShops) if (row is not null && row.InventoryItem == item) return row;
            return null;
        }
    }

    /// <summary>One gems-for-gold offer.</summary>
    public class ItemShop
    {
        public int numberItem;
        public int Price;
    }

    public class ShopConfig
    {
        public List<ItemShop> ItemShops = new();
    }

    /// <summary>An upgradable skill and its level table (its maximum level is the number of rows).</summary>
    public class SkillConfig
    {
        public string Name = "";
        public string Icon = "";
        public string Desc = "";
        public List<SkillLevelConfig> SkillLevelConfigs = new();
    }

    /// <summary>One level of a skill: its prices and what it adds.</summary>
    public class SkillLevelConfig
    {
        public string Description = "";
        public int Gold;
        public int Gem;
        public int Ads;
        public UpgradeEffect effectType;
        public float Quantity;
    }

    /// <summary>The 7-day login reward table, one list of rewards per day.</summary>
    public class DailyRewardConfig
    {
        public List<List<RewardInfo>> Days = new();
        /// <summary>Per day: the reward dialog offers a doubling by advert (missing entries: no).</summary>
        public List<bool> CanAdsX2Reward = new();

        public bool CanDouble(int day) => day >= 0 && day < CanAdsX2Reward.Count && CanAdsX2Reward[day];
    }
}

/// <summary>The loading-screen tips; only their number is used.</summary>
public class TipAndTrickConfig
{
    public List<string> TipAndTrick = new();
}

/// <summary>One coin kind: its value and image.</summary>
public class CoinSO
{
    public int value;
    public string img = "";
}
