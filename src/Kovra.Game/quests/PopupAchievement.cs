/*
 * Shows achievements as a sorted grid of recycled cells and lets the player claim rewards. Opening
 * the popup runs Init, which has the engine recount, sorts the keys in FillSorted and passes them
 * to AchievementScrollView; the grid then asks for cells by index, and each AchievementCell looks
 * its key up in the engine and fills its widgets. The popup and the view share one key list, so
 * sorting it in place also changes what the view reads. A claim goes from the cell to the engine's
 * GetReward, and the engine's level-up event brings control back to RepressList. Initialize has to
 * run before the grid is filled, since it registers the cell template.
 */
using System.Globalization;
using System.Text;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using static GameDefine;
using CT = Kovra.Quest.Achievement.ChallengeType;

namespace Kovra
{
    /// <summary>
    /// The achievements screen: every achievement entry in a scrolling grid, claimable ones first, each with its
    /// levelled title, progress and reward. Every opening recounts and re-sorts; claims go through the engine.
    /// </summary>
    public class PopupAchievement : BasePopup
    {
        public AchievementScrollView? scrollView;
        public Button? btnClose;
        /// <summary>
        /// AchievementScrollView holds this same list rather than a copy, so it must be cleared and
        /// refilled, not replaced.
        /// </summary>
        [NonSerializedField] public List<int> listAchievementKey = new();
        /// <summary>
        /// Becomes true only after a non-empty list has been handed to the view, so an opening that
        /// found no entries is followed by another full build instead of a refresh.
        /// </summary>
        [NonSerializedField] public bool _isInitScroll;

        private AchievementManager? _engine;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            scrollView?.Initialize(this);
            btnClose?.onClick.AddListener(OnCloseClick);
            // The instance is remembered so that OnDestroy unsubscribes from the very engine
            // subscribed to here, whatever Instance returns by then.
            _engine = AchievementManager.Instance;
            if (_engine is not null) _engine.OnLvlUpAchie += RepressList;
        }

        // The engine outlives the scene this screen belongs to: a destroyed screen must not be sorted again.
        protected override void OnDestroy()
        {
            if (_engine is not null && !_engine.IsDestroyed) _engine.OnLvlUpAchie -= RepressList;
            _engine = null;
            base.OnDestroy();
        }

        private void OnCloseClick()
        {
            // Closing goes through the manager when there is one; without it the screen closes
            // itself.
            var popups = PopupManager.Instance;
            if (popups is not null) popups.OnCloseScreen(PopupName.Achievement);
            else OnCloseScreen();
        }

        public override void OnShowScreen()
        {
            // Comes before the base call so that the list is counted and sorted by the time the
            // base shows the screen.
            Init();
            base.OnShowScreen();
        }

        public override void OnShowScreen(object arg) => OnShowScreen();

        public void Init()
        {
            var engine = AchievementManager.Instance;
            // Has to precede both paths below, because the sort reads the Progress values in the
            // engine's entries.
            engine?.CheckAchieveCount();
            if (_isInitScroll)
            {
                RepressList();
                return;
            }
            FillSorted(engine);
            scrollView?.InitSrollView(listAchievementKey, false);
            if (listAchievementKey.Count > 0) _isInitScroll = true;
        }

        /// <summary>
        /// Serves both reopening and the engine's level-up event. If the event arrives before the
        /// first successful Init, _isInitScroll is still false and the view does a full build.
        /// </summary>
        public void RepressList()
        {
            FillSorted(AchievementManager.Instance);
            scrollView?.InitSrollView(listAchievementKey, _isInitScroll);
        }

        /// <summary>The entry keys by progress, highest first (claimable, then by falling ratio, finished last); ties keep key order.</summary>
        private void FillSorted(AchievementManager? engine)
        {
            // Emptied even when the engine is missing; the scroll view then ignores the empty list
            // and leaves its grid as it was.
            listAchievementKey.Clear();
            if (engine is null) return;
            // Sorting by key first fixes the order of ties, as a dictionary promises no order of
            // its own. Keys 1, 2, 3, 4 with progress 0.5, 1, -1, 1 end up as 2, 4, 1, 3.
            listAchievementKey.AddRange(engine.DictAchieInfo.Keys.OrderBy(k => k));
            var progress = engine.DictAchieInfo;
            // ToList is needed here: the query is lazy and reads listAchievementKey, which the
            // next line empties.
            var ordered = listAchievementKey.OrderByDescending(k => progress[k].Progress).ToList();   // stable
            listAchievementKey.Clear();
            listAchievementKey.AddRange(ordered);
        }

