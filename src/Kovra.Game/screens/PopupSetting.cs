/*
 * Changes the two volumes and the control scheme and writes a change to the player's settings at
 * once, with no confirm step. On opening, OnShowScreen reads the stored values, hooks the mute
 * buttons and sliders to the popup's two volume events, then sets both volumes, which sends the
 * stored values out to those controls. A control does not store a volume itself: it asks the
 * popup, which clamps, saves, applies and announces it, so a button and a slider for the same
 * volume stay in step. Each OnShowScreen needs its OnCloseScreen, which takes the control-scheme
 * listeners off again.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra.Defines
{
    /// <summary>Which volume a settings control changes.</summary>
    public enum SettingAttribute
    {
        None = 0,
        BGM = 1,
        Sound = 2,
    }
}

namespace Kovra
{
    /// <summary>
    /// The settings: music and sound volume (0 to 1, by slider or mute button), the control scheme, the language
    /// (its drop-down, <see cref="ChooseLanguage"/>), the version and the two legal pages.
    /// </summary>
    public class PopupSetting : BasePopup
    {
        public const string TermsAddress = "https://kovra.games/legal/terms";
        public const string PrivacyAddress = "https://kovra.games/legal/privacy";

        public string termsOfServiceUrl = TermsAddress;
        public string privacyPolicyUrl = PrivacyAddress;
        public List<ButtonSetting> buttonSettings = new();
        public List<SliderSetting> sliderSettings = new();
        public List<InputSetting> inputSettings = new();
        public Text? textVersion;
        public GameObject? commingSoonObj;
        public Button? btnClose, btnTerms, btnPrivacy, btnLogin;
        public event Action<float>? BgmChange;
        public event Action<float>? SoundChange;
        [NonSerializedField] public float bgmVolume, soundVolume;
        [NonSerializedField] public TweenHandle noteTween;
        /// <summary>
        /// Index in inputSettings of the highlighted scheme, or -1 while no entry matches the
        /// stored one.
        /// </summary>
        [NonSerializedField] public int currentIndex = -1;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnClose?.onClick.AddListener(Close);
            btnTerms?.onClick.AddListener(TermsOfService);
            btnPrivacy?.onClick.AddListener(PrivacyPolicy);
            btnLogin?.onClick.AddListener(Login);
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            var settings = PlayerData.PlayerSettings;
            bgmVolume = settings.BGMValue;
            soundVolume = settings.SFXValue;
            // The controls subscribe here, ahead of the two volume setters below, whose events
            // bring them their first value. In the other order they would miss it and keep their
            // old look.
            foreach (var b in buttonSettings) b.Init(this);
            foreach (var s in sliderSettings) s.Init(this);
            currentIndex = -1;
            for (int i = 0; i < inputSettings.Count; i++)
            {
                var entry = inputSettings[i];
                bool chosen = entry.GetInputType() == settings.InputType;
                entry.ToggleSelectImg(chosen);
                if (chosen) currentIndex = i;
                // A lambda captures the loop variable itself, so without this copy a click would
                // pass the value i has after the loop, which is one past the last entry.
                int index = i;
                if (entry.GetInputType() == GameDefine.InputType.Joystick) entry.AddOnClickListener(() => OnJoystickInputClick(index));
                else entry.AddOnClickListener(() => OnBtnInputClick(index));
            }
            // The stored volumes go through the full setters, so a value outside the range is also
            // corrected in the settings.
            SetBgmVolume(bgmVolume);
            SetSoundVolume(soundVolume);
            if (textVersion is not null) textVersion.text = "v" + Application.version;
            // Stops a note timer left from an earlier showing, so it cannot hide a note the player
            // calls up now.
            noteTween.Kill();
            commingSoonObj?.SetActive(false);
        }

        /// <summary>A volume on the one scale every part of the game uses: 0 to 1, anything unreadable full.</summary>
        public static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

        public void SetBgmVolume(float v)
        {
            // Clamping comes first, so the settings, the sound engine and the listeners get the
            // same figure: 1.7 becomes 1, -0.2 becomes 0 and NaN becomes 1. The event goes out
            // last, when the new volume is already in force.
            bgmVolume = Clamp(v);
            PlayerData.PlayerSettings.SaveBGMValue(bgmVolume);
            Sound.MusicVolume = bgmVolume;
            BgmChange?.Invoke(bgmVolume);
        }

        public void SetSoundVolume(float v)
        {
            soundVolume = Clamp(v);
            PlayerData.PlayerSettings.SaveSFXValue(soundVolume);
            Sound.SoundVolume = soundVolume;
            SoundChange?.Invoke(soundVolume);
        }

        /// <summary>
        /// The joystick entry answers with a toast and leaves the highlight and the stored scheme
        /// as they were.
        /// </summary>
        public void OnJoystickInputClick(int index) => HomeController.Toast("TXT_COMING_SOON");

        public void OnBtnInputClick(int index)
        {
            var settings = PlayerData.PlayerSettings;
            // With the button scheme already stored there is nothing to switch. Otherwise the
            // highlight, the on-screen controls and the stored setting change together.
            if (settings.InputType == GameDefine.InputType.Button) return;
            SetupImgStatus(index);
            UIManager.Instance?.ToggleButtonInput(true);
            UIManager.Instance?.ToggleFixedJoystickInput(false);
            settings.SaveInputType(GameDefine.InputType.Button);
        }

        public void SetupImgStatus(int index)
        {
            // Both range checks let -1 stand for no entry: with currentIndex at -1 nothing is
            // switched off and the new entry is simply lit.
            if (currentIndex >= 0 && currentIndex < inputSettings.Count) inputSettings[currentIndex].ToggleSelectImg(false);
            currentIndex = index;
            if (index >= 0 && index < inputSettings.Count) inputSettings[index].ToggleSelectImg(true);
        }

        public void Login()
        {
            Log.Info("coming soon");
            commingSoonObj?.SetActive(true);
            // A second click within the second restarts the wait. Without the kill, the first
            // timer would hide the note early.
            noteTween.Kill();
            noteTween = Tweens.Delay(1f, () => commingSoonObj?.SetActive(false), realTime: true).Bind(this);
        }

        public void TermsOfService()
        {
            if (OnClick) return;
            BlockMultyClick();
            OpenPage(termsOfServiceUrl);
        }

        public void PrivacyPolicy()
        {
            if (OnClick) return;
            BlockMultyClick();
            OpenPage(privacyPolicyUrl);
        }

        /// <summary>Opens a page; when the desktop cannot, the player is given the address to open themselves.</summary>
        private static void OpenPage(string url)
        {
            if (!Application.OpenURL(url))
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("PAGE_NOT_OPENED", url));
        }

        public void Close()
        {
            if (OnClick) return;
            BlockMultyClick();
            OnCloseScreen();
            noteTween.Kill();
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            // The listeners are added anew at each showing, so they must go here, or one click
            // after reopening would run the action twice.
            foreach (var entry in inputSettings) entry.RemoveListener();
        }
    }

    /// <summary>What the volume controls share: following one volume of the settings popup and changing it.</summary>
    public abstract class VolumeControl : MonoBehaviour
    {
        public SettingAttribute settingAttribute;
        public PopupSetting? popupSettingManager;
        private Action<float>? _onChange;

        public virtual void Init(PopupSetting popup)
        {
            // Must run before popupSettingManager is replaced, because it detaches from the popup
            // held there. It also keeps repeated showings from stacking up subscriptions.
            Unsubscribe();
            popupSettingManager = popup;
            _onChange ??= OnChangeValua;
            // With None the control joins neither event, and ChangeVolume ignores it as well.
            if (settingAttribute == SettingAttribute.Sound) popup.SoundChange += _onChange;
            else if (settingAttribute == SettingAttribute.BGM) popup.BgmChange += _onChange;
        }

        public abstract void OnChangeValua(float v);

        /// <summary>
        /// The new value comes back through the popup's event, so a subclass updates its look in
        /// OnChangeValua and need not do so here.
        /// </summary>
        public void ChangeVolume(float v)
        {
            if (popupSettingManager is null) return;
            if (settingAttribute == SettingAttribute.Sound) popupSettingManager.SetSoundVolume(v);
            else if (settingAttribute == SettingAttribute.BGM) popupSettingManager.SetBgmVolume(v);
        }

        protected override void OnDisable() => Unsubscribe();

        private void Unsubscribe()
        {
            if (popupSettingManager is null || _onChange is null) return;
            // Removing a handler that was never added does nothing, so both events are cleared
            // without asking which one was joined.
            popupSettingManager.SoundChange -= _onChange;
            popupSettingManager.BgmChange -= _onChange;
        }
    }

    /// <summary>A mute button: shows muted at 0, toggles between 0 and 1.</summary>
    public class ButtonSetting : VolumeControl
    {
        public Color muteColor = UITheme.Muted, unMuteColor = UITheme.Accent;
        public Text? label;
        public Image? btImage;
        [NonSerializedField] public bool isMute;

        protected override void Awake() => gameObject.GetComponent<Button>()?.onClick.AddListener(SetValua);

        public override void Init(PopupSetting popup)
        {
            btImage ??= gameObject.GetComponent<Image>();
            base.Init(popup);
        }

        public override void OnChangeValua(float v)
        {
            // Written as "not above zero" so that NaN would also count as muted.
            isMute = !(v > 0);
            if (btImage is not null) btImage.color = isMute ? muteColor : unMuteColor;
            if (label is not null) label.text = isMute ? "✕" : "♪";
        }

        /// <summary>
        /// The level before muting is not kept: muting at 0.4 gives 0, and the next click gives 1.
        /// isMute itself changes when the popup's event arrives.
        /// </summary>
        public void SetValua() => ChangeVolume(isMute ? 1f : 0f);
    }

    /// <summary>A volume slider from 0 to 1.</summary>
    public class SliderSetting : VolumeControl
    {
        public Slider? slider;
        [NonSerializedField] public float volume;

        protected override void Awake()
        {
            slider ??= gameObject.GetComponent<Slider>();
            slider?.onValueChanged.AddListener(_ => SetValua());
        }

        public override void Init(PopupSetting popup)
        {
            // Looked up here as well as in Awake, so that the slider is known by the time the
            // popup sends its first value.
            slider ??= gameObject.GetComponent<Slider>();
            base.Init(popup);
        }

        public override void OnChangeValua(float v)
        {
            // The comparison ends the circle of slider, popup, event and slider: once the slider
            // holds the announced value it is not set again, so no further change is raised.
            if (slider is not null && slider.value != v) slider.value = v;
        }

        public void SetValua()
        {
            if (slider is null) return;
            volume = slider.value;
            ChangeVolume(volume);
        }
    }

    /// <summary>One control-scheme choice with its highlight.</summary>
    public class InputSetting : MonoBehaviour
    {
        public Image? selectImg;
        public Button? uiButton;
        public GameDefine.InputType inputType;

        /// <summary>
        /// The action is wrapped in a new lambda, so it cannot be taken off singly. RemoveListener
        /// therefore clears the button's whole click list, including anything added elsewhere.
        /// </summary>
        public void AddOnClickListener(Action? action) => uiButton?.onClick.AddListener(() => action?.Invoke());
        public void RemoveListener() => uiButton?.onClick.RemoveAllListeners();
        public GameDefine.InputType GetInputType() => inputType;
        public void ToggleSelectImg(bool on) => selectImg?.gameObject.SetActive(on);
    }
}
