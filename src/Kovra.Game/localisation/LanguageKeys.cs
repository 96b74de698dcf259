using System.Reflection;
using Kovra.Defines;
using static GameDefine;

namespace Kovra.Localization
{
    /// <summary>
    /// Every text key the game's code asks for, so a test can hold both language files to it. Keys named in
    /// <see cref="LanguageDefine"/> are found by themselves; add here the keys code spells out in place and the
    /// families built from a name (item names, descriptions) as they come into use.
    /// </summary>
    public static class LanguageKeys
    {
        /// <summary>Keys written directly in code, beside the <see cref="LanguageDefine"/> list.</summary>
        public static readonly string[] Literals =
        {
            "GOLD_DESC", "GEM_DESC", "LANGUAGE",
            // the title over a gate's travel question
            "GATE_TITLE",
            // villagers' display keys
            "CHIN", "SHUU", "YIN", "TORU", "WAN", "MILLUK", "ZET", "DUMMY", "ALLUK", "CHIYO", "ILLUM", "LUCKY WHEEL",
            "AYA", "MAI", "YUU", "NPC",
            // places, keyed by their map names
            "MainVillage", "Suburban", "FishingVillage", "Forest", "HillLand", "Citadel",
            // the bag and the outfits
            "INVENTORY_TITLE", "INVENTORY_ALL", "INVENTORY_WEAPONS", "INVENTORY_CONSUMABLES", "INVENTORY_GREASES",
            "INVENTORY_MATERIALS", "SORT", "SELL", "SKIN", "SELL_HINT", "USE", "BUY_MORE", "CRAFT_MORE", "OWN", "CONFIRM_SELL",
            "GOLD", "BTN_CANCEL", "WarningSetupMarkOfRebirth", "WarningOnShield", "TXT_COMING_SOON", "Complete_Map",
            "Complete_Milluk_Quest", "Complete_Wan_Quest", "SKIN_skin01", "SKIN_skin02", "SKIN_skin03",
            // Milluk brewing again for her quest
            "MILLUK_BREW_MORE",
        };

        /// <summary>Whether an inventory item has a name ("ITEM_NAME_{0}") and a description ("{0}_DESC").</summary>
        public static bool HasItemTexts(InventoryItem item) => item is not InventoryItem.None;

        /// <summary>
        /// Whether a reward kind has a name ("REWARD_TYPE_{0}") and a description ("{0}_DESC"); gold and gems use
        /// "GOLD" and "GEM" instead.
        /// </summary>
        public static bool HasRewardTexts(RewardType reward) => reward is not (RewardType.None or RewardType.Gold or RewardType.Gem);

        /// <summary>The keys of <see cref="LanguageDefine"/>, in declaration order.</summary>
        public static IEnumerable<string> Defined()
        {
            foreach (var f in typeof(LanguageDefine).GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.IsLiteral && f.FieldType == typeof(string) && f.GetRawConstantValue() is string key) yield return key;
        }

        /// <summary>Every key code uses: defined, literal, per item and per reward kind.</summary>
        public static IEnumerable<string> All()
        {
            foreach (var k in Defined()) yield return k;
            foreach (var k in Literals) yield return k;
            foreach (var item in Enum.GetValues<InventoryItem>())
            {
                if (!HasItemTexts(item)) continue;
                yield return "ITEM_NAME_" + item;
                yield return item + "_DESC";
            }
            foreach (var kind in Enum.GetValues<EnemyType>())
                if (kind != EnemyType.None) yield return "ENEMY_NAME_" + kind;
            foreach (var reward in Enum.GetValues<RewardType>())
            {
                if (!HasRewardTexts(reward)) continue;
                yield return "REWARD_TYPE_" + reward;
                yield return reward + "_DESC";
            }
        }
    }
}
