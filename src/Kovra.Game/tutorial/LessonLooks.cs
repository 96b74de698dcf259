using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The templates the first stages place for their lessons, by type name: "TutNPC" (a villager on the road
    /// with a "!" over the head while the lesson waits; its look follows <c>tutIndex</c>), "TutTalkNPC" (the elder
    /// of the second stage), "TutTrigger" and "TrigerPlayer" (unseen zones, <c>zoneWidth</c> by <c>zoneHeight</c>
    /// standing on their point), "NPCController" (the lesson set-up of the stage) and "TutorialEnemyWeak" (the
    /// weakness lesson, with the enemies whose weaknesses it shows).
    /// </summary>
    public static class LessonLooks
    {
        public const int TouchLayer = 0;
        private static readonly Color Outline = new(46, 30, 36);
        private static readonly Color Skin = new(246, 214, 178);

        private static bool _registered;

        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            Resources.RegisterTemplate("TutNPC", go => Villager<TutNPC>(go, n => n.offer = Marker(go)));
            Resources.RegisterTemplate("TutTalkNPC", go => Villager<TutTalkNPC>(go, n => n.newQuestIcon = Marker(go)));
            Resources.RegisterTemplate("TutTrigger", go => Zone<TutTrigger>(go));
            Resources.RegisterTemplate("TrigerPlayer", go => Zone<TrigerPlayer>(go));
            Resources.RegisterTemplate("NPCController", go => go.AddComponent<NPCController>());
            Resources.RegisterTemplate("TutorialEnemyWeak", go => go.AddComponent<TutorialEnemyWeak>());
        }

        private static GameObject Marker(GameObject root)
        {
            var mark = new GameObject("Offer");
            mark.transform.SetParent(root.transform, false);
            mark.transform.localPosition = new Vector3(0, 3.2f, 0);
            mark.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Circle(0.42f, new Color(255, 214, 120), Outline, 0.06f));
                r.Add(Shape.RoundBox(0.12f, 0.38f, 0.05f, Outline, default, 0, 0, 0.06f));
                r.Add(Shape.Circle(0.07f, Outline, default, 0, 0, -0.24f));
            });
            mark.AddComponent<Bob>();
            return mark;
        }

        private static void Villager<T>(GameObject root, Action<T> init) where T : MonoBehaviour, new()
        {
            root.layer = TouchLayer;
            root.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(1.6f, 2.6f); c.offset = new Vector2(0, 1.3f); });
            var body = new GameObject("Look");
            body.transform.SetParent(root.transform, false);
            var look = body.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Props");
            root.AddComponent<TeacherLook>(v => v.shapes = look);
            root.AddComponent<T>(init);
        }

        private static void Zone<T>(GameObject root) where T : MonoBehaviour, new()
        {
            root.layer = TouchLayer;
            root.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(1, 6); c.offset = new Vector2(0, 3); });
            root.AddComponent<ZoneSize>();
            root.AddComponent<T>();
        }

        /// <summary>Who stands on the road for each lesson: the same villagers whose portraits speak its dialogue.</summary>
        public static Kovra.Defines.NPCType Teacher(int who) => who switch
        {
            1 => Kovra.Defines.NPCType.NPC_SHUU,
            2 => Kovra.Defines.NPCType.NPC_YIN,
            3 => Kovra.Defines.NPCType.NPC_TORU,
            _ => Kovra.Defines.NPCType.NPC_CHIN,
        };

        private static readonly Color Straw = new(214, 184, 110);

        /// <summary>
        /// A lesson villager drawn in its portrait's colours and headpiece (robe, trim as the sash, hair, straw hat,
        /// bun, topknot or beard), so the one who speaks in the dialogue is the one standing there.
        /// </summary>
        public static void Draw(ShapeRenderer r, int who, bool facingLeft)
        {
            var look = PopupDialogTemplate.Looks(Teacher(who));
            float f = facingLeft ? -1 : 1;
            r.Shapes.Clear();
            r.Add(Shape.Ellipse(1.2f, 0.22f, new Color(0, 0, 0, 60), default, 0, 0, 0.04f));
            r.Add(Shape.Polygon(new[] { new Vector2(-0.55f, 0.05f), new Vector2(-0.38f, 1.5f), new Vector2(0.38f, 1.5f), new Vector2(0.55f, 0.05f) }, look.Robe, Outline, 0.06f));
            r.Add(Shape.Box(0.84f, 0.16f, look.Trim, Outline, 0.04f, 0, 0.95f));
            r.Add(Shape.Circle(0.36f, look.Skin, Outline, 0.06f, 0, 1.86f));
            r.Add(Shape.Circle(0.06f, Outline, default, 0, 0.14f * f, 1.9f));
            switch (look.Head)
            {
                case PopupDialogTemplate.Head.StrawHat:
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.75f, 2.02f), new Vector2(0, 2.6f), new Vector2(0.75f, 2.02f) }, Straw, Outline, 0.06f));
                    break;
                case PopupDialogTemplate.Head.Topknot:
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.36f, 1.95f), new Vector2(-0.2f, 2.2f), new Vector2(0.2f, 2.2f), new Vector2(0.36f, 1.95f) }, look.Hair, Outline, 0.05f));
                    r.Add(Shape.Circle(0.14f, look.Hair, Outline, 0.05f, 0, 2.32f));
                    break;
                case PopupDialogTemplate.Head.Bun:
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.38f, 1.9f), new Vector2(-0.22f, 2.2f), new Vector2(0.22f, 2.2f), new Vector2(0.38f, 1.9f) }, look.Hair, Outline, 0.05f));
                    r.Add(Shape.Circle(0.18f, look.Hair, Outline, 0.05f, -0.3f * f, 2.12f));
                    break;
                case PopupDialogTemplate.Head.Beard:
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.34f, 2.0f), new Vector2(0, 2.24f), new Vector2(0.34f, 2.0f) }, look.Hair, Outline, 0.05f));
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.26f, 1.7f), new Vector2(0, 1.3f), new Vector2(0.26f, 1.7f) }, look.Hair, Outline, 0.05f));
                    break;
                default:
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.36f, 1.95f), new Vector2(0, 2.24f), new Vector2(0.36f, 1.95f) }, look.Hair, Outline, 0.05f));
                    break;
            }
            if (who == 4) r.Add(Shape.Line(new Vector2(0.6f * f, 0.05f), new Vector2(0.7f * f, 1.7f), new Color(120, 84, 50), 0.1f));
        }
    }

    /// <summary>Draws a lesson villager once its placed fields are known.</summary>
    public sealed class TeacherLook : MonoBehaviour
    {
        public ShapeRenderer? shapes;
        public bool flipX;

        protected override void Start()
        {
            if (shapes is null) return;
            int who = GetComponent<TutNPC>() is { } n ? n.tutIndex : 4;
            LessonLooks.Draw(shapes, who, !flipX);
        }
    }

    /// <summary>A lesson zone's size, set by the map and applied to its trigger.</summary>
    public sealed class ZoneSize : MonoBehaviour
    {
        public float zoneWidth = 1f;
        public float zoneHeight = 6f;

        protected override void Start()
        {
            if (GetComponent<BoxCollider2D>() is not { } box) return;
            box.size = new Vector2(Math.Max(0.1f, zoneWidth), Math.Max(0.1f, zoneHeight));
            box.offset = new Vector2(0, box.size.Y / 2);
        }
    }
}
