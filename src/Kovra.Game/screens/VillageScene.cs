using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The walkable village "MainVillage": its Tiled piece (Maps/MainVillage) with the hero at the entry gate and the
    /// village characters standing where the piece places them. Characters are typed points: "Actor" (a character
    /// with its service and quests; field NPCType) and "QuestNPC" (bound to one dialogue; NPCType and idQuest).
    /// </summary>
    public static class VillageScene
    {
        public const string PiecePath = "Maps/MainVillage";
        public const string HeroTemplatePath = "Characters/VillageHero";
        public const string ActorTemplate = "Actor";
        public const string QuestNpcTemplate = "QuestNPC";

        /// <summary>How tall the villagers stand, in world units (the hero is about as tall).</summary>
        public const float VillagerHeight = 2.45f;
        /// <summary>How far from a character the hero can talk to it, in world units.</summary>
        public const float TalkReach = 3.2f;

        private static readonly Color Outline = new(70, 40, 30);
        private static readonly Color NewMark = new(240, 190, 40), DoneMark = new(70, 160, 90), DoingMark = new(150, 150, 160);
        private static readonly Color Glow = new(255, 226, 150, 70);
        private static readonly Color Bubble = new(250, 240, 220), BubbleEdge = new(120, 84, 60);

        [SceneRegistrar]
        public static void Register(SceneDirector scenes)
        {
            if (Resources.List("Maps", ".tmj").Any(p => p.Replace('\\', '/').EndsWith("/MainVillage", StringComparison.Ordinal) || p == PiecePath))
                scenes.Register(Utils.KovraUtils.VillageSceneName, _ => Build());
        }

        public static void Build()
        {
            RegisterTemplates();
            StageScenes.Build(new MapInfo(MapType.MainVillage, 0), HeroTemplatePath);
            new GameObject("Village").AddComponent<VillageEntry>();
        }

        public static void RegisterTemplates()
        {
            if (!Resources.IsTemplateRegistered(HeroTemplatePath))
                Resources.RegisterTemplate(HeroTemplatePath, root =>
                {
                    var hero = Player.HeroBuilder.Build(Vector2.Zero, Player.HeroPhysics.Load());
                    hero.isInMainVillage = true;
                    hero.transform.SetParent(root.transform, false);
                });
            if (!Resources.IsTemplateRegistered(ActorTemplate)) Resources.RegisterTemplate(ActorTemplate, root => BuildCharacter(root, quest: false));
            if (!Resources.IsTemplateRegistered(QuestNpcTemplate)) Resources.RegisterTemplate(QuestNpcTemplate, root => BuildCharacter(root, quest: true));
        }

        /// <summary>A character: its look (made once its kind is known), markers over its head, its name, the edge arrow and the talk reach.</summary>
        public static void BuildCharacter(GameObject root, bool quest)
        {
            var reach = root.AddComponent<BoxCollider2D>();
            reach.isTrigger = true;
            reach.size = new Vector2(TalkReach, VillagerHeight + 1);
            reach.offset = new Vector2(0, (VillagerHeight + 1) / 2);
            var look = root.AddComponent<VillagerLook>();
            var glow = Child(root, "Light", new Vector2(0, 0.1f), r =>
            {
                r.sortingLayerName = "Props";
                r.sortingOrder = -1;
                r.Add(Shape.Ellipse(2.6f, 0.6f, Glow));
            });
            var newIcon = Marker(root, "New Quest", "!", NewMark);
            var arrowRoot = new GameObject("Quest Direction");
            arrowRoot.transform.SetParent(root.transform, false);
            var direction = arrowRoot.AddComponent<QuestDirection>();
            direction.npcTransform = root.transform;
            var edgeIcon = Child(arrowRoot, "Edge Icon", Vector2.Zero, r =>
            {
                r.sortingLayerName = "UI";
                r.Add(Shape.Circle(0.55f, Color.White, Outline, 0.08f));
            });
            var arrow = Child(edgeIcon.gameObject, "Arrow", Vector2.Zero, r =>
            {
                r.sortingLayerName = "UI";
                r.sortingOrder = 1;
                r.Add(Shape.Polygon(new[] { new Vector2(0.9f, 0), new Vector2(0.55f, 0.28f), new Vector2(0.55f, -0.28f) }, Outline));
                r.Add(Shape.Circle(0.2f, Outline));
            });
            direction.questIcon = edgeIcon;
            direction.arrow = arrow.transform;
            edgeIcon.gameObject.SetActive(false);

            var nameObject = new GameObject("Name");
            nameObject.transform.SetParent(root.transform, false);
            nameObject.transform.localPosition = new Vector3(0, VillagerHeight + 0.45f, 0);
            var name = nameObject.AddComponent<Text3D>(t => { t.fontSize = 0.45f; t.color = Outline; t.sortingLayerName = "Effect"; t.sortingOrder = 3; });
            var talk = Child(root, "Talk Icon", new Vector2(1.15f, VillagerHeight - 0.1f), r =>
            {
                r.sortingLayerName = "Effect";
                r.sortingOrder = 2;
                r.Add(Shape.RoundBox(0.9f, 0.62f, 0.2f, Bubble, BubbleEdge, 0.05f));
                r.Add(Shape.Polygon(new[] { new Vector2(-0.3f, -0.3f), new Vector2(-0.42f, -0.5f), new Vector2(-0.1f, -0.3f) }, Bubble, BubbleEdge, 0.05f));
                foreach (var x in new[] { -0.22f, 0f, 0.22f }) r.Add(Shape.Circle(0.07f, BubbleEdge, default, 0, x, 0));
            });
            var icon = root.AddComponent<InteractIconNPC>(i => { i.txtName = name; i.iconShow = talk.gameObject; });
            root.AddComponent<VillageTalk>(t => t.icon = icon);

            if (quest)
            {
                root.AddComponent<QuestNPC>(n => { n.newQuestIcon = newIcon; n.lightFx = glow.gameObject; n.questDirection = direction; });
            }
            else
            {
                var done = Marker(root, "Done Step", "?", DoneMark);
                var doing = Marker(root, "Doing", "…", DoingMark);
                root.AddComponent<Actor>(a =>
                {
                    a.newQuestIcon = newIcon;
                    a.doneStepIcon = done;
                    a.doingIcon = doing;
                    a.lightFx = glow.gameObject;
                    a.questDirection = direction;
                });
            }
            glow.gameObject.SetActive(false);
        }

        /// <summary>How long after the arrival the help arrow looks for a character to point at (their markers are set by then).</summary>
        public const float HelpDelay = 0.5f;

        /// <summary>
        /// The help arrow of an arrival: a moment after it, the first character (from the road in) showing a quest
        /// marker, else a dialogue character still waiting to talk, gets a big arrow in the middle of the screen that
        /// then flies to the edge and keeps pointing at it. None when nobody has anything to say.
        /// </summary>
        public static void HelpArrow(GameObject owner)
        {
            Tweens.Delay(HelpDelay, () =>
            {
                var target = HelpTarget();
                if (target is not null) BuildHelpArrow(target);
            }, realTime: true).Bind(owner);
        }

        public static Transform? HelpTarget()
        {
            var actor = GameHost.Current.World.FindObjectsOfType<Actor>().Where(a => a.onShowIcon).OrderBy(a => a.transform.position.X).FirstOrDefault();
            if (actor is not null) return actor.transform;
            return GameHost.Current.World.FindObjectsOfType<QuestNPC>().Where(n => n.canTriger).OrderBy(n => n.transform.position.X).FirstOrDefault()?.transform;
        }

        public static IconHelp BuildHelpArrow(Transform character)
        {
            var root = new GameObject("Help Arrow");
            var icon = Child(root, "Help Icon", Vector2.Zero, r =>
            {
                r.sortingLayerName = "UI";
                r.sortingOrder = 5;
                r.Add(Shape.Circle(0.55f, NewMark, Outline, 0.08f));
            });
            var arrow = Child(icon.gameObject, "Arrow", Vector2.Zero, r =>
            {
                r.sortingLayerName = "UI";
                r.sortingOrder = 6;
                r.Add(Shape.Polygon(new[] { new Vector2(0.9f, 0), new Vector2(0.55f, 0.28f), new Vector2(0.55f, -0.28f) }, Outline));
                r.Add(Shape.Circle(0.2f, Outline));
            });
            return root.AddComponent<IconHelp>(h =>
            {
                h.npcTransform = character;
                h.arrowSpriteRenderer = icon.transform;
                h.arrow = arrow.transform;
            });
        }

        private static GameObject Marker(GameObject root, string name, string sign, Color fill)
        {
            var m = Child(root, name, new Vector2(0, VillagerHeight + 1.25f), r =>
            {
                r.sortingLayerName = "Effect";
                r.sortingOrder = 2;
                r.Add(Shape.Circle(0.42f, fill, Outline, 0.07f));
            });
            var label = new GameObject("Sign");
            label.transform.SetParent(m.transform, false);
            label.transform.localPosition = new Vector3(0, -0.05f, 0);
            label.AddComponent<Text3D>(t => { t.text = sign; t.fontSize = 0.62f; t.color = Color.White; t.sortingLayerName = "Effect"; t.sortingOrder = 3; });
            m.gameObject.AddComponent<Bob>();
            m.gameObject.SetActive(false);
            return m.gameObject;
        }

        private static ShapeRenderer Child(GameObject parent, string name, Vector2 at, Action<ShapeRenderer> draw)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(at, 0);
            return go.AddComponent(draw);
        }

        /// <summary>The rig of a villager in the village's warm look, from the character's colours.</summary>
        public static SkeletonData Rig(NPCType npc)
        {
            var look = PopupDialogTemplate.Looks(npc);
            var p = new RigParams
            {
                Name = "villager_" + npc,
                Height = VillagerHeight,
                Palette = new RigPalette(look.Robe, look.Trim, look.Skin, new Color(40, 28, 24), Outline),
                OutlineWidth = 0.03f,
                Speed = 0.8f,
                HandColor = look.Skin,
            };
            var data = RigArchetypes.Humanoid(p);
            float t = 1.2f;
            new AnimationBuilder(data, "wave", t)
                .Rotate("front_upperarm", (0, 8), (0.25f, 150), (0.5f, 140), (0.75f, 150), (1f, 140), (t, 8))
                .Rotate("front_forearm", (0, 10), (0.25f, 30), (0.5f, -10), (0.75f, 30), (1f, -10), (t, 10))
                .Add();
            new AnimationBuilder(data, "nod", 0.8f)
                .Rotate("head", (0, 0), (0.2f, -12), (0.4f, 0), (0.6f, -10), (0.8f, 0))
                .Add();
            return data;
        }
    }

    /// <summary>Dresses a village character once its kind is known: its rig (or the lucky wheel's stand) and idle animation.</summary>
    public class VillagerLook : MonoBehaviour
    {
        private bool _dressed;

        protected override void Start() => Dress();

        /// <summary>What a character's talk bubble waits for (the same lock its own screen waits for).</summary>
        public static UnlockFeature BubbleUnlock(NPCType npc) => npc switch
        {
            NPCType.NPC_WAN => UnlockFeature.CraftBronzeShuriken,
            NPCType.NPC_MILLUK => UnlockFeature.CraftPoisonGrease,
            NPCType.NPC_YIN => UnlockFeature.UnlockGarden,
            NPCType.NPC_CHIN => UnlockFeature.CompleteTutorial2,
            _ => UnlockFeature.None,
        };

        public void Dress()
        {
            if (_dressed) return;
            _dressed = true;
            var npc = GetComponent<Actor>()?.Type ?? GetComponent<QuestNPC>()?.Type ?? NPCType.None;
            // a talk bubble only over someone with something to open: the smith and the apothecary once their
            // workshops are unlocked, the gardener once the garden is, Chin once the stage map is his to show
            if (GetComponent<InteractIconNPC>() is { unlockFeature: UnlockFeature.None } talk) talk.unlockFeature = BubbleUnlock(npc);
            var body = new GameObject("Look");
            body.transform.SetParent(transform, false);
            if (npc == NPCType.NPC_LUCKYWHEEL)
            {
                WheelLook.Build(body);
                return;
            }
            var rig = body.AddComponent<SkeletonAnimation>(a =>
            {
                a.skeletonData = VillageScene.Rig(npc);
                a.startAnimation = "idle";
                a.startLoop = true;
                a.unscaledTime = true;
                a.sortingLayerName = "Props";
                a.sortingOrder = 5;
            });
            // characters face the street's middle
            body.transform.localMirrored = transform.position.X > 40;
            body.AddComponent<NpcStainAnimController>(c =>
            {
                c.skeleton = rig;
                c.timeBettweenAnim = 4f + (int)npc % 4;
                c.listAnimRandomJoin.AddRange(new[] { "wave", "nod" });
            });
        }
    }

    /// <summary>The lucky wheel on its stand, turning slowly.</summary>
    public static class WheelLook
    {
        private static readonly Color Wood = new(150, 86, 58), Edge = new(70, 40, 30);
        private static readonly Color[] Slices = { new(214, 64, 52), new(246, 210, 90), new(80, 150, 110), new(90, 120, 190) };

        public static void Build(GameObject body)
        {
            body.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.sortingOrder = 4;
                r.Add(Shape.Polygon(new[] { new Vector2(-0.9f, 0), new Vector2(-0.15f, 1.7f), new Vector2(0.15f, 1.7f), new Vector2(0.9f, 0) }, Wood, Edge, 0.06f));
            });
            var wheel = new GameObject("Wheel");
            wheel.transform.SetParent(body.transform, false);
            wheel.transform.localPosition = new Vector3(0, 1.8f, 0);
            wheel.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.sortingOrder = 5;
                r.Add(Shape.Circle(1.05f, Edge));
                for (int i = 0; i < 8; i++)
                {
                    float a0 = i * MathF.PI / 4, a1 = (i + 1) * MathF.PI / 4;
                    r.Add(Shape.Polygon(new[] { Vector2.Zero, new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.95f, new Vector2(MathF.Cos((a0 + a1) / 2), MathF.Sin((a0 + a1) / 2)) * 0.95f, new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.95f }, Slices[i % Slices.Length]));
                }
                r.Add(Shape.Circle(0.18f, new Color(246, 236, 210), Edge, 0.05f));
            });
            wheel.AddComponent<WheelSpin>();
            body.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.sortingOrder = 6;
                r.Add(Shape.Polygon(new[] { new Vector2(-0.14f, 3.0f), new Vector2(0.14f, 3.0f), new Vector2(0, 2.7f) }, new Color(246, 236, 210), Edge, 0.05f));
            });
        }
    }

    /// <summary>Turns its object slowly on real time.</summary>
    public class WheelSpin : MonoBehaviour
    {
        public float degreesPerSecond = -40f;
        protected override void Update() => transform.localRotationZ += degreesPerSecond * Time.unscaledDeltaTime;
    }

    /// <summary>A marker's gentle float over a character's head, on real time.</summary>
    public class Bob : MonoBehaviour
    {
        public float height = 0.12f, period = 1.4f;
        private float _t;
        private Vector3 _rest;
        private bool _set;

        protected override void Update()
        {
            if (!_set) { _rest = transform.localPosition; _set = true; }
            _t += Time.unscaledDeltaTime;
            transform.localPosition = _rest + new Vector3(0, MathF.Sin(_t * MathF.Tau / period) * height, 0);
        }
    }

    /// <summary>
    /// The village's own start: the loading screen gives the display its village layout on arrival; a village
    /// opened directly (no loading screen showing) takes it here, as from the splash.
    /// </summary>
    public class VillageEntry : MonoBehaviour
    {
        /// <summary>The piece's layer of entrance points the hero may come in at.</summary>
        public const string EntranceLayer = "entrances";

        private bool _done, _arrived;

        protected override void Awake() => _done = LoadingScene.Instance is { IsDestroyed: false } l && l.gameObject.activeInHierarchy;

        protected override void Update()
        {
            if (!_arrived) Arrive();
            if (_done || PlayerData.Instance is not { InitData: true }) return;
            _done = true;
            UIManager.Instance?.ShowUIInVillage(true);
        }

        /// <summary>
        /// Once the piece and its hero are built: the arrival places the hero at one of the piece's entrances, and the
        /// help arrow points the way to the first character with something to say.
        /// </summary>
        private void Arrive()
        {
            var manager = GameObject.FindObjectOfType<MapManager>();
            var hero = manager?.Hero?.GetComponentInChildren<Player.Player>();
            if (manager?.CurrentMap is not { } map || hero is null || PlayerData.Instance is not { InitData: true }) return;
            _arrived = true;
            var points = new List<Vector2>();
            var layer = map.transform.Find(EntranceLayer);
            if (layer is not null)
                for (int i = 0; i < layer.childCount; i++) points.Add(new Vector2(layer.GetChild(i).position.X, layer.GetChild(i).position.Y));
            else Log.Warning("The village piece has no " + EntranceLayer + " layer: the hero comes in at the gate");
            float middle = map.GetComponentsInChildren<Transform>(true).Aggregate((min: float.MaxValue, max: float.MinValue),
                (m, t) => (Math.Min(m.min, t.position.X), Math.Max(m.max, t.position.X)), m => (m.min + m.max) / 2f);
            gameObject.AddComponent<MailVillageController>(c =>
            {
                c.player = hero.transform;
                c.beginPlayerPos = points;
                c.farSide = middle;
            });
            VillageScene.HelpArrow(gameObject);
        }
    }
}
