/*
 * Builds the tree boss and its falling thorn in code and registers both builders with Resources.
 * Spawn creates an object at a point and passes it to Build, which is also the registered
 * template. Build makes the trunk first, then a child for each skill, then moves those children
 * off the enemy layer, and adds the BossTree component near the end because it needs references to
 * what came before. Children are laid out with the front of the tree on positive x, and much of
 * what a skill shows starts hidden until that skill turns it on.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The elder tree as stage maps place it ("BossTree", facing the way it stands): its trunk body, the contact
    /// trigger, the crow on its perch, the skulls, the binding and impaling roots, the stare beam, the hard bark and
    /// the waking shield; and the pooled falling thorn of its rain.
    /// </summary>
    public static class BossTreeTemplate
    {
        public const string Path = "BossTree";
        /// <summary>
        /// Four skulls are the most a volley can show, since BossTree_SkullShot stops at the ones
        /// it has. The binding roots are only a starting number, as that skill clones more on
        /// demand; the six spikes are used in full each time.
        /// </summary>
        public const int Skulls = 4, BindingRoots = 3, ImpaleRoots = 6;
        /// <summary>
        /// Other placements lean on this width: the front of the trunk is at x 1.2.
        /// </summary>
        private static readonly Vector2 BodySize = new(2.4f, 7f);
        private static readonly Color Ink = new(42, 28, 20), Thorn = new(120, 84, 58), ThornTip = new(226, 214, 190);

        /// <summary>
        /// May be called again: a path that is already registered is left alone, except a thorn
        /// path that holds just a placeholder.
        /// </summary>
        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(Path)) Resources.RegisterTemplate(Path, Build);
            var thorn = ObjectPool.TemplatePath(ObjectPoolType.BosstreeBrach);
            // The registration test comes first, so the thorn is loaded only when there is
            // something to load.
            if (!Resources.IsTemplateRegistered(thorn) || PoolTemplates.IsPlaceholder(Resources.Load<GameObject>(thorn)))
                Resources.RegisterTemplate(thorn, BuildThorn);
        }

        /// <summary>
        /// The point given is the ground point under the trunk, as the parts are placed upwards
        /// from it.
        /// </summary>
        public static BossTree Spawn(Vector2 feet, bool faceLeft = true)
        {
            var go = new GameObject("BossTree");
            go.transform.position = new Vector3(feet, 0);
            go.transform.localMirrored = faceLeft;
            Build(go);
            // Build adds the component, so it cannot be missing here.
            return go.GetComponent<BossTree>()!;
        }

        public static void Build(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "boss_tree", BodySize);
            var rig = go.GetComponentInChildren<SkeletonAnimation>(true)!;
            rig.startAnimation = "Idle2";
            parts.playerCheck.localPosition = new Vector3(0, 2.4f, 0);
            var body = go.GetComponent<Rigidbody2D>()!;
            // Kinematic, so gravity and knocks do not move the trunk.
            body.bodyType = RigidbodyType2D.Kinematic;

            var contact = Child(go, "Contact", Vector2.Zero);
            // The offset of 3.2 is half the height of 6.4, which puts the bottom on the ground
            // line. At 2.6 wide and shifted by 0.1, it reaches x 1.4, a little past the front of
            // the body at 1.2.
            var contactBox = contact.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2.6f, 6.4f); b.offset = new Vector2(0.1f, 3.2f); });
            contact.AddComponent<BossTree_TrigerPlayerCheck>();

            // On the negative side, behind the trunk. The same point gives the crow its start and
            // goes to the boss as crowPos.
            var perch = Child(go, "CrowPos", new Vector2(-1.9f, 7.9f));
            var crowSummon = BuildCrow(go, perch.transform);
            var skullShot = BuildSkulls(go);
            var binding = BuildBindingRoots(go);
            var impale = BuildImpaleRoots(go);
            var stare = BuildStare(go);
            var bark = BuildBark(go);

            var shield = Child(go, "Shield", new Vector2(0, 4.5f));
            // Low alpha, 70 and 40 of 255, keeps the tree visible through the shield's fill.
            shield.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect"; r.sortingOrder = 4;
                r.Add(Shape.Ellipse(8.4f, 11f, new Color(150, 240, 170, 70), new Color(200, 255, 210, 190), 0.09f));
                r.Add(Shape.Ellipse(6.4f, 9f, new Color(210, 255, 220, 40), default, 0));
            });
            // Starts down; the boss gets the object as shieldObject.
            shield.SetActive(false);
            // the skills sit off the enemy layer: a blade crossing a skull or a root is no hit on the tree, and the
            // roots must meet the hero's body
            foreach (var part in new[] { crowSummon.gameObject, skullShot.gameObject, binding.gameObject, impale.gameObject, pivot(stare), bark.gameObject, shield })
                OffEnemyLayer(part);

            // Comes after the parts because the fields take the finished components.
            go.AddComponent<BossTree>(t =>
            {
                t.enemyType = EnemyType.BossTree;
                t.playerCheck = parts.playerCheck;
                t.flipWhenGetHit = false;
                t.EnemyExtraData = BossMoveTables.Skills(EnemyType.BossTree);
                t.rootImpale = impale; t.rootBinding = binding; t.deadStare = stare; t.skullShot = skullShot; t.crowSummon = crowSummon;
                t.crowPos = perch.transform; t.skeleton = rig; t.trigerPlayer = contactBox; t.shieldObject = shield; t.hardBark = bark;
                t.visibleExtent = new Vector2(4f, 5.5f);
            });
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockBoss1);
        }

        private static BossTree_CrowSummon BuildCrow(GameObject tree, Transform perch)
        {
            var holder = Child(tree, "CrowSummon", Vector2.Zero);
            // The holder sits at the tree's origin, so the perch's local coordinates can be used
            // unchanged.
            var crow = Child(holder, "Crow", new Vector2(perch.localPosition.X, perch.localPosition.Y));
            // Kinematic without gravity: the crow stays where it is put until code moves it.
            crow.AddComponent<Rigidbody2D>(rb => { rb.bodyType = RigidbodyType2D.Kinematic; rb.gravityScale = 0; rb.freezeRotation = true; });
            crow.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.45f; });
            crow.AddComponent<SkeletonAnimation>(a => { a.rigName = "tree_crow"; a.startAnimation = "Idle"; a.sortingLayerName = "Enemy"; a.sortingOrder = 30; });
            // Crow and summoner refer to each other, so the summoner is made first, handed to the
            // crow, and given the crow last.
            var summon = holder.AddComponent<BossTree_CrowSummon>(s => s.timeFlyIn = 6.5f);
            crow.AddComponent<BossTree_Crow>(c => c.crowSummon = summon);
            summon.crow = crow.GetComponent<BossTree_Crow>();
            return summon;
        }

        private static BossTree_SkullShot BuildSkulls(GameObject tree)
        {
            // 4.5 to 10.5 units in front of the trunk (clear of the shelter under the stare) and a little below the ground line:
            // the stacked skulls fly 0.9, 1.9, 2.9 and 3.9 units up, two to jump and two that pass over the hero's head
            var holder = Child(tree, "SkullShot", new Vector2(7.5f, -0.1f));
            for (int i = 0; i < Skulls; i++)
            {
                var skull = Child(holder, "Skull" + i, Vector2.Zero);
                // Without gravity the velocity set by BossTree_Skull.Shot keeps the flight level,
                // and the frozen rotation keeps the skull upright.
                skull.AddComponent<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
                skull.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.22f; });   // a little inside the drawn skull
                skull.AddComponent<SkeletonAnimation>(a => { a.rigName = "tree_skull"; a.startAnimation = "Idle"; a.sortingLayerName = "Effect"; a.sortingOrder = 6; });
                skull.AddComponent<BossTree_Skull>();
                // Hidden until the volley; BossTree_SkullShot includes inactive children when it
                // looks for them.
                skull.SetActive(false);
            }
            // Together 1.1 s of warning before the first skull flies.
            return holder.AddComponent<BossTree_SkullShot>(s => { s.prepareTime = 0.6f; s.timeMoveUp = 0.5f; });
        }

        private static BossTree_RootBinding BuildBindingRoots(GameObject tree)
        {
            var holder = Child(tree, "BindingRoots", new Vector2(7.5f, 0));
            for (int i = 0; i < BindingRoots; i++)
            {
                var root = Child(holder, "Root" + i, Vector2.Zero);
                // The offset of 0.85 is half of the waiting height 1.7, so the box stands on the
                // ground. When the catch changes the height to 1.6, the bottom rises to 0.05.
                var box = root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = BossTree_RootBlinding_item.WaitingSize; b.offset = new Vector2(0, 0.85f); });
                var look = root.AddComponent<SkeletonAnimation>(a => { a.rigName = "tree_root_binding"; a.startAnimation = "Apear"; a.startLoop = false; a.sortingLayerName = "Enemy"; a.sortingOrder = 26; });
                // Red and white last 0.2 s each, so one blink takes 0.4 s.
                root.AddComponent<BossTree_RootBlinding_item>(r => { r.boxCollider = box; r.skeleton = look; r.timeBlink = 0.2f; });
                root.SetActive(false);
            }
            return holder.AddComponent<BossTree_RootBinding>();
        }

        private static BossTree_RootImpale BuildImpaleRoots(GameObject tree)
        {
            // The first spike stands here, 0.6 units in front of the trunk's face at 1.2; the rest
            // follow at the distance given to Init.
            var holder = Child(tree, "ImpaleRoots", new Vector2(1.8f, 0));
            for (int i = 0; i < ImpaleRoots; i++)
            {
                var root = Child(holder, "Root" + i, Vector2.Zero);
                root.AddComponent<SkeletonAnimation>(a => { a.rigName = "tree_root_impale"; a.startAnimation = "Active"; a.startLoop = false; a.sortingLayerName = "Enemy"; a.sortingOrder = 27; });
                root.AddComponent<BossTree_RootImpale_item>();
                // The trigger sits on a child, so BossTree_TriggerRoot is needed to pass its
                // touches up to the root.
                var hit = Child(root, "Hit", Vector2.Zero);
                // Reaches from 0.05 to 1.95 above the ground and is 0.6 wide.
                hit.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.6f, 1.9f); b.offset = new Vector2(0, 1.0f); });
                hit.AddComponent<BossTree_TriggerRoot>();
                root.SetActive(false);
            }
            // The six spikes start 0.16 s apart, so the last one bursts 0.8 s after the first.
            return holder.AddComponent<BossTree_RootImpale>(r => r.timeDelay = 0.16f);
        }

        /// <summary>The stare: a pivot at the front eye tilted down towards the ground ahead; the beam sweeps down onto that line.</summary>
        private static BossTree_DeathStare BuildStare(GameObject tree)
        {
            var pivot = Child(tree, "StarePivot", new Vector2(0.85f, 4.2f));
            pivot.transform.localRotationZ = -24f;
            // A child of its own, so that turning it to 0 lands on the pivot's tilt instead of on
            // level.
            var stare = Child(pivot, "DeathStare", Vector2.Zero);
            var beam = Child(stare, "Beam", Vector2.Zero);
            beam.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect"; r.sortingOrder = 8;
                // The three boxes are 20 long and shifted by 10, half of that, so the beam starts
                // at the eye and not behind it. They go from wide and faint to narrow and bright,
                // drawn over one another.
                r.Add(Shape.Box(20f, 0.55f, new Color(255, 60, 90, 110), default, 0, 10f, 0));
                r.Add(Shape.Box(20f, 0.22f, new Color(255, 150, 160, 230), default, 0, 10f, 0));
                r.Add(Shape.Box(20f, 0.07f, new Color(255, 255, 255), default, 0, 10f, 0));
            });
            var laze = beam.AddComponent<BossTree_Laze>();
            beam.SetActive(false);
            var plus = Child(stare, "Glare", Vector2.Zero);
            plus.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect"; r.sortingOrder = 9;
                r.Add(Shape.Circle(0.55f, new Color(255, 70, 90, 120), default, 0));
                r.Add(Shape.Circle(0.28f, new Color(255, 230, 230), new Color(255, 80, 100), 0.05f));
            });
            plus.SetActive(false);
            // Starting at 38 on a pivot tilted -24, the beam begins 14 degrees above level and
            // comes down to 24 below.
            return stare.AddComponent<BossTree_DeathStare>(s => { s.laze = laze; s.plus = plus; s.startRotation = 38f; });
        }

        /// <summary>The hard bark: a trigger in front of the trunk and the plate drawn while it is up.</summary>
        private static BossTree_HardBark BuildBark(GameObject tree)
        {
            var bark = Child(tree, "HardBark", new Vector2(1.45f, 0));
            // Half a unit wide around x 1.45, so it covers 1.2 to 1.7: directly against the
            // trunk's front, where a blade from ahead reaches it before the body.
            bark.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.5f, 6.2f); b.offset = new Vector2(0, 3.1f); });
            var plate = Child(bark, "Plate", Vector2.Zero);
            plate.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Enemy"; r.sortingOrder = 28;
                for (int i = 0; i < 5; i++)
                {
                    // Centres at 0.7, 1.85, 3, 4.15 and 5.3. A piece spans 1.05 from its lowest to
                    // its highest corner, so the step of 1.15 leaves a gap of 0.1 between
                    // neighbours.
                    float y = 0.7f + i * 1.15f;
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.25f, y - 0.5f), new Vector2(0.32f, y - 0.3f), new Vector2(0.38f, y + 0.4f), new Vector2(-0.2f, y + 0.55f) },
                        new Color(96, 70, 52), Ink, 0.05f));
                    // A pale spike on the front edge of the piece, pointing away from the trunk.
                    r.Add(Shape.Polygon(new[] { new Vector2(0.3f, y - 0.1f), new Vector2(0.75f, y + 0.05f), new Vector2(0.32f, y + 0.2f) }, ThornTip, Ink, 0.03f));
                }
            });
            plate.SetActive(false);
            return bark.AddComponent<BossTree_HardBark>(h => h.look = plate);
        }

        /// <summary>A thorn of the rain: a falling trigger that meets the hero's hit box and the ground, in one of three shapes.</summary>
        public static void BuildThorn(GameObject go)
        {
            go.name = "Thorn";
            go.layer = 0;
            // a moving body that only a push moves: its trigger meets the hero and the (static) ground
            go.AddComponent<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
            // The same radius serves the three shapes, so the look does not change what the thorn
            // touches.
            go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.3f; });
            var looks = new List<GameObject>();
            for (int v = 0; v < 3; v++)
            {
                var look = Child(go, "Look" + v, Vector2.Zero);
                // The callback captures this copy. The loop variable is shared by the whole loop,
                // so a callback that ran later would see its final value.
                int variant = v;
                look.AddComponent<ShapeRenderer>(r =>
                {
                    r.sortingLayerName = "Effect"; r.sortingOrder = 5;
                    // Lengths of 0.9, 1.1 and 1.3. The points are set around the middle, with the
                    // tip half a length below it.
                    float len = 0.9f + variant * 0.2f;
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.12f, len * 0.5f), new Vector2(0.12f, len * 0.5f), new Vector2(0, -len * 0.5f) }, Thorn, Ink, 0.04f));
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.05f, -len * 0.2f), new Vector2(0.05f, -len * 0.2f), new Vector2(0, -len * 0.5f) }, ThornTip, default, 0));
                    // The first shape is bare, the second has a twig on the right, and the third
                    // has one on both sides.
                    if (variant > 0) r.Add(Shape.Polygon(new[] { new Vector2(0.05f, 0.1f), new Vector2(0.32f, 0.28f), new Vector2(0.06f, 0.25f) }, Thorn, Ink, 0.03f));
                    if (variant > 1) r.Add(Shape.Polygon(new[] { new Vector2(-0.05f, -0.05f), new Vector2(-0.3f, 0.12f), new Vector2(-0.06f, 0.1f) }, Thorn, Ink, 0.03f));
                });
                looks.Add(look);
            }
            // Hands over the three looks, which are all still active at this point.
            go.AddComponent<BossTree_Branch>(b => b.lstSprite = looks);
        }

        /// <summary>
        /// BuildStare returns the component on the pivot's child, so one step up gives the pivot;
        /// it is parented there, so the parent exists.
        /// </summary>
        private static GameObject pivot(BossTree_DeathStare stare) => stare.transform.parent!.gameObject;

        private static void OffEnemyLayer(GameObject go)
        {
            go.layer = 0;
            // Hidden objects are included, since many skill parts are inactive when this runs and
            // would otherwise keep their old layer.
            foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = 0;
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);
    }
}
