using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using SlotData = Kovra.PlayerDatas.Models.SlotData;

namespace Kovra
{
    /// <summary>The view entry of one inventory slot: a copy of the slot with whether it exists and whether a filter shows it.</summary>
    public class UIItemInventoryInfo
    {
        public SlotData SlotData = new();
        public bool isUnlock;
        public bool isFilterClick;

        public bool HaveItem => SlotData.HaveItem;
        public InventoryItem Item => SlotData.Item;
        public int Quantity => SlotData.Quantity;
        public int SlotIndex => SlotData.SlotIndex;

        /// <summary>Copies the slot's four values (not the stack object).</summary>
        public void CopyFrom(SlotData slot)
        {
            SlotData.SlotIndex = slot.SlotIndex;
            SlotData.HaveItem = slot.HaveItem;
            SlotData.ItemData = new ItemData(slot.Item, slot.Quantity);
        }

        public void CopyFrom(UIItemInventoryInfo other)
        {
            CopyFrom(other.SlotData);
            isUnlock = other.isUnlock;
            isFilterClick = other.isFilterClick;
        }

        public void Remove()
        {
            SlotData.HaveItem = false;
            SlotData.ItemData = new ItemData(InventoryItem.None, 0);
        }
    }

    /// <summary>
    /// The bag: a scrolling grid of the hundred slot cells (unlocked ones first), five filter tabs, the details of the
    /// tapped item, and the bars to sort and sell. In the unfiltered view items are rearranged by dragging one slot
    /// onto another. Opened from a stage, healing items, the shield and the mark of rebirth can be used from here.
    /// The inventory itself is changed only through <see cref="PlayerInventory"/>; the entries here are view copies.
    /// On the desktop the arrow keys (or the pad) move the selection, Enter uses the selected item (or confirms a
    /// sale), Esc closes (or cancels a sale), and while selling J (pad X) picks the focused slot.
    /// </summary>
    public partial class PopupInventory : BasePopup
    {
        public const int SlotCount = 100;
        public const float DoubleTapTime = 0.5f;
        public const string PickKey = "Skill1";

        public enum FilterType { None = -1, All = 0, Weapons = 1, Consumables = 2, Greases = 3, Materials = 4 }

        public class Param
        {
            /// <summary>Run once when the popup closes.</summary>
            public Action? CallBackOnCloseScreen;
        }

        public InventoryScrollController? scrollController;
        public GameObject? panelBtn;
        public GameObject? panelQuestion;
        public List<FilterItem> filterItems = new();
        public DescriptionPanelController? descriptionPanel;
        public Button? btnSort, btnSell, btnOk, btnCancel, btnSkin, btnClose;

        [NonSerializedField] public bool CanSell;
        [NonSerializedField] public bool CanDrag;
        [NonSerializedField] public UIItemInventoryInfo? ItemToSort;
        [NonSerializedField] public List<UIItemInventoryInfo> lsSlotData = new();
        [NonSerializedField] public List<UIItemInventoryInfo> ConsumableData = new();
        [NonSerializedField] public List<UIItemInventoryInfo> GreasesData = new();
        [NonSerializedField] public List<UIItemInventoryInfo> WeaponsData = new();
        [NonSerializedField] public List<UIItemInventoryInfo> MaterialsData = new();
        [NonSerializedField] public FilterType currentFilter = FilterType.None;
        [NonSerializedField] public int goldTotal;
        [NonSerializedField] public Param? param;

        private bool _isInitedScroll;
        private readonly List<int> _lsIndexSlotSelect = new();
        private int _currentSlotIndex = -1;
        private bool _checkDoubleTap;
        private TweenHandle _doubleTapEnd;
        private Action? _clearDoubleTap;

        public event Action<int>? OnUnSeclected;
        public event Action<int>? OnSwapSeclected;
        public event Action<int>? OnRemoveItem;

        public IReadOnlyList<int> SelectedSlots => _lsIndexSlotSelect;
        public int CurrentSlotIndex => _currentSlotIndex;
        public bool IsDoubleTapArmed => _checkDoubleTap;

        private static PlayerInventory? Bag => PlayerData.Inventory;
        private static InventoryItemAsset? Items => GameAsset.Instance?.InventoryItemAsset;

        public static ItemType TypeOf(InventoryItem item) => Items?.GetItemType(item) ?? ItemType.None;

