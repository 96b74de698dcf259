/*
 * Opens the smithy popup over the village with a stocked bag and, if asked, performs one action in
 * it. Build sets up managers, texts and canvas, then passes the action to the component. From
 * there Start loads the texts, and Update goes through two one-time steps: stock the bag and open
 * the popup, then act on it. The flags _stocked and _asked keep each step from repeating.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;

namespace Kovra
{
    /// <summary>
    /// Developer scenes for the blade smithy over the village view, with a few stacks, ore and gold in the bag:
    /// "SmithyPreview" opens it, "SmithyPreviewCraftAll" also asks to refill every stack, "SmithyPreviewUpgrade"
    /// upgrades the bronze stack to steel, "SmithyPreviewUpgradeShort" selects the steel stack, whose upgrade the bag
    /// cannot pay for.
    /// </summary>
    public sealed class SmithyPreview : MonoBehaviour
    {
        public enum Act { None, CraftAll, Upgrade, SelectSteel }

        public Act act;
        private bool _stocked, _asked, _texts;
        private int _frame;

        [DemoScene("SmithyPreview")] public static void Build(Scene scene) => Build(Act.None);
        [DemoScene("SmithyPreviewCraftAll")] public static void BuildCraftAll(Scene scene) => Build(Act.CraftAll);
        [DemoScene("SmithyPreviewUpgrade")] public static void BuildUpgrade(Scene scene) => Build(Act.Upgrade);
        [DemoScene("SmithyPreviewUpgradeShort")] public static void BuildUpgradeShort(Scene scene) => Build(Act.SelectSteel);

        private static void Build(Act act)
        {
            StageKit.EnsureManagers();
            if (Kovra.Localization.I18N.Instance is null) new GameObject("I18N").AddComponent<Kovra.Localization.I18N>();
            PopupDemo.VillageView();
            PopupTemplates.CreatePopupCanvas();
            new GameObject("SmithyPreview").AddComponent<SmithyPreview>(p => p.act = act);
        }

        protected override void Start()
        {
            // Without a text table there is nothing to wait for, so the flag is set at once;
            // otherwise Update stays idle until the load callback.
            if (Kovra.Localization.I18N.Instance is { } texts) texts.LoadData(() => _texts = true);
            else _texts = true;
        }

        protected override void Update()
        {
            // Counted even while the texts load, so the 40-frame wait below runs from the first
            // Update and not from the popup's opening.
            _frame++;
            if (!_texts) return;
            if (!_stocked && PlayerData.Inventory is { } inventory && PlayerData.Instance is { InitData: true })
            {
                _stocked = true;
                inventory.AddItem(InventoryItem.BronzeShuriken, 64, true);
                inventory.AddItem(InventoryItem.SteelShuriken, 8, true);
                inventory.UsedItem(InventoryItem.BronzeShuriken, 36, true);   // worn stacks to refill
                inventory.UsedItem(InventoryItem.SteelShuriken, 92, true);
                inventory.AddItem(InventoryItem.Bronze, 24, true);
                inventory.AddItem(InventoryItem.Iron, 12, true);
                PlayerData.PlayerProp.AddResource(ResourceType.Gold, 1500, false, false);
                PopupManager.Instance?.OnShowScreen(PopupName.CraftShuriken);
            }
            if (act == Act.None || _asked || _frame < 40) return;
            // _asked is still false here, so a popup that is not up yet is simply looked for again
            // next frame.
            if (PopupManager.Instance?.GetPopup(PopupName.CraftShuriken)?.GetComponent<PopupCraftShuriken>() is not { } smithy) return;
            _asked = true;
            switch (act)
            {
                case Act.CraftAll: smithy.OnBtnCraftAll(); break;
                case Act.Upgrade: smithy.upgradePanel?.btnUpgrade?.Click(); break;
                // Index 1 is the second slot; with fewer than two slots nothing is selected, and
                // _asked stops another try.
                case Act.SelectSteel: if (smithy.slots.Count > 1) smithy.slots[1].OnSelected(); break;
            }
        }
    }
}
