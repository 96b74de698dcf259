using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Utils
{
    /// <summary>One authored pool entry: a template, its kind and how many extra copies to make at wake.</summary>
    public class ObjectPoolIteam
    {
        /// <summary>Copies made at wake beyond the first: an entry with 4 makes 5.</summary>
        public int mountToPool;
        public ObjectPoolType type;
        public GameObject? objectToPool;

        public ObjectPoolIteam() { }
        public ObjectPoolIteam(ObjectPoolType type, GameObject? template, int mountToPool)
        {
            this.type = type;
            objectToPool = template;
            this.mountToPool = mountToPool;
        }
    }

    /// <summary>
    /// Copies of short-lived objects (effects, blades, bullets, coins, ...) made once and handed out again.
    /// A copy goes back to the pool by being deactivated; the pool never destroys copies, it only grows.
    /// </summary>
    public class ObjectPool : ManualSingletonMono<ObjectPool>
    {
        /// <summary>Authored entries; several may name the same kind and then share one list.</summary>
        public List<ObjectPoolIteam> itemsToPool = new();

        /// <summary>
        /// Authored: take the game's own entries (<see cref="DefaultEntries"/>) as well, made once the first frame has
        /// been shown (or at the first request before that), so start-up does not wait for every look and copy.
        /// </summary>
        public bool withGameEntries;

        [NonSerializedField] public Dictionary<ObjectPoolType, List<GameObject>> DictObjectPool = new();

        private bool _filled;
        private int _updates;

        protected override void Awake()
        {
            base.Awake();
            if (Instance != this) return;
            if (!withGameEntries) Fill();
        }

        protected override void Update()
        {
            // the first frame draws before the game's looks are made
            if (!_filled && ++_updates > 1) Fill();
        }

        private void Fill()
        {
            if (_filled) return;
            _filled = true;
            if (withGameEntries) itemsToPool.AddRange(DefaultEntries());
            foreach (var entry in itemsToPool)
            {
                if (entry?.objectToPool is null) continue;
                for (int i = 0; i <= entry.mountToPool; i++) MakeCopy(entry);
            }
        }

        /// <summary>
        /// An inactive copy of the kind (the first copy whatever its state with <paramref name="canGetActiveObject"/>),
        /// its rotation reset; one more copy when none qualifies. Null (logged) for a kind without an entry.
        /// </summary>
        public GameObject? GetPoolObject(ObjectPoolType type, bool canGetActiveObject = false)
        {
            if (!_filled && Instance == this) Fill();
            if (DictObjectPool.TryGetValue(type, out var list))
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var copy = list[i];
                    if (copy is null || copy.IsDestroyed) continue;
                    if (canGetActiveObject || !copy.activeInHierarchy)
                    {
                        copy.transform.localRotationZ = 0f;
                        return copy;
                    }
                }
            }
            var entry = FindEntry(type);
            if (entry is null)
            {
                Log.Error("miss prefab object with type " + type);
                return null;
            }
            var made = MakeCopy(entry);
            made.transform.localRotationZ = 0f;
            return made;
        }

        /// <summary>Deactivates every pooled copy of every kind.</summary>
        public void ResetPool()
        {
            foreach (var list in DictObjectPool.Values)
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is { IsDestroyed: false } copy) copy.SetActive(false);
        }

        /// <summary>Deactivates every pooled copy of one kind; a kind the pool holds nothing of is left alone.</summary>
        public void DisableAll(ObjectPoolType type)
        {
            if (!DictObjectPool.TryGetValue(type, out var list)) return;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { IsDestroyed: false } copy) copy.SetActive(false);
        }

        private ObjectPoolIteam? FindEntry(ObjectPoolType type)
        {
            foreach (var entry in itemsToPool)
                if (entry is not null && entry.type == type && entry.objectToPool is not null) return entry;
            return null;
        }

        private GameObject MakeCopy(ObjectPoolIteam entry)
        {
            var copy = Instantiate(entry.objectToPool!, transform);
            copy.name = entry.type.ToString();
            copy.SetActive(false);
            if (!DictObjectPool.TryGetValue(entry.type, out var list))
            {
                list = new List<GameObject>();
                DictObjectPool[entry.type] = list;
            }
            list.Add(copy);
            return copy;
        }

        // ---- the game's pool ------------------------------------------------------------------------

        /// <summary>Resource path of a kind's template.</summary>
        public static string TemplatePath(ObjectPoolType type) => "Pool/" + type;

        /// <summary>
        /// The game's authored entries: one per kind, its template loaded from <see cref="TemplatePath"/> after every
        /// look the game draws has been registered. A kind whose template is missing logs once and is left out (its
        /// requests then return nothing).
        /// </summary>
        public static List<ObjectPoolIteam> DefaultEntries()
        {
            PoolTemplates.RegisterGameLooks();
            PoolTemplates.RegisterPlaceholders();
            var list = new List<ObjectPoolIteam>();
            foreach (var type in Enum.GetValues<ObjectPoolType>())
            {
                var template = Kovra.Engine.Resources.Load<GameObject>(TemplatePath(type));
                if (template is null) continue;   // the resource cache has logged it once
                list.Add(new ObjectPoolIteam(type, template, PoolTemplates.DefaultCount(type)));
            }
            return list;
        }
    }

    /// <summary>
    /// Templates for pooled kinds whose owners have not registered their own yet: a small flat shape in a colour
    /// that tells the kind apart. An owner registering its template under the same path replaces it.
    /// </summary>
    public static class PoolTemplates
    {
        private static bool _registered;

        /// <summary>Extra copies made at wake per kind: more for what appears in bursts (coins, hits, blades).</summary>
        public static int DefaultCount(ObjectPoolType type) => type switch
        {
            ObjectPoolType.Coin or ObjectPoolType.Gem or ObjectPoolType.GoldEffect => 9,
            ObjectPoolType.BasicShuriken or ObjectPoolType.ShurikenHitEnemyEffect or ObjectPoolType.SlashHit
                or ObjectPoolType.CritEffect or ObjectPoolType.GoundHit or ObjectPoolType.ObjectHit => 5,
            ObjectPoolType.SniperBullet or ObjectPoolType.ArrowBullet or ObjectPoolType.SmokeRunFx
                or ObjectPoolType.SmokeJumpFx or ObjectPoolType.CollectEffect or ObjectPoolType.ItemReward => 3,
            ObjectPoolType.MarkOfRebirth or ObjectPoolType.CrowDelivery => 0,
            _ => 2,
        };

        /// <summary>The game's own pooled looks: blades, bullets, hits, marks and dust; pickups and bursts; flyers; the crow.</summary>
        public static void RegisterGameLooks()
        {
            Kovra.Player.CombatTemplates.Register();
            Kovra.Stage.PickupLooks.Register();
            Kovra.Stage.TrapLooks.Register();
            Kovra.Stage.GatherLooks.Register();
            CrowDelivery.RegisterTemplate();
            Kovra.Enemy.WaterBulletTemplate.Register();
            Kovra.Enemy.WildTemplates.RegisterPoolLooks();
            Kovra.Enemy.BossTemplates.Register();
            Kovra.Enemy.CasterBulletTemplates.Register();
            Kovra.Enemy.BirdOfDeathLooks.RegisterPool();
            Kovra.Enemy.KiyomiLooks.RegisterPool();
        }

        /// <summary>True for a kind that still has the placeholder look rather than its own.</summary>
        public static bool IsPlaceholder(GameObject? template) => template is not null && template.GetComponent<PoolPlaceholder>() is not null;

        /// <summary>Registers a placeholder under every kind's path that nothing has claimed yet.</summary>
        public static void RegisterPlaceholders()
        {
            if (_registered) return;
            _registered = true;
            foreach (var type in Enum.GetValues<ObjectPoolType>())
            {
                var path = ObjectPool.TemplatePath(type);
                if (Kovra.Engine.Resources.IsTemplateRegistered(path)) continue;
                var colour = PlaceholderColour(type);
                Kovra.Engine.Resources.RegisterTemplate(path, go =>
                {
                    go.AddComponent<PoolPlaceholder>();
                    var shape = go.AddComponent<ShapeRenderer>();
                    shape.Add(Shape.Circle(0.15f, colour, Darker(colour), 0.03f));
                });
            }
        }

        private static Color PlaceholderColour(ObjectPoolType type) => type switch
        {
            ObjectPoolType.Coin or ObjectPoolType.GoldEffect => new Color(240, 196, 60),
            ObjectPoolType.Gem => new Color(90, 200, 240),
            ObjectPoolType.PoisonTrap or ObjectPoolType.PoisonBall => new Color(110, 190, 70),
            ObjectPoolType.FireBall => new Color(245, 140, 40),
            ObjectPoolType.LightningProjectile => new Color(250, 230, 70),
            ObjectPoolType.KappaWaterBullet or ObjectPoolType.SamebitoWave or ObjectPoolType.SamebitoWaterColumn => new Color(70, 130, 220),
            _ => new Color(230, 230, 235),
        };

        private static Color Darker(Color c) => new((byte)(c.R * 0.6f), (byte)(c.G * 0.6f), (byte)(c.B * 0.6f), c.A);
    }

    /// <summary>Marks a pooled copy built from a placeholder look.</summary>
    public sealed class PoolPlaceholder : MonoBehaviour { }
}
