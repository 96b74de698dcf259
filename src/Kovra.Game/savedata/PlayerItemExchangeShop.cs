using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored item shop record. Its fields come with the item shop features; until then it stores an empty object.</summary>
    public class ItemExchangeShopData
    {
    }

    /// <summary>The live item shop record (fields arrive with its own features).</summary>
    public class PlayerItemExchangeShopModel : BaseModel
    {
        public PlayerItemExchangeShopModel() { _modelKey = nameof(ModelKey.ItemExchangeShop); }

        public ItemExchangeShopData ExportData() => new ItemExchangeShopData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<ItemExchangeShopData>(json));
        }

        public void FromData(ItemExchangeShopData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The item shop record's manager.</summary>
    public class PlayerItemExchangeShop : PlayerModelBase
    {
        private readonly PlayerItemExchangeShopModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
    }
}
