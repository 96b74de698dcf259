using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>One blade kind as it flies: its look, trail colour, attack per hit and critical rate.</summary>
    public class BladeRow
    {
        public WeaponType Type;
        public int Points = 4;
        public float Radius = 0.28f;
        public string Body = "#C9CED8";
        public string Edge = "#4A505C";
        public string Trail = "#E6ECF5";
        public int ATK = 1;
        public float CriticalRate;
    }

    /// <summary>The colour a coating element gives a blade's particles and the dash slash.</summary>
    public class CoatingRow
    {
        public DamageType Type;
        public string Color = "#FFFFFF";
    }

    /// <summary>The file config/blades.json.</summary>
    public class BladeTableFile
    {
        public List<BladeRow> blades = new();
        public List<CoatingRow> coatings = new();
    }

    /// <summary>
    /// The blade table: the seven crafted blades plus the default one (<see cref="WeaponType.None"/>) and the coating
    /// colours per element. Read once per host; a missing or broken file leaves the built-in rows, so every blade
    /// kind and every element always has a row.
    /// </summary>
    public static class BladeTable
    {
        private static readonly Projectile.ShurikenData[] _blades = new Projectile.ShurikenData[8];
        private static readonly BladeRow[] _rows = new BladeRow[8];
        private static readonly Color[] _coatings = new Color[10];
        private static bool _loaded;

        static BladeTable() => GameHost.OnHostCreated(_ => _loaded = false);

        /// <summary>The element colours of the look guide (None: the pale steel of an uncoated slash).</summary>
        public static Color DefaultCoatingColour(DamageType type) => type switch
        {
            DamageType.Poison => new Color(88, 194, 58),
            DamageType.Fire => new Color(255, 138, 30),
            DamageType.Water => new Color(47, 127, 224),
            DamageType.Ice => new Color(174, 239, 255),
            DamageType.Lightning => new Color(255, 226, 58),
            DamageType.Bug => new Color(138, 154, 46),
            DamageType.Magic => new Color(160, 79, 224),
            DamageType.Holy => new Color(242, 200, 75),
            DamageType.Dark => new Color(106, 44, 154),
            _ => new Color(255, 246, 220),
        };

        /// <summary>The row of a blade kind (an unknown kind gets the default blade's row).</summary>
        public static Projectile.ShurikenData Blade(WeaponType type)
        {
            EnsureLoaded();
            int i = (int)type;
            return i >= 0 && i < _blades.Length ? _blades[i] : _blades[0];
        }

        /// <summary>The authored look of a blade kind.</summary>
        public static BladeRow Look(WeaponType type)
        {
            EnsureLoaded();
            int i = (int)type;
            return i >= 0 && i < _rows.Length ? _rows[i] : _rows[0];
        }

        /// <summary>The colour of a coating element.</summary>
        public static Color Coating(DamageType type)
        {
            EnsureLoaded();
            int i = (int)type;
            return i >= 0 && i < _coatings.Length ? _coatings[i] : _coatings[0];
        }

        /// <summary>Reads the table again from text (tests and the loader).</summary>
        public static void Apply(BladeTableFile? file)
        {
            for (int i = 0; i < _rows.Length; i++) _rows[i] = BuiltIn((WeaponType)i);
            for (int i = 0; i < _coatings.Length; i++) _coatings[i] = DefaultCoatingColour((DamageType)i);
            if (file is not null)
            {
                foreach (var row in file.blades ?? new())
                {
                    if (row is null || !Enum.IsDefined(row.Type)) continue;
                    if (row.ATK < 0 || !float.IsFinite(row.CriticalRate) || !(row.Radius > 0) || row.Points < 3 || row.Points > 16)
                    {
                        Log.Error("Blade table: skipped the row of " + row.Type + " (out of range)");
                        continue;
                    }
                    _rows[(int)row.Type] = row;
                }
                foreach (var c in file.coatings ?? new())
                {
                    if (c is null || !Enum.IsDefined(c.Type)) continue;
                    if (RigJson.TryParseColor(c.Color, out var colour)) _coatings[(int)c.Type] = colour;
                    else Log.Error("Blade table: bad colour of " + c.Type);
                }
            }
            for (int i = 0; i < _rows.Length; i++) _blades[i] = ToData(_rows[i]);
            _loaded = true;
        }

        private static void EnsureLoaded()
        {
            if (_loaded) return;
            Apply(ConfigFile.Load<BladeTableFile>("blades"));
        }

        private static Projectile.ShurikenData ToData(BladeRow row) => new()
        {
            Sprite = row.Type,
            Color = ParseOr(row.Trail, Color.White),
            ATK = row.ATK,
            CriticalRate = row.CriticalRate,
        };

        private static BladeRow BuiltIn(WeaponType type) => new() { Type = type, ATK = type == WeaponType.None ? 1 : 1 + (int)type / 2 };

        public static Color ParseOr(string? text, Color fallback) => RigJson.TryParseColor(text, out var c) ? c : fallback;

        /// <summary>The flat star shape of a blade: <paramref name="points"/> tips round a hub, centred on the origin.</summary>
        public static Vector2[] StarPoints(int points, float radius, float inner = 0.38f)
        {
            points = Math.Clamp(points, 3, 16);
            var pts = new Vector2[points * 2];
            for (int i = 0; i < pts.Length; i++)
            {
                float a = MathF.PI * i / points + MathF.PI / 2;
                float r = (i & 1) == 0 ? radius : radius * inner;
                pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            return pts;
        }

        /// <summary>Fills a shape renderer with the look of a blade kind.</summary>
        public static void DrawBlade(ShapeRenderer shape, WeaponType type)
        {
            var row = Look(type);
            shape.Shapes.Clear();
            shape.Add(Shape.Polygon(StarPoints(row.Points, row.Radius), ParseOr(row.Body, Color.LightGray), ParseOr(row.Edge, Color.DimGray), 0.035f));
            shape.Add(Shape.Circle(row.Radius * 0.16f, ParseOr(row.Edge, Color.DimGray)));
        }
    }
}
