using System.Collections;
using System.Globalization;
using System.Text;
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using static GameDefine;

namespace Kovra.Utils
{
    /// <summary>
    /// The game's small text formats and conversions: stage scene names and numbers, reward and kill-target
    /// lists, quest progress texts, count-down texts, the day number, the chance roll, village character keys
    /// and the number-keeping conversions between the enumerations. Stateless apart from the chance roll's
    /// replaceable draw.
    /// </summary>
    public abstract class KovraUtils
    {
        protected KovraUtils() { }

        public const string VillageSceneName = "MainVillage";
        public const int VillageMapId = 10;
        public const int BossLevel = 99;

        private static Func<int>? _chanceDraw;

        static KovraUtils()
        {
            GameHost.OnHostCreated(_ => _chanceDraw = null);
        }

        // ---- text splitting -------------------------------------------------------------------------

        /// <summary>The parts of <paramref name="text"/> at every separator, empty parts kept; nothing for an empty text.</summary>
        public static List<string> ParseStringToListString(string? text, char separator)
        {
            var result = new List<string>();
            if (string.IsNullOrEmpty(text)) return result;
            result.AddRange(text.Split(separator));
            return result;
        }

        /// <summary>The parts that read as 32-bit decimal integers, in order; other parts are dropped.</summary>
        public static List<int> ParseStringToListInt(string? text, char separator)
        {
            var result = new List<int>();
            if (string.IsNullOrEmpty(text)) return result;
            foreach (var part in text.Split(separator))
                if (part.Length > 0 && TryReadInt(part, out int v)) result.Add(v);
            return result;
        }

        private static bool TryReadInt(string s, out int value) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

        private static int ReadIntOrZero(string s) => TryReadInt(s, out int v) ? v : 0;

        // ---- reward and kill-target lists -----------------------------------------------------------

        /// <summary>One entry "type", "type_quantity" or "type_quantity_extra" of a reward list.</summary>
        public static RewardInfo GetRewardTypeFromId(string? entry)
        {
            var (type, quantity) = ReadEntry<RewardType>(entry);
            return new RewardInfo(type, quantity);
        }

        /// <summary>The rewards of a ";"-separated list, unknown kinds dropped, ordered by kind (equal kinds keep their order).</summary>
        public static List<RewardInfo> GetListReward(string? text)
        {
            var list = new List<RewardInfo>();
            foreach (var entry in ParseStringToListString(text, ';'))
            {
                var reward = GetRewardTypeFromId(entry);
                if (reward.RewardType != RewardType.None) list.Add(reward);
            }
            StableSortBy(list, r => (int)r.RewardType);
            return list;
        }

        /// <summary>One entry "enemyType_quantity" of a kill-target list.</summary>
        public static KillingData GetEnemyKillingData(string? entry)
        {
            var (type, quantity) = ReadEntry<EnemyType>(entry);
            return new KillingData(type, quantity);
        }

        /// <summary>The kill targets of a ";"-separated list, unknown kinds dropped, ordered by kind.</summary>
        public static List<KillingData> ParseStringToListEnemy(string? text)
        {
            var list = new List<KillingData>();
            foreach (var entry in ParseStringToListString(text, ';'))
            {
                var kill = GetEnemyKillingData(entry);
                if (kill.EnemyType != EnemyType.None) list.Add(kill);
            }
            StableSortBy(list, k => (int)k.EnemyType);
            return list;
        }

        /// <summary>A reward list as gold, gems and items; rewards that are neither are left out.</summary>
        public static CollectItemData ParseStringToListItemCollection(string? text)
        {
            var data = new CollectItemData();
            foreach (var reward in GetListReward(text))
            {
                if (reward.RewardType == RewardType.Gold) data.Gold += reward.Quantity;
                else if (reward.RewardType == RewardType.Gem) data.Gem += reward.Quantity;
                else if (Enum.IsDefined((InventoryItem)(int)reward.RewardType))
                    data.ItemDatas.Add(new ItemData((InventoryItem)(int)reward.RewardType, reward.Quantity));
            }
            return data;
        }

        /// <summary>The item entries of a reward list (the number 100 reads as the default blade).</summary>
        public static List<ItemData> ParseStringToListItemInventory(string? text)
        {
            var list = new List<ItemData>();
            foreach (var reward in GetListReward(text))
                if (Enum.IsDefined((InventoryItem)(int)reward.RewardType))
                    list.Add(new ItemData((InventoryItem)(int)reward.RewardType, reward.Quantity));
            return list;
        }

