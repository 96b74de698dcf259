/*
 * Checks PlayerProp, which holds gold and gems, run counters, unlock flags, skill levels and the
 * player's name and skin. Loaded gives a record that has finished loading; tests that upgrade
 * skills first build a GameConfig through FourRowSkills, since prices, advert counts and the
 * highest level come from its rows. Boosts, the analytics recorder and the PlayerProp events are
 * static, so a test sets them up itself before the call it checks. Refused gains and spends are
 * judged by the unchanged balance and by the messages in h.Errors.
 */
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

public class PlayerPropTests
{
    /// <summary>
    /// Puts any given text into the store before the load starts, then steps two frames instead of
    /// awaiting, so the load is finished on return. With null the store is left alone, which makes
    /// it a first run.
    /// </summary>
    private static PlayerProp Loaded(SaveHost h, string? stored = null)
    {
        if (stored is not null) h.Store.Data["PlayerProp"] = stored;
        var prop = new PlayerProp();
        prop.Load();
        h.Host.StepFrames(2);
        return prop;
    }

    [Fact]
    public void First_run_values()
    {
        using var h = new SaveHost();
        var prop = Loaded(h);
        Assert.Equal(0, prop.Gold);
        Assert.Equal(0, prop.Gem);
        foreach (var s in Enum.GetValues<SkillUpgradeType>())
        {
            Assert.Equal(0, prop.GetCurrentSkill(s));
            // No GameConfig exists in this test, so 1 is the advert count a skill has without any
            // configured rows.
            Assert.Equal(1, prop.GetCurrentAds(s));
        }
        // The number varies, so only its form is checked: five digits, from 10000 to 99999.
        Assert.Matches("^Player[1-9][0-9]{4}$", prop.DisplayName);
        Assert.Equal(PlayerSkin.skin01, prop.PlayerSkin);
        Assert.Contains("\"None\":false", prop.Model.ToJson());
    }

    /// <summary>
    /// The third row traced: 10 gold at factor 5 gives 50 gold and 50 in AllCoin, of which 50 - 10
    /// = 40 is counted as BoostCoin.
    /// </summary>
    [Theory]
    [InlineData(0, false, 10, 10, 10, 0)]
    [InlineData(5, false, 10, 10, 10, 0)]     // boost not allowed for this gain
    [InlineData(5, true, 10, 50, 50, 40)]
    [InlineData(1, true, 10, 10, 10, 0)]      // a factor below 2 is no boost
    public void Gold_gained_in_play_takes_the_boost(int factor, bool canBoost, int amount, int gold, int allCoin, int boostCoin)
    {
        using var h = new SaveHost();
        // Factor 5 needs the gold and the advance boost together. In the second row both are on,
        // yet the gain stays 10 because the call does not allow a boost.
        ItemExchangeShopManager.SetActiveBoosts(gold: factor is 2 or 5, advance: factor == 5, premium: false);
        if (factor == 1) ItemExchangeShopManager.SetActiveBoosts(false, false, false);
        var prop = Loaded(h);
        prop.AddResource(ResourceType.Gold, amount, false, canBoost);
        Assert.Equal(gold, prop.Gold);
        Assert.Equal(allCoin, prop.AllCoin);
        Assert.Equal(boostCoin, prop.BoostCoin);
    }

    [Fact]
    public void Bought_gold_skips_boost_and_run_counters()
    {
        using var h = new SaveHost();
        ItemExchangeShopManager.SetActiveBoosts(true, true, false);
        var prop = Loaded(h);
        // The first flag marks the gold as bought and outweighs the second, which allows a boost:
        // 10 stays 10 although two boosts are on.
        prop.AddResource(ResourceType.Gold, 10, true, true);
        prop.AddResource(ResourceType.Gem, 4, true, false);
        Assert.Equal(10, prop.Gold);
        Assert.Equal(0, prop.AllCoin);
        Assert.Equal(0, prop.AllGem);
        Assert.Equal(4, prop.Gem);
    }

    [Fact]
    public void A_negative_gain_is_refused_with_its_message()
    {
        using var h = new SaveHost();
        var prop = Loaded(h);
        int events = 0;
        PlayerProp.OnGemChange += () => events++;
        prop.AddResource(ResourceType.Gold, -1, false, false);
        // Gives a save time to reach the store, so the empty write list below means that none was
        // asked for.
        h.Host.Step();
        Assert.Equal(0, prop.Gold);
        Assert.Equal(0, events);
        Assert.Contains("Error quantity < 0 Gold", h.Errors);
        Assert.Empty(h.Store.Writes);
    }

