using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.Defines
{
    /// <summary>One-time rewards given after an update.</summary>
    public enum RewardUpdateVersion
    {
        Reward50GemVer12 = 0,
    }
}

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored version-check record.</summary>
    public class UpdateVersionData
    {
        public Dictionary<RewardUpdateVersion, bool> DictRewardUpdateVersion = new();
        public string? CurrentVersion;
        public DateTime? ClickDontShowAgainDate;
        public bool FeedbackApp;
    }

    /// <summary>The live version-check record.</summary>
    public class PlayerVersionCheckModel : BaseModel
    {
        public Dictionary<RewardUpdateVersion, bool> DictRewardVersion = new();
        public string? CurrentVersion;
        public DateTime? ClickDontShowAgainDate;
        public bool FeedbackApp;

        public PlayerVersionCheckModel() { _modelKey = nameof(ModelKey.PlayerVersionCheck); }

        public UpdateVersionData ExportData() => new()
        {
            DictRewardUpdateVersion = new Dictionary<RewardUpdateVersion, bool>(DictRewardVersion),
            CurrentVersion = CurrentVersion,
            ClickDontShowAgainDate = ClickDontShowAgainDate,
            FeedbackApp = FeedbackApp,
        };

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<UpdateVersionData>(json));
        }

        public void FromData(UpdateVersionData? data)
        {
            if (data is null) return;
            DictRewardVersion = data.DictRewardUpdateVersion ?? new Dictionary<RewardUpdateVersion, bool>();
            CurrentVersion = data.CurrentVersion;
            ClickDontShowAgainDate = data.ClickDontShowAgainDate;
            FeedbackApp = data.FeedbackApp;
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The version check: remembers the version that ran last, decides at start whether the intro story is due
    /// again after an update and whether to tell the player about a newer published version (the latest one is
    /// cached in the preference store by the remote configuration), and keeps the rating answer.
    /// </summary>
    public class PlayerVersionCheck : PlayerModelBase
    {
        public const string LatestVersionKey = "latest_version";
        public const string DefaultLatestVersion = "1.5.0";
        /// <summary>The app catalogue page, followed by the package identifier.</summary>
        public const string StorePageAddress = "https://play.google.com/store/apps/details?id=";

        private readonly PlayerVersionCheckModel _playerModel = new();
        private string _lastestversion = DefaultLatestVersion;
        private bool _hasNewVersion;
        private int _curMajor;
        private int _curMinor;

        /// <summary>The player chose to rate later in this run.</summary>
        public bool FeedbackAppLater;

        public override BaseModel Model => _playerModel;

        /// <summary>Set at start after a first run or a minor update; while set no new-version notice is offered.</summary>
        public bool NeedShowStoryBoard { get; set; }

        public bool FeedbackApp => _playerModel.FeedbackApp;
        public string? CurrentVersion => _playerModel.CurrentVersion;
        public DateTime? ClickDontShowAgainDate => _playerModel.ClickDontShowAgainDate;
        public bool HasNewVersion => _hasNewVersion;
        public string LatestVersion => _lastestversion;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);

        /// <summary>The start-up check: marks the story as due when fitting, stores the running version, and 1 s later decides on the notice.</summary>
        public void CheckVersion()
        {
            string running = Application.version;
            string? stored = _playerModel.CurrentVersion;
            if (string.IsNullOrEmpty(stored)) NeedShowStoryBoard = true;
            else if (stored != running)
            {
                var parts = stored.Split('.');
                if (parts.Length == 3 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int middle) && middle == 1)
                    NeedShowStoryBoard = true;
            }
            _playerModel.CurrentVersion = running;
            SaveLocal();
            MainThreadWork.AfterRealtime(1f, () =>
            {
                UpdateCurrentVersion();
                CheckNewVersion();
                SaveLocal();
            });
        }

        /// <summary>Reads the first two parts of the stored running version.</summary>
        public void UpdateCurrentVersion()
        {
            var current = _playerModel.CurrentVersion;
            if (string.IsNullOrEmpty(current)) return;
            var parts = current.Split('.');
            _curMajor = parts.Length > 0 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) ? a : 0;
            _curMinor = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b) ? b : 0;
        }

        /// <summary>Shows the new-version notice when a newer version is out and the player has not dismissed it today; else offers the login pack.</summary>
        public void CheckNewVersion()
        {
            _lastestversion = Prefs.HasKey(LatestVersionKey) ? Prefs.GetString(LatestVersionKey, DefaultLatestVersion) : DefaultLatestVersion;
            if (NeedShowStoryBoard) return;
            var parts = (_lastestversion ?? "").Split('.');
            if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int major))
            {
                if (major > _curMajor) _hasNewVersion = true;
                else if (major == _curMajor && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int minor) && minor > _curMinor)
                    _hasNewVersion = true;
            }

            bool tutorial4 = PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial4);
            var dismissed = _playerModel.ClickDontShowAgainDate;
            // The notice comes back on any later day than the one it was dismissed on (whole UTC dates).
            bool dismissedToday = dismissed is DateTime d && RecordDates.SameUtcDate(d, DeviceClock.UtcNow);
            if (_hasNewVersion && (dismissed is not null ? !dismissedToday : tutorial4))
            {
                ShowNewVersionNotice();
                return;
            }
            var popups = PopupManager.Instance;
            if (tutorial4 && (popups is null || popups.CurrentPopup == PopupName.None))
                IAPManager.Instance?.ShowPackAfterLogin();
        }

        private void ShowNewVersionNotice()
        {
            var popups = PopupManager.Instance;
            if (popups is null) { Log.Warning("No popup manager for the new-version notice"); return; }
            var param = new PopupNotice.Param
            {
                Content = LanguageUtils.GetLanguageValue("WarningNewVersion"),
                btnText = LanguageUtils.GetLanguageValue("Update"),
                NoticeType = NoticeType.LinkTo,
                isWarpPopup = true,
                isUpdatePopup = true,
                CallBack = OpenStorePage,
                Callback2 = () =>
                {
                    _playerModel.ClickDontShowAgainDate = DeviceClock.UtcNow;
                    SaveLocal();
                },
                CallbackOverlay = () => IAPManager.Instance?.ShowPackAfterLogin(),
            };
            popups.OnShowScreen(PopupName.Notice, param, ParentPopup.Hight);
        }

        private static void OpenStorePage() => Application.OpenURL(StorePageAddress + Application.identifier);

        /// <summary>The player answered the rating prompt.</summary>
        public void OnFeedbackApp()
        {
            _playerModel.FeedbackApp = true;
            SaveLocal();
        }
    }
}
