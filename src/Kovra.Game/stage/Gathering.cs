/*
 * Gathering a herb or an ore runs from touch to inventory here. A CollectionObject whose trigger
 * the hero enters shows its name, checks that the needed feature is unlocked and passes itself to
 * the player's BeginGather. Gathering, the bar on the hero, then waits, fills and takes the item,
 * unless StopGather ends the attempt first. The item leaves the stage only once the bag has
 * accepted it. GatherLooks builds the gatherable, the bar and the puff in code, and its Register
 * has to run before the templates are loaded by name.
 */
using Kovra.Analytics;
using Kovra.Base;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Player;
using Kovra.Utils;

using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>A herb or an ore in a stage: standing at it fills the hero's gather bar and takes it into the inventory.</summary>
    public class CollectionObject : MonoBehaviour
    {
        public InventoryItem itemType;
        public int number = 1;
        /// <summary>
        /// Set from the hero's entry to his exit, even when a locked feature kept the gathering
        /// from starting.
        /// </summary>
        public bool isPlayEnter;
        /// <summary>A pending step of the visit, dropped when the hero leaves.</summary>
        [NonSerializedField] public TweenHandle _tween;
        private ItemAsset? _itemAsset;
        public Text3D? nameText;

        public ItemData Item => new(itemType, number);
        public ItemAsset? GetItemAsset() => _itemAsset;

        protected override void Start()
        {
            // A null asset leaves the icon undrawn; OnTriggerEnter2D looks it up again for the
            // gathering itself.
            _itemAsset = GameAsset.Instance?.inventoryItemAsset.GetData(itemType);
            if (GetComponentInChildren<ShapeRenderer>() is { } look && _itemAsset is not null)
            {
                // The template's icon comes without shapes, so itemType must be set before Start
                // for the right picture to appear.
                look.Shapes.Clear();
                look.Shapes.AddRange(IconArt.Shapes(_itemAsset.Icon));
            }
            if (nameText is not null)
            {
                // A stage opened before its texts have loaded names the item when the hero first reaches it.
                if (I18N.Instance is { } texts && texts.IsLoaded(texts.gameLang)) SetName();
                nameText.enabled = false;
            }
        }

        private void SetName()
        {
            if (nameText is not null) nameText.text = LanguageUtils.Format(GameAsset.Instance?.inventoryItemAsset.GetName(itemType) ?? "");
        }

        // the name follows the texts: their first load and any later change of language rename it
        private LanguageChange? _onLanguage;
        /// <summary>
        /// The delegate is kept in a field so that OnDisable removes the same one that was added,
        /// and switching the object off and on leaves a single subscription.
        /// </summary>
        protected override void OnEnable() => I18N.OnLanguageChanged += _onLanguage ??= _ => SetName();
        protected override void OnDisable() { if (_onLanguage is not null) I18N.OnLanguageChanged -= _onLanguage; }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // A second collider tagged Player during the same visit is ignored, so one visit asks
            // for one gathering.
            if (!other.CompareTag("Player") || isPlayEnter) return;
            isPlayEnter = true;
            if (nameText is not null)
            {
                if (string.IsNullOrEmpty(nameText.text)) SetName();
                nameText.enabled = true;
            }
            var prop = PlayerData.PlayerProp;
            // The hero may already stand in it in the physics step before its first start.
            _itemAsset ??= GameAsset.Instance?.inventoryItemAsset.GetData(itemType);
            // A type without a case, or a missing asset, passes the switch and is gathered without
            // an unlock check.
            switch (_itemAsset?.ItemType)
            {
                case ItemType.CollectItemPoison:
                    // Returning here leaves isPlayEnter set and the name showing: the hero can
                    // read what stands there, and a feature unlocked meanwhile counts from his
                    // next entry.
                    if (prop is null || !prop.IsUnlockFeature(UnlockFeature.UnlockHarvest)) return;
                    // The lesson does not replace the gathering, which is still begun after the
                    // switch.
                    FirstGatherLesson(prop, UnlockFeature.CompleteTutorialCollectPlant, TutorialType.CollectPlant);
                    break;
                case ItemType.CollectItemOre:
                    if (prop is null || !prop.IsUnlockFeature(UnlockFeature.UnlockMining)) return;
                    FirstGatherLesson(prop, UnlockFeature.CompleteTutorialCollectOre, TutorialType.CollectOre);
                    break;
            }
            (other.GetComponentInParent<Player.Player>() ?? Player.Player.Instance)?.BeginGather(this);
        }

        /// <summary>The first herb and the first ore each open their lesson card; closing it marks the lesson had.</summary>
        private static void FirstGatherLesson(PlayerProp prop, UnlockFeature had, TutorialType card)
        {
            // The mark is set by the card's callback and not on opening, so the card comes up
            // again at the next entry until it has been closed once.
            if (prop.IsUnlockFeature(had)) return;
            PopupManager.Instance?.OnShowScreen(PopupName.Tutorial, new PopupTutorial.Param
            {
                Type = card,
                CallBack = () => PlayerData.PlayerProp?.UnlockFeature(had),
            });
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (!other.CompareTag("Player") || !isPlayEnter) return;
            (other.GetComponentInParent<Player.Player>() ?? Player.Player.Instance)?.StopGathering();
            isPlayEnter = false;
            if (nameText is not null) nameText.enabled = false;
            _tween.Kill();
        }
    }

    /// <summary>The hero's gather bar: a short start, half a second of filling, then the item is taken (when it fits).</summary>
    public class Gathering : MonoBehaviour
    {
        public ShapeRenderer? fillBar;
        public TweenHandle tween;
        /// <summary>
        /// True from BeginGather to HideBar, so it covers the short wait in which the bar is still
        /// hidden.
        /// </summary>
        private bool _isGathering;
        public Player.Player? player;
        /// <summary>
        /// Seconds of filling left, counted down from 0.5.
        /// </summary>
        public float timer;
        private Routine? _gather;
        private Action<int>? _flip;

        /// <summary>How full the bar is, 0 to 1.</summary>
        public float Fill { get; private set; }
        public bool IsGathering => _isGathering;

        public void Init(Player.Player p) => player = p;

        public void BeginGather(CollectionObject itemData)
        {
            // While one item is being gathered, another one reached at the same time is ignored.
            if (_isGathering) return;
            // OnFlip reports only later turns, so the bar is aligned with the hero's present
            // facing first.
            Flip(0);
            if (player?.Core?._movement is { } m) m.OnFlip += _flip ??= Flip;
            _isGathering = true;
            SetFill(0);
            tween.Kill();
            // AddBar and HideBar leave the bar inactive, so it is switched on before its coroutine
            // is started. With the half second of filling, an item takes about 0.75 s from here.
            tween = Tweens.Delay(0.25f, () =>
            {
                gameObject.SetActive(true);
                timer = 0.5f;
                _gather = StartCoroutine(GatherEffect(itemData));
            }).Bind(this);
        }

        public System.Collections.IEnumerator GatherEffect(CollectionObject item)
        {
            while (true)
            {
                yield return new WaitForEndOfFrame();
                timer -= Time.deltaTime;
                // Turns time left into fill: 0.5 s gives 0, 0.25 s gives 0.5 and 0 s gives 1. The
                // last frame usually overshoots, for example -0.01 s gives 1.02, which SetFill
                // clamps to 1.
                SetFill(1f - 2f * timer);
                if (timer > 0) continue;
                Take(item);
                // Cleared first so that HideBar does not try to stop the coroutine it is being
                // called from.
                _gather = null;
                HideBar();
                yield break;
            }
        }

        /// <summary>
        /// Moves the item into the bag and out of the stage, or shows the notice of a full
        /// inventory. A missing inventory ends at the same notice.
        /// </summary>
        private static void Take(CollectionObject item)
        {
            var bag = PlayerData.Inventory;
            var data = item.Item;
            // The bag is asked for room for one; the whole handful then goes in, or (when only part of it would fit)
            // nothing does and it stays in the stage like an item without room, so none of it is lost.
            if (bag is not null && bag.CanAddItem(data.InventoryItem, 1) && bag.AddItem(data.InventoryItem, data.Quantity, false))
            {
                // Analytics and achievements count the whole quantity, and only after AddItem has
                // succeeded: an ore with number 3 counts as 3.
                AnalyticsManager.Count(KovraUtils.MatchInventoryToAnalysticParam(data.InventoryItem), data.Quantity);
                var kind = item.GetItemAsset()?.ItemType;
                if (kind == ItemType.CollectItemOre) AchievementManager.Instance?.Mine(data.Quantity);
                else if (kind == ItemType.CollectItemPoison) AchievementManager.Instance?.Harvest(data.Quantity);
                item.gameObject.SetActive(false);
                var fx = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.CollectEffect);
                // The item is already in the bag at this point, so a missing puff costs only the
                // effect and its sound.
                if (fx is null) return;
                // The puff simulates in world space, where emitted particles do not follow the
                // object, so it is placed before it is switched on.
                fx.transform.position = item.transform.position;
                fx.SetActive(true);
                fx.GetComponent<DelayDisable>()?.Init();
                HeroSounds.Play(AudioClipType.CollectItem);
                return;
            }
            // The item stays active, and isPlayEnter is still set, so the hero has to step out and
            // in again for another try.
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                Content = LanguageUtils.GetLanguageValue("WarningFullSlotInventory"),
                NoticeType = NoticeType.LinkTo,
                CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Inventory),
            }, ParentPopup.Hight);
        }

        public void StopGather()
        {
            // The delayed start is dropped before the bar is hidden; left running, it would show
            // the bar again after the hero had gone.
            tween.Kill();
            HideBar();
        }

        /// <summary>
        /// The common end of a finished and a broken-off gathering. It may be called with nothing
        /// running, since each step tolerates that.
        /// </summary>
        public void HideBar()
        {
            _isGathering = false;
            SetFill(0);
            // BeginGather subscribes each time, so without this removal the handlers would pile up
            // on the movement.
            if (player?.Core?._movement is { } m && _flip is not null) m.OnFlip -= _flip;
            if (_gather is not null) { StopCoroutine(_gather); _gather = null; }
            gameObject.SetActive(false);
        }

        public void Flip(int faceDirection)
        {
            // The bar is a child of the hero and would be mirrored with him. Taking over his
            // angles cancels a half turn: 180 degrees from the parent and 180 of its own make a
            // full circle. The direction passed in is not needed.
            if (player is not null) transform.localEulerAngles = player.transform.localEulerAngles;
        }

        private void SetFill(float fill)
        {
            Fill = MathHelper.Clamp(fill, 0, 1);
            // Fill is already updated, so the progress can be read even from a bar without its
            // fill shape.
            if (fillBar is null || fillBar.Shapes.Count < 2) return;
            var s = fillBar.Shapes[1];
            // X stays at -0.6 and only the width grows, 1.2 at most: a quarter full is 0.3 wide.
            // The frame's width of 1.32 leaves a margin around it.
            s.Rect = new Vector4(-0.6f, s.Rect.Y, 1.2f * Fill, s.Rect.W);
            fillBar.Shapes[1] = s;
        }

        protected override void OnDestroy() => tween.Kill();
    }

    /// <summary>The gatherable's template ("CollectionObject": set `itemType` and `number`), the hero's gather bar and the collect puff.</summary>
    public static class GatherLooks
    {
        public const string Template = "CollectionObject";
        private static bool _registered;

        public static void Register()
        {
            // MapSetup.Register may run again for a later stage; the templates are registered the
            // first time only.
            if (_registered) return;
            _registered = true;
            Resources.RegisterTemplate(Template, BuildGatherable);
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.CollectEffect), BuildPuff);
        }

        private static void BuildGatherable(GameObject root)
        {
            root.layer = TrapLooks.TrapLayer;
            // The offset lifts the zone so that it reaches from 0 to 2 above the root and 0.7 to
            // either side; the root therefore belongs at ground level.
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.4f, 2f); b.offset = new Vector2(0, 1f); });
            var icon = new GameObject("Icon");
            icon.transform.SetParent(root.transform, false);
            icon.transform.localPosition = new Vector3(0, 0.55f, 0);
            icon.transform.localScale = new Vector3(1.2f, 1.2f, 1);
            icon.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Props");
            var label = new GameObject("Name");
            label.transform.SetParent(root.transform, false);
            label.transform.localPosition = new Vector3(0, 1.6f, 0);
            var text = label.AddComponent<Text3D>(t => { t.fontSize = 0.36f; t.sortingLayerName = "Effect"; });
            root.AddComponent<CollectionObject>(c => c.nameText = text);
        }

        /// <summary>The hero's gather bar, hidden until a gathering starts.</summary>
        public static Gathering AddBar(GameObject hero, Vector2 at)
        {
            var bar = new GameObject("Gather Bar");
            bar.transform.SetParent(hero.transform, false);
            bar.transform.localPosition = new Vector3(at, 0);
            var shapes = bar.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.RoundBox(1.32f, 0.24f, 0.08f, new Color(40, 36, 52), TrapLooks.Outline, 0.04f));
                // Has to be the second shape added, because SetFill resizes the one at index 1. It
                // starts with no width.
                r.Add(Shape.Box(0f, 0.14f, new Color(150, 220, 90), default, 0, -0.6f, 0));
            });
            var gathering = bar.AddComponent<Gathering>(g => g.fillBar = shapes);
            bar.SetActive(false);
            return gathering;
        }

        private static void BuildPuff(GameObject root)
        {
            root.AddComponent<ParticleSystem>(p =>
            {
                // The 18 particles leave together at time 0 and live 0.8 s at most, so the 1.2 s
                // of DelayDisable below outlast them.
                p.sortingLayerName = "Effect"; p.loop = false; p.duration = 0.3f; p.rateOverTime = 0; p.bursts.Add(new ParticleBurst(0, 18));
                p.startLifetime = new MinMax(0.4f, 0.8f); p.startSpeed = new MinMax(1.5f, 3.5f); p.startSize = new MinMax(0.1f, 0.2f);
                p.startColor = new ColorRange(new Color(170, 230, 110), new Color(255, 230, 120)); p.shape = ParticleShape.Cone; p.coneAngle = 50;
                p.look = ParticleLook.Diamond; p.gravityModifier = 0.3f; p.simulationSpace = ParticleSpace.World;
            });
            root.AddComponent<DelayDisable>(d => d.delayTime = 1.2f);
            root.AddComponent<CollectEffect>();
        }
    }

    /// <summary>The puff where an item was gathered (pooled; it puts itself away).</summary>
    public class CollectEffect : MonoBehaviour
    {
        public ParticleSystem? ps;
        public float timeDelayForces = 1f;
        public float delayDisableTime = 2f;
        public TweenHandle tween, tween1;

        public void Init()
        {
            ps ??= GetComponent<ParticleSystem>();
            gameObject.SetActive(true);
            ps?.Play();
            var self = gameObject;
            // A timer left from an earlier use would switch the puff off in the middle of this
            // one.
            tween.Kill();
            tween = Tweens.Delay(delayDisableTime, () => { if (self) self.SetActive(false); }).Bind(this);
        }

        protected override void OnDestroy() { tween.Kill(); tween1.Kill(); }
    }
}
