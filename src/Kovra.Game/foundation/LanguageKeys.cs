using System.Reflection;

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
            // villagers' display keys
            "CHIN", "SHUU", "YIN", "TORU", "WAN", "MILLUK", "ZET", "DUMMY", "ALLUK", "CHIYO", "ILLUM", "LUCKY WHEEL",
            "AYA", "MAI", "YUU", "NPC",
            // places, keyed by their map names
            "MainVillage", "Suburban", "FishingVillage", "Forest", "HillLand", "Citadel",
        };

        /// <summary>Inventory items that have a name ("ITEM_NAME_{0}") and a description ("{0}_DESC").</summary>
        public static readonly string[] Items =
        {
            "Bronze", "Iron", "Mithril", "Titan", "Silver", "Adamantium", "Orihalcon",
            "PoisonMushroom", "FireFlower", "Aloe", "IceFlower", "LightningFlower", "RottenFlower", "Lily", "SunFlower",
            "Warpstone", "HyssopFlower", "Herbal", "Reed", "Resin", "CrystalFlower",
            "PoisonGrease", "FireGrease", "WaterGrease", "IceGrease", "LightningGrease", "BugGrease", "MagicGrease",
            "HolyGrease", "DarkGrease",
            "BronzeShuriken", "SteelShuriken", "MithrilSuriken", "TitanSuriken", "SliverShuriken", "AdamantiumShuriken",
            "OrihalconShuriken", "MarkOfRebirth",
            "Heal", "LargeHeal", "GreatHeal", "VastHeal", "FullHeal", "Shield",
            "CrimsonDoll", "OniDoll", "FoxDoll", "TenguDoll", "RaionDoll",
        };

        /// <summary>The keys of <see cref="LanguageDefine"/>, in declaration order.</summary>
        public static IEnumerable<string> Defined()
        {
            foreach (var f in typeof(LanguageDefine).GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.IsLiteral && f.FieldType == typeof(string) && f.GetRawConstantValue() is string key) yield return key;
        }

        /// <summary>Every key code uses: defined, literal and per item.</summary>
        public static IEnumerable<string> All()
        {
            foreach (var k in Defined()) yield return k;
            foreach (var k in Literals) yield return k;
            foreach (var item in Items)
            {
                yield return "ITEM_NAME_" + item;
                yield return item + "_DESC";
            }
        }
    }
}
