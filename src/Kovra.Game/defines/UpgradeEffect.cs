namespace Kovra.Defines
{
    /// <summary>What one skill level adds; the skills give the values their meaning.</summary>
    public enum UpgradeEffect
    {
        IncreaseMainProp = 0,
        TimeCownDown = 1,
        IncreaseDistance = 2,
        IncreaseAttack = 3,
        IncreaseTime = 4,
        MoveSpeed = 5,
    }
}