    /// <summary>
    /// Plain int arithmetic would turn MaxValue - 5 + 100 into a negative balance; the sum stops at
    /// MaxValue instead.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Gold, int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(ResourceType.Gem, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Sums_saturate_instead_of_wrapping(ResourceType type, int held, int gain, int expected)
    {
        using var h = new SaveHost();
        var prop = Loaded(h);
        prop.SetResource(type, held);
        prop.AddResource(type, gain, true, false);
        Assert.Equal(expected, type == ResourceType.Gold ? prop.Gold : prop.Gem);
    }

    [Fact]
    public void Boosted_gold_saturates_too()
    {
        using var h = new SaveHost();
        ItemExchangeShopManager.SetActiveBoosts(true, true, true);
        var prop = Loaded(h);
        // Half of MaxValue merely doubled ends one short of MaxValue, so the case needs a factor
        // above 2 to reach the limit. That is why more than the gold boost is switched on.
        prop.AddResource(ResourceType.Gold, int.MaxValue / 2, false, true);
        Assert.Equal(int.MaxValue, prop.Gold);
        Assert.Equal(int.MaxValue, prop.AllCoin);
    }

    /// <summary>
    /// Spending 5 of 4 and spending 0 are both refused, each with its own message; 3 of 4 leaves 1.
    /// A refused spend must change no balance and send no event.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Gem, 5, 4, false, "Wrong number of Gem")]
    [InlineData(ResourceType.Gold, 5, 4, false, "Wrong number of Gold")]
    [InlineData(ResourceType.Gold, 0, 4, false, "Wrong quantity")]
    [InlineData(ResourceType.Gold, 3, 4, true, null)]
    public void Spends_are_checked(ResourceType type, int spend, int held, bool ok, string? error)
    {
        using var h = new SaveHost();
        var recorder = new MemoryAnalyticsRecorder();
        AnalyticsManager.Recorder = recorder;
        var prop = Loaded(h);
        prop.SetResource(type, held);
        Assert.Equal(ok, prop.UseResource(type, spend, "shop"));
        Assert.Equal(ok ? held - spend : held, type == ResourceType.Gold ? prop.Gold : prop.Gem);
        if (error is not null) Assert.Contains(error, h.Errors);
        // SetResource sends no event, so a count of 1 comes from the spend alone.
        Assert.Equal(ok ? 1 : 0, recorder.Events.Count);
        // The key must match the event's spelling letter for letter.
        if (ok) Assert.Equal("shop", recorder.Events[0].Parameters["use_taget"]);
    }

