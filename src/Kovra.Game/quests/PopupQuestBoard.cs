/*
 * Fills the quest log each time it opens and shows the details of one quest at a time.
 * OnShowScreen gets enough pooled rows from InitItem, gives one to each accepted or complete quest
 * and then presses the first row in code. A press, real or not, runs UIQuestItemList.Onclick,
 * which highlights the row and calls OnSelect on the board; that writes the texts, goal lines and
 * rewards. Rows must have been through Init and Setup before a press has an effect on the details.
 */
using System.Globalization;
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
    /// The quest log: the quests the player has taken on (and those finished but not yet handed in), and for the
    /// selected one its title, story, goal lines coloured by progress, and rewards. It only reads the quest engine,
    /// apart from marking a quest as looked at.
    /// </summary>
    public class PopupQuestBoard : BasePopup
    {
        public UIQuestItemList? pfItem;
        public RectTransform? content;
        public RectTransform? contentInfo;
        public UIRewardBar? rewardContent;
        public Text? txtQuestName, txtQuestDesc, txtTarget, txtTargetInfo, txtReward, txtRewardInfo;
        public GameObject? noQuestShow;
        public RectTransform? viewport;
        public ScrollRect? scroll, infoScroll;
        public UIItemIcon? iconRewardUnlock;
        public Button? btnClose;
        /// <summary>
        /// Pool of rows, reused between openings; rows beyond the quests shown stay inactive.
        /// </summary>
        [NonSerializedField] public List<UIQuestItemList> listQuestItem = new();
        /// <summary>
        /// The highlighted row. It survives closing the log, so the next selection can still switch
        /// off the old highlight.
        /// </summary>
        [NonSerializedField] public UIQuestItemList? currentItem;
        /// <summary>
        /// This and the sizes below are measured on opening, to decide whether the list needs to
        /// scroll.
        /// </summary>
        [NonSerializedField] public float contentSpacing;
        [NonSerializedField] public int contentPaddingTop, contentPaddingBottom;
        [NonSerializedField] public float itemHeight, contentHeight, viewportHeight;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnClose?.onClick.AddListener(OnCloseClick);
        }

        private void OnCloseClick()
        {
            var popups = PopupManager.Instance;
            if (popups is not null) popups.OnCloseScreen(PopupName.QuestBoard);
            else OnCloseScreen();
        }

        public override void OnShowScreen()
        {
            noQuestShow?.SetActive(false);
            base.OnShowScreen();
            // Must come before the loop, which indexes into the pool and expects the old rows to
            // be hidden.
            InitItem();
            var engine = QuestManager.Instance;
            int shown = 0;
            if (engine is not null)
                foreach (var (id, progress) in engine.DictQuestProgress)
                {
                    // This result only decides whether the quest is listed; the row is given the
                    // dictionary's own entry. The check on the row count covers a pool that could
                    // not grow, for example without a prefab.
                    var copy = engine.GetQuestProgressData(id);
                    if (copy is null || !(copy.IsAccepted || copy.IsComplete) || shown >= listQuestItem.Count) continue;
                    var info = engine.GetQuestInfo(id);
                    // A quest without info is passed over before a row is taken, so the visible
                    // rows stay together at the front.
                    if (info is null) continue;
                    listQuestItem[shown].gameObject.SetActive(true);
                    listQuestItem[shown].Setup(info, progress);
                    shown++;
                }
            // With nothing to list, the details are blanked as well, since they may still hold the
            // quest from an earlier opening.
            if (shown == 0)
            {
                ResetQuestInfo();
                noQuestShow?.SetActive(true);
            }
            else
            {
                var layout = content?.GetComponent<VerticalLayoutGroup>();
                contentSpacing = layout?.spacing ?? 0;
                contentPaddingTop = (int)(layout?.padding.top ?? 0);
                contentPaddingBottom = (int)(layout?.padding.bottom ?? 0);
                itemHeight = pfItem?.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0;
                // Height one row takes up, including the gap to the next.
                contentHeight = itemHeight + contentSpacing;
                viewportHeight = (viewport?.rect.height ?? 0) - contentPaddingTop - contentPaddingBottom;
                // Scrolling is on only when more quests are shown than whole rows fit. With a row
                // of 100, spacing 10 and a viewport of 450, 450 / 110 gives 4, so four quests stay
                // fixed and five scroll. A height of 0 turns scrolling off and avoids the
                // division.
                if (scroll is not null) scroll.vertical = contentHeight > 0 && (int)(viewportHeight / contentHeight) < shown;
                if (txtReward is not null) txtReward.text = LanguageUtils.GetLanguageValue("REWARD");
                // Goes through the same path as a player's press, so highlight and details always
                // belong to the same row.
                listQuestItem[0].Onclick();
            }
            // Set last, once rows and details are filled, so that both views start from the top.
            if (scroll is not null) scroll.normalizedPosition = new Vector2(1, 1);
            if (infoScroll is not null) infoScroll.normalizedPosition = new Vector2(1, 1);
        }

        public void InitItem()
        {
            // Counts all progress entries, accepted or not, which is an upper limit for the rows
            // the loop can use.
            int need = QuestManager.Instance?.DictQuestProgress.Count ?? 0;
            while (listQuestItem.Count < need && pfItem is not null && content is not null)
            {
                var row = Instantiate(pfItem.gameObject, content.transform).GetComponent<UIQuestItemList>();
                // Without this exit the loop would never end, because the pool does not grow when
                // the prefab lacks the component.
                if (row is null) break;
                row.Init(this);
                listQuestItem.Add(row);
            }
            foreach (var row in listQuestItem) row.gameObject.SetActive(false);
        }

        public void ResetQuestInfo()
        {
            foreach (var t in new[] { txtQuestDesc, txtQuestName, txtTarget, txtReward, txtRewardInfo, txtTargetInfo })
                if (t is not null) t.text = "";
            rewardContent?.gameObject.SetActive(false);
            iconRewardUnlock?.gameObject.SetActive(false);
        }

        /// <summary>
        /// Shows one quest in the detail area. It is called by the row, which has already switched
        /// its own highlight on.
        /// </summary>
        public void OnSelect(Quest.Quest info, QuestProgressData progress, UIQuestItemList item)
        {
            // Selecting the same row again must skip UnSeclect, which would turn off the highlight
            // the row has just set.
            if (item != currentItem)
            {
                currentItem?.UnSeclect();
                currentItem = item;
            }
            var id = info.Id;
            QuestManager.Instance?.AddQuestIDHaveBeenClickToList(id);
            // The texts are looked up by prefix plus quest id. MoreInfo only tells whether a
            // second text exists; its content is not shown itself.
            if (txtQuestDesc is not null)
                txtQuestDesc.text = LanguageUtils.GetLanguageValue(QuestTexts.Description + id)
                                    + (string.IsNullOrEmpty(info.MoreInfo) ? "" : LanguageUtils.GetLanguageValue(QuestTexts.MoreInfo + id));
            if (txtQuestName is not null) txtQuestName.text = LanguageUtils.GetLanguageValue(QuestTexts.Title + id);
            // Goal lines are appended to this text, so it has to be emptied first or the previous
            // quest's goals would remain.
            if (txtTargetInfo is not null) txtTargetInfo.text = "";
            // A quest without a target value shows neither the heading nor any goal line.
            if (string.IsNullOrEmpty(progress.TargetValue))
            {
                if (txtTarget is not null) txtTarget.text = "";
            }
            else
            {
                if (txtTarget is not null) txtTarget.text = LanguageUtils.GetLanguageValue("TARGET");
                AddTargetLines(info.QuestType, progress);
            }
            rewardContent?.ShowReward(KovraUtils.GetListReward(info.RewardInfo));
            QuestTexts.ShowHeadline(info.QuestRewardInfo, txtRewardInfo, iconRewardUnlock);
        }

        /// <summary>
        /// Turns the stored target text into goal lines. The quest type decides how that text is
        /// read and where the current amount comes from: the stored progress, or the player's
        /// belongings for a collection. Other types add no line.
        /// </summary>
        private void AddTargetLines(QuestStepType type, QuestProgressData progress)
        {
            var target = progress.TargetValue ?? "";
            switch (type)
            {
                case QuestStepType.CollectFlame or QuestStepType.CollectFlameZone:
                    UpdateTextQuestProgress(LanguageUtils.GetLanguageValue("FLAME_TRACE"), progress.CurrentValue ?? "", target);
                    break;
                case QuestStepType.Collection:
                {
                    var bundle = KovraUtils.ParseStringToListItemCollection(target);
                    var inventory = PlayerData.Inventory;
                    var names = GameAsset.Instance?.InventoryItemAsset;
                    foreach (var item in bundle.ItemDatas)
                    {
                        // A weapon is either owned or not, so it counts as 1 or 0; other items use
                        // the number in the inventory. Without an inventory both give 0.
                        int held = KovraUtils.MatchWeaponType(item.InventoryItem) != WeaponType.None
                            ? (inventory?.HasShuriken(item.InventoryItem) == true ? 1 : 0)
                            : inventory?.GetNumberItem(item.InventoryItem) ?? 0;
                        AddTextQuestProgress(names?.GetName(item.InventoryItem) ?? item.InventoryItem.ToString(), held, item.Quantity);
                    }
                    var prop = PlayerData.PlayerProp;
                    // Gold and gems get a line only if the quest asks for them, measured against
                    // what the player has now.
                    if (bundle.Gold > 0) AddTextQuestProgress(LanguageUtils.GetLanguageValue("GOLD"), prop?.Gold ?? 0, bundle.Gold);
                    if (bundle.Gem > 0) AddTextQuestProgress(LanguageUtils.GetLanguageValue("GEM"), prop?.Gem ?? 0, bundle.Gem);
                    break;
                }
                case QuestStepType.KillEnemy or QuestStepType.Defeat:
                {
                    var goals = KovraUtils.ParseStringToListEnemy(target);
                    var current = progress.CurrentValue;
                    // A Defeat quest with nothing recorded yet gets its starting list derived from
                    // the target before it is parsed.
                    if (type == QuestStepType.Defeat && string.IsNullOrEmpty(current)) current = KovraUtils.ParseListObjectToNone(target);
                    var done = KovraUtils.ParseStringToListEnemy(current);
                    // Goals and progress are matched by position, so both lists must keep the same
                    // order. With three goals and two recorded entries, the third line shows 0.
                    for (int i = 0; i < goals.Count; i++)
                        AddTextQuestProgress(LanguageUtils.GetLanguageValue(BossSpawnManager.EnemyNameKey(goals[i].EnemyType)),
                            i < done.Count ? done[i].Quantity : 0, goals[i].Quantity);
                    break;
                }
                case QuestStepType.KillBuyGrease:
                    AddTextQuestProgress(LanguageUtils.GetLanguageValue("ENEMY_KILLED"), AfterBar(progress.CurrentValue), AfterBar(target));
                    break;
            }
        }

        /// <summary>The number after the first '_', 0 when there is none.</summary>
        private static int AfterBar(string? text)
        {
            // "7_25" gives 25. Null or a text without '_' gives 0, and so does "7_2_5", because
            // "2_5" is not a number.
            int bar = (text ?? "").IndexOf('_');
            return bar >= 0 && int.TryParse(text![(bar + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        }

        /// <summary>
        /// For goals stored as a plain number. A target that cannot be parsed adds no line, while
        /// an unreadable or empty current value counts as 0, which is what TryParse leaves in
        /// value.
        /// </summary>
        public void UpdateTextQuestProgress(string desc, string currentValue, string targetValue)
        {
            if (!int.TryParse(targetValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int target)) return;
            int.TryParse(currentValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value);
            AddTextQuestProgress(desc, value, target);
        }

        /// <summary>One goal line: red while short of the target, green from then on (the count stops at the target).</summary>
        public void AddTextQuestProgress(string desc, int value, int target)
        {
            if (txtTargetInfo is null) return;
            txtTargetInfo.text += ProgressLine(desc, value, target);
        }

        /// <summary>
        /// Builds the line as rich text with a line break at the end, so lines can simply be
        /// joined. ("Gold", 1500, 1000) gives a green "Gold: 1,000/1,000" and ("Gold", 300, 1000) a
        /// red "Gold: 300/1,000". The invariant culture keeps the comma separator the same on each
        /// device.
        /// </summary>
        public static string ProgressLine(string desc, int value, int target)
        {
            var colour = value < target ? "<color=red>" : "<color=green>";
            int shown = value < target ? value : target;
            return colour + desc + ": " + shown.ToString("N0", CultureInfo.InvariantCulture) + "/"
                   + target.ToString("N0", CultureInfo.InvariantCulture) + "</color>\n";
        }
    }

    /// <summary>One quest in the log.</summary>
    public class UIQuestItemList : MonoBehaviour
    {
        public GameObject? bg;
        public Text? txtQuestName;
        public Button? button;
        /// <summary>
        /// What the row currently stands for. Setup replaces it when the row is reused for another
        /// quest; until the first Setup it is null.
        /// </summary>
        [NonSerializedField] public Quest.Quest? m_QuestInfo;
        [NonSerializedField] public QuestProgressData? m_QuestProgress;
        [NonSerializedField] public PopupQuestBoard? m_popup;

        public QuestProgressData? QuestProgress => m_QuestProgress;

        /// <summary>
        /// The listener is added once per row here and not in Setup, which runs on every opening
        /// and would stack up duplicates.
        /// </summary>
        protected override void Awake() => button?.onClick.AddListener(Onclick);

        public void Init(PopupQuestBoard board) => m_popup = board;

        /// <summary>
        /// Stores the quest for later presses and sets the title; it leaves the highlight and the
        /// details alone.
        /// </summary>
        public void Setup(Quest.Quest info, QuestProgressData progress)
        {
            m_QuestInfo = info;
            m_QuestProgress = progress;
            if (txtQuestName is not null) txtQuestName.text = LanguageUtils.GetLanguageValue(QuestTexts.Title + info.Id);
        }

        /// <summary>
        /// The highlight comes on first, then the board switches off the previous row's. A row that
        /// has not been set up lights up but selects nothing.
        /// </summary>
        public void Onclick()
        {
            bg?.SetActive(true);
            if (m_QuestInfo is not null && m_QuestProgress is not null) m_popup?.OnSelect(m_QuestInfo, m_QuestProgress, this);
        }

        /// <summary>
        /// Called by the board when another row takes over the selection.
        /// </summary>
        public void UnSeclect() => bg?.SetActive(false);
    }
}
