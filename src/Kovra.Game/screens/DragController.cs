using static GameDefine;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The blade and coating quick panels. A panel is shown when its scale is not zero. When both are shown they
    /// stack: one in front at full size, the other behind, smaller and faded, its block image catching touches
    /// meant for it; a mostly vertical drag (strictly between 40 and 140 degrees) swaps them. Keys and pad buttons
    /// do the same for a player without a pointer, their tags shown where they act.
    /// </summary>
    public class DragController : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public const int angleDragSwapPanelMax = 140;
        public const int angleDragSwapPanelMin = 40;
        public const float BackScale = 0.6f, BackAlpha = 0.3f, BackBlockScale = 1.6f, SwapSeconds = 0.4f;

        public GameObject? startPanel;
        public Image? blockStartPanel;
        public GameObject? targetPanel;
        public Image? blockTargetPanel;
        public Ease ease = Ease.OutQuad;
        public GameObject? shurikenPanel;
        public GameObject? greasePanel;
        public Image? blockShurikenPanel;
        public Image? blockGreasePanel;
        public ShurikenListBank? shurikenList;
        public PotionListBank? potionList;
        [NonSerializedField] public Vector2 posBeginDrag;
        [NonSerializedField] public Vector2 posEndDrag;
        public float posYUpper;
        public float posYLower = -100f;

        /// <summary>
        /// The keys and pad buttons that do what a drag over the panels does: turn the front panel's list one entry
        /// back or on (as a drag to the right or left), or swap the panels (as a drag up or down).
        /// </summary>
        public const string PrevButton = "QuickPrev", NextButton = "QuickNext", SwapButton = "QuickSwap";

        /// <summary>The tags of the turning keys on each panel (shown on the one in front) and of the swap key (shown while both panels are).</summary>
        public GameObject? shurikenTurnKeys, greaseTurnKeys, swapKey;

        protected override void Update()
        {
            var input = GameHost.Current.Input;
            bool prev = input.GetButtonDown(PrevButton), next = input.GetButtonDown(NextButton), swap = input.GetButtonDown(SwapButton);
            if (!prev && !next && !swap) return;
            // only in play: not while a popup, a lesson or a pause holds the stage, nor while the display is hidden
            if ((GameConfig.Instance?.isPause ?? false) || (PopupManager.Instance?.AnyPopupOpen() ?? false)) return;
            if (UIManager.Instance?.canvas is { alpha: <= 0 }) return;
            if (swap) SwapPanel();
            else if (prev != next) TurnFrontPanel(next ? 1 : -1);
        }

        /// <summary>Shows each key tag where its key does something: the turning keys on the front panel, the swap key with both shown.</summary>
        private void ShowKeys()
        {
            bool blades = shurikenPanel is not null && IsActivePanel(shurikenPanel), coatings = greasePanel is not null && IsActivePanel(greasePanel);
            swapKey?.SetActive(blades && coatings);
            shurikenTurnKeys?.SetActive(blades && targetPanel == shurikenPanel);
            greaseTurnKeys?.SetActive(coatings && targetPanel == greasePanel);
        }

        /// <summary>The list of the panel in front, when one is shown.</summary>
        public QuickListBank? FrontList =>
            targetPanel is null || !IsActivePanel(targetPanel) ? null
            : targetPanel == shurikenPanel ? shurikenList
            : targetPanel == greasePanel ? potionList : null;

        /// <summary>Turns the front panel's list by whole entries, as a sideways drag over it would.</summary>
        public void TurnFrontPanel(int entries) => FrontList?.circularList?.Turn(entries);

        public void Init()
        {
            shurikenList?.Init();
            potionList?.Init();
            ToggleGreasePanel(false);
            ToggleShurikenPanel(false);
            var inventory = PlayerData.Inventory;
            var prop = PlayerData.PlayerProp;
            if (inventory is null) return;
            if (prop is not null && prop.IsUnlockFeature(UnlockFeature.UnlockListGrease) && inventory.DictPotion.Count > 0) ToggleGreasePanel(true);
            if (inventory.DictWeapon.Count > 1) ToggleShurikenPanel(true);
        }

        /// <summary>Opens the instruction of an in-stage lesson unless its flag is set; closing it sets the flag.</summary>
        public void ShowTut(UnlockFeature tut)
        {
            var prop = PlayerData.PlayerProp;
            if (prop is null || prop.IsUnlockFeature(tut)) return;
            TutorialType type;
            Action after;
            switch (tut)
            {
                case UnlockFeature.CompleteTutorialUsingGrease:
                    type = TutorialType.UseGrease;
                    after = () =>
                    {
                        SwapPanel();
                        Tweens.Delay(0.5f, () => potionList?.OnSellectGrease(InventoryItem.PoisonGrease), realTime: true).Bind(this);
                    };
                    break;
                case UnlockFeature.CompleteTutorialSwap:
                    type = TutorialType.Swap;
                    after = () => { };
                    break;
                case UnlockFeature.CompleteTutorialUsingShuriKen:
                    if (PlayerData.Inventory is not { } bag || bag.DictWeapon.Count < 2) return;
                    type = TutorialType.UseShuriken;
                    after = () => Tweens.Delay(0.5f, () => shurikenList?.OnSellectShuriken(InventoryItem.BronzeShuriken), realTime: true).Bind(this);
                    break;
                default: return;
            }
            PopupManager.Instance?.OnShowScreen(PopupName.Tutorial, new PopupTutorial.Param
            {
                Type = type,
                CallBack = () => { PlayerData.PlayerProp?.UnlockFeature(tut); after(); },
            });
        }

        public bool IsActivePanel(GameObject panel) => panel is not null && panel.transform.localScale.X != 0;

        public void ToggleGreasePanel(bool status)
        {
            Listen(potionList, status && greasePanel is not null && !IsActivePanel(greasePanel), status);
            Toggle(greasePanel, blockGreasePanel, shurikenPanel, blockShurikenPanel, status);
            ShowKeys();
        }

        public void ToggleShurikenPanel(bool status)
        {
            Listen(shurikenList, status && shurikenPanel is not null && !IsActivePanel(shurikenPanel), status);
            Toggle(shurikenPanel, blockShurikenPanel, greasePanel, blockGreasePanel, status);
            ShowKeys();
        }

        private Action? _swap;

        /// <summary>A shown panel's list may ask for the swap; a hidden one may not.</summary>
        private void Listen(QuickListBank? list, bool subscribe, bool status)
        {
            if (list is null) return;
            if (subscribe) list.OnDragToSwap += _swap ??= SwapPanel;
            else if (!status && _swap is not null) list.OnDragToSwap -= _swap;
        }

        /// <summary>Shows or hides <paramref name="panel"/>; <paramref name="other"/> is the other quick panel.</summary>
        private void Toggle(GameObject? panel, Image? block, GameObject? other, Image? otherBlock, bool status)
        {
            if (panel is null) return;
            bool otherShown = other is not null && IsActivePanel(other);
            if (status)
            {
                if (IsActivePanel(panel)) return;
                if (otherShown)
                {
                    Back(panel, block, 0);
                    SetPairs(panel, block, other, otherBlock);
                }
                else
                {
                    Front(panel, block);
                    SetPairs(other, otherBlock, panel, block);
                }
                return;
            }
            panel.transform.localScale = Vector3.Zero;
            if (block is not null) block.raycastTarget = true;
            if (!otherShown) return;
            Front(other!, otherBlock);
            SetPairs(panel, block, other, otherBlock);
        }

        private void SetPairs(GameObject? start, Image? startBlock, GameObject? target, Image? targetBlock)
        {
            startPanel = start; blockStartPanel = startBlock;
            targetPanel = target; blockTargetPanel = targetBlock;
            if (blockStartPanel is not null) blockStartPanel.transform.localScale = new Vector3(BackBlockScale, BackBlockScale, 1);
            if (blockTargetPanel is not null) blockTargetPanel.transform.localScale = Vector3.One;
        }

        private static void Front(GameObject panel, Image? block)
        {
            panel.transform.localScale = Vector3.One;
            SetAlpha(panel, 1);
            if (panel.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
            if (block is not null) block.raycastTarget = false;
        }

        private void Back(GameObject panel, Image? block, float x)
        {
            panel.transform.localScale = new Vector3(BackScale, BackScale, 1);
            SetAlpha(panel, BackAlpha);
            if (panel.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(x, posYLower);
            if (block is not null) block.raycastTarget = true;
        }

        private static void SetAlpha(GameObject panel, float alpha)
        {
            var group = panel.GetComponent<CanvasGroup>();
            if (group is not null) group.alpha = alpha;
        }

        /// <summary>Brings the back panel to the front and sends the front one back (only with both shown).</summary>
        public void SwapPanel()
        {
            if (startPanel is null || targetPanel is null || !IsActivePanel(startPanel) || !IsActivePanel(targetPanel)) return;
            var back = startPanel;
            var front = targetPanel;
            MoveTo(back, posYUpper);
            SetAlpha(back, 1);
            if (blockStartPanel is not null) { blockStartPanel.raycastTarget = false; blockStartPanel.transform.localScale = Vector3.One; }
            back.transform.localScale = Vector3.One;

            MoveTo(front, posYLower);
            SetAlpha(front, BackAlpha);
            front.transform.SetAsFirstSibling();
            if (blockTargetPanel is not null) { blockTargetPanel.raycastTarget = true; blockTargetPanel.transform.localScale = new Vector3(BackBlockScale, BackBlockScale, 1); }
            front.transform.localScale = new Vector3(BackScale, BackScale, 1);

            (startPanel, targetPanel) = (targetPanel, startPanel);
            (blockStartPanel, blockTargetPanel) = (blockTargetPanel, blockStartPanel);
            ShowKeys();
        }

        private void MoveTo(GameObject panel, float y)
        {
            if (panel.GetComponent<RectTransform>() is not { } rt) return;
            Tweens.To(() => rt.anchoredPositionY, v => rt.anchoredPositionY = v, y, SwapSeconds).WithEase(ease).InRealTime().Bind(rt);
        }

        /// <summary>Exchanges the start and target pairs without any visual change.</summary>
        public void SwitchPanelAndPanelBlockWhenDrag()
        {
            (startPanel, targetPanel) = (targetPanel, startPanel);
            (blockStartPanel, blockTargetPanel) = (blockTargetPanel, blockStartPanel);
        }

        public void OnBeginDrag(PointerEventData e) => posBeginDrag = e.position;
        public void OnDrag(PointerEventData e) { }

        public void OnEndDrag(PointerEventData e)
        {
            posEndDrag = e.position;
            if (IsSwapDrag(posBeginDrag, posEndDrag)) SwapPanel();
        }

        /// <summary>A drag that swaps: not zero long, at an angle to the horizontal strictly between 40 and 140 degrees.</summary>
        public static bool IsSwapDrag(Vector2 from, Vector2 to)
        {
            var d = to - from;
            if (d.LengthSquared() < 1e-15f) return false;
            double angle = Math.Abs(Math.Atan2(d.Y, d.X)) * 180.0 / Math.PI;
            return angle > angleDragSwapPanelMin && angle < angleDragSwapPanelMax;
        }
    }
}
