/*
 * Runs the hero's gather bar against herbs and ores placed in a stage. The tests put a
 * CollectionObject far from the hero, move the hero onto it for a measured time, and compare the
 * inventory count and the object's active flag. A gather takes a short start and then the filling
 * of the bar, about 0.75 s together. The kind of item must be unlocked first: Stage() unlocks
 * mining, while herbs need UnlockHarvest.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>Gathering herbs and ores with the hero's gather bar.</summary>
public sealed class GatheringTests
{
    private static CollectionObject Place(InventoryItem item, int number, float x)
    {
        GatherLooks.Register();
        var go = Behaviour.Instantiate(Resources.Load<GameObject>(GatherLooks.Template)!);
        go.transform.position = new Vector3(x, 0, 0);
        // Kind, amount and position are written before SetActive(true), so the object is already
        // complete when it becomes active.
        var c = go.GetComponent<CollectionObject>()!;
        c.itemType = item; c.number = number;
        go.SetActive(true);
        return c;
    }

    private static HeroStageHost Stage()
    {
        var s = new HeroStageHost(new Vector2(2, 0));
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.UnlockMining);
        return s;
    }

    private static int Count(InventoryItem item) => PlayerData.Inventory.GetNumberItem(item);

    /// <summary>
    /// With a start of 0.25 s and a fill of 0.5 s the bar is full at 0.75 s: 0.6 s falls short and
    /// 0.85 s is enough. The extra second after leaving shows that an abandoned bar does not finish
    /// later.
    /// </summary>
    [Theory]
    // seconds the hero stays, gathered
    [InlineData(0.2f, false)]   // left during the start
    [InlineData(0.6f, false)]   // left while the bar fills
    [InlineData(0.85f, true)]
    public void The_bar_starts_after_a_quarter_second_and_fills_in_half_a_second(float stay, bool gathered)
    {
        using var s = Stage();
        var ore = Place(InventoryItem.Iron, 2, 10);
        int before = Count(InventoryItem.Iron);
        s.Hero.transform.position = new Vector3(10, 0, 0);
        s.Host.StepSeconds(stay);
        s.Hero.transform.position = new Vector3(2, 0, 0);
        s.Host.StepSeconds(1f);
        Assert.Equal(gathered ? before + 2 : before, Count(InventoryItem.Iron));
        Assert.Equal(!gathered, ore.gameObject.activeSelf);
        Assert.False(s.Hero.gathering!.IsGathering);
        Assert.False(s.Hero.gathering.gameObject.activeSelf);
    }

    [Fact]
    public void A_locked_kind_shows_its_name_and_gathers_nothing()
    {
        // Builds the host directly because nothing may be unlocked here. The 1.5 s stay is twice
        // what a full gather takes, so time is not what prevents it.
        using var s = new HeroStageHost(new Vector2(2, 0));
        var herb = Place(InventoryItem.Aloe, 1, 10);
        s.Frames(2);
        s.Hero.transform.position = new Vector3(10, 0, 0);
        s.Host.StepSeconds(1.5f);
        Assert.True(herb.gameObject.activeSelf, $"kind {herb.GetItemAsset()?.ItemType} unlocked {PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.UnlockHarvest)}");
        Assert.True(herb.nameText!.enabled);
        Assert.False(s.Hero.gathering!.IsGathering);
    }

    [Fact]
    public void A_handful_that_does_not_fit_whole_stays_in_the_stage()
    {
        using var s = Stage();
        var bag = PlayerData.Inventory;
        // Every slot taken, the last stack of iron one short of full: one more would fit, three do not.
        while (bag.HasEmptySlot) bag.AddItem(InventoryItem.Aloe, 100, true);
        // Taking one Aloe back out leaves room for one, while the object holds 3. The count is
        // read after this removal and must stay the same, which rules out a partial pickup.
        bag.UsedItem(InventoryItem.Aloe, 1, true);
        int aloe = Count(InventoryItem.Aloe);
        var ore = Place(InventoryItem.Aloe, 3, 10);
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.UnlockHarvest);
        s.Hero.transform.position = new Vector3(10, 0, 0);
        s.Host.StepSeconds(1.2f);
        Assert.True(ore.gameObject.activeSelf);
        Assert.Equal(aloe, Count(InventoryItem.Aloe));
    }

    [Fact]
    public void Two_gatherables_entered_together_fill_one_bar_and_give_one_item()
    {
        using var s = Stage();
        var first = Place(InventoryItem.Iron, 1, 10);
        var second = Place(InventoryItem.Iron, 1, 10.2f);
        int before = Count(InventoryItem.Iron);
        s.Hero.transform.position = new Vector3(10.1f, 0, 0);
        // At 0.5 s the bar has been filling for 0.25 of its 0.5 s, so Fill should be near 0.5. Two
        // objects feeding the bar together would have filled it by now.
        s.Host.StepSeconds(0.5f);
        float fill = s.Hero.gathering!.Fill;
        Assert.InRange(fill, 0.3f, 0.7f);
        // The total of 0.9 s passes the 0.75 s of one gather but leaves no time for a second one,
        // so exactly one of the two objects must be gone.
        s.Host.StepSeconds(0.4f);
        Assert.Equal(before + 1, Count(InventoryItem.Iron));
        Assert.Single(new[] { first, second }, c => !c.gameObject.activeSelf);
    }
}
