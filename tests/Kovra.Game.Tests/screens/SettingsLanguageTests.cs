using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>The language choice on the shipped settings screen, played with the keys as a desktop player does.</summary>
public class SettingsLanguageTests
{
    private static PopupSetting OpenSettings(ScreensWorld w)
    {
        HomeController.Instance!.OnBtnSettingClick();
        w.Host.StepSeconds(0.5f);
        return w.Popups.GetPopup(PopupName.Setting)!.GetComponent<PopupSetting>()!;
    }

    /// <summary>A key held for a few frames, as a player's press lasts in the window.</summary>
    private static void Hold(ScreensWorld w, Action<VirtualInput> down, Action<VirtualInput> up)
    {
        down(w.Host.Input);
        w.Host.StepFrames(4);
        up(w.Host.Input);
        w.Host.StepFrames(2);
    }

    private static void Down(ScreensWorld w) => Hold(w, k => k.SetAxis("Vertical", -1), k => k.SetAxis("Vertical", 0));
    private static void Enter(ScreensWorld w) => Hold(w, k => k.Press(PopupKeys.ConfirmButton), k => k.Release(PopupKeys.ConfirmButton));

    /// <summary>Moves the ring with the arrows until it is on the drop-down.</summary>
    private static void RingOn(ScreensWorld w, Dropdown target)
    {
        var goal = target.rectTransform.WorldRect();
        for (int i = 0; i < 16 && ScreenKeys.FocusedControl != target; i++)
        {
            var at = ScreenKeys.FocusedControl?.rectTransform.WorldRect();
            if (at is { } r && r.y + r.height / 2 < goal.y) w.Key(k => k.SetAxis("Vertical", 1), k => k.SetAxis("Vertical", 0));
            else if (at is { } s && s.y + s.height / 2 - 1 <= goal.y + goal.height / 2 && s.x + s.width / 2 < goal.x)
                w.Key(k => k.SetAxis("Horizontal", 1), k => k.SetAxis("Horizontal", 0));
            else if (at is { } t && t.y + t.height / 2 - 1 <= goal.y + goal.height / 2 && t.x + t.width / 2 > goal.x + goal.width)
                w.Key(k => k.SetAxis("Horizontal", -1), k => k.SetAxis("Horizontal", 0));
            else Down(w);
        }
        Assert.Same(target, ScreenKeys.FocusedControl);
    }

    [Fact]
    public void The_settings_language_choice_is_played_with_the_keys_and_switches_and_keeps_the_language()
    {
        using var w = new ScreensWorld();
        var settings = OpenSettings(w);
        var choice = settings.GetComponentInChildren<ChooseLanguage>()!;
        var dropdown = choice.dropdown!;
        var heading = settings.GetComponentsInChildren<I18NTextMeshGUI>().Single(l => l.m_key == "SETTINGS_TITLE").Label!;
        var flag = settings.GetComponentInChildren<I18NImage>()!.GetComponent<Image>()!;
        var homeBag = HomeController.Instance!.GetComponentsInChildren<I18NText>(true).First(l => l.GetKey() == "HOME_BAG").Label!;

        Assert.Equal(new[] { "English", "Tiếng Việt" }, dropdown.options);
        Assert.Equal(0, dropdown.value);
        Assert.Equal("Settings", heading.text);
        Assert.Equal(LanguageFlags.Of(LanguageCode.EN).TextureId, flag.sprite!.Value.TextureId);
        Assert.Equal("Bag", homeBag.text);

        RingOn(w, dropdown);
        Enter(w);
        Assert.True(dropdown.IsExpanded);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Setting));   // the Enter that opened the list pressed nothing else
        var ringed = ScreenKeys.FocusedControl;
        Down(w);
        Assert.Equal(LanguageCode.EN, I18N.Instance!.gameLang);   // moving through the list changes nothing yet
        Assert.Equal(1, dropdown.highlightedIndex);
        Assert.Same(ringed, ScreenKeys.FocusedControl);            // and the ring stays on the drop-down
        Enter(w);
        w.Host.StepSeconds(0.5f);

        Assert.False(dropdown.IsExpanded);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Setting));
        Assert.Equal(LanguageCode.VN, I18N.Instance.gameLang);
        Assert.Equal("Tiếng Việt", dropdown.captionText!.text);
        Assert.Equal("Cài đặt", heading.text);                        // the screen's own rich-text labels
        Assert.Equal(LanguageFlags.Of(LanguageCode.VN).TextureId, flag.sprite!.Value.TextureId);
        Assert.Equal("Túi đồ", homeBag.text);                         // and the home screen underneath
        Assert.Equal(LanguageCode.VN, PlayerData.PlayerProp.LanguageType);
        Assert.Contains("\"LanguageType\":1", w.H.Store.Data["PlayerProp"]);

        // Esc with the list open closes the list alone; then it closes the screen, and the choice is still shown
        Enter(w);
        Assert.True(dropdown.IsExpanded);
        w.Key(k => k.SetBack(true), k => k.SetBack(false));
        Assert.False(dropdown.IsExpanded);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Setting));
        Assert.Equal(LanguageCode.VN, I18N.Instance.gameLang);
        w.Key(k => k.SetBack(true), k => k.SetBack(false));
        w.Host.StepSeconds(0.6f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Setting));
        settings = OpenSettings(w);
        Assert.Equal(1, dropdown.value);
        Assert.Equal("Cài đặt", heading.text);
    }
}
