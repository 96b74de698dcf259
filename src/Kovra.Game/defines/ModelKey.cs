namespace Kovra.Defines
{
    /// <summary>The sixteen stored records; a record's storage identifier is the member's name.</summary>
    public enum ModelKey
    {
        Inventory = 0,
        PlayerProp = 1,
        MapInfo = 2,
        Quest = 3,
        AdventureShop = 4,
        ItemExchangeShop = 5,
        LuckyWheel = 6,
        Farming = 7,
        BossAndMiniboss = 8,
        PlayerVersionCheck = 9,
        Pack = 10,
        Achievement = 11,
        Mail = 12,
        DailyAndOnlineReward = 13,
        PlayerSettings = 14,
        DailyGift = 15,
    }
}
