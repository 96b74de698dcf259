using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>The managers the feature records talk to, on one object: badges (ready), popups, the time keeper, achievements.</summary>
public sealed class RecordWorld
{
    public NoticeManager Notices = null!;
    public PopupProbe Popups = null!;
    public UpdateManager Clock = null!;
    public AchievementManager Achievements = null!;

    public static RecordWorld Build(SaveHost h)
    {
        var w = new RecordWorld();
        h.Host.World.Build(() =>
        {
            var go = new GameObject("Managers");
            w.Notices = go.AddComponent<NoticeManager>();
            w.Popups = new PopupProbe();
            w.Clock = go.AddComponent<UpdateManager>();
            w.Achievements = go.AddComponent<AchievementManager>();
            go.AddComponent<GameAsset>();       // the item table the inventory reads
            go.AddComponent<Kovra.UIManager>();
            go.AddComponent<IAPManager>();
        });
        w.Notices.Init();
        // the inventory that mail and garden deliveries go into: loaded, with its after-load step done
        PlayerData.PlayerProp.Load();
        PlayerData.PlayerQuest.Load();
        h.Host.StepFrames(2);
        PlayerData.Inventory.Load();
        h.Host.StepFrames(2);
        h.Host.StepSeconds(0.3f);
        h.Store.Writes.Clear();   // the tests count only the writes of the record they exercise
        return w;
    }

    /// <summary>Whether the badge channel was last raised on.</summary>
    public bool Lit(Kovra.Defines.Notice channel) => Notices.IsNoticeEnable(channel);
}

public static class RecordLoad
{
    /// <summary>Loads the manager from the test store and waits for the load to complete.</summary>
    public static T Loaded<T>(this SaveHost h, T manager) where T : PlayerModelBase
    {
        var load = manager.Load();
        h.Host.StepFrames(2);
        Assert.True(load.IsCompleted);
        return manager;
    }

    public static DateTime Utc(int y, int mo, int d, int hh = 0, int mm = 0, int ss = 0) => new(y, mo, d, hh, mm, ss, DateTimeKind.Utc);

    /// <summary>"yyyy-MM-dd HH:mm" as a UTC time (test tables).</summary>
    public static DateTime At(string text) =>
        DateTime.SpecifyKind(DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
}
