/*
 * Builds the stage's pickups and their effects in code: a builder takes an object and adds
 * colliders, drawn shapes, particle systems and the behaviour that runs it. Register hands the
 * builders to Resources under pool paths and plain names, so it has to run before one of those
 * templates is asked for. Splinters and CoinPop need no template: they make an object on the spot
 * and schedule its destruction. Child makes the sub-objects and copies the parent's layer unless
 * told otherwise, so a root's layer is set before its children are made. TriggerRelay and Bob are
 * small behaviours that built objects carry.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The looks of the stage's pickups and the templates that place them: gold bags, gem and gold particle bursts,
    /// the flame-fade puff, checkpoints, breakable boxes, flame traces and loose coins. Stage maps place them by
    /// type name ("CheckpointKovra", "ItemBox", "StarController", "Coin"); the pool takes the bursts by kind.
    /// </summary>
    public static class PickupLooks
    {
        /// <summary>
        /// These names are the keys under which Register stores the builders; a map has to spell
        /// them the same way, so changing one means changing the maps too.
        /// </summary>
        public const string CheckpointTemplate = "CheckpointKovra";
        public const string ItemBoxTemplate = "ItemBox";
        public const string StarTemplate = "StarController";
        public const string CoinTemplate = "Coin";

        /// <summary>Pickups sit on the default layer: the hero's body and hit box both meet it.</summary>
        public const int PickupLayer = 0;
        /// <summary>A bag's solid body falls on a layer the hero's body passes through.</summary>
        public const int BagBodyLayer = 13;

        /// <summary>
        /// One palette for the pickups and their effects, so they match: the box and its splinters
        /// share Wood and WoodLit, the coin and its pop share Gold and GoldLit.
        /// </summary>
        public static readonly Color Outline = new(46, 30, 36);
        public static readonly Color Gold = new(242, 194, 48);
        public static readonly Color GoldLit = new(255, 230, 120);
        public static readonly Color Cloth = new(168, 112, 64);
        public static readonly Color ClothLit = new(206, 150, 92);
        public static readonly Color GemCyan = new(64, 200, 224);
        public static readonly Color Flame = new(255, 150, 40);
        public static readonly Color FlameCore = new(255, 236, 150);
        public static readonly Color Wood = new(150, 96, 56);
        public static readonly Color WoodLit = new(196, 138, 80);

        /// <summary>
        /// Static, so the guard holds for the whole run of the program and not for one stage.
        /// </summary>
        private static bool _registered;

        /// <summary>Registers every pickup template and pooled look (once; later calls do nothing).</summary>
        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.Coin), BuildGoldBag);
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.Gem), go => BuildBurst<GemRewardParticle>(go, GemCyan, new Color(190, 250, 255), ParticleLook.Diamond));
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.GoldEffect), go => BuildBurst<GoldRewardParticle>(go, Gold, GoldLit, ParticleLook.Circle));
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.FlameFade), BuildFlameFade);
            // The same checkpoint is registered twice, here under a pool path and next under the
            // name maps use; isPlayer is false in both.
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.MarkOfRebirth), go => BuildCheckpoint(go, false));
            Resources.RegisterTemplate(CheckpointTemplate, go => BuildCheckpoint(go, false));
            Resources.RegisterTemplate(ItemBoxTemplate, BuildItemBox);
            Resources.RegisterTemplate(StarTemplate, BuildStar);
            Resources.RegisterTemplate(CoinTemplate, BuildCoin);
            PopupGetItemTemplate.Register();
        }

        // ---- gold bag ------------------------------------------------------------------------------

        public static void BuildGoldBag(GameObject root)
        {
            // The bag needs two layers: its solid circle lies on BagBodyLayer with the root, while
            // the Touch child brings a trigger on PickupLayer. The other children copy the root's
            // layer, so this line must come before they are made.
            root.layer = BagBodyLayer;
            // Gravity does not move a kinematic body; the scale of 3 counts once bodyType is
            // changed to dynamic.
            root.AddComponent<Rigidbody2D>(rb => { rb.gravityScale = 3f; rb.freezeRotation = true; rb.bodyType = RigidbodyType2D.Kinematic; });
            // Radius and y offset are equal, so the circle's lowest point is the root's origin and
            // the object's position is the bag's foot.
            root.AddComponent<CircleCollider2D>(c => { c.radius = 0.32f; c.offset = new Vector2(0, 0.32f); });
            var touch = Child(root, "Touch", new Vector2(0, 0.4f), PickupLayer);
            var trigger = touch.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.55f; });
            // The touch zone starts switched off and goes to GoldBag as myCollider; while it is
            // disabled the bag cannot be touched.
            trigger.enabled = false;
            // GoldBag sits on the root, so the relay passes the child's trigger contacts up to it.
            touch.AddComponent<TriggerRelay>();
            var body = Child(root, "Bag", Vector2.Zero);
            body.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Circle(0.34f, Cloth, Outline, 0.05f, 0, 0.34f));
                r.Add(Shape.Polygon(new[] { new Vector2(-0.16f, 0.6f), new Vector2(-0.26f, 0.86f), new Vector2(0.26f, 0.86f), new Vector2(0.16f, 0.6f) }, Cloth, Outline, 0.05f));
                r.Add(Shape.Box(0.36f, 0.07f, Outline, default, 0, 0, 0.62f));
                r.Add(Shape.Circle(0.14f, Gold, Outline, 0.03f, 0.02f, 0.32f));
                r.Add(Shape.Circle(0.06f, ClothLit, default, 0, -0.14f, 0.46f));
            });
            var label = Child(root, "Amount", new Vector2(0, 2.5f));
            var text = label.AddComponent<Text3D>(t => { t.fontSize = 0.5f; t.color = GoldLit; t.sortingLayerName = "Effect"; });
            label.SetActive(false);
            // Added last because it is given the trigger, the drawn body and the label, which must
            // exist by then.
            root.AddComponent<GoldBag>(b => { b.myCollider = trigger; b.myAnimation = body.transform; b.myText = text; });
        }

        // ---- particle bursts --------------------------------------------------------------------------

        private static void BuildBurst<T>(GameObject root, Color a, Color b, ParticleLook look) where T : RewardParticleBase, new()
        {
            // Gem and gold bursts share all these settings and differ in colours, particle look
            // and the behaviour type T. Nothing plays on awake, so whoever takes a burst has to
            // start it.
            root.AddComponent<ParticleSystem>(ps =>
            {
                ps.loop = false; ps.playOnAwake = false; ps.duration = 1f; ps.rateOverTime = 0;
                // Particles live up to 6 s, and the DelayDisable time of 7 s below lies past that;
                // when one is raised, the other has to follow.
                ps.startLifetime = new MinMax(5f, 6f); ps.startSpeed = new MinMax(4f, 8f); ps.startSize = new MinMax(0.22f, 0.32f);
                ps.startColor = new ColorRange(a, b); ps.look = look; ps.fadeOut = false;
                ps.shape = ParticleShape.Cone; ps.coneAngle = 40f; ps.shapeRadius = 0.2f;
                ps.simulationSpace = ParticleSpace.World; ps.gravityModifier = 0.6f; ps.drag = 1.5f;
                ps.forceStrength = 70f; ps.angularVelocity = new MinMax(-200f, 200f);
                ps.triggerEnabled = true;
                ps.sortingLayerName = "Effect";
                // With a rate over time of 0 this burst is the template's only emission: one
                // particle at time 0.
                ps.bursts.Add(new ParticleBurst(0f, 1));
            });
            // Added after the ParticleSystem, so the system is already on the object when T is
            // created.
            root.AddComponent<T>();
            root.AddComponent<DelayDisable>(d => d.delayTime = 7f);
        }

        public static void BuildFlameFade(GameObject root)
        {
            // Plays by itself on awake, unlike the reward bursts. The negative gravity makes the
            // sparks rise, and the delay of 1 s below lies past their longest life of 0.9 s.
            root.AddComponent<ParticleSystem>(ps =>
            {
                ps.loop = false; ps.playOnAwake = true; ps.duration = 0.5f; ps.rateOverTime = 0;
                ps.startLifetime = new MinMax(0.5f, 0.9f); ps.startSpeed = new MinMax(1f, 3f); ps.startSize = new MinMax(0.15f, 0.3f);
                ps.startColor = new ColorRange(Flame, FlameCore); ps.look = ParticleLook.Spark; ps.shape = ParticleShape.Circle;
                ps.shapeRadius = 0.3f; ps.gravityModifier = -0.3f; ps.sortingLayerName = "Effect";
                ps.bursts.Add(new ParticleBurst(0f, 24));
            });
            root.AddComponent<DelayDisable>(d => d.delayTime = 1f);
        }

        /// <summary>A one-off burst of wood chips where a box broke.</summary>
        public static void Splinters(Vector3 at)
        {
            // Not pooled: each call makes a new object, destroyed after 1.2 s, when even the
            // longest-lived chips (0.8 s) are gone. They start 0.5 above the given point, about
            // the middle of a box 1.1 high standing there.
            var go = new GameObject("Box Splinters");
            go.transform.position = new Vector3(at.X, at.Y + 0.5f, 0);
            go.AddComponent<ParticleSystem>(ps =>
            {
                ps.loop = false; ps.playOnAwake = true; ps.duration = 0.3f; ps.rateOverTime = 0;
                ps.startLifetime = new MinMax(0.5f, 0.8f); ps.startSpeed = new MinMax(3f, 7f); ps.startSize = new MinMax(0.12f, 0.24f);
                ps.startColor = new ColorRange(Wood, WoodLit); ps.look = ParticleLook.Square; ps.shape = ParticleShape.Cone; ps.coneAngle = 60;
                ps.gravityModifier = 2f; ps.angularVelocity = new MinMax(-400f, 400f); ps.sortingLayerName = "Effect";
                ps.bursts.Add(new ParticleBurst(0f, 18));
            });
            EngineObject.Destroy(go, 1.2f);
        }

        /// <summary>Seconds a coin's pop shows: the sparks fly and the amount rises and fades.</summary>
        public const float CoinPopTime = 0.7f;

        /// <summary>A one-off pop where a loose coin was taken: gold sparks and the amount rising and fading.</summary>
        public static GameObject CoinPop(Vector3 at, int amount)
        {
            // The returned object destroys itself after CoinPopTime, so a caller must not rely on
            // it for longer. The sparks live 0.45 s at most and are gone before that.
            var go = new GameObject("Coin Pop");
            go.transform.position = new Vector3(at.X, at.Y + 0.4f, 0);
            go.AddComponent<ParticleSystem>(ps =>
            {
                ps.loop = false; ps.playOnAwake = true; ps.duration = 0.2f; ps.rateOverTime = 0;
                ps.startLifetime = new MinMax(0.25f, 0.45f); ps.startSpeed = new MinMax(2f, 4.5f); ps.startSize = new MinMax(0.08f, 0.16f);
                ps.startColor = new ColorRange(Gold, GoldLit); ps.look = ParticleLook.Spark; ps.shape = ParticleShape.Circle;
                ps.shapeRadius = 0.15f; ps.gravityModifier = 0.4f; ps.sortingLayerName = "Effect";
                ps.bursts.Add(new ParticleBurst(0f, 10));
            });
            var label = Child(go, "Amount", new Vector2(0, 0.4f));
            var text = label.AddComponent<Text3D>(t =>
            {
                t.fontSize = 0.4f; t.color = GoldLit; t.sortingLayerName = "Effect";
                // The invariant culture keeps the digits and sign the same under any system
                // language: 5 shows as +5.
                t.text = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            });
            // The label climbs from 0.4 to 1.3 above the pop. Both tweens and the Destroy below
            // share CoinPopTime, so the amount has just faded out when the object goes.
            label.transform.TweenLocalY(1.3f, CoinPopTime).WithEase(Ease.OutQuad);
            // Alpha is a byte in the colour but is tweened between 1 and 0, so 0.5 is written as
            // 127. The clamp keeps a value slightly outside that range from overflowing the byte.
            Tweens.To(() => text.color.A / 255f, a => { var c = text.color; c.A = (byte)(Math.Clamp(a, 0, 1) * 255); text.color = c; }, 0f, CoinPopTime).Bind(text);
            EngineObject.Destroy(go, CoinPopTime);
            return go;
        }

        // ---- placed pickups ----------------------------------------------------------------------------

        /// <summary>How high above its foot a checkpoint is taken: above the top of the hero's double jump.</summary>
        public const float CheckpointReach = 12f;

        public static void BuildCheckpoint(GameObject root, bool isPlayer)
        {
            // Set first because Flag and Sparks copy it. The trigger added next is raised by half
            // its height, so it reaches from the foot at 0 up to 12.
            root.layer = PickupLayer;
            // the flag is taken when the hero passes it, running or jumping high over it
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.2f, CheckpointReach); b.offset = new Vector2(0, CheckpointReach / 2); });
            var flagObject = Child(root, "Flag", Vector2.Zero);
            flagObject.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Ellipse(1.1f, 0.28f, new Color(90, 70, 70), Outline, 0.04f, 0, 0.04f));
                r.Add(Shape.Box(0.12f, 3.1f, new Color(120, 96, 80), Outline, 0.04f, 0, 1.6f));
                r.Add(Shape.Circle(0.12f, Gold, Outline, 0.04f, 0, 3.2f));
            });
            // The cloth is an object of its own under the flag, so that CheckpointFlag, which
            // receives its transform and shape, can change it apart from the pole.
            var clothObject = Child(flagObject, "Cloth", new Vector2(0.06f, 2.95f));
            var clothShape = clothObject.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props"; r.sortingOrder = 1;
                r.Add(Shape.Polygon(new[] { new Vector2(0, 0), new Vector2(1.2f, -0.2f), new Vector2(0.95f, -0.45f), new Vector2(1.25f, -0.75f), new Vector2(0, -0.85f) }, Color.White, Outline, 0.05f));
                r.Add(Shape.Circle(0.14f, new Color(255, 255, 255, 150), default, 0, 0.45f, -0.42f));
            });
            var flag = flagObject.AddComponent<CheckpointFlag>(f => { f.cloth = clothObject.transform; f.clothShape = clothShape; });
            var sparks = Child(root, "Sparks", new Vector2(0, 2.6f));
            // The sparks do not play on awake; CheckpointKovra receives the system as
            // _particleSystem.
            var ps = sparks.AddComponent<ParticleSystem>(p =>
            {
                p.loop = false; p.playOnAwake = false; p.duration = 0.4f; p.rateOverTime = 0;
                p.startLifetime = new MinMax(0.5f, 1f); p.startSpeed = new MinMax(2f, 5f); p.startSize = new MinMax(0.1f, 0.2f);
                p.startColor = new ColorRange(Flame, FlameCore); p.look = ParticleLook.Spark; p.shape = ParticleShape.Circle;
                p.gravityModifier = 0.5f; p.sortingLayerName = "Effect";
                p.bursts.Add(new ParticleBurst(0f, 30));
            });

            // the advert-heal icon floats above the flag, inside a wider trigger the hero's hit box enters
            var healZone = Child(root, "Heal Zone", Vector2.Zero, PickupLayer);
            // A child with its own trigger, because it is wider than the flag's, 3 against 1.2:
            // between 0.6 and 1.5 units from the pole a point lies in the heal zone but not yet in
            // the checkpoint.
            healZone.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(3f, 3f); b.offset = new Vector2(0, 1.5f); });
            var icon = Child(healZone, "Heal Icon", new Vector2(0, 4.1f));
            icon.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Circle(0.42f, new Color(250, 244, 230), Outline, 0.05f));
                r.Add(Shape.Box(0.46f, 0.15f, new Color(214, 52, 48)));
                r.Add(Shape.Box(0.15f, 0.46f, new Color(214, 52, 48)));
                r.Add(Shape.Polygon(new[] { new Vector2(0.2f, -0.36f), new Vector2(0.42f, -0.2f), new Vector2(0.42f, -0.5f) }, new Color(70, 150, 90), Outline, 0.03f));
            });
            // The icon starts hidden, and AdsGetHealth receives it as iconShow.
            icon.SetActive(false);
            var heal = healZone.AddComponent<AdsGetHealth>(a => a.iconShow = icon);
            var checkpoint = root.AddComponent<CheckpointKovra>(c =>
            {
                c._particleSystem = ps; c.adsGetHealth = heal; c.skeletonAnimation = flag; c.isPlayer = isPlayer;
            });
            // The two behaviours refer to each other, so one link has to be set afterwards; while
            // AdsGetHealth is being added, its checkpoint is not set yet.
            heal.checkpoint = checkpoint;
        }

        public static void BuildItemBox(GameObject root)
        {
            // The box has a trigger around a solid core. The trigger is 1.3 wide against 1.1, so
            // it sticks out 0.1 at each side, and its top is at 1.25 against 1.1; a body stopped
            // by the core therefore still touches the trigger.
            root.layer = PickupLayer;
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.3f, 1.3f); b.offset = new Vector2(0, 0.6f); });
            // The core is a child because it needs a layer and a tag of its own, while the root
            // stays on PickupLayer.
            var solid = Child(root, "Solid", Vector2.Zero, 6);
            solid.tag = "Ground";
            solid.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(1.1f, 1.1f); b.offset = new Vector2(0, 0.55f); });
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Box(1.1f, 1.1f, Wood, Outline, 0.06f, 0, 0.55f));
                r.Add(Shape.Box(1.0f, 0.14f, WoodLit, default, 0, 0, 1.02f));
                r.Add(Shape.Line(new Vector2(-0.45f, 0.1f), new Vector2(0.45f, 1.0f), Outline, 0.07f));
                r.Add(Shape.Line(new Vector2(-0.45f, 1.0f), new Vector2(0.45f, 0.1f), Outline, 0.07f));
                r.Add(Shape.Circle(0.09f, Gold, Outline, 0.03f, 0, 0.55f));
            });
            root.AddComponent<CoinReward>();
            root.AddComponent<ItemBox>();
        }

        public static void BuildStar(GameObject root)
        {
            // The trigger is on the root and the drawing on the Flame child, so the bobbing moves
            // the picture and leaves the trigger at rest. Both are centred at height 0.7, and the
            // pale outer circle has the trigger's radius of 0.6.
            root.layer = PickupLayer;
            root.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.6f; c.offset = new Vector2(0, 0.7f); });
            var flame = Child(root, "Flame", new Vector2(0, 0.7f));
            flame.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Circle(0.6f, new Color(255, 170, 60, 70), default, 0));
                r.Add(Shape.Polygon(new[] { new Vector2(0, 0.62f), new Vector2(0.3f, 0.05f), new Vector2(0.22f, -0.3f), new Vector2(0, -0.4f), new Vector2(-0.22f, -0.3f), new Vector2(-0.3f, 0.05f) }, Flame, new Color(150, 60, 20), 0.05f));
                r.Add(Shape.Polygon(new[] { new Vector2(0, 0.25f), new Vector2(0.14f, -0.08f), new Vector2(0, -0.28f), new Vector2(-0.14f, -0.08f) }, FlameCore));
            });
            // Added after Child has placed the flame, since Bob takes the local height it finds in
            // Awake as its middle: here 0.7, for a swing from 0.58 to 0.82.
            flame.AddComponent<Bob>();
            root.AddComponent<StarController>();
        }

        public static void BuildCoin(GameObject root)
        {
            // The trigger's radius of 0.35 is a little more than the drawn 0.28, so the coin can
            // be taken from just outside its edge.
            root.layer = PickupLayer;
            root.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.35f; c.offset = new Vector2(0, 0.4f); });
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Circle(0.28f, Gold, Outline, 0.05f, 0, 0.4f));
                r.Add(Shape.Circle(0.17f, GoldLit, default, 0, 0, 0.4f));
                r.Add(Shape.Box(0.06f, 0.2f, Gold, default, 0, 0, 0.4f));
            });
            root.AddComponent<Coin>(c => c.canPickup = true);
        }

        /// <summary>
        /// A negative layer means the parent's; -1 is the default because 0 is itself a valid
        /// layer, PickupLayer. The layer is copied once, so changing the parent's afterwards does
        /// not reach the child.
        /// </summary>
        private static GameObject Child(GameObject parent, string name, Vector2 local, int layer = -1)
        {
            var go = new GameObject(name) { layer = layer >= 0 ? layer : parent.layer };
            // The world position is not kept, as the local offset is set right after; the child
            // then follows wherever the root is placed.
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(local, 0);
            return go;
        }
    }

    /// <summary>Hands its object's trigger contacts to the first behaviour of the parent that wants them (a bag's touch zone).</summary>
    public sealed class TriggerRelay : MonoBehaviour
    {
        /// <summary>
        /// GoldBag is looked up at each contact; if there is none, the contact is dropped.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => GetComponentInParent<GoldBag>()?.Touched(other);
    }

    /// <summary>A gentle float up and down (flame traces).</summary>
    public sealed class Bob : MonoBehaviour
    {
        /// <summary>
        /// height is the swing to either side of the middle, and speed is in radians per second:
        /// 2.4 makes a full swing in about 2.6 s.
        /// </summary>
        public float height = 0.12f;
        public float speed = 2.4f;
        private float _t, _baseY;

        protected override void Awake() => _baseY = transform.localPosition.Y;

        protected override void Update()
        {
            _t += Time.deltaTime * speed;
            var p = transform.localPosition;
            // The height is worked out from _baseY each frame, not added to the last one, so no
            // error builds up; a change made to the local y elsewhere is overwritten, while x and
            // z are kept.
            transform.localPosition = new Vector3(p.X, _baseY + MathF.Sin(_t) * height, p.Z);
        }
    }
}
