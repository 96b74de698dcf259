/*
 * Builds a parsed map into scene objects and converts custom-property text to field values. Build
 * guards against a map that contains itself, then a Builder made for that one map creates an
 * object per layer, and under it a template copy, a marker or a terrain shape per map object.
 * Terrain gets its collider and drawing from properties looked up on the object, then its layers;
 * placed templates get public fields set by reflection, through TiledValues. Object references are
 * queued during the walk and resolved once all layers exist, after which bounds are set and the
 * game's hooks run. Settings and the set of maps under construction are static, shared by all
 * builds.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>What the map loader needs from the game: scale, palettes, where templates live and extra terrain properties.</summary>
public sealed class TiledMapSettings
{
    /// <summary>Map pixels per world unit.</summary>
    public float PixelsPerUnit = 100f;
    /// <summary>Collision layer of terrain that names none.</summary>
    public int DefaultTerrainLayer = 6;
    public string DefaultTerrainTag = "Ground";
    public string DefaultSortingLayer = "Ground";
    /// <summary>Outline width and lit-band depth of terrain, in world units.</summary>
    public float OutlineWidth = 0.03f;
    public float TopBand = 0.12f;
    /// <summary>Palettes by name; a map without a known "palette" property uses <see cref="DefaultPalette"/>.</summary>
    public readonly Dictionary<string, TerrainPalette> Palettes = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// A null here is tolerated: the builder then makes a neutral palette of its own.
    /// </summary>
    public TerrainPalette DefaultPalette = TerrainPalette.Neutral();
    /// <summary>Resource folders tried in order for a typed object's template ("" = the type is the full path).</summary>
    public readonly List<string> TemplateFolders = new() { "" };
    /// <summary>Terrain properties the game understands beyond the built-in ones (run on the built terrain object).</summary>
    public readonly Dictionary<string, Action<GameObject, TiledProperty>> TerrainProperties = new(StringComparer.Ordinal);
    /// <summary>Run on the root of every map once it is built (a game adds its own map component here).</summary>
    public readonly List<Action<GameObject, TiledMap>> AfterBuild = new();
}

/// <summary>
/// Turns Tiled JSON maps (.tmj) into templates. Rectangles, ellipses, polygons and polylines without a type are
/// terrain: a static collider plus flat shapes in the map's palette (darker outline, lit top band). Their custom
/// properties (on the object, else on its layer and the groups above) are <c>layer</c>, <c>tag</c>, <c>oneWay</c>,
/// <c>surfaceArc</c>, <c>trigger</c>, <c>collider</c>, <c>draw</c>, <c>tone</c>, <c>fill</c>, <c>outline</c>,
/// <c>top</c>, <c>sortingLayer</c> and <c>order</c>, plus those the game registers. An object with a type places the
/// template of that name; its custom properties set the template's public fields of the same name (bool, numbers,
/// text, enumerations by name, colours, vectors "x,y", and object references; "field[0]", "field[1]"... fill a list of
/// objects). A point without a type is an empty
/// marker. Pixels are divided by the pixels-per-unit and y is flipped; a finite map's bottom-left corner is the
/// world origin, an infinite map's top-left.
/// </summary>
public static class TiledMapLoader
{
    public static readonly IReadOnlyList<string> Extensions = new[] { ".tmj" };

    /// <summary>
    /// Not null at any time, as the property's setter swaps null for fresh settings. A build takes
    /// the reference once, when it starts.
    /// </summary>
    private static TiledMapSettings s_settings = new();
    /// <summary>
    /// Sources of the maps being built at the moment. Builds nest when a map places another map as
    /// a template, so the set can hold several.
    /// </summary>
    private static readonly HashSet<string> s_building = new(StringComparer.Ordinal);

    /// <summary>The loader's settings (shared by every host); assign a new object to start over.</summary>
    public static TiledMapSettings Settings { get => s_settings; set => s_settings = value ?? new TiledMapSettings(); }

    /// <summary>The map at a resource path as a template (the same as <c>Resources.Load&lt;GameObject&gt;</c>), or null.</summary>
    public static GameObject? Load(string path) => Resources.Load<GameObject>(path);

    /// <summary>Reads the map file at a resource path without building it, or null (logged).</summary>
    public static TiledMap? Read(string path)
    {
        var text = Resources.LoadText(path);
        return text is null ? null : TiledMap.Parse(text, path);
    }

    /// <summary>Builds <paramref name="map"/> into <paramref name="root"/> (normally a template root). Never throws.</summary>
    public static void Build(TiledMap map, GameObject root)
    {
        // Add gives false when an outer build of the same source is still running. Loops through
        // other maps are caught too: if A places B and B places A, the inner A is refused.
        if (!s_building.Add(map.Source))
        {
            Log.Error($"Map '{map.Source}' places itself; the inner copy is left out.");
            // Returning before the try matters, because the finally would otherwise remove the
            // entry that belongs to the outer build.
            return;
        }
        // The constructor runs inside the try as well, and the entry is removed even after a
        // failure, so a later build of this map is not refused.
        try { new Builder(map, root, s_settings).Run(); }
        catch (Exception e) { Log.Error($"Map '{map.Source}' could not be built: {e.Message}\n{e.StackTrace}"); }
        finally { s_building.Remove(map.Source); }
    }

    /// <summary>
    /// Holds the state of one build: the id table, the queued references and the growing content
    /// box. Run is meant to be called once per instance.
    /// </summary>
    private sealed class Builder
    {
        private readonly TiledMap _map;
        private readonly GameObject _root;
        private readonly TiledMapSettings _s;
        private readonly TerrainPalette _palette;
        private readonly float _ppu;
        /// <summary>
        /// World y of the map's top edge, from which ToWorld measures downwards.
        /// </summary>
        private readonly float _originY;
        /// <summary>
        /// Built objects by Tiled id, filled by BuildObject and read by ResolveReferences.
        /// </summary>
        private readonly Dictionary<int, GameObject> _byId = new();
        /// <summary>Object properties waiting for the whole map; <c>index</c> is the list entry they fill, -1 for a plain field.</summary>
        private readonly List<(Component target, FieldInfo field, int index, int id, TiledObject source, string property)> _references = new();
        /// <summary>
        /// Box around the points handed to Grow; it becomes the map's bounds when there is no
        /// finite grid to take them from.
        /// </summary>
        private Bounds2 _content;
        private bool _hasContent;

        public Builder(TiledMap map, GameObject root, TiledMapSettings settings)
        {
            _map = map;
            _root = root;
            _s = settings;
            // Sizes and positions are divided by this, so zero, negative and non-finite settings
            // fall back to 100.
            _ppu = settings.PixelsPerUnit > 0 && float.IsFinite(settings.PixelsPerUnit) ? settings.PixelsPerUnit : 100f;
            // A finite map of 20 rows of 32 pixels at 100 pixels per unit gives 6.4: pixel y 0
            // lands at 6.4 and pixel y 640 at 0. For an infinite map pixel y 0 is world 0.
            _originY = map.Infinite ? 0 : map.PixelHeight / _ppu;
            var paletteName = TiledProperties.Find(map.Properties, "palette")?.Value ?? "";
            // An unknown name is logged and drawn in the default palette, while a map that names
            // none gets the default without a message.
            if (paletteName.Length > 0 && settings.Palettes.TryGetValue(paletteName, out var p)) _palette = p;
            else
            {
                if (paletteName.Length > 0) Log.Once("tiled-palette:" + paletteName, $"Map '{map.Source}': no palette '{paletteName}'; drawn in the default one.");
                _palette = settings.DefaultPalette ?? TerrainPalette.Neutral();
            }
        }

        public void Run()
        {
            var info = _root.AddComponent<TiledMapRoot>();
            info.Source = _map.Source;
            info.Palette = TiledProperties.Find(_map.Properties, "palette")?.Value ?? "";
            // A new list, so adding or removing entries on the component leaves the parsed map's
            // list alone; the entries themselves are shared.
            info.Properties = new List<TiledProperty>(_map.Properties);
            info.Sky = _map.BackgroundColor ?? _palette.Sky;

            foreach (var layer in _map.Layers) BuildLayer(layer, _root.transform);
            // Must follow the whole layer walk, since an object may name another that stands later
            // in the file or in another layer.
            ResolveReferences();

            // The grid decides for a finite map even where objects reach beyond it: 40 by 20 tiles
            // of 32 pixels at 100 per unit covers 12.8 by 6.4. Otherwise the content box is used,
            // or an empty box when nothing was placed.
            if (!_map.Infinite && _map.Width > 0 && _map.Height > 0)
                info.Bounds = new Bounds2(Vector2.Zero, new Vector2(_map.PixelWidth / _ppu, _map.PixelHeight / _ppu));
            else info.Bounds = _hasContent ? _content : new Bounds2();

            // Hooks come last so that they see resolved references and final bounds. One that
            // throws is logged and the next still runs.
            foreach (var hook in _s.AfterBuild)
            {
                try { hook(_root, _map); }
                catch (Exception e) { Log.Error($"Map '{_map.Source}': a build step failed: {e.Message}"); }
            }
        }

        /// <summary>
        /// The layer's pixel offset is not put on its transform; Place adds it to each object
        /// instead, and doing both would count it twice. A layer's own objects are created before
        /// its nested layers.
        /// </summary>
        private void BuildLayer(TiledLayer layer, Transform parent)
        {
            var go = NewChild(layer.Name.Length > 0 ? layer.Name : "layer" + layer.Id.ToString(CultureInfo.InvariantCulture), parent);
            go.AddComponent<TiledLayerInfo>(l => { l.LayerName = layer.Name; l.Properties = new List<TiledProperty>(layer.Properties); });
            foreach (var o in layer.Objects)
            {
                // Caught per object, so one failure does not cost the rest of the layer. Whatever
                // the failed object had already added stays in the scene.
                try { BuildObject(o, go.transform); }
                catch (Exception e) { Log.Error($"Map '{_map.Source}': object '{o.DisplayName}' could not be built: {e.Message}"); }
            }
            foreach (var child in layer.Layers) BuildLayer(child, go.transform);
            // A hidden layer is built in full and then switched off, so references to its objects
            // still resolve and code can show it later.
            if (!layer.Visible) go.SetActive(false);
        }

        private static GameObject NewChild(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go;
        }

        // ---- geometry -------------------------------------------------------------------------

        private Vector2 ToWorld(float px, float py) => new(px / _ppu, _originY - py / _ppu);
        /// <summary>
        /// For distances and not positions: scales and flips y but leaves out the origin. At 100
        /// pixels per unit, (200, 50) becomes (2, -0.5).
        /// </summary>
        private Vector2 ToLocal(Vector2 pixels) => new(pixels.X / _ppu, -pixels.Y / _ppu);

        /// <summary>
        /// Puts the transform on the anchor while the object turns about its (x, y), as Tiled does.
        /// The anchor offset therefore has to be rotated before it is added.
        /// </summary>
        private void Place(GameObject go, TiledObject o, Vector2 localAnchorPixels)
        {
            // The anchor is given relative to the object's (x, y) before its rotation.
            float rad = MathHelper.ToRadians(-o.Rotation);
            var a = ToLocal(localAnchorPixels);
            // An anchor of (100, 100) pixels at 100 per unit is (1, -1) here; with a Tiled
            // rotation of 90 the angle is -90 degrees and the result is (-1, -1).
            var turned = new Vector2(a.X * MathF.Cos(rad) - a.Y * MathF.Sin(rad), a.X * MathF.Sin(rad) + a.Y * MathF.Cos(rad));
            // The layer offset already includes those of its groups, so no climb through the
            // parents is needed.
            var p = ToWorld(o.X + o.Layer.OffsetX, o.Y + o.Layer.OffsetY) + turned;
            go.transform.localPosition = new Vector3(p, 0);
            // Negated because Tiled's angles run clockwise on screen, while the world has y up.
            go.transform.localRotationZ = -o.Rotation;
            Grow(p);
        }

        private void Grow(Vector2 p)
        {
            // The first point starts the box; encapsulating into a default box would pull the
            // world origin into the bounds.
            if (!_hasContent) { _content = new Bounds2(p, p); _hasContent = true; }
            else _content.Encapsulate(p);
        }

        // ---- objects --------------------------------------------------------------------------

        private void BuildObject(TiledObject o, Transform layer)
        {
            GameObject go;
            // The type is tested before the kind, so a typed point, text or shape places a
            // template and does not become a marker or terrain.
            if (o.Type.Length > 0) go = BuildPlaced(o, layer);
            else if (o.Kind is TiledObjectKind.Point) { go = NewChild(o.DisplayName, layer); Place(go, o, Vector2.Zero); }
            else if (o.Kind is TiledObjectKind.Text)
            {
                Log.Once("tiled-text:" + _map.Source, $"Map '{_map.Source}': text objects are not drawn ('{o.DisplayName}').", LogLevel.Info);
                return;
            }
            else
            {
                var terrain = BuildTerrain(o, layer);
                // The reason has been logged already. The skipped object gets no properties
                // component and no entry in the id table.
                if (terrain is null) return;
                go = terrain;
            }
            go.AddComponent<TiledProperties>(t => { t.Id = o.Id; t.Type = o.Type; t.Properties = new List<TiledProperty>(o.Properties); });
            // Id 0 stands for no object in references, so it is not recorded. Should two objects
            // share an id, the later one replaces the earlier.
            if (o.Id != 0) _byId[o.Id] = go;
            // Switched off after it is complete and recorded, so a hidden object can still be the
            // target of a reference.
            if (!o.Visible) go.SetActive(false);
        }

        /// <summary>A typed object: a copy of the template the type names, or an empty marker when there is none.</summary>
        private GameObject BuildPlaced(TiledObject o, Transform layer)
        {
            var template = FindTemplate(o.Type);
            GameObject go;
            if (template is null)
            {
                Log.Once("tiled-type:" + _map.Source + ":" + o.Type,
                    $"Map '{_map.Source}': no template '{o.Type}' for object '{o.DisplayName}'; placed as an empty marker.");
                go = NewChild(o.DisplayName, layer);
            }
            else
            {
                go = GameHost.Current.World.Instantiate(template, layer, false);
                // The copy takes the map object's name, or else the type as written, which
                // includes any folder part.
                go.name = o.Name.Length > 0 ? o.Name : o.Type;
            }
            // Replaces the template's own local position and rotation. An unrotated 64 by 32
            // rectangle at pixel (100, 200) stands at pixel (132, 232), the middle of its bottom
            // edge.
            Place(go, o, Anchor(o));
            if (template is not null)
            {
                // Needs the final transform, since the traced points are taken through it to grow
                // the bounds. A marker has no components to trace or fill, so it skips both steps.
                TracePiece(go, o);
                ApplyFields(go, o);
            }
            return go;
        }

        /// <summary>
        /// A typed polyline or polygon hands its points (relative to its first) to the template's own edge collider:
        /// a piece that fits itself to the line it is drawn along (a wall traced upwards, a ledge traced across).
        /// </summary>
        private void TracePiece(GameObject go, TiledObject o)
        {
            if (o.Kind is not (TiledObjectKind.Polyline or TiledObjectKind.Polygon)) return;
            var edge = go.GetComponent<EdgeCollider2D>();
            // Having no edge collider is not an error; the piece is then just placed at the
            // object's position.
            if (edge is null) return;
            if (o.Points.Length < 2)
            {
                Log.Warning($"Map '{_map.Source}': '{o.Type}' '{o.DisplayName}' has too few points; its own line is kept.");
                return;
            }
            var points = new Vector2[o.Points.Length];
            // No anchor shift is needed, as polylines and polygons are anchored at their own (x,
            // y), the point their coordinates are relative to.
            for (int i = 0; i < points.Length; i++) points[i] = ToLocal(o.Points[i]);
            edge.points = points;
            foreach (var p in points) Grow(go.transform.TransformPoint(p));
        }

        /// <summary>Points stand where they are; boxes and tiles stand on the middle of their bottom edge.</summary>
        private static Vector2 Anchor(TiledObject o) => o.Kind switch
        {
            TiledObjectKind.Rectangle or TiledObjectKind.Ellipse or TiledObjectKind.Text => new Vector2(o.Width / 2, o.Height),
            TiledObjectKind.Tile => new Vector2(o.Width / 2, 0),
            _ => Vector2.Zero,
        };

        /// <summary>
        /// Folders are tried in order and the first that yields a template wins, so an earlier
        /// folder hides the same name in a later one.
        /// </summary>
        private GameObject? FindTemplate(string type)
        {
            foreach (var folder in _s.TemplateFolders)
            {
                // An empty folder makes the type itself the path; "Props/" with the type "Crate"
                // gives "Props/Crate".
                var path = string.IsNullOrEmpty(folder) ? type : folder.TrimEnd('/') + "/" + type;
                if (ResourcePath.Normalise(path) is null) continue;
                // Existence is checked first, so a miss in one folder quietly moves on to the
                // next. Accepting map files is what lets one map be placed inside another.
                if (!Resources.IsTemplateRegistered(path) && !GameHost.Current.GetModule<ResourceCache>().HasMapFile(path)) continue;
                var t = Resources.Load<GameObject>(path);
                if (t is not null) return t;
            }
            return null;
        }

        // ---- terrain --------------------------------------------------------------------------

        private static readonly HashSet<string> s_terrainKeys = new(StringComparer.Ordinal)
        {
            "layer", "tag", "oneWay", "surfaceArc", "trigger", "collider", "draw", "tone", "fill", "outline", "top", "sortingLayer", "order",
        };

        /// <summary>
        /// Works out the outline in world units relative to the object's (x, y), then builds
        /// collider, drawing and game extras from that same outline. Returns null when the shape
        /// cannot be built.
        /// </summary>
        private GameObject? BuildTerrain(TiledObject o, Transform layer)
        {
            Vector2[] outline;
            bool closed = true;
            switch (o.Kind)
            {
                case TiledObjectKind.Rectangle:
                case TiledObjectKind.Tile:
                    if (o.Width <= 0 || o.Height <= 0)
                    {
                        Log.Warning($"Map '{_map.Source}': rectangle '{o.DisplayName}' has no size; skipped.");
                        return null;
                    }
                    // A tile object's (x, y) is its bottom-left corner; a rectangle's its top-left.
                    float top = o.Kind == TiledObjectKind.Tile ? -o.Height : 0;
                    // Corners run counter-clockwise from the bottom left, and the box collider
                    // below relies on entries 0 and 2 being opposite. A 200 by 100 rectangle at
                    // 100 per unit gives (0,-1), (2,-1), (2,0), (0,0); a tile of that size gives
                    // (0,0), (2,0), (2,1), (0,1).
                    outline = new[]
                    {
                        ToLocal(new Vector2(0, top + o.Height)), ToLocal(new Vector2(o.Width, top + o.Height)),
                        ToLocal(new Vector2(o.Width, top)), ToLocal(new Vector2(0, top)),
                    };
                    break;
                case TiledObjectKind.Ellipse:
                    if (o.Width <= 0 || o.Height <= 0)
                    {
                        Log.Warning($"Map '{_map.Source}': ellipse '{o.DisplayName}' has no size; skipped.");
                        return null;
                    }
                    outline = EllipsePoints(o);
                    break;
                case TiledObjectKind.Polygon:
                case TiledObjectKind.Polyline:
                    closed = o.Kind == TiledObjectKind.Polygon;
                    // A closed shape needs three points to enclose an area, an open line two to
                    // have a length.
                    if (o.Points.Length < (closed ? 3 : 2))
                    {
                        Log.Warning($"Map '{_map.Source}': {(closed ? "polygon" : "polyline")} '{o.DisplayName}' has too few points; skipped.");
                        return null;
                    }
                    outline = new Vector2[o.Points.Length];
                    for (int i = 0; i < outline.Length; i++) outline[i] = ToLocal(o.Points[i]);
                    break;
                // Points and texts do not get this far, as BuildObject deals with them before
                // calling.
                default:
                    return null;
            }

            var go = NewChild(o.DisplayName, layer);
            // Terrain stands on its (x, y) and not on the bottom middle as templates do, because
            // the outline is measured from there.
            Place(go, o, Vector2.Zero);
            // The corners are taken through the transform so that rotation counts in the bounds.
            foreach (var p in outline) Grow(go.transform.TransformPoint(p));

            go.layer = IntProp(o, "layer", _s.DefaultTerrainLayer);
            go.tag = StrProp(o, "tag", _s.DefaultTerrainTag);

            // With the collider off, "trigger" and "oneWay" are not read at all.
            if (BoolProp(o, "collider", true))
            {
                Collider2D collider;
                if (!closed) collider = go.AddComponent<EdgeCollider2D>(e => e.points = outline);
                else if (o.Kind is TiledObjectKind.Rectangle or TiledObjectKind.Tile)
                {
                    // For the 200 by 100 rectangle above this gives a size of (2, 1) and an offset
                    // of (1, -0.5), the centre seen from the top-left corner.
                    var min = Vector2.Min(outline[0], outline[2]);
                    var max = Vector2.Max(outline[0], outline[2]);
                    collider = go.AddComponent<BoxCollider2D>(b => { b.size = max - min; b.offset = (min + max) / 2; });
                }
                else if (o.Kind == TiledObjectKind.Ellipse && MathF.Abs(o.Width - o.Height) < 0.5f)
                {
                    // Sides less than half a pixel apart count as round and get a true circle, its
                    // radius taken from the width. Other ellipses use the 24-point outline as a
                    // polygon.
                    collider = go.AddComponent<CircleCollider2D>(c => { c.radius = o.Width / 2 / _ppu; c.offset = ToLocal(new Vector2(o.Width / 2, o.Height / 2)); });
                }
                else collider = go.AddComponent<PolygonCollider2D>(p => p.points = outline);
                collider.isTrigger = BoolProp(o, "trigger", false);
                if (BoolProp(o, "oneWay", false))
                {
                    // Read inside the oneWay branch, so an arc on its own has no effect. An
                    // unreadable value is logged and gives 180.
                    float arc = FloatProp(o, "surfaceArc", 180f);
                    go.AddComponent<PlatformEffector2D>(e => e.surfaceArc = arc);
                }
            }

            if (BoolProp(o, "draw", true)) Draw(go, o, outline, closed);
            // Comes after collider and drawing, so that the game's handlers can find and change
            // both.
            ApplyTerrainExtras(go, o);
            return go;
        }

        private Vector2[] EllipsePoints(TiledObject o)
        {
            const int n = 24;
            var pts = new Vector2[n];
            var c = new Vector2(o.Width / 2, o.Height / 2);
            for (int i = 0; i < n; i++)
            {
                float a = MathHelper.TwoPi * i / n;
                // Steps of 15 degrees starting at the right. The sine is negated because pixel y
                // points down; after ToLocal flips it the points run counter-clockwise with y up,
                // like the rectangle's corners.
                pts[i] = ToLocal(c + new Vector2(MathF.Cos(a) * o.Width / 2, -MathF.Sin(a) * o.Height / 2));
            }
            return pts;
        }

        private void Draw(GameObject go, TiledObject o, Vector2[] outline, bool closed)
        {
            var tone = _palette.Get(StrProp(o, "tone", ""));
            // A fill derives matching outline and top colours. Explicit "outline" and "top" values
            // are applied afterwards, so they win over the derived ones.
            if (ColorProp(o, "fill") is { } fill)
            {
                tone.Fill = fill;
                tone.Outline = TerrainTone.Darken(fill, 0.6f);
                tone.Top = TerrainTone.Lighten(fill, 0.33f);
            }
            if (ColorProp(o, "outline") is { } ol) tone.Outline = ol;
            if (ColorProp(o, "top") is { } top) tone.Top = top;

            var r = go.AddComponent<ShapeRenderer>();
            r.sortingLayerName = StrProp(o, "sortingLayer", _s.DefaultSortingLayer);
            r.sortingOrder = IntProp(o, "order", 0);
            float opacity = 1f;
            // Opacity is stored per layer, so it is multiplied up through the groups: 0.5 inside
            // 0.5 gives 0.25, an alpha of 64. Clamping keeps a value outside 0 to 1 from spoiling
            // the product.
            for (var l = o.Layer; l is not null; l = l.Parent) opacity *= Math.Clamp(l.Opacity, 0f, 1f);
            if (opacity < 1f) r.color = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(255 * opacity));
            if (!closed)
            {
                // The wider line goes in first and the top colour over it. With the default
                // settings the widths are 0.18 and 0.12, which leaves 0.03 of outline on either
                // side.
                r.Add(Shape.Polyline(outline, tone.Outline, _s.TopBand + 2 * _s.OutlineWidth));
                r.Add(Shape.Polyline(outline, tone.Top, _s.TopBand));
                return;
            }
            if (o.Kind == TiledObjectKind.Ellipse)
            {
                // The renderer sits at the object's (x, y), the corner of the ellipse's box, so
                // the centre has to be passed as an offset.
                var c = ToLocal(new Vector2(o.Width / 2, o.Height / 2));
                r.Add(Shape.Ellipse(o.Width / _ppu, o.Height / _ppu, tone.Fill, tone.Outline, _s.OutlineWidth, c.X, c.Y));
                return;
            }
            r.Add(Shape.Polygon(outline, tone.Fill, tone.Outline, _s.OutlineWidth));
            // Takes the same negated angle Place gave the transform, so that "up" is judged after
            // rotation although the points are unrotated.
            AddTopBands(r, outline, -o.Rotation, tone.Top);
        }

        /// <summary>A lit band just inside every edge that faces up in the world.</summary>
        private void AddTopBands(ShapeRenderer r, Vector2[] pts, float rotationDeg, Color colour)
        {
            var min = pts[0];
            var max = pts[0];
            float area = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // Sums to twice the signed area; its sign tells which way the points run, and the
                // size is not used. The rectangle (0,-1), (2,-1), (2,0), (0,0) gives +4, meaning
                // counter-clockwise.
                area += a.X * b.Y - b.X * a.Y;
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, a);
            }
            float sign = area >= 0 ? 1 : -1;                 // counter-clockwise: outward normal is (dy, -dx)
            // At most 35% of the shape's shorter side, so that the band does not swallow a thin
            // slab: one 0.2 high gets 0.07 in place of 0.12.
            float depth = MathF.Min(_s.TopBand, 0.35f * MathF.Min(max.X - min.X, max.Y - min.Y));
            // Reached by outlines with no width or no height, and by a TopBand setting of zero or
            // less.
            if (depth <= 0) return;
            float rad = MathHelper.ToRadians(rotationDeg);
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var d = b - a;
                float len = d.Length();
                // Skips repeated points, whose edge has no direction and would divide by almost
                // zero below.
                if (len < 1e-4f) continue;
                // The sign turns the normal outwards for clockwise outlines as well, so polygons
                // may be drawn in either direction.
                var n = new Vector2(d.Y, -d.X) * (sign / len);
                // The y part of the normal once the object's rotation is applied.
                float worldUp = n.X * sin + n.Y * cos;
                // 0.5 is the cosine of 60 degrees, so edges sloping up to about 60 degrees from
                // level get a band, while walls and undersides get none.
                if (worldUp < 0.5f) continue;
                var inward = -n * depth;
                r.Add(Shape.Polygon(new[] { a, b, b + inward, a + inward }, colour));
            }
        }

        private void ApplyTerrainExtras(GameObject go, TiledObject o)
        {
            foreach (var p in o.Properties) ApplyExtra(go, p, "object '" + o.DisplayName + "'");
            // A property on the object hides the same name on its layers, so a layer can set a
            // default that single objects replace.
            for (var l = o.Layer; l is not null; l = l.Parent)
                foreach (var p in l.Properties)
                    if (TiledProperties.Find(o.Properties, p.Name) is null) ApplyExtra(go, p, "layer '" + l.Name + "'");
        }

        private void ApplyExtra(GameObject go, TiledProperty p, string owner)
        {
            // Built-in names are read by BuildTerrain and Draw, so they are neither passed to a
            // handler nor reported as unknown.
            if (s_terrainKeys.Contains(p.Name)) return;
            if (_s.TerrainProperties.TryGetValue(p.Name, out var handler))
            {
                // A throwing handler costs that one property; the terrain object and its other
                // properties remain.
                try { handler(go, p); }
                catch (Exception e) { Log.Error($"Map '{_map.Source}': property '{p.Name}' of {owner} failed: {e.Message}"); }
                return;
            }
            Log.Once("tiled-prop:" + _map.Source + ":" + owner + ":" + p.Name, $"Map '{_map.Source}': unknown property '{p.Name}' on {owner}.");
        }

        // ---- properties ------------------------------------------------------------------------

        /// <summary>The object's own property, else its layer's, else a group's above.</summary>
        private static TiledProperty? Prop(TiledObject o, string name)
        {
            var own = TiledProperties.Find(o.Properties, name);
            if (own is not null) return own;
            // Climbs from the layer outwards and stops at the first match, so the nearest value
            // wins. A property with empty text counts as a match and hides those further up.
            for (var l = o.Layer; l is not null; l = l.Parent)
            {
                var p = TiledProperties.Find(l.Properties, name);
                if (p is not null) return p;
            }
            return null;
        }

        /// <summary>
        /// Empty text gives the fallback, so clearing a property on an object brings back the
        /// default and not the layer's value.
        /// </summary>
        private string StrProp(TiledObject o, string name, string fallback) => Prop(o, name)?.Value is { Length: > 0 } v ? v : fallback;

        private int IntProp(TiledObject o, string name, int fallback)
        {
            var p = Prop(o, name);
            if (p is null) return fallback;
            // Parsed as a double so that "6.0" is accepted; a fraction is cut off towards zero.
            // Text that is not a number, and numbers beyond the int range, are logged and give the
            // fallback.
            if (double.TryParse(p.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && Math.Abs(d) < int.MaxValue) return (int)d;
            BadValue(o, p, "a number");
            return fallback;
        }

        private float FloatProp(TiledObject o, string name, float fallback)
        {
            var p = Prop(o, name);
            if (p is null) return fallback;
            if (float.TryParse(p.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            BadValue(o, p, "a number");
            return fallback;
        }

        private bool BoolProp(TiledObject o, string name, bool fallback)
        {
            var p = Prop(o, name);
            if (p is null) return fallback;
            if (TryBool(p.Value, out var b)) return b;
            BadValue(o, p, "true or false");
            return fallback;
        }

        /// <summary>
        /// Null means no override, so Draw keeps the tone's own colour, both for empty text and for
        /// a bad value, which is also logged.
        /// </summary>
        private Color? ColorProp(TiledObject o, string name)
        {
            var p = Prop(o, name);
            if (p is null || p.Value.Length == 0) return null;
            if (TiledMap.TryParseColor(p.Value, out var c)) return c;
            BadValue(o, p, "a colour");
            return null;
        }

        /// <summary>
        /// The key uses the object's id, so a bad value on a layer is reported for the separate
        /// objects that inherit it.
        /// </summary>
        private void BadValue(TiledObject o, TiledProperty p, string expected) =>
            Log.Once("tiled-value:" + _map.Source + ":" + o.Id + ":" + p.Name,
                $"Map '{_map.Source}': property '{p.Name}' of object '{o.DisplayName}' is '{p.Value}', not {expected}; ignored.");

        /// <summary>
        /// Serves terrain flags and flipX, and takes "yes" and "no" as well; boolean fields of
        /// templates go through TiledValues.TryConvert, which does not.
        /// </summary>
        private static bool TryBool(string text, out bool value)
        {
            switch (text.Trim().ToLowerInvariant())
            {
                case "true": case "1": case "yes": value = true; return true;
                case "false": case "0": case "no": value = false; return true;
                default: value = false; return false;
            }
        }

        // ---- authored fields of placed templates --------------------------------------------------

        private void ApplyFields(GameObject go, TiledObject o)
        {
            // Reads the object's own properties and not those of its layers, unlike terrain, so a
            // layer property does not reach a template's fields.
            foreach (var p in o.Properties)
            {
                // Handled before the field lookup, so a template field with this exact name is not
                // set from the map.
                if (p.Name == "flipX")
                {
                    if (TryBool(p.Value, out var flip)) go.transform.localMirrored = flip;
                    else BadValue(o, p, "true or false");
                    continue;
                }
                int index = ListIndex(p.Name, out var fieldName);
                var (target, field) = FindField(go, fieldName);
                // An indexed name needs a list of scene objects; an index on another kind of field
                // is reported as a missing field.
                if (target is null || field is null || index >= 0 && ListElement(field.FieldType) is null)
                {
                    Log.Once("tiled-field:" + _map.Source + ":" + o.Type + ":" + p.Name,
                        $"Map '{_map.Source}': '{o.Type}' has no field '{p.Name}' (object '{o.DisplayName}').");
                    continue;
                }
                // Any one of the three marks a reference: an index, the declared type "object", or
                // a field that holds an engine object. These wait in the queue, as their target
                // may not be built yet.
                if (index >= 0 || p.Type == "object" || typeof(EngineObject).IsAssignableFrom(field.FieldType))
                {
                    // Id 0 is queued as well, since it later clears the field; negative ids and
                    // text that is not a number are reported.
                    if (int.TryParse(p.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id >= 0) _references.Add((target, field, index, id, o, p.Name));
                    else BadValue(o, p, "an object");
                    continue;
                }
                // The field's present value goes along, so a record given in part keeps the values
                // the map does not name.
                if (TiledValues.TryConvert(p.Value, field.FieldType, out var value, field.GetValue(target)))
                {
                    try { field.SetValue(target, value); }
                    catch (Exception e) { Log.Error($"Map '{_map.Source}': field '{p.Name}' of object '{o.DisplayName}' could not be set: {e.Message}"); }
                }
                else BadValue(o, p, TiledValues.Describe(field.FieldType));
            }
        }

        /// <summary>The entry of "field[2]" (and the field's name), or -1 for a plain name.</summary>
        private static int ListIndex(string name, out string field)
        {
            field = name;
            int open = name.LastIndexOf('[');
            // A bracket in first place leaves no field name, so "[2]" is treated as a plain name.
            if (open <= 0 || !name.EndsWith(']')) return -1;
            // Digits alone are accepted: "targets[2]" gives 2 and the field "targets", while
            // "targets[-1]" and "targets[]" give -1 and keep the full name, which then fails the
            // field lookup.
            if (!int.TryParse(name.AsSpan(open + 1, name.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return -1;
            field = name[..open];
            return index;
        }

        /// <summary>The element type of a list of scene objects (<c>List&lt;EnemyBase&gt;</c>), or null.</summary>
        private static Type? ListElement(Type type)
        {
            // The field's type must be exactly List<T>; arrays and list interfaces are refused,
            // because ResolveReferences creates and extends the list itself.
            if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>)) return null;
            var element = type.GetGenericArguments()[0];
            return typeof(EngineObject).IsAssignableFrom(element) ? element : null;
        }

        /// <summary>"field" on the first component that has it, or "Component.field".</summary>
        private static (Component?, FieldInfo?) FindField(GameObject go, string name)
        {
            string? componentName = null;
            int dot = name.IndexOf('.');
            // "Health.max" looks for max on the component whose type is named Health. Without a
            // dot, the first component with a matching field is taken.
            if (dot > 0) { componentName = name[..dot]; name = name[(dot + 1)..]; }
            foreach (var c in go.GetComponents<Component>())
            {
                // Placement belongs to Place and flipX, so fields of the transform are not offered
                // to maps.
                if (c is Transform) continue;
                var type = c.GetType();
                if (componentName is not null && type.Name != componentName) continue;
                // The exact spelling is tried first, so of two fields that differ in case the one
                // meant is found; after that, case is ignored.
                var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public)
                        ?? type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
                // Constants and read-only fields cannot be set, so the search goes on to the next
                // component.
                if (f is not null && !f.IsInitOnly && !f.IsLiteral) return (c, f);
            }
            return (null, null);
        }

        private void ResolveReferences()
        {
            foreach (var (target, field, index, id, source, property) in _references)
            {
                // Stays null for id 0 and is then written as null, which lets a map clear a
                // reference the template has set. Failed lookups skip the write, so there the
                // template's value remains.
                object? value = null;
                var type = index >= 0 ? ListElement(field.FieldType)! : field.FieldType;
                if (id != 0 && _byId.TryGetValue(id, out var go))
                {
                    // Also true for a field of a base type of GameObject, which then receives the
                    // object itself and not one of its components.
                    if (type.IsAssignableFrom(typeof(GameObject))) value = go;
                    else if (type == typeof(Transform)) value = go.transform;
                    else if (typeof(Component).IsAssignableFrom(type)) value = go.GetComponent(type);
                    if (value is null)
                    {
                        Log.Once("tiled-ref:" + _map.Source + ":" + source.Id + ":" + property,
                            $"Map '{_map.Source}': object {id} named by '{property}' of '{source.DisplayName}' has no {type.Name}.");
                        continue;
                    }
                }
                else if (id != 0)
                {
                    Log.Once("tiled-ref:" + _map.Source + ":" + source.Id + ":" + property,
                        $"Map '{_map.Source}': '{property}' of '{source.DisplayName}' names object {id}, which is not in the map.");
                    continue;
                }
                if (index < 0) { field.SetValue(target, value); continue; }
                // A list the template left null is created here. A short one is padded with nulls
                // up to the index, so "targets[2]" alone on an empty list gives three entries, the
                // first two null.
                if (field.GetValue(target) is not IList list)
                {
                    list = (IList)Activator.CreateInstance(field.FieldType)!;
                    field.SetValue(target, list);
                }
                while (list.Count <= index) list.Add(null);
                list[index] = value;
            }
        }
    }
}

/// <summary>Conversion of custom-property text to field types.</summary>
public static class TiledValues
{
    /// <summary>
    /// Converts <paramref name="text"/> to <paramref name="type"/>. A plain record (a class with a parameterless
    /// constructor) takes a class property's JSON object: its members set the record's public fields of the same
    /// name, starting from <paramref name="existing"/> when given so unnamed fields keep their values.
    /// </summary>
    public static bool TryConvert(string text, Type type, out object? value, object? existing = null)
    {
        value = null;
        text ??= "";
        var inv = CultureInfo.InvariantCulture;
        // A nullable field is treated as the type it wraps; the plain boxed value can be assigned
        // to it by reflection.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(string)) { value = text; return true; }
        if (underlying == typeof(bool))
        {
            var t = text.Trim().ToLowerInvariant();
            if (t is "true" or "1") { value = true; return true; }
            if (t is "false" or "0") { value = false; return true; }
            return false;
        }
        if (underlying.IsEnum)
        {
            var name = text.Trim();
            if (name.Length == 0) return false;
            if (!Enum.TryParse(underlying, name, true, out var e) || e is null) return false;
            // Enum parsing also accepts bare numbers, so a value with no declared name is refused.
            // Flags enums are exempt, because a combination of flags often has no name of its own.
            if (!Enum.IsDefined(underlying, e) && !underlying.IsDefined(typeof(FlagsAttribute), false)) return false;
            value = e;
            return true;
        }
        if (underlying == typeof(int) || underlying == typeof(long) || underlying == typeof(short) || underlying == typeof(byte))
        {
            // Whole numbers may be written with a decimal point: "3.0" passes, "3.5" is refused
            // and not rounded.
            if (!double.TryParse(text, NumberStyles.Float, inv, out var d) || !double.IsFinite(d) || d != Math.Floor(d)) return false;
            // The conversion checks the range of the target type, so 300 for a byte ends as a
            // failed conversion and not a wrapped value.
            try { value = Convert.ChangeType(d, underlying, inv); return true; }
            catch (OverflowException) { return false; }
        }
        if (underlying == typeof(float))
        {
            if (!float.TryParse(text, NumberStyles.Float, inv, out var f) || !float.IsFinite(f)) return false;
            value = f;
            return true;
        }
        if (underlying == typeof(double))
        {
            if (!double.TryParse(text, NumberStyles.Float, inv, out var d) || !double.IsFinite(d)) return false;
            value = d;
            return true;
        }
        if (underlying == typeof(Color))
        {
            if (!TiledMap.TryParseColor(text, out var c)) return false;
            value = c;
            return true;
        }
        if (underlying == typeof(Vector2))
        {
            var parts = text.Split(',');
            // Needs exactly two parts; spaces around the numbers are allowed, as in "1.5, -2". The
            // values go in as written, without pixel scaling or a y flip.
            if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, inv, out var x) || !float.TryParse(parts[1], NumberStyles.Float, inv, out var y)) return false;
            value = new Vector2(x, y);
            return true;
        }
        // Engine objects are excluded because maps name them by id, and they must not be created
        // from text.
        if (underlying.IsClass && !typeof(EngineObject).IsAssignableFrom(underlying) && underlying.GetConstructor(Type.EmptyTypes) is not null)
            return TryFillRecord(text, underlying, existing, out value);
        return false;
    }

    private static bool TryFillRecord(string json, Type type, object? existing, out object? value)
    {
        value = null;
        // Plain text given for a record field is turned away here without the cost of a parser
        // exception.
        if (!json.TrimStart().StartsWith('{')) return false;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            // Starts from a copy of the existing record when there is one: with hp 3 and speed 2,
            // the text {"hp": 5} gives hp 5 and speed 2.
            var record = existing is not null && type.IsInstanceOfType(existing) ? CopyOf(existing, type) : Activator.CreateInstance(type)!;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var f = type.GetField(member.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
                // A member that matches no settable field fails the whole conversion, so a
                // misspelt name is reported and the record is not half applied.
                if (f is null || f.IsInitOnly) return false;
                var text = member.Value.ValueKind switch
                {
                    System.Text.Json.JsonValueKind.String => member.Value.GetString() ?? "",
                    System.Text.Json.JsonValueKind.True => "true",
                    System.Text.Json.JsonValueKind.False => "false",
                    _ => member.Value.GetRawText(),
                };
                // Recurses for nested records, passing the nested record's present value, so
                // members left out are kept at each depth.
                if (!TryConvert(text, f.FieldType, out var v, f.GetValue(record))) return false;
                f.SetValue(record, v);
            }
            // Handed out after the last member has succeeded, so on failure the caller sees null
            // and not a partly filled record.
            value = record;
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or MemberAccessException or TargetInvocationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A field-by-field copy, so a template's own record is never changed through a placed copy.</summary>
    private static object CopyOf(object source, Type type)
    {
        // Copies one level deep: lists and nested objects are shared with the source, though a
        // nested record named in the JSON is copied in its turn when TryConvert fills it.
        var copy = Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.IsInitOnly) f.SetValue(copy, f.GetValue(source));
        return copy;
    }

    /// <summary>
    /// Completes the log line for a value TryConvert refused, so a type added there needs its
    /// wording here. Text fields have no entry because their conversion does not fail.
    /// </summary>
    public static string Describe(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)) return "a whole number";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(Color)) return "a colour";
        if (t == typeof(Vector2)) return "\"x,y\"";
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null) return "a " + t.Name + " (a class property with its fields)";
        return "a " + t.Name + " (not settable from a map)";
    }
}
