/*
 * Turns the blades and coatings held by the inventory into the entries of two circular lists, and
 * writes the centred entry back as the inventory's choice. A bank's Init subscribes to an
 * inventory event and runs the handler once itself; the handler rebuilds _entries, shows or hides
 * the boxes and, when there is something to choose from, ends in Apply. Apply reads the list's
 * centre, calls Choose, then has each box compare itself with Chosen. Turning the list reaches the
 * same Apply through the centre event, without the refresh. Boxes get their data as SlotData from
 * GetListContent.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using SlotData = Kovra.PlayerDatas.Models.SlotData;

namespace Kovra
{
    /// <summary>
    /// What the two quick panels' lists share: the entries, the content handed to each box, the centred entry
    /// applied as the inventory's choice, and a mostly vertical drag over the list reported as a wish to swap
    /// the panels (a sideways drag turns the list).
    /// </summary>
    public abstract class QuickListBank : MonoBehaviour, ICircularListBank, IBeginDragHandler, IEndDragHandler
    {
        public CircularList? circularList;
        public List<QuickItemBox> boxes = new();

        /// <summary>
        /// Position here is the content id the circular list works with, so the order of the Add
        /// calls is the order on the circle. The data handlers clear and refill it as a whole, and
        /// must refresh the list afterwards.
        /// </summary>
        protected readonly List<SlotData> _entries = new();
        protected SlotData _data = new();

        /// <summary>A drag over the list that means "swap the panels".</summary>
        public event Action? OnDragToSwap;

        private Vector2 _dragFrom;
        /// <summary>
        /// The delegates are kept in fields because removing a listener needs the one that was
        /// added; a second lambda with the same body would not match.
        /// </summary>
        private Action<int>? _centre;
        private Action? _dragged;
        private bool _wired;

        public IReadOnlyList<SlotData> Entries => _entries;

        protected override void Awake() => Wire();

        private void Wire()
        {
            // Returns without setting the flag while there is no list, so a list assigned after
            // Awake is still wired by the next Apply. Once set, the flag keeps repeated calls from
            // adding the listeners twice.
            if (_wired || circularList is null) return;
            _wired = true;
            circularList.bank = this;
            circularList.onCenterChanged.AddListener(_centre ??= _ => OnCenterChange());
            circularList.onDragged.AddListener(_dragged ??= OnDrag);
        }

        protected override void OnDestroy()
        {
            if (circularList is not null && !circularList.IsDestroyed)
            {
                if (_centre is not null) circularList.onCenterChanged.RemoveListener(_centre);
                if (_dragged is not null) circularList.onDragged.RemoveListener(_dragged);
            }
        }

        public int GetListLength() => _entries.Count;

        public object? GetListContent(int index)
        {
            // An index outside the entries gives null, which QuickItemBox.UpdateDisplayContent
            // ignores, leaving that box as it was.
            if (index < 0 || index >= _entries.Count) return null;
            var e = _entries[index];
            _data = new SlotData(e.HaveItem, new ItemData(e.Item, e.Quantity), e.SlotIndex);
            return _data;
        }

        public void OnDrag()
        {
            // Frames are dropped while the list is being turned; a later Apply frames the box that
            // matches the choice again.
            foreach (var b in boxes) b.UnSelect();
        }

        public void OnBeginDrag(PointerEventData e) => _dragFrom = e.position;

        public void OnEndDrag(PointerEventData e)
        {
            if (DragController.IsSwapDrag(_dragFrom, e.position)) OnDragToSwap?.Invoke();
        }

        protected void Add(InventoryItem item, int quantity, bool owning, int slot) =>
            _entries.Add(new SlotData(owning, new ItemData(item, quantity), slot));

        /// <summary>Shows or hides the boxes and turns the list on or off (an empty list shows nothing).</summary>
        protected void ShowBoxes(bool show)
        {
            foreach (var b in boxes) b.gameObject.SetActive(show);
            if (circularList is null) return;
            circularList.enabled = show;
            circularList.hasNoContent = !show;
        }

        /// <summary>The list's centre changed: its entry becomes the choice.</summary>
        public void OnCenterChange() => Apply(refresh: false);

        /// <summary>Applies the centred entry after refreshing the list.</summary>
        public void ChangeContents() => Apply(refresh: true);

        private void Apply(bool refresh)
        {
            // Repeated here because the list may have been missing when Awake ran.
            Wire();
            if (!CanApply()) return;
            // With no list there is no centre to read, so the bank's Fallback is chosen instead.
            if (circularList is null) { Choose(Fallback); return; }
            // Must come before the centre is read: after a data change the list would otherwise
            // still answer for the old entries.
            if (refresh) circularList.Refresh(keepCentre: true);
            int i = circularList.GetCenteredContentId();
            // A centre outside the entries, as when they are empty, leaves the inventory's choice
            // untouched.
            if (i < 0 || i >= _entries.Count) return;
            var item = _entries[i].Item;
            // The filler only keeps the circle round: move on to a real entry.
            if (item == InventoryItem.Default) circularList.MoveOneInLastDragDirection();
            Choose(item);
            // Read back from the inventory after Choose, so the frames follow what the inventory
            // holds rather than what was asked for.
            var chosen = Chosen;
            foreach (var b in boxes) b.CheckCenter(chosen);
        }

        /// <summary>Centres the list on the first entry of an item and applies it; nothing when it is not listed.</summary>
        protected void SelectItem(InventoryItem item)
        {
            int i = _entries.FindIndex(e => e.Item == item);
            if (i < 0 || circularList is null) return;
            circularList.RefreshCentredOn(i);
            // No second refresh is needed, since RefreshCentredOn has just rebuilt the list around
            // this entry.
            Apply(refresh: false);
        }

        /// <summary>
        /// Tested before anything else in Apply: false blocks the fallback choice as well as the
        /// refresh.
        /// </summary>
        protected virtual bool CanApply() => true;
        protected abstract InventoryItem Fallback { get; }
        protected abstract InventoryItem Chosen { get; }
        protected abstract void Choose(InventoryItem item);
    }

    /// <summary>The blade panel's list: one entry per blade kind owned, none at all while only one is.</summary>
    public class ShurikenListBank : QuickListBank
    {
        private Action<object>? _onData;
        private Action<InventoryItem>? _onSort;
        /// <summary>
        /// The inventory the handlers are attached to, or null when there is none; it is kept so
        /// they come off that same object after PlayerData.Inventory has changed.
        /// </summary>
        private PlayerInventory? _inventory;

        public void Init()
        {
            var inventory = PlayerData.Inventory;
            if (inventory is null) return;
            // Init may be called again: the same inventory is not subscribed twice, but its
            // entries are reloaded below. For a new one, Unsubscribe has to run before _inventory
            // is overwritten, or the old one would keep calling this bank.
            if (_inventory != inventory)
            {
                Unsubscribe();
                inventory.OnShurikenDataChange += _onData ??= OnShurikenDataChange;
                inventory.OnAutoSort += _onSort ??= OnAutoSort;
                _inventory = inventory;
            }
            OnShurikenDataChange(inventory.DictWeapon);
        }

        protected override void OnDestroy()
        {
            Unsubscribe();
            base.OnDestroy();
        }

        private void Unsubscribe()
        {
            if (_inventory is null) return;
            if (_onData is not null) _inventory.OnShurikenDataChange -= _onData;
            if (_onSort is not null) _inventory.OnAutoSort -= _onSort;
            _inventory = null;
        }

        public void OnShurikenDataChange(object data)
        {
            _entries.Clear();
            if (data is not Dictionary<InventoryItem, int> weapons) return;
            // With zero or one blade kind the entries stay empty and Choose is not called, so the
            // inventory's selection is left alone.
            if (weapons.Count <= 1)
            {
                ShowBoxes(false);
                return;
            }
            ShowBoxes(true);
            // Two kinds are padded to three entries: filler at 0, blades at 1 and 2. From three
            // kinds on no filler is added.
            if (weapons.Count == 2) Add(InventoryItem.Default, 0, false, -1);
            foreach (var (item, count) in weapons) Add(item, count, true, -1);
            ChangeContents();
        }

        public void OnAutoSort(InventoryItem type)
        {
            // Centres the entry added last: with two blades behind a filler that is index 3 - 1 =
            // 2. The count check prevents an index of -1 while the list is empty.
            if (circularList is not null && _entries.Count > 0) circularList.RefreshCentredOn(_entries.Count - 1);
        }

        public void OnSellectShuriken(InventoryItem item) => SelectItem(item);

        /// <summary>
        /// Without a blade there is nothing valid to select, so Apply stops before touching the
        /// list or the inventory.
        /// </summary>
        protected override bool CanApply() => PlayerData.Inventory is { } inv && inv.DictWeapon.Count > 0;
        protected override InventoryItem Fallback => InventoryItem.DefautShuriken;
        protected override InventoryItem Chosen => PlayerData.Inventory?.ShurikenListSelect ?? InventoryItem.DefautShuriken;
        protected override void Choose(InventoryItem item) => PlayerData.Inventory?.SetShuriken(item);
    }

    /// <summary>The coating panel's list: throwing uncoated, then each coating owned.</summary>
    public class PotionListBank : QuickListBank
    {
        /// <summary>Shown when no coating is owned.</summary>
        public GameObject? defaultItem;

        private Action<object>? _onData;
        private PlayerInventory? _inventory;

        public void Init()
        {
            var inventory = PlayerData.Inventory;
            if (inventory is null) return;
            if (_inventory != inventory)
            {
                if (_inventory is not null && _onData is not null) _inventory.OnPotionDataChange -= _onData;
                inventory.OnPotionDataChange += _onData ??= OnPotionDataChange;
                _inventory = inventory;
            }
            OnPotionDataChange(inventory.DictPotion);
        }

        protected override void OnDestroy()
        {
            // The event holds a reference to its handlers, so without this the inventory would go
            // on calling a destroyed bank.
            if (_inventory is not null && _onData is not null) _inventory.OnPotionDataChange -= _onData;
            base.OnDestroy();
        }

        public void OnPotionDataChange(object data)
        {
            _entries.Clear();
            // Index 0 is the uncoated throw. It is added as not owned with quantity 0, so
            // CheckCenter never frames its box, even when None is the current choice.
            Add(InventoryItem.None, 0, false, -1);
            var potions = data as Dictionary<InventoryItem, int>;
            if (potions is null || potions.Count == 0)
            {
                ShowBoxes(false);
                UIManager.Instance?.ToggleGreasePanel(false);
                defaultItem?.SetActive(true);
                return;
            }
            defaultItem?.SetActive(false);
            ShowBoxes(true);
            if (potions.Count == 1)
            {
                UIManager.Instance?.ToggleGreasePanel(true);
                // One coating gives None, filler, coating: three entries. Two coatings reach three
                // with None alone and need no filler.
                Add(InventoryItem.Default, 0, false, -1);
            }
            foreach (var (item, count) in potions) Add(item, count, true, 0);
            ChangeContents();
        }

        public void OnSellectGrease(InventoryItem item) => SelectItem(item);

        protected override InventoryItem Fallback => InventoryItem.None;
        protected override InventoryItem Chosen => PlayerData.Inventory?.currentPotionItem ?? InventoryItem.None;
        protected override void Choose(InventoryItem item) => PlayerData.Inventory?.SetPotion(item);
    }

    /// <summary>One box of a quick panel's list: the item's picture, its count, and a frame while it is the choice.</summary>
    public class QuickItemBox : CircularListBox
    {
        public ShapeGraphic? image;
        public Text? number;
        public GameObject? selectBG;
        public Graphic? unSelectBG;
        public Transform? content;
        /// <summary>Blade boxes hide the count of the unlimited default blade.</summary>
        public bool isBlade;
        /// <summary>
        /// Handle of the running scale animation, kept so that Select and UnSelect can stop it
        /// before they set the scale themselves.
        /// </summary>
        [NonSerializedField] public TweenHandle tween;
        [NonSerializedField] public SlotData data = new();

        public bool IsSelect => selectBG is not null && selectBG.activeSelf;

        public override void UpdateDisplayContent(object? content)
        {
            if (content is not SlotData entry) return;
            data = new SlotData(entry.HaveItem, new ItemData(entry.Item, entry.Quantity), entry.SlotIndex);
            var item = data.Item;
            bool filler = item == InventoryItem.Default;
            image?.gameObject.SetActive(!filler);
            // The test is for non-zero, so a negative quantity still counts as available. A filler
            // or a quantity of zero fades the background and drops the frame.
            if (!filler && data.Quantity != 0) { if (unSelectBG is not null) unSelectBG.alpha = 1; }
            else
            {
                if (unSelectBG is not null) unSelectBG.alpha = 0;
                UnSelect();
            }
            if (image is not null) image.color = HudLook.ItemColour(item);
            // The default blade's count is hidden in blade boxes alone; with isBlade false the
            // same item would show its number.
            bool showCount = item != InventoryItem.None && !filler && !(isBlade && item == InventoryItem.DefautShuriken);
            if (number is not null)
            {
                number.gameObject.SetActive(showCount);
                number.text = data.Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        /// <summary>Selected when it shows the inventory's current choice (a real item with some left).</summary>
        public void CheckCenter(InventoryItem chosen)
        {
            if (data.Item == InventoryItem.Default) { selectBG?.SetActive(false); return; }
            if (data.HaveItem && data.Quantity != 0 && data.Item == chosen) Select();
            else UnSelect();
        }

        public void Select()
        {
            selectBG?.SetActive(true);
            // A tween still running would write the same scale as the new one. The new one starts
            // from the current scale and grows to 1.7 in 0.1 seconds of real time, so it also runs
            // while the game is paused.
            tween.Kill();
            if (content is { } c) tween = Tweens.To(() => c.localScale.X, s => c.localScale = new Vector3(s, s, 1), 1.7f, 0.1f).InRealTime().Bind(c);
        }

        public void UnSelect()
        {
            selectBG?.SetActive(false);
            // Killed before the scale is reset, otherwise a half-finished growth would overwrite
            // the normal size on its next step.
            tween.Kill();
            if (content is not null) content.localScale = Vector3.One;
        }
    }
}
