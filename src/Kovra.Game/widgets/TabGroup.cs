using Kovra;
using Kovra.Base;
using Kovra.Engine;

/// <summary>One tab of a strip: its button and the panel it brings up.</summary>
[Serializable]
public class TabData
{
    public TabButton? TabButton;
    public PanelBase? TabPanel;

    public TabData() { }
    public TabData(TabButton? button, PanelBase? panel) { TabButton = button; TabPanel = panel; }
}

/// <summary>
/// A strip of tabs, each showing one panel. Selecting a tab hides the other panels, shows its own (asking it to
/// refresh), puts the tab's localised title up, clicks and tells the owner. A panel may refuse to be shown; then
/// nothing changes. The strip re-selects <see cref="tabDefault"/> whenever it is enabled.
/// </summary>
public class TabGroup : MonoBehaviour
{
    public List<TabData> tabDatas = new();
    /// <summary>Tab selected whenever the strip is enabled; negative selects none.</summary>
    public int tabDefault;
    public Text? title;
    /// <summary>Title keys, one per tab.</summary>
    public string[] nameG = { "EXCHANGE_GOLD_TITLE", "EXCHANGE_GEM_TITLE" };
    public Action<int>? m_Callback;
    public int currentTabSelect = -1;

    protected override void OnEnable()
    {
        if (tabDefault >= 0) OnTabSelected(tabDefault, true);
    }

    public void Init(Action<int>? callback) => m_Callback = callback;

    /// <summary>Activates every tab's panel object.</summary>
    public void Setup()
    {
        for (int i = 0; i < tabDatas.Count; i++)
        {
            var panel = tabDatas[i]?.TabPanel;
            if (panel is not null && !panel.IsDestroyed) panel.gameObject.SetActive(true);
        }
    }

    public void SetlectDefault(int tabIndex) => OnTabSelected(tabIndex, true);

    public void OnTabSelected(int tabSelect, bool showPanel)
    {
        if (tabSelect < 0 || tabSelect >= tabDatas.Count)
        {
            Log.Error("check tab index selected");
            return;
        }
        var chosen = tabDatas[tabSelect];
        if (chosen?.TabPanel is { } refusing && !refusing.IsDestroyed && !WidgetGuard.Ask(refusing.CanShowPanel, refusing)) return;

        for (int i = 0; i < tabDatas.Count; i++)
        {
            var tab = tabDatas[i];
            if (i != tabSelect)
            {
                Deselect(tab);
                continue;
            }
            if (currentTabSelect == tabSelect) return;
            currentTabSelect = tabSelect;
            var panel = tab?.TabPanel;
            if (panel is not null && !panel.IsDestroyed)
            {
                panel.gameObject.SetActive(true);
                if (showPanel) WidgetGuard.Run(panel.OnShowScreen, panel);
            }
            if (title is not null && !title.IsDestroyed && nameG is not null && tabSelect < nameG.Length)
                title.text = LanguageUtils.GetLanguageValue(nameG[tabSelect]);
            if (tab?.TabButton is { } button && !button.IsDestroyed) button.Selected();
            WidgetSound.Play(AudioClipType.ButtonClick);
            if (m_Callback is { } callback)
            {
                try { callback(tabSelect); } catch (Exception e) { Log.Exception(e, this); }
            }
        }
    }

    private static void Deselect(TabData? tab)
    {
        if (tab is null) return;
        if (tab.TabPanel is { } panel && !panel.IsDestroyed) panel.gameObject.SetActive(false);
        if (tab.TabButton is { } button && !button.IsDestroyed) button.DeSelected();
    }
}

/// <summary>A tab's button: tapping it selects its tab; it swaps between its off and on looks.</summary>
public class TabButton : MonoBehaviour, IPointerClickHandler
{
    public TabGroup? tabGroup;
    public GameObject? offView;
    public GameObject? onView;
    public int index;
    public readonly UIEvent onTabSelected = new();
    public readonly UIEvent onTabDeSelected = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (tabGroup is not null && !tabGroup.IsDestroyed) tabGroup.OnTabSelected(index, true);
    }

    public void Selected()
    {
        onTabSelected.Invoke();
        if (offView is not null && !offView.IsDestroyed) offView.SetActive(false);
        if (onView is not null && !onView.IsDestroyed) onView.SetActive(true);
    }

    public void DeSelected()
    {
        onTabDeSelected.Invoke();
        if (offView is not null && !offView.IsDestroyed) offView.SetActive(true);
        if (onView is not null && !onView.IsDestroyed) onView.SetActive(false);
    }
}
