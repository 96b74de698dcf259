/*
 * Assembles the guard captain's game object entirely in code. Stage maps reach Build through the
 * template that Register files under Path, while Spawn makes an object itself and runs the same
 * Build on it. Build lays down the ground body first, hangs the strike point, shield and gun arm
 * on it as children, and adds the GuardCaptain component once the parts it refers to exist. The
 * shield and the arm are left inactive.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The guard captain as stage maps place it ("GuardCaptain"): a tall soldier body on the walking-enemy parts, the
    /// shield it raises, the gun arm on its shoulder (hidden until it shoots) and its mini-boss slot.
    /// </summary>
    public static class GuardCaptainTemplate
    {
        public const string Path = "GuardCaptain";
        public const string Rig = "guard_captain", HandRig = "guard_captain_hand";

        /// <summary>Length of the close strike clip and the moment its blow lands (seconds into it).</summary>
        public const float StrikeLength = 0.8f, StrikeBlowAt = 0.5f;

        private static readonly Color Steel = new(184, 194, 206), SteelEdge = new(58, 64, 78), Crest = new(186, 52, 52), Gold = new(236, 196, 86);

        public static void Register()
        {
            // The check lets Register be called again without registering the template a second
            // time.
            if (!Resources.IsTemplateRegistered(Path)) Resources.RegisterTemplate(Path, Build);
        }

        /// <summary>
        /// Places and mirrors the object before building it; the non-null result relies on Build
        /// adding the GuardCaptain component.
        /// </summary>
        public static GuardCaptain Spawn(Vector2 feet, bool faceLeft = true)
        {
            var go = new GameObject("GuardCaptain");
            go.transform.position = new Vector3(feet, 0);
            go.transform.localMirrored = faceLeft;
            Build(go);
            return go.GetComponent<GuardCaptain>()!;
        }

        public static void Build(GameObject go)
        {
            // GroundBody has to run first: the start clip set below needs its skeleton, and its
            // playerCheck is handed to GuardCaptain later.
            var size = new Vector2(0.95f, 2.7f);
            var parts = EnemyTemplates.GroundBody(go, Rig, size);
            go.GetComponentInChildren<SkeletonAnimation>(true)!.startAnimation = "Move3";
            var strike = Child(go, "MeleeAttackPosition", new Vector2(1.05f, 1.3f));

            // The trigger box is as tall as the drawn plate, 1.7 from -0.85 to 0.85, but narrower,
            // 0.4 against 0.64.
            var shield = Child(go, "Shield", new Vector2(0.62f, 1.25f));
            shield.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Enemy"; r.sortingOrder = 22;
                r.Add(Shape.Polygon(new[] { new Vector2(-0.32f, 0.85f), new Vector2(0.32f, 0.85f), new Vector2(0.3f, -0.35f), new Vector2(0, -0.85f), new Vector2(-0.3f, -0.35f) }, Steel, SteelEdge, 0.06f));
                r.Add(Shape.Box(0.1f, 1.2f, Crest, default, 0, 0, 0.05f));
                r.Add(Shape.Box(0.46f, 0.1f, Crest, default, 0, 0, 0.35f));
                r.Add(Shape.Circle(0.07f, Gold, SteelEdge, 0.02f, 0, 0.35f));
            });
            // while raised it stops thrown blades as any shield does; the dash slash goes past it
            shield.tag = "Shield";
            shield.layer = 0;
            shield.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.4f, 1.7f); });
            shield.SetActive(false);

            // Pos and Arm are siblings: Aim turns Pos gradually and then lays Arm on its angle.
            // The muzzle hangs under Arm, so shots leave along the drawn barrel.
            var handGo = Child(go, "Hand", new Vector2(0.05f, 2.0f));
            var pivot = Child(handGo, "Pos", Vector2.Zero);
            var arm = Child(handGo, "Arm", Vector2.Zero);
            var armRig = arm.AddComponent<SkeletonAnimation>(a => { a.rigName = HandRig; a.startAnimation = "Idle"; a.startLoop = false; a.sortingLayerName = "Enemy"; a.sortingOrder = 24; });
            var muzzle = Child(arm, "Muzzle", new Vector2(1.15f, 0.08f));
            var hand = handGo.AddComponent<GuardCaptain_Hand>(h =>
            {
                // At speedRotate 12 a 1/60 s frame closes 12/60 = 0.2 of the remaining angle.
                h.skeleton = armRig; h.pos = pivot; h.attackPos = muzzle.transform; h.hightTarget = 1.2f; h.speedRotate = 12f;
            });
            handGo.SetActive(false);

            // timeTakeAttack gets the time left after the blow, 0.8 - 0.5 = 0.3 s, not the time
            // before it.
            go.AddComponent<GuardCaptain>(e =>
            {
                e.enemyType = EnemyType.BossGuardCaptain;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = strike.transform;
                e.shield = shield;
                e.hand = hand;
                e.extraData = new EnemyExtraData { ExtraConfig = BossMoveTables.For(EnemyType.BossGuardCaptain).Extra };
                e.timeAnimAttackState = StrikeLength;
                e.timeTakeAttack = StrikeLength - StrikeBlowAt;
                e.projectile = ObjectPoolType.SniperBullet;
                e.visibleExtent = new Vector2(2.5f, 1.8f);
            });
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockMiniBoss1);
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);
    }
}
