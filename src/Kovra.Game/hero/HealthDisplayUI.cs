using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// The row of hearts, one per point of maximum health, filled up to the current health. Hearts are made from
    /// the template as the maximum grows and never taken away; past ten the row keeps 520 wide and the cells share
    /// it. The home screen's row reads the health as soon as it is shown.
    /// </summary>
    public class HealthDisplayUI : MonoBehaviour
    {
        public const int RowLimit = 10;
        public const float WideRow = 520f;

        /// <summary>Authored: the heart template (inactive), with a <see cref="HealthBlock"/>.</summary>
        public GameObject? healthBarTemplate;
        /// <summary>Authored: the row's background.</summary>
        public RectTransform? bg;
        public bool isHeathBarInHome;
        [NonSerializedField] public List<HealthBlock> healthBlocks = new();
        [NonSerializedField] public int health;
        [NonSerializedField] public int maxHealth;

        private Action? _getHealth, _onHeal;

        protected override void OnEnable()
        {
            MainStats.OnInitComplete += _getHealth ??= GetHealth;
            MainStats.OnHealthChange += _onHeal ??= OnHealChange;
            if (isHeathBarInHome) GetHealth();
        }

        protected override void OnDisable()
        {
            if (_getHealth is not null) MainStats.OnInitComplete -= _getHealth;
            if (_onHeal is not null) MainStats.OnHealthChange -= _onHeal;
        }

        public void GetHealth()
        {
            var stats = MainStats.Instance;
            if (stats is null) return;
            health = maxHealth = stats.Stats.Health;
            if (healthBlocks.Count < maxHealth) DrawUI();
            else UpdateHealth();
        }

        public void OnHealChange()
        {
            var stats = MainStats.Instance;
            if (stats is null) return;
            health = stats.CurrentHealth;
            maxHealth = stats.Stats.Health;
            if (healthBlocks.Count < maxHealth) DrawUI();
            else UpdateHealth();
        }

        public void DrawUI()
        {
            var row = GetComponent<RectTransform>();
            if (row is null || healthBarTemplate is null) return;
            float width = row.sizeDelta.X;
            float height = healthBarTemplate.GetComponent<RectTransform>()?.sizeDelta.Y ?? row.sizeDelta.Y;
            while (healthBlocks.Count < maxHealth)
            {
                var heart = Instantiate(healthBarTemplate, transform);
                heart.name = "Heart " + (healthBlocks.Count + 1);
                heart.SetActive(true);
                var block = heart.GetComponent<HealthBlock>();
                if (block is null) { Log.Error("The heart template has no HealthBlock"); Destroy(heart); return; }
                healthBlocks.Add(block);
            }
            var grid = GetComponent<GridLayoutGroup>();
            if (maxHealth > RowLimit)
            {
                row.sizeDelta = new Vector2(WideRow, height);
                if (grid is not null) grid.cellSize = new Vector2(width / maxHealth, height);
            }
            float cell = grid?.cellSize.X ?? width / Math.Max(1, maxHealth);
            if (bg is not null) bg.sizeDelta = new Vector2(cell * maxHealth, height);
            foreach (var b in healthBlocks) b.Fit(cell, height);
            UpdateHealth();
        }

        public void UpdateHealth()
        {
            for (int i = 0; i < maxHealth && i < healthBlocks.Count; i++) healthBlocks[i].Setup(i < health);
        }
    }

    /// <summary>One heart: the filled picture over an empty one.</summary>
    public class HealthBlock : MonoBehaviour
    {
        public Graphic? imageBlock;
        /// <summary>Authored: the empty heart behind.</summary>
        public Text? emptyBlock;

        public bool IsFull => imageBlock is not null && imageBlock.gameObject.activeSelf;

        public void Setup(bool ative) { imageBlock?.gameObject.SetActive(ative); }

        /// <summary>The glyphs fill the cell they are given.</summary>
        public void Fit(float cellWidth, float cellHeight)
        {
            float size = MathF.Min(cellWidth, cellHeight) * 1.05f;
            if (imageBlock is Text t) t.fontSize = size;
            if (emptyBlock is not null) emptyBlock.fontSize = size;
        }
    }
}
