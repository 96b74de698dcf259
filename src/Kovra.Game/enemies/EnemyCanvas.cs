using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>Whether the game's texts have been read, so a lookup now gives the real text.</summary>
    public static class Localised
    {
        public static bool Ready => GameHost.HasCurrent && Kovra.Localization.I18N.Instance is { IsDestroyed: false } m
                                    && m.IsLoaded(m.gameLang);
    }

    /// <summary>A flat bar in the world: a dark track and a fill from the left, 0 to 1 (clamped).</summary>
    public class WorldBar : MonoBehaviour
    {
        public float width = 1.3f, height = 0.16f;
        public Color fill = new(214, 58, 52);
        public Color track = new(40, 26, 30, 220);
        public ShapeRenderer? shapes;
        /// <summary>The fill's colour for a moment after health came back.</summary>
        public static readonly Color HealFill = new(86, 206, 96);
        /// <summary>How long a heal shows.</summary>
        public const float HealShowTime = 0.7f;
        private float _value = 1f;
        private float _healUntil = float.MinValue;

        /// <summary>Health came back: the fill shows green for a moment.</summary>
        public void ShowHeal()
        {
            _healUntil = Time.time + HealShowTime;
            Redraw();
        }

        /// <summary>Whether the fill shows a heal now.</summary>
        public bool ShowingHeal => Time.time < _healUntil;

        protected override void Update()
        {
            if (_healUntil != float.MinValue && !ShowingHeal) { _healUntil = float.MinValue; Redraw(); }
        }

        public float value
        {
            get => _value;
            set { _value = Math.Clamp(value, 0f, 1f); Redraw(); }
        }

        protected override void Awake() { shapes ??= GetComponent<ShapeRenderer>(); Redraw(); }

        private void Redraw()
        {
            if (shapes is null) return;
            shapes.Shapes.Clear();
            shapes.Add(Shape.RoundBox(width + 0.06f, height + 0.06f, (height + 0.06f) / 2, track, StageKit.Outline, 0.025f));
            float w = width * _value;
            if (w > 0.005f) shapes.Add(Shape.RoundBox(w, height, height / 2, ShowingHeal ? HealFill : fill, default, 0, -width / 2 + w / 2, 0));
        }
    }

    /// <summary>One weakness icon: a coloured token per element, indexed by the weakness value.</summary>
    public class EnemyElementIcon : MonoBehaviour
    {
        public List<Color> lstIcon = new(DefaultColours);
        public ShapeRenderer? image;
        public Image? uiImage;
        [NonSerializedField] public int shown = -1;

        public static readonly Color[] DefaultColours =
        {
            new(140, 200, 70),   // poison
            new(240, 110, 40),   // fire
            new(70, 150, 230),   // water
            new(170, 230, 250),  // ice
            new(250, 220, 60),   // lightning
            new(150, 120, 60),   // bug
            new(180, 90, 220),   // magic
            new(255, 244, 200),  // holy
            new(80, 50, 100),    // dark
        };

        public void SetUp(int i)
        {
            shown = i;
            var c = i >= 0 && i < lstIcon.Count ? lstIcon[i] : Color.Gray;
            if (image is not null)
            {
                image.Shapes.Clear();
                image.Add(Shape.Circle(0.13f, c, StageKit.Outline, 0.025f));
                image.Add(Shape.Circle(0.045f, new Color(255, 255, 255, 200), default, 0, -0.035f, 0.035f));
            }
            if (uiImage is not null) uiImage.color = c;
        }
    }

    /// <summary>
    /// The small panel above an enemy: its name, a health bar and its weakness icons, hidden until the enemy is
    /// first hurt. It stays readable left to right whichever way the enemy faces, and a panel that would cover one
    /// shown before it (two enemies standing close) goes up above it, so every name and bar reads.
    /// </summary>
    public class EnemyCanvasForNameAndHPBar : MonoBehaviour
    {
        /// <summary>Distance between the weakness icons under the bar (the stacking reads the row's width from it).</summary>
        private const float WeakIconStep = 0.3f;

        public const string HtmlStringColorForMiniBoss = "#C519AB";
        public static readonly Color MiniBossColour = new(0xC5, 0x19, 0xAB);

        public Text3D? enemyNameTxt;
        public ShapeRenderer? namePlate;
        [NonSerializedField] public int enemyHealth;
        [NonSerializedField] public int curentHealth;
        public WorldBar? healthSlider;
        public GameObject? parentObjectEle;
        public EnemyElementIcon? elementIconPrefab;
        public GameObject? content;
        public GameObject? txtContainer;
        public Vector2 pos = new(0, 3.118f);
        [NonSerializedField] public Health? health;
        [NonSerializedField] public Transform? parentObject;
        [NonSerializedField] public bool isObjectActive;
        private Movement? _movement;
        private EnemyType _kind;
        private bool _named;
        private Action<int>? _onHealth, _onFlip;
        private float _plateWidth;
        /// <summary>How far (world units) the panel stands above its own place, to clear the panels shown before it.</summary>
        [NonSerializedField] public float lift;

        /// <summary>The panels shown, in the order they came up: an earlier one keeps its place.</summary>
        private static readonly List<EnemyCanvasForNameAndHPBar> s_shown = new();
        private static int s_stackedFrame = -1;
        private static readonly List<Rect> s_placed = new();
        /// <summary>The space kept between two stacked panels (world units).</summary>
        public const float StackGap = 0.06f;

        static EnemyCanvasForNameAndHPBar()
        {
            GameHost.OnHostCreated(_ => { s_shown.Clear(); s_stackedFrame = -1; });
        }

        public void Init(Health enemyHp, EnemyConfig config, EnemyType enemyType)
        {
            transform.localPosition = new Vector3(pos, 0);
            health = enemyHp;
            parentObject = enemyHp.transform;
            transform.localMirrored = parentObject.localMirrored;
            _kind = enemyType;
            _named = false;
            Name();
            if (enemyNameTxt is not null && config.isBoss) { enemyNameTxt.color = MiniBossColour; Plate(); }
            if (elementIconPrefab is not null && content is not null && config.Weaks is { } weaks)
            {
                float step = WeakIconStep, x0 = -(weaks.Length - 1) * step / 2;
                for (int i = 0; i < weaks.Length; i++)
                {
                    var icon = Instantiate(elementIconPrefab.gameObject, content.transform);
                    icon.transform.localPosition = new Vector3(x0 + i * step, 0, 0);
                    icon.SetActive(true);
                    icon.GetComponent<EnemyElementIcon>()?.SetUp((int)weaks[i]);
                }
            }
            // a boss back with the health it was left with shows it against its full health
            enemyHealth = Math.Max(enemyHp.HealthPoints, enemyHp.MaxHealthPoints);
            curentHealth = enemyHp.HealthPoints;
            if (healthSlider is not null) healthSlider.value = enemyHealth > 0 ? curentHealth / (float)enemyHealth : 1f;
            enemyHp.OnHealthChange += _onHealth ??= OnHealthChange;
            _movement = enemyHp.GetEnemyBase()?.Core?._movement;
            if (_movement is not null) _movement.OnFlip += _onFlip ??= Flip;
        }

        /// <summary>The localised name, once the texts are there. A translated name is shown as written: it is never a format pattern.</summary>
        private void Name()
        {
            if (_named || enemyNameTxt is null || !Localised.Ready) return;
            _named = true;
            var name = LanguageUtils.GetLanguageValue(BossSpawnManager.EnemyNameKey(_kind));
            enemyNameTxt.text = name;
            Plate();
        }

        /// <summary>A dark plate behind a light name and a pale one behind the boss's magenta, so either reads on any sky.</summary>
        public static Color PlateFor(Color nameColour) => nameColour == MiniBossColour ? new Color(255, 247, 240, 235) : new Color(30, 20, 28, 190);

        private void Plate()
        {
            if (namePlate is null || enemyNameTxt is null || !_named) return;
            namePlate.Shapes.Clear();
            var name = enemyNameTxt.text ?? "";
            float w = name.Length * enemyNameTxt.fontSize * 0.56f + 0.2f, h = enemyNameTxt.fontSize * 1.25f;
            _plateWidth = w;
            namePlate.Add(Shape.RoundBox(w, h, h / 2, PlateFor(enemyNameTxt.color), new Color(30, 20, 28, 200), 0.02f, 0, 0));
        }

        public void OnHealthChange(int value)
        {
            Name();
            Reveal();
            // what the health holds once every handler has run (the unmasking kappa sets its own after the hit)
            if (health is not null) value = health.HealthPoints;
            // health that comes back (a kappa healing in the water) is shown, not slipped in
            if (value > curentHealth && curentHealth > 0 && value <= enemyHealth) healthSlider?.ShowHeal();
            curentHealth = value;
            if (healthSlider is not null) healthSlider.value = enemyHealth > 0 ? value / (float)enemyHealth : 0f;
        }

        /// <summary>Shows the name and the bar (at the first hit, or when a boss's fight begins).</summary>
        public void Reveal()
        {
            if (isObjectActive) return;
            isObjectActive = true;
            if (!s_shown.Contains(this)) s_shown.Add(this);
            txtContainer?.SetActive(true);
            if (enemyNameTxt is not null && !enemyNameTxt.gameObject.activeSelf) enemyNameTxt.gameObject.SetActive(true);
            healthSlider?.gameObject.SetActive(true);
            parentObjectEle?.SetActive(true);
        }

        public void Flip(int facing)
        {
            if (parentObject is not null && !parentObject.IsDestroyed) transform.localMirrored = parentObject.localMirrored;
        }

        public void ChangeColor()
        {
            if (enemyNameTxt is not null) enemyNameTxt.color = MiniBossColour;
            Plate();
        }

        public void ResetHpSlider()
        {
            if (health is not null) { enemyHealth = Math.Max(health.HealthPoints, health.MaxHealthPoints); curentHealth = health.HealthPoints; }
            if (healthSlider is not null) healthSlider.value = health is not null && enemyHealth > 0 ? curentHealth / (float)enemyHealth : 1f;
        }

        public void ResetBar() => ResetHpSlider();

        public void SetPosOfTextContainer(Vector2 p) { if (txtContainer is not null) txtContainer.transform.localPosition = new Vector3(p, 0); }
        public void SetPosOfHpBar(Vector2 p) { if (healthSlider is not null) healthSlider.transform.localPosition = new Vector3(p, 0); }
        public Vector2 GetPosTextContainer() => txtContainer is not null ? new Vector2(txtContainer.transform.localPosition.X, txtContainer.transform.localPosition.Y) : Vector2.Zero;
        public Vector2 GetPosHpBar() => healthSlider is not null ? new Vector2(healthSlider.transform.localPosition.X, healthSlider.transform.localPosition.Y) : Vector2.Zero;

        protected override void LateUpdate()
        {
            if (s_stackedFrame == Time.frameCount) return;
            s_stackedFrame = Time.frameCount;
            StackShown();
        }

        /// <summary>
        /// Lays the shown panels out once a frame: each in the order shown stands at its own place, or just above the
        /// highest earlier panel it would cover there.
        /// </summary>
        private static void StackShown()
        {
            s_placed.Clear();
            for (int i = s_shown.Count - 1; i >= 0; i--) if (s_shown[i] is null || s_shown[i].IsDestroyed) s_shown.RemoveAt(i);
            foreach (var panel in s_shown)
            {
                if (!panel.gameObject.activeInHierarchy || panel.transform.parent is not { } holder) continue;
                var home = holder.TransformPoint(new Vector3(panel.pos, 0));
                var box = panel.Extent(home);
                float up = 0f;
                for (bool moved = true; moved;)
                {
                    moved = false;
                    foreach (var other in s_placed)
                    {
                        if (!box.Overlaps(other) || other.yMax + StackGap - box.yMin <= 0.0001f) continue;
                        float by = other.yMax + StackGap - box.yMin;
                        up += by;
                        box.y += by;
                        moved = true;
                    }
                }
                s_placed.Add(box);
                if (MathF.Abs(up - panel.lift) < 0.0001f) continue;
                panel.lift = up;
                panel.transform.position = new Vector3(home.X, home.Y + up, panel.transform.position.Z);
            }
        }

        /// <summary>The world box the shown name, bar and weakness row take with the panel at <paramref name="at"/>.</summary>
        private Rect Extent(Vector3 at)
        {
            float scale = MathF.Abs(transform.parent?.lossyScale.Y ?? 1f);
            float halfW = 0f, top = 0f, bottom = 0f;
            void Take(float centreY, float w, float h)
            {
                halfW = MathF.Max(halfW, w / 2);
                top = MathF.Max(top, centreY + h / 2);
                bottom = MathF.Min(bottom, centreY - h / 2);
            }
            if (txtContainer is { activeSelf: true } && enemyNameTxt is not null)
                Take(txtContainer.transform.localPosition.Y, _plateWidth, enemyNameTxt.fontSize * 1.25f);
            if (healthSlider is not null && healthSlider.gameObject.activeSelf)
                Take(healthSlider.transform.localPosition.Y, healthSlider.width + 0.06f, healthSlider.height + 0.06f);
            if (content is not null && content.activeSelf && content.transform.childCount > 1)
                Take(content.transform.localPosition.Y, (content.transform.childCount - 1) * WeakIconStep + WeakIconStep, 0.3f);
            return Rect.MinMax(at.X - halfW * scale, at.Y + bottom * scale, at.X + halfW * scale, at.Y + top * scale);
        }

        protected override void OnDestroy()
        {
            s_shown.Remove(this);
            if (health is not null && _onHealth is not null) health.OnHealthChange -= _onHealth;
            if (_movement is not null && _onFlip is not null) _movement.OnFlip -= _onFlip;
        }

        /// <summary>Builds the hidden panel under <paramref name="enemy"/>: name on top, bar below, weakness row under it.</summary>
        public static EnemyCanvasForNameAndHPBar Build(GameObject enemy, Vector2 at)
        {
            var panel = Child(enemy, "NameAndHealth", at);
            var names = Child(panel, "Name", new Vector2(0, 0.36f));
            var label = names.AddComponent<Text3D>(t => { t.fontSize = 0.3f; t.sortingLayerName = "Effect"; t.sortingOrder = 2; t.color = new Color(255, 246, 230); });
            var plate = names.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.sortingOrder = 1; });
            var bar = Child(panel, "Health", Vector2.Zero);
            bar.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Effect");
            var slider = bar.AddComponent<WorldBar>();
            var row = Child(panel, "Weaknesses", new Vector2(0, -0.32f));
            var icon = Child(row, "Icon", Vector2.Zero);
            var iconShapes = icon.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.sortingOrder = 1; });
            var iconTemplate = icon.AddComponent<EnemyElementIcon>(i => i.image = iconShapes);
            icon.SetActive(false);
            names.SetActive(false);
            bar.SetActive(false);
            row.SetActive(false);
            return panel.AddComponent<EnemyCanvasForNameAndHPBar>(c =>
            {
                c.pos = at; c.enemyNameTxt = label; c.healthSlider = slider; c.parentObjectEle = row; c.content = row;
                c.elementIconPrefab = iconTemplate; c.txtContainer = names; c.namePlate = plate;
            });
        }

        internal static GameObject Child(GameObject parent, string name, Vector2 local)
        {
            var go = new GameObject(name) { layer = parent.layer };
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(local, 0);
            return go;
        }
    }
}
