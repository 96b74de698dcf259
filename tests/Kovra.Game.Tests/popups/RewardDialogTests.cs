/*
 * Runs the reward dialog against a loaded save and checks where rewards end up: the gold balance,
 * the bag or the mailbox. DialogWorld loads the bag and mailbox, builds the managers and the popup
 * canvas, and its Show opens the dialog and waits for the fade-in. The tests then call the
 * dialog's click handlers directly and read PlayerData. Amounts that may not start at zero are
 * read before the action and compared as differences.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;
using static GameDefine;

namespace Kovra.Game.Tests;

public class RewardDialogTests
{
    private sealed class DialogWorld : IDisposable
    {
        public readonly InventoryTestHost Inv = new();
        public PopupManager Popups = null!;

        public DialogWorld(string layout = "_,_,_")
        {
            PickupLooks.Register();
            // The bag and the mailbox are loaded before the managers and the canvas are built, so
            // objects that start up in the frames below find the player's data in place.
            Inv.Load(layout);
            PlayerData.PlayerMail.Load();
            Host.World.Build(() =>
            {
                new GameObject("Config").AddComponent<GameConfig>(c => c.loadContent = false);
                new GameObject("Notices").AddComponent<NoticeManager>(n => n.Init());
                new GameObject("Pool").AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());
                Popups = PopupTemplates.CreatePopupCanvas();
            });
            Host.StepFrames(2);
        }

        public GameHost Host => Inv.Save.Host;
        /// <summary>
        /// Usable only after Show has opened the dialog once, because the result of GetPopup is
        /// taken as not null.
        /// </summary>
        public PopupGetItem Dialog => Popups.GetPopup(PopupName.GetItem)!.GetComponent<PopupGetItem>()!;

        public PopupGetItem Show(PopupGetItem.Param p)
        {
            Popups.OnShowScreen(PopupName.GetItem, p, ParentPopup.Hight);
            Host.StepSeconds(0.3f);
            return Dialog;
        }

        /// <summary>
        /// Counts active icons only: the dialog is reused, so Items can hold hidden ones from an
        /// earlier, longer list.
        /// </summary>
        public int Visible() => Dialog.Items.Count(i => i.gameObject.activeSelf);
        public void Dispose() => Inv.Dispose();
    }

    /// <summary>
    /// Turns close-all off and sets a callback that does nothing, so confirming one of these lists
    /// leaves other popups alone.
    /// </summary>
    private static PopupGetItem.Param List(params (RewardType type, int qty)[] rewards) => new()
    {
        PopupType = PopupGetItem.PopupGetItemType.List,
        ListReward = rewards.Select(r => new RewardInfo(r.type, r.qty)).ToList(),
        CloseAllPopupWhenDone = false,
        callback = () => { },
    };

    [Fact]
    public void Doubling_with_a_full_bag_sends_what_does_not_fit_to_the_mailbox()
    {
        // Fifteen slots with 100 Aloe each fill the bag, so the 2 Iron find no place, while gold
        // needs no slot.
        var full = string.Join(",", Enumerable.Repeat("Aloe:100", 15));
        using var w = new DialogWorld(full);
        var prop = PlayerData.PlayerProp;
        int gold = prop.Gold, mails = PlayerData.PlayerMail.ListMails.Count;
        int called = 0;
        var p = List((RewardType.Gold, 50), (RewardType.Iron, 2));
        p.callback = () => called++;
        var dialog = w.Show(p);

        dialog.GetX2Reward();

        // The call adds the listed amount once, 50 and not 100: it pays only the extra share.
        Assert.Equal(gold + 50, prop.Gold);
        Assert.Equal(full, w.Inv.Layout());
        // Skipping the mails that were there before leaves the new ones, and Single fails unless
        // there is exactly one.
        var mail = Assert.Single(PlayerData.PlayerMail.ListMails.Skip(mails));
        Assert.Equal(InventoryItem.Iron, mail.Rewards.InventoryItem);
        Assert.Equal(2, mail.Rewards.Quantity);
        Assert.Equal(1, called);
        // The callback has run once and is then dropped from the Param, so a later confirm cannot
        // run it a second time.
        Assert.Null(p.callback);
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.GetItem));
    }

    [Fact]
    public void Doubling_with_room_adds_to_the_bag()
    {
        using var w = new DialogWorld("Iron:10");
        w.Show(List((RewardType.Iron, 2), (RewardType.Gem, 3))).GetX2Reward();
        // 10 Iron in the bag plus the 2 listed make 12, and since everything fitted nothing may go
        // to the mailbox.
        Assert.Equal(12, w.Inv.Totals()[InventoryItem.Iron]);
        Assert.Empty(PlayerData.PlayerMail.ListMails);
    }

    [Fact]
    public void A_shorter_list_after_a_longer_one_shows_only_its_own_icons_with_their_counts()
    {
        using var w = new DialogWorld();
        w.Show(List((RewardType.Gold, 1), (RewardType.Gem, 2), (RewardType.Iron, 3), (RewardType.Aloe, 4), (RewardType.Heal, 5)));
        Assert.Equal(5, w.Visible());
        w.Dialog.OnOkClick();
        w.Host.StepSeconds(0.5f);
        var d = w.Show(List((RewardType.Gold, 1500), (RewardType.UnlockGarden, 1), (RewardType.Iron, -1)));
        Assert.Equal(3, w.Visible());
        // The three labels follow different rules: 1500 is written with a thousands separator, the
        // garden unlock keeps its label shown but empty, and a count of -1 hides the label.
        Assert.Equal("x1,500", d.Items[0].CountLabel);
        Assert.True(d.Items[1].IsCountShown);
        Assert.Equal("", d.Items[1].CountLabel);
        Assert.False(d.Items[2].IsCountShown);
    }

    [Theory]
    [InlineData(45, 0, true, "TryAdsTomorrow")]    // the day's limit is reached
    [InlineData(44, 0, false, "InternetCheck")]    // below it, but no network
    [InlineData(45, 1, true, "RunOutOfAds")]       // yesterday's adverts do not count today; no advert is ready
    public void Doubling_by_advert_follows_the_material_shop_record_and_the_network(int watched, int daysLater, bool network, string told)
    {
        using var w = new DialogWorld();
        var shop = PlayerData.playerAdventureShop;
        _ = shop.TodayAds;   // the record's day starts now
        for (int i = 0; i < watched; i++) shop.WatchAds();
        // Moves the clock after the views are counted. One day later the 45 views belong to
        // yesterday, so today's count starts again at 0.
        w.Inv.Save.Now = w.Inv.Save.Now.AddDays(daysLater);
        WebRequest.Reachability = () => network;
        Kovra.Localization.I18N words = null!;
        w.Host.World.Build(() => words = new GameObject("I18N").AddComponent<Kovra.Localization.I18N>());
        words.LoadData(null);
        // The texts are parsed in the background, so the test waits here before it looks any of
        // them up.
        Assert.True(words.WaitForParses());
        w.Host.StepFrames(2);
        int gold = PlayerData.PlayerProp.Gold;
        var p = List((RewardType.Gold, 50));
        p.CanWatchAds = true;
        var d = w.Show(p);
        Assert.True(d.btnAds!.gameObject.activeSelf);

        d.OnX2AdsClick();

        // A refused advert pays nothing and leaves the dialog open, so the player can still
        // collect the plain reward.
        Assert.Equal(gold, PlayerData.PlayerProp.Gold);
        Assert.True(w.Popups.IsPopupShowing(PopupName.GetItem));
        var text = LanguageUtils.GetLanguageValue(told);
        // Without this check a missing text would compare as empty against empty and the test
        // would pass for nothing.
        Assert.NotEqual("", text);
        // The message about no advert being ready comes as a notice popup, the other two as the
        // manager's toast.
        if (told == "RunOutOfAds") Assert.Equal(text, w.Popups.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!.txtContent!.text);
        else Assert.Equal(text, w.Popups.textNotice!.txt!.text);
        // No refusal may count as a view: 45 stays 45 and 44 stays 44, while the next day reads 0.
        Assert.Equal(daysLater == 0 ? watched : 0, shop.TodayAds);
    }

    [Fact]
    public void Confirming_with_close_all_and_no_callback_closes_every_popup()
    {
        using var w = new DialogWorld();
        w.Popups.OnShowScreen(PopupName.Notice, new PopupNotice.Param { Content = "below" });
        // Gives a single sprite and number instead of a list, and leaves the callback and
        // close-all at their defaults, which is the case under test.
        var d = w.Show(new PopupGetItem.Param { Sprite = "coin:#F2C230:#6C5715", Number = 5, ItemType = ItemType.Gold });
        Assert.True(d.Items[0].IsCountShown);
        d.OnOkClick();
        w.Host.StepSeconds(0.6f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.GetItem));
        Assert.False(w.Popups.IsPopupShowing(PopupName.Notice));
    }
}
