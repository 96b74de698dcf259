namespace Kovra.Defines
{
    /// <summary>Everything that can sit in an inventory slot.</summary>
    public enum InventoryItem
    {
        None = 0,
        // ores
        Bronze = 1,
        Iron = 2,
        Mithril = 3,
        Titan = 4,
        Silver = 5,
        Adamantium = 6,
        Orihalcon = 7,
        // herbs
        PoisonMushroom = 8,
        FireFlower = 9,
        Aloe = 10,
        IceFlower = 11,
        LightningFlower = 12,
        RottenFlower = 13,
        Lily = 14,
        SunFlower = 15,
        Warpstone = 16,
        HyssopFlower = 17,
        Herbal = 18,
        Reed = 19,
        Resin = 20,
        CrystalFlower = 21,
        // blade coatings
        PoisonGrease = 22,
        FireGrease = 23,
        WaterGrease = 24,
        IceGrease = 25,
        LightningGrease = 26,
        BugGrease = 27,
        MagicGrease = 28,
        HolyGrease = 29,
        DarkGrease = 30,
        // throwing blades
        BronzeShuriken = 31,
        SteelShuriken = 32,
        MithrilSuriken = 33,
        TitanSuriken = 34,
        SliverShuriken = 35,
        AdamantiumShuriken = 36,
        OrihalconShuriken = 37,
        MarkOfRebirth = 38,
        // heals and the shield
        Heal = 39,
        LargeHeal = 40,
        GreatHeal = 41,
        VastHeal = 42,
        FullHeal = 43,
        Shield = 44,
        // boss statues
        CrimsonDoll = 51,
        OniDoll = 52,
        FoxDoll = 53,
        TenguDoll = 54,
        RaionDoll = 55,
        Default = 99,
        DefautShuriken = 100,
    }

    /// <summary>Item categories; a slot's stack size depends on it.</summary>
    public enum ItemType
    {
        None = 0,
        CollectItemPoison = 1,
        CollectItemOre = 2,
        WeaponType = 3,
        Grease = 4,
        Gold = 5,
        Gem = 6,
        CanUse = 7,
        BossDoll = 8,
        HealthItem = 9,
    }

    /// <summary>The seven throwing blades by strength (0: none).</summary>
    public enum WeaponType
    {
        None = 0,
        Bronze = 1,
        Steel = 2,
        Mithril = 3,
        Titan = 4,
        Sliver = 5,
        Adamantium = 6,
        Orihalcon = 7,
    }

    /// <summary>The element of a hit; a coated blade carries its coating's element.</summary>
    public enum DamageType
    {
        None = 0,
        Poison = 1,
        Fire = 2,
        Water = 3,
        Ice = 4,
        Lightning = 5,
        Bug = 6,
        Magic = 7,
        Holy = 8,
        Dark = 9,
    }

    /// <summary>The free and advert-paid daily gifts.</summary>
    public enum DailyGiftType
    {
        GoldFree = 0,
        GoldAds = 1,
        GemFree = 2,
        GemAds = 3,
        MaterialFree = 4,
        MaterialAds = 5,
    }
}
