/*
 * Checks the boss doll button on the gate map and the prompt that offers a doll for use. The
 * button tests go through Button, which records the boss kill if asked, opens the gate and sets
 * the doll up with a flame count. They set the internet time first, because the claim date and the
 * countdown follow it, while the prompt test moves the world's own clock. Managers and player data
 * are reached through statics, so a ScreensWorld has to exist before they are used.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class BossDollTests
{
    /// <summary>
    /// The kill is recorded before the gate opens and Setup runs, so the button's first state
    /// already includes it. ZoneDoll must know the zone, as its result is unwrapped unchecked.
    /// </summary>
    private static UIButtonDoll Button(ScreensWorld w, MapType zone, int flames, bool killed)
    {
        if (killed) Kovra.Quest.AchievementManager.Instance!.KillEnemy(UIButtonDoll.ZoneDoll(zone)!.Value.boss, true, false);
        var gate = w.OpenGate();
        var doll = gate.GetComponentInChildren<UIButtonDoll>(true)!;
        doll.Setup(zone, flames);
        return doll;
    }

    private static void InternetAt(DateTime utc) => UpdateManager.Instance!.SetInternetTime(utc);

    [Theory]
    [InlineData("2025-03-01T00:00:30", "0001-01-01", true)]    // never claimed: the first of a month is another date
    [InlineData("2025-04-05T10:00:00", "2025-03-05T09:00:00", true)]  // the same day of another month
    [InlineData("2025-03-05T23:59:00", "2025-03-05T00:01:00", false)]
    [InlineData("2025-03-06T00:00:01", "2025-03-05T23:59:59", true)]
    public void A_doll_can_be_claimed_on_any_other_UTC_date_than_the_last_claim(string now, string last, bool claimable)
    {
        using var w = new ScreensWorld();
        // A string without an offset is read as UTC and stays UTC, so 23:59 keeps its date in
        // whatever time zone the machine runs.
        InternetAt(DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal));
        PlayerData.PlayerBossManager.SetBossDollRewardDate(1, DateTime.Parse(last, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal));
        // Three flames per level of the zone are just enough; one fewer locks the button.
        var doll = Button(w, MapType.Suburban, 3 * PanelLevelMap.LevelCount(MapType.Suburban), true);
        Assert.Equal(claimable, doll.CanClaimToday());
        Assert.Equal(claimable, doll.effectHightLight!.activeSelf);
    }

    [Fact]
    public void A_claim_gives_one_doll_and_counts_down_to_midnight_which_turns_it_claimable()
    {
        using var w = new ScreensWorld();
        InternetAt(new DateTime(2025, 3, 1, 18, 30, 0, DateTimeKind.Utc));
        var doll = Button(w, MapType.Suburban, 3 * PanelLevelMap.LevelCount(MapType.Suburban), true);
        InternetAt(new DateTime(2025, 3, 1, 18, 30, 0, DateTimeKind.Utc));   // the keeper's tick moved it while the map opened
        doll.OnBtnClick();
        Assert.Equal(1, PlayerData.Inventory.GetNumberItem(InventoryItem.CrimsonDoll));
        // From 18:30 to midnight is 5 h 30 min, and 5.5 / 24 is about 0.229 of a day, which the
        // fill range brackets.
        Assert.Equal("05:30", doll.textClock!.text);
        Assert.InRange(doll.CooldownImage!.fillAmount, 0.22f, 0.24f);
        Assert.False(doll.button!.interactable);
        InternetAt(new DateTime(2025, 3, 2, 0, 0, 1, DateTimeKind.Utc));
        doll.UpdateClock();
        Assert.True(doll.button!.interactable);
        Assert.True(doll.effectHightLight!.activeSelf);
    }

    [Theory]
    [InlineData(-1, true, "Not_Enough_Flame_Doll")]
    [InlineData(0, false, "Not_Kill_Boss_Doll")]
    [InlineData(-1, false, "Not_Enough_Flame_Kill_Boss_Doll")]
    public void A_locked_button_says_what_is_missing(int flamesShort, bool killed, string key)
    {
        using var w = new ScreensWorld();
        InternetAt(w.H.Now);
        // flamesShort is added, so -1 is one flame below the threshold and 0 meets it exactly.
        var doll = Button(w, MapType.Suburban, 3 * PanelLevelMap.LevelCount(MapType.Suburban) + flamesShort, killed);
        Assert.True(doll.isLock);
        doll.OnBtnClick();
        Assert.Equal(LanguageUtils.GetLanguageValue(key, LanguageUtils.GetLanguageValue("ENEMY_NAME_BossTree")), w.Popups.textNotice!.txt!.text);
        Assert.Equal(0, PlayerData.Inventory.GetNumberItem(InventoryItem.CrimsonDoll));
    }

    [Fact]
    public void A_ticked_prompt_stays_away_from_the_map_today_but_shows_for_a_tap()
    {
        using var w = new ScreensWorld();
        w.Progress(201);
        PlayerData.Inventory.AddItem(InventoryItem.CrimsonDoll, 1, true);
        PlayerData.PlayerBossManager.UnlockBoss(PlayerBoss.LockBoss1);
        var gate = w.OpenGate();
        var prompt = gate.popupUseDoll!;
        gate.StatueBossCheckShow(MapType.Suburban, false);
        Assert.True(prompt.gameObject.activeSelf);
        prompt.tickBoxDontShowAgain!.isOn = true;
        prompt.btnClose!.Click();
        Assert.False(prompt.gameObject.activeSelf);
        gate.StatueBossCheckShow(MapType.Suburban, false);
        Assert.False(prompt.gameObject.activeSelf);
        gate.StatueBossCheckShow(MapType.Suburban, true);
        Assert.True(prompt.gameObject.activeSelf);
        w.H.Now = w.H.Now.AddDays(1);
        // The tapped prompt is still open, so it is hidden first; otherwise the last check would
        // pass even if the map's call showed nothing.
        prompt.Hide();
        gate.StatueBossCheckShow(MapType.Suburban, false);
        Assert.True(prompt.gameObject.activeSelf);
    }
}
