using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Kovra.Stage;

namespace Kovra.Showcase
{
    /// <summary>
    /// The dojo and the apothecary with something to show, and the home screen's smithy lesson: "DojoPreview" opens
    /// the skill upgrade with gold to spend, "ApothecaryPreview" the coating workshop with herbs on the shelf,
    /// "LessonPreviewSmithy" the village with the hand over the smithy.
    /// </summary>
    public sealed class EconomyLessonPreview : PreviewSetup
    {
        public enum Show { Dojo, Apothecary, Smithy }

        public Show show;

        [DemoScene("DojoPreview")] public static void BuildDojo(Scene scene) => Build(Show.Dojo);
        [DemoScene("ApothecaryPreview")] public static void BuildApothecary(Scene scene) => Build(Show.Apothecary);
        [DemoScene("LessonPreviewSmithy")] public static void BuildSmithy(Scene scene) => Build(Show.Smithy);

        private static void Build(Show show)
        {
            if (show == Show.Smithy) HomeScene.Build(GameHost.Current.Scenes.ActiveScene);
            else
            {
                VillageWithPopups();
                TutorialCatalogue.Ensure();
            }
            new GameObject("EconomyLessonPreview").AddComponent<EconomyLessonPreview>(p => p.show = show);
        }

        // the home scene loads its own texts
        protected override bool NeedsTexts => show != Show.Smithy;

        protected override void SetUp()
        {
            var inventory = PlayerData.Inventory;
            switch (show)
            {
                case Show.Dojo:
                    PlayerData.PlayerProp.AddResource(ResourceType.Gold, 600, false, false);
                    PlayerData.PlayerProp.AddResource(ResourceType.Gem, 12, false, false);
                    // telekinesis lets the dojo take payment outside the village
                    PlayerData.PlayerDailyReward.IsTeleKisnessActive = true;
                    PopupManager.Instance?.OnShowScreen(PopupName.UpgradeSkill);
                    break;
                case Show.Apothecary:
                    inventory.AddItem(InventoryItem.PoisonMushroom, 7, true);
                    inventory.AddItem(InventoryItem.Herbal, 3, true);
                    inventory.AddItem(InventoryItem.FireFlower, 1, true);
                    PopupManager.Instance?.OnShowScreen(PopupName.CraftPotion);
                    break;
                default:
                    TutorialManager.Instance?.ShowStep("OpenCraftShuriken");
                    break;
            }
        }
    }
}
