using Kovra.Defines;
using static GameDefine;

namespace Kovra.Defines
{
    /// <summary>When an item-shop offer's buy count returns to 0.</summary>
    public enum ResetType
    {
        /// <summary>Never.</summary>
        None = 0,
        /// <summary>One hour after it was last taken.</summary>
        Hour = 1,
        /// <summary>At the first UTC midnight after it was last taken.</summary>
        Day = 2,
    }
}

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One item-shop offer: how often it was taken since its reset, and the adverts still to watch.</summary>
    public class ShopItemExchangeData
    {
        /// <summary>Adverts to watch for an advert-priced offer.</summary>
        public const int AdsPerOffer = 10;

        public RewardType RewardType;
        public int BuyCount;
        public int AdsRemainToWatch = AdsPerOffer;
        public int AdsCount;
        public ResetType ResetType;
        public DateTime LastTimeBuy;

        public ShopItemExchangeData() { }

        public ShopItemExchangeData(RewardType rewardType, ResetType resetType)
        {
            RewardType = rewardType;
            ResetType = resetType;
        }

        /// <summary>The three gold boosts, which count as running for an hour after they were taken.</summary>
        public bool IsGoldBoost() => RewardType is RewardType.GoldBoost or RewardType.AdvanceGoldBoost or RewardType.PremiumGoldBoost;
    }

    /// <summary>The stored item-shop record.</summary>
    public class ItemExchangeShopData
    {
        public List<ShopItemExchangeData> ListItemExchangeShop = new();
        public int UsedMarkOfRebirthCount;
    }

    /// <summary>The live item-shop record; a first run has no rows until the shop builds them.</summary>
    public class PlayerItemExchangeShopModel : BaseModel
    {
        public List<ShopItemExchangeData> ListShopItemExchange = new();
        public int UsedMarkOfRebirthCount;

        public PlayerItemExchangeShopModel() { _modelKey = nameof(ModelKey.ItemExchangeShop); }

        public ItemExchangeShopData ExportData()
        {
            var data = new ItemExchangeShopData { UsedMarkOfRebirthCount = UsedMarkOfRebirthCount };
            data.ListItemExchangeShop.AddRange(ListShopItemExchange);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<ItemExchangeShopData>(json));
        }

        /// <summary>Stored counts below 0 become 0; the adverts still to watch stay between 0 and an offer's number; a buy time later than now is taken as now.</summary>
        protected override void ClampLoaded()
        {
            UsedMarkOfRebirthCount = Math.Max(0, UsedMarkOfRebirthCount);
            var now = DeviceClock.UtcNow;
            foreach (var row in ListShopItemExchange)
            {
                row.LastTimeBuy = NotAfter("LastTimeBuy", row.LastTimeBuy, now);
                row.BuyCount = Math.Max(0, row.BuyCount);
                row.AdsCount = Math.Max(0, row.AdsCount);
                row.AdsRemainToWatch = Math.Clamp(row.AdsRemainToWatch, 0, ShopItemExchangeData.AdsPerOffer);
            }
        }

        /// <summary>Appends the stored rows in order (a row object already held is not added twice) and copies the count.</summary>
        public void FromData(ItemExchangeShopData? data)
        {
            if (data is null) return;
            if (data.ListItemExchangeShop is not null)
                foreach (var row in data.ListItemExchangeShop)
                    if (row is not null && !ListShopItemExchange.Contains(row)) ListShopItemExchange.Add(row);
            UsedMarkOfRebirthCount = data.UsedMarkOfRebirthCount;
        }
    }
}
