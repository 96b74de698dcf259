/*
 * Checks how Tiled JSON maps become templates of game objects: terrain with colliders and drawn
 * shapes, placed copies of registered templates, and markers. The constructor writes two sample
 * maps into a temporary content folder, starts a host and listens to the log; a test then adjusts
 * settings or writes another map, calls TiledMapLoader.Load and inspects the result by object
 * path. Loader settings, log sinks and templates are static, so settings must be changed before
 * Load, and Dispose puts the shared state back. Faulty input is expected to show up as log
 * messages rather than exceptions.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>
/// The maps ask for Beta, because Alpha is the default value and would also be there if the
/// property were never applied.
/// </summary>
public enum ProbeKind { Alpha, Beta }

/// <summary>Stand-in placed object with one field of each kind a map can set.</summary>
public sealed class MapProbe : MonoBehaviour
{
    /// <summary>
    /// The starting values here differ from those in the maps, so a field that was not set shows up
    /// in the assertions.
    /// </summary>
    public float speed = 1f;
    public int count;
    public bool armed;
    /// <summary>
    /// A plain string, which also serves as the target of the "label[0]" property to show that an
    /// indexed name is refused on a field that is no list.
    /// </summary>
    public string label = "";
    public ProbeKind kind;
    public Color tint = Color.White;
    public Vector2 size;
    /// <summary>
    /// Filled from an object id in the map, and expected to point into the copy when the map is
    /// instantiated.
    /// </summary>
    public GameObject? friend;
    /// <summary>
    /// Its entries are components, so an id in the map has to lead to an object that carries a
    /// MapProbe.
    /// </summary>
    public List<MapProbe> crowd = new();
    /// <summary>
    /// Created up front, so that members the map does not name have a value to keep.
    /// </summary>
    public ProbeTarget target = new();
    /// <summary>
    /// Tells a template from a placed copy: 0 on what Load returns, 1 after Instantiate.
    /// </summary>
    public int AwakeCount;

    protected internal override void Awake() => AwakeCount++;
}

[Serializable]
public sealed class ProbeTarget
{
    public int Zone;
    /// <summary>
    /// Left out of the map's class value on purpose; it must still be 1 after loading.
    /// </summary>
    public int Level = 1;
    public bool isEnd;
}

public sealed class TiledMapLoaderTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly GameHost _host;
    /// <summary>
    /// Holds the message texts without their level; the lock in the sink keeps concurrent writers
    /// from corrupting the list.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was given to AddSink.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    /// <summary>
    /// xUnit builds a new instance for every test and theory row, so each begins with fresh
    /// settings, folders and an empty log.
    /// </summary>
    public TiledMapLoaderTests()
    {
        TiledMapLoader.Settings = new TiledMapSettings();
        _root.Write("content/Maps/hand.tmj", HandMap);
        _root.Write("content/Maps/editor.tmj", EditorMap);
        _host = new GameHost(new HostOptions { ContentRoot = _root.Combine("content"), DataFolder = _root.Combine("data") });
        _sink = (_, m) => { lock (_log) _log.Add(m); };
        // Added after the host is created, so messages from its start are not collected. That
        // matters to the tests that expect exactly one matching message.
        Log.AddSink(_sink, errorsWhenOff: true);
        Resources.RegisterTemplate("Probe", go => go.AddComponent<MapProbe>());
    }

    /// <summary>
    /// The sink goes first, so that messages from the shutdown are not recorded, and the folder
    /// goes last, because the host's content and data folders lie inside it.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Resources.UnregisterTemplate("Probe");
        _host.Dispose();
        TiledMapLoader.Settings = new TiledMapSettings();
        _root.Dispose();
    }

    /// <summary>
    /// Drops the depth, since the maps only decide x and y.
    /// </summary>
    private static Vector2 P(Transform t) => new(t.position.X, t.position.Y);

    /// <summary>
    /// Looks an object up by its path of names below the root. A missing one ends the test with a
    /// null reference at this call.
    /// </summary>
    private static GameObject Child(GameObject root, string path) => root.transform.Find(path)!.gameObject;

    /// <summary>
    /// Pixels divided into units rarely give exact floats, so 0.001 units are allowed, a tenth of a
    /// pixel at 100 pixels per unit.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // A small map written by hand: 10 x 6 tiles of 50 px, so 5 x 3 world units; y = 3 - py / 100.
    private const string HandMap = """
    {
      "width": 10, "height": 6, "tilewidth": 50, "tileheight": 50, "orientation": "orthogonal", "infinite": false,
      "backgroundcolor": "#102030",
      "properties": [ { "name": "palette", "type": "string", "value": "Test" } ],
      "layers": [
        { "type": "objectgroup", "name": "terrain", "id": 1,
          "properties": [ { "name": "tag", "type": "string", "value": "Ground" } ],
          "objects": [
            { "id": 1, "name": "floor", "x": 0, "y": 250, "width": 500, "height": 50,
              "properties": [ { "name": "layer", "type": "int", "value": 16 }, { "name": "oneWay", "type": "bool", "value": true } ] },
            { "id": 2, "name": "ramp", "x": 100, "y": 250, "polygon": [ { "x": 0, "y": 0 }, { "x": 100, "y": 0 }, { "x": 100, "y": -50 } ] },
            { "id": 3, "name": "crumbly", "x": 0, "y": 0, "width": 10, "height": 10,
              "properties": [ { "name": "wobble", "type": "bool", "value": true } ] }
          ] },
        { "type": "objectgroup", "name": "decor", "id": 2, "opacity": 0.5,
          "properties": [ { "name": "collider", "type": "bool", "value": false } ],
          "objects": [ { "id": 4, "name": "bush", "x": 300, "y": 200, "width": 60, "height": 40, "ellipse": true } ] },
        { "type": "objectgroup", "name": "things", "id": 3,
          "objects": [
            { "id": 5, "name": "p1", "type": "Probe", "point": true, "x": 100, "y": 200,
              "properties": [
                { "name": "speed", "type": "float", "value": 2.5 },
                { "name": "count", "type": "int", "value": 7 },
                { "name": "armed", "type": "bool", "value": true },
                { "name": "label", "type": "string", "value": "hello" },
                { "name": "kind", "type": "string", "value": "Beta" },
                { "name": "tint", "type": "color", "value": "#80ff0000" },
                { "name": "size", "type": "string", "value": "1.5,2" },
                { "name": "friend", "type": "object", "value": 6 },
                { "name": "crowd[1]", "type": "object", "value": 6 },
                { "name": "crowd[0]", "type": "object", "value": 5 },
                { "name": "crowd[2]", "type": "object", "value": 8 },
                { "name": "label[0]", "type": "object", "value": 6 },
                { "name": "target", "type": "class", "value": { "Zone": 2, "isEnd": true } },
                { "name": "flipX", "type": "bool", "value": true },
                { "name": "nonsense", "type": "int", "value": 1 },
                { "name": "count", "type": "string", "value": "many" }
              ] },
            { "id": 6, "name": "p2", "class": "Probe", "x": 300, "y": 100, "width": 40, "height": 100 },
            { "id": 7, "name": "ghost", "type": "Nowhere", "point": true, "x": 50, "y": 50 },
            { "id": 8, "name": "spawn", "point": true, "x": 10, "y": 20 }
          ] }
      ]
    }
    """;

    [Fact]
    public void Rectangles_and_polygons_become_terrain_in_world_units_with_y_flipped()
    {
        var map = TiledMapLoader.Load("Maps/hand")!;
        Assert.NotNull(map);
        var floor = Child(map, "terrain/floor");
        // The number comes from the object's own property, while the tag below is set once on the
        // whole layer and inherited.
        Assert.Equal(16, floor.layer);
        Assert.Equal("Ground", floor.tag);                            // from the layer
        var box = floor.GetComponent<BoxCollider2D>()!;
        // 500 by 50 pixels at 100 pixels per unit.
        Near(new Vector2(5, 0.5f), box.size);
        // The object sits at its top-left corner, so the box is moved half its width to the right
        // and half its height down: 5 / 2 and -0.5 / 2.
        Near(new Vector2(2.5f, -0.25f), box.offset);
        Near(new Vector2(0, 0.5f), P(floor.transform));               // its top-left corner: y = 3 - 250/100
        // Produced by the "oneWay" property of the floor.
        Assert.NotNull(floor.GetComponent<PlatformEffector2D>());

        var ramp = Child(map, "terrain/ramp").GetComponent<PolygonCollider2D>()!;
        var pts = ramp.points;
        Assert.Equal(3, pts.Length);
        Near(new Vector2(1, 0.5f), pts[2]);                           // 100 px right, 50 px up
        Assert.Equal(6, ramp.gameObject.layer);                       // the default terrain layer

        var bush = Child(map, "decor/bush");
        Assert.Null(bush.GetComponent<Collider2D>());                 // the decor layer has no colliders
        // 0.5 * 255 is 127.5, which is expected to round up.
        Assert.Equal(128, bush.GetComponent<ShapeRenderer>()!.color.A);   // the layer's opacity

        var root = map.GetComponent<TiledMapRoot>()!;
        Assert.Equal(new Color(0x10, 0x20, 0x30), root.Sky);
        // The map measures 10 * 50 by 6 * 50 pixels, so its upper right corner is at 5 by 3 units
        // when the lower left is the origin.
        Near(new Vector2(5, 3), root.Bounds.Max);
        Assert.NotNull(root.FindLayer("decor"));
    }

    [Fact]
    public void Terrain_is_drawn_filled_with_an_outline_and_a_lit_band_on_edges_facing_up()
    {
        var map = TiledMapLoader.Load("Maps/hand")!;
        var shapes = Child(map, "terrain/floor").GetComponent<ShapeRenderer>()!.Shapes;
        Assert.Equal(2, shapes.Count);                                // the body, and one band on the top edge
        Assert.True(shapes[0].OutlineWidth > 0);
        // The outline has to be darker than the fill in red or in green; the exact colours are
        // left to the palette.
        Assert.True(shapes[0].Outline.R < shapes[0].Fill.R || shapes[0].Outline.G < shapes[0].Fill.G);
        // Points are relative to the floor's top-left corner, so the top edge is y = 0 and the
        // body reaches down to -0.5. The band may use only the upper 0.2 of it.
        foreach (var p in shapes[1].Points!) Assert.True(p.Y <= 0.001f && p.Y >= -0.2f, "band lies along the top, inside");
        var ramp = Child(map, "terrain/ramp").GetComponent<ShapeRenderer>()!.Shapes;
        // The ramp's corners are (0, 0), (1, 0) and (1, 0.5): its base faces down and its right
        // side is upright, which leaves one edge for a band.
        Assert.Equal(2, ramp.Count);                                  // only the slope faces up
    }

    /// <summary>
    /// Covers the conversion of each kind of property onto MapProbe, with the faulty ones mixed in
    /// among the good, so that a refused property must not stop those around it. p1 names its
    /// template under "type" and p2 under "class"; both spellings have to work.
    /// </summary>
    [Fact]
    public void Typed_objects_place_their_template_with_fields_from_custom_properties()
    {
        var map = TiledMapLoader.Load("Maps/hand")!;
        var p1 = Child(map, "things/p1");
        var probe = p1.GetComponent<MapProbe>()!;
        // A point is placed where it was drawn: x = 100 / 100 and y = 3 - 200 / 100.
        Near(new Vector2(1, 1), P(p1.transform));
        Assert.Equal(2.5f, probe.speed);
        Assert.Equal(7, probe.count);                                 // the later, malformed value is refused
        Assert.True(probe.armed);
        Assert.Equal("hello", probe.label);
        Assert.Equal(ProbeKind.Beta, probe.kind);
        // Tiled writes colours with alpha first, so in #80ff0000 the 80 is an alpha of 128 and the
        // ff is red.
        Assert.Equal(new Color(255, 0, 0, 128), probe.tint);
        Assert.Equal(new Vector2(1.5f, 2), probe.size);
        Assert.Equal(2, probe.target.Zone);
        Assert.Equal(1, probe.target.Level);                           // unnamed members keep their value
        Assert.True(probe.target.isEnd);
        // Comes from "flipX", which is no field of MapProbe but is applied to the placed object
        // itself.
        Assert.True(p1.transform.localMirrored);
        var p2 = Child(map, "things/p2");
        // p1 refers to id 6, which stands later in the file, so references can only be resolved
        // once the objects they name exist.
        Assert.Same(p2, probe.friend);
        // a list of objects fills entry by entry, in the order of the numbers; a marker that is no probe is left out
        Assert.Equal(new[] { probe, p2.GetComponent<MapProbe>()! }, probe.crowd);
        // Id 8 is the plain marker "spawn". It exists but carries no MapProbe, so the entry is
        // dropped with a message and the list ends up with two entries, not three.
        Assert.Single(_log, m => m.Contains("crowd[2]") && m.Contains("has no MapProbe"));
        Assert.Single(_log, m => m.Contains("label[0]") && m.Contains("has no field"));
        // The box starts at (300, 100) and measures 40 by 100 pixels, so the middle of its foot is
        // (320, 200), which gives (3.2, 3 - 2).
        Near(new Vector2(3.2f, 1), P(p2.transform));                   // a box stands on the middle of its bottom edge
        Assert.Equal(0, probe.AwakeCount);                             // a template never wakes

        // A refused property is reported once, with its own name or value and the object it stands
        // on, so that the mapper can find it.
        Assert.Single(_log, m => m.Contains("nonsense") && m.Contains("p1"));
        Assert.Single(_log, m => m.Contains("'many'") && m.Contains("p1"));
        Assert.Single(_log, m => m.Contains("wobble") && m.Contains("crumbly"));
    }

    [Fact]
    public void An_unknown_type_is_an_empty_marker_logged_once_and_a_plain_point_a_marker()
    {
        var map = TiledMapLoader.Load("Maps/hand")!;
        var ghost = Child(map, "things/ghost");
        // The unknown name is kept on the marker, where game code can still read it.
        Assert.Equal("Nowhere", ghost.GetComponent<TiledProperties>()!.Type);
        Near(new Vector2(0.5f, 2.5f), P(ghost.transform));
        // One message has to name both the missing type and the object that asked for it.
        Assert.Single(_log, m => m.Contains("Nowhere") && m.Contains("ghost"));
        var spawn = Child(map, "things/spawn");
        Assert.Null(spawn.GetComponent<Collider2D>());
        // 10 / 100 across and 3 - 20 / 100 up.
        Near(new Vector2(0.1f, 2.8f), P(spawn.transform));
    }

    [Fact]
    public void A_placed_copy_of_the_map_wakes_its_objects_and_gets_its_own_records()
    {
        var template = TiledMapLoader.Load("Maps/hand")!;
        // Assigned inside the callback and read straight after Build, so Build has to run the
        // callback before it returns.
        GameObject copy = null!;
        _host.World.Build(() => copy = Behaviour.Instantiate(template));
        var probe = copy.transform.Find("things/p1")!.GetComponent<MapProbe>()!;
        Assert.Equal(1, probe.AwakeCount);
        // References between objects of the map must lead into the copy. If they still pointed at
        // the template, a placed object would act on one that never wakes.
        Assert.Same(copy.transform.Find("things/p2")!.gameObject, probe.friend);
        Assert.Same(copy.transform.Find("things/p2")!.GetComponent<MapProbe>(), probe.crowd[1]);
        // Changes the copy's record and then reads the template's, which must still hold 1. A
        // shared record would let one placed map alter the ones placed after it.
        probe.target.Level = 9;
        Assert.Equal(1, Child(template, "things/p1").GetComponent<MapProbe>()!.target.Level);
        // The collider is asked for its physics shape only after frames have been stepped.
        _host.StepFrames(2);
        Assert.True(copy.transform.Find("terrain/floor")!.GetComponent<BoxCollider2D>()!.hasShape);
    }

    [Fact]
    public void Palettes_colour_terrain_by_tone()
    {
        // The hand-written map names the palette "Test" but no tone for its terrain. Default and
        // "ground" are the same tone here, so either way of looking it up gives these colours.
        var palette = new TerrainPalette().Set("ground", new TerrainTone(new Color(1, 2, 3), new Color(4, 5, 6), new Color(7, 8, 9)));
        palette.Default = palette.Get("ground");
        // Has to be registered before Load, as the colours are already in the shapes of the
        // template that Load returns.
        TiledMapLoader.Settings.Palettes["Test"] = palette;
        var map = TiledMapLoader.Load("Maps/hand")!;
        var body = Child(map, "terrain/floor").GetComponent<ShapeRenderer>()!.Shapes[0];
        Assert.Equal(new Color(1, 2, 3), body.Fill);
        Assert.Equal(new Color(4, 5, 6), body.Outline);
    }

    // What the Tiled editor (1.8) writes for an infinite map with a group layer, a rotated box, an ellipse,
    // typed points and every kind of custom property; kept exactly as saved.
    private const string EditorMap = """
    { "compressionlevel":-1,
     "height":10,
     "infinite":true,
     "layers":[
            {
             "id":1,
             "layers":[
                    {
                     "draworder":"topdown",
                     "id":2,
                     "name":"terrain",
                     "objects":[
                            {
                             "height":64,
                             "id":1,
                             "name":"floor",
                             "properties":[
                                    {
                                     "name":"layer",
                                     "type":"int",
                                     "value":16
                                    }, 
                                    {
                                     "name":"oneWay",
                                     "type":"bool",
                                     "value":true
                                    }],
                             "rotation":0,
                             "type":"",
                             "visible":true,
                             "width":640,
                             "x":0,
                             "y":400
                            }, 
                            {
                             "height":20,
                             "id":2,
                             "name":"tilted",
                             "rotation":90,
                             "type":"",
                             "visible":true,
                             "width":100,
                             "x":200,
                             "y":200
                            }, 
                            {
                             "height":0,
                             "id":3,
                             "name":"ramp",
                             "polygon":[
                                    {
                                     "x":0,
                                     "y":0
                                    }, 
                                    {
                                     "x":200,
                                     "y":0
                                    }, 
                                    {
                                     "x":200,
                                     "y":-100
                                    }],
                             "rotation":0,
                             "type":"",
                             "visible":true,
                             "width":0,
                             "x":300,
                             "y":400
                            }, 
                            {
                             "ellipse":true,
                             "height":60,
                             "id":4,
                             "name":"boulder",
                             "rotation":0,
                             "type":"",
                             "visible":true,
                             "width":60,
                             "x":500,
                             "y":300
                            }],
                     "opacity":1,
                     "properties":[
                            {
                             "name":"tone",
                             "type":"string",
                             "value":"wall"
                            }],
                     "type":"objectgroup",
                     "visible":true,
                     "x":0,
                     "y":0
                    }],
             "name":"world",
             "offsetx":100,
             "offsety":-50,
             "opacity":1,
             "type":"group",
             "visible":true,
             "x":0,
             "y":0
            }, 
            {
             "draworder":"topdown",
             "id":3,
             "name":"things",
             "objects":[
                    {
                     "height":0,
                     "id":5,
                     "name":"hero start",
                     "point":true,
                     "properties":[
                            {
                             "name":"count",
                             "type":"int",
                             "value":7
                            }, 
                            {
                             "name":"friend",
                             "type":"object",
                             "value":6
                            }, 
                            {
                             "name":"kind",
                             "type":"string",
                             "value":"Beta"
                            }, 
                            {
                             "name":"label",
                             "type":"string",
                             "value":"hello"
                            }, 
                            {
                             "name":"speed",
                             "type":"float",
                             "value":2.5
                            }, 
                            {
                             "name":"tint",
                             "type":"color",
                             "value":"#80ff0000"
                            }],
                     "rotation":0,
                     "type":"Probe",
                     "visible":true,
                     "width":0,
                     "x":64,
                     "y":320
                    }, 
                    {
                     "height":80,
                     "id":6,
                     "name":"buddy",
                     "rotation":0,
                     "type":"Probe",
                     "visible":true,
                     "width":40,
                     "x":128,
                     "y":320
                    }, 
                    {
                     "height":0,
                     "id":7,
                     "name":"marker",
                     "point":true,
                     "rotation":0,
                     "type":"",
                     "visible":true,
                     "width":0,
                     "x":10,
                     "y":20
                    }],
             "opacity":1,
             "type":"objectgroup",
             "visible":true,
             "x":0,
             "y":0
            }],
     "nextlayerid":5,
     "nextobjectid":8,
     "orientation":"orthogonal",
     "properties":[
            {
             "name":"palette",
             "type":"string",
             "value":"Sample"
            }],
     "renderorder":"right-down",
     "tiledversion":"1.8.2",
     "tileheight":32,
     "tilesets":[],
     "tilewidth":32,
     "type":"map",
     "version":"1.8",
     "width":20
    }
    """;

    [Fact]
    public void A_map_saved_by_the_editor_loads_unchanged()
    {
        var map = TiledMapLoader.Load("Maps/editor")!;
        Assert.NotNull(map);
        // Infinite map: the top-left is the origin; the group's offset moves what it holds.
        var floor = Child(map, "world/terrain/floor");
        // The group is offset by (100, -50), so the floor's (0, 400) becomes (100, 350). With the
        // origin at the top-left, y is simply -350 / 100.
        Near(new Vector2(1, -3.5f), P(floor.transform));
        Assert.Equal(16, floor.layer);
        Assert.NotNull(floor.GetComponent<PlatformEffector2D>());

        // Rotated 90° clockwise about its top-left corner: 100 × 20 px now hangs straight down.
        var tilted = Child(map, "world/terrain/tilted");
        // Tiled counts degrees clockwise with y pointing down, so 90 there is -90 in a world with
        // y pointing up.
        Assert.Equal(-90f, tilted.transform.localRotationZ);
        var box = tilted.GetComponent<BoxCollider2D>()!;
        var far = tilted.transform.TransformPoint(box.offset + new Vector2(box.size.X, -box.size.Y) / 2);   // the corner opposite (x, y)
        // The corner (200, 200) moved by the group's offset is (300, 150). Turning about this
        // corner leaves it in place.
        Near(new Vector2(3f, -1.5f), P(tilted.transform));
        // Unturned, the opposite corner lies at (1, -0.2) from the first. A quarter turn clockwise
        // makes that (-0.2, -1), and (3, -1.5) plus this is (2.8, -2.5).
        Near(new Vector2(2.8f, -2.5f), far);

        var boulder = Child(map, "world/terrain/boulder").GetComponent<CircleCollider2D>()!;
        // An ellipse as wide as it is high becomes a true circle: 60 pixels across is a radius of
        // 0.3.
        Assert.Equal(0.3f, boulder.radius, 3);
        // The centre is (500 + 30, 300 + 30) before the group's offset and (630, 280) after it.
        // Adding the offset directly works because the boulder is not rotated.
        Near(new Vector2(6.3f, -2.8f), P(boulder.transform) + boulder.offset);

        var hero = Child(map, "things/hero start").GetComponent<MapProbe>()!;
        Assert.Equal(7, hero.count);
        Assert.Equal(ProbeKind.Beta, hero.kind);
        Assert.Equal(new Color(255, 0, 0, 128), hero.tint);
        Assert.Same(Child(map, "things/buddy"), hero.friend);
        // The "things" layer lies outside the group, so no offset applies: 64 / 100 and -320 /
        // 100.
        Near(new Vector2(0.64f, -3.2f), P(hero.transform));
        Assert.Contains(_log, m => m.Contains("Sample"));              // no such palette: drawn in the default one
        // Guards the names the loader knows: layer, oneWay, tone and the probe's fields must all
        // be accepted in a file as the editor writes it.
        Assert.DoesNotContain(_log, m => m.Contains("unknown property") || m.Contains("has no field"));
    }

    /// <summary>
    /// Each row fails at a different stage: JSON cut off midway, a top level that is no object, a
    /// missing layer list, a layer list that is no array, an unsupported orientation and a file of
    /// blanks. The second value is the part of the message that tells them apart.
    /// </summary>
    [Theory]
    [InlineData("{\"layers\":[{\"type\":\"objectgroup\",\"objects\":[", "not readable")]
    [InlineData("[1,2,3]", "no object at the top")]
    [InlineData("{\"width\":10}", "no layer list")]
    [InlineData("{\"layers\":{\"a\":1}}", "no layer list")]
    [InlineData("{\"orientation\":\"isometric\",\"layers\":[]}", "only orthogonal")]
    [InlineData("   ", "empty")]
    public void A_malformed_map_logs_and_gives_no_template(string text, string logged)
    {
        _root.Write("content/Maps/bad.tmj", text);
        Assert.Null(TiledMapLoader.Load("Maps/bad"));
        // The message has to name the map as well as the reason.
        Assert.Contains(_log, m => m.Contains("Maps/bad") && m.Contains(logged));
        Assert.Null(TiledMapLoader.Load("Maps/bad"));                  // remembered, not read again
    }

    /// <summary>
    /// Every row spoils one object in one way. A position that is missing and one that is not
    /// numeric share a message, while a width of the wrong type and a width of zero have different
    /// ones. A polygon needs three points, so two are too few.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,\"name\":\"a\",\"x\":\"left\",\"y\":0,\"width\":10,\"height\":10}", "no position")]
    [InlineData("{\"id\":1,\"name\":\"a\",\"y\":0,\"width\":10,\"height\":10}", "no position")]
    [InlineData("{\"id\":1,\"name\":\"a\",\"x\":0,\"y\":0,\"width\":true,\"height\":10}", "not a number")]
    [InlineData("{\"id\":1,\"name\":\"a\",\"x\":0,\"y\":0,\"polygon\":[{\"x\":0}]}", "point without x and y")]
    [InlineData("{\"id\":1,\"name\":\"a\",\"x\":0,\"y\":0,\"polygon\":[{\"x\":0,\"y\":0},{\"x\":1,\"y\":0}]}", "too few points")]
    [InlineData("{\"id\":1,\"name\":\"a\",\"x\":0,\"y\":0,\"width\":0,\"height\":10}", "no size")]
    [InlineData("\"just text\"", "not an object")]
    public void A_bad_object_is_left_out_and_the_rest_of_the_map_loads(string badObject, string logged)
    {
        // The bad object comes first, so the loader has to carry on past it to reach the good one.
        _root.Write("content/Maps/partly.tmj",
            "{\"width\":4,\"height\":4,\"tilewidth\":50,\"tileheight\":50,\"layers\":[{\"type\":\"objectgroup\",\"name\":\"terrain\",\"objects\":["
            + badObject + ",{\"id\":2,\"name\":\"good\",\"x\":0,\"y\":150,\"width\":200,\"height\":50}]}]}");
        var map = TiledMapLoader.Load("Maps/partly")!;
        Assert.NotNull(map);
        var layer = map.transform.Find("terrain")!;
        // Counting the children shows that the bad object left nothing behind, not even an empty
        // marker.
        Assert.Equal(1, layer.childCount);
        Assert.Equal("good", layer.GetChild(0).gameObject.name);
        Assert.Contains(_log, m => m.Contains(logged));
    }

    [Fact]
    public void A_typed_polyline_hands_its_points_to_the_template_s_own_line_and_a_point_keeps_the_template_s()
    {
        // The template brings a line of its own from (-1, 0) to (1, 0), so the assertions can tell
        // a replaced line from one left alone.
        Resources.RegisterTemplate("Traced", go => go.AddComponent<EdgeCollider2D>(e => e.points = new[] { new Vector2(-1, 0), new Vector2(1, 0) }));
        // Dispose unregisters only "Probe", so this template has to be removed here even when an
        // assertion fails; otherwise it would stay registered for later tests.
        try
        {
            _root.Write("content/Maps/traced.tmj",
                "{\"width\":8,\"height\":8,\"tilewidth\":50,\"tileheight\":50,\"layers\":[{\"type\":\"objectgroup\",\"name\":\"terrain\",\"objects\":["
                + "{\"id\":1,\"name\":\"up\",\"type\":\"Traced\",\"x\":100,\"y\":300,\"polyline\":[{\"x\":0,\"y\":0},{\"x\":0,\"y\":-200}]},"
                + "{\"id\":2,\"name\":\"short\",\"type\":\"Traced\",\"x\":100,\"y\":300,\"polyline\":[{\"x\":0,\"y\":0}]},"
                + "{\"id\":3,\"name\":\"dot\",\"type\":\"Traced\",\"point\":true,\"x\":200,\"y\":300}]}]}");
            var map = TiledMapLoader.Load("Maps/traced")!;
            var layer = map.transform.Find("terrain")!;
            // drawn upwards from (1, 1) in world units: the line runs from the piece's origin two units up
            var up = layer.Find("up")!.gameObject;
            // Eight tiles of 50 pixels make the map 4 units high, so y = 4 - 300 / 100. The point
            // 200 pixels further up becomes (0, 2) relative to that.
            Near(new Vector2(1, 1), P(up.transform));
            Assert.Equal(new[] { Vector2.Zero, new Vector2(0, 2) }, up.GetComponent<EdgeCollider2D>()!.points);
            Assert.Equal(new[] { new Vector2(-1, 0), new Vector2(1, 0) }, layer.Find("dot")!.GetComponent<EdgeCollider2D>()!.points);
            // a line of one point cannot be traced: the template's own stays, and the map says why
            Assert.Equal(new[] { new Vector2(-1, 0), new Vector2(1, 0) }, layer.Find("short")!.GetComponent<EdgeCollider2D>()!.points);
            Assert.Contains(_log, m => m.Contains("'short' has too few points"));
        }
        finally { Resources.UnregisterTemplate("Traced"); }
    }

    [Fact]
    public void Older_maps_with_plain_property_objects_and_unusual_layers_still_load()
    {
        // Here "properties" is a plain object of names and values instead of a list of entries,
        // the tile layer holds only zeros, and the terrain object has no name, which is why it is
        // fetched by index below.
        _root.Write("content/Maps/old.tmj",
            "{\"width\":2,\"height\":2,\"tilewidth\":100,\"tileheight\":100,\"layers\":["
            + "{\"type\":\"tilelayer\",\"name\":\"tiles\",\"data\":[0,0,0,0]},"
            + "{\"type\":\"objectgroup\",\"name\":\"terrain\",\"visible\":false,\"properties\":{\"layer\":18},"
            + "\"objects\":[{\"id\":1,\"x\":0,\"y\":100,\"width\":200,\"height\":100}]}]}");
        var map = TiledMapLoader.Load("Maps/old")!;
        var layer = map.transform.Find("terrain")!;
        Assert.False(layer.gameObject.activeSelf);                     // hidden in the editor: built switched off
        // The number is set on the layer, so it has to reach an object that has no properties of
        // its own.
        Assert.Equal(18, layer.GetChild(0).gameObject.layer);
    }

    /// <summary>
    /// The grid can arrive as a list of numbers or as text, and both forms have to be examined. A
    /// list of zeros holds no tiles and must stay silent.
    /// </summary>
    [Theory]
    [InlineData("[0,0,0,0]", false)]
    [InlineData("[0,7,0,0]", true)]
    [InlineData("\"AAAAAAcAAAA=\"", true)]
    public void Tiles_placed_on_a_tile_layer_are_named_in_a_warning_since_they_are_not_drawn(string grid, bool warned)
    {
        // A separate list is needed because _log does not keep the level, and the message must
        // come as a warning.
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (level, m) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(m); };
        Log.AddSink(sink, errorsWhenOff: true);
        // The finally block takes the extra sink off the static log again, whatever the assertions
        // do.
        try
        {
            // The tileset names a file that this test does not write, so loading must not depend
            // on it.
            _root.Write("content/Maps/tiled.tmj",
                "{\"width\":2,\"height\":2,\"tilewidth\":100,\"tileheight\":100,\"tilesets\":[{\"firstgid\":1,\"source\":\"gone.tsx\"}],\"layers\":["
                + "{\"type\":\"tilelayer\",\"name\":\"ground tiles\",\"data\":" + grid + "},"
                + "{\"type\":\"objectgroup\",\"name\":\"terrain\",\"objects\":[{\"id\":1,\"x\":0,\"y\":100,\"width\":200,\"height\":100}]}]}");
            var map = TiledMapLoader.Load("Maps/tiled")!;
            Assert.Equal(1, map.transform.Find("terrain")!.childCount);   // the shapes load either way
            Assert.Equal(warned, warnings.Any(w => w.Contains("Map 'Maps/tiled': tile layer 'ground tiles' holds tiles, which are not drawn")));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Settings_scale_the_map_and_steps_run_after_each_build()
    {
        // Changes the settings object that the constructor made for this test, so the other tests
        // do not see it.
        TiledMapLoader.Settings.PixelsPerUnit = 50;
        int built = 0;
        TiledMapLoader.Settings.AfterBuild.Add((root, tiled) => { built++; Assert.Equal("Maps/hand", tiled.Source); });
        // Placed after the counting step. Its exception has to end up in the log, and Load must
        // still return the map.
        TiledMapLoader.Settings.AfterBuild.Add((_, _) => throw new InvalidOperationException("boom"));
        // Supplies a handler for the property that is otherwise reported as unknown. It gets the
        // object and the property, so "crumbly" becomes "crumbly!true".
        TiledMapLoader.Settings.TerrainProperties["wobble"] = (go, p) => go.name += "!" + p.Value;
        var map = TiledMapLoader.Load("Maps/hand")!;
        Assert.Equal(1, built);
        Assert.Contains(_log, m => m.Contains("boom"));
        // At 50 pixels per unit the same 500 by 50 pixel floor is twice as large as with the
        // default scale.
        Near(new Vector2(10, 1), Child(map, "terrain/floor").GetComponent<BoxCollider2D>()!.size);
        Assert.NotNull(map.transform.Find("terrain/crumbly!true"));
    }
}
