using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using static Kovra.Game.Tests.ScreenKeysListTests;

namespace Kovra.Game.Tests;

/// <summary>The village's exchanges with every bag slot taken, over the real start-up: each says so and takes nothing.</summary>
public class FullBagTests
{
    /// <summary>Every empty slot of the bag filled with a full stack of its own herb or potion, and gems and gold to spend.</summary>
    private static void FillTheBag()
    {
        var bag = PlayerData.Inventory;
        var fillers = new Queue<InventoryItem>(new[]
        {
            InventoryItem.PoisonMushroom, InventoryItem.FireFlower, InventoryItem.Aloe, InventoryItem.IceFlower, InventoryItem.LightningFlower,
            InventoryItem.RottenFlower, InventoryItem.Lily, InventoryItem.SunFlower, InventoryItem.Heal, InventoryItem.LargeHeal,
            InventoryItem.GreatHeal, InventoryItem.VastHeal, InventoryItem.FullHeal, InventoryItem.Herbal, InventoryItem.Reed, InventoryItem.Resin,
        });
        while (bag.GetEmtySlot() != -1) Assert.True(bag.AddItem(fillers.Dequeue(), PlayerInventory.ItemStack, true));
        PlayerData.PlayerProp.AddResource(ResourceType.Gem, 100, true, false);
        PlayerData.PlayerProp.AddResource(ResourceType.Gold, 5000, true, false);
    }

    private static PopupNotice? Notice() =>
        PopupManager.Instance!.IsPopupShowing(PopupName.Notice) ? PopupManager.Instance.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>() : null;

    [Fact]
    public void The_full_bag_notice_over_the_wheel_shows_its_whole_title_in_its_bar()
    {
        ShippedStart.InOneFolder(folder =>
        {
            WriteFirstZone(folder, FillTheBag);
            Home(folder, game =>
            {
                HomeController.Instance!.OnBtnLuckyWheelClick();
                Frames(game, 60);
                var notice = Notice();
                Assert.NotNull(notice);
                var title = notice!.txtTitle!;
                Assert.Equal(LanguageUtils.GetLanguageValue("WarningFullSlotInventory"), title.text);
                Assert.True(title.preferredWidth <= title.rectTransform.rect.width,
                    $"the title needs {title.preferredWidth:0} px of its {title.rectTransform.rect.width:0} px bar at size {title.fontSize}");
                float fitted = title.fontSize;

                // the next notice with a short title has its title at the full size again
                Back(game);
                Assert.Null(Notice());
                PopupManager.Instance!.OnShowScreen(PopupName.Notice, new PopupNotice.Param { Title = "Message", Content = "-" }, ParentPopup.Hight);
                Frames(game, 30);
                Assert.True(Notice()!.txtTitle!.fontSize > fitted, $"a short title stays at {Notice()!.txtTitle!.fontSize}");
            });
        });
    }
}
