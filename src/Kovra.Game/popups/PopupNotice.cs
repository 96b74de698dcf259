using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Defines
{
    /// <summary>The button layout of the notice dialog.</summary>
    public enum NoticeType
    {
        /// <summary>No buttons: only the overlay or the close button end it.</summary>
        None = 0,
        /// <summary>OK and cancel.</summary>
        YesNo = 1,
        /// <summary>The link button alone.</summary>
        LinkTo = 2,
        /// <summary>OK and cancel; cancel runs the second action.</summary>
        TwoOption = 3,
    }
}

namespace Kovra
{
    /// <summary>One flat look of a button: its fill and outline.</summary>
    public struct PopupButtonLook
    {
        public Color fill;
        public Color outline;

        public PopupButtonLook(Color fill, Color outline) { this.fill = fill; this.outline = outline; }

        public readonly void ApplyTo(Image? image)
        {
            if (image is null || image.IsDestroyed) return;
            image.color = fill;
            image.outlineColor = outline;
        }
    }

    /// <summary>
    /// The one message and confirmation dialog of the game: a title, a text and up to four buttons in one of four
    /// layouts, each running an action the caller supplies. Opened by name with a <see cref="Param"/>; the texts
    /// arrive already localised.
    /// </summary>
    public class PopupNotice : BasePopup
    {
        public const float CallbackDelay = 0.2f;

        /// <summary>The dialog's argument; the constructor sets the defaults.</summary>
        public class Param
        {
            /// <summary>Run 0.2 s after OK or the link button.</summary>
            public Action? CallBack;
            /// <summary>Run 0.2 s after cancel in the two-option layout, by the exit handler, and when an update notice closes ticked.</summary>
            public Action? Callback2;
            /// <summary>Run first by the exit handler.</summary>
            public Action? CallbackOverlay;
            public bool isUpdatePopup;
            public string Title;
            public string Content;
            public string btnText;
            public string btnText2;
            public NoticeType NoticeType;
            public bool CanOverlay;
            public bool isWarpPopup;

            public Param()
            {
                Title = string.Empty;
                Content = string.Empty;
                btnText = LanguageUtils.GetLanguageValue("BTN_OK");
                btnText2 = LanguageUtils.GetLanguageValue("BTN_CANCEL");
                CanOverlay = true;
            }
        }

        public Text? txtTitle;
        public Text? txtContent;
        public Text? txtBtnLinkTo;
        public Text? txtBtnOk;
        public Text? txtBtnCancel;
        public Button? btnOk;
        public Button? btnCancel;
        public Button? btnLinkTo;
        public Button? btnClose;
        public Button? btnOverlay;
        /// <summary>The cancel button's two looks: 0 plain, 1 beside the close button.</summary>
        public PopupButtonLook[] btnCancelSprite = new PopupButtonLook[2];
        public Toggle? checkBox;
        /// <summary>The bar behind the title; a notice without a title shows none rather than an empty bar.</summary>
        public GameObject? titleBar;
        /// <summary>The text's backing, which rises into the bar's place when there is no title.</summary>
        public RectTransform? textArea;
        public const float TextTopTitled = 150, TextTopUntitled = 40;
        [NonSerializedField] public Param? para;

        /// <summary>Binds the buttons: OK, link and cancel to their handlers, the close button and the overlay to the exit.</summary>
        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnOk?.onClick.AddListener(OnOkClick);
            btnLinkTo?.onClick.AddListener(LinkTo);
            btnCancel?.onClick.AddListener(OnCancelClick);
            btnClose?.onClick.AddListener(OnBtnExitClick);
            btnOverlay?.onClick.AddListener(OnBtnExitClick);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            if (arg is not Param p)
            {
                Log.Error("PopupNotice needs a PopupNotice.Param, got " + (arg?.GetType().Name ?? "nothing"));
                p = new Param();
            }
            para = p;
            SetText(txtTitle, p.Title);
            FitTitle();
            bool titled = !string.IsNullOrEmpty(p.Title);
            if (titleBar is not null && !titleBar.IsDestroyed) titleBar.SetActive(titled);
            textArea?.SetTop(titled ? TextTopTitled : TextTopUntitled);
            SetText(txtContent, p.Content);
            SetText(txtBtnCancel, p.btnText2);
            SetText(txtBtnLinkTo, p.btnText);
            SetText(txtBtnOk, p.btnText);

