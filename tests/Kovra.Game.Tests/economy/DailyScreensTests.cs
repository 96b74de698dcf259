/*
 * Plays the daily rewards, the mailbox, the lucky wheel and the home screen in a simulated game. A
 * test builds a ServicesWorld or a ScreensWorld, sets a clock, opens a popup or calls its handler,
 * then steps the host so that animations and notices can run before it checks the result. Login
 * rewards follow the internet time given to UpdateManager, whereas mails and wheel spins follow
 * the world's clock, w.H.Now. The worlds are disposed at the end of a test, but state is reached
 * through static instances, so the world must come first.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class LoginRewardTests
{
    /// <summary>
    /// Stands for one launch of the game. The time is set before InitTime, which decides from it
    /// whether another day of the series unlocks.
    /// </summary>
    private static void Login(ServicesWorld w, DateTime internet)
    {
        UpdateManager.Instance!.SetInternetTime(internet);
        DailyRewardManager.Instance!.InitTime(true);
    }

    /// <summary>
    /// Draws the series as one letter per day in list order: C claimed, U unlocked but unclaimed, a
    /// dot still locked. Claimed is tested first because a claimed day is normally unlocked too, so
    /// claiming the first of two unlocked days gives "CU.....".
    /// </summary>
    private static string Days() =>
        string.Concat(DailyRewardManager.Instance!.ListDailyRewardData.Select(d => d.claimed ? "C" : d.logined ? "U" : "."));

    [Fact]
    public void Each_internet_date_played_unlocks_the_next_day_whatever_the_gap_and_a_second_launch_the_same_day_nothing()
    {
        using var w = new ServicesWorld();
        var march = new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        Login(w, march);
        // 19:00 on the same date, so the second launch adds nothing.
        Login(w, march.AddHours(10));
        Assert.Equal("U......", Days());
        // The jump from 1 to 5 March unlocks one day, not four; the launch on 6 March then brings
        // the total to three.
        Login(w, march.AddDays(4));
        Login(w, march.AddDays(5).AddMinutes(1));
        Assert.Equal("UUU....", Days());
        Assert.Equal(3, PlayerData.PlayerDailyReward.GetListDailyReward().Count(d => d.logined));   // the record holds the same entries
    }

    [Fact]
    public void The_calendar_claims_an_unlocked_day_once_and_pays_it()
    {
        using var w = new ServicesWorld();
        Login(w, w.H.Now);
        w.Popups.OnShowScreen(PopupName.DailyReward);
        w.Host.StepSeconds(0.5f);
        var popup = w.Popup<PopupDailyReward>(PopupName.DailyReward);
        Assert.Equal(7, popup.listItems.Count);
        Assert.True(popup.listItems[0].claimBtn!.interactable);
        Assert.False(popup.listItems[1].claimBtn!.interactable);
        int gold = PlayerData.PlayerProp.Gold;
        // The popup picks its own main button here, so the check also proves that the choice falls
        // on the unlocked day.
        popup.MainKeyButton()!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(gold + 100, PlayerData.PlayerProp.Gold);
        Assert.Equal("C......", Days());
        Assert.Equal(1, PlayerData.PlayerDailyReward.Count);
        Assert.True(w.Showing(PopupName.GetItem));
        Assert.False(popup.listItems[0].claimBtn!.interactable);
        popup.listItems[0].GetReward(false);                          // a claimed day pays nothing more
        Assert.Equal(gold + 100, PlayerData.PlayerProp.Gold);
    }

    [Fact]
    public void A_day_whose_items_do_not_all_fit_grants_nothing_and_stays_claimable()
    {
        using var w = new ServicesWorld();
        var start = w.H.Now;
        // Seven launches on consecutive dates are needed to reach the seventh day, the one that
        // pays an item along with gems.
        for (int d = 0; d < 7; d++) Login(w, start.AddDays(d));
        Assert.Equal("UUUUUUU", Days());
        var bag = PlayerData.Inventory;
        // Iron is added until no slot is empty. The limit of 300 keeps a bag that never fills from
        // hanging the test.
        for (int i = 0; bag.HasEmptySlot && i < 300; i++) bag.AddItem(InventoryItem.Iron, 100, true);
        w.Popups.OnShowScreen(PopupName.DailyReward);
        w.Host.StepSeconds(0.5f);
        var seventh = w.Popup<PopupDailyReward>(PopupName.DailyReward).listItems[6];
        // Gems need no bag slot, so an unchanged count shows that the reward is refused as a whole
        // and not paid in part.
        int gems = PlayerData.PlayerProp.Gem;
        seventh.GetReward(false);                                     // gems and a mark of rebirth: the mark has no room
        w.Host.StepFrames(2);
        Assert.Equal(gems, PlayerData.PlayerProp.Gem);
        Assert.Equal("UUUUUUU", Days());
        Assert.Equal(w.Text("FreeInventory_TryAgain"), w.Notice);
    }
}

public class MailboxTests
{
    [Fact]
    public void Mails_show_their_time_left_expire_while_open_and_collect_once()
    {
        using var w = new ServicesWorld();
        var mail = PlayerData.PlayerMail;
        // A mail lives 99 days, so this one has 3 seconds left. After the half second of opening
        // 2.5 remain, shown cut down to 00:00:02.
        var old = new MailData("Old letter", new ItemData(InventoryItem.Aloe, 2)) { TimeGetMail = w.H.Now - TimeSpan.FromDays(99) + TimeSpan.FromSeconds(3) };
        mail.AddNewMail(old);
        mail.AddNewMail(new MailData("Free gift's item has been delivered", new ItemData(InventoryItem.Iron, 1500)));
        mail.AddNewMail(new MailData("Ahead", new ItemData(InventoryItem.Lily, 1)) { TimeGetMail = w.H.Now.AddDays(3) });
        w.Popups.OnShowScreen(PopupName.Mail);
        w.Host.StepSeconds(0.5f);
        var popup = w.Popup<PopupMail>(PopupName.Mail);
        var cells = popup.listItemUI;
        Assert.Equal(3, cells.Count);
        Assert.False(popup.noMailPanel!.activeSelf);
        Assert.Equal("00:00:02", cells[0].txtTimeLeft!.text);
        // Posted just now, it has 99 days less half a second left, and whole days are cut down,
        // not rounded.
        Assert.Equal("98Days", cells[1].txtTimeLeft!.text);
        Assert.Equal("x1,500", cells[1].txtQuantity!.text);
        Assert.True(cells[2].timeLeft > TimeSpan.FromDays(98.99));  // a clock before the posting counts the whole lifetime
        // Outlasts the 2.5 seconds left on the first mail while the popup stays open, so the cell
        // has to expire by its own update; its text stops at zero and does not go negative.
        w.Host.StepSeconds(3f);
        Assert.False(cells[0].gameObject.activeSelf);
        Assert.Equal("00:00:00", cells[0].txtTimeLeft!.text);

        int lilies = PlayerData.Inventory.GetNumberItem(InventoryItem.Lily);
        cells[2].btnCollect!.onClick.Invoke();
        cells[2].btnCollect!.onClick.Invoke();                  // a double tap collects once
        w.Host.StepFrames(2);
        Assert.Equal(lilies + 1, PlayerData.Inventory.GetNumberItem(InventoryItem.Lily));
        // Three mails were added and one record is gone, so the expired mail and the collected one
        // were not both removed from the list.
        Assert.Equal(2, mail.ListMails.Count);
        Assert.False(cells[2].gameObject.activeSelf);
    }

    [Fact]
    public void An_empty_mailbox_says_so()
    {
        using var w = new ServicesWorld();
        w.Popups.OnShowScreen(PopupName.Mail);
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Popup<PopupMail>(PopupName.Mail).noMailPanel!.activeSelf);
    }

    [Theory]
    [InlineData(true)]      // Enter: with nothing to collect it closes the mailbox
    [InlineData(false)]     // Esc
    public void An_empty_mailbox_opened_from_home_closes_with_enter_or_esc(bool enter)
    {
        using var w = new ScreensWorld();
        // Inactive children are searched too, and First throws if no button has this name, so
        // renaming it breaks the test here.
        var button = HomeController.Instance!.GetComponentsInChildren<Button>(true).First(b => b.name == "Button HOME_MAIL");
        button.Click();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Mail));
        Assert.True(w.Popups.GetPopup(PopupName.Mail)!.GetComponent<PopupMail>()!.noMailPanel!.activeSelf);
        // The key is held for two frames and then released, so that the popup's polling can see
        // the press; the second that follows leaves time for the closing animation.
        if (enter) w.Host.Input.Press(PopupKeys.ConfirmButton); else w.Host.Input.SetBack(true);
        w.Host.StepFrames(2);
        if (enter) w.Host.Input.Release(PopupKeys.ConfirmButton); else w.Host.Input.SetBack(false);
        w.Host.StepSeconds(1f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Mail), "the mailbox stayed open");
    }
}

public class LuckyWheelTests
{
    [Fact]
    public void The_weights_pick_sectors_in_proportion_and_a_draw_of_11_of_equal_weights_is_the_coating()
    {
        var equal = Enumerable.Repeat(10, 8).ToArray();
        // Draws count from 1: 1 to 10 fall in sector 0, and 11 is the first that falls in sector
        // 1. When the weights are all zero no sector can be picked, and the result is -1.
        Assert.Equal(1, PopupLuckyWheel.PickSector(equal, 11));
        Assert.Equal(-1, PopupLuckyWheel.PickSector(new int[8], 1));
        var weights = new[] { 4, 14, 0, 18, 6, 16, 20, 10 };
        var counts = new int[8];
        var rng = new System.Random(7);
        const int spins = 88000;
        // The weights add up to 88, and the upper bound of Next is exclusive, so draws run from 1
        // to 88. At 88000 spins a unit of weight is worth about 1000 hits, for example 4000 for
        // the first sector. The fixed seed makes the run repeatable.
        for (int i = 0; i < spins; i++) counts[PopupLuckyWheel.PickSector(weights, rng.Next(1, weights.Sum() + 1))]++;
        for (int k = 0; k < 8; k++) Assert.InRange(counts[k] / (double)spins, weights[k] / 88.0 - 0.01, weights[k] / 88.0 + 0.01);
        // The tolerance of 0.01 above would let some 880 hits through, so the sector of weight
        // zero is checked exactly.
        Assert.Equal(0, counts[2]);
    }

    [Fact]
    public void One_free_and_ten_advert_spins_a_device_day_granted_before_the_wheel_lands()
    {
        using var w = new ServicesWorld();
        PlayerData.PlayerPack.BuyPack(IAPType.PermanentRemoveAds);         // advert spins without the card
        w.Packs.CheckPack(IAPType.PermanentRemoveAds, false);
        // An hour before midnight: the spins below take about a minute, so they stay on one date,
        // and two more hours cross into the next.
        w.H.Now = new DateTime(2025, 3, 1, 23, 0, 0, DateTimeKind.Utc);
        w.Popups.OnShowScreen(PopupName.LuckyWheel, new PopupLuckyWheel.Param());
        w.Host.StepSeconds(0.5f);
        var wheel = w.Popup<PopupLuckyWheel>(PopupName.LuckyWheel);
        wheel.Draw = _ => 1;                                              // the first sector: a mark of rebirth
        int marks = PlayerData.Inventory.GetNumberItem(InventoryItem.MarkOfRebirth);
        wheel.buttonSpinFree!.onClick.Invoke();
        Assert.True(wheel.isStarted);
        Assert.Equal(marks + 1, PlayerData.Inventory.GetNumberItem(InventoryItem.MarkOfRebirth));   // granted before it turns
        Assert.False(PlayerData.playerLuckyWheel.FreeRoll);
        wheel.btnClose!.onClick.Invoke();                                 // no closing while it turns
        Assert.True(w.Showing(PopupName.LuckyWheel));
        // Longer than the turn of the wheel, so the landing and the reward popup have both
        // happened.
        w.Host.StepSeconds(4.2f);
        Assert.False(wheel.isStarted);
        // Eight equal sectors are 45 degrees each, and 337.5 is seven and a half of them, so the
        // wheel rests half a sector away from a multiple of 45.
        Assert.Equal(-337.5f, wheel.spinWheel!.transform.localRotationZ, 2);
        Assert.True(w.Showing(PopupName.GetItem));
        w.Popups.OnCloseScreen(PopupName.GetItem);
        for (int i = 0; i < 10; i++)
        {
            w.Host.StepSeconds(0.3f);
            wheel.WatchAds();
            w.Host.StepSeconds(4.5f);
            w.Popups.OnCloseScreen(PopupName.GetItem);
        }
        Assert.Equal(0, PlayerData.playerLuckyWheel.AdsRemainToWatch);
        // One mark from the free spin and ten from the advert spins, as the fixed draw lands on
        // the same sector each time.
        Assert.Equal(marks + 11, PlayerData.Inventory.GetNumberItem(InventoryItem.MarkOfRebirth));
        w.Host.StepSeconds(3f);
        Assert.False(wheel.buttonSpinAds!.interactable);

        w.H.Now = w.H.Now.AddHours(2);                                    // past the device's midnight
        // The new day's spins are checked after closing and opening again. The popup object is
        // reused, which is why the old reference is still valid for the last check.
        wheel.OnClose();
        w.Host.StepSeconds(0.5f);
        w.Popups.OnShowScreen(PopupName.LuckyWheel, new PopupLuckyWheel.Param());
        w.Host.StepSeconds(0.5f);
        Assert.True(PlayerData.playerLuckyWheel.FreeRoll);
        Assert.Equal(10, PlayerData.playerLuckyWheel.AdsRemainToWatch);
        Assert.True(wheel.buttonSpinFree!.interactable);
    }

    [Fact]
    public void A_full_bag_stops_the_spin_and_spends_nothing()
    {
        using var w = new ServicesWorld();
        var bag = PlayerData.Inventory;
        for (int i = 0; bag.HasEmptySlot && i < 300; i++) bag.AddItem(InventoryItem.Iron, 100, true);
        w.Popups.OnShowScreen(PopupName.LuckyWheel, new PopupLuckyWheel.Param());
        w.Host.StepSeconds(0.5f);
        var wheel = w.Popup<PopupLuckyWheel>(PopupName.LuckyWheel);
        // Starts the free spin without the button, so the refusal has to come from the spin
        // itself.
        wheel.FreeTurn();
        Assert.False(wheel.isStarted);
        Assert.True(PlayerData.playerLuckyWheel.FreeRoll);
        w.Host.StepFrames(2);
        Assert.Equal(w.Text("FreeInventory_TryAgain"), w.Notice);
    }
}

public class HomeRewardButtonsTests
{
    [Fact]
    public void The_home_screen_opens_the_mailbox_the_wheel_and_with_internet_time_the_calendar()
    {
        using var w = new ScreensWorld();
        var home = HomeController.Instance!;
        (Action press, PopupName popup)[] buttons =
        {
            (home.OnBtnNewClick, PopupName.Mail), (home.OnBtnLuckyWheelClick, PopupName.LuckyWheel),
        };
        // Neither popup needs internet time, so none is set yet. Each is closed and given a second
        // to go away before the next opens.
        foreach (var (press, popup) in buttons)
        {
            press();
            w.Host.StepSeconds(0.6f);
            Assert.True(w.Popups.IsPopupShowing(popup), popup.ToString());
            w.Popups.OnCloseScreen(popup);
            w.Host.StepSeconds(1f);
        }
        // The calendar does need it: the time is set and InitTime run before the button is
        // pressed, which leaves the first day claimable.
        UpdateManager.Instance!.SetInternetTime(w.H.Now);
        DailyRewardManager.Instance!.InitTime(false);
        home.OnBtnDailyRewardClick();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.DailyReward));
        Assert.True(w.Popups.GetPopup(PopupName.DailyReward)!.GetComponent<PopupDailyReward>()!.listItems[0].claimBtn!.interactable);
    }
}

public class DeveloperDailyRewardTests
{
    [Fact]
    public void The_developer_panels_extra_day_unlocks_the_next_day_of_the_series_at_once()
    {
        using var w = new ServicesWorld();
        var march = new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        UpdateManager.Instance!.SetInternetTime(march);
        DailyRewardManager.Instance!.InitTime(true);
        string Days() => string.Concat(DailyRewardManager.Instance!.ListDailyRewardData.Select(d => d.claimed ? "C" : d.logined ? "U" : "."));
        Assert.Equal("U......", Days());
        // The flag is static and would carry over into later tests, so the finally block clears it
        // even when a check fails.
        Kovra.Engine.DevFlags.DevMode = true;
        try
        {
            DeBugPanel p = null!;
            w.Host.World.Build(() => p = DebugPanelBuilder.Build(Kovra.Engine.UIFactory.Canvas("Dev")));
            w.Host.StepFrames(2);
            // The clock is not moved, so the second day can only come from the panel's button.
            p.OnAddOneDayDailyRewardClaim();
            Assert.Equal("Add 1 day claim daily reward", p.Message);
            Assert.Equal("UU.....", Days());
        }
        finally { Kovra.Engine.DevFlags.DevMode = false; }
    }
}

public class HomeHeroTests
{
    /// <summary>
    /// Expects "#RRGGBB": the first character is skipped and each pair is read as a hexadecimal
    /// byte, so "#FF8000" gives 255, 128, 0. A shorter string throws.
    /// </summary>
    private static Microsoft.Xna.Framework.Color Hex(string hex) =>
        new(Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16));

    /// <summary>
    /// Allows each channel to differ by up to 12, so 200 against 212 passes and 213 does not. Alpha
    /// is not compared.
    /// </summary>
    private static bool Near(Microsoft.Xna.Framework.Color a, Microsoft.Xna.Framework.Color b) =>
        Math.Abs(a.R - b.R) <= 12 && Math.Abs(a.G - b.G) <= 12 && Math.Abs(a.B - b.B) <= 12;

    [Theory]
    [InlineData(PlayerSkin.skin01)]
    [InlineData(PlayerSkin.skin02)]
    [InlineData(PlayerSkin.skin03)]
    public void The_hero_at_home_wears_the_body_and_scarf_colours_of_the_chosen_outfit(PlayerSkin skin)
    {
        using var rig = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "rigs", "hero.json")));
        // The expected colours come from the rig file, so recolouring an outfit there needs no
        // change here. Single throws unless exactly one skin bears the enum member's name.
        var attachments = rig.RootElement.GetProperty("skins").EnumerateArray()
            .Single(s => s.GetProperty("name").GetString() == skin.ToString()).GetProperty("attachments");
        var body = Hex(attachments.GetProperty("body").GetProperty("body").GetProperty("fill").GetString()!);
        var scarf = Hex(attachments.GetProperty("scarf1").GetProperty("scarf").GetProperty("fill").GetString()!);

        using var w = new ScreensWorld();
        // The outfit changes while the home screen is already up, so the hero has to follow the
        // change within two frames.
        PlayerData.PlayerProp.ChangeSkin(skin);
        w.Host.StepFrames(2);
        var hero = Kovra.Engine.GameObject.FindObjectOfType<PlayerHomeController>()!;
        Assert.True(Near(hero.body!.color, body), $"body {hero.body.color} against the outfit's {body}");
        Assert.True(Near(hero.scarf!.color, scarf), $"scarf {hero.scarf.color} against the outfit's {scarf}");
    }

    [Theory]
    [InlineData(LanguageCode.EN)]
    [InlineData(LanguageCode.VN)]
    public void Every_word_on_the_home_screen_fits_its_sign_or_button(LanguageCode language)
    {
        using var w = new ScreensWorld();
        var i18n = Kovra.Localization.I18N.Instance!;
        i18n.setLanguage(language);
        // The language takes effect only after its texts are parsed, so this waits frame by frame,
        // at most 20 times; the check below catches a switch that never came.
        for (int i = 0; i < 20 && i18n.gameLang != language; i++) { i18n.WaitForParses(); w.Host.StepFrames(1); }
        w.Host.StepFrames(2);
        Assert.Equal(language, i18n.gameLang);
        var home = HomeController.Instance!;
        // Takes labels inside buttons, hidden ones included, and leaves out texts of one character
        // or none.
        var labels = home.GetComponentsInChildren<Text>(true).Where(t => t.GetComponentInParent<Button>() is not null && t.text.Length > 1).ToList();
        // Guards against an empty pass: if the search found few labels or none, the loop below
        // would prove nothing.
        Assert.True(labels.Count >= 17, labels.Count + " labels");
        foreach (var label in labels)
            Assert.True(label.preferredWidth <= label.rectTransform.rect.width, $"\"{label.text}\" needs {label.preferredWidth:0} of {label.rectTransform.rect.width:0}");
    }
}