        private static (T type, int quantity) ReadEntry<T>(string? entry) where T : struct, Enum
        {
            var numbers = ParseStringToListInt(entry, '_');
            if (numbers.Count < 1 || numbers.Count > 3) return (default, 0);
            var type = (T)Enum.ToObject(typeof(T), numbers[0]);
            if (!Enum.IsDefined(type))
            {
                Log.Error("miss key " + entry);
                type = default;
            }
            return (type, numbers.Count >= 2 ? numbers[1] : 0);
        }

        private static void StableSortBy<T>(List<T> list, Func<T, int> key)
        {
            // insertion sort: the lists are short and equal keys must keep their text order
            for (int i = 1; i < list.Count; i++)
            {
                var item = list[i];
                int k = key(item);
                int j = i - 1;
                while (j >= 0 && key(list[j]) > k) { list[j + 1] = list[j]; j--; }
                list[j + 1] = item;
            }
        }

        // ---- quest progress texts -------------------------------------------------------------------

        /// <summary>The same progress entries with every count at 0: "3_2;5_1_22" gives "3_0;5_0_22".</summary>
        public static string ParseListObjectToNone(string? progress)
        {
            var sb = new StringBuilder();
            foreach (var entry in ParseStringToListString(progress, ';'))
            {
                if (sb.Length > 0) sb.Append(';');
                var parts = entry.Split('_');
                if (parts.Length == 3) sb.Append(parts[0]).Append("_0_").Append(parts[2]);
                else if (parts.Length == 2) sb.Append(parts[0]).Append("_0");
            }
            return sb.ToString();
        }

        /// <summary>
        /// Raises the entry named <paramref name="statistic"/> of <paramref name="current"/> by one, capped at the
        /// target's count. Entries carrying an id are raised only for that nonzero <paramref name="itemID"/>, and a
        /// same-named entry with another id cancels the raise. Empty text when nothing was raised.
        /// </summary>
        public static string UpgradedStatistic(string? statistic, string? current, string? target, int itemID)
        {
            var currents = ParseStringToListString(current, ';');
            var targets = ParseStringToListString(target, ';');
            var sb = new StringBuilder();
            int lastRaised = 0;
            for (int i = 0; i < currents.Count; i++)
            {
                if (sb.Length > 0) sb.Append(';');
                var parts = currents[i].Split('_');
                if (parts.Length == 2)
                {
                    if (parts[0] != statistic) { sb.Append(currents[i]); continue; }
                    int next = RaisedCount(parts[1], targets, i);
                    lastRaised = next;
                    sb.Append(parts[0]).Append('_').Append(next.ToString(CultureInfo.InvariantCulture));
                }
                else if (parts.Length == 3)
                {
                    if (itemID == 0 || parts[0] != statistic) { sb.Append(currents[i]); continue; }
                    if (ReadIntOrZero(parts[2]) != itemID) return "";
                    int next = RaisedCount(parts[1], targets, i);
                    lastRaised = next;
                    sb.Append(parts[0]).Append('_').Append(next.ToString(CultureInfo.InvariantCulture)).Append('_').Append(parts[2]);
                }
            }
            return lastRaised != 0 ? sb.ToString() : "";
        }

        private static int RaisedCount(string currentCount, List<string> targets, int index)
        {
            int targetCount = 0;
            if (index < targets.Count)
            {
                var targetParts = targets[index].Split('_');
                if (targetParts.Length >= 2) targetCount = ReadIntOrZero(targetParts[1]);
            }
            return Math.Min(targetCount, ReadIntOrZero(currentCount) + 1);
        }

        // ---- scenes and stages ----------------------------------------------------------------------

        /// <summary>"MainVillage" for the village, otherwise "z{zone}map{level}".</summary>
        public static string GetMapName(MapInfo? map)
        {
            if (map is null) return "";
            if (map.MapType == MapType.MainVillage) return VillageSceneName;
            return string.Format(CultureInfo.InvariantCulture, "z{0}map{1}", (int)map.MapType, map.Level);
        }

        /// <summary>10 for the village, otherwise zone × 100 + level.</summary>
        public static int GetMapId(MapInfo? map)
        {
            if (map is null) return 0;
            if (map.MapType == MapType.MainVillage) return VillageMapId;
            return (int)map.MapType * 100 + map.Level;
        }

        /// <summary>Whether a scene of that name can be loaded (a registered scene or a resource under "Scenes/").</summary>
        public static bool CheckIsValidScene(string? sceneName)
        {
            if (string.IsNullOrEmpty(sceneName)) return false;
            if (GameHost.HasCurrent && GameHost.Current.Scenes.IsRegistered(sceneName)) return true;
            return GameHost.HasCurrent && Kovra.Engine.Resources.Exists("Scenes/" + sceneName);
        }

        // ---- time -----------------------------------------------------------------------------------

