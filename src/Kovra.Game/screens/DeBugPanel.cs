/*
 * Gives a developer a sheet of buttons and typed fields that change the running game: inventory,
 * money, quests, achievements, stages, the daily reward and the hero's position.
 * DebugPanelBuilder.Build creates the widgets, stores them in the public fields of the DeBugPanel
 * it adds, and ties the buttons to that panel's methods. Awake then fills the item and zone lists
 * and listens to the dropdowns. A typical click turns typed text into a number or refuses it,
 * hands the value to the player's data or a manager, and reports through UpdateText. The stage
 * buttons share _mapInfo, which the zone and level dropdowns write and ChosenStage checks.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The developer's slide-in panel of the heads-up display, built only into a developer run: add items, gold and
    /// gems, add achievement progress, start or finish a quest, play or finish any stage, clear the bag or its blades,
    /// add a slot, move the hero, move the daily reward on a day and switch god mode. Every action answers in the panel's message line; typed numbers are read safely and
    /// anything that is not a usable number is answered with a message, never an exception.
    /// </summary>
    public class DeBugPanel : MonoBehaviour
    {
        /// <summary>
        /// OpenX is the negative of DebugPanelBuilder.Width: the closed sheet starts at the right
        /// screen edge, so moving it left by its own width of 1500 brings it exactly into view.
        /// Change the two together.
        /// </summary>
        public const float SlideTime = 0.5f, OpenX = -1500f, MessageTime = 3f;

        /// <summary>
        /// Build assigns these widgets. The methods below allow for a null one, so a panel with
        /// only some of them still runs.
        /// </summary>
        public Dropdown? dropdown, dropdownZone, dropdownLevel;
        public InputField? inputField, inputCoin, inputGem, inputCoorX, inputCoorY;
        public InputField? inputActiveQuestId, inputCompleteQuestId, inputAchieId, inputAchieNumerAdd;
        public Text? txtError;
        public Button? overlay;
        public Toggle? godMode;
        public RectTransform? slide;
        [NonSerializedField] public bool _open;
        /// <summary>
        /// None with level -1 stands for "nothing chosen yet"; ChosenStage refuses it.
        /// </summary>
        [NonSerializedField] public MapInfo _mapInfo = new(MapType.None, -1);
        /// <summary>
        /// The texts shown in the three dropdowns, in the same order as their options, because the
        /// handlers work from an option's index.
        /// </summary>
        [NonSerializedField] public List<string> names = new(), zones = new(), levels = new();

        /// <summary>
        /// Handles of the running slide and of the pending message clear, kept so that a newer one
        /// can cancel the older.
        /// </summary>
        private TweenHandle _slide, _clear;
        /// <summary>
        /// Created on the first message and reused by later ones.
        /// </summary>
        private Action? _clearText;

        /// <summary>
        /// A widget that is null when this runs gets neither options nor a listener. The level list
        /// is not filled here; OnDropZoneChanged does that once a zone is picked.
        /// </summary>
        protected override void Awake()
        {
            names = Enum.GetNames<InventoryItem>().ToList();
            dropdown?.ClearOptions();
            dropdown?.AddOptions(names);
            var zoneValues = Enum.GetValues<MapType>();
            // The suffix is the option's position, so the third zone ends in "-z2";
            // OnDropZoneChanged casts that same position back to MapType.
            zones = zoneValues.Select((z, i) => z + "-z" + i).ToList();
            dropdownZone?.ClearOptions();
            dropdownZone?.AddOptions(zones);
            dropdownZone?.onValueChanged.AddListener(OnDropZoneChanged);
            dropdownLevel?.onValueChanged.AddListener(OnDropDownLevelChanged);
            // Hidden to match _open, which starts false; from then on OnClick keeps the two in
            // step.
            overlay?.gameObject.SetActive(false);
            // The manager is looked up when the toggle changes, not captured now, so it need not
            // exist yet.
            godMode?.onValueChanged.AddListener(on => UIManager.Instance?.ToggleGodMode(on));
        }

        // ---- reading typed numbers ----------------------------------------------------------------------

        /// <summary>A whole number above zero, or null for empty, malformed, zero, negative or oversized text.</summary>
        public static int? PositiveNumber(string? text) =>
            int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

        /// <summary>A finite coordinate, or null.</summary>
        public static float? Coordinate(string? text) =>
            float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

        // ---- the panel -------------------------------------------------------------------------------------

        public void UpdateText(string message)
        {
            if (txtError is null) return;
            txtError.text = message;
            // Without this, the timer of an earlier message would wipe the new one early: a
            // message shown 2 seconds after another would last 1 second instead of 3.
            _clear.Kill();
            // The label may be gone by the time the delay ends, so it is checked again then.
            _clearText ??= () => { if (txtError is { IsDestroyed: false } t) t.text = ""; };
            _clear = Tweens.Delay(MessageTime, _clearText, realTime: true).Bind(this);
        }

        public string Message => txtError?.text ?? "";

        /// <summary>
        /// Opens or closes the sheet; the handle and the backdrop both call it. _open still holds
        /// the old state while the target is picked, so an open sheet heads for 0 and a closed one
        /// for OpenX, and the flag flips afterwards.
        /// </summary>
        public void OnClick()
        {
            if (slide is not null)
            {
                var rt = slide;
                // Two slides at once would both write the position. The new one reads its start
                // from the sheet's current place, so a click in mid-slide turns it round from
                // where it is.
                _slide.Kill();
                _slide = Tweens.To(() => rt.anchoredPositionX, x => rt.anchoredPositionX = x, _open ? 0f : OpenX, SlideTime).Bind(this);
            }
            if (txtError is not null) txtError.text = "";
            _open = !_open;
            overlay?.gameObject.SetActive(_open);
        }

        /// <summary>
        /// Rebuilds the level list for the zone and selects its boss stage. The cast from index to
        /// zone holds only while the MapType values run from 0 without gaps, in the order Awake
        /// listed them.
        /// </summary>
        public void OnDropZoneChanged(int index)
        {
            levels.Clear();
            var zone = (MapType)index;
            _mapInfo = new MapInfo(zone, KovraUtils.BossLevel);
            // "Boss" has to stay first: it takes index 0, so each numbered level sits at the index
            // equal to its number. A zone with 3 levels gives Boss, 1, 2, 3.
            levels.Add("Boss");
            // None, the village and a game whose assets are not loaded count as 0 levels, which
            // leaves "Boss" alone in the list.
            int max = zone is MapType.None or MapType.MainVillage ? 0 : GameAsset.Instance?.MapButtonData.GetMapButtonData(zone).MapLevelMax ?? 0;
            for (int i = 1; i <= max; i++) levels.Add(i.ToString(CultureInfo.InvariantCulture));
            dropdownLevel?.ClearOptions();
            dropdownLevel?.AddOptions(levels);
        }

        /// <summary>
        /// Stores the raw index: 0 is the boss entry, which ChosenStage later turns into
        /// KovraUtils.BossLevel, and any other index is the level number itself.
        /// </summary>
        public void OnDropDownLevelChanged(int index) => _mapInfo = new MapInfo(_mapInfo.MapType, index);

        public void OnAddClick()
        {
            if (PositiveNumber(inputField?.text) is not { } quantity) { UpdateText("Input Number Error"); return; }
            int index = dropdown?.value ?? 0;
            // The dropdown's index picks the enum name from the list Awake made; an index outside
            // that list gives an empty name, which ends as InventoryItem.None.
            var name = index >= 0 && index < names.Count ? names[index] : "";
            var item = Enum.TryParse<InventoryItem>(name, out var found) ? found : InventoryItem.None;
            var type = PlayerInventory.Category(item);
            // Weapons are added one at a time whatever was typed: 50 for a weapon adds 1, and the
            // message says 1.
            if (type == ItemType.WeaponType) quantity = 1;
            PlayerData.Inventory?.AddItem(item, type, quantity, true, true);
            UpdateText("Added " + quantity + " " + item);
        }

        // ---- the mailbox's reward tool ----------------------------------------------------------------------

        public GameRewardManager? rewardTool;
        public InputField? inputRewardItem, inputRewardAmount;

        /// <summary>
        /// Expects a name, a colon and a positive quantity, such as "name:5". The name and quantity
        /// are only checked here; the reward tool receives the whole trimmed text.
        /// </summary>
        public void OnRewardItemClick()
        {
            var text = inputRewardItem?.text?.Trim() ?? "";
            var item = GameRewardManager.ItemOf(text.Split(':')[0].Trim());
            // The length test comes before the quantity is read, since text without a colon splits
            // into one part and has no index 1.
            if (item == InventoryItem.None || text.Split(':').Length < 2 || PositiveNumber(text.Split(':')[1]) is null)
            {
                UpdateText("Type an item name, ':' and a quantity");
                return;
            }
            rewardTool?.AddItem(text);
            UpdateText("Rewarded " + text);
        }

        public void OnRewardSlotsClick()
        {
            rewardTool?.AddSpaceInventory();
            UpdateText("Rewarded " + GameRewardManager.SlotsAtOnce + " slots");
        }

        public void OnRewardAmountClick(bool gems)
        {
            if (PositiveNumber(inputRewardAmount?.text) is not { } amount) { UpdateText("Input Number Error"); return; }
            if (gems) rewardTool?.AddGem(amount);
            else rewardTool?.AddGold(amount);
            UpdateText("Rewarded " + amount + (gems ? " Gem" : " Gold"));
        }

        public void OnAddCoinClick() => AddResource(inputCoin, ResourceType.Gold, " Gold", "Input Number Coin Error");

        public void OnAddGemClick() => AddResource(inputGem, ResourceType.Gem, " Gem", "Input Number Gem Error");

        /// <summary>
        /// Shared by the gold and gem buttons; the unit carries its own leading space because it is
        /// joined straight to the amount.
        /// </summary>
        private void AddResource(InputField? field, ResourceType type, string unit, string error)
        {
            if (PositiveNumber(field?.text) is not { } amount) { UpdateText(error); return; }
            PlayerData.PlayerProp?.AddResource(type, amount, true, true);
            UpdateText("Added " + amount + unit);
        }

        /// <summary>
        /// Adds to one achievement, named as its challenge id, a hyphen and its target index ("3-1"). Parts that do not
        /// read as numbers count as 0; a missing or zero amount is refused.
        /// </summary>
        public void OnAddAchieValua()
        {
            var reference = inputAchieId?.text?.Trim();
            if (!string.IsNullOrEmpty(reference))
            {
                // "3-1" gives challenge 3, target 1, and "3" alone gives target 0. A leading minus
                // also splits, so "-3" reads as challenge 0, target 3.
                var parts = reference.Split('-');
                int challenge = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
                int target = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;
                // A negative amount, or one too large for the type, fails to parse and becomes 0,
                // which is refused below.
                ulong amount = ulong.TryParse(inputAchieNumerAdd?.text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;
                Log.Info("id:" + challenge + " tagerid:" + target + " number:" + amount);
                if (amount != 0)
                {
                    // The success text goes first so that the callback, run for an unknown
                    // achievement, can replace it; in the other order a failure reported at once
                    // would be hidden.
                    UpdateText("Added " + amount + " to achievement " + challenge + "-" + target);
                    AchievementManager.Instance?.DebugAddValuaAchie(challenge, target, amount, () => UpdateText("Don't have this achie!"));
                    return;
                }
            }
            // Reached when the reference is empty or the amount came out as 0.
            UpdateText("Input add achie valua Error");
        }

        public void OnActiveQuestClick() => QuestAction(inputActiveQuestId, (quests, id) => quests.ActiveQuest(id));

        public void OnCompleteQuestClick() => QuestAction(inputCompleteQuestId, (quests, id) => quests.DebugCompleteQuest(id));

        /// <summary>The quest engine answers for the quest typed in; its own text becomes the message.</summary>
        private void QuestAction(InputField? field, Func<QuestManager, string, string> act)
        {
            // An empty field is not refused here; it reaches the quest engine as an empty id, and
            // the engine's answer is shown.
            var id = field?.text?.Trim() ?? "";
            if (QuestManager.Instance is not { } quests) { UpdateText("Quests are not loaded"); return; }
            UpdateText(act(quests, id));
        }

        /// <summary>The stage chosen, or null after saying what is missing.</summary>
        private MapInfo? ChosenStage()
        {
            if (_mapInfo.MapType == MapType.None) { UpdateText("Please choose Map Zone"); return null; }
            if (_mapInfo.Level < 0) { UpdateText("Please check Map Level"); return null; }
            if (txtError is not null) txtError.text = "";
            // Index 0 of the level dropdown is the boss entry. OnDropZoneChanged stores BossLevel
            // directly, so both ways of choosing the boss end in the same value.
            return new MapInfo(_mapInfo.MapType, _mapInfo.Level == 0 ? KovraUtils.BossLevel : _mapInfo.Level);
        }

        public void OnPlayClick()
        {
            var ui = UIManager.Instance;
            // The village is not a stage with a level, so it is handled before ChosenStage and
            // skips the level reset and the stage displays.
            if (_mapInfo.MapType == MapType.MainVillage)
            {
                ui?.ShowUIInVillage(false);
                PopupManager.Instance?.ShowLoadingScene(KovraUtils.VillageSceneName);
                return;
            }
            if (ChosenStage() is not { } stage) return;
            MainStats.Instance?.ResetLevel();
            // This comparison relies on ChosenStage having already replaced a 0 by BossLevel.
            if (stage.Level == KovraUtils.BossLevel) ui?.ShowUIMapBoss(stage);
            else ui?.ShowUINormalMap(stage);
            PopupManager.Instance?.ShowLoadingScene(KovraUtils.GetMapName(stage));
        }

        public void OnCompleteMap()
        {
            if (_mapInfo.MapType == MapType.MainVillage)
            {
                PopupManager.Instance?.ShowLoadingScene(KovraUtils.VillageSceneName);
                return;
            }
            if (ChosenStage() is not { } stage) return;
            // Marks the stage as finished with the Star3 status without loading it.
            PlayerData.PlayerMapInfo?.SetMapStatus(stage, LevelMapStatus.Star3);
            UpdateText("Complete level " + stage.Level + " zone " + stage.MapType);
        }

        /// <summary>
        /// Empties more than the bag: gold and gems are set to 0 as well.
        /// </summary>
        public void ClearInventory()
        {
            PlayerData.Inventory?.RemoveAll();
            PlayerData.PlayerProp?.SetResource(ResourceType.Gold, 0);
            PlayerData.PlayerProp?.SetResource(ResourceType.Gem, 0);
            UpdateText("Clear all inventory");
        }

        public void ClearAllShuriken()
        {
            PlayerData.Inventory?.RemoveAllWeapon();
            UpdateText("Clear all Shuriken");
        }

        public void AddSlotInventory()
        {
            PlayerData.Inventory?.AddSlotInventory();
            UpdateText("Added A Slot Inventory");
        }

        /// <summary>
        /// Moves the hero to the typed x and y with z at 0. Blank fields and unreadable numbers get
        /// separate messages; a successful move shows none.
        /// </summary>
        public void OnTeleportClick()
        {
            if (string.IsNullOrWhiteSpace(inputCoorX?.text) || string.IsNullOrWhiteSpace(inputCoorY?.text))
            {
                if (txtError is not null) txtError.text = "Please enter all coordinate of X and Y !";
                return;
            }
            // The fields cannot be null here, because a missing field already counted as blank
            // above. Text is read in the invariant culture: "1.5" and "1e3" pass, "1,5" is
            // refused.
            if (Coordinate(inputCoorX!.text) is not { } x || Coordinate(inputCoorY!.text) is not { } y)
            {
                UpdateText("Coordinates must be numbers");
                return;
            }
            // The full name is needed because inside the Kovra namespace a bare "Player" means the
            // namespace Kovra.Player.
            var hero = Kovra.Player.Player.Instance;
            if (hero is not null) hero.transform.position = new Vector3(x, y, 0);
        }

        public void OnAddOneDayDailyRewardClaim()
        {
            UpdateText("Add 1 day claim daily reward");
            var daily = PlayerData.PlayerDailyReward;
            if (daily is null) return;
            // AddDays throws when the result would pass DateTime.MaxValue, so a day already within
            // one day of that limit stays as it is.
            if (daily.LastLoginDay < DateTime.MaxValue.AddDays(-1)) daily.LastLoginDay = daily.LastLoginDay.AddDays(1);
            daily.SaveLocal();
            // the series moves on only by internet time; without it the shifted day waits for the next time check
            if (UpdateManager.Instance is { HasInternetTime: true } keeper) DailyRewardManager.Instance?.UnlockDailyReward(keeper.InternetTime);
            else UpdateText("Add 1 day claim daily reward (waits for internet time)");
        }
    }

    /// <summary>The developer panel's look: a slate sheet that slides in from the right behind its "DEV" handle.</summary>
    public static class DebugPanelBuilder
    {
        public const float Width = 1500f, RowHeight = 84f;

        /// <summary>
        /// Builds the panel closed and returns it with its fields filled.
        /// </summary>
        public static DeBugPanel Build(Canvas root)
        {
            var holder = UIFactory.Element("Debug Panel", root, Vector2.Zero);
            holder.SetFullScreen();
            var panel = holder.gameObject.AddComponent<DeBugPanel>();

            var back = UIFactory.Image(holder, "Overlay", Vector2.Zero, new Color(0, 0, 0, 120));
            back.rectTransform.SetFullScreen();
            panel.overlay = back.gameObject.AddComponent<Button>();
            panel.overlay.transition = Transition.None;
            // The backdrop is active only while the sheet is open, so a click on it always closes.
            panel.overlay.onClick.AddListener(panel.OnClick);

            var sheet = UIFactory.Panel(holder, "Sheet", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 20, 3);
            // Anchored to the right screen edge by its own left edge, so at x = 0 the whole sheet
            // lies just off the screen.
            sheet.rectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Width, 960));
            panel.slide = sheet.rectTransform;
            var handle = UIFactory.Button(sheet, "DEV", new Vector2(110, 70), UITheme.Accent, UITheme.Light, 30);
            // The negative x puts the handle outside the sheet's left edge, so it stays visible
            // and clickable while the sheet is closed.
            handle.rectTransform.At(new Vector2(0, 0.5f), new Vector2(-120, 300), new Vector2(110, 70));
            handle.onClick.AddListener(panel.OnClick);

            // Each Row call moves y down by 84 + 24 = 108. The eight rows start at -30, -138 and
            // so on to -786, and the last ends at -870, which leaves 90 of the sheet's 960 for the
            // message line. A ninth row would cover it.
            float y = -30;
            Row(sheet, ref y, out var items);
            panel.dropdown = DropdownAt(items, 0, 520);
            panel.inputField = Field(items, 540, 200, "qty");
            ButtonAt(items, 760, "Add item", panel.OnAddClick);
            Row(sheet, ref y, out var money);
            panel.inputCoin = Field(money, 0, 220, "gold");
            ButtonAt(money, 240, "Add gold", panel.OnAddCoinClick);
            panel.inputGem = Field(money, 560, 220, "gems");
            ButtonAt(money, 800, "Add gems", panel.OnAddGemClick);
            Row(sheet, ref y, out var progress);
            panel.inputAchieId = Field(progress, 0, 220, "achie-target");
            panel.inputAchieNumerAdd = Field(progress, 240, 200, "amount");
            ButtonAt(progress, 460, "Add achievement", panel.OnAddAchieValua);
            Row(sheet, ref y, out var quests);
            panel.inputActiveQuestId = Field(quests, 0, 200, "quest id");
            ButtonAt(quests, 220, "Activate quest", panel.OnActiveQuestClick);
            panel.inputCompleteQuestId = Field(quests, 560, 200, "quest id");
            ButtonAt(quests, 780, "Complete quest", panel.OnCompleteQuestClick);
            Row(sheet, ref y, out var stage);
            panel.dropdownZone = DropdownAt(stage, 0, 360);
            panel.dropdownLevel = DropdownAt(stage, 380, 200);
            ButtonAt(stage, 600, "Play", panel.OnPlayClick);
            ButtonAt(stage, 920, "Complete", panel.OnCompleteMap);
            Row(sheet, ref y, out var bag);
            ButtonAt(bag, 0, "Clear bag", panel.ClearInventory);
            ButtonAt(bag, 320, "Clear blades", panel.ClearAllShuriken);
            ButtonAt(bag, 640, "Add slot", panel.AddSlotInventory);
            ButtonAt(bag, 960, "+1 day reward", panel.OnAddOneDayDailyRewardClaim);
            Row(sheet, ref y, out var rewards);
            var tool = holder.gameObject.AddComponent<GameRewardManager>();
            panel.rewardTool = tool;
            panel.inputRewardItem = Field(rewards, 0, 260, "item:qty");
            ButtonAt(rewards, 280, "Reward item", panel.OnRewardItemClick);
            panel.inputRewardAmount = Field(rewards, 600, 160, "amount");
            ButtonAt(rewards, 780, "Reward gems", () => panel.OnRewardAmountClick(true));
            ButtonAt(rewards, 1100, "Reward gold", () => panel.OnRewardAmountClick(false));
            // Placed on the achievement row, which is free from x = 760, because the reward row is
            // already filled up to 1400 of its 1420.
            ButtonAt(progress, 800, "Reward 5 slots", panel.OnRewardSlotsClick);
            Row(sheet, ref y, out var move);
            panel.inputCoorX = Field(move, 0, 200, "x");
            panel.inputCoorY = Field(move, 220, 200, "y");
            ButtonAt(move, 440, "Teleport", panel.OnTeleportClick);
            var god = UIFactory.Toggle(move, "God mode");
            god.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(780, 0), new Vector2(360, 56));
            panel.godMode = god;

            panel.txtError = UIFactory.Label(sheet, "", 36, new Color(255, 220, 120), TextAnchor.MiddleLeft, new Vector2(Width - 80, 60));
            // Pinned to the bottom left corner, from 30 to 90 above the sheet's lower edge,
            // directly below the last row.
            panel.txtError.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 30), new Vector2(Width - 80, 60));
            return panel;
        }

        /// <summary>
        /// Places a row at y, measured from the sheet's top with down as negative, then lowers y
        /// for the next call; the order of calls is therefore the order on screen.
        /// </summary>
        private static void Row(Image sheet, ref float y, out RectTransform row)
        {
            row = UIFactory.Element("Row", sheet, Vector2.Zero);
            row.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, y), new Vector2(Width - 80, RowHeight));
            y -= RowHeight + 24;
        }

        /// <summary>
        /// Sets a widget x units from the row's left edge, centred vertically and 10 lower in
        /// height than the row.
        /// </summary>
        private static RectTransform Place(RectTransform rt, float x, float width)
        {
            rt.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, RowHeight - 10));
            return rt;
        }

        /// <summary>
        /// Makes the dropdown without options; the panel's Awake and OnDropZoneChanged fill them
        /// in.
        /// </summary>
        private static Dropdown DropdownAt(RectTransform row, float x, float width)
        {
            var face = UIFactory.Panel(row, "Dropdown", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 12, 3);
            Place(face.rectTransform, x, width);
            var d = face.gameObject.AddComponent<Dropdown>();
            d.targetGraphic = face;
            d.captionText = UIFactory.FillLabel(face, "", 30, UITheme.Ink, TextAnchor.MiddleLeft, 14);
            return d;
        }

        private static InputField Field(RectTransform row, float x, float width, string hint)
        {
            var face = UIFactory.Panel(row, "Field " + hint, Vector2.Zero, UITheme.Light, UITheme.ParchmentEdge, 12, 3);
            Place(face.rectTransform, x, width);
            var f = face.gameObject.AddComponent<InputField>();
            f.targetGraphic = face;
            f.textComponent = UIFactory.FillLabel(face, "", 30, UITheme.Ink, TextAnchor.MiddleLeft, 14);
            f.placeholder = UIFactory.FillLabel(face, hint, 30, UITheme.Muted, TextAnchor.MiddleLeft, 14);
            return f;
        }

        /// <summary>
        /// Buttons are 300 wide whatever their label, so the next widget on the row must start at
        /// least 300 further right; the rows mostly step by 320 to leave a gap.
        /// </summary>
        private static void ButtonAt(RectTransform row, float x, string label, Action click)
        {
            var b = UIFactory.Button(row, label, Vector2.Zero, UITheme.SlateLight, UITheme.Light, 30);
            Place(b.rectTransform, x, 300);
            b.onClick.AddListener(click);
        }
    }
}
