using Kovra.Utils;

namespace Kovra
{
    /// <summary>The offer-pack manager: which packs are on offer and active, and the remove-ads state.</summary>
    public class IAPManager : ManualSingletonMono<IAPManager>
    {
        private readonly HashSet<IAPType> _offered = new();

        public bool IsRemoveAds => false;

        public event Action? OnUpdatePack;

        public bool IsOffered(IAPType type) => _offered.Contains(type);

        public void InitializePack() { }

        /// <summary>Offers the after-login pack; offers arrive with the pack pop-ups.</summary>
        public void ShowPackAfterLogin() { }

        public void InitTime() => OnUpdatePack?.Invoke();

        /// <summary>Re-evaluates whether a pack is on offer; the progress rules arrive with the pack features.</summary>
        public void CheckPack(IAPType type, bool needRefresh)
        {
            if (needRefresh) OnUpdatePack?.Invoke();
        }

        public void PlayerRebirth() { }

        /// <summary>Offers the remove-ads pack; offers arrive with the pack pop-ups.</summary>
        public void ShowAdsPack() { }

        /// <summary>
        /// The inventory is nearly full: offer the inventory pack. Whether the offer shows is decided with the pack
        /// features; until then the ask is only counted.
        /// </summary>
        public void ShowInventoryPack() => InventoryPackAsks++;

        /// <summary>How many times the inventory asked for its pack offer this run.</summary>
        public int InventoryPackAsks { get; private set; }
    }
}