        /// <summary>Enter claims the first claimable entry in view.</summary>
        public override Button? MainKeyButton()
        {
            // Falls back to the base popup's button when no cell in view can be claimed.
            var shown = scrollView?.FirstClaimable();
            return shown ?? base.MainKeyButton();
        }
    }

    /// <summary>The recycling grid of achievement cells.</summary>
    public class AchievementScrollView : MonoBehaviour
    {
        /// <summary>
        /// One name for both registering the template and requesting cells; the two must match.
        /// </summary>
        public const string CellTemplate = "UIAchievementCell";

        [NonSerializedField] public List<int> listAchiveKey = new();
        public GridView? mLoopListView;
        public RectTransform? mContainerTrans;
        [NonSerializedField] public PopupAchievement? _popupManager;

        /// <summary>Keeps the popup and teaches this copy's grid how to build its cells.</summary>
        public void Initialize(PopupAchievement popup)
        {
            _popupManager = popup;
            mLoopListView?.RegisterTemplate(CellTemplate, AchievementTemplate.BuildCell);
        }

        public void InitSrollView(List<int> lsData, bool isReload)
        {
            // An empty list returns before anything is stored, so the previous list and the built
            // grid remain.
            if (lsData.Count == 0 || mLoopListView is null) return;
            listAchiveKey = lsData;
            // Refreshing passes no item count, so it redraws shown cells after a reorder; Init is
            // the path that tells the grid how many entries there are. A reload request on a grid
            // not yet built also takes Init.
            if (isReload && mLoopListView.IsBuilt) mLoopListView.RefreshAllShownItems();
            else mLoopListView.Init(lsData.Count, OnGetItemByRowColumn);
            // the grid's content already hangs from the top of the view, so stopping the scroll is all that is left
            mLoopListView.scrollRect.StopMovement();
        }

        public GameObject? OnGetItemByRowColumn(GridView grid, int itemIndex, int row, int column)
        {
            int key = GetItemDataByIndex(itemIndex);
            // An index outside the list gives key -1, and the null returned here means there is no
            // cell for it.
            if (key < 0) return null;
            var go = grid.NewCell(CellTemplate);
            var cell = go?.GetComponent<AchievementCell>();
            if (cell is null) return go;
            // The owner is set once per cell, while Setup runs on each request because a recycled
            // cell may still show another entry.
            if (cell.popup is null) cell.Init(_popupManager);
            cell.Setup(key);
            return go;
        }

        public int GetItemDataByIndex(int index) => index < 0 || index >= listAchiveKey.Count ? -1 : listAchiveKey[index];

        public void RefreshAllShownItem() => mLoopListView?.RefreshAllShownItems();

        public void Remove(int index) => listAchiveKey.Remove(index);

        /// <summary>The claim button of the first shown cell that can be claimed, if any.</summary>
        public Button? FirstClaimable()
        {
            if (mLoopListView is null) return null;
            for (int i = 0; i < listAchiveKey.Count; i++)
            {
                // Walks in sorted order, so the highest-placed claimable entry wins. Entries
                // without a shown cell are skipped, which keeps the key from claiming something
                // out of view.
                var cell = mLoopListView.GetShownCell(i)?.GetComponent<AchievementCell>();
                if (cell?.achievementClaimButton is { } b && b.isActiveAndEnabled && b.IsInteractable()) return b;
            }
            return null;
        }
    }

    /// <summary>One achievement: its levelled title and description, progress bar and fraction, reward and claim button.</summary>
    public class AchievementCell : MonoBehaviour
    {
        public Text? achievementNameAndTitleTxt, achievementDescriptionTxt, achievementProgressTxt, achievementRewardQuantityTxt, achievementButtonTxt;
        public UIItemIcon? achievementIconReward;
        public Button? achievementClaimButton;
        public Image? achievementBtnImage;
        public Slider? achievementProgressSlider;
        [NonSerializedField] public Achievement? _config;
        [NonSerializedField] public int keyAchieDict;
        public Color textFinishColor = new(120, 110, 96);
        [NonSerializedField] public AchievementData? _data;
        [NonSerializedField] public PopupAchievement? popup;
        [NonSerializedField] public ToolTip? toolTip;

        /// <summary>
        /// The three labels are looked up at each read, so a change of language shows at the next
        /// Setup.
        /// </summary>
        public string textBtnClaim => LanguageUtils.GetLanguageValue("COLLECT");
        public string textBtnFinish => LanguageUtils.GetLanguageValue("CLAIMED");
        public string textLevel => LanguageUtils.GetLanguageValue("LEVEL");

        /// <summary>
        /// Setup runs again on each reuse; without this flag every run would add another listener
        /// and one click would claim several times.
        /// </summary>
        private bool _bound;

        public void Init(PopupAchievement? owner) => popup = owner;

        public void Refresh() => Setup(keyAchieDict);

        /// <summary>
        /// Fills the cell from the engine's current data and can be repeated at will; Refresh uses
        /// it to redraw the same key after a claim. Every state-dependent property is written both
        /// ways, so nothing of a previously shown entry is left over.
        /// </summary>
        public void Setup(int keyAchieve)
        {
            if (!_bound && achievementClaimButton is not null)
            {
                _bound = true;
                achievementClaimButton.onClick.AddListener(OnClickClaim);
            }
            keyAchieDict = keyAchieve;
            var engine = AchievementManager.Instance;
            _config = engine?.GetAchieConvert(keyAchieve);
            _data = engine is not null && engine.DictAchieInfo.TryGetValue(keyAchieve, out var e) ? e : null;
            // The cell needs both the config and the progress entry; if either is missing it hides
            // itself, and the SetActive(true) at the end brings it back when it is reused for a
            // valid key.
            if (_config is null || _data is null)
            {
                gameObject.SetActive(false);
                return;
            }
            var data = _data;
            if (achievementNameAndTitleTxt is not null)
                achievementNameAndTitleTxt.text = Filled("ARCHIE_NAME_", _config.name, _config, data);
            if (achievementDescriptionTxt is not null)
                achievementDescriptionTxt.text = Filled("ARCHIE_DESC_", _config.description, _config, data);
            if (achievementProgressTxt is not null) achievementProgressTxt.text = ProgressText(data);
            if (achievementRewardQuantityTxt is not null)
                achievementRewardQuantityTxt.text = "x" + data.RewardValua.ToString("#,##0", LanguageUtils.NumberFormat);
            achievementIconReward?.SetIcon(GameAsset.Instance?.InventoryItemAsset?.GetIcon(data.rewardType));
            if (achievementIconReward is not null)
            {
                // Found or added once and then kept, so reuse does not pile up tooltip components.
                toolTip ??= achievementIconReward.GetComponent<ToolTip>() ?? achievementIconReward.gameObject.AddComponent<ToolTip>();
                // Gold and gems are described by reward type; other rewards are first mapped to an
                // inventory item.
                if (data.rewardType is RewardType.Gold or RewardType.Gem) toolTip.SetUpRewardItemType(data.rewardType);
                else toolTip.SetUpInventoryItemType(KovraUtils.MatchInventoryItemFromReward(data.rewardType));
            }
            // Progress doubles as a state: -1 is finished, exactly 1 is claimable, and other
            // values are the ratio reached. At 0.4 the bar stands at 0.4 and the button reads as
            // claimable but does not react; at -1 the bar is drawn full.
            bool finished = data.Progress == -1;
            achievementProgressSlider?.SetValueWithoutNotify(finished ? 1f : (float)data.Progress);
            if (achievementButtonTxt is not null)
            {
                achievementButtonTxt.text = finished ? textBtnFinish : textBtnClaim;
                achievementButtonTxt.color = finished ? textFinishColor : Color.White;
            }
            // A finished entry loses the button's background, leaving only its label in the finish
            // colour.
            if (achievementBtnImage is not null) achievementBtnImage.enabled = !finished;
            if (achievementClaimButton is not null) achievementClaimButton.interactable = !finished && data.Progress == 1;
            gameObject.SetActive(true);
        }

        public void OnClickClaim()
        {
            // Switched off before the engine is called so that a second click cannot send the same
            // claim again. Refresh then recomputes the button from the new progress, while the
            // last callback simply switches it back on.
            if (achievementClaimButton is not null) achievementClaimButton.interactable = false;
            AchievementManager.Instance?.GetReward(keyAchieDict, Refresh, () =>
            {
                if (achievementClaimButton is not null) achievementClaimButton.interactable = true;
            });
        }

        /// <summary>"0/1" or "1/1" for the kinds reached at once, else the value (stopped at the goal) over the goal.</summary>
        public static string ProgressText(AchievementData data)
        {
            // For these kinds the stored numbers serve only as a comparison: 3 against a goal of 5
            // shows "0/1", and 5 shows "1/1".
            if (data.AchieChallenge is CT.FinishMap or CT.FinishZone or CT.ObtainShuriken)
                return data.CurrentValua < data.TagetValua ? "0/1" : "1/1";
            // A count past its goal is capped, so 7 against a goal of 5 shows "5/5".
            var shown = Math.Min(data.CurrentValua, data.TagetValua);
            return shown.ToString(CultureInfo.InvariantCulture) + "/" + data.TagetValua.ToString(CultureInfo.InvariantCulture);
        }

        private string Filled(string keyPrefix, string authored, Achievement config, AchievementData data)
        {
            // The authored text is only scanned for marks; the displayed text comes from the
            // language entry named by prefix and Id. Four values are passed in fixed positions,
            // with an empty string for each mark the authored text lacks.
            var values = ReplaceConfigText(authored, config, data);
            return LanguageUtils.GetLanguageValue(keyPrefix + data.Id, values[0], values[1], values[2], values[3]);
        }

        /// <summary>
        /// The four values an authored text asks for by its mark characters: '#' the goal, '*' the level in Roman
        /// numerals, '&amp;' the target's name, '@' the name of the target enemy's first weakness.
        /// </summary>
        public string[] ReplaceConfigText(string authored, Achievement config, AchievementData data)
        {
            // The position in the array is what the language entry refers to, not the order of the
            // marks. A text holding '*' and '#' with level 4 and goal 50 gives "50", "IV", "", "".
            var values = new[] { "", "", "", "" };
            foreach (var c in authored ?? "")
                switch (c)
                {
                    case '#': values[0] = data.TagetValua.ToString(CultureInfo.InvariantCulture); break;
                    case '*': values[1] = IntToRoman(data.CurrentLvl); break;
                    case '&': values[2] = ReplaceString(config, data); break;
                    case '@': values[3] = GetEnemyWeak(config.enemysTaget); break;
                }
            return values;
        }

        /// <summary>The target's name for the kinds that have one.</summary>
        public string ReplaceString(Achievement config, AchievementData data)
        {
            // The name comes from the level for map and zone goals, and from the config's target
            // enemy or item for the others listed; remaining kinds give an empty text.
            switch (data.AchieChallenge)
            {
                case CT.FinishMap:
                {
                    int level = data.CurrentLvl;
                    // Levels count through zones of twelve stages, and adding 11 before the
                    // integer division rounds up. Level 12 gives 23 / 12 = zone 1, level 13 gives
                    // 24 / 12 = zone 2.
                    int zone = (level + 11) / 12;
                    // The remainder is 0 on a zone's last stage, which has to read 12: level 24 is
                    // zone 2 stage 12, level 14 is zone 2 stage 2.
                    int stage = level % 12 == 0 ? 12 : level % 12;
                    // words joined by spaces, so the cell reads "Village Outskirts Level 3"
                    return LanguageUtils.GetLanguageValue(((MapType)zone).ToString()) + " " + textLevel + " "
                           + stage.ToString(CultureInfo.InvariantCulture);
                }
                case CT.FinishZone:
                    // Here the level is itself the zone number, so it is cast without the division
                    // used for maps.
                    return LanguageUtils.GetLanguageValue(((MapType)data.CurrentLvl).ToString());
                case CT.KillNormalEnemy or CT.KillMiniBossName or CT.KillBossName or CT.KillEnemyWithGease:
                    return NoValues(BossSpawnManager.EnemyNameKey(config.enemysTaget));
                case CT.UseGeas or CT.CraftGrease or CT.GrowCrop:
                    return NoValues(string.Format(ToolTip.ItemNameKey, config.iventorytTaget));
                case CT.ObtainShuriken:
                    // The item asset supplies this name directly, so no language key is built;
                    // without the asset the name is empty.
                    return GameAsset.Instance?.InventoryItemAsset?.GetName(config.iventorytTaget) ?? "";
                default:
                    return "";
            }
        }

        /// <summary>The localised name of the enemy's first weakness; empty when it has none.</summary>
        public static string GetEnemyWeak(EnemyType enemy) =>
            AchievementManager.FirstWeakness(enemy) is { } element
                ? NoValues(string.Format(WeaknessKey, element))
                : "";

        /// <summary>
        /// The placeholder takes the weakness element's own text, so the language keys must follow
        /// the names of those elements.
        /// </summary>
        public const string WeaknessKey = "DAMEGE_TYPE_{0}";

        /// <summary>A text used as a format without values.</summary>
        private static string NoValues(string key) => LanguageUtils.GetLanguageValue(key, Array.Empty<object?>());

        /// <summary>
        /// Must stay in falling order with the subtractive pairs in place, since IntToRoman takes
        /// the largest value that fits: with 4 after 1, the number 4 would come out as "IIII".
        /// </summary>
        private static readonly (int value, string numeral)[] Numerals =
        {
            (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
            (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
        };

        /// <summary>The Roman numeral of 1 to 3999; 0 gives the empty text; anything else is refused.</summary>
        public static string IntToRoman(int number)
        {
            // ReplaceConfigText passes the achievement level here, so a negative level or one of
            // 4000 and above throws while the cell is being filled.
            if (number < 0 || number >= 4000) throw new ArgumentOutOfRangeException(nameof(number), "insert value betwheen 1 and 3999");
            var sb = new StringBuilder();
            foreach (var (value, numeral) in Numerals)
                while (number >= value)
                {
                    // Each value repeats while it still fits: 14 appends "X", leaving 4, then
                    // "IV", leaving 0. For 1994 the pieces are M, CM, XC and IV.
                    sb.Append(numeral);
                    number -= value;
                }
            return sb.ToString();
        }
    }
}
