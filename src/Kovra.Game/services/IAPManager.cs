using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The offer-pack manager: which packs are on offer now (rebuilt from the pack record at every launch), the
    /// advert-removal state with its one-day and 30-day count-downs on internet time, and the daily dismissal of offers.
    /// The offers are in <c>IAPManager.Offers.cs</c>, what taking a pack grants in <c>IAPManager.Grants.cs</c>.
    /// </summary>
    public partial class IAPManager : ManualSingletonMono<IAPManager>
    {
        public static readonly TimeSpan RemoveAdsLength = TimeSpan.FromDays(30);
        public static readonly TimeSpan TrialLength = TimeSpan.FromDays(1);
        /// <summary>Days after the first start with internet time before the free day is offered.</summary>
        public const double TrialAfterDays = 2.0;
        /// <summary>The free day needs the second zone reached.</summary>
        public const int TrialFromLevel = 201;

        [NonSerializedField] public bool _isInit;
        private readonly List<IAPType> _listActivePack = new();
        [NonSerializedField] public bool _isRemoveAds;
        [NonSerializedField] public TimeSpan timeLeftTrialAds, timeLeftRemoveAds;

        /// <summary>A pack was obtained.</summary>
        public event Action<IAPType>? OnPurchasedComplete;
        /// <summary>The offers, icons or advert removal changed.</summary>
        public event Action? OnUpdatePack;

        private static PlayerPack Packs => PlayerData.PlayerPack;

        /// <summary>Whether adverts are removed. Each read while they are counts one for the advert achievement.</summary>
        public bool IsRemoveAds
        {
            get
            {
                if (_isRemoveAds) AchievementManager.Instance?.WatchAds();
                return _isRemoveAds;
            }
        }

        /// <summary>The removal state without counting anything, for screens that only show it.</summary>
        public bool RemoveAdsState => _isRemoveAds;

        public TimeSpan TimeLeftTrialAds => timeLeftTrialAds;
        public TimeSpan TimeLeftRemoveAds => timeLeftRemoveAds;
        public IReadOnlyList<IAPType> ListActivePack => _listActivePack;

        /// <summary>The authored pack rows.</summary>
        public DictPackConfig dictConfig => GameConfig.Instance?.packConfig.dictPackConfig ?? new DictPackConfig();

        protected override void Start()
        {
            base.Start();
            InitSupportInfo();
        }

        protected override void OnDestroy()
        {
            if (UpdateManager.Instance is { } keeper && _isInit) keeper.OnUpdateSecond -= _tick;
            base.OnDestroy();
        }

        public bool IsActivePack(IAPType type) => _listActivePack.Contains(type);

        public void AddPack(IAPType type)
        {
            if (!_listActivePack.Contains(type)) _listActivePack.Add(type);
        }

        public void RemovePackFromList(IAPType type) => _listActivePack.Remove(type);

        /// <summary>Whether the pack counts as held: active, or obtained as often as its limit allows.</summary>
        public bool CheckAdsActivePack(IAPType type)
        {
            if (Packs.GetActivePack(type)) return true;
            return Limit(type) is int limit && limit > 0 && Packs.GetTotalBuyCount(type) >= limit;
        }

        /// <summary>Withdraws a pack obtained up to its limit, else offers it (giving it a record when it has none).</summary>
        public void CheckLimitBuyPack(IAPType type)
        {
            if (Packs.DictPackData.TryGetValue(type, out var record))
            {
                if (record.TotalBoughtCount >= (Limit(type) ?? 0)) { RemovePackFromList(type); return; }
            }
            else InitData(type);
            AddPack(type);
        }

        public void InitData(IAPType type) => Packs.InitData(type, new PackData());

        private int? Limit(IAPType type)
        {
            if (dictConfig.TryGetValue(type, out var row) && row is not null) return row.Limit;
            Log.Error("No pack row for " + type);
            return null;
        }

        /// <summary>Re-evaluates whether one pack is on offer; raises <see cref="OnUpdatePack"/> afterwards when asked.</summary>
        public void CheckPack(IAPType type, bool needRefresh)
        {
            try { Evaluate(type); }
            catch (Exception e) { Log.Exception(e, this); }
            if (needRefresh) RaiseUpdate();
        }

        private void Evaluate(IAPType type)
        {
            var prop = PlayerData.PlayerProp;
            switch (type)
            {
                case IAPType.RemoveAds:
                    if (CheckAdsActivePack(IAPType.PermanentRemoveAds)) { RemovePackFromList(IAPType.RemoveAds); break; }
                    if (CheckAdsActivePack(IAPType.RemoveAds))
                    {
                        var elapsed = Now - Packs.GetTimeBuy(IAPType.RemoveAds);
                        if (elapsed >= RemoveAdsLength)
                        {
                            ExpireHeld(IAPType.RemoveAds);
                            if (!Running(IAPType.TrialRemoveAds)) _isRemoveAds = false;
                        }
                        else
                        {
                            timeLeftRemoveAds = RemoveAdsLength - elapsed;
                            _isRemoveAds = true;
                        }
                    }
                    AddPack(IAPType.RemoveAds);
                    break;
                case IAPType.PermanentRemoveAds:
                    if (CheckAdsActivePack(IAPType.PermanentRemoveAds))
                    {
                        RemovePackFromList(IAPType.PermanentRemoveAds);
                        _isRemoveAds = true;
                    }
                    else
                    {
                        AddPack(IAPType.RemoveAds);
                        AddPack(IAPType.PermanentRemoveAds);
                    }
                    break;
                case IAPType.Telekinesis:
                    if (prop.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken) || prop.IsUnlockFeature(UnlockFeature.CompleteTutorialUsingGrease)) CheckLimitBuyPack(type);
                    break;
                case IAPType.GardenExpand:
                    if (prop.IsUnlockFeature(UnlockFeature.UnlockGarden)) CheckLimitBuyPack(type);
                    break;
                case IAPType.InventorySlot:
                    if (PlayerData.Inventory.TotalSlot > 99) RemovePackFromList(type);
                    else CheckLimitBuyPack(type);
                    break;
                case IAPType.ExtraShuriken:
                    var done = PlayerData.PlayerQuest?.ListCompleteQuest;
                    if (PlayerData.playerAdventureShop.GetDaysFromFirstPlay() > 0 || done is not null && (done.Contains("M8") || done.Contains("M12")))
                        CheckLimitBuyPack(type);
                    break;
                case IAPType.UpgradeShurikenMax:
                case IAPType.UpgradeShuriken:
                    var blades = PlayerData.Inventory.ListWeapon;
                    bool upgradable = false;
                    if (blades.Count >= 2)
                        foreach (var slot in blades)
                            if (slot?.ItemData is { } d && d.InventoryItem is not (InventoryItem.DefautShuriken or InventoryItem.OrihalconShuriken or InventoryItem.None)) { upgradable = true; break; }
                    if (upgradable) AddPack(type);
                    else RemovePackFromList(type);
                    break;
                case IAPType.TrialRemoveAds:
                    if (CheckAdsActivePack(IAPType.PermanentRemoveAds)) break;
                    if (CheckAdsActivePack(IAPType.TrialRemoveAds))
                    {
                        var elapsed = Now - Packs.GetTimeBuy(IAPType.TrialRemoveAds);
                        if (elapsed >= TrialLength)
                        {
                            ExpireHeld(IAPType.TrialRemoveAds);
                            if (!Running(IAPType.RemoveAds)) _isRemoveAds = false;
                        }
                        else
                        {
                            timeLeftTrialAds = TrialLength - elapsed;
                            _isRemoveAds = true;
                        }
                    }
                    else if (TrialDue()) CheckLimitBuyPack(type);
                    break;
                case IAPType.Support1: case IAPType.Support2: case IAPType.Support3: case IAPType.Support4: case IAPType.Support5:
                    AddPack(type);
                    break;
                case IAPType.SkillPack1: case IAPType.SkillPack2: case IAPType.SkillPack3: case IAPType.SkillPack4: case IAPType.SkillPack5:
                    if (prop.IsMaxSkill(SkillOfTome(type))) RemovePackFromList(type);
                    else CheckLimitBuyPack(type);
                    break;
                case IAPType.SkillPack6:
                    bool early = PlayerData.playerAdventureShop.GetDaysFromFirstPlay() <= 1
                                 && PlayerData.PlayerMapInfo.GetMapStatus(new MapInfo(MapType.Suburban, 5)) == LevelMapStatus.Lock;
                    if (early || prop.IsMaxAllSkill()) RemovePackFromList(type);
                    else CheckLimitBuyPack(type);
                    break;
                case IAPType.BossHunter:
                    CheckLimitBuyPack(type);
                    break;
            }
        }

        /// <summary>The skill a one-skill tome raises to its maximum.</summary>
        public static SkillUpgradeType SkillOfTome(IAPType type) => type switch
        {
            IAPType.SkillPack1 => SkillUpgradeType.Kenjutsu,
            IAPType.SkillPack2 => SkillUpgradeType.Intonjutsu,
            IAPType.SkillPack3 => SkillUpgradeType.Evade,
            IAPType.SkillPack4 => SkillUpgradeType.Critical,
            _ => SkillUpgradeType.Taijutsu,
        };

        /// <summary>The free day is due: two days after the first start with internet time, with the second zone reached.</summary>
        public bool TrialDue() =>
            Packs.FirstTimeLoginInternet is DateTime first
            && (Now - first).TotalDays >= TrialAfterDays
            && PlayerData.PlayerMapInfo.GetHighestLevel() >= TrialFromLevel;

        /// <summary>
        /// A held timed pack whose time is over is marked inactive. Marking a pack already inactive (held only by its
        /// limit) again changes nothing and is not saved again.
        /// </summary>
        private static void ExpireHeld(IAPType type)
        {
            if (Packs.GetActivePack(type)) Packs.UpdateActiveData(type, false);
        }

        /// <summary>
        /// A timed removal whose time is still running (its record active). An expired one-day pack still counts as
        /// held by its limit, but it must not keep adverts away once the other removal is over.
        /// </summary>
        private static bool Running(IAPType type) => Packs.GetActivePack(type);

        private static DateTime Now => UpdateManager.Instance?.InternetTime ?? DeviceClock.UtcNow;

        /// <summary>The start-up evaluation of every configured pack but the two timed removals, then the support thresholds.</summary>
        public void InitializePack()
        {
            foreach (var type in dictConfig.Keys.ToList())
                if (type is not (IAPType.RemoveAds or IAPType.TrialRemoveAds)) CheckPack(type, false);
            CheckPackSupport();
            RaiseUpdate();
        }

        private Action? _tick;

        /// <summary>After each internet-time query: the timed removals are evaluated (the trial first) and counted down each second.</summary>
        public void InitTime()
        {
            if (!_isInit && UpdateManager.Instance is { } keeper)
            {
                keeper.OnUpdateSecond += _tick ??= UpdateTime;
                _isInit = true;
            }
            CheckPack(IAPType.TrialRemoveAds, true);
            CheckPack(IAPType.RemoveAds, true);
            RaiseUpdate();
        }

        /// <summary>One real second of the count-downs, only with internet time.</summary>
        public void UpdateTime()
        {
            if (UpdateManager.Instance is not { HasInternetTime: true }) return;
            if (CheckAdsActivePack(IAPType.TrialRemoveAds))
            {
                timeLeftTrialAds -= TimeSpan.FromSeconds(1);
                if (timeLeftTrialAds <= TimeSpan.Zero)
                {
                    ExpireHeld(IAPType.TrialRemoveAds);
                    if (!CheckAdsActivePack(IAPType.PermanentRemoveAds) && !Running(IAPType.RemoveAds)) _isRemoveAds = false;
                }
            }
            if (CheckAdsActivePack(IAPType.RemoveAds))
            {
                timeLeftRemoveAds -= TimeSpan.FromSeconds(1);
                if (timeLeftRemoveAds <= TimeSpan.Zero)
                {
                    ExpireHeld(IAPType.RemoveAds);
                    if (!CheckAdsActivePack(IAPType.PermanentRemoveAds) && !Running(IAPType.TrialRemoveAds)) _isRemoveAds = false;
                }
            }
        }

        /// <summary>False on the UTC date the player asked not to see this pack's offer again.</summary>
        public bool GetShowPopupToday(IAPType type) =>
            Packs.GetDontShowAgainToday(type).Date != DeviceClock.UtcNow.Date;

        /// <summary>Stores the offer's tick box: cleared when it may show again, else today (device UTC).</summary>
        public void SetShowPopupTodayAgain(IAPType type, bool canShowAgain) =>
            Packs.SetDontShowAgainToday(canShowAgain ? DateTime.MinValue : DeviceClock.UtcNow, type);

        public bool CanShowIconPack(IAPType type) => IsActivePack(type) && Packs.GetCanShowIconPack(type);

        private void RaiseUpdate()
        {
            try { OnUpdatePack?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void RaisePurchased(IAPType type)
        {
            try { OnPurchasedComplete?.Invoke(type); } catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
