/*
 * Drives the special-item bar and its potion buttons from the player's inventory. The first Init
 * call subscribes to the inventory's potion and shield events; after that a potion event runs Init
 * again, which redraws the strip, and a shield event runs CoolDownShield, which starts the
 * countdown if the hero's shield is up. Clicks go the other way: they check the hero's state, then
 * call UsedItem on the inventory. The countdown, the shield click and the redraw share onShieldCd.
 * Disabling the component drops the subscriptions and clears isInit, so Init has to run again
 * afterwards.
 */
using System.Collections;
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// The special-item bar: a button per kind of health potion owned, on a strip that collapses to one button
    /// width when several kinds are owned, and the shield button with its 20-second cooldown on game time.
    /// </summary>
    public class SpItemController : MonoBehaviour
    {
        public const float ShieldCooldown = 20f;

        public enum ExtendStatus { Min = 0, Max = 1 }

        public RectTransform? maskRect;
        public Vector2 minWidthContent = new(130, 130);
        public Transform? iconExtendButton;
        public GameObject? buttonExtend;
        public List<UiBtnHealthItem> listButtonHealth = new();
        public float timeTransmission = 0.5f;
        /// <summary>
        /// True while the width tween runs; OnExtendClick ignores clicks until the tween's finish
        /// handler clears it.
        /// </summary>
        [NonSerializedField] public bool onExtending;
        [NonSerializedField] public bool canExtend;
        [NonSerializedField] public bool isInit;
        [NonSerializedField] public ExtendStatus extendStatus = ExtendStatus.Max;
        public GameObject? btnShield;
        public Text? numberShield;
        public Image? cooldownShield;
        public GameObject? hightlightShield;

        public static event Action? onResetShield;

        [NonSerializedField] public float timeShieldCd;
        [NonSerializedField] public bool onShieldCd;

        private Routine? _shieldRoutine;
        private Action<object>? _init;
        private Action? _cooldown, _reset;
        /// <summary>
        /// The inventory whose events are hooked at present. Unsubscribe works on this reference
        /// and not on PlayerData.Inventory, which may have become another object by then.
        /// </summary>
        private PlayerInventory? _subscribed;

        /// <summary>
        /// The event is static and would outlive a host, so its handlers are dropped whenever a new
        /// one is created.
        /// </summary>
        static SpItemController() { GameHost.OnHostCreated(_ => onResetShield = null); }

        public static void RaiseResetShield() => onResetShield?.Invoke();

        protected override void OnEnable()
        {
            if (isInit) Subscribe();
            onResetShield += _reset ??= ResetCdShield;
        }

        protected override void OnDisable()
        {
            if (isInit) { Unsubscribe(); isInit = false; }
            if (_reset is not null) onResetShield -= _reset;
        }

        /// <summary>
        /// Can be called repeatedly: the same inventory is not hooked twice, and a different one
        /// replaces the old after its handlers are removed.
        /// </summary>
        private void Subscribe()
        {
            var inventory = PlayerData.Inventory;
            if (inventory is null || _subscribed == inventory) return;
            Unsubscribe();
            inventory.OnHealthItemDataChange += _init ??= Init;
            inventory.OnShielItemDataChange += _cooldown ??= CoolDownShield;
            _subscribed = inventory;
        }

        private void Unsubscribe()
        {
            if (_subscribed is null) return;
            if (_init is not null) _subscribed.OnHealthItemDataChange -= _init;
            if (_cooldown is not null) _subscribed.OnShielItemDataChange -= _cooldown;
            _subscribed = null;
        }

        /// <summary>Fills the bar from the potion counts (potion kind → count).</summary>
        public void Init(object data)
        {
            // isInit is set even when there is no inventory yet and Subscribe did nothing.
            if (!isInit) { Subscribe(); isInit = true; }
            // All buttons are hidden first because UiBtnHealthItem.Init shows its own button
            // again; those beyond the current number of kinds stay hidden.
            foreach (var b in listButtonHealth) b.gameObject.SetActive(false);
            int n = 0;
            if (data is Dictionary<InventoryItem, int> potions)
                foreach (var kind in potions.Keys)
                {
                    if (n >= listButtonHealth.Count) { Log.Warning("More potion kinds than potion buttons"); break; }
                    listButtonHealth[n++].Init(kind);
                }
            // Also reached when data is not a potion dictionary, since n then stays 0.
            if (n == 0) maskRect?.gameObject.SetActive(false);
            else if (n == 1)
            {
                maskRect?.gameObject.SetActive(true);
                extendStatus = ExtendStatus.Min;
                canExtend = false;
                buttonExtend?.SetActive(false);
                TurnArrow(false);
                if (maskRect is not null) maskRect.sizeDelta = minWidthContent;
            }
            else
            {
                maskRect?.gameObject.SetActive(true);
                extendStatus = ExtendStatus.Max;
                canExtend = true;
                buttonExtend?.SetActive(true);
                TurnArrow(true);
                // One button width per kind: with the default 130 by 130 and three kinds the strip
                // becomes 390 by 130.
                if (maskRect is not null) maskRect.sizeDelta = new Vector2(minWidthContent.X * n, minWidthContent.Y);
            }

            // The shield count is read from the inventory's totals, not from data, which carries
            // potions.
            var totals = PlayerData.Inventory?.DictTotalItem;
            if (totals is not null && totals.TryGetValue(InventoryItem.Shield, out var shields) && shields > 0)
            {
                btnShield?.SetActive(true);
                if (numberShield is not null) numberShield.text = shields.ToString(CultureInfo.InvariantCulture);
                // Follows onShieldCd so that a redraw in the middle of a cooldown keeps the
                // cooldown overlay.
                hightlightShield?.SetActive(!onShieldCd);
                cooldownShield?.gameObject.SetActive(onShieldCd);
            }
            else btnShield?.SetActive(false);
        }

        /// <summary>
        /// Sets the sign from the absolute X scale instead of negating it, so repeated calls with
        /// the same value leave the arrow as it is: a scale of 1 or -1 gives -1 when expanded and 1
        /// when collapsed.
        /// </summary>
        private void TurnArrow(bool expanded)
        {
            if (iconExtendButton is null) return;
            var s = iconExtendButton.localScale;
            iconExtendButton.localScale = new Vector3(expanded ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        }

        /// <summary>The shield button: raises the hero's shield and uses one up, unless cooling down or dead.</summary>
        public void OnShieldClick()
        {
            // A missing MainStats counts as zero health, so the click is ignored.
            if (onShieldCd || (MainStats.Instance?.CurrentHealth ?? 0) <= 0) return;
            var hero = Player.Instance;
            if (hero is null) return;
            // The shield goes up before the item is used, because CoolDownShield ignores a shield
            // event while isShieldActive is false.
            hero.ActiveShied();
            PlayerData.Inventory?.UsedItem(InventoryItem.Shield, 1, true);
        }

        /// <summary>
        /// Handles the inventory's shield event. A change that comes without an active shield, such
        /// as gaining one, starts nothing; otherwise a running countdown is replaced by a full one.
        /// No coroutine is started while the object is inactive in the hierarchy.
        /// </summary>
        public void CoolDownShield()
        {
            var hero = Player.Instance;
            if (hero is null || !hero.isShieldActive) return;
            if (_shieldRoutine is not null) StopCoroutine(_shieldRoutine);
            _shieldRoutine = gameObject.activeInHierarchy ? StartCoroutine(ShieldCountdown()) : null;
        }

        private IEnumerator ShieldCountdown()
        {
            onShieldCd = true;
            hightlightShield?.SetActive(false);
            cooldownShield?.gameObject.SetActive(true);
            timeShieldCd = ShieldCooldown;
            while (timeShieldCd > 0)
            {
                timeShieldCd -= Time.deltaTime;
                // The overlay shrinks with the time left: 5 seconds left gives 5 / 20 = 0.25.
                if (cooldownShield is not null) cooldownShield.fillAmount = timeShieldCd / ShieldCooldown;
                yield return WaitForEndOfFrame.Instance;
            }
            onShieldCd = false;
            hightlightShield?.SetActive(true);
            cooldownShield?.gameObject.SetActive(false);
            _shieldRoutine = null;
        }

        /// <summary>
        /// Ends the cooldown early. Stopping the coroutine skips its closing lines, so the flag and
        /// the two images are put back here by hand.
        /// </summary>
        public void ResetCdShield()
        {
            if (_shieldRoutine is not null) StopCoroutine(_shieldRoutine);
            _shieldRoutine = null;
            cooldownShield?.gameObject.SetActive(false);
            hightlightShield?.SetActive(true);
            onShieldCd = false;
        }

        /// <summary>The extend button: collapses the strip to one button or opens it to all kinds.</summary>
        public void OnExtendClick()
        {
            if (onExtending || !canExtend || maskRect is null) return;
            onExtending = true;
            bool collapse = extendStatus == ExtendStatus.Max;
            // Counted at click time, so opening fits the kinds owned now; without an inventory the
            // width is one button.
            int kinds = PlayerData.Inventory?.DictHealth.Count ?? 1;
            var to = collapse ? minWidthContent : new Vector2(minWidthContent.X * kinds, minWidthContent.Y);
            var mask = maskRect;
            // The arrow and extendStatus change when the tween ends, so until then they still
            // describe the state before the click.
            Tweens.To(() => mask.sizeDelta, v => mask.sizeDelta = v, to, timeTransmission).Bind(this).OnFinished(() =>
            {
                TurnArrow(!collapse);
                onExtending = false;
                extendStatus = collapse ? ExtendStatus.Min : ExtendStatus.Max;
            });
        }
    }

    /// <summary>One potion button: drinks one potion of its kind when the hero can take the heal.</summary>
    public class UiBtnHealthItem : MonoBehaviour
    {
        public Graphic? icon;
        public Text? textNumber;
        [NonSerializedField] public InventoryItem itemType;

        public const string FullHealthKey = "WarningFullHealth";

        /// <summary>The points each potion heals.</summary>
        public static int HealOf(InventoryItem item) => item switch
        {
            InventoryItem.Heal => 1,
            InventoryItem.LargeHeal => 2,
            InventoryItem.GreatHeal => 5,
            InventoryItem.VastHeal => 10,
            InventoryItem.FullHeal => 20,
            _ => 0,
        };

        /// <summary>
        /// Called by the bar for each kind owned. A missing inventory or an unlisted kind shows 0.
        /// </summary>
        public void Init(InventoryItem type)
        {
            itemType = type;
            if (icon is not null) icon.color = HudLook.PotionColour(type);
            int owned = PlayerData.Inventory?.DictHealth.TryGetValue(type, out var n) == true ? n : 0;
            if (textNumber is not null) textNumber.text = owned.ToString(CultureInfo.InvariantCulture);
            gameObject.SetActive(true);
        }

        /// <summary>
        /// Drinks one potion. A potion is used up only when it heals: not at full health (the full-health toast
        /// shows) and not while the hero's heal window from the last heal is still closed.
        /// </summary>
        public void OnOkClick()
        {
            var stats = MainStats.Instance;
            int heal = HealOf(itemType);
            // A heal of 0 means HealOf does not know the kind, so nothing is used up.
            if (stats is null || stats.CurrentHealth <= 0 || heal == 0) return;
            if (!stats.CanHealing)
            {
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(FullHealthKey));
                return;
            }
            var health = Player.Instance?.Health;
            // A second, separate check: stats.CanHealing above leads to the toast, while a closed
            // heal window on the health component ends the click silently.
            if (health is null || !health.canHealing) return;
            PlayerData.Inventory?.UsedItem(itemType, 1, true);
            health.Healing(heal, false);
        }
    }
}
