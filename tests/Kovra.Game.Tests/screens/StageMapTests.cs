/*
 * Tests the gate popup, its zone list and its level view by running the game inside a test host
 * and reading the state of its widgets. A test builds a ScreensWorld, which boots a saved game as
 * far as home, then writes progress, boss or inventory records through the static PlayerData and
 * only then opens the gate. Game time moves only when the host is stepped, so each wait is an
 * explicit number of seconds or frames. The zone and statue rules that need no screen are called
 * as static methods, without a world.
 */
using Microsoft.Xna.Framework;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>The shipped start-up of a returning player, arriving at home, with a stand-in for a second stage.</summary>
public sealed class ScreensWorld : IDisposable
{
    /// <summary>
    /// Owns the running game and its save store; Dispose passes straight to it, so a test holds the
    /// world in a using declaration.
    /// </summary>
    public readonly SaveHost H = new();
    public GameHost Host => H.Host;
    public PopupManager Popups => PopupManager.Instance!;
    public string Scene => Host.Scenes.ActiveScene.name;

    /// <summary>
    /// Leaves the game standing in the home scene or fails at once, so a broken start-up is not
    /// mistaken for a broken gate. The flag registers an empty scene under the name z1map2, giving
    /// the stage loader somewhere to arrive.
    /// </summary>
    public ScreensWorld(bool secondStage = true)
    {
        DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
        if (secondStage) Host.Scenes.Register("z1map2", _ => new GameObject("Stage 2"));
        // Written before the splash scene loads, so the start-up finds a player whose main
        // tutorial is complete.
        H.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true}}";
        Host.Scenes.LoadNow(SplashController.SplashScene);
        // Long enough for the splash to hand over to home; the assertion below fails if that
        // hand-over ever takes longer.
        Host.StepSeconds(5.6f);
        Assert.Equal(SplashController.HomeScene, Scene);
        // the dojo lesson such a player is offered on arrival is left aside: these screens are tried without it
        Host.StepSeconds(0.5f);
        // The null check lets the world come up even when no tutorial manager exists.
        Kovra.Utils.TutorialManager.Instance?.ShowStep("None");
    }

    /// <summary>
    /// Writes map records straight into the player data. A level is one number, zone times 100 plus
    /// stage: 104 splits into zone 1 (104 / 100) and stage 4 (104 % 100). The pairs always land in
    /// the first zone, whichever zone the highest level is in. Call it before opening the gate.
    /// </summary>
    public void Progress(int highestLevel, params (int level, LevelMapStatus status)[] zone1)
    {
        var maps = PlayerData.PlayerMapInfo;
        maps.UnlockMap(new MapInfo((MapType)(highestLevel / 100), highestLevel % 100));
        foreach (var (level, status) in zone1)
        {
            // Each stage is unlocked before its status is set, so the status has a record to land
            // on and is the last value written.
            maps.UnlockMap(new MapInfo(MapType.Suburban, level));
            maps.SetMapStatus(new MapInfo(MapType.Suburban, level), status);
        }
    }

    /// <summary>
    /// Opens the gate without parameters and steps past its opening before handing it over, so
    /// callers read a settled popup. A test that needs a zone unlock shows the popup itself with a
    /// Param.
    /// </summary>
    public PopupGate OpenGate()
    {
        Popups.OnShowScreen(PopupName.Gate);
        Host.StepSeconds(1.5f);
        return Popups.GetPopup(PopupName.Gate)!.GetComponent<PopupGate>()!;
    }

    /// <summary>
    /// Holds the input for exactly one stepped frame, then releases it and runs two more, so that
    /// one call counts as one press and the next call starts from a released key.
    /// </summary>
    public void Key(Action<VirtualInput> down, Action<VirtualInput> up)
    {
        down(Host.Input);
        Host.Step();
        up(Host.Input);
        Host.StepFrames(2);
    }

    public void Dispose() => H.Dispose();
}

