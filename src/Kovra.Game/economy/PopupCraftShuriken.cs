/*
 * Draws the blade smithy and turns presses into changes of the inventory and the player's gold. A
 * cell hands its stack copy to the popup, which stores the selection and passes it on to the craft
 * and upgrade panels. The craft panel works out how many crafts fit and later hands that count
 * back to the popup, which checks the price again. Single crafts and upgrades run through
 * SmithWorks, while craft all first fills a shared plan that the confirm button copies and carries
 * out. OnInitScreen has to run first, since it loads the recipes, makes the cells and wires the
 * buttons.
 */
using System.Globalization;
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using SlotData = Kovra.PlayerDatas.Models.SlotData;

namespace Kovra
{
    /// <summary>
    /// The blade smithy: one cell per blade stack the player owns (never the training blade), a craft panel and an
    /// upgrade panel for the selected stack, and "craft all", which plans as many crafts as gold and ore allow for
    /// every stack and asks before doing them. Crafting never makes a stack nor changes a stack's kind; only an
    /// upgrade turns a stack into the next kind. The inventory and the player's properties save every change.
    /// </summary>
    public class PopupCraftShuriken : BasePopup
    {
        /// <summary>
        /// Cells made up front and kept visible even when empty. Cells beyond this number are made
        /// on demand by Refresh and hidden again when there are fewer stacks.
        /// </summary>
        public const int MinCells = 15;

        /// <summary>
        /// Optional argument of OnShowScreen. An argument of another type, or null, leaves no
        /// follow-up until AddCallBack sets one.
        /// </summary>
        public class ParamCallback
        {
            /// <summary>Run every time the smithy closes.</summary>
            public Action? Callback;
        }

        public GameObject? itemDefault;
        public RectTransform? content;
        public ScrollRect? scrollRect;
        public CraftShurienPanel? craftPanel;
        public UpgradeShurikenPanel? upgradePanel;
        public GameObject? panelResourceCraftAll;
        public Text? txtCraftAllDesc;
        public Button? btnConfirm, btnCancel, btnCraftAll, btnClose;
        /// <summary>
        /// Icons of the craft-all question, filled from the front with one ore kind each. Ore kinds
        /// beyond the length of this list show no icon.
        /// </summary>
        public List<UIItemReward> listIconOre = new();
        public GameObject? smithAnimation;
        /// <summary>Authored: seconds the smith works before the blades appear.</summary>
        public float timeAnimation = 0.8f;

        /// <summary>
        /// Copies of the shown stacks, where entry i is drawn by slots[i]. A craft or upgrade
        /// leaves them as they were until Refresh rebuilds the list.
        /// </summary>
        [NonSerializedField] public List<SlotData> slotDatas = new();
        /// <summary>
        /// Refresh adds cells but does not remove them, so this list can be longer than slotDatas;
        /// the surplus is emptied or hidden.
        /// </summary>
        [NonSerializedField] public List<UISlotCraftShuriken> slots = new();
        /// <summary>
        /// Recipes by blade kind. Without a game config it stays an empty dictionary, so lookups
        /// fail quietly instead of meeting a null.
        /// </summary>
        [NonSerializedField] public DictCraftData dataConfig = new();
        [NonSerializedField] public ParamCallback? _param;
        /// <summary>
        /// Read as a pair with itemSelectData: crafting and upgrading return at once unless both
        /// are set.
        /// </summary>
        [NonSerializedField] public UISlotCraftShuriken? itemSelected;
        [NonSerializedField] public SlotData? itemSelectData;
        /// <summary>
        /// Ore planned so far per kind. With the two fields below it forms the craft-all plan,
        /// which OnBtnCraftAll rebuilds and OnBtnConfirmClick copies.
        /// </summary>
        [NonSerializedField] public Dictionary<InventoryItem, int> _dictResourceToCraft = new();
        /// <summary>
        /// Here an entry's quantity is the number of blades to add, not the size of the finished
        /// stack.
        /// </summary>
        [NonSerializedField] public List<SlotData> _listSlotToCraft = new();
        [NonSerializedField] public int _totalGoldToCraffAll;

