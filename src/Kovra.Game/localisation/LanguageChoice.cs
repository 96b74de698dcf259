using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;

/// <summary>
/// The settings screen's language drop-down: one entry per language in code order, each written in its own
/// language, the saved one selected; picking an entry switches the game to it and keeps the choice.
/// </summary>
public class ChooseLanguage : MonoBehaviour
{
    /// <summary>Authored: the drop-down on the settings screen.</summary>
    public Dropdown? dropdown;
    public List<string> listLanguages = new();

    private static readonly LanguageCode[] s_codes = Enum.GetValues<LanguageCode>();
    private LanguageChange? _onLanguage;

    /// <summary>How a language names itself in the choice.</summary>
    public static string DisplayName(LanguageCode code) => code switch
    {
        LanguageCode.EN => "English",
        LanguageCode.VN => "Tiếng Việt",
        _ => code.ToString(),
    };

    protected override void Start()
    {
        listLanguages.Clear();
        foreach (var code in s_codes) listLanguages.Add(DisplayName(code));
        if (dropdown is null)
        {
            Log.Warning(name + ": the language choice has no drop-down.");
            return;
        }
        dropdown.ClearOptions();
        dropdown.AddOptions(listLanguages);
        int saved = 0;
        try { saved = (int)PlayerData.PlayerProp.LanguageType; }
        catch (Exception e) { Log.Error("Saved language could not be read: " + e.Message); }
        dropdown.SetValueWithoutNotify(saved);
        dropdown.onValueChanged.AddListener(OnValueChanged);
        // a switch made elsewhere (the first-run country lookup, start-up) keeps the shown entry truthful
        _onLanguage = code => { if (dropdown) dropdown.SetValueWithoutNotify((int)code); };
        I18N.OnLanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) I18N.OnLanguageChanged -= _onLanguage;
    }

    /// <summary>The player picked entry <paramref name="value"/>.</summary>
    public void OnValueChanged(int value)
    {
        if (!Enum.IsDefined(typeof(LanguageCode), value))
        {
            Log.Error("Miss key language " + value);
            return;
        }
        var code = (LanguageCode)value;
        I18N.Instance?.setLanguage(code);
        try { PlayerData.PlayerProp.SetLanguageCode(code); }
        catch (Exception e) { Log.Error("Language choice could not be saved: " + e.Message); }
    }
}