        /// <summary>Minutes and seconds, "05:03"; whole hours are not shown.</summary>
        public static string ParseTimeSpanToMMSS(TimeSpan time) =>
            string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", time.Minutes, time.Seconds);

        /// <summary>"23:59:59" under a day; from one day on the whole days and <paramref name="symbolDay"/> ("D" when empty).</summary>
        public static string ParseHourTimeSpanToHHMMSS(TimeSpan time, string? symbolDay)
        {
            if (time.Days >= 1)
            {
                return string.IsNullOrEmpty(symbolDay)
                    ? string.Format(CultureInfo.InvariantCulture, "{0}D", time.Days)
                    : string.Format(CultureInfo.InvariantCulture, "{0}{1}", time.Days, symbolDay);
            }
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", time.Hours, time.Minutes, time.Seconds);
        }

        /// <summary>The UTC date that many seconds after 1970-01-01; out-of-range values are held at the calendar's ends.</summary>
        public static DateTime SecondToUtcDate(long seconds)
        {
            const long min = -62135596800L;   // 0001-01-01
            const long max = 253402300799L;   // 9999-12-31 23:59:59
            if (seconds < min) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
            if (seconds > max) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
            return DateTime.UnixEpoch.AddSeconds(seconds);
        }

        /// <summary>The day number of the device's current UTC time.</summary>
        public static int CurrentDay() => CurrentDay(DeviceClock.UtcNow);

        /// <summary>The day number of a UTC time: its Unix seconds as a 32-bit integer, divided by 86400.</summary>
        public static int CurrentDay(DateTime utc)
        {
            long seconds = (long)(utc.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
            return unchecked((int)seconds) / 86400;
        }

        /// <summary>
        /// A routine that calls <paramref name="OnUpdate"/> every frame until <paramref name="duration"/> seconds of
        /// real time have passed, then <paramref name="Callback"/> once. Time scale does not slow it.
        /// </summary>
        public static IEnumerator DelayUnscaled(float duration, Action? Callback, Action? OnUpdate)
        {
            float elapsed = 0f;
            while (elapsed < duration)
            {
                yield return null;
                elapsed += Time.unscaledDeltaTime;
                Guard(OnUpdate);
            }
            Guard(Callback);
        }

        private static void Guard(Action? action)
        {
            if (action is null) return;
            try { action(); } catch (Exception e) { Log.Exception(e, null); }
        }

        // ---- chance ---------------------------------------------------------------------------------

        /// <summary>
        /// Replaces the draw of the chance roll (a whole number 0..99) until the next host; null restores the
        /// game's random generator. Tests use it to hit the boundaries.
        /// </summary>
        public static void UseChanceDraw(Func<int>? draw) => _chanceDraw = draw;

        private static int DrawChance() => _chanceDraw?.Invoke() ?? Rand.Range(0, 100);

        /// <summary>True when the percentage <paramref name="rate"/> is at least a whole number drawn from 0 to 99.</summary>
        public static bool GetResultRandom(int rate) => rate >= DrawChance();

        /// <summary>The same roll with a fractional rate.</summary>
        public static bool GetResultRandom(float rate) => rate >= DrawChance();

        // ---- village characters ---------------------------------------------------------------------

        /// <summary>The character of a key such as "CHIN" (exact case); <see cref="NPCType.None"/> and a log otherwise.</summary>
        public static NPCType MatchNPC(string? npcName)
        {
            switch (npcName)
            {
                case "CHIN": return NPCType.NPC_CHIN;
                case "SHUU": return NPCType.NPC_SHUU;
                case "YIN": return NPCType.NPC_YIN;
                case "TORU": return NPCType.NPC_TORU;
                case "WAN": return NPCType.NPC_WAN;
                case "MILLUK": return NPCType.NPC_MILLUK;
                case "ZET": return NPCType.NPC_ZET;
                case "TD": return NPCType.NPC_TRANINGDUMMY;
                case "ALLUK": return NPCType.NPC_ALLUK;
                case "CHIYO": return NPCType.NPC_CHIYO;
                case "ILLUM": return NPCType.NPC_ILLUM;
                case "LUCKYWHEEL": return NPCType.NPC_LUCKYWHEEL;
                case "AYA": return NPCType.NPC_AYA;
                case "MAI": return NPCType.NPC_MAI;
                case "YUU": return NPCType.NPC_YUU;
                default:
                    Log.Error("miss key " + npcName);
                    return NPCType.None;
            }
        }

        private static readonly string[] NpcNames =
        {
            "", "CHIN", "SHUU", "YIN", "TORU", "WAN", "MILLUK", "ZET", "DUMMY", "ALLUK", "CHIYO", "ILLUM",
            "LUCKY WHEEL", "AYA", "MAI", "YUU",
        };

        /// <summary>The display key of a character; "NPC" for a value outside the list.</summary>
        public static string GetNPCName(NPCType type)
        {
            int i = (int)type;
            return i >= 0 && i < NpcNames.Length ? NpcNames[i] : "NPC";
        }

        // ---- conversions ----------------------------------------------------------------------------

        /// <summary>The reward's number as an item when the items define it (so Gold gives the default blade), else None.</summary>
        public static InventoryItem MatchInventoryItemFromReward(RewardType reward)
        {
            var item = (InventoryItem)(int)reward;
            return Enum.IsDefined(item) ? item : InventoryItem.None;
        }

        /// <summary>The item's number as a reward when the rewards define it (the default blade gives Gold), else None.</summary>
        public static RewardType MatchRewardFromInventoryItem(InventoryItem item)
        {
            var reward = (RewardType)(int)item;
            return Enum.IsDefined(reward) ? reward : RewardType.None;
        }

        /// <summary>The reward's number as a progress switch when one is defined, else None.</summary>
        public static UnlockFeature MatchFeatureFromReward(RewardType reward)
        {
            var feature = (UnlockFeature)(int)reward;
            return Enum.IsDefined(feature) ? feature : UnlockFeature.None;
        }

        private static HashSet<string>? _itemNames;

        /// <summary>True when the reward's name is also the name of an item other than None.</summary>
        public static bool CanConvertToInventoryItem(RewardType reward)
        {
            if (_itemNames is null)
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var item in Enum.GetValues<InventoryItem>())
                    if (item != InventoryItem.None) names.Add(item.ToString());
                _itemNames = names;
            }
            return Enum.IsDefined(reward) && _itemNames.Contains(reward.ToString());
        }

