namespace Kovra.Defines
{
    /// <summary>The currency of a price.</summary>
    public enum ResourceType
    {
        Gold = 0,
        Gem = 1,
        Ads = 2,
    }
}
