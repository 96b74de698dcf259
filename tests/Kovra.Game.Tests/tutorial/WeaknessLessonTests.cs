using Kovra.Defines;
using Kovra.Engine;
using Kovra.Enemy;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>
/// The weakness lesson of z1map7 over the shipped piece and the real stage scene: on landing before the wolves the
/// hero is given poison and shown how to coat a blade, a few steps on the wolves show their weakness and the poison
/// quest is offered. A player who had the lesson walks through without a word.
/// </summary>
public sealed class WeaknessLessonTests
{
    private const string Scene = "z1map7";

    private sealed class Run : IDisposable
    {
        public readonly SaveHost Save = new();
        public GameHost Host => Save.Host;
        public VirtualInput Input => Host.Input;

        /// <param name="flags">The player's lesson flags beyond the first two stages'.</param>
        public Run(params string[] flags)
        {
            var all = new[] { "CompleteMainTutorial", "CompleteTutorial2", "CompleteTutorial2A", "CompleteTutorial2B", "CompleteTutorial3", "CompleteTutorial4" }.Concat(flags);
            Save.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{" + string.Join(",", all.Select(n => "\"" + n + "\":true")) + "}}";
            // the run's managers as the splash makes them, then the stage as a gate or the stage map opens it
            Host.World.Build(() => SplashController.BuildManagers());
            StageScenes.Register(Host.Scenes);
            Host.Scenes.LoadNow(Scene);
            Assert.True(Until(() => PlayerData.Instance is { InitData: true } && Hero?.StateMachine.CurrentState is not null, 300), "the stage never started");
            // the lessons speak the shipped texts, parsed off the main thread
            ShippedTexts.WaitFor(Host, LanguageDefine.COMING_SOON);
            Host.StepFrames(30);
        }

        public Player.Player? Hero => GameObject.FindObjectOfType<StageEntry>()?.Hero;
        public PlayerProp Prop => PlayerData.PlayerProp;
        public Map Map => GameObject.FindObjectOfType<MapManager>()!.CurrentMap!;

