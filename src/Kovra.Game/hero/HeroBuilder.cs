/*
 * Assembles the hero in code as a tree of objects under one root. Build works through the body,
 * probes, hit shapes, rig and effects, using Child to create and parent the parts and keeping them
 * in locals. The Player component is added last, and its callback receives those references.
 * Effects that are shown only at times are built complete and then switched off. Tuning values
 * come from HeroPhysics, body and hit shapes from PlayerShapes, while most positions are written
 * here.
 */
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>Builds the hero object: body, probes, hit box, hole trigger, rig, throwing hand and effects.</summary>
    public static class HeroBuilder
    {
        /// <summary>Size of the body rig relative to its authored scale (the rig is drawn 2.5 units tall).</summary>
        public const float RigScale = 1.55f;

        public static Player Build(Vector2 feet, HeroPhysics? physics = null)
        {
            // Loaded only when the caller passes none; the same settings then feed the body, the
            // probes and Player.
            physics ??= HeroPhysics.Load();
            var root = new GameObject("Player") { tag = "Player", layer = HeroPhysics.BodyLayer };
            // The root's origin is at the feet, so the heights of its direct children are measured
            // from the ground up.
            root.transform.position = new Vector3(feet, 0);
            root.AddComponent<Rigidbody2D>(rb =>
            {
                rb.gravityScale = physics.gravityScale;
                rb.freezeRotation = true;
                rb.mass = physics.mass;
                // Continuous detection sweeps the path between steps, so a fast fall or dash does
                // not pass through thin ground.
                rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
                // With no friction the hero does not hang on a wall that he is pushed against in
                // the air.
                rb.sharedMaterial = new PhysicsMaterial2D("Hero") { friction = 0 };
            });
            root.AddComponent<CapsuleCollider2D>(c => { c.size = PlayerShapes.StandingSize; c.offset = PlayerShapes.StandingOffset; });

            // the actor core and its probes
            var coreObject = Child(root, "Core", Vector2.Zero, HeroPhysics.BodyLayer);
            coreObject.AddComponent<Core>();
            coreObject.AddComponent<Movement>();
            // The ground, wall and ceiling probes share x = -0.07 and so lie on one vertical line,
            // at 0.02, 1.3 and 2.5 above the feet; the two ledge probes sit further forward.
            var ground = Child(coreObject, "GroundCheck", new Vector2(-0.07f, 0.02f));
            var wall = Child(coreObject, "WallCheck", new Vector2(-0.07f, 1.3f));
            var ledgeH = Child(coreObject, "LedgeCheckHorizontal", new Vector2(0.35f, 0.15f));
            var ledgeV = Child(coreObject, "LedgeCheckVertical", new Vector2(0.2f, 0.45f));
            var ceiling = Child(coreObject, "CeilingCheck", new Vector2(-0.07f, 2.5f));
            // The probes give only positions. Reach and layer masks come from the physics
            // settings, so those are tuned there and not here.
            coreObject.AddComponent<CollisionSenses>(s =>
            {
                s.groundCheck = ground.transform; s.wallCheck = wall.transform;
                s.ledgeCheckHorizontal = ledgeH.transform; s.ledgeCheckVertical = ledgeV.transform; s.ceilingCheck = ceiling.transform;
                s.groundCheckRadius = physics.groundCheckRadius; s.wallCheckDistance = physics.wallCheckDistance;
                s.whatIsGround = physics.whatIsGround; s.whatIsWall = physics.whatIsWall; s.whatIsStaticGround = physics.whatIsStaticGround;
            });

            // the hittable collider enemies and bullets touch
            var combat = Child(coreObject, "Combat", new Vector2(0, 2.45f), HeroPhysics.HitLayer);
            // A different tag and layer from the root's, so that a touch on the hit box can be
            // told from a touch on the body.
            combat.tag = "PlayerCombat";
            combat.AddComponent<Combat>();
            // The offsets of this box and the circle after it are measured from the Combat object,
            // 2.45 above the feet, and not from the feet themselves.
            combat.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.offset = PlayerShapes.NormalBoxOffset; b.size = PlayerShapes.NormalBoxSize; });
            combat.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.offset = PlayerShapes.NormalCircleOffset; c.radius = PlayerShapes.NormalCircleRadius; });

            // the contact trigger for holes and reflected blades
            var trigger = Child(root, "PlayerTrigger", new Vector2(0, 1.2f), HeroPhysics.BodyLayer);
            // Centred 1.2 up and 2.2 tall, the box covers heights from 0.1 to 2.3 and stays just
            // clear of the ground line.
            trigger.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.8f, 2.2f); });
            trigger.AddComponent<PlayerTrigger>();

            // body rig and the separate throwing hand: the rig's size sits on a holder, so the rig's own object keeps a
            // scale of one (the rebirth shrinks it to nothing and back to one), and the hand, a child of the rig, vanishes with it
            var body = Child(root, "Body", Vector2.Zero);
            body.transform.localScale = new Vector3(RigScale, RigScale, 1);
            var rigObject = Child(body, "Rig", Vector2.Zero);
            var rig = rigObject.AddComponent<SkeletonAnimation>(a => { a.rigName = "hero"; a.startAnimation = "idle"; a.startLoop = true; a.sortingLayerName = "Player"; });
            // The hand is under the scaled holder, so its offset is divided by that scale to land
            // at 1.72 above the feet: 1.72 / 1.55 is about 1.11 locally.
            var handObject = Child(rigObject, "Hand", new Vector2(0.08f, 1.72f) / RigScale);
            // Body and hand share a sorting layer, and the order of 5 puts the hand in front.
            var hand = handObject.AddComponent<SkeletonAnimation>(a => { a.rigName = "hero_hand"; a.startAnimation = "idle"; a.startLoop = true; a.sortingLayerName = "Player"; a.sortingOrder = 5; });

            // This and the next three are empty objects that serve as positions; Player gets their
            // transforms. The slide's point is 0.2 lower than the ordinary one.
            var attack = Child(root, "AttackPos", new Vector2(0.7f, 1.6f));
            var attackSlide = Child(root, "AttackSlidePos", new Vector2(0.7f, 1.4f));
            var shoulder = Child(root, "Shoulder", new Vector2(0.1f, 2.0f));
            var anchor = Child(root, "BodyAnchor", new Vector2(0, 1.3f));

            var shield = Child(root, "Shield", new Vector2(0, 1.25f));
            // The fill's alpha of 60 out of 255 keeps the hero visible through the shield, while
            // the rim at 200 marks its edge.
            shield.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.Add(Shape.Circle(1.55f, new Color(120, 200, 255, 60), new Color(170, 225, 255, 200), 0.06f)); });
            shield.SetActive(false);
            var invert = Child(root, "InvertIcon", new Vector2(0, 3.0f));
            invert.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.Add(Shape.Circle(0.22f, new Color(200, 90, 220), new Color(60, 20, 70), 0.04f)); });
            invert.SetActive(false);
            // the dash slash: its arc and sparks, and the detector that turns it into damage
            var slash = Child(root, "SlashFx", new Vector2(0.2f, 1.3f));
            var arc = slash.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Effect");
            PlayerSlashFx.DrawArc(arc, BladeTable.Coating(Defines.DamageType.None));
            var sparks = slash.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.rateOverTime = 90; p.startLifetime = new MinMax(0.15f, 0.3f);
                p.startSpeed = new MinMax(0.5f, 2f); p.startSize = new MinMax(0.05f, 0.12f); p.shape = ParticleShape.Box;
                // World space leaves the sparks behind the dash. At 90 a second and up to 0.3
                // seconds of life about 27 exist at once, under the cap of 60.
                p.shapeBox = new Vector2(0.6f, 2f); p.simulationSpace = ParticleSpace.World; p.look = ParticleLook.Spark; p.maxParticles = 60;
            });
            slash.AddComponent<PlayerSlashFx>(f => { f.material = arc; f.colorParticle = sparks; });
            slash.SetActive(false);
            // The layer is given explicitly, so this object does not take the root's. It is
            // separate from SlashFx, so the picture and the detector are switched independently.
            var detect = Child(root, "DetectSlash", new Vector2(0.6f, 1.3f), 21);
            // Centred 0.6 ahead, the box reaches from 0.2 behind the hero to 1.4 in front.
            detect.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.6f, 1.6f); });
            detect.AddComponent<SlashDetectTrigger>();
            detect.SetActive(false);

            // the evade text over the body
            var miss = Child(anchor, "MissEffects", new Vector2(0, 1.6f));
            var missItem = Child(miss, "Miss", Vector2.Zero);
            var word = Child(missItem, "Text", Vector2.Zero);
            word.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.sortingOrder = 8; MissEffect.DrawWord(r, new Color(255, 245, 200), new Color(60, 40, 30)); });
            var missEffect = missItem.AddComponent<MissEffect>(m => m.txtEffect = word);
            // Only the inner item is switched off. Its parent stays on and carries the control,
            // which holds the item as missItem. The word sits 1.3 + 1.6 = 2.9 above the feet.
            missItem.SetActive(false);
            var missControl = miss.AddComponent<MissEffectControl>(c => c.missItem = missEffect);

            // the rebirth sequence: a blade falls to the spot and bursts
            var revive = Child(root, "ReviveFx", Vector2.Zero);
            var kunai = Child(revive, "Kunai", Vector2.Zero);
            kunai.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.Add(Shape.Polygon(BladeTable.StarPoints(4, 0.35f), new Color(255, 236, 190), new Color(120, 60, 40), 0.04f)); });
            var burst = Child(revive, "Burst", new Vector2(0, 1.2f));
            burst.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.loop = false; p.rateOverTime = 0; p.bursts.Add(new ParticleBurst(0, 40));
                p.startLifetime = new MinMax(0.4f, 0.9f); p.startSpeed = new MinMax(2f, 6f); p.startSize = new MinMax(0.08f, 0.2f);
                p.startColor = new ColorRange(new Color(255, 230, 150), new Color(255, 120, 80)); p.shape = ParticleShape.Circle;
                // Unscaled time lets the burst play even while the game's time is slowed or
                // stopped.
                p.shapeRadius = 0.3f; p.look = ParticleLook.Diamond; p.drag = 1.5f; p.useUnscaledTime = true;
            });
            // No system is passed in, so EffectBurst finds the one on its own object, which is why
            // the ParticleSystem is added before it.
            burst.AddComponent<EffectBurst>();
            // The burst has its own switch, so turning ReviveFx on does not set it off together
            // with the blade.
            burst.SetActive(false);
            var reviveFx = revive.AddComponent<PlayerReviveFx>(f => { f.kunai = kunai; f.reviveFx = burst; });
            revive.SetActive(false);

            var gathering = Kovra.Stage.GatherLooks.AddBar(root, new Vector2(0, 3.1f));

            // Health belongs on the root because Die checks the tag of its own object for
            // "Player". Player is added after it, and Health repeats its search for the owner in
            // Start, when both are present.
            root.AddComponent<Health>();
            root.AddComponent<PlayerInputHandler>();
            // The animator is given the body rig only; the hand's skeleton goes to Player.
            root.AddComponent<PlayerAnimator>(a => a.skeleton = rig);
            PlayerHPBarController.Attach(root);
            // Added last, so that the parts and the root's other components exist before Player
            // does.
            return root.AddComponent<Player>(p =>
            {
                p.hand = hand; p.attackPos = attack.transform; p.attackSlidePos = attackSlide.transform; p.shoulderPos = shoulder.transform;
                p.bodyAnchor = anchor.transform; p.missEffectControl = missControl; p.reviveFx = reviveFx; p.gathering = gathering; p.shieldFx = shield; p.invertMoveIcon = invert; p.slashFx = slash; p.detectSlash = detect;
                p.timeAnimJump2 = physics.timeAnimJump2; p.maxFallSpeed = physics.maxFallSpeed;
            });
        }

        /// <summary>
        /// Makes an object under the parent at a local offset. A negative layer, the default, takes
        /// the parent's layer as it is at that moment; a later change of the parent's layer does
        /// not follow.
        /// </summary>
        private static GameObject Child(GameObject parent, string name, Vector2 local, int layer = -1)
        {
            var go = new GameObject(name) { layer = layer >= 0 ? layer : parent.layer };
            // The offset set after this is in the parent's space, so a scaled parent scales it
            // too, as with the hand.
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(local, 0);
            return go;
        }
    }
}
