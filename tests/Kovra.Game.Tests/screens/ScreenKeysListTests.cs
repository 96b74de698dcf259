using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The arrows in a screen whose buttons stand in a scrolled list, over the real start-up.</summary>
public class ScreenKeysListTests
{
    internal static void Frames(ShippedStart game, int n)
    {
        for (int i = 0; i < n; i++) game.Frame();
    }

    internal static void Arrow(ShippedStart game, string axis, float value)
    {
        game.Input.SetAxis(axis, value);
        game.Frame();
        game.Input.SetAxis(axis, 0);
        Frames(game, 4);
    }

    /// <summary>Whether <paramref name="inner"/> lies inside <paramref name="outer"/>, give or take a pixel.</summary>
    internal static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 1 && inner.xMax <= outer.xMax + 1 && inner.yMin >= outer.yMin - 1 && inner.yMax <= outer.yMax + 1;

    [Fact]
    public void The_arrows_down_the_markets_offers_scroll_the_list_so_the_ringed_offer_shows()
    {
        AtHome(game =>
        {
            HomeController.Instance!.OnBtnShop();
            Frames(game, 60);
            var shop = PopupManager.Instance!.GetPopup(PopupName.ShopAll)!;
            Assert.True(PopupManager.Instance.IsPopupShowing(PopupName.ShopAll));
            // every pack of the first tab on offer at once, as a player further on sees them: more than the view holds
            var cards = shop.GetComponentsInChildren<UIPSItem>(true).Where(c => c.transform.parent == shop.GetComponentInChildren<UIPSItem>(false)?.transform.parent).ToList();
            Assert.True(cards.Count >= 5, $"{cards.Count} packs");
            foreach (var card in cards) card.gameObject.SetActive(true);
            Frames(game, 10);

            int inList = 0;
            ScrollRect? list = null;
            var start = Vector2.Zero;
            for (int press = 0; press < 12; press++)
            {
                Arrow(game, "Vertical", -1);
                var ringed = ScreenKeys.FocusedControl;
                Assert.NotNull(ringed);
                if (ringed!.GetComponentInParent<ScrollRect>() is not { } scroll) continue;
                if (list is null) { list = scroll; start = scroll.content!.anchoredPosition; }
                inList++;
                var view = (scroll.viewport ?? scroll.rectTransform).WorldRect();
                Assert.True(Inside(ringed.rectTransform.WorldRect(), view),
                    $"press {press + 1}: the ring is on {ringed.name}, outside the list's view");
            }
            Assert.True(inList >= 5, $"the ring was in the offers list for {inList} presses");
            Assert.NotEqual(start, list!.content!.anchoredPosition);   // the list did scroll to follow

            // and back up to the top of the list again
            for (int press = 0; press < 12; press++)
            {
                Arrow(game, "Vertical", 1);
                if (ScreenKeys.FocusedControl is { } ringed && ringed.GetComponentInParent<ScrollRect>() is { } scroll)
                    Assert.True(Inside(ringed.rectTransform.WorldRect(), (scroll.viewport ?? scroll.rectTransform).WorldRect()),
                        $"up {press + 1}: the ring is on {ringed.name}, outside the list's view");
            }
        });
    }

    /// <summary>
    /// Home over the real start-up, for a player through the first zone's stages with the smithy and the apothecary
    /// open, the greeting offer put away with Esc as he would; then <paramref name="play"/>. No error on the way.
    /// </summary>
    internal static void AtHome(Action<ShippedStart> play) => ShippedStart.InOneFolder(folder =>
    {
        WriteFirstZone(folder);
        Home(folder, play);
    });

    /// <summary>The records of a player through the first zone's stages, with the smithy and the apothecary open.</summary>
    internal static void WriteFirstZone(string folder, Action? more = null) => ShippedStart.WriteRecords(folder, () =>
    {
        var prop = PlayerData.PlayerProp;
        foreach (var done in new[]
                 {
                     UnlockFeature.CompleteMainTutorial, UnlockFeature.CompleteTutorial2B, UnlockFeature.CompleteTutorial4,
                     UnlockFeature.CraftBronzeShuriken, UnlockFeature.CompleteTutorial7, UnlockFeature.CraftPoisonGrease, UnlockFeature.CompleteTutorial9,
                 })
            prop.UnlockFeature(done);
        prop.UpgradeSkill(SkillUpgradeType.Taijutsu);
        var maps = PlayerData.PlayerMapInfo;
        foreach (int level in Enumerable.Range(1, 12))
        {
            maps.UnlockMap(new MapInfo(MapType.Suburban, level));
            maps.SetMapStatus(new MapInfo(MapType.Suburban, level), LevelMapStatus.Star1);
        }
        more?.Invoke();
    });

