/*
 * Holds the player's currencies, skill levels, feature flags, skin, language and name, and
 * converts them to and from a JSON record. FromJson fills the model either with first-run values
 * through InitData or with stored ones through FromData, and ClampLoaded corrects what storage
 * held outside its range. During play, gold and gems change through AddResource, UseGold, UseGem
 * and SetResource. The two spending methods start a save themselves; after the other two, the
 * caller has to see to it.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.Analytics;
using Kovra.Quest;
using Microsoft.Xna.Framework;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored property record: currencies, skills, progress flags, skin, language and name.</summary>
    public class PlayerPropData
    {
        public int Gem;
        public int Gold;
        public bool CanCollectPoison;
        public bool CanCollectOre;
        /// <summary>
        /// ExportData writes this as zero and Today as the earliest date, and leaves Star empty;
        /// FromData reads none of the three.
        /// </summary>
        public Vector3 LastCheckpoint;
        public List<int> Star = new();
        public Dictionary<SkillUpgradeType, int> DictSkill = new();
        public Dictionary<SkillUpgradeType, int> DictSkillCurrentAds = new();
        public Dictionary<UnlockFeature, bool> DictUnlockFeature = new();
        public DateTime Today;
        public PlayerSkin PlayerSkin;
        public LanguageCode LanguageType;
        public string? PlayerName;
    }

    /// <summary>The live property record.</summary>
    public class PlayerPropModel : BaseModel
    {
        private static readonly SkillUpgradeType[] Skills = Enum.GetValues<SkillUpgradeType>();
        private static readonly UnlockFeature[] Features = Enum.GetValues<UnlockFeature>();

        /// <summary>
        /// Private, so that code outside reads the balance through the property and changes it
        /// through the methods below.
        /// </summary>
        private int gem;
        private int gold;
        public bool CanCollectOre;
        public bool CanCollectPoison;
        public Dictionary<SkillUpgradeType, int> DictSkill;
        public Dictionary<SkillUpgradeType, int> DictSkillCurrentAds;
        public Dictionary<UnlockFeature, bool> DictUnlockFeature;
        public PlayerSkin PlayerSkin;
        public LanguageCode LanguageType;
        public string? PlayerName;

        /// <summary>
        /// The three tables stay empty until InitData or FromData fills them, so looking up a skill
        /// by key before a load would throw.
        /// </summary>
        public PlayerPropModel()
        {
            DictSkill = new Dictionary<SkillUpgradeType, int>();
            DictSkillCurrentAds = new Dictionary<SkillUpgradeType, int>();
            DictUnlockFeature = new Dictionary<UnlockFeature, bool>();
            PlayerSkin = PlayerSkin.skin01;
            LanguageType = LanguageCode.EN;
            _modelKey = nameof(ModelKey.PlayerProp);
        }

        public int Gem => gem;
        public int Gold => gold;

        public PlayerPropData ExportData()
        {
            var data = new PlayerPropData
            {
                Gem = gem,
                Gold = gold,
                CanCollectPoison = CanCollectPoison,
                CanCollectOre = CanCollectOre,
                LastCheckpoint = Vector3.Zero,
                Today = DateTime.MinValue,
                PlayerSkin = PlayerSkin,
                LanguageType = LanguageType,
                PlayerName = PlayerName,
            };
            // Copied into the record's own tables, so a later change to the live ones does not
            // alter an exported record.
            foreach (var kv in DictSkill) data.DictSkill.Add(kv.Key, kv.Value);
            foreach (var kv in DictSkillCurrentAds) data.DictSkillCurrentAds.Add(kv.Key, kv.Value);
            foreach (var kv in DictUnlockFeature) data.DictUnlockFeature.Add(kv.Key, kv.Value);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) { InitData(); return; }
            FromData(RecordJson.Read<PlayerPropData>(json));
        }

        /// <summary>First run: every skill at level 0 with one advert to watch, every flag off, a drawn name.</summary>
        public void InitData()
        {
            // Sets by index, so values already held are overwritten; currencies, skin and language
            // are left as they are.
            foreach (var s in Skills) { DictSkill[s] = 0; DictSkillCurrentAds[s] = 1; }
            foreach (var f in Features) DictUnlockFeature[f] = false;
            PlayerName = DrawName();
        }

        public void FromData(PlayerPropData? data)
        {
            if (data is null) return;
            // The stored levels replace the live ones. The other two tables are merged by TryAdd,
            // so an entry they already hold keeps its value.
            DictSkill.Clear();
            gem = data.Gem;
            gold = data.Gold;
            CanCollectOre = data.CanCollectOre;
            CanCollectPoison = data.CanCollectPoison;
            PlayerSkin = data.PlayerSkin;
            LanguageType = data.LanguageType;
            PlayerName = string.IsNullOrEmpty(data.PlayerName) ? DrawName() : data.PlayerName;
            foreach (var kv in data.DictSkill) DictSkill.TryAdd(kv.Key, kv.Value);
            foreach (var kv in data.DictSkillCurrentAds) DictSkillCurrentAds.TryAdd(kv.Key, kv.Value);
            foreach (var kv in data.DictUnlockFeature) DictUnlockFeature.TryAdd(kv.Key, kv.Value);
            // Fills the gaps last, so stored values win and each defined skill and feature has an
            // entry. A skill missing from the stored advert table gets -1, unlike the 1 of a first
            // run.
            foreach (var s in Skills) { DictSkill.TryAdd(s, 0); DictSkillCurrentAds.TryAdd(s, -1); }
            foreach (var f in Features) DictUnlockFeature.TryAdd(f, false);
        }

        /// <summary>
        /// Stored values outside their ranges: currencies below 0 become 0, skill levels stay between 0 and the
        /// number of rows of their skill's table, an unknown skin or language takes the first-run one.
        /// </summary>
        protected override void ClampLoaded()
        {
            if (gold < 0) { Log.Error("Stored gold " + gold + " is below 0"); gold = 0; }
            if (gem < 0) { Log.Error("Stored gems " + gem + " are below 0"); gem = 0; }
            foreach (var s in Skills)
            {
                if (!DictSkill.TryGetValue(s, out int level)) continue;
                int max = SkillTable.MaxLevel(s);
                // With a table maximum of 5, a stored 9 becomes 5 and a stored -2 becomes 0. A
                // negative maximum is taken as no upper limit, so then only levels below 0 change.
                int kept = Math.Clamp(level, 0, max < 0 ? int.MaxValue : max);
                if (kept == level) continue;
                Log.Error("Stored " + s + " level " + level + " is outside 0.." + max);
                DictSkill[s] = kept;
            }
            // An enum variable can hold a number that no member has, so a stored value needs this
            // check.
            if (!Enum.IsDefined(PlayerSkin)) PlayerSkin = PlayerSkin.skin01;
            if (!Enum.IsDefined(LanguageType)) LanguageType = LanguageCode.EN;
        }

        private static string DrawName()
        {
            // The upper bound of Next is exclusive, so the number runs from 10000 to 99998.
            // Nothing here checks that the name is unique.
            int n = GameHost.HasCurrent ? GameHost.Current.SideRandom.Next(10000, 99999) : Random.Shared.Next(10000, 99999);
            return "Player" + n;
        }

        /// <summary>Sums that would pass the 32-bit range stop at its ends.</summary>
        internal static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

        /// <summary>
        /// Types other than gold and gems are ignored.
        /// </summary>
        public void AddResource(ResourceType type, int quantity)
        {
            switch (type)
            {
                case ResourceType.Gold:
                    // Widened to long before adding, so the sum cannot wrap: 2147483600 plus 100
                    // stops at 2147483647. The achievement still counts the full 100.
                    gold = Saturate((long)gold + quantity);
                    AchievementManager.Instance?.ObtainGold(quantity);
                    break;
                case ResourceType.Gem:
                    gem = Saturate((long)gem + quantity);
                    AchievementManager.Instance?.ObtainGem(quantity);
                    break;
            }
        }

        /// <summary>
        /// The balance is not checked here, so number must not exceed Gold: 30 less 50 would leave
        /// -20.
        /// </summary>
        public void UseGold(int number, string use_taget)
        {
            gold = Saturate((long)gold - number);
            AchievementManager.Instance?.ConsumeGold(number);
            AnalyticsManager.LogEventUseGold(use_taget, number);
            // Started after the balance has changed and not awaited; the task goes to
            // ReportFailure with the record's key.
            MainThreadWork.ReportFailure(SaveLocalAsync(), _modelKey);
        }

        public void UseGem(int number, string use_taget)
        {
            gem = Saturate((long)gem - number);
            AchievementManager.Instance?.ConsumeGem(number);
            AnalyticsManager.LogEventUseGem(use_taget, number);
            MainThreadWork.ReportFailure(SaveLocalAsync(), _modelKey);
        }

        /// <summary>
        /// Overwrites the balance without range check, achievement count or save.
        /// </summary>
        public void SetResource(ResourceType type, int quantity)
        {
            if (type == ResourceType.Gold) gold = quantity;
            else if (type == ResourceType.Gem) gem = quantity;
        }
    }
}
