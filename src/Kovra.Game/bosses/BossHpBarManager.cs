using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Enemy;
using Kovra.Localization;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>Where the phase markers of one boss kind stand on the bar, as fractions from the left.</summary>
    public class BossHpPhase
    {
        public EnemyType bossType;
        public float[] hpOnPhase = Array.Empty<float>();
    }

    /// <summary>
    /// The heads-up display's boss health bar: the boss name, a bar with phase markers and the weakness icons. It
    /// remembers the last health shown after the boss is gone, so a main boss can be restored after a rebirth.
    /// </summary>
    public class BossHpBarManager : ManualSingletonMono<BossHpBarManager>
    {
        public const float ShowTime = 1f;

        [NonSerializedField] public int bossHealth;
        [NonSerializedField] public int curentHealth;
        public ParticleSystem? healthChangeParticle;
        public Slider? healthSlider;
        public Text? enemyNameTxt;
        public EnemyElementIcon? elementIconPrefab;
        public Transform? elementContainer;
        public GameObject? decorObj;
        public RectTransform? decorContainer;
        [NonSerializedField] public Health? health;
        [NonSerializedField] public EnemyType enemyType;
        [NonSerializedField] public float decorContainerSize;
        public BossHpPhase[] ListBossHpPhase = Array.Empty<BossHpPhase>();
        [NonSerializedField] public List<GameObject> listDecorHpPhase = new();
        /// <summary>The bar's own transform that scales in (the object this component is on when not set).</summary>
        public RectTransform? bar;

        private Action<int>? _onHealth;
        private LanguageChange? _onLanguage;

        public int CurrentBossHealth => curentHealth;

        public void Init(Health bossHp, EnemyConfig config, EnemyType bossType)
        {
            if (decorContainerSize == 0 && decorContainer is not null) decorContainerSize = decorContainer.sizeDelta.X;
            if (health is not null && _onHealth is not null) health.OnHealthChange -= _onHealth;
            // the same boss met again with more health than the bar last showed (the fox spirit back whole) shows the heal
            bool healed = enemyType == bossType && curentHealth > 0 && bossHp.HealthPoints > curentHealth;
            enemyType = bossType;
            health = bossHp;
            bossHealth = (int)config.Health;
            curentHealth = bossHp.HealthPoints;
            bossHp.OnHealthChange += _onHealth ??= OnHealthChange;
            ShowShare(curentHealth);
            var rt = bar ?? GetComponent<RectTransform>();
            if (rt is not null) rt.scale = Vector2.Zero;
            PlaceMarkers();
            gameObject.SetActive(true);
            SetName();
            if (elementContainer is not null && elementContainer.childCount == 0 && elementIconPrefab is not null)
            {
                foreach (var weak in config.Weaks)
                {
                    var icon = Instantiate(elementIconPrefab.gameObject, elementContainer);
                    icon.SetActive(true);
                    icon.GetComponent<EnemyElementIcon>()?.SetUp((int)weak);
                }
            }
            gameObject.SetActive(true);
            // held while the bar grows in, so the green is still seen once it stands
            if (healed) ShowHeal(ShowTime + WorldBar.HealShowTime);
            if (rt is not null) Tweens.Value(0f, 1f, ShowTime, v => rt.scale = new Vector2(v, v)).Bind(this);
        }

        private void PlaceMarkers()
        {
            BossHpPhase? phases = null;
            foreach (var p in ListBossHpPhase) if (p is not null && p.bossType == enemyType) { phases = p; break; }
            if (phases is null) return;
            var values = phases.hpOnPhase;
            while (listDecorHpPhase.Count < values.Length && decorObj is not null && decorContainer is not null)
                listDecorHpPhase.Add(Instantiate(decorObj, decorContainer.transform));
            for (int j = 0; j < listDecorHpPhase.Count; j++)
            {
                var marker = listDecorHpPhase[j];
                if (j < values.Length)
                {
                    if (marker.GetComponent<RectTransform>() is { } mrt) mrt.anchoredPosition = new Vector2(decorContainerSize * values[j], 0);
                    marker.SetActive(true);
                }
                else marker.SetActive(false);
            }
        }

        private void SetName()
        {
            if (enemyNameTxt is null) return;
            if (Localised.Ready) enemyNameTxt.text = BossSpawnManager.EnemyName(enemyType);
            else if (isActiveAndEnabled) StartCoroutine(NameWhenTextsArrive());
        }

        private System.Collections.IEnumerator NameWhenTextsArrive()
        {
            while (!Localised.Ready) yield return null;
            SetName();
        }

        private void ShowShare(int value)
        {
            if (healthSlider is not null) healthSlider.SetValueWithoutNotify(bossHealth > 0 ? Math.Clamp(value / (float)bossHealth, 0f, 1f) : 0f);
        }

        public void OnHealthChange(int valua)
        {
            // health that comes back (the fox spirit's heal orbs) shows as a green fill for a moment
            if (valua > curentHealth && curentHealth > 0) ShowHeal();
            curentHealth = valua;
            ShowShare(valua);
            healthChangeParticle?.Play();
        }

        /// <summary>The fill's own colour, taken when the bar first shows a heal.</summary>
        private Color? _fillColour;
        private TweenHandle _healTween;

        /// <summary>Whether the bar shows a heal now.</summary>
        public bool ShowingHeal { get; private set; }

        private void ShowHeal(float seconds = WorldBar.HealShowTime)
        {
            if (healthSlider?.fillRect?.GetComponent<Image>() is not { } fill) return;
            _fillColour ??= fill.color;
            fill.color = WorldBar.HealFill;
            ShowingHeal = true;
            _healTween.Kill();
            var own = _fillColour.Value;
            _healTween = Tweens.Delay(seconds, () => { if (!fill.IsDestroyed) fill.color = own; ShowingHeal = false; }).Bind(this);
        }

        public void Disable()
        {
            if (health is not null && _onHealth is not null) health.OnHealthChange -= _onHealth;
            gameObject.SetActive(false);
        }

        public void ResetBossHP()
        {
            Disable();
            curentHealth = 0;
            health = null;
        }

        public void OnLanguageChanged(LanguageCode newLang) => SetName();

        protected override void OnEnable() => I18N.OnLanguageChanged += _onLanguage ??= OnLanguageChanged;
        protected override void OnDisable() { if (_onLanguage is not null) I18N.OnLanguageChanged -= _onLanguage; }

        /// <summary>
        /// The bar in the display's top centre under <paramref name="parent"/>: the name above a long red bar with its
        /// phase markers, the weakness icons to its right; hidden until a boss binds it.
        /// </summary>
        public static BossHpBarManager Build(Transform parent, BossHpPhase[]? phases = null, float top = -130f)
        {
            var size = new Vector2(900, 34);
            var root = UIFactory.Element("Boss Health Bar", parent, new Vector2(size.X, 120));
            root.At(new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(size.X, 120));
            // the bar on top, the name on a dark plate under it, the weakness icons to the bar's right
            var frame = UIFactory.Panel(root, "Frame", size + new Vector2(12, 12), UITheme.SlateEdge, new Color(16, 10, 14), 12, 4);
            frame.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0, -25), size + new Vector2(12, 12));
            var plate = UIFactory.Panel(root, "Name Plate", new Vector2(420, 52), new Color(30, 20, 28, 200), new Color(16, 10, 14), 14, 3);
            plate.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, -34), new Vector2(420, 52));
            plate.raycastTarget = false;
            var name = UIFactory.FillLabel(plate, "", 36, UITheme.Light, TextAnchor.MiddleCenter, 4);
            name.fontStyle = TextStyle.Bold;
            frame.raycastTarget = false;
            var sliderRoot = UIFactory.Element("Health", frame, size);
            sliderRoot.At(new Vector2(0.5f), Vector2.Zero, size);
            var track = UIFactory.Panel(sliderRoot, "Track", size, new Color(60, 24, 30), new Color(60, 24, 30), 8, 0);
            track.rectTransform.Stretch();
            track.raycastTarget = false;
            var fill = UIFactory.Panel(track, "Fill", Vector2.Zero, new Color(214, 48, 52), new Color(120, 20, 24), 8, 2);
            fill.raycastTarget = false;
            var slider = sliderRoot.gameObject.AddComponent<Slider>();
            slider.fillRect = fill.rectTransform;
            slider.fillRect.sizeDelta = Vector2.Zero;
            slider.interactable = false;
            slider.minValue = 0; slider.maxValue = 1; slider.SetValueWithoutNotify(1);
            var markers = UIFactory.Element("Phases", frame, size);
            markers.At(new Vector2(0f, 0.5f), new Vector2(6, 0), size);
            markers.pivot = new Vector2(0f, 0.5f);
            var marker = UIFactory.Panel(markers, "Phase", new Vector2(6, size.Y + 14), new Color(255, 230, 150), new Color(90, 60, 20), 2, 2);
            marker.rectTransform.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6, size.Y + 14));
            marker.raycastTarget = false;
            marker.gameObject.SetActive(false);
            var icons = UIFactory.Element("Weaknesses", root, new Vector2(200, 44));
            icons.At(new Vector2(1f, 1f), new Vector2(240, -25), new Vector2(200, 44));
            icons.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 8; g.childAlignment = TextAnchor.MiddleLeft; g.childControlWidth = false; g.childControlHeight = false; });
            var iconTemplate = UIFactory.Panel(root, "Weakness", new Vector2(40, 40), Color.White, UITheme.SlateEdge, 20, 3);
            iconTemplate.shape = ImageShape.Ellipse;
            iconTemplate.raycastTarget = false;
            var iconComponent = iconTemplate.gameObject.AddComponent<EnemyElementIcon>(i => i.uiImage = iconTemplate);
            iconTemplate.gameObject.SetActive(false);
            root.gameObject.SetActive(false);
            return root.gameObject.AddComponent<BossHpBarManager>(b =>
            {
                b.healthSlider = slider; b.enemyNameTxt = name; b.elementIconPrefab = iconComponent; b.elementContainer = icons.transform;
                b.decorObj = marker.gameObject; b.decorContainer = markers; b.bar = root;
                b.ListBossHpPhase = phases ?? DefaultPhases;
            });
        }

        /// <summary>Where the bosses with phases change them: the markers stand at those shares of the bar.</summary>
        public static readonly BossHpPhase[] DefaultPhases =
        {
            new() { bossType = EnemyType.BossTree, hpOnPhase = new[] { 0.4f, 0.8f } },
            new() { bossType = EnemyType.Kiyomi, hpOnPhase = new[] { 0.25f, 0.5f, 0.75f } },
            new() { bossType = EnemyType.OniLord, hpOnPhase = new[] { 0.4f, 0.8f } },
        };
    }
}
