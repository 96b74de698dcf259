/*
 * Converts between JSON text and SkeletonData in both directions. Load reads a path and hands the
 * text to Read, which parses it and lets ReadRoot build bones, then slots, then skins and
 * animations; that order matters because later sections turn bone and slot names into indexes by
 * looking them up in what has already been added. Faults are thrown from deep inside the readers
 * and become a null result plus an error text in Read. Write walks the same structure back,
 * turning indexes into names and leaving out many values that equal the reader's defaults, so a
 * default changed on one side must change on the other. The shared static state is limited to
 * parser options and two regexes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// Reads and writes rigs as JSON:
/// <code>
/// { "name": "hero",
///   "bones": [ { "name": "root" }, { "name": "hip", "parent": "root", "x": 0, "y": 0.5, "rotation": 0, "scaleX": 1, "scaleY": 1, "length": 0.3 } ],
///   "slots": [ { "name": "body", "bone": "hip", "color": "#FFFFFFFF", "attachment": "body" } ],
///   "skins": [ { "name": "default", "colors": { "body": "#1B2440" },
///                "attachments": { "body": { "body": { "type": "roundrect", "x": 0, "y": 0, "width": 0.4, "height": 0.6, "radius": 0.1,
///                                                      "rotation": 0, "fill": "#FFFFFF", "outline": "#000000", "outlineWidth": 0.03 } } } } ],
///   "animations": { "idle": { "duration": 1,
///       "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 } ], "translate": [ { "time": 0, "x": 0, "y": 0 } ], "scale": [ { "time": 0, "x": 1, "y": 1 } ] } },
///       "slots": { "eye": { "color": [ { "time": 0, "color": "#FFFFFF" } ], "attachment": [ { "time": 0, "name": null } ] } },
///       "events": [ { "time": 0.3, "name": "hit", "int": 1, "float": 0.5, "string": "x" } ] } } }
/// </code>
/// Attachment types: rect, roundrect, ellipse, polygon, line, image ("points": [[x, y], ...]; "texture", "source": [x, y, w, h]).
/// Structural faults (bad JSON, unknown parents or bones of slots) reject the whole rig; a timeline naming an
/// unknown bone or slot is skipped with a warning.
/// </summary>
public static class RigJson
{
    /// <summary>
    /// Hand-edited rigs may contain trailing commas and comments; the comments are dropped while
    /// parsing, so a rig that is read and written again loses them.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Unwinds from any depth of the nested readers straight to Read, which turns the message into
    /// its error text. The message is what a rig's author sees, so it should name the bone, slot,
    /// skin or animation concerned.
    /// </summary>
    private sealed class RigFormatException : Exception { public RigFormatException(string m) : base(m) { } }

    /// <summary>Loads a rig file; a missing or malformed file logs and gives null.</summary>
    public static SkeletonData? Load(string path)
    {
        // Declared outside the try so that only the file access is covered there; parse faults
        // come back through Read's error instead and get their own warning.
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            // The key holds the full path while the message shows only the file name, so two files
            // of the same name in different folders are reported separately.
            Log.Once("rig-missing:" + path, $"Rig file '{Path.GetFileName(path)}' could not be read: {e.Message}");
            return null;
        }
        var data = Read(text, out var error);
        if (data is null) Log.Warning($"Rig file '{Path.GetFileName(path)}' is malformed: {error}");
        return data;
    }

    /// <summary>Parses a rig; null with a reason when the text is not a valid rig. Never throws.</summary>
    public static SkeletonData? Read(string? json, out string? error)
    {
        // Cleared up front, so a non-null result comes with a null error; each path that returns
        // null sets a reason first.
        error = null;
        if (string.IsNullOrWhiteSpace(json)) { error = "empty text"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(json, s_options);
            // The elements passed around below read from doc, which is disposed on return, so the
            // readers must copy out plain strings, numbers and arrays. A lazy query over elements
            // stored in the rig would fail later; that is why the Select calls end in ToArray.
            return ReadRoot(doc.RootElement);
        }
        catch (JsonException e) { error = e.Message; }
        catch (RigFormatException e) { error = e.Message; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // These types come from the JSON accessors when a value has the wrong shape: a string
            // as a point coordinate gives InvalidOperationException, and 1.5 in "source" gives
            // FormatException from GetInt32. Such a value rejects the whole rig with the library's
            // own message.
            error = e.Message;
        }
        return null;
    }

    /// <summary>
    /// Either returns a complete rig or throws; the partly filled SkeletonData is dropped on a
    /// fault. Bones are required, while slots, skins and animations are passed over when absent or
    /// of the wrong JSON kind.
    /// </summary>
    private static SkeletonData ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new RigFormatException("the rig is not an object");
        var data = new SkeletonData { Name = Str(root, "name") ?? "" };
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
            throw new RigFormatException("no bones");
        foreach (var b in bones.EnumerateArray())
        {
            var name = Str(b, "name") ?? throw new RigFormatException("a bone without a name");
            // A negative index means the name is not known yet. Names must be unique because
            // slots, parents and timelines refer to bones by name.
            if (data.FindBoneIndex(name) >= 0) throw new RigFormatException($"bone '{name}' twice");
            var parent = Str(b, "parent");
            // The bone itself is added only afterwards, so naming itself or a later bone as parent
            // fails here. That rules out cycles and guarantees that a parent's index is lower than
            // its child's. A bone without a parent passes as a root.
            if (parent is not null && data.FindBoneIndex(parent) < 0) throw new RigFormatException($"bone '{name}' names unknown parent '{parent}' (parents come first)");
            // Scale falls back to 1 and the rest to 0, so a bone given as just { "name": "root" }
            // sits unrotated at the origin at normal size. Write omits exactly these values.
            data.AddBone(name, parent, Num(b, "x"), Num(b, "y"), Num(b, "rotation"), Num(b, "length"), Num(b, "scaleX", 1), Num(b, "scaleY", 1));
        }
        if (root.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Array)
            foreach (var s in slots.EnumerateArray())
            {
                var name = Str(s, "name") ?? throw new RigFormatException("a slot without a name");
                var bone = Str(s, "bone") ?? throw new RigFormatException($"slot '{name}' has no bone");
                // An unknown bone is fatal here, unlike in animations, since a slot cannot exist
                // without a bone index.
                if (data.FindBoneIndex(bone) < 0) throw new RigFormatException($"slot '{name}' names unknown bone '{bone}'");
                var sd = data.AddSlot(name, bone, null, s.TryGetProperty("color", out var c) ? ParseColor(c) : Color.White);
                // The name is stored as it stands, without checking that some skin supplies an
                // attachment for it; skins have not been read at this point.
                sd.Attachment = Str(s, "attachment");
            }
        if (root.TryGetProperty("skins", out var skins) && skins.ValueKind == JsonValueKind.Array)
            foreach (var sk in skins.EnumerateArray()) ReadSkin(data, sk);
        // Animations come last because their timelines need both bone and slot indexes.
        if (root.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Object)
            foreach (var a in anims.EnumerateObject()) data.AddAnimation(ReadAnimation(data, a.Name, a.Value));
        return data;
    }

    /// <summary>
    /// Adds one skin entry to data. Slots must already be in place, since colours and attachments
    /// are stored under the slot's index and not its name.
    /// </summary>
    private static void ReadSkin(SkeletonData data, JsonElement e)
    {
        var name = Str(e, "name") ?? throw new RigFormatException("a skin without a name");
        // If data already holds a skin of this name, the entry is merged into it, so two "default"
        // entries in one file end up as one skin with the content of both.
        var skin = data.FindSkin(name);
        if (skin is null) { skin = new Skin(name); data.Skins.Add(skin); }
        if (e.TryGetProperty("colors", out var colors) && colors.ValueKind == JsonValueKind.Object)
            foreach (var c in colors.EnumerateObject())
            {
                int slot = data.FindSlotIndex(c.Name);
                // The skip comes before the colour is parsed, so a malformed colour under an
                // unknown slot gives only this warning, while one under a known slot rejects the
                // rig.
                if (slot < 0) { Log.Warning($"Rig '{data.Name}': skin '{name}' colours unknown slot '{c.Name}'"); continue; }
                skin.SetColor(slot, ParseColor(c.Value));
            }
        if (e.TryGetProperty("attachments", out var atts) && atts.ValueKind == JsonValueKind.Object)
            foreach (var perSlot in atts.EnumerateObject())
            {
                int slot = data.FindSlotIndex(perSlot.Name);
                if (slot < 0) { Log.Warning($"Rig '{data.Name}': skin '{name}' has attachments for unknown slot '{perSlot.Name}'"); continue; }
                if (perSlot.Value.ValueKind != JsonValueKind.Object) throw new RigFormatException($"skin '{name}' slot '{perSlot.Name}' is not an object");
                foreach (var a in perSlot.Value.EnumerateObject()) skin.SetAttachment(slot, ReadAttachment(a.Name, a.Value));
            }
    }

    /// <summary>
    /// Builds one attachment from its JSON object; the name is the property key, not a field
    /// inside. Throws on an unknown type or too few points.
    /// </summary>
    private static Attachment ReadAttachment(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RigFormatException($"attachment '{name}' is not an object");
        // A missing type means a rectangle, and case does not matter: "RoundRect" and "roundrect"
        // are equal. The writer emits the lower-case form.
        var type = (Str(e, "type") ?? "rect").ToLowerInvariant();
        // Without colours a shape is white with a transparent outline. The texture number is read
        // as a float and cut to an integer, so 2.9 becomes 2.
        var a = new Attachment
        {
            Name = name,
            Kind = type switch
            {
                "rect" => AttachmentKind.Rect,
                "roundrect" => AttachmentKind.RoundRect,
                "ellipse" => AttachmentKind.Ellipse,
                "polygon" => AttachmentKind.Polygon,
                "line" => AttachmentKind.Line,
                "image" => AttachmentKind.Image,
                _ => throw new RigFormatException($"attachment '{name}' has unknown type '{type}'"),
            },
            X = Num(e, "x"), Y = Num(e, "y"), Rotation = Num(e, "rotation"),
            Width = Num(e, "width"), Height = Num(e, "height"), Radius = Num(e, "radius"),
            Fill = e.TryGetProperty("fill", out var f) ? ParseColor(f) : Color.White,
            Outline = e.TryGetProperty("outline", out var o) ? ParseColor(o) : Color.Transparent,
            OutlineWidth = Num(e, "outlineWidth"),
            TextureId = (int)Num(e, "texture"),
        };
        if (e.TryGetProperty("points", out var pts) && pts.ValueKind == JsonValueKind.Array)
        {
            var list = new List<Vector2>();
            foreach (var p in pts.EnumerateArray())
            {
                // At least two numbers are needed; anything after the second is ignored, so [1, 2,
                // 9] reads as (1, 2).
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() < 2) throw new RigFormatException($"attachment '{name}' has a bad point");
                list.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
            }
            a.Points = list.ToArray();
        }
        // A polygon needs three points and a line two, with a missing list counting as zero. Other
        // kinds may carry points or none and are not checked.
        if ((a.Kind == AttachmentKind.Polygon && (a.Points?.Length ?? 0) < 3) || (a.Kind == AttachmentKind.Line && (a.Points?.Length ?? 0) < 2))
            throw new RigFormatException($"attachment '{name}' has too few points");
        // A list that does not have exactly four entries is passed over, leaving Source at its
        // initial value; four entries that are not whole numbers reject the rig.
        if (e.TryGetProperty("source", out var src) && src.ValueKind == JsonValueKind.Array && src.GetArrayLength() == 4)
            a.Source = new Rectangle(src[0].GetInt32(), src[1].GetInt32(), src[2].GetInt32(), src[3].GetInt32());
        return a;
    }

    /// <summary>
    /// Builds one animation, resolving bone and slot names to indexes. Each timeline holds parallel
    /// arrays: Times[i] belongs to Angles[i], Values[i], Colors[i] or Names[i], all made from the
    /// same key array so their lengths match.
    /// </summary>
    private static Animation ReadAnimation(SkeletonData data, string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RigFormatException($"animation '{name}' is not an object");
        var anim = new Animation(name, Num(e, "duration"));
        if (e.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Object)
            foreach (var b in bones.EnumerateObject())
            {
                int bi = data.FindBoneIndex(b.Name);
                if (bi < 0) { Log.Warning($"Rig '{data.Name}': animation '{name}' keys unknown bone '{b.Name}'"); continue; }
                // Throws if the bone's value is not an object, which rejects the rig; only an
                // unknown name is forgiven.
                if (b.Value.TryGetProperty("rotate", out var r))
                {
                    // Keys checks kind and order before Times and the Select read anything, so the
                    // lambdas below can rely on each key being an object.
                    var keys = Keys(r, name);
                    anim.Timelines.Add(new RotateTimeline { Bone = bi, Times = Times(keys), Angles = keys.Select(k => Num(k, "angle")).ToArray() });
                }
                if (b.Value.TryGetProperty("translate", out var t))
                {
                    var keys = Keys(t, name);
                    anim.Timelines.Add(new TranslateTimeline { Bone = bi, Times = Times(keys), Values = keys.Select(k => new Vector2(Num(k, "x"), Num(k, "y"))).ToArray() });
                }
                if (b.Value.TryGetProperty("scale", out var s))
                {
                    var keys = Keys(s, name);
                    // A left-out component means 1, not 0 as for translate, so { "time": 0, "x": 2
                    // } stretches x and leaves y alone.
                    anim.Timelines.Add(new ScaleTimeline { Bone = bi, Times = Times(keys), Values = keys.Select(k => new Vector2(Num(k, "x", 1), Num(k, "y", 1))).ToArray() });
                }
            }
        if (e.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Object)
            foreach (var s in slots.EnumerateObject())
            {
                int si = data.FindSlotIndex(s.Name);
                if (si < 0) { Log.Warning($"Rig '{data.Name}': animation '{name}' keys unknown slot '{s.Name}'"); continue; }
                if (s.Value.TryGetProperty("color", out var c))
                {
                    var keys = Keys(c, name);
                    anim.Timelines.Add(new ColorTimeline { Slot = si, Times = Times(keys), Colors = keys.Select(k => k.TryGetProperty("color", out var v) ? ParseColor(v) : Color.White).ToArray() });
                }
                if (s.Value.TryGetProperty("attachment", out var at))
                {
                    var keys = Keys(at, name);
                    // Str gives null for an explicit null, a missing name and a non-string alike;
                    // null is kept as a legal key value and written back as null.
                    anim.Timelines.Add(new AttachmentTimeline { Slot = si, Times = Times(keys), Names = keys.Select(k => Str(k, "name")).ToArray() });
                }
            }
        if (e.TryGetProperty("events", out var evs) && evs.ValueKind == JsonValueKind.Array)
            foreach (var ev in evs.EnumerateArray())
                anim.Events.Add(new AnimationEvent
                {
                    Name = Str(ev, "name") ?? throw new RigFormatException($"animation '{name}' has an event without a name"),
                    Time = MathF.Max(0, Num(ev, "time")),
                    Int = (int)Num(ev, "int"),
                    Float = Num(ev, "float"),
                    String = Str(ev, "string"),
                });
        // Runs once the timelines and events are all in; code that adds more of either belongs
        // above this call.
        anim.Normalise();
        return anim;
    }

    /// <summary>
    /// Validates a timeline's key list and returns it as an array; an empty list gives an empty
    /// array. The anim argument only serves the error messages.
    /// </summary>
    private static JsonElement[] Keys(JsonElement e, string anim)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new RigFormatException($"animation '{anim}' has a timeline that is not a list");
        var keys = e.EnumerateArray().ToArray();
        // The lowest finite float, so the first key passes whatever its time, negative included.
        float last = float.MinValue;
        foreach (var k in keys)
        {
            if (k.ValueKind != JsonValueKind.Object) throw new RigFormatException($"animation '{anim}' has a key that is not an object");
            float t = Num(k, "time");
            // Only a step backwards is refused. Times 0, 0.5, 0.5, 1 pass, allowing two keys at
            // one moment, while 0, 0.5, 0.4 fail at the third key.
            if (t < last) throw new RigFormatException($"animation '{anim}' has keys out of time order");
            last = t;
        }
        return keys;
    }

    /// <summary>
    /// Reads the times a second time, after Keys has proved them finite and ordered; a key without
    /// a time counts as 0.
    /// </summary>
    private static float[] Times(JsonElement[] keys) => keys.Select(k => Num(k, "time")).ToArray();

    /// <summary>
    /// Treats absent, null and non-string values alike as null, and so does a container that is not
    /// an object. Callers that need the value add their own throw with ??.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Stricter than Str: only an absent property (or a container that is not an object) gives the
    /// fallback. A property that is present but not a number, even null, rejects the rig.
    /// </summary>
    private static float Num(JsonElement e, string name, float fallback = 0)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new RigFormatException($"'{name}' is not a number");
        float f = v.GetSingle();
        // A literal too large for a float, such as 1e60, can come back as infinity instead of
        // throwing, so it is caught here before it reaches the rig's geometry.
        if (!float.IsFinite(f)) throw new RigFormatException($"'{name}' is not finite");
        return f;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color ParseColor(JsonElement e)
    {
        // Both faults throw RigFormatException, so while a rig is being read a bad colour rejects
        // it as a whole instead of falling back to white.
        if (e.ValueKind != JsonValueKind.String) throw new RigFormatException("a colour is not a string");
        return TryParseColor(e.GetString(), out var c) ? c : throw new RigFormatException($"bad colour '{e.GetString()}'");
    }

    /// <summary>
    /// The '#' is optional and hex digits may be of either case. On failure it returns false with
    /// color set to white.
    /// </summary>
    public static bool TryParseColor(string? s, out Color color)
    {
        color = Color.White;
        if (s is null) return false;
        var h = s.StartsWith('#') ? s[1..] : s;
        // The length is checked first because it decides whether alpha is present; seven digits or
        // the three-digit short form are refused.
        if ((h.Length != 6 && h.Length != 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits are moved up to make room for a full alpha byte: "1B2440" becomes 0x1B2440FF,
        // which the next step splits into R 27, G 36, B 64, A 255. Eight digits are already in
        // that layout.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Leaves alpha out when it is 255, which TryParseColor puts back. R 27, G 36, B 64 gives
    /// "#1B2440" with full alpha and "#1B244080" with alpha 128.
    /// </summary>
    public static string FormatColor(Color c) =>
        c.A == 255 ? $"#{c.R:X2}{c.G:X2}{c.B:X2}" : $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";

    // ---- writing --------------------------------------------------------------------------------

    public static string Write(SkeletonData data)
    {
        using var ms = new MemoryStream();
        // The writer buffers, so this inner block must close and flush it before the stream is
        // read below; otherwise the end of the text could be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", data.Name);
            w.WriteStartArray("bones");
            // List order is kept because the reader demands parents before children.
            foreach (var b in data.Bones)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                // Parent is an index into Bones, negative for a root. A root gets no "parent"
                // property, which the reader takes as having none.
                if (b.Parent >= 0) w.WriteString("parent", data.Bones[b.Parent].Name);
                Opt(w, "x", b.X); Opt(w, "y", b.Y); Opt(w, "rotation", b.Rotation);
                Opt(w, "scaleX", b.ScaleX, 1); Opt(w, "scaleY", b.ScaleY, 1); Opt(w, "length", b.Length);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("slots");
            foreach (var s in data.Slots)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteString("bone", data.Bones[s.Bone].Name);
                // White is what the reader assumes when the colour is absent.
                if (s.Color != Color.White) w.WriteString("color", FormatColor(s.Color));
                if (s.Attachment is not null) w.WriteString("attachment", s.Attachment);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("skins");
            foreach (var skin in data.Skins) WriteSkin(w, data, skin);
            w.WriteEndArray();
            w.WriteStartObject("animations");
            foreach (var (name, a) in data.Animations) WriteAnimation(w, data, name, a);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Compact(Encoding.UTF8.GetString(ms.ToArray()));
    }

    /// <summary>
    /// Matches a bracket pair with no bracket of any kind between, which is what makes it
    /// innermost. In a list of points each [x, y] matches, while the list around them does not and
    /// stays spread over several lines.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex s_flat = new(@"[\{\[][^\{\}\[\]]*[\}\]]", System.Text.RegularExpressions.RegexOptions.Compiled);
    /// <summary>
    /// A line break with the indentation around it, replaced by one space. Compact then trims
    /// square brackets only: a point becomes [0.1, 0.2], while an object keeps its inner spaces, as
    /// in { "time": 0 }.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex s_space = new(@"\s*\n\s*", System.Text.RegularExpressions.RegexOptions.Compiled);

    /// <summary>Puts every innermost object or list (a key, a point, a bone) on one line.</summary>
    private static string Compact(string indented) =>
        s_flat.Replace(indented, m => s_space.Replace(m.Value, " ").Replace("[ ", "[").Replace(" ]", "]").Replace("{ ", "{ ").Replace(" }", " }"));

    private static void WriteSkin(Utf8JsonWriter w, SkeletonData data, Skin skin)
    {
        w.WriteStartObject();
        w.WriteString("name", skin.Name);
        // Sorted by slot index, so the output follows the order of the slots and not that of the
        // collection.
        var colors = skin.Colors.OrderBy(c => c.Key).ToList();
        if (colors.Count > 0)
        {
            w.WriteStartObject("colors");
            foreach (var c in colors) w.WriteString(data.Slots[c.Key].Name, FormatColor(c.Value));
            w.WriteEndObject();
        }
        // Written even when the skin has no attachments, giving an empty object, whereas "colors"
        // is left out when empty.
        w.WriteStartObject("attachments");
        // Attachments are keyed by slot and name together; grouping by slot rebuilds the nesting
        // the reader expects, with the slot name outside and the attachment name inside.
        foreach (var group in skin.Attachments.GroupBy(a => a.Key.slot).OrderBy(g => g.Key))
        {
            w.WriteStartObject(data.Slots[group.Key].Name);
            foreach (var (key, a) in group) WriteAttachment(w, key.name, a);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteAttachment(Utf8JsonWriter w, string name, Attachment a)
    {
        w.WriteStartObject(name);
        // The enum member's lower-cased name is the file format, so it must match a case in
        // ReadAttachment: RoundRect gives "roundrect". Renaming a member or adding one needs a
        // matching case there.
        w.WriteString("type", a.Kind.ToString().ToLowerInvariant());
        Opt(w, "x", a.X); Opt(w, "y", a.Y); Opt(w, "rotation", a.Rotation);
        Opt(w, "width", a.Width); Opt(w, "height", a.Height); Opt(w, "radius", a.Radius);
        w.WriteString("fill", FormatColor(a.Fill));
        // Both are left out only when the outline is fully transparent and has no width. If either
        // is set, the colour is written, so a transparent outline with a width keeps both.
        if (a.Outline.A != 0 || a.OutlineWidth != 0) { w.WriteString("outline", FormatColor(a.Outline)); Opt(w, "outlineWidth", a.OutlineWidth); }
        if (a.Points is not null)
        {
            w.WriteStartArray("points");
            foreach (var p in a.Points) { w.WriteStartArray(); w.WriteNumberValue(R(p.X)); w.WriteNumberValue(R(p.Y)); w.WriteEndArray(); }
            w.WriteEndArray();
        }
        // Texture and source are written for images only; on other kinds these values are not
        // carried into the file.
        if (a.Kind == AttachmentKind.Image)
        {
            w.WriteNumber("texture", a.TextureId);
            w.WriteStartArray("source");
            w.WriteNumberValue(a.Source.X); w.WriteNumberValue(a.Source.Y); w.WriteNumberValue(a.Source.Width); w.WriteNumberValue(a.Source.Height);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteAnimation(Utf8JsonWriter w, SkeletonData data, string name, Animation a)
    {
        w.WriteStartObject(name);
        w.WriteNumber("duration", R(a.Duration));
        // Timelines sit in one flat list, while the file nests them under their bone, so they are
        // grouped by bone index. Groups appear in the order their bones first occur.
        var boneLines = a.Timelines.OfType<BoneTimeline>().GroupBy(t => t.Bone).ToList();
        if (boneLines.Count > 0)
        {
            w.WriteStartObject("bones");
            foreach (var g in boneLines)
            {
                w.WriteStartObject(data.Bones[g.Key].Name);
                foreach (var t in g)
                {
                    // A bone timeline type without a case here is left out of the file with no
                    // message. A new type needs a case here and a matching branch in
                    // ReadAnimation.
                    switch (t)
                    {
                        case RotateTimeline r: Keys(w, "rotate", r.Times, i => w.WriteNumber("angle", R(r.Angles[i]))); break;
                        case TranslateTimeline tr: Keys(w, "translate", tr.Times, i => { w.WriteNumber("x", R(tr.Values[i].X)); w.WriteNumber("y", R(tr.Values[i].Y)); }); break;
                        case ScaleTimeline sc: Keys(w, "scale", sc.Times, i => { w.WriteNumber("x", R(sc.Values[i].X)); w.WriteNumber("y", R(sc.Values[i].Y)); }); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        var slotLines = a.Timelines.OfType<SlotTimeline>().GroupBy(t => t.Slot).ToList();
        if (slotLines.Count > 0)
        {
            w.WriteStartObject("slots");
            foreach (var g in slotLines)
            {
                w.WriteStartObject(data.Slots[g.Key].Name);
                foreach (var t in g)
                {
                    switch (t)
                    {
                        case ColorTimeline c: Keys(w, "color", c.Times, i => w.WriteString("color", FormatColor(c.Colors[i]))); break;
                        // Null is written out explicitly so that the key stays visible in the file
                        // as one that names no attachment.
                        case AttachmentTimeline at: Keys(w, "attachment", at.Times, i => { if (at.Names[i] is { } n) w.WriteString("name", n); else w.WriteNull("name"); }); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        if (a.Events.Count > 0)
        {
            w.WriteStartArray("events");
            foreach (var e in a.Events)
            {
                w.WriteStartObject();
                w.WriteNumber("time", R(e.Time));
                w.WriteString("name", e.Name);
                // Zero numbers and a null string are left out, matching what the reader fills in.
                // Unlike the time, the float is written without rounding.
                if (e.Int != 0) w.WriteNumber("int", e.Int);
                if (e.Float != 0) w.WriteNumber("float", e.Float);
                if (e.String is not null) w.WriteString("string", e.String);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one timeline as a list of key objects. The callback runs inside the open object,
    /// after "time", and must add only its own properties for index i; the array it reads must be
    /// at least as long as times.
    /// </summary>
    private static void Keys(Utf8JsonWriter w, string name, float[] times, Action<int> value)
    {
        w.WriteStartArray(name);
        for (int i = 0; i < times.Length; i++)
        {
            w.WriteStartObject();
            w.WriteNumber("time", R(times[i]));
            value(i);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void Opt(Utf8JsonWriter w, string name, float v, float skip = 0)
    {
        // Rounding comes before the comparison, so a scale of 1.000001 becomes 1 and is left out,
        // as is an offset of 0.000001. The skip value has to equal the fallback the reader passes
        // to Num for the same property, or an omitted value would come back changed.
        v = R(v);
        if (v != skip) w.WriteNumber(name, v);
    }

    /// <summary>Five decimals are finer than anything drawn; the files stay readable.</summary>
    private static float R(float v) => MathF.Round(v, 5);
}
