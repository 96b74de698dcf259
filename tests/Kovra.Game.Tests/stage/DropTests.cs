/*
 * Follows rewards from the moment they drop until they reach the purse. A dropper splits gold into
 * pooled bags or bursts gems, the stage is stepped, and the tests compare the active bags and
 * PlayerProp's Gold and Gem with their starting values. Bags need a short time before they can be
 * taken, so most tests step time before they check the purse.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class DropTests
{
    /// <summary>
    /// A sum up to 1000 makes one bag, even for 0. Above that, full bags of 1000 are followed by
    /// one with the rest, so 2500 gives 1000, 1000, 500, and the exact multiple 2000 ends with a
    /// bag of 0.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(999, new[] { 999 })]
    [InlineData(1000, new[] { 1000 })]
    [InlineData(1001, new[] { 1000, 1 })]
    [InlineData(2000, new[] { 1000, 1000, 0 })]
    [InlineData(2500, new[] { 1000, 1000, 500 })]
    public void Gold_splits_into_bags_of_at_most_the_bag_size(int gold, int[] bags)
    {
        using var s = new PickupStage();
        s.Dropper(new Vector2(8, 0.5f)).Reward(gold);
        // Sorting makes the comparison independent of the order in which the pool hands out its
        // bags.
        var dropped = s.ActiveBags().Select(b => b.value).OrderByDescending(v => v).ToArray();
        Assert.Equal(bags, dropped);
    }

    [Fact]
    public void A_bag_within_the_bag_size_lands_at_once_and_unpushed_bags_stay_put()
    {
        using var s = new PickupStage();
        s.Dropper(new Vector2(8, 0.5f)).Reward(1000);
        s.Host.Step();
        var bag = Assert.Single(s.ActiveBags());
        Assert.Equal("Active", bag.Animation);
        // Landing and being ready to take are separate: after one step the bag already plays
        // Active, but it can be picked up only some time within the next 0.6 seconds.
        Assert.False(bag.canPickup);
        s.Host.StepSeconds(0.6f);
        Assert.True(bag.canPickup);
        Assert.Equal(8f, bag.transform.position.X, 2);
    }

    [Fact]
    public void A_touched_bag_pays_once_through_the_purse_and_gems_pay_one_per_particle_that_arrives()
    {
        using var s = new PickupStage();
        var audio = new RecordingAudio();
        s.Host.GetModule<Kovra.Engine.AudioSystem>().UseBackend(audio);
        var prop = PlayerData.PlayerProp;
        var seen = new List<(int gold, int gem)>();
        // Each change notice records both counters at that moment, so the list shows how many
        // notices came and what the purse held at each.
        PlayerProp.OnGemChange += () => seen.Add((prop.Gold, prop.Gem));
        int gold0 = prop.Gold, gem0 = prop.Gem;

        var hero = s.Stage.Hero.transform.position;
        s.Dropper(new Vector2(hero.X, hero.Y + 0.5f)).Reward(25);
        s.Host.StepSeconds(2f);
        Assert.Equal(gold0 + 25, prop.Gold);
        Assert.Equal(new[] { (gold0 + 25, gem0) }, seen);
        var bag = Assert.Single(s.ActiveBags());
        bag.GetCoin();                       // a second touch pays nothing
        Assert.Equal(gold0 + 25, prop.Gold);

        s.Dropper(new Vector2(hero.X + 1, hero.Y)).RewardGem(4);
        s.Host.StepSeconds(6f);
        int gems = prop.Gem - gem0;
        // Only particles that arrive pay, so four sent may yield fewer. Each arrival adds 1 and
        // gives one notice: with three gems there are four entries, the first for the gold and
        // then gem0 + 1, + 2 and + 3.
        Assert.InRange(gems, 1, 4);
        Assert.Equal(1 + gems, seen.Count);
        for (int i = 1; i < seen.Count; i++) Assert.Equal((gold0 + 25, gem0 + i), seen[i]);
        // The bag chimes once; the gems chime as they arrive (at most once a particle).
        Assert.Single(audio.Played, id => id == Kovra.Base.SoundPalette.Instance!.GetAudioClip(Kovra.Base.AudioClipType.CollectGold));
        Assert.InRange(audio.Played.Count(id => id == GemRewardParticle.ChimeClip), 1, gems);
    }

    [Fact]
    public void No_gems_burst_for_nothing()
    {
        using var s = new PickupStage();
        s.Dropper(new Vector2(3, 1)).RewardGem(0);
        // The indexer throws if the pool has no Gem entry, so this also needs the gem pool to
        // exist when nothing was burst.
        Assert.DoesNotContain(s.Pool.DictObjectPool[ObjectPoolType.Gem], g => g.activeSelf);
    }

    [Fact]
    public void With_telekinesis_every_bag_collects_itself_after_a_second_of_real_time_even_while_paused()
    {
        using var s = new PickupStage();
        PlayerData.PlayerDailyReward.IsTeleKisnessActive = true;
        var prop = PlayerData.PlayerProp;
        int gold0 = prop.Gold;
        s.Dropper(new Vector2(12, 0.5f)).Reward(1500);
        GameConfig.Instance!.PauseGame(true);
        s.Host.StepSeconds(1.1f);
        // 1500 lies in two bags, 1000 and 500, so the full sum proves that both were collected
        // during the pause.
        Assert.Equal(gold0 + 1500, prop.Gold);
    }

    [Fact]
    public void A_blast_breaks_a_box_into_its_gold_and_the_box_is_gone()
    {
        using var s = new PickupStage();
        ItemBox box = null!;
        s.Host.World.Build(() =>
        {
            box = Kovra.Engine.Behaviour.Instantiate(Kovra.Engine.Resources.Load<Kovra.Engine.GameObject>(PickupLooks.ItemBoxTemplate)!).GetComponent<ItemBox>()!;
            box.transform.position = new Vector3(9, 0, 0);
            box.number = 7;
        });
        s.Host.Step();
        ((ITarget)box).Attacked();
        ((ITarget)box).Attacked();
        s.Host.Step();
        Assert.True(box.IsDestroyed);
        // Both blows land before the next step, and together they leave a single bag holding the
        // box's number.
        Assert.Equal(new[] { 7 }, s.ActiveBags().Select(b => b.value));
    }
}
