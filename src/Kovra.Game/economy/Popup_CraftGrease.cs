/*
 * Runs the workshop screen and its three small view components for coating buttons, recipe herbs
 * and herb stock. Choosing a coating loads its recipe into itemData1 and itemData2, lets each
 * GreaseMatSelect work out how many coatings its herb allows, and sizes the slider to the smaller
 * answer. The slider's change handler is the central step: it snaps the amount, derives both herb
 * costs and decides whether brewing is allowed. OnCraftClick freezes those numbers, raises
 * isRunningCraftFx and changes the bag only in a delayed callback; the reward popup then calls
 * AfterCraft, which lowers the flag and chooses the same coating again to refresh the counts.
 */
using System.Globalization;
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The apothecary's coating workshop: pick a coating, see its two herbs with what is owned and what the chosen
    /// amount takes, choose the amount on a slider in whole batches of twenty, and brew. The brew takes three seconds;
    /// then the coatings go into the bag, the herbs come out, and the reward popup shows what was made.
    /// </summary>
    public class Popup_CraftGrease : BasePopup
    {
        /// <summary>
        /// The fill takes one second and the glows start when it ends, so they begin about two
        /// seconds before the popup. Keep durationFillAmountFx below delayShowPopupTime, or the
        /// glows would start at or after the reward.
        /// </summary>
        public const float endValue = 1f, durationBlinkFx = 0.5f, durationFillAmountFx = 1f, delayShowPopupTime = 3f;
        /// <summary>The batch the workshop works in, whatever a recipe says.</summary>
        public const int Batch = 20;

        public List<GreaseButtonHandler> greaseButtons = new();
        /// <summary>
        /// Order matters here: entry 0 shows the recipe's first herb and entry 1 its second, and
        /// with fewer than two entries nothing can be crafted.
        /// </summary>
        public List<GreaseMatSelect> greaseSelects = new();
        public List<GreaseMatInventory> greaseInventories = new();
        public UIItemIcon? greaseCraftIcon;
        public Image? greaseCraftGlowUnder, fillFx, fillGlowFx;
        public Slider? quantitySlider;
        public Text? greaseQuantityTxt, maxGreaseQuantityTxt, minGreaseQuantityTxt, currentGreaseQuantitySliderTxt, ownerQuantityTxt;
        public Button? craftBtn, increaseQuantityBtn, decreaseQuantityBtn, ItemsTab, btnClose;
        public RectTransform? midPanel;
        public GameObject? backgroundOnCraft;
        [NonSerializedField] public DictCraftData dataConfig = new();
        [NonSerializedField] public ItemData? itemData1, itemData2;
        /// <summary>
        /// Units differ. maxQuantityCanCraft and stepAmount count coatings, numberOfStep counts
        /// steps of the slider, and the two quantityGreaseSelect values count herbs, the first for
        /// itemData1 and the second for itemData2.
        /// </summary>
        [NonSerializedField] public int maxQuantityCanCraft, stepAmount = Batch, numberOfStep, quantityGreaseSelect, quantityGreaseSelect1;
        [NonSerializedField] public GreaseButtonHandler? currentGreaseButton;
        /// <summary>
        /// True once a coating has been preselected for the current opening; closing clears it, so
        /// the next opening starts at the first button again.
        /// </summary>
        [NonSerializedField] public bool init;
        [NonSerializedField] public InventoryItem currentGreaseType;
        /// <summary>
        /// Raised from the click on craft until the reward popup's callback runs. While it is up,
        /// closing, choosing a coating, stepping the amount and a second brew are all refused.
        /// </summary>
        [NonSerializedField] public bool isRunningCraftFx;
        /// <summary>
        /// Step reads only Z, the angle an amount button turns on each press.
        /// </summary>
        public Vector3 rotatePlus = new(0, 0, 90);
        public float timeDurationFx = 0.5f;
        public Vector2 anchorPanelOnCraft = new(-30, -30), anchorPanelDefault = new(-30, 50);
        public Vector3 scalePanelOnCraft = new(1.2f, 1.2f, 1), scalePanelDefault = Vector3.One;
        /// <summary>
        /// Handles are kept so that a running tween can be killed before its successor starts;
        /// otherwise two tweens would write the same value at once.
        /// </summary>
        [NonSerializedField] public TweenHandle rotateTween, fillTween, scaleTween, showPopupTween;
        /// <summary>
        /// Guards OnSliderValueChange against re-entering itself when it writes the snapped value
        /// back to the slider.
        /// </summary>
        private bool _snapping;

        private static PlayerInventory Bag => PlayerData.Inventory;
        private static InventoryItemAsset? Items => GameAsset.Instance?.InventoryItemAsset;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            // Without a loaded config the dictionary is empty, so each coating takes the no-recipe
            // path and cannot be brewed.
            dataConfig = GameConfig.Instance?.CraftPotion.dictCraftData ?? new DictCraftData();
            craftBtn?.onClick.AddListener(OnCraftClick);
            increaseQuantityBtn?.onClick.AddListener(OnIncreaseQuantityClick);
            decreaseQuantityBtn?.onClick.AddListener(OnDecreaseQuantityClick);
            ItemsTab?.onClick.AddListener(OnItemTabClick);
            btnClose?.onClick.AddListener(() => PopupManager.Instance?.OnCloseScreen(PopupName.CraftPotion));
            quantitySlider?.onValueChanged.AddListener(_ => OnSliderValueChange());
            foreach (var b in greaseButtons)
            {
                var button = b;
                // The coating is read from the button when it is clicked, not when it is bound.
                // Passing false makes a click on the coating already chosen do nothing.
                b.Init(() => OnGreaseBtnClick(button, button.grease, false));
            }
        }

        public override void OnShowScreen() => OnShowScreen((object)null!);

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            // Preselects the first coating once per opening. With no buttons the flag stays down
            // and the choice is tried again on the next show.
            if (!init && greaseButtons.Count > 0)
            {
                OnGreaseBtnClick(greaseButtons[0], greaseButtons[0].grease, false);
                init = true;
            }
            // Passing each entry its own item keeps the herb and rereads its count, which may have
            // changed while the screen was closed.
            foreach (var m in greaseInventories) m?.Setup(m.item);
            greaseCraftGlowUnder?.gameObject.SetActive(false);
            fillGlowFx?.gameObject.SetActive(false);
        }

        public override void OnCloseScreen()
        {
            // A close during a brew is dropped before the base class hears of it, so the screen
            // stays up until the reward has been handed over.
            if (isRunningCraftFx) return;
            base.OnCloseScreen();
            init = false;
            currentGreaseButton?.OnDeSelect();
            // Must be cleared, or the next opening's preselection of the same button would be
            // rejected as a repeat. The old recipe stays in itemData1 and itemData2, which lets
            // the next choice remove its ticks.
            currentGreaseButton = null;
        }

        // ---- choosing ---------------------------------------------------------------------------------

        public void OnGreaseBtnClick(GreaseButtonHandler button, InventoryItem grease, bool resetAfterCraft)
        {
            // A repeat choice is ignored unless resetAfterCraft is true, which forces a full
            // reload after the bag has changed.
            if (isRunningCraftFx || (button == currentGreaseButton && !resetAfterCraft)) return;
            if (craftBtn is not null) craftBtn.interactable = false;
            // Has to run before the new recipe is loaded, because it finds the ticks to remove
            // through the previous itemData1 and itemData2.
            DeSelectPreviousPanel();
            GetDataConfigAndSelectNewPanel(button, grease);
            greaseQuantityTxt?.gameObject.SetActive(false);
            currentGreaseQuantitySliderTxt?.gameObject.SetActive(false);
            CalculateMaxQuantityAndSetUpSlider();
        }

        private void DeSelectPreviousPanel()
        {
            currentGreaseButton?.OnDeSelect();
            foreach (var m in greaseInventories)
                if (m is not null && (m.item == itemData1?.InventoryItem || m.item == itemData2?.InventoryItem)) m.OnDeSelect();
        }

        private void GetDataConfigAndSelectNewPanel(GreaseButtonHandler button, InventoryItem grease)
        {
            currentGreaseButton = button;
            currentGreaseType = grease;
            button.OnSelect();
            greaseCraftIcon?.SetIcon(Items?.GetIcon(grease));
            if (ownerQuantityTxt is not null)
                ownerQuantityTxt.text = LanguageUtils.GetLanguageValue("OWNED") + ": " + Bag.GetNumberItem(grease).ToString(CultureInfo.InvariantCulture);
            // Exactly two herbs are used: fewer counts as no recipe, and entries past the second
            // are ignored.
            if (!dataConfig.TryGetValue(grease, out var recipe) || recipe is null || recipe.itemDatas.Count < 2)
            {
                Log.Error("The coating " + grease + " has no two-herb recipe");
                itemData1 = itemData2 = null;
                stepAmount = Batch;
                // Setting up with None gives an owned count of zero, so the maximum becomes 0 and
                // the craft button stays disabled.
                foreach (var s in greaseSelects) s?.Setup(null, 1, InventoryItem.None, Batch);
                return;
            }
            // The floor of 1 keeps later divisions by stepAmount valid if a recipe holds zero or a
            // negative number.
            stepAmount = Math.Max(1, recipe.NumberPerTime);
            itemData1 = recipe.itemDatas[0];
            itemData2 = recipe.itemDatas[1];
            foreach (var m in greaseInventories)
                if (m is not null && (m.item == itemData1.InventoryItem || m.item == itemData2.InventoryItem)) m.OnSelect();
            if (greaseSelects.Count > 0) greaseSelects[0]?.Setup(Items?.GetIcon(itemData1.InventoryItem), itemData1.Quantity, itemData1.InventoryItem, Batch);
            if (greaseSelects.Count > 1) greaseSelects[1]?.Setup(Items?.GetIcon(itemData2.InventoryItem), itemData2.Quantity, itemData2.InventoryItem, Batch);
        }

        public void CalculateMaxQuantityAndSetUpSlider()
        {
            // The scarcer herb sets the limit: if the first allows 40 coatings and the second 60,
            // the result is 40.
            maxQuantityCanCraft = greaseSelects.Count >= 2 ? Math.Min(greaseSelects[0].maxQuantityGreaseCanCraft, greaseSelects[1].maxQuantityGreaseCanCraft) : 0;
            if (quantitySlider is not null)
            {
                quantitySlider.maxValue = maxQuantityCanCraft;
                quantitySlider.value = 0;
            }
            // Has to be set before the slider moves to stepAmount below, since the change handler
            // reads it to snap. The earlier move to 0 doesn't depend on it, as zero times any step
            // count is zero.
            numberOfStep = maxQuantityCanCraft / Math.Max(1, stepAmount);
            if (maxGreaseQuantityTxt is not null) maxGreaseQuantityTxt.text = maxQuantityCanCraft.ToString(CultureInfo.InvariantCulture);
            // With nothing craftable the maximum label shows 20 instead of 0, the icon fades and
            // both amount buttons are disabled. Otherwise the slider starts at one step, and that
            // change runs the handler which fills in the texts and costs.
            bool some = maxQuantityCanCraft > 0;
            if (some)
            {
                if (craftBtn is not null) craftBtn.interactable = true;
                if (quantitySlider is not null) quantitySlider.value = stepAmount;
            }
            else if (maxGreaseQuantityTxt is not null) maxGreaseQuantityTxt.text = Batch.ToString(CultureInfo.InvariantCulture);
            if (increaseQuantityBtn is not null) increaseQuantityBtn.interactable = some;
            if (decreaseQuantityBtn is not null) decreaseQuantityBtn.interactable = some;
            if (greaseCraftIcon is not null) greaseCraftIcon.alpha = some ? 1f : 0.3f;
            // The slider is already at 0 here and may raise no change, so the handler is called
            // directly to refresh the labels and herb costs.
            if (!some) OnSliderValueChange();
        }

        /// <summary>The slider snaps up onto whole batches; the herb counts follow the amount.</summary>
        public void OnSliderValueChange()
        {
            if (quantitySlider is null || _snapping) return;
            float max = quantitySlider.maxValue;
            // Rounds up to the next step. With a maximum of 60, a stepAmount of 20 and so 3 steps,
            // a slider at 25 gives 1.25, which becomes 2 and snaps to 40. A maximum of zero skips
            // the division and gives 0.
            int a = max > 0 ? (int)MathF.Ceiling(quantitySlider.value / max * numberOfStep) : 0;
            _snapping = true;
            quantitySlider.value = a * stepAmount;
            _snapping = false;
            float value = quantitySlider.value;
            string shown = ((int)value).ToString(CultureInfo.InvariantCulture);
            if (greaseQuantityTxt is not null) greaseQuantityTxt.text = shown;
            if (currentGreaseQuantitySliderTxt is not null) currentGreaseQuantitySliderTxt.text = shown;
            int per1 = itemData1?.Quantity ?? 0, per2 = itemData2?.Quantity ?? 0;
            // Cost scales with the amount but never drops below one recipe's worth: at 3 herbs per
            // 20 coatings, 40 costs 6, while 0 still shows 3 so the player sees the price. That
            // minimum isn't charged at 0, because OnCraftClick refuses a zero amount.
            quantityGreaseSelect = (int)MathF.Max(value * per1 / stepAmount, per1);
            quantityGreaseSelect1 = (int)MathF.Max(value * per2 / stepAmount, per2);
            if (greaseSelects.Count > 0) greaseSelects[0]?.ShowUse(quantityGreaseSelect);
            if (greaseSelects.Count > 1) greaseSelects[1]?.ShowUse(quantityGreaseSelect1);
            bool any = value != 0;
            if (craftBtn is not null) craftBtn.interactable = any;
            greaseQuantityTxt?.gameObject.SetActive(any);
            // The label on the slider is hidden at both ends, at zero and at the maximum.
            currentGreaseQuantitySliderTxt?.gameObject.SetActive(any && value != max);
        }

        public void OnIncreaseQuantityClick() => Step(+Batch, increaseQuantityBtn, -1);

        public void OnDecreaseQuantityClick() => Step(-Batch, decreaseQuantityBtn, +1);

        private void Step(int delta, Button? pressed, int turn)
        {
            if (OnClick || isRunningCraftFx || quantitySlider is null) return;
            BlockMultyClick();
            // Clamping keeps a press at either end in range: at 60 of 60, plus 20 stays 60. The
            // assignment goes through the change handler, which updates costs and the craft
            // button.
            quantitySlider.value = Math.Clamp(quantitySlider.value + delta, quantitySlider.minValue, quantitySlider.maxValue);
            if (currentGreaseQuantitySliderTxt is not null) currentGreaseQuantitySliderTxt.text = ((int)quantitySlider.value).ToString(CultureInfo.InvariantCulture);
            if (pressed is null) return;
            var t = pressed.transform;
            rotateTween.Kill();
            // The turn starts from the current angle, so a press that interrupts an earlier turn
            // continues from wherever that one stopped.
            float to = t.localRotationZ + turn * rotatePlus.Z;
            rotateTween = Tweens.To(() => t.localRotationZ, z => t.localRotationZ = z, to, timeDurationFx).InRealTime().Bind(t);
        }

        public void OnItemTabClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"));
        }

        // ---- brewing --------------------------------------------------------------------------------------

        public void OnCraftClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            int quantity = (int)(quantitySlider?.value ?? 0);
            if (quantity == 0 || isRunningCraftFx || itemData1 is null || itemData2 is null) return;
            // Room is checked while the herbs are still in the bag, so space they would free isn't
            // counted. This matches the callback below, which adds the coatings before it removes
            // the herbs.
            if (!Bag.CanAddItem(currentGreaseType, quantity))
            {
                FarmingController.FullBagNotice();
                return;
            }
            if (quantitySlider is not null) quantitySlider.interactable = false;
            // From here on only AfterCraft lowers the flag, so a path that never reaches the
            // popup's callback would leave the screen locked.
            isRunningCraftFx = true;
            foreach (var s in greaseSelects) s?.glowUnder?.SetActive(true);
            RunMoveOutFx(false);
            if (fillFx is not null)
            {
                var fill = fillFx;
                fill.gameObject.SetActive(true);
                fill.fillAmount = 0;
                fillTween.Kill();
                fillTween = Tweens.To(() => fill.fillAmount, f => fill.fillAmount = f, endValue, durationFillAmountFx).InRealTime().Bind(fill)
                    .OnFinished(() =>
                    {
                        Glow(greaseCraftGlowUnder);
                        Glow(fillGlowFx);
                    });
            }
            // Copies are taken so the delayed callback pays and rewards exactly what was chosen at
            // the click, whatever the fields hold by then.
            var grease = currentGreaseType;
            var m1 = itemData1.InventoryItem;
            var m2 = itemData2.InventoryItem;
            int use1 = quantityGreaseSelect, use2 = quantityGreaseSelect1;
            showPopupTween.Kill();
            // The bag is untouched until this delay ends. If the callback doesn't run, no coatings
            // are gained and no herbs are spent.
            showPopupTween = Tweens.Delay(delayShowPopupTime, () =>
            {
                Bag.AddItem(grease, quantity, false);
                Bag.UsedItem(m1, use1, true);
                Bag.UsedItem(m2, use2, true);
                AnalyticsManager.LogEventCraft(AnalyticEventID.craft_grease, Items?.GetName(grease) ?? grease.ToString(), quantity);
                AchievementManager.Instance?.CraftGrease(grease, quantity);
                PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
                {
                    PopupType = PopupGetItem.PopupGetItemType.Default,
                    Sprite = Items?.GetIcon(grease),
                    Number = quantity,
                    CloseAllPopupWhenDone = false,
                    callback = AfterCraft,
                }, ParentPopup.Hight);
            }, realTime: true).Bind(this);
        }

        private void Glow(Image? img)
        {
            if (img is null) return;
            img.gameObject.SetActive(true);
            img.alpha = 0;
            Tweens.To(() => img.alpha, a => img.alpha = a, 1f, durationBlinkFx).Repeat(6, LoopMode.Yoyo).InRealTime().Bind(img);
        }

        private void AfterCraft()
        {
            fillFx?.gameObject.SetActive(false);
            fillGlowFx?.gameObject.SetActive(false);
            if (fillFx is not null) fillFx.fillAmount = 0;
            // Must come before the coating is chosen again, since OnGreaseBtnClick returns at once
            // while the flag is up.
            isRunningCraftFx = false;
            // Rereads the owned counts after the herbs were spent, then resets the maximum and the
            // slider. It also brings back greaseQuantityTxt when another batch is possible;
            // RunMoveInFx does not.
            if (currentGreaseButton is not null) OnGreaseBtnClick(currentGreaseButton, currentGreaseType, true);
            UpdateMaterialsInventoryRemain();
            greaseCraftGlowUnder?.gameObject.SetActive(false);
            foreach (var s in greaseSelects) s?.glowUnder?.SetActive(false);
            if (quantitySlider is not null) quantitySlider.interactable = true;
            RunMoveInFx(true);
        }

        public void UpdateMaterialsInventoryRemain()
        {
            if (itemData1 is null || itemData2 is null) return;
            // Only the chosen coating's two herbs can have changed through a brew, so the other
            // entries are left alone.
            foreach (var m in greaseInventories)
                if (m is not null && (m.item == itemData1.InventoryItem || m.item == itemData2.InventoryItem)) m.Setup(m.item);
        }

        /// <summary>
        /// The panel jumps to its brewing position at once while its scale eases over one second;
        /// RunMoveInFx reverses both in the same way.
        /// </summary>
        private void RunMoveOutFx(bool enable)
        {
            if (midPanel is not null)
            {
                var t = midPanel.transform;
                midPanel.anchoredPosition = anchorPanelOnCraft;
                scaleTween.Kill();
                scaleTween = Tweens.To(() => t.localScale, s => t.localScale = s, scalePanelOnCraft, 1f).InRealTime().Bind(t);
            }
            greaseQuantityTxt?.gameObject.SetActive(false);
            backgroundOnCraft?.SetActive(true);
            ToggleTextAndBtn(enable);
        }

        private void RunMoveInFx(bool enable)
        {
            backgroundOnCraft?.SetActive(false);
            if (midPanel is not null)
            {
                var t = midPanel.transform;
                midPanel.anchoredPosition = anchorPanelDefault;
                scaleTween.Kill();
                scaleTween = Tweens.To(() => t.localScale, s => t.localScale = s, scalePanelDefault, 1f).InRealTime().Bind(t);
            }
            ToggleTextAndBtn(enable);
        }

        /// <summary>
        /// Hides or shows the amount controls and labels together for a brew. greaseQuantityTxt
        /// isn't among them because its visibility depends on the slider value.
        /// </summary>
        private void ToggleTextAndBtn(bool enable)
        {
            foreach (var s in greaseSelects) s?.txtQuantity?.gameObject.SetActive(enable);
            ownerQuantityTxt?.gameObject.SetActive(enable);
            quantitySlider?.gameObject.SetActive(enable);
            minGreaseQuantityTxt?.gameObject.SetActive(enable);
            maxGreaseQuantityTxt?.gameObject.SetActive(enable);
            increaseQuantityBtn?.gameObject.SetActive(enable);
            decreaseQuantityBtn?.gameObject.SetActive(enable);
        }

        /// <summary>The lesson's hook: the chosen coating chosen again, now that the gift's herbs are in the bag.</summary>
        public void TutCraftGreaseReloadButton()
        {
            if (currentGreaseButton is null || currentGreaseType == InventoryItem.None) return;
            // True is needed because the button is the one already selected; without it the call
            // would be ignored and the new herbs would not raise the maximum.
            OnGreaseBtnClick(currentGreaseButton, currentGreaseType, true);
            UpdateMaterialsInventoryRemain();
        }
    }

    /// <summary>One coating's button in the workshop.</summary>
    public class GreaseButtonHandler : MonoBehaviour
    {
        public InventoryItem grease;
        public GameObject? outlineOnSelect, panelOnDeselect;
        public Button? btn;
        private bool _bound;

        public void Init(Action action)
        {
            // Binds at most once, so repeated calls don't make one click fire twice, and a later
            // call with another action is ignored. With no button the flag stays down, so a later
            // call can still bind.
            if (_bound || btn is null) return;
            _bound = true;
            btn.onClick.AddListener(action);
        }

        public void OnSelect() { outlineOnSelect?.SetActive(true); panelOnDeselect?.SetActive(false); }
        public void OnDeSelect() { outlineOnSelect?.SetActive(false); panelOnDeselect?.SetActive(true); }
    }

    /// <summary>One herb of the chosen coating: its icon, owned against what the amount takes.</summary>
    public class GreaseMatSelect : MonoBehaviour
    {
        public const float opacityZeroQuantity = 0.3f, opacityHaveQuantity = 1f;
        public UIItemIcon? icon;
        public GameObject? glowUnder;
        public Text? txtQuantity;
        /// <summary>
        /// maxQuantityGreaseCanCraft is the limit from this herb alone, in coatings; the popup
        /// takes the smaller of the two.
        /// </summary>
        [NonSerializedField] public int _quantityPerCraft, quantityInInventory, _times, maxQuantityGreaseCanCraft;

        public int MaxQuantityGreaseCanCraft => maxQuantityGreaseCanCraft;
        public int QuantityPerCraft => _quantityPerCraft;
        public int QuantityInInventory => quantityInInventory;

        public void Setup(string? iconName, int quantityPerCraft, InventoryItem item, int times)
        {
            glowUnder?.SetActive(false);
            icon?.SetIcon(iconName);
            // The floor of 1 protects the division below from a recipe quantity of zero.
            _quantityPerCraft = Math.Max(1, quantityPerCraft);
            _times = times;
            quantityInInventory = item == InventoryItem.None ? 0 : PlayerData.Inventory.GetNumberItem(item);
            // Opacity and text colour depend on owning any of the herb, not on owning enough for a
            // batch.
            if (icon is not null) icon.alpha = quantityInInventory > 0 ? opacityHaveQuantity : opacityZeroQuantity;
            if (txtQuantity is not null)
                txtQuantity.text = (quantityInInventory > 0 ? "<color=green>" : "<color=red>") + quantityInInventory + "</color>/" + _quantityPerCraft;
            // Integer division comes first so that only whole recipes count: 7 owned at 3 per
            // craft is 2, times 20 gives 40 coatings. Multiplying first would give 46.
            maxQuantityGreaseCanCraft = quantityInInventory / _quantityPerCraft * times;
        }

        /// <summary>
        /// Changes only the amount needed; the owned count is the one read by the last Setup, so
        /// Setup must run again after the bag changes.
        /// </summary>
        public void ShowUse(int use)
        {
            if (txtQuantity is not null)
                txtQuantity.text = "<color=" + (quantityInInventory > 0 ? "green" : "red") + ">" + quantityInInventory + "</color>/" + use;
        }
    }

    /// <summary>One herb of the stock strip: its count, red when none, a tick on the chosen coating's herbs.</summary>
    public class GreaseMatInventory : MonoBehaviour
    {
        public InventoryItem item;
        public UIItemIcon? icon;
        public Text? txtQuantity;
        public GameObject? tickIcon;
        [NonSerializedField] public string textColor = "white";

        /// <summary>
        /// Also stores the herb, which is what the popup compares with the recipe to decide which
        /// entries to tick. The tick itself is left as it was.
        /// </summary>
        public void Setup(InventoryItem material)
        {
            item = material;
            int owned = PlayerData.Inventory.GetNumberItem(material);
            if (icon is not null) icon.alpha = owned > 0 ? 1f : 0.3f;
            textColor = owned > 0 ? "white" : "red";
            if (txtQuantity is not null) txtQuantity.text = "<color=" + textColor + ">" + owned + "</color>";
        }

        public void OnSelect() => tickIcon?.SetActive(true);
        public void OnDeSelect() => tickIcon?.SetActive(false);
    }
}
