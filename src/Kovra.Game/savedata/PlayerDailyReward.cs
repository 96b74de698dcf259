using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

/// <summary>
/// The daily-reward record's manager: the login calendar (one day unlocked per new internet date, each claimed
/// once), the days claimed, and the one-day telekinesis buff, all on the time keeper's internet time.
/// </summary>
public class PlayerDailyReward : PlayerModelBase
{
    /// <summary>How long the telekinesis buff of a day reward lasts.</summary>
    public static readonly TimeSpan TelekinesisDuration = TimeSpan.FromDays(1);

    private readonly PlayerDailyRewardModel _playerModel = new();

    /// <summary>Gameplay reads this; recomputed by <see cref="CheckActiveTelekisness"/>, set by <see cref="ActiveTelekisness"/>.</summary>
    public bool IsTeleKisnessActive;

    public override BaseModel Model => _playerModel;

    public DateTime LastLoginDay
    {
        get => _playerModel.LastLoginDay;
        set => _playerModel.LastLoginDay = value;
    }

    public int Count
    {
        get => _playerModel.Count;
        set => _playerModel.Count = value;
    }

    public DateTime? TimeActiveTelekisness => _playerModel.TimeActiveTelekisness;

    public override Task Load() => LoadModel(_playerModel);
    public override void SaveLocal() => StartSave(_playerModel);
    public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);

    public bool CheckEmptyListDailyReward() => _playerModel.ListDailyRewardData.Count == 0;

    /// <summary>
    /// Tops the calendar up from the given days: the entries past the stored length are appended in order (the
    /// calendar then holds the caller's own objects). No save.
    /// </summary>
    public void MakeListDailyReward(List<DailyRewardData> listDailyRewardData)
    {
        if (listDailyRewardData is null) return;
        var calendar = _playerModel.ListDailyRewardData;
        for (int i = calendar.Count; i < listDailyRewardData.Count; i++)
            if (listDailyRewardData[i] is { } entry) calendar.Add(entry);
    }

    /// <summary>A new list of the stored entry objects themselves.</summary>
    public List<DailyRewardData> GetListDailyReward() => new(_playerModel.ListDailyRewardData);

    /// <summary>Unlocks a day by a login at <paramref name="todayInternetTime"/>; an unlocked day is left alone.</summary>
    public void UnlockDailyReward(DateTime todayInternetTime, int index)
    {
        if (!TryEntry(index, out var entry) || entry.logined) return;
        entry.logined = true;
        LastLoginDay = todayInternetTime;
        SaveLocal();
    }

    /// <summary>
    /// What a login does on the calendar: on a UTC date other than the last unlocking login's, unlocks the first
    /// day not unlocked yet. The index unlocked, or -1 when the date is the same or every day is unlocked.
    /// </summary>
    public int UnlockNextDay(DateTime internetTime)
    {
        if (RecordDates.SameUtcDate(internetTime, LastLoginDay)) return -1;
        var calendar = _playerModel.ListDailyRewardData;
        for (int i = 0; i < calendar.Count; i++)
        {
            if (calendar[i].logined) continue;
            UnlockDailyReward(internetTime, i);
            return i;
        }
        return -1;
    }

    /// <summary>Claims a day; a claimed day is left alone. The claim counts only while some day is unclaimed.</summary>
    public void GetDailyReward(int index)
    {
        if (!TryEntry(index, out var entry) || entry.claimed) return;
        if (Count != _playerModel.ListDailyRewardData.Count)
        {
            entry.claimed = true;
            Count++;
        }
        SaveLocal();
    }

    public void ResetOnClaimAllDailyReward()
    {
        foreach (var entry in _playerModel.ListDailyRewardData)
        {
            entry.claimed = false;
            entry.logined = false;
        }
        Count = 0;
        SaveLocal();
    }

    /// <summary>Starts the one-day telekinesis buff at the time keeper's internet time.</summary>
    public void ActiveTelekisness()
    {
        _playerModel.TimeActiveTelekisness = RecordDates.InternetNow;
        IsTeleKisnessActive = true;
        SaveLocal();
    }

    /// <summary>On only with internet time and less than a day since the buff started (a start ahead also counts). No save.</summary>
    public void CheckActiveTelekisness()
    {
        IsTeleKisnessActive = RecordDates.HasInternetTime
            && _playerModel.TimeActiveTelekisness is DateTime start
            && RecordDates.ToUtc(RecordDates.InternetNow) - RecordDates.ToUtc(start) < TelekinesisDuration;
    }

    private bool TryEntry(int index, out DailyRewardData entry)
    {
        var calendar = _playerModel.ListDailyRewardData;
        if (index >= 0 && index < calendar.Count && calendar[index] is { } found)
        {
            entry = found;
            return true;
        }
        Log.Error("Wrong daily reward day " + index);
        entry = null!;
        return false;
    }
}
