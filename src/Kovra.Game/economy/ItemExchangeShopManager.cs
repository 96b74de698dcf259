using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using static GameDefine;

namespace Kovra
{
    /// <summary>How one kind of the item shop is shown and priced.</summary>
    public class ItemExchangeShopAsset
    {
        public string Name = "";
        public string Icon = "";
        public string Description = "";
        public ResetType ResetType;
        public int GoldPrice;
        public int AdsPrice;
        public int GemPrice;
        public int Quantity;
        public int CanBuyLeft;
    }

    public class DictItemExchangeShopAsset : Dictionary<RewardType, ItemExchangeShopAsset> { }

    /// <summary>The item shop's authored table (config/item_shop.json).</summary>
    public class ItemShopTable
    {
        public List<RewardType> listItemToSell = new();
        public DictItemExchangeShopAsset dictItemExchangeShopAsset = new();
        public ItemExchangeShopAsset defaultItem = new();
    }

    /// <summary>
    /// The item shop's rules: one stored row per offered kind, a reset timer per row on the internet time, the
    /// rows' hourly and daily resets, and the gold boosts with the factor gold gained in play is multiplied by.
    /// </summary>
    public class ItemExchangeShopManager : ManualSingletonMono<ItemExchangeShopManager>
    {
        public const string ConfigName = "item_shop";
        /// <summary>Where the three gold boosts stand in the sell list (the boost widget reads their timers there).</summary>
        public const int GoldBoostRow = 2, AdvanceGoldBoostRow = 3, PremiumGoldBoostRow = 4;

        public List<RewardType> listItemToSell = new();
        public DictItemExchangeShopAsset dictItemExchangeShopAsset = new();
        public ItemExchangeShopAsset defaultItem = new();
        [NonSerializedField] public List<TimeSpan> _timeLeftToReset = new();
        [NonSerializedField] public bool _isInit;
        public static event Action? OnBoostChange;

        // The running boosts live with the run (the factor is read by the purse even before the shop exists).
        private static readonly List<RewardType> s_goldBoosts = new();
        private bool _tableRead;
        private UpdateManager? _clock;
        private Action? _resume;

        static ItemExchangeShopManager()
        {
            GameHost.OnHostCreated(_ =>
            {
                s_goldBoosts.Clear();
                OnBoostChange = null;
            });
        }

        public List<ShopItemExchangeData> ListShopItemExchange => PlayerData.playerItemExchangeShop?.ListShopItemExchange ?? new List<ShopItemExchangeData>();
        public List<TimeSpan> TimeLeftToReset { get => _timeLeftToReset; set => _timeLeftToReset = value ?? new List<TimeSpan>(); }
        public List<RewardType> ListGoldBoost => s_goldBoosts;

        protected override void Awake()
        {
            base.Awake();
            ReadTable();
        }

        /// <summary>The authored sell list and assets, from the configuration file when none were authored.</summary>
        public void ReadTable()
        {
            if (_tableRead) return;
            _tableRead = true;
            if (listItemToSell.Count > 0) return;
            var table = ConfigFile.Load<ItemShopTable>(ConfigName);
            listItemToSell = table.listItemToSell;
            dictItemExchangeShopAsset = table.dictItemExchangeShopAsset;
            defaultItem = table.defaultItem;
        }

        protected override void Start()
        {
            base.Start();
            if (Instance != this || PlayerData.Instance is not { IsDestroyed: false } hub) return;
            if (hub.InitData) ResumeBoosts(DeviceClock.UtcNow);
            else hub.OnInitDataComplete += _resume ??= () => ResumeBoosts(DeviceClock.UtcNow);
        }

