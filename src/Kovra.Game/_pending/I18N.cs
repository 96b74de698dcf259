using Kovra.Utils;

namespace Kovra.Localization
{
    /// <summary>The interface languages.</summary>
    public enum LanguageCode
    {
        EN = 0,
        VN = 1,
    }

    /// <summary>Placeholder until the localisation manager lands: only what the save data calls.</summary>
    public class I18N : ManualSingletonMono<I18N>
    {
        public void LoadData(Action? onLoaded) => onLoaded?.Invoke();
        public void Init() { }
    }
}
