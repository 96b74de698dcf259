using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;

/// <summary>The collision-layer masks in config/layers.json.</summary>
public class LayerSettings
{
    public int isPlayer = GameAsset.DefaultPlayerMask;
    public int isEnemy = GameAsset.DefaultEnemyMask;
    public int isGround = GameAsset.DefaultGroundMask;
}

/// <summary>
/// The presentation tables (item and reward names, icons and types, stage-map buttons) and the collision
/// layers of hero, enemies and ground. Tables still as created when the manager wakes are read from config/.
/// </summary>
public class GameAsset : ManualSingletonMono<GameAsset>
{
    /// <summary>Layer 10: the hero's hittable collider.</summary>
    public const int DefaultPlayerMask = 1 << 10;
    /// <summary>Layer 9: enemy colliders.</summary>
    public const int DefaultEnemyMask = 1 << 9;
    /// <summary>Layers 6, 16 and 18: ground and solid terrain.</summary>
    public const int DefaultGroundMask = (1 << 6) | (1 << 16) | (1 << 18);

    public MapButtonData mapButtonData = new();
    public InventoryItemAsset inventoryItemAsset = new();
    public int isPlayer = DefaultPlayerMask;
    public int isEnemy = DefaultEnemyMask;
    public int isGround = DefaultGroundMask;

    /// <summary>Authored: read unset tables and the layer masks from the content folder when waking.</summary>
    public bool loadContent = true;

    public MapButtonData MapButtonData => mapButtonData;
    public InventoryItemAsset InventoryItemAsset => inventoryItemAsset;
    public int IsPlayer => isPlayer;
    public int IsEnemy => isEnemy;
    public int IsGround => isGround;

    private readonly MapButtonData _initialButtons;
    private readonly InventoryItemAsset _initialItems;

    public GameAsset()
    {
        _initialButtons = mapButtonData;
        _initialItems = inventoryItemAsset;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        if (loadContent)
        {
            var layers = ConfigFile.Load<LayerSettings>("layers");
            isPlayer = layers.isPlayer;
            isEnemy = layers.isEnemy;
            isGround = layers.isGround;
        }
        if (!loadContent) return;
        mapButtonData = GameConfig.Fresh(mapButtonData, _initialButtons, "map_buttons");
        inventoryItemAsset = GameConfig.Fresh(inventoryItemAsset, _initialItems, "items");
    }

    /// <summary>The item's category, None when it has no asset.</summary>
    public ItemType GetInventoryType(InventoryItem item) => inventoryItemAsset?.GetItemType(item) ?? ItemType.None;

    /// <summary>The item's element, None when it has no asset.</summary>
    public DamageType GetDamageType(InventoryItem item) =>
        inventoryItemAsset is not null && inventoryItemAsset.dictItemAssetDict.TryGetValue(item, out var asset) && asset is not null
            ? asset.DamageType : DamageType.None;
}

/// <summary>The game's thin wrapper of the preference store.</summary>
public static class GameData
{
    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
}
