/*
 * Places wolves and their relatives in a simulated stage and checks how they chase, leap, bite and
 * die. State sequences are recorded as short words and compared with the expected path, while
 * damage is measured as the difference from the hero's starting health. Several tests tune the
 * wolf as it is spawned, before its first step, to give it its own attack or sharper sight. The
 * gap test also adds ground beyond the yard's edge, so that a leap can be judged by where it comes
 * down.
 */
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class WolfTests
{
    public static Dog_1 Place(EnemyStage s, float x, bool faceLeft = true, EnemyType kind = EnemyType.Dog_1, Action<Dog_1>? tune = null)
    {
        Dog_1 e = null!;
        s.Host.World.Build(() =>
        {
            e = WildTemplates.Spawn<Dog_1>(new Vector2(x, 0), go => WildTemplates.BuildWolf(go, kind), faceLeft);
            // Tuning happens in the same build as the spawn, so a changed configuration is in
            // place before the first step runs.
            tune?.Invoke(e);
        });
        s.Host.Step();
        return e;
    }

    [Theory]
    [InlineData(EnemyType.Dog_1)]
    [InlineData(EnemyType.GuardDog)]
    [InlineData(EnemyType.WolfDog)]
    public void A_dog_kinds_death_cry_plays_softly(EnemyType kind)
    {
        using var s = new EnemyStage(new Vector2(-12, 0));
        var audio = new RecordingAudio();
        // The recording backend replaces the real one before the dog is placed, so the cry and its
        // volume are both captured.
        s.Host.GetModule<Kovra.Engine.AudioSystem>().UseBackend(audio);
        var dog = Place(s, 0, kind: kind);
        dog.GetComponent<Kovra.Player.Health>()!.Die(DamageType.None);
        s.Host.StepFrames(2);
        var cry = Kovra.Base.SoundPalette.Instance!.GetAudioClip(Kovra.Base.AudioClipType.DogDied)!;
        Assert.Contains(cry, audio.Played);
        Assert.Equal(0.1f, audio.Volumes[cry], 3);
    }

    public static string Name(State? st) => st switch
    {
        Dog_1_MoveState => "move",
        Dog_1_ChargingState => "chase",
        Dog_1_JumpState => "leap",
        Dog_1_PlayerDetectedState => "detected",
        Dog_1_AttackState => "bite",
        DeadState => "dead",
        _ => "?",
    };

    private static List<string> Watch(EnemyStage s, EnemyBase e, Func<string, bool> until, float seconds)
    {
        var seen = new List<string>();
        s.Until(() =>
        {
            // Stops watching once the wolf is destroyed, since its state machine should not be
            // read after that.
            if (!e) return true;
            var n = Name(e.stateMachine!.currentState);
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            // Tested after the state is recorded, so the state that ends the watch is the last
            // word in the list.
            return until(n);
        }, seconds);
        return seen;
    }

    [Theory]
    // hero x (wolf at 0 facing left) → the states up to its first leap or bite
    [InlineData(-4f, "move chase leap")]
    [InlineData(2.5f, "move chase bite")]      // behind: it turns and runs into biting reach
    [InlineData(-0.9f, "move chase bite")]     // within biting reach: no leap
    [InlineData(-11f, "move")]
    public void Hero_placements_and_the_wolfs_answer(float heroX, string states)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = Place(s, 0);
        // The far hero gets only 0.6 seconds, since nothing but patrol is expected; the others
        // have 4 seconds to reach a leap or bite. The whole list must match, not just its
        // beginning.
        var seen = Watch(s, e, n => n is "leap" or "bite", heroX < -10 ? 0.6f : 4f);
        Assert.Equal(states.Split(' '), seen);
    }

    [Fact]
    public void The_leap_hurts_by_the_wolfs_own_authored_attack_but_not_a_dash_slashing_hero()
    {
        using var s = new EnemyStage(new Vector2(-4f, 0));
        // Changes the wolf's own enemyConfig and not the table's entry. The loss of exactly 3 then
        // proves which of the two the leap uses.
        var e = Place(s, 0, tune: w => w.enemyConfig.Atk = 3);
        Assert.NotEqual(3, e.EnemyConfig.Atk);            // the table says otherwise
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => e.JumpState.IsJump, 3f));
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 1f));
        Assert.Equal(before - 3, s.Hero.Health.HealthPoints);

        using var s2 = new EnemyStage(new Vector2(-4f, 0));
        var e2 = Place(s2, 0);
        int before2 = s2.Hero.Health!.HealthPoints;
        Assert.True(s2.Until(() => e2.JumpState.IsJump, 3f));
        // Set once the leap is under way and kept until it ends, so the wolf's whole remaining
        // flight meets a dash-slashing hero.
        s2.Hero.ChemLuotActive = true;
        s2.Until(() => !e2.JumpState.IsJump, 1.5f);
        Assert.Equal(before2, s2.Hero.Health.HealthPoints);
    }

    [Theory]
    // gap width → whether the wolf leaps it at the hero waiting on the far side
    [InlineData(1.2f, true)]
    [InlineData(2.2f, true)]
    [InlineData(3.5f, false)]
    public void A_wolf_leaps_a_gap_only_when_its_leap_comes_down_on_ground(float gap, bool leaps)
    {
        // the far stretch of the yard ends at x 60; the hero waits across the gap
        float far = 60 + gap;
        // The added ground is centred 10 beyond the gap and 20 wide, so it begins exactly at far:
        // for a gap of 1.2, that is 61.2, with the hero at 63.4. Its top is at 0, level with the
        // yard.
        using var s = new EnemyStage(new Vector2(far + 2.2f, 0), () =>
            StageKit.Solid("Across the gap", new Vector2(far + 10, -2), new Vector2(20, 4), Color.Brown, Color.Green));
        s.Camera.transform.position = new Vector3(60, 4, -10);
        s.HeroAt(far + 2.2f);
        // a keen-eyed wolf, so it notices the hero before it runs out of ground
        var e = Place(s, 55.5f, faceLeft: false, tune: w =>
        {
            var keen = EnemyConfigs.ToConfig(GameConfig.Instance!.GetConfigEnemy(EnemyType.Dog_1))!;
            w.manualConfig = true;
            // Health, speeds, ranges and weaknesses are copied from the table, so the wolf moves
            // as usual and only its sight and damage differ.
            w.enemyConfig = new EnemyConfig
            {
                Health = keen.Health, Atk = 1, MeleDamage = 1, Vision = new Vision { Front = 900, Behind = 300 }, AtkRange = keen.AtkRange,
                MeleAtkRadius = keen.MeleAtkRadius, MoveSpeed = keen.MoveSpeed, ChargeSpeed = keen.ChargeSpeed, Weaks = keen.Weaks,
            };
        });
        bool leapt = false;
        float landedAt = float.NaN;
        s.Until(() =>
        {
            // Keeps the first position after the leap ends. NaN means not landed yet, and once it
            // is replaced, later running cannot overwrite the landing point.
            if (e.JumpState.IsJump) leapt = true;
            else if (leapt && float.IsNaN(landedAt)) landedAt = e.transform.position.X;
            return false;
        }, 3f);
        Assert.Equal(leaps, leapt);
        float x = e.transform.position.X;
        if (leaps)
        {
            Assert.True(landedAt > far, $"landed at {landedAt}, short of {far}");
            Assert.True(e.transform.position.Y > -0.5f);
        }
        else
        {
            // A gap too wide must hold the wolf on its own side of the edge at 60, neither leaping
            // nor falling.
            Assert.True(x < 60, $"went over the edge at {x}");
            Assert.True(e.transform.position.Y > -0.5f);
            Assert.IsNotType<Dog_1_JumpState>(e.stateMachine!.currentState);
        }
    }

    [Theory]
    // seconds the hero stays in reach once the bite has started → hurt
    [InlineData(1f, true)]
    [InlineData(0.15f, false)]
    public void The_bite_lands_only_at_the_end_of_its_time(float stay, bool hurt)
    {
        using var s = new EnemyStage(new Vector2(-0.9f, 0));
        var e = Place(s, 0);
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => e.stateMachine!.currentState is Dog_1_AttackState, 3f));
        // Guards the table above: the 0.15 second row only makes sense if the bite lands later
        // than that.
        Assert.True(WildTemplates.WolfBiteAt > 0.2f);
        s.Host.StepSeconds(stay < WildTemplates.WolfBiteAt ? stay : 0.05f);
        // The hero steps away before the bite lands, and the time run below then carries the
        // attack past that moment. In the other row he stays, so the same wait ends in one bite.
        if (stay < WildTemplates.WolfBiteAt) s.HeroAt(-8f);
        s.Host.StepSeconds(WildTemplates.WolfBiteAt);
        Assert.Equal(hurt ? before - e.EnemyConfig.MeleDamage : before, s.Hero.Health.HealthPoints);
    }

    [Theory]
    // kind, invisible hero behind → whether the wolf turns to face him; it never charges an invisible hero
    [InlineData(EnemyType.Dog_1, false)]
    [InlineData(EnemyType.WolfAlpha, true)]
    public void Only_the_alpha_notices_an_invisible_hero_and_even_it_does_not_charge_him(EnemyType kind, bool turns)
    {
        using var s = new EnemyStage(new Vector2(3f, 0));
        s.Hero.IsInvi = true;
        var e = Place(s, 0, kind: kind);
        s.Host.StepSeconds(0.6f);
        // The wolf starts facing left with the hero behind it at 3, so a facing of 1 means that it
        // turned to him.
        Assert.Equal(turns ? 1 : -1, e.Core!.Movement!.FacingDirection == 1 ? 1 : -1);
        Assert.IsType<Dog_1_MoveState>(e.stateMachine!.currentState);
        // Turning towards a hidden hero must not count as meeting the miniboss; that is recorded
        // only when the alpha charges.
        Assert.Equal(0, AnalyticsManager.GetCount(AnalyticLevelParam.miniboss_meet));
    }

    [Fact]
    public void The_alpha_leaps_the_moment_it_charges_and_marks_the_meeting()
    {
        using var s = new EnemyStage(new Vector2(-6f, 0));
        var e = Place(s, 0, kind: EnemyType.WolfAlpha);
        Assert.True(e.IsBoss);
        var seen = Watch(s, e, n => n == "leap", 3f);
        Assert.Equal(new[] { "move", "chase", "leap" }, seen);
        Assert.Equal(1, AnalyticsManager.GetCount(AnalyticLevelParam.miniboss_meet));
    }
}
