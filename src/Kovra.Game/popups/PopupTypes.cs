namespace Kovra.Defines
{
    /// <summary>The name under which a popup is loaded, cached, shown and closed. <c>None</c> is never opened.</summary>
    public enum PopupName
    {
        None = 0,
        Inventory = 1,
        Gate = 2,
        Notice = 3,
        UpgradeSkill = 4,
        CraftPotion = 5,
        CraftShuriken = 6,
        Exchange = 7,
        GetItem = 8,
        Victory = 9,
        QuestPopup = 10,
        Menu = 11,
        QuestBoard = 12,
        AdventureShop = 13,
        Setting = 14,
        RateUs = 15,
        LuckyWheel = 16,
        ItemExchangeShop = 17,
        Garden = 18,
        /// <summary>The boss-defeated announcement, shown through the manager's own banner, never cached.</summary>
        BossSlay = 19,
        Pack = 20,
        PackShop = 21,
        RewardPack = 22,
        Achievement = 23,
        DailyReward = 24,
        SkinChange = 25,
        ConfirmHealing = 26,
        Tutorial = 27,
        Mail = 28,
        WarningKillBoss = 29,
        Rebirth = 30,
        Defeat = 31,
        Dialog = 32,
        ShopAll = 33,
        ChangeName = 34,
        /// <summary>The workbench over the coating recipes.</summary>
        CraftItemPotion = 35,
        /// <summary>The workbench over the blade recipes.</summary>
        CraftItemShuriken = 36,
    }

    /// <summary>The two popup layers; the high one draws above the default one.</summary>
    public enum ParentPopup
    {
        Default = 0,
        Hight = 1,
    }

    /// <summary>How a popup appears and goes away.</summary>
    public enum PopupShowingType
    {
        /// <summary>A short fade with a scale pop.</summary>
        FadeInOut = 0,
        /// <summary>At once.</summary>
        NotFade = 1,
    }
}
