using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>On the root of a built map: where it came from and what it covers.</summary>
public sealed class TiledMapRoot : Component
{
    /// <summary>The resource path of the map ("Maps/Map1_1").</summary>
    public string Source = "";
    /// <summary>The map's extent in world units (its tile grid, or its objects for an infinite map).</summary>
    public Bounds2 Bounds;
    /// <summary>The sky colour: the map's background colour, else its palette's sky.</summary>
    public Color Sky;
    /// <summary>The palette the terrain was drawn with.</summary>
    public string Palette = "";
    /// <summary>The map's own custom properties.</summary>
    public List<TiledProperty> Properties = new();

    /// <summary>The property's value text, or <paramref name="fallback"/>.</summary>
    public string GetProperty(string name, string fallback = "") => TiledProperties.Find(Properties, name)?.Value ?? fallback;

    /// <summary>The child object of the named layer (top-level or nested), or null.</summary>
    public Transform? FindLayer(string name)
    {
        var stack = new Stack<Transform>();
        stack.Push(transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var c = t.GetChild(i);
                if (c.gameObject.GetComponent<TiledLayerInfo>() is { } info)
                {
                    if (info.LayerName == name) return c;
                    stack.Push(c);
                }
            }
        }
        return null;
    }
}

/// <summary>Marks the object a map layer (or group) was built into.</summary>
public sealed class TiledLayerInfo : Component
{
    public string LayerName = "";
    public List<TiledProperty> Properties = new();
}

/// <summary>On every object built from a map object: its id, type and custom properties, for code that reads them.</summary>
public sealed class TiledProperties : Component
{
    public int Id;
    public string Type = "";
    public List<TiledProperty> Properties = new();

    public string Get(string name, string fallback = "") => Find(Properties, name)?.Value ?? fallback;

    public bool Has(string name) => Find(Properties, name) is not null;

    internal static TiledProperty? Find(List<TiledProperty> list, string name)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Name == name) return list[i];
        return null;
    }
}