    /// <summary>A start over <paramref name="folder"/> to home, the greeting offers put away with Esc; then <paramref name="play"/>. No error on the way.</summary>
    internal static void Home(string folder, Action<ShippedStart> play)
    {
        using var game = new ShippedStart(folder);
        Assert.True(game.Until(() => game.Scene == SplashController.HomeScene && HomeController.Instance is not null), "home never came");
        Frames(game, 60);
        for (int i = 0; i < 5 && PopupKeys.TopPopup(PopupManager.Instance!) is not null; i++) Back(game);
        Assert.Null(PopupKeys.TopPopup(PopupManager.Instance!));
        play(game);
        lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
    }

    internal static void Back(ShippedStart game)
    {
        game.Input.SetBack(true);
        game.Frame();
        game.Input.SetBack(false);
        Frames(game, 30);
    }

    internal static void Enter(ShippedStart game)
    {
        game.Input.Press("Submit");
        game.Frame();
        game.Input.Release("Submit");
        Frames(game, 30);
    }

    [Fact]
    public void The_arrows_leave_the_bags_grid_for_its_buttons_so_the_outfits_open_by_keys_and_come_back_to_the_grid()
    {
        AtHome(game =>
        {
            HomeController.Instance!.OnBtnInventoryClick();
            Frames(game, 60);
            var bag = PopupManager.Instance!.GetPopup(PopupName.Inventory)!.GetComponent<PopupInventory>()!;
            Assert.True(bag.IsShow);

            // down through the grid's open rows and on: the ring comes onto the bar below it
            var bar = new Selectable?[] { bag.btnSort, bag.btnSell, bag.btnSkin };
            for (int i = 0; i < 8 && !bar.Contains(ScreenKeys.FocusedControl); i++) Arrow(game, "Vertical", -1);
            Assert.True(bar.Contains(ScreenKeys.FocusedControl), "the arrows never left the grid for the bar below it");
            // along the bar to the right: Sort, Sell and Outfit are each ringed
            var seen = new List<Selectable?> { ScreenKeys.FocusedControl };
            for (int i = 0; i < 2; i++) { Arrow(game, "Horizontal", 1); seen.Add(ScreenKeys.FocusedControl); }
            Assert.Equal(bar, seen);

            // Outfit, by the keys, opens the outfits; Esc shuts them and the bag is as it was
            Enter(game);
            Assert.True(PopupManager.Instance.IsPopupShowing(PopupName.SkinChange), "Outfit did not open the outfits");
            Back(game);
            Assert.False(PopupManager.Instance.IsPopupShowing(PopupName.SkinChange));
            Assert.True(bag.IsShow);

            // up from the bar, the grid has the keys again and moves its selection
            Arrow(game, "Vertical", 1);
            Assert.Null(ScreenKeys.FocusedControl);
            int at = bag.CurrentSlotIndex;
            Arrow(game, "Vertical", 1);
            Assert.NotEqual(at, bag.CurrentSlotIndex);
        });
    }

    [Fact]
    public void In_the_bag_a_sideways_arrow_at_the_grids_side_edge_leaves_for_a_button_instead_of_wrapping_to_the_next_row()
    {
        AtHome(game =>
        {
            HomeController.Instance!.OnBtnInventoryClick();
            Frames(game, 60);
            var bag = PopupManager.Instance!.GetPopup(PopupName.Inventory)!.GetComponent<PopupInventory>()!;
            Assert.True(bag.IsShow);
            int columns = bag.scrollController!.Columns;
            Assert.True(columns > 1 && bag.CurrentView.Count > columns, "the bag shows a single row");
            Assert.Null(ScreenKeys.FocusedControl);   // the grid has the keys

            // along the first row to its right-hand cell, one press a cell (the first press picks the first cell)
            int at = bag.CurrentView.FindIndex(e => e.SlotIndex == bag.CurrentSlotIndex);
            var row = new List<int>();
            while (row.Count < columns - 1 - at) { Arrow(game, "Horizontal", 1); row.Add(bag.CurrentView.FindIndex(e => e.SlotIndex == bag.CurrentSlotIndex)); }
            Assert.Equal(Enumerable.Range(at + 1, columns - 1 - at), row);
            int edge = bag.CurrentSlotIndex;

            // one more: the ring leaves the grid for a button, and the selection stays on the row's last cell
            Arrow(game, "Horizontal", 1);
            Assert.True(bag.KeysOnButtons, $"the selection went on to view cell {bag.CurrentView.FindIndex(e => e.SlotIndex == bag.CurrentSlotIndex)}");
            Assert.NotNull(ScreenKeys.FocusedControl);
            Assert.False(bag.InGrid(ScreenKeys.FocusedControl!));
            Assert.Equal(edge, bag.CurrentSlotIndex);
        });
    }
}