        /// <summary>Blades, boss dolls, heals and usable items are never sold.</summary>
        public static bool CanBeSold(ItemType type) =>
            type is not (ItemType.WeaponType or ItemType.BossDoll or ItemType.HealthItem or ItemType.CanUse);

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            for (int i = 0; i < filterItems.Count; i++)
            {
                var filter = (FilterType)i;
                filterItems[i].btn?.onClick.AddListener(() => OnFilterClick(filter));
            }
            btnSort?.onClick.AddListener(OnSortBtnClick);
            btnSell?.onClick.AddListener(OnSellBtnClick);
            btnOk?.onClick.AddListener(OnOKClick);
            btnCancel?.onClick.AddListener(OnCancelBtnClick);
            btnSkin?.onClick.AddListener(ShowSkin);
            btnClose?.onClick.AddListener(OnCloseClick);
            descriptionPanel?.useBtn?.onClick.AddListener(OnUseClick);
        }

        // ---- opening and closing ----------------------------------------------------------------------

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            Open();
        }

        public override void OnShowScreen(object arg)
        {
            param = arg as Param;
            base.OnShowScreen(arg);
            Open();
        }

        private void Open()
        {
            KeysOnButtons = false;
            _currentSlotIndex = -1;
            _lsIndexSlotSelect.Clear();
            if (_isInitedScroll) RefreshSlotData();
            else InitSlotData();
            panelBtn?.SetActive(true);
            panelQuestion?.SetActive(false);
            CanSell = false;
            goldTotal = 0;
            scrollController?.InitSrollView(lsSlotData, _isInitedScroll, this, true, false);
            _isInitedScroll = true;
            descriptionPanel?.OnItemDeSelect();
            UpdateAllListFilterData();
            OnAllFilterClick();
        }

        /// <summary>
        /// Closes once: a popup already hidden ignores the request, and the close callback held from the opening runs
        /// once and is let go, so a later opening without one runs nothing.
        /// </summary>
        public override void OnCloseScreen()
        {
            if (!gameObject.activeSelf || IsClosing) return;
            base.OnCloseScreen();
            if (currentFilter != FilterType.None && (int)currentFilter < filterItems.Count) filterItems[(int)currentFilter].UnSelect();
            currentFilter = FilterType.None;
            UnlockScrollBar();
            var callback = param?.CallBackOnCloseScreen;
            param = null;
            if (callback is null) return;
            try { callback(); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void OnCloseClick()
        {
            if (!CanClick) return;
            var popups = PopupManager.Instance;
            if (popups is not null) popups.OnCloseScreen(PopupName.Inventory);
            else OnCloseScreen();
        }

        public override Button? MainKeyButton() =>
            CanSell ? PopupKeys.FirstShown(btnOk) : PopupKeys.FirstShown(descriptionPanel?.useBtn);

        public override Button? CloseKeyButton() => CanSell ? PopupKeys.FirstShown(btnCancel) : PopupKeys.FirstShown(btnClose);

        // ---- the view copies ----------------------------------------------------------------------------

        public void InitSlotData()
        {
            lsSlotData.Clear();
            for (int i = 0; i < SlotCount; i++) lsSlotData.Add(new UIItemInventoryInfo());
            CopySlots();
        }

        public void RefreshSlotData()
        {
            if (lsSlotData.Count != SlotCount) { InitSlotData(); }
            else CopySlots();
            scrollController?.InitSrollView(lsSlotData, _isInitedScroll, null, false, false);
        }

        private void CopySlots()
        {
            var data = Bag?.ExportData();
            int total = data?.TotalSlot ?? 0;
            for (int i = 0; i < SlotCount; i++)
            {
                var entry = lsSlotData[i];
                entry.isFilterClick = false;
                if (i < total && data!.DictSlotData.TryGetValue(i, out var slot))
                {
                    entry.CopyFrom(slot);
                    entry.SlotData.SlotIndex = i;
                    entry.isUnlock = true;
                }
                else
                {
                    entry.Remove();
                    entry.SlotData.SlotIndex = i;
                    entry.isUnlock = false;
                }
            }
        }

        public void UpdateAllListFilterData()
        {
            var bag = Bag;
            InitListFilter(WeaponsData, bag?.ListWeapon);
            InitListFilter(GreasesData, bag?.ListGrease);
            InitListFilter(ConsumableData, bag?.ListConsumable);
            InitListFilter(MaterialsData, bag?.ListMaterials);
        }

        public static void InitListFilter(List<UIItemInventoryInfo> view, List<SlotData>? source)
        {
            view.Clear();
            if (source is null) return;
            foreach (var slot in source)
            {
                var entry = new UIItemInventoryInfo { isFilterClick = true, isUnlock = true };
                entry.CopyFrom(slot);
                view.Add(entry);
            }
        }

        // ---- filters -----------------------------------------------------------------------------------------

        public void OnFilterClick(FilterType filter)
        {
            switch (filter)
            {
                case FilterType.All: OnAllFilterClick(); break;
                case FilterType.Weapons: OnWeaponsFilterClick(); break;
                case FilterType.Consumables: OnConsumableFilterClick(); break;
                case FilterType.Greases: OnGreasesFilterClick(); break;
                case FilterType.Materials: OnMaterialsFilterClick(); break;
            }
        }

        public void OnAllFilterClick()
        {
            descriptionPanel?.OnItemDeSelect();
            RefreshSlotData();
            panelBtn?.SetActive(!CanSell);
            panelQuestion?.SetActive(CanSell);
            if (currentFilter is not (FilterType.None or FilterType.All)) Tab(currentFilter)?.UnSelect();
            currentFilter = FilterType.All;
            CanDrag = true;
            Tab(FilterType.All)?.Select();
            scrollController?.InitSrollView(lsSlotData, _isInitedScroll, null, false, false);
        }

        public void OnWeaponsFilterClick() => InitListDataAndShow(WeaponsData, FilterType.Weapons, Bag?.ListWeapon);
        public void OnConsumableFilterClick() => InitListDataAndShow(ConsumableData, FilterType.Consumables, Bag?.ListConsumable);
        public void OnGreasesFilterClick() => InitListDataAndShow(GreasesData, FilterType.Greases, Bag?.ListGrease);
        public void OnMaterialsFilterClick() => InitListDataAndShow(MaterialsData, FilterType.Materials, Bag?.ListMaterials);

        public void InitListDataAndShow(List<UIItemInventoryInfo> view, FilterType filter, List<SlotData>? source)
        {
            descriptionPanel?.OnItemDeSelect();
            DeselectItem();
            CanSell = false;
            InitListFilter(view, source);
            if (currentFilter != FilterType.None && currentFilter != filter) Tab(currentFilter)?.UnSelect();
            currentFilter = filter;
            foreach (var entry in view)
                if (entry.SlotIndex >= 0 && entry.SlotIndex < lsSlotData.Count) lsSlotData[entry.SlotIndex].isFilterClick = true;
            ItemToSort = null;
            CanDrag = false;
            panelBtn?.SetActive(false);
            panelQuestion?.SetActive(false);
            Tab(filter)?.Select();
            scrollController?.InitSrollView(view, _isInitedScroll, null, false, true);
        }

        private FilterItem? Tab(FilterType filter) =>
            (int)filter >= 0 && (int)filter < filterItems.Count ? filterItems[(int)filter] : null;

        /// <summary>The view the grid shows now.</summary>
        public List<UIItemInventoryInfo> CurrentView => currentFilter switch
        {
            FilterType.Weapons => WeaponsData,
            FilterType.Consumables => ConsumableData,
            FilterType.Greases => GreasesData,
            FilterType.Materials => MaterialsData,
            _ => lsSlotData,
        };

        // ---- selection -----------------------------------------------------------------------------------------

        /// <summary>A tap on the cell of slot <paramref name="index"/>.</summary>
        public void Select(int index, UISlotInventoryItem? cell)
        {
            if (index < 0 || index >= lsSlotData.Count) return;
            var entry = lsSlotData[index];
            var type = TypeOf(entry.Item);
            descriptionPanel?.SetUpItemInfo(Items?.GetIcon(entry.Item) ?? "", entry.SlotData.ItemData, type);

            if (CanSell)
            {
                if (type == ItemType.WeaponType) return;
                if (_lsIndexSlotSelect.Remove(index)) OnUnSeclected?.Invoke(index);
                else _lsIndexSlotSelect.Add(index);
                return;
            }

            if (index == _currentSlotIndex)
            {
                if (_checkDoubleTap)
                {
                    _checkDoubleTap = false;
                    _doubleTapEnd.Kill();
                    if (entry.HaveItem && type is ItemType.CanUse or ItemType.HealthItem) CheckUseItem(entry.SlotData);
                    return;
                }
                ArmDoubleTap();
                return;
            }

            if (_currentSlotIndex != -1)
            {
                int previous = _currentSlotIndex;
                _lsIndexSlotSelect.Remove(previous);
                OnUnSeclected?.Invoke(previous);
            }
            _lsIndexSlotSelect.Add(index);
            _currentSlotIndex = index;
            ArmDoubleTap();
        }

        private void ArmDoubleTap()
        {
            _checkDoubleTap = true;
            _doubleTapEnd.Kill();
            _clearDoubleTap ??= () => _checkDoubleTap = false;
            _doubleTapEnd = Tweens.Delay(DoubleTapTime, _clearDoubleTap, realTime: true).Bind(this);
        }

        /// <summary>
        /// True while the arrows ring the bag's buttons (the filter tabs, Sort, Sell, Outfit, the details' buttons)
        /// rather than move through the grid: the grid hands them over at its edge and takes them back when the
        /// ring comes back onto it.
        /// </summary>
        [NonSerializedField] public bool KeysOnButtons;

        /// <summary>Whether a control belongs to the grid of cells.</summary>
        public bool InGrid(Component control) =>
            scrollController?.mLoopGridView is { IsDestroyed: false } grid && control.transform.IsChildOf(grid.transform);

        /// <summary>The grid's box on screen, with the selected cell's when it shows: where the ring leaves the grid from.</summary>
        public Rect SelectionBox()
        {
            var content = scrollController?.mLoopGridView?.content;
            if (content is not null && _currentSlotIndex >= 0)
                foreach (var cell in content.GetComponentsInChildren<UISlotInventoryItem>(false))
                    if (cell.Data.SlotIndex == _currentSlotIndex) return cell.GetComponent<RectTransform>()!.WorldRect();
            return scrollController?.mLoopGridView?.rectTransform.WorldRect() ?? default;
        }

        /// <summary>
        /// Moves the selection by keys: the grid's next cell in the direction, within the shown view. False when
        /// there is none to go to (the grid's edge, or a locked cell), so the keys can go on to the bag's buttons.
        /// </summary>
        public bool MoveSelection(int dx, int dy)
        {
            var view = CurrentView;
            if (view.Count == 0) return false;
            int columns = Math.Max(1, scrollController?.Columns ?? 1);
            int position = _currentSlotIndex < 0 ? -1 : view.FindIndex(e => e.SlotIndex == _currentSlotIndex);
            if (position >= 0 && dx != 0 && (uint)(position % columns + dx) >= (uint)columns) return false;   // the side edge
            int next = position < 0 ? 0 : position + dx - dy * columns;
            if (next < 0 || next >= view.Count || next == position) return false;
            var target = view[next];
            if (!lsSlotData[target.SlotIndex].isUnlock) return false;
            scrollController?.ShowIndex(next);
            // a key press chooses, it never counts as the second tap of a double tap
            _checkDoubleTap = false;
            _doubleTapEnd.Kill();
            if (CanSell) { FocusForSale(target.SlotIndex); return true; }
            scrollController?.SelectCell(target.SlotIndex, this);
            _doubleTapEnd.Kill();
            _checkDoubleTap = false;
            return true;
        }

        private void FocusForSale(int index)
        {
            _currentSlotIndex = index;
            var entry = lsSlotData[index];
            descriptionPanel?.SetUpItemInfo(Items?.GetIcon(entry.Item) ?? "", entry.SlotData.ItemData, TypeOf(entry.Item));
        }

        protected override void Update()
        {
            if (!IsShow || ItemToSort is not null) return;
            var input = GameHost.Current.Input;
            // the arrows are the screen keys' (ScreenKeys), which move the selection while the grid has them
            // in sell mode the first skill key (J, pad X) picks the focused slot, as a tap would
            if (CanSell && input.GetButtonDown(PickKey) && _currentSlotIndex >= 0) scrollController?.SelectCell(_currentSlotIndex, this);
        }

        // ---- dragging -------------------------------------------------------------------------------------------

        public void SortItem(UIItemInventoryInfo info, UIItemInventory? view) => ItemToSort = info;

        public void BlockScrollBar()
        {
            scrollController?.SetScrollable(false);
            SetInteractableControlButton(false);
        }

        public void UnlockScrollBar()
        {
            scrollController?.SetScrollable(true);
            SetInteractableControlButton(true);
        }

        /// <summary>The dragged slot dropped on <paramref name="target"/>: the two slots exchange their contents.</summary>
        public void Swap(UIItemInventoryInfo target)
        {
            var from = ItemToSort;
            if (target is null || !target.isUnlock || from is null || !from.HaveItem || from.SlotIndex == target.SlotIndex) return;
            int to = target.SlotIndex;
            Bag?.Swap(from.SlotIndex, to);
            ItemToSort = null;
            RefreshSlotData();
            UpdateAllListFilterData();
            OnSwapSeclected?.Invoke(to);
            UnlockScrollBar();
        }

        public void ShowSkin()
        {
            if (!CanClick) return;
            BlockMultyClick();
            PopupManager.Instance?.OnShowScreen(PopupName.SkinChange, ParentPopup.Hight);
        }
    }
}