        /// <summary>The blade strength of a throwing blade item, 0 for any other item.</summary>
        public static WeaponType MatchWeaponType(InventoryItem item)
        {
            int n = (int)item;
            return n >= (int)InventoryItem.BronzeShuriken && n <= (int)InventoryItem.OrihalconShuriken
                ? (WeaponType)(n - 30) : WeaponType.None;
        }

        /// <summary>The coating item of an element, 0 for none.</summary>
        public static InventoryItem MatchItemIdFromDameType(DamageType type)
        {
            int n = (int)type;
            return n >= (int)DamageType.Poison && n <= (int)DamageType.Dark ? (InventoryItem)(n + 21) : InventoryItem.None;
        }

        /// <summary>The per-stage counter that counts a gathered or used item.</summary>
        public static AnalyticLevelParam MatchInventoryToAnalysticParam(InventoryItem item)
        {
            int n = (int)item;
            if (n >= 1 && n <= 15) return (AnalyticLevelParam)((int)AnalyticLevelParam.ore_bronze + n - 1);
            if (n >= 17 && n <= 21) return (AnalyticLevelParam)((int)AnalyticLevelParam.herb_hyssop + n - 17);
            if (n >= 22 && n <= 30) return (AnalyticLevelParam)((int)AnalyticLevelParam.grease_poison + n - 22);
            if (n >= 31 && n <= 37) return (AnalyticLevelParam)((int)AnalyticLevelParam.shuriken_bronze + n - 31);
            return AnalyticLevelParam.golds;
        }

        /// <summary>The stack size of one inventory slot: the blade cap + 1 for blades (when the cap is set), else 100.</summary>
        public static int MaxSlot(ItemType type)
        {
            if (type == ItemType.WeaponType)
            {
                int cap = PlayerData.Inventory?.ShurikenCap ?? 0;
                if (cap > 0) return cap + 1;
            }
            return 100;
        }

        // ---- enumerations ---------------------------------------------------------------------------

        /// <summary>How many values the enumeration declares.</summary>
        public static int GetEnumLength<T>() where T : struct, Enum => Enum.GetValues<T>().Length;

        /// <summary>
        /// Part <paramref name="index"/> of <paramref name="key"/> split at "_", read as a name or number of T;
        /// 0 when there is no such part or it does not read.
        /// </summary>
        public static T ParseEnumAt<T>(string? key, int index) where T : struct, Enum
        {
            if (key is null || index < 0) return default;
            var parts = key.Split('_');
            if (index >= parts.Length) return default;
            return Enum.TryParse<T>(parts[index], false, out var value) ? value : default;
        }
    }
}

/// <summary>
/// The shared helpers reachable without the namespace: every helper of <see cref="Kovra.Utils.KovraUtils"/>,
/// with the enumeration helpers <c>GetEnumLength</c> and <c>ParseEnumAt</c> among them.
/// </summary>
public sealed class KovraUtils : Kovra.Utils.KovraUtils
{
    private KovraUtils() { }
}
