/*
 * Draws the pieces of the quest popup: its rows, a character's typed line with the player's
 * answers, and the details panel with rewards and an accept action. A popup hands itself over
 * through Init and fills the pieces through their Setup methods; presses travel back to it as
 * QuestSelect, OnNPCShopSelected or PlayerAnswer, while the accept panel calls the action it was
 * given. Pieces are refilled rather than rebuilt, so each Setup must also undo what the previous
 * content left, such as underlines, marks and surplus reward entries. The dialogue keeps its
 * answers hidden until the line has been typed.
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
    /// <summary>One row of the quest popup: a quest with its mark (ready, new, in progress), or a character's service.</summary>
    public class UIQuestItem : MonoBehaviour
    {
        public Text? txtTilte;
        public GameObject? iconNewQuest, iconDone;
        public UIItemIcon? iconNPCShop;
        /// <summary>
        /// Seconds between the press and the popup's reaction, which leaves the underline visible
        /// for a moment.
        /// </summary>
        public float timeDelay = 0.15f;
        public GameObject? iconDoing, iconIndicator;
        public Button? button;
        [NonSerializedField] public QuestProgressData? questProgress;
        [NonSerializedField] public Quest.Quest? questInfo;
        [NonSerializedField] public PopupQuest? popup;
        /// <summary>
        /// Decides in Run which popup method a press reaches; both Setup overloads set it, since a
        /// row can change from one kind to the other.
        /// </summary>
        [NonSerializedField] public bool isNPCShopItem;

        protected override void Awake() => button?.onClick.AddListener(OnClick);

        public void Init(PopupQuest p) => popup = p;

        public void Setup(QuestProgressData p)
        {
            questProgress = p;
            var engine = QuestManager.Instance;
            questInfo = engine?.GetQuestInfo(p.QuestId);
            RemoveUnderLine();
            if (txtTilte is not null)
            {
                txtTilte.text = LanguageUtils.GetLanguageValue(QuestTexts.Title + p.QuestId);
                txtTilte.fontSize = 36;
            }
            iconNPCShop?.gameObject.SetActive(false);
            iconIndicator?.SetActive(true);
            isNPCShopItem = false;
            // A quest whose collecting is done counts as ready even before IsComplete is set, so
            // this both shows the done mark and suppresses the in-progress one. Without a
            // QuestManager it is false.
            bool collected = engine?.CheckHasDoneCollectQuest(p.QuestId ?? "") ?? false;
            iconDone?.SetActive(p.IsComplete || collected);
            // An unaccepted quest shows the new mark whatever its status. Once accepted, NewQuest
            // still shows it, while MeetNPC shows it only until the quest is complete.
            iconNewQuest?.SetActive(p.QuestStatus == QuestStatus.NewQuest || (p.QuestStatus == QuestStatus.MeetNPC && !p.IsComplete) || !p.IsAccepted);
            iconDoing?.SetActive(p.QuestStatus is QuestStatus.Doing or QuestStatus.Killing or QuestStatus.Collecting
                                 && p.IsAccepted && !p.IsComplete && !collected);
        }

        public void Setup(string icon, string title)
        {
            RemoveUnderLine();
            iconNewQuest?.SetActive(false);
            iconDone?.SetActive(false);
            iconDoing?.SetActive(false);
            iconIndicator?.SetActive(false);
            if (iconNPCShop is not null)
            {
                iconNPCShop.gameObject.SetActive(true);
                iconNPCShop.SetIcon(icon);
            }
            if (txtTilte is not null)
            {
                txtTilte.text = title;
                txtTilte.fontSize = 40;
            }
            // Cleared so that the row holds no progress of a quest it showed before.
            questProgress = null;
            isNPCShopItem = true;
        }

        public void OnClick()
        {
            UnderLine();
            // Real time keeps the delay running while the game is paused. The row's fields are
            // read when the delay ends, not at the press.
            Tweens.Delay(timeDelay, Run, realTime: true).Bind(this);
        }

        private void Run()
        {
            if (popup is null) return;
            if (isNPCShopItem) popup.OnNPCShopSelected();
            else if (questProgress is not null) popup.QuestSelect(questProgress, questInfo);
        }

        public void UnderLine() { if (txtTilte is not null) txtTilte.fontStyle = TextStyle.Bold | TextStyle.Underline; }
        public void RemoveUnderLine() { if (txtTilte is not null) txtTilte.fontStyle = TextStyle.None; }
    }

    /// <summary>The character's typed line and the player's answers under it.</summary>
    public class UIQuestDialouge : MonoBehaviour
    {
        public const float TypeDelay = 0.5f;
        /// <summary>
        /// Answer slots in display order; slot i shows the dialogue's PlayerTalk entry i.
        /// </summary>
        public List<UIPlayerOptionItem> listOption = new();
        public TweenDoText? _doTextMessage;
        private PopupQuest? _popup;
        private Dialogue? _dialogue;
        private Action? _typed;

        public void Init(PopupQuest popup)
        {
            _popup = popup;
            foreach (var o in listOption) o.Init(popup);
        }

        /// <summary>
        /// Stores the popup and dialogue before typing starts, because Typed reads both when the
        /// line ends. The old answers are hidden first so they cannot be pressed while the new line
        /// is being typed. Without a typer the line is skipped and the answers appear at once.
        /// </summary>
        public void Setup(Dialogue dialogue, PopupQuest popup)
        {
            _popup = popup;
            _dialogue = dialogue;
            DisableItem();
            _typed ??= Typed;
            var line = LanguageUtils.GetLanguageValue(dialogue.NPCTalk);
            if (_doTextMessage is { } typer) typer.Play(line, TypeDelay, 0, _typed);
            else _typed();
        }

        public void DisableItem()
        {
            foreach (var o in listOption) o.gameObject.SetActive(false);
        }

        /// <summary>Stops the typing, which shows the whole line and offers the answers.</summary>
        public void ShowFull()
        {
            // The second branch covers a typer that is no longer typing but still holds its
            // completion callback; once that is gone too, the call does nothing.
            if (_doTextMessage is { IsTyping: true } typer) typer.Stop();
            else if (_doTextMessage is { } t && t._completeCb is not null) t.Stop();
        }

        /// <summary>
        /// Tells the popup the line is finished, then fills slots up to the shorter of the two
        /// lists: with four slots and two answers, slots 0 and 1 appear and the others stay hidden
        /// by DisableItem.
        /// </summary>
        private void Typed()
        {
            _popup?.ShowDone();
            var talks = _dialogue?.PlayerTalk;
            if (talks is null) return;
            for (int i = 0; i < listOption.Count && i < talks.Count; i++) listOption[i].Setup(talks[i], null);
        }
    }

    /// <summary>One answer of the player; pressable once per line.</summary>
    public class UIPlayerOptionItem : MonoBehaviour
    {
        public Text? txtTilte;
        public float timeDelay;
        public Button? button;
        [NonSerializedField] public PopupQuest? m_popupQuest;
        [NonSerializedField] public PlayerOption m_Option;
        [NonSerializedField] public bool canClick;

        protected override void Awake() => button?.onClick.AddListener(OnClick);

        public void Init(PopupQuest popup) => m_popupQuest = popup;

        public void Setup(PlayerTalk talk, Action? _)
        {
            gameObject.SetActive(true);
            RemoveUnderLine();
            if (txtTilte is not null) txtTilte.text = LanguageUtils.GetLanguageValue(talk.Talk);
            m_Option = talk.PlayerOption;
            canClick = true;
        }

        public void OnClick()
        {
            if (!canClick) return;
            // Cleared before the popup is called: if PlayerAnswer sets up the next line at once,
            // that Setup's true must not be overwritten afterwards.
            canClick = false;
            UnderLine();
            m_popupQuest?.PlayerAnswer(m_Option);
        }

        public void UnderLine() { if (txtTilte is not null) txtTilte.fontStyle = TextStyle.Underline; }
        public void RemoveUnderLine() { if (txtTilte is not null) txtTilte.fontStyle = TextStyle.None; }
    }

    /// <summary>A quest's details, its rewards and the accept button.</summary>
    public class UIQuestAccept : MonoBehaviour
    {
        public Text? txtDesc, txtname, txtReward;
        public UIItemReward? item;
        public UIItemIcon? iconRewardQuest;
        public Button? btnAccept;
        [NonSerializedField] public Action? m_Callback;
        /// <summary>
        /// Reward entries cloned so far, kept between quests; the list only grows, and surplus
        /// entries are hidden.
        /// </summary>
        [NonSerializedField] public List<UIItemReward> listRwardItems = new();

        public void Setup(Quest.Quest quest, Action? action)
        {
            var id = quest.Id;
            if (txtname is not null) txtname.text = LanguageUtils.GetLanguageValue(QuestTexts.Title + id);
            if (txtDesc is not null) txtDesc.text = Details(quest);
            // Zero quantities are dropped before entries are counted, so quantities 5, 0 and 2
            // need two entries.
            var rewards = KovraUtils.GetListReward(quest.RewardInfo).FindAll(r => r.Quantity != 0);
            if (item is not null)
                while (listRwardItems.Count < rewards.Count)
                {
                    var made = Instantiate(item.gameObject, item.transform.parent).GetComponent<UIItemReward>();
                    // Without this exit a template lacking the component would loop forever, as
                    // the list would never reach the needed count.
                    if (made is null) break;
                    listRwardItems.Add(made);
                }
            // The template only serves as the source of clones and is never shown itself.
            item?.gameObject.SetActive(false);
            for (int i = 0; i < listRwardItems.Count; i++)
            {
                var r = i < rewards.Count ? rewards[i] : null;
                // An inventory slot or a negative quantity keeps its place in the list but its
                // entry is hidden, as are entries past the end of the rewards.
                bool show = r is not null && r.RewardType != RewardType.InventorySlot && r.Quantity > 0;
                listRwardItems[i].gameObject.SetActive(show);
                if (show) listRwardItems[i].Setup(r!);
            }
            QuestTexts.ShowHeadline(quest.QuestRewardInfo, txtReward, iconRewardQuest);
            m_Callback = action;
        }

        /// <summary>The objective, whom to report to, the description and more, each where authored.</summary>
        public static string Details(Quest.Quest quest)
        {
            // The quest's own fields mostly decide only whether a section appears; its wording is
            // looked up by quest id. ReportTo is the exception and is printed as it stands.
            var id = quest.Id;
            var s = "";
            if (!string.IsNullOrEmpty(quest.Objective))
                s += LanguageUtils.GetLanguageValue("OBJECTIVE") + " \n" + LanguageUtils.GetLanguageValue(QuestTexts.Objective + id) + "\n\n";
            if (!string.IsNullOrEmpty(quest.ReportTo))
                s += LanguageUtils.GetLanguageValue("NPC") + " \n" + quest.ReportTo + "\n\n";
            if (!string.IsNullOrEmpty(quest.QuestDescription))
                s += LanguageUtils.GetLanguageValue("QUEST_DESC") + " \n" + LanguageUtils.GetLanguageValue(QuestTexts.Description + id) + "\n\n";
            if (!string.IsNullOrEmpty(quest.MoreInfo)) s += LanguageUtils.GetLanguageValue(QuestTexts.MoreInfo + id);
            return s;
        }

        public void OnAcceptClick() => m_Callback?.Invoke();
    }

    /// <summary>Texts shared by the quest screens.</summary>
    public static class QuestTexts
    {
        /// <summary>Prefixes of a quest's texts, followed by the quest id.</summary>
        public const string Title = "QUEST_TITLE_", Objective = "QUEST_OBJECTIVE_", Description = "QUEST_DESC_", MoreInfo = "QUEST_MOREINFO_";

        /// <summary>
        /// The headline reward: nothing; "$" and a language key (text only); or a one-entry reward list (its asset's
        /// description and icon). Another list length is logged and leaves the label as it was.
        /// </summary>
        public static void ShowHeadline(string? info, Text? label, UIItemIcon? icon)
        {
            if (string.IsNullOrEmpty(info))
            {
                if (label is not null) label.text = "";
                icon?.gameObject.SetActive(false);
                return;
            }
            // The label is reused, so the centring left by an earlier headline is undone before
            // the cases below choose again.
            if (label is not null) label.alignment = TextAnchor.MiddleLeft;
            if (info[0] == '$')
            {
                // The key is what follows the sign: "$ABC" looks up "ABC".
                if (label is not null) { label.text = LanguageUtils.GetLanguageValue(info[1..]); label.alignment = TextAnchor.MiddleCenter; }
                icon?.gameObject.SetActive(false);
                return;
            }
            var list = KovraUtils.GetListReward(info);
            if (list.Count != 1) { Log.Error("Check reward Info Text"); return; }
            var asset = GameAsset.Instance?.InventoryItemAsset.GetData(list[0].RewardType);
            if (label is not null) label.text = LanguageUtils.GetLanguageValue(asset?.Description ?? "");
            // False also when no asset was found, which hides the icon and centres the label; when
            // true, the asset is certain to exist for SetIcon.
            bool hasIcon = !string.IsNullOrEmpty(asset?.Icon);
            if (icon is not null)
            {
                icon.gameObject.SetActive(hasIcon);
                if (hasIcon) icon.SetIcon(asset!.Icon);
            }
            if (!hasIcon && label is not null) label.alignment = TextAnchor.MiddleCenter;
        }
    }
}