        public CraftShurienPanel? CraftPanel => craftPanel;

        /// <summary>
        /// Meant to run once per popup: a second run would add fifteen more cells and register the
        /// button listeners again.
        /// </summary>
        public override void OnInitScreen()
        {
            base.OnInitScreen();
            dataConfig = GameConfig.Instance?.CraftShuriken.dictCraftData ?? new DictCraftData();
            for (int i = 0; i < MinCells; i++) NewCell();
            craftPanel?.Init(this);
            upgradePanel?.Initialize(this);
            btnCraftAll?.onClick.AddListener(OnBtnCraftAll);
            btnConfirm?.onClick.AddListener(OnBtnConfirmClick);
            btnCancel?.onClick.AddListener(OnBtnCancelClick);
            btnClose?.onClick.AddListener(() => PopupManager.Instance?.OnCloseScreen(PopupName.CraftShuriken));
        }

        private void NewCell()
        {
            if (itemDefault is null || content is null) return;
            var go = Instantiate(itemDefault, content.transform);
            go.SetActive(true);
            // The template must carry a UISlotCraftShuriken, because the next line uses the
            // component without a null test.
            var cell = go.GetComponent<UISlotCraftShuriken>()!;
            cell.Init(this);
            slots.Add(cell);
        }

        /// <summary>
        /// This override and the two after it share one test, whether the craft-all panel is
        /// active, so the main key, the close key and the arrows switch between question and smithy
        /// together.
        /// </summary>
        public override Button? MainKeyButton() =>
            panelResourceCraftAll is { activeSelf: true } ? PopupKeys.FirstShown(btnConfirm) : base.MainKeyButton();

        public override Button? CloseKeyButton() =>
            panelResourceCraftAll is { activeSelf: true } ? PopupKeys.FirstShown(btnCancel) : base.CloseKeyButton();

        /// <summary>While the craft-all question is up the arrows move between its buttons only.</summary>
        public override Transform KeyRoot() =>
            panelResourceCraftAll is { activeSelf: true } question ? question.transform : base.KeyRoot();

