/*
 * Checks how badges follow the values raised on a NoticeManager. Each test builds its own
 * BadgeWorld, which holds a host, the manager, a canvas and the errors logged so far; its Badge
 * method attaches a UINotice to a new button, with one list of notices for the new look and one
 * for the warning. Look then reduces the badge to a word the tests can compare. The manager has to
 * be initialised before a value is raised, or that value is lost.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class BadgeTests
{
    private sealed class BadgeWorld : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly List<string> Errors = new();
        public NoticeManager Bus = null!;
        public Canvas Canvas = null!;

        public BadgeWorld(bool init)
        {
            Log.AddSink((l, m) => { if (l == LogLevel.Error) Errors.Add(m); }, errorsWhenOff: true);
            Host.World.Build(() =>
            {
                Bus = new GameObject("Notices").AddComponent<NoticeManager>();
                Canvas = UIFactory.Canvas("UI");
            });
            // Skipped for the test that raises a value first and then calls Init itself.
            if (init) Bus.Init();
        }

        public UINotice Badge(Notice[] fresh, Notice[] warn)
        {
            var button = UIFactory.Element("Button", Canvas, new Vector2(100, 100));
            return UINotice.Attach(button, fresh, warn);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Visibility is tested first, so the label is read only on a shown badge; any label but "!"
    /// counts as new.
    /// </summary>
    private static string Look(UINotice b) => !b.IsShow ? "hidden" : b._tmpNoticeText!.text == "!" ? "warn" : "new";

    [Fact]
    public void Values_raised_before_init_are_dropped_and_stay_dropped_after_init()
    {
        using var w = new BadgeWorld(init: false);
        w.Bus.TriggerEvent(Notice.Mail, 1);
        Assert.Contains("Notice Manager not init yet", w.Errors);
        w.Bus.Init();
        Assert.False(w.Bus.IsNoticeEnable(Notice.Mail));
        Assert.Equal("hidden", Look(w.Badge(new[] { Notice.Mail }, Array.Empty<Notice>())));
    }

    [Fact]
    public void A_badge_made_after_a_value_was_raised_shows_the_cached_value_at_once()
    {
        using var w = new BadgeWorld(init: true);
        w.Bus.TriggerEvent(Notice.Mail, 1);
        Assert.True(w.Bus.IsNoticeEnable(Notice.Mail));
        Assert.Equal("new", Look(w.Badge(new[] { Notice.Mail }, Array.Empty<Notice>())));
    }

    [Theory]
    [InlineData(1, 0, "new")]
    [InlineData(1, 1, "new")]
    [InlineData(0, 1, "warn")]
    [InlineData(0, 3, "warn")]
    [InlineData(0, -1, "hidden")]
    [InlineData(0, 0, "hidden")]
    public void The_new_look_wins_over_the_warning_and_any_value_of_one_or_more_lights(int mail, int quest, string look)
    {
        using var w = new BadgeWorld(init: true);
        var badge = w.Badge(new[] { Notice.Mail }, new[] { Notice.Quest });
        // Both notices are lit first, so the rows must also put a look out again. For (0, -1) the
        // badge goes from new to warn when Mail drops to 0, then to hidden when Quest drops to -1.
        w.Bus.TriggerEvent(Notice.Quest, 1);
        w.Bus.TriggerEvent(Notice.Mail, 1);
        w.Bus.TriggerEvent(Notice.Mail, mail);
        w.Bus.TriggerEvent(Notice.Quest, quest);
        Assert.Equal(look, Look(badge));
    }

    [Fact]
    public void Registering_twice_delivers_once()
    {
        using var w = new BadgeWorld(init: true);
        var badge = w.Badge(new[] { Notice.Garden }, Array.Empty<Notice>());
        int calls = 0;
        // Held in a variable so that both registrations pass the same delegate instance.
        Action<Notice, int> listener = (_, _) => calls++;
        w.Bus.RegisterNotice(Notice.Garden, listener);
        w.Bus.RegisterNotice(Notice.Garden, listener);
        badge.Register();
        w.Bus.TriggerEvent(Notice.Garden, 2);
        Assert.Equal(1, calls);
        Assert.Equal("new", Look(badge));
    }
}
