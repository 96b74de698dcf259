using System.Text.RegularExpressions;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra
{
    /// <summary>
    /// The display-name editor: 4 to 16 characters of letters a–z and A–Z, digits, space, underscore and hyphen, not
    /// all spaces. A refused name says why and goes back to the name the popup opened with.
    /// </summary>
    public class PopupChangeName : BasePopup
    {
        public const int MinLength = 4;
        public const int MaxLength = 16;
        private static readonly Regex Allowed = new(@"^(?=.*[^\s])[a-zA-Z0-9 _-]+$", RegexOptions.CultureInvariant);

        public class Param
        {
            public Action? CallBack;
            public bool onTutorial;
        }

        public Button? btnCancel, btnOk;
        public InputField? inputField;
        [NonSerializedField] public string _oldName = string.Empty;
        [NonSerializedField] public Param? _param;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnCancel?.onClick.AddListener(OnBtnCancelClick);
            btnOk?.onClick.AddListener(OnBtnOKClick);
            inputField?.onEndEdit.AddListener(OnEndEdit);
            if (inputField is not null) inputField.SetTextWithoutNotify(PlayerData.PlayerProp.DisplayName ?? string.Empty);
            _oldName = inputField?.text ?? string.Empty;
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            ShowStoredName();
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            if (arg is not Param p)
            {
                Log.Error("PopupChangeName expects a PopupChangeName.Param, got " + (arg?.GetType().Name ?? "nothing"));
                p = new Param();
            }
            _param = p;
            ShowStoredName();
            btnCancel?.gameObject.SetActive(!p.onTutorial);
        }

        /// <summary>Enter keeps the editor's OK; Esc cancels only while the cancel button shows.</summary>
        public override Button? MainKeyButton() => PopupKeys.FirstShown(btnOk);
        public override Button? CloseKeyButton() => PopupKeys.FirstShown(btnCancel);

        private void ShowStoredName()
        {
            _oldName = PlayerData.PlayerProp.DisplayName ?? string.Empty;
            inputField?.SetTextWithoutNotify(_oldName);
            inputField?.ActivateInputField();
            // The stored name is a suggestion: typing replaces it, Enter keeps it.
            inputField?.SelectAll();
        }

        private int _refusedFrame = int.MinValue / 2;
        /// <summary>The words of the last refusal, while its toast may still be up.</summary>
        private string? _refusal;
        /// <summary>The last refusal came under a press that is not over yet: the press that took the focus from the
        /// field (a tap on OK) ended the edit, and its click comes on release.</summary>
        private bool _refusedUnderPress;

        protected override void Update()
        {
            var input = GameHost.Current.Input;
            if (_refusedUnderPress && !input.PointerHeld && !input.PointerUp) _refusedUnderPress = false;
        }

        public void OnEndEdit(string text) => CheckPlayerName(text);

        /// <summary>Validates the field's text; a refusal tells why and reverts the field.</summary>
        public bool CheckPlayerName(string _)
        {
            string text = inputField?.text ?? string.Empty;
            string? error = NameError(text);
            if (error is null) return true;
            HomeController.Toast(error);
            _refusal = LanguageUtils.GetLanguageValue(error);
            // back to the suggestion, marked again, so the next try types over it
            inputField?.SetTextWithoutNotify(_oldName);
            inputField?.SelectAll();
            _refusedFrame = Time.frameCount;
            _refusedUnderPress = GameHost.Current.Input.PointerHeld;
            return false;
        }

        /// <summary>The key of the reason a name is refused, or null for an accepted name.</summary>
        public static string? NameError(string text)
        {
            if (text.Length < MinLength || text.Length > MaxLength) return "ERROR_NAME_LONG";
            return IsUserNameValid(text) ? null : "ERROR_NAME_CHAR";
        }

        public static bool IsUserNameValid(string text) => Allowed.IsMatch(text);

        public void OnBtnOKClick()
        {
            // The Enter that ended the edit also presses OK, and so does the tap on OK whose press ended it: when that
            // edit was just refused, the player gets the box back (the suggestion selected again) instead of having
            // the suggestion taken for him.
            if (Time.frameCount - _refusedFrame <= 1 || _refusedUnderPress)
            {
                _refusedUnderPress = false;
                inputField?.ActivateInputField();
                inputField?.SelectAll();
                return;
            }
            if (OnClick) return;
            BlockMultyClick();
            string text = inputField?.text ?? string.Empty;
            if (!CheckPlayerName(text)) return;
            var prop = PlayerData.PlayerProp;
            prop.UpdatePlayerName(text);
            prop.SaveLocal();
            if (HomeController.Instance is { } home)
            {
                home.OnChangeDisplayName(text);
                base.OnCloseScreen();
                Finish();
            }
            // Without a cancel button (the tutorial's opening) OK is the only way out, so it closes on the same name too.
            else if (text != _oldName || _param is { onTutorial: true })
            {
                base.OnCloseScreen();
                Finish();
            }
        }

        public void OnBtnCancelClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            OnCloseScreen();
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            Finish();
        }

        private void Finish()
        {
            inputField?.DeactivateInputField();
            // The box is done with: a refusal still rising would only sit over whatever comes next (the greeting).
            if (_refusal is not null && PopupManager.Instance?.textNotice is { } toast && toast.IsShowing(_refusal)) toast.HideNotice();
            _refusal = null;
            var callback = _param?.CallBack;
            _param = null;
            callback?.Invoke();
        }
    }
}
