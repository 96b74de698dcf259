/// <summary>The boss status of the running stage.</summary>
public enum BossMapStatus
{
    None = 0,
    HadBoss = 1,
    BossClear = 2,
}

/// <summary>Stand-in for the boss frame: the stage's no-hit and no-kill records, the stage's boss status and the respawn-timer entry.</summary>
public static class BossSpawnManager
{
    private static bool finishMapNoHit = true;
    private static bool finishMapNoKill = true;

    /// <summary>The boss status of the running stage; scene changes set it back to None.</summary>
    public static BossMapStatus bossMapStatus;

    /// <summary>How often the respawn timers were started or re-synchronised, for checks of the time keeper.</summary>
    public static int InitTimeCount { get; private set; }

    static BossSpawnManager()
    {
        Kovra.Engine.GameHost.OnHostCreated(_ =>
        {
            ResetNoHitNoKill();
            bossMapStatus = BossMapStatus.None;
            InitTimeCount = 0;
        });
    }

    /// <summary>A counted hit on the hero clears the stage's no-hit record.</summary>
    public static void PlayerGetHit() => finishMapNoHit = false;

    /// <summary>A kill clears the stage's no-kill record (reported through the achievements).</summary>
    public static void PlayerKill() => finishMapNoKill = false;

    public static void ResetNoHitNoKill() { finishMapNoHit = true; finishMapNoKill = true; }

    /// <summary>The no-hit record; reading it sets it again for the next stage.</summary>
    public static bool GetNoHit() { bool v = finishMapNoHit; finishMapNoHit = true; return v; }

    /// <summary>The no-kill record; reading it sets it again for the next stage.</summary>
    public static bool GetNoKill() { bool v = finishMapNoKill; finishMapNoKill = true; return v; }

    /// <summary>Starts (false) or re-synchronises (true) the boss respawn timers.</summary>
    public static void InitTime(bool isSubcribe) => InitTimeCount++;
}
