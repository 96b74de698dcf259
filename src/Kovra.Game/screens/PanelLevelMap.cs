/*
 * Shows one zone of the stage map and lets the player step to the neighbouring zones. Setup is the
 * way in: it fits a reused pool of stage buttons to the zone, refreshes boss, flames and
 * background, and starts the entrance animation if the panel is active. The arrows release the
 * buttons and call Setup again with the next or previous zone. The zone and the owning gate popup
 * are kept from the last Setup, and the gate's click lock, held during the animation, also governs
 * the arrows.
 */
using System.Collections;
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>The level view of the stage map: one zone's numbered stage buttons, its boss button, flame total and arrows.</summary>
    public class PanelLevelMap : MonoBehaviour
    {
        public static readonly Color CompleteFlames = new(0x00, 0xF6, 0xFF);

        public GameObject? buttonMapPrefab;
        public Transform? container;
        public GameObject? btnNextContainer;
        public Text? zoneName, flameCountTxt;
        public UIButtonBoss? btnMapBoss;
        public UIButtonDoll? buttonDoll;
        public GameObject? txtComingSoon;
        public Image? hightLightTotalFlameImage;
        public Image? backGroundImage;
        public Button? btnBack, btnNext, btnPrevious;
        public EffectShowButton effectShowMapBtn = EffectShowButton.Balloon;
        public float delayBetweenBtn = 0.2f;
        public Color defaultColorTxt = Color.White;
        /// <summary>
        /// Pool of stage buttons that grows and never shrinks; index i always stands for level i +
        /// 1.
        /// </summary>
        [NonSerializedField] public List<UIButtonMap> listButton = new();
        [NonSerializedField] public MapType _mapType;
        /// <summary>
        /// Null until the first Setup; the arrows do nothing before that.
        /// </summary>
        [NonSerializedField] public PopupGate? _popupGate;

        protected override void Awake()
        {
            btnBack?.onClick.AddListener(OnClosePanel);
            btnNext?.onClick.AddListener(NextZone);
            btnPrevious?.onClick.AddListener(PreViewZone);
        }

        public MapType ZoneOnShow() => _mapType;
        public UIButtonBoss? GetButtonBoss() => btnMapBoss;

        public void Setup(MapType mapType, PopupGate popupGate)
        {
            hightLightTotalFlameImage?.gameObject.SetActive(false);
            var maps = PlayerData.PlayerMapInfo;
            // Depends on the highest level reached, not on the zone shown; CanGoNext decides for
            // the zone itself when the arrow is pressed.
            btnNextContainer?.SetActive(maps.GetHighestLevel() > 200);
            int levels = LevelCount(mapType);
            txtComingSoon?.SetActive(UIButtonMap.ComingSoon(mapType));
            if (zoneName is not null) zoneName.text = LanguageUtils.GetLanguageValue(mapType.ToString());
            // Adds only the buttons still missing. The break matters: a prefab without UIButtonMap
            // would never raise the count, and the loop would not end.
            while (listButton.Count < levels && buttonMapPrefab is not null)
            {
                var go = Instantiate(buttonMapPrefab, container ?? transform);
                var b = go.GetComponent<UIButtonMap>();
                if (b is null) break;
                listButton.Add(b);
            }
            // Must be set before StarCalculate and LevelAppearance, which read these fields
            // instead of taking parameters.
            _mapType = mapType;
            _popupGate = popupGate;
            // Runs over the whole pool, so buttons left from a longer zone get hidden: with 20
            // pooled and 15 levels, indexes 15 to 19 go dark.
            for (int i = 0; i < listButton.Count; i++)
            {
                bool shown = i < levels;
                listButton[i].gameObject.SetActive(shown);
                if (shown) listButton[i].SetupLevel(mapType, popupGate, i + 1);
            }
            btnMapBoss?.Setup(mapType);
            btnMapBoss?.effect?.SetUpEffectReady();
            StarCalculate();
            if (gameObject.activeInHierarchy) StartCoroutine(LevelAppearance());
            DollTutorial(mapType);
            popupGate.StatueBossCheckShow(mapType, false);
        }

        /// <summary>
        /// Falls back to the fixed StagesPerZone when there is no game asset, and turns a negative
        /// maximum into 0, so callers can loop on the result.
        /// </summary>
        public static int LevelCount(MapType zone)
        {
            var asset = GameAsset.Instance;
            if (asset is null) return PlayerMapInfo.StagesPerZone;
            return Math.Max(0, asset.MapButtonData.GetMapButtonData(zone).MapLevelMax);
        }

        /// <summary>
        /// Shows the doll hint once: the player must have finished the get-doll tutorial, not yet
        /// the use-doll one, and not have unlocked this zone's boss slot. The slot is three times
        /// the zone's number, so zone 2 checks slot 6; zones outside 1 to 5 check LockBoss1.
        /// </summary>
        private static void DollTutorial(MapType mapType)
        {
            int z = (int)mapType;
            var slot = z is >= 1 and <= 5 ? (PlayerBoss)(z * 3) : PlayerBoss.LockBoss1;
            var kind = mapType switch
            {
                MapType.Suburban => EnemyType.BossTree,
                MapType.FishingVillage => EnemyType.OniLord,
                MapType.Forest => EnemyType.Kiyomi,
                _ => EnemyType.None,
            };
            var prop = PlayerData.PlayerProp;
            if (!prop.IsUnlockFeature(UnlockFeature.CompleteTutorialGetDoll) || prop.IsUnlockFeature(UnlockFeature.CompleteTutorialUseDoll)
                || PlayerData.PlayerBossManager.IsUnlockBoss(slot)) return;
            // Marked as done before the dialog opens, so a later Setup does not show it again.
            prop.UnlockFeature(UnlockFeature.CompleteTutorialUseDoll);
            var name = LanguageUtils.GetLanguageValue(BossSpawnManager.EnemyNameKey(kind));
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog,
                new PopupDialog.Param { QuesId = "TD-2", NeedLoadResouces = true, ListStringFormat = new[] { name, "", "", "" } }, ParentPopup.Hight);
        }

        /// <summary>The zone's background, its flame total and the doll button.</summary>
        public void StarCalculate()
        {
            if (backGroundImage is not null) backGroundImage.color = ZoneLook.Backdrop(_mapType);
            int levels = LevelCount(_mapType);
            int won = FlamesWon(_mapType, levels);
            if (flameCountTxt is not null)
            {
                // A level counts for at most 3 flames, and both numbers have at least two digits:
                // 7 flames in a zone of 10 levels read 07/30.
                flameCountTxt.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}/{1:D2}", won, 3 * levels);
                flameCountTxt.color = won == 3 * levels ? CompleteFlames : defaultColorTxt;
            }
            buttonDoll?.Setup(_mapType, won);
        }

        /// <summary>Flames won in levels 1..<paramref name="levels"/> of a zone: a stage's status less one, once it is above unlocked.</summary>
        public static int FlamesWon(MapType zone, int levels)
        {
            int won = 0;
            var maps = PlayerData.PlayerMapInfo;
            for (int level = 1; level <= levels; level++)
            {
                // A status with the value 4 adds 3 flames; locked and merely unlocked levels add
                // none.
                var status = maps.GetMapStatus(new MapInfo(zone, level));
                if (status > LevelMapStatus.Unlock) won += (int)status - 1;
            }
            return won;
        }

        /// <summary>
        /// Plays the buttons in from the last level to the first, in real time, so a paused game
        /// clock does not stop it. Clicks on the gate are blocked from the first effect until the
        /// last wait is over.
        /// </summary>
        private IEnumerator LevelAppearance()
        {
            yield return WaitForEndOfFrame.Instance;
            var shown = listButton.FindAll(b => b.gameObject.activeInHierarchy);
            foreach (var b in shown)
                if (b.effect is { } e) { e.effectShow = effectShowMapBtn; e.SetUpEffectReady(); }
            _popupGate?.SetCanClick(false);
            btnMapBoss?.effect?.StartEffect(true);
            bool first = true;
            for (int i = listButton.Count - 1; i >= 0; i--)
            {
                var b = listButton[i];
                if (b.gameObject.activeInHierarchy) b.effect?.StartEffect(true);
                // The first visible button is waited for in full, and every other pool entry,
                // hidden ones included, takes a quarter of delayBetweenBtn. With the default 0.2
                // that is 0.05 s, so ten visible buttons need the first effect's time plus 0.45 s.
                if (first && b.gameObject.activeInHierarchy)
                {
                    first = false;
                    yield return new WaitForSecondsRealtime(b.effect?.TimeEffecting ?? 0f);
                }
                else yield return new WaitForSecondsRealtime(delayBetweenBtn * 0.25f);
            }
            _popupGate?.SetCanClick(true);
            foreach (var b in shown) b.effect?.ListComplete();
        }

        public void EffectTotalFlame()
        {
            if (hightLightTotalFlameImage is null) return;
            StartCoroutine(Highlight(hightLightTotalFlameImage));
        }

        /// <summary>
        /// Fades in and out twice, about four seconds in all. Each wait is as long as its tween, so
        /// one fade ends before the next starts from the alpha it left.
        /// </summary>
        private static IEnumerator Highlight(Image img)
        {
            img.gameObject.SetActive(true);
            img.alpha = 0f;
            yield return WaitForEndOfFrame.Instance;
            foreach (float to in new[] { 1f, 0f, 1f, 0f })
            {
                Tweens.To(() => img.alpha, a => img.alpha = a, to, 1f).InRealTime().Bind(img);
                yield return new WaitForSecondsRealtime(1f);
            }
            img.gameObject.SetActive(false);
        }

        /// <summary>Whether the next-zone arrow moves on from <paramref name="zone"/>: only into a zone the player has reached.</summary>
        public static bool CanGoNext(MapType zone, int highest) => zone != MapType.Citadel && highest / 100 > (int)zone;

        public void NextZone()
        {
            if (_popupGate is null || !_popupGate.CanClick) return;
            _popupGate.BlockMultyClick();
            if (!CanGoNext(_mapType, PlayerData.PlayerMapInfo.GetHighestLevel())) return;
            // The buttons are released while they still belong to the old zone, because Setup
            // reuses the same ones for the new zone.
            ReleaseClocks();
            Setup(_mapType + 1, _popupGate);
        }

        public void PreViewZone()
        {
            if (_popupGate is null || !_popupGate.CanClick) return;
            _popupGate.BlockMultyClick();
            // Suburban is the lowest zone, so there is nothing before it to step to.
            if (_mapType <= MapType.Suburban) return;
            ReleaseClocks();
            Setup(_mapType - 1, _popupGate);
        }

        /// <summary>
        /// Releases the buttons before the gate goes back to its zone selection.
        /// </summary>
        public void OnClosePanel()
        {
            txtComingSoon?.SetActive(false);
            ReleaseClocks();
            _popupGate?.ShowZoneSellect();
        }

        private void ReleaseClocks()
        {
            foreach (var b in listButton) b.OnPopupClose();
        }
    }
}
