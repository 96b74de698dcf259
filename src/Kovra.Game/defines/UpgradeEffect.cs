namespace Kovra.Defines
{
    /// <summary>What one skill level adds; the skills give the values their meaning.</summary>
    public enum UpgradeEffect
    {
        None = 0,
    }
}
