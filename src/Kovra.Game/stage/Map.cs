using Kovra.Defines;
using Kovra.Engine;

/// <summary>The root of a stage piece: its gates in authored order (gate 0 is the entry).</summary>
public class Map : MonoBehaviour
{
    /// <summary>The map layer whose objects are the stage's gates.</summary>
    public const string GateLayer = "gates";

    public List<Transform> Gates = new();

    /// <summary>The gate at that index, or null when there is none.</summary>
    public Transform? GetGateTransformByNumber(int number) =>
        number >= 0 && number < Gates.Count ? Gates[number] : null;

    /// <summary>Gives a freshly built stage piece its <see cref="Map"/>, with the objects of its gate layer as gates.</summary>
    internal static void OnPieceBuilt(GameObject root, TiledMap piece)
    {
        var map = root.GetComponent<Map>() ?? root.AddComponent<Map>();
        map.Gates.Clear();
        var layer = root.GetComponent<TiledMapRoot>()?.FindLayer(GateLayer);
        if (layer is null) return;
        for (int i = 0; i < layer.childCount; i++) map.Gates.Add(layer.GetChild(i));
    }
}

/// <summary>Builds its stage from the stage piece "Maps/Map{zone}_{level}" once, and places the hero at gate 0.</summary>
public class MapManager : MonoBehaviour
{
    /// <summary>The hero template, authored.</summary>
    public GameObject? mainChar;
    /// <summary>The stage to build, authored.</summary>
    public MapInfo _mapInfo = new(MapType.Suburban, 1);

    private bool _built;

    /// <summary>The built stage piece, once built.</summary>
    public Map? CurrentMap { get; private set; }
    /// <summary>The hero made at the entry gate, once built.</summary>
    public GameObject? Hero { get; private set; }

    public static string PiecePath(MapInfo map) => map.MapType == MapType.MainVillage
        ? "Maps/MainVillage"
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Maps/Map{0}_{1}", (int)map.MapType, map.Level);

    protected override void Start() => BuildStage();

    private void BuildStage()
    {
        if (_built) return;
        _built = true;
        MapSetup.Register();
        var path = PiecePath(_mapInfo ?? new MapInfo(MapType.Suburban, 1));
        Log.Info(path);
        var template = Kovra.Engine.Resources.Load<GameObject>(path);
        if (template is null)
        {
            Kovra.Stage.StageExit.Unplayable(_mapInfo, path + " could not be read");
            return;
        }
        var copy = Instantiate(template, transform);
        var map = copy.GetComponent<Map>();
        CurrentMap = map;
        var gate = map?.GetGateTransformByNumber(0);
        if (gate is null)
        {
            Log.Error("Loss Gate with map" + copy.name);
            Kovra.Stage.StageExit.Unplayable(_mapInfo, path + " has no entry gate");
            return;
        }
        // A piece whose first gate is its end gate has lost its entry: the hero would start inside the end gate.
        if (gate.GetComponent<Gate>() is { mapInfo.isEndGate: true })
        {
            Kovra.Stage.StageExit.Unplayable(_mapInfo, path + " has no entry gate: its first gate is the end gate");
            return;
        }
        if (mainChar is not null) Hero = Instantiate(mainChar, gate);
    }
}
