using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>A new player from a fresh save through the real start-up: every scene and template the game ships.</summary>
public sealed class NewPlayerRun : IDisposable
{
    public readonly SaveHost Save = new();
    public GameHost Host => Save.Host;
    public VirtualInput Input => Host.Input;
    public readonly List<string> Trace = new();

    public NewPlayerRun(Action<SaveHost>? before = null)
    {
        before?.Invoke(Save);
        DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
        Host.Scenes.LoadNow(SplashController.SplashScene);
    }

    public string Scene => Host.Scenes.ActiveScene.name;
    public Player.Player? Hero => Player.Player.Instance;
    public TutorialManager Runner => TutorialManager.Instance!;
    public string? Step => TutorialManager.Instance?.CurrentStep is { IsOnScreen: true } s ? s.Step : null;
    public PlayerProp Prop => PlayerData.PlayerProp;

    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    public void Key(string button, int hold = 2)
    {
        Input.Press(button);
        Host.StepFrames(hold);
        Input.Release(button);
        Host.StepFrames(2);
    }

    public bool Open(PopupName name) => PopupManager.Instance?.IsPopupShowing(name) ?? false;

    /// <summary>Esc pressed and let go.</summary>
    public void Back()
    {
        Input.SetBack(true); Host.StepFrames(2); Input.SetBack(false); Host.StepFrames(2);
    }

    /// <summary>A player's records past the first two stages and the dojo's first level, with <paramref name="more"/> flags.</summary>
    public static void PastTheDojo(SaveHost h, params string[] more)
    {
        var flags = new[] { "CompleteMainTutorial", "CompleteTutorial2", "CompleteTutorial2A", "CompleteTutorial2B", "CompleteTutorial3A", "CompleteTutorial3" }.Concat(more);
        h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{" + string.Join(",", flags.Select(n => "\"" + n + "\":true")) + "},\"DictSkill\":{\"Taijutsu\":1}}";
    }

    /// <summary>Reads a dialogue to its end with Enter, as a desktop player would.</summary>
    public void ReadDialogue(int maxPresses = 30)
    {
        Assert.True(Until(() => Open(PopupName.Dialog), 600), "no dialogue opened in " + Scene);
        for (int i = 0; i < maxPresses && Open(PopupName.Dialog); i++)
        {
            Host.StepFrames(20);
            Key("Submit");
        }
        Assert.False(Open(PopupName.Dialog), "the dialogue never ended");
    }

    public void Walk(float toX, int maxFrames = 600)
    {
        // walking ends at the point, or where a dialogue or a lesson step stops the hero
        // the key is held as a player holds it (a pause lets go of the stick)
        Assert.True(Until(() => { Input.SetAxis("Horizontal", 1); return Hero is { } h && h.transform.position.X >= toX || Open(PopupName.Dialog) || Step is not null; }, maxFrames),
            $"the hero stopped at {Hero?.transform.position} in {Hero?.StateMachine.CurrentState}, time {Time.timeScale}, popups {PopupManager.Instance?.CurrentPopup}/{PopupManager.Instance?.HightPopup}, step {TutorialManager.Instance?.CurrentStepName}, pause {GameConfig.Instance?.IsPause}, control {Hero?.InputHandler?.CanControl}, x {Hero?.InputHandler?.NormInputX}, axis {Input.GetAxis("Horizontal")}");
        Input.SetAxis("Horizontal", 0);
    }

    public void Place(float x, float y)
    {
        Hero!.transform.position = new Vector3(x, y, 0);
        Host.StepFrames(3);
    }

    public void Dispose() => Save.Dispose();
}

public class NewPlayerRunTests
{
    /// <summary>The pointing hand of a step that brings its own button (the result card's way on) touches that
    /// button, as the hand of every other step touches its control.</summary>
    private static void HandOnOwnButton(NewPlayerRun r)
    {
        var step = r.Runner.CurrentStep!;
        var button = step.OwnButton!.GetComponent<RectTransform>()!.WorldRect();
        var hand = r.Runner.Hand!;
        Assert.True(hand.IsShown, "no hand on step " + step.Step);
        var at = hand._rTrans!.WorldRect().center;
        Assert.True(Vector2.Distance(at, button.center) < 120,
            $"step {step.Step}: the hand at {at} is far from its button at {button.center}");
    }

