/*
 * Checks how a single record loads, merges stored text and queues its writes. The store can hold
 * or fail loads and writes, and work moves on only as the host is stepped, so each test can stop
 * halfway through an operation. A record has at most one write in flight; changes made meanwhile
 * are owed and go out together in one follow-up. A save asked for before the load has finished is
 * owed in the same way, so it cannot overwrite the stored record.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

namespace Kovra.Game.Tests;

public class SaveRecordTests
{
    private const string Key = nameof(ModelKey.PlayerProp);

    private static PlayerProp LoadedProp(SaveHost h)
    {
        var prop = new PlayerProp();
        // The task is kept and not awaited, because its continuation needs the host's frames; the
        // assertion below confirms that two were enough.
        var load = prop.Load();
        h.Host.StepFrames(2);   // exists, then load
        Assert.True(load.IsCompleted);
        return prop;
    }

    [Fact]
    public void First_run_writes_nothing_until_a_save()
    {
        using var h = new SaveHost();
        var prop = LoadedProp(h);
        h.Host.StepFrames(3);
        // Filling in first-run defaults does not count as a change, so loading alone writes
        // nothing.
        Assert.Empty(h.Store.Writes);
        prop.SaveLocal();
        h.Host.Step();
        Assert.Single(h.Store.Writes);
    }

    [Fact]
    public void A_save_during_a_write_is_written_once_more_with_the_latest_state()
    {
        using var h = new SaveHost();
        var prop = LoadedProp(h);
        h.Store.HoldWrites = true;
        prop.SetResource(ResourceType.Gold, 10);   // starts a write
        prop.SetResource(ResourceType.Gold, 20);   // in flight: owed
        prop.SetResource(ResourceType.Gold, 30);   // still owed: one follow-up only
        Assert.Equal(1, h.Store.HeldWriteCount);
        Assert.True(prop.Model.IsWriting);

        h.Store.ReleaseWrites();
        // The end of a write is handled in the next frame, and that is where the owed write
        // starts. Its text is taken at that moment, so it carries 30 and the value 20 is never
        // stored.
        h.Host.Step();
        Assert.Equal(1, h.Store.HeldWriteCount);   // the follow-up write
        h.Store.ReleaseWrites();
        h.Host.Step();

        Assert.Equal(2, h.Store.WritesOf(Key));
        Assert.Contains("\"Gold\":10", h.Store.Writes[0].Text);
        Assert.Contains("\"Gold\":30", h.Store.Data[Key]);
        Assert.False(prop.Model.IsWriting);
        Assert.False(prop.Model.IsSaveOwed);
    }

    [Fact]
    public void A_save_before_the_load_never_replaces_the_stored_record()
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = "{\"Gold\":500,\"PlayerName\":\"Kept\"}";
        // Holding the load keeps the record unread while the early change asks for a save, which
        // therefore has to wait.
        h.Store.HoldLoads = true;
        var prop = new PlayerProp();
        prop.Load();
        h.Host.Step();
        prop.AddResource(ResourceType.Gold, 5, true, false);   // before the record is in
        h.Host.Step();
        Assert.Empty(h.Store.Writes);

        h.Store.ReleaseLoads();
        h.Host.StepFrames(2);
        // The stored amount wins over the early change (scalars are copied on load); the owed save writes the merge.
        Assert.Equal(500, prop.Gold);
        Assert.Single(h.Store.Writes);
        Assert.Contains("\"Gold\":500", h.Store.Data[Key]);
        Assert.Contains("\"PlayerName\":\"Kept\"", h.Store.Data[Key]);
    }

    [Fact]
    public void A_failed_write_does_not_block_the_next_one()
    {
        using var h = new SaveHost();
        var prop = LoadedProp(h);
        // One failure is set up, so the first write fails and the next succeeds. The writing flag
        // must be cleared after the failure, or later saves would wait for a write that has
        // already ended.
        h.Store.FailWrites[Key] = 1;
        prop.SetResource(ResourceType.Gem, 4);
        h.Host.Step();
        Assert.Contains(h.Errors, e => e.StartsWith("Save failed PlayerProp"));
        Assert.False(prop.Model.IsWriting);
        prop.SetResource(ResourceType.Gem, 6);
        h.Host.Step();
        Assert.Contains("\"Gem\":6", h.Store.Data[Key]);
    }

    [Fact]
    public void A_failed_load_is_logged_and_keeps_constructor_values()
    {
        using var h = new SaveHost();
        h.Store.FailLoads.Add(Key);
        var prop = new PlayerProp();
        bool gemEvent = false;
        PlayerProp.OnGemChange += () => gemEvent = true;
        var load = prop.Load();
        h.Host.StepFrames(2);
        // The failure is logged and not thrown, so code awaiting the load carries on.
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Contains(h.Errors, e => e.StartsWith("Error!!! Can't load ") && e.Contains("disk says no"));
        Assert.Equal(0, prop.GetCurrentSkill(SkillUpgradeType.Evade));
        // A counter of -1 marks an entry missing from the dictionary. First-run defaults would
        // give 1, so a failed read is not treated as a first run.
        Assert.Equal(-1, prop.GetCurrentAds(SkillUpgradeType.Evade));
        Assert.False(gemEvent);
    }

    /// <summary>
    /// The third text is valid JSON but an array, not an object, and counts as unreadable just like
    /// the broken ones. In each case the old text is set aside before defaults take over.
    /// </summary>
    [Theory]
    [InlineData("{\"Gold\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_record_is_kept_aside_before_first_run_defaults(string text)
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = text;
        var prop = new PlayerProp();
        prop.Load();
        h.Host.StepFrames(2);
        Assert.Equal(new[] { Key }, h.Store.Quarantined);
        Assert.Contains(h.Errors, e => e.StartsWith("Error!!! Can't load "));
        Assert.Equal(1, prop.GetCurrentAds(SkillUpgradeType.Kenjutsu));   // first-run value
        Assert.StartsWith("Player", prop.DisplayName);
    }

    [Fact]
    public void Merge_gives_missing_advert_counters_minus_one_and_an_empty_name_a_new_one()
    {
        using var h = new SaveHost();
        // Only Evade is stored and the advert counters are absent. Missing skills read as 0 and
        // missing counters as -1, not as the first-run 1. The empty name is replaced by "Player"
        // and a number from 10000 to 99999.
        h.Store.Data[Key] = "{\"Gold\":3,\"DictSkill\":{\"Evade\":2},\"PlayerName\":\"\"}";
        var prop = LoadedProp(h);
        h.Host.Step();
        Assert.Equal(2, prop.GetCurrentSkill(SkillUpgradeType.Evade));
        Assert.Equal(0, prop.GetCurrentSkill(SkillUpgradeType.Critical));
        foreach (var s in Enum.GetValues<SkillUpgradeType>()) Assert.Equal(-1, prop.GetCurrentAds(s));
        Assert.Matches("^Player[1-9][0-9]{4}$", prop.DisplayName);
        Assert.False(prop.IsUnlockFeature(UnlockFeature.Zone2));
    }

    /// <summary>
    /// Slots are kept within 0 to 100 and the blade cap within 99 to 300: 5000 becomes 100, and a
    /// cap of -1 becomes 99, its lower limit and not zero.
    /// </summary>
    [Theory]
    [InlineData("{\"TotalSlot\":5000,\"ShurikenCap\":99999}", 100, 300)]
    [InlineData("{\"TotalSlot\":-3,\"ShurikenCap\":-1}", 0, 99)]
    [InlineData("{\"TotalSlot\":40,\"ShurikenCap\":150}", 40, 150)]
    [InlineData("{}", InventoryModel.FirstRunSlots, 99)]   // names nothing of the record: a first run
    public void Stored_slot_count_and_blade_cap_are_clamped(string text, int slots, int cap)
    {
        using var h = new SaveHost();
        h.Store.Data[nameof(ModelKey.Inventory)] = text;
        var inv = new PlayerInventory();
        inv.Load();
        h.Host.StepFrames(2);
        Assert.Equal(slots, inv.TotalSlot);
        Assert.Equal(cap, inv.ShurikenCap);
    }

    [Fact]
    public void Two_second_window_saves_once_then_ignores_calls_until_it_ends()
    {
        using var h = new SaveHost();
        var prop = LoadedProp(h);
        prop.SaveLocalDirty();
        prop.SaveLocalDirty();
        h.Host.StepSeconds(1f);
        prop.SaveLocalDirty();
        // The calls at 0 and 1 second fall in one window and give a single write. At 2.2 seconds
        // the window is over, so the next call writes again.
        h.Host.StepSeconds(1.2f);
        Assert.Equal(1, h.Store.WritesOf(Key));
        prop.SaveLocalDirty();
        h.Host.Step();
        Assert.Equal(2, h.Store.WritesOf(Key));
    }

    /// <summary>
    /// Unlike the two-second window of the player record, the mail window remembers a call made
    /// inside it and writes once more when it ends, so the mail added after the first write is not
    /// lost.
    /// </summary>
    [Fact]
    public void Follow_up_window_writes_changes_made_inside_it()
    {
        using var h = new SaveHost();
        var mail = new PlayerMail();
        mail.Load();
        h.Host.Step();
        mail.SaveLocalDirty();
        h.Host.Step();
        mail.ListMails.Add(new MailData { MailIndex = 7 });
        mail.SaveLocalDirty();   // inside the window: gathered
        h.Host.StepSeconds(0.6f);
        var key = nameof(ModelKey.Mail);
        Assert.Equal(2, h.Store.WritesOf(key));
        Assert.Contains("\"MailIndex\":7", h.Store.Data[key]);
    }
}
