/*
 * Checks the mail record: its JSON text, the numbering of mails, their collection into the
 * inventory and the notice badge. Each test owns a SaveHost, which supplies the clock, the store,
 * the logged errors and the frame steps; Fresh adds a RecordWorld, whose Popups and Lit tell what
 * the record caused on screen. Stored text is put in place before the load, and the host is
 * stepped before a test reads what was written or counts writes.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

namespace Kovra.Game.Tests;

public class MailRecordTests
{
    private const string Key = "Mail";

    /// <summary>
    /// Builds the world before it loads the record, and loads the shared PlayerData.PlayerMail
    /// instead of a new instance.
    /// </summary>
    private static (PlayerMail Mail, RecordWorld World) Fresh(SaveHost h)
    {
        var world = RecordWorld.Build(h);
        return (h.Loaded(PlayerData.PlayerMail), world);
    }

    /// <summary>
    /// MailData takes its arrival time from the host clock when it is constructed, so call this
    /// after the SaveHost exists and after any clock change that should count.
    /// </summary>
    private static MailData Gift(InventoryItem item = InventoryItem.Warpstone, int quantity = 2) =>
        new("Free gift's item has been delivered", new ItemData(item, quantity));

    [Fact]
    public void First_run_text_and_an_old_record_without_members()
    {
        using var h = new SaveHost();
        var (mail, _) = Fresh(h);
        Assert.Equal("{\"Mails\":[],\"HasNewMail\":false,\"MailIndex\":0}", mail.Model.ToJson());

        using var h2 = new SaveHost();
        // The mail lacks its reward and its times, the record lacks its own MailIndex, and Stamp
        // and Unknown are names the model does not have. A missing reward must come back as an
        // item of kind None, not as null.
        h2.Store.Data[Key] = "{\"Mails\":[{\"MailIndex\":4,\"Content\":\"old\",\"Stamp\":1}],\"Unknown\":[]}";
        var old = h2.Loaded(new PlayerMail());
        var m = Assert.Single(old.ListMails);
        Assert.Equal(InventoryItem.None, m.Rewards.InventoryItem);
        Assert.Equal(TimeSpan.Zero, m.TimeCountDown);
        Assert.False(old.HasNewMail);
        // With no stored counter the next number is taken from the mails: 4 + 1 = 5. The -1 makes
        // the assertion fail if Model has another type.
        Assert.Equal(5, old.Model is PlayerMailModel model ? model.MailIndex : -1);   // never below a stored mail's number
    }

    [Fact]
    public void Senders_stamp_the_arrival_and_a_lifetime_of_99_days()
    {
        using var h = new SaveHost();
        var gift = Gift();
        Assert.Equal(h.Now, gift.TimeGetMail);
        Assert.Equal(TimeSpan.FromDays(99), gift.TimeCountDown);
        // 99 days of life less 98 days passed leaves 1.
        Assert.Equal(TimeSpan.FromDays(1), gift.TimeLeft(h.Now.AddDays(98)));
    }

    [Fact]
    public void Mails_are_numbered_in_order_and_numbers_are_never_reused()
    {
        using var h = new SaveHost();
        var (mail, world) = Fresh(h);
        mail.AddNewMail(Gift());
        mail.AddNewMail(Gift());
        h.Host.Step();
        Assert.Equal(new[] { 0, 1 }, mail.ListMails.Select(m => m.MailIndex));
        // Numbers 0 and 1 are used up, so the stored counter already names 2.
        Assert.Contains("\"HasNewMail\":true,\"MailIndex\":2}", h.Store.Data[Key]);
        Assert.True(world.Lit(Notice.Mail));

        // One mail is left after this, so a number taken from the list's length would be 1 and
        // clash with the mail still there. The counter gives 2.
        mail.CollectMail(0, null);
        var third = Gift();
        mail.AddNewMail(third);
        Assert.Equal(2, third.MailIndex);
        // Reading clears only the new-mail flag; mails 1 and 2 stay uncollected.
        mail.ReadMail();
        Assert.False(mail.HasNewMail);
    }

    [Fact]
    public void Collecting_adds_the_item_shows_it_and_the_badge_goes_off_with_the_last_mail()
    {
        using var h = new SaveHost();
        var (mail, world) = Fresh(h);
        mail.AddNewMail(Gift(InventoryItem.Warpstone, 2));
        mail.AddNewMail(Gift(InventoryItem.Heal, 1));
        int called = 0;

        // Mail 0 is still waiting after this call, which is why the badge must stay lit until the
        // second collection.
        mail.CollectMail(1, () => called++);
        Assert.Equal(1, called);
        Assert.True(world.Lit(Notice.Mail));
        Assert.Equal(1, PlayerData.Inventory.GetNumberItem(InventoryItem.Heal, false));
        // Checked before mail 0 is collected, so the single popup can only belong to mail 1.
        var (name, arg, parent) = Assert.Single(world.Popups.Shown);
        Assert.Equal(PopupName.GetItem, name);
        Assert.Equal(ParentPopup.Hight, parent);
        var param = Assert.IsType<PopupGetItem.Param>(arg);
        Assert.Equal(1, param.Number);
        Assert.Equal(PopupGetItem.PopupGetItemType.Default, param.PopupType);

        mail.CollectMail(0, null);
        Assert.Empty(mail.ListMails);
        Assert.False(world.Lit(Notice.Mail));
        Assert.Equal(2, PlayerData.Inventory.GetNumberItem(InventoryItem.Warpstone, false));
    }

    [Fact]
    public void A_mail_that_does_not_fit_stays_and_points_at_the_inventory()
    {
        using var h = new SaveHost();
        var (mail, world) = Fresh(h);
        // Walks the enum by value, so an item inserted between Bronze and SunFlower would change
        // how many slots this fills.
        for (var item = InventoryItem.Bronze; item <= InventoryItem.SunFlower; item++)
            PlayerData.Inventory.AddItem(item, 100, true);   // fifteen full slots
        mail.AddNewMail(Gift(InventoryItem.Warpstone, 1));
        // Lets the write caused by adding the mail go out first, so that the count below is a
        // steady baseline for the refused collection.
        h.Host.Step();
        int writes = h.Store.WritesOf(Key);
        int called = 0;

        mail.CollectMail(0, () => called++);
        h.Host.Step();
        Assert.Equal(0, called);
        Assert.Single(mail.ListMails);
        Assert.Equal(writes, h.Store.WritesOf(Key));
        var (name, arg, _) = Assert.Single(world.Popups.Shown);
        Assert.Equal(PopupName.Notice, name);
        var notice = Assert.IsType<PopupNotice.Param>(arg);
        Assert.Equal(NoticeType.LinkTo, notice.NoticeType);
        Assert.Equal(LanguageUtils.GetLanguageValue("WarningFullSlotInventory"), notice.Content);
        // Runs the notice's link by hand; the inventory popup must then be the last one shown.
        notice.CallBack!();
        Assert.Equal(PopupName.Inventory, world.Popups.Shown[^1].Name);
    }

    [Fact]
    public void An_unknown_number_is_logged_and_an_expired_mail_can_still_be_collected()
    {
        using var h = new SaveHost();
        var (mail, _) = Fresh(h);
        mail.CollectMail(7, null);
        Assert.Contains("Can not find mail index 7", h.Errors);

        mail.AddNewMail(Gift());
        // 120 days is past the 99-day lifetime, yet the collection goes through.
        h.Now = h.Now.AddDays(120);
        mail.CollectMail(0, null);
        Assert.Empty(mail.ListMails);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_badge_lights_one_second_after_the_load_when_there_is_mail(bool hasMail)
    {
        using var h = new SaveHost();
        var world = RecordWorld.Build(h);
        // HasNewMail is left out and so loads as false, which shows that the badge follows the
        // presence of a mail and not that flag.
        if (hasMail) h.Store.Data[Key] = "{\"Mails\":[{\"MailIndex\":0}],\"MailIndex\":1}";
        h.Loaded(new PlayerMail());
        h.Host.StepSeconds(0.9f);
        Assert.False(world.Lit(Notice.Mail));
        // 0.9 + 0.2 = 1.1 seconds, just past the one-second delay.
        h.Host.StepSeconds(0.2f);
        Assert.Equal(hasMail, world.Lit(Notice.Mail));
    }
}
