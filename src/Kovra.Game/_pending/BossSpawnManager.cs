using Kovra.Utils;

/// <summary>Placeholder until the boss frame lands: the stage's no-hit record, as the hero reports hits.</summary>
public class BossSpawnManager : ManualSingletonMono<BossSpawnManager>
{
    /// <summary>No counted hit on the hero in this stage yet.</summary>
    public bool noHit = true;

    /// <summary>A counted hit on the hero clears the stage's no-hit record.</summary>
    public static void PlayerGetHit()
    {
        if (Instance is { } m) m.noHit = false;
    }
}
