using static GameDefine;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The heads-up display, kept across scenes: the control buttons, menu and inventory buttons, hearts, lives,
    /// purse, potions and shield, the blade and coating quick panels, the flame bar, the stage progress bar and the
    /// place of the boss health bar, the tutorial skip button, the rate button, the confusion overlay and the
    /// developer god-mode label. The scene flow picks its layout for each arriving scene; the hero, bosses,
    /// tutorials and popups call into it. Its on-screen buttons also answer for their keys.
    /// </summary>
    public class UIManager : ManualSingletonMono<UIManager>
    {
        public const int EarlyLevel = 102;
        public const string GodModeOnText = "Tolvi's God Mode On!";
        public const string GodModeOffText = "Tolvi's God Mode Off!";
        /// <summary>How far the health-upgrade pointer swings (half a world unit at the interface's scale).</summary>
        public const float PointerSwing = 50f;

        public ButtonSkill? btnRangeAttack;
        /// <summary>The main-menu button; reward flights pick their targets by whether it is shown.</summary>
        public GameObject? btnMainMenu;
        /// <summary>The inventory button (it carries a <see cref="MainBar"/>).</summary>
        public GameObject? btnInventory;
        public ButtonSkill? btnInvi;
        public ButtonSkill? btnMeleAttack;
        /// <summary>The jump button (not one the layouts switch).</summary>
        public ButtonSkill? btnJump;
        /// <summary>The full-screen blocker over the controls.</summary>
        public GameObject? blockRaycast;
        /// <summary>Stop points and the currency target of reward flights.</summary>
        public Transform? itemCollectCheckpoint, shurikenCollectCheckpoint, currencyCollectCheckpoint, currencyCollectTagetpoint;
        public GameObject? skipTutorial;
        public DisplayStar? starBar;
        public GameObject? rateButton;
        /// <summary>The boss health bar (hidden until a boss binds it) and the place it sits in.</summary>
        public BossHpBarManager? bossHpBar;
        public RectTransform? bossHpBarSlot;
        public MapProgress? mapProgress;
        public List<BlinkEffect> listStartBinksTut = new();
        [NonSerializedField] public int completeMainTutorialCurrent;
        public LivesPanel? livesPanel;
        public Text? godModeTxt;
        public SpItemController? spItemPanelController;
        public DragController? dragController;
        public CanvasGroup? canvas;
        public GameObject? tutorialHealth;
        public GameObject? debugPanel;
        [NonSerializedField] public bool showRecomentUpgrade;
        [NonSerializedField] public PopupName popupWillShow;
        [NonSerializedField] public TweenHandle tutorialHealthTween;
        public GameObject? confuseMoveEffect;
        public List<Transform> controlBtns = new();
        public GameObject? buttonInput;
        public FixedJoystick? fixedJoystickInput;
        /// <summary>The developer's god-mode switch; made only in developer mode.</summary>
        public GameObject? godModeButton;

        private TweenHandle _godLabelHide;
        private Func<string, bool>? _gate;

        protected override void Awake()
        {
            base.Awake();
            if (Instance != this) return;
            PlayerInputHandler.PressGate = _gate ??= AcceptPress;
        }

        protected override void Start()
        {
            ToggleUI(false);
            if (godModeButton is not null) godModeButton.SetActive(DevFlags.DevMode);
        }

        protected override void OnDestroy()
        {
            if (_gate is not null && PlayerInputHandler.PressGate == _gate) PlayerInputHandler.PressGate = null;
            base.OnDestroy();
        }

        // ---- the keys of the on-screen buttons ---------------------------------------------------

        /// <summary>
        /// Whether a press of a virtual button counts: a button of the display decides by its own rules, a hidden
        /// one refuses (the skill is not offered here), a name the display has no button for always counts.
        /// </summary>
        public bool AcceptPress(string buttonName)
        {
            var button = ControlButton(buttonName);
            if (button is null || button.IsDestroyed) return true;
            if (canvas is not null && canvas.alpha <= 0) return false;
            return button.AcceptPress();
        }

        public ButtonSkill? ControlButton(string buttonName)
        {
            foreach (var b in new[] { btnJump, btnRangeAttack, btnInvi, btnMeleAttack })
                if (b is not null && b.Name == buttonName) return b;
            return null;
        }

        // ---- scene layouts ------------------------------------------------------------------------

        public void ShowUIHome(bool isShow)
        {
            if (canvas is null) return;
            canvas.alpha = isShow ? 0 : 1;
            canvas.blocksRaycasts = !isShow;
            canvas.interactable = !isShow;
        }

        public void ShowUINormalMap(MapInfo? map)
        {
            ShowUIHome(false);
            ShowItemsBar();
            livesPanel?.gameObject.SetActive(true);
            rateButton?.SetActive(false);
            ShowStarBar(true);
            if (map is null) return;
            Kovra.Analytics.AnalyticsManager.BeginPlayLevel(map);
            PlayerData.PlayerMapInfo?.SetCurrentMap(map, false);
            if (!IsShown(btnInvi) && map.MapType != MapType.Suburban && map.Level != 1) ShowSkillButtons();
            ShowLearntControls();
        }

        public void ShowUIMapBoss(MapInfo? map)
        {
            ShowUIHome(false);
            if (map is not null)
            {
                Kovra.Analytics.AnalyticsManager.BeginPlayLevel(map);
                PlayerData.PlayerMapInfo?.SetCurrentMap(map, false);
            }
            ShowStarBar(false);
            ShowItemsBar();
            rateButton?.SetActive(false);
            livesPanel?.gameObject.SetActive(true);
            if (!IsShown(btnInvi)) ShowSkillButtons();
            ShowLearntControls();
        }

        public void ShowUIInVillage(bool isRunFromSplashScene)
        {
            ShowUIHome(false);
            var prop0 = PlayerData.PlayerProp;
            if (prop0 is not null && prop0.IsUnlockFeature(UnlockFeature.CompleteTutorial2) && !isRunFromSplashScene && !showRecomentUpgrade
                && PlayerData.PlayerMapInfo?.GetCurrentMap()?.MapType != MapType.MainVillage)
                IAPManager.Instance?.ShowPackWhenBackToVillage();
            if (showRecomentUpgrade) ShowRecomentDefeat();
            PlayerData.PlayerMapInfo?.SetCurrentMap(new MapInfo(MapType.MainVillage, 0), false);
            if (BossSpawnManager.Instance is { } bosses) bosses.bossMapStatus = BossMapStatus.None;
            ShowStarBar(false);
            var prop = PlayerData.PlayerProp;
            var version = PlayerData.PlayerVersionCheck;
            bool rate = prop is not null && prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2)
                        && version is not null && !version.FeedbackApp && !version.FeedbackAppLater;
            rateButton?.SetActive(rate);
            spItemPanelController?.gameObject.SetActive(false);
            livesPanel?.gameObject.SetActive(false);
            if (!IsShown(btnInvi)) ShowSkillButtons();
            ShowLearntControls();
        }

        public void ShowStarBar(bool isShow)
        {
            if (starBar is null) return;
            starBar.gameObject.SetActive(isShow);
            starBar.ToggleAllStarsMissing(isShow);
        }

        public void ShowLivePanel(bool isShow) => livesPanel?.gameObject.SetActive(isShow);

        /// <summary>Before a stage is (re)loaded: full lives, no boss bar, no blocker.</summary>
        public void ResetLevel()
        {
            livesPanel?.ResetLives();
            bossHpBar?.ResetBossHP();
            ToggleUI(false);
        }

        private void ShowItemsBar()
        {
            if (spItemPanelController is null) return;
            spItemPanelController.gameObject.SetActive(true);
            if (PlayerData.Inventory is { } inventory) spItemPanelController.Init(inventory.DictHealth);
        }

        private void ShowSkillButtons()
        {
            btnInvi?.gameObject.SetActive(true);
            btnMeleAttack?.gameObject.SetActive(true);
        }

        /// <summary>
        /// Once the first stage's lessons are behind the player every control stands on the display, also one whose
        /// lesson was passed by (the display outlives the scenes, so a control hidden for the lessons stays hidden).
        /// </summary>
        public void ShowLearntControls()
        {
            if (PlayerData.PlayerProp is not { } prop || !prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial)) return;
            btnRangeAttack?.gameObject.SetActive(true);
            ShowSkillButtons();
        }

        private static bool IsShown(Component? c) => c is not null && !c.IsDestroyed && c.gameObject.activeInHierarchy;

        // ---- touch blocking and input ---------------------------------------------------------------

        /// <summary>True puts the input blocker over the controls, false takes it away.</summary>
        public void ToggleUI(bool isHide)
        {
            if (blockRaycast is not null && !blockRaycast.IsDestroyed) blockRaycast.SetActive(isHide);
        }

        public void ToggleButtonInput(bool enable) => buttonInput?.SetActive(enable);
        public void ToggleFixedJoystickInput(bool enable) => fixedJoystickInput?.gameObject.SetActive(enable);
        public FixedJoystick? GetFixedJoystick() => fixedJoystickInput;

        /// <summary>The confusion overlay; with <paramref name="reverseBtn"/> the control buttons mirror (or mirror back) over 0.5 s.</summary>
        public void ShowConfuseEffect(bool isTrue, bool reverseBtn)
        {
            confuseMoveEffect?.SetActive(isTrue);
            if (!reverseBtn) return;
            foreach (var t in controlBtns)
            {
                if (t is null || t.IsDestroyed) continue;
                var target = t;
                float to = -target.localScale.X;
                Tweens.To(() => target.localScale.X, x => target.localScale = new Vector3(x, target.localScale.Y, target.localScale.Z), to, 0.5f)
                    .InRealTime().Bind(target);
            }
        }

        // ---- progress and bars --------------------------------------------------------------------

        public void SetUpMapProgress(float maxDistance) => mapProgress?.Init(maxDistance, PlayerData.PlayerMapInfo?.GetCurrentMap());

        public void HideMapProgress() => mapProgress?.Disable();

        /// <summary>A boss that appears binds the boss bar once; the stage progress bar makes way for it.</summary>
        public void SetupBossHpBar(Health bossHealth, Kovra.Data.EnemyConfig config, EnemyType type)
        {
            if (bossHpBar is null || bossHpBar.gameObject.activeSelf) return;
            bossHpBar.Init(bossHealth, config, type);
            mapProgress?.Disable();
        }

        public void DisableBossHpBar() => bossHpBar?.Disable();

        public BossHpBarManager? BossHPBar => bossHpBar;

        // ---- quick panels --------------------------------------------------------------------------

        /// <summary>Whether the stage's blade quick panel is shown.</summary>
        public bool IsShurikenPanelShown => dragController is not null && dragController.shurikenPanel is { } p && dragController.IsActivePanel(p);

        public void ToggleShurikenPanel(bool status) => dragController?.ToggleShurikenPanel(status);
        public void ToggleGreasePanel(bool status) => dragController?.ToggleGreasePanel(status);

        // ---- start-up and tutorials ------------------------------------------------------------------

        /// <summary>Run once by the start-up chain: a new player's first stage starts with a bare display.</summary>
        public void Init()
        {
            HideTutHealth();
            var prop = PlayerData.PlayerProp;
            string scene = GameHost.Current.Scenes.ActiveScene?.name ?? "";
            if (prop is not null && !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2)
                && (PlayerData.PlayerMapInfo?.GetHighestLevel() ?? 0) <= EarlyLevel
                && (scene == SplashController.FirstTutorialScene || scene == SplashController.SplashScene))
            {
                btnMainMenu?.SetActive(false);
                spItemPanelController?.gameObject.SetActive(false);
                rateButton?.SetActive(false);
            }
            dragController?.Init();
        }

        public void TutStartBlinkButtons()
        {
            foreach (var b in listStartBinksTut)
            {
                if (b is null || b.IsDestroyed) continue;
                b.gameObject.SetActive(true);
                b.StartBlink(false);
            }
        }

        public void ToggleBlinkRangeAttackButton(bool enable) => btnRangeAttack?.ToggleBlinkEffect(enable);

        public void SetCurrentMainTutorial(int value)
        {
            completeMainTutorialCurrent = value;
            // the run remembers it, so a death does not send the player through a lesson again
            if (MainStats.Instance is { } stats && value > stats.LessonsDoneInRun) stats.LessonsDoneInRun = value;
        }
        public int GetCurrentMainTutorial() => completeMainTutorialCurrent;

        /// <summary>
        /// The first stage's lesson set-up: the progress at 1 after a reload past a checkpoint (the range lesson is
        /// behind) and 0 otherwise, or the lessons this run has already passed when more; the buttons of the lessons
        /// passed shown, the others hidden, and only the characters and zones still ahead left active.
        /// </summary>
        public void MainTutCheck(TutNPC[] npcTuts, TutTrigger[] tutTriggers)
        {
            var last = MainStats.Instance?.LastCheckpoint ?? Vector3.Zero;
            completeMainTutorialCurrent = Math.Max(last != Vector3.Zero ? 1 : 0, Math.Min(3, MainStats.Instance?.LessonsDoneInRun ?? 0));
            btnRangeAttack?.gameObject.SetActive(completeMainTutorialCurrent >= 1);
            btnInvi?.gameObject.SetActive(completeMainTutorialCurrent >= 2);
            btnMeleAttack?.gameObject.SetActive(completeMainTutorialCurrent >= 3);
            foreach (var n in npcTuts) n?.gameObject.SetActive(n.GetIndex() > completeMainTutorialCurrent);
            foreach (var t in tutTriggers) t?.gameObject.SetActive(t.GetIndex() > completeMainTutorialCurrent);
        }

        /// <summary>The skip button of the first stage's lessons: every control at once, the default blade if it was not given yet.</summary>
        public void OnSkipTutorialClick()
        {
            var prop = PlayerData.PlayerProp;
            if (prop is null || prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial)) return;
            PopupManager.Instance?.CloseCurrentPopup();
            HideSkipBtn();
            if (!IsShown(btnRangeAttack))
            {
                PlayerData.Inventory?.AddItem(InventoryItem.DefautShuriken, 1, false);
                PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
                {
                    PopupType = PopupGetItem.PopupGetItemType.Default,
                    Sprite = GameAsset.Instance?.InventoryItemAsset?.GetIcon(RewardType.SurikenDefault),
                    Number = 0,
                }, ParentPopup.Hight);
            }
            SetCurrentMainTutorial(3);
            NPCController.Instance?.SkipTutorial();
            btnInvi?.gameObject.SetActive(true);
            btnRangeAttack?.gameObject.SetActive(true);
            btnMeleAttack?.gameObject.SetActive(true);
        }

        /// <summary>The instruction of an in-stage lesson (coating use, slot swap, blade use), unless already learnt.</summary>
        public void ShowTut(UnlockFeature tut) => dragController?.ShowTut(tut);

        public void ShowSkip() => skipTutorial?.SetActive(true);
        public void HideSkipBtn() => skipTutorial?.SetActive(false);

        public void ShowDoneTutUpgradeHealth()
        {
            if (tutorialHealth is null) return;
            tutorialHealth.SetActive(true);
            var rt = tutorialHealth.GetComponent<RectTransform>();
            tutorialHealthTween.Kill();
            if (rt is not null)
            {
                float x0 = rt.anchoredPositionX;
                tutorialHealthTween = Tweens.To(() => rt.anchoredPositionX, x => rt.anchoredPositionX = x, x0 + PointerSwing, 1f)
                    .InRealTime().Repeat(-1, LoopMode.Yoyo).Bind(rt);
            }
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog,
                new PopupDialog.Param { QuesId = "T3", NeedLoadResouces = true, CallBack = EndTutHealth }, ParentPopup.Default);
            Tweens.Delay(5f, () =>
            {
                HideTutHealth();
                PlayerData.PlayerProp?.UnlockFeature(UnlockFeature.CompleteTutorial3B);
            }, realTime: true).Bind(this);
        }

        private void EndTutHealth()
        {
            HideTutHealth();
            var prop = PlayerData.PlayerProp;
            prop?.UnlockFeature(UnlockFeature.CompleteTutorial3B);
            if (prop is not null && !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial5))
                Tweens.Delay(0.3f, () => PopupManager.Instance?.OnShowScreen(PopupName.Dialog,
                    new PopupDialog.Param { QuesId = "T5-0", NeedLoadResouces = true }, ParentPopup.Default), realTime: true).Bind(this);
        }

        public void HideTutHealth()
        {
            tutorialHealth?.SetActive(false);
            tutorialHealthTween.Kill();
        }

        // ---- popups from the display's buttons --------------------------------------------------------

        public void ShowRateUs() => PopupManager.Instance?.OnShowScreen(PopupName.RateUs, ParentPopup.Hight);
        public void ShowInventory() => PopupManager.Instance?.OnShowScreen(PopupName.Inventory);
        public void ShowSkin() => PopupManager.Instance?.OnShowScreen(PopupName.SkinChange);
        public void HideButtonRate() => rateButton?.SetActive(false);
        public void ShowDebugPanel() => debugPanel?.SetActive(true);

        // ---- the recommendation after a defeat --------------------------------------------------------

        public void SetRecomentDefeat(PopupName popupName)
        {
            showRecomentUpgrade = true;
            popupWillShow = popupName;
        }

        /// <summary>The suggestion of the last defeat, opened on what it names: the skills without their pack offer, the extra-blade pack, the shop's support packs.</summary>
        public void ShowRecomentDefeat()
        {
            showRecomentUpgrade = false;
            if (popupWillShow == PopupName.None) return;
            var popups = PopupManager.Instance;
            if (popups is null) return;
            switch (popupWillShow)
            {
                case PopupName.UpgradeSkill:
                    popups.OnShowScreen(popupWillShow, new PopupUpgradeSkill.Param { dontShowIap = true }, ParentPopup.Default);
                    break;
                case PopupName.Pack:
                    popups.OnShowScreen(popupWillShow, new PopupPack.Param { Type = IAPType.ExtraShuriken }, ParentPopup.Default);
                    break;
                case PopupName.ShopAll:
                    popups.OnShowScreen(popupWillShow, new PopupShopAll.Param { ShopTab = ShopTab.Packs, TabDefault = 3 }, ParentPopup.Default);
                    break;
                default:
                    popups.OnShowScreen(popupWillShow, ParentPopup.Default);
                    break;
            }
        }

        // ---- developer god mode ----------------------------------------------------------------------------

        /// <summary>On: the hero cannot be hit and the label says so in green. Off: hittable, the label red for a second. Developer mode only.</summary>
        public void ToggleGodMode(bool isOn)
        {
            // Outside developer mode there is no god mode to switch, and no label to flash.
            if (!DevFlags.DevMode) return;
            var health = Kovra.Player.Player.Instance?.Health;
            _godLabelHide.Kill();
            if (isOn)
            {
                if (health is not null) health.canHit = false;
                if (godModeTxt is null) return;
                godModeTxt.gameObject.SetActive(true);
                godModeTxt.color = new Color(80, 220, 110);
                godModeTxt.text = GodModeOnText;
                return;
            }
            if (health is not null) health.canHit = true;
            if (godModeTxt is null) return;
            godModeTxt.gameObject.SetActive(true);
            godModeTxt.color = new Color(236, 80, 70);
            godModeTxt.text = GodModeOffText;
            var label = godModeTxt;
            _godLabelHide = Tweens.Delay(1f, () => label.gameObject.SetActive(false), realTime: true).Bind(label);
        }

        /// <summary>Whether god mode is on (its label shows the "on" text).</summary>
        public bool GetToggleStatus() =>
            godModeTxt is not null && !godModeTxt.IsDestroyed && godModeTxt.gameObject.activeSelf && godModeTxt.text == GodModeOnText;
    }
}