public class StageMapTests
{
    [Fact]
    public void The_level_view_shows_saved_progress_locks_flames_and_mini_boss_levels()
    {
        using var w = new ScreensWorld();
        // Stages 1 to 3 get their own statuses while 104 opens stage 4 with no flames. The
        // expected total follows from that: 3 + 1 + 0 + 0 = 4 won, out of 12 stages times 3
        // flames, which reads 04/36.
        w.Progress(104, (1, LevelMapStatus.Star3), (2, LevelMapStatus.Star1), (3, LevelMapStatus.Unlock));
        var gate = w.OpenGate();
        var view = gate.mapLevelPanel!;
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal(MapType.Suburban, view.ZoneOnShow());
        var buttons = view.listButton;
        Assert.Equal(12, buttons.Count(b => b.gameObject.activeSelf));

        // Counts a flame only if it is both active and in the won colour, because an open stage
        // may also show flames in another colour. The button list starts at stage 1, so index 3 is
        // stage 4.
        int Won(UIButtonMap b) => new[] { b.star1, b.star2, b.star3 }.Count(s => s!.gameObject.activeSelf && s.color == ZoneLook.FlameWon);
        Assert.Equal(new[] { 3, 1, 0, 0 }, buttons.Take(4).Select(Won));
        Assert.True(buttons[3].button!.interactable);               // stage 4 is open, its record says so
        Assert.False(buttons[4].button!.interactable);              // stage 5 is still locked
        Assert.True(buttons[4].lockImage!.activeSelf);
        Assert.Equal("04/36", view.flameCountTxt!.text);

        var marked = buttons.Where(b => b.iconBoss!.activeSelf).Select(b => b.Level);
        Assert.Equal(new[] { 6, 9 }, marked);
        // the mini-bosses are alive: a full fill, no clock, no tick
        Assert.All(buttons.Where(b => b.iconBoss!.activeSelf), b =>
        {
            Assert.Equal(1f, b.iconBossCooldown!.fillAmount);
            Assert.False(b.txtClock!.gameObject.activeSelf);
            Assert.False(b.Subscribed);
        });

        // No boss record has been written, so the zone boss is still locked: idle, not clickable
        // and without quest progress.
        var boss = view.btnMapBoss!;
        Assert.True(boss.lockImage!.activeSelf);
        Assert.Equal(UIButtonBoss.IdleAnimation, boss.animation);
        Assert.False(boss.clickable);
        Assert.False(boss.unlockQuestProgess!.activeSelf);
    }

    [Fact]
    public void Offline_a_defeated_mini_boss_reads_offline_under_its_skull_and_not_as_an_error()
    {
        using var w = new ScreensWorld();
        // The expected wording holds only without internet time, so that condition is checked
        // before anything is set up.
        Assert.False(UpdateManager.Instance!.HasInternetTime);
        // Gives stages 1 to 9 one flame each and opens stage 10, which puts both mini-boss stages,
        // 6 and 9, among those already won.
        w.Progress(110, Enumerable.Range(1, 9).Select(l => (l, LevelMapStatus.Star1)).ToArray());
        foreach (var boss in new[] { PlayerBoss.LockMiniBoss1, PlayerBoss.LockMiniBoss2 })   // stages 6 and 9
            PlayerData.PlayerBossManager.KillTheBoss(boss, DateTime.UtcNow, false);
        var buttons = w.OpenGate().mapLevelPanel!.listButton;
        foreach (var b in buttons.Where(b => b.Level is 6 or 9))
        {
            Assert.True(b.txtClock!.gameObject.activeSelf);
            Assert.Equal("Offline", b.txtClock.text);
            b.UpdateClock();                     // each tick while the clock is still unknown says the same
            Assert.Equal("Offline", b.txtClock.text);
        }
    }

