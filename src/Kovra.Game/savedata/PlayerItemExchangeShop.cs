using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using static GameDefine;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The item-shop record's manager: buy counts, last-taken times (device UTC) and advert count-downs of the
    /// shop's offer rows, and the lifetime count of marks of rebirth used. The shop itself owns the rules.
    /// </summary>
    public class PlayerItemExchangeShop : PlayerModelBase
    {
        private readonly PlayerItemExchangeShopModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public List<ShopItemExchangeData> ListShopItemExchange => _playerModel.ListShopItemExchange;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);

        /// <summary>Appends an offer row; no save (the rows reach storage with the record's next save).</summary>
        public void AddItem(ShopItemExchangeData item)
        {
            if (item is null) return;
            ListShopItemExchange.Add(item);
        }

        /// <summary>Records one taking of the offer at the device's UTC now; an index outside the rows does nothing.</summary>
        public void BuyItem(int index)
        {
            if (!TryRow(ListShopItemExchange, index, out var row, false)) return;
            if (row.RewardType == RewardType.DIYBackpackUpgrade) row.AdsCount++;
            row.BuyCount++;
            SaveLastTimeBuy(index, DeviceClock.UtcNow);
            SaveLocal();
        }

        public void SaveLastTimeBuy(int index, DateTime time)
        {
            if (TryRow(ListShopItemExchange, index, out var row)) row.LastTimeBuy = time;
        }

        /// <summary>One advert watched for the offer; the count-down refills to 10 when it runs out.</summary>
        public void SubtractAds(int index)
        {
            if (!TryRow(ListShopItemExchange, index, out var row)) return;
            row.AdsRemainToWatch--;
            if (row.AdsRemainToWatch < 1) row.AdsRemainToWatch = ShopItemExchangeData.AdsPerOffer;
            SaveLocal();
        }

        /// <summary>The row's period has passed: its buy count returns to 0, and a gold boost stops running.</summary>
        public void ResetShop(List<ShopItemExchangeData> listItem, int index)
        {
            if (!TryRow(listItem, index, out var row)) return;
            if (row.IsGoldBoost()) row.LastTimeBuy = DateTime.MinValue;
            row.BuyCount = 0;
            SaveLocal();
        }

        public void ResetShopPerDay(List<ShopItemExchangeData> listItem)
        {
            if (listItem is not null)
                foreach (var row in listItem)
                    if (row is not null && row.RewardType == RewardType.Warpstone) row.BuyCount = 0;
            SaveLocal();
        }

        public void UseMarkOfRebirth(int quantity)
        {
            _playerModel.UsedMarkOfRebirthCount += quantity;
            SaveLocal();
        }

        public int GetCountUsedMarkOfRebirth() => _playerModel.UsedMarkOfRebirthCount;

        /// <summary>The row at <paramref name="index"/>; an index outside the list is refused (and logged when asked).</summary>
        private static bool TryRow(List<ShopItemExchangeData>? list, int index, out ShopItemExchangeData row, bool logMiss = true)
        {
            if (list is not null && index >= 0 && index < list.Count && list[index] is { } found)
            {
                row = found;
                return true;
            }
            if (logMiss) Log.Error("Wrong item shop row " + index);
            row = null!;
            return false;
        }
    }
}
