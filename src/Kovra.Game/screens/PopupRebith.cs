using System.Globalization;
using Kovra.Analytics;
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The revival offer after the hero's last life: for ten real seconds a revival for gems or for a rewarded
    /// advert; declining or letting the count reach 0 leads to the defeat. The popup only takes the payment; the
    /// callback carries out the revival.
    /// </summary>
    public class PopupRebith : BasePopup
    {
        public const int CountDown = 10;
        public const float ReopenDelay = 0.3f;

        public class Param
        {
            /// <summary>True after paying <see cref="TotalGem"/> gems, false after a revival by advert or without adverts.</summary>
            public Action<bool>? Callback;
            /// <summary>The price in gems.</summary>
            public int TotalGem;
        }

        public Text? txtTimeLeft, txtTotalGem;
        /// <summary>Authored: pay with gems, watch an advert, decline.</summary>
        public Button? btnGem, btnAds, btnNoThanks;
        [NonSerializedField] public Param? _param;
        [NonSerializedField] public int timeLeft;

        private Action? _tick, _onAdsReward, _reopen, _toShop;
        private UpdateManager? _ticker;

        public override void OnInitScreen()
        {
            btnGem?.onClick.AddListener(OnBtnGemClick);
            btnAds?.onClick.AddListener(OnBtnAdsClick);
            btnNoThanks?.onClick.AddListener(OnBtnNoThankClick);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            timeLeft = CountDown;
            _param = arg as Param ?? new Param();
            OnClick = false;
            ShowTime();
            if (txtTotalGem is not null) txtTotalGem.text = _param.TotalGem.ToString(CultureInfo.InvariantCulture);
            Unsubscribe();
            _ticker = UpdateManager.Instance;
            if (_ticker is not null) _ticker.OnUpdateSecond += _tick ??= OnUpdateTime;
            else Log.Warning("No time keeper: the revival offer does not count down");
        }

        /// <summary>One real second has passed.</summary>
        public void OnUpdateTime()
        {
            timeLeft--;
            ShowTime();
            if (timeLeft > 0) return;
            Close();
            ShowPopupDefeat();
        }

        private void ShowTime()
        {
            if (txtTimeLeft is not null) txtTimeLeft.text = Math.Max(0, timeLeft).ToString(CultureInfo.InvariantCulture);
        }

        public void OnBtnGemClick()
        {
            if (!TakeClick()) return;
            var p = _param ?? new Param();
            var prop = PlayerData.PlayerProp;
            if (prop.Gem < p.TotalGem)
            {
                Close();
                var popups = PopupManager.Instance;
                popups?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                {
                    Content = LanguageUtils.GetLanguageValue("WarningNotEnoughtGem"),
                    NoticeType = NoticeType.TwoOption,
                    CanOverlay = false,
                    btnText = LanguageUtils.GetLanguageValue("Go"),
                    CallBack = _toShop ??= OpenGemShop,
                    Callback2 = _reopen ??= ReopenLater,
                }, ParentPopup.Hight);
                return;
            }
            if (!prop.UseResource(ResourceType.Gem, p.TotalGem, "rebirth")) return;
            Close();
            Run(p.Callback, true);
        }

        public void OnBtnAdsClick()
        {
            if (!TakeClick()) return;
            RewardedAdRules.Offer(null, Close, _onAdsReward ??= OnConfirmRebith, _reopen ??= ReopenLater, outOfAdsToast: true);
        }

        public void OnBtnNoThankClick()
        {
            if (!TakeClick()) return;
            Close();
            ShowPopupDefeat();
        }

        /// <summary>The advert was watched: the revival is granted.</summary>
        public void OnConfirmRebith() => Run(_param?.Callback, false);

        /// <summary>The defeat; on a boss stage the fight's music, banner and remembered place go first.</summary>
        public void ShowPopupDefeat()
        {
            var popups = PopupManager.Instance;
            if (StageRules.CurrentLevel() == KovraUtils.BossLevel)
            {
                Sound.StopMusic();
                MainStats.Instance?.SetBossPosition(Microsoft.Xna.Framework.Vector3.Zero);
                popups?.HideBossWarning(0f);
            }
            popups?.OnShowScreen(PopupName.Defeat, ParentPopup.Default);
        }

        /// <summary>
        /// The shop on its gems tab; the offer comes back when the shop closes, and at once when there is no shop to
        /// open, so the player is never left without it.
        /// </summary>
        private void OpenGemShop()
        {
            if (!PopupShopAll.OpenGems(_reopen ??= ReopenLater)) ReopenLater();
        }

        /// <summary>A fresh offer with the same price and callback, its count-down from 10 again.</summary>
        private void ReopenLater()
        {
            var p = _param;
            Tweens.Delay(ReopenDelay, () => PopupManager.Instance?.OnShowScreen(PopupName.Rebirth,
                new Param { Callback = p?.Callback, TotalGem = p?.TotalGem ?? 0 }), realTime: true);
        }

        public override void OnCloseScreen()
        {
            Unsubscribe();
            base.OnCloseScreen();
        }

        private void Close() => PopupManager.Instance?.OnCloseScreen(PopupName.Rebirth);

        private void Unsubscribe()
        {
            if (_ticker is { IsDestroyed: false } t && _tick is not null) t.OnUpdateSecond -= _tick;
            _ticker = null;
        }

        private void Run(Action<bool>? cb, bool useGem)
        {
            if (cb is null) return;
            try { cb(useGem); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void Guard(Action a)
        {
            try { a(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
