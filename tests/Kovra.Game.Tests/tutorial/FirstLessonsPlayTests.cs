/*
 * Plays the start of the game through a NewPlayerRun and checks how the first stage's lessons,
 * held keys, deaths, checkpoints and teachers behave. Nearly all tests go through
 * HeldKeyTests.ThroughTheStory first, which skips the intro and hands over a hero in z1map1; they
 * then place the hero by a named map object, hold an axis and step until a popup or tutorial step
 * comes up. Results are read from the shared instances of UIManager, PopupManager and MainStats as
 * well as from the run. Waits carry an upper bound, so a lesson that never starts ends the wait
 * and does not hang the test.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>Keys a player holds through a lesson, a dialogue or the menu keep acting once play goes on.</summary>
public class HeldKeyTests
{
    /// <summary>
    /// Takes a fresh run from the story to the first stage. The other test classes call it too, and
    /// they count on a hero being present and no axis being held when it returns.
    /// </summary>
    internal static void ThroughTheStory(NewPlayerRun r)
    {
        var story = GameObject.FindObjectOfType<StoryBoard>(true)!;
        Assert.True(r.Until(() => story.IsRunning, 400), "the story never started");
        while (story.IsRunning)
        {
            // The wait also ends when the story stops, so a last page that closes is not taken for
            // a stall. The second look at IsRunning keeps Submit from being pressed into whatever
            // follows the story.
            Assert.True(r.Until(() => story.canSkip || !story.IsRunning, 400));
            if (story.IsRunning) r.Key("Submit");
        }
        // The scene name alone is not enough: callers use r.Hero straight away, so the hero must
        // exist as well.
        Assert.True(r.Until(() => r.Scene == "z1map1" && r.Hero is not null, 300), "the first stage never came");
        r.Host.StepFrames(10);
    }

    [Fact]
    public void Right_held_through_the_first_lesson_runs_on_once_the_lesson_is_done()
    {
        using var r = new NewPlayerRun();
        ThroughTheStory(r);
        // held once, as a replay or a key that is never let go
        r.Input.SetAxis("Horizontal", 1);
        Assert.True(r.Until(() => r.Open(PopupName.Dialog), 600), "the teacher never spoke");
        r.ReadDialogue();
        Assert.True(r.Until(() => r.Open(PopupName.GetItem), 100), "no blade was given");
        // Being open and being shown are two states of the popup. Submit must wait for the second,
        // or the key could come before the popup is ready for it.
        Assert.True(r.Until(() => PopupManager.Instance!.GetPopup(PopupName.GetItem)!.GetComponent<BasePopup>()!.IsShow, 100));
        r.Host.StepFrames(30);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "Waiting", 100), "the throw hint never came: " + r.Step);
        r.Host.StepSeconds(0.5f);
        r.Key("Skill1");
        // The axis was set once, before the teacher spoke, and is not set again, so this movement
        // proves the held value outlived the dialogue, the popup and the hint. From x = 10 the
        // hero must be past 12 within 50 frames.
        float x = r.Hero!.transform.position.X;
        r.Host.StepFrames(50);
        Assert.True(r.Hero.transform.position.X > x + 2f, $"the hero stood at {r.Hero.transform.position.X} (from {x}) with right held");
    }

    [Fact]
    public void Right_held_while_the_menu_opens_and_closes_runs_on()
    {
        using var r = new NewPlayerRun();
        ThroughTheStory(r);
        r.Input.SetAxis("Horizontal", 1);
        r.Host.StepFrames(20);
        // Back goes down for two frames and up again, which makes one press. The same press opens
        // the menu here and closes it below, and Time.timeScale going to 0 and back to 1 is how
        // the test sees each change.
        r.Input.SetBack(true); r.Host.StepFrames(2); r.Input.SetBack(false);
        Assert.True(r.Until(() => Time.timeScale == 0f, 60), "the menu did not pause play");
        r.Host.StepFrames(40);
        r.Input.SetBack(true); r.Host.StepFrames(2); r.Input.SetBack(false);
        Assert.True(r.Until(() => Time.timeScale == 1f, 100), "the menu did not close");
        r.Host.StepFrames(5);
        // The start is measured after the menu has closed, so movement from before the pause
        // cannot satisfy the check. One unit in 25 frames is the same pace the first lesson's test
        // asks for with two units in 50.
        float x = r.Hero!.transform.position.X;
        r.Host.StepFrames(25);
        Assert.True(r.Hero.transform.position.X > x + 1f, $"the hero stood at {r.Hero.transform.position.X} (from {x}) with right held");
    }
}

/// <summary>Stage lessons start on firm, safe ground, and a skill lesson when its target is in reach.</summary>
public class LessonTimingTests
{
    /// <summary>
    /// Looks the object up by name in the current map, inactive objects included, and gives its
    /// world position. First throws when no object has the name, so a renamed map object fails here
    /// and not in a later check.
    /// </summary>
    private static Microsoft.Xna.Framework.Vector3 Placed(string name) =>
        GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == name).position;

    /// <summary>Steps with right held until <paramref name="started"/>; returns how the hero stood on that frame.</summary>
    private static (bool grounded, bool overHazard, float x) RunUntil(NewPlayerRun r, Func<bool> started, int maxFrames, bool jumpFirst = false)
    {
        r.Input.SetAxis("Horizontal", 1);
        if (jumpFirst) { r.Input.Press("Jump"); }
        // The condition is tested before each step, so the loop stops on the frame it turns true
        // and the values returned below belong to that frame. If it is true at the start, no frame
        // is stepped.
        for (int i = 0; i < maxFrames && !started(); i++)
        {
            r.Host.Step();
            // The index starts at 0, so Jump is let go after the fourth step.
            if (i == 3) r.Input.Release("Jump");
        }
        // The loop also ends when maxFrames runs out; this tells the two endings apart and reports
        // where the hero got stuck.
        Assert.True(started(), $"nothing started; the hero is at {r.Hero!.transform.position}");
        var p = r.Hero!.transform.position;
        // Ground comes from the hero's own collision senses, while the hazard test asks LessonGate
        // about his position in the plane. They are separate answers: a hero can be grounded and
        // still be over a hazard.
        return (r.Hero.Core!._collisionSenses!.Ground, LessonGate.OverHazard(new Microsoft.Xna.Framework.Vector2(p.X, p.Y)), p.X);
    }

    [Fact]
    public void A_teacher_reached_in_a_jump_over_the_spikes_speaks_once_the_hero_has_landed_clear_of_them()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        var spikes = GameHost.Current.World.FindObjectsOfType<Spike>().OrderBy(s => s.transform.position.X).First();
        var teacher = Placed("invisibility teacher");
        // in the air over the spikes' far end, close enough that the jump carries him into the teacher
        r.Place(teacher.X - 1.2f, teacher.Y + 2.5f);
        // Both values are needed. A lesson held back only until landing could still begin on the
        // spikes, and one held back only until he is clear of them could begin in mid-air.
        var (grounded, overHazard, x) = RunUntil(r, () => r.Open(PopupName.Dialog), 400);
        Assert.True(grounded, $"the teacher spoke with the hero in the air at x {x} (spikes at {spikes.transform.position.X})");
        Assert.False(overHazard, $"the teacher spoke with the hero over the spikes at x {x}");
    }

    [Fact]
    public void The_invisibility_lesson_zone_crossed_in_the_air_asks_for_the_skill_once_the_hero_stands()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        var zone = Placed("invisibility lesson");
        foreach (var t in GameHost.Current.World.FindObjectsOfType<TutNPC>()) t.canTriger = false;   // the teacher has had his say
        r.Place(zone.X - 0.6f, zone.Y + 2.5f);
        // With the teachers silenced no dialogue can come first, so the wait is for the zone's own
        // step, Invi. The hero starts 0.6 units left of the zone and 2.5 above it, so he enters it
        // while falling.
        var (grounded, overHazard, x) = RunUntil(r, () => r.Step == "Invi", 400);
        Assert.True(grounded, $"the lesson stopped play with the hero in the air at x {x}");
        Assert.False(overHazard, $"the lesson stopped play with the hero over a hazard at x {x}");
    }

    [Fact]
    public void The_dash_lesson_asks_for_the_slash_only_with_the_spear_soldier_in_its_reach()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        foreach (var t in GameHost.Current.World.FindObjectsOfType<TutNPC>()) t.canTriger = false;
        var zone = Placed("dash lesson");
        r.Place(zone.X - 1f, zone.Y + 0.2f);
        // The returned values are not needed. The call is made to leave the hero where he stood
        // when MeleAttack came up, and to fail if it does not within 600 frames.
        RunUntil(r, () => r.Step == "MeleAttack", 600);
        var hero = r.Hero!.transform.position;
        // Dead enemies are left out and distance is measured along X alone, as the slash's reach
        // is below.
        var spear = GameHost.Current.World.FindObjectsOfType<Kovra.Enemy.EnemyBase>().Where(e => !e.isDead).OrderBy(e => MathF.Abs(e.transform.position.X - hero.X)).First();
        // Reach is speed times duration. With a speed of 20 and a time of 0.2, for example, it
        // would be 4 units, and an enemy up to 4.6 away would pass with the 0.6 allowance.
        float reach = MainStats.Instance!.RawStats.chemluotSpeed * MainStats.Instance.RawStats.TimeChemluot;
        Assert.True(MathF.Abs(spear.transform.position.X - hero.X) <= reach + 0.6f,
            $"the slash was asked for with the nearest enemy {MathF.Abs(spear.transform.position.X - hero.X):0.0} units off (the slash reaches {reach:0.0})");
    }

    [Fact]
    public void A_hero_standing_still_on_the_spikes_loses_at_most_one_heart_a_second()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        foreach (var t in GameHost.Current.World.FindObjectsOfType<TutNPC>()) t.canTriger = false;
        var spikes = GameHost.Current.World.FindObjectsOfType<Spike>().OrderBy(s => s.transform.position.X).First();
        var box = spikes.GetComponentInChildren<Collider2D>()!.bounds;
        // He starts just above the middle of the spikes' top edge and drops onto them. No axis is
        // held, so he stays there for the whole measurement.
        r.Place(box.center.X, box.Max.Y + 0.3f);
        int before = r.Hero!.Health!.HealthPoints;
        r.Host.StepSeconds(3f);
        int lost = before - r.Hero.Health.HealthPoints;
        // Three seconds at one heart a second allow at most 3. The lower bound of 1 shows that the
        // spikes do hurt, so a hero who missed them cannot pass.
        Assert.InRange(lost, 1, 3);
    }
}

/// <summary>Checkpoints, lessons and gold across the first stage's deaths.</summary>
public class FirstStageDeathTests
{
    /// <summary>
    /// The current map is looked up on each call, so a call made after a respawn reads the map that
    /// is in place then.
    /// </summary>
    private static Microsoft.Xna.Framework.Vector3 Placed(string name) =>
        GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == name).position;

    /// <summary>Drops the hero into the first pit past <paramref name="afterX"/> and waits for the stage to come back.</summary>
    /// <summary>Drops the hero into the first pit past <paramref name="afterX"/>, waits for the stage to come back,
    /// and checks that a right key held all along moves the new hero at once.</summary>
    private static void DieInAPit(NewPlayerRun r, float afterX)
    {
        // Picks the leftmost collider tagged Hole whose centre lies strictly right of afterX. With
        // no such pit First throws.
        var hole = r.Host.World.FindObjectsOfType<Collider2D>().Where(c => c.CompareTag("Hole") && c.bounds.center.X > afterX).OrderBy(c => c.bounds.center.X).First();
        var first = r.Hero;
        r.Place(hole.bounds.center.X, hole.bounds.Max.Y + 1f);
        // A respawn is recognised by a hero object other than the one that fell. The state check
        // matters too: until the new hero's state machine has a current state, he exists but
        // cannot yet be expected to move.
        Assert.True(r.Until(() => r.Hero is { } h && h != first && h.StateMachine.CurrentState is not null, 800), "the stage never came back after the fall");
        r.Host.StepFrames(20);
        // The movement check makes sense only if the caller left right held; otherwise the respawn
        // itself is all that is checked.
        if (r.Input.GetAxis("Horizontal") <= 0) return;
        float x = r.Hero!.transform.position.X;
        Assert.True(r.Until(() => r.Hero!.transform.position.X > x + 1f, 150), $"the respawned hero stood at {r.Hero.transform.position.X} (from {x}) with right held");
    }

    [Fact]
    public void A_checkpoint_jumped_over_high_is_taken()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        foreach (var t in GameHost.Current.World.FindObjectsOfType<TutNPC>()) t.canTriger = false;
        var cp = Placed("checkpoint 1");
        // high over the flag, as at the top of a double jump
        r.Input.SetAxis("Horizontal", 1);
        r.Place(cp.X - 0.7f, cp.Y + 7f);
        // The result is ignored because the next two lines check the position itself. The crossing
        // runs from 0.7 units left of the flag to 0.7 right of it.
        r.Until(() => r.Hero!.transform.position.X > cp.X + 0.7f, 40);
        Assert.True(r.Hero!.transform.position.X > cp.X + 0.6f, $"the hero did not pass the flag at {cp}: {r.Hero.transform.position}");
        // He starts 7 units above the flag and must still be more than 3.5 above it after passing.
        // This rules out the checkpoint being taken by dropping onto it.
        Assert.True(r.Hero.transform.position.Y > cp.Y + 3.5f, "the hero came down to the flag");
        Assert.Equal(cp, MainStats.Instance!.LastCheckpoint);
    }

    [Fact]
    public void The_first_lesson_and_its_gift_and_the_coins_taken_are_not_given_again_after_a_fall()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        r.Input.SetAxis("Horizontal", 1);
        Assert.True(r.Until(() => r.Open(PopupName.Dialog), 600), "the teacher never spoke");
        r.Input.SetAxis("Horizontal", 0);
        r.ReadDialogue();
        Assert.True(r.Until(() => r.Open(PopupName.GetItem), 100), "no blade was given");
        Assert.True(r.Until(() => PopupManager.Instance!.GetPopup(PopupName.GetItem)!.GetComponent<BasePopup>()!.IsShow, 100));
        r.Host.StepFrames(30);
        r.Key("Submit");
        Assert.True(r.Until(() => r.Step == "Waiting", 100));
        r.Host.StepSeconds(0.5f);
        r.Key("Skill1");
        // a coin before the first checkpoint, taken
        var teacher = Placed("range teacher");
        float from = r.Hero!.transform.position.X;
        // Takes the leftmost active coin between the hero and the first checkpoint. It has to lie
        // before the checkpoint, since the fall must happen with no checkpoint taken.
        var coin = r.Host.World.FindObjectsOfType<Coin>().Where(c => c.gameObject.activeInHierarchy && c.transform.position.X > from && c.transform.position.X < Placed("checkpoint 1").X).OrderBy(c => c.transform.position.X).First();
        var coinAt = coin.transform.position;
        r.Place(coinAt.X, coinAt.Y - 0.4f);
        // No frame is stepped between Place and this check, so the pickup must already be settled
        // when Place returns.
        Assert.False(coin.gameObject.activeSelf, "the coin was not taken");
        // Read after both the teacher's gift and the coin, so a second payment of either would
        // show in the comparison at the end.
        int gold = r.Prop.Gold;
        // Zero is the value before any checkpoint is taken. It confirms that the respawn below
        // starts from the stage's entry.
        Assert.Equal(Microsoft.Xna.Framework.Vector3.Zero, MainStats.Instance!.LastCheckpoint);

        // right held through the fall and the respawn at the entry gate
        r.Input.SetAxis("Horizontal", 1);
        DieInAPit(r, teacher.X);
        r.Input.SetAxis("Horizontal", 0);
        r.Host.StepFrames(5);

        var ui = UIManager.Instance!;
        Assert.True(ui.btnRangeAttack!.gameObject.activeSelf, "the throw button went with the fall");
        // The search includes inactive objects because a teacher who has finished is switched off;
        // without that, First would find nobody and throw.
        Assert.False(GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetComponentsInChildren<TutNPC>(true).First(t => t.tutIndex == 1).gameObject.activeSelf, "the first teacher stands ready to teach again");
        // The coin is matched by its place, not by reference, because the respawned stage may hold
        // a different object at the same spot.
        Assert.DoesNotContain(r.Host.World.FindObjectsOfType<Coin>(), c => c.gameObject.activeInHierarchy && Microsoft.Xna.Framework.Vector3.Distance(c.transform.position, coinAt) < 0.01f);
        // walking the same way again pays nothing
        r.Input.SetAxis("Horizontal", 1);
        // The walk ends near the coin's place or at a dialogue, whichever comes first. The checks
        // below then tell a repeated lesson from a clean walk.
        r.Until(() => r.Hero!.transform.position.X > coinAt.X - 0.2f || r.Open(PopupName.Dialog), 600);
        r.Input.SetAxis("Horizontal", 0);
        Assert.False(r.Open(PopupName.Dialog), "the first lesson began again");
        Assert.True(gold == r.Prop.Gold, $"gold {gold} -> {r.Prop.Gold}; coin at {coinAt}; hero from {from}; active coins now " + string.Join(" ", r.Host.World.FindObjectsOfType<Coin>(true).Select(c => $"{c.transform.position.X:0.0},{c.transform.position.Y:0.0}:{c.gameObject.activeInHierarchy}")));
    }

    [Fact]
    public void Lessons_passed_before_a_fall_past_the_second_checkpoint_keep_their_buttons_and_do_not_come_again()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        var ui = UIManager.Instance!;
        foreach (var t in GameHost.Current.World.FindObjectsOfType<TutNPC>()) t.canTriger = false;
        // as if all three lessons were passed: the zones crossed, the buttons shown
        ui.SetCurrentMainTutorial(1); ui.btnRangeAttack!.gameObject.SetActive(true);
        ui.SetCurrentMainTutorial(2); ui.btnInvi!.gameObject.SetActive(true);
        ui.SetCurrentMainTutorial(3); ui.btnMeleAttack!.gameObject.SetActive(true);
        var cp = Placed("checkpoint 2");
        r.Place(cp.X, cp.Y + 0.3f);
        Assert.Equal(cp, MainStats.Instance!.LastCheckpoint);

        // right is held through the fall and the respawn, never let go
        r.Input.SetAxis("Horizontal", 1);
        DieInAPit(r, cp.X);
        r.Input.SetAxis("Horizontal", 0);

        Assert.True(ui.btnRangeAttack.gameObject.activeSelf, "the throw button went with the fall");
        Assert.True(ui.btnInvi.gameObject.activeSelf, "the invisibility button went with the fall");
        Assert.True(ui.btnMeleAttack.gameObject.activeSelf, "the slash button went with the fall");
        var map = GameObject.FindObjectOfType<MapManager>()!.CurrentMap!;
        // Inactive zones and teachers are searched too, so each one's own activeSelf decides. A
        // single zone or teacher left on would let a passed lesson start again.
        Assert.DoesNotContain(map.GetComponentsInChildren<TutTrigger>(true), t => t.gameObject.activeSelf);
        Assert.DoesNotContain(map.GetComponentsInChildren<TutNPC>(true), t => t.gameObject.activeSelf);
    }
}

/// <summary>The skill dialogues show the button they teach at the dialogue's own spot.</summary>
public class SkillDialogueTests
{
    [Fact]
    public void The_invisibility_teachers_dialogue_shows_the_button_at_its_spot()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        var teacher = GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == "invisibility teacher").position;
        r.Place(teacher.X + 0.3f, teacher.Y + 0.3f);
        Assert.True(r.Until(() => r.Open(PopupName.Dialog), 200), "the teacher never spoke");
        var dialog = PopupManager.Instance!.GetPopup(PopupName.Dialog)!.GetComponent<PopupDialog>()!;
        var spot = dialog.iconSkillTutRect!;
        // The spot is waited for separately because the dialogue can be open before its skill spot
        // is active.
        Assert.True(r.Until(() => spot.gameObject.activeInHierarchy, 200), "the dialogue's skill spot never showed");
        r.Host.StepFrames(2);
        var button = UIManager.Instance!.btnInvi!;
        // Compares world positions and allows 2 units on each axis, so the button has to have
        // moved to the dialogue's spot and not merely be visible.
        var at = button.transform.position - spot.transform.position;
        Assert.True(MathF.Abs(at.X) < 2f && MathF.Abs(at.Y) < 2f, $"the button stands {at} from the spot");
        var picture = spot.transform.Find("Skill Picture");
        Assert.True(picture is not null && picture.gameObject.activeInHierarchy, "the spot shows no picture of the button");
    }
}

/// <summary>The teacher on the road is the one whose portrait speaks the lesson's dialogue.</summary>
public class TeacherLookTests
{
    [Theory]
    [InlineData(1, "T1-1")]
    [InlineData(2, "T1-2")]
    [InlineData(3, "T1-3")]
    public void Each_teacher_wears_the_robe_of_the_portrait_that_speaks_his_lesson(int tutIndex, string dialogue)
    {
        // The speaker is the one named in the first line of the first step of the lesson's quest
        // file. Enum.Parse throws if that name is not an NPCType, so a misspelt speaker fails too.
        var json = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Quest", dialogue + ".json")));
        var speaker = Enum.Parse<NPCType>((string)json["DialogueSteps"]![0]!["Dialogues"]![0]!["NPCType"]!);
        Assert.Equal(speaker, LessonLooks.Teacher(tutIndex));
        using var h = new SaveHost();
        ShapeRenderer? r = null;
        h.Host.World.Build(() => r = new GameObject("Teacher").AddComponent<ShapeRenderer>());
        LessonLooks.Draw(r!, tutIndex, false);
        // The robe colour comes from the dialogue portrait's own look, so changing it on one side
        // only breaks this. One shape with that fill is enough.
        Assert.Contains(r!.Shapes, s => s.Fill == PopupDialogTemplate.Looks(speaker).Robe);
    }
}
