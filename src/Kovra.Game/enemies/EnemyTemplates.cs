using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The enemy templates that stage maps place by type name, and the parts every ground enemy shares: body and
    /// hit box, health, rig, the core with its probes, the sight point, the drop and the name panel.
    /// </summary>
    public static class EnemyTemplates
    {
        public const string SoldierPath = "Soldier";
        public const string SpearSoldierPath = "SpearSoldier";

        /// <summary>Length of the strike clip of the soldier rigs and the moment of its blow (seconds into it).</summary>
        public const float SoldierAttackLength = 0.68f, SoldierBlowAt = 0.36f;

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(SoldierPath)) Resources.RegisterTemplate(SoldierPath, go => BuildSoldier(go, EnemyType.Soldier));
            if (!Resources.IsTemplateRegistered(SpearSoldierPath)) Resources.RegisterTemplate(SpearSoldierPath, go => BuildSoldier(go, EnemyType.SpearSoldier));
        }

        /// <summary>A soldier of <paramref name="kind"/> standing with its feet at <paramref name="feet"/>.</summary>
        public static SoldierEnemy SpawnSoldier(Vector2 feet, EnemyType kind = EnemyType.Soldier, bool faceLeft = false)
        {
            var go = new GameObject(kind.ToString());
            go.transform.position = new Vector3(feet, 0);
            go.transform.localMirrored = faceLeft;
            BuildSoldier(go, kind);
            return go.GetComponent<SoldierEnemy>()!;
        }

        public static void BuildSoldier(GameObject go, EnemyType kind)
        {
            bool spear = kind == EnemyType.SpearSoldier;
            var parts = GroundBody(go, spear ? "spear_soldier" : "soldier", new Vector2(0.8f, 2.3f));
            var strike = Child(go, "MeleeAttackPosition", spear ? new Vector2(0.5f, 1.35f) : new Vector2(0.95f, 1.2f));
            go.AddComponent<SoldierEnemy>(e =>
            {
                e.enemyType = kind;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = strike.transform;
                e.timeAnimAttackState = SoldierAttackLength;
                e.timeTakeAttack = SoldierAttackLength - SoldierBlowAt;
                e.visibleExtent = new Vector2(1.4f, 1.6f);
            });
        }

        /// <summary>What a placed ground enemy's parts are, for its kind's own component.</summary>
        public readonly struct Parts
        {
            public readonly Transform playerCheck;
            public Parts(Transform playerCheck) { this.playerCheck = playerCheck; }
        }

        /// <summary>
        /// A walking enemy's shared parts on <paramref name="go"/>: a dynamic body on the enemy layer that meets ground,
        /// a hit box tagged "EnemyCombat" for the hero's slash and blades, health, the rig, probes ahead of its feet
        /// and its chest, the drop and the hidden name panel.
        /// </summary>
        public static Parts GroundBody(GameObject go, string rig, Vector2 size)
        {
            go.tag = "Enemy";
            go.layer = HeroPhysics.EnemyLayer;
            go.AddComponent<Rigidbody2D>(rb =>
            {
                rb.gravityScale = 3f;
                rb.freezeRotation = true;
                rb.sharedMaterial = new PhysicsMaterial2D("Enemy") { friction = 0 };
            });
            go.AddComponent<CapsuleCollider2D>(c => { c.size = size; c.offset = new Vector2(0, size.Y / 2); });
            go.AddComponent<Health>(h => h.timeBetweenHit = 0.1f);
            go.AddComponent<CoinReward>();

            var look = Child(go, "Body", Vector2.Zero);
            var skeleton = look.AddComponent<SkeletonAnimation>(a => { a.rigName = rig; a.startAnimation = "Move"; a.startLoop = true; a.sortingLayerName = "Enemy"; });
            go.AddComponent<EnemyAnimation>(a => a.skeleton = skeleton);

            var core = Child(go, "Core", Vector2.Zero);
            core.AddComponent<Core>();
            core.AddComponent<Movement>();
            var ground = Child(core, "GroundCheck", new Vector2(size.X * 0.75f, -0.05f));
            var wall = Child(core, "WallCheck", new Vector2(size.X * 0.75f, size.Y * 0.45f));
            core.AddComponent<CollisionSenses>(s =>
            {
                s.groundCheck = ground.transform; s.wallCheck = wall.transform;
                s.groundCheckRadius = 0.15f; s.wallCheckDistance = 0.2f;
            });
            var combat = Child(core, "Combat", Vector2.Zero);
            combat.tag = "EnemyCombat";
            combat.AddComponent<Combat>();
            combat.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(size.X + 0.2f, size.Y); b.offset = new Vector2(0, size.Y / 2); });

            var check = Child(go, "PlayerCheck", new Vector2(0, size.Y * 0.55f));
            EnemyCanvasForNameAndHPBar.Build(go, new Vector2(0, size.Y + 0.75f));
            return new Parts(check.transform);
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);
    }
}