            SetShown(btnCancel, false);
            SetShown(btnClose, false);
            SetShown(btnOk, false);
            SetShown(btnLinkTo, false);
            if (p.isUpdatePopup)
            {
                ToggleCheckBox(true);
                if (checkBox?.GetComponentInChildren<Text>(true) is { } label) label.text = LanguageUtils.GetLanguageValue("DONT_SHOW_AGAIN");
            }
            if (btnOverlay is not null && !btnOverlay.IsDestroyed) btnOverlay.enabled = p.CanOverlay;

            switch (p.NoticeType)
            {
                case NoticeType.YesNo:
                    if (!p.isWarpPopup) CancelLook(0);
                    SetShown(btnCancel, true);
                    SetShown(btnOk, true);
                    break;
                case NoticeType.LinkTo:
                    if (p.isWarpPopup) SetShown(btnClose, true);
                    SetShown(btnLinkTo, true);
                    break;
                case NoticeType.TwoOption:
                    if (p.isWarpPopup)
                    {
                        CancelLook(1);
                        SetShown(btnClose, true);
                    }
                    SetShown(btnCancel, true);
                    SetShown(btnOk, true);
                    break;
            }
        }

        /// <summary>OK, else the link button.</summary>
        public override Button? MainKeyButton() => PopupKeys.FirstShown(btnOk, btnLinkTo);

        /// <summary>The close button, else cancel, else the overlay when it may close the dialog.</summary>
        public override Button? CloseKeyButton() => PopupKeys.FirstShown(btnClose, btnCancel, btnOverlay);

        public void OnOkClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            FreeHudInput();
            RunLater(para?.CallBack);
            OnCloseScreen();
        }

        public void LinkTo() => OnOkClick();

        public void OnCancelClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            FreeHudInput();
            OnCloseScreen();
            if (para is { NoticeType: NoticeType.TwoOption } p) RunLater(p.Callback2);
        }

        /// <summary>The close button and the overlay: no double-tap guard; the overlay action, then the second one.</summary>
        public void OnBtnExitClick()
        {
            var p = para;
            if (p is not null)
            {
                Run(p.CallbackOverlay);
                Run(p.Callback2);
            }
            OnCloseScreen();
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            if (para is { isUpdatePopup: true })
            {
                ToggleCheckBox(false);
                SaveClickDontShowAgainTime();
            }
        }

        public void ToggleCheckBox(bool isShow)
        {
            if (checkBox is not null && !checkBox.IsDestroyed) checkBox.gameObject.SetActive(isShow);
        }

        /// <summary>Runs the second action when the do-not-show-again box is ticked.</summary>
        public void SaveClickDontShowAgainTime()
        {
            if (checkBox is not null && !checkBox.IsDestroyed && checkBox.isOn) Run(para?.Callback2);
        }

        private void CancelLook(int index)
        {
            if (btnCancel is null || btnCancel.IsDestroyed || btnCancelSprite is null || index >= btnCancelSprite.Length) return;
            btnCancelSprite[index].ApplyTo(btnCancel.targetGraphic as Image);
        }

        private static void FreeHudInput()
        {
            var hud = UIManager.Instance;
            if (hud is not null && hud.blockRaycast is { IsDestroyed: false } blocker && blocker.activeSelf) hud.ToggleUI(false);
        }

        /// <summary>The smallest size a title is brought down to so that it fits its bar on one line.</summary>
        public const float MinTitleSize = 30;
        private float _titleSize;

        /// <summary>A title wider than its bar is set smaller, step by step, so the whole of it shows.</summary>
        private void FitTitle()
        {
            if (txtTitle is null || txtTitle.IsDestroyed) return;
            if (_titleSize <= 0) _titleSize = txtTitle.fontSize;
            txtTitle.fontSize = _titleSize;
            float room = txtTitle.rectTransform.rect.width;
            while (room > 0 && txtTitle.fontSize - 2 >= MinTitleSize && txtTitle.preferredWidth > room) txtTitle.fontSize -= 2;
        }

        private static void SetText(Text? label, string? value)
        {
            if (label is not null && !label.IsDestroyed) label.text = value ?? string.Empty;
        }

        private static void SetShown(Button? button, bool shown)
        {
            if (button is not null && !button.IsDestroyed) button.gameObject.SetActive(shown);
        }

        private static void RunLater(Action? action)
        {
            if (action is null) return;
            Tweens.Delay(CallbackDelay, () => Run(action), realTime: true);
        }

        private static void Run(Action? action)
        {
            if (action is null) return;
            try { action(); }
            catch (Exception e) { Log.Exception(e, null); }
        }
    }
}
