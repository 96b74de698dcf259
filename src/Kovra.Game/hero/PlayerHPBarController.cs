/*
 * Drives a small health bar that reacts to the hero's hit, heal and rebirth events. Start waits
 * for the stats to be ready, then Init stores the maximum health and subscribes to the hero. Each
 * event shows the bar, tweens the X scale of both bars to the new health fraction and starts a
 * hide delay. Hit, heal and rebirth each have their own "shown" flag, and the bar hides only when
 * none is set. Attach builds the objects and wires the two bars to the component.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// The small health bar over the hero: shown for three seconds after a hit, a heal or a rebirth, the front bar
    /// moving at once and the pale one behind it following slowly, so the loss or gain reads. It always reads
    /// left to right, whichever way the hero faces. Its timings run on real time.
    /// </summary>
    public class PlayerHPBarController : MonoBehaviour
    {
        public const float timeDisableHPBar = 3.0f;
        public const float durationFillBarOnRebirth = 0.5f;
        public const float delayTimeAfterReviveFx = 2.5f;
        public const float durationFillRedBarHP = 0.1f;
        public const float durationFillWhiteBarHP = 0.8f;

        /// <summary>The front bar (current health), scaled from its left end.</summary>
        public Transform? hpSlider;
        /// <summary>The back bar that follows slowly.</summary>
        public Transform? bgSlider;
        public ParticleSystem? healthDrop;
        [NonSerializedField] public float maxHealth;

        [NonSerializedField] public TweenHandle tweenHealthChange, tweenHealthHeal;
        /// <summary>
        /// In each numbered pair, 1 moves the front bar and 2 the back bar.
        /// </summary>
        [NonSerializedField] public TweenHandle tweenValueHealthChange1, tweenValueHealthChange2;
        [NonSerializedField] public TweenHandle tweenValueHealingHealth1, tweenValueHealingHealth2;
        [NonSerializedField] public TweenHandle tweenValueRebirth1, tweenValueRebirth2;

        private Player? _hero;
        private Action? _init, _rebirth, _hitOver, _healOver, _rebirthOver;
        /// <summary>
        /// One flag per reason to be visible. After a hit at 0 s and a heal at 2 s, the hit's delay
        /// ends at 3 s but the heal's flag keeps the bar up until 5 s.
        /// </summary>
        private bool _hitShown, _healShown, _rebirthShown;
        /// <summary>
        /// Kept in fields so that Detach removes the same delegates that Init added.
        /// </summary>
        private Action<int>? _hit, _heal;

        /// <summary>
        /// Hiding scales the object to zero instead of deactivating it, so the scale is the
        /// visibility state.
        /// </summary>
        public bool IsShown => transform.localScale.X != 0;
        public float Front => hpSlider?.localScale.X ?? 0;
        public float Back => bgSlider?.localScale.X ?? 0;

        protected override void Start()
        {
            MainStats.OnInitComplete += _init ??= Init;
            // The stats may have finished loading before this subscription, in which case Init is
            // called directly rather than left to wait for the event.
            if (MainStats.Instance is { IsInit: true }) Init();
            else ToggleHealthBar(false);
        }

        protected override void OnDestroy()
        {
            // The event is static and would otherwise keep a reference to this bar after it is
            // destroyed.
            if (_init is not null) MainStats.OnInitComplete -= _init;
            Detach();
        }

        public void Init()
        {
            maxHealth = MainStats.Instance?.Stats.Health ?? Player.FallbackStats.Health;
            // Init can run again each time the event is raised; dropping the old subscriptions
            // first keeps one hit from being handled twice.
            Detach();
            _hero = GetComponentInParent<Player>();
            if (_hero?.Health is { } health)
            {
                health.OnHealthChange += _hit ??= RunHealthChangeEffect;
                health.OnHealing += _heal ??= RunHealingEffect;
            }
            if (_hero is not null) _hero.RebirthAction += _rebirth ??= RunRebirthEffect;
            ToggleHealthBar(false);
        }

        private void Detach()
        {
            // A destroyed hero is only forgotten; its events are not touched.
            if (_hero is null || _hero.IsDestroyed) { _hero = null; return; }
            if (_hero.Health is { } health)
            {
                if (_hit is not null) health.OnHealthChange -= _hit;
                if (_heal is not null) health.OnHealing -= _heal;
            }
            if (_rebirth is not null) _hero.RebirthAction -= _rebirth;
            _hero = null;
        }

        protected override void LateUpdate()
        {
            // Cancel the hero's mirroring so the bar reads the same way both ways.
            if (transform.parent is { } p) transform.localMirrored = p.isMirrored;
        }

        public void ToggleHealthBar(bool isShow) => transform.localScale = isShow ? Vector3.One : Vector3.Zero;

        public void RunHealthChangeEffect(int currentHealth)
        {
            if (currentHealth <= 0) { HideOnDeath(); return; }
            float max = MainStats.Instance?.Stats.Health ?? maxHealth;
            // When the maximum has changed, the old bar lengths no longer mean anything, so both
            // restart from full. With a new maximum of 120 and 90 health left, they shrink from 1
            // to 0.75.
            if (max != maxHealth)
            {
                maxHealth = max;
                SetBar(hpSlider, 1);
                SetBar(bgSlider, 1);
            }
            // The handles and the flag go by reference, so Run replaces the hit's own set and
            // leaves the heal's timer running.
            Run(currentHealth, ref tweenValueHealthChange1, ref tweenValueHealthChange2, ref tweenHealthChange, ref _hitShown,
                _hitOver ??= () => { _hitShown = false; HideNow(); });
        }

        public void RunHealingEffect(int currentHealth) =>
            Run(currentHealth, ref tweenValueHealingHealth1, ref tweenValueHealingHealth2, ref tweenHealthHeal, ref _healShown,
                _healOver ??= () => { _healShown = false; HideNow(); });

        /// <summary>Shows the bar, moves both bars to the new health and hides it three seconds later (unless held).</summary>
        private void Run(int health, ref TweenHandle front, ref TweenHandle back, ref TweenHandle hide, ref bool shown, Action over)
        {
            // The old tweens are stopped before their handles are overwritten; a surviving hide
            // delay from an earlier hit would clear the flag too soon.
            front.Kill();
            back.Kill();
            hide.Kill();
            Show();
            float f = Fraction(health);
            // Both bars aim for the same fraction at different speeds: falling from 1 to 0.6, the
            // front arrives after 0.1 s and the back after 0.8 s, leaving a pale strip that shows
            // the loss.
            front = Fill(hpSlider, f, durationFillRedBarHP);
            back = Fill(bgSlider, f, durationFillWhiteBarHP);
            shown = true;
            hide = Tweens.Delay(timeDisableHPBar, over, realTime: true).Bind(this);
        }

        public void RunRebirthEffect()
        {
            Tweens.Delay(delayTimeAfterReviveFx, () =>
            {
                // Both bars start empty once the revive delay is over and rise together.
                SetBar(hpSlider, 0);
                SetBar(bgSlider, 0);
                tweenValueRebirth1.Kill();
                tweenValueRebirth2.Kill();
                Show();
                // Health is read when the delay ends, not when the rebirth was raised, so the bar
                // fills to the value of that moment; with no hero or health it stays empty.
                float f = Fraction(_hero?.Health?.HealthPoints ?? 0);
                tweenValueRebirth1 = Fill(hpSlider, f, durationFillBarOnRebirth);
                tweenValueRebirth2 = Fill(bgSlider, f, durationFillBarOnRebirth);
                _rebirthShown = true;
                Tweens.Delay(timeDisableHPBar, _rebirthOver ??= () => { _rebirthShown = false; HideNow(); }, realTime: true).Bind(this);
            }, realTime: true).Bind(this);
        }

        private void Show()
        {
            ToggleHealthBar(true);
            healthDrop?.Play();
        }

        /// <summary>A fallen hero carries no bar: every pending show and fill is dropped and the bar goes at once.</summary>
        private void HideOnDeath()
        {
            tweenHealthChange.Kill(); tweenHealthHeal.Kill();
            tweenValueHealthChange1.Kill(); tweenValueHealthChange2.Kill();
            tweenValueHealingHealth1.Kill(); tweenValueHealingHealth2.Kill();
            // The flags must be cleared before HideNow, which returns early while one of them is
            // set.
            _hitShown = _healShown = _rebirthShown = false;
            HideNow();
        }

        /// <summary>Hides the bar unless another change still wants it shown.</summary>
        private void HideNow()
        {
            if (_hitShown || _healShown || _rebirthShown) return;
            healthDrop?.Stop();
            ToggleHealthBar(false);
        }

        /// <summary>
        /// maxHealth is a float, so 30 of 120 gives 0.25 rather than an integer 0. Health above the
        /// maximum is held at 1, and a maximum of zero gives an empty bar instead of a division by
        /// zero.
        /// </summary>
        private float Fraction(int health) => maxHealth > 0 ? Math.Clamp(health / maxHealth, 0f, 1f) : 0f;

        private static void SetBar(Transform? bar, float f)
        {
            if (bar is not null) bar.localScale = new Vector3(f, 1, 1);
        }

        private TweenHandle Fill(Transform? bar, float to, float seconds)
        {
            // Without a bar the caller gets a default handle, the same value the handle fields
            // hold before their first tween.
            if (bar is null) return default;
            // The start is read from the bar's current scale, so a fill that interrupts another
            // carries on from where the bar stands.
            return Tweens.To(() => bar.localScale.X, x => bar.localScale = new Vector3(x, 1, 1), to, seconds).InRealTime().Bind(bar);
        }

        // ---- the look -----------------------------------------------------------------------------------

        public const float Width = 1.3f, Height = 0.16f;

        /// <summary>Puts the bar over the hero: a dark frame, the pale back bar and the red front bar.</summary>
        public static PlayerHPBarController Attach(GameObject hero, float height = 3.1f)
        {
            var root = new GameObject("HP Bar");
            root.transform.SetParent(hero.transform, false);
            root.transform.localPosition = new Vector3(0, height, 0);
            // The frame is 0.08 larger than the bars in each dimension, 1.38 by 0.24, which leaves
            // a rim of 0.04 around them.
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Box(Width + 0.08f, Height + 0.08f, new Color(30, 22, 34), new Color(20, 14, 24), 0.03f));
            });
            // Sorting orders 1 and 2 draw the front bar over the back one, so the pale bar shows
            // only where it is longer.
            var back = Bar(root, "Back", new Color(250, 236, 210), 1);
            var front = Bar(root, "Front", new Color(226, 58, 70), 2);
            return root.AddComponent<PlayerHPBarController>(c => { c.hpSlider = front; c.bgSlider = back; });
        }

        private static Transform Bar(GameObject root, string name, Color colour, int order)
        {
            var bar = new GameObject(name);
            bar.transform.SetParent(root.transform, false);
            // The object sits at the bar's left end and its box is shifted right by half the
            // width, so scaling X shrinks it towards the left. At 0.5 it covers -0.65 to 0 instead
            // of -0.65 to 0.65.
            bar.transform.localPosition = new Vector3(-Width / 2, 0, 0);
            bar.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.sortingOrder = order;
                r.Add(Shape.Box(Width, Height, colour, default, 0, Width / 2, 0));
            });
            return bar.transform;
        }
    }
}