    [Fact]
    public void UseGold_refuses_silently()
    {
        using var h = new SaveHost();
        var prop = Loaded(h);
        // UseResource logs a message for a zero amount or a short balance; UseGold only returns
        // false in both cases.
        Assert.False(prop.UseGold(0, "x"));
        Assert.False(prop.UseGold(1, "x"));
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Without a stored entry, the numbers from 1051 to 1099 count as unlocked. 1050 and 1100 are
    /// the first ones outside on either side.
    /// </summary>
    [Theory]
    [InlineData(UnlockFeature.None, false)]
    [InlineData((UnlockFeature)1051, true)]
    [InlineData((UnlockFeature)1099, true)]
    [InlineData((UnlockFeature)1050, false)]
    [InlineData((UnlockFeature)1100, false)]
    [InlineData(UnlockFeature.Zone3, false)]
    public void Flags_without_an_entry(UnlockFeature feature, bool expected)
    {
        using var h = new SaveHost();
        var prop = new PlayerProp();   // not loaded: no entries
        Assert.Equal(expected, prop.IsUnlockFeature(feature));
    }

    [Fact]
    public void Unlocking_raises_once_and_None_stays_locked()
    {
        using var h = new SaveHost();
        var prop = Loaded(h);
        var raised = new List<UnlockFeature>();
        PlayerProp.OnUnlockFeature += raised.Add;
        prop.UnlockFeature(UnlockFeature.BossZ3);
        // The flag is already set, so this call raises no event.
        prop.UnlockFeature(UnlockFeature.BossZ3);
        // The event is raised for None too, but its flag stays false, so listeners can receive a
        // feature that still reads as locked.
        prop.UnlockFeature(UnlockFeature.None);
        Assert.Equal(new[] { UnlockFeature.BossZ3, UnlockFeature.None }, raised);
        Assert.True(prop.IsUnlockFeature(UnlockFeature.BossZ3));
        Assert.False(prop.IsUnlockFeature(UnlockFeature.None));
    }

    /// <summary>
    /// Gives each skill four rows, which makes 4 the highest level. Row 0 holds the price of going
    /// from level 0 to 1, and so on; the last two rows set no gold price. Call it before the first
    /// upgrade.
    /// </summary>
    private static void FourRowSkills(SaveHost h)
    {
        h.Host.World.Build(() =>
        {
            new GameObject("Config").AddComponent<GameConfig>(c =>
            {
                c.skillConfig = new DictSkillConfigAsset();
                foreach (var s in Enum.GetValues<SkillUpgradeType>())
                    c.skillConfig[s] = new SkillConfig
                    {
                        SkillLevelConfigs = { new() { Gold = 10, Gem = 1, Ads = 2, Quantity = 1 }, new() { Gold = 20, Gem = 2, Ads = 3, Quantity = 1 }, new() { Gem = 3, Ads = 4, Quantity = 1 }, new() { Gem = 4, Ads = 5, Quantity = 1 } },
                    };
            });
        });
    }

    [Fact]
    public void Advert_paid_upgrade_takes_the_next_rows_advert_count()
    {
        using var h = new SaveHost();
        FourRowSkills(h);
        var prop = Loaded(h);
        prop.UpgradeSkill(SkillUpgradeType.Evade);
        Assert.Equal(1, prop.GetCurrentSkill(SkillUpgradeType.Evade));
        // Now at level 1, the counter takes Ads from row 1, which is 3, and not the 2 of the row
        // just paid for.
        Assert.Equal(3, prop.GetCurrentAds(SkillUpgradeType.Evade));
        prop.UpgradeSkill(SkillUpgradeType.Evade);
        prop.UpgradeSkill(SkillUpgradeType.Evade);
        // No row holds 9, so finding it again after the last upgrade proves that the counter was
        // left alone. There is no fifth row to take a count from.
        prop.SetCurrentAds(SkillUpgradeType.Evade, 9);
        prop.UpgradeSkill(SkillUpgradeType.Evade);   // 3 -> 4, the maximum: the counter keeps its value
        Assert.Equal(4, prop.GetCurrentSkill(SkillUpgradeType.Evade));
        Assert.Equal(9, prop.GetCurrentAds(SkillUpgradeType.Evade));
        Assert.True(prop.IsMaxSkill(SkillUpgradeType.Evade));
        Assert.False(prop.IsMaxAllSkill());
        // Adds the Gem price of each row passed, 10 in all, although these levels were paid with
        // adverts. The other skills are at level 0 and add nothing.
        Assert.Equal(1 + 2 + 3 + 4, prop.GetGemReturnOnSkillsHaveBeenUpgraded());
    }

    [Fact]
    public void Gold_paid_upgrade_spends_or_refuses()
    {
        using var h = new SaveHost();
        FourRowSkills(h);
        var prop = Loaded(h);
        prop.SetResource(ResourceType.Gold, 15);
        // The price is the one passed in: 20 is refused with 15 in hand, even though the first row
        // asks for 10. The refusal must leave the level at 0.
        prop.UpgradeSkill(SkillUpgradeType.Critical, ResourceType.Gold, 20);
        Assert.Contains("Wrong number of Gold", h.Errors);
        Assert.Equal(0, prop.GetCurrentSkill(SkillUpgradeType.Critical));
        prop.UpgradeSkill(SkillUpgradeType.Critical, ResourceType.Gold, 10);
        Assert.Equal(5, prop.Gold);
        Assert.Equal(1, prop.GetCurrentSkill(SkillUpgradeType.Critical));
    }

    [Fact]
    public void Skill_pack_raises_all_skills_and_updates_the_hub_objects()
    {
        using var h = new SaveHost();
        // The configuration must exist before the hub is created and the pack is bought, as both
        // depend on the skill rows.
        FourRowSkills(h);
        PlayerData hub = null!;
        h.Host.World.Build(() => hub = new GameObject("Hub").AddComponent<PlayerData>());
        // Gives the hub time to start and load before the shared PlayerData.PlayerProp is used.
        h.Host.StepFrames(3);
        PlayerData.PlayerProp.BuyPackUpgradeSkill(IAPType.SkillPack6);
        Assert.True(PlayerData.PlayerProp.IsMaxAllSkill());
        // Four levels with Quantity 1 each make 4, which shows that the purchase also refreshed
        // the hub's skill objects and not just the stored levels.
        Assert.Equal(4, hub.TaijutsuSkill!.Health);
        Assert.Equal(4f, hub.CriticalSkill!.CriticalRate);
        PlayerData.PlayerProp.BuyPackUpgradeSkill(IAPType.Gem1);   // only a save
        Assert.Equal(4, PlayerData.PlayerProp.GetCurrentSkill(SkillUpgradeType.Intonjutsu));
    }
}