    private static Vector3 Placed(string name) =>
        GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == name).position;

    [Fact]
    public void A_new_player_goes_from_the_story_through_the_first_lessons_and_the_second_stage_to_the_village()
    {
        using var r = new NewPlayerRun();

        // the story plays first; Enter moves on a page at a time once a page is fully shown
        var story = GameObject.FindObjectOfType<StoryBoard>(true)!;
        Assert.True(r.Until(() => story.IsRunning, 400), "the story never started");
        Assert.Equal(SplashController.SplashScene, r.Scene);
        while (story.IsRunning)
        {
            Assert.True(r.Until(() => story.canSkip || !story.IsRunning, 400));
            if (story.IsRunning) r.Key("Submit");
        }
        Assert.Equal(5, story.numberOfSkips);
        Assert.True(r.Until(() => r.Scene == "z1map1" && r.Hero is not null, 300), "the first stage never came");
        r.Host.StepFrames(10);
        var ui = UIManager.Instance!;
        Assert.False(ui.btnRangeAttack!.gameObject.activeSelf);
        Assert.False(ui.btnInvi!.gameObject.activeSelf);
        Assert.False(ui.btnMeleAttack!.gameObject.activeSelf);
        Assert.Equal(0, ui.GetCurrentMainTutorial());

        // the range lesson: the first teacher, a blade, and a hint until the first throw
        r.Walk(Placed("range teacher").X - 0.5f);
        r.ReadDialogue();
        Assert.True(r.Until(() => r.Open(PopupName.GetItem), 100), "no blade was given");
        Assert.True(r.Until(() => PopupManager.Instance!.GetPopup(PopupName.GetItem)!.GetComponent<BasePopup>()!.IsShow, 100));
        r.Host.StepFrames(30);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "Waiting", 100), "the throw hint never came: " + r.Step);
        Assert.True(ui.btnRangeAttack.gameObject.activeSelf);
        Assert.Equal(1, ui.GetCurrentMainTutorial());
        r.Host.StepSeconds(0.5f);                                   // play resumes once the popups have gone
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("Waiting", r.Step);
        r.Key("Skill1");
        Assert.Null(r.Step);

        // the invisibility lesson: the teacher, then the zone pauses play on a step that waits for K
        var invi = Placed("invisibility teacher");
        r.Place(invi.X - 0.9f, invi.Y + 0.5f);
        r.Walk(invi.X - 0.5f);
        r.ReadDialogue();
        r.Walk(Placed("invisibility lesson").X - 0.3f, 200);
        Assert.True(r.Until(() => r.Step == "Invi", 100), "the invisibility step never came");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(r.Runner.IsShowingTutorial());
        Assert.True(UIFocusMaskController.Instance!.IsOpen);
        Assert.True(r.Runner.Hand!.IsShown);
        r.Host.StepFrames(25);
        r.Key("Skill2");
        Assert.Null(r.Step);
        Assert.False(r.Runner.IsShowingTutorial());
        Assert.Equal(1f, Time.timeScale);
        Assert.True(r.Until(() => r.Hero!.StateMachine.CurrentState is Player.PlayerInviState, 20), "the hero did not vanish: " + r.Hero!.StateMachine.CurrentState);
        Assert.Equal(2, ui.GetCurrentMainTutorial());

        // the dash lesson, the same way with L
        var dash = Placed("dash teacher");
        r.Place(dash.X - 2f, dash.Y + 2.5f);
        r.Walk(dash.X - 0.5f);
        r.ReadDialogue();
        r.Walk(Placed("dash lesson").X - 0.3f, 200);
        // past the zone the lesson waits for the spear soldier to come within the slash's reach
        r.Walk(Placed("spear soldier").X, 400);
        Assert.True(r.Until(() => r.Step == "MeleAttack", 100), "the dash step never came");
        r.Host.StepFrames(25);
        r.Key("Skill3");
        Assert.Null(r.Step);
        Assert.Equal(3, ui.GetCurrentMainTutorial());

        // the stage's end: the result, the name, the greeting, then the step that leads on
        var end = GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetGateTransformByNumber(1)!.position;
        r.Place(end.X - 3f, end.Y + 0.2f);
        r.Walk(end.X + 1f, 300);
        r.ReadDialogue();                                            // "T1-4"
        Assert.True(r.Until(() => r.Open(PopupName.ChangeName), 200));
        r.Host.StepFrames(30);
        r.Key("Submit");
        r.ReadDialogue();                                            // "T1-5"
        Assert.True(r.Until(() => r.Step == "NextMap", 100), "no way on after the first stage: " + r.Runner.CurrentStepName + " " + string.Join("; ", r.Save.Errors));
        // the step points at "Next stage" only once the closing line has faded out, never over it
        Assert.False(PopupManager.Instance!.GetPopup(PopupName.Dialog)!.activeInHierarchy, "the next-stage step came over the fading dialogue");
        Assert.True(r.Prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial));
        r.Host.StepFrames(25);
        HandOnOwnButton(r);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Scene == "z1map2" && r.Hero is not null, 400), "the second stage never came: " + r.Scene);
        Assert.Null(r.Step);

        // the second stage: the elder's talk, then its end sends the player home
        r.Host.StepFrames(10);
        r.Walk(Placed("village elder").X - 0.5f);
        r.ReadDialogue();                                            // "T1"
        Assert.True(r.Prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2A));
        var end2 = GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetGateTransformByNumber(1)!.position;
        r.Place(end2.X - 3f, end2.Y + 0.2f);
        r.Walk(end2.X + 1f, 300);
        r.ReadDialogue();                                            // "T2"
        Assert.True(r.Until(() => r.Step == "BackMainVillage", 100), "no way home after the second stage: " + r.Step);
        r.Host.StepFrames(25);
        HandOnOwnButton(r);
        Assert.True(r.Prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2B));
        Assert.True(r.Prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2));
        r.Host.StepFrames(25);
        // its button leads to the village screen, and Chin stands in the village streets: the words say how to reach them,
        // as the shut houses do
        var words = string.Join(" ", r.Runner.CurrentStep!.GetComponentsInChildren<Text>().Select(t => t.text));
        Assert.Contains("Chin", words);
        Assert.Contains("walk back out through the entry gate of Village Outskirts 1", words);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Scene == SplashController.HomeScene, 400), "home never came: " + r.Scene);
        Assert.True(ui.btnMainMenu!.activeSelf);
        Assert.Equal("", string.Join("; ", r.Save.Errors));
    }
}

