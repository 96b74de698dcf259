using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// A zone boss beaten while the game has no trusted time: the stage and the kill are booked at once (by the boss
    /// frame), only the reward waits for the time to return.
    /// The reward is stored the moment the popup opens, so leaving the stage (the home button) loses nothing; it is
    /// granted once, here when the player waits, or by <see cref="PendingBossClear"/> later wherever the player is.
    /// </summary>
    public class PopupWarningKillBoss : BasePopup
    {
        public const int CountDownSeconds = 30;
        public const float GrantDelay = 0.2f;

        public class Param
        {
            public int bossGold;
            public int bossGem;
            public PlayerBoss bossOnKill;
        }

        public GameObject? loading_ps;
        public Button? btnOk, btnHome;
        public Text? tmpSecondCd;
        public GameObject? textCd;
        [NonSerializedField] public int timeCd = CountDownSeconds;
        [NonSerializedField] public Param? para;

        private Action? _cooldown, _waiting, _grant;
        private UpdateManager? _ticker;

        public override void OnInitScreen()
        {
            btnOk?.onClick.AddListener(OnOkClick);
            btnHome?.onClick.AddListener(OnHomeClick);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            para = arg as Param;
            if (para is not null) PendingBossClear.Store(para);
            timeCd = CountDownSeconds;
            loading_ps?.SetActive(false);
            btnOk?.gameObject.SetActive(true);
            PlaceHome(false);
            textCd?.SetActive(true);
            Unsubscribe();
            _ticker = UpdateManager.Instance;
            if (_ticker is not null) _ticker.OnUpdateSecond += _cooldown ??= Cooldown;
        }

        public void Cooldown()
        {
            if (UpdateManager.Instance is { HasInternetTime: true }) return;
            if (timeCd > 0)
            {
                timeCd--;
                if (tmpSecondCd is not null) tmpSecondCd.text = timeCd.ToString(CultureInfo.InvariantCulture) + " " + LanguageUtils.GetLanguageValue("SECOND");
                return;
            }
            OnOkClick();
            timeCd = CountDownSeconds;
        }

        /// <summary>OK: wait here for the trusted time.</summary>
        public void OnOkClick()
        {
            loading_ps?.SetActive(true);
            btnOk?.gameObject.SetActive(false);
            PlaceHome(true);
            if (_ticker is { IsDestroyed: false } t) t.OnUpdateSecond += _waiting ??= WaitingInternet;
            textCd?.SetActive(false);
        }

        /// <summary>Home beside OK, or alone in the middle while the card waits for the time.</summary>
        private void PlaceHome(bool alone)
        {
            if (btnHome?.GetComponent<RectTransform>() is not { } rt) return;
            _homeRest ??= rt.anchoredPosition;
            rt.anchoredPosition = alone ? new Microsoft.Xna.Framework.Vector2(0, _homeRest.Value.Y) : _homeRest.Value;
        }

        private Microsoft.Xna.Framework.Vector2? _homeRest;

        public void WaitingInternet()
        {
            if (_ticker is { IsDestroyed: false } t && _cooldown is not null) t.OnUpdateSecond -= _cooldown;
            if (UpdateManager.Instance is not { HasInternetTime: true }) return;
            Unsubscribe();
            PopupManager.Instance?.OnCloseScreen(PopupName.WarningKillBoss);
            // granted at once, so nothing else confirms the same reward meanwhile; the result follows
            if (PendingBossClear.Confirm()) Tweens.Delay(GrantDelay, _grant ??= ShowResult, realTime: true);
        }

        private static void ShowResult()
        {
            PopupManager.Instance?.OnShowScreen(PopupName.Victory, new PopupVictory.Param
            {
                Title = "Boss Clear", Content = "s", bossVictory = true, NoticeType = NoticeType.YesNo, btnText = string.Empty,
            }, ParentPopup.Hight);
        }

        /// <summary>Leave the stage without waiting: the reward stays stored and is granted when the time returns.</summary>
        public void OnHomeClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            Unsubscribe();
            if (BossSpawnManager.Instance is { } bosses) bosses.bossMapStatus = BossMapStatus.None;
            MainStats.Instance?.ResetLevel();
            PopupManager.Instance?.OnCloseScreen(PopupName.WarningKillBoss);
            PopupManager.Instance?.ShowLoadingScene(SplashController.HomeScene);
        }

        public override void OnCloseScreen()
        {
            Unsubscribe();
            base.OnCloseScreen();
        }

        private void Unsubscribe()
        {
            if (_ticker is { IsDestroyed: false } t)
            {
                if (_cooldown is not null) t.OnUpdateSecond -= _cooldown;
                if (_waiting is not null) t.OnUpdateSecond -= _waiting;
            }
            _ticker = null;
        }
    }

    /// <summary>
    /// The boss reward waiting for trusted time, kept in the preference store so it outlives the stage and the run.
    /// <see cref="Confirm"/> grants it once (gold and gems with the gold boost, the kill booked, the hero hittable)
    /// and forgets it; <see cref="Check"/>, on the time keeper's tick, confirms it once the time is trusted while no
    /// confirmation popup is waiting for it.
    /// </summary>
    public static class PendingBossClear
    {
        public const string Key = "PendingBossClear";

        public static bool IsPending => Read() is not null;

        public static void Store(PopupWarningKillBoss.Param p)
        {
            Prefs.SetString(Key, string.Join(",", (int)p.bossOnKill, Math.Max(0, p.bossGold), Math.Max(0, p.bossGem)));
            Prefs.Save();
        }

        public static PopupWarningKillBoss.Param? Read()
        {
            if (!Prefs.HasKey(Key)) return null;
            var parts = Prefs.GetString(Key).Split(',');
            if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int gold)
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int gem)
                && Enum.IsDefined((PlayerBoss)slot))
                return new PopupWarningKillBoss.Param { bossOnKill = (PlayerBoss)slot, bossGold = Math.Max(0, gold), bossGem = Math.Max(0, gem) };
            Log.Error("The stored boss reward could not be read and is dropped: " + Prefs.GetString(Key));
            Prefs.DeleteKey(Key);
            Prefs.Save();
            return null;
        }

        /// <summary>Grants the stored reward when there is one and the time is trusted; true when it was granted now.</summary>
        public static bool Confirm()
        {
            if (UpdateManager.Instance is not { HasInternetTime: true }) return false;
            var p = Read();
            if (p is null) return false;
            Prefs.DeleteKey(Key);
            Prefs.Save();
            var prop = PlayerData.PlayerProp;
            prop.AddResource(ResourceType.Gold, p.bossGold, false, true);
            prop.AddResource(ResourceType.Gem, p.bossGem, false, true);
            // the kill was booked when the boss fell; a reward stored by an older build books it now
            if (p.bossOnKill != PlayerBoss.None && !PlayerData.PlayerBossManager.IsUnlockBoss(p.bossOnKill))
                BossSpawnManager.Instance?.KillTheBoss(p.bossOnKill);
            if (Kovra.Player.Player.Instance?.Health is { } h) h.canHit = true;
            PlayerData.Instance?.SaveLocal();
            return true;
        }

        /// <summary>The tick's check: a reward left behind is confirmed, with a word to the player, once the time is trusted.</summary>
        public static void Check()
        {
            if (!Prefs.HasKey(Key)) return;
            if (PopupManager.Instance is { } popups && popups.IsPopupShowing(PopupName.WarningKillBoss)) return;
            var p = Read();
            if (p is null || !Confirm()) return;
            PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("BossRewardConfirmed", p.bossGold, p.bossGem));
        }
    }
}
