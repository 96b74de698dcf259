/*
 * Runs the result of a won stage in two steps. OnShowScreen takes the controls from the hero,
 * fills in the title, figures and buttons and starts the result animation; after ResultTime,
 * EndResult pauses the game, lights the flames and reveals the buttons, with a tutorial dialogue
 * or rating request where one is due. Which tutorial ending applies is settled in the first step
 * and kept in _ending for the second. Next, replay and home each take a click, report it, start
 * the scene change and close the popup, which gives the controls back. Doubling the takings leaves
 * the popup open.
 */
using System.Globalization;
using Kovra.Analytics;
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The result of a won stage: its title, the flames of the run (filled one by one), the gold and gems gathered
    /// and the stage's boss status, then next / replay / home and the doubling of the stage's takings by an advert.
    /// Opened by the end gate (default layer, with the loading of the next stage as callback) and by a slain zone
    /// boss (upper layer, titled "Boss Clear"). Play runs on while the result plays and pauses when it ends.
    /// </summary>
    public class PopupVictory : BasePopup
    {
        /// <summary>
        /// Seconds of real time between opening the popup and EndResult.
        /// </summary>
        public const float ResultTime = 3.5f;
        /// <summary>
        /// The comparison is strict: with a highest level of 104 no advert is shown on leaving,
        /// with 105 it is.
        /// </summary>
        public const int InterstitialAboveLevel = 104;

        public class Param
        {
            public Action? CallBack;
            public string Title;
            public string Content;
            public string btnText;
            public bool bossVictory;
            public NoticeType NoticeType;

            public Param()
            {
                Title = string.Empty;
                Content = string.Empty;
                btnText = "OK";
            }
        }

        private enum Ending { None, FirstTutorial, SecondTutorial, QuestHint }

        public Text? txtTitle;
        public Button? btnNext, btnX2Reward, btnReplay, btnHome;
        public Text? gold, gem;
        public GameObject? victoryContainer;
        public StarVictory? starVictory;
        public Image? bossStatusImage;
        public Text? txtBossStatus;
        public PopupButtonLook spriteHadBoss, spriteBossClear;
        public GameObject? effect, effectBtnNext;
        public ResultAnimation? skeletonGraphic;
        public string animName = string.Empty;
        [NonSerializedField] public Param? para;
        [NonSerializedField] public bool isWatchAds;
        /// <summary>
        /// True when the zone's last stage is won but next must stay closed. It disables the next
        /// button and switches on the effect object.
        /// </summary>
        [NonSerializedField] public bool isLockNextBtn;
        [NonSerializedField] public string currenScene = string.Empty;
        public float durationFx = 0.5f;
        /// <summary>
        /// The figures the labels show while they count up. The tweens write them on each step, so
        /// they can hold fractions.
        /// </summary>
        [NonSerializedField] public float currentGold, currentGem;

        /// <summary>
        /// Chosen at opening and used by EndResult. It cannot be worked out again there, because
        /// OnShowScreen has by then unlocked the very features its tutorial conditions test.
        /// </summary>
        private Ending _ending;
        private Action? _onAdsLoaded, _ending35, _grant, _adFailed, _showContainer;
        private TweenHandle _goldRoll, _gemRoll;

        public bool NextClickable => btnNext is { interactable: true };

        /// <summary>The confirm key goes on to the next stage, or home where there is none.</summary>
        public override Button? MainKeyButton() => PopupKeys.FirstShown(NextClickable ? btnNext : null, btnHome);
        public bool ReplayClickable => btnReplay is { interactable: true };

        // ---- showing --------------------------------------------------------------------------------

        public override void OnInitScreen()
        {
            btnNext?.onClick.AddListener(OnOkClick);
            btnReplay?.onClick.AddListener(OnReplay);
            btnHome?.onClick.AddListener(OnHome);
            btnX2Reward?.onClick.AddListener(onX2Reward);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            // Any other argument, null included, gives an empty Param, so para is set from here
            // on.
            para = arg as Param ?? new Param();
            isWatchAds = false;
            currenScene = GameHost.Current.Scenes.ActiveScene.name;
            // All three are shown again first, as an earlier tutorial showing may have hidden them
            // on this same popup.
            SetShown(btnHome, true);
            SetShown(btnX2Reward, true);
            SetShown(btnReplay, true);
            var prop = PlayerData.PlayerProp;

            _ending = Ending.None;
            // The three cases exclude one another and are tested in order. Unlocking the feature
            // at once means a later win of the same scene takes the ordinary path.
            if (!prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial) && currenScene == SplashController.FirstTutorialScene)
            {
                prop.UnlockFeature(UnlockFeature.CompleteMainTutorial);
                SetShown(btnHome, false);
                SetShown(btnX2Reward, false);
                SetShown(btnReplay, false);
                _ending = Ending.FirstTutorial;
            }
            else if (!prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2B) && prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2A)
                     && currenScene == SplashController.SecondTutorialScene)
            {
                SetShown(btnHome, true);
                SetShown(btnX2Reward, false);
                SetShown(btnReplay, false);
                prop.UnlockFeature(UnlockFeature.CompleteTutorial2B);
                prop.UnlockFeature(UnlockFeature.CompleteTutorial2);
                if (UIManager.Instance?.btnMainMenu is { IsDestroyed: false } menu) menu.SetActive(true);
                _ending = Ending.SecondTutorial;
            }
            else if (prop.IsUnlockFeature(UnlockFeature.UnlockMining) && currenScene == "z1map3"
                     && !PlayerData.PlayerQuest.IsCompleteOrActiceQuest("Q1") && !PlayerData.PlayerQuest.IsCompleteQuest("M8"))
                _ending = Ending.QuestHint;

            // Play goes on behind the result animation; EndResult stops it.
            GameConfig.Instance?.PauseGame(false);
            // A failure in the daily reward check is logged and must not keep the result from
            // appearing.
            Guard(() => PlayerData.PlayerDailyReward?.CheckActiveTelekisness());
            HeroControl(false);

            var map = PlayerData.PlayerMapInfo.GetCurrentMap();
            var title = para.Title;
            // An ordinary stage gets a title made from its zone and number, replacing the
            // caller's: the zone name in capitals, " - ", the word for map and, say, "3". A boss
            // stage keeps the title it was opened with.
            if (map.Level != KovraUtils.BossLevel)
            {
                isLockNextBtn = map.Level == LastLevelOf(map.MapType) && NextLockedAtZoneEnd(map.MapType);
                title = LanguageUtils.GetLanguageValue(map.MapType.ToString()).ToUpperInvariant() + " - "
                        + LanguageUtils.GetLanguageValue("MAP") + " " + map.Level.ToString(CultureInfo.InvariantCulture);
                para.Title = title;
            }
            if (txtTitle is not null) txtTitle.text = para.Title;
            ShowGold(prop.AllCoin);
            if (gem is not null) gem.text = ": " + prop.AllGem.ToString(CultureInfo.InvariantCulture);

            var ads = AdController.Instance;
            // Doubling can be chosen at opening only if an advert is ready; otherwise
            // OnUpdateBtnAds enables the button when one has loaded.
            if (btnX2Reward is not null) btnX2Reward.interactable = ads is { IsRewardLoaded: true };
            _onAdsLoaded ??= OnUpdateBtnAds;
            // Removing before adding leaves exactly one subscription, even if the popup is shown
            // again without having been closed.
            AdController.OnAdsRewardLoaded -= _onAdsLoaded;
            AdController.OnAdsRewardLoaded += _onAdsLoaded;

            // Without a boss manager the status is None and the badge stays hidden.
            var status = BossSpawnManager.Instance?.GetBossMapStatus() ?? BossMapStatus.None;
            if (bossStatusImage is not null)
            {
                bossStatusImage.gameObject.SetActive(status != BossMapStatus.None);
                if (status == BossMapStatus.BossClear) ShowBossStatus(true);
                else if (status == BossMapStatus.HadBoss) ShowBossStatus(false);
            }

            // The container stays hidden during the animation, and EndResult or one of its
            // callbacks shows it.
            victoryContainer?.SetActive(false);
            effect?.SetActive(isLockNextBtn);
            effectBtnNext?.SetActive(false);

            int stars = MainStats.Instance?.ListStarIndex.Count ?? 0;
            // After a zone boss neither next nor replay can be used, which leaves home as the way
            // out. The map is stored with three stars and the badge reads cleared, whatever the
            // status and the collected flames say.
            if (para.bossVictory)
            {
                if (btnNext is not null) btnNext.interactable = false;
                if (btnReplay is not null) btnReplay.interactable = false;
                PlayerData.PlayerMapInfo.SetMapStatus(map, LevelMapStatus.Star3);
                if (bossStatusImage is not null) { bossStatusImage.gameObject.SetActive(true); ShowBossStatus(true); }
                animName = ResultAnimation.ThreeStars;
            }
            else
            {
                if (btnNext is not null) btnNext.interactable = map.Level != KovraUtils.BossLevel && !isLockNextBtn;
                if (btnReplay is not null) btnReplay.interactable = true;
                // When ForStars has no animation for the count, the name already in animName is
                // kept.
                animName = ResultAnimation.ForStars(stars) ?? animName;
            }

            if (skeletonGraphic is not null)
            {
                skeletonGraphic.gameObject.SetActive(true);
                skeletonGraphic.Play(animName, prop.AllCoin, prop.AllGem);
            }
            HeroSounds.Play(AudioClipType.Win);
            // Real time keeps the wait at the same length if the game's time scale changes
            // meanwhile.
            Tweens.Delay(ResultTime, _ending35 ??= EndResult, realTime: true).Bind(this);
            PlayerData.Instance?.SaveLocalDelay(2);
        }

        /// <summary>Whether next stays locked at a zone's last stage: until the zone boss is open, and once it is beaten.</summary>
        public static bool NextLockedAtZoneEnd(MapType zone)
        {
            // Zones outside 1 to 5 never lock. For zone 2 the checks use feature 200 + 2 = 202 and
            // boss 3 * 2 = 6.
            int z = (int)zone;
            if (z < 1 || z > 5) return false;
            bool bossOpen = PlayerData.PlayerProp.IsUnlockFeature((UnlockFeature)(200 + z));
            bool bossBeaten = PlayerData.PlayerBossManager?.IsUnlockBoss((PlayerBoss)(3 * z)) ?? false;
            // Next is free in one case, when the boss is open and not yet beaten. A missing boss
            // manager counts as not beaten.
            return !bossOpen || bossBeaten;
        }

        /// <summary>
        /// A missing table or entry, or a maximum of zero or less, falls back to the common number
        /// of stages per zone.
        /// </summary>
        private static int LastLevelOf(MapType zone) =>
            GameAsset.Instance?.MapButtonData?.GetMapButtonData(zone).MapLevelMax is int max && max > 0 ? max : PlayerMapInfo.StagesPerZone;

        private void EndResult()
        {
            skeletonGraphic?.gameObject.SetActive(false);
            GameConfig.Instance?.PauseGame(true);
            if (starVictory is not null)
            {
                // A boss win lights all the flames, matching the three-star animation; otherwise
                // Setup counts those collected.
                if (para is { bossVictory: true }) starVictory.FullStar();
                else starVictory.Setup();
            }

            var map = PlayerData.PlayerMapInfo.GetCurrentMap();
            var prop = PlayerData.PlayerProp;
            // These zone-end dialogues do not return, so the code below still reveals the buttons.
            // Each feature is unlocked in the dialogue's callback, so a dialogue that never
            // finishes comes up again at the next such win.
            if (map.Level == LastLevelOf(map.MapType))
            {
                if (map.MapType == MapType.FishingVillage && !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial13))
                    Dialog("T13", () => { prop.UnlockFeature(UnlockFeature.CompleteTutorial13); TutorialManager.Instance?.ShowStep("BackMainVillage"); });
                else if (map.MapType == MapType.Suburban && !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial12))
                    Dialog("T12", () => { prop.UnlockFeature(UnlockFeature.CompleteTutorial12); TutorialManager.Instance?.ShowStep("BackMainVillage"); });
            }

            // Each tutorial ending shows the container under its dialogue and returns, which
            // passes over the rating request.
            switch (_ending)
            {
                case Ending.FirstTutorial:
                    victoryContainer?.SetActive(true);
                    // the dialogue asks the hero's name; the answer is greeted and the tutorial goes on to the next stage
                    Dialog("T1-4", () => PopupManager.Instance?.OnShowScreen(PopupName.ChangeName, new PopupChangeName.Param
                    {
                        onTutorial = true,
                        CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param
                        {
                            QuesId = "T1-5",
                            NeedLoadResouces = true,
                            ListStringFormat = new[] { PlayerData.PlayerProp.DisplayName ?? "", "", "", "" },
                            CallBack = () => AfterTheDialogue(() => TutorialManager.Instance?.ShowStep("NextMap")),
                        }),
                    }, ParentPopup.Hight));
                    return;
                case Ending.SecondTutorial:
                    victoryContainer?.SetActive(true);
                    Dialog("T2", () => TutorialManager.Instance?.ShowStep("BackMainVillage"));
                    return;
                case Ending.QuestHint:
                    victoryContainer?.SetActive(true);
                    Dialog("T6", () => AfterTheDialogue(() => effectBtnNext?.SetActive(true)));
                    return;
            }
            var version = PlayerData.PlayerVersionCheck;
            // Asked after this one stage, and not again once either feedback flag is set. Without
            // version data the request is skipped and the buttons appear at once.
            if (currenScene == "z1map5" && version is not null && !version.FeedbackApp && !version.FeedbackAppLater)
            {
                var popups = PopupManager.Instance;
                // The container waits for the rating popup's callback and 0.3 seconds more.
                popups?.OnShowScreen(PopupName.RateUs, new PopupRateUs.Param { Callback = () => Tweens.Delay(0.3f, _showContainer ??= ShowContainer, realTime: true).Bind(this) }, ParentPopup.Hight);
                // without a rate popup to answer, the result must not stay hidden
                if (popups?.GetPopup(PopupName.RateUs) is null) ShowContainer();
                return;
            }
            ShowContainer();
        }

        /// <summary>
        /// Sets the badge's look and text together; whether the badge is visible is left to the
        /// caller.
        /// </summary>
        private void ShowBossStatus(bool cleared)
        {
            (cleared ? spriteBossClear : spriteHadBoss).ApplyTo(bossStatusImage);
            if (txtBossStatus is not null) txtBossStatus.text = LanguageUtils.GetLanguageValue(cleared ? "BOSS_CLEAR" : "BOSS_MET");
        }

        private void ShowContainer() => victoryContainer?.SetActive(true);

        /// <summary>Points at a button once the closing line has faded out, so the button never draws over the fading dialogue.</summary>
        private void AfterTheDialogue(Action then) => Tweens.Delay(FadeOutTime, then, realTime: true).Bind(this);

        private static void Dialog(string id, Action then) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = id, NeedLoadResouces = true, CallBack = then }, ParentPopup.Hight);

        // ---- buttons ----------------------------------------------------------------------------------

        /// <summary>Next: on to the stage the end gate leads to.</summary>
        public void OnOkClick()
        {
            if (!TakeClick()) return;
            Relock(btnNext);
            Report(1);
            // The callback supplied by the opener starts the next stage. It is either handed to
            // the advert as its continuation or run here under Guard, so that an exception in it
            // does not stop the popup from closing.
            var next = para?.CallBack;
            if (StageRules.HighestLevel() > InterstitialAboveLevel && AdController.Instance is { } ads) ads.ShowInterstitial(next);
            else if (next is not null) Guard(next);
            PopupManager.Instance?.OnCloseScreen(PopupName.Victory);
        }

        /// <summary>Replay: the same stage again, loaded directly.</summary>
        public void OnReplay()
        {
            if (!TakeClick()) return;
            Relock(btnReplay);
            // The action codes used by the buttons are 0 for home, 1 for next and 2 for replay.
            Report(2);
            Guard(() => AnalyticsManager.BeginPlayLevel(PlayerData.PlayerMapInfo.GetCurrentMap()));
            var scenes = GameHost.Current.Scenes;
            // Loads the active scene by its own name and does not use the opener's callback, which
            // leads onward. No advert is shown on this path.
            scenes.LoadScene(scenes.ActiveScene.name);
            MainStats.Instance?.ResetLevel();
            PopupManager.Instance?.OnCloseScreen(PopupName.Victory);
        }

        /// <summary>Home through the loading screen.</summary>
        public void OnHome()
        {
            if (!TakeClick()) return;
            // Clears the boss status, so that the result just shown is not carried along on the
            // way home.
            if (BossSpawnManager.Instance is { } bosses) bosses.bossMapStatus = BossMapStatus.None;
            Relock(btnHome);
            Report(0);
            if (StageRules.HighestLevel() > InterstitialAboveLevel && AdController.Instance is { } ads) ads.ShowInterstitial(LoadHome);
            else LoadHome();
            MainStats.Instance?.ResetLevel();
            PopupManager.Instance?.OnCloseScreen(PopupName.Victory);
        }

        /// <summary>The stage-end report of a won stage: the button's action code, and whether the takings were doubled.</summary>
        private void Report(int victoryAction) => Guard(() => AnalyticsManager.LogEventLevel(1, victoryAction, isWatchAds ? 1 : 0));

        private static void LoadHome() => PopupManager.Instance?.ShowLoadingScene(SplashController.HomeScene);

        /// <summary>Doubling the stage's gold and gems by a rewarded advert, once a showing.</summary>
        public void onX2Reward()
        {
            if (!TakeClick()) return;
            // The first function allows the offer only while nothing has been doubled in this
            // showing. The second blocks the button and sets isWatchAds, ShowAdsComplete grants
            // the reward, and the last undoes the block after a failure so the player can try
            // again.
            RewardedAdRules.Offer(() => !isWatchAds, () =>
            {
                if (btnX2Reward is not null) btnX2Reward.interactable = false;
                isWatchAds = true;
            }, _grant ??= ShowAdsComplete, _adFailed ??= () =>
            {
                if (btnX2Reward is not null) btnX2Reward.interactable = true;
                isWatchAds = false;
            });
        }

        /// <summary>Grants the stage's gold and gems once more and counts the labels up to the new figures.</summary>
        public void ShowAdsComplete()
        {
            var prop = PlayerData.PlayerProp;
            // The old totals are noted before AddResource changes them, as they are the starting
            // points of the count.
            currentGold = prop.AllCoin;
            currentGem = prop.AllGem;
            prop.AddResource(ResourceType.Gold, prop.AllCoin, false, false);
            prop.AddResource(ResourceType.Gem, prop.AllGem, false, false);
            // If the total goes from 120 to 240, the label counts from 120 to 240 over durationFx
            // seconds. With nothing gathered the totals are equal and no count starts.
            if (prop.AllCoin != (int)currentGold)
            {
                // A count still running writes to the same field, so it has to stop before a new
                // one begins.
                _goldRoll.Kill();
                _goldRoll = Tweens.To(() => currentGold, v => { currentGold = v; UpdateGoldTxt(); }, prop.AllCoin, durationFx).InRealTime().Bind(this);
            }
            if (prop.AllGem != (int)currentGem)
            {
                _gemRoll.Kill();
                _gemRoll = Tweens.To(() => currentGem, v => { currentGem = v; UpdateGemTxt(); }, prop.AllGem, durationFx).InRealTime().Bind(this);
            }
        }

        /// <summary>
        /// Rounded to whole coins, because the tween passes through fractions.
        /// </summary>
        public void UpdateGoldTxt() => ShowGold((int)Math.Round(currentGold));

        public void UpdateGemTxt()
        {
            if (gem is not null) gem.text = ": " + currentGem.ToString(CultureInfo.CurrentCulture);
        }

        private void ShowGold(int amount)
        {
            if (gold is null) return;
            // Thousands are grouped with commas in any locale: 1250 with a boost of 100 gives ":
            // 1,250 (+100)". A boost of zero or less adds nothing.
            var text = ": " + amount.ToString("N0", CultureInfo.InvariantCulture);
            int boost = PlayerData.PlayerProp.BoostCoin;
            if (boost > 0) text += " (+" + boost.ToString("N0", CultureInfo.InvariantCulture) + ")";
            gold.text = text;
        }

        public void OnUpdateBtnAds()
        {
            // Once isWatchAds is set, another advert finishing its load must not reopen the button
            // for a second doubling.
            if (btnX2Reward is not null && !isWatchAds) btnX2Reward.interactable = true;
        }

        public void OnConpleteAnimation() { }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            effect?.SetActive(false);
            // The event is static and outlives a showing, so a handler left on it would go on
            // changing the button of a closed popup.
            if (_onAdsLoaded is not null) AdController.OnAdsRewardLoaded -= _onAdsLoaded;
            // Counterpart of the call in OnShowScreen. Being here, it covers every way of closing
            // that comes through this method.
            HeroControl(true);
        }

        // ---- helpers ------------------------------------------------------------------------------------

        private static void SetShown(Button? b, bool shown) => b?.gameObject.SetActive(shown);

        /// <summary>Stage-flow popups take the controls from the hero while they are shown.</summary>
        internal static void HeroControl(bool on)
        {
            // The full name is needed because Player is also a namespace. The skill buttons are
            // told separately, even when there is no hero.
            if (Kovra.Player.Player.Instance?.InputHandler is { } input) input.CanControl = on;
            SkillButtonDelay.RaiseCanControl(on);
        }

        private void Guard(Action a)
        {
            // For side work such as reports: an exception is logged and the caller carries on with
            // its next step.
            try { a(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>The result's three flames: lit up to the number the run collected.</summary>
    public class StarVictory : MonoBehaviour
    {
        public Graphic[] star = Array.Empty<Graphic>();
        public Color StarSprite = HudLook.FlameColour, disableSprite = new(92, 78, 96, 200);

        public void Setup()
        {
            // Only the number collected counts, not which ones: with two collected, flames 0 and 1
            // are lit and 2 is dimmed. More than the array holds simply lights them all.
            int won = MainStats.Instance?.ListStarIndex.Count ?? 0;
            for (int i = 0; i < star.Length; i++) Light(i, i < won);
        }

        public void FullStar()
        {
            for (int i = 0; i < star.Length; i++) Light(i, true);
        }

        /// <summary>
        /// Judged by the flame's present colour, so other code that recolours a flame changes the
        /// answer. An index out of range or an empty slot gives false.
        /// </summary>
        public bool IsLit(int i) => i >= 0 && i < star.Length && star[i] is { } s && s.color == StarSprite;

        private void Light(int i, bool on)
        {
            // Empty slots and destroyed graphics are passed over. The index is not checked here,
            // so callers must keep it within the array, as both loops above do.
            if (star[i] is { IsDestroyed: false } s) s.color = on ? StarSprite : disableSprite;
        }
    }
}
