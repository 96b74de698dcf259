using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The blade upgrade inside the two smith's-crate pack screens: which held blade kind goes to the smith (the pack
    /// proposes one, the chooser picks another) and what it becomes, and the button that takes the pack. When the
    /// pack is obtained the stack of that kind with the fewest blades becomes a full stack of the better kind.
    /// </summary>
    public class UIUpgradeShurikenPanel : MonoBehaviour
    {
        public enum UpgradePackType { Upgrade = 0, UpgradeMax = 1 }

        public UIItemIcon? imageShurikenIn, imageShurikenOut;
        public Button? btnPurchars;
        public UpgradePackType upgradePackType;
        public UIListShurikenUpgradeController? listChosseShuriken;
        /// <summary>The take button's label (the pack screens' own text).</summary>
        public Text? txtBtnBuy;
        /// <summary>Opens the chooser.</summary>
        public Button? btnChoose;
        [NonSerializedField] public InventoryItem shurikenIn, shurikenOut;
        [NonSerializedField] public bool onClick;
        [NonSerializedField] public IAPType _iapType;

        private Action<IAPType>? _purchased;
        private Action<int>? _chosen;
        private bool _bound;

        private IAPType PackType => upgradePackType == UpgradePackType.UpgradeMax ? IAPType.UpgradeShurikenMax : IAPType.UpgradeShuriken;

        protected override void OnEnable()
        {
            base.OnEnable();
            if (!_bound && btnChoose is not null)
            {
                _bound = true;
                btnChoose.onClick.AddListener(OnOpenListShuriken);
            }
            if (listChosseShuriken is { } list)
            {
                list.Init();
                list.gameObject.SetActive(false);
            }
            CheckCanUpgrade();
            if (IAPManager.Instance is { } packs) packs.OnPurchasedComplete += _purchased ??= OnPurchased;
            btnPurchars?.onClick.AddListener(OnUpgradeClick);
            _iapType = PackType;
            if (btnPurchars is not null) btnPurchars.interactable = IAPManager.Instance?.ListActivePack.Contains(_iapType) ?? false;
        }

        protected override void OnDisable()
        {
            if (UpdateManager.Instance is not null)
            {
                if (IAPManager.Instance is { } packs && _purchased is not null) packs.OnPurchasedComplete -= _purchased;
                btnPurchars?.onClick.RemoveListener(OnUpgradeClick);
            }
            base.OnDisable();
        }

        /// <summary>Proposes a held kind: the best upgradable one for one step, the weakest one for the finest kind.</summary>
        public void CheckCanUpgrade()
        {
            var list = listChosseShuriken;
            var icons = GameAsset.Instance?.InventoryItemAsset;
            if (list is not null && list.CanUpgradeShuriken())
            {
                imageShurikenIn?.gameObject.SetActive(true);
                if (upgradePackType == UpgradePackType.UpgradeMax)
                {
                    shurikenIn = list.GetShurikenUpgradeMax();
                    shurikenOut = InventoryItem.OrihalconShuriken;
                    imageShurikenIn?.SetIcon(icons?.GetIcon(shurikenIn));
                }
                else
                {
                    imageShurikenOut?.gameObject.SetActive(true);
                    list.GetShurikenUpgrade(out shurikenIn, out shurikenOut);
                    imageShurikenIn?.SetIcon(icons?.GetIcon(shurikenIn));
                    imageShurikenOut?.SetIcon(icons?.GetIcon(shurikenOut));
                }
                return;
            }
            imageShurikenIn?.gameObject.SetActive(false);
            if (upgradePackType == UpgradePackType.Upgrade) imageShurikenOut?.gameObject.SetActive(false);
        }

        public void OnOpenListShuriken()
        {
            if (listChosseShuriken is not { } list) return;
            list.Init();
            list.OnchosseShuriken -= _chosen;
            list.OnchosseShuriken += _chosen ??= ChosseShuriken;
        }

        /// <summary>The chooser's answer: kind <paramref name="index"/> goes to the smith.</summary>
        public void ChosseShuriken(int index)
        {
            if (listChosseShuriken is not { } list) return;
            list.OnchosseShuriken -= _chosen;
            list.gameObject.SetActive(false);
            var icons = GameAsset.Instance?.InventoryItemAsset;
            shurikenIn = list.GetShurikenIndex(index);
            imageShurikenIn?.SetIcon(icons?.GetIcon(shurikenIn));
            imageShurikenIn?.gameObject.SetActive(true);
            if (upgradePackType == UpgradePackType.Upgrade)
            {
                shurikenOut = list.GetShurikenIndex(index + 1);
                imageShurikenOut?.SetIcon(icons?.GetIcon(shurikenOut));
                imageShurikenOut?.gameObject.SetActive(true);
            }
        }

        /// <summary>Takes the pack for the chosen kind; with no stack of that kind, says so and takes nothing.</summary>
        public void OnUpgradeClick()
        {
            if (onClick) return;
            if (!PlayerData.Inventory.ListWeapon.Any(s => s.HaveItem && s.Item == shurikenIn))
            {
                PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                {
                    Title = LanguageUtils.GetLanguageValue("Message"),
                    Content = LanguageUtils.GetLanguageValue(LanguageDefine.WarningShurikenUpgradeMax),
                    NoticeType = NoticeType.LinkTo,
                }, ParentPopup.Hight);
                return;
            }
            onClick = true;
            Tweens.Delay(0.3f, () => onClick = false, realTime: true).Bind(this);
            IAPManager.Instance?.OnBuyPack(PackType);
        }

        private void OnPurchased(IAPType type)
        {
            if (type != PackType) return;
            UpgradeShuriken(shurikenIn, shurikenOut);
        }

        /// <summary>The stack of <paramref name="from"/> with the fewest blades becomes a full stack of <paramref name="to"/>.</summary>
        public void UpgradeShuriken(InventoryItem from, InventoryItem to)
        {
            var inv = PlayerData.Inventory;
            var target = inv.ListWeapon.Where(s => s.HaveItem && s.Item == from).OrderBy(s => s.Quantity).FirstOrDefault();
            if (target is not null) inv.UpgradeWeapon(target.SlotIndex, from, to);
            else Log.Warning("No stack of " + from + " to upgrade");
            var packs = IAPManager.Instance;
            packs?.CheckPack(IAPType.UpgradeShurikenMax, true);
            packs?.CheckPack(IAPType.UpgradeShuriken, true);
            if (upgradePackType != UpgradePackType.Upgrade) return;
            PopupManager.Instance?.CloseCurrentPopup();
            packs?.RewardPack(IAPType.UpgradeShuriken, GameAsset.Instance?.InventoryItemAsset.GetIcon(to), false);
        }
    }

    /// <summary>
    /// The chooser of the blade to upgrade: one button per blade kind that can still become better (shown while the
    /// player holds that kind); the list of kinds has one entry more, what the last button's kind becomes.
    /// </summary>
    public class UIListShurikenUpgradeController : MonoBehaviour
    {
        public const int Buttons = 6;

        public List<Button> lishShurikensBtn = new();
        public List<InventoryItem> listShurikenType = new();
        /// <summary>A tap beside the buttons: the chooser goes away without an answer.</summary>
        public Button? btnAway;

        /// <summary>Raised with the index of the chosen kind.</summary>
        public event Action<int>? OnchosseShuriken;

        private bool _bound;

        private int Count => Math.Min(Math.Min(lishShurikensBtn.Count, Buttons), Math.Max(0, listShurikenType.Count - 1));

        /// <summary>Shows the chooser with a button for each held kind; hides it again when there is none.</summary>
        public void Init()
        {
            gameObject.SetActive(true);
            var inv = PlayerData.Inventory;
            bool any = false;
            for (int i = 0; i < lishShurikensBtn.Count; i++)
            {
                bool shown = i < Count && inv.CheckWeapon(listShurikenType[i]);
                lishShurikensBtn[i].gameObject.SetActive(shown);
                any |= shown;
            }
            if (!_bound)
            {
                _bound = true;
                Action[] clicks = { OnShurikenClick0, OnShurikenClick1, OnShurikenClick2, OnShurikenClick3, OnShurikenClick4, OnShurikenClick5 };
                for (int i = 0; i < lishShurikensBtn.Count && i < clicks.Length; i++) lishShurikensBtn[i].onClick.AddListener(clicks[i]);
                btnAway?.onClick.AddListener(() => gameObject.SetActive(false));
            }
            if (!any) gameObject.SetActive(false);
        }

        public bool CanUpgradeShuriken()
        {
            var inv = PlayerData.Inventory;
            for (int i = 0; i < Count; i++)
                if (inv.CheckWeapon(listShurikenType[i])) return true;
            return false;
        }

        /// <summary>The best held kind that can become better, and what it becomes (the first kind when none is held).</summary>
        public void GetShurikenUpgrade(out InventoryItem before, out InventoryItem after)
        {
            var inv = PlayerData.Inventory;
            int i = Count - 1;
            while (i >= 1 && !inv.CheckWeapon(listShurikenType[i])) i--;
            if (i < 0) i = 0;
            before = GetShurikenIndex(i);
            after = GetShurikenIndex(i + 1);
        }

        /// <summary>The weakest held kind among the buttons' kinds, or None.</summary>
        public InventoryItem GetShurikenUpgradeMax()
        {
            var inv = PlayerData.Inventory;
            for (int i = 0; i < Count; i++)
                if (inv.CheckWeapon(listShurikenType[i])) return listShurikenType[i];
            return InventoryItem.None;
        }

        public InventoryItem GetShurikenIndex(int index) =>
            index >= 0 && index < listShurikenType.Count ? listShurikenType[index] : InventoryItem.None;

        private void Raise(int index)
        {
            try { OnchosseShuriken?.Invoke(index); } catch (Exception e) { Log.Exception(e, this); }
        }

        public void OnShurikenClick0() => Raise(0);
        public void OnShurikenClick1() => Raise(1);
        public void OnShurikenClick2() => Raise(2);
        public void OnShurikenClick3() => Raise(3);
        public void OnShurikenClick4() => Raise(4);
        public void OnShurikenClick5() => Raise(5);
    }
}
