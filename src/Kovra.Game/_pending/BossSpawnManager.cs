/// <summary>Stand-in for the boss frame: only the stage's no-hit and no-kill records that the stage results read.</summary>
public static class BossSpawnManager
{
    private static bool finishMapNoHit = true;
    private static bool finishMapNoKill = true;

    static BossSpawnManager() { Kovra.Engine.GameHost.OnHostCreated(_ => ResetNoHitNoKill()); }

    /// <summary>A counted hit on the hero clears the stage's no-hit record.</summary>
    public static void PlayerGetHit() => finishMapNoHit = false;

    /// <summary>A kill clears the stage's no-kill record (reported through the achievements).</summary>
    public static void PlayerKill() => finishMapNoKill = false;

    public static void ResetNoHitNoKill() { finishMapNoHit = true; finishMapNoKill = true; }

    /// <summary>The no-hit record; reading it sets it again for the next stage.</summary>
    public static bool GetNoHit() { bool v = finishMapNoHit; finishMapNoHit = true; return v; }

    /// <summary>The no-kill record; reading it sets it again for the next stage.</summary>
    public static bool GetNoKill() { bool v = finishMapNoKill; finishMapNoKill = true; return v; }
}
