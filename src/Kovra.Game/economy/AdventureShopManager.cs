using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using static GameDefine;

namespace Kovra
{
    /// <summary>
    /// The material shop's engine: a short stock drawn by weight from the material table, replaced every hour of
    /// the device clock, for gems or after an advert; entries are sold one by one. Its weighted draw also gives the
    /// daily free gift its random materials.
    /// </summary>
    public class AdventureShopManager : ManualSingletonMono<AdventureShopManager>
    {
        public const string ConfigName = "material_shop";

        /// <summary>One step of the cumulative draw: items up to <see cref="Rate"/> (0..1).</summary>
        public struct ItemRate
        {
            public float Rate;
            public InventoryItem InventoryItem;
        }

        /// <summary>Authored; read from config/material_shop.json when not set.</summary>
        public MaterialShopConfig? configs;
        [NonSerializedField] public List<ItemRate> ItemRates = new();
        [NonSerializedField] public bool _isInit;
        [NonSerializedField] public int _totalWeight;
        public event Action? OnShopReset;

        private static readonly TimeSpan _preiodTimeResetShop = TimeSpan.FromHours(1);
        private TimeSpan _timeLeftToReset;
        private readonly List<ShopItemData> _listShopItem = new();
        private bool _ratesBuilt;
        private UpdateManager? _clock;

        public MaterialShopConfig Config => configs ??= ConfigFile.Load<MaterialShopConfig>(ConfigName);
        public TimeSpan TimeLeftToReset => _timeLeftToReset;
        public List<ShopItemData> ListShopItem => _listShopItem;

        // Diagnostics for the tick-handler tests.
        public int InitCount { get; private set; }
        public DateTime LastLoginTime { get; private set; }

        protected override void OnDestroy()
        {
            if (_clock is { IsDestroyed: false }) _clock.OnUpdateSecond -= UpdateTime;
            _clock = null;
            base.OnDestroy();
        }

        // ---- the clock --------------------------------------------------------------------------------

        /// <summary>Starts (first call) or re-synchronises the hourly clock from the device's UTC time.</summary>
        public void InitTime(DateTime loginTime, bool isSubcribed)
        {
            InitCount++;
            LastLoginTime = loginTime;
            if (!isSubcribed)
            {
                InitData();
                if (!_isInit)
                {
                    _isInit = true;
                    _clock = UpdateManager.Instance;
                    if (_clock is not null) _clock.OnUpdateSecond += UpdateTime;
                }
            }
            else if (!_isInit) return;
            var record = PlayerData.playerAdventureShop;
            if (record is null) return;
            var last = KovraUtils.SecondToUtcDate(record.GetCacheTime());
            var elapsed = loginTime - last;
            if (elapsed >= _preiodTimeResetShop)
            {
                ResetShop();
                return;
            }
            _listShopItem.Clear();
            _listShopItem.AddRange(record.GetListItemShop());
            _timeLeftToReset = loginTime > last ? _preiodTimeResetShop - elapsed : _preiodTimeResetShop;
        }

        private void UpdateTime()
        {
            _timeLeftToReset -= TimeSpan.FromSeconds(1);
            if (_timeLeftToReset <= TimeSpan.Zero) ResetShop();
        }

        // ---- the stock --------------------------------------------------------------------------------

        /// <summary>The cumulative rates, once: weight over the total weight, rows of weight 0 left out.</summary>
        public void InitData()
        {
            if (_ratesBuilt) return;
            _ratesBuilt = true;
            ItemRates.Clear();
            _totalWeight = 0;
            foreach (var row in Config.ItemShops) if (row is not null) _totalWeight += Math.Max(0, row.Weight);
            if (_totalWeight <= 0)
            {
                Log.Error("The material shop's table has no drawable row");
                return;
            }
            float sum = 0;
            foreach (var row in Config.ItemShops)
            {
                if (row is null || row.Weight <= 0) continue;
                sum += row.Weight / (float)_totalWeight;
                ItemRates.Add(new ItemRate { Rate = sum, InventoryItem = row.InventoryItem });
            }
        }

        /// <summary>A number drawn uniformly from 0 to 1, both ends included.</summary>
        private static float Draw() => GameHost.Current.SideRandom.Next(0, 1_000_001) / 1_000_000f;

        /// <summary><paramref name="totalItem"/> weighted draws; a draw at or past the last rate adds nothing.</summary>
        public List<InventoryItem> GetRandomListItem(int totalItem)
        {
            InitData();
            var items = new List<InventoryItem>(totalItem);
            for (int i = 0; i < totalItem; i++)
            {
                float r = Draw();
                foreach (var rate in ItemRates)
                    if (r < rate.Rate)
                    {
                        items.Add(rate.InventoryItem);
                        break;
                    }
            }
            return items;
        }

        public int RandomQuantity(int min, int max) => GameHost.Current.SideRandom.Next(Math.Min(min, max), Math.Max(min, max) + 1);

        private void MakeNewListItemShop()
        {
            _listShopItem.Clear();
            foreach (var item in GetRandomListItem(Config.TotalFlameUnlockSlot.Count))
            {
                var row = Config.GetConfig(item);
                if (row is null) continue;
                _listShopItem.Add(new ShopItemData(item, RandomQuantity(row.MinQuan, row.MaxQuan), false));
            }
        }

        /// <summary>Draws and stores a new stock now, with a full hour to go.</summary>
        public void ResetShop()
        {
            InitData();
            MakeNewListItemShop();
            PlayerData.playerAdventureShop?.ResetShop(new DateTimeOffset(DeviceClock.UtcNow).ToUnixTimeSeconds(), _listShopItem);
            _timeLeftToReset = _preiodTimeResetShop;
            try { OnShopReset?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        public void BuyItem(int index)
        {
            if (index < 0 || index >= _listShopItem.Count) return;
            _listShopItem[index].isSold = true;
            PlayerData.playerAdventureShop?.BuyItem(index);
        }

        /// <summary>The flames that unlock a stock slot; 0 past the table's end.</summary>
        public int GetNumberFlame(int index)
        {
            var slots = Config.TotalFlameUnlockSlot;
            return index >= 0 && index < slots.Count ? slots[index] : 0;
        }

        /// <summary>Random materials for the free gift (possibly fewer than asked); nothing is stored.</summary>
        public List<RewardInfo> GetRandomMaterial(int totalItem)
        {
            var rewards = new List<RewardInfo>();
            foreach (var item in GetRandomListItem(totalItem))
            {
                var row = Config.GetConfig(item);
                if (row is null) continue;
                rewards.Add(new RewardInfo((RewardType)(int)item, RandomQuantity(row.MinQuan, row.MaxQuan)));
            }
            return rewards;
        }
    }
}
