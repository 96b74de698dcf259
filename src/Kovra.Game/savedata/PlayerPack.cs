using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The pack record's manager: per offer pack how often it was granted, when, whether its lasting effect is
    /// on, whether its icon may show and when the player last asked not to see it that day; the remove-ads
    /// state is the entries of the advert-removal packs. The pack manager owns the offer rules.
    /// </summary>
    public class PlayerPack : PlayerModelBase
    {
        private readonly PlayerPackModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public Dictionary<IAPType, PackData> DictPackData => _playerModel.DictPackData;
        public DateTime? FirstTimeLoginInternet => _playerModel.FirstTimeLoginInternet;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);

        /// <summary>Saves at once and once more 0.5 s of real time later; calls in between are gathered by that second write.</summary>
        public override void SaveLocalDirty() => SaveWithFollowUp(_playerModel);

        /// <summary>Stores the first internet time ever known; later calls change nothing.</summary>
        public void UpdateFirstTimeLoginInternet(DateTime dateTime)
        {
            if (_playerModel.FirstTimeLoginInternet is not null) return;
            _playerModel.FirstTimeLoginInternet = dateTime;
            SaveLocal();
        }

        /// <summary>Gives a pack its entry when it has none; saves either way.</summary>
        public void InitData(IAPType type, PackData data)
        {
            if (data is not null) DictPackData.TryAdd(type, data);
            SaveLocal();
        }

        public bool GetActivePack(IAPType type) => Read(type).IsActive;

        public int GetTotalBuyCount(IAPType type) => Read(type).TotalBoughtCount;

        public bool HasBuyAnyPack()
        {
            foreach (var entry in DictPackData.Values)
                if (entry.TotalBoughtCount > 0) return true;
            return false;
        }

        public DateTime GetTimeBuy(IAPType type) => Read(type).TimeBought;

        public bool GetCanShowIconPack(IAPType type) => Read(type).CanShowIcon;

        /// <summary>Sets whether the pack's icon may show; saved through the throttled save.</summary>
        public void SetCanShowIconPack(IAPType type, bool canShow)
        {
            if (DictPackData.TryGetValue(type, out var entry)) entry.CanShowIcon = canShow;
            else InitData(type, new PackData { CanShowIcon = canShow });
            SaveLocalDirty();
        }

        public DateTime GetDontShowAgainToday(IAPType type) => Read(type).DateDontShowAgain;

        public void SetDontShowAgainToday(DateTime time, IAPType type)
        {
            if (DictPackData.TryGetValue(type, out var entry)) entry.DateDontShowAgain = time;
            else InitData(type, new PackData { DateDontShowAgain = time });
            SaveLocal();
        }

        public void UpdateActiveData(IAPType type, bool isActive)
        {
            if (DictPackData.TryGetValue(type, out var entry)) entry.IsActive = isActive;
            else InitData(type, new PackData { IsActive = isActive });
            SaveLocal();
        }

        /// <summary>Records one grant: the time (internet time for the timed advert removals), the count and the effect.</summary>
        public void BuyPack(IAPType type)
        {
            var time = type is IAPType.RemoveAds or IAPType.TrialRemoveAds ? RecordDates.InternetNow : DeviceClock.UtcNow;
            if (DictPackData.TryGetValue(type, out var entry))
            {
                entry.TimeBought = time;
                entry.TotalBoughtCount++;
                entry.IsActive = true;
            }
            else
            {
                InitData(type, new PackData { TimeBought = time, TotalBoughtCount = 1, IsActive = true });
            }
            SaveLocal();
        }

        /// <summary>
        /// The pack's entry; a pack without one gets a blank entry (saved). Before the record has loaded the
        /// answer comes from a blank entry that is neither kept nor saved, so an early read never writes over the
        /// stored packs.
        /// </summary>
        private PackData Read(IAPType type)
        {
            if (DictPackData.TryGetValue(type, out var entry)) return entry;
            entry = new PackData();
            if (!_playerModel.IsLoaded) return entry;
            InitData(type, entry);
            return entry;
        }
    }
}
