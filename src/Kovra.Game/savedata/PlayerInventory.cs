using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>
    /// The stored inventory record. The slot table itself comes with the inventory features; the slot count and
    /// the blade cap are kept here.
    /// </summary>
    public class InventoryData
    {
        public int TotalSlot;
        public int ShurikenCap;
    }

    /// <summary>The live inventory: 15 slots and a blade cap of 99 on a first run.</summary>
    public class InventoryModel : BaseModel
    {
        public const int FirstRunSlots = 15;
        public const int MaxSlots = 100;
        public const int FirstRunShurikenCap = 99;
        public const int MaxShurikenCap = 300;

        public int TotalSlot;
        public int ShurikenCap;

        public InventoryModel()
        {
            TotalSlot = FirstRunSlots;
            ShurikenCap = FirstRunShurikenCap;
            _modelKey = nameof(ModelKey.Inventory);
        }

        public InventoryData ExportData() => new() { TotalSlot = TotalSlot, ShurikenCap = ShurikenCap };

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<InventoryData>(json));
        }

        public void FromData(InventoryData? data)
        {
            if (data is null) return;
            TotalSlot = data.TotalSlot;
            ShurikenCap = data.ShurikenCap;
        }

        /// <summary>A stored slot count or blade cap outside what the game can reach is brought back into range.</summary>
        protected override void ClampLoaded()
        {
            TotalSlot = Math.Clamp(TotalSlot, 0, MaxSlots);
            ShurikenCap = Math.Clamp(ShurikenCap, 0, MaxShurikenCap);
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The inventory record's manager.</summary>
    public partial class PlayerInventory : PlayerModelBase
    {
        private readonly InventoryModel _model = new();

        public override BaseModel Model => _model;

        public int TotalSlot => _model.TotalSlot;
        public int ShurikenCap => _model.ShurikenCap;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 2f);
    }
}
