/*
 * Checks the intro story board apart from the full game, and the zones that start a lesson. Each
 * test makes a Story, which brings up a save host and the managers, puts in a recorder that keeps
 * analytics events in memory, and builds the board; Start then runs a set of pages and counts the
 * ending in Ended. Tests move time by stepping the host, so the expected moments follow from the
 * page timings. Two tests read the shipped configuration in place of made-up pages.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The intro story's pages, skips and report, and the first stage's lesson zones.</summary>
public class StoryAndLessonTests
{
    private sealed class Events : IAnalyticsRecorder
    {
        public readonly List<(string name, Dictionary<string, object?> values)> Seen = new();
        /// <summary>
        /// The parameters are copied into a dictionary of the event's own, so later changes to the
        /// caller's list do not reach Seen. A repeated key would throw.
        /// </summary>
        public void Record(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
            Seen.Add((name, parameters.ToDictionary(p => p.Key, p => p.Value)));
    }

    private sealed class Story : IDisposable
    {
        public readonly SaveHost H = new();
        public readonly Events Analytics = new();
        public readonly StoryBoard Board;
        public int Ended;

        /// <summary>
        /// The host exists before this body runs, since field initialisers come first. The recorder
        /// is set after the managers are built and before any story starts, so the story's report
        /// lands in Analytics.
        /// </summary>
        public Story()
        {
            SplashController.BuildManagers();
            AnalyticsManager.Recorder = Analytics;
            StoryBoard? board = null;
            H.Host.World.Build(() => board = StoryBoardView.Build());
            Board = board!;
            H.Host.StepSeconds(0.5f);
        }

        /// <summary>
        /// A page lasts 1 s in, 2 s shown and 1 s out unless told otherwise, 4 s in all. Captions
        /// repeat after five: index 5 gives 5 % 5 + 1 = 1, so STORY_1 again. Pictures wrap round
        /// their list the same way.
        /// </summary>
        public static StoryBoardConfig Pages(int count, float shown = 2f, float timeOut = 1f) => new()
        {
            listFrames = Enumerable.Range(0, count).Select(i => new StoryFrameConfig
            {
                picture = StoryPictures.Names[i % StoryPictures.Names.Count], textShow = "STORY_" + (i % 5 + 1),
                timeIn = 1f, timeShowThisFrame = shown, timeOut = timeOut,
            }).ToList(),
        };

        /// <summary>
        /// Counting the callbacks, not just noting one, lets a test catch a story that ends twice.
        /// </summary>
        public void Start(StoryBoardConfig? config) => Board.StartShow(() => Ended++, config);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_three_page_story_reports_each_page_and_zero_for_the_pages_it_does_not_have()
    {
        using var s = new Story();
        s.Start(Story.Pages(3));
        s.H.Host.StepSeconds(3 * 4f + 0.5f);
        Assert.Equal(1, s.Ended);
        Assert.False(s.Board.IsRunning);
        var report = s.Analytics.Seen.Single(e => e.name == "begin_story").values;
        Assert.Equal(0, s.Board.numberOfSkips);
        // Keys are matched by their ending, which keeps pages apart: a key ending in dura_pic10
        // does not end in dura_pic1. Each page runs 4 s, with one second of leeway either way.
        foreach (int page in new[] { 1, 2, 3 }) Assert.InRange(Convert.ToInt32(report.First(kv => kv.Key.EndsWith("dura_pic" + page)).Value), 3, 5);
        // Range(4, 7) starts at 4 and has seven values, so it covers pages 4 to 10.
        foreach (int page in Enumerable.Range(4, 7)) Assert.Equal(0, Convert.ToInt32(report.First(kv => kv.Key.EndsWith("dura_pic" + page)).Value));
    }

    [Fact]
    public void A_skip_counts_only_while_a_page_is_fully_shown_and_on_the_last_page_ends_the_story()
    {
        using var s = new Story();
        s.Start(Story.Pages(2));
        s.H.Host.StepSeconds(0.5f);
        s.Board.SkipFrame();                                  // still fading in
        Assert.Equal(0, s.Board.numberOfSkips);
        Assert.Equal(0, s.Board.currentPage);
        // The first page is now 1.2 s old: past its 1 s fade-in and well before its fade-out at 3
        // s, so the skip counts. The second page gets the same 1.2 s below.
        s.H.Host.StepSeconds(0.7f);
        s.Board.SkipFrame();
        Assert.Equal(1, s.Board.numberOfSkips);
        Assert.Equal(1, s.Board.currentPage);
        s.H.Host.StepSeconds(1.2f);
        s.Board.SkipFrame();
        Assert.Equal(1, s.Ended);                             // at once, with the report
        Assert.Contains(s.Analytics.Seen, e => e.name == "begin_story");
    }

    [Fact]
    public void The_caption_leaves_within_half_a_second_while_the_picture_takes_the_whole_fade()
    {
        using var s = new Story();
        s.Start(Story.Pages(1, shown: 1f, timeOut: 2f));
        // The fade-out starts at 2 s, so this is 0.55 s into it. The caption must be gone, while a
        // straight 2 s fade would leave the picture at about 0.72.
        s.H.Host.StepSeconds(2.55f);
        Assert.True(s.Board.textShow!.alpha < 0.05f);
        Assert.InRange(s.Board.pictureShow!.alpha, 0.3f, 0.95f);       // still fading
    }

    [Fact]
    public void Without_its_configuration_the_story_hands_over_at_once_and_says_why()
    {
        using var s = new Story();
        s.Start(null);
        // No frame has been stepped since Start, so the ending must come from within the call
        // itself.
        Assert.Equal(1, s.Ended);
        Assert.Contains(s.H.Errors, e => e.Contains("Can't Load StoryBoard config!"));
        Assert.DoesNotContain(s.Analytics.Seen, e => e.name == "begin_story");
        s.H.Errors.Clear();
    }

    [Fact]
    public void The_shipped_story_has_at_most_ten_pages_each_with_a_picture_and_texts_in_both_languages()
    {
        using var s = new Story();
        var config = StoryBoardConfig.Load();
        Assert.NotNull(config);
        Assert.InRange(config!.listFrames.Count, 1, StoryBoardConfig.MaxPages);
        foreach (var page in config.listFrames)
        {
            Assert.Contains(page.picture, StoryPictures.Names);
            // A lookup that gives back the key itself counts as a missing text.
            Assert.NotEqual(page.textShow, LanguageUtils.GetLanguageValue(page.textShow));
        }
    }

    [Fact]
    public void On_each_still_page_of_the_shipped_story_the_hero_stands_clear_of_the_caption_band()
    {
        using var s = new Story();
        var still = StoryBoardConfig.Load()!.listFrames.Where(p => p.transmission == EffectTransmission.None).ToList();
        Assert.NotEmpty(still);   // the last page, the road
        foreach (var page in still)
        {
            var hero = StoryPictures.Get(page.picture).Where(p => p.Fill == StoryPictures.Navy).ToList();
            Assert.NotEmpty(hero);
            // Y grows upwards here, so the feet are the smallest Y among the navy shapes. Shapes
            // with points use their lowest point, the others the Y of their rectangle.
            float feet = hero.Min(p => p.Points is { Length: > 0 } pts ? pts.Min(v => v.Y) : p.Rect.Y);
            Assert.True(feet >= StoryBoardView.BandTop, $"{page.picture}: the hero's feet at {feet} reach {(StoryBoardView.BandTop - feet) * StoryBoardView.PictureWidth:0} px into the band");
        }
    }

    [Theory]
    [InlineData("PlayerCombat", true)]
    [InlineData("EnemyCombat", true)]
    [InlineData("Player", false)]
    [InlineData("Enemy", false)]
    public void Only_a_combat_collider_of_the_hero_or_an_enemy_starts_a_lesson(string tag, bool fires)
    {
        using var s = new Story();
        int fired = 0;
        TutTrigger? zone = null;
        GameObject? toucher = null;
        s.H.Host.World.Build(() =>
        {
            zone = new GameObject("Zone").AddComponent<TutTrigger>(t => { t.tutIndex = 2; t.Triggered = () => fired++; });
            zone.gameObject.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(1, 4); });
            toucher = new GameObject("Toucher") { tag = tag };
            // Both boxes are 1 wide, so at 6 units apart they do not touch. Moving the toucher to
            // the origin later makes a fresh entry into the zone.
            toucher.transform.position = new Vector3(6, 0, 0);
            toucher.AddComponent<Rigidbody2D>(b => { b.bodyType = RigidbodyType2D.Kinematic; });
            toucher.AddComponent<BoxCollider2D>(c => c.size = new Vector2(1, 1));
        });
        s.H.Host.StepFrames(2);
        toucher!.transform.position = Vector3.Zero;
        s.H.Host.StepFrames(3);
        Assert.Equal(fires ? 1 : 0, fired);
        // A zone that fires switches itself off, which is why it fires once though the toucher
        // stays inside. With any other tag it must stay active.
        Assert.Equal(!fires, zone!.gameObject.activeSelf);
        if (fires) Assert.Equal(2, UIManager.Instance!.GetCurrentMainTutorial());
    }
}
