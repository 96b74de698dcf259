/*
 * Runs quest dialogues through one popup. A request enters at OnShowScreen and either starts at
 * once or joins a queue; Begin loads the step, pays any reward and schedules the first line. Each
 * line goes from CheckShowDialog through the panel and portrait setup to TypeLine, and taps move
 * currentStepDialog forward until Finish reports the step to the quest engine. OnCloseScreen then
 * runs the caller's callback and starts the next waiting request. The steps share _param, which is
 * non-null while a dialogue plays, and the pair canSkip and canNextStep, which decides what a tap
 * does.
 */
using Kovra.Defines;
using static GameDefine;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Plays one dialogue step of a quest asset: line by line, each in one of four panels with the speaker's portrait,
    /// sliding in when the speaker changes and typed out letter by letter. A tap completes a line, the next goes on.
    /// After the last line a counting step starts its quest and a reward step shows what it paid. A dialogue asked
    /// for while another plays waits its turn, so no caller's continuation is lost.
    /// </summary>
    public class PopupDialog : BasePopup
    {
        /// <summary>
        /// Joined with the enum name to form a template path, so NPC_CHIN gives "Npc
        /// Avatar/NPC_CHIN". Registration and lookup both build the path from this constant.
        /// </summary>
        public const string AvatarFolder = "Npc Avatar/";
        /// <summary>
        /// Seconds between opening and the first line. Taps are ignored meanwhile, because Begin
        /// clears canSkip.
        /// </summary>
        public const float FirstLineDelay = 0.3f;

        /// <summary>The argument of every showing.</summary>
        public class Param
        {
            /// <summary>
            /// Selects the quest. The ids T1-2, T1-3, T8 and Q1 also switch on special tutorial or
            /// reward handling in this class, so renaming one of them in the data loses that
            /// handling.
            /// </summary>
            public string QuesId = "";
            public int QuestStepIndex;
            /// <summary>True: play the asset's step <see cref="QuestStepIndex"/>; false: the live quest's current step.</summary>
            public bool NeedLoadResouces;
            /// <summary>
            /// Format arguments passed along with the text of each line in this dialogue.
            /// </summary>
            public string[] ListStringFormat = { "", "", "", "" };
            /// <summary>Runs when the dialogue closes.</summary>
            public Action? CallBack;
            /// <summary>Runs when a reward step's reward display is done.</summary>
            public Action? CallBack2;
        }

        /// <summary>One panel: its box, the two portraits, the name box and the typed line.</summary>
        [Serializable]
        public class DialogShowContaier
        {
            public GameObject? Container;
            public GameObject? PlayerAvatar;
            /// <summary>
            /// A holder that ShowPortrait empties and refills for the speaker, whereas the player's
            /// portrait is just switched on and off.
            /// </summary>
            public RectTransform? NpcAvatar;
            public Image? BoxNameImage;
            public Text? NameText;
            public TweenDoText? DoTextDialog;
        }

        /// <summary>
        /// Seconds from the start of typing until a tap may cut the line short, so a quick double
        /// tap does not skip a line nobody has seen.
        /// </summary>
        public float timeDelayCanSkip = 0.5f;
        public float timeAvatarMoveIn = 1f;
        /// <summary>
        /// How far to the left of its resting place a portrait starts its slide, in right-hand
        /// panels too.
        /// </summary>
        public int distainceMoveIn = 300;
        public RectTransform? iconSkillTutRect;
        /// <summary>The item a lesson hands over, drawn in the tutorial spot.</summary>
        public UIItemIcon? itemTutIcon;
        /// <summary>Authored: the panel of each position, in <see cref="AvartarPos"/> order.</summary>
        public DialogShowContaier[] panels = Array.Empty<DialogShowContaier>();
        /// <summary>Authored: the full-screen tap area (also what the confirm key presses).</summary>
        public Button? btnSkip;

        [NonSerializedField] public QuestDialogueStep? questDialogueStep;
        [NonSerializedField] public Kovra.Quest.Quest? quest;
        [NonSerializedField] public int currentStepDialog;
        /// <summary>
        /// With canSkip false a tap is ignored. With canSkip true and canNextStep false it
        /// completes the typing, and with both true it moves to the next line or finishes.
        /// </summary>
        [NonSerializedField] public bool canSkip;
        [NonSerializedField] public bool canNextStep;
        [NonSerializedField] public TweenHandle canSkipTween;
        [NonSerializedField] public TweenHandle canNextStepTween;
        /// <summary>
        /// Position and speaker of the line shown last. The next line is compared with them to
        /// decide whether to slide, and a tap uses the position to find the text to stop.
        /// </summary>
        [NonSerializedField] public AvartarPos currentAvartarPos;
        [NonSerializedField] public NPCType currentNpc;
        /// <summary>
        /// The request being played, and also the busy flag: while it is set, new requests are
        /// queued.
        /// </summary>
        [NonSerializedField] public Param? _param;
        /// <summary>
        /// Where the tutorial skill button stood before SkillMoveIn took it away; valid while
        /// _movedSkill is set.
        /// </summary>
        [NonSerializedField] public Vector2 backupOldPos;

        /// <summary>
        /// Requests that arrived during another dialogue, played in order of arrival.
        /// </summary>
        private readonly Queue<Param> _waiting = new();
        private readonly List<TweenHandle> _slides = new();
        /// <summary>
        /// Delegates created on first use and kept, so that each line reuses them instead of
        /// allocating new ones.
        /// </summary>
        private Action? _firstLine, _allowSkip, _allowNext, _typed;
        /// <summary>
        /// The skill button currently borrowed for a lesson, or null. It also tells a delayed
        /// placement whether it is still wanted.
        /// </summary>
        private Kovra.Player.ButtonSkill? _movedSkill;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnSkip?.onClick.AddListener(OnSkipBtnClick);
            // A button that is already assigned stays; the tap area is the fallback.
            keyMainButton ??= btnSkip;
        }

        /// <summary>The tap area is the confirm key's button; there is nothing to cancel.</summary>
        public override Button? MainKeyButton() => PopupKeys.FirstShown(btnSkip);
        public override Button? CloseKeyButton() => null;

        public override void OnShowScreen(object arg)
        {
            if (arg is not Param p)
            {
                Log.Error("PopupDialog needs a PopupDialog.Param, got " + (arg?.GetType().Name ?? "nothing"));
                // A wrong argument is replaced by an empty request, so the popup still follows the
                // normal path of opening and closing.
                p = new Param();
            }
            // The base class is not told about a queued request. It starts later, from
            // OnCloseScreen, in the popup that is already open.
            if (_param is not null)
            {
                _waiting.Enqueue(p);
                return;
            }
            base.OnShowScreen(p);
            Begin(p);
        }

        /// <summary>
        /// Starts a request from a clean state. The popup may be going straight from one dialogue
        /// to the next, so everything the previous one left behind, such as panels, tutorial spot,
        /// quest and step, is cleared before loading.
        /// </summary>
        private void Begin(Param p)
        {
            _param = p;
            foreach (AvartarPos pos in Enum.GetValues<AvartarPos>()) ResetDialogProperty(pos);
            iconSkillTutRect?.gameObject.SetActive(false);
            _movedSkill = null;
            quest = null;
            questDialogueStep = null;
            if (p.NeedLoadResouces)
            {
                quest = QuestAssets.IsValidId(p.QuesId) ? QuestAssets.Load(p.QuesId) : null;
                // The index must lie inside the step list: with 3 steps, 0 to 2 are accepted and 3
                // is logged as an error. The step then stays null, and the dialogue can still be
                // tapped away, so its callback runs.
                if (quest is not null && p.QuestStepIndex >= 0 && p.QuestStepIndex < quest.DialogueSteps.Count)
                    questDialogueStep = quest.DialogueSteps[p.QuestStepIndex];
                else Log.Error("Some thing worng with quest Id " + p.QuesId);
            }
            else
            {
                // Here just the step is fetched; the quest itself stays null until GrantRewards or
                // Finish asks the engine for it.
                questDialogueStep = QuestManager.Instance?.GetQuestDialogueStep(p.QuesId);
                if (questDialogueStep is null) Log.Error("Some thing worng with quest Id " + p.QuesId);
            }
            currentStepDialog = 0;
            canSkip = false;
            canNextStep = false;
            _firstLine ??= CheckShowDialog;
            Tweens.Delay(FirstLineDelay, _firstLine, realTime: true).Bind(this);
            // Payment happens now and not in Finish, which merely displays the same list.
            if (questDialogueStep?.QuestStepType == QuestStepType.GetReward) GrantRewards(p);
        }

        // ---- the reward of a reward step -------------------------------------------------------------

        /// <summary>
        /// Pays the step's rewards as the dialogue opens. A live new-flow quest being handed in is completed first,
        /// so a quit between the payment and the end of the dialogue cannot pay it again. An item finds room as far
        /// as it goes; the rest goes to the mailbox.
        /// </summary>
        private void GrantRewards(Param p)
        {
            var engine = QuestManager.Instance;
            // A dialogue played from an asset already has its quest from Begin; a live one gets it
            // from the engine before the quest may be completed below.
            if (!p.NeedLoadResouces) quest = engine?.GetQuestInfo(p.QuesId);
            var rewards = KovraUtils.GetListReward(questDialogueStep?.Target);
            if (rewards.Count == 0) { Log.Error("Error No Reward with quest " + p.QuesId); return; }
            if (engine is not null && engine.DictQuestProgress.ContainsKey(p.QuesId) && QuestManager.IsNewFlowQuest(p.QuesId))
                engine.CompleteNewFlowQuest(p.QuesId);
            var prop = PlayerData.PlayerProp;
            var inventory = PlayerData.Inventory;
            foreach (var r in rewards)
            {
                // An entry without a quantity stands for a feature and not an amount, so it must
                // not reach the cast to an item below. The shuriken cap is handled here with its
                // fixed 20, and other types go to the quest engine.
                if (r.Quantity <= 0)
                {
                    if (r.RewardType == RewardType.ShurikenCap20) inventory?.AddShurikenCap(20);
                    else engine?.GetRewardFeature(r);
                    continue;
                }
                switch (r.RewardType)
                {
                    // The continue statements in this switch belong to the foreach, so a handled
                    // currency or slot reward skips the item code below.
                    case RewardType.Gold: prop?.AddResource(ResourceType.Gold, r.Quantity, true, true); Named(r.Quantity, "GOLD"); continue;
                    case RewardType.Gem: prop?.AddResource(ResourceType.Gem, r.Quantity, true, true); Named(r.Quantity, "GEM"); continue;
                    case RewardType.InventorySlot: inventory?.AddSlotInventory(r.Quantity); continue;
                }
                // What remains is treated as an item: the two enums share their numbers for items,
                // so a new RewardType for an item must use the same number as its InventoryItem.
                var item = (InventoryItem)(int)r.RewardType;
                if (item is InventoryItem.None or InventoryItem.Default || inventory is null) continue;
                GiveItem(inventory, item, r.Quantity, p.QuesId);
            }
        }

        /// <summary>The counter moves as the dialogue opens: a word beside it says what was just given.</summary>
        private static void Named(int quantity, string key) =>
            PopupManager.Instance?.ShowNotice("+" + quantity.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + LanguageUtils.GetLanguageValue(key));

        /// <summary>Adds what fits of an item and mails the rest; the first lesson's blades get a slot of their own.</summary>
        public static void GiveItem(PlayerInventory inventory, InventoryItem item, int quantity, string questId)
        {
            // The extra slot is added just when the full quantity does not fit, and the room is
            // then measured again below.
            if (!inventory.CanAddItem(item, quantity) && questId == "Q1" && item == InventoryItem.BronzeShuriken)
                inventory.AddSlotInventory(1);
            // Example: of 10 items with room for 6, fits is 6 and the remaining 4 go into the
            // mail. With no room at all, nothing is added and all 10 are mailed.
            int fits = inventory.CanAddItem(item, quantity) ? quantity : LargestThatFits(inventory, item, quantity);
            if (fits > 0) inventory.AddItem(item, fits, true);
            int rest = quantity - fits;
            if (rest <= 0) return;
            PlayerData.PlayerMail?.AddNewMail(new MailData
            {
                Content = "ItemQuestToMail",
                Rewards = new ItemData(item, rest),
                TimeGetMail = DeviceClock.UtcNow,
                TimeCountDown = MailData.Lifetime,
            });
            PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("ItemSendToMail"));
        }

        /// <summary>
        /// Binary search for the largest quantity that CanAddItem accepts. It relies on two things:
        /// the caller has already seen the full quantity refused, and if some number fits, each
        /// smaller number fits too.
        /// </summary>
        private static int LargestThatFits(PlayerInventory inventory, InventoryItem item, int quantity)
        {
            // The full quantity is left out of the range because it is known not to fit. For a
            // quantity of 1 the range is just 0, and 0 is returned without a test.
            int lo = 0, hi = quantity - 1;
            while (lo < hi)
            {
                // Rounds up so that the range shrinks on each pass: with lo 5 and hi 6, rounding
                // down would give 5 again and loop forever. For 10 items with room for 6, the
                // tries are 5 (fits), 7 (does not) and 6 (fits).
                int mid = lo + (hi - lo + 1) / 2;
                if (inventory.CanAddItem(item, mid)) lo = mid; else hi = mid - 1;
            }
            return lo;
        }

        // ---- lines -----------------------------------------------------------------------------------

        public void CheckShowDialog()
        {
            // A missing step, a step without lines and an index past the end all end up in the
            // branch that lets a tap close the dialogue.
            var lines = questDialogueStep?.Dialogues;
            if (lines is null || currentStepDialog >= lines.Count)
            {
                // nothing to read: a tap ends it
                canSkip = true;
                canNextStep = true;
                return;
            }
            var line = lines[currentStepDialog];
            // Both flags stay off until TypeLine starts its timer or the typing ends, so taps
            // during a portrait's slide do nothing.
            canSkip = false;
            canNextStep = false;
            // The same speaker in the same panel keeps the portrait standing and just types the
            // new text. The first line is excluded because currentNpc and currentAvartarPos may
            // still hold values from an earlier dialogue.
            bool same = currentStepDialog > 0 && line.NPCType == currentNpc && line.AvartarPos == currentAvartarPos;
            foreach (AvartarPos pos in Enum.GetValues<AvartarPos>())
                if (!same || pos != line.AvartarPos) ResetDialogProperty(pos);
            ShowDialog(line.NPCType, line.AvartarPos, line.Content, !same);
            // Stored after the comparison above, which needs the previous line's values.
            currentNpc = line.NPCType;
            currentAvartarPos = line.AvartarPos;
        }

        /// <summary>
        /// The enum value is the array index; a position beyond the end of the array gives null,
        /// which callers skip.
        /// </summary>
        private DialogShowContaier? Panel(AvartarPos pos) => (int)pos < panels.Length ? panels[(int)pos] : null;

        /// <summary>
        /// Fills the panel for one speaker and gets the text typed. NPCType.None means the player,
        /// who has a fixed portrait, a black name box with light text and the profile name; other
        /// speakers get a loaded portrait and a white box with dark text.
        /// </summary>
        public void ShowDialog(NPCType npc, AvartarPos avartarPos, string dialogContent, bool resetAnimation)
        {
            var panel = Panel(avartarPos);
            if (panel is null) return;
            panel.Container?.SetActive(true);
            if (npc != NPCType.None)
            {
                panel.PlayerAvatar?.SetActive(false);
                if (panel.BoxNameImage is not null) panel.BoxNameImage.color = Color.White;
                ShowPortrait(panel, npc);
                SetName(panel, SpeakerName(npc), UITheme.Ink);
            }
            else
            {
                panel.PlayerAvatar?.SetActive(true);
                if (panel.BoxNameImage is not null) panel.BoxNameImage.color = Color.Black;
                panel.NpcAvatar?.gameObject.SetActive(false);
                var playerName = PlayerData.PlayerProp?.DisplayName;
                // A missing or blank profile name falls back to a general word in the player's
                // language.
                SetName(panel, string.IsNullOrWhiteSpace(playerName) ? LanguageUtils.GetLanguageValue("DIALOG_PLAYER") : playerName!, UITheme.Light);
            }
            if (!resetAnimation) { TypeLine(panel, dialogContent); return; }
            Slide(panel.PlayerAvatar?.GetComponent<RectTransform>(), null);
            // For a character the typing waits for the end of the slide. Slide ignores a hidden
            // portrait and does not call its callback, so the player's line, whose NpcAvatar is
            // hidden, is typed by the check that follows. Either way TypeLine runs once.
            Slide(panel.NpcAvatar, () => TypeLine(panel, dialogContent));
            if (panel.NpcAvatar is null || !panel.NpcAvatar.gameObject.activeSelf) TypeLine(panel, dialogContent);
        }

        private void Slide(RectTransform? rt, Action? done)
        {
            if (rt is null || !rt.gameObject.activeSelf) return;
            // The portrait's present position is taken as the target. With x at 0 and a distance
            // of 300 it jumps to -300 and returns to 0 within timeAvatarMoveIn, while y is held.
            var to = rt.anchoredPosition;
            rt.anchoredPosition = to - new Vector2(distainceMoveIn, 0);
            var tween = Tweens.To(() => rt.anchoredPosition.X, x => rt.anchoredPosition = new Vector2(x, to.Y), to.X, timeAvatarMoveIn)
                .WithEase(Ease.OutQuad).InRealTime().Bind(rt);
            if (done is not null) tween.OnFinished(done);
            // Kept so that closing can stop slides that are still running, along with the typing
            // they would start.
            _slides.Add(tween);
        }

        /// <summary>The character's name in the player's language, in capitals ("TRAINING DUMMY", "CHIN").</summary>
        public static string SpeakerName(NPCType npc) =>
            LanguageUtils.GetLanguageValue(KovraUtils.GetNPCName(npc)).ToUpper(System.Globalization.CultureInfo.CurrentCulture);

        private static void SetName(DialogShowContaier panel, string name, Color color)
        {
            if (panel.NameText is null) return;
            panel.NameText.text = name;
            panel.NameText.color = color;
        }

        /// <summary>Puts the speaker's portrait (the template "Npc Avatar/" + the character) into the panel.</summary>
        private static void ShowPortrait(DialogShowContaier panel, NPCType npc)
        {
            var holder = panel.NpcAvatar;
            if (holder is null) return;
            holder.gameObject.SetActive(true);
            // Removes the previous speaker's copy. Counting down keeps the remaining indexes valid
            // even if a child leaves the list at once.
            for (int i = holder.transform.childCount - 1; i >= 0; i--) Destroy(holder.transform.GetChild(i).gameObject);
            var template = Resources.Load<GameObject>(AvatarFolder + npc);
            // Without a template the holder stays empty, but the line is still shown and typed.
            if (template is null) { Log.Error("Missing portrait " + AvatarFolder + npc); return; }
            var copy = Instantiate(template, holder.transform);
            copy.SetActive(true);
            copy.GetComponent<RectTransform>()?.SetFullScreen();
        }

        /// <summary>
        /// Types the translated text and arms the taps. This may run from a slide's callback, so it
        /// first checks that a dialogue is still playing.
        /// </summary>
        private void TypeLine(DialogShowContaier panel, string key)
        {
            if (_param is null) return;
            var id = _param.QuesId;
            // Called for each line, because OnSkipBtnClick hides the tutorial spot on the way to
            // the next one.
            if (id is "T1-2" or "T1-3") SkillMoveIn();
            var text = LanguageUtils.GetLanguageValue(key, _param.ListStringFormat.Cast<object?>().ToArray());
            _typed ??= () => { canSkip = true; canNextStep = true; };
            // Empty text has nothing to type and counts as read at once, so after the delay below
            // a single tap moves on.
            if (panel.DoTextDialog is { } typer && !string.IsNullOrEmpty(text)) typer.Play(text, 0f, 0, _typed);
            else _typed();
            // This must come after the call above, which may have set canSkip for an empty line;
            // the short wait then applies to that line as well.
            canSkip = false;
            // Stops the previous line's timer, which could otherwise open this line to taps too
            // early.
            canSkipTween.Kill();
            _allowSkip ??= () => canSkip = true;
            canSkipTween = Tweens.Delay(timeDelayCanSkip, _allowSkip, realTime: true).Bind(this);
        }

        public void ResetDialogProperty(AvartarPos posType)
        {
            var panel = Panel(posType);
            if (panel is null) return;
            panel.Container?.SetActive(false);
            panel.PlayerAvatar?.SetActive(false);
            panel.NpcAvatar?.gameObject.SetActive(false);
            if (panel.NameText is not null) panel.NameText.text = "";
            if (panel.DoTextDialog is { } typer)
            {
                // The typing and its callback are dropped before the text is cleared, so that a
                // line cut off here cannot report itself as read and set the flags for the line
                // that follows.
                typer._tweener.Kill();
                typer._completeCb = null;
                typer.ResetText();
            }
        }

        // ---- the tap ---------------------------------------------------------------------------------

        public void OnSkipBtnClick()
        {
            if (!canSkip || _param is null) return;
            if (!canNextStep)
            {
                // The first tap on a line that is still typing ends the typing and is used up by
                // that; moving on takes another tap.
                Panel(currentAvartarPos)?.DoTextDialog?.Stop();
                if (!canNextStepTween.IsActive)
                {
                    _allowNext ??= () => { canNextStep = true; canNextStepTween = default; };
                    canNextStepTween = Tweens.Delay(timeDelayCanSkip, _allowNext, realTime: true).Bind(this);
                }
                canNextStep = true;
                return;
            }
            var lines = questDialogueStep?.Dialogues;
            if (lines is not null && currentStepDialog < lines.Count - 1)
            {
                currentStepDialog++;
                // In T8 the item appears from the second line on. In other quests the spot is
                // hidden here, and the skill lessons show it again from TypeLine.
                if (_param.QuesId == "T8") ShowItemIcon(InventoryItem.PoisonGrease);
                else iconSkillTutRect?.gameObject.SetActive(false);
                CheckShowDialog();
                return;
            }
            Finish(_param);
        }

        /// <summary>
        /// Acts on the step type and then closes; types not listed, and a missing step, just close.
        /// The quest actions come before OnCloseScreen, so they have run by the time the caller's
        /// CallBack does.
        /// </summary>
        private void Finish(Param p)
        {
            switch (questDialogueStep?.QuestStepType)
            {
                case QuestStepType.CollectFlame or QuestStepType.Collection or QuestStepType.KillEnemy or QuestStepType.Defeat
                    or QuestStepType.CollectFlameZone or QuestStepType.KillBuyGrease:
                    QuestManager.Instance?.ActiveNewFlowQuest(quest ?? QuestManager.Instance?.GetQuestInfo(p.QuesId), 0);
                    break;
                case QuestStepType.GetReward:
                    if (!p.NeedLoadResouces) quest = QuestManager.Instance?.GetQuestInfo(p.QuesId);
                    var rewards = KovraUtils.GetListReward(questDialogueStep.Target);
                    if (rewards.Count == 0) Log.Error("Error No Reward with quest " + p.QuesId);
                    // Entries without a quantity are features and are left out of the display. An
                    // empty list is still passed on, together with CallBack2.
                    var items = rewards.FindAll(r => r.Quantity > 0);
                    QuestManager.ShowReceived(items, QuestManager.RewardText(quest), quest?.CanWatchX2Ads ?? false, null, p.CallBack2, closeAll: false);
                    break;
            }
            OnCloseScreen();
        }

        private void ShowItemIcon(InventoryItem item)
        {
            if (iconSkillTutRect is null) return;
            iconSkillTutRect.gameObject.SetActive(true);
            if (itemTutIcon is null) return;
            itemTutIcon.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(item));
            itemTutIcon.gameObject.SetActive(true);
        }

        // ---- closing ---------------------------------------------------------------------------------

        public override void OnCloseScreen()
        {
            // Running tweens are stopped first, so that none of them can start typing or change
            // the tap flags after the next dialogue has begun.
            foreach (var slide in _slides) slide.Kill();
            _slides.Clear();
            canSkipTween.Kill();
            canNextStepTween.Kill();
            var p = _param;
            if (p is not null)
            {
                // Must run before Begin, which clears _movedSkill; the button would otherwise stay
                // at the tutorial spot.
                if (p.QuesId is "T1-2" or "T1-3") SkillMoveOut();
                // Cleared before the callback, so a dialogue requested inside it starts at once
                // instead of queueing behind the one that is ending.
                _param = null;
                // An exception from the caller is logged, and the waiting dialogues still get
                // their turn.
                try { p.CallBack?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
            }
            // If the callback has opened a dialogue of its own, that one goes first and the queue
            // waits until it closes.
            if (_waiting.Count > 0 && _param is null)
            {
                BlockMultyClick();
                Begin(_waiting.Dequeue());
                return;
            }
            if (_param is not null) return; // a callback opened the next dialogue
            base.OnCloseScreen();
        }

        // ---- tutorial skill buttons -------------------------------------------------------------------

        private Kovra.Player.ButtonSkill? TutorialSkill() => _param?.QuesId switch
        {
            "T1-2" => UIManager.Instance?.btnInvi,
            "T1-3" => UIManager.Instance?.btnMeleAttack,
            _ => null,
        };

        /// <summary>
        /// Borrows the lesson's skill button: shrinks it, blocks its clicks, moves it to the
        /// tutorial spot and shows a copy of its picture there. It may run several times in one
        /// dialogue, and SkillMoveOut undoes it.
        /// </summary>
        public void SkillMoveIn()
        {
            var button = TutorialSkill();
            if (button is null || iconSkillTutRect is null) return;
            var rt = button.GetComponent<RectTransform>();
            if (rt is null) return;
            // The home position is saved on the first call only. On a later line the button
            // already stands at the spot, and saving again would lose the way back.
            if (_movedSkill != button)
            {
                _movedSkill = button;
                backupOldPos = rt.anchoredPosition;
            }
            rt.scale = new Vector2(0.7f);
            button.CanClick = false;
            button.gameObject.SetActive(true);
            // The spot is shared with the item icon of other lessons, which must not show behind
            // the skill picture.
            itemTutIcon?.gameObject.SetActive(false);
            iconSkillTutRect.gameObject.SetActive(true);
            // the button stands at the spot (it flies back from there when the dialogue ends), and the spot, drawn
            // over the display, shows the button's own picture
            // placed once the spot has been laid out (it was hidden until now)
            var spot = iconSkillTutRect;
            // By the time the delay ends the dialogue may have closed or moved to another button,
            // so both are checked before moving anything.
            Tweens.Delay(0.02f, () => { if (_movedSkill == button && spot is { IsDestroyed: false }) PlaceAt(rt, spot); }, realTime: true).Bind(this);
            ShowSkillPicture(button);
        }

        /// <summary>
        /// The copy of the skill's icon inside the spot, replaced on each call of ShowSkillPicture
        /// and destroyed by SkillMoveOut.
        /// </summary>
        private GameObject? _spotPicture;

        /// <summary>Moves <paramref name="rt"/> so its centre stands on <paramref name="spot"/>'s, whatever canvas each is in.</summary>
        private static void PlaceAt(RectTransform rt, RectTransform spot)
        {
            var delta = spot.transform.position - rt.transform.position;
            // The distance is in world units but anchoredPosition is in the parent's units. A
            // distance of 100 under a parent scale of 0.5 becomes 200. A zero scale would divide
            // by zero, so the button then stays where it is.
            var scale = rt.transform.parent?.lossyScale ?? Vector3.One;
            if (scale.X == 0 || scale.Y == 0) return;
            rt.anchoredPosition += new Vector2(delta.X / scale.X, delta.Y / scale.Y);
        }

        private void ShowSkillPicture(Kovra.Player.ButtonSkill button)
        {
            if (_spotPicture) Destroy(_spotPicture!);
            _spotPicture = null;
            var icon = button.transform.Find("Icon");
            if (icon is null || iconSkillTutRect is null) return;
            _spotPicture = Instantiate(icon.gameObject, iconSkillTutRect.transform);
            _spotPicture.name = "Skill Picture";
            if (_spotPicture.GetComponent<RectTransform>() is { } pic)
            {
                // Both anchors at the centre make sizeDelta the picture's actual size: 60 percent
                // of the spot, so 120 by 120 in a spot of 200 by 200.
                pic.anchorMin = pic.anchorMax = new Vector2(0.5f);
                pic.anchoredPosition = Vector2.Zero;
                pic.sizeDelta = iconSkillTutRect.sizeDelta * 0.6f;
                pic.scale = Vector2.One;
            }
        }

        /// <summary>
        /// Hides the spot and sends the borrowed button home over one second. If no button was
        /// moved, just the hiding happens.
        /// </summary>
        public void SkillMoveOut()
        {
            if (_spotPicture) Destroy(_spotPicture!);
            _spotPicture = null;
            iconSkillTutRect?.gameObject.SetActive(false);
            itemTutIcon?.gameObject.SetActive(false);
            var button = _movedSkill;
            // Cleared at once, so a placement still pending from SkillMoveIn sees that the button
            // is no longer borrowed.
            _movedSkill = null;
            var rt = button?.GetComponent<RectTransform>();
            if (button is null || rt is null) return;
            // A local copy, because the next dialogue may overwrite backupOldPos while this button
            // is still on its way.
            var back = backupOldPos;
            Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, back, 1f).InRealTime().Bind(rt);
            // Clicks come back when the button has grown to full size again, not while it is
            // moving.
            Tweens.To(() => rt.scale.X, s => rt.scale = new Vector2(s), 1f, 1f).InRealTime().Bind(rt)
                .OnFinished(() => { button.CanClick = true; button.ToggleBlinkEffect(true); });
        }
    }
}
