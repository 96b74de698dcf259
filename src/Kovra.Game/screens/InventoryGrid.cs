/*
 * Fills the inventory grid with cells and handles selecting, dragging and dropping their items.
 * InitSrollView stores the list and picks a provider; the grid calls it for each position, and
 * Provide fetches the popup's live entry and copies it into a cell through Setup. Touches start in
 * UIItemInventory: a press goes through its slot to the popup's Select, while a drag either moves
 * the UIItemDrag icon or scrolls the grid. A drop reaches the target slot, which asks the popup to
 * swap. The popup answers through events carrying a slot index, which each cell compares with its
 * own. FilterItem animates the filter tabs separately.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Feeds the bag's recycling grid: the full list of a hundred entries, or a filtered view whose position i shows
    /// the live full-list entry of the view's i-th slot. Only the cells in view exist; scrolling re-runs their set-up.
    /// </summary>
    public class InventoryScrollController : MonoBehaviour
    {
        /// <summary>
        /// Used both to register the template and to ask for a new cell, so the two sides must
        /// share this key.
        /// </summary>
        public const string CellTemplate = "UISlotInventoryItem";

        public GridView? mLoopGridView;
        public RectTransform? mContainerTrans;
        public UIItemDrag? itemDrag;
        [NonSerializedField] public List<UIItemInventoryInfo> lsSlotData = new();
        [NonSerializedField] public PopupInventory? _popupManager;

        /// <summary>
        /// The two providers are created once and reused. _current is the one last chosen, so that
        /// RefreshAllShownItem redraws in the same view, full or filtered; it is null until
        /// InitSrollView has run with a grid.
        /// </summary>
        private GridView.CellProvider? _byIndex, _byFilter, _current;
        /// <summary>
        /// Cells are reused for other entries, so this set remembers which ones have already been
        /// through Init and keeps them from subscribing to the popup twice.
        /// </summary>
        private readonly HashSet<UISlotInventoryItem> _inited = new();

        public int Columns => mLoopGridView?.columns ?? 1;

        protected override void Awake()
        {
            // The factory runs later, when the grid needs a cell, and places it under the grid's
            // content. The template has to be registered before the first cell is requested.
            var grid = mLoopGridView;
            grid?.RegisterTemplate(CellTemplate, () => Instantiate(Resources.Load<GameObject>(InventoryTemplates.CellPath)!, grid.content.transform));
        }

        /// <summary>
        /// A null popup keeps the one given earlier. The filter and the jump to the top count only
        /// for a reload of a grid that is already built; otherwise the grid is set up with the full
        /// list, whatever isFilterClick says.
        /// </summary>
        public void InitSrollView(List<UIItemInventoryInfo> lsData, bool isReload, PopupInventory? popupInventory, bool isMovePanelToItemIndex, bool isFilterClick)
        {
            lsSlotData = lsData;
            if (popupInventory is not null) _popupManager = popupInventory;
            var grid = mLoopGridView;
            if (grid is null) return;
            _byIndex ??= OnGetItemByRowColumn;
            _byFilter ??= OnGetItemFilterClick;
            if (isReload && grid.IsBuilt)
            {
                _current = isFilterClick ? _byFilter : _byIndex;
                grid.RefreshAllShownItems(_current);
                if (isMovePanelToItemIndex) grid.MovePanelToItemIndex(0);
            }
            else
            {
                _current = _byIndex;
                // The grid gets SlotCount positions, not the length of the list. In a filtered
                // view of three entries, positions from 3 on get a null entry and therefore no
                // cell.
                grid.Init(PopupInventory.SlotCount, _current);
            }
        }

        public GameObject? OnGetItemByRowColumn(GridView grid, int index, int row, int column) => Provide(grid, GetItemDataByIndex(index));

        public GameObject? OnGetItemFilterClick(GridView grid, int index, int row, int column) => Provide(grid, GetItemDataByFilter(index));

        /// <summary>
        /// Returns null, and so no cell, when there is no entry or no popup yet. Init runs once per
        /// cell because it subscribes to events; Setup runs each time because a reused cell still
        /// shows its previous entry.
        /// </summary>
        private GameObject? Provide(GridView grid, UIItemInventoryInfo? entry)
        {
            if (entry is null || _popupManager is null) return null;
            var go = grid.NewCell(CellTemplate);
            var cell = go?.GetComponent<UISlotInventoryItem>();
            if (cell is null) return go;
            if (_inited.Add(cell)) cell.Init(_popupManager, itemDrag);
            cell.Setup(entry);
            return go;
        }

        /// <summary>
        /// The index must fit both lists, but the entry comes from the popup's list; the local one
        /// only limits the length. That way the cell gets the popup's present data.
        /// </summary>
        public UIItemInventoryInfo? GetItemDataByIndex(int i)
        {
            if (i < 0 || i >= lsSlotData.Count || _popupManager is null || i >= _popupManager.lsSlotData.Count) return null;
            return _popupManager.lsSlotData[i];
        }

        /// <summary>
        /// Translates a view position into a slot. If the filtered list holds an entry with
        /// SlotIndex 17 at position 2, then i = 2 returns the popup's entry 17. From the filtered
        /// entry only SlotIndex is used.
        /// </summary>
        public UIItemInventoryInfo? GetItemDataByFilter(int i)
        {
            if (i < 0 || i >= lsSlotData.Count || _popupManager is null) return null;
            int slot = lsSlotData[i].SlotIndex;
            return slot >= 0 && slot < _popupManager.lsSlotData.Count ? _popupManager.lsSlotData[slot] : null;
        }

        /// <summary>
        /// Here i is an index into the full list, not a position in a filtered view. An index out
        /// of range is ignored, and the method does not itself refresh the shown cells.
        /// </summary>
        public void Remove(int i)
        {
            if (_popupManager is not null && i >= 0 && i < _popupManager.lsSlotData.Count) _popupManager.lsSlotData[i].Remove();
        }

        public void RefreshAllShownItem() => mLoopGridView?.RefreshAllShownItems(_current);

        public void SetScrollable(bool on)
        {
            if (mLoopGridView is null) return;
            var scroll = mLoopGridView.scrollRect;
            scroll.vertical = on;
            // Turning scrolling off does not cancel a slide already under way, so the remaining
            // movement is stopped as well.
            if (!on) scroll.StopMovement();
        }

        /// <summary>Scrolls so that view position <paramref name="index"/> is in sight.</summary>
        public void ShowIndex(int index)
        {
            var grid = mLoopGridView;
            if (grid is null || !grid.IsBuilt) return;
            // Leaves the scroll position alone when the cell is already wholly visible, so the
            // list does not jump under the player. The activeSelf test matters because RemoveItem
            // can switch a filtered cell off while it is still part of the grid.
            if (grid.GetShownCell(index) is { } shown && shown.activeSelf && FullyInView(grid, shown)) return;
            grid.MovePanelToItemIndex(index);
        }

        private static bool FullyInView(GridView grid, GameObject cell)
        {
            var view = grid.rectTransform.WorldRect();
            var r = cell.GetComponent<RectTransform>()!.WorldRect();
            // Compares only the vertical edges, with one unit of slack for rounding: in a view
            // from 100 to 500, a cell starting at 99.5 still counts as visible.
            return r.yMin >= view.yMin - 1 && r.yMax <= view.yMax + 1;
        }

        /// <summary>Selects a slot as a tap on its cell would, or through the popup when its cell is out of view.</summary>
        public void SelectCell(int slotIndex, PopupInventory popup)
        {
            // Only active cells are searched. The first match ends the search even if the cell
            // turns the selection down, as it does for a locked slot.
            var content = mLoopGridView?.content;
            if (content is not null)
                foreach (var cell in content.GetComponentsInChildren<UISlotInventoryItem>(false))
                    if (cell.Data.SlotIndex == slotIndex) { cell.Select(); return; }
            // Reached when no active cell shows the slot; null tells the popup that there is no
            // cell to go with it.
            popup.Select(slotIndex, null);
        }
    }

    /// <summary>One grid cell: the slot's frame, lock, highlight, chosen-blade mark, and the item view inside it.</summary>
    public class UISlotInventoryItem : MonoBehaviour, IDropHandler
    {
        public static readonly Color LowBladeColour = new(255, 96, 86);

        public GameObject? icon;
        public Image? lockSlotImage;
        public GameObject? shirukenSelect;
        public Text? txtQuantity;
        public UIItemInventory? _itemInventory;
        public Image? select;
        public GameObject? effectObj;
        /// <summary>
        /// The cell's own copy, refilled by Setup whenever the cell is reused. Its SlotIndex is
        /// what ties the cell to a slot, so handlers must read it at the time of the call.
        /// </summary>
        [NonSerializedField] public UIItemInventoryInfo data = new();
        [NonSerializedField] public PopupInventory? _popupManager;
        [NonSerializedField] public UIItemDrag? _itemDrag;
        [NonSerializedField] public bool isWeapon;
        [NonSerializedField] public bool itemNotSell;

        private Action<int>? _unselected, _swapSelected, _removed;
        private Action? _dataChange;
        private PlayerInventory? _bag;

        public UIItemInventoryInfo Data => data;
        public bool IsHighlighted => select is not null && select.gameObject.activeSelf;

        protected override void Awake()
        {
            // The bag is remembered so that OnDestroy unsubscribes from this same object, even if
            // PlayerData.Inventory has been replaced by then.
            _bag = PlayerData.Inventory;
            _dataChange ??= OnDataChange;
            if (_bag is not null) _bag.OnDataChange += _dataChange;
            lockSlotImage?.GetComponent<Button>()?.onClick.AddListener(OnLockSlotClick);
        }

        /// <summary>
        /// The bag and the popup can outlive the cell; without this they would go on calling a
        /// destroyed one. A cell without a popup was not through Init and has no popup events to
        /// undo.
        /// </summary>
        protected override void OnDestroy()
        {
            if (_bag is not null && _dataChange is not null) _bag.OnDataChange -= _dataChange;
            if (_popupManager is null) return;
            _popupManager.OnUnSeclected -= _unselected;
            _popupManager.OnSwapSeclected -= _swapSelected;
            _popupManager.OnRemoveItem -= _removed;
        }

        /// <summary>
        /// Must run once per cell: a second call would add the handlers again, and each popup event
        /// would be handled twice. The controller's _inited set ensures this.
        /// </summary>
        public void Init(PopupInventory popup, UIItemDrag? drag)
        {
            _popupManager = popup;
            _unselected ??= OnUnSeclected;
            _swapSelected ??= OnSwapSeclected;
            _removed ??= OnRemoveItem;
            popup.OnUnSeclected += _unselected;
            popup.OnSwapSeclected += _swapSelected;
            popup.OnRemoveItem += _removed;
            _itemInventory?.Init(popup, drag, this);
            _itemDrag = drag;
        }

        /// <summary>
        /// Runs again on reused cells, so each visual has to be set in both directions, on and off.
        /// The copy comes first because OnDataChange, SetItem and the tests below read data.
        /// </summary>
        public void Setup(UIItemInventoryInfo entry)
        {
            data.CopyFrom(entry);
            Highlight(false);
            if (data.isUnlock)
            {
                lockSlotImage?.gameObject.SetActive(false);
                // The highlight is restored from the popup's SelectedSlots, so a selection
                // survives its cell being scrolled away and reused.
                Highlight(data.HaveItem && _popupManager is not null && _popupManager.SelectedSlots.Contains(data.SlotIndex));
            }
            else lockSlotImage?.gameObject.SetActive(true);
            icon?.SetActive(data.isUnlock && data.HaveItem);
            OnDataChange();
            var type = PopupInventory.TypeOf(data.Item);
            // These two flags are read later by Select, which refuses such items while the popup
            // is selling.
            isWeapon = type == ItemType.WeaponType;
            itemNotSell = type is ItemType.BossDoll or ItemType.HealthItem or ItemType.CanUse;
            _itemInventory?.SetItem(data);
            // A blade count of 10 or less turns red, 11 is still white. The default shuriken is
            // left out because its count is shown as endless.
            if (txtQuantity is not null)
                txtQuantity.color = isWeapon && data.Item != InventoryItem.DefautShuriken && data.Quantity <= 10 ? LowBladeColour : Color.White;
            effectObj?.SetActive(data.isUnlock && data.HaveItem && type == ItemType.BossDoll);
        }

        private void Highlight(bool on) => select?.gameObject.SetActive(on);

        public void OnDataChange()
        {
            var bag = PlayerData.Inventory;
            // Runs from Setup and on each change of the bag, so the mark moves when another blade
            // slot is chosen. A locked or empty slot does not show it, even if the bag's current
            // slot number matches.
            shirukenSelect?.SetActive(data.isUnlock && data.HaveItem && bag is not null && bag.currentShirukenSlot == data.SlotIndex);
        }

        public void Select()
        {
            var popup = _popupManager;
            if (popup is null || !data.isUnlock) return;
            // While selling, blades, items marked itemNotSell and empty slots cannot be picked.
            // Outside selling, an empty slot can be selected as long as it is unlocked.
            if (popup.CanSell && (isWeapon || itemNotSell || !data.HaveItem)) return;
            Highlight(true);
            popup.Select(data.SlotIndex, this);
        }

        public void UnSelect() => Highlight(false);

        public void RemoveItem(bool isFilterItem)
        {
            data.Remove();
            icon?.SetActive(false);
            // In a filtered view the whole cell disappears, since an emptied slot no longer
            // belongs there; in the full list the empty frame stays.
            if (isFilterItem) gameObject.SetActive(false);
            Highlight(false);
            effectObj?.SetActive(false);
        }

        /// <summary>
        /// Called on the cell under the finger, so data describes the target. The dragged side was
        /// handed to the popup by SortItem when the drag began.
        /// </summary>
        public void OnDrop(PointerEventData e)
        {
            _itemDrag?.Hide();
            _popupManager?.Swap(data);
        }

        public void OnLockSlotClick()
        {
            var popups = PopupManager.Instance;
            if (popups is null) return;
            // Comparing with true makes missing map info count as not finished. A finished map
            // leads to the item tab of the shop, anything else to the pack offering inventory
            // slots.
            bool suburbanDone = PlayerData.PlayerMapInfo?.MapFinishCheck(new MapInfo(MapType.Suburban, 6)) == true;
            var target = suburbanDone ? PopupName.ShopAll : PopupName.Pack;
            // Checked before anything is closed, so the inventory stays open when the target
            // screen is not registered and only the notice appears.
            if (!popups._scrDictionary.ContainsKey(target))
            {
                popups.ShowNotice(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"));
                return;
            }
            if (!suburbanDone) popups.OnCloseScreen(PopupName.Inventory);
            // each screen is told what to show: the item tab, or the offer of more slots
            object arg = suburbanDone ? new PopupShopAll.Param { ShopTab = ShopTab.Item } : new PopupPack.Param { Type = IAPType.InventorySlot };
            popups.OnShowScreen(target, arg, ParentPopup.Default);
        }

        /// <summary>
        /// The popup sends the slot index to all subscribed cells, and each reacts only if it shows
        /// that slot now. A swap goes through Select, so the lock and selling checks apply there
        /// too.
        /// </summary>
        private void OnUnSeclected(int i) { if (i == data.SlotIndex) UnSelect(); }
        private void OnSwapSeclected(int i) { if (i == data.SlotIndex) Select(); }
        private void OnRemoveItem(int i) { if (i == data.SlotIndex) RemoveItem(data.isFilterClick); }
    }

    /// <summary>The item view inside a cell: its icon and count; it takes the touches, the taps and the drags.</summary>
    public class UIItemInventory : MonoBehaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Text? txtQuantity;
        public UIItemIcon? _image;
        public CanvasGroup? _canvasGroup;
        [NonSerializedField] public UIItemInventoryInfo data = new();
        [NonSerializedField] public UIItemDrag? _itemDrag;
        [NonSerializedField] public PopupInventory? _popupInventory;
        [NonSerializedField] public UISlotInventoryItem? _slot;

        /// <summary>
        /// OnBeginDrag decides whether the gesture moves an item or scrolls the grid, and the
        /// choice holds until OnEndDrag.
        /// </summary>
        private bool _dragging, _scrolling;

        public void Init(PopupInventory popup, UIItemDrag? drag, UISlotInventoryItem slot)
        {
            _popupInventory = popup;
            _itemDrag = drag;
            _slot = slot;
        }

        public void SetItem(UIItemInventoryInfo entry)
        {
            // A cell may be refilled while its item is being dragged; without this reset it would
            // stay half transparent and deaf to touches.
            if (_canvasGroup is not null) { _canvasGroup.alpha = 1f; _canvasGroup.blocksRaycasts = true; }
            data.CopyFrom(entry);
            // Hidden first, so the early return below leaves an empty slot without icon or count.
            gameObject.SetActive(false);
            if (!entry.HaveItem || entry.Item == InventoryItem.None) return;
            gameObject.SetActive(true);
            _image?.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(entry.Item));
            if (txtQuantity is null) return;
            if (entry.Item == InventoryItem.DefautShuriken)
            {
                txtQuantity.text = "∞";
                txtQuantity.alignment = TextAnchor.MiddleRight;
            }
            else
            {
                txtQuantity.text = entry.Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
                txtQuantity.alignment = TextAnchor.MiddleCenter;
            }
        }

        public void Remove() => gameObject.SetActive(false);

        /// <summary>
        /// Selects on the press, not on release, so starting a drag also selects the slot it starts
        /// from.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => _slot?.Select();

        public void OnBeginDrag(PointerEventData e)
        {
            var popup = _popupInventory;
            // An item moves only when the popup allows dragging, is not selling, and the slot
            // holds something.
            if (popup is null || popup.CanSell || !popup.CanDrag || !data.HaveItem)
            {
                // not a slot drag: the finger scrolls the grid instead
                _scrolling = ScrollParent() is not null;
                ScrollParent()?.OnBeginDrag(e);
                return;
            }
            _dragging = true;
            // With raycasts off, the pointer reaches the cell beneath instead of the dragged item,
            // which lets OnDrop find its target.
            if (_canvasGroup is not null) { _canvasGroup.alpha = 0.5f; _canvasGroup.blocksRaycasts = false; }
            _itemDrag?.Show(data, _image?.icon ?? "");
            popup.SortItem(data, this);
            // Last among its siblings, the icon is drawn over them.
            _itemDrag?.transform.SetAsLastSibling();
            popup.BlockScrollBar();
        }

        public void OnDrag(PointerEventData e)
        {
            // Only scrolling is passed on. During an item drag the icon follows the pointer by
            // itself in UIItemDrag.Update.
            if (_scrolling) ScrollParent()?.OnDrag(e);
        }

        public void OnEndDrag(PointerEventData e)
        {
            if (_scrolling) { _scrolling = false; ScrollParent()?.OnEndDrag(e); return; }
            if (!_dragging) return;
            _dragging = false;
            if (_canvasGroup is not null) { _canvasGroup.alpha = 1f; _canvasGroup.blocksRaycasts = true; }
            _itemDrag?.Hide();
            if (_popupInventory is not null)
            {
                // Undoes what OnBeginDrag set up on the popup: no item is left waiting to be
                // moved, and the scroll bar works again.
                _popupInventory.ItemToSort = null;
                _popupInventory.UnlockScrollBar();
            }
        }

        private ScrollRect? ScrollParent() => GetComponentInParent<ScrollRect>();
    }

    /// <summary>The one icon that follows the finger (or the mouse) while an item is dragged; it never takes touches.</summary>
    public class UIItemDrag : MonoBehaviour
    {
        /// <summary>How far above the finger the icon floats, in reference units, so the finger does not hide it.</summary>
        public const float Lift = 40f;

        public UIItemIcon? _image;
        public RectTransform? _rectTransform;
        [NonSerializedField] public UIItemInventoryInfo? _item;

        protected override void Awake()
        {
            _rectTransform ??= GetComponent<RectTransform>();
            gameObject.SetActive(false);
        }

        protected override void Update() => UpdatePosition();

        public void UpdatePosition()
        {
            var input = GameHost.Current.Input;
            // When the pointer is not held the icon keeps its last position.
            if (!input.PointerHeld || _rectTransform is null) return;
            var parent = _rectTransform.parentRect;
            if (parent is null) return;
            var local = parent.WindowToLocal(input.PointerPosition);
            _rectTransform.anchoredPosition = local + new Vector2(0, Lift) - AnchorOffset(parent);
        }

        /// <summary>
        /// Gives the anchor's place in the parent's local space, because anchoredPosition is
        /// measured from there. For a parent with x = -400 and width 800, an anchor of 0.5 gives 0
        /// and an anchor of 0 gives -400. Only anchorMin is read, so the icon is expected to have a
        /// point anchor, not a stretched one.
        /// </summary>
        private Vector2 AnchorOffset(RectTransform parent)
        {
            var r = parent.rect;
            var a = _rectTransform!.anchorMin;
            return new Vector2(r.x + r.width * a.X, r.y + r.height * a.Y);
        }

        public void Show(UIItemInventoryInfo item, string sprite)
        {
            gameObject.SetActive(true);
            _item = item;
            SetSprite(sprite);
            // Placed at once, so the icon does not appear for a frame where the last drag ended.
            UpdatePosition();
        }

        /// <summary>
        /// Only hides the icon; GetItem still returns the last item shown.
        /// </summary>
        public void Hide() => gameObject.SetActive(false);
        public UIItemInventoryInfo? GetItem() => _item;
        public void SetItem(UIItemInventoryInfo item) => _item = item;
        public void SetSprite(string sprite) => _image?.SetIcon(sprite);
    }

    /// <summary>One filter tab: only its icon when not chosen; chosen, it widens to show its name in a frame.</summary>
    public class FilterItem : MonoBehaviour
    {
        public const float enableAlpha = 1f, disableAlpha = 0.3f, durationFx = 0.3f, timeDelayGetRectTransform = 0.1f;

        public Text? filterName;
        public UIItemIcon? filterImg;
        public Image? filterSelect;
        public RectTransform? filterItem;
        public Button? btn;
        public Vector2 itemSizeDefault = new(100, 60);
        public Vector2 leftPadding = new(20, 0);
        public float rightPadding = 20;
        [NonSerializedField] public float itemSizeSelect;
        [NonSerializedField] public bool IsSelected;

        private TweenHandle _size, _measure;

        public void Select()
        {
            IsSelected = true;
            filterName?.gameObject.SetActive(true);
            filterSelect?.gameObject.SetActive(true);
            _measure.Kill();
            // The label was only just switched on, so its width is measured after a 0.1 second
            // delay. Killing the earlier timer keeps repeated calls from widening the tab twice.
            _measure = Tweens.Delay(timeDelayGetRectTransform, Widen, realTime: true).Bind(this);
        }

        private void Widen()
        {
            if (filterItem is null) return;
            var img = filterImg?.rectTransform;
            if (img is not null) img.anchoredPosition = leftPadding;
            float iconRight = img is null ? 0 : img.anchoredPosition.X + img.sizeDelta.X;
            float label = filterName is null ? 0 : filterName.rectTransform.anchoredPosition.X + filterName.preferredWidth;
            // With an icon 40 wide at x = 20, a label at x = 10 with a width of 80, and right
            // padding of 20, the tab becomes 20 + 60 + 90 = 170 wide.
            itemSizeSelect = rightPadding + iconRight + label;
            var tab = filterItem;
            float height = tab.sizeDelta.Y;
            _size.Kill();
            // The tween reads the present width as its start, so a tab caught halfway through
            // shrinking grows from there without a jump.
            _size = Tweens.To(() => tab.sizeDelta.X, w => tab.sizeDelta = new Vector2(w, height), itemSizeSelect, durationFx).InRealTime().Bind(this);
        }

        public void UnSelect()
        {
            IsSelected = false;
            // Without this, a tab left within 0.1 seconds of being chosen would still widen
            // afterwards.
            _measure.Kill();
            if (filterItem is not null)
            {
                var tab = filterItem;
                _size.Kill();
                // Only the width glides back; the height is set to the default from the tween's
                // first step.
                _size = Tweens.To(() => tab.sizeDelta.X, w => tab.sizeDelta = new Vector2(w, itemSizeDefault.Y), itemSizeDefault.X, durationFx).InRealTime().Bind(this);
            }
            if (filterImg is not null) filterImg.rectTransform.anchoredPosition = leftPadding;
            filterSelect?.gameObject.SetActive(false);
            filterName?.gameObject.SetActive(false);
        }

        /// <summary>
        /// A tab that is off ignores clicks and fades its icon to 0.3, but its width and selection
        /// stay as they are.
        /// </summary>
        public void ToggleBtn(bool on)
        {
            if (btn is not null) btn.enabled = on;
            if (filterImg is not null) filterImg.alpha = on ? enableAlpha : disableAlpha;
        }
    }

    /// <summary>Marks the tab row; it has no behaviour of its own.</summary>
    public class FilterHandle : MonoBehaviour { }
}