public class VillageLessonRunTests
{
    /// <summary>A player's records just after the first two stages: their flags and the second stage as the highest.</summary>
    private static void AfterTheFirstTwoStages(SaveHost h)
    {
        var flags = new[] { "CompleteMainTutorial", "CompleteTutorial2", "CompleteTutorial2A", "CompleteTutorial2B" };
        h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{" + string.Join(",", flags.Select(n => "\"" + n + "\":true")) + "}}";
        var store = RecordStorage.Store;
        var scratch = new SaveTestStore();
        RecordStorage.Store = scratch;
        var map = new PlayerMapInfo();
        map.Load();
        GameHost.Current.StepFrames(2);
        map.UnlockMap(new MapInfo(MapType.Suburban, 2));
        GameHost.Current.StepFrames(2);
        RecordStorage.Store = store;
        h.Store.Data["MapInfo"] = scratch.Data["MapInfo"];
    }

    [Fact]
    public void After_the_first_two_stages_the_village_teaches_the_first_skill_level_and_the_way_to_the_third_stage()
    {
        using var r = new NewPlayerRun(before: AfterTheFirstTwoStages);
        // the third stage's piece may not be in this build yet: a stand-in scene takes its name
        if (!r.Host.Scenes.IsRegistered("z1map3")) r.Host.Scenes.Register("z1map3", _ => new GameObject("Stage 3"));
        Assert.True(r.Until(() => r.Scene == SplashController.HomeScene, 600), "home never came: " + r.Scene);
        var prop = r.Prop;
        int gold = prop.Gold;

        // the dojo, with its gift of the first Vitality level's gold
        Assert.True(r.Until(() => r.Step == "StartTut3", 100), "the dojo lesson never started");
        r.Host.StepFrames(25);
        // the hole and the hand sit on the dojo where the home screen has it now
        var dojoHouse = HomeController.Instance!.GetButtonSkill()!.GetComponent<RectTransform>()!.WorldRect();
        var hole = Kovra.Utils.UIFocusMaskController.Instance!.HoleRect;
        Assert.True(hole is { } h && h.Contains(dojoHouse.center), "the hole is not over the dojo: " + hole + " / " + dojoHouse);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Open(PopupName.GetItem), 60), "no gift");
        Assert.True(prop.IsUnlockFeature(UnlockFeature.CompleteTutorial3A));
        int price = GameConfig.Instance!.SkillConfig[SkillUpgradeType.Taijutsu].SkillLevelConfigs[0].Gold;
        Assert.Equal(gold + price, prop.Gold);
        r.Host.StepFrames(40);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "SelectSkill", 100), "the skill tab was not pointed at: " + r.Step);
        var dojo = PopupManager.Instance!.GetPopup(PopupName.UpgradeSkill)!.GetComponent<PopupUpgradeSkill>()!;
        Assert.Equal(SkillUpgradeType.Taijutsu, dojo.currentType);
        r.Host.StepFrames(25);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "SelectUpdate", 60), "the gold button was not pointed at: " + r.Step);
        r.Host.StepFrames(25);
        r.Key("Submit");
        Assert.Null(r.Step);
        Assert.Equal(1, prop.GetCurrentSkill(SkillUpgradeType.Taijutsu));
        Assert.Equal(gold, prop.Gold);                                  // the gift paid for exactly that level
        Assert.True(prop.IsUnlockFeature(UnlockFeature.CompleteTutorial3));

        // closing the dojo brings Chin's word and the way out
        r.Host.StepFrames(100);
        r.Input.SetBack(true); r.Host.StepFrames(2); r.Input.SetBack(false);
        r.ReadDialogue();                                                // "T4"
        Assert.True(r.Until(() => r.Step == "GoOutMap", 100), "no way out was shown: " + r.Step);
        r.Host.StepFrames(25);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "SelectArea", 100), "the zone was not pointed at: " + r.Step);
        Assert.True(r.Open(PopupName.Gate));
        r.Host.StepFrames(25);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "SelectMap", 150), "the stage was not pointed at: " + r.Step);
        r.Host.StepFrames(25);
        r.Key("Submit");
        Assert.True(prop.IsUnlockFeature(UnlockFeature.CompleteTutorial4));
        Assert.Equal(103, PlayerData.PlayerMapInfo.GetCurrentMapId());
        Assert.True(r.Until(() => r.Scene == "z1map3", 600), "the third stage never came: " + r.Scene);
        Assert.Equal("", string.Join("; ", r.Save.Errors));
    }
}

