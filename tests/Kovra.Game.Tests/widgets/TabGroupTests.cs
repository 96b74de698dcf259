/*
 * Checks a tab strip: which panel is active, how buttons and title follow the selection, and when
 * the click sound and the callback happen. Make builds a strip on the kit's canvas with counting
 * panels and returns it as a Strip, whose lists the tests compare. A selection comes from a tap at
 * a button's position, from a direct call to OnTabSelected or SetlectDefault, or from the group
 * being enabled. The default tab is already selected when Make returns, so tests that count clicks
 * or callbacks take their baseline after it.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class TabGroupTests
{
    /// <summary>A panel that counts how often it was shown and can refuse.</summary>
    private sealed class CountingPanel : PanelBase
    {
        /// <summary>
        /// Makes CanShowPanel answer false, which must stop the group from leaving its current tab.
        /// </summary>
        public bool refuse;
        /// <summary>
        /// Counts OnShowScreen calls, not activations: a panel selected without refresh is active
        /// while this stays 0.
        /// </summary>
        public int shown;
        public override bool CanShowPanel() => !refuse;
        public override void OnShowScreen() => shown++;
    }

    /// <summary>
    /// Holds one built strip; Panels and Buttons are filled in tab order, so index i in both
    /// belongs to tab i.
    /// </summary>
    private sealed class Strip
    {
        public TabGroup Group = null!;
        public readonly List<CountingPanel> Panels = new();
        public readonly List<TabButton> Buttons = new();
        /// <summary>
        /// Indexes the group reported through the callback given to Init, in the order they came.
        /// </summary>
        public readonly List<int> Callbacks = new();
        public Text Title = null!;
    }

    /// <summary>
    /// Builds a strip with the given number of tabs. The default of -1 for refusing matches no
    /// index, so no panel refuses; a tabDefault of -1 leaves the strip with no selection.
    /// </summary>
    private static Strip Make(WidgetTestKit kit, int tabs = 3, int tabDefault = 0, int refusing = -1)
    {
        // Loads the default language only when none is present, so a test that loaded Vietnamese
        // beforehand keeps it.
        if (Kovra.Localization.I18N.Instance is null) kit.LoadLanguage();
        var s = new Strip();
        kit.Build(() =>
        {
            var root = UIFactory.Element("Tabs", kit.Canvas, new Vector2(900, 600));
            s.Title = UIFactory.Label(root, "", 40);
            // The group picks its default tab on being enabled, so its title, names, tabs and
            // callback are all filled in here, within AddComponent, and not after it returns.
            s.Group = root.gameObject.AddComponent<TabGroup>(g =>
            {
                g.tabDefault = tabDefault;
                g.title = s.Title;
                // Title keys by tab index: tab 0 reads "Trade for gold" and tab 2 reads "Gems" in
                // English.
                g.nameG = new[] { "EXCHANGE_GOLD_TITLE", "EXCHANGE_GEM_TITLE", "GEM" };
                for (int i = 0; i < tabs; i++)
                {
                    var panel = UIFactory.Element("Panel " + i, root).gameObject.AddComponent<CountingPanel>();
                    panel.refuse = i == refusing;
                    // The tabs are centred at x 200, 500 and 800 with y 1000, which are the points
                    // the tests tap. At 280 wide and 300 apart they leave a gap of 20, so a tap
                    // reaches one tab only.
                    var button = kit.Box("Tab " + i, new Vector2(200 + 300 * i, 1000), new Vector2(280, 80)).gameObject.AddComponent<TabButton>();
                    button.tabGroup = g;
                    button.index = i;
                    button.onView = UIFactory.Element("On", button).gameObject;
                    button.offView = UIFactory.Element("Off", button).gameObject;
                    s.Panels.Add(panel);
                    s.Buttons.Add(button);
                    g.tabDatas.Add(new TabData(button, panel));
                }
                g.Init(i => s.Callbacks.Add(i));
            });
            return s;
        });
        return s;
    }

    /// <summary>
    /// Reads each panel's own active flag in tab order, independent of how often OnShowScreen ran.
    /// </summary>
    private static bool[] Shown(Strip s) => s.Panels.Select(p => p.gameObject.activeSelf).ToArray();

    [Fact]
    public void Enabling_selects_the_default_tab()
    {
        using var kit = new WidgetTestKit();
        var s = Make(kit);
        Assert.Equal(0, s.Group.currentTabSelect);
        Assert.Equal(new[] { true, false, false }, Shown(s));
        Assert.Equal(1, s.Panels[0].shown);
        Assert.Equal("Trade for gold", s.Title.text);
        Assert.True(s.Buttons[0].onView!.activeSelf);
        Assert.False(s.Buttons[0].offView!.activeSelf);
    }

    [Fact]
    public void Tapping_the_third_tab_shows_only_its_panel_with_one_click_and_the_callback()
    {
        using var kit = new WidgetTestKit();
        var s = Make(kit);
        // Emptied so that the comparison below sees only what the tap reports, not anything from
        // the default selection.
        s.Callbacks.Clear();
        int clicksBefore = kit.Clicks;

        kit.Tap(new Vector2(800, 1000));

        Assert.Equal(2, s.Group.currentTabSelect);
        Assert.Equal(new[] { false, false, true }, Shown(s));
        Assert.Equal(1, s.Panels[2].shown);
        Assert.Equal(1, kit.Clicks - clicksBefore);
        Assert.Equal(new[] { 2 }, s.Callbacks);
        Assert.Equal("Gems", s.Title.text);
        Assert.False(s.Buttons[0].onView!.activeSelf);
        Assert.True(s.Buttons[0].offView!.activeSelf);
        Assert.True(s.Buttons[2].onView!.activeSelf);
    }

    [Fact]
    public void The_title_follows_the_language()
    {
        using var kit = new WidgetTestKit();
        kit.LoadLanguage(Kovra.Localization.LanguageCode.VN);
        var s = Make(kit);
        Assert.Equal("Đổi lấy vàng", s.Title.text);
        // Moves from tab 0 to tab 1, so the title must be looked up again, still in Vietnamese.
        s.Group.SetlectDefault(1);
        Assert.Equal("Đổi lấy ngọc", s.Title.text);
    }

    [Fact]
    public void Selecting_the_current_tab_again_plays_nothing_and_calls_nothing()
    {
        using var kit = new WidgetTestKit();
        var s = Make(kit);
        s.Group.OnTabSelected(1, true);
        s.Callbacks.Clear();
        int clicks = kit.Clicks;

        // Asks for a refresh, yet tab 1 is already current: the panel's count stays at the 1 it
        // got from the first call.
        s.Group.OnTabSelected(1, true);

        Assert.Empty(s.Callbacks);
        Assert.Equal(clicks, kit.Clicks);
        Assert.Equal(1, s.Panels[1].shown);
    }

    /// <summary>
    /// With three tabs the valid indexes are 0 to 2, so 3 is the first one past the end and -1 the
    /// first one before the start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_index_outside_the_strip_is_logged_and_changes_nothing(int index)
    {
        using var kit = new WidgetTestKit();
        var s = Make(kit);
        s.Group.OnTabSelected(index, true);
        Assert.Contains("check tab index selected", kit.Errors);
        Assert.Equal(0, s.Group.currentTabSelect);
        Assert.Equal(new[] { true, false, false }, Shown(s));
    }

    [Fact]
    public void A_refusing_panel_keeps_the_strip_as_it_was()
    {
        using var kit = new WidgetTestKit();
        var s = Make(kit, refusing: 1);
        s.Callbacks.Clear();
        int clicks = kit.Clicks;

        // x 500 is tab 1, the refusing one. Its refusal must count before the current panel is
        // hidden, a sound is played or the callback runs, or the strip would be left half
        // switched.
        kit.Tap(new Vector2(500, 1000));

        Assert.Equal(0, s.Group.currentTabSelect);
        Assert.Equal(new[] { true, false, false }, Shown(s));
        Assert.Equal(0, s.Panels[1].shown);
        Assert.Empty(s.Callbacks);
        Assert.Equal(clicks, kit.Clicks);

        kit.Tap(new Vector2(800, 1000));                     // the others still switch
        Assert.Equal(2, s.Group.currentTabSelect);
    }

    [Fact]
    public void Showing_without_refresh_skips_the_panel_refresh()
    {
        using var kit = new WidgetTestKit();
        var s = Make(kit);
        // The second argument decides whether OnShowScreen is called; the panel is activated
        // either way.
        s.Group.OnTabSelected(2, false);
        Assert.True(s.Panels[2].gameObject.activeSelf);
        Assert.Equal(0, s.Panels[2].shown);
    }

    [Fact]
    public void Re_enabling_with_the_default_still_current_changes_nothing_and_a_negative_default_selects_none()
    {
        using var kit = new WidgetTestKit();
        var s = Make(kit);
        // Switching the object off and on enables the group again while tab 0 is still current, so
        // the default counts as a repeat and panel 0 keeps its single showing.
        s.Group.gameObject.SetActive(false);
        s.Group.gameObject.SetActive(true);
        Assert.Equal(1, s.Panels[0].shown);

        var none = Make(kit, tabDefault: -1);
        Assert.Equal(-1, none.Group.currentTabSelect);
        Assert.All(none.Panels, p => Assert.Equal(0, p.shown));
        // With nothing selected, Setup leaves all the panels active: it does not hide them on its
        // own.
        none.Group.Setup();
        Assert.All(none.Panels, p => Assert.True(p.gameObject.activeSelf));
    }
}
