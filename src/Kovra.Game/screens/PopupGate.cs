/*
 * Builds one button per zone and switches the popup between those buttons and the level panel that
 * covers them. Init creates the buttons and hooks UpdateTime to the per-second tick, which
 * OnDestroy unhooks. Both OnShowScreen overloads lead to Open, which stores _param, refreshes the
 * counters and stars, and lets ShowCurrentZone either unlock a requested zone or open a level map.
 * StatueBossCheckShow offers a held statue, and accepting it runs OnUseBossDoll, which uses
 * StatueSlot to find the boss to revive and the map to show. OnClick is the input lock, held while
 * the zone buttons animate in.
 */
using System.Collections;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The stage map: the zone view (one button per zone, the warp-stone counter and its clock) and the level view of
    /// one zone. Opening it goes straight to the level view of the zone of the highest stage reached; the level view's
    /// back control returns to the zone view. It also offers a held boss statue to bring a defeated zone boss back.
    /// </summary>
    public class PopupGate : BasePopup
    {
        public class Param
        {
            /// <summary>
            /// Run by CheckQuest after OnCloseScreen, so it belongs to the close button's path.
            /// </summary>
            public Action? Callback;
            /// <summary>
            /// Any value but None makes ShowCurrentZone unlock that zone's button and stay on the
            /// zone view.
            /// </summary>
            public MapType ZoneShowUnlock = MapType.None;
        }

        public Transform? contentLine1, contentLine2;
        public PanelLevelMap? mapLevelPanel;
        public GameObject? buttonMapPrefab;
        public Text? txtTimeLeft, txtWarpStone;
        public GameObject? iconClock;
        public PopupUseDoll? popupUseDoll;
        public EffectShowButton effectShowZoneBtn = EffectShowButton.PunchIn;
        public float delayBetweenBtn = 0.2f;
        /// <summary>
        /// Filled by Init in zone order. An instance without a UIButtonMap gets no entry, so look a
        /// button up by MyMapType, not by position.
        /// </summary>
        [NonSerializedField] public List<UIButtonMap> ListButtonZone = new();
        [NonSerializedField] public Param? _param;
        /// <summary>
        /// Used here only as the right-hand number of the counter, as in "3/10"; whether the stones
        /// are full is decided by the controller's IsFull.
        /// </summary>
        public int maxWarpStone = 10;
        /// <summary>
        /// Index into the inventory's ListBossDoll, not a bag slot; OnUseBossDoll falls back to it
        /// when it is given -1 as the index or None as the statue.
        /// </summary>
        public int bossDollOnCheck;
        [NonSerializedField] public bool sellectedMap;

        /// <summary>
        /// The manager subscribed to in Init, kept so that OnDestroy detaches from that same object
        /// even if Instance has changed since.
        /// </summary>
        private UpdateManager? _tick;
        private Action? _onSecond;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            keyCloseButton?.onClick.AddListener(CheckQuest);
            // Must come before ShowCurrentZone, whose unlock branch searches the buttons created
            // here.
            Init();
            ShowCurrentZone();
        }

        /// <summary>
        /// Adds buttons and a tick handler without clearing earlier ones, so a second call would
        /// double the buttons and run UpdateTime twice per tick.
        /// </summary>
        public void Init()
        {
            for (int zone = (int)MapType.Suburban; zone <= (int)MapType.Citadel; zone++)
            {
                if (buttonMapPrefab is null) break;
                // Zone values up to 3 go on the first line and higher ones on the second; if that
                // line is not assigned, the button hangs directly under the popup.
                var line = zone <= 3 ? contentLine1 : contentLine2;
                var go = Instantiate(buttonMapPrefab, line ?? transform);
                go.SetActive(true);
                var button = go.GetComponent<UIButtonMap>();
                if (button is null) continue;
                ListButtonZone.Add(button);
                button.Setup((MapType)zone, this);
            }
            _onSecond ??= UpdateTime;
            _tick = UpdateManager.Instance;
            // With no UpdateManager at this moment there is no per-second refresh, and the clock
            // relies on Open and ShowZoneSellect calling UpdateTime.
            if (_tick is not null) _tick.OnUpdateSecond += _onSecond;
        }

        protected override void OnDestroy()
        {
            if (_tick is not null && !_tick.IsDestroyed && _onSecond is not null) _tick.OnUpdateSecond -= _onSecond;
        }

        public override void OnShowScreen() => Open(null);

        public override void OnShowScreen(object arg)
        {
            // A wrong or null argument is logged but still opens the gate: the fresh Param asks
            // for no unlock, so the usual level map appears.
            if (arg is not Param p)
            {
                Log.Error("PopupGate expects a PopupGate.Param, got " + (arg?.GetType().Name ?? "nothing"));
                p = new Param();
            }
            Open(p);
        }

        private void Open(Param? param)
        {
            base.OnShowScreen();
            // Hidden first because an unlock request returns before ShowLevelMap; a panel left
            // over from the last opening would cover the button being unlocked.
            mapLevelPanel?.gameObject.SetActive(false);
            _param = param;
            OnWarpStoneChange();
            UpdateTime();
            foreach (var b in ListButtonZone) b.StarCalculate();
            ShowCurrentZone();
        }

        /// <summary>The back key: the level view goes back to the zone view, the zone view closes the gate.</summary>
        public override Button? CloseKeyButton() =>
            mapLevelPanel is { IsDestroyed: false } panel && panel.gameObject.activeSelf ? PopupKeys.FirstShown(panel.btnBack) : base.CloseKeyButton();

        /// <summary>The level view covers the zone view: while it shows, the arrows move between its buttons only.</summary>
        public override Transform KeyRoot() =>
            mapLevelPanel is { IsDestroyed: false } panel && panel.gameObject.activeSelf ? panel.transform : base.KeyRoot();

        /// <summary>The level view of the zone the highest stage is in (the first zone before any), or the unlock the caller asked for.</summary>
        public void ShowCurrentZone()
        {
            if (_param is { ZoneShowUnlock: not MapType.None } p)
            {
                // Find gives null when no button has that zone; nothing is unlocked then and the
                // zone view simply stays.
                var button = ListButtonZone.Find(b => b.MyMapType == p.ZoneShowUnlock);
                button?.UnlockZone();
                return;
            }
            // A highest level of 305 gives 305 / 100 = 3, the zone with value 3; 0 gives 0, which
            // is clamped up to Suburban.
            ShowLevelMap(ZoneOfHighest(PlayerData.PlayerMapInfo.GetHighestLevel()));
        }

        /// <summary>The zone a highest level (zone × 100 + level) opens; before any stage, the first zone.</summary>
        public static MapType ZoneOfHighest(int highest) =>
            Math.Clamp(highest / 100, (int)MapType.Suburban, (int)MapType.Citadel) is var z ? (MapType)z : MapType.Suburban;

        public void ShowLevelMap(MapType mapType)
        {
            if (mapLevelPanel is null) return;
            mapLevelPanel.gameObject.SetActive(true);
            mapLevelPanel.Setup(mapType, this);
        }

        public void ShowZoneSellect()
        {
            mapLevelPanel?.gameObject.SetActive(false);
            OnWarpStoneChange();
            UpdateTime();
            foreach (var b in ListButtonZone)
            {
                b.StarCalculate();
                if (b.effect is { } e)
                {
                    e.effectShow = effectShowZoneBtn;
                    // Every effect is put in its ready state before the coroutine starts, since
                    // the buttons are then started one after another and the later ones have to
                    // wait.
                    e.SetUpEffectReady();
                }
            }
            StartCoroutine(ZoneAppearance());
        }

        /// <summary>
        /// Starts the button effects one by one with clicks locked. The wait follows each button,
        /// the last included, so five buttons at 0.2 s hold the lock for about a second. The waits
        /// use real time, so a paused game does not stall them.
        /// </summary>
        private IEnumerator ZoneAppearance()
        {
            OnClick = true;
            foreach (var b in ListButtonZone)
            {
                b.effect?.StartEffect(true);
                yield return new WaitForSecondsRealtime(delayBetweenBtn);
            }
            yield return WaitForEndOfFrame.Instance;
            OnClick = false;
        }

        public void OnWarpStoneChange()
        {
            if (txtWarpStone is not null) txtWarpStone.text = PlayerData.playerAdventureShop.GetWarpStone() + "/" + maxWarpStone;
        }

        public void UpdateTime()
        {
            // A missing manager or controller is treated like a full stock: no clock and an empty
            // time text.
            var stones = UpdateManager.Instance?.WarpStoneController;
            if (stones is null || stones.IsFull)
            {
                if (iconClock is not null && iconClock.activeSelf) iconClock.SetActive(false);
                if (txtTimeLeft is not null) txtTimeLeft.text = string.Empty;
            }
            else
            {
                if (iconClock is not null && !iconClock.activeSelf) iconClock.SetActive(true);
                if (txtTimeLeft is not null) txtTimeLeft.text = KovraUtils.ParseTimeSpanToMMSS(stones.TimeLeft);
            }
            // Repeated on each tick so that the count follows a stone gained while the popup is
            // open.
            OnWarpStoneChange();
        }

        /// <summary>
        /// Closes before invoking the callback, so whatever the callback opens comes after this
        /// popup's own closing. _param is null when the gate was opened without an argument.
        /// </summary>
        public void CheckQuest()
        {
            OnCloseScreen();
            _param?.Callback?.Invoke();
        }

        /// <summary>
        /// The flag is inverted: OnClick true means clicks are blocked.
        /// </summary>
        public void SetCanClick(bool canClick) => OnClick = !canClick;
        public void SetSellectedMap(bool selected) => sellectedMap = selected;
        public bool isSellectedMap() => sellectedMap;
        public void HightLightTotalFlame() => mapLevelPanel?.EffectTotalFlame();
        public MapType ZoneOnShowing() => mapLevelPanel?.ZoneOnShow() ?? MapType.None;
        public void UnlockBtnBoss() => mapLevelPanel?.GetButtonBoss()?.UnlockMapBoss(false);

        // ---- the boss statue ------------------------------------------------------------------------

        public void StatueBossCheckShow(MapType mapType, bool btnClick)
        {
            // Hidden before any check, so each early return below leaves no offer from a
            // previously viewed zone on screen.
            popupUseDoll?.Hide();
            (InventoryItem statue, PlayerBoss slot, EnemyType kind) = mapType switch
            {
                MapType.Suburban => (InventoryItem.CrimsonDoll, PlayerBoss.LockBoss1, EnemyType.BossTree),
                MapType.FishingVillage => (InventoryItem.OniDoll, PlayerBoss.LockBoss2, EnemyType.OniLord),
                MapType.Forest => (InventoryItem.None, PlayerBoss.LockBoss3, EnemyType.None),
                MapType.HillLand => (InventoryItem.None, PlayerBoss.LockBoss4, EnemyType.None),
                MapType.Citadel => (InventoryItem.None, PlayerBoss.LockBoss5, EnemyType.None),
                _ => (InventoryItem.None, PlayerBoss.None, EnemyType.None),
            };
            // A map without a boss slot ends here, and so does a boss whose slot IsUnlockBoss does
            // not report as unlocked.
            if (slot == PlayerBoss.None || !PlayerData.PlayerBossManager.IsUnlockBoss(slot)) return;
            var dolls = PlayerData.Inventory.ListBossDoll;
            // This position is captured by the callback below and used when the player accepts, so
            // it relies on ListBossDoll keeping its order while the offer is open.
            int index = dolls.FindIndex(d => d is not null && d.ItemData.InventoryItem == statue);
            if (index < 0) return;
            popupUseDoll?.OnShowScreen(new PopupUseDoll.Param
            {
                Callback = () => OnUseBossDoll(index, statue),
                statueIcon = GameAsset.Instance?.InventoryItemAsset.GetIcon(statue),
                bossIcon = GameAsset.Instance?.MapButtonData.GetMapButtonData(mapType).IconBoss,
                bossName = BossSpawnManager.EnemyName(kind),
                btnClick = btnClick,
            });
        }

        /// <summary>
        /// Spends one statue, revives its boss and shows that zone's level map. Passing -1 and None
        /// makes bossDollOnCheck supply both the entry and the statue.
        /// </summary>
        public void OnUseBossDoll(int listBossIndex, InventoryItem bossStatue)
        {
            var dolls = PlayerData.Inventory.ListBossDoll;
            if (bossStatue == InventoryItem.None && bossDollOnCheck >= 0 && bossDollOnCheck < dolls.Count)
                bossStatue = dolls[bossDollOnCheck].ItemData.InventoryItem;
            // Resolved only after the fallback above, because None would give no slot and no zone.
            var (slot, zone) = StatueSlot(bossStatue);
            int entry = listBossIndex == -1 ? bossDollOnCheck : listBossIndex;
            // The entry is a position in the doll list, while UsedItem needs the bag slot, hence
            // the step through SlotIndex.
            if (entry >= 0 && entry < dolls.Count) PlayerData.Inventory.UsedItem(bossStatue, dolls[entry].SlotIndex, 1, true);
            else Log.Error("No boss statue entry " + entry);
            PlayerData.PlayerBossManager.RebornBoss(slot);
            ShowLevelMap(zone);
        }

        /// <summary>The boss slot a statue brings back and the zone whose map then shows.</summary>
        public static (PlayerBoss slot, MapType zone) StatueSlot(InventoryItem statue)
        {
            int v = (int)statue;
            // Statues are recognised by numeric range, so their enum values must stay together
            // between CrimsonDoll and RaionDoll; anything outside gives None for both results.
            if (v < (int)InventoryItem.CrimsonDoll || v > (int)InventoryItem.RaionDoll) return (PlayerBoss.None, MapType.None);
            var zone = statue switch
            {
                InventoryItem.CrimsonDoll => MapType.Suburban,
                InventoryItem.OniDoll => MapType.FishingVillage,
                _ => MapType.None,
            };
            // The slot is computed from the statue's number: one step up in InventoryItem moves
            // three steps in PlayerBoss. Renumbering either enum without adjusting this formula
            // would revive the wrong boss.
            return ((PlayerBoss)(v * 3 - 150), zone);
        }
    }
}