public class WayOutLessonBackKeyTests
{
    [Fact]
    public void Esc_on_the_stage_map_during_the_way_out_closes_it_and_the_lesson_points_at_the_gate_again()
    {
        // Home opens with Chin's "T4" and the way out
        using var r = new NewPlayerRun(before: h => NewPlayerRun.PastTheDojo(h));
        if (!r.Host.Scenes.IsRegistered("z1map3")) r.Host.Scenes.Register("z1map3", _ => new GameObject("Stage 3"));
        Assert.True(r.Until(() => r.Scene == SplashController.HomeScene, 600), "home never came: " + r.Scene);
        r.ReadDialogue();                                                // "T4"
        foreach (var step in new[] { "SelectArea", "SelectMap" })
        {
            Assert.True(r.Until(() => r.Step == "GoOutMap", 100), "no way out was shown: " + r.Step);
            r.Host.StepFrames(25);
            r.Key("Submit");
            Assert.True(r.Until(() => r.Step == "SelectArea", 100), "the zone was not pointed at: " + r.Step);
            if (step == "SelectMap")
            {
                r.Host.StepFrames(25);
                r.Key("Submit");
                Assert.True(r.Until(() => r.Step == "SelectMap", 150), "the stage was not pointed at: " + r.Step);
            }
            r.Host.StepFrames(25);
            r.Back();
            Assert.True(r.Until(() => !r.Open(PopupName.Gate), 60), "Esc left the stage map open at " + step);
            Assert.Equal("GoOutMap", r.Runner.CurrentStepName);
        }
        // and the way out still leads to the third stage
        Assert.True(r.Until(() => r.Step == "GoOutMap", 100));
        r.Host.StepFrames(25);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "SelectArea", 100), "the zone was not pointed at: " + r.Step);
        r.Host.StepFrames(25);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "SelectMap", 150), "the stage was not pointed at: " + r.Step);
        r.Host.StepFrames(25);
        r.Key("Submit");
        Assert.True(r.Prop.IsUnlockFeature(UnlockFeature.CompleteTutorial4));
        Assert.True(r.Until(() => r.Scene == "z1map3", 600), "the third stage never came: " + r.Scene);
        Assert.Equal("", string.Join("; ", r.Save.Errors));
    }
}

