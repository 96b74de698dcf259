using System.Globalization;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using SlotData = Kovra.PlayerDatas.Models.SlotData;

namespace Kovra
{
    /// <summary>
    /// The smithy's upgrade card: the selected stack's kind beside the kind it would become, and the price (one ore,
    /// gold and, for the better kinds, gems). Its button asks the smithy to upgrade the selected stack; the finest
    /// kind has nothing to become and keeps the button off.
    /// </summary>
    public class UpgradeShurikenPanel : MonoBehaviour
    {
        /// <summary>A blade kind's line in the smithy, under its name.</summary>
        public const string StatKey = "{0}_DESC_CRAFT";

        public Text? txtCurrentName, txtCurrentStat, txtNewName, txtNewStat, txtMaterialCost, txtGoldCost, txtGemCost;
        public UIItemIcon? iconCurrent, iconNew, iconMaterial;
        /// <summary>The price strip (hidden when there is nothing to pay for).</summary>
        public GameObject? GoldContainer;
        public GameObject? GemContainer;
        public Button? btnUpgrade;
        /// <summary>The sparks circling the next kind; they whirl while the stack changes.</summary>
        public SparkRing? bustPs;
        /// <summary>The flash of the change.</summary>
        public GameObject? changingPs;
        /// <summary>How fast the sparks whirl during the change, as a multiple of their idle speed.</summary>
        public float upgradeChangingSpeed = 20f;
        /// <summary>Seconds until the sparks slow to their idle speed again.</summary>
        public float timeSpeedUp = 2f;
        [NonSerializedField] public PopupCraftShuriken? popup;
        [NonSerializedField] public ToolTip? toolTip;

        /// <summary>Seconds the flash of the change stays lit.</summary>
        public const float FlashTime = 0.6f;
        private bool _bound;
        private Action? _hideFlash, _slowDown;

        public void Initialize(PopupCraftShuriken owner)
        {
            popup = owner;
            if (_bound || btnUpgrade is null) return;
            _bound = true;
            btnUpgrade.onClick.AddListener(OnBtnUpgradeClick);
        }

        /// <summary>The upgrade row of a blade kind, or null (logged) when the table has none.</summary>
        public static UpgradeConfig? Row(InventoryItem blade)
        {
            var table = GameConfig.Instance?.CraftShuriken.dictUpgradeData;
            if (table is not null && table.TryGetValue(blade, out var row) && row is not null) return row;
            Log.Error("No upgrade row for " + blade);
            return null;
        }

        /// <summary>Whether the kind has a better kind to become.</summary>
        public static bool CanBecomeBetter(InventoryItem blade, UpgradeConfig? row) =>
            blade != InventoryItem.OrihalconShuriken && row is not null && row.NextLevelType is not InventoryItem.None && row.NextLevelType != blade;

        /// <summary>The ore of an upgrade row and how much of it; nothing for a row without one.</summary>
        public static (InventoryItem item, int quantity) Material(UpgradeConfig row) =>
            row.itemDatas.Count > 0 && row.itemDatas[0] is { } m ? (m.InventoryItem, m.Quantity) : (InventoryItem.None, 0);

        /// <summary>Whether the player has the ore, the gold and the gems of the row.</summary>
        public static bool Affordable(UpgradeConfig row)
        {
            var (item, quantity) = Material(row);
            int owned = quantity > 0 ? PlayerData.Inventory.GetNumberItem(item) : 0;
            var prop = PlayerData.PlayerProp;
            return prop.Gem >= row.Gem && prop.Gold >= row.Gold && owned >= quantity;
        }

        /// <summary>Draws the card for the selected stack.</summary>
        public void OnCraftItemClick(SlotData slot)
        {
            var items = GameAsset.Instance?.InventoryItemAsset;
            SetKind(slot.Item, txtCurrentName, txtCurrentStat);
            iconCurrent?.SetIcon(items?.GetIcon(slot.Item));
            var row = Row(slot.Item);
            if (row is null || !CanBecomeBetter(slot.Item, row))
            {
                Set(txtNewName, "");
                Set(txtNewStat, "");
                Set(txtMaterialCost, "");
                Set(txtGemCost, "");
                Set(txtGoldCost, "");
                iconNew?.gameObject.SetActive(false);
                GoldContainer?.SetActive(false);
                if (btnUpgrade is not null) btnUpgrade.interactable = false;
                return;
            }
            SetKind(row.NextLevelType, txtNewName, txtNewStat);
            iconNew?.SetIcon(items?.GetIcon(row.NextLevelType));
            iconNew?.gameObject.SetActive(true);
            GoldContainer?.SetActive(true);
            var (material, quantity) = Material(row);
            iconMaterial?.SetIcon(material == InventoryItem.None ? "" : items?.GetIcon(material));
            if (iconMaterial is not null && material != InventoryItem.None)
            {
                toolTip ??= iconMaterial.gameObject.GetComponent<ToolTip>() ?? iconMaterial.gameObject.AddComponent<ToolTip>();
                toolTip.SetUpInventoryItemType(material);
            }
            int owned = material == InventoryItem.None ? 0 : PlayerData.Inventory.GetNumberItem(material);
            Set(txtMaterialCost, (owned < quantity ? "<color=red>" : "<color=green>") + owned.ToString(CultureInfo.InvariantCulture)
                                 + "</color>/" + quantity.ToString(CultureInfo.InvariantCulture));
            Set(txtGemCost, PopupCraftShuriken.Gold(row.Gem));
            Set(txtGoldCost, PopupCraftShuriken.Gold(row.Gold));
            GemContainer?.SetActive(row.Gem > 0);
            if (btnUpgrade is not null) btnUpgrade.interactable = Affordable(row);
        }

        /// <summary>Writes a blade kind's name and its smithy line.</summary>
        public static void SetKind(InventoryItem kind, Text? name, Text? stat)
        {
            string k = kind.ToString();
            Set(name, LanguageUtils.GetLanguageValue(string.Format(CultureInfo.InvariantCulture, ToolTip.ItemNameKey, k)));
            Set(stat, LanguageUtils.GetLanguageValue(string.Format(CultureInfo.InvariantCulture, StatKey, k)));
        }

        private static void Set(Text? t, string value) { if (t is not null) t.text = value; }

        public void OnBtnUpgradeClick() => popup?.OnBtnUpgradeClick();

        /// <summary>The change: the sparks whirl and slow down again, and the new kind flashes.</summary>
        public void PlayParticle()
        {
            if (bustPs is { } ring)
            {
                ring.simulationSpeed = upgradeChangingSpeed;
                Tweens.Delay(timeSpeedUp, _slowDown ??= () => ring.simulationSpeed = 1f, realTime: true).Bind(this);
            }
            if (changingPs is { } flash)
            {
                flash.SetActive(true);
                Tweens.Delay(FlashTime, _hideFlash ??= () => flash.SetActive(false), realTime: true).Bind(this);
            }
        }
    }

    /// <summary>A ring of sparks turning on real time; <see cref="simulationSpeed"/> scales its idle turn.</summary>
    public class SparkRing : MonoBehaviour
    {
        public float simulationSpeed = 1f;
        /// <summary>Degrees a second at speed 1.</summary>
        public float idleTurn = 24f;

        protected override void Update()
        {
            transform.localRotationZ = (transform.localRotationZ - idleTurn * simulationSpeed * Time.unscaledDeltaTime) % 360f;
        }
    }
}
