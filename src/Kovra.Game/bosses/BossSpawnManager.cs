using Kovra.Defines;
using Kovra.Utils;

namespace Kovra.Defines
{
    /// <summary>The boss status of the running stage.</summary>
    public enum BossMapStatus
    {
        None = 0,
        HadBoss = 1,
        BossClear = 2,
    }
}

namespace Kovra
{
    /// <summary>
    /// The boss frame's manager. For now: the stage's no-hit and no-kill records and the stage's boss status; the
    /// respawn timers and boss presence arrive with the bosses.
    /// </summary>
    public class BossSpawnManager : ManualSingletonMono<BossSpawnManager>
    {
        [Kovra.Engine.NonSerializedField] public bool finishMapNoHit = true;
        [Kovra.Engine.NonSerializedField] public bool finishMapNoKill = true;
        [Kovra.Engine.NonSerializedField] public BossMapStatus bossMapStatus;

        /// <summary>A counted hit on the hero clears the no-hit record.</summary>
        public void PlayerGetHit() => finishMapNoHit = false;

        /// <summary>The no-hit record; reading it sets it again.</summary>
        public bool GetNoHit()
        {
            bool value = finishMapNoHit;
            finishMapNoHit = true;
            return value;
        }

        /// <summary>The no-kill record; reading it sets it again.</summary>
        public bool GetNoKill()
        {
            bool value = finishMapNoKill;
            finishMapNoKill = true;
            return value;
        }

        public void ResetNoHitNoKill()
        {
            finishMapNoHit = true;
            finishMapNoKill = true;
        }
    }
}
