using System.Collections;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// A wisp the great skeleton calls up: it fades in at the start of its path, and once the call ends flies along it,
    /// stopping every ten seconds to heal the king; after a minute it heals the king a last, larger amount and fades
    /// away. Killing it stops the healing. Wisps stand beside the king, hide after their first frame and are reused.
    /// </summary>
    public class Wisp : EnemyBase
    {
        public SkeletonKing? enemy;
        public BezierPath? curvePath;
        public ParticleSystem? particle, particleHeal, particleHealBig, particleAbsorb;
        public Collider2D? col;
        public FollowerBezierCurve? follow;
        public const float timeDurationFadeIn = 1.5f;
        public const float startColorValue = 0f;
        public const float endColorValue = 0.75f;
        public float timeBetweenHeal = 10f;
        public float timeDisable = 60f;
        public float timeDelayRunAbsorbPs = 9f;
        public int amountHealEach10s = 5;
        public int amountHealWhenNotDestroy = 30;
        [NonSerializedField] public bool use1Times;
        [NonSerializedField] public bool isUsing;
        [NonSerializedField] public bool canRun = true;
        [NonSerializedField] public bool canBlink = true;

        private Routine? _skillCoroutine, _lifeCoroutine;
        private TweenHandle _fade, _absorb, _blink, _blinkEnd;
        private Action<int>? _onHealthChange;
        private bool _healthHooked, _quiet;

        public Routine? SkillCoroutine => _skillCoroutine;
        public bool Use1Times => use1Times;
        public bool IsUsing { get => isUsing; set => isUsing = value; }

        protected override void Start()
        {
            base.Start();
            StartCoroutine(HideAfterFirstFrame());
        }

        private IEnumerator HideAfterFirstFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            ToggleCollider(false);
            gameObject.SetActive(false);
        }

        // The path follower moves the wisp; it runs no state machine.
        protected override void FixedUpdate() { }

        /// <summary>Called up by the king: full health, the bar reset, at the start of its path, fading in, not yet flying.</summary>
        public void EnableAndFadeIn()
        {
            if (GetHealth is { } h)
            {
                h.SetupHealth((int)EnemyConfig.Health);
                h.SetIsDead(false);
                // Told as a change of health, so a wisp that died before can die again; no flicker for it.
                _quiet = true;
                h.ShowHpBar();
                _quiet = false;
                if (!_healthHooked) { h.OnHealthChange += _onHealthChange ??= OnHealthChange; _healthHooked = true; }
            }
            ResetHealthBar();
            if (follow is not null) { follow.CanRun = false; follow.Reset = true; }
            if (curvePath is not null) transform.position = curvePath.firstPoint;
            gameObject.SetActive(true);
            Fade(startColorValue, endColorValue, null);
        }

        /// <summary>Starts flying and healing, once per call-up.</summary>
        public void UseSkill()
        {
            if (isUsing) return;
            isUsing = true;
            use1Times = true;
            _skillCoroutine = StartCoroutine(HealRoutine());
        }

        private IEnumerator HealRoutine()
        {
            _lifeCoroutine = StartCoroutine(LifeTime());
            ToggleCollider(true);
            if (follow is not null) follow.CanRun = true;
            canRun = true;
            GetHealth?.SetIsDead(false);
            while (canRun)
            {
                _absorb.Kill();
                _absorb = Tweens.Delay(timeDelayRunAbsorbPs, Absorb, realTime: true).Bind(this);
                yield return new WaitForSeconds(timeBetweenHeal);
                if (!canRun) yield break;
                HealKing(amountHealEach10s);
                particleHeal?.Play();
                if (follow is not null) follow.CanRun = true;
            }
        }

        private void Absorb()
        {
            if (!isUsing) return;
            if (follow is not null) follow.CanRun = false;
            particleAbsorb?.Play();
        }

        private IEnumerator LifeTime()
        {
            yield return new WaitForSeconds(timeDisable);
            if (DeathReported || !isUsing) yield break;   // killed first: no parting heal
            ToggleCollider(false);
            StopHealing();
            if (follow is not null) follow.Reset = true;
            particleHealBig?.Play();
            HealKing(amountHealWhenNotDestroy);
            isUsing = false;
            FadeOutAndHide();
        }

        private void HealKing(int amount)
        {
            if (enemy is null || enemy.IsDestroyed || enemy.DeathReported) return;
            enemy.GetHealth?.Healing(amount, true);
        }

        private void StopHealing()
        {
            if (_skillCoroutine is not null) StopCoroutine(_skillCoroutine);
            _skillCoroutine = null;
            _absorb.Kill();
            canRun = false;
        }

        /// <summary>Killed by the hero, or sent away by the king's death: stops healing at once and fades away.</summary>
        public override void OnDead()
        {
            if (DeathReported) return;
            base.OnDead();
            ToggleCollider(false);
            StopHealing();
            if (_lifeCoroutine is not null) StopCoroutine(_lifeCoroutine);
            _lifeCoroutine = null;
            if (follow is not null) follow.CanRun = false;
            isUsing = false;
            FadeOutAndHide();
        }

        /// <summary>Hides a wisp that is out of play, without any death or count.</summary>
        public void Dismiss()
        {
            StopHealing();
            isUsing = false;
            canRun = true;
            if (!IsDestroyed && gameObject.activeSelf) FadeOutAndHide();
        }

        private void FadeOutAndHide() => Fade(endColorValue, startColorValue, () =>
        {
            canRun = true;
            if (!IsDestroyed) gameObject.SetActive(false);
        });

        private void Fade(float from, float to, Action? done)
        {
            _fade.Kill();
            SetAlpha(from);
            _fade = Tweens.To(() => _alpha, SetAlpha, to, timeDurationFadeIn).InRealTime().OnFinished(done).Bind(this);
        }

        private float _alpha;

        private void SetAlpha(float a)
        {
            _alpha = a;
            if (particle is not null) particle.startColor = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255));
        }

        /// <summary>The hit flicker: the body blinks off and on every 0.1 s for half a second.</summary>
        public void OnHealthChange(int health)
        {
            if (_quiet) return;
            canBlink = true;
            Blink(false);
            _blinkEnd.Kill();
            _blinkEnd = Tweens.Delay(0.5f, () => { canBlink = false; if (particle is not null) particle.enabled = true; }, realTime: true).Bind(this);
        }

        private void Blink(bool on)
        {
            if (particle is not null) particle.enabled = on || !canBlink;
            if (!canBlink) return;
            _blink.Kill();
            _blink = Tweens.Delay(0.1f, () => Blink(!on), realTime: true).Bind(this);
        }

        public void ToggleCollider(bool on)
        {
            if (col is not null) col.enabled = on;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat")) return;
            if (Kovra.Player.Player.Instance is { IsInvi: false } hero) hero.TakeDamage(1, false, 0f, DamageType.None, false);
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (_onHealthChange is not null && GetHealth is { } h && !h.IsDestroyed) h.OnHealthChange -= _onHealthChange;
        }
    }

    /// <summary>Moves its object along a path at a speed (game time), wrapping at the end; a reset puts it back at the start.</summary>
    public class FollowerBezierCurve : MonoBehaviour
    {
        public BezierPath? curvePath;
        public float speed = 5f;
        public float distanceTravelled;
        public bool CanRun;
        public bool Reset;

        protected override void Update()
        {
            if (CanRun && curvePath is not null && !curvePath.IsDestroyed)
            {
                distanceTravelled += speed * Time.deltaTime;
                transform.position = curvePath.GetPointAtDistance(distanceTravelled);
            }
            if (Reset)
            {
                distanceTravelled = 0;
                Reset = false;
            }
        }
    }
}
