using Kovra.Analytics;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The lucky-wheel record's manager: one free spin and ten advert spins per device UTC date, and the lifetime
    /// count of advert spins.
    /// </summary>
    public class PlayerLuckyWheel : PlayerModelBase
    {
        private readonly PlayerLuckyWheelModel _playerModel = new();
        private int _numberWatchAdsFromCurrentLogin;

        public override BaseModel Model => _playerModel;

        private LuckyWheelData Data => _playerModel.LuckyWheelData;

        public bool FreeRoll => Data.FreeSpin;
        public int AdsRemainToWatch => Data.AdsRemainToWatch;
        public DateTime LastDayReward => Data.LastDayReward;
        /// <summary>Advert spins taken in all.</summary>
        public int AdsCount => Data.AdsCount;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);

        public void FreeTurn()
        {
            Data.FreeSpin = false;
            SaveLocal();
        }

        /// <summary>One advert spin taken: counted, reported and taken off the day's allowance.</summary>
        public void SubtractAds()
        {
            if (Data.AdsRemainToWatch <= 0) return;
            Data.AdsCount++;
            _numberWatchAdsFromCurrentLogin++;
            AnalyticsManager.LogEventWatchAdsLuckWheel(_numberWatchAdsFromCurrentLogin, Data.AdsCount);
            Data.AdsRemainToWatch--;
            SaveLocal();
        }

        public void SaveLastDayReward(DateTime time) => Data.LastDayReward = time;

        /// <summary>Renews the allowance at the device's UTC now: the free spin and ten advert spins.</summary>
        public void ResetPerDay()
        {
            SaveLastDayReward(DeviceClock.UtcNow);
            Data.FreeSpin = true;
            Data.AdsRemainToWatch = LuckyWheelData.AdsPerDay;
            SaveLocal();
        }

        /// <summary>Whether the last renewal lies on another device UTC date than now (earlier or later).</summary>
        public bool IsNewDay() => !RecordDates.SameUtcDate(Data.LastDayReward, DeviceClock.UtcNow);

        /// <summary>What the wheel does when it opens: renews the allowance on a new date. True when it renewed.</summary>
        public bool CheckResetPerDay()
        {
            if (!IsNewDay()) return false;
            ResetPerDay();
            return true;
        }
    }
}