    /// <summary>Where a label's laid-out lines stand in world space: the whole line boxes, or (for figures, which
    /// reach neither the ascent nor below the baseline) from the baseline to the figures' height.</summary>
    private static Rect LinesBox(Text label, bool figuresOnly)
    {
        const float FigureHeight = 0.73f;   // of the font size, for the game's face
        // The rect is in the label's local space with y pointing up, while line.Y counts down from
        // the top edge. With yMax 20, Y 0, ascent 15, height 18 and font size 20, the baseline is
        // at 5: the whole line box runs from 2 to 20, the figures from 5 to 19.6.
        var r = label.rectTransform.rect;
        // Starting from the opposite extremes lets the first corner set all four bounds. The label
        // therefore needs at least one laid-out line for the result to mean anything.
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var line in label.Layout.Lines)
        {
            float top = r.yMax - line.Y, baseline = top - line.Ascent;
            float lo = figuresOnly ? baseline : top - line.Height, hi = figuresOnly ? baseline + FigureHeight * label.fontSize : top;
            // Two opposite corners are enough while labels are only moved and scaled; a rotated
            // label would need all four. The running minimum and maximum join several lines into
            // one box.
            foreach (var corner in new[] { new Vector2(r.xMin + line.X, lo), new Vector2(r.xMin + line.X + line.Width, hi) })
            {
                var w = label.transform.TransformPoint(corner);
                xMin = MathF.Min(xMin, w.X); xMax = MathF.Max(xMax, w.X); yMin = MathF.Min(yMin, w.Y); yMax = MathF.Max(yMax, w.Y);
            }
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// These texts are put straight into the label, so translated wording is measured without
    /// switching the game's language.
    /// </summary>
    public static TheoryData<string> ClockWords() => new() { "Offline", "Ngoại tuyến", "88:88" };

    [Theory]
    [MemberData(nameof(ClockWords))]
    public void The_word_under_a_defeated_mini_boss_and_the_stage_number_both_read(string shown)
    {
        using var w = new ScreensWorld();
        w.Progress(110, Enumerable.Range(1, 9).Select(l => (l, LevelMapStatus.Star1)).ToArray());
        PlayerData.PlayerBossManager.KillTheBoss(PlayerBoss.LockMiniBoss1, DateTime.UtcNow, false);
        var tile = w.OpenGate().mapLevelPanel!.listButton.First(b => b.Level == 6);
        Assert.True(tile.txtClock!.gameObject.activeSelf);
        // Replaces the game's own text only after the gate has settled. No frame is stepped
        // between here and the measuring, so a clock tick cannot write over it.
        tile.txtClock.text = shown;
        // The clock uses whole line boxes, since words have accents and descenders. The stage
        // number uses figure height only; otherwise the blank space above and below its digits
        // would count as an overlap.
        var clock = LinesBox(tile.txtClock, figuresOnly: false);
        var number = LinesBox(tile.txtLevel!, figuresOnly: true);
        Assert.False(clock.Overlaps(number), $"'{shown}' at {clock} lies over the stage number at {number}");
        Assert.False(clock.Overlaps(tile.iconBoss!.GetComponent<RectTransform>()!.WorldRect()), $"'{shown}' lies over the skull");
        var face = tile.GetComponent<RectTransform>()!.WorldRect();
        // Holds the left, right and bottom edges inside the tile. The top is not compared here;
        // the skull, flame and number checks cover what the clock could run into.
        Assert.True(clock.xMin >= face.xMin && clock.xMax <= face.xMax && clock.yMin >= face.yMin, $"'{shown}' at {clock} runs off the tile {face}");
        foreach (var flame in new[] { tile.star1, tile.star2, tile.star3 })
            Assert.False(clock.Overlaps(flame!.rectTransform.WorldRect()), $"'{shown}' lies over a flame");
    }

    [Fact]
    public void Each_open_stage_button_marks_the_flames_still_to_find_with_a_pulse()
    {
        using var w = new ScreensWorld();
        w.Progress(104, (1, LevelMapStatus.Star3), (2, LevelMapStatus.Star1), (3, LevelMapStatus.Unlock));
        var buttons = w.OpenGate().mapLevelPanel!.listButton;

        // Reads activeInHierarchy, so a marker hidden through its parent also counts as hidden.
        bool[] Marked(UIButtonMap b) => new[] { b.starMissing1, b.starMissing2, b.starMissing3 }.Select(m => m!.gameObject.activeInHierarchy).ToArray();
        Assert.Equal(new[] { false, false, false }, Marked(buttons[0]));   // every flame found
        Assert.Equal(new[] { false, true, true }, Marked(buttons[1]));
        Assert.Equal(new[] { true, true, true }, Marked(buttons[2]));
        Assert.Equal(new[] { false, false, false }, Marked(buttons[4]));   // a locked stage shows no flames at all

        // a marker pulses on real time, so it reads as something still to do
        var marker = buttons[2].starMissing1!.img!;
        // Alpha is sampled twelve times, 0.1 seconds apart, and rounded to one decimal, so tiny
        // changes merge. A still marker yields one value, and three different ones are needed to
        // pass.
        var seen = new HashSet<float>();
        for (int i = 0; i < 12; i++) { seen.Add(MathF.Round(marker.alpha, 1)); w.Host.StepSeconds(0.1f); }
        Assert.True(seen.Count >= 3, "the marker's alpha stays at " + string.Join(", ", seen));
    }

    [Fact]
    public void A_defeated_zone_boss_puts_its_button_on_the_clock()
    {
        using var w = new ScreensWorld();
        w.Progress(112);
        // Despite its name, UnlockBoss acts here as the record of a defeat: the lock goes, the
        // cooldown shows and the button cannot be clicked. Using a statue later clears the same
        // flag.
        PlayerData.PlayerBossManager.UnlockBoss(PlayerBoss.LockBoss1);
        var boss = w.OpenGate().mapLevelPanel!.btnMapBoss!;
        Assert.False(boss.lockImage!.activeSelf);
        Assert.True(boss.CooldownImage!.activeSelf);
        Assert.False(boss.clickable);
    }

    /// <summary>
    /// Null keeps the text the game wrote itself; the others stand for a long sentence that may
    /// wrap and a full-length countdown.
    /// </summary>
    public static TheoryData<string?> BossCardWords() => new() { null, "Mất kết nối mạng rồi. Kiểm tra lại rồi thử lần nữa nhé.", "23:59:59" };

    [Theory]
    [MemberData(nameof(BossCardWords))]
    public void The_zone_boss_cards_clock_reads_inside_the_card_clear_of_the_arrow_the_face_and_the_name(string? shown)
    {
        using var w = new ScreensWorld();
        Assert.False(UpdateManager.Instance!.HasInternetTime);
        w.Progress(201);
        PlayerData.PlayerBossManager.UnlockBoss(PlayerBoss.LockBoss1);
        var gate = w.OpenGate();
        var view = gate.mapLevelPanel!;
        view.Setup(MapType.Suburban, gate);   // back from the second zone, where the gate opens: its arrow shows
        w.Host.StepFrames(2);
        var boss = view.btnMapBoss!;
        Assert.True(boss.CooldownImage!.activeSelf);
        // Checked before the text is replaced, so every case first proves what the game shows by
        // itself.
        Assert.Equal(LanguageUtils.GetLanguageValue("InternetCheck"), boss.textClock!.text);   // offline, as here
        if (shown is not null) boss.textClock.text = shown;
        Assert.False(boss.textBossName!.gameObject.activeInHierarchy, "the dimmed name shows through under the clock");

        var clock = LinesBox(boss.textClock, figuresOnly: false);
        var card = boss.GetComponent<RectTransform>()!.WorldRect();
        Assert.True(clock.xMin >= card.xMin && clock.xMax <= card.xMax && clock.yMin >= card.yMin, $"the clock at {clock} runs off the card {card}");
        Assert.True(view.btnNext!.gameObject.activeInHierarchy);
        Assert.False(clock.Overlaps(view.btnNext.GetComponent<RectTransform>()!.WorldRect()), $"the clock at {clock} runs under the next-zone arrow");
        Assert.False(clock.Overlaps(boss.bossImage!.rectTransform.WorldRect()), $"the clock at {clock} lies over the boss's face");
    }

    [Theory]
    // the highest level reached opens the level view of its zone; before any stage, the first zone
    [InlineData(0, MapType.Suburban)]
    [InlineData(102, MapType.Suburban)]
    [InlineData(203, MapType.FishingVillage)]
    [InlineData(500, MapType.Citadel)]
    public void The_gate_opens_on_the_zone_of_the_highest_level(int highest, MapType zone)
    {
        // The zone is the level divided by 100, so 203 gives zone 2 and 500 gives zone 5 even with
        // stage 0. Level 0 would give no zone and falls back to the first.
        Assert.Equal(zone, PopupGate.ZoneOfHighest(highest));
    }

    [Fact]
    public void A_gate_opened_before_any_stage_shows_the_first_zone()
    {
        using var w = new ScreensWorld();
        Assert.Equal(MapType.Suburban, w.OpenGate().ZoneOnShowing());
    }

    [Theory]
    // zone shown, highest level reached, whether the next-zone arrow moves on
    [InlineData(MapType.Suburban, 112, false)]
    [InlineData(MapType.Suburban, 199, false)]
    [InlineData(MapType.Suburban, 201, true)]
    [InlineData(MapType.FishingVillage, 201, false)]
    [InlineData(MapType.FishingVillage, 301, true)]
    [InlineData(MapType.Citadel, 999, false)]
    public void The_next_zone_arrow_moves_only_into_a_zone_already_reached(MapType zone, int highest, bool moves)
    {
        // Compares zones, not stages: 199 / 100 is still 1, so the arrow stays put, while 201 /
        // 100 is 2 and lets zone 1 move on. The last zone has nowhere to go, even at 999.
        Assert.Equal(moves, PanelLevelMap.CanGoNext(zone, highest));
    }

    [Fact]
    public void A_stage_button_starts_its_stage_through_the_loading_screen_and_a_second_quick_click_is_ignored()
    {
        using var w = new ScreensWorld();
        w.Progress(102);
        var buttons = w.OpenGate().mapLevelPanel!.listButton;
        // Both clicks come before any frame is stepped. Stage 2 is clicked first, so the scene
        // name and the map id 102 checked below show that the click on stage 1 changed nothing.
        buttons[1].button!.Click();
        buttons[0].button!.Click();
        w.Host.Step();
        Assert.Equal("z1map2", LoadingScene.Instance!.Loading);
        Assert.Equal(0f, Time.timeScale);
        // Stepping still drives the loading to its end although the time scale is 0; arrival sets
        // it back to 1.
        w.Host.StepSeconds(2.5f);
        Assert.Equal("z1map2", w.Scene);
        Assert.Equal(102, PlayerData.PlayerMapInfo.GetCurrentMapId());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Gate));
    }

    [Fact]
    public void Back_from_the_level_view_shows_the_zones_with_their_flames_and_the_warp_stones()
    {
        using var w = new ScreensWorld();
        w.Progress(104, (1, LevelMapStatus.Star2));
        var gate = w.OpenGate();
        // The first press only leaves the level view for the zone list, with the gate still open;
        // the second, further down, closes the gate.
        w.Key(i => i.SetBack(true), i => i.SetBack(false));
        w.Host.StepSeconds(1.5f);
        Assert.False(gate.mapLevelPanel!.gameObject.activeSelf);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Gate));
        Assert.Equal(5, gate.ListButtonZone.Count);
        Assert.Equal("02/36", gate.ListButtonZone[0].startInfoTxt!.text);
        Assert.True(gate.ListButtonZone[1].lockImage!.activeSelf);  // the second zone waits for its unlock
        // each zone wears its own badge from the zone icon table
        var badges = gate.ListButtonZone.Select(b => b.iconZone!).ToList();
        Assert.All(badges, b => Assert.True(b.gameObject.activeInHierarchy));
        Assert.Equal(ZoneLook.Badges()[MapType.Suburban], badges[0].icon);
        Assert.Equal(5, badges.Select(b => b.icon).Distinct().Count());
        // Only the limit is checked, so the number of stones held does not matter.
        Assert.EndsWith("/10", gate.txtWarpStone!.text);
        w.Key(i => i.SetBack(true), i => i.SetBack(false));
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Gate));
    }
}

