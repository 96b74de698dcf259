using Kovra.Analytics;
using Kovra.Defines;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One offer of the material shop's stock.</summary>
    public class ShopItemData
    {
        public InventoryItem ItemType;
        public int Quantity;
        public bool isSold;

        public ShopItemData() { }

        public ShopItemData(InventoryItem itemType, int quantity, bool sold)
        {
            ItemType = itemType;
            Quantity = quantity;
            isSold = sold;
        }

        public ShopItemData Copy() => new(ItemType, Quantity, isSold);
    }

    /// <summary>The stored material-shop record: stock, warp stones, first-login day and the advert counters.</summary>
    public class AdventureShopData
    {
        public List<ShopItemData> ListItemShop = new();
        public long LastTimeReset;
        public long LastTimeAddWarpStone;
        public DateTime LastLogin = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        public int FirstLoginDay;
        public int CurrentWarpStone;
        public int TotalWatchAds;
        public int TodayWatchAds;
        public int TotalAdsUpgradeToday;
    }

    /// <summary>The live material-shop record.</summary>
    public class PlayerAdventureShopModel : BaseModel
    {
        /// <summary>Warp stones a new player starts with (also the store's size).</summary>
        public const int StartingWarpStones = 10;

        public List<ShopItemData> ListShopItem = new();
        public long LastTimeResetShop;
        public long LastTimeAddWarpStone;
        public DateTime LastLogin = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        public int FirstLoginDay;
        public int WarpStone;
        public int TotalWatchAds;
        public int TodayWatchAds;
        public int TotalAdsUpgradeToday;

        public PlayerAdventureShopModel() { _modelKey = nameof(ModelKey.AdventureShop); }

        public AdventureShopData ExportData() => new()
        {
            ListItemShop = ListShopItem,
            LastTimeReset = LastTimeResetShop,
            LastTimeAddWarpStone = LastTimeAddWarpStone,
            LastLogin = LastLogin,
            FirstLoginDay = FirstLoginDay,
            CurrentWarpStone = WarpStone,
            TotalWatchAds = TotalWatchAds,
            TodayWatchAds = TodayWatchAds,
            TotalAdsUpgradeToday = TotalAdsUpgradeToday,
        };

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json))
            {
                // a first run: a full store of warp stones
                WarpStone = StartingWarpStones;
                return;
            }
            FromData(RecordJson.Read<AdventureShopData>(json));
        }

        /// <summary>
        /// Stored counts below 0 (warp stones, the advert counters) become 0; a reroll or refill time later than the
        /// device's now (its clock was set back) is taken as now, so the shop and the stones run on from here.
        /// </summary>
        protected override void ClampLoaded()
        {
            long now = PlayerAdventureShop.UnixNow();
            LastTimeResetShop = NotAfter("LastTimeReset", LastTimeResetShop, now);
            LastTimeAddWarpStone = NotAfter("LastTimeAddWarpStone", LastTimeAddWarpStone, now);
            WarpStone = Math.Max(0, WarpStone);
            TotalWatchAds = Math.Max(0, TotalWatchAds);
            TodayWatchAds = Math.Max(0, TodayWatchAds);
            TotalAdsUpgradeToday = Math.Max(0, TotalAdsUpgradeToday);
            ListShopItem.RemoveAll(e => e.Quantity <= 0 || !Enum.IsDefined(e.ItemType));
        }

        /// <summary>Takes in a stored record: the scalars replace the model's, the stored stock is appended.</summary>
        public void FromData(AdventureShopData? data)
        {
            if (data is null) return;
            LastTimeResetShop = data.LastTimeReset;
            LastTimeAddWarpStone = data.LastTimeAddWarpStone;
            LastLogin = data.LastLogin;
            FirstLoginDay = data.FirstLoginDay;
            WarpStone = data.CurrentWarpStone;
            TotalWatchAds = data.TotalWatchAds;
            TodayWatchAds = data.TodayWatchAds;
            TotalAdsUpgradeToday = data.TotalAdsUpgradeToday;
            if (data.ListItemShop is null) return;
            foreach (var entry in data.ListItemShop)
                if (entry is not null) ListShopItem.Add(entry);
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The material-shop record's manager: the shop's stock, the warp stones with the start of their refill
    /// period, the day of the first start and the rewarded-advert counters. Every change saves at once, except
    /// the login-day check. Dates are the device's UTC clock.
    /// </summary>
    public class PlayerAdventureShop : PlayerModelBase
    {
        /// <summary>The warp-stone store's capacity: additions stop at this count.</summary>
        public const int WarpStoneCapacity = 10;

        private readonly PlayerAdventureShopModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);

        // ---- advert counters ----------------------------------------------------------------------

        /// <summary>Today's rewarded adverts; on another UTC date than the counters' own both daily counters restart.</summary>
        public int TodayAds
        {
            get
            {
                var now = DeviceClock.UtcNow;
                if (RecordDates.SameUtcDate(now, _playerModel.LastLogin)) return _playerModel.TodayWatchAds;
                RestartDailyCounters(now);
                return 0;
            }
        }

        public int TotalAds => _playerModel.TotalWatchAds;

        public int TotalAdsUpgradeToday => _playerModel.TotalAdsUpgradeToday;

        public void WatchAds()
        {
            _playerModel.TodayWatchAds++;
            _playerModel.TotalWatchAds++;
            SaveLocal();
        }

        public void WatchAdsUpgrade()
        {
            _playerModel.TotalAdsUpgradeToday++;
            SaveLocal();
        }

        /// <summary>The stored last login; when the UTC date has moved forward since, the daily counters restart.</summary>
        public DateTime GetLastLogin()
        {
            var last = _playerModel.LastLogin;
            var now = DeviceClock.UtcNow;
            if (RecordDates.UtcDate(now) > RecordDates.UtcDate(last)) RestartDailyCounters(now);
            return last;
        }

        public void SetLastLogin(DateTime time)
        {
            _playerModel.LastLogin = time;
            SaveLocal();
        }

        private void RestartDailyCounters(DateTime now)
        {
            _playerModel.TodayWatchAds = 0;
            _playerModel.TotalAdsUpgradeToday = 0;
            _playerModel.LastLogin = now;
            SaveLocal();
        }

        // ---- stock --------------------------------------------------------------------------------

        public long GetCacheTime() => _playerModel.LastTimeResetShop;

        /// <summary>Replaces the stock with copies of <paramref name="listItem"/> and stores the reroll time.</summary>
        public void ResetShop(long lastTimeReset, List<ShopItemData>? listItem)
        {
            _playerModel.LastTimeResetShop = lastTimeReset;
            var stock = _playerModel.ListShopItem;
            stock.Clear();
            if (listItem is not null)
                foreach (var entry in listItem)
                    if (entry is not null) stock.Add(entry.Copy());
            SaveLocal();
        }

        /// <summary>Copies of the stock in display order.</summary>
        public List<ShopItemData> GetListItemShop()
        {
            var stock = _playerModel.ListShopItem;
            var copy = new List<ShopItemData>(stock.Count);
            foreach (var entry in stock) copy.Add(entry.Copy());
            return copy;
        }

        public void BuyItem(int index)
        {
            var stock = _playerModel.ListShopItem;
            if (index < 0 || index >= stock.Count) return;
            stock[index].isSold = true;
            SaveLocal();
        }

        // ---- warp stones --------------------------------------------------------------------------

        public int GetWarpStone() => _playerModel.WarpStone;

        /// <summary>Adds stones while the store holds fewer than its capacity (the sum itself is not capped).</summary>
        public void AddWarpStone(int number)
        {
            if (_playerModel.WarpStone >= WarpStoneCapacity) return;
            _playerModel.WarpStone += number;
            SaveLocal();
        }

        /// <summary>Spends one stone; spending from a full store starts its refill period now.</summary>
        public void UseWarpStone()
        {
            if (_playerModel.WarpStone < 1) return;
            if (_playerModel.WarpStone == WarpStoneCapacity)
            {
                _playerModel.LastTimeAddWarpStone = UnixNow();
                SaveLocal();
            }
            _playerModel.WarpStone--;
            SaveLocal();
        }

        /// <summary>
        /// Adds regenerated stones (while the store holds fewer than its capacity) together with the new start of the
        /// refill period, in one save, so a stored record never holds the one without the other.
        /// </summary>
        public void AddRegeneratedWarpStones(int number, long lastTime)
        {
            if (_playerModel.WarpStone < WarpStoneCapacity) _playerModel.WarpStone += number;
            _playerModel.LastTimeAddWarpStone = lastTime;
            SaveLocal();
        }

        public long GetTimeAddWarpStone() => _playerModel.LastTimeAddWarpStone;

        public void SetTimeAddWarpStone(long lastTime)
        {
            _playerModel.LastTimeAddWarpStone = lastTime;
            SaveLocal();
        }

        /// <summary>The device's UTC now in whole seconds since 1970.</summary>
        public static long UnixNow() => (long)(DeviceClock.UtcNow.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;

        // ---- login days ---------------------------------------------------------------------------

        /// <summary>Sets the first-login day on the first start and reports the days since it; never saves.</summary>
        public void CheckLoginDay()
        {
            int today = KovraUtils.CurrentDay();
            if (_playerModel.FirstLoginDay == 0)
            {
                _playerModel.FirstLoginDay = today;
                AnalyticsManager.SetUserProperty("user_open_game_in_day_n", "0");
                return;
            }
            if (today < _playerModel.FirstLoginDay) return;
            AnalyticsManager.SetUserProperty("user_open_game_in_day_n",
                (today - _playerModel.FirstLoginDay).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public int GetDaysFromFirstPlay() =>
            _playerModel.FirstLoginDay == 0 ? 0 : KovraUtils.CurrentDay() - _playerModel.FirstLoginDay;
    }
}
