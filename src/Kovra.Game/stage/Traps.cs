using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>What a particle hazard does on touch: hurt a health component, then wait before hurting again.</summary>
    internal static class ParticleHazard
    {
        public static bool TryHurt(MonoBehaviour hazard, GameObject other, int damage, ref bool canHit, float timeBetweenHit, Action reopen)
        {
            if (!canHit) return false;
            var health = other.GetComponentInParent<Health>();
            if (health is null) return false;
            health.TakeDamage(damage, true, 0f, DamageType.None, false, null);
            canHit = false;
            Tweens.Delay(timeBetweenHit, reopen).Bind(hazard);
            return true;
        }
    }

    /// <summary>
    /// A flame jet: burns <see cref="howLong"/> seconds, rests <see cref="delayTime"/>, for as long as it is on
    /// screen; each touched health component is hurt at most once per <see cref="timeBetweenHit"/>.
    /// </summary>
    public class FlameConfig : MonoBehaviour
    {
        public bool canHit = true;
        public int damage = 2;
        public float delayTime = 2f;
        public float howLong = 0.4f;
        public float timeBetweenHit = 1f;
        public ParticleSystem? _particleSystem;
        public bool playCorountine = true;
        public int fireTrapSfxId;
        public SoundHandle fireTrapSfx;

        private System.Collections.IEnumerator? _cycle;
        private Routine? _running;
        private Action? _reopen;
        private Action<bool>? _onPause;

        /// <summary>Burning now (between the burn's start and its end).</summary>
        public bool Burning { get; private set; }
        /// <summary>Game seconds since the current phase began.</summary>
        public float PhaseTime { get; private set; }

        protected override void Awake() => _particleSystem ??= GetComponent<ParticleSystem>();

        protected override void Update() => PhaseTime += Time.deltaTime;

        public void OnVisible()
        {
            playCorountine = true;
            _cycle ??= BurnCycle();
            if (_running is null) _running = StartCoroutine(_cycle);
            if (GameConfig.Instance is { } config) config.OnPause += _onPause ??= OnPauseGame;
        }

        public void OnInvisible()
        {
            playCorountine = false;
            if (_running is not null) { StopCoroutine(_running); _running = null; }
            _particleSystem?.Stop();
            Burning = false;
            if (SoundPalette.Instance is not null) Sound.Stop(fireTrapSfx);
            if (GameConfig.Instance is { } config && _onPause is not null) config.OnPause -= _onPause;
        }

        public void OnPauseGame(bool pause)
        {
            if (pause) { if (Sound.IsPlaying(fireTrapSfx)) Sound.Pause(fireTrapSfx); }
            else if (Sound.IsPaused(fireTrapSfx)) Sound.Resume(fireTrapSfx);
        }

        // One cycle object for the flame's life: coming back on screen resumes with the phase after the cut one.
        private System.Collections.IEnumerator BurnCycle()
        {
            while (true)
            {
                if (!playCorountine) { _cycle = null; _running = null; yield break; }
                _particleSystem?.Play();
                Burning = true; PhaseTime = 0;
                var clip = SoundPalette.Instance?.GetAudioClip(AudioClipType.FireTrap);
                fireTrapSfxId = (int)AudioClipType.FireTrap;
                fireTrapSfx = clip is null ? SoundHandle.None : Sound.PlayLoop(clip);
                yield return new WaitForSeconds(howLong);
                if (playCorountine)
                {
                    _particleSystem?.Stop();
                    Sound.Stop(fireTrapSfx);
                    Burning = false; PhaseTime = 0;
                }
                yield return new WaitForSeconds(delayTime);
            }
        }

        protected override void OnParticleCollision(GameObject other) =>
            ParticleHazard.TryHurt(this, other, damage, ref canHit, timeBetweenHit, _reopen ??= () => canHit = true);

        protected override void OnDestroy()
        {
            Sound.Stop(fireTrapSfx);
            if (GameConfig.Instance is { } config && _onPause is not null) config.OnPause -= _onPause;
        }
    }

    /// <summary>The flame's visible body: sized to the flame's reach, it starts and stops the burn as it comes on and off screen.</summary>
    public class FireTrapController : MonoBehaviour
    {
        public FlameConfig? flameConfig;

        protected override void Awake()
        {
            float m = flameConfig?._particleSystem?.startLifetime.Max ?? 1f;
            transform.localScale = new Vector3(1, m * 4.58f, 0);
            transform.localPosition = new Vector3(0, m * 1.667f, 0);
        }

        protected override void OnBecameVisible() => flameConfig?.OnVisible();
        protected override void OnBecameInvisible() => flameConfig?.OnInvisible();
    }

    /// <summary>Lightning: a strike every <see cref="timeBetweenShoot"/> seconds, its after-flash half a second later.</summary>
    public class LightingConfig : MonoBehaviour
    {
        public bool canHit = true;
        public int damage = 2;
        public float timeBetweenHit = 1f;
        public ParticleSystem? _particleSystem;
        public ParticleSystem? ps;
        public float lastFired;
        public float timeBetweenShoot = 3f;

        private Action? _reopen, _second;

        protected override void Awake() => _particleSystem ??= GetComponent<ParticleSystem>();

        protected override void Update()
        {
            lastFired += Time.deltaTime;
            if (lastFired <= timeBetweenShoot) return;
            lastFired = 0;
            _particleSystem?.Play();
            Tweens.Delay(0.5f, _second ??= () => { ps?.Play(); lastFired = 0; }).Bind(this);
        }

        protected override void OnParticleCollision(GameObject other) =>
            ParticleHazard.TryHurt(this, other, damage, ref canHit, timeBetweenHit, _reopen ??= () => canHit = true);
    }

    /// <summary>What carries poison besides a spitter's ball (an enemy's magic bullet): it ends its flight on a splash.</summary>
    public interface IPoisonCarrier
    {
        void Hit();
    }

    /// <summary>Poison on a particle system: a spitter's ball or an enemy's magic bullet. Splashes on the ground and on a visible hero.</summary>
    public class Poision : MonoBehaviour
    {
        public bool canHit = true;
        public int damage = 2;
        public float timeBetweenHit = 1f;
        public PoisonTrapBullet? bullet;
        /// <summary>An enemy's magic bullet carrying this poison (an <see cref="IPoisonCarrier"/>), or none.</summary>
        public MonoBehaviour? magicBullet;

        private Action? _reopen;

        protected override void OnParticleCollision(GameObject other)
        {
            if (other.CompareTag("Ground")) { Splash(); return; }
            if (!other.CompareTag("Player")) return;
            var hero = other.GetComponentInParent<Player.Player>() ?? Player.Player.Instance;
            if (hero is null) return;
            if (canHit)
            {
                if (magicBullet is not null && !hero.IsInvi) hero.TakeDamage(damage, false, 0f, DamageType.None, false);
                if (bullet is not null && !hero.IsInvi) hero.TakeDamage(damage, true, 0f, DamageType.None, false);
                canHit = false;
                Tweens.Delay(timeBetweenHit, _reopen ??= () => canHit = true).Bind(this);
            }
            if (!hero.IsInvi) Splash();
        }

        private void Splash()
        {
            bullet?.Hit();
            (magicBullet as IPoisonCarrier)?.Hit();
        }
    }

    /// <summary>A pooled poison ball: flies with its particles, splashes on a hit and is put away once the splash has played.</summary>
    public class PoisonTrapBullet : MonoBehaviour
    {
        public ParticleSystem? particleSystem;
        public ParticleSystem? particleSystem2;
        public Rigidbody2D? rb;
        /// <summary>Seconds the splash plays before the ball is put away; and the longest flight before it is put away unspent.</summary>
        public float splashTime = 0.8f, flightTime = 4f;
        /// <summary>Launch speed along the muzzle's facing.</summary>
        public float speed = 6f;

        private TweenHandle _away;
        private Action? _putAway;

        public bool Splashed { get; private set; }

        private float _gravity = -1f;

        public void Shoot()
        {
            Splashed = false;
            gameObject.SetActive(true);
            if (GetComponent<ShapeRenderer>() is { } look) look.enabled = true;
            if (rb is not null && _gravity >= 0) rb.gravityScale = _gravity;
            particleSystem2?.gameObject.SetActive(true);
            particleSystem2?.Play();
            if (rb is not null) { var r = transform.right; rb.velocity = new Vector2(r.X, r.Y) * speed; }
            PutAwayAfter(flightTime);
        }

        public void Hit()
        {
            if (Splashed) return;
            Splashed = true;
            particleSystem?.Play();
            particleSystem2?.Stop();
            if (GetComponent<ShapeRenderer>() is { } look) look.enabled = false;
            if (rb is not null)
            {
                rb.velocity = Vector2.Zero;
                if (_gravity < 0) _gravity = rb.gravityScale;
                rb.gravityScale = 0;
            }
            PutAwayAfter(splashTime);
        }

        private void PutAwayAfter(float seconds)
        {
            _away.Kill();
            _away = Tweens.Delay(seconds, _putAway ??= () => { if (this) gameObject.SetActive(false); }).Bind(this);
        }

        protected override void OnDisable() => _away.Kill();
    }

    /// <summary>A poison spitter: a muzzle flash, a ball 1.5 s later, again every <see cref="timeBetweenShoot"/> seconds.</summary>
    public class PoisonTrapController : MonoBehaviour
    {
        public float timeBetweenShoot = 3f;
        public ParticleSystem? pts;
        public Transform? position;
        public TweenHandle tween, tween2;

        private Action? _shoot, _fire;

        protected override void Start() => Shoot();

        public void Shoot()
        {
            pts?.Play();
            tween = Tweens.Delay(1.5f, _fire ??= Fire).Bind(this);
            tween2 = Tweens.Delay(timeBetweenShoot, _shoot ??= Shoot).Bind(this);
        }

        private void Fire()
        {
            var ball = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.PoisonTrap);
            if (ball is null) return;
            var muzzle = position ?? transform;
            ball.transform.position = muzzle.position;
            ball.transform.eulerAngles = muzzle.eulerAngles;
            ball.SetActive(true);
            ball.GetComponent<PoisonTrapBullet>()?.Shoot();
        }

        protected override void OnDisable() { tween.Kill(); tween2.Kill(); }
        protected override void OnDestroy() { tween.Kill(); tween2.Kill(); }
    }

    /// <summary>A hanging blade kept swinging: near the bottom of its arc it never moves outwards slower than <see cref="velocityThreshold"/>.</summary>
    public class SwingBladeController : MonoBehaviour
    {
        public Rigidbody2D? body2d;
        public float leftPushRange = -0.3f, rightPushRange = 0.3f;
        /// <summary>Degrees per second.</summary>
        public float velocityThreshold = 120f;

        protected override void Start()
        {
            body2d ??= GetComponent<Rigidbody2D>();
            if (body2d is not null) body2d.angularVelocity = velocityThreshold;
        }

        protected override void Update() => Push();

        public void Push()
        {
            if (body2d is null) return;
            float angle = MathHelper.WrapAngle(MathHelper.ToRadians(body2d.rotation));
            float q = MathF.Sin(angle / 2f);
            float w = body2d.angularVelocity;
            if (q > 0 && q < rightPushRange && w > 0 && w < velocityThreshold) body2d.angularVelocity = velocityThreshold;
            else if (q > leftPushRange && q < 0 && w > -velocityThreshold && w < 0) body2d.angularVelocity = -velocityThreshold;
        }
    }

    /// <summary>An animated swing trap: "active1" and "active2" in turn, with a pause between.</summary>
    public class SwingTrapController : MonoBehaviour
    {
        public SkeletonAnimation? skeletonAnimation;
        public float delayTime = 0.6f;

        private Action<TrackEntry>? _complete;

        protected override void Start()
        {
            if (skeletonAnimation is null) return;
            skeletonAnimation.AnimationState.Complete += _complete ??= OnComplete;
        }

        private void OnComplete(TrackEntry entry)
        {
            var next = entry.Animation.Name switch { "active1" => "active2", "active2" => "active1", _ => null };
            if (next is null) return;
            Tweens.Delay(delayTime, () => { if (skeletonAnimation) skeletonAnimation!.AnimationState.SetAnimation(0, next, false); }).Bind(this);
        }

        public void OnPause(bool isPause) { if (skeletonAnimation is not null) skeletonAnimation.AnimationState.TimeScale = isPause ? 0 : 1; }

        protected override void OnDestroy() { if (skeletonAnimation && _complete is not null) skeletonAnimation!.AnimationState.Complete -= _complete; }
    }

    /// <summary>
    /// A damage area for the hero: spikes, spears, a bear trap's jaws, what some enemies leave where they fall. It
    /// hurts on entry and then once a second while the hero stays.
    /// </summary>
    public class Spike : MonoBehaviour
    {
        public int damage = 1;
        public bool canHurt = true;
        public event Action? HitAction;

        private Action? _rearm;

        public void SetCanHurt(bool value) => canHurt = value;

        protected override void OnTriggerEnter2D(Collider2D other) => Hurt(other, true);
        protected override void OnTriggerStay2D(Collider2D other) => Hurt(other, false);

        private void Hurt(Collider2D other, bool entered)
        {
            if (!canHurt || !other.CompareTag("PlayerCombat")) return;
            var hero = other.GetComponentInParent<Player.Player>() ?? Player.Player.Instance;
            if (hero is null) return;
            canHurt = false;
            hero.TakeDamage(damage, true, 0f, DamageType.None, false);
            if (entered)
            {
                try { HitAction?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
            }
            Tweens.Delay(1f, _rearm ??= () => canHurt = true).Bind(this);
        }
    }

    /// <summary>A spear trap: the hero or a thrown blade sets it off once; the spears hurt for two seconds, then stay out harmless.</summary>
    public class SpikeTrigger : MonoBehaviour, ITarget
    {
        public bool isActive;
        public SkeletonAnimation? skeletonAnimation;
        public List<Spike> _spike = new();
        public string soundEvent = "SpearActive";

        private Action<TrackEntry, AnimationEvent>? _onEvent;

        protected override void OnTriggerEnter2D(Collider2D other) => ActiveTrap(other);

        public void ActiveTrap(Collider2D col)
        {
            if (isActive || !(col.CompareTag("Player") || col.CompareTag("PlayerBullet"))) return;
            skeletonAnimation?.AnimationState.SetAnimation(0, "Active", false);
            isActive = true;
            var own = GetComponent<Collider2D>();
            if (own is not null) own.enabled = false;
            if (skeletonAnimation is not null) skeletonAnimation.AnimationState.Event += _onEvent ??= OnEvent;
            Tweens.Delay(2f, () => { RetireSpears(); if (skeletonAnimation && _onEvent is not null) skeletonAnimation!.AnimationState.Event -= _onEvent; }).Bind(this);
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            if (e.Name == soundEvent) HeroSounds.Play(AudioClipType.SpearTrap);
            else Log.Warning("Don't have this event");
        }

        public void Attacked()
        {
            if (isActive) return;
            HeroSounds.Play(AudioClipType.SpearTrap);
            skeletonAnimation?.AnimationState.SetAnimation(0, "Active", false);
            isActive = true;
            Tweens.Delay(2f, RetireSpears).Bind(this);
        }

        private void RetireSpears()
        {
            _spike.Clear();
            _spike.AddRange(GetComponentsInChildren<Spike>(true));
            foreach (var s in _spike) Destroy(s);
        }
    }

    /// <summary>A separate trigger area that sets off the spear trap it points at when the hero enters.</summary>
    public class SpikeTriggerKovra : MonoBehaviour
    {
        public SpikeTrigger? _spikeTrigger;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("Player")) _spikeTrigger?.ActiveTrap(other);
        }
    }

    /// <summary>A bear trap: whichever jaw bites disarms the others; a blade or the hero's slash snaps it shut and it is gone.</summary>
    public class BearTrapTrigger : MonoBehaviour, ITarget
    {
        public SkeletonAnimation? skeletonAnimation;
        public Spike[] childeSpikes = Array.Empty<Spike>();

        private bool _snapped;

        protected override void Start()
        {
            foreach (var s in childeSpikes) if (s is not null) s.HitAction += Hit;
        }

        public void Hit()
        {
            foreach (var s in childeSpikes) if (s) s.canHurt = false;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerBullet") || other.CompareTag("PlayerCombat")) Attacked();
        }

        public void Attacked()
        {
            if (_snapped) return;
            _snapped = true;
            skeletonAnimation?.AnimationState.SetAnimation(0, "active", false);
            var self = gameObject;
            Tweens.Delay(0.5f, () => { if (self) Destroy(self); }).Bind(this);
        }
    }
}
