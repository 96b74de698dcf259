using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The templates stage maps place the ranged walkers by: the gunman, the archer, the bomb thrower, the marksman,
    /// the three skeleton casters, the bandit shooter and the putrid zombie. Each is a ground body with its own rig,
    /// a muzzle at its weapon and, for the kinds that fight close too, a melee point.
    /// </summary>
    public static class RangedTemplates
    {
        public const string SniperPath = "Sniper", ArcherPath = "Archer", BombardGuardPath = "BombardGuard", MarkmanPath = "Markman";
        public const string SkeletonFirePath = "SkeletonFire", SkeletonPoisonPath = "SkeletonPoision", SkeletonLightningPath = "SkeletonLightning";
        public const string SniperBanditPath = "SniperBandit", ZoombiePutridPath = "ZoombiePutrid";

        /// <summary>Length of the shooters' attack clips and the moment (seconds into them) the shot leaves.</summary>
        public const float ShotLength = 0.7f, ShotAt = 0.4f;

        private static readonly (string path, EnemyType kind)[] s_snipers =
        {
            (SniperPath, EnemyType.Sniper), (ArcherPath, EnemyType.Archer), (BombardGuardPath, EnemyType.BombardGuard),
            (MarkmanPath, EnemyType.Markman), (SkeletonFirePath, EnemyType.SkeletonFire),
            (SkeletonPoisonPath, EnemyType.SkeletonPoision), (SkeletonLightningPath, EnemyType.SkeletonLightning),
        };

        public static void Register()
        {
            foreach (var (path, kind) in s_snipers)
                if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, go => BuildSniper(go, kind));
            if (!Resources.IsTemplateRegistered(SniperBanditPath)) Resources.RegisterTemplate(SniperBanditPath, BuildSniperBandit);
            if (!Resources.IsTemplateRegistered(ZoombiePutridPath)) Resources.RegisterTemplate(ZoombiePutridPath, BuildZoombiePutrid);
            CasterBulletTemplates.Register();
        }

        private static string RigOf(EnemyType kind) => kind switch
        {
            EnemyType.Archer => "archer",
            EnemyType.BombardGuard => "bombard_guard",
            EnemyType.Markman => "markman",
            EnemyType.SkeletonFire => "skeleton_fire",
            EnemyType.SkeletonPoision => "skeleton_poison",
            EnemyType.SkeletonLightning => "skeleton_lightning",
            _ => "sniper",
        };

        private static ObjectPoolType BulletOf(EnemyType kind) => kind switch
        {
            EnemyType.Archer or EnemyType.Markman => ObjectPoolType.ArrowBullet,
            EnemyType.SkeletonFire => ObjectPoolType.FireBall,
            EnemyType.SkeletonPoision => ObjectPoolType.PoisonBall,
            EnemyType.SkeletonLightning => ObjectPoolType.LightningProjectile,
            _ => ObjectPoolType.SniperBullet,
        };

        /// <summary>The archer and the bomb thrower keep their distance: they have no melee point and never strike close.</summary>
        public static bool FightsClose(EnemyType kind) => kind is not (EnemyType.Archer or EnemyType.BombardGuard);

        public static void BuildSniper(GameObject go, EnemyType kind)
        {
            var parts = EnemyTemplates.GroundBody(go, RigOf(kind), new Vector2(0.8f, 2.2f));
            bool thrower = kind == EnemyType.BombardGuard;
            var muzzle = Child(go, "RangeAttackPosition", thrower ? new Vector2(0.3f, 2.3f) : new Vector2(1.1f, 1.45f));
            if (thrower) muzzle.transform.localRotationZ = 40;
            var melee = FightsClose(kind) ? Child(go, "MeleeAttackPosition", new Vector2(0.85f, 1.1f)) : null;
            var drop = Child(go, "BoomPos", new Vector2(0.2f, 0.3f));   // the death bomb rests on the ground at its feet
            go.AddComponent<SniperEnemy>(e =>
            {
                Shooter(e, kind, parts, BulletOf(kind));
                e.RangeAttackPosition = muzzle.transform;
                e.meleeAttackPosition = melee?.transform;
                e.boomPos = drop.transform;
                if (kind == EnemyType.SkeletonFire) { e.deadArea = CasterBulletTemplates.FireAreaPath; e.counteractDmg = DamageType.Water; }
                if (kind == EnemyType.SkeletonPoision) { e.deadArea = CasterBulletTemplates.PoisonAreaPath; e.counteractDmg = DamageType.Fire; }
            });
        }

        public static void BuildSniperBandit(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "sniper_bandit", new Vector2(0.8f, 2.2f));
            var muzzle = Child(go, "RangeAttackPos", new Vector2(1.1f, 1.45f));
            var knife = Child(go, "MeleAttackPos", new Vector2(0.85f, 1.1f));
            go.AddComponent<SniperBandit>(e =>
            {
                Shooter(e, EnemyType.SniperBandit, parts, ObjectPoolType.SniperBullet);
                e.rangeAttackPos = muzzle.transform;
                e.meleAttackPos = knife.transform;
            });
        }

        public static void BuildZoombiePutrid(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "zombie_putrid", new Vector2(1.0f, 2.2f), "Move3");
            var mouth = Child(go, "RangeAttackPosition", new Vector2(0.7f, 2.0f));
            mouth.transform.localRotationZ = 35;
            var drop = Child(go, "BoomPos", new Vector2(0, 0.8f));
            go.AddComponent<ZoombiePutrid>(e =>
            {
                Shooter(e, EnemyType.ZoombiePutrid, parts, ObjectPoolType.PoisonBall);
                e.RangeAttackPosition = mouth.transform;
                e.boomPos = drop.transform;
            });
        }

        /// <summary>What every shooter is set up with: its kind, sight point, bullet and the timing of its shot clip.</summary>
        private static void Shooter(EnemyBase e, EnemyType kind, EnemyTemplates.Parts parts, ObjectPoolType bullet)
        {
            e.enemyType = kind;
            e.playerCheck = parts.playerCheck;
            e.projectile = bullet;
            e.timeAnimAttackState = ShotLength;
            e.timeTakeAttack = ShotLength - ShotAt;
            e.visibleExtent = new Vector2(1.4f, 1.6f);
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);
    }
}
