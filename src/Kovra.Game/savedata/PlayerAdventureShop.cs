using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored material shop record. Its fields come with the material shop features; until then it stores an empty object.</summary>
    public class AdventureShopData
    {
    }

    /// <summary>The live material shop record (fields arrive with its own features).</summary>
    public class PlayerAdventureShopModel : BaseModel
    {
        public PlayerAdventureShopModel() { _modelKey = nameof(ModelKey.AdventureShop); }

        public AdventureShopData ExportData() => new AdventureShopData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<AdventureShopData>(json));
        }

        public void FromData(AdventureShopData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The material shop record's manager.</summary>
    public class PlayerAdventureShop : PlayerModelBase
    {
        private readonly PlayerAdventureShopModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
    }
}
