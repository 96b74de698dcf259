using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The templates stage maps place the close fighters of the later zones by: the zombie with a stick, the hanging
    /// bandit (set <c>isIdleOnWall</c> to make it cling to a wall) and the lurking bandit.
    /// </summary>
    public static class AmbushTemplates
    {
        public const string ZombieStickPath = "ZoombieWithStick", HangingBanditPath = "HangingBandit", LurkingBanditPath = "LurkingBandit";

        /// <summary>Length of these kinds' strike clips and the moment (seconds into them) the blow lands.</summary>
        public const float StrikeLength = 0.7f, BlowAt = 0.4f;

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(ZombieStickPath)) Resources.RegisterTemplate(ZombieStickPath, BuildZombieStick);
            if (!Resources.IsTemplateRegistered(HangingBanditPath)) Resources.RegisterTemplate(HangingBanditPath, go => BuildHangingBandit(go, false));
            if (!Resources.IsTemplateRegistered(LurkingBanditPath)) Resources.RegisterTemplate(LurkingBanditPath, BuildLurkingBandit);
        }

        /// <summary>What each of them is set up with: kind, sight point, strike point and the timing of its strike clip.</summary>
        private static Transform Fighter(GameObject go, EnemyBase e, EnemyType kind, EnemyTemplates.Parts parts, Vector2 strikeAt)
        {
            e.enemyType = kind;
            e.playerCheck = parts.playerCheck;
            e.timeAnimAttackState = StrikeLength;
            e.timeTakeAttack = StrikeLength - BlowAt;
            e.visibleExtent = new Vector2(1.4f, 1.6f);
            return EnemyCanvasForNameAndHPBar.Child(go, "MeleeAttackPosition", strikeAt).transform;
        }

        public static void BuildZombieStick(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "zombie_stick", new Vector2(0.8f, 2.2f));
            var z = go.AddComponent<ZBWithStick>();
            z.meleeAttackPosition = Fighter(go, z, EnemyType.ZoombieWithStick, parts, new Vector2(1.0f, 1.0f));
        }

        public static void BuildHangingBandit(GameObject go, bool onWall)
        {
            var parts = EnemyTemplates.GroundBody(go, "hanging_bandit", new Vector2(0.8f, 2.2f));
            var b = go.AddComponent<HangingBandit>(h => h.isIdleOnWall = onWall);
            b.meleeAttackPosition = Fighter(go, b, EnemyType.HangingBandit, parts, new Vector2(0.9f, 1.1f));
        }

        public static void BuildLurkingBandit(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "lurking_bandit", new Vector2(0.8f, 2.2f));
            var b = go.AddComponent<LurkingBandit>();
            b.meleeAttackPosition = Fighter(go, b, EnemyType.LurkingBandit, parts, new Vector2(0.9f, 0.9f));
        }
    }
}
