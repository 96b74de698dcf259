/*
 * Checks the daily reminder: the wait until its hour, the single pending entry in the reminder
 * file, and the limits on a file that has grown too big. LocalNow is a replaceable static clock,
 * set before the component is added so that scheduling sees a fixed time.
 */
using Kovra.Engine;

namespace Kovra.Game.Tests;

public class ReminderTests
{
    /// <summary>
    /// From 23:10 to 20:00 the next day is 20 h 50 min, or 75,000 s. An hour that is striking right
    /// now counts as passed, so midnight to midnight gives a full 86,400 s.
    /// </summary>
    [Theory]
    [InlineData(23, 10, 0, 20, 75_000)]      // the hour has passed: tomorrow
    [InlineData(8, 30, 0, 8, 84_600)]        // the hour has come: tomorrow
    [InlineData(7, 59, 30, 8, 30)]           // today
    [InlineData(0, 0, 0, 0, 86_400)]
    public void The_reminder_waits_for_the_next_time_its_hour_comes(int h, int m, int s, int hour, long seconds)
    {
        Assert.Equal(seconds, LocalNotification.GetDailyNeedWaitSec(hour, new DateTime(2026, 3, 4, h, m, s)));
    }

    [Fact]
    public void Starting_twice_a_day_leaves_one_pending_reminder_and_cancel_removes_it()
    {
        using var host = new SaveHost();
        LocalNotification.LocalNow = () => new DateTime(2026, 3, 4, 23, 10, 0);
        var reminder = new GameObject("Reminder").AddComponent<LocalNotification>();
        host.Host.StepFrames(2);
        // The component has already started during the stepped frames, so this is the second
        // start, and it must replace the entry, not add another.
        reminder.Init();
        var pending = Assert.Single(LocalNotification.Read());
        Assert.Equal((int)LocalNotiType.DailyLoginReward, pending.Id);
        // At 23:10 on the 4th, 19:00 has gone by, so delivery falls on the 5th.
        Assert.Equal(new DateTime(2026, 3, 5, 19, 0, 0), pending.DeliverAtLocal);
        reminder.CancelNotification(LocalNotiType.DailyLoginReward);
        Assert.Empty(LocalNotification.Read());
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(400, false)]
    [InlineData(400_000, true)]
    public void A_reminder_file_grown_from_outside_is_capped_and_written_back_small(int count, bool tooLarge)
    {
        using var host = new SaveHost();
        LocalNotification.LocalNow = () => new DateTime(2026, 3, 4, 23, 10, 0);
        var path = Path.Combine(host.Host.DataFolder, LocalNotification.FileName);
        Directory.CreateDirectory(host.Host.DataFolder);
        // 400 entries exceed only the count limit, so the read is cut to MaxReminders; 400,000
        // exceed the size limit, so the read gives nothing.
        var many = Enumerable.Range(1000, count).Select(i => new ScheduledNotification { Id = i, Title = "t", Body = "b" }).ToList();
        File.WriteAllText(path, Newtonsoft.Json.JsonConvert.SerializeObject(many));
        File.WriteAllText(path + ".tmp", "left by a full disk");

        var read = LocalNotification.Read();
        Assert.Equal(tooLarge ? 0 : LocalNotification.MaxReminders, read.Count);
        Assert.NotEmpty(host.Errors);
        var reminder = new GameObject("Reminder").AddComponent<LocalNotification>();
        host.Host.StepFrames(2);
        Assert.True(new FileInfo(path).Length <= LocalNotification.MaxFileBytes);
        Assert.True(LocalNotification.Read().Count <= LocalNotification.MaxReminders);
        Assert.False(File.Exists(path + ".tmp"));
    }
}
