using Kovra.Engine;

namespace Kovra
{
    /// <summary>
    /// The village's chances (the wheel's prize, the garden's seasons and harvests, the drawn gifts): drawn from the host's side stream. The play's stream starts again
    /// from its seed at every scene load, so a draw from it right after each arrival home would be the same draw
    /// every day.
    /// </summary>
    public static class VillageChance
    {
        /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
        public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : GameHost.Current.SideRandom.Next(min, maxExclusive);
    }
}
