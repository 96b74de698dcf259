/*
 * Tests the bag popup and the screens around it: filters, selection, dragging, selling, sorting,
 * using consumables, outfits, the developer panel, keys and locked slots. BagWorld loads an
 * inventory from layout text, builds the popup canvas and turns slot numbers into pointer input;
 * InventoryStageUseTests has its own world with a hero, because there the items must take effect.
 * In layout text an entry is Item:count and an underscore is an empty slot, and the same form is
 * used for the expected results. PlayerData and DevFlags are static and shared between tests, so
 * the worlds are disposed and the developer flag is put back. Popups need host time to open, close
 * or react, so the helpers step the host before a test reads the outcome.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The bag over the shipped templates and item table, with a stored inventory and the popup canvas.</summary>
public sealed class BagWorld : IDisposable
{
    public readonly InventoryTestHost Inv = new();
    /// <summary>
    /// Assigned inside the build callback of the constructor and null until that has run.
    /// </summary>
    public PopupManager Popups = null!;

    public BagWorld(string layout, int? totalSlot = null)
    {
        PickupLooks.Register();
        // The inventory is loaded before the popup canvas is built, so the bag opens over the
        // stored slots.
        Inv.Load(layout, totalSlot: totalSlot);
        Host.World.Build(() =>
        {
            new GameObject("Config").AddComponent<GameConfig>(c => c.loadContent = false);
            new GameObject("Notices").AddComponent<NoticeManager>(n => n.Init());
            Popups = PopupTemplates.CreatePopupCanvas();
        });
        Host.StepFrames(2);
    }

    public GameHost Host => Inv.Save.Host;
    public PopupInventory Bag => Popups.GetPopup(PopupName.Inventory)!.GetComponent<PopupInventory>()!;

    public PopupInventory Open(object? arg = null)
    {
        // Without an argument the one-parameter overload is used, so a test can tell an opening
        // that passes no parameter from one that does.
        if (arg is null) Popups.OnShowScreen(PopupName.Inventory);
        else Popups.OnShowScreen(PopupName.Inventory, arg);
        // Gives the popup time to finish opening. Cell positions read earlier could be wrong for
        // the taps that follow.
        Host.StepSeconds(0.4f);
        return Bag;
    }

    /// <summary>
    /// Finds a cell by the slot it currently shows, not by its place in the hierarchy, since the
    /// grid reuses cells. A slot that has no active cell, such as one filtered out, makes First
    /// throw.
    /// </summary>
    public UISlotInventoryItem Cell(int slot) =>
        Bag.GetComponentsInChildren<UISlotInventoryItem>(false).First(c => c.Data.SlotIndex == slot);

    public IEnumerable<UISlotInventoryItem> ShownCells() => Bag.GetComponentsInChildren<UISlotInventoryItem>(false);

    private Vector2 Window(Component c) =>
        Host.GetModule<UIModule>().ReferenceToWindow(c.GetComponent<RectTransform>()!.WorldRect().center);

    public void Tap(int slot)
    {
        // The position is worked out once, so press and release land on the same point even if the
        // first step changes the cell.
        var at = Window(Cell(slot));
        Host.Input.SetPointer(true, at); Host.Step();
        Host.Input.SetPointer(false, at); Host.Step();
    }

    /// <summary>Presses on one cell and moves the pointer onto another, keeping it down.</summary>
    public void DragOnto(int from, int to)
    {
        var a = Window(Cell(from));
        var b = Window(Cell(to));
        Host.Input.SetPointer(true, a); Host.Step();
        // The pointer travels in six equal parts with a frame for each, ending exactly on the
        // target when i is 6, so the bag sees movement and not a jump. It stays down, so a test
        // can look at the state in mid-drag and has to call Release afterwards.
        for (int i = 1; i <= 6; i++) { Host.Input.SetPointer(true, Vector2.Lerp(a, b, i / 6f)); Host.Step(); }
    }

    public void Release()
    {
        // Lets go at the pointer's present position, so the drop lands where DragOnto left it.
        Host.Input.SetPointer(false, Host.Input.PointerPosition); Host.Step();
    }

    public void Click(Button? b)
    {
        Assert.NotNull(b);
        // Raises the click event directly instead of sending a tap, so the button's place on the
        // screen does not matter. The step after it gives popups that open or close in response
        // time to do so.
        b!.onClick.Invoke();
        Host.StepSeconds(0.25f);
    }

    public PopupNotice Notice => Popups.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!;

    /// <summary>The first slots of the live inventory as layout text (loading pads it to at least fifteen slots).</summary>
    public string Layout(int slots = 9) => string.Join(",", Inv.Layout().Split(',').Take(slots));

    public void Dispose() => Inv.Dispose();
}

public class InventoryScreenTests
{
    // slot 0 blade, 1 coating, 2 heal, 3 herb, 4 ore, 5 boss doll, 6 empty, 7 mark, 8 herb
    private const string Mixed = "SteelShuriken:100,FireGrease:5,Heal:3,Aloe:7,Iron:2,OniDoll:1,_,MarkOfRebirth:2,PoisonMushroom:1";

    /// <summary>
    /// The list has 100 entries however many slots are unlocked. The three rows cover a partly
    /// locked bag, a fully unlocked one and the fifteen slots that loading gives at the least.
    /// </summary>
    [Theory]
    [InlineData(40, 40)]
    [InlineData(100, 100)]
    [InlineData(15, 15)]
    public void The_hundred_entries_are_the_unlocked_slots_then_locked_ones(int slots, int unlocked)
    {
        using var w = new BagWorld("Aloe:3", totalSlot: slots);
        var bag = w.Open();
        Assert.Equal(PopupInventory.SlotCount, bag.lsSlotData.Count);
        Assert.Equal(unlocked, bag.lsSlotData.Count(e => e.isUnlock));
        Assert.All(bag.lsSlotData.Take(unlocked), e => Assert.True(e.isUnlock));
        // Slot numbers run without gaps in list order, so an entry's position in lsSlotData equals
        // its slot number. The sorting test below relies on that.
        Assert.Equal(Enumerable.Range(0, 100), bag.lsSlotData.Select(e => e.SlotIndex));
        // the cells in view show their lock exactly for the locked slots
        Assert.All(w.ShownCells(), c => Assert.Equal(!c.Data.isUnlock, c.lockSlotImage!.gameObject.activeSelf));
    }

    /// <summary>
    /// The expected slots refer to the Mixed layout. The boss doll in slot 5 and the empty slot 6
    /// appear under All alone, while the mark in slot 7 counts as a consumable beside the heal.
    /// </summary>
    public static TheoryData<PopupInventory.FilterType, int[]> Filters => new()
    {
        { PopupInventory.FilterType.All, Enumerable.Range(0, 9).ToArray() },
        { PopupInventory.FilterType.Weapons, new[] { 0 } },
        { PopupInventory.FilterType.Consumables, new[] { 2, 7 } },
        { PopupInventory.FilterType.Greases, new[] { 1 } },
        { PopupInventory.FilterType.Materials, new[] { 3, 4, 8 } },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Each_filter_shows_its_slots_and_no_cell_past_them(PopupInventory.FilterType filter, int[] slots)
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        bag.OnFilterClick(filter);
        w.Host.StepSeconds(0.5f);

        Assert.Equal(filter, bag.currentFilter);
        // Dragging and the button panel belong to the unfiltered view. A filtered view shows a
        // selection of slots, so neighbours on the screen need not be neighbours in the bag.
        Assert.Equal(filter == PopupInventory.FilterType.All, bag.CanDrag);
        Assert.Equal(filter == PopupInventory.FilterType.All, bag.panelBtn!.activeSelf);
        // Sorted before comparing, because reused cells need not sit in the hierarchy in slot
        // order.
        var shown = w.ShownCells().Select(c => c.Data.SlotIndex).OrderBy(i => i).ToArray();
        // The unfiltered view also shows the empty and locked slots after the ninth, so just the
        // first nine are compared. A filtered view must match exactly, which is what proves that
        // no spare cell is left over.
        if (filter == PopupInventory.FilterType.All) Assert.Equal(slots, shown.Take(slots.Length));
        else Assert.Equal(slots, shown);
        // the chosen tab is the only one with its frame and name
        for (int i = 0; i < bag.filterItems.Count; i++)
            Assert.Equal(i == (int)filter, bag.filterItems[i].filterSelect!.gameObject.activeSelf);
    }

    [Fact]
    public void A_filter_tab_empties_the_selection_and_all_items_keeps_it()
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        w.Tap(3);
        Assert.Equal(new[] { 3 }, bag.SelectedSlots);
        Assert.True(w.Cell(3).IsHighlighted);
        Assert.True(bag.descriptionPanel!.panel!.activeSelf);

        // Choosing All while it is already the current filter changes nothing, so the selection
        // survives. Changing to another filter drops it, and the index -1 stands for no current
        // slot.
        bag.OnAllFilterClick();
        Assert.Equal(new[] { 3 }, bag.SelectedSlots);
        bag.OnMaterialsFilterClick();
        w.Host.Step();
        Assert.Empty(bag.SelectedSlots);
        Assert.Equal(-1, bag.CurrentSlotIndex);
        Assert.False(bag.descriptionPanel.panel.activeSelf);
    }

    [Fact]
    public void Tapping_another_slot_moves_the_highlight_and_a_second_tap_arms_the_double_tap_again_after_half_a_second()
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        w.Tap(3);
        // Outside sell mode one slot is selected at a time, so the second tap replaces the first
        // and has to take the highlight off the old cell.
        w.Tap(4);
        Assert.Equal(new[] { 4 }, bag.SelectedSlots);
        Assert.False(w.Cell(3).IsHighlighted);
        Assert.True(w.Cell(4).IsHighlighted);
        Assert.True(bag.IsDoubleTapArmed);
        // Waits past the half second in which a second tap would count as a double tap. The tap
        // after it therefore starts over: it arms again and leaves the selection as it was.
        w.Host.StepSeconds(0.6f);
        Assert.False(bag.IsDoubleTapArmed);
        w.Tap(4);
        Assert.True(bag.IsDoubleTapArmed);
        Assert.Equal(new[] { 4 }, bag.SelectedSlots);
    }

    [Fact]
    public void The_arrow_keys_move_the_selection_along_the_grid()
    {
        using var w = new BagWorld(Mixed, totalSlot: 30);
        var bag = w.Open();
        void Key(string axis, float v)
        {
            // The axis is pushed for one frame and returned to zero for the next, so one call
            // makes one move and the following call is seen as a new push.
            w.Host.Input.SetAxis(axis, v); w.Host.Step();
            w.Host.Input.SetAxis(axis, 0); w.Host.Step();
        }
        // With nothing selected the first push lands on slot 0 and does not go on to slot 1, which
        // is why three pushes to the right end on slot 2.
        Key("Horizontal", 1);
        Assert.Equal(0, bag.CurrentSlotIndex);
        Key("Horizontal", 1);
        Key("Horizontal", 1);
        Assert.Equal(2, bag.CurrentSlotIndex);
        Key("Vertical", -1);
        // A push down adds one row of columns to the slot number. The push up takes it away again,
        // and the push left then goes from 2 to 1.
        Assert.Equal(2 + InventoryTemplates.Columns, bag.CurrentSlotIndex);
        Key("Vertical", 1);
        Key("Horizontal", -1);
        Assert.Equal(1, bag.CurrentSlotIndex);
        Assert.Equal(new[] { 1 }, bag.SelectedSlots);
        Assert.False(bag.IsDoubleTapArmed);
    }

    /// <summary>
    /// The first two rows really swap, one of them with an empty slot, which amounts to a move. The
    /// others must leave the bag alone: a slot dropped on itself, a drag from an empty slot, and a
    /// drop on slot 16, beyond the fifteen unlocked ones.
    /// </summary>
    [Theory]
    [InlineData(0, 6, "_,FireGrease:5,Heal:3,Aloe:7,Iron:2,OniDoll:1,SteelShuriken:100,MarkOfRebirth:2,PoisonMushroom:1")]
    [InlineData(3, 8, "SteelShuriken:100,FireGrease:5,Heal:3,PoisonMushroom:1,Iron:2,OniDoll:1,_,MarkOfRebirth:2,Aloe:7")]
    [InlineData(3, 3, Mixed)]
    [InlineData(6, 2, Mixed)]
    [InlineData(3, 16, Mixed)]
    public void Dragging_one_slot_onto_another_swaps_them_and_keeps_every_total(int from, int to, string expected)
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        var totals = w.Inv.Totals();
        w.DragOnto(from, to);
        // Picks the rows that get the mid-drag checks: the source and target differ, the source
        // holds an item and the target lies within the fifteen unlocked slots.
        bool real = from != to && w.Layout().Split(',')[from] != "_" && to < 15;
        if (real)
        {
            // mid-drag: the icon follows the pointer, the grid holds still and the bars are held back
            var drag = bag.scrollController!.itemDrag!;
            Assert.True(drag.gameObject.activeSelf);
            Assert.False(bag.scrollController.mLoopGridView!.scrollRect.vertical);
            Assert.False(bag.btnSell!.interactable);
        }
        w.Release();
        w.Host.StepSeconds(0.3f);

        Assert.Equal(expected, w.Layout());
        Assert.Equal(totals, w.Inv.Totals());
        Assert.False(bag.scrollController!.itemDrag!.gameObject.activeSelf);
        Assert.True(bag.scrollController.mLoopGridView!.scrollRect.vertical);
        // Once the pointer is up nothing of the drag may remain: no icon, no item waiting to be
        // placed, and a grid that scrolls again. This holds for the refused drags as well.
        Assert.Null(bag.ItemToSort);
        // After a swap the selection goes with the dragged item to its new slot. The condition
        // leaves out the rows whose layout stays the same.
        if (expected != Mixed) Assert.Equal(new[] { to }, bag.SelectedSlots);
    }

    [Fact]
    public void No_drag_in_a_filtered_view_or_in_sell_mode()
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        bag.OnMaterialsFilterClick();
        w.Host.Step();
        // Slots 3 and 4 are both materials and so both in view; it is the filter that stops the
        // drag, not a missing cell.
        w.DragOnto(3, 4);
        Assert.False(bag.scrollController!.itemDrag!.gameObject.activeSelf);
        w.Release();
        // Returns to the unfiltered view first, so in the second half sell mode is the one thing
        // left that can refuse the drag.
        bag.OnAllFilterClick();
        w.Click(bag.btnSell);
        w.DragOnto(3, 6);
        Assert.False(bag.scrollController.itemDrag.gameObject.activeSelf);
        w.Release();
        Assert.Equal(Mixed, w.Layout());
    }

    /// <summary>
    /// The whole stack is valued before dividing, and only the result is rounded. Seven items at 10
    /// give 70/3 = 23.33, so 23; rounding each item first would give 7 times 3 = 21. A single item
    /// at 5 gives 1.67, so 2.
    /// </summary>
    [Theory]
    [InlineData(10, 7, 23)]
    [InlineData(5, 1, 2)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 100, 100)]
    [InlineData(0, 50, 0)]
    [InlineData(1, 3, 1)]
    public void A_slot_sells_for_a_third_of_its_value_rounded(int price, int quantity, int gold) =>
        Assert.Equal(gold, PopupInventory.SalePrice(price, quantity));

    [Fact]
    public void Selling_two_stacks_asks_first_then_pays_empties_and_shows_the_gold()
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        int gold = PlayerData.PlayerProp.Gold;
        w.Click(bag.btnSell);
        w.Tap(3);   // Aloe x7 at 4: 9
        w.Tap(8);   // PoisonMushroom x1 at 3: 1
        w.Tap(2);   // a heal cannot be sold
        w.Tap(0);   // nor a blade
        // The heal and the blade were tapped last and are missing here, so in sell mode a tap on
        // something that cannot be sold leaves the earlier picks alone.
        Assert.Equal(new[] { 3, 8 }, bag.SelectedSlots);
        w.Click(bag.btnOk);

        Assert.True(w.Popups.IsPopupShowing(PopupName.Notice));
        Assert.Contains("10", w.Notice.txtContent!.text);
        Assert.Equal(Mixed, w.Layout());
        // While the question is open the bag must not accept another sale; the items are still in
        // their slots and no gold has been paid.
        Assert.False(bag.CanSell);
        w.Click(w.Notice.btnOk);
        w.Host.StepSeconds(0.6f);

        Assert.Equal(gold + 10, PlayerData.PlayerProp.Gold);
        // Sold stacks leave empty slots where they were. The remaining items keep their places,
        // because selling does not sort the bag.
        Assert.Equal("SteelShuriken:100,FireGrease:5,Heal:3,_,Iron:2,OniDoll:1,_,MarkOfRebirth:2,_", w.Layout());
        Assert.True(w.Popups.IsPopupShowing(PopupName.GetItem));
        Assert.Empty(bag.SelectedSlots);
        Assert.False(w.Cell(3).IsHighlighted);
    }

    [Fact]
    public void A_cancelled_confirmation_grants_and_removes_nothing_and_clears_the_highlights()
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        int gold = PlayerData.PlayerProp.Gold;
        w.Click(bag.btnSell);
        w.Tap(3);
        w.Tap(4);
        w.Click(bag.btnOk);
        // Cancelling also leaves sell mode: the total goes back to 0, the picks are dropped and
        // the ordinary button panel returns.
        w.Click(w.Notice.btnCancel);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(gold, PlayerData.PlayerProp.Gold);
        Assert.Equal(Mixed, w.Layout());
        Assert.Equal(0, bag.goldTotal);
        Assert.Empty(bag.SelectedSlots);
        Assert.False(w.Cell(3).IsHighlighted);
        Assert.False(w.Cell(4).IsHighlighted);
        Assert.True(bag.panelBtn!.activeSelf);
    }

    [Fact]
    public void A_second_sale_before_the_first_reward_is_closed_pays_only_its_own_price()
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        int gold = PlayerData.PlayerProp.Gold;
        w.Click(bag.btnSell);
        w.Tap(3);
        w.Click(bag.btnOk);
        w.Click(w.Notice.btnOk);
        w.Host.StepSeconds(0.6f);
        // The gold is already paid when the reward popup appears. Closing that popup is not what
        // pays, so skipping its button below must lose nothing.
        Assert.Equal(gold + 9, PlayerData.PlayerProp.Gold);
        // the reward put away without its own button: its callback never runs
        w.Popups.OnCloseScreen(PopupName.GetItem);
        w.Host.StepSeconds(0.5f);

        w.Click(bag.btnSell);
        w.Tap(4);   // Iron x2 at 6: 4
        w.Click(bag.btnOk);
        // The total has to start again from 0. If the 9 of the first sale had stayed in it, this
        // would read 13 and the player would be paid for the Aloe twice.
        Assert.Equal(4, bag.goldTotal);
        w.Click(w.Notice.btnOk);
        w.Host.StepSeconds(0.6f);
        // 9 from the first sale and 4 from the second, 13 in all.
        Assert.Equal(gold + 13, PlayerData.PlayerProp.Gold);
    }

    /// <summary>
    /// A heal or a blade that was current on entering is dropped, which leaves no picks and the
    /// index -1. Aloe can be sold, so it stays current and becomes the first pick.
    /// </summary>
    [Theory]
    [InlineData(2, new int[0], -1)]
    [InlineData(0, new int[0], -1)]
    [InlineData(3, new[] { 3 }, 3)]
    public void Entering_sell_mode_keeps_the_current_slot_only_when_it_can_be_sold(int current, int[] picked, int stays)
    {
        using var w = new BagWorld(Mixed);
        var bag = w.Open();
        // The tap comes before sell mode is entered, so the slot is current through ordinary
        // selection and not yet as something to sell.
        w.Tap(current);
        w.Click(bag.btnSell);
        Assert.Equal(picked, bag.SelectedSlots);
        Assert.Equal(stays, bag.CurrentSlotIndex);
        Assert.Equal(stays >= 0, w.Cell(current).IsHighlighted);
    }

    [Fact]
    public void Sorting_restacks_and_keeps_every_total_and_the_view_follows()
    {
        using var w = new BagWorld("Aloe:40,_,Iron:2,Aloe:30,SteelShuriken:100,_,Heal:3");
        var bag = w.Open();
        var totals = w.Inv.Totals();
        w.Click(bag.btnSort);
        // Totals are compared per item, so merging the two Aloe stacks is allowed but losing or
        // gaining a single one is not.
        Assert.Equal(totals, w.Inv.Totals());
        var layout = w.Inv.Layout().Split(',');
        // Compares the bag's own entries with the live inventory slot by slot, because the popup
        // keeps a list of its own that could still show the order from before the sort.
        for (int i = 0; i < layout.Length; i++)
        {
            var entry = bag.lsSlotData[i];
            Assert.Equal(layout[i], entry.HaveItem ? entry.Item + ":" + entry.Quantity : "_");
        }
        // The layout has gaps at slots 1 and 5. After the sort the last slot is empty, so the free
        // slots gather behind the items.
        Assert.Equal("_", layout[^1]);
    }

    [Fact]
    public void The_close_callback_runs_once_and_an_opening_without_one_runs_nothing()
    {
        using var w = new BagWorld(Mixed);
        int called = 0;
        // The callback counts its calls, so running it twice would be noticed as well as not
        // running it.
        w.Open(new PopupInventory.Param { CallBackOnCloseScreen = () => called++ });
        w.Popups.OnCloseScreen(PopupName.Inventory);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, called);
        // a request to a popup that is no longer shown does nothing
        w.Bag.OnCloseScreen();
        w.Popups.OnDeactiveAllScreen(PopupName.None);
        Assert.Equal(1, called);

        // The popup object is used again, so an opening without a parameter must not call the
        // callback left from the one before; the count stays at 1.
        w.Open();
        w.Popups.OnCloseScreen(PopupName.Inventory);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Details_show_the_held_count_and_the_default_blade_shows_its_own_label()
    {
        using var w = new BagWorld("DefautShuriken:100,Aloe:7");
        var bag = w.Open();
        var d = bag.descriptionPanel!;
        w.Tap(1);
        Assert.EndsWith(": 7/100", d.ownQuantity!.text);
        Assert.False(d.itemQuantity!.gameObject.activeSelf);
        w.Tap(0);
        // The default blade has no held count in its details; a label of its own takes that place,
        // and its cell shows the infinity sign although the layout stores 100.
        Assert.Equal("", d.ownQuantity.text);
        Assert.True(d.itemQuantity.gameObject.activeSelf);
        Assert.Equal("∞", w.Cell(0)._itemInventory!.txtQuantity!.text);
    }

    /// <summary>
    /// A stack of 10 is still low and 11 is not, so the limit includes 10. The default blade is
    /// left out, and so is Aloe, whose count of 3 would be low for a blade.
    /// </summary>
    [Theory]
    [InlineData("SteelShuriken:10", true)]
    [InlineData("SteelShuriken:11", false)]
    [InlineData("DefautShuriken:100", false)]
    [InlineData("Aloe:3", false)]
    public void Low_blade_stacks_show_their_count_in_red(string layout, bool red)
    {
        using var w = new BagWorld(layout);
        w.Open();
        Assert.Equal(red, w.Cell(0).txtQuantity!.color == UISlotInventoryItem.LowBladeColour);
    }

    [Fact]
    public void A_boss_doll_cell_glows_and_a_reused_cell_does_not()
    {
        using var w = new BagWorld("OniDoll:1,Aloe:2");
        var bag = w.Open();
        Assert.True(w.Cell(0).effectObj!.activeSelf);
        Assert.False(w.Cell(1).effectObj!.activeSelf);
        // The swap is made on the inventory behind the popup's back, so RefreshSlotData is needed
        // to carry it over. The cells then get other items, and the glow has to go off in one of
        // them as well as on in the other.
        w.Inv.Inv.Swap(0, 1);
        bag.RefreshSlotData();
        w.Host.Step();
        Assert.False(w.Cell(0).effectObj!.activeSelf);
        Assert.True(w.Cell(1).effectObj!.activeSelf);
    }
}

/// <summary>Using consumables from the bag in a stage with the hero.</summary>
public class InventoryStageUseTests
{
    private sealed class World : IDisposable
    {
        public readonly HeroStageHost S;
        public PopupManager Popups = null!;

        public World()
        {
            // The popup canvas, the notices and the object pool are built along with the hero
            // stage, so an item used from the bag acts on a live hero.
            S = new HeroStageHost(extra: () =>
            {
                new GameObject("Notices").AddComponent<NoticeManager>(n => n.Init());
                new GameObject("Pool").AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());
                Popups = PopupTemplates.CreatePopupCanvas();
            });
            S.Host.StepSeconds(0.5f);
        }

        public GameHost Host => S.Host;
        public PlayerInventory Inv => PlayerData.Inventory;
        public Health Health => S.Hero.Health!;

        public PopupInventory Open()
        {
            Popups.OnShowScreen(PopupName.Inventory);
            Host.StepSeconds(0.4f);
            return Popups.GetPopup(PopupName.Inventory)!.GetComponent<PopupInventory>()!;
        }

        /// <summary>
        /// Finds the slot by its content, because AddItem picks the slot itself. First throws when
        /// the item is not held, so a test asks before the last one is used up.
        /// </summary>
        public int SlotOf(InventoryItem item) =>
            Inv.ExportData().DictSlotData.First(kv => kv.Value.HaveItem && kv.Value.Item == item).Key;

        public void Hurt(int points)
        {
            Health.TakeDamage(points, true, 0, DamageType.None, false, null);
            // The wait lets the effects of the hit pass while the game still runs; once the bag is
            // open the game is paused and they would not wear off.
            Host.StepSeconds(2f);
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_double_tap_on_a_heal_heals_uses_one_and_closes_the_bag()
    {
        using var w = new World();
        w.Inv.AddItem(InventoryItem.LargeHeal, 3, true);
        // Three points are taken off so that the heal of two is not cut short by the maximum, and
        // the result can be checked as exactly before + 2.
        w.Hurt(3);
        int before = w.Health.HealthPoints;
        var bag = w.Open();
        int slot = w.SlotOf(InventoryItem.LargeHeal);
        // Both selections happen with no step between them, so the second falls inside the
        // double-tap time and uses the item. The null stands where a tapped cell would be passed.
        bag.Select(slot, null);
        bag.Select(slot, null);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(before + 2, w.Health.HealthPoints);
        Assert.Equal(2, w.Inv.GetNumberItem(InventoryItem.LargeHeal));
        Assert.False(w.Popups.IsPopupShowing(PopupName.Inventory));
    }

    [Fact]
    public void A_heal_inside_the_pause_between_heals_keeps_the_item_and_the_bag()
    {
        using var w = new World();
        w.Inv.AddItem(InventoryItem.Heal, 2, true);
        w.Hurt(3);
        var bag = w.Open();
        // Goes straight to the use step without a double tap. The first heal succeeds, takes one
        // of the two potions and starts the pause between heals.
        bag.CheckUseItem(w.Inv.GetSlotData(w.SlotOf(InventoryItem.Heal))!);
        w.Host.StepFrames(2);
        int healed = w.Health.HealthPoints;
        Assert.Equal(1, w.Inv.GetNumberItem(InventoryItem.Heal));

        // opened again at once: the game is paused, so the hero's pause between heals has not ended
        bag = w.Open();
        Assert.False(w.Health.canHealing);
        bag.CheckUseItem(w.Inv.GetSlotData(w.SlotOf(InventoryItem.Heal))!);
        w.Host.StepFrames(2);
        Assert.Equal(healed, w.Health.HealthPoints);
        Assert.Equal(1, w.Inv.GetNumberItem(InventoryItem.Heal));
        // A refused heal leaves the bag open. A successful one closes it, as the double-tap test
        // shows.
        Assert.True(w.Popups.IsPopupShowing(PopupName.Inventory));
    }

    [Theory]
    [InlineData(InventoryItem.Heal)]
    [InlineData(InventoryItem.Shield)]
    public void A_heal_at_full_health_or_a_shield_while_shielded_keeps_the_item(InventoryItem item)
    {
        using var w = new World();
        w.Inv.AddItem(item, 2, true);
        // The heal needs no preparation because the hero starts at full health. The shield is
        // refused only if one is already running, so it is started here without using an item.
        if (item == InventoryItem.Shield) w.S.Hero.ActiveShied();
        var bag = w.Open();
        bag.CheckUseItem(w.Inv.GetSlotData(w.SlotOf(item))!);
        w.Host.StepFrames(2);
        Assert.Equal(2, w.Inv.GetNumberItem(item));
        Assert.True(w.Popups.IsPopupShowing(PopupName.Inventory));
    }

    [Fact]
    public void The_shield_starts_and_one_is_used()
    {
        using var w = new World();
        w.Inv.AddItem(InventoryItem.Shield, 2, true);
        var bag = w.Open();
        bag.CheckUseItem(w.Inv.GetSlotData(w.SlotOf(InventoryItem.Shield))!);
        w.Host.StepFrames(2);
        Assert.True(w.S.Hero.isShieldActive);
        Assert.Equal(1, w.Inv.GetNumberItem(InventoryItem.Shield));
        Assert.False(w.Popups.IsPopupShowing(PopupName.Inventory));
    }

    [Fact]
    public void A_mark_placed_from_the_bag_uses_one_and_reports_the_checkpoint_with_the_marks_used_and_left()
    {
        using var w = new World();
        var recorder = new Kovra.Analytics.MemoryAnalyticsRecorder();
        // The recorder is static, so it has to be set before the mark is used or the event would
        // go to another recorder.
        Kovra.Analytics.AnalyticsManager.Recorder = recorder;
        w.Inv.AddItem(InventoryItem.MarkOfRebirth, 2, true);
        w.Host.StepSeconds(1f);                                // standing still on the ground
        var bag = w.Open();
        bag.CheckUseItem(w.Inv.GetSlotData(w.SlotOf(InventoryItem.MarkOfRebirth))!);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, w.Inv.GetNumberItem(InventoryItem.MarkOfRebirth));
        // Single also fails when the event is reported twice. Of two marks one is used and one is
        // left, so both counts are 1; they are converted because the parameters do not promise a
        // particular number type.
        var e = Assert.Single(recorder.Events, e => e.Name == "checkpoint");
        Assert.Equal(0, Convert.ToInt32(e.Parameters["type"]));
        Assert.Equal(1, Convert.ToInt32(e.Parameters["number"]));
        Assert.Equal(1, Convert.ToInt32(e.Parameters["remain"]));
    }

    [Fact]
    public void A_mark_that_cannot_be_placed_keeps_the_item_and_still_closes_the_bag()
    {
        using var w = new World();
        w.Inv.AddItem(InventoryItem.MarkOfRebirth, 2, true);
        w.S.Hero.transform.position = new Vector3(0, 30, 0);   // in the air
        // Just two frames pass, so the hero is still falling when the bag opens and the place for
        // the mark is refused.
        w.Host.StepFrames(2);
        var bag = w.Open();
        bag.CheckUseItem(w.Inv.GetSlotData(w.SlotOf(InventoryItem.MarkOfRebirth))!);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(2, w.Inv.GetNumberItem(InventoryItem.MarkOfRebirth));
        // Unlike a refused heal or shield, a refused mark closes the bag, although the item stays
        // in it.
        Assert.False(w.Popups.IsPopupShowing(PopupName.Inventory));
    }
}

public class SkinChangeTests
{
    [Fact]
    public void Choosing_an_outfit_stores_it_tints_the_card_and_a_second_tap_within_the_guard_is_ignored()
    {
        using var w = new BagWorld("Aloe:1");
        var changes = new List<PlayerSkin>();
        // The event tells of an outfit being stored, so the list shows how often that happened and
        // not merely which outfit is current at the end.
        PlayerProp.OnChangeSkin += changes.Add;
        w.Popups.OnShowScreen(PopupName.SkinChange, ParentPopup.Hight);
        w.Host.StepSeconds(0.4f);
        var popup = w.Popups.GetPopup(PopupName.SkinChange)!.GetComponent<PopupSkinChange>()!;
        Assert.Equal(PlayerSkin.skin01, popup.itemSeleted!.skinType);
        Assert.True(popup.uISkinItems[0].goSelected!.activeSelf);

        popup.uISkinItems[1].OnClick();
        // No frame passes between the two clicks, so the second falls within the guard. It must
        // leave no trace: one entry in the list, and the card and stored outfit of the first
        // click.
        popup.uISkinItems[2].OnClick();   // within the popup's 0.2 s guard
        w.Host.StepSeconds(0.3f);
        Assert.Equal(PlayerSkin.skin02, PlayerData.PlayerProp.PlayerSkin);
        Assert.Equal(new[] { PlayerSkin.skin02 }, changes);
        Assert.Same(popup.uISkinItems[1], popup.itemSeleted);
        Assert.False(popup.uISkinItems[0].goSelected!.activeSelf);
        Assert.Equal(popup.uISkinItems[1].Color, popup.bgPlayer!.color);
        Assert.Equal("skin02", popup.skeleton!.Skeleton.Skin?.Name);

        // the chosen one again is stored again and changes nothing on the card
        popup.uISkinItems[1].OnClick();
        // The guard has run out before this click, so it is handled, and the list grows by the
        // same outfit again.
        w.Host.StepSeconds(0.3f);
        Assert.Equal(new[] { PlayerSkin.skin02, PlayerSkin.skin02 }, changes);
        Assert.Same(popup.uISkinItems[1], popup.itemSeleted);
    }
}

public class DeveloperPanelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_exists_only_in_a_developer_run(bool dev)
    {
        using var save = new SaveHost();
        // Set before the display is built, because the builder decides then whether the panel is
        // made at all.
        DevFlags.DevMode = dev;
        try
        {
            UIManager? ui = null;
            save.Host.World.Build(() =>
            {
                new GameObject("Asset").AddComponent<GameAsset>();
                ui = HudBuilder.Create();
            });
            save.Host.StepFrames(2);
            // Inactive children are included in the search, so a panel that was built but hidden
            // would fail the ordinary run.
            Assert.Equal(dev, ui!.GetComponentsInChildren<DeBugPanel>(true).Length == 1);
            Assert.Equal(dev, ui.debugPanel is not null);
        }
        finally { DevFlags.DevMode = false; }
    }

    /// <summary>
    /// Spaces around the number are accepted. Zero, negatives, fractions, text and a number too
    /// large for an int come back as null, so a caller has one case to handle for bad input.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData(" 12 ", 12)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("abc", null)]
    [InlineData("0", null)]
    [InlineData("-3", null)]
    [InlineData("99999999999", null)]
    [InlineData("1.5", null)]
    [InlineData("Aloe:3", null)]
    public void Typed_amounts_are_whole_numbers_above_zero_or_nothing(string? text, int? expected) =>
        Assert.Equal(expected, DeBugPanel.PositiveNumber(text));

    /// <summary>
    /// Negative values are valid here, unlike for amounts. NaN is refused, and so is 1e999, which
    /// is beyond the range of a float, because a position must be finite.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("-10", -10f)]
    [InlineData("x", null)]
    [InlineData("NaN", null)]
    [InlineData("1e999", null)]
    public void Coordinates_are_finite_numbers_or_nothing(string text, float? expected) =>
        Assert.Equal(expected, DeBugPanel.Coordinate(text));

    internal sealed class Panel : IDisposable
    {
        public readonly InventoryTestHost Inv = new();
        public DeBugPanel P = null!;

        public Panel()
        {
            Inv.Load("_,_,_");
            // Turned on before the panel is built and off again in Dispose, since the flag is
            // static and would otherwise carry over into later tests.
            DevFlags.DevMode = true;
            Inv.Save.Host.World.Build(() => P = DebugPanelBuilder.Build(UIFactory.Canvas("Dev")));
            Inv.Save.Host.StepFrames(2);
        }

        public void Item(InventoryItem item, string quantity)
        {
            // The entry is chosen by its name in the panel's own list, so the test does not depend
            // on the order of the items.
            P.dropdown!.value = P.names.IndexOf(item.ToString());
            P.inputField!.text = quantity;
            P.OnAddClick();
        }

        public void Dispose() { DevFlags.DevMode = false; Inv.Dispose(); }
    }

    /// <summary>
    /// A blade is added as a single stack whatever quantity is typed, so 5 gives Added 1. Other
    /// items follow the number, and a zero or a word adds nothing and shows an error.
    /// </summary>
    [Theory]
    [InlineData(InventoryItem.SteelShuriken, "5", "Added 1 SteelShuriken", 1)]
    [InlineData(InventoryItem.Aloe, "5", "Added 5 Aloe", 5)]
    [InlineData(InventoryItem.Aloe, "0", "Input Number Error", 0)]
    [InlineData(InventoryItem.Aloe, "five", "Input Number Error", 0)]
    public void Adding_an_item_reads_its_quantity_safely_and_adds_one_blade(InventoryItem item, string quantity, string message, int held)
    {
        using var p = new Panel();
        p.Item(item, quantity);
        Assert.Equal(message, p.P.Message);
        // For the blade this asks only that some are held, because the total counts the pieces in
        // the stack: a total above 0 is read as 1. For Aloe the total must match exactly.
        Assert.Equal(held, p.Inv.Totals().GetValueOrDefault(item) > 0 && item == InventoryItem.SteelShuriken ? 1 : p.Inv.Totals().GetValueOrDefault(item));
    }

    [Fact]
    public void Stage_and_teleport_controls_answer_what_is_missing()
    {
        using var p = new Panel();
        p.P.OnPlayClick();
        Assert.Equal("Please choose Map Zone", p.P.Message);
        p.P.inputCoorX!.text = "3";
        p.P.OnTeleportClick();
        Assert.Equal("Please enter all coordinate of X and Y !", p.P.Message);
        // With both fields filled the check for missing input passes, so the message changes to
        // the one for text that is not a number.
        p.P.inputCoorY!.text = "north";
        p.P.OnTeleportClick();
        Assert.Equal("Coordinates must be numbers", p.P.Message);
        // Choosing a zone fills the level list with Boss at index 0, so index 2 below means level
        // 2 of that zone.
        p.P.OnDropZoneChanged((int)MapType.Suburban);
        Assert.Equal("Boss", p.P.levels[0]);
        Assert.True(p.P.levels.Count > 1);
        p.P.OnDropDownLevelChanged(2);
        p.P.OnCompleteMap();
        Assert.Equal("Complete level 2 zone Suburban", p.P.Message);
        Assert.True(PlayerData.PlayerMapInfo.MapFinishCheck(new MapInfo(MapType.Suburban, 2)));
    }
}

public class DeveloperPanelProgressTests
{
    [Fact]
    public void Quest_and_achievement_controls_answer_with_the_engines_own_texts_over_the_real_start_up()
    {
        using var w = new QuestTestWorld("Home");
        DevFlags.DevMode = true;
        try
        {
            DeBugPanel p = null!;
            w.Host.World.Build(() => p = DebugPanelBuilder.Build(UIFactory.Canvas("Dev")));
            w.Host.StepFrames(2);

            // An unknown quest is answered with an error text. The known ones below are found even
            // with spaces around the id.
            p.inputActiveQuestId!.text = "X9";
            p.OnActiveQuestClick();
            Assert.Equal("Error! Dont have quest X9", p.Message);
            p.inputActiveQuestId.text = " Q2 ";
            p.OnActiveQuestClick();
            Assert.Equal("Active quest complete Q2", p.Message);
            Assert.True(PlayerData.PlayerQuest.IsCompleteOrActiceQuest("Q2"));
            p.inputCompleteQuestId!.text = "Q3";
            p.OnCompleteQuestClick();
            Assert.Equal("Complete quest success Q3", p.Message);
            Assert.Contains("Q3", PlayerData.PlayerQuest.ListCompleteQuest);

            var (key, entry) = w.Achievements.DictAchieInfo.First();
            ulong before = entry.CurrentValua;
            // An achievement is addressed as two numbers joined by a hyphen: the challenge kind as
            // its integer value, and the target id.
            p.inputAchieId!.text = (int)entry.AchieChallenge + "-" + entry.IdChallengeTaget;
            p.inputAchieNumerAdd!.text = "3";
            p.OnAddAchieValua();
            Assert.Equal(before + 3, w.Achievements.DictAchieInfo[key].CurrentValua);

            // The rows are an unknown achievement, a missing reference, an amount in words and an
            // amount of zero. The last two use a valid reference, so only the amount can be what
            // is refused.
            foreach (var (reference, amount, message) in new[]
            {
                ("9999-0", "3", "Don't have this achie!"),
                ("", "3", "Input add achie valua Error"),
                ((int)entry.AchieChallenge + "-" + entry.IdChallengeTaget, "lots", "Input add achie valua Error"),
                ((int)entry.AchieChallenge + "-" + entry.IdChallengeTaget, "0", "Input add achie valua Error"),
            })
            {
                p.inputAchieId.text = reference;
                p.inputAchieNumerAdd.text = amount;
                p.OnAddAchieValua();
                Assert.Equal(message, p.Message);
            }
            // None of the four refused inputs may have added anything, so the value is still the
            // one from the single valid addition.
            Assert.Equal(before + 3, w.Achievements.DictAchieInfo[key].CurrentValua);
        }
        finally { DevFlags.DevMode = false; }
    }
}

public class InventoryKeyTests
{
    [Fact]
    public void Selling_by_keys_moves_the_focus_picks_with_the_skill_key_and_confirms_with_enter()
    {
        using var w = new BagWorld("Aloe:7,Heal:3,Iron:2");
        var bag = w.Open();
        w.Click(bag.btnSell);
        // Runs one input change and then a frame, so a press and its release, or a push and its
        // return, arrive in separate frames.
        void Step(Action a) { a(); w.Host.Step(); }
        // The first push puts the focus on slot 0 without picking it. Picking is a separate key,
        // so moving the focus later does not change what is chosen for sale.
        Step(() => w.Host.Input.SetAxis("Horizontal", 1));
        Step(() => w.Host.Input.SetAxis("Horizontal", 0));
        Step(() => w.Host.Input.Press(PopupInventory.PickKey));
        Step(() => w.Host.Input.Release(PopupInventory.PickKey));
        Assert.Equal(new[] { 0 }, bag.SelectedSlots);
        Step(() => w.Host.Input.SetAxis("Horizontal", 1));
        Step(() => w.Host.Input.SetAxis("Horizontal", 0));
        Step(() => w.Host.Input.Press(PopupInventory.PickKey));   // a heal: not for sale
        Step(() => w.Host.Input.Release(PopupInventory.PickKey));
        Assert.Equal(new[] { 0 }, bag.SelectedSlots);
        w.Host.StepSeconds(0.3f);
        Step(() => w.Host.Input.Press(PopupKeys.ConfirmButton));
        Step(() => w.Host.Input.Release(PopupKeys.ConfirmButton));
        w.Host.StepSeconds(0.3f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Notice));
        // Only the Aloe was picked: 7 at 4 gives 28/3 = 9.33, rounded to 9. The heal under the
        // focus adds nothing.
        Assert.Equal(9, bag.goldTotal);
    }
}

public class LockedBagSlotTests
{
    [Theory]
    [InlineData(false, PopupName.Pack)]      // before the first zone's sixth stage: the offer of more slots
    [InlineData(true, PopupName.ShopAll)]    // after it: the shop
    public void A_locked_slot_tapped_in_the_bag_from_home_opens_its_offer_or_the_shop(bool sixthStageDone, PopupName opened)
    {
        using var w = new ScreensWorld();
        // Marks stage six as passed with one star before the bag is opened, so that the tap on the
        // locked slot finds this progress.
        if (sixthStageDone) w.Progress(107, (6, LevelMapStatus.Star1));
        HomeController.Instance!.GetComponentsInChildren<Button>(true).First(b => b.name == "Button HOME_BAG").Click();
        w.Host.StepSeconds(1f);
        var bag = w.Popups.GetPopup(PopupName.Inventory)!.GetComponent<PopupInventory>()!;
        // Takes the first cell in view whose slot is locked. The tap goes to the button on its
        // lock image, which is separate from selecting the slot.
        var locked = bag.GetComponentsInChildren<UISlotInventoryItem>(false).First(c => !c.Data.isUnlock);
        locked.lockSlotImage!.GetComponent<Button>()!.Click();
        w.Host.StepSeconds(1f);
        Assert.True(w.Popups.IsPopupShowing(opened), opened + " did not open");
        // The pack popup serves several kinds of offer, so the test also checks that it was opened
        // for bag slots. The shop needs no such check.
        if (opened == PopupName.Pack)
            Assert.Equal(IAPType.InventorySlot, w.Popups.GetPopup(PopupName.Pack)!.GetComponent<PopupPack>()!._param!.Type);
        Assert.Equal("", string.Join("; ", w.H.Errors));
    }
}
