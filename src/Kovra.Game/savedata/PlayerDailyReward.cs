using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored daily and online reward record. Its fields come with the daily and online reward features; until then it stores an empty object.</summary>
    public class DailyRewardDataInfo
    {
    }
}

/// <summary>The live daily and online reward record (fields arrive with its own features).</summary>
public class PlayerDailyRewardModel : BaseModel
{
    public PlayerDailyRewardModel() { _modelKey = nameof(ModelKey.DailyAndOnlineReward); }

    public DailyRewardDataInfo ExportData() => new DailyRewardDataInfo();

    public override string ToJson() => RecordJson.Write(ExportData());

    public override void FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        FromData(RecordJson.Read<DailyRewardDataInfo>(json));
    }

    public void FromData(DailyRewardDataInfo? data)
    {
    }
}

/// <summary>The daily and online reward record's manager.</summary>
public class PlayerDailyReward : PlayerModelBase
{
    private readonly PlayerDailyRewardModel _model = new();

    public override BaseModel Model => _model;

    public override Task Load() => LoadModel(_model);
    public override void SaveLocal() => StartSave(_model);
    public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
}