        public Transform Placed(string name) => Map.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == name);

        public bool Until(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                Host.Step();
            }
            return condition();
        }

        public bool Open(PopupName name) => PopupManager.Instance?.IsPopupShowing(name) ?? false;

        public string? DialogueId => Open(PopupName.Dialog) ? PopupManager.Instance!.GetPopup(PopupName.Dialog)!.GetComponent<PopupDialog>()!._param?.QuesId : null;

        public void Key(string button)
        {
            Input.Press(button);
            Host.StepFrames(2);
            Input.Release(button);
            Host.StepFrames(2);
        }

        /// <summary>Enter line by line to the dialogue's end, as a desktop player reads it.</summary>
        public void ReadDialogue()
        {
            for (int i = 0; i < 30 && Open(PopupName.Dialog); i++)
            {
                Host.StepFrames(20);
                Key("Submit");
            }
            Assert.False(Open(PopupName.Dialog), "the dialogue never ended");
        }

        /// <summary>Holds right from a little before <paramref name="x"/> until it is passed or something opens.</summary>
        public void WalkOver(float x, float from = 1.2f)
        {
            var hero = Hero!;
            hero.transform.position = new Vector3(x - from, hero.transform.position.Y, 0);
            Host.StepFrames(3);
            Until(() => { Input.SetAxis("Horizontal", 1); return Hero!.transform.position.X > x + 0.8f || Open(PopupName.Dialog); }, 200);
            Input.SetAxis("Horizontal", 0);
        }

        public int Coatings => PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease);

        public List<EnemyBase> Wolves() => Map.GetComponentsInChildren<EnemyBase>(true).Where(e => e.gameObject.name.StartsWith("Dog_1", StringComparison.Ordinal)).ToList();

        public static bool BarShown(EnemyBase e) => e.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true) is { isObjectActive: true, parentObjectEle.activeSelf: true };

        public void Dispose() => Save.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Landing_before_the_wolves_gives_poison_then_the_wolves_show_their_weakness_and_the_quest_is_offered(bool coatingShownBefore)
    {
        using var r = coatingShownBefore ? new Run("CompleteTutorialUsingGrease") : new Run();
        var lesson = r.Map.GetComponentInChildren<TutorialEnemyWeak>()!;
        var wolves = r.Wolves();
        Assert.Equal(2, wolves.Count);
        Assert.Equal(wolves.OrderBy(w => w.transform.position.X), lesson.listEnemyShowWeaks);
        Assert.All(wolves, w => Assert.Contains(EnemyWeak.Poison, w.EnemyConfig.Weaks!));
        Assert.All(wolves, w => Assert.False(Run.BarShown(w)));
        int coatings = r.Coatings;

        // the first zone: Milluk's word and three poison coatings; the flag is set while the dialogue is still open
        var first = r.Placed("coating lesson").position;
        r.WalkOver(first.X);
        Assert.True(r.Until(() => r.Open(PopupName.Dialog), 60), "the coating lesson never opened");
        Assert.Equal("T8", r.DialogueId);
        Assert.True(r.Prop.IsUnlockFeature(UnlockFeature.CompleteTutorial8));
        Assert.Equal(0f, Time.timeScale);
        r.ReadDialogue();
        Assert.True(r.Until(() => r.Open(PopupName.GetItem), 60), "the reward was not shown");
        Assert.Equal(coatings + 3, r.Coatings);
        r.Host.StepFrames(40);
        r.Key("Submit");
        if (coatingShownBefore)
        {
            r.Host.StepFrames(60);
            Assert.False(r.Open(PopupName.Tutorial));
        }
        else
        {
            Assert.True(r.Until(() => r.Open(PopupName.Tutorial), 100), "the coating instruction never came");
            // Esc answers it as well as Enter
            r.Host.StepFrames(40);
            r.Input.SetBack(true); r.Host.StepFrames(2); r.Input.SetBack(false);
            Assert.True(r.Until(() => !r.Open(PopupName.Tutorial), 100), "the instruction cannot be closed");
            Assert.True(r.Prop.IsUnlockFeature(UnlockFeature.CompleteTutorialUsingGrease));
            // the poison is chosen for the next throw
            Assert.True(r.Until(() => PlayerData.Inventory.currentPotionItem == InventoryItem.PoisonGrease, 60));
        }
        Assert.True(r.Until(() => Time.timeScale == 1f, 60), "play never resumed");

        // back over the zone and on again: nothing more, no more coatings
        r.WalkOver(first.X, from: 2.5f);
        r.Host.StepFrames(10);
        Assert.False(r.Open(PopupName.Dialog));
        Assert.Equal(coatings + 3, r.Coatings);

        // the second zone: the wolves' weakness bars and the poison quest
        r.WalkOver(r.Placed("weakness lesson zone").position.X);
        Assert.True(r.Until(() => r.Open(PopupName.Dialog), 60), "the quest was never offered");
        Assert.Equal("Q2", r.DialogueId);
        Assert.True(r.Prop.IsUnlockFeature(UnlockFeature.CompleteTutorialWeak));
        Assert.All(wolves, w => Assert.True(Run.BarShown(w), w.name + " shows no weakness"));
        r.ReadDialogue();
        Assert.True(r.Until(() => Time.timeScale == 1f, 60), "play never resumed after the quest");
        Assert.True(PlayerData.PlayerQuest.IsCompleteOrActiceQuest("Q2"));
        Assert.True(r.Save.Errors.Count == 0, string.Join("\n", r.Save.Errors));
    }

    [Fact]
    public void A_player_who_had_the_lesson_walks_through_both_zones_without_a_word()
    {
        using var r = new Run("CompleteTutorial8", "CompleteTutorialWeak", "CompleteTutorialUsingGrease");
        int coatings = r.Coatings;
        foreach (var zone in new[] { "coating lesson", "weakness lesson zone" })
        {
            r.WalkOver(r.Placed(zone).position.X);
            r.Host.StepFrames(30);
            Assert.False(r.Open(PopupName.Dialog), zone + " spoke again");
            Assert.Equal(1f, Time.timeScale);
        }
        Assert.Equal(coatings, r.Coatings);
        Assert.All(r.Wolves(), w => Assert.False(Run.BarShown(w)));
        Assert.False(PlayerData.PlayerQuest.IsCompleteOrActiceQuest("Q2"));
        Assert.True(r.Save.Errors.Count == 0, string.Join("\n", r.Save.Errors));
    }
}
