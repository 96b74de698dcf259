using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;

namespace Kovra.Showcase
{
    /// <summary>
    /// The workbench over the village view, with two recipes unlocked and something in the bag to make them from:
    /// "WorkbenchPreview" on the coating recipes, "WorkbenchPreviewBlades" on the blade recipes. Nothing in the game
    /// itself opens the workbench.
    /// </summary>
    public sealed class WorkbenchPreview : PreviewSetup
    {
        public PopupCraft.Param kind;

        [DemoScene("WorkbenchPreview")] public static void BuildCoatings(Scene scene) => Build(PopupCraft.Param.Potion);
        [DemoScene("WorkbenchPreviewBlades")] public static void BuildBlades(Scene scene) => Build(PopupCraft.Param.Shuriken);

        private static void Build(PopupCraft.Param kind)
        {
            VillageWithPopups();
            new GameObject("WorkbenchPreview").AddComponent<WorkbenchPreview>(p => p.kind = kind);
        }

        protected override void SetUp()
        {
            var inventory = PlayerData.Inventory;
            var prop = PlayerData.PlayerProp;
            if (kind == PopupCraft.Param.Potion)
            {
                prop.UnlockFeature(UnlockFeature.CraftPoisonGrease);
                prop.UnlockFeature(UnlockFeature.CraftFireGrease);
                inventory.AddItem(InventoryItem.PoisonMushroom, 30, true);
                inventory.AddItem(InventoryItem.Herbal, 12, true);
                inventory.AddItem(InventoryItem.FireFlower, 3, true);
                PopupManager.Instance?.OnShowScreen(PopupName.CraftItemPotion);
            }
            else
            {
                prop.UnlockFeature(UnlockFeature.CraftBronzeShuriken);
                prop.UnlockFeature(UnlockFeature.CraftSteelShuriken);
                inventory.AddItem(InventoryItem.Bronze, 24, true);
                inventory.AddItem(InventoryItem.Iron, 3, true);
                prop.AddResource(ResourceType.Gold, 1500, false, false);
                PopupManager.Instance?.OnShowScreen(PopupName.CraftItemShuriken);
            }
        }
    }
}
