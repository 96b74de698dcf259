/*
 * Plays through the menu, the settings, the name box and the home screen in a simulated game,
 * using clicks, key presses and typed characters. Each game-driven test builds its own
 * ScreensWorld, acts, steps the host so that popups and scenes can finish their transitions, and
 * then reads the popups, player data, store or time scale. Helpers bring the game to a common
 * starting point: a stage, the open settings, or the name box inside a stage. Controllers and
 * popups are reached through static instances, so a world must exist before they are touched. The
 * waits matter, because many checks are made on a state that settles only after some simulated
 * time.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>
/// Covers what opens over the game: the pause menu with its confirmations, the name box and the
/// settings. The private helpers are shared by these tests and expect a fresh world on the home
/// screen.
/// </summary>
public class MenuAndSettingsTests
{
    /// <summary>
    /// Enters the stage through the gate popup as a player would. Index 1 is the second button,
    /// hence z1map2. The wait of 2.6 s covers the change of scene, and the closing check stops a
    /// test early if the stage was not reached.
    /// </summary>
    private static void StartStage(ScreensWorld w)
    {
        w.Progress(102);
        w.OpenGate().mapLevelPanel!.listButton[1].button!.Click();
        w.Host.StepSeconds(2.6f);
        Assert.Equal("z1map2", w.Scene);
    }

    /// <summary>
    /// Fetches the component of a popup that has already been shown. The null-forgiving marks check
    /// nothing at run time, so asking for a popup that does not exist fails with a null reference.
    /// </summary>
    private static T Popup<T>(ScreensWorld w, PopupName name) where T : BasePopup => w.Popups.GetPopup(name)!.GetComponent<T>()!;

    /// <summary>Opens the settings from the home screen as its button does.</summary>
    private static PopupSetting OpenSettings(ScreensWorld w)
    {
        HomeController.Instance!.OnBtnSettingClick();
        w.Host.StepSeconds(0.5f);
        return Popup<PopupSetting>(w, PopupName.Setting);
    }

    [Fact]
    public void Esc_in_a_stage_opens_the_menu_and_pauses_and_esc_closes_it_again()
    {
        using var w = new ScreensWorld();
        StartStage(w);
        // Presses and releases Esc, so the later Esc counts as a new press and not as one long
        // hold.
        w.Key(i => i.SetBack(true), i => i.SetBack(false));
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Menu));
        // Game time stands still at scale 0, yet the host can still be stepped; the second Esc and
        // the closing of the menu depend on that.
        Assert.Equal(0f, Time.timeScale);
        w.Key(i => i.SetBack(true), i => i.SetBack(false));
        w.Host.StepSeconds(0.6f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Menu));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Esc_at_home_opens_no_menu()
    {
        using var w = new ScreensWorld();
        w.Key(i => i.SetBack(true), i => i.SetBack(false));
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Menu));
    }

    [Fact]
    public void Back_home_from_the_menu_asks_first_and_then_arrives_home_through_the_loading_screen()
    {
        using var w = new ScreensWorld();
        StartStage(w);
        w.Popups.OnShowScreen(PopupName.Menu);
        w.Host.StepSeconds(0.5f);
        Popup<PopupMenu>(w, PopupName.Menu).btnHome!.Click();
        w.Host.StepSeconds(0.5f);
        var notice = Popup<PopupNotice>(w, PopupName.Notice);
        Assert.Equal(LanguageUtils.GetLanguageValue("BackToHomeScene"), notice.txtContent!.text);
        // Home must not load before the question is answered, so the scene is still the stage
        // while the notice is up.
        Assert.Equal("z1map2", w.Scene);
        notice.btnOk!.Click();
        w.Host.StepSeconds(0.5f);
        // Checked in mid-journey: half a second after OK the loading screen names its target, and
        // the scene itself is checked 2.5 s later.
        Assert.Equal(SplashController.HomeScene, LoadingScene.Instance!.Loading);
        w.Host.StepSeconds(2.5f);
        Assert.Equal(SplashController.HomeScene, w.Scene);
        Assert.NotNull(HomeController.Instance);
        // The menu had paused the game, so leaving through it has to restore the time scale, or
        // home would stand still.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Restart_reloads_the_stage_at_once_and_resets_its_no_hit_no_kill_and_boss_records()
    {
        using var w = new ScreensWorld();
        StartStage(w);
        var bosses = BossSpawnManager.Instance!;
        // Spoils all three records first. Without this the checks at the end could pass on values
        // that were never touched.
        bosses.PlayerGetHit();
        bosses.PlayerGetKill();
        bosses.bossMapStatus = BossMapStatus.HadBoss;
        // Kept across the restart to tell the old object from its successor: a destroyed object
        // converts to false even though the variable still refers to it.
        var stage = GameObject.Find("Stage 2");
        w.Popups.OnShowScreen(PopupName.Menu);
        w.Host.StepSeconds(0.5f);
        Popup<PopupMenu>(w, PopupName.Menu).btnRestart!.Click();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(LanguageUtils.GetLanguageValue("ResetMap"), Popup<PopupNotice>(w, PopupName.Notice).txtContent!.text);
        Popup<PopupNotice>(w, PopupName.Notice).btnOk!.Click();
        w.Host.StepSeconds(0.5f);
        // No loading target is set, which separates this path from the way home, where the loading
        // screen is in use half a second after OK.
        Assert.Null(LoadingScene.Instance!.Loading);
        Assert.Equal("z1map2", w.Scene);
        Assert.False(stage);                                  // the old stage is gone: a fresh copy was built
        Assert.True(bosses.GetNoHit());
        Assert.True(bosses.GetNoKill());
        Assert.Equal(BossMapStatus.None, bosses.bossMapStatus);
    }

    /// <summary>
    /// The rows pin both edges of the length rule: 3 characters fail, 4 and 16 pass, 17 fail. One
    /// error key serves for too short and too long. Letters, digits, underscore, hyphen and an
    /// inner space pass, while four spaces, an exclamation mark and an accented letter fail on
    /// characters.
    /// </summary>
    [Theory]
    // a name typed, the reason it is refused (null: accepted)
    [InlineData("abc", "ERROR_NAME_LONG")]
    [InlineData("abcd", null)]
    [InlineData("abcdefghijklmnop", null)]
    [InlineData("abcdefghijklmnopq", "ERROR_NAME_LONG")]
    [InlineData("    ", "ERROR_NAME_CHAR")]
    [InlineData("Ab_-9", null)]
    [InlineData("Kai 7", null)]
    [InlineData("Kai!", "ERROR_NAME_CHAR")]
    [InlineData("Tuấn", "ERROR_NAME_CHAR")]
    [InlineData("", "ERROR_NAME_LONG")]
    public void The_name_rule(string name, string? error)
    {
        Assert.Equal(error, PopupChangeName.NameError(name));
    }

    [Fact]
    public void A_new_name_is_stored_and_shown_at_home_and_a_refused_one_reverts()
    {
        using var w = new ScreensWorld();
        var home = HomeController.Instance!;
        home.OnBtnNameClick();
        w.Host.StepSeconds(0.5f);
        var popup = Popup<PopupChangeName>(w, PopupName.ChangeName);
        // The stored name may be null, which the box shows as an empty text.
        string given = PlayerData.PlayerProp.DisplayName ?? "";
        Assert.Equal(given, popup.inputField!.text);
        // This name breaks both rules, with three characters and an exclamation mark. The length
        // error is the one expected, so length has to be judged before characters.
        popup.inputField.text = "No!";
        popup.btnOk!.Click();
        w.Host.StepSeconds(0.3f);
        Assert.Equal(given, popup.inputField.text);
        Assert.Equal(LanguageUtils.GetLanguageValue("ERROR_NAME_LONG"), w.Popups.textNotice!.txt!.text);
        Assert.True(popup.IsOpen);
        popup.inputField.text = "Kai_the_Quick";
        popup.btnOk.Click();
        w.Host.StepSeconds(0.5f);
        Assert.Equal("Kai_the_Quick", PlayerData.PlayerProp.DisplayName);
        Assert.Equal("Kai_the_Quick", home.txtDisplayName!.text);
        Assert.False(popup.IsOpen);
        // Looks in the saved text as well, since the name could be right in memory and still be
        // lost at the next start.
        Assert.Contains("Kai_the_Quick", w.H.Store.Data["PlayerProp"]);
    }

    /// <summary>
    /// A null second value means that the suggestion is what gets stored. In the last row the
    /// backspace removes the suggestion first, so only Kai7 remains.
    /// </summary>
    [Theory]
    [InlineData("Kaito", "Kaito")]
    [InlineData("", null)]              // Enter alone keeps the suggested name
    [InlineData("\bKai7", "Kai7")]
    public void The_suggested_name_gives_way_to_the_typed_one(string typed, string? stored)
    {
        using var w = new ScreensWorld();
        StartStage(w);
        string suggested = PlayerData.PlayerProp.DisplayName ?? "";
        // Guards the test itself: with an empty suggestion, replacing it and appending to it would
        // look the same.
        Assert.False(string.IsNullOrEmpty(suggested));
        w.Popups.OnShowScreen(PopupName.ChangeName, new PopupChangeName.Param { onTutorial = true });
        w.Host.StepSeconds(0.5f);
        var popup = Popup<PopupChangeName>(w, PopupName.ChangeName);
        Assert.True(popup.inputField!.isFocused);
        TypeText(w, typed);
        // The expected text drops the leading backspace, which edits the field but leaves no
        // character: "\bKai7" gives Kai7.
        Assert.Equal(typed.Length == 0 ? suggested : typed.TrimStart('\b'), popup.inputField.text);
        Enter(w);
        Assert.Equal(stored ?? suggested, PlayerData.PlayerProp.DisplayName);
        Assert.False(popup.IsOpen);
    }

    /// <summary>
    /// Hands over all characters and then runs a single step, so the whole word is there before the
    /// next key. With an empty text only the step is run.
    /// </summary>
    private static void TypeText(ScreensWorld w, string typed)
    {
        foreach (var c in typed) w.Host.Input.TypeChar(c);
        w.Host.Step();
    }

    /// <summary>Enter, as the window gives it: the typed return, then the confirm key (a replay's confirm alone types nothing).</summary>
    private static void Enter(ScreensWorld w, bool typedReturn = true)
    {
        if (typedReturn) w.Host.Input.TypeChar('\r');
        w.Host.Input.Press("Submit");
        // Holds the key for two frames before letting go, so that the press is seen; the half
        // second after the release leaves time for the box to close.
        w.Host.StepFrames(2);
        w.Host.Input.Release("Submit");
        w.Host.StepSeconds(0.5f);
    }

    /// <summary>In a stage, the name box as the first victory opens it (no cancel), and the stored name it suggests.</summary>
    private static (PopupChangeName popup, string suggested) NameBoxInStage(ScreensWorld w)
    {
        StartStage(w);
        // Read before the box opens, so later checks compare with the stored name and not with
        // what the field happens to show.
        string suggested = PlayerData.PlayerProp.DisplayName ?? "";
        w.Popups.OnShowScreen(PopupName.ChangeName, new PopupChangeName.Param { onTutorial = true });
        w.Host.StepSeconds(0.5f);
        return (Popup<PopupChangeName>(w, PopupName.ChangeName), suggested);
    }

    /// <summary>A refused name: the box stays open on the suggestion, marked, for the next try to type over; nothing stored.</summary>
    private static void SuggestionBack(PopupChangeName popup, string suggested)
    {
        Assert.True(popup.IsOpen, "the box closed after refusing the typed name");
        Assert.Equal(suggested, popup.inputField!.text);
        Assert.True(popup.inputField.isFocused);
        Assert.True(popup.inputField.isAllSelected);
        Assert.Equal(suggested, PlayerData.PlayerProp.DisplayName);
    }

    /// <summary>
    /// Both ways of confirming must end alike. With the typed return the field receives a character
    /// and the confirm key follows; without it only the key arrives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]     // the confirm key alone, as a replay or a pad presses it
    public void A_name_refused_on_Enter_leaves_the_box_open_for_another_try(bool typedReturn)
    {
        using var w = new ScreensWorld();
        var (popup, suggested) = NameBoxInStage(w);

        void TypeAndEnter(string typed) { TypeText(w, typed); Enter(w, typedReturn); }

        // Three characters are one short of the minimum, so this fails on length.
        TypeAndEnter("Kai");                // too short: refused with a word, the suggestion comes back selected
        SuggestionBack(popup, suggested);

        TypeAndEnter("Kaito");              // the second try replaces the suggestion and is taken
        Assert.False(popup.IsOpen);
        Assert.Equal("Kaito", PlayerData.PlayerProp.DisplayName);
    }

    /// <summary>
    /// A tap reaches the name box twice: the press ends the edit, and the release clicks OK. Once
    /// the first has refused the name and put the suggestion back, the second must not accept that
    /// suggestion and close the box.
    /// </summary>
    [Fact]
    public void A_name_refused_by_a_tap_on_OK_leaves_the_box_open_for_another_try()
    {
        using var w = new ScreensWorld();
        var (popup, suggested) = NameBoxInStage(w);
        var toast = w.Popups.textNotice!;
        // The pointer is set in window coordinates, so the centre of the button is converted from
        // the interface's own space first.
        var ok = w.Host.GetModule<UIModule>().ReferenceToWindow(popup.btnOk!.GetComponent<RectTransform>()!.WorldRect().center);
        // a mouse's tap: the press takes the focus from the field, which ends the edit; the click comes on release
        void TapOk() { w.Host.Input.SetPointer(true, ok); w.Host.StepFrames(4); w.Host.Input.SetPointer(false, ok); w.Host.StepSeconds(0.5f); }

        TypeText(w, "Kai");
        TapOk();                            // refused by the end of the edit: the release's click must not take the suggestion
        SuggestionBack(popup, suggested);
        // The toast must still carry the reason after the release, otherwise the player would see
        // the name change back with no explanation.
        Assert.True(toast.IsShowing(LanguageUtils.GetLanguageValue("ERROR_NAME_LONG")), "no word on the refused name");

        TypeText(w, "Kaito");               // the next try replaces the suggestion, and a tap takes it
        TapOk();
        Assert.False(popup.IsOpen);
        Assert.Equal("Kaito", PlayerData.PlayerProp.DisplayName);
    }

    [Fact]
    public void The_refusal_of_a_short_name_is_gone_when_the_greeting_that_follows_the_name_box_comes()
    {
        using var w = new ScreensWorld();
        StartStage(w);
        // as the first victory opens it: no cancel, and the greeting follows the name
        w.Popups.OnShowScreen(PopupName.ChangeName, new PopupChangeName.Param
        {
            onTutorial = true,
            CallBack = () => w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param
            {
                QuesId = "T1-5", NeedLoadResouces = true, ListStringFormat = new[] { PlayerData.PlayerProp.DisplayName ?? "", "", "", "" },
            }),
        }, ParentPopup.Hight);
        w.Host.StepSeconds(0.5f);
        // The same toast object is watched to the end, so the last check concerns the very message
        // that was shown for the refusal.
        var toast = w.Popups.textNotice!;

        TypeText(w, "Kai");
        Enter(w);
        Assert.True(toast.IsShowing(LanguageUtils.GetLanguageValue("ERROR_NAME_LONG")), "no word on the refused name");
        // Typed at once after the refusal, with no extra wait, so the greeting arrives while the
        // message is still recent.
        TypeText(w, "Kaito");
        Enter(w);
        Assert.Equal("Kaito", PlayerData.PlayerProp.DisplayName);
        Assert.True(w.Popups.GetPopup(PopupName.Dialog) is { activeInHierarchy: true }, "the greeting did not come");
        Assert.False(toast.gameObject.activeInHierarchy, "the refusal still shows over the greeting");
    }

    /// <summary>
    /// Compares two ways of opening the box with the same stored name. Opened plainly, OK on an
    /// unchanged name leaves it open; opened with onTutorial, the same click closes it and runs the
    /// callback.
    /// </summary>
    [Fact]
    public void In_a_stage_an_unchanged_name_is_saved_but_the_editor_stays_open()
    {
        using var w = new ScreensWorld();
        PlayerData.PlayerProp.UpdatePlayerName("Kai7");
        StartStage(w);
        w.Popups.OnShowScreen(PopupName.ChangeName);
        w.Host.StepSeconds(0.5f);
        var popup = Popup<PopupChangeName>(w, PopupName.ChangeName);
        Assert.Equal("Kai7", popup.inputField!.text);
        popup.btnOk!.Click();
        w.Host.StepSeconds(0.5f);
        Assert.True(popup.IsOpen);
        // OK left the box open, so it is closed by hand before the second opening. The popup
        // variable is used again afterwards, which relies on the same component being shown twice.
        popup.OnCloseScreen();
        w.Host.StepSeconds(0.5f);

        // opened by the tutorial there is no cancel, so OK closes even on the same name, and the follow-up runs
        bool followed = false;
        w.Popups.OnShowScreen(PopupName.ChangeName, new PopupChangeName.Param { onTutorial = true, CallBack = () => followed = true });
        w.Host.StepSeconds(0.5f);
        Assert.False(popup.btnCancel!.gameObject.activeSelf);
        popup.btnOk.Click();
        w.Host.StepSeconds(0.5f);
        Assert.False(popup.IsOpen);
        Assert.True(followed);
    }

    /// <summary>
    /// The slider and the mute button write to the player settings, and the sound engine must
    /// follow with the same number: 0.4 on the slider is 0.4 in both. Floats are compared to three
    /// decimals.
    /// </summary>
    [Fact]
    public void Settings_change_the_volumes_on_one_scale_and_show_them_again_when_reopened()
    {
        using var w = new ScreensWorld();
        var s = OpenSettings(w);
        var music = s.sliderSettings.First(c => c.settingAttribute == SettingAttribute.BGM);
        var muteSound = s.buttonSettings.First(c => c.settingAttribute == SettingAttribute.Sound);
        Assert.Equal(1f, music.slider!.value);
        music.slider.value = 0.4f;
        Assert.Equal(0.4f, PlayerData.PlayerSettings.BGMValue, 3);
        Assert.Equal(0.4f, Sound.MusicVolume, 3);
        // The mute button works as a switch: the first click takes the effects volume from 1 to 0,
        // the second brings it back to 1.
        muteSound.GetComponent<Button>()!.Click();
        Assert.Equal(0f, PlayerData.PlayerSettings.SFXValue);
        Assert.True(muteSound.isMute);
        muteSound.GetComponent<Button>()!.Click();
        Assert.Equal(1f, PlayerData.PlayerSettings.SFXValue);
        Assert.Equal(1f, Sound.SoundVolume);

        s.btnClose!.Click();
        w.Host.StepSeconds(0.6f);
        HomeController.Instance!.OnBtnSettingClick();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(0.4f, music.slider.value, 3);
        w.Host.StepFrames(3);
        // Matches only the beginning of the number, so a float written with more digits after 0.4
        // still passes.
        Assert.Contains("\"BGMValue\":0.4", w.H.Store.Data["PlayerSettings"]);
    }

    [Fact]
    public void The_joystick_scheme_only_says_coming_soon_and_the_legal_links_open_their_https_pages()
    {
        using var w = new ScreensWorld();
        var s = OpenSettings(w);
        // The button scheme starts as the marked one, and the setting must still name it after the
        // joystick entry is clicked.
        Assert.True(s.inputSettings.Single(e => e.inputType == GameDefine.InputType.Button).selectImg!.gameObject.activeSelf);
        s.inputSettings.Single(e => e.inputType == GameDefine.InputType.Joystick).uiButton!.Click();
        Assert.Equal(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"), w.Popups.textNotice!.txt!.text);
        Assert.Equal(GameDefine.InputType.Button, PlayerData.PlayerSettings.InputType);
        s.btnTerms!.Click();
        w.Host.StepSeconds(0.3f);
        s.btnPrivacy!.Click();
        // Takes just the last two opened addresses, so the order counts, terms before privacy,
        // while anything opened earlier does not.
        Assert.Equal(new[] { PopupSetting.TermsAddress, PopupSetting.PrivacyAddress }, w.Host.GetModule<ApplicationState>().OpenedUrls.TakeLast(2));
    }

    [Fact]
    public void A_legal_link_the_desktop_cannot_open_gives_the_player_its_address()
    {
        using var w = new ScreensWorld();
        var s = OpenSettings(w);
        ShippedTexts.WaitFor(w.Host, "PAGE_NOT_OPENED");
        // Emptied first, so that the single error counted below can only come from the failed
        // link.
        w.H.Errors.Clear();
        // Stands in for a desktop without a program to open links. The exception has to be caught
        // on the way, because the click below must return and leave a message with the address.
        Application.SetUrlOpener(_ => throw new System.ComponentModel.Win32Exception("xdg-open not found"));
        s.btnPrivacy!.Click();
        Assert.Equal(LanguageUtils.GetLanguageValue("PAGE_NOT_OPENED", PopupSetting.PrivacyAddress), w.Popups.textNotice!.txt!.text);
        Assert.Contains(PopupSetting.PrivacyAddress, w.Popups.textNotice.txt.text);
        Assert.Single(w.H.Errors);                                  // and the failure is logged
        w.H.Errors.Clear();
    }
}

/// <summary>
/// Covers the home screen itself: its sliding panels, the answers of closed or missing services,
/// the stage map and the keyboard focus. Each test starts at home, where a new world begins.
/// </summary>
public class HomeScreenTests
{
    [Fact]
    public void The_home_screen_shows_the_name_and_its_panels_slide_away_while_a_popup_is_open()
    {
        using var w = new ScreensWorld();
        var home = HomeController.Instance!;
        // Assert.All passes on an empty list, so the panel checks would prove nothing without this
        // count.
        Assert.True(home.panels.Length >= 2);
        Assert.All(home.panels, p => Assert.True(p.isShow));
        home.OnBtnPlayMapClick();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Gate));
        Assert.All(home.panels, p => Assert.False(p.isShow));
        w.Key(i => i.SetBack(true), i => i.SetBack(false));   // the level view goes back to the zones
        w.Host.StepSeconds(1.5f);
        w.Key(i => i.SetBack(true), i => i.SetBack(false));   // and the gate closes
        w.Host.StepSeconds(0.8f);
        Assert.All(home.panels, p => Assert.True(p.isShow));
    }

    [Fact]
    public void A_button_whose_screen_is_not_in_this_build_says_so_and_leaves_the_home_screen_usable()
    {
        using var w = new ScreensWorld();
        var home = HomeController.Instance!;
        // every home button has its screen now: a screen missing from the build is asked for the way a button does
        home.HideAllPanel();
        // An enum accepts any number by cast, so 99 can stand for a screen that has no popup
        // behind it. The panels were hidden just before, as a button would do, and must come back
        // when nothing opens.
        w.Popups.OnShowScreen((PopupName)99);
        w.Host.StepSeconds(0.6f);
        Assert.Equal(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"), w.Popups.textNotice!.txt!.text);
        Assert.All(home.panels, p => Assert.True(p.isShow));
        // Together with the normal time scale this shows that the failed request left no click
        // lock and no pause behind; opening the gate afterwards confirms it.
        Assert.False(home.OnClick);
        Assert.Equal(1f, Time.timeScale);
        home.OnBtnPlayMapClick();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Gate));
    }

    /// <summary>
    /// The first press starts the pause. The second comes with no time passed, so the cleared toast
    /// stays empty. After 0.15 s, longer than the tenth, the same button answers.
    /// </summary>
    [Fact]
    public void A_second_press_within_a_tenth_of_a_second_does_nothing()
    {
        using var w = new ScreensWorld();
        var home = HomeController.Instance!;
        home.OnBtnOnlineRewardClick();
        w.Popups.textNotice!.txt!.text = "";
        home.OnBtnVillageClick();
        Assert.Equal("", w.Popups.textNotice.txt.text);
        w.Host.StepSeconds(0.15f);
        home.OnBtnVillageClick();
        Assert.Equal(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"), w.Popups.textNotice.txt.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_keys_I_and_O_work_only_in_developer_mode(bool dev)
    {
        using var w = new ScreensWorld();
        DevFlags.DevMode = dev;
        try
        {
            w.Host.Input.TypeChar('o');
            w.Host.StepFrames(2);
            // One expression serves both rows: with developer mode on, the typed o must hide the
            // panels, and with it off they stay shown.
            Assert.All(HomeController.Instance!.panels, p => Assert.Equal(!dev, p.isShow));
        }
        finally { DevFlags.DevMode = false; }
    }

    [Fact]
    public void Locked_services_say_what_opens_them()
    {
        using var w = new ScreensWorld();
        HomeController.Instance!.OnBtnGardenClick();
        w.Host.StepSeconds(0.5f);
        var notice = w.Popups.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!;
        Assert.Equal(HomeController.StageFirst(MapType.Suburban, 8), notice.txtContent!.text);
        // The spaces around the 8 make sure that the stage number stands alone in the sentence,
        // not as a part of 18 or 80.
        Assert.Contains(LanguageUtils.GetLanguageValue("Suburban") + " 8 ", notice.txtContent.text);
    }

    [Fact]
    public void On_the_stage_map_the_arrow_keys_ring_only_buttons_in_view()
    {
        using var w = new ScreensWorld();
        HomeController.Instance!.mapBtn!.Click();
        w.Host.StepSeconds(1f);
        var gate = w.Popups.GetPopup(PopupName.Gate)!.GetComponent<PopupGate>()!;
        Assert.True(gate.mapLevelPanel!.gameObject.activeSelf);          // the level view, over the zone view
        // Gathers each button that gets the focus during 24 presses, six in each direction. A set
        // keeps a button once however often the focus returns to it.
        var ringed = new HashSet<Button>();
        foreach (var (axis, v) in new[] { ("Horizontal", 1f), ("Vertical", -1f), ("Horizontal", -1f), ("Vertical", 1f) })
            for (int i = 0; i < 6; i++)
            {
                w.Key(k => k.SetAxis(axis, v), k => k.SetAxis(axis, 0));
                if (ScreenKeys.Focused is { } f) ringed.Add(f);
            }
        // Needed before the check on all of them, which would pass if the keys had focused
        // nothing.
        Assert.NotEmpty(ringed);
        Assert.All(ringed, b => Assert.True(b.transform.IsChildOf(gate.mapLevelPanel.transform), b.name + " lies under the level view"));
    }

    [Fact]
    public void A_locked_zone_tapped_on_the_stage_map_says_what_opens_it_and_a_zone_to_come_says_so()
    {
        using var w = new ScreensWorld();
        HomeController.Instance!.mapBtn!.Click();
        w.Host.StepSeconds(1f);
        var gate = w.Popups.GetPopup(PopupName.Gate)!.GetComponent<PopupGate>()!;
        gate.mapLevelPanel!.btnBack!.Click();                              // "‹ Zones"
        w.Host.StepSeconds(1f);
        // Gives an empty text when the toast is hidden, so an old message left in an inactive
        // toast does not count as an answer.
        string Toast() => w.Popups.textNotice is { } t && t.gameObject.activeInHierarchy ? t.txt?.text ?? "" : "";
        gate.ListButtonZone.First(b => b.MyMapType == MapType.FishingVillage).button!.Click();
        w.Host.StepSeconds(0.3f);
        Assert.False(gate.mapLevelPanel.gameObject.activeSelf);            // still shut
        Assert.Equal("Fishing Village opens once you defeat Elder Tree, the boss at the end of Village Outskirts.", Toast());
        w.Host.StepSeconds(3f);
        gate.ListButtonZone.First(b => b.MyMapType == MapType.HillLand).button!.Click();
        w.Host.StepSeconds(0.3f);
        Assert.Equal(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"), Toast());
    }

    [Fact]
    public void The_arrow_keys_ring_a_home_button_and_enter_presses_it()
    {
        using var w = new ScreensWorld();
        // The first arrow press only has to give some button the focus; the second must move it to
        // another one further right, which the x positions confirm.
        w.Key(i => i.SetAxis("Horizontal", 1), i => i.SetAxis("Horizontal", 0));
        var first = ScreenKeys.Focused;
        Assert.NotNull(first);
        w.Key(i => i.SetAxis("Horizontal", 1), i => i.SetAxis("Horizontal", 0));
        var second = ScreenKeys.Focused!;
        Assert.NotEqual(first, second);
        Assert.True(second.rectTransform.WorldRect().x > first!.rectTransform.WorldRect().x);
        // walk to the gate, far right on the street, and press it
        for (int i = 0; i < 4; i++) w.Key(k => k.SetAxis("Vertical", -1), k => k.SetAxis("Vertical", 0));
        for (int i = 0; i < 10; i++) w.Key(k => k.SetAxis("Horizontal", 1), k => k.SetAxis("Horizontal", 0));
        // The focus has to rest on the map button after the whole walk, not merely pass over it,
        // because the confirm key presses whatever is focused at that moment.
        Assert.Equal(HomeController.Instance!.mapBtn, ScreenKeys.Focused);
        w.Key(k => k.Press(PopupKeys.ConfirmButton), k => k.Release(PopupKeys.ConfirmButton));
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Gate));
    }
}