public class StageMapUnlockTests
{
    [Fact]
    public void Opening_with_a_zone_to_unlock_breaks_its_lock_and_shows_its_levels()
    {
        using var w = new ScreensWorld();
        w.Progress(112);
        // The parameter makes the gate play the unlock of zone 2 on opening. It needs the 4
        // seconds stepped next, against 1.5 for a plain opening, before the saved feature, the
        // lock and the level view are read.
        w.Popups.OnShowScreen(PopupName.Gate, new PopupGate.Param { ZoneShowUnlock = MapType.FishingVillage });
        w.Host.StepSeconds(4f);
        var gate = w.Popups.GetPopup(PopupName.Gate)!.GetComponent<PopupGate>()!;
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.Zone2));
        Assert.False(gate.ListButtonZone[1].lockImage!.activeSelf);
        Assert.True(gate.mapLevelPanel!.gameObject.activeSelf);
        Assert.Equal(MapType.FishingVillage, gate.ZoneOnShowing());
    }

    [Fact]
    public void The_old_forest_has_stages_so_it_is_never_coming_soon_and_its_unlock_opens_it_for_good()
    {
        using var w = new ScreensWorld();
        w.Progress(212);
        var gate = w.OpenGate();
        gate.ShowZoneSellect();
        w.Host.StepSeconds(1.5f);
        // Finds a zone button by its map type, not its place in the list; Single throws if a zone
        // is missing or listed twice.
        UIButtonMap Zone(MapType zone) => gate.ListButtonZone.Single(b => b.MyMapType == zone);
        Assert.False(Zone(MapType.Forest).txtComingSoon!.activeSelf);
        Assert.True(Zone(MapType.Forest).lockImage!.activeSelf);       // not reached yet
        Assert.True(Zone(MapType.HillLand).txtComingSoon!.activeSelf);  // no stages there yet
        Assert.True(Zone(MapType.Citadel).txtComingSoon!.activeSelf);
        // The gate is closed and shown again, yet the same gate variable is read afterwards, so
        // this test relies on the popup manager reusing one instance.
        w.Popups.OnCloseScreen(PopupName.Gate);
        w.Host.StepSeconds(1f);

        w.Popups.OnShowScreen(PopupName.Gate, new PopupGate.Param { ZoneShowUnlock = MapType.Forest });
        w.Host.StepSeconds(4f);
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.Zone3));
        Assert.Equal(MapType.Forest, gate.ZoneOnShowing());
        Assert.False(gate.mapLevelPanel!.txtComingSoon!.activeSelf);
        gate.ShowZoneSellect();
        w.Host.StepSeconds(1.5f);
        Assert.False(Zone(MapType.Forest).lockImage!.activeSelf);
        Assert.True(Zone(MapType.Forest).startInfoContainer!.activeSelf);
    }

    [Theory]
    // a boss statue, the boss slot it brings back and the zone whose levels then show
    [InlineData(InventoryItem.CrimsonDoll, PlayerBoss.LockBoss1, MapType.Suburban)]
    [InlineData(InventoryItem.OniDoll, PlayerBoss.LockBoss2, MapType.FishingVillage)]
    [InlineData(InventoryItem.RaionDoll, PlayerBoss.LockBoss5, MapType.None)]
    [InlineData(InventoryItem.None, PlayerBoss.None, MapType.None)]
    public void Each_statue_calls_back_its_own_zone_boss(InventoryItem statue, PlayerBoss slot, MapType zone)
    {
        // A statue can have a boss slot without a zone to show, as RaionDoll does, so the two
        // halves of the result must be handled separately. No statue gives None for both.
        Assert.Equal((slot, zone), PopupGate.StatueSlot(statue));
    }

    [Fact]
    public void A_held_statue_of_a_defeated_boss_is_offered_and_using_it_brings_the_boss_back()
    {
        using var w = new ScreensWorld();
        w.Progress(201);
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.Zone2);
        // Two statues are added so that using one must leave exactly 1, which tells spending one
        // apart from emptying the stack. Statue and defeated boss are both in place before the
        // gate opens, because the offer is expected as soon as it has settled.
        Assert.True(PlayerData.Inventory.AddItem(InventoryItem.OniDoll, 2, true));
        PlayerData.PlayerBossManager.UnlockBoss(PlayerBoss.LockBoss2);
        var gate = w.OpenGate();
        Assert.Equal(MapType.FishingVillage, gate.ZoneOnShowing());
        var prompt = gate.popupUseDoll!;
        Assert.True(prompt.gameObject.activeSelf);
        prompt.btnUse!.Click();
        w.Host.StepSeconds(0.5f);
        // False means the defeat record is gone, so the boss can be fought again.
        Assert.False(PlayerData.PlayerBossManager.IsUnlockBoss(PlayerBoss.LockBoss2));
        // Sums over all matching entries, so the check does not depend on how the inventory splits
        // its stacks.
        Assert.Equal(1, PlayerData.Inventory.ListBossDoll.Where(d => d.ItemData.InventoryItem == InventoryItem.OniDoll).Sum(d => d.ItemData.Quantity));
        Assert.Equal(MapType.FishingVillage, gate.ZoneOnShowing());
        Assert.False(prompt.gameObject.activeSelf);
    }
}
