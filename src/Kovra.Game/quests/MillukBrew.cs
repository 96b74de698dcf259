using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Quest
{
    /// <summary>
    /// Milluk's proof quest asks for kills with poisoned blades, and her workshop opens only once it is done. A player
    /// whose coatings ran out before the kills were made would be stuck, so while the quest is under way and no poison
    /// coating is left, going to her (the apothecary at home, or Milluk in the village) brews the lesson's three again.
    /// </summary>
    public static class MillukBrew
    {
        public const string ProofQuest = "Q2";

        /// <summary>As many as the weakness lesson gives.</summary>
        public const int Coatings = 3;

        public const string BrewedKey = "MILLUK_BREW_MORE";

        /// <summary>Whether she brews now: her quest taken, not yet done, and not one poison coating in the bag.</summary>
        public static bool Due
        {
            get
            {
                var quests = PlayerData.PlayerQuest;
                if (quests is null || PlayerData.Inventory is not { } bag) return false;
                if (quests.IsCompleteQuest(ProofQuest)) return false;
                if (!quests.DictActiveQuest.TryGetValue(ProofQuest, out var q) || q is not { IsAccepted: true, IsComplete: false }) return false;
                return bag.HeldInSlots(InventoryItem.PoisonGrease) == 0;
            }
        }

        /// <summary>Brews the coatings and shows them when <see cref="Due"/>; false (and nothing given) otherwise.</summary>
        public static bool TryGive()
        {
            if (!Due) return false;
            if (!PlayerData.Inventory.CanAddItem(InventoryItem.PoisonGrease, Coatings))
            {
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(LanguageDefine.WarningFullInventory));
                return true;
            }
            PlayerData.Inventory.AddItem(InventoryItem.PoisonGrease, Coatings, true);
            Log.Info("Milluk brewed " + Coatings + " poison coatings for her quest");
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.Default,
                Sprite = GameAsset.Instance?.InventoryItemAsset.GetIcon(InventoryItem.PoisonGrease),
                Number = Coatings,
                ItemType = ItemType.Grease,
                TextReward = LanguageUtils.GetLanguageValue(BrewedKey),
            }, ParentPopup.Hight);
            return true;
        }
    }
}
