using Kovra.Engine;

namespace Kovra
{
    /// <summary>An icon with the key of its description, for rows of icon and text.</summary>
    [Serializable]
    public class IconData
    {
        public UISprite? Icon;
        /// <summary>Localisation key of the description.</summary>
        public string Desc = "";
    }
}