        /// <summary>
        /// At start, before any internet time is known: the gold boosts taken less than an hour ago by the device's
        /// clock (the clock their take time was stored by) run on, so a boost paid for is not lost by closing the
        /// game while offline. The first internet time works them out again from its own clock.
        /// </summary>
        public void ResumeBoosts(DateTime deviceNow)
        {
            if (PlayerData.Instance is { } hub && _resume is not null) hub.OnInitDataComplete -= _resume;
            if (_isInit) return;
            var rows = ListShopItemExchange;
            while (_timeLeftToReset.Count < rows.Count) _timeLeftToReset.Add(TimeSpan.Zero);
            bool resumed = false;
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                if (!row.IsGoldBoost() || row.BuyCount <= 0 || s_goldBoosts.Contains(row.RewardType)) continue;
                var elapsed = deviceNow - row.LastTimeBuy;
                if (elapsed >= TimeSpan.Zero) resumed |= RunsOn(i, row, elapsed);
            }
            if (resumed) RaiseBoostChange();
        }

        protected override void OnDestroy()
        {
            if (PlayerData.Instance is { } hub && _resume is not null) hub.OnInitDataComplete -= _resume;
            if (_clock is { IsDestroyed: false }) _clock.OnUpdateSecond -= UpdateTime;
            _clock = null;
            base.OnDestroy();
        }

        /// <summary>The kind's asset; the default one (logged) for a kind without an entry.</summary>
        public ItemExchangeShopAsset GetData(RewardType kind)
        {
            ReadTable();
            if (dictItemExchangeShopAsset.TryGetValue(kind, out var asset) && asset is not null) return asset;
            Log.Error(" miss key" + kind);
            return defaultItem;
        }

        public static ResetType ResetOf(RewardType kind) => kind switch
        {
            RewardType.Warpstone or RewardType.DIYBackpackUpgrade => ResetType.Day,
            RewardType.GoldBoost or RewardType.AdvanceGoldBoost or RewardType.PremiumGoldBoost => ResetType.Hour,
            _ => ResetType.None,
        };

        /// <summary>One stored row per offered kind, made once when none are stored.</summary>
        public void MakeNewListItemExchangeShop()
        {
            ReadTable();
            var record = PlayerData.playerItemExchangeShop;
            if (record is null || record.ListShopItemExchange.Count > 0) return;
            foreach (var kind in listItemToSell)
                record.AddItem(new ShopItemExchangeData
                {
                    RewardType = kind,
                    ResetType = ResetOf(kind),
                    AdsRemainToWatch = ShopItemExchangeData.AdsPerOffer,
                });
        }

        /// <summary>
        /// The rows and a timer for each, even before the first internet-time query (a first run offline would
        /// otherwise show a shop of empty lists): rows are made when none are stored, new timers start at zero.
        /// </summary>
        public void EnsureRows()
        {
            MakeNewListItemExchangeShop();
            while (_timeLeftToReset.Count < ListShopItemExchange.Count) _timeLeftToReset.Add(TimeSpan.Zero);
        }

