/*
 * Runs a conversation with a village character, either driven by the quest engine or, for
 * tutorials, by a quest passed in through Param. OnShowScreen picks the mode: engine mode sorts
 * the character's quests in CheckQuest and then lists them or opens the single one, while tutorial
 * mode goes straight to the first step's dialogue. An answer enters at PlayerAnswer, waits out a
 * short delay and reaches Apply, which reports to the engine, then shows the next step, the accept
 * panel or closes. Progress has to be reported before NextStep, because in engine mode NextStep
 * asks the engine which step is current. The fields para, questSelected and questInfo carry the
 * visit's state between these calls.
 */
using Kovra.Defines;
using static GameDefine;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// What a village character says: the character's quests (ready to hand in, new, in progress) and its service
    /// as rows; a quest's line typed out with the player's answers under it; the quest's details with an accept
    /// button. Answers move the quest engine on. The scripted tutorials play a given quest here without the engine.
    /// </summary>
    public class PopupQuest : BasePopup
    {
        public const float AnswerDelay = 0.5f;
        /// <summary>
        /// Gap between a line starting to type and the overlay appearing, so the tap that opened
        /// the line is less likely to complete it as well.
        /// </summary>
        public const float OverlayDelay = 0.5f;

        /// <summary>
        /// Quest is zero and so the default: a Param that names no type runs against the engine.
        /// </summary>
        public enum PopupQuestType
        {
            Quest = 0,
            Tutorial = 1,
        }

        /// <summary>
        /// The argument for OnShowScreen. NPCType supplies the name and, in quest mode, the quest
        /// list and service. Quest and Callback are read in tutorial mode, where no engine supplies
        /// the steps or the reward.
        /// </summary>
        public class Param
        {
            public NPCType NPCType;
            public Quest.Quest? Quest;
            public PopupQuestType PopupQuestType;
            public Action? Callback;
        }

        public GameObject? BG1, BG2;
        public RectTransform? content;
        public Button? overlay;
        public Button? btnClose;
        public UIQuestItem? questItem;
        public UIQuestDialouge? uIQuestDialouge;
        public UIQuestAccept? uIQuestAccept;
        public Text? txtNPCName, txtNPCName2;
        /// <summary>Authored: the service row of the characters that offer one.</summary>
        public DictIconData dictIconData = new();

        /// <summary>
        /// The character's quests sorted by state; CheckQuest clears and refills the three lists,
        /// and a quest lands in one of them at most.
        /// </summary>
        [NonSerializedField] public List<QuestProgressData> listNewQuest = new(), listDoneStep = new(), listDoing = new();
        /// <summary>
        /// The engine's progress for the open quest. It stays null in a tutorial and until a quest
        /// is picked, so code that reads it falls back to an empty id or skips the call.
        /// </summary>
        [NonSerializedField] public QuestProgressData? questSelected;
        [NonSerializedField] public Quest.Quest? questInfo;
        [NonSerializedField] public Param para = new();
        /// <summary>
        /// Pool of list rows. Rows are hidden and reused, not destroyed, so its length is the
        /// largest number needed so far.
        /// </summary>
        [NonSerializedField] public List<UIQuestItem> listQuest = new();
        /// <summary>
        /// False while an answer waits to be applied, which makes further presses in that time do
        /// nothing.
        /// </summary>
        [NonSerializedField] public bool m_CanSelectQuestion = true;
        /// <summary>
        /// Index into the tutorial quest's steps. Quest mode increments it too but takes its step
        /// from the engine.
        /// </summary>
        [NonSerializedField] public int currentStep;
        /// <summary>
        /// The pending timer that reveals the overlay; killed whenever a new line starts, the line
        /// completes or the popup closes.
        /// </summary>
        [NonSerializedField] public TweenHandle tween_bt;
        /// <summary>
        /// Next free position in listQuest while the list is built; afterwards the number of rows
        /// in use.
        /// </summary>
        [NonSerializedField] public int questIndex;

        /// <summary>
        /// Kept so that one delegate serves each line; it reads the overlay field when it runs.
        /// </summary>
        private Action? _showOverlay;

        private static QuestManager? Engine => QuestManager.Instance;
        /// <summary>
        /// Without player data each feature counts as locked.
        /// </summary>
        private static bool Unlocked(UnlockFeature f) => PlayerData.PlayerProp?.IsUnlockFeature(f) ?? false;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            uIQuestDialouge?.Init(this);
            overlay?.onClick.AddListener(ShowFullDialogueNow);
            // The close button counts as declining, so it takes the route that rolls back cached
            // steps and not plain Close.
            btnClose?.onClick.AddListener(OnPlayerClosePopup);
            if (uIQuestAccept?.btnAccept is { } accept) accept.onClick.AddListener(uIQuestAccept.OnAcceptClick);
        }

        /// <summary>Enter takes the accept button, then the first answer on offer, then the overlay.</summary>
        public override Button? MainKeyButton()
        {
            if (uIQuestAccept is { } a && a.gameObject.activeInHierarchy) return PopupKeys.FirstShown(a.btnAccept);
            if (uIQuestDialouge is { } d && d.gameObject.activeInHierarchy)
            {
                foreach (var option in d.listOption)
                    if (option.canClick && option.gameObject.activeInHierarchy) return option.button;
                // The overlay is made interactable in OnShowScreen once CompleteTutorial2 is
                // unlocked; before that, Enter cannot skip the typing.
                return overlay is { interactable: true } ? PopupKeys.FirstShown(overlay) : null;
            }
            return null;
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            // A wrong argument is logged and replaced by a default Param, so the popup still opens
            // in quest mode and the code below can rely on para not being null.
            if (arg is not Param p)
            {
                Log.Error("PopupQuest needs a PopupQuest.Param, got " + (arg?.GetType().Name ?? "nothing"));
                p = new Param();
            }
            para = p;
            // Reset on each opening, since a visit that ended during the answer delay could have
            // left it false, and the answers would then stay dead.
            m_CanSelectQuestion = true;
            questSelected = null;
            questInfo = null;
            var name = KovraUtils.GetNPCName(p.NPCType);
            if (txtNPCName is not null) txtNPCName.text = name;
            if (txtNPCName2 is not null) txtNPCName2.text = name;
            if (overlay is not null) overlay.interactable = Unlocked(UnlockFeature.CompleteTutorial2);
            // A tutorial hides the close button, so the player has to go through the scripted
            // steps.
            btnClose?.gameObject.SetActive(p.PopupQuestType != PopupQuestType.Tutorial);
            BG1?.SetActive(false);
            if (p.PopupQuestType == PopupQuestType.Quest)
            {
                BG2?.SetActive(true);
                uIQuestDialouge?.gameObject.SetActive(false);
                uIQuestAccept?.gameObject.SetActive(false);
                CheckQuest();
                return;
            }
            // Tutorial mode starts at step 0 and leaves questSelected null, so closing rolls
            // nothing back in the engine.
            currentStep = 0;
            questInfo = p.Quest;
            uIQuestAccept?.gameObject.SetActive(false);
            if (p.Quest is { QuestSteps.Count: > 0 } q) ShowDialogue(q.QuestSteps[0]);
            else Log.Error("A tutorial quest popup needs a quest with steps");
        }

        // ---- the list --------------------------------------------------------------------------------

        /// <summary>The service of a character, unlocked by a feature; None for a character without one.</summary>
        public static UnlockFeature ServiceFeature(NPCType npc) => npc switch
        {
            NPCType.NPC_YIN => UnlockFeature.UnlockGarden,
            NPCType.NPC_WAN => UnlockFeature.CraftBronzeShuriken,
            NPCType.NPC_MILLUK => UnlockFeature.CraftPoisonGrease,
            _ => UnlockFeature.None,
        };

        /// <summary>
        /// None is ruled out before the player data is asked, so a character without a service
        /// never counts as having one.
        /// </summary>
        private static bool HasService(NPCType npc) => ServiceFeature(npc) is var f && f != UnlockFeature.None && Unlocked(f);

        /// <summary>
        /// Sorts the character's quests and chooses between list and direct dialogue. One quest and
        /// no unlocked service opens that quest at once; one quest plus a service, two quests, or
        /// none at all go to the list.
        /// </summary>
        public void CheckQuest()
        {
            listNewQuest.Clear();
            listDoneStep.Clear();
            listDoing.Clear();
            foreach (var row in listQuest) row.gameObject.SetActive(false);
            if (Engine is { } engine && engine.DictQuestByNPC.TryGetValue(para.NPCType, out var ids))
            {
                foreach (var id in ids)
                {
                    var p = engine.GetQuestProgressData(id);
                    if (p is null) continue;
                    // The order of the tests matters: a complete quest goes to the done list even
                    // if it is also accepted. An accepted quest whose status is MeetNPC is still
                    // listed as new.
                    if (p.IsComplete) listDoneStep.Add(p);
                    else if (p.IsAccepted && p.QuestStatus != QuestStatus.MeetNPC) listDoing.Add(p);
                    else listNewQuest.Add(p);
                }
            }
            if (listDoneStep.Count + listDoing.Count + listNewQuest.Count == 1 && !HasService(para.NPCType))
            {
                var only = listDoneStep.Count > 0 ? listDoneStep[0] : listDoing.Count > 0 ? listDoing[0] : listNewQuest[0];
                QuestSelect(only, null);
                return;
            }
            ShowQuest();
        }

        /// <summary>
        /// Builds the rows in a fixed order: ready to hand in, new, in progress, then the service.
        /// Each CloneQuestItem call takes the row at questIndex and moves it on.
        /// </summary>
        public void ShowQuest()
        {
            questIndex = 0;
            foreach (var p in listDoneStep) CloneQuestItem(p, true);
            foreach (var p in listNewQuest) CloneQuestItem(p, true);
            foreach (var p in listDoing) CloneQuestItem(p, true);
            // The service row needs both an authored icon entry and the unlocked feature; with
            // either missing, only quests are listed.
            if (dictIconData.ContainsKey(para.NPCType))
            {
                if ((int)para.NPCType is < 1 or > 15) Log.Error("Check NPC type");
                else if (HasService(para.NPCType)) CloneQuestItem(null, false);
            }
            // Hides rows left from a longer list: with five rows in the pool and three used, rows
            // 3 and 4 are switched off.
            for (int i = questIndex; i < listQuest.Count; i++) listQuest[i].gameObject.SetActive(false);
        }

        /// <summary>
        /// Fills the next row, creating one only when the pool is used up. If the prefab, the
        /// content or the row component is missing it returns without advancing questIndex, so no
        /// gap appears in the list.
        /// </summary>
        public void CloneQuestItem(QuestProgressData? progress, bool isQuestItem)
        {
            UIQuestItem? row;
            if (questIndex >= listQuest.Count)
            {
                if (questItem is null || content is null) return;
                row = Instantiate(questItem.gameObject, content.transform).GetComponent<UIQuestItem>();
                if (row is null) return;
                row.Init(this);
                listQuest.Add(row);
            }
            else row = listQuest[questIndex];
            row.popup = this;
            row.gameObject.SetActive(true);
            // A quest row shows its progress; otherwise the row takes the service's icon and
            // translated description.
            if (isQuestItem && progress is not null) row.Setup(progress);
            else if (dictIconData.TryGetValue(para.NPCType, out var icon))
                row.Setup(icon.Icon, LanguageUtils.GetLanguageValue(icon.Desc));
            questIndex++;
        }

        // ---- the service -----------------------------------------------------------------------------

        public void OnNPCShopSelected()
        {
            var popups = PopupManager.Instance;
            switch (para.NPCType)
            {
                case NPCType.NPC_YIN:
                    // The garden opens only once internet time is available; otherwise the player
                    // gets a notice.
                    if (UpdateManager.Instance is { HasInternetTime: true }) popups?.OnShowScreen(PopupName.Garden, ParentPopup.Default);
                    else popups?.ShowNotice(LanguageUtils.GetLanguageValue("InternetCheck"));
                    break;
                case NPCType.NPC_WAN:
                    OpenWorkshop(UnlockFeature.CraftBronzeShuriken, PopupName.CraftShuriken, "Complete_Wan_Quest");
                    break;
                case NPCType.NPC_MILLUK:
                    OpenWorkshop(UnlockFeature.CraftPoisonGrease, PopupName.CraftPotion, "Complete_Milluk_Quest");
                    break;
                default:
                    if ((int)para.NPCType is < 1 or > 14) Log.Error("Check NPC type");
                    break;
            }
            // Reached from each case, so the conversation closes even when only a notice was
            // shown.
            Close();
        }

        /// <summary>
        /// Opens the workshop if its feature is unlocked, otherwise a notice with the text for
        /// lockedKey, placed on the Hight parent.
        /// </summary>
        private static void OpenWorkshop(UnlockFeature feature, PopupName workshop, string lockedKey)
        {
            var popups = PopupManager.Instance;
            if (Unlocked(feature)) popups?.OnShowScreen(workshop, ParentPopup.Default);
            else popups?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                Content = LanguageUtils.GetLanguageValue(lockedKey),
                NoticeType = NoticeType.LinkTo,
            }, ParentPopup.Hight);
        }

        // ---- a quest ---------------------------------------------------------------------------------

        public void QuestSelect(QuestProgressData questProgress, Quest.Quest? quest)
        {
            // The caller may pass null for the quest; it is then looked up by the progress's id.
            quest ??= Engine?.GetQuestInfo(questProgress.QuestId);
            questInfo = quest;
            questSelected = questProgress;
            int count = quest?.QuestSteps.Count ?? 0;
            // CurrentStep must be a valid index. With three steps, 0 to 2 pass, while 3 is logged
            // and nothing is shown.
            if (quest is null || questProgress.CurrentStep >= count || questProgress.CurrentStep < 0)
            {
                Log.Error(string.Format("Quest step {0} >= QuestStep count {1}", questProgress.CurrentStep, count));
                return;
            }
            var step = quest.QuestSteps[questProgress.CurrentStep];
            switch (step.ConditionType)
            {
                case QuestStepType.MeetNPC:
                    // Arriving is what this step asks for, so it is reported done first; NextStep
                    // then gets the following step from the engine.
                    Engine?.DoneQuestStep(questProgress.QuestId ?? "", null, false);
                    NextStep();
                    break;
                case QuestStepType.Dialogue:
                    ShowDialogue(step);
                    break;
                // Talking does not advance these goals, so neither the dialogue nor the engine is
                // touched.
                case QuestStepType.CollectFlame or QuestStepType.KillEnemy or QuestStepType.Defeat or QuestStepType.CollectFlameZone:
                    break;
                case QuestStepType.Collection or QuestStepType.CollectAndGift:
                    SelectedCollectQuest(questProgress.QuestId ?? "");
                    break;
                default:
                    Log.Error("Miss condition type " + step.ConditionType);
                    break;
            }
        }

        /// <summary>
        /// Moves on only if the engine confirms the collection is done; otherwise nothing changes.
        /// NextDialog has to run before NextStep, which reads the engine's current step.
        /// </summary>
        public void SelectedCollectQuest(string questId)
        {
            if (Engine is not { } engine || !engine.CheckHasDoneCollectQuest(questId)) return;
            engine.NextDialog(questId);
            NextStep();
        }

        public void NextStep()
        {
            currentStep++;
            QuestStep? step;
            // Quest mode trusts the engine's step. Tutorial mode indexes the given quest, and
            // running past its last step gives null, which closes the popup below.
            if (para.PopupQuestType == PopupQuestType.Quest) step = Engine?.GetQuestStep(questSelected?.QuestId);
            else step = para.Quest is { } q && currentStep < q.QuestSteps.Count ? q.QuestSteps[currentStep] : null;
            switch (step?.ConditionType)
            {
                case QuestStepType.Dialogue: ShowDialogue(step); break;
                case QuestStepType.Defeat: PopupManager.Instance?.OnDeactiveAllScreen(PopupName.None); break;
                case null or QuestStepType.KillEnemy: Close(); break;
            }
        }

        public void ShowDialogue(QuestStep step)
        {
            BG2?.SetActive(false);
            uIQuestDialouge?.gameObject.SetActive(true);
            uIQuestDialouge?.Setup(step.Dialogue, this);
            overlay?.gameObject.SetActive(false);
            // The previous line's timer must go first, or it could bring up the overlay too early
            // over the new line.
            tween_bt.Kill();
            _showOverlay ??= () => overlay?.gameObject.SetActive(true);
            tween_bt = Tweens.Delay(OverlayDelay, _showOverlay, realTime: true).Bind(this);
        }

        /// <summary>The line is fully shown: the overlay has nothing left to complete.</summary>
        public void ShowDone()
        {
            tween_bt.Kill();
            overlay?.gameObject.SetActive(false);
        }

        public void ShowFullDialogueNow()
        {
            overlay?.gameObject.SetActive(false);
            uIQuestDialouge?.ShowFull();
        }

        public void PlayerAnswer(PlayerOption option)
        {
            if (!m_CanSelectQuestion) return;
            // Placed after the guard, so a double press advances the tutorial once. It runs at
            // once, while the answer itself waits for the delay.
            if (!Unlocked(UnlockFeature.CompleteMainTutorial)) TutorialManager.Instance?.ShowNextStep();
            m_CanSelectQuestion = false;
            Tweens.Delay(AnswerDelay, () =>
            {
                // Released before Apply, so the next line's answers can be pressed as soon as
                // Apply shows them.
                m_CanSelectQuestion = true;
                Apply(option);
            }, realTime: true).Bind(this);
        }

        private void Apply(PlayerOption option)
        {
            bool quest = para.PopupQuestType == PopupQuestType.Quest;
            var id = questSelected?.QuestId ?? "";
            switch (option)
            {
                case PlayerOption.Continue:
                    // Reported before NextStep, which would otherwise be given the step just
                    // answered. A tutorial has no engine progress and only moves its own index.
                    if (quest) Engine?.DoneQuestStep(id, null, false);
                    NextStep();
                    break;
                case PlayerOption.Endialog:
                    Close();
                    if (quest) Engine?.DoneQuestStep(id, null, false);
                    break;
                case PlayerOption.Confirm:
                    // Both confirm answers open the same accept panel and differ in the callback:
                    // Confirm returns to the dialogue after accepting, ConfirmAndClose ends the
                    // visit.
                    ShowAcceptQuest();
                    if (questInfo is not null) uIQuestAccept?.Setup(questInfo, OnBackDialogue);
                    break;
                case PlayerOption.ConfirmAndClose:
                    ShowAcceptQuest();
                    if (questInfo is not null) uIQuestAccept?.Setup(questInfo, OnAcceptAndClosePopup);
                    break;
                case PlayerOption.NotAccept:
                    OnPlayerClosePopup();
                    break;
                case PlayerOption.RewardAfterThis:
                    Close();
                    if (!quest)
                    {
                        // The tutorial's callback stands in for the engine's reward; an exception
                        // from it is logged and goes no further.
                        try { para.Callback?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
                    }
                    else if (questInfo is not null) Engine?.GetReward(questInfo, null);
                    break;
                case PlayerOption.CollectAndReward:
                    Close();
                    if (questInfo is not null) Engine?.CheckQuestCollection(questInfo);
                    break;
                default:
                    Log.Error("miss key " + option);
                    break;
            }
        }

        /// <summary>
        /// The accept panel and the dialogue are never both left on here, which MainKeyButton
        /// depends on to pick the right button.
        /// </summary>
        public void ShowAcceptQuest()
        {
            uIQuestAccept?.gameObject.SetActive(true);
            uIQuestDialouge?.gameObject.SetActive(false);
        }

        public void OnAcceptAndClosePopup()
        {
            uIQuestAccept?.gameObject.SetActive(false);
            // The two accept callbacks pass true as the last argument, where ordinary dialogue
            // steps pass false.
            Engine?.DoneQuestStep(questSelected?.QuestId ?? "", null, true);
            Close();
        }

        public void OnBackDialogue()
        {
            // Until CompleteTutorial2 is unlocked, accepting also opens the gate and sends the
            // tutorial to its SelectArea step, before the quest itself advances.
            if (!Unlocked(UnlockFeature.CompleteTutorial2))
            {
                PopupManager.Instance?.OnShowScreen(PopupName.Gate, ParentPopup.Default);
                TutorialManager.Instance?.ShowStep("SelectArea");
            }
            Engine?.DoneQuestStep(questSelected?.QuestId ?? "", null, true);
            uIQuestAccept?.gameObject.SetActive(false);
            uIQuestDialouge?.gameObject.SetActive(true);
            NextStep();
        }

        /// <summary>Declining: the dialogue steps walked through in this visit count for nothing.</summary>
        public void OnPlayerClosePopup()
        {
            // The rollback applies only when a quest was selected; leaving from the list has
            // nothing to undo.
            if (questSelected?.QuestId is { } id) Engine?.BackCacheStep(id);
            Close();
        }

        /// <summary>
        /// Closes without rolling back, so steps already reported are kept; declining must go
        /// through OnPlayerClosePopup. The timer is killed so it cannot show the overlay
        /// afterwards.
        /// </summary>
        private void Close()
        {
            tween_bt.Kill();
            var popups = PopupManager.Instance;
            if (popups is not null) popups.OnCloseScreen(PopupName.QuestPopup);
            else OnCloseScreen();
        }
    }
}
