/*
 * Reads a Tiled JSON map into a tree of plain objects: the map holds layers, group layers hold
 * further layers, and object layers hold objects, with custom properties kept as text. Parse
 * checks the top of the document and the declared size, then hands each layer to one Reader, which
 * recurses into groups and counts objects across the whole map. The field helpers at the end turn
 * a missing or wrongly typed value into a fallback, so such a field costs a default, while a bad
 * position, size or point list costs the object. Values are copied out of the JSON document before
 * it is disposed. Scene building happens in TiledMapLoader; positions here stay in pixels.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>The shape of a map object as the Tiled editor saves it.</summary>
public enum TiledObjectKind { Rectangle, Ellipse, Point, Polygon, Polyline, Tile, Text }

/// <summary>A custom property: its name, its declared type ("string", "int", "float", "bool", "color", "file", "object", "class") and its value.</summary>
public sealed class TiledProperty
{
    public string Name = "";
    public string Type = "string";
    /// <summary>The value as text in the invariant culture ("true"/"false" for bools, "#aarrggbb" for colours).</summary>
    public string Value = "";

    public override string ToString() => Name + ":" + Type + "=" + Value;
}

/// <summary>One object of an object layer, in Tiled's own pixels (y down).</summary>
public sealed class TiledObject
{
    public int Id;
    public string Name = "";
    /// <summary>The object's type (older maps) or class (newer maps); empty for plain shapes.</summary>
    public string Type = "";
    /// <summary>
    /// Chosen by Reader.ReadObject from the marker key the object carries; Rectangle is the enum's
    /// zero value and also the result when no marker is present.
    /// </summary>
    public TiledObjectKind Kind;
    /// <summary>
    /// Width and Height are 0 when the file leaves them out, and a negative number is kept as read;
    /// the loader's terrain code refuses boxes and ellipses without a positive size.
    /// </summary>
    public float X, Y, Width, Height;
    /// <summary>Degrees, clockwise on screen, about (X, Y).</summary>
    public float Rotation;
    public bool Visible = true;
    /// <summary>Polygon or polyline points relative to (X, Y), in pixels.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    public List<TiledProperty> Properties = new();
    /// <summary>The object's layer and the groups above it.</summary>
    public TiledLayer Layer = null!;

    /// <summary>
    /// Falls from name to type to id, so log lines and built children get a label even for a bare
    /// shape: an object with id 12 and nothing else shows as "#12".
    /// </summary>
    public string DisplayName => Name.Length > 0 ? Name : (Type.Length > 0 ? Type : "#" + Id.ToString(CultureInfo.InvariantCulture));
}

/// <summary>An object layer or a group layer (other layer kinds are kept with no objects).</summary>
public sealed class TiledLayer
{
    public int Id;
    public string Name = "";
    public string Type = "objectgroup";
    public bool Visible = true;
    /// <summary>
    /// This layer's own value as stored, unlike the offsets: code that draws must multiply it with
    /// the opacity of each Parent.
    /// </summary>
    public float Opacity = 1f;
    /// <summary>Pixel offset, already including the offsets of the groups above.</summary>
    public float OffsetX, OffsetY;
    public List<TiledProperty> Properties = new();
    /// <summary>
    /// Null for a top-level layer. Path, the opacity product and the lookup of inherited properties
    /// climb this chain, so it must not form a loop.
    /// </summary>
    public TiledLayer? Parent;
    public List<TiledLayer> Layers = new();
    public List<TiledObject> Objects = new();

    /// <summary>"group/layer" for nested layers.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;
}

/// <summary>A Tiled JSON map (.tmj): its size, its custom properties and its layers in draw order.</summary>
public sealed class TiledMap
{
    /// <summary>
    /// Labels the log lines, and is also the key by which TiledMapLoader.Build notices a map that
    /// places itself.
    /// </summary>
    public string Source = "";
    public int Width, Height, TileWidth = 1, TileHeight = 1;
    public bool Infinite;
    public string Orientation = "orthogonal";
    public string Class = "";
    /// <summary>
    /// Null when the map names no colour or one that does not parse; the loader then takes the
    /// palette's sky.
    /// </summary>
    public Color? BackgroundColor;
    public List<TiledProperty> Properties = new();
    public List<TiledLayer> Layers = new();

    /// <summary>The most objects a map may hold, all layers together; a map with more is refused.</summary>
    public const int MaxObjects = 5000;
    /// <summary>The widest and tallest a map may be, in pixels (tiles times tile size); a larger one is refused.</summary>
    public const int MaxExtentPixels = 200_000;

    /// <summary>
    /// The cast comes before the multiplication so that a huge declared size cannot wrap round as
    /// an int: 100,000 tiles of 100,000 pixels gives 1e10, which the limit check in Parse can see.
    /// </summary>
    public float PixelWidth => Width * (float)TileWidth;
    public float PixelHeight => Height * (float)TileHeight;

    /// <summary>Every object of every layer, nested groups included, in draw order.</summary>
    public IEnumerable<TiledObject> AllObjects()
    {
        // Each entry is a layer list and the next index to visit in it, which replaces recursion
        // by an explicit stack.
        var stack = new Stack<(List<TiledLayer> list, int index)>();
        stack.Push((Layers, 0));
        while (stack.Count > 0)
        {
            var (list, index) = stack.Pop();
            if (index >= list.Count) continue;
            // The place to resume is pushed before the children's list, so the children are popped
            // first. With a group A holding B, followed by C, the objects come out in the order A,
            // B, C.
            stack.Push((list, index + 1));
            var layer = list[index];
            foreach (var o in layer.Objects) yield return o;
            if (layer.Layers.Count > 0) stack.Push((layer.Layers, 0));
        }
    }

    /// <summary>The first layer of that name at any depth, or null.</summary>
    public TiledLayer? FindLayer(string name)
    {
        // The walk is depth first with a parent before its children, so a group wins over a layer
        // of the same name inside it. The comparison is case-sensitive.
        foreach (var l in Walk(Layers)) if (l.Name == name) return l;
        return null;
    }

    /// <summary>
    /// Lazy, so FindLayer stops walking at its first match; each level of nesting adds one more
    /// iterator.
    /// </summary>
    private static IEnumerable<TiledLayer> Walk(List<TiledLayer> layers)
    {
        foreach (var l in layers)
        {
            yield return l;
            foreach (var c in Walk(l.Layers)) yield return c;
        }
    }

    // ---- reading ------------------------------------------------------------------------------

    /// <summary>
    /// Reads a map saved by the Tiled editor. A text that is not a map (not JSON, no layer list, not orthogonal)
    /// logs one line and gives null; an object or property with values of the wrong kind logs and is left out.
    /// </summary>
    public static TiledMap? Parse(string? json, string source)
    {
        // Null, empty and blank text are caught here to get a plain message instead of a JSON
        // parser error.
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"Map '{source}' is empty.");
            return null;
        }
        try
        {
            // The document must outlive the elements read from it, so all reading happens inside
            // this block. MaxDepth also bounds the recursion in ReadLayer, since each nested group
            // costs two levels, its object and its list; deeper text throws and ends in the catch
            // below.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = 64,
            });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Log.Error($"Map '{source}' is not a Tiled map (no object at the top)."); return null; }
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Map '{source}' is not a Tiled map (no layer list).");
                return null;
            }
            var map = new TiledMap { Source = source };
            // A map that does not state an orientation passes as orthogonal.
            map.Orientation = Str(root, "orientation", "orthogonal");
            if (map.Orientation != "orthogonal")
            {
                Log.Error($"Map '{source}' is {map.Orientation}; only orthogonal maps are read.");
                return null;
            }
            map.Width = Int(root, "width", 0);
            map.Height = Int(root, "height", 0);
            // A zero or negative tile size becomes 1, whereas a negative tile count is refused
            // below. The pixel size therefore cannot turn negative through the tile size.
            map.TileWidth = Math.Max(1, Int(root, "tilewidth", 1));
            map.TileHeight = Math.Max(1, Int(root, "tileheight", 1));
            map.Infinite = Bool(root, "infinite", false);
            // Applies to the declared grid of infinite maps too. The limit itself is allowed: 4000
            // tiles of 50 pixels is exactly 200,000 and passes, 4001 tiles is refused.
            if (map.Width < 0 || map.Height < 0 || map.PixelWidth > MaxExtentPixels || map.PixelHeight > MaxExtentPixels)
            {
                Log.Error($"Map '{source}' declares a size of {map.Width}x{map.Height} tiles of {map.TileWidth}x{map.TileHeight} pixels; "
                          + $"a map may be at most {MaxExtentPixels} pixels each way.");
                return null;
            }
            map.Class = Str(root, "class", "");
            var bg = Str(root, "backgroundcolor", "");
            // An unreadable colour leaves BackgroundColor null without a log line and does not
            // stop the map.
            if (bg.Length > 0 && TryParseColor(bg, out var c)) map.BackgroundColor = c;
            map.Properties = ReadProperties(root, source, "map");
            // One reader serves all top-level layers, because the object limit is counted across
            // the whole map.
            var reader = new Reader(source);
            foreach (var layer in layers.EnumerateArray()) reader.ReadLayer(layer, null, map.Layers);
            return map;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Malformed JSON lands here, and so does the object limit, whose message is worded to
            // finish this sentence. Layers read so far are dropped with the map.
            Log.Error($"Map '{source}' is not readable: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Carries the state of a single parse. Using one for a second map would carry over the object
    /// count and the wrong source name.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _source;
        /// <summary>
        /// Counts list entries as they are met, including those ReadObject then leaves out.
        /// </summary>
        private int _objects;
        public Reader(string source) { _source = source; }

        /// <summary>
        /// Adds the layer to the given list before looking at its contents, so layers of other
        /// kinds and layers with an unusable object list still keep their place in the tree, along
        /// with their properties.
        /// </summary>
        public void ReadLayer(JsonElement e, TiledLayer? parent, List<TiledLayer> into)
        {
            if (e.ValueKind != JsonValueKind.Object) { Log.Warning($"Map '{_source}': a layer entry is not an object; skipped."); return; }
            var layer = new TiledLayer
            {
                Id = Int(e, "id", 0),
                Name = Str(e, "name", ""),
                Type = Str(e, "type", "objectgroup"),
                Visible = Bool(e, "visible", true),
                Opacity = Float(e, "opacity", 1f),
                Parent = parent,
            };
            // The parent's offset is already a total, as a group is filled in before its children
            // are read, so one addition is enough: a group at 10 with a layer at 5 gives 15.
            layer.OffsetX = Float(e, "offsetx", 0) + (parent?.OffsetX ?? 0);
            layer.OffsetY = Float(e, "offsety", 0) + (parent?.OffsetY ?? 0);
            layer.Properties = ReadProperties(e, _source, "layer '" + layer.Name + "'");
            into.Add(layer);
            switch (layer.Type)
            {
                case "group":
                    if (e.TryGetProperty("layers", out var children) && children.ValueKind == JsonValueKind.Array)
                        foreach (var child in children.EnumerateArray()) ReadLayer(child, layer, layer.Layers);
                    break;
                case "objectgroup":
                    if (e.TryGetProperty("objects", out var objects))
                    {
                        // The break leaves the switch, not a loop; the layer itself stays in the
                        // map, empty.
                        if (objects.ValueKind != JsonValueKind.Array) { Log.Warning($"Map '{_source}': objects of layer '{layer.Name}' are not a list; skipped."); break; }
                        foreach (var o in objects.EnumerateArray())
                        {
                            // Counted before reading, so the 5000th entry passes and the 5001st
                            // throws. The exception climbs through nested groups to Parse, which
                            // refuses the whole map instead of cutting it short.
                            if (++_objects > MaxObjects) throw new FormatException($"it holds more than {MaxObjects} objects, the most a map may hold");
                            var obj = ReadObject(o, layer);
                            if (obj is not null) layer.Objects.Add(obj);
                        }
                    }
                    break;
                // The guard sends a tile layer with no tiles on to the default case, where it is
                // logged as information and not as a warning.
                case "tilelayer" when HoldsTiles(e):
                    // Stages are drawn from shapes: tiles placed here (and their tile sets) never reach the screen.
                    Log.Once("tiled-tiles:" + _source + ":" + layer.Name,
                        $"Map '{_source}': tile layer '{layer.Name}' holds tiles, which are not drawn; draw its ground as rectangles or polygons.",
                        LogLevel.Warning);
                    break;
                default:
                    // The key holds the layer type and not its name, so several layers of one kind
                    // in a map share it.
                    Log.Once("tiled-layer:" + _source + ":" + layer.Type, $"Map '{_source}': {layer.Type} layers are not drawn ('{layer.Name}').", LogLevel.Info);
                    break;
            }
        }

        /// <summary>Whether a tile layer places any tile: a non-zero entry in its grid, or a grid stored encoded.</summary>
        private static bool HoldsTiles(JsonElement e)
        {
            if (!e.TryGetProperty("data", out var data)) return false;
            if (data.ValueKind == JsonValueKind.String) return data.GetString()!.Length > 0;
            if (data.ValueKind != JsonValueKind.Array) return false;
            // Read as doubles because Tiled stores flip flags in the top bits of a tile number,
            // which can take it past the range of an int. Zero marks an empty cell.
            foreach (var gid in data.EnumerateArray())
                if (gid.ValueKind == JsonValueKind.Number && gid.TryGetDouble(out var n) && n != 0) return true;
            return false;
        }

        /// <summary>
        /// Returns null, after a warning, when the object must be left out; the caller then simply
        /// does not add it.
        /// </summary>
        private TiledObject? ReadObject(JsonElement e, TiledLayer layer)
        {
            if (e.ValueKind != JsonValueKind.Object) { Log.Warning($"Map '{_source}': an object of layer '{layer.Name}' is not an object; skipped."); return null; }
            // Name and id are read first, so that DisplayName can identify the object in the
            // warnings below.
            var o = new TiledObject { Layer = layer, Name = Str(e, "name", ""), Id = Int(e, "id", 0) };
            o.Type = Str(e, "type", "");
            // The older key wins when both are filled; this one is tried when the first is missing
            // or empty.
            if (o.Type.Length == 0) o.Type = Str(e, "class", "");
            // A position is required, as there is no sensible default for it; size and rotation
            // may be absent and read as 0. A number written as a string counts as missing.
            if (!Num(e, "x", out o.X) || !Num(e, "y", out o.Y))
            {
                Log.Warning($"Map '{_source}': object '{o.DisplayName}' has no position; skipped.");
                return null;
            }
            if (!OptNum(e, "width", out o.Width) || !OptNum(e, "height", out o.Height) || !OptNum(e, "rotation", out o.Rotation))
            {
                Log.Warning($"Map '{_source}': object '{o.DisplayName}' has a size or rotation that is not a number; skipped.");
                return null;
            }
            o.Visible = Bool(e, "visible", true);
            if (e.TryGetProperty("template", out _))
                Log.Once("tiled-template:" + _source + ":" + o.Id, $"Map '{_source}': object '{o.DisplayName}' uses an object template file; embed it (only its own fields are read).");

            // The first marker found decides. A point or ellipse must carry true, while for the
            // other kinds the key's presence is enough. Rectangle comes last because Tiled gives
            // it no marker.
            if (Bool(e, "point", false)) o.Kind = TiledObjectKind.Point;
            else if (Bool(e, "ellipse", false)) o.Kind = TiledObjectKind.Ellipse;
            else if (e.TryGetProperty("polygon", out var poly)) { o.Kind = TiledObjectKind.Polygon; if (!ReadPoints(poly, o)) return null; }
            else if (e.TryGetProperty("polyline", out var line)) { o.Kind = TiledObjectKind.Polyline; if (!ReadPoints(line, o)) return null; }
            else if (e.TryGetProperty("text", out _)) o.Kind = TiledObjectKind.Text;
            else if (e.TryGetProperty("gid", out _)) o.Kind = TiledObjectKind.Tile;
            else o.Kind = TiledObjectKind.Rectangle;
            o.Properties = ReadProperties(e, _source, "object '" + o.DisplayName + "'");
            return o;
        }

        /// <summary>
        /// One bad point costs the whole object, since dropping just that point would change the
        /// shape. An empty list passes here; the loader checks how many points a shape needs.
        /// </summary>
        private bool ReadPoints(JsonElement list, TiledObject o)
        {
            if (list.ValueKind != JsonValueKind.Array) { Log.Warning($"Map '{_source}': points of object '{o.DisplayName}' are not a list; skipped."); return false; }
            var pts = new List<Vector2>();
            foreach (var p in list.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object || !Num(p, "x", out var x) || !Num(p, "y", out var y))
                {
                    Log.Warning($"Map '{_source}': object '{o.DisplayName}' has a point without x and y; skipped.");
                    return false;
                }
                pts.Add(new Vector2(x, y));
            }
            o.Points = pts.ToArray();
            return true;
        }
    }

    /// <summary>The typed name/type/value list Tiled writes (older maps' plain name → value objects are read too).</summary>
    private static List<TiledProperty> ReadProperties(JsonElement owner, string source, string what)
    {
        // A fresh list is returned on each path, empty when there is nothing to read, so callers
        // need no null check.
        var result = new List<TiledProperty>();
        if (!owner.TryGetProperty("properties", out var props)) return result;
        if (props.ValueKind == JsonValueKind.Object)
        {
            // This form states no type, so it is inferred: a member "speed" with the value 3
            // becomes name "speed", type "int", value "3".
            foreach (var member in props.EnumerateObject())
                result.Add(new TiledProperty { Name = member.Name, Type = InferType(member.Value), Value = ValueText(member.Value) });
            return result;
        }
        if (props.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"Map '{source}': properties of {what} are not a list; ignored.");
            return result;
        }
        foreach (var p in props.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            {
                Log.Warning($"Map '{source}': a property of {what} has no name; ignored.");
                continue;
            }
            // A default element has the kind Undefined, which ValueText turns into empty text, so
            // a property without a value is kept and not dropped.
            var value = p.TryGetProperty("value", out var v) ? v : default;
            // A type stated in the file wins over the one inferred from the value.
            var type = Str(p, "type", value.ValueKind == JsonValueKind.Undefined ? "string" : InferType(value));
            result.Add(new TiledProperty { Name = name.GetString() ?? "", Type = type, Value = ValueText(value) });
        }
        return result;
    }

    /// <summary>
    /// A number is "int" when it parses as a 64-bit integer: 3 gives "int", 3.5 gives "float".
    /// </summary>
    private static string InferType(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => "bool",
        JsonValueKind.Number => v.TryGetInt64(out _) ? "int" : "float",
        JsonValueKind.Object => "class",
        _ => "string",
    };

    /// <summary>
    /// Numbers keep the file's own digits, which avoids culture and rounding changes. Objects and
    /// lists stay as JSON text, the form TiledValues.TryConvert needs to fill a record.
    /// </summary>
    private static string ValueText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.Undefined or JsonValueKind.Null => "",
        _ => v.GetRawText(),
    };

    // ---- tolerant field access ------------------------------------------------------------------

    private static string Str(JsonElement e, string name, string fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    /// <summary>
    /// Goes through a double, so a fraction is cut off towards zero (3.7 gives 3). The range test
    /// keeps the cast from overflowing; a number too large gives the fallback, not the nearest int.
    /// </summary>
    private static int Int(JsonElement e, string name, int fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && Math.Abs(d) < int.MaxValue ? (int)d : fallback;

    private static float Float(JsonElement e, string name, float fallback) =>
        Num(e, name, out var f) ? f : fallback;

    /// <summary>
    /// JSON booleans count here, while the text "true" or the number 1 gives the fallback.
    /// </summary>
    private static bool Bool(JsonElement e, string name, bool fallback) =>
        e.TryGetProperty(name, out var v) ? v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => fallback } : fallback;

    /// <summary>
    /// Callers must not use the value when this returns false. The last test catches numbers that
    /// are finite as a double but not as a float, such as 1e300.
    /// </summary>
    private static bool Num(JsonElement e, string name, out float value)
    {
        value = 0;
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    /// <summary>Absent is 0 and fine; present but not a finite number is not.</summary>
    private static bool OptNum(JsonElement e, string name, out float value)
    {
        value = 0;
        // Absence is tested first, since Num answers false for a missing key as well as for a bad
        // value.
        if (!e.TryGetProperty(name, out _)) return true;
        return Num(e, name, out value);
    }

    /// <summary>"#rrggbb" or "#aarrggbb" (Tiled's order), with or without the '#'.</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim().TrimStart('#');
        // The length test keeps short forms such as "fff" from being read as a small number.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        byte a = s.Length == 8 ? (byte)(v >> 24) : (byte)255;
        // Each cast keeps the lowest eight bits after its shift. "#80ff0000" gives alpha 128 and
        // red 255; the six-digit "ff0000" gives the same red with alpha 255.
        color = new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, a);
        return true;
    }
}