public class RewardDialogBackKeyTests
{
    [Fact]
    public void Esc_takes_the_wheels_prize_as_a_tap_beside_the_reward_dialog_does()
    {
        using var r = new NewPlayerRun(before: h => NewPlayerRun.PastTheDojo(h, "CompleteTutorial4"));   // the way out taken
        Assert.True(r.Until(() => r.Scene == SplashController.HomeScene, 600), "home never came: " + r.Scene);
        r.Host.StepSeconds(2f);
        for (int i = 0; i < 4 && PopupKeys.TopPopup(PopupManager.Instance!) is not null; i++) { r.Back(); r.Host.StepSeconds(1f); }
        Assert.Null(PopupKeys.TopPopup(PopupManager.Instance!));
        HomeController.Instance!.GetComponentsInChildren<Button>(true).First(b => b.name == "Button HOME_WHEEL").Click();
        r.Host.StepSeconds(1f);
        Assert.True(r.Open(PopupName.LuckyWheel));
        r.Key("Submit");                                                   // the free spin
        Assert.True(r.Until(() => r.Open(PopupName.GetItem), 1000), "no prize was shown");
        r.Host.StepSeconds(1f);
        r.Back();
        Assert.True(r.Until(() => !r.Open(PopupName.GetItem), 60), "Esc left the prize unanswered");
        Assert.Equal("", string.Join("; ", r.Save.Errors));
    }
}

public class NewPlayerReplayTests
{
    /// <summary>The recorded new-player run, fed frame by frame as the desktop feeds it.</summary>
    [Fact]
    public void The_recorded_first_two_stages_bring_a_new_player_home_to_the_dojo_lesson()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        var events = new List<(int frame, string[] parts)>();
        foreach (var raw in File.ReadAllLines(Path.Combine(dir!.FullName, "tests", "replays", "z1map1-to-z1map2.txt")))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            events.Add((int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts));
        }
        using var r = new NewPlayerRun();
        int last = events[^1].frame, next = 0;
        for (int frame = 1; frame <= last + 100; frame++)
        {
            for (; next < events.Count && events[next].frame <= frame; next++)
            {
                var p = events[next].parts;
                switch (p[1])
                {
                    case "axis": r.Input.SetAxis(p[2], float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture)); break;
                    case "button": r.Input.SetButton(p[2], p[3] == "down"); break;
                    case "back": r.Input.SetBack(p[2] == "down"); break;
                }
            }
            r.Host.Step();
            // the throw button's pulse after the first lesson ends with the pulse, not with the button
            if (frame == 1500) Assert.True(UIManager.Instance!.btnRangeAttack!.gameObject.activeSelf, "the throw button went with its pulse");
        }
        Assert.Equal(SplashController.HomeScene, r.Scene);
        Assert.Equal("StartTut3", r.Step);
        // this run passes the dash teacher by; after the first stage every control is on the display all the same
        var hud = UIManager.Instance!;
        foreach (var b in new[] { hud.btnRangeAttack, hud.btnInvi, hud.btnMeleAttack, hud.btnJump })
            Assert.True(b!.gameObject.activeSelf, b.Name + " is off the display");
        foreach (var flag in new[] { UnlockFeature.CompleteMainTutorial, UnlockFeature.CompleteTutorial2A, UnlockFeature.CompleteTutorial2B, UnlockFeature.CompleteTutorial2 })
            Assert.True(r.Prop.IsUnlockFeature(flag), flag + " was not set");
    }
}
