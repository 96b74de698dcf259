using Kovra.Engine;

namespace Kovra
{
    /// <summary>An icon with the key of its description, for rows of icon and text.</summary>
    [Serializable]
    public class IconData
    {
        /// <summary>The picture, as an icon string of the item tables (drawn by <see cref="UIItemIcon"/>).</summary>
        public string Icon = "";
        /// <summary>Localisation key of the description.</summary>
        public string Desc = "";
    }

    /// <summary>A character's icon and description, by character (the quest screen's service rows).</summary>
    public class DictIconData : Dictionary<Kovra.Defines.NPCType, IconData> { }
}

/// <summary>Each zone's picture, as an icon string of the item tables (the stage map's zone badges).</summary>
public class DictIconZone : Dictionary<Kovra.Defines.MapType, string> { }