        /// <summary>After every successful internet-time query: rebuilds the row timers and the running boosts from the stored take times.</summary>
        public void InitTime()
        {
            if (!_isInit)
            {
                _isInit = true;
                _clock = UpdateManager.Instance;
                if (_clock is not null) _clock.OnUpdateSecond += UpdateTime;
                MakeNewListItemExchangeShop();
            }
            var now = UpdateManager.Instance?.InternetTime ?? DeviceClock.UtcNow;
            var rows = ListShopItemExchange;
            _timeLeftToReset.Clear();
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                _timeLeftToReset.Add(TimeSpan.Zero);
                var elapsed = now - row.LastTimeBuy;
                switch (row.ResetType)
                {
                    case ResetType.Hour:
                        if (!RunsOn(i, row, elapsed)) ResetShop(i);
                        break;
                    case ResetType.Day:
                        if (elapsed >= TimeSpan.FromDays(1) - row.LastTimeBuy.TimeOfDay) ResetShop(i);
                        else _timeLeftToReset[i] = TimeSpan.FromDays(1) - now.TimeOfDay;
                        break;
                }
            }
            RaiseBoostChange();
        }

        /// <summary>An hourly row taken <paramref name="elapsed"/> ago runs on for the rest of its hour (a gold boost boosts); false once the hour is out.</summary>
        private bool RunsOn(int index, ShopItemExchangeData row, TimeSpan elapsed)
        {
            if (elapsed >= TimeSpan.FromHours(1)) return false;
            if (row.IsGoldBoost() && !s_goldBoosts.Contains(row.RewardType)) s_goldBoosts.Add(row.RewardType);
            _timeLeftToReset[index] = TimeSpan.FromHours(1) - elapsed;
            return true;
        }

        /// <summary>Frees a row: no timer, its boost stopped, its takes since the last reset forgotten.</summary>
        public void ResetShop(int index)
        {
            var rows = ListShopItemExchange;
            if (index < 0 || index >= rows.Count) return;
            if (index < _timeLeftToReset.Count) _timeLeftToReset[index] = TimeSpan.Zero;
            var kind = rows[index].RewardType;
            if (s_goldBoosts.Contains(kind))
            {
                RaiseBoostChange();
                s_goldBoosts.Remove(kind);
            }
            PlayerData.playerItemExchangeShop?.ResetShop(rows, index);
        }

        /// <summary>A gold boost taken: it runs for an hour from now.</summary>
        public void OnBuyBoostGold(RewardType kind)
        {
            if (!s_goldBoosts.Contains(kind))
            {
                s_goldBoosts.Add(kind);
                RaiseBoostChange();
            }
            int row = listItemToSell.IndexOf(kind);
            if (row < 0) return;
            while (_timeLeftToReset.Count <= row) _timeLeftToReset.Add(TimeSpan.Zero);
            _timeLeftToReset[row] = TimeSpan.FromHours(1);
        }

        public void BuyGoldItem(int index) => PlayerData.playerItemExchangeShop?.BuyItem(index);
        public void BuyGemItem(int index) => PlayerData.playerItemExchangeShop?.BuyItem(index);
        public void BuyAdsItem(int index) => PlayerData.playerItemExchangeShop?.BuyItem(index);

        /// <summary>The timed rows that were taken count down; at zero they are freed.</summary>
        private void UpdateTime()
        {
            var rows = ListShopItemExchange;
            for (int i = 0; i < rows.Count && i < _timeLeftToReset.Count; i++)
            {
                var row = rows[i];
                if (row.ResetType == ResetType.None || row.BuyCount <= 0) continue;
                _timeLeftToReset[i] -= TimeSpan.FromSeconds(1);
                if (_timeLeftToReset[i] <= TimeSpan.Zero) ResetShop(i);
                RaiseBoostChange();
            }
        }

        private static void RaiseBoostChange()
        {
            try { OnBoostChange?.Invoke(); } catch (Exception e) { Log.Exception(e, null); }
        }

        /// <summary>Marks which gold boosts are running, as the shop's timers do.</summary>
        public static void SetActiveBoosts(bool gold, bool advance, bool premium)
        {
            s_goldBoosts.Clear();
            if (gold) s_goldBoosts.Add(RewardType.GoldBoost);
            if (advance) s_goldBoosts.Add(RewardType.AdvanceGoldBoost);
            if (premium) s_goldBoosts.Add(RewardType.PremiumGoldBoost);
        }

        /// <summary>2 for the gold boost, plus 3 for the advanced one, plus 4 for the premium one; 0 when none runs.</summary>
        public static int GetBoostCoinValue()
        {
            int factor = 0;
            if (s_goldBoosts.Contains(RewardType.GoldBoost)) factor += 2;
            if (s_goldBoosts.Contains(RewardType.AdvanceGoldBoost)) factor += 3;
            if (s_goldBoosts.Contains(RewardType.PremiumGoldBoost)) factor += 4;
            return factor;
        }
    }
}
