using Kovra.Data;
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Utils;
using RewardType = GameDefine.RewardType;

namespace Kovra.Game.Tests;

public class FreeGiftTests
{
    private static FreeGift Gift(DailyGiftType type)
    {
        var canvas = Kovra.Engine.UIFactory.Canvas("Shop", 10);
        return FreeGiftTemplates.Gift(canvas, type, new Microsoft.Xna.Framework.Vector2(0.5f), Microsoft.Xna.Framework.Vector2.Zero);
    }

    [Fact]
    public void A_free_gift_is_claimed_once_per_internet_date_and_its_gold_is_not_boosted()
    {
        using var w = new ServicesWorld();
        var gift = Gift(DailyGiftType.GoldFree);
        Assert.True(gift.buttonFree!.gameObject.activeSelf);
        Assert.False(gift.buttonFreeAds!.gameObject.activeSelf);
        Assert.Equal("x50", gift.txtQuantity!.text);
        gift.OnBntFreeClick();
        Assert.Equal(w.Text("InternetCheck"), w.Toast);                        // offline
        w.Host.StepSeconds(0.3f);
        var evening = new DateTime(2025, 3, 1, 23, 59, 0, DateTimeKind.Utc);
        UpdateManager.Instance!.SetInternetTime(evening);
        int gold = PlayerData.PlayerProp.Gold;
        gift.OnBntFreeClick();
        Assert.Equal(gold + 50, PlayerData.PlayerProp.Gold);
        Assert.False(gift.buttonFree.interactable);
        w.Host.StepSeconds(0.3f);
        gift.OnBntFreeClick();
        Assert.Equal(w.Text("COMBACK_TO_CLAIMED_GIFT"), w.Toast);
        UpdateManager.Instance!.SetInternetTime(evening.AddMinutes(1));       // midnight: a new date
        w.Host.StepSeconds(0.3f);
        gift.Refresh();
        Assert.True(gift.buttonFree.interactable);
    }

    [Fact]
    public void Materials_that_do_not_fit_go_to_the_mailbox_and_the_toast_says_so()
    {
        using var w = new ServicesWorld();
        UpdateManager.Instance!.SetInternetTime(w.H.Now);
        var draw = FreeGift.RandomMaterials;
        FreeGift.RandomMaterials = _ => new List<RewardInfo>
        {
            new() { RewardType = RewardType.Iron, Quantity = 2 }, new() { RewardType = RewardType.Lily, Quantity = 2 }, new() { RewardType = RewardType.Mithril, Quantity = 1 },
        };
        try
        {
            var bag = PlayerData.Inventory;
            for (int i = 0; bag.HasEmptySlot && i < 300; i++) bag.AddItem(InventoryItem.Iron, i == 0 ? 50 : 100, true);
            var gift = Gift(DailyGiftType.MaterialFree);
            int irons = bag.GetNumberItem(InventoryItem.Iron);
            gift.OnBntFreeClick();
            Assert.Equal(irons + 2, bag.GetNumberItem(InventoryItem.Iron));   // room left in a stack of iron
            Assert.Equal(new[] { InventoryItem.Lily, InventoryItem.Mithril }, PlayerData.PlayerMail.ListMails.Select(m => m.Rewards.InventoryItem));
            Assert.All(PlayerData.PlayerMail.ListMails, m => Assert.Equal(FreeGift.MailText, m.Content));
            w.Host.StepSeconds(0.5f);
            w.Popup<PopupGetItem>(PopupName.GetItem).btnOk!.onClick.Invoke();
            w.Host.StepSeconds(0.5f);
            Assert.Equal(w.Text("ItemSendToMail"), w.Toast);
        }
        finally { FreeGift.RandomMaterials = draw; }
    }

    [Fact]
    public void With_advert_removal_the_advert_gift_comes_at_once_and_counts_an_advert()
    {
        using var w = new ServicesWorld();
        UpdateManager.Instance!.SetInternetTime(w.H.Now);
        PlayerData.PlayerPack.BuyPack(IAPType.PermanentRemoveAds);
        w.Packs.CheckPack(IAPType.PermanentRemoveAds, false);
        var gift = Gift(DailyGiftType.GemAds);
        int gems = PlayerData.PlayerProp.Gem, today = PlayerData.playerAdventureShop.TodayAds;
        gift.OnBtnFreeAdsClick();
        Assert.Equal(gems + 4, PlayerData.PlayerProp.Gem);
        Assert.Equal(today + 1, PlayerData.playerAdventureShop.TodayAds);
        Assert.False(PlayerData.PlayerDailyGift.CanClaimGift(DailyGiftType.GemAds));
    }

    /// <summary>
    /// A material gift gives a material drawn when it is taken, so its card names no one material and no count: a
    /// card reading "x2 Bronze ore" that then gives one iron ore would promise what it does not give.
    /// </summary>
    [Theory]
    [InlineData(DailyGiftType.MaterialFree)]
    [InlineData(DailyGiftType.MaterialAds)]
    public void A_material_gifts_card_says_its_material_is_drawn_and_promises_no_one_material(DailyGiftType type)
    {
        using var w = new ServicesWorld();
        Assert.True(GameConfig.Instance!.dailyGiftConfig.GetGiftConfigData(type)!.IsRandomMaterial);
        var gift = Gift(type);
        Assert.Equal(w.Text(FreeGift.RandomMaterialKey), gift.txtName!.text);
        Assert.False(gift.txtQuantity!.gameObject.activeSelf, $"the card shows the count {gift.txtQuantity.text}");

        // a gift of one fixed reward still shows it
        var gold = Gift(DailyGiftType.GoldFree);
        Assert.Equal("x50", gold.txtQuantity!.text);
        Assert.True(gold.txtQuantity.gameObject.activeSelf);
        Assert.Equal(w.Text("GOLD"), gold.txtName!.text);
    }
}
