namespace Kovra
{
    /// <summary>Placeholder until the boss respawn timers land: their entry from the time keeper, counted.</summary>
    public static class BossSpawnManagerPending
    {
        public static int InitTimeCount { get; private set; }

        static BossSpawnManagerPending() { Kovra.Engine.GameHost.OnHostCreated(_ => InitTimeCount = 0); }

        public static void InitTime(this BossSpawnManager manager, bool isSubcribe) => InitTimeCount++;
    }
}
