using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored stage progress record. Its fields come with the stage progress features; until then it stores an empty object.</summary>
    public class MapInfoData
    {
    }

    /// <summary>The live stage progress record (fields arrive with its own features).</summary>
    public class PlayerMapModel : BaseModel
    {
        public PlayerMapModel() { _modelKey = nameof(ModelKey.MapInfo); }

        public MapInfoData ExportData() => new MapInfoData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<MapInfoData>(json));
        }

        public void FromData(MapInfoData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The stage progress record's manager.</summary>
    public partial class PlayerMapInfo : PlayerModelBase
    {
        private readonly PlayerMapModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 2f);

        /// <summary>Opens a stage (stage records arrive with the stage progress work; until then nothing is kept).</summary>
        public void UnlockMap(MapInfo map)
        {
            Kovra.Engine.Log.Debug("UnlockMap " + map.MapType + " " + map.Level);
            PendingUnlock(map);
        }
    }
}
