using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// The first herb and the first ore of the shipped stages, met as a player who may gather them: each opens its lesson
/// card once, closing the card marks the lesson had, and the bag is asked for room for one.
/// </summary>
public sealed class FirstGatherLessonTests
{
    private static StageRun Open(string scene, UnlockFeature gatherKind)
    {
        var run = new StageRun(scene);
        Assert.True(Until(run, () => PlayerData.Instance is { InitData: true } && run.Hero?.StateMachine.CurrentState is not null, 200));
        PlayerData.PlayerProp.UnlockFeature(gatherKind);
        return run;
    }

    private static bool Until(StageRun run, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++) run.Host.Step();
        return done();
    }

    /// <summary>The gathering spots of the stage of one kind, left to right.</summary>
    private static List<CollectionObject> Spots(ItemType kind) => GameHost.Current.World.FindObjectsOfType<CollectionObject>()
        .Where(c => GameAsset.Instance!.inventoryItemAsset.GetData(c.itemType)?.ItemType == kind)
        .OrderBy(c => c.transform.position.X).ToList();

    /// <summary>Sets the hero down on the spot and lets the gather bar run.</summary>
    private static void StandAt(StageRun run, CollectionObject spot)
    {
        var hero = run.Hero!;
        var at = spot.transform.position;
        hero.transform.position = new Vector3(at.X, at.Y + 0.05f, 0);
        if (hero.Rb is { } rb) { rb.position = new Vector2(at.X, at.Y + 0.05f); rb.velocity = Vector2.Zero; }
        run.Host.StepFrames(3);
    }

    private static bool CardOpen(TutorialType card) =>
        PopupManager.Instance!.IsPopupShowing(PopupName.Tutorial)
        && PopupManager.Instance.GetPopup(PopupName.Tutorial)!.GetComponent<PopupTutorial>()!._param?.Type == card;

    private static void FillTheBag()
    {
        var bag = PlayerData.Inventory;
        while (bag.HasEmptySlot) bag.AddItem(InventoryItem.Aloe, 100, true);
    }

    [Theory]
    // the stage of the first spots, the kind, its unlock, the lesson's flag and card; whether the bag has room
    [InlineData("z1map3", ItemType.CollectItemPoison, UnlockFeature.UnlockHarvest, UnlockFeature.CompleteTutorialCollectPlant, TutorialType.CollectPlant, true)]
    [InlineData("z1map3", ItemType.CollectItemPoison, UnlockFeature.UnlockHarvest, UnlockFeature.CompleteTutorialCollectPlant, TutorialType.CollectPlant, false)]
    [InlineData("z1map4", ItemType.CollectItemOre, UnlockFeature.UnlockMining, UnlockFeature.CompleteTutorialCollectOre, TutorialType.CollectOre, true)]
    [InlineData("z1map4", ItemType.CollectItemOre, UnlockFeature.UnlockMining, UnlockFeature.CompleteTutorialCollectOre, TutorialType.CollectOre, false)]
    public void The_first_gathering_opens_its_lesson_card_once(string scene, ItemType kind, UnlockFeature unlock, UnlockFeature had, TutorialType card, bool room)
    {
        using var run = Open(scene, unlock);
        var spots = Spots(kind);
        Assert.True(spots.Count >= 2, $"{scene} has {spots.Count} spots of {kind}");
        if (!room) FillTheBag();
        var prop = PlayerData.PlayerProp;
        Assert.False(prop.IsUnlockFeature(had));

        StandAt(run, spots[0]);
        Assert.True(CardOpen(card), "the first spot opens its lesson card");
        PopupManager.Instance!.OnCloseScreen(PopupName.Tutorial);
        Assert.True(Until(run, () => prop.IsUnlockFeature(had), 150), "closing the card marks the lesson had");
        run.Host.StepSeconds(1.5f);
        Assert.Equal(!room, spots[0].gameObject.activeSelf);
        if (!room) Assert.True(PopupManager.Instance.IsPopupShowing(PopupName.Notice), "a full bag says so");
        PopupManager.Instance.OnDeactiveAllScreen(PopupName.None);
        run.Host.StepSeconds(1f);

        // The next spot of the kind gathers without the card.
        StandAt(run, spots[1]);
        Assert.False(PopupManager.Instance.IsPopupShowing(PopupName.Tutorial), "the lesson card opens only once");
        run.Host.StepSeconds(1.5f);
        Assert.Equal(!room, spots[1].gameObject.activeSelf);
    }

    [Fact]
    public void The_bag_is_asked_for_room_for_one_and_a_handful_fills_a_stack_that_takes_it()
    {
        using var run = Open("z1map4", UnlockFeature.UnlockMining);
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorialCollectOre);
        var spot = Spots(ItemType.CollectItemOre).First(s => s.number > 1);
        var bag = PlayerData.Inventory;
        // Every slot but one stack of the ore taken: the stack has room, so the handful goes in.
        bag.AddItem(spot.itemType, 1, true);
        FillTheBag();
        int before = bag.GetNumberItem(spot.itemType);
        StandAt(run, spot);
        run.Host.StepSeconds(1.5f);
        Assert.False(spot.gameObject.activeSelf);
        Assert.Equal(before + spot.number, bag.GetNumberItem(spot.itemType));
    }
}
