/*
 * Carries an origin quest from one authored step to the next, and pays, unlocks and resets quests.
 * Finishing a step enters through DoneQuestStep, which hands over to DoneOriginQuestStep; that
 * raises the live step, sets up what the new step waits for, or completes the quest once the steps
 * run out. Progress is held twice, in the live table DictQuestProgress and in the saved
 * PlayerData.PlayerQuest, and a change has to reach both to outlast the run. DictQuestByNPC says
 * which character a quest stands at, and RaiseQuestChange tells listeners when something moved.
 * Reward steps come through GetReward, which finishes the step before it pays.
 */
using Kovra.Defines;
using static GameDefine;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.Quest
{
    /// <summary>The step machine of origin quests, their rewards, unlocks and characters, the daily resets and the developer hooks.</summary>
    public partial class QuestManager
    {
        public void DoneQuestStep(string questID, Quest? questInfo, bool isAccept)
        {
            // The id has to be active in the saved record; the live entry is tested separately in
            // DoneOriginQuestStep, so a quest missing from either table does not advance.
            if (PlayerData.PlayerQuest is not { } record || !record.DictActiveQuest.ContainsKey(questID))
            {
                Log.Error("miss key questId " + questID);
                return;
            }
            // Callers that hold no definition may pass null, as GetReward does, and it is then
            // looked up by id.
            questInfo ??= GetQuestInfo(questID);
            if (questInfo is null || questInfo.QuestDialogueType == QuestDialogueType.AutoClick) return;
            DoneOriginQuestStep(questID, questInfo, isAccept);
        }

        public void DoneAutoDialogueQuestStep(string questID, Quest? questInfo, bool isAccept) { }

        public void DoneOriginQuestStep(string questID, Quest questInfo, bool isAccept)
        {
            var record = PlayerData.PlayerQuest;
            if (record is null || !DictQuestProgress.TryGetValue(questID, out var live)) return;
            // c is the step being finished and n the one being entered. With three steps and
            // CurrentStep 1, this call enters steps[2]; the next call gets n = 3, which is past
            // the end, and completes the quest.
            int c = live.CurrentStep;
            int n = c + 1;
            live.CurrentStep = n;
            var steps = questInfo.QuestSteps;
            if (n >= steps.Count)
            {
                // Completion is recorded before the followers are tried, because UnLockQuest looks
                // for this id in the completed list and would turn away a follower whose condition
                // names it.
                record.CompleteQuest(questID);
                if (!string.IsNullOrEmpty(questInfo.UnlockQuestId))
                    foreach (var next in questInfo.UnlockQuestId.Split('-')) UnLockQuest(next);
                UpdateNPCStatus(questID, NPCType.None);
                DictQuestProgress.Remove(questID);
                RaiseQuestChange();
                return;
            }
            var s = steps[n];
            // Null when the current step lies outside the list. A quest at step -1 enters step 0
            // with nothing finished, so neither CompleteQuest nor SaveProgressWhenDone can apply.
            var finished = c >= 0 && c < steps.Count ? steps[c] : null;
            var status = live.QuestStatus;
            var npc = NPCType.None;
            string value = "", target = "";
            switch (s.ConditionType)
            {
                case QuestStepType.MeetNPC:
                    status = QuestStatus.MeetNPC;
                    npc = KovraUtils.MatchNPC(s.Target);
                    UpdateNPCStatus(questID, npc);
                    break;
                case QuestStepType.CollectFlame:
                    status = QuestStatus.Collecting;
                    // Starts from the stars already earned, not from zero, so flames gathered
                    // before the step count towards it.
                    value = (PlayerData.PlayerMapInfo?.TotalStar ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    target = s.Target;
                    break;
                case QuestStepType.Collection:
                    status = QuestStatus.Collecting;
                    value = KovraUtils.ParseListObjectToNone(s.Target);
                    target = s.Target;
                    break;
                case QuestStepType.KillEnemy or QuestStepType.Defeat:
                    status = QuestStatus.Killing;
                    value = KovraUtils.ParseListObjectToNone(s.Target);
                    target = s.Target;
                    break;
                case QuestStepType.CollectAndGift:
                    status = QuestStatus.Collecting;
                    npc = GiftNpc(s.Target);
                    // The quest changes place in the character table only when the target names a
                    // known character; with None the table is left as it is.
                    if (npc != NPCType.None) UpdateNPCStatus(questID, npc);
                    value = KovraUtils.ParseListObjectToNone(s.Target);
                    target = s.Target;
                    break;
                case QuestStepType.CollectFlameZone:
                    status = QuestStatus.Collecting;
                    // The target reads goal, then zone: "20_2" gives a goal of 20 and counts the
                    // flames of zone 2. Without the "_" the zone is empty and ZoneFlames answers
                    // 0.
                    var parts = (s.Target ?? "").Split('_');
                    if (parts.Length != 2) Log.Error("Error target quest");
                    value = ZoneFlames(parts.Length > 1 ? parts[1] : "").ToString(System.Globalization.CultureInfo.InvariantCulture);
                    target = parts[0];
                    break;
                default:
                    // Dialogue and reward steps land here. A quest that was collecting stays
                    // Collecting, because CheckHasDoneCollectQuest refuses any other status and
                    // the goods may be handed in at a later step than the one that asked for them.
                    status = live.QuestStatus == QuestStatus.Collecting ? QuestStatus.Collecting : QuestStatus.Doing;
                    break;
            }
            live.CurrentNPC = npc;
            // A step that sets no value or target keeps the earlier ones. A reward step after a
            // collection step therefore still carries the list of goods, which
            // CheckQuestCollection reads from TargetValue.
            if (value.Length > 0) live.CurrentValue = value;
            if (!string.IsNullOrEmpty(target)) live.TargetValue = target;
            live.QuestStatus = status;
            if (isAccept) { live.IsAccepted = true; live.TimeAcceptQuest = DeviceClock.UtcNow; }
            // The completion and save flags belong to the step just finished, not to the one being
            // entered.
            bool complete = finished?.CompleteQuest == true;
            if (complete) live.IsComplete = true;
            // Without a completing step, a saving step or an acceptance, only the live entry moves
            // on. LastCacheStep then stays at the last recorded step, which is where BackCacheStep
            // returns to.
            if (complete || finished?.SaveProgressWhenDone == true || isAccept)
            {
                record.DoneStep(questID, n, value, target, isAccept, status, npc, complete);
                live.LastCacheStep = n;
            }
            RaiseQuestChange();
            if (status == QuestStatus.Collecting) PlayerData.Inventory?.RefreshData();
            switch (s.ConditionType)
            {
                // The player may already have enough flames, so the count runs at once. It looks
                // at the quest's own QuestType rather than this step's type, and on reaching the
                // goal it calls DoneQuestStep again from inside this call.
                case QuestStepType.CollectFlame or QuestStepType.CollectFlameZone:
                    OnCollectedFlame(false);
                    break;
                case QuestStepType.Defeat:
                    // An enemy beaten before this step began still counts. The live entry is
                    // looked up again because the listeners called above may have removed the
                    // quest.
                    if (AchievementManager.Instance?.CheckDefeatEnemyQuest(s.Target) == true && DictQuestProgress.ContainsKey(questID))
                    {
                        record.UpdateQuestCurrentValue(questID, s.Target);
                        live.CurrentValue = s.Target;
                        // Nested call: CurrentStep is already n, so this finishes the defeat step
                        // and enters n + 1. Passing true makes that step get recorded whatever the
                        // finished step's save flag says.
                        DoneQuestStep(questID, questInfo, true);
                    }
                    PopupManager.Instance?.OnCloseScreen(PopupName.QuestPopup);
                    break;
            }
        }

        /// <summary>The character a gift step brings its goods to: the third "_" part, as a name or number.</summary>
        public static NPCType GiftNpc(string? target)
        {
            var parts = (target ?? "").Split('_');
            if (parts.Length < 3) return NPCType.None;
            // TryParse takes any number, even one with no member, so IsDefined is needed to turn
            // an unknown number into None.
            return Enum.TryParse<NPCType>(parts[2], out var npc) && Enum.IsDefined(npc) ? npc : NPCType.None;
        }

        /// <summary>Grants the rewards of the current step's target and finishes the step.</summary>
        public void GetReward(Quest questInfo, Action? callBack)
        {
            if (!DictQuestProgress.TryGetValue(questInfo.Id, out var live)) return;
            // A step index outside the list gives no step and so no target. An empty reward list
            // is logged, but the step is still finished below.
            var step = live.CurrentStep >= 0 && live.CurrentStep < questInfo.QuestSteps.Count ? questInfo.QuestSteps[live.CurrentStep] : null;
            var rewards = KovraUtils.GetListReward(step?.Target);
            if (rewards.Count == 0) Log.Error("Error No Reward with quest " + questInfo.Id + " at Step " + live.CurrentStep);
            // The quantity splits the list: entries above zero are goods to pay out, while zero or
            // less marks an unlock. Quantity 5 goes to items, quantity 0 to unlocks.
            var items = rewards.FindAll(r => r.Quantity > 0);
            var unlocks = rewards.FindAll(r => r.Quantity <= 0);
            var inventory = PlayerData.Inventory;
            // Room is tested before the step moves and while goods to be handed in are still held.
            // When it fails nothing is paid, callBack does not run, and the quest goes back to its
            // last recorded step so the reward can be claimed again.
            if (inventory is not null && !inventory.CanAddListItem(items))
            {
                PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                {
                    NoticeType = NoticeType.LinkTo,
                    Content = LanguageUtils.GetLanguageValue("WarningFullSlotInventory"),
                    CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Inventory, ParentPopup.Default),
                }, ParentPopup.Hight);
                inventory.RefreshData();
                BackCacheStep(questInfo.Id);
                return;
            }
            // The step is recorded before anything is paid, so a quit in between cannot pay twice.
            DoneQuestStep(questInfo.Id, null, false);
            GrantRewards(items, unlocks);
            var text = RewardText(questInfo);
            ShowReceived(items, text, questInfo.CanWatchX2Ads, () => PlayerData.Inventory?.RefreshData(), null);
            // Runs after the payment; CheckQuestCollection uses it to take the handed-in goods. An
            // exception is logged and does not undo the reward or the finished step.
            try { callBack?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>
        /// "$KEY" looks up "KEY". A lone "$" is too short and gives no text, and neither does a
        /// value in the reward-list form.
        /// </summary>
        internal static string RewardText(Quest? quest) =>
            quest?.QuestRewardInfo is { Length: > 1 } info && info[0] == '$' ? LanguageUtils.GetLanguageValue(info[1..]) : "";

        /// <summary>Gold, gems and slots are added; items go to the inventory (no room checked here); unlocks apply.</summary>
        private void GrantRewards(List<RewardInfo> items, List<RewardInfo> unlocks)
        {
            var prop = PlayerData.PlayerProp;
            var inventory = PlayerData.Inventory;
            // Anything that is not gold, gems or a slot is cast to InventoryItem by number, so an
            // item must have the same number in RewardType and in InventoryItem.
            foreach (var r in items)
            {
                if (r.RewardType == RewardType.Gold) prop?.AddResource(ResourceType.Gold, r.Quantity, true, true);
                else if (r.RewardType == RewardType.Gem) prop?.AddResource(ResourceType.Gem, r.Quantity, true, true);
                else if (r.RewardType == RewardType.InventorySlot) inventory?.AddSlotInventory(r.Quantity);
                else inventory?.AddItem((InventoryItem)(int)r.RewardType, r.Quantity, false);
            }
            foreach (var r in unlocks) ApplyUnlock(r);
        }

        /// <summary>One unlock reward: the blade cap, or a feature.</summary>
        internal void ApplyUnlock(RewardInfo r)
        {
            // The blade cap is the one unlock handled here; any other type goes to
            // GetRewardFeature, which ignores types that match no feature.
            if (r.RewardType == RewardType.ShurikenCap20) PlayerData.Inventory?.AddShurikenCap(20);
            else GetRewardFeature(r);
        }

        /// <summary>
        /// Shows what was received: the slot text for a lone slot reward, nothing when there is nothing to show,
        /// else the reward list. <paramref name="after"/> runs when the display is done (at once without a list).
        /// </summary>
        internal static void ShowReceived(List<RewardInfo> items, string text, bool canWatchAds, Action? listCallback, Action? after,
            bool closeAll = true)
        {
            var popups = PopupManager.Instance;
            // On this path listCallback is not run, only after, and it runs without waiting for
            // the popup to close.
            if (items.Count == 1 && items[0].RewardType == RewardType.InventorySlot)
            {
                popups?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
                {
                    PopupType = PopupGetItem.PopupGetItemType.Text,
                    TextReward = LanguageUtils.GetLanguageValue("INVENTORY_SLOT") + " x" + items[0].Quantity,
                }, ParentPopup.Hight);
                Run(after);
                return;
            }
            if (items.Count == 0 && text.Length == 0) { Run(after); return; }
            // With no popup manager both continuations still run, so work that hangs on the
            // display is not lost.
            if (popups is null) { Run(listCallback); Run(after); return; }
            popups.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.List,
                ListReward = items,
                TextReward = text,
                CanWatchAds = canWatchAds,
                CloseAllPopupWhenDone = closeAll,
                callback = () => { Run(listCallback); Run(after); },
            }, ParentPopup.Hight);
        }

        /// <summary>
        /// Guards each continuation on its own, so an exception in listCallback does not keep after
        /// from running.
        /// </summary>
        private static void Run(Action? a)
        {
            try { a?.Invoke(); } catch (Exception e) { Log.Exception(e, null); }
        }

        public void CheckQuestCollection(Quest questInfo)
        {
            if (!CheckHasDoneCollectQuest(questInfo.Id) || !DictQuestProgress.TryGetValue(questInfo.Id, out var live)) return;
            // Read before GetReward, because finishing the step can replace TargetValue with the
            // next step's target; the closure keeps the goods that were really asked for.
            var goods = KovraUtils.GetListReward(live.TargetValue);
            GetReward(questInfo, () => TakeGoods(goods));
        }

        public void GetRewardFeature(RewardInfo rewardInfo)
        {
            var feature = KovraUtils.MatchFeatureFromReward(rewardInfo.RewardType);
            if (feature == UnlockFeature.None) return;
            PlayerData.PlayerProp?.UnlockFeature(feature);
            if (feature == UnlockFeature.UnlockGarden) IAPManager.Instance?.CheckPack(IAPType.GardenExpand, true);
        }

        public void UnLockQuest(string questID)
        {
            var quest = GetQuestInfo(questID);
            if (quest is null) { Log.Info("Dont have quest " + questID); return; }
            // Each id in the condition must be completed. With "S1-S2", finishing S1 alone does
            // nothing here, so S2 has to name this quest in its UnlockQuestId as well for the
            // unlock to be tried again.
            if (!AllCompleted(quest.ConditionUnlock)) return;
            var record = PlayerData.PlayerQuest;
            if (record is null) return;
            // Saved first, since the live entry is read back from the record a few lines below. A
            // repeated unlock adds no second list entry and keeps existing live progress.
            record.ActiveQuest(questID, quest.NPCGetQuest);
            if (!DictQuestByNPC.TryGetValue(quest.NPCGetQuest, out var list)) DictQuestByNPC[quest.NPCGetQuest] = list = new List<string>();
            if (list.Contains(questID)) Log.Info("exist quest " + questID); else list.Add(questID);
            if (DictQuestProgress.ContainsKey(questID)) Log.Info("exist quest " + questID);
            else if (record.GetQuestProgress(questID) is { } copy) DictQuestProgress[questID] = copy;
            Log.Info("Unlock quest " + questID);
            RaiseQuestChange();
        }

        public void UpdateNPCStatus(string questId, NPCType NPC)
        {
            // The id is taken out of all lists before being added to one, so a quest stands at one
            // character at most afterwards; None just takes it away. The quest's own CurrentNPC is
            // left to the caller.
            foreach (var list in DictQuestByNPC.Values) list.Remove(questId);
            if (NPC != NPCType.None)
            {
                if (!DictQuestByNPC.TryGetValue(NPC, out var list)) DictQuestByNPC[NPC] = list = new List<string>();
                if (!list.Contains(questId)) list.Add(questId);
            }
            RaiseQuestChange();
        }

        /// <summary>
        /// Fills gaps from the saved record and removes nothing. A saved quest without a character
        /// is passed over, and an existing live entry stays because it may be ahead of the saved
        /// step. ActiveQuest relies on this to bring a newly recorded quest to life.
        /// </summary>
        public void RefreshNPCStatus()
        {
            var record = PlayerData.PlayerQuest;
            if (record is not null)
            {
                foreach (var (id, saved) in record.DictActiveQuest)
                {
                    if (IsNewFlowQuest(id)) continue;
                    if (saved.CurrentNPC == NPCType.None) { Log.Info("None NPC"); continue; }
                    if (!DictQuestByNPC.TryGetValue(saved.CurrentNPC, out var list)) DictQuestByNPC[saved.CurrentNPC] = list = new List<string>();
                    if (!list.Contains(id)) list.Add(id);
                    if (!DictQuestProgress.ContainsKey(id) && record.GetQuestProgress(id) is { } copy) DictQuestProgress[id] = copy;
                }
            }
            RaiseQuestChange();
        }

        public bool HasAnyQuest(NPCType npc)
        {
            if (!DictQuestByNPC.TryGetValue(npc, out var list)) return false;
            // A quest still being worked on, Killing or Collecting, does not count, and neither
            // does a listed id without a live entry.
            foreach (var id in list)
                if (DictQuestProgress.TryGetValue(id, out var live) && live.QuestStatus is not (QuestStatus.Killing or QuestStatus.Collecting))
                    return true;
            return false;
        }

        // ---- daily quests ------------------------------------------------------------------------------

        private static EnemyType BossOfKey(string? key)
        {
            // OnKilledEnemyBoss holds the same pairs the other way round, so a new boss key has to
            // be added in both places.
            switch (key)
            {
                case "B1": return EnemyType.BossTree;
                case "B2": return EnemyType.OniLord;
                default:
                    Log.Info("Miss key " + key);
                    return EnemyType.None;
            }
        }

        public void CheckResetDailyQuest(DateTime internetTime, bool needUpdate)
        {
            var record = PlayerData.PlayerQuest;
            if (record is null) return;
            // Compares calendar dates, not elapsed hours: a reset at 23:50 allows another at
            // 00:05. Any different date passes, an earlier one too.
            if (record.TimeResetDailyQuest is DateTime last && last.Date == internetTime.Date) return;
            record.SetTimeResetDailyQuest(internetTime);
            foreach (var daily in DailyQuestData.QuestAssets.ToArray())
            {
                var boss = BossOfKey(daily.ConditionUnlock);
                // A daily quest comes back only once its boss has been beaten; before that,
                // OnKilledEnemyBoss is what starts it. Without an achievement manager the count is
                // 0 and nothing is reset.
                if (boss != EnemyType.None && (AchievementManager.Instance?.GetTotalTimeDefeatEnemy(boss) ?? 0) > 0) ResetDailyQuest(daily.Id);
            }
            if (!needUpdate) return;
            RaiseQuestChange();
            RefreshNPCStatus();
        }

        public void ResetDailyQuest(string id)
        {
            PlayerData.PlayerQuest?.ResetDailyQuest(id);
            // The live entry has to go first, because ActiveQuest refuses an id that is still
            // live.
            DictQuestProgress.Remove(id);
            ActiveQuest(id);
        }

        public void ResetQuest(string id)
        {
            PlayerData.PlayerQuest?.ResetQuest(id);
            DictQuestProgress.Remove(id);
            ActiveQuest(id);
        }

        public void OnKilledEnemyBoss(EnemyType enemyType)
        {
            string key = enemyType switch { EnemyType.BossTree => "B1", EnemyType.OniLord => "B2", _ => "" };
            if (key.Length == 0) { Log.Info("miss key " + enemyType); return; }
            // Acts only while the defeat total is still zero, so for a first kill it must be
            // called before that kill is added to the total. Later days are left to
            // CheckResetDailyQuest.
            if ((AchievementManager.Instance?.GetTotalTimeDefeatEnemy(enemyType) ?? 0) > 0) return;
            foreach (var daily in DailyQuestData.QuestAssets.ToArray())
                if (daily.ConditionUnlock == key && !DictQuestProgress.ContainsKey(daily.Id)) ResetDailyQuest(daily.Id);
        }

        // ---- developer panel and pack grants -----------------------------------------------------------

        public string ActiveQuest(string id)
        {
            var quest = GetQuestInfo(id);
            if (quest is null) return "Error! Dont have quest " + id;
            if (DictQuestProgress.ContainsKey(id)) return "Error! Quest Actice before " + id;
            // ConditionUnlock is not tested here, unlike in UnLockQuest. The refresh that follows
            // creates the live entry and the character listing from what was just recorded.
            PlayerData.PlayerQuest?.ActiveQuest(id, quest.NPCGetQuest);
            RefreshNPCStatus();
            return "Active quest complete " + id;
        }

        public string DebugCompleteQuest(string id)
        {
            // New-flow quests take their own path. For the rest, the remaining steps are skipped
            // without their rewards, but followers are still unlocked.
            if (IsNewFlowQuest(id)) return DebugNewQuest(id);
            var quest = GetQuestInfo(id);
            if (quest is null) return "Error! Don't have quest " + id;
            Log.Info("Check quest Id " + id);
            PlayerData.PlayerQuest?.CompleteQuest(id);
            if (!string.IsNullOrEmpty(quest.UnlockQuestId))
                foreach (var next in quest.UnlockQuestId.Split('-')) UnLockQuest(next);
            UpdateNPCStatus(id, NPCType.None);
            RefreshNPCStatus();
            // Removed after the refresh, since that can add live entries that were missing.
            DictQuestProgress.Remove(id);
            RaiseQuestChange();
            return "Complete quest success " + id;
        }

        public string DebugNewQuest(string id)
        {
            if (GetQuestInfo(id) is null) return "Error! Don't have quest " + id;
            // Q3 and Q4 are completed together with the feature each one stands for; any other id
            // returns here with nothing changed.
            if (id == "Q3") PlayerData.PlayerProp?.UnlockFeature(UnlockFeature.UpgradeCritical);
            else if (id == "Q4") PlayerData.PlayerProp?.UnlockFeature(UnlockFeature.UpgradeEvade);
            else return "Check quest Id " + id;
            PlayerData.PlayerQuest?.CompleteQuest(id);
            DictQuestProgress.Remove(id);
            OnQuestUpdate();
            return "Complete quest success " + id;
        }
    }
}
