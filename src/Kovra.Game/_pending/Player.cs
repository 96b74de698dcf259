using Kovra.Utils;

namespace Kovra.Player
{
    /// <summary>Placeholder until the hero lands: only what the save data calls.</summary>
    public class Player : Kovra.Engine.MonoBehaviour
    {
        public static Player? Instance { get; private set; }
        public void UpdateSkin() { }
    }
}
