/*
 * Follows a death from the pit through to its outcome: a reloaded stage, an offer of rebirth or
 * the defeat screen. The tests move the hero over the hole, wait for it to die, let the four
 * seconds of lying still pass and call Refresh before reading the hero again, because a reload
 * puts a new one in its place. Lives, stars and the checkpoint live in Stats and carry over the
 * reload, while PopupLog stands in for the screens and records what was asked for.
 */
using Kovra.Defines;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class HeroDeathTests
{
    /// <summary>
    /// Counts the popups and keeps the rebirth callback instead of answering it, so a test chooses
    /// when to answer and with which value.
    /// </summary>
    private sealed class PopupLog : IRunPopups
    {
        public int Rebirths, Defeats;
        public Action<bool>? Answer;
        public void ShowRebirth(Action<bool> onRebirth, int totalGem) { Rebirths++; Answer = onRebirth; }
        public void ShowDefeat() => Defeats++;
    }

    /// <summary>Walks the hero into the pit and waits for the reload that follows.</summary>
    private static void DieInHole(HeroStageHost s)
    {
        s.Hero.transform.position = new Vector3(22.5f, 1, 0);
        // Dying takes a fall first, so the wait allows up to 150 frames, or 3 s.
        Assert.True(s.Until(() => s.Hero.IsDead(), 150));
        var dead = s.Hero;
        bool reloaded = s.Until(() => Player.Player.Instance != dead, 260);   // 4 s of lying still, then a new scene
        Assert.True(reloaded, $"state {s.State} dead {dead.IsDead()} handed {dead.DeadState.HandedOn} errors {string.Join(" | ", s.Save.Errors)}");
        s.Refresh();
        s.Frames(3);
    }

    [Fact]
    public void A_hole_kills_and_the_dead_hero_hands_on_once_after_four_seconds()
    {
        using var s = new HeroStageHost();
        s.Hero.transform.position = new Vector3(22.5f, 1, 0);
        Assert.True(s.Until(() => s.Hero.IsDead(), 150));
        Assert.True(s.Hero.IsInvi);
        Assert.False(s.Hero.Core!._combat!.CanUseSkill);
        var dead = s.Hero;
        // 190 frames are 3.8 s and the next 20 make 4.2 s, so the two checks stand on either side
        // of the four-second mark.
        s.Frames(190);
        Assert.Same(dead, Player.Player.Instance);     // still lying there before 4 s
        s.Frames(20);
        s.Refresh();
        Assert.NotSame(dead, s.Hero);                  // the stage was reloaded
        Assert.Equal(1, s.Stats.TotalRebirthInMap);
    }

    [Fact]
    public void A_hole_entered_during_the_hit_window_still_kills_once_the_window_reopens()
    {
        using var s = new HeroStageHost();
        s.Hero.transform.position = new Vector3(22.5f, 1, 0);
        s.Hero.Health!.SetCanHit(false);
        Assert.True(s.Until(() => s.Pos.Y < -4.5f, 150));   // inside the pit, not hittable
        Assert.False(s.Hero.IsDead());
        // The hero is already inside the pit when it can be hit again, so the hole has to act on a
        // hero that stays in it, not just at the moment of entry.
        s.Hero.Health.SetCanHit(true);
        s.Frames(2);
        Assert.True(s.Hero.IsDead());
    }

    [Theory]
    [InlineData(102, 4, 4, 0, 0)]    // below the third stage: every death reloads, however often
    [InlineData(103, 2, 2, 0, 0)]    // three lives: the first two deaths reload
    [InlineData(103, 3, 3, 1, 0)]    // the third offers a rebirth (accepted here: one more reload)
    [InlineData(103, 4, 3, 1, 1)]    // a death after the offer opens the defeat screen
    public void The_death_flow_follows_the_lives_and_the_highest_level(int highest, int deaths, int reloads, int offers, int defeats)
    {
        using var s = new HeroStageHost();
        StageRules.HighestLevel = () => highest;
        var popups = new PopupLog();
        MainStats.Popups = popups;
        // Starts the count from three lives. On row 103, 4 the first two deaths reload, the third
        // reloads through the answered offer and the fourth opens the defeat screen with the same
        // hero in place: 3 reloads, 1 offer, 1 defeat.
        s.Stats.ResetLevel();
        Assert.Equal(3, s.Stats.currentLive);
        int reloaded = 0;
        for (int i = 0; i < deaths; i++)
        {
            var before = s.Hero;
            s.Hero.transform.position = new Vector3(22.5f, 1, 0);
            Assert.True(s.Until(() => s.Hero.IsDead(), 150));
            s.Frames(210);
            // The answer is cleared before it is used, so a later death cannot answer the same
            // offer twice.
            if (popups.Answer is { } answer) { popups.Answer = null; answer(false); s.Frames(2); }
            s.Refresh();
            if (s.Hero != before) reloaded++;
            s.Frames(3);
        }
        Assert.Equal(reloads, reloaded);
        Assert.Equal(offers, popups.Rebirths);
        Assert.Equal(defeats, popups.Defeats);
        Assert.InRange(s.Stats.currentLive, 0, 3);              // the lives shown never run below none
    }

    [Fact]
    public void Lives_drop_with_each_reload_and_a_rebirth_by_advert_gives_half_health_rounded_up()
    {
        using var s = new HeroStageHost();
        StageRules.HighestLevel = () => 110;
        var popups = new PopupLog();
        MainStats.Popups = popups;
        var shown = new List<int>();
        MainStats.OnPlayerRebirth += shown.Add;
        s.Stats.ResetLevel();
        DieInHole(s);
        DieInHole(s);
        // Three lives fall to 2 and then 1, one notice for each reload.
        Assert.Equal(new[] { 2, 1 }, shown);
        Assert.Equal(3, s.Hero.Health!.HealthPoints);      // ceil(5 * 0.5)
        s.Hero.transform.position = new Vector3(22.5f, 1, 0);
        Assert.True(s.Until(() => s.Hero.IsDead(), 150));
        s.Frames(210);
        Assert.Equal(1, popups.Rebirths);
        popups.Answer!(true);                               // paid with gems: full health
        s.Frames(3);
        s.Refresh();
        Assert.Equal(5, s.Hero.Health!.HealthPoints);
        Assert.Equal(1, s.Stats.currentLive);               // the life the rebirth cost is given back
    }

    [Fact]
    public void Stars_after_the_checkpoint_are_lost_at_a_death_and_the_hero_returns_to_the_checkpoint()
    {
        using var s = new HeroStageHost();
        s.Stats.GetStar(StarIndex.Star1);
        s.Stats.SetLocation(new Vector3(40, 0.1f, 0), false);
        s.Stats.CacheStarAtMarkOfRebirth();
        s.Stats.GetStar(StarIndex.Star2);
        // The same star taken twice is listed once, which is why the count below is 2. Only Star1
        // was cached at the checkpoint, so only it outlasts the death.
        s.Stats.GetStar(StarIndex.Star2);
        Assert.Equal(2, s.Stats.ListStarIndex.Count);
        DieInHole(s);
        Assert.Equal(new[] { StarIndex.Star1 }, s.Stats.ListStarIndex);
        Assert.InRange(s.Pos.X, 39.5f, 40.5f);
    }

    [Fact]
    public void A_new_run_does_not_keep_the_last_runs_dead_hero()
    {
        // The block disposes the first host before the next one is made, so the null check shows
        // that the static Instance did not survive the change of run.
        using (var s = new HeroStageHost())
        {
            s.Hero.OnDead();
            Assert.True(Player.Player.Instance!.IsDead());
        }
        using var next = new SaveHost();
        Assert.Null(Player.Player.Instance);
    }
}
