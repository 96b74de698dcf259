/*
 * Covers two records: the player's settings, and the version record that decides whether the story
 * is due and whether an update notice is offered. The settings tests load a record, change it
 * through its save methods and compare the Sound volumes or the stored text. The version tests go
 * through Start, which stores the records, builds the popup canvas and loads what CheckVersion
 * relies on. They then call CheckVersion and step the host past the one-second mark, where the
 * notice opens if it is due.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

public class SettingsRecordTests
{
    /// <summary>
    /// Null means that no record is stored, which gives full volume and Button. Volumes outside 0
    /// to 1 are clamped: 250 becomes 1 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 1f, GameDefine.InputType.Button)]
    [InlineData("{\"BGMValue\":0.0,\"SFXValue\":0.5,\"InputType\":2}", 0f, 0.5f, GameDefine.InputType.Joystick)]
    [InlineData("{\"BGMValue\":250.0,\"SFXValue\":-3.0,\"InputType\":1}", 1f, 0f, GameDefine.InputType.Button)]
    public void Loading_hands_the_volumes_to_the_sound_manager_on_its_scale(string? stored, float music, float sound, GameDefine.InputType input)
    {
        using var h = new SaveHost();
        if (stored is not null) h.Store.Data["PlayerSettings"] = stored;
        // Neither volume is expected to end at 0.3, so the checks fail if loading does not pass
        // the stored values on.
        Sound.MusicVolume = 0.3f;
        Sound.SoundVolume = 0.3f;
        var settings = h.Loaded(new PlayerSettings());
        Assert.Equal(music, Sound.MusicVolume, 3);
        Assert.Equal(sound, Sound.SoundVolume, 3);
        Assert.Equal(input, settings.InputType);
        Assert.Empty(h.Store.Writes);
    }

    /// <summary>
    /// A value of 35 is clamped to 1.0 and not read as a percentage. NaN needs a case of its own,
    /// because comparisons with it are false and a plain range check would let it through.
    /// </summary>
    [Theory]
    // a volume asked for, the volume stored (one scale, 0 to 1, everywhere)
    [InlineData(0.35f, "0.35")]
    [InlineData(35f, "1.0")]
    [InlineData(-1f, "0.0")]
    [InlineData(float.NaN, "1.0")]
    public void Changes_are_stored_on_the_zero_to_one_scale_and_survive_a_restart(float asked, string stored)
    {
        using var h = new SaveHost();
        var settings = h.Loaded(new PlayerSettings());
        settings.SaveBGMValue(asked);
        settings.SaveSFXValue(0.8f);
        settings.SaveInputType(GameDefine.InputType.Joystick);
        h.Host.StepFrames(3);
        // Three saves follow each other quickly, yet the stored text must hold all three changes
        // once the frames have run.
        Assert.Equal("{\"BGMValue\":" + stored + ",\"SFXValue\":0.8,\"InputType\":2}", h.Store.Data["PlayerSettings"]);
    }

    [Fact]
    public void A_fresh_record_stores_full_volume_as_one()
    {
        using var h = new SaveHost();
        var settings = h.Loaded(new PlayerSettings());
        settings.SaveLocal();
        h.Host.StepFrames(3);
        Assert.Equal("{\"BGMValue\":1.0,\"SFXValue\":1.0,\"InputType\":1}", h.Store.Data["PlayerSettings"]);
    }
}

public class VersionCheckTests
{
    private const string Key = "PlayerVersionCheck";

    /// <summary>
    /// Builds the version record as raw text, so a test can store a null or empty version. With
    /// neither a version nor a dismissal nothing is stored, which makes it a first run. The date
    /// format adds a literal Z without converting, so dismissed must already be in UTC. The popups
    /// and PlayerProp are in place before the version record is loaded, since the check depends on
    /// tutorial progress and on the canvas.
    /// </summary>
    private static (PlayerVersionCheck check, PopupManager popups) Start(SaveHost h, string? storedVersion, bool tutorial4, DateTime? dismissed = null)
    {
        if (storedVersion is not null || dismissed is not null)
            h.Store.Data[Key] = "{\"CurrentVersion\":" + (storedVersion is null ? "null" : "\"" + storedVersion + "\"")
                + ",\"ClickDontShowAgainDate\":" + (dismissed is DateTime d ? "\"" + d.ToString("yyyy-MM-ddTHH:mm:ssZ") + "\"" : "null") + "}";
        if (tutorial4) h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteTutorial4\":true}}";
        PopupManager popups = null!;
        h.Host.World.Build(() =>
        {
            new GameObject("GameConfig").AddComponent<GameConfig>(c => c.loadContent = false);
            popups = PopupTemplates.CreatePopupCanvas();
        });
        h.Loaded(PlayerData.PlayerProp);
        var check = h.Loaded(PlayerData.PlayerVersionCheck);
        return (check, popups);
    }

    /// <summary>
    /// Usable only once the notice has been opened, because the null checks are suppressed along
    /// the whole chain.
    /// </summary>
    private static PopupNotice.Param NoticeParam(PopupManager popups) =>
        popups.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!.para!;

    private static HostOptions Running(string version) => new() { Version = version };

    /// <summary>
    /// A missing, empty or early version such as 1.1.5 makes the story due, while 1.5.5 does not.
    /// The two-part 2.1 must be accepted without an exception. Whatever the answer, the running
    /// version is stored afterwards.
    /// </summary>
    [Theory]
    [InlineData(null, "1.6.0", true)]
    [InlineData("", "1.6.0", true)]
    [InlineData("1.1.5", "1.6.0", true)]
    [InlineData("1.5.5", "1.6.0", false)]
    [InlineData("1.6.0", "1.6.0", false)]
    [InlineData("2.1", "2.3.0", false)]
    public void The_story_is_due_again_after_a_first_run_or_from_a_middle_part_of_one(string? stored, string running, bool due)
    {
        using var h = new SaveHost(Running(running));
        var (check, _) = Start(h, stored, tutorial4: false);
        check.CheckVersion();
        Assert.Equal(due, check.NeedShowStoryBoard);
        h.Host.StepFrames(2);
        Assert.Contains("\"CurrentVersion\":\"" + running + "\"", h.Store.Data[Key]);
    }

    /// <summary>
    /// A higher major or minor number counts as newer, but a higher last number does not: 1.7.0
    /// beats 1.6.0 and 1.6.9 does not. A latest version without three parts, such as 1.7 or
    /// garbage, is ignored, and tutorial 4 must be done.
    /// </summary>
    [Theory]
    // running, latest in the store (null: none), tutorial 4 done, notice expected
    [InlineData("1.6.0", "1.7.0", true, true)]
    [InlineData("1.6.0", "2.0.0", true, true)]
    [InlineData("1.6.0", "1.6.9", true, false)]
    [InlineData("1.6.0", "1.7.0", false, false)]
    [InlineData("1.6.0", "1.7", true, false)]
    [InlineData("1.6.0", "garbage", true, false)]
    [InlineData("1.5.0", null, true, false)]       // the default latest 1.5.0
    public void A_newer_published_version_offers_the_update_notice(string running, string? latest, bool tutorial4, bool notice)
    {
        using var h = new SaveHost(Running(running));
        if (latest is not null) Prefs.SetString(PlayerVersionCheck.LatestVersionKey, latest);
        var (check, popups) = Start(h, running, tutorial4);
        check.CheckVersion();
        // The notice opens about a second after the check, so it must be absent at 0.9 seconds and
        // may appear by 1.1.
        h.Host.StepSeconds(0.9f);
        Assert.False(popups.IsPopupShowing(PopupName.Notice));
        h.Host.StepSeconds(0.2f);
        Assert.Equal(notice, popups.IsPopupShowing(PopupName.Notice));
        if (!notice) return;
        Assert.Equal(PopupName.Notice, popups.HightPopup);
        var param = NoticeParam(popups);
        Assert.Equal(NoticeType.LinkTo, param.NoticeType);
        Assert.True(param.isUpdatePopup);
    }

    [Theory]
    // days after the dismissal: the notice comes back on any later date, also on the same day of a later month
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(31, true)]
    public void A_dismissal_hides_the_notice_for_the_rest_of_that_date(int daysLater, bool notice)
    {
        using var h = new SaveHost(Running("1.6.0"));
        Prefs.SetString(PlayerVersionCheck.LatestVersionKey, "1.7.0");
        var dismissedAt = new DateTime(2025, 1, 31, 9, 0, 0, DateTimeKind.Utc);
        // The clock has to be set before the check reads it. The two extra hours put zero days
        // later at 11:00 on the date of the dismissal, which still hides the notice.
        h.Now = dismissedAt.AddDays(daysLater).AddHours(2);
        // Tutorial 4 is not done here, yet the notice returns on a later date: an earlier
        // dismissal is enough to bring it back.
        var (check, popups) = Start(h, "1.6.0", tutorial4: false, dismissed: dismissedAt);
        check.CheckVersion();
        h.Host.StepSeconds(1.1f);
        Assert.Equal(notice, popups.IsPopupShowing(PopupName.Notice));
    }

    [Fact]
    public void Dismissing_stores_the_date_and_a_first_run_shows_nothing()
    {
        using var h = new SaveHost(Running("1.6.0"));
        Prefs.SetString(PlayerVersionCheck.LatestVersionKey, "1.9.0");
        var (check, popups) = Start(h, "1.6.0", tutorial4: true);
        check.CheckVersion();
        h.Host.StepSeconds(1.1f);
        var param = NoticeParam(popups);
        // The second callback is the "don't show again" answer; it stamps the host's current time
        // into the record and saves it.
        param.Callback2!();
        h.Host.StepFrames(2);
        Assert.Equal(h.Now, check.ClickDontShowAgainDate);
        Assert.Contains("\"ClickDontShowAgainDate\":\"2025-03-01T12:00:00Z\"", h.Store.Data[Key]);

        // The second host has the same newer version and tutorial 4 done, but no version record.
        // That makes it a first run, where the story is due and the notice stays away.
        using var h2 = new SaveHost(Running("1.6.0"));
        Prefs.SetString(PlayerVersionCheck.LatestVersionKey, "1.9.0");
        var (first, popups2) = Start(h2, null, tutorial4: true);
        first.CheckVersion();
        h2.Host.StepSeconds(1.1f);
        Assert.True(first.NeedShowStoryBoard);
        Assert.False(popups2.IsPopupShowing(PopupName.Notice));
    }

    [Fact]
    public void The_rating_answer_is_kept()
    {
        using var h = new SaveHost();
        var (check, _) = Start(h, "1.5.0", false);
        Assert.False(check.FeedbackApp);
        // The answer shares the version record, so it is saved under the same key.
        check.OnFeedbackApp();
        h.Host.StepFrames(2);
        Assert.Contains("\"FeedbackApp\":true", h.Store.Data[Key]);
    }
}
