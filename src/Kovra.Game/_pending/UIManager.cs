using Kovra.Utils;

namespace Kovra
{
    /// <summary>Placeholder until the screens land: only what the save data calls.</summary>
    public class UIManager : ManualSingletonMono<UIManager>
    {
        public void Init() { }
    }
}
