/*
 * Runs the bird boss's attacks and its self-healing. An "Attack" clip event reaches
 * WingsSetUp.Shoot, which aims at the hero, takes a volley from the object pool and launches its
 * feathers; timers bring these back to their resting places so the volley can be used again. The
 * beak, the ravage particles and the fire damager pass their contacts to the hero's TakeDamage.
 * RavageActivate holds the sweep flags, which RavageZone updates as the bird enters or leaves an
 * arena end; an entry during a sweep also sends the bird to its move state. Recover listens to
 * health changes and heals from a coroutine.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>Relays the bird's clip events: "Attack" looses the feathers, "Active2" (in its fall) lets its death burst go.</summary>
    public class BirdOfDeath_SpineEvent : MonoBehaviour
    {
        public SkeletonAnimation? skeletonAnimation;
        public BirdOfDeath? enemy;
        /// <summary>
        /// Keeps the very delegate that was subscribed, so OnDestroy can remove it; null means
        /// Start found no skeleton and there is nothing to remove.
        /// </summary>
        private Action<TrackEntry, AnimationEvent>? _onEvent;

        public SkeletonAnimation? GetSkeleton() => skeletonAnimation;

        protected override void Start()
        {
            skeletonAnimation = GetComponent<SkeletonAnimation>();
            if (skeletonAnimation is not null) skeletonAnimation.AnimationState.Event += _onEvent ??= OnEvent;
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            if (e.Name == "Attack") WingsSkillEvent();
            else if (e.Name == "Active2") OnDeadEvent();
        }

        public void WingsSkillEvent() => enemy?.WingsSetUp?.Shoot();

        /// <summary>
        /// Does nothing if the bird has no burst or the burst is already destroyed.
        /// </summary>
        public void OnDeadEvent()
        {
            if (enemy?.deadParticle is not { } ps || ps.IsDestroyed) return;
            ps.gameObject.SetActive(true);
            ps.Play();
            // Detached with its world position kept, so the burst stays where the bird fell and is
            // not destroyed along with the bird's hierarchy.
            ps.transform.SetParent(null, true);
            var go = ps.gameObject;
            float after = enemy.delayDestroyParticle;
            // Once detached, the burst has no parent to clean it up, so this delay destroys it.
            // The delay is not bound to this component, and it captures the object and not the
            // bird, so it can still run after the bird is gone.
            Tweens.Delay(after, () => { if (!go.IsDestroyed) Destroy(go); }, realTime: true);
        }

        protected override void OnDestroy()
        {
            if (_onEvent is not null && skeletonAnimation is { IsDestroyed: false } s) s.AnimationState.Event -= _onEvent;
        }
    }

    /// <summary>The aiming point of the feather volley: turns to the hero and looses a pooled fan of feathers along it.</summary>
    public class BirdOfDeath_WingsSetUp : MonoBehaviour
    {
        public BirdOfDeath? miniBoss_Bird;
        public Vector2 direction;
        public float zAngle;
        public GameObject? obj;

        public void Shoot()
        {
            if (miniBoss_Bird is null || Player.Player.Instance is not { } hero) return;
            var p = transform.position;
            direction = hero.GetMissEffectPosition() - new Vector2(p.X, p.Y);
            // Converts the angle from radians to degrees and adds a quarter turn, so zero means
            // straight down. A hero directly below, direction (0, -5), gives -90 + 90 = 0; a hero
            // to the right, (5, 0), gives 0 + 90 = 90.
            zAngle = MathF.Atan2(direction.Y, direction.X) * 57.29578f + 90f;
            transform.eulerAngles = new Vector3(0, 0, zAngle);
            obj = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.BirdOfDeathWingsBullet);
            // With no pooled object, or one lacking the volley component, no feathers fly, though
            // this aiming point has already turned.
            if (obj?.GetComponent<BirdOfDeath_WingsActivate>() is not { } volley) return;
            // Skill entry 0 holds the feathers' damage and speed; if it is missing, the volley
            // falls back to damage 1 and speed 8.
            var wings = miniBoss_Bird.Skill(0);
            volley.Init(wings?.ATK ?? 1);
            obj.transform.position = new Vector3(p.X, p.Y, 0);
            obj.transform.eulerAngles = new Vector3(0, 0, zAngle);
            obj.SetActive(true);
            volley.miniBoss_Bird = miniBoss_Bird;
            volley.Shoot(wings?.Speed ?? 8f);
        }
    }

    /// <summary>One pooled volley: a fan of feathers that fly off together and go back to their places.</summary>
    public class BirdOfDeath_WingsActivate : MonoBehaviour
    {
        public BirdOfDeath? miniBoss_Bird;
        public BirdOfDeath_Skill_Wings[] bullet = Array.Empty<BirdOfDeath_Skill_Wings>();
        /// <summary>How long a volley stays out before it is put away.</summary>
        public const float Lifetime = 3f;
        /// <summary>
        /// The pending hide of the current flight, kept so that a reused volley can cancel it.
        /// </summary>
        private TweenHandle _hide;

        /// <summary>
        /// The search includes inactive children, because a feather deactivates its own object when
        /// it returns to its place.
        /// </summary>
        protected override void Awake() => bullet = GetComponentsInChildren<BirdOfDeath_Skill_Wings>(true);

        public void Init(int atk)
        {
            foreach (var b in bullet) b.Init(atk);
        }

        public void Shoot(float speed)
        {
            foreach (var b in bullet)
            {
                // Active must come first: it zeroes the velocity that Shoot then sets, and it
                // makes sure the resting place is recorded before the feather moves.
                b.Active();
                b.Shoot(speed);
            }
            // Cancels the hide left from an earlier launch, which would otherwise put this volley
            // away before its own 3 seconds are up.
            _hide.Kill();
            _hide = Tweens.Delay(Lifetime, () => { if (!IsDestroyed) gameObject.SetActive(false); }).Bind(this);
        }
    }

    /// <summary>One feather: flies along its own back, hurts the hero it meets (not through a dash or unseen), stops at ground.</summary>
    public class BirdOfDeath_Skill_Wings : MonoBehaviour
    {
        public int _atk;
        public Rigidbody2D? _rb;
        /// <summary>
        /// The resting place in the volley's local space, recorded once and restored after each
        /// flight.
        /// </summary>
        public Vector2 bulletPos;
        /// <summary>
        /// At its default of 2.5 seconds an undisturbed feather is home before the volley's
        /// 3-second lifetime ends.
        /// </summary>
        public float timeDisable = 2.5f;
        public TweenHandle tween;
        public Collider2D? col;
        public ShapeRenderer? look;
        public TrailRenderer? streak;
        private bool _placed;

        protected override void Start()
        {
            // Active may call this before the engine does. Without the guard, the engine's later
            // call would record a position in mid-flight as the resting place.
            if (_placed) return;
            _placed = true;
            var p = transform.localPosition;
            bulletPos = new Vector2(p.X, p.Y);
        }

        public void Init(int atk)
        {
            _atk = atk;
            // A hit or a stop at ground switches the collider off, so Init has to run before a
            // reused feather can touch anything again.
            if (col is not null) col.enabled = true;
        }

        public void Active()
        {
            if (!_placed) Start();
            gameObject.SetActive(true);
            ToggleImg(true);
            if (_rb is not null) _rb.velocity = Vector2.Zero;
        }

        public void ToggleImg(bool isShow)
        {
            // Hides by alpha and leaves the object active, so a stopped feather vanishes at once
            // while its return is still pending.
            if (look is not null) look.color = new Color(255, 255, 255, isShow ? 255 : 0);
        }

        public void Shoot(float speed)
        {
            var right = transform.right;
            // Flight goes against the feather's own right axis: with right at (1, 0) and speed 8
            // the velocity is (-8, 0). A feather's rotation therefore decides its direction in the
            // fan.
            if (_rb is not null) _rb.velocity = -new Vector2(right.X, right.Y) * speed;
            tween.Kill();
            tween = Tweens.Delay(timeDisable, ResetBulletPosition, realTime: true).Bind(this);
        }

        /// <summary>
        /// Ends both an undisturbed flight and a stopped one. Only the local position is restored;
        /// the rotation is left as it is.
        /// </summary>
        public void ResetBulletPosition()
        {
            streak?.Clear();
            transform.localPosition = new Vector3(bulletPos, 0);
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            gameObject.SetActive(false);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat"))
            {
                // When the hero is missing, unseen or dashing, the feather returns early with its
                // collider still on, so it flies on and can still stop at ground.
                if (Player.Player.Instance is not { IsInvi: false, ChemLuotActive: false } hero) return;
                // Switched off before the damage, so one feather cannot hurt the hero twice in a
                // flight.
                if (col is not null) col.enabled = false;
                hero.TakeDamage(_atk, false, 0f, DamageType.None, false);
                Stop();
            }
            else if (other.CompareTag("Ground") || other.gameObject.layer == 6)
            {
                if (col is not null) col.enabled = false;
                Stop();
            }
        }

        private void Stop()
        {
            // Replaces the flight timer with a one-second one in the same handle, so a feather has
            // a single return pending.
            tween.Kill();
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            ToggleImg(false);
            tween = Tweens.Delay(1f, ResetBulletPosition, realTime: true).Bind(this);
        }
    }

    /// <summary>The beak during the dive: hurts the hero once a dive.</summary>
    public class BirdOfDeath_Skill_Beak : MonoBehaviour
    {
        public int _atk;
        /// <summary>
        /// Set by the first contact of a dive and not cleared in this class; while it is true,
        /// further contacts are ignored.
        /// </summary>
        public bool hasHitPlayer;
        private bool _started;

        public int Atk => _atk;
        public bool HasHitPlayer => hasHitPlayer;

        public void Init(int atk) => _atk = atk;

        protected override void Start()
        {
            // Contacts that arrive before this point are ignored. The beak then puts itself away,
            // so it can hurt only after being activated again.
            _started = true;
            gameObject.SetActive(false);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!_started || hasHitPlayer || !other.CompareTag("PlayerCombat")) return;
            hasHitPlayer = true;
            Player.Player.Instance?.TakeDamage(_atk, false, 0f, DamageType.None, false);
        }
    }

    /// <summary>The column under the bird in which a hero draws its dive.</summary>
    public class BirdOfDeath_Beak_DetectPlayer : MonoBehaviour
    {
        public bool isInZone;
        public bool IsInZone => isInZone;

        protected override void OnTriggerEnter2D(Collider2D other) { if (other.CompareTag("Player")) isInZone = true; }
        protected override void OnTriggerExit2D(Collider2D other) { if (other.CompareTag("Player")) isInZone = false; }
        /// <summary>
        /// Clears the flag because a column switched off with the hero inside might not get an
        /// exit, which would leave a stale true.
        /// </summary>
        protected override void OnDisable() => isInZone = false;
    }

    /// <summary>The sweep's ravage: the raining particles under the bird and the arena-end flags a sweep needs.</summary>
    public class BirdOfDeath_RavageActivate : MonoBehaviour
    {
        /// <summary>
        /// RavageZone writes the zone flags and clears isActive; Shoot sets isActive, which marks a
        /// sweep in progress.
        /// </summary>
        public bool isActive, inLeftZoneRavage, inRightZoneRavage, playerInsideRavageZone;
        public BirdOfDeath_Skill_Ravage? skill_Ravage, skill_RavageHurtOverTime;

        public bool IsActive => isActive;
        public bool InLeftZoneRavage => inLeftZoneRavage;
        public bool InRightZoneRavage => inRightZoneRavage;
        public bool PlayerInsideRavageZone => playerInsideRavageZone;

        public void InitAtk(int atk)
        {
            skill_Ravage?.Init(atk);
            skill_RavageHurtOverTime?.Init(atk);
        }

        public void Shoot()
        {
            if (skill_Ravage is { } r)
            {
                r.transform.localScale = Vector3.One;
                r.GetComponent<ParticleSystem>()?.Play();
            }
            // Set even without particles, so that reaching an arena end can still finish the
            // sweep.
            isActive = true;
        }

        /// <summary>
        /// Stops and shrinks away the particles but leaves isActive alone; RavageZone clears that
        /// before calling this.
        /// </summary>
        public void CancelShoot()
        {
            if (skill_Ravage is not { IsDestroyed: false } r) return;
            r.transform.localScale = Vector3.Zero;
            r.GetComponent<ParticleSystem>()?.Stop();
        }
    }

    /// <summary>An arena end: the bird reaching it ends a sweep and may start the next one from here.</summary>
    public class BirdOfDeath_RavageZone : MonoBehaviour
    {
        public Transform? leftZone, rightZone;
        public BirdOfDeath? bird;
        public BirdOfDeath_RavageActivate? ravage;
        public float distanceInsideZone = 3f;

        protected override void Start() => ravage ??= bird?.GetComponentInChildren<BirdOfDeath_RavageActivate>(true);

        public bool CheckPlayerInsideRavageZone()
        {
            if (Player.Player.Instance is not { } hero || leftZone is null || rightZone is null) return false;
            // Taking the smaller and larger X lets the two markers be assigned in either order.
            // The ends are excluded: with markers at -10 and 10, a hero at 9.9 is inside and one
            // at 10 is not.
            float x = hero.transform.position.X, a = MathF.Min(leftZone.position.X, rightZone.position.X), b = MathF.Max(leftZone.position.X, rightZone.position.X);
            return x > a && x < b;
        }

        public void SetPlayerInsideRavageZone() { if (ravage is not null) ravage.playerInsideRavageZone = CheckPlayerInsideRavageZone(); }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("Enemy") || bird is null || ravage is null || other.GetComponentInParent<BirdOfDeath>(true) != bird) return;
            SetPlayerInsideRavageZone();
            float bx = bird.transform.position.X;
            // The nearness test tells which end was reached: with the left marker at -10 and a
            // distance of 3, a bird at -8 counts as left. If neither marker is near enough, both
            // flags keep their values; if both are, left wins.
            if (leftZone is not null && MathF.Abs(bx - leftZone.position.X) <= distanceInsideZone) { ravage.inLeftZoneRavage = true; ravage.inRightZoneRavage = false; }
            else if (rightZone is not null && MathF.Abs(bx - rightZone.position.X) <= distanceInsideZone) { ravage.inRightZoneRavage = true; ravage.inLeftZoneRavage = false; }
            if (!ravage.isActive) return;
            // Cleared before the state change, so another of the bird's colliders entering
            // afterwards cannot end the same sweep twice.
            ravage.isActive = false;
            ravage.CancelShoot();
            bird.stateMachine?.ChangeState(bird.MoveState);
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (!other.CompareTag("Enemy") || ravage is null || other.GetComponentInParent<BirdOfDeath>(true) != bird) return;
            ravage.inLeftZoneRavage = false;
            ravage.inRightZoneRavage = false;
        }
    }

    /// <summary>
    /// The ravage's particles: each that touches the hero hurts him (a dash does not shield him from it). The hit goes
    /// through the hero like any boss hit, so it counts against finishing the stage unhit.
    /// </summary>
    public class BirdOfDeath_Skill_Ravage : MonoBehaviour
    {
        public int _atk;
        public bool hurtOverTime;
        /// <summary>
        /// Closed for one second after a hit when hurtOverTime is set; otherwise it stays as it was
        /// and every particle contact hurts.
        /// </summary>
        public bool canHit = true;

        public void Init(int atk) => _atk = atk;

        protected override void OnParticleCollision(GameObject other) => Hit(other);

        public void Hit(GameObject other)
        {
            if (!canHit || !other.CompareTag("Player") || Player.Player.Instance is not { } hero) return;
            hero.TakeDamage(_atk, true, 0f, DamageType.None, false);
            if (!hurtOverTime) return;
            canHit = false;
            Tweens.Delay(1f, () => canHit = true).Bind(this);
        }
    }

    /// <summary>The bird mends itself while its health is below four fifths: a little every second, at the health's own pace.</summary>
    public class BirdOfDeath_Recover : MonoBehaviour
    {
        public BirdOfDeath? miniBoss_Bird;
        public GameObject? healingFx;
        public int amountHealth;
        public int maxHealthHeal;
        private Action<int>? _heal;
        private Health? _health;

        protected override void Start()
        {
            if (miniBoss_Bird is null) return;
            amountHealth = miniBoss_Bird.Skill(3)?.ATK ?? 0;
            // The cap works in whole hundreds, so a bird with less than 100 health gets a cap of 0
            // and does not start healing.
            maxHealthHeal = HealCap(miniBoss_Bird.EnemyConfig.Health);
            _health = miniBoss_Bird.GetHealth;
            if (_health is not null) _health.OnHealthChange += _heal ??= Heal;
        }

        protected override void OnDestroy()
        {
            if (_heal is not null && _health is { IsDestroyed: false } h) h.OnHealthChange -= _heal;
        }

        /// <summary>Four fifths of the health, counted in whole hundreds: 1050 heals up to 800, 110 up to 80.</summary>
        public static int HealCap(float health) => (int)health / 100 * 80;

        public void Heal(int health)
        {
            // A showing effect blocks another start, and a bird with no effect assigned does not
            // heal at all.
            if (health < maxHealthHeal && healingFx is { activeSelf: false } && !(miniBoss_Bird?.DeathReported ?? true))
                StartCoroutine(HealDelay());
        }

        public System.Collections.IEnumerator HealDelay()
        {
            while (_health is { } h && !h.IsDestroyed && miniBoss_Bird is { DeathReported: false })
            {
                // The cap is tested before each step, not applied to the result: with a cap of 800
                // and steps of 30, health 790 becomes 820 and then healing stops. The effect stays
                // on for 2 more seconds.
                if (h.HealthPoints >= maxHealthHeal)
                {
                    yield return new WaitForSeconds(2f);
                    healingFx?.SetActive(false);
                    yield break;
                }
                yield return new WaitForSeconds(1f);
                // Checked again because the bird may have died during the one-second wait, and a
                // dead bird must not be healed.
                if (miniBoss_Bird.DeathReported || h.HealthPoints <= 0) yield break;
                healingFx?.SetActive(true);
                h.Healing(amountHealth, false);
            }
        }
    }

    /// <summary>A small fire damager on the bird's effects: its particles hurt the hero by 2, at most once in 0.6 s.</summary>
    public class BirdOfDeath_ParticleConfig : MonoBehaviour
    {
        public bool canHit = true;
        public int _atk;

        /// <summary>
        /// Overwrites any damage value set on the component beforehand.
        /// </summary>
        protected override void Start() => _atk = 2;

        protected override void OnParticleCollision(GameObject other)
        {
            if (!canHit || !other.CompareTag("Player")) return;
            Player.Player.Instance?.TakeDamage(_atk, false, 0f, DamageType.None, false);
            canHit = false;
            Tweens.Delay(0.6f, () => canHit = true).Bind(this);
        }
    }
}
