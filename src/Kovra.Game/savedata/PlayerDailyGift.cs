using Kovra.Defines;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The daily-gift record's manager: when each of the six free gifts was last claimed (internet time), so
    /// that each can be claimed again on a later UTC date; it also lights the two gift badges.
    /// </summary>
    public class PlayerDailyGift : PlayerModelBase
    {
        private readonly PlayerDailyGiftModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public Dictionary<DailyGiftType, DateTime> DictDailyGift => _playerModel.DictDailyGift;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithFollowUp(_playerModel);

        /// <summary>
        /// A gift never claimed can always be claimed; a claimed one only when the internet time is known and
        /// falls on a later UTC date than the claim.
        /// </summary>
        public bool CanClaimGift(DailyGiftType type)
        {
            if (!DictDailyGift.TryGetValue(type, out var claimed)) return true;
            if (!RecordDates.HasInternetTime) return false;
            return RecordDates.UtcDate(RecordDates.InternetNow) > RecordDates.UtcDate(claimed);
        }

        /// <summary>
        /// Records a claim. Refused, with a toast, when the stored claim lies on a later date than
        /// <paramref name="internetTime"/> (the clock behind the claim).
        /// </summary>
        public bool ClaimDailyGift(DailyGiftType type, DateTime internetTime)
        {
            bool had = DictDailyGift.TryGetValue(type, out var claimed);
            if (had && RecordDates.UtcDate(claimed) > RecordDates.ToUtc(internetTime))
            {
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("COMBACK_TO_CLAIMED_GIFT"));
                return false;
            }
            DictDailyGift[type] = had ? internetTime : RecordDates.HasInternetTime ? RecordDates.InternetNow : internetTime;
            SaveLocal();
            return true;
        }

        /// <summary>After an internet-time fetch: lights the gift badges for gifts not yet claimed or claimed on an earlier date.</summary>
        public void CheckNotice(DateTime internetTime)
        {
            if (!PlayerData.PlayerMapInfo.MapFinishCheck(new MapInfo(MapType.Suburban, 6))) return;
            var notices = NoticeManager.Instance;
            if (notices is null) return;
            if (!DictDailyGift.ContainsKey(DailyGiftType.MaterialAds) || !DictDailyGift.ContainsKey(DailyGiftType.MaterialFree))
                notices.TriggerEvent(Notice.DailyGiftMaterial, true);
            if (!DictDailyGift.ContainsKey(DailyGiftType.GoldAds) || !DictDailyGift.ContainsKey(DailyGiftType.GemAds))
                notices.TriggerEvent(Notice.DailyGiftGoldGem, true);
            var today = RecordDates.UtcDate(internetTime);
            foreach (var (type, claimed) in DictDailyGift)
            {
                if (RecordDates.UtcDate(claimed) >= today) continue;
                switch (type)
                {
                    case DailyGiftType.MaterialFree:
                    case DailyGiftType.MaterialAds:
                        notices.TriggerEvent(Notice.DailyGiftMaterial, true);
                        break;
                    case DailyGiftType.GoldAds:
                    case DailyGiftType.GemAds:
                        notices.TriggerEvent(Notice.DailyGiftGoldGem, true);
                        break;
                }
            }
        }
    }
}