        /// <summary>
        /// Forwards a null argument, so opening without one also drops a callback left from an
        /// earlier showing.
        /// </summary>
        public override void OnShowScreen() => OnShowScreen((object)null!);

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            _param = arg as ParamCallback;
            // Refresh must come before the selection, because a cell has nothing to select until
            // Setup gave it a stack. With no blades the first cell holds null and the selection
            // does nothing.
            Refresh(true);
            OnTutCraftSurikenSellect();
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            if (_param?.Callback is { } cb)
            {
                // A failing follow-up is logged rather than thrown, so the caller of the close is
                // not interrupted. The callback stays stored until the next OnShowScreen replaces
                // it.
                try { cb(); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        /// <summary>Sets the follow-up run when the smithy closes.</summary>
        public void AddCallBack(Action callback)
        {
            // Call this after OnShowScreen, which overwrites _param. An existing parameter object
            // is reused and its callback replaced, so the last one set is the one that runs.
            _param ??= new ParamCallback();
            _param.Callback = callback;
        }

        /// <summary>Rebuilds the cells from the inventory's blade stacks; at least fifteen cells show.</summary>
        public void Refresh(bool removeSelectItem)
        {
            // The question is closed as well, because its plan was computed from the copies that
            // are about to be replaced.
            panelResourceCraftAll?.SetActive(false);
            if (removeSelectItem) itemSelected = null;
            // The copy is dropped in both cases as its quantity may be out of date. The cell may
            // stay, so that SmithWorks can select it again.
            itemSelectData = null;
            slotDatas.Clear();
            foreach (var slot in PlayerData.Inventory.ListWeapon)
            {
                if (slot.Item == InventoryItem.DefautShuriken) continue;
                // New objects keep the popup's data apart from the inventory's slots. SlotIndex
                // travels along because it is what finds the real stack later; the cell's own
                // position will not do, since the training blade is skipped.
                slotDatas.Add(new SlotData(slot.HaveItem, new ItemData(slot.Item, slot.Quantity), slot.SlotIndex));
            }
            while (slots.Count < slotDatas.Count) NewCell();
            FitContent(Math.Max(MinCells, slotDatas.Count));
            // Set after FitContent, because a normalized position is relative to the content's
            // size.
            if (scrollRect is not null) scrollRect.normalizedPosition = Vector2.One;
            // With 17 stacks, 17 cells show. When 12 remain, cells 0 to 11 are filled, 12 to 14
            // show empty, and 15 and 16 are hidden.
            for (int i = 0; i < slots.Count; i++)
            {
                if (i < slotDatas.Count) { slots[i].gameObject.SetActive(true); slots[i].Setup(slotDatas[i]); }
                else if (i < MinCells) { slots[i].gameObject.SetActive(true); slots[i].Setup(null); }
                else slots[i].gameObject.SetActive(false);
            }
        }

        /// <summary>Makes the grid tall enough for every shown cell, so a sixteenth stack can be scrolled to.</summary>
        private void FitContent(int cells)
        {
            // Content without a grid, or a grid without a positive column count, keeps its size;
            // the second test also prevents a division by zero below.
            if (content?.GetComponent<GridLayoutGroup>() is not { } grid || grid.constraintCount <= 0) return;
            // Integer division rounded up: in 5 columns, 15 cells give 19 / 5 = 3 rows and 16
            // cells give 20 / 5 = 4.
            int rows = (cells + grid.constraintCount - 1) / grid.constraintCount;
            var size = content.sizeDelta;
            // There is one gap fewer than there are rows: 4 rows of height 100 with spacing 10
            // need 400 + 30 = 430. The width is left alone.
            content.sizeDelta = new Vector2(size.X, rows * grid.cellSize.Y + Math.Max(0, rows - 1) * grid.spacing.Y);
        }

        public GameObject? GetFirstSlotShurikenGameObject() => slots.Count > 0 ? slots[0].gameObject : null;

        /// <summary>Selects the first cell.</summary>
        public void OnTutCraftSurikenSellect()
        {
            if (slots.Count > 0) slots[0].OnSelected();
        }

        /// <summary>Presses the craft button, whatever its state.</summary>
        public void OnTutCraftClick() => craftPanel?.OnBtnCraftClick();

        /// <summary>
        /// Reached from a cell's OnSelected and again from the cancel button. The previous cell
        /// loses its marks unless it is the same cell, so selecting a cell twice keeps it lit.
        /// </summary>
        public void OnCraftItemClick(SlotData data, UISlotCraftShuriken cell)
        {
            if (itemSelected is not null && itemSelected != cell) itemSelected.UnSelected();
            itemSelected = cell;
            itemSelectData = data;
            // The upgrade panel is served before the recipe test, so a blade that has no craft
            // recipe still reaches it.
            upgradePanel?.OnCraftItemClick(data);
            if (!dataConfig.TryGetValue(data.Item, out var recipe) || recipe is null)
            {
                Log.Error("No recipe for " + data.Item);
                return;
            }
            craftPanel?.OnCraftItemClick(data, recipe);
        }

        /// <summary>
        /// How many crafts fit: no more than the ore and the gold pay for, and just enough to fill the room (the
        /// last craft may overshoot it; the stack stops at its capacity).
        /// </summary>
        public static int CraftCount(int ore, int orePerCraft, int gold, int goldPerCraft, int room, int bladesPerCraft)
        {
            // A full stack, or a price or yield of zero or less, means no crafts; this also keeps
            // the divisions below from dividing by zero.
            if (room <= 0 || orePerCraft <= 0 || goldPerCraft <= 0 || bladesPerCraft <= 0) return 0;
            // Rounded up so the last craft can fill the rest: room 25 at 10 blades per craft gives
            // 3. With 50 ore at 10 each (5 crafts) and 900 gold at 200 each (4 crafts), the answer
            // is 3.
            int byRoom = (int)MathF.Ceiling(room / (float)bladesPerCraft);
            return Math.Max(0, Math.Min(ore / orePerCraft, Math.Min(gold / goldPerCraft, byRoom)));
        }

        /// <summary>
        /// The invariant culture keeps the grouping the same whatever the device's language: 12500
        /// reads "12,500".
        /// </summary>
        public static string Gold(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

        private static void Toast(string key) => PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(key));

        /// <summary>A craft request from the panel: checks ore and gold, then lets the smith work.</summary>
        public void OnBtnCraftClick(int count)
        {
            // Both are captured as locals, so the delayed work below acts on this stack even if
            // the selection fields change in the meantime.
            if (itemSelectData is not { } data || itemSelected is not { } cell) return;
            if (!dataConfig.TryGetValue(data.Item, out var recipe) || recipe is null || recipe.itemDatas.Count == 0) return;
            var ore = recipe.itemDatas[0];
            var inv = PlayerData.Inventory;
            // The count dates from the moment the cell was selected, so the full price is compared
            // again with what the player holds now.
            if (inv.GetNumberItem(ore.InventoryItem) < ore.Quantity * count || PlayerData.PlayerProp.Gold < recipe.Gold * count)
            {
                Toast("ErrorCraft_Resource");
                return;
            }
            int blades = recipe.NumberPerTime * count;
            // Nothing is paid until this action runs after the smith's delay. CraftShuriken
            // receives the ore kind and amount together with the blades, while gold is charged by
            // a call of its own.
            SmithWorks(cell, () =>
            {
                craftPanel?.PlayParticle();
                smithAnimation?.SetActive(false);
                AnalyticsManager.LogEventCraft("craft_shuriken", GameAsset.Instance?.InventoryItemAsset.GetName(data.Item) ?? data.Item.ToString(), count * ore.Quantity);
                cell.OnCraft();
                inv.CraftShuriken(data.SlotIndex, data.Item, blades, ore.InventoryItem, count * ore.Quantity);
                PlayerData.PlayerProp.UseGold(count * recipe.Gold, "Craft Shuriken");
            });
        }

        /// <summary>
        /// The smith's timed work on one stack: the smith shows and input waits for <see cref="timeAnimation"/> s, then
        /// <paramref name="done"/> runs, and 0.3 s later the cells redraw with the same cell selected again.
        /// </summary>
        private void SmithWorks(UISlotCraftShuriken cell, Action done)
        {
            smithAnimation?.SetActive(true);
            BlockRaycast(timeAnimation);
            Tweens.Delay(timeAnimation, () =>
            {
                // Queued before done is called, so the redraw is already scheduled whatever done
                // does. With 0.8 s of work it comes 1.1 s after the start.
                Tweens.Delay(0.3f, () =>
                {
                    // Refresh gives the cell a new copy of its stack and clears its marks;
                    // selecting it again then updates both panels from that copy.
                    Refresh(false);
                    cell.OnSelected();
                }, realTime: true).Bind(this);
                done();
            }, realTime: true).Bind(this);
        }

        /// <summary>
        /// Upgrades the selected stack: the smith works, then, when the price is still met, the ore, gold and gems are
        /// paid and the stack becomes a full stack of the next kind; the panels redraw 0.3 s later.
        /// </summary>
        public void OnBtnUpgradeClick()
        {
            // The click gate sits here because the upgrade is guarded in this method, whereas for
            // a single craft the craft panel applies the gate before it calls the popup.
            if (itemSelectData is not { } data || itemSelected is not { } cell || !CanClick) return;
            BlockMultyClick();
            SmithWorks(cell, () =>
            {
                upgradePanel?.PlayParticle();
                smithAnimation?.SetActive(false);
                Upgrade(data, cell);
            });
        }

        /// <summary>The change itself; nothing happens (and nothing is said) when the price is no longer met.</summary>
        private static void Upgrade(SlotData data, UISlotCraftShuriken cell)
        {
            var row = UpgradeShurikenPanel.Row(data.Item);
            if (row is null || !UpgradeShurikenPanel.CanBecomeBetter(data.Item, row) || !UpgradeShurikenPanel.Affordable(row)) return;
            var inv = PlayerData.Inventory;
            if (inv.GetSlotData(data.SlotIndex) is not { HaveItem: true } slot || slot.Item != data.Item) return;   // the stack moved on
            var (material, quantity) = UpgradeShurikenPanel.Material(row);
            // The flash starts after all the checks have passed, so a refused upgrade does not
            // look like a success.
            cell.OnCraft();
            if (quantity > 0) inv.UsedItem(material, quantity, false);
            inv.UpgradeWeapon(data.SlotIndex, data.Item, row.NextLevelType);
            // a price of 0 is simply not paid
            if (row.Gold > 0) PlayerData.PlayerProp.UseResource(ResourceType.Gold, row.Gold, "Upgrade Shuriken");
            if (row.Gem > 0) PlayerData.PlayerProp.UseResource(ResourceType.Gem, row.Gem, "Upgrade Shuriken");
        }

        /// <summary>Plans the crafts for every stack in slot order (earlier stacks get scarce gold and ore first).</summary>
        public void OnBtnCraftAll()
        {
            if (!CanClick) return;
            BlockMultyClick();
            _dictResourceToCraft.Clear();
            _listSlotToCraft.Clear();
            _totalGoldToCraffAll = 0;
            // Hidden first, because this plan may need fewer ore kinds than the previous one.
            foreach (var icon in listIconOre) icon.gameObject.SetActive(false);
            int capacity = KovraUtils.MaxSlot(ItemType.WeaponType);
            bool shortOf = false;
            var inv = PlayerData.Inventory;
            // This loop only plans: it reads the copies and the balances and adds up costs, and
            // the inventory stays untouched until the player confirms.
            foreach (var copy in slotDatas)
            {
                if (!dataConfig.TryGetValue(copy.Item, out var recipe) || recipe is null || recipe.itemDatas.Count == 0) continue;
                var ore = recipe.itemDatas[0];
                int room = capacity - copy.Quantity;
                if (room <= 0) continue;
                // The entry has to exist before it is read below. TryAdd leaves the sum alone when
                // an earlier stack already uses the same ore.
                _dictResourceToCraft.TryAdd(ore.InventoryItem, 0);
                // Each stack is offered what earlier ones left over: with 50 ore owned and 30
                // planned, 20 remain, which pays for 2 crafts at 10 ore each.
                int count = CraftCount(inv.GetNumberItem(ore.InventoryItem) - _dictResourceToCraft[ore.InventoryItem], ore.Quantity,
                    PlayerData.PlayerProp.Gold - _totalGoldToCraffAll, recipe.Gold, room, recipe.NumberPerTime);
                // Full stacks were skipped above, so a count of 0 here means the price could not
                // be met, not that room is missing. The flag picks the message below.
                if (count == 0) { shortOf = true; continue; }
                _dictResourceToCraft[ore.InventoryItem] += ore.Quantity * count;
                _listSlotToCraft.Add(new SlotData(copy.HaveItem, new ItemData(copy.Item, recipe.NumberPerTime * count), copy.SlotIndex));
                _totalGoldToCraffAll += recipe.Gold * count;
            }
            // CraftCount rejects recipes that cost no gold, so any planned craft adds to this sum
            // and a sum of 0 means that nothing was planned.
            if (_totalGoldToCraffAll <= 0)
            {
                Toast(shortOf ? "DontEnoughtResourceCraft" : "WarningAllShurikenFull");
                return;
            }
            int next = 0;
            foreach (var (item, amount) in _dictResourceToCraft)
            {
                // An amount of 0 belongs to an ore whose stacks could not be paid for. Since next
                // advances for used icons alone, the icons fill without gaps.
                if (amount < 1 || next >= listIconOre.Count) continue;
                var icon = listIconOre[next++];
                icon.gameObject.SetActive(true);
                icon.Setup(item, amount);
            }
            if (txtCraftAllDesc is not null) txtCraftAllDesc.text = Gold(_totalGoldToCraffAll);
            // Switched on again because confirming an earlier plan turned it off.
            if (btnConfirm is not null) btnConfirm.interactable = true;
            panelResourceCraftAll?.SetActive(true);
        }

        public void OnBtnCancelClick()
        {
            if (!CanClick) return;
            BlockMultyClick();
            panelResourceCraftAll?.SetActive(false);
            // Selecting the same stack again recalculates the craft panel. The abandoned plan
            // remains in its fields until the next craft-all press clears it.
            if (itemSelected is not null && itemSelectData is not null) OnCraftItemClick(itemSelectData, itemSelected);
        }

        public void OnBtnConfirmClick()
        {
            if (!CanClick) return;
            BlockMultyClick();
            // Stays off until a new plan is shown, so one plan cannot be confirmed twice.
            if (btnConfirm is not null) btnConfirm.interactable = false;
            panelResourceCraftAll?.SetActive(false);
            craftPanel?.OnConfirmCraftAll();
            smithAnimation?.SetActive(true);
            // This block has no time limit, unlike the one in SmithWorks. The call that lifts it
            // is at the end of the inner delay, so a change to this method must still reach it.
            BlockRaycast(true);
            // The plan is copied so the delayed action carries out what was confirmed, even if the
            // shared fields are cleared before it runs.
            var planned = new List<SlotData>(_listSlotToCraft);
            var ores = new Dictionary<InventoryItem, int>(_dictResourceToCraft);
            int gold = _totalGoldToCraffAll;
            Tweens.Delay(timeAnimation, () =>
            {
                craftPanel?.PlayParticle();
                smithAnimation?.SetActive(false);
                // The inventory gets the blades, the ore sums and the gold sum in one call, so no
                // separate gold charge follows here as it does for a single craft.
                PlayerData.Inventory.CraftAllShuriken(planned, ores, gold);
                foreach (var slot in planned)
                {
                    // The plan leaves out some stacks, so its positions do not match the cells and
                    // the cell is found by inventory slot. An empty cell yields null, which equals
                    // no index and is passed over.
                    for (int i = 0; i < slotDatas.Count && i < slots.Count; i++)
                    {
                        if (slots[i].Data?.SlotIndex != slot.SlotIndex) continue;
                        slots[i].OnCraft();
                        slots[i].ActiveForceField(true);
                        break;
                    }
                }
                // One second matches the length of the cell's flash, 0.3 + 0.1 + 0.3 + 0.3 s, so
                // the redraw, which also puts out the force fields, follows it.
                Tweens.Delay(1f, () =>
                {
                    Refresh(true);
                    OnTutCraftSurikenSellect();
                    BlockRaycast(false);
                }, realTime: true).Bind(this);
            }, realTime: true).Bind(this);
        }
    }

    /// <summary>The smithy's craft panel: the selected blade, its costs, the capacity and the craft buttons.</summary>
    public class CraftShurienPanel : MonoBehaviour
    {
        public UIItemIcon? iconSelected, iconMaterial, iconGold;
        public Text? txtName, txtInfo, txtMax, txtMaterialCost, txtGoldCost;
        public Button? btnCraft, btnCraftAll;
        /// <summary>The sparks of a finished craft.</summary>
        public GameObject? particleSystem;
        /// <summary>
        /// Crafts that one press will request, set at selection and 0 for a full or unaffordable
        /// stack. It receives whole numbers, so the later cast to int loses nothing.
        /// </summary>
        [NonSerializedField] public double _craftingCount;
        [NonSerializedField] public PopupCraftShuriken? popup;

        /// <summary>
        /// Text colour for a cost the player cannot cover even once.
        /// </summary>
        public static readonly Color Short = new(210, 60, 50);

        public void Init(PopupCraftShuriken owner)
        {
            popup = owner;
            // The craft button alone is wired here; the popup listens to craft all through a
            // button field of its own.
            btnCraft?.onClick.AddListener(OnBtnCraftClick);
        }

        public GameObject? GetBtnCraft() => btnCraft?.gameObject;

        public void OnCraftItemClick(SlotData data, CraftConfig recipe)
        {
            var items = GameAsset.Instance?.InventoryItemAsset;
            iconSelected?.SetIcon(items?.GetIcon(data.Item));
            // The enum name serves twice: as the title when the asset has no name, and as the
            // first part of the language key for the description.
            string kind = data.Item.ToString();
            if (txtName is not null) txtName.text = items?.GetName(data.Item) ?? kind;
            if (txtInfo is not null) txtInfo.text = LanguageUtils.GetLanguageValue(kind + "_DESC_CRAFT");
            int capacity = KovraUtils.MaxSlot(ItemType.WeaponType);
            int room = capacity - data.Quantity;
            // A recipe without items falls back to an ore quantity of 0, for which CraftCount
            // returns 0, so the craft button ends up disabled.
            var ore = recipe.itemDatas.Count > 0 ? recipe.itemDatas[0] : new ItemData(InventoryItem.None, 0);
            // A full stack shows zero costs in white, so it is not mistaken for a lack of ore or
            // gold.
            if (room <= 0)
            {
                SetCost("0", "0", Color.White, Color.White);
                _craftingCount = 0;
                if (btnCraft is not null) btnCraft.interactable = false;
            }
            else
            {
                int owned = PlayerData.Inventory.GetNumberItem(ore.InventoryItem);
                int gold = PlayerData.PlayerProp.Gold;
                int count = PopupCraftShuriken.CraftCount(owned, ore.Quantity, gold, recipe.Gold, room, recipe.NumberPerTime);
                _craftingCount = count;
                // When crafts fit, the total is shown: 3 crafts at 10 ore and 200 gold read "x30"
                // and "600". Otherwise the price of one craft is shown and each cost is judged
                // separately: 25 ore against 10 is white, 150 gold against 200 is red.
                if (count > 0)
                    SetCost("x" + count * ore.Quantity, PopupCraftShuriken.Gold(count * recipe.Gold), Color.White, Color.White);
                else
                    SetCost("x" + ore.Quantity, PopupCraftShuriken.Gold(recipe.Gold),
                        ore.Quantity > 0 && owned / ore.Quantity > 0 ? Color.White : Short,
                        recipe.Gold > 0 && gold / recipe.Gold > 0 ? Color.White : Short);
                if (btnCraft is not null) btnCraft.interactable = count > 0;
            }
            if (txtMax is not null) txtMax.text = capacity.ToString(CultureInfo.InvariantCulture);
            iconMaterial?.SetIcon(items?.GetIcon(ore.InventoryItem));
        }

        private void SetCost(string material, string gold, Color materialColor, Color goldColor)
        {
            if (txtMaterialCost is not null) { txtMaterialCost.text = material; txtMaterialCost.color = materialColor; }
            if (txtGoldCost is not null) { txtGoldCost.text = gold; txtGoldCost.color = goldColor; }
        }

        public void OnBtnCraftClick()
        {
            if (popup is null || !popup.CanClick) return;
            popup.BlockMultyClick();
            // The button stays off until OnCraftItemClick judges it again, which happens after a
            // craft when SmithWorks reselects the cell.
            if (btnCraft is not null) btnCraft.interactable = false;
            Tweens.Delay(0.3f, () => { if (btnCraftAll is not null) btnCraftAll.interactable = true; }, realTime: true).Bind(this);
            popup.OnBtnCraftClick((int)_craftingCount);
        }

        /// <summary>
        /// Turns off single crafting while the plan runs. The selection after the final redraw
        /// turns it on again if a craft still fits.
        /// </summary>
        public void OnConfirmCraftAll()
        {
            if (btnCraft is not null) btnCraft.interactable = false;
        }

        public void PlayParticle()
        {
            if (particleSystem is null) return;
            var sparks = particleSystem;
            sparks.SetActive(true);
            Tweens.Delay(SparksTime, _hideSparks ??= () => sparks.SetActive(false), realTime: true).Bind(this);
        }

        /// <summary>Seconds the sparks of a finished craft stay lit.</summary>
        public const float SparksTime = 0.6f;
        /// <summary>
        /// Created on the first PlayParticle and reused afterwards. It holds the particle object of
        /// that first call, so particleSystem should not be exchanged later.
        /// </summary>
        private Action? _hideSparks;
    }

    /// <summary>One smithy cell: a blade stack's icon and count, or an empty cell.</summary>
    public class UISlotCraftShuriken : MonoBehaviour
    {
        public UIItemIcon? icon;
        public Text? txtQuantity;
        public GameObject? iconSelect;
        /// <summary>The plate behind the count, hidden with it.</summary>
        public GameObject? quantityBack;
        /// <summary>Authored: the count's colour on a full stack.</summary>
        public Color fullColor = new(120, 220, 120);
        /// <summary>Flashes after a craft.</summary>
        public Image? effect;
        public GameObject? forceField;
        public Button? button;
        /// <summary>
        /// Null marks an empty cell, which ignores presses.
        /// </summary>
        [NonSerializedField] public SlotData? data;
        [NonSerializedField] public PopupCraftShuriken? popup;

        public const int LowCount = 10;
        public static readonly Color Low = new(230, 70, 60);

        public SlotData? Data => data;

        public void Init(PopupCraftShuriken owner)
        {
            popup = owner;
            button?.onClick.AddListener(OnSelected);
        }

        /// <summary>
        /// Clears the selection marks along with the content, so after a redraw the popup has to
        /// select a cell again.
        /// </summary>
        public void Setup(SlotData? slot)
        {
            forceField?.SetActive(false);
            iconSelect?.SetActive(false);
            data = slot;
            if (slot is null)
            {
                txtQuantity?.gameObject.SetActive(false);
                quantityBack?.SetActive(false);
                icon?.gameObject.SetActive(false);
                return;
            }
            if (txtQuantity is not null)
            {
                txtQuantity.text = slot.Quantity.ToString(CultureInfo.InvariantCulture);
                // The low test comes first: at a capacity of 99, 10 is red, 11 white and 99 the
                // full colour, but with a capacity of 10 a full stack would still be red.
                txtQuantity.color = CountColor(slot.Quantity, KovraUtils.MaxSlot(ItemType.WeaponType), fullColor);
                // Cells are reused, so parts that an earlier empty Setup hid must be switched on
                // again.
                txtQuantity.gameObject.SetActive(true);
            }
            quantityBack?.SetActive(true);
            icon?.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(slot.Item));
            icon?.gameObject.SetActive(true);
        }

        /// <summary>Red for a nearly empty stack, the full colour at capacity, white otherwise.</summary>
        public static Color CountColor(int count, int capacity, Color full) =>
            count <= LowCount ? Low : count >= capacity ? full : Color.White;

        public void OnSelected()
        {
            if (data is null || popup is null) return;
            iconSelect?.SetActive(true);
            // The popup clears the marks of the previously selected cell, so a cell need not know
            // about the others.
            popup.OnCraftItemClick(data, this);
            forceField?.SetActive(true);
        }

        public void UnSelected()
        {
            iconSelect?.SetActive(false);
            forceField?.SetActive(false);
        }

        public void ActiveForceField(bool on) => forceField?.SetActive(on);

        /// <summary>The flash after a craft: up, a short dip, up again, then gone.</summary>
        public void OnCraft()
        {
            if (effect is null) return;
            var e = effect;
            // A flash that is still running is stopped first, otherwise two sequences would write
            // the alpha of the same image.
            Tweens.KillAll(e);
            Alpha(e, 0f);
            Tweens.Sequence()
                .Then(Fade(e, 1f, 0.3f)).Then(Fade(e, 0.5f, 0.1f)).Then(Fade(e, 1f, 0.3f)).Then(Fade(e, 0f, 0.3f))
                .InRealTime().Bind(e);
        }

        /// <summary>
        /// The tween works in fractions while the colour stores bytes: 0.5 is written as 128 and
        /// reads back as about 0.502.
        /// </summary>
        private static TweenHandle Fade(Image e, float to, float time) =>
            Tweens.To(() => e.color.A / 255f, a => Alpha(e, a), to, time);

        private static void Alpha(Image e, float a)
        {
            // Color is a struct, so this is a copy and the image changes only when it is assigned
            // back.
            var c = e.color;
            // Clamped before the cast, because a byte would wrap: a value of 1.01 gives 258, which
            // would otherwise become 2, nearly invisible.
            c.A = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            e.color = c;
        }
    }
}
