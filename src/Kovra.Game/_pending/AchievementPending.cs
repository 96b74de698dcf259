namespace Kovra.Quest
{
    /// <summary>Placeholder until the authored achievements land: what an achievement entry counts.</summary>
    public class Achievement
    {
        /// <summary>The kinds of achievement; the entries store them as numbers, so the kinds in between read back as numbers too.</summary>
        public enum ChallengeType
        {
            FinishMap = 0,
            WatchAds = 27,
        }
    }
}
