/*
 * Plays the end gate of stage 1 from the hero's entry to the move into stage 2. Stage builds the
 * gate and gives the hero his stars, WalkIn sends him through, and stepping time takes the run
 * through celebration, stored result and victory popup in that order. The star count picks the
 * celebration state, the delay and the status stored, so the tests step to moments measured from
 * that delay.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;

namespace Kovra.Game.Tests;

public class EndGateTests
{
    private static readonly MapInfo Here = new(MapType.Suburban, 1);
    /// <summary>
    /// A new MapInfo on each read, so the gate and the assertions hold separate objects and the
    /// status lookup cannot depend on their being the same one.
    /// </summary>
    private static MapInfo Next => new(MapType.Suburban, 2) { isEndGate = true };

    private static GateTestStage Stage(int stars)
    {
        var g = new GateTestStage(Next);
        // Stage 1 must be the current map before the hero walks in, since the result is expected
        // under its record, z1map1. The stars are then given from index 0 upwards.
        PlayerData.PlayerMapInfo.SetCurrentMap(Here, true);
        for (int i = 0; i < stars; i++) g.S.Stats.GetStar((StarIndex)i);
        return g;
    }

    private static PlayerState? EndState(Player.Player hero, int stars) => stars switch
    {
        1 => hero.EndGateVictory1State,
        2 => hero.EndGateVictory2State,
        3 => hero.EndGateVictory3State,
        _ => hero.EndGateReachState,
    };

    [Theory]
    // stars, delay before the result (defaults), stored status
    [InlineData(0, 2.0f, LevelMapStatus.Unlock)]
    [InlineData(1, 2.3f, LevelMapStatus.Star1)]
    [InlineData(2, 2.9f, LevelMapStatus.Star2)]
    [InlineData(3, 5.5f, LevelMapStatus.Star3)]
    public void The_end_gate_celebrates_by_the_stars_then_stores_them_and_opens_the_victory(int stars, float delay, LevelMapStatus status)
    {
        using var g = Stage(stars);
        g.WalkIn();
        Assert.Same(EndState(g.Hero, stars), g.Hero.StateMachine.CurrentState);
        Assert.Equal(delay, g.Gate.timeDelay);
        Assert.False(g.Hero.Health!.canHit);

        // The two steps straddle the delay: with two stars nothing is stored at 2.8 s, and at 3.0
        // s the result is there and the next stage is open.
        g.Host.StepSeconds(delay - 0.1f);
        Assert.Equal(LevelMapStatus.Lock, PlayerData.PlayerMapInfo.GetMapStatus(Next));
        Assert.False(PlayerData.PlayerMapInfo.PlayerMapModel.DictMapUnlockInfo.ContainsKey("z1map1") &&
                     PlayerData.PlayerMapInfo.PlayerMapModel.DictMapUnlockInfo["z1map1"].finished);
        g.Host.StepSeconds(0.2f);
        var record = PlayerData.PlayerMapInfo.PlayerMapModel.DictMapUnlockInfo["z1map1"];
        Assert.True(record.finished);
        Assert.Equal(status, record.LevelMapStatus);
        Assert.Equal(LevelMapStatus.Unlock, PlayerData.PlayerMapInfo.GetMapStatus(Next));   // the next stage opens
        // The result is stored before the popup is asked for; the popup follows within the next
        // half second.
        Assert.Empty(g.Shown(PopupName.Victory));
        // Without stars the hero falls back to idle when the result is stored; with stars he keeps
        // his celebration state.
        if (stars == 0) Assert.Same(g.Hero.IdleState, g.Hero.StateMachine.CurrentState);
        else Assert.Same(EndState(g.Hero, stars), g.Hero.StateMachine.CurrentState);

        g.Host.StepSeconds(0.5f);
        var (_, arg, layer) = Assert.Single(g.Shown(PopupName.Victory));
        Assert.Equal(ParentPopup.Default, layer);
        var victory = Assert.IsType<PopupVictory.Param>(arg);
        Assert.Equal("s", victory.Content);
        Assert.Equal("", victory.Title);
        Assert.Equal("2", victory.btnText);
        Assert.Equal(NoticeType.YesNo, victory.NoticeType);
        Assert.NotNull(victory.CallBack);
        Assert.Empty(g.Shown(PopupName.Notice));                   // an end gate asks nothing
    }

    [Fact]
    public void The_walk_through_carries_the_hero_forward_and_three_stars_stop_it_to_celebrate()
    {
        using var g = Stage(3);
        g.WalkIn();
        float x0 = g.Hero.transform.position.X;
        g.Host.StepSeconds(0.5f);
        Assert.True(g.Hero.transform.position.X > x0 + 2f);        // walking on by itself
        g.Host.StepSeconds(1.5f);
        // Two seconds after entry he must already stand still, as his x is compared again a second
        // later to two decimals.
        float x1 = g.Hero.transform.position.X;
        g.Host.StepSeconds(1f);
        Assert.Equal(x1, g.Hero.transform.position.X, 2);          // stopped
    }

    [Fact]
    public void Equal_first_delays_also_idle_the_hero_for_one_star()
    {
        using var g = Stage(1);
        // The list is indexed by star count, so one star now waits 2.0 s, the same as none. The
        // hero then idles although he has a star, so idling follows the delay's value and not the
        // count, while Star1 is still stored.
        g.Gate.timeDelayStar = new List<float> { 2.0f, 2.0f, 2.9f, 5.5f };
        g.WalkIn();
        g.Host.StepSeconds(2.1f);
        Assert.Same(g.Hero.IdleState, g.Hero.StateMachine.CurrentState);
        Assert.Equal(LevelMapStatus.Star1, PlayerData.PlayerMapInfo.GetMapStatus(Here));
    }

    [Fact]
    public void Victory_next_resets_the_run_and_loads_the_next_stage()
    {
        using var g = Stage(3);
        BossSpawnManager.Instance!.bossMapStatus = BossMapStatus.BossClear;
        g.WalkIn();
        // 5.5 s of three-star delay plus 0.6 s for the popup to open.
        g.Host.StepSeconds(6.1f);
        var victory = (PopupVictory.Param)g.Shown(PopupName.Victory).Single().Arg!;
        victory.CallBack!();
        // The stars and the boss status are cleared inside the callback itself, before any further
        // step, whereas the scene change needs time.
        Assert.Empty(g.S.Stats.ListStarIndex);
        Assert.Equal(BossMapStatus.None, BossSpawnManager.Instance.bossMapStatus);
        g.Host.StepSeconds(2.2f);
        Assert.Equal("z1map2", g.Scene);
        Assert.Equal(102, PlayerData.PlayerMapInfo.GetCurrentMapId());
        Assert.False(g.Paused);
    }
}
