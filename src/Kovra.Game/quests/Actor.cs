/*
 * Runs the village characters: their quest markers, the talk with the player, the arrows that
 * point to them and their idle animation. Actor sorts its quests into lists, picks one marker,
 * sets its QuestDirection and raises OnQuestChange, on which InteractIconNPC decides whether to
 * show the talk bubble. VillageTalk turns a key press or a tap into Actor.OnTrigger or, without an
 * Actor, QuestNPC.OnPlayerTriger, and these open the popups. QuestDirection and IconHelp both
 * leave the edge geometry to EdgeArrow. Delays around popups and pauses use real time, and event
 * handlers added in Start are taken off in OnDestroy.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Quest
{
    /// <summary>
    /// A village character: shows whether it has a new quest, one under way or one to hand in, points the way to
    /// itself from the screen's edge, and when the player talks to it opens its shop, service or the quest popup.
    /// </summary>
    public class Actor : MonoBehaviour
    {
        public NPCType NPCType;
        public GameObject? newQuestIcon, doneStepIcon, doingIcon, lightFx;
        public QuestDirection? questDirection;
        [NonSerializedField] public List<QuestProgressData> listNewQuest = new(), listDoing = new(), listDoneStep = new();
        /// <summary>
        /// Worked out by OnCheckCollectItem and only read by CheckQuest, where it lifts the marker
        /// to the hand-in one even though listDoneStep may be empty.
        /// </summary>
        [NonSerializedField] public bool haveDoneCollectQuest;
        /// <summary>
        /// True while CheckQuest has a quest marker up; InteractIconNPC keeps its talk bubble back
        /// as long as it is.
        /// </summary>
        [NonSerializedField] public bool onShowIcon;
        public event Action? OnQuestChange;

        /// <summary>Delay, in real seconds, before a closed service screen lets the character speak again.</summary>
        public const float ReturnDelay = 0.3f;

        public NPCType Type => NPCType;

        /// <summary>
        /// The objects subscribed to in Start are kept, so OnDestroy unsubscribes from those same
        /// ones whatever the singletons return by then.
        /// </summary>
        private QuestManager? _quests;
        private PlayerInventory? _inventory;

        protected override void Start()
        {
            // The order matters: CheckQuest fills listDoing, and OnCheckCollectItem searches that
            // list for collections whose goods are already held.
            CheckQuest();
            OnCheckCollectItem();
            _quests = QuestManager.Instance;
            if (_quests is not null) _quests.OnQuestChange += CheckQuest;
            _inventory = PlayerData.Inventory;
            if (_inventory is not null) _inventory.OnDataChange += OnCheckCollectItem;
            // A static event outlives the scene, so without the matching removal in OnDestroy it
            // would keep calling a destroyed character.
            PlayerProp.OnGemChange += OnCheckCollectItem;
        }

        protected override void OnDestroy()
        {
            if (_quests is { IsDestroyed: false }) _quests.OnQuestChange -= CheckQuest;
            if (_inventory is not null) _inventory.OnDataChange -= OnCheckCollectItem;
            PlayerProp.OnGemChange -= OnCheckCollectItem;
            _quests = null;
            _inventory = null;
        }

        /// <summary>Sorts the character's quests by state and shows the one marker that matters most.</summary>
        public void CheckQuest()
        {
            listNewQuest.Clear();
            listDoing.Clear();
            listDoneStep.Clear();
            // Everything is switched off first, so at most one quest marker is lit afterwards,
            // whatever was showing before.
            foreach (var icon in new[] { newQuestIcon, doneStepIcon, doingIcon, lightFx }) icon?.SetActive(false);
            onShowIcon = false;
            var engine = QuestManager.Instance;
            if (engine is null || !engine.DictQuestByNPC.TryGetValue(NPCType, out var ids)) return;
            foreach (var id in ids)
            {
                var copy = engine.GetQuestProgressData(id);
                if (copy is null) continue;
                // The tests run in order: complete goes to hand-in, accepted goes to under way,
                // and the rest counts as new. An accepted quest whose status is MeetNPC therefore
                // lands in listNewQuest, since the player still has to come and talk.
                if (copy.IsComplete) listDoneStep.Add(copy);
                else if (copy.IsAccepted && copy.QuestStatus != QuestStatus.MeetNPC) listDoing.Add(copy);
                else listNewQuest.Add(copy);
            }
            GameObject? marker = null;
            var status = QuestStatus.Doing;
            // Hand-in beats new, and new beats under way. With one new quest and two under way,
            // for example, only newQuestIcon lights and the arrow takes the new-quest colour.
            if (listDoneStep.Count > 0 || haveDoneCollectQuest) { marker = doneStepIcon; status = QuestStatus.Complete; }
            else if (listNewQuest.Count > 0) { marker = newQuestIcon; status = QuestStatus.NewQuest; }
            else if (listDoing.Count > 0) { marker = doingIcon; status = QuestStatus.Doing; }
            // A marker field left unassigned counts as no marker, even with quests in the lists:
            // onShowIcon stays false and the arrow gets Doing, the status that turns it off.
            if (marker is not null)
            {
                marker.SetActive(true);
                questDirection?.ShowArrow(status);
                onShowIcon = true;
                lightFx?.SetActive(true);
            }
            else questDirection?.ShowArrow(QuestStatus.Doing);
            // An exception in a listener is logged here, so it does not travel back into the quest
            // manager or inventory event that led to this call.
            try { OnQuestChange?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>A collection under way whose goods the player now holds turns the marker into the hand-in one.</summary>
        public void OnCheckCollectItem()
        {
            // Reset before the search, so that goods spent since the last check drop the hand-in
            // marker through the CheckQuest call at the end.
            haveDoneCollectQuest = false;
            var engine = QuestManager.Instance;
            if (engine is not null)
                foreach (var q in listDoing)
                {
                    // The first finished collection settles it: the markers are switched directly
                    // and the method returns without re-sorting the lists.
                    if (q.QuestId is not { } id || !engine.CheckHasDoneCollectQuest(id)) continue;
                    haveDoneCollectQuest = true;
                    lightFx?.SetActive(true);
                    doneStepIcon?.SetActive(true);
                    questDirection?.ShowArrow(QuestStatus.Complete);
                    newQuestIcon?.SetActive(false);
                    doingIcon?.SetActive(false);
                    return;
                }
            // Reached when no collection is ready. It has to stay outside the loop, because
            // CheckQuest clears listDoing and that would break the enumeration.
            CheckQuest();
        }

        /// <summary>The player talks to the character.</summary>
        public void OnTrigger()
        {
            Kovra.Player.HeroSounds.Play(AudioClipType.ClickNPC);
            var popups = PopupManager.Instance;
            switch (NPCType)
            {
                case NPCType.NPC_CHIN:
                    // Until that feature is unlocked the character answers with the click sound
                    // alone; a missing PlayerProp counts as locked.
                    if (PlayerData.PlayerProp?.IsUnlockFeature(UnlockFeature.CompleteTutorial2) != true) return;
                    popups?.OnShowScreen(PopupName.Gate, new PopupGate.Param { Callback = () => Later(() =>
                    {
                        // The gate may have taken the player elsewhere during the delay, so the
                        // quest talk follows only if the village is still the active scene.
                        if (GameHost.Current.Scenes.ActiveScene.name == KovraUtils.VillageSceneName) CheckQuestToShow(false);
                    }) }, ParentPopup.Default);
                    break;
                case NPCType.NPC_TRANINGDUMMY:
                    // Asks for adverts before the screen opens, so loading can begin while the
                    // player looks at it.
                    RequestAdverts();
                    popups?.OnShowScreen(PopupName.UpgradeSkill, new PopupUpgradeSkill.Param { Callback = () => Later(() => CheckQuestToShow(false)) }, ParentPopup.Default);
                    break;
                case NPCType.NPC_CHIYO: Shop(ShopTab.GemGold); break;
                case NPCType.NPC_LUCKYWHEEL:
                    RequestAdverts();
                    popups?.OnShowScreen(PopupName.LuckyWheel, new PopupLuckyWheel.Param { Callback = () => Later(() => CheckQuestToShow(false)) }, ParentPopup.Default);
                    break;
                case NPCType.NPC_AYA: Shop(ShopTab.Item); break;
                case NPCType.NPC_MAI: Shop(ShopTab.Materias); break;
                case NPCType.NPC_YUU: Shop(ShopTab.Packs); break;
                // Characters without a service of their own in this switch go straight to the
                // quest check, which also holds the feature-locked screens.
                default: CheckQuestToShow(false); break;
            }
        }

        private static void RequestAdverts()
        {
            var ads = AdController.Instance;
            ads?.Request();
            ads?.RequestRewarded();
        }

        private static void Shop(ShopTab tab) =>
            PopupManager.Instance?.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { TabDefault = 0, ShopTab = tab }, ParentPopup.Default);

        /// <summary>
        /// Real time keeps the delay running when game time is stopped. The character may be
        /// destroyed within those 0.3 seconds, so the action is dropped in that case.
        /// </summary>
        private void Later(Action action) => Tweens.Delay(ReturnDelay, () => { if (!IsDestroyed) action(); }, realTime: true);

        /// <summary>The quest popup when there is anything to talk about, else the character's own screen if it has one.</summary>
        public void CheckQuestToShow(bool showPopupQuest)
        {
            var popups = PopupManager.Instance;
            // Comes before everything else, even a forced quest popup: when TryGive returns true
            // the talk ends here and no screen opens.
            if (NPCType == NPCType.NPC_MILLUK && MillukBrew.TryGive()) return;
            // haveDoneCollectQuest is asked as well, so a collection that is ready to hand in
            // opens the quest popup whatever HasAnyQuest answers.
            if (showPopupQuest || QuestManager.Instance?.HasAnyQuest(NPCType) == true || haveDoneCollectQuest)
            {
                popups?.OnShowScreen(PopupName.QuestPopup, new PopupQuest.Param { NPCType = NPCType }, ParentPopup.Default);
                return;
            }
            var prop = PlayerData.PlayerProp;
            switch (NPCType)
            {
                // Each case also demands its unlocked feature. A locked one matches nothing, so
                // the talk then ends without a screen.
                case NPCType.NPC_YIN when prop?.IsUnlockFeature(UnlockFeature.UnlockGarden) == true:
                    // The garden opens only once internet time is known; otherwise the player gets
                    // the connection notice.
                    if (UpdateManager.Instance?.HasInternetTime == true) popups?.OnShowScreen(PopupName.Garden, ParentPopup.Default);
                    else popups?.ShowNotice(LanguageUtils.GetLanguageValue("InternetCheck"));
                    break;
                case NPCType.NPC_MILLUK when prop?.IsUnlockFeature(UnlockFeature.CraftPoisonGrease) == true:
                    popups?.OnShowScreen(PopupName.CraftPotion, ParentPopup.Default);
                    break;
                case NPCType.NPC_WAN when prop?.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken) == true:
                    popups?.OnShowScreen(PopupName.CraftShuriken, ParentPopup.Default);
                    break;
            }
        }

        /// <summary>Opens the quest popup for this character (the village lesson binds it).</summary>
        public void OnTrigerTutorial2() => CheckQuestToShow(true);
    }

    /// <summary>A character bound to one dialogue, played once per visit of the scene.</summary>
    public class QuestNPC : MonoBehaviour
    {
        public NPCType NPCType;
        public string idQuest = "";
        public GameObject? newQuestIcon, lightFx;
        public QuestDirection? questDirection;
        public Camera? cameraFolow;
        /// <summary>
        /// Cleared by the dialogue's callback and not when the dialogue opens, so until that
        /// callback runs the character can still be triggered. It is not stored, so a newly loaded
        /// scene starts with it as set up.
        /// </summary>
        public bool canTriger = true;

        public const float LookAroundSeconds = 2f;
        public const float WideView = 22f, NormalView = 10f;

        public NPCType Type => NPCType;

        protected override void Start()
        {
            newQuestIcon?.SetActive(true);
            lightFx?.SetActive(true);
            questDirection?.ShowArrow(QuestStatus.NewQuest);
        }

        public void OnPlayerTriger()
        {
            if (!canTriger) return;
            Kovra.Player.HeroSounds.Play(AudioClipType.ClickNPC);
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param
            {
                QuesId = idQuest,
                NeedLoadResouces = true,
                CallBack = () =>
                {
                    newQuestIcon?.SetActive(false);
                    canTriger = false;
                    var prop = PlayerData.PlayerProp;
                    // Only the dialogues T1 and T5 unlock something; any other id just plays and
                    // retires the marker.
                    if (idQuest == "T1") prop?.UnlockFeature(UnlockFeature.CompleteTutorial2A);
                    else if (idQuest == "T5") prop?.UnlockFeature(UnlockFeature.CompleteTutorial5);
                },
            }, ParentPopup.Default);
        }

        /// <summary>A two-second look around: controls hidden, play paused, the view widened and brought back.</summary>
        public void FreeTime2S()
        {
            UIManager.Instance?.ShowUIHome(true);
            GameConfig.Instance?.PauseGame(true);
            // Measured in real time because play is paused: a delay on game time might never end
            // and so never lift the pause.
            Tweens.Delay(LookAroundSeconds, () =>
            {
                UIManager.Instance?.ShowUIHome(false);
                GameConfig.Instance?.PauseGame(false);
            }, realTime: true);
            // Without a camera the pause and its release still happen, only the zoom is left out.
            if (cameraFolow is not { } cam) return;
            // Widens for 1 second, holds for 1 and narrows for 1. The controls come back after 2
            // seconds, just as the narrowing starts, so the last second of it runs during play.
            // The view ends at NormalView whatever size it started from.
            Tweens.Sequence()
                .Then(Tweens.To(() => cam.orthographicSize, v => cam.orthographicSize = v, WideView, 1f))
                .Gap(1f)
                .Then(Tweens.To(() => cam.orthographicSize, v => cam.orthographicSize = v, NormalView, 1f))
                .InRealTime();
        }
    }

    /// <summary>The character's name and its interaction icon, shown while the hero stands near.</summary>
    public class InteractIconNPC : MonoBehaviour
    {
        public Actor? myNpc;
        public QuestNPC? questNPC;
        /// <summary>
        /// True for an icon that belongs to no quest character: Start then looks up no owner and
        /// writes no name, and the icon shows on contact alone.
        /// </summary>
        public bool notNpcQuest;
        public GameObject? iconShow;
        public Kovra.Stage.Text3D? txtName;
        [NonSerializedField] public bool interact;
        public UnlockFeature unlockFeature = UnlockFeature.None;

        protected override void Start()
        {
            if (!notNpcQuest)
            {
                // A reference set beforehand wins; the parents are searched only for an empty one.
                myNpc ??= GetComponentInParent<Actor>();
                questNPC ??= GetComponentInParent<QuestNPC>();
                if (myNpc is not null) myNpc.OnQuestChange += ShowIcon;
                if (txtName is not null)
                {
                    var key = myNpc is not null ? KovraUtils.GetNPCName(myNpc.Type) : questNPC is not null ? KovraUtils.GetNPCName(questNPC.Type) : "";
                    // Lowered first because ToTitleCase leaves words written wholly in capitals as
                    // they are: "AYA" would stay "AYA", while "aya" becomes "Aya".
                    txtName.text = System.Globalization.CultureInfo.CurrentCulture.TextInfo.ToTitleCase(key.ToLower(System.Globalization.CultureInfo.CurrentCulture));
                }
            }
            // a hero already standing here (its contact came in before this first frame) keeps what it was shown
            if (interact) return;
            txtName?.gameObject.SetActive(false);
            iconShow?.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (myNpc is not null) myNpc.OnQuestChange -= ShowIcon;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag(Gate.HeroTag)) return;
            txtName?.gameObject.SetActive(true);
            // Set before ShowIcon is called, since ShowIcon shows nothing while interact is false.
            interact = true;
            if (notNpcQuest && iconShow is not null) iconShow.SetActive(true);
            if (myNpc is not null) ShowIcon();
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (!other.CompareTag(Gate.HeroTag)) return;
            txtName?.gameObject.SetActive(false);
            iconShow?.SetActive(false);
            interact = false;
        }

        /// <summary>Shows (never hides) the icon: unlocked, no quest marker over the character, the hero in range.</summary>
        public void ShowIcon()
        {
            bool unlocked = unlockFeature == UnlockFeature.None || PlayerData.PlayerProp?.IsUnlockFeature(unlockFeature) == true;
            // With no Actor the pattern fails, so a QuestNPC never gets its bubble from here.
            // Because Actor raises OnQuestChange after each full sort, the bubble can also appear
            // while the hero is already standing by, once the last quest marker goes.
            if (unlocked && myNpc is { onShowIcon: false } && interact && iconShow is not null) iconShow.SetActive(true);
        }
    }

    /// <summary>
    /// How a player talks to a village character: while the hero stands by it, the confirm key ("Submit": Enter,
    /// gamepad A); and a tap on the character, its talk bubble or its quest mark while either shows. Nothing is said
    /// while a popup is open.
    /// </summary>
    public class VillageTalk : MonoBehaviour
    {
        public InteractIconNPC? icon;

        /// <summary>Half the width and the height of the area a tap on the character hits, from its feet.</summary>
        public const float TapHalfWidth = 1.4f, TapHeight = 4.6f;

        protected override void Update()
        {
            if (icon is null) return;
            var input = GameHost.Current.Input;
            // an Enter that a selected control (a drop-down) took this frame is not for the villager
            bool enter = icon.interact && input.GetButtonDown(PopupKeys.ConfirmButton) && !UIModule.Current.NavigationTaken;
            // Looked at only when the key did not fire, so one frame starts one talk at most.
            // Unlike the key, a tap does not ask for the hero to be near: a visible quest mark is
            // enough.
            bool tap = !enter && input.PointerDown && Tapped(input.PointerPosition);
            if (!enter && !tap) return;
            var popups = PopupManager.Instance;
            // Checked after the input, so the popup search runs only in frames where the player
            // did try to talk.
            if (popups is not null && PopupKeys.TopPopup(popups) is not null) return;
            if (icon.myNpc is { } actor) actor.OnTrigger();
            else icon.questNPC?.OnPlayerTriger();
        }

        /// <summary>A tap on this character while it shows its bubble or a mark, and not on a control of the screen.</summary>
        private bool Tapped(Vector2 window)
        {
            // The null-forgiving mark relies on Update, the caller, having returned already when
            // icon is null.
            bool shows = icon!.iconShow is { activeInHierarchy: true }
                || icon.myNpc is { onShowIcon: true }
                || icon.questNPC is { canTriger: true, newQuestIcon.activeInHierarchy: true };
            if (!shows || GameHost.Current.GetModule<UIModule>().IsPointerOverUI) return false;
            if (Camera.main is not { } cam) return false;
            var at = cam.ScreenToWorldPoint(window);
            var feet = transform.position;
            // With feet at (10, 2) the area runs from 8.6 to 11.4 across and from 1.7 to 6.6 up;
            // the 0.3 below the feet forgives a slightly low tap.
            return MathF.Abs(at.X - feet.X) <= TapHalfWidth && at.Y >= feet.Y - 0.3f && at.Y <= feet.Y + TapHeight;
        }
    }

    /// <summary>The arrow at the screen's edge that points towards a character out of view.</summary>
    public class QuestDirection : MonoBehaviour
    {
        public Transform? npcTransform;
        public ShapeRenderer? questIcon;
        public float distanceFromEdge = 20;
        public Transform? arrow;
        public Color iconDone = new(70, 160, 90), iconNew = new(240, 190, 40);
        public float speed = 20;
        [NonSerializedField] public Camera? mainCamera;
        /// <summary>
        /// Whether the character has something to point at. LateUpdate decides separately whether
        /// it is out of view, and the icon needs both.
        /// </summary>
        [NonSerializedField] public bool _showDirrect;

        /// <summary>How far above the character's feet the arrow aims.</summary>
        public const float Raise = 2.1f;

        protected override void Start() => mainCamera = Camera.main;

        public void ShowArrow(QuestStatus questStatus)
        {
            // A call made while this object is inactive is ignored and not remembered, so the
            // status has to be sent again once it is active.
            if (!gameObject.activeInHierarchy) return;
            switch (questStatus)
            {
                case QuestStatus.NewQuest or QuestStatus.MeetNPC:
                    _showDirrect = true;
                    Tint(iconNew);
                    break;
                case QuestStatus.Complete:
                    _showDirrect = true;
                    Tint(iconDone);
                    break;
                // Doing ends up here: a quest under way needs no visit yet, so no arrow leads to
                // the character.
                default:
                    _showDirrect = false;
                    break;
            }
        }

        private void Tint(Color c)
        {
            if (questIcon is not null) questIcon.color = c;
        }

        protected override void LateUpdate()
        {
            if (!_showDirrect || npcTransform is null || questIcon is null) return;
            mainCamera ??= Camera.main;
            if (mainCamera is null) return;
            var target = npcTransform.position + new Vector3(0, Raise, 0);
            // Unscaled time keeps the icon gliding at its usual pace when game time is slowed or
            // stopped.
            bool off = EdgeArrow.Follow(mainCamera, target, questIcon.transform, arrow, distanceFromEdge, speed, Time.unscaledDeltaTime);
            // Switches only on a change. The icon needs an object of its own: on this one, hiding
            // it would also stop LateUpdate and leave nothing to show it again.
            if (questIcon.gameObject.activeSelf != off) questIcon.gameObject.SetActive(off);
        }
    }

    /// <summary>A help arrow: first big in the middle of the screen, then it flies to the edge and follows the character.</summary>
    public class IconHelp : MonoBehaviour
    {
        public enum StatusIcon { MidScreen = 0, Moving = 1, OutSide = 2 }

        public Transform? npcTransform;
        public Transform? arrowSpriteRenderer;
        public float distanceFromEdge = 20;
        public Transform? arrow;
        public float speed = 20;
        /// <summary>
        /// Moves forward only: MidScreen until timeInMid has passed, Moving during the flight, and
        /// OutSide from the end of the flight on.
        /// </summary>
        public StatusIcon status;
        public float timeInMid = 1.5f;
        [NonSerializedField] public Camera? mainCamera;
        [NonSerializedField] public float timer;

        protected override void Update()
        {
            // Switching itself off also stops this Update, so the arrow does not return by itself
            // when the character does.
            if (npcTransform is null || !npcTransform.gameObject.activeInHierarchy)
            {
                gameObject.SetActive(false);
                return;
            }
            mainCamera ??= Camera.main;
            if (mainCamera is null || arrowSpriteRenderer is null) return;
            var target = npcTransform.position;
            float w = GameHost.Current.ScreenWidth, h = GameHost.Current.ScreenHeight;
            var centre = mainCamera.ScreenToWorldPoint(new Vector2((int)(w / 2), (int)(h / 2)));
            switch (status)
            {
                case StatusIcon.MidScreen:
                    timer += Time.deltaTime;
                    if (timer <= timeInMid)
                    {
                        transform.localScale = new Vector3(3, 3, 0);
                        arrowSpriteRenderer.gameObject.SetActive(true);
                        arrowSpriteRenderer.position = new Vector3(centre.X, centre.Y, arrowSpriteRenderer.position.Z);
                        EdgeArrow.Point(arrow, centre, target);
                    }
                    else
                    {
                        // Set at once so that the tweens below start a single time; the next frame
                        // already takes the Moving branch.
                        status = StatusIcon.Moving;
                        transform.TweenScale(1.5f, 0.5f);
                        timer = 0;
                        arrowSpriteRenderer.position = new Vector3(centre.X, centre.Y, arrowSpriteRenderer.position.Z);
                        // Worked out once at take-off, so a camera move during the half second is
                        // made up for only when OutSide starts following. For a character already
                        // on screen the point is near the character itself.
                        var edge = EdgeArrow.EdgePoint(mainCamera, mainCamera.WorldToScreenPoint(target), distanceFromEdge);
                        // The end of the flight, not a timer, starts the following, so Follow and
                        // the tween do not both move the icon.
                        arrowSpriteRenderer.TweenPosition(new Vector2(edge.X, edge.Y), 0.5f).OnFinished(() => status = StatusIcon.OutSide);
                    }
                    break;
                case StatusIcon.Moving:
                    timer += Time.deltaTime;
                    EdgeArrow.Point(arrow, arrowSpriteRenderer.position, target);
                    break;
                case StatusIcon.OutSide:
                    bool off = EdgeArrow.Follow(mainCamera, target, arrowSpriteRenderer, arrow, distanceFromEdge, speed, Time.deltaTime);
                    if (arrowSpriteRenderer.gameObject.activeSelf != off) arrowSpriteRenderer.gameObject.SetActive(off);
                    break;
            }
        }
    }

    /// <summary>The shared geometry of the edge arrows.</summary>
    public static class EdgeArrow
    {
        /// <summary>
        /// Moves <paramref name="icon"/> towards the edge point of <paramref name="target"/> and turns the arrow to it;
        /// true when the target is off screen (the icon shows exactly then).
        /// </summary>
        public static bool Follow(Camera cam, Vector3 target, Transform icon, Transform? arrow, float edge, float speed, float dt)
        {
            var s = cam.WorldToScreenPoint(target);
            float w = GameHost.Current.ScreenWidth, h = GameHost.Current.ScreenHeight;
            // The borders count as on screen: in a window 1920 wide, x = 1920 is visible and 1921
            // is not. On a false result the icon is left where it was, for the caller to hide.
            bool off = s.X < 0 || s.Y < 0 || s.X > w || s.Y > h;
            if (!off) return false;
            var goal = EdgePoint(cam, s, edge);
            var p = icon.position;
            // The share of the remaining way covered this frame. At 60 frames a second and speed
            // 20 it is about 0.33, so the icon slows as it nears the goal; from 0.05 seconds a
            // frame upwards the cap of 1 puts it on the goal instead of past it.
            float t = Math.Min(1f, dt * speed);
            icon.position = new Vector3(p.X + (goal.X - p.X) * t, p.Y + (goal.Y - p.Y) * t, p.Z);
            var camPos = cam.transform.position;
            // The angle is measured from the camera's centre and not from the icon, so it stays
            // steady while the icon still glides. Zero means the target is to the right and 90
            // above, so the arrow's picture has to point right when unrotated.
            if (arrow is not null)
                arrow.localRotationZ = MathF.Atan2(target.Y - camPos.Y, target.X - camPos.X) * 180f / MathF.PI;
            return true;
        }

        /// <summary>The world point of a screen point held <paramref name="edge"/> pixels inside the window.</summary>
        public static Vector3 EdgePoint(Camera cam, Vector2 screen, float edge)
        {
            float w = GameHost.Current.ScreenWidth, h = GameHost.Current.ScreenHeight;
            // Each axis is held on its own: with width 1920 and edge 20, x = 2500 becomes 1900 and
            // an x of 700 stays. The inner Max covers a window narrower than two edges, where
            // Clamp would throw because its minimum exceeded its maximum.
            var clamped = new Vector2(Math.Clamp(screen.X, edge, Math.Max(edge, w - edge)), Math.Clamp(screen.Y, edge, Math.Max(edge, h - edge)));
            return cam.ScreenToWorldPoint(clamped);
        }

        public static void Point(Transform? arrow, Vector3 from, Vector3 to)
        {
            // The same angle as in Follow, but from a point the caller picks, such as the icon's
            // own position during the flight.
            if (arrow is not null) arrow.localRotationZ = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
        }
    }

    /// <summary>Keeps a character animated: its idle on loop, and now and then one of its extra moves over it.</summary>
    public class NpcStainAnimController : MonoBehaviour
    {
        public SkeletonAnimation? skeleton;
        public string mainAnim = "idle";
        public float timeBettweenAnim = 5;
        public List<string> listAnimRandomJoin = new();
        [NonSerializedField] public TweenHandle tween;

        /// <summary>
        /// OnEnable comes before Start the first time; the flag leaves that first scheduling to
        /// Start, after the idle has been set.
        /// </summary>
        private bool _started;

        protected override void Start()
        {
            _started = true;
            // The idle loops on track 0, while the extra moves go on track 1 and so do not replace
            // it.
            skeleton?.AnimationState.SetAnimation(0, mainAnim, true);
            DelayRunRandomAnim();
        }

        protected override void OnEnable()
        {
            if (_started) DelayRunRandomAnim();
        }

        /// <summary>
        /// Stops the chain while the character is hidden; OnEnable starts it again with a full
        /// wait.
        /// </summary>
        protected override void OnDisable() => tween.Kill();

        public void DelayRunRandomAnim()
        {
            if (!gameObject.activeInHierarchy) return;
            // Ends any pending wait first, so two calls in a row still leave one chain of moves
            // and not two.
            tween.Kill();
            tween = Tweens.Delay(timeBettweenAnim, () =>
            {
                if (IsDestroyed) return;
                if (listAnimRandomJoin.Count > 0 && skeleton is not null)
                {
                    var name = listAnimRandomJoin[GameHost.Current.Random.Next(listAnimRandomJoin.Count)];
                    // A name the skeleton does not have is skipped, and that round passes with the
                    // idle alone.
                    if (skeleton.SkeletonDataAsset.FindAnimation(name) is not null) skeleton.AnimationState.SetAnimation(1, name, false);
                }
                // Schedules the next round even when nothing was played. The wait counts from the
                // start of a move, so one longer than timeBettweenAnim can be replaced before it
                // ends.
                DelayRunRandomAnim();
            }, realTime: true);
        }
    }
}
