using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One day of the login-reward calendar: unlocked by a login on a new date, then claimed once.</summary>
    public class DailyRewardData
    {
        public int day;
        public bool logined;
        public bool claimed;
    }

    /// <summary>Declared beside the calendar; no record holds it.</summary>
    public class OnlineRewardData
    {
        public bool claimed;
    }

    /// <summary>The stored daily-reward record.</summary>
    public class DailyRewardDataInfo
    {
        public List<DailyRewardData> ListDailyRewardData = new();
        /// <summary>Internet time (UTC) of the login that last unlocked a day.</summary>
        public DateTime LastLoginDay;
        /// <summary>Internet time (UTC) the one-day telekinesis buff was last started; null when never.</summary>
        public DateTime? TimeActiveTelekisness;
        /// <summary>Days claimed.</summary>
        public int Count;
    }
}

/// <summary>The live daily-reward record; a first run has an empty calendar until the daily-reward manager builds it.</summary>
public class PlayerDailyRewardModel : BaseModel
{
    public List<DailyRewardData> ListDailyRewardData = new();
    public DateTime LastLoginDay;
    public DateTime? TimeActiveTelekisness;
    public int Count;

    public PlayerDailyRewardModel() { _modelKey = nameof(ModelKey.DailyAndOnlineReward); }

    public DailyRewardDataInfo ExportData()
    {
        var data = new DailyRewardDataInfo
        {
            LastLoginDay = LastLoginDay,
            TimeActiveTelekisness = TimeActiveTelekisness,
            Count = Count,
        };
        data.ListDailyRewardData.AddRange(ListDailyRewardData);
        return data;
    }

    public override string ToJson() => RecordJson.Write(ExportData());

    public override void FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        FromData(RecordJson.Read<DailyRewardDataInfo>(json));
    }

    /// <summary>Appends the stored days in order (an entry already held is not added twice) and copies the rest.</summary>
    public void FromData(DailyRewardDataInfo? data)
    {
        if (data is null) return;
        if (data.ListDailyRewardData is not null)
            foreach (var entry in data.ListDailyRewardData)
                if (entry is not null && !ListDailyRewardData.Contains(entry)) ListDailyRewardData.Add(entry);
        TimeActiveTelekisness = data.TimeActiveTelekisness;
        LastLoginDay = data.LastLoginDay;
        Count = data.Count;
    }
}
