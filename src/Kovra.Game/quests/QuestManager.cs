/*
 * Holds the quest tables and runs new-flow quests from activation to hand-in. InitData must run
 * first: it brings the saved record up to date, fills DictQuestProgress and subscribes to
 * inventory and gem changes. KillEnemy, OnCheckCollectItem and OnCollectedFlame then walk a
 * snapshot of the live quests, compare progress with the target, and start a hand-in when it is
 * met. At home that is a dialogue; elsewhere SendPostmanToCompleteQuest sends the crow, or queues
 * the quest for Update until a hero is there. The hand-ins share the sendingQuest guard and end in
 * CompleteNewFlowQuest, while origin quests are passed on to DoneQuestStep.
 */
using System.Globalization;
using Kovra.Defines;
using static GameDefine;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.Quest
{
    /// <summary>
    /// The quest engine. New-flow quests ("Q…") are introduced by a dialogue, count kills, held goods or flames,
    /// and are handed in by a dialogue at home or by the crow courier elsewhere. Origin quests (side "S…", daily
    /// "D…") advance through their steps in the quest popup. Lives for the whole run.
    /// </summary>
    public partial class QuestManager : ManualSingletonMono<QuestManager>
    {
        /// <summary>
        /// Compared with the active scene's name; it decides between a dialogue opened directly and
        /// a hand-in by crow.
        /// </summary>
        public const string HomeScene = "Home";
        /// <summary>
        /// Seconds of real time between activating a collection quest and testing the goods the
        /// player already holds.
        /// </summary>
        public const float CollectionRecheckDelay = 5f;
        public const float DefeatHandInDelay = 1f;
        public const float HomeFlameHandInDelay = 2f;

        /// <summary>Main quest id → the progress flags its completion grants.</summary>
        private static readonly (string questId, UnlockFeature[] features)[] MainQuestUnlocks =
        {
            ("M3", new[] { UnlockFeature.UnlockHarvest, UnlockFeature.UnlockYin }),
            ("M4", new[] { UnlockFeature.CompleteTutorial3 }),
            ("M5", new[] { UnlockFeature.UnlockToru }),
            ("M6", new[] { UnlockFeature.UnlockGarden }),
            ("M7", new[] { UnlockFeature.UnlockMining }),
            ("M8", new[] { UnlockFeature.CraftBronzeShuriken, UnlockFeature.CompleteTutorial7 }),
            ("M9", new[] { UnlockFeature.CraftPoisonGrease, UnlockFeature.CompleteTutorial9 }),
            ("M12", new[] { UnlockFeature.BossZ1 }),
            ("M13", new[] { UnlockFeature.Zone2 }),
            ("M14", new[] { UnlockFeature.BossZ2 }),
        };

        /// <summary>Authored: the side and daily quest lists.</summary>
        public QuestDataBase SideQuestData = new();
        public QuestDataBase DailyQuestData = new();

        /// <summary>
        /// Raised through RaiseQuestChange. InitData adds OnQuestUpdate as a listener, which is how
        /// the quest badge follows these changes.
        /// </summary>
        public event Action? OnQuestChange;

        /// <summary>
        /// Quest ids by the character they stand at. RefreshNPCStatus fills it from saved progress
        /// and UpdateNPCStatus moves an id between lists.
        /// </summary>
        [NonSerializedField] public Dictionary<NPCType, List<string>> DictQuestByNPC = new();
        /// <summary>
        /// The working progress of live quests, by id. An id in this table is what makes a quest
        /// live: counting passes walk its keys, and completing a quest removes it. Code that
        /// changes an entry also has to update PlayerData.PlayerQuest if the change is to be saved.
        /// </summary>
        [NonSerializedField] public Dictionary<string, QuestProgressData> DictQuestProgress = new();
        [NonSerializedField] public List<string> questHaveClick = new();
        /// <summary>A courier or home collection hand-in is under way; no other starts meanwhile.</summary>
        [NonSerializedField] public bool sendingQuest;

        /// <summary>Courier hand-ins waiting for a hero to fly to.</summary>
        private readonly List<(string questId, Action? callback)> _waitingForHero = new();
        private readonly List<string> _pass = new();
        /// <summary>
        /// Keeps a second InitData from subscribing twice, which would run each check twice per
        /// change, and tells OnDestroy whether there is anything to undo.
        /// </summary>
        private bool _subscribed;

        /// <summary>
        /// The first letter alone decides: "Q5" is new-flow, "S1" is not, and null or empty is not.
        /// </summary>
        public static bool IsNewFlowQuest(string? questId) => !string.IsNullOrEmpty(questId) && questId[0] == 'Q';

        /// <summary>The shipped side and daily quest lists, in the configuration folder.</summary>
        public const string SideQuestTable = "side_quests", DailyQuestTable = "daily_quests";

        protected override void Awake()
        {
            base.Awake();
            // base.Awake can leave this instance destroyed, and then no lists are loaded into it.
            if (IsDestroyed) return;
            // the lists ship with the game; a list a scene authored itself is kept
            if (SideQuestData.QuestAssets.Count == 0) SideQuestData = Kovra.Data.ConfigFile.Load<QuestDataBase>(SideQuestTable);
            if (DailyQuestData.QuestAssets.Count == 0) DailyQuestData = Kovra.Data.ConfigFile.Load<QuestDataBase>(DailyQuestTable);
            // Besides the wrong letters this drops null entries, which the daily reset and the
            // boss check rely on: they read each daily quest without a null test.
            KeepKind(SideQuestData, 'S', SideQuestTable);
            KeepKind(DailyQuestData, 'D', DailyQuestTable);
        }

        /// <summary>A list keeps only quests of its own kind: any other id could never be looked up in it.</summary>
        private static void KeepKind(QuestDataBase list, char kind, string table)
        {
            list.m_questAssets.RemoveAll(q =>
            {
                if (q is not null && q.Id.Length > 0 && q.Id[0] == kind) return false;
                Log.Error("Quest list " + table + ": dropped an entry whose id does not begin with " + kind + ": " + (q?.Id ?? "(none)"));
                return true;
            });
        }

        // ---- start-up ----------------------------------------------------------------------------------

        /// <summary>Start-up of the quest engine, run once by the save data's start-up chain.</summary>
        public void InitData()
        {
            var record = PlayerData.PlayerQuest;
            var prop = PlayerData.PlayerProp;
            // Without the saved quests or the player's properties nothing is set up, subscriptions
            // included.
            if (record is null || prop is null) return;
            foreach (NPCType npc in Enum.GetValues<NPCType>())
                if (npc != NPCType.None && !DictQuestByNPC.ContainsKey(npc)) DictQuestByNPC[npc] = new List<string>();

            // A stored count of zero is taken as not yet counted. For a player who has finished
            // none, the count is simply repeated at each start.
            if (record.MainQuestFinishCount == 0) record.CountMainQuestFinish();
            if (record.SideQuestFinishCount == 0) record.CountSideQuestFinish();

            var completed = record.ListCompleteQuest;
            // The flags are granted again from the completed list at each start, so a flag missing
            // from the save is restored. A completed M8, for example, gives both
            // CraftBronzeShuriken and CompleteTutorial7.
            foreach (var (questId, features) in MainQuestUnlocks)
            {
                if (!completed.Contains(questId)) continue;
                foreach (var feature in features) prop.UnlockFeature(feature);
                if (questId == "M6") IAPManager.Instance?.CheckPack(IAPType.GardenExpand, true);
            }

            foreach (var side in SideQuestData.QuestAssets)
            {
                if (side is null || completed.Contains(side.Id) || record.DictActiveQuest.ContainsKey(side.Id)) continue;
                if (AllCompleted(side.ConditionUnlock)) record.ActiveQuest(side.Id, side.NPCGetQuest);
            }

            int highest = PlayerData.PlayerMapInfo?.GetHighestLevel() ?? 0;
            // The level reached grants these features even when their quest is not completed. A
            // highest level of 103 gives harvest but not mining; 104 gives both.
            if (!prop.IsUnlockFeature(UnlockFeature.UnlockMining) && highest > 103) prop.UnlockFeature(UnlockFeature.UnlockMining);
            if (!prop.IsUnlockFeature(UnlockFeature.UnlockHarvest) && highest > 102) prop.UnlockFeature(UnlockFeature.UnlockHarvest);

            // Removals and activations are collected first and applied after the loop, because
            // activating adds to the record's active quests, and a dictionary must not grow while
            // it is being enumerated.
            var remove = new List<string>();
            var activate = new List<string>();
            foreach (var (id, progress) in record.DictActiveQuest)
            {
                // A new-flow quest goes live with the saved progress object itself, so it goes on
                // from the step and count it had.
                if (IsNewFlowQuest(id)) { DictQuestProgress[id] = progress; continue; }
                remove.Add(id);
                // An active M12 is carried over as Q5 and an active M14 as Q6, both from dialogue
                // step 0. If Q5 or Q6 is already live, ActiveNewFlowQuest leaves it alone.
                if (id == "M12") activate.Add("Q5");
                else if (id == "M14") activate.Add("Q6");
            }
            foreach (var id in remove) record.RemoveQuest(id);
            foreach (var id in activate) ActiveNewFlowQuest(GetQuestInfo(id), 0);

            if (!_subscribed)
            {
                _subscribed = true;
                OnQuestChange += OnQuestUpdate;
                if (PlayerData.Inventory is { } inventory) inventory.OnDataChange += OnCheckCollectItem;
                // A static event that outlives this object, so OnDestroy has to detach the handler
                // or it would go on being called on a destroyed manager.
                PlayerProp.OnGemChange += OnCheckCollectItem;
            }
            // Comes last, so the change event it raises already reaches the listener added above
            // and the badge matches the loaded quests.
            RefreshNPCStatus();
        }

        protected override void OnDestroy()
        {
            if (_subscribed)
            {
                if (PlayerData.Inventory is { } inventory) inventory.OnDataChange -= OnCheckCollectItem;
                PlayerProp.OnGemChange -= OnCheckCollectItem;
                _subscribed = false;
            }
            base.OnDestroy();
        }

        private static bool AllCompleted(string? idList)
        {
            var completed = PlayerData.PlayerQuest?.ListCompleteQuest;
            if (completed is null) return false;
            // "S1-S2" needs both S1 and S2. An empty or null list still splits into one empty id,
            // which has to be found like any other, so a missing condition does not pass merely by
            // being empty.
            foreach (var id in (idList ?? "").Split('-'))
                if (!completed.Contains(id)) return false;
            return true;
        }

        // ---- lookup ------------------------------------------------------------------------------------

        /// <summary>The definition of a quest id: daily and side quests from their lists, new-flow quests from "Quest/" + id.</summary>
        public Quest? GetQuestInfo(string? questId)
        {
            if (string.IsNullOrEmpty(questId)) return null;
            // The first letter picks the source, so "M3" ends in the default case and has no
            // definition even though it can stand in the completed list. The object returned is
            // the shared definition, not a private one, so callers must not change it.
            switch (questId[0])
            {
                case 'D': return DailyQuestData.QuestAssets.Find(q => q is not null && q.Id == questId);
                case 'Q': return QuestAssets.Load(questId);
                case 'S': return SideQuestData.QuestAssets.Find(q => q is not null && q.Id == questId);
                default:
                    Log.Info("Miss key quest " + questId[0]);
                    return null;
            }
        }

        public QuestProgressData? GetQuestProgressData(string? questId)
        {
            if (questId is null || !DictQuestProgress.TryGetValue(questId, out var live)) return null;
            var copy = live.Clone();
            // The time fields are blanked on the clone, so the live entry keeps its own.
            copy.TimeAcceptQuest = null;
            copy.TimeQuestInprogress = 0;
            copy.LastUpdateQuestInProgressTime = null;
            return copy;
        }

        public QuestStep? GetQuestStep(string? questId)
        {
            if (questId is null || !DictQuestProgress.TryGetValue(questId, out var live)) return null;
            var steps = GetQuestInfo(questId)?.QuestSteps;
            // Null also when CurrentStep has run past the last step or lies below zero, so callers
            // need no range check of their own.
            return steps is not null && live.CurrentStep >= 0 && live.CurrentStep < steps.Count ? steps[live.CurrentStep] : null;
        }

        /// <summary>
        /// The same lookup over DialogueSteps, the list that new-flow quests count and talk by.
        /// </summary>
        public QuestDialogueStep? GetQuestDialogueStep(string? questId)
        {
            if (questId is null || !DictQuestProgress.TryGetValue(questId, out var live)) return null;
            var steps = GetQuestInfo(questId)?.DialogueSteps;
            return steps is not null && live.CurrentStep >= 0 && live.CurrentStep < steps.Count ? steps[live.CurrentStep] : null;
        }

        /// <summary>The target of the quest's first collecting step, empty when it has none.</summary>
        public string GetTargetValue(string? questId)
        {
            var quest = GetQuestInfo(questId);
            if (quest is null) return "";
            // The first match wins, whatever step the quest is at; flame and kill steps are passed
            // over.
            foreach (var step in quest.QuestSteps)
                if (step.ConditionType is QuestStepType.Collection or QuestStepType.CollectAndGift) return step.Target ?? "";
            return "";
        }

        public void NextDialog(string questId)
        {
            // Moves CurrentStep and leaves LastCacheStep, so BackCacheStep can undo it. There is
            // no upper bound here; the step lookups test the range.
            if (DictQuestProgress.TryGetValue(questId, out var live)) live.CurrentStep++;
        }

        public void BackCacheStep(string questID)
        {
            // With the last recorded step at 2, two NextDialog calls lead to 4 and this brings the
            // quest back to 2.
            if (DictQuestProgress.TryGetValue(questID, out var live)) live.CurrentStep = live.LastCacheStep;
        }

        public void AddQuestIDHaveBeenClickToList(string questId)
        {
            // Each id is kept once, but the change event is raised for a repeated click too.
            if (!questHaveClick.Contains(questId)) questHaveClick.Add(questId);
            RaiseQuestChange();
        }

        /// <summary>Turns the quest badge off when no quest is live.</summary>
        public void OnQuestUpdate()
        {
            if (DictQuestProgress.Count == 0) NoticeManager.Instance?.TriggerEvent(Notice.Quest, false);
        }

        private void RaiseQuestChange()
        {
            // A failing listener is logged and cannot break the quest step that raised the event,
            // though the listeners after it miss this one call.
            try { OnQuestChange?.Invoke(); }
            catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>
        /// Empty without a host or an active scene. InHome is then false, and hand-ins take the
        /// crow's route, where they can wait.
        /// </summary>
        private static string ActiveSceneName() =>
            GameHost.HasCurrent ? GameHost.Current.Scenes.ActiveScene?.name ?? "" : "";

        private static bool InHome => ActiveSceneName() == HomeScene;

        /// <summary>A hero the crow can fly to: alive and in the scene.</summary>
        private static bool HeroHere => Kovra.Player.Player.Instance is { IsDestroyed: false } hero && hero.gameObject.activeInHierarchy;

        /// <summary>The live ids at this moment: passes walk this copy, so quests may finish or unlock meanwhile.</summary>
        private List<string> Snapshot()
        {
            _pass.Clear();
            _pass.AddRange(DictQuestProgress.Keys);
            // A new list rather than the buffer itself, because passes nest: a kill can finish an
            // origin step, which enters a flame step, which runs OnCollectedFlame and takes its
            // own snapshot. Clearing a shared list there would break the outer loop. Ids may go
            // stale meanwhile, so each pass looks them up again.
            return new List<string>(_pass);
        }

        // ---- new-flow quests ---------------------------------------------------------------------------

        /// <summary>Activates a new-flow quest at a dialogue step and starts counting that step's target.</summary>
        public void ActiveNewFlowQuest(Quest? questInfo, int currentStep)
        {
            if (questInfo is null)
            {
                Log.Error("Cannot activate a quest without a definition");
                return;
            }
            var id = questInfo.Id;
            // An already live quest keeps its progress; activating it again does nothing.
            if (DictQuestProgress.ContainsKey(id)) return;
            // A new-flow quest steps through DialogueSteps, so the index is tested against that
            // list and not against QuestSteps.
            if (currentStep < 0 || currentStep >= questInfo.DialogueSteps.Count)
            {
                Log.Error("Quest " + id + " has no dialogue step " + currentStep);
                return;
            }
            var target = questInfo.DialogueSteps[currentStep].Target ?? "";
            var record = new QuestProgressData
            {
                CurrentNPC = NPCType.None,
                LastCacheStep = currentStep,
                QuestId = id,
                IsAccepted = true,
                TimeAcceptQuest = DeviceClock.UtcNow,
                IsComplete = false,
            };
            // Chooses the starting value and the status. The status matters later: KillEnemy looks
            // only at Killing quests, and the goods and flame checks only at Collecting ones.
            switch (questInfo.QuestType)
            {
                case QuestStepType.CollectFlame:
                    // Stars already earned count: with 30 stars and a target of "50" the quest
                    // starts at "30".
                    record.CurrentValue = Text(PlayerData.PlayerMapInfo?.TotalStar ?? 0);
                    record.TargetValue = target;
                    record.QuestStatus = QuestStatus.Collecting;
                    break;
                case QuestStepType.KillEnemy or QuestStepType.Defeat or QuestStepType.KillBuyGrease:
                    record.CurrentValue = KovraUtils.ParseListObjectToNone(target);
                    record.TargetValue = target;
                    record.QuestStatus = QuestStatus.Killing;
                    break;
                case QuestStepType.CollectFlameZone:
                    var parts = target.Split('_');
                    if (parts.Length != 2) Log.Error("Error target quest");
                    // For "15_2" the goal stored is "15" and zone 2 supplies the count. The zone
                    // is not kept in the progress, so ZoneOf reads it again from the authored step
                    // later.
                    record.TargetValue = parts[0];
                    record.CurrentValue = Text(ZoneFlames(parts.Length > 1 ? parts[1] : ""));
                    record.QuestStatus = QuestStatus.Collecting;
                    break;
                default:
                    record.CurrentValue = KovraUtils.ParseListObjectToNone(target);
                    record.TargetValue = target;
                    record.QuestStatus = QuestStatus.Collecting;
                    break;
            }
            record.CurrentStep = currentStep;

            NoticeManager.Instance?.TriggerEvent(Notice.Quest, true);
            PlayerData.PlayerQuest?.ActiveQuest(id, record);
            // The quest must be recorded and live before the checks below, since OnCollectedFlame
            // walks this table and may start the hand-in at once.
            DictQuestProgress[id] = record;

            switch (questInfo.QuestType)
            {
                case QuestStepType.CollectFlame or QuestStepType.CollectFlameZone:
                    OnCollectedFlame(false);
                    break;
                case QuestStepType.Collection:
                    // Tests goods the player held before the quest began; otherwise nothing would
                    // happen until the next inventory or gem change.
                    Tweens.Delay(CollectionRecheckDelay, OnCheckCollectItem, realTime: true).Bind(this);
                    break;
                // The enemy was already beaten, so the progress is set equal to the target and the
                // crow is sent after a short wait. If it was not, the quest stays live for
                // KillEnemy to count.
                case QuestStepType.Defeat when AchievementManager.Instance?.CheckDefeatEnemyQuest(target) == true:
                    record.CurrentValue = target;
                    PlayerData.PlayerQuest?.UpdateQuestCurrentValue(id, target);
                    Tweens.Delay(DefeatHandInDelay, () => SendPostmanToCompleteQuest(record, null), realTime: true).Bind(this);
                    break;
            }
        }

        /// <summary>
        /// Hands a finished new-flow quest in through the crow courier. Without a hero to fly to (the splash, a
        /// defeat) the hand-in waits until one exists. True when a crow set off.
        /// </summary>
        public bool SendPostmanToCompleteQuest(QuestProgressData questProgressData, Action? callback)
        {
            var id = questProgressData.QuestId ?? "";
            if (!HeroHere)
            {
                // One place in the queue per quest; when the id is already waiting, the callback
                // given first is the one kept.
                if (!_waitingForHero.Exists(w => w.questId == id)) _waitingForHero.Add((id, callback));
                return false;
            }
            var crow = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.CrowDelivery)?.GetComponent<CrowDelivery>();
            if (crow is null)
            {
                Log.Error("No delivery crow for quest " + id);
                // The hand-in goes back to the queue, so Update tries again rather than losing a
                // finished quest.
                if (!_waitingForHero.Exists(w => w.questId == id)) _waitingForHero.Add((id, callback));
                return false;
            }
            if (id is "Q3" or "Q4") NoticeManager.Instance?.TriggerEvent(Notice.Skill, true);
            // The hand-in dialogue is the step after the one being counted: a quest activated at
            // step 0 is handed in with dialogue step 1. The index is read when the crow arrives,
            // not when it sets off.
            crow.RunToPlayer(() => OpenHandIn(id, questProgressData.CurrentStep + 1, callback));
            // This method does not set sendingQuest itself. KillEnemy, OnCheckCollectItem,
            // OnCollectedFlame and Update set it on true, and the hand-in dialogue clears it.
            return true;
        }

        /// <summary>The courier's hand-in dialogue: the quest is completed and paid before the guard is cleared.</summary>
        private void OpenHandIn(string id, int stepIndex, Action? callback)
        {
            void Done()
            {
                // Before the callback, which may take the goods: that sets off the collection
                // check again, and it must not find this quest still live.
                CompleteNewFlowQuest(id);
                // An exception from the callback is logged here, so the code goes on to clear the
                // guard; left set, it would block further hand-ins.
                try { callback?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
                var prop = PlayerData.PlayerProp;
                var lesson = id == "Q1" ? UnlockFeature.CompleteTutorialUsingShuriKen : id == "Q2" ? UnlockFeature.CompleteTutorialSwap : UnlockFeature.None;
                // The crow's first two quests teach what they paid for: throwing the new blade, swapping the slots.
                if (lesson != UnlockFeature.None && prop is not null && !prop.IsUnlockFeature(lesson))
                {
                    if (UIManager.Instance is { } hud) hud.ShowTut(lesson);
                    else Log.Warning("Lesson " + lesson + " has no display to open in");
                }
                sendingQuest = false;
            }
            ShowDialog(new PopupDialog.Param { QuesId = id, QuestStepIndex = stepIndex, NeedLoadResouces = true, CallBack2 = Done });
        }

        /// <summary>Opens the dialogue popup; without a popup manager the continuations run at once, so no guard sticks.</summary>
        private static void ShowDialog(PopupDialog.Param param)
        {
            var popups = PopupManager.Instance;
            if (popups is null)
            {
                Log.Error("No popup manager for dialogue " + param.QuesId);
                // CallBack2 runs before CallBack, and an exception in the first skips the second.
                // The dialogues opened by this class set just one of the two.
                try { param.CallBack2?.Invoke(); param.CallBack?.Invoke(); } catch (Exception e) { Log.Exception(e, null); }
                return;
            }
            popups.OnShowScreen(PopupName.Dialog, param, ParentPopup.Default);
        }

        protected override void Update()
        {
            // Sends at most one waiting hand-in per frame, oldest first, and holds back while
            // another is under way.
            if (_waitingForHero.Count == 0 || !HeroHere || sendingQuest) return;
            var (id, callback) = _waitingForHero[0];
            // Taken out before the attempt. If no crow is found, SendPostmanToCompleteQuest adds
            // it again at the end, so other waiting quests get their turn; an id that is no longer
            // live is dropped.
            _waitingForHero.RemoveAt(0);
            if (DictQuestProgress.TryGetValue(id, out var record) && SendPostmanToCompleteQuest(record, callback)) sendingQuest = true;
        }

        /// <summary>Completes a new-flow quest: the id joins the completed list and leaves the live table.</summary>
        public void CompleteNewFlowQuest(string questID)
        {
            var record = PlayerData.PlayerQuest;
            if (record is null) return;
            // A repeated call for a quest that is already completed and no longer live stops here,
            // so the pack check and the record are not run twice.
            if (!DictQuestProgress.ContainsKey(questID) && record.IsCompleteQuest(questID)) return;
            if (questID is "Q1" or "Q2") IAPManager.Instance?.CheckPack(IAPType.Telekinesis, true);
            record.CompleteQuest(questID);
            DictQuestProgress.Remove(questID);
            // Called after the removal, because the badge goes off only when the live table is
            // empty.
            OnQuestUpdate();
        }

        // ---- counting ----------------------------------------------------------------------------------

        /// <summary>One enemy has died; <paramref name="damageType"/> is the element of the killing hit.</summary>
        public void KillEnemy(EnemyType enemyType, DamageType damageType)
        {
            // The item that belongs to the killing hit's element, as a number, so that it can be
            // matched against the numbers in a quest's target.
            int coating = (int)KovraUtils.MatchItemIdFromDameType(damageType);
            foreach (var id in Snapshot())
            {
                if (!DictQuestProgress.TryGetValue(id, out var live) || live.QuestStatus != QuestStatus.Killing) continue;
                var quest = GetQuestInfo(id);
                if (quest is null) continue;
                var target = live.TargetValue ?? "";
                // The quest's own QuestType decides what is counted: KillEnemy and Defeat go by
                // enemy type with the coating passed alongside, KillBuyGrease by the coating
                // alone. An empty result means this kill does not change the quest.
                string next = quest.QuestType switch
                {
                    QuestStepType.KillEnemy or QuestStepType.Defeat =>
                        KovraUtils.UpgradedStatistic(Text((int)enemyType), live.CurrentValue, target, coating),
                    QuestStepType.KillBuyGrease => KovraUtils.UpgradedStatistic(Text(coating), live.CurrentValue, target, 0),
                    _ => "",
                };
                if (next.Length == 0) continue;
                // Each counted kill is written to the record and to the live entry, before the
                // test for the goal, so partial progress is kept too.
                PlayerData.PlayerQuest?.UpdateQuestCurrentValue(id, next);
                live.CurrentValue = next;
                // The goal is met when the progress text equals the target text exactly, so both
                // must be written in the same form and order.
                if (next != target) continue;
                if (!IsNewFlowQuest(id)) DoneQuestStep(id, quest, true);
                else if (!sendingQuest && SendPostmanToCompleteQuest(live, null)) sendingQuest = true;
            }
        }

        /// <summary>Whether the player holds everything a collecting quest's target asks for.</summary>
        public bool CheckHasDoneCollectQuest(string questId)
        {
            if (!DictQuestProgress.TryGetValue(questId, out var live) || live.QuestStatus != QuestStatus.Collecting
                || string.IsNullOrEmpty(live.TargetValue)) return false;
            var inventory = PlayerData.Inventory;
            var prop = PlayerData.PlayerProp;
            if (inventory is null || prop is null) return false;
            // Gold and gems are added up over the whole list before being compared, so entries of
            // 100 and 200 gold need 300 in hand. Items are tested entry by entry.
            long gold = 0, gem = 0;
            foreach (var reward in KovraUtils.GetListReward(live.TargetValue))
            {
                if (reward.Quantity <= 0) continue;
                if (reward.RewardType == RewardType.Gold) { gold += reward.Quantity; continue; }
                if (reward.RewardType == RewardType.Gem) { gem += reward.Quantity; continue; }
                var item = (InventoryItem)(int)reward.RewardType;
                // For a blade it is enough to own it, whatever quantity the entry gives; other
                // items must reach the quantity.
                if (KovraUtils.MatchWeaponType(item) != WeaponType.None) { if (!inventory.HasShuriken(item)) return false; }
                else if (inventory.GetNumberItem(item) < reward.Quantity) return false;
            }
            return prop.Gold >= gold && prop.Gem >= gem;
        }

        /// <summary>Re-tests collection quests against what the player holds.</summary>
        public void OnCheckCollectItem()
        {
            foreach (var id in Snapshot())
            {
                if (!DictQuestProgress.TryGetValue(id, out var live) || !CheckHasDoneCollectQuest(id)) continue;
                // Origin collection quests are not handed in here; CheckQuestCollection does that
                // for them.
                if (!IsNewFlowQuest(id) || GetQuestInfo(id)?.QuestType != QuestStepType.Collection) continue;
                var goods = KovraUtils.GetListReward(live.TargetValue);
                if (InHome)
                {
                    if (sendingQuest) continue;
                    // Set before the dialogue opens, because without a popup manager ShowDialog
                    // runs the callback inside the call. Setting the guard afterwards would
                    // overwrite the cleared value and leave it stuck.
                    sendingQuest = true;
                    // Completed before the goods are taken: taking them raises the data-change check again,
                    // which must no longer find the quest live.
                    ShowDialog(new PopupDialog.Param
                    {
                        QuesId = id,
                        QuestStepIndex = live.CurrentStep + 1,
                        NeedLoadResouces = true,
                        CallBack = () =>
                        {
                            CompleteNewFlowQuest(id);
                            TakeGoods(goods);
                            sendingQuest = false;
                        },
                    });
                }
                else if (!sendingQuest && SendPostmanToCompleteQuest(live, () => TakeGoods(goods))) sendingQuest = true;
            }
        }

        /// <summary>Takes collected goods from the player; blades are only shown, never taken.</summary>
        public static void TakeGoods(List<RewardInfo> goods)
        {
            // Does not test what the player holds. Both callers pass lists that
            // CheckHasDoneCollectQuest has just accepted, and the quantity and blade rules here
            // mirror the ones in that test.
            var prop = PlayerData.PlayerProp;
            var inventory = PlayerData.Inventory;
            foreach (var reward in goods)
            {
                if (reward.Quantity <= 0) continue;
                if (reward.RewardType == RewardType.Gold) prop?.UseGold(reward.Quantity, "Quest");
                else if (reward.RewardType == RewardType.Gem) prop?.UseResource(ResourceType.Gem, reward.Quantity, "Quest");
                else
                {
                    var item = (InventoryItem)(int)reward.RewardType;
                    if (KovraUtils.MatchWeaponType(item) == WeaponType.None) inventory?.UsedItem(item, reward.Quantity, true);
                }
            }
        }

        /// <summary>Re-counts flame quests; with <paramref name="ignoreComplete"/> only the counts are updated.</summary>
        public void OnCollectedFlame(bool ignoreComplete)
        {
            var map = PlayerData.PlayerMapInfo;
            if (map is null) return;
            foreach (var id in Snapshot())
            {
                if (!DictQuestProgress.TryGetValue(id, out var live) || live.QuestStatus != QuestStatus.Collecting) continue;
                var quest = GetQuestInfo(id);
                // Goes by the quest's own type, so a flame step inside a quest of another type is
                // not counted here.
                if (quest is null || quest.QuestType is not (QuestStepType.CollectFlame or QuestStepType.CollectFlameZone)) continue;
                int flames = quest.QuestType == QuestStepType.CollectFlame ? map.TotalStar : ZoneFlames(ZoneOf(quest, live));
                // TargetValue must be a plain whole number; for zone quests it is the goal part
                // that was split off when the step began.
                if (!int.TryParse(live.TargetValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int goal))
                {
                    Log.Error("need config target in QuestStep/Target");
                    continue;
                }
                // The shown count stops at the goal, so 57 flames against 50 are stored as "50",
                // while the test below uses the real number.
                var value = Text(Math.Min(flames, goal));
                live.CurrentValue = value;
                PlayerData.PlayerQuest?.UpdateQuestCurrentValue(id, value);
                if (flames < goal || ignoreComplete) continue;
                // Passing false means the next step is recorded only if the finished step's own
                // flags ask for it.
                if (!IsNewFlowQuest(id)) { DoneQuestStep(id, null, false); continue; }
                int next = live.CurrentStep + 1;
                if (InHome && quest.QuestType == QuestStepType.CollectFlame)
                {
                    // Another hand-in is running, so this one is left. The quest stays live with
                    // its count, and a later call finds the goal met again.
                    if (sendingQuest) continue;
                    // The guard already holds during the delay, so no other hand-in can start
                    // before the dialogue opens.
                    sendingQuest = true;
                    Tweens.Delay(HomeFlameHandInDelay, () => ShowDialog(new PopupDialog.Param
                    {
                        QuesId = id, QuestStepIndex = next, NeedLoadResouces = true,
                        CallBack2 = () => { CompleteNewFlowQuest(id); OpenGateBoss(); sendingQuest = false; },
                    }), realTime: true).Bind(this);
                }
                else if (InHome)
                {
                    if (sendingQuest) continue;
                    sendingQuest = true;
                    // A zone quest opens its dialogue without the delay, and does not lead on to
                    // the stage map afterwards.
                    ShowDialog(new PopupDialog.Param
                    {
                        QuesId = id, QuestStepIndex = next, NeedLoadResouces = true,
                        CallBack = () => { CompleteNewFlowQuest(id); sendingQuest = false; },
                    });
                }
                else if (!sendingQuest && SendPostmanToCompleteQuest(live, null)) sendingQuest = true;
            }
        }

        /// <summary>
        /// After a flame quest handed in at home: a stage map already open plays its boss button's unlock; otherwise
        /// the map opens.
        /// </summary>
        private static void OpenGateBoss()
        {
            var popups = PopupManager.Instance;
            if (popups is null) return;
            // The map popup may exist but be hidden; only one that is showing plays the unlock,
            // and otherwise the map is opened.
            if (popups.GetPopup(PopupName.Gate) is { activeSelf: true } gate && gate.GetComponent<PopupGate>() is { } map)
            {
                map.UnlockBtnBoss();
                return;
            }
            popups.OnShowScreen(PopupName.Gate, ParentPopup.Default);
        }

        /// <summary>The zone of a zone-flame quest: the second part of the step's authored target.</summary>
        private static string ZoneOf(Quest quest, QuestProgressData live)
        {
            string? target = null;
            // New-flow quests keep their targets in DialogueSteps, origin quests in QuestSteps. A
            // step outside its list gives no target and so no zone.
            if (IsNewFlowQuest(quest.Id))
            {
                if (live.CurrentStep >= 0 && live.CurrentStep < quest.DialogueSteps.Count) target = quest.DialogueSteps[live.CurrentStep].Target;
            }
            else if (live.CurrentStep >= 0 && live.CurrentStep < quest.QuestSteps.Count) target = quest.QuestSteps[live.CurrentStep].Target;
            var parts = (target ?? "").Split('_');
            // "15_2" gives "2". Any other number of parts gives an empty zone, which ZoneFlames
            // counts as 0.
            return parts.Length == 2 ? parts[1] : "";
        }

        private static int ZoneFlames(string zone)
        {
            var map = PlayerData.PlayerMapInfo;
            // Answers 0 without map data, for text that is not a number, and for a number that no
            // MapType has, so the cast below only sees defined zones.
            if (map is null || !int.TryParse(zone, NumberStyles.Integer, CultureInfo.InvariantCulture, out int z)
                || !Enum.IsDefined((MapType)z)) return 0;
            return map.GetTotalFlameByZone((MapType)z);
        }

        /// <summary>
        /// Progress is stored and compared as text, so numbers are written the same way whatever
        /// the device's language.
        /// </summary>
        private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

        /// <summary>Counts one collected item for origin quests.</summary>
        public void Collecting(InventoryItem itemType)
        {
            foreach (var id in Snapshot())
            {
                if (!DictQuestProgress.TryGetValue(id, out var live) || live.QuestStatus != QuestStatus.Collecting) continue;
                var quest = GetQuestInfo(id);
                // A quest whose current step is not in QuestSteps is skipped, which covers quests
                // that have dialogue steps only.
                if (quest is null || live.CurrentStep < 0 || live.CurrentStep >= quest.QuestSteps.Count) continue;
                var target = quest.QuestSteps[live.CurrentStep].Target ?? "";
                // Counts against the authored target of the current step, not the stored
                // TargetValue, which may still be the one of an earlier step. An empty result
                // means the item is not asked for.
                var next = KovraUtils.UpgradedStatistic(Text((int)itemType), live.CurrentValue, target, 0);
                if (next.Length == 0) continue;
                // Only the live value changes per item. Reaching the target finishes the step with
                // isAccept true, which writes the entered step to the record.
                live.CurrentValue = next;
                if (next == target) DoneQuestStep(id, quest, true);
            }
        }
    }
}
