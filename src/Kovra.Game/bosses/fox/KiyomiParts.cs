/*
 * Runs the fox boss's separate pieces once they are in play: claws, tail shots, charm, fox heads,
 * heal orbs, plunging tails, ground dust and the orb ring. A piece is started by one entry method,
 * such as Shoot, Init, Drop or Appear, which resets its state and activates it; from there its
 * trigger callbacks, coroutines and timers take over. Contacts are mostly sorted by FoxContact,
 * which also passes damage to the current hero and hides pieces. Hiding only deactivates an
 * object, so the same piece can be started again and its entry method has to undo whatever the
 * last use left behind. The tails, orbs and charm also rely on the hierarchy and geometry made by
 * KiyomiLooks.
 */
using System.Collections;
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>Contact helpers the fox spirit's pieces share.</summary>
    internal static class FoxContact
    {
        /// <summary>
        /// The layers on which shots and diving heads stop, heal orbs land and tails strike. A new
        /// kind of floor or wall has to be on one of them to count.
        /// </summary>
        public static bool IsGround(Collider2D c) => c.gameObject.layer is 6 or 16 or 18;
        public static bool IsHero(Collider2D c) => c.gameObject.layer == 10;
        public static Kovra.Player.Player? Hero => Kovra.Player.Player.Instance;
        /// <summary>
        /// Does nothing when there is no hero. IsInvi is not looked at here; shots, heads and orbs
        /// test it beforehand so that they are not used up on such a hero.
        /// </summary>
        public static void Hurt(int atk) => Hero?.TakeDamage(atk, false, 0f, DamageType.None, false);
        /// <summary>
        /// Delayed callbacks end up here, so the destroyed check comes before the game object is
        /// touched.
        /// </summary>
        public static void Hide(MonoBehaviour b) { if (!b.IsDestroyed) b.gameObject.SetActive(false); }
    }

    /// <summary>The claws' hit area: a hero's body meeting it is told to the boss, which decides whether it hurts.</summary>
    public class Kiyomi_SlashTriger : MonoBehaviour
    {
        public Kiyomi? boss;
        public event Action? Trigger;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // Goes by tag rather than by the hero layer the other pieces use, so only colliders
            // tagged as the combat body count.
            if (!other.CompareTag("PlayerCombat")) return;
            // Subscribers hear of the touch before the boss does.
            Trigger?.Invoke();
            boss?.OnTriggerClaws();
        }
    }

    /// <summary>A tail shot: a fox-fire spark flying a little off straight; ground, shields and spikes stop it.</summary>
    public class Kiyomi_bullet : MonoBehaviour
    {
        public int _speed, _atk;
        public Rigidbody2D? _rb;
        /// <summary>
        /// Seconds of real time a shot may fly before it is hidden, whether or not it met anything.
        /// </summary>
        public float timerDestroy = 2f;
        private TweenHandle _hide;

        /// <summary>Flies at <paramref name="speed"/> along the facing turned by a whole angle within ±<paramref name="radEccentricity"/>.</summary>
        public void Shoot(int atk, int speed, int radEccentricity, int facing = 1)
        {
            _rb ??= GetComponent<Rigidbody2D>();
            gameObject.SetActive(true);
            _speed = speed;
            _atk = atk;
            // Random.Next leaves out its upper bound, hence the + 1 in DrawAngle: a spread of 5
            // gives -5 to 5, and 0 gives a straight shot. The spread must not be negative, or the
            // bounds cross and Next throws.
            int angle = DrawAngle(GameHost.Current.Random, radEccentricity);
            transform.localMirrored = facing < 0;
            // Mirroring reverses the sense of the turn, so the angle changes sign for a
            // left-facing shot. With angle 10 and facing -1 the velocity points to (-0.98, 0.17),
            // and the mirrored picture turned by -10 degrees points the same way.
            transform.localEulerAngles = new Vector3(0, 0, angle * (facing < 0 ? -1 : 1));
            float rad = MathHelper.ToRadians(angle);
            var dir = new Vector2(MathF.Cos(rad) * facing, MathF.Sin(rad));
            if (_rb is not null) { _rb.gravityScale = 0; _rb.velocity = dir * speed; }
            // Without this, the timer of an earlier flight could hide a reused shot in the middle
            // of its new one.
            _hide.Kill();
            _hide = Tweens.Delay(timerDestroy, () => FoxContact.Hide(this), realTime: true).Bind(this);
        }

        /// <summary>The angle a shot leaves at, for tests: a whole number within the spread, both ends included.</summary>
        public static int DrawAngle(System.Random random, int spread) => random.Next(-spread, spread + 1);

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (FoxContact.IsGround(other))
            {
                if (_rb is not null) { _rb.gravityScale = 0; _rb.velocity = Vector2.Zero; }
                FoxContact.Hide(this);
            }
            else if (FoxContact.IsHero(other))
            {
                // A hero with IsInvi set does not stop the shot, which flies on unspent.
                if (FoxContact.Hero is not { IsInvi: false }) return;
                FoxContact.Hurt(_atk);
                FoxContact.Hide(this);
            }
            else if (other.CompareTag("ObjectHitParticle") || other.CompareTag("EnemySpike"))
            {
                FoxContact.Hide(this);
                HeroSounds.Play(AudioClipType.HitToObject);
            }
            else if (other.CompareTag("Shield"))
            {
                FoxContact.Hide(this);
                HeroSounds.Play(AudioClipType.HitToShield);
            }
        }
    }

    /// <summary>The charm: a widening pink haze; a hero it touches has his left and right swapped for a while.</summary>
    public class Kiyomi_Charm : MonoBehaviour
    {
        public ParticleSystem? ps;
        public Transform? trigerObj;
        /// <summary>
        /// The width is an x scale and the speed is scale units per second. BuildCharm sets its own
        /// values for all three.
        /// </summary>
        public float maxSizeTrigerScale = 6f, speedToMaxSizeTriger = 6f, delayTrigerScale = 0.3f;
        public int timeInvertMove = 60;
        public float delayDeactive = 30f;
        private TweenHandle _end;

        public void StartCharming()
        {
            // Resets the width before the object becomes active, so a reused charm does not appear
            // at its last full reach. The height is kept as built.
            if (trigerObj is not null) trigerObj.localScale = new Vector3(0.1f, trigerObj.localScale.Y, 0);
            gameObject.SetActive(true);
            ps?.Play();
            StartCoroutine(TrigerScale());
        }

        public IEnumerator TrigerScale()
        {
            yield return new WaitForSeconds(delayTrigerScale);
            // The width is tested before each step, so the last step may overshoot the limit by
            // one frame's growth: at speed 7 and 60 frames a second, about 0.12. Without a reach
            // object the loop is skipped and the charm goes straight to its closing delay.
            while (trigerObj is not null && trigerObj.localScale.X < maxSizeTrigerScale)
            {
                yield return WaitForEndOfFrame.Instance;
                var s = trigerObj.localScale;
                trigerObj.localScale = new Vector3(s.X + Time.deltaTime * speedToMaxSizeTriger, s.Y, s.Z);
            }
            _end.Kill();
            // The closing delay starts only once full width is reached, so the growth time adds to
            // the charm's life.
            _end = Tweens.Delay(delayDeactive, () => { ps?.Stop(); FoxContact.Hide(this); }, realTime: true).Bind(this);
        }

        /// <summary>A hero the reach touches has left and right swapped for <see cref="timeInvertMove"/> s, once until it wears off.</summary>
        public void Charm(Collider2D other)
        {
            // Testing InvertMove keeps a second touch from restarting the effect while it lasts.
            // The charm is not spent by a touch and stays until its own timer ends.
            if (!FoxContact.IsHero(other) || FoxContact.Hero is not { InvertMove: false } hero) return;
            Log.Info("Charm hit player");
            hero.GetInvertMove(timeInvertMove);
        }
    }

    /// <summary>A fox head: appears over the arena, lurks, and dives at a hero who comes within its circle.</summary>
    public class Kiyomi_FlockOfFoxes : MonoBehaviour
    {
        public float defaultColliderRange = 0.5f;
        public SkeletonAnimation? skeleton;
        public CircleCollider2D? collider2D;
        public float timeDelayDeActive = 1f, timerDestroy = 2f;
        public Rigidbody2D? _rb;
        /// <summary>
        /// Together these are the head's state. Both false means appearing or spent, when touching
        /// the hero does nothing; canAtk alone means lurking with the wide circle; both true means
        /// diving, when a touch hurts.
        /// </summary>
        public bool canAtk, canHit;
        public int atk;
        public float moveSpeed;
        private float _detect;

        public void Init(Vector3 pos, int dmg, float speed, float atkRangCheck)
        {
            _rb ??= GetComponent<Rigidbody2D>();
            transform.localMirrored = GameHost.Current.Random.Next(0, 2) == 1;
            transform.localEulerAngles = Vector3.Zero;
            transform.position = pos;
            atk = dmg;
            moveSpeed = speed;
            // The range arrives in pixels, while colliders measure in world units.
            _detect = atkRangCheck / EnemyBase.PixelsPerUnit;
            // The collider stays at body size while the head appears and widens only when it
            // begins to lurk.
            if (collider2D is not null) collider2D.radius = defaultColliderRange;
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            gameObject.SetActive(true);
            canAtk = canHit = false;
            var entry = skeleton?.AnimationState.SetAnimation(0, EnemyAnimNames.Of(EnemyAnimState.Attack8_Start), false);
            // Lurking begins when the entry clip is done. The guard skips a head that has been
            // hidden or is already diving, because widening the circle then would make the dive
            // hit from afar.
            if (entry is not null) entry.Complete += _ =>
            {
                if (!gameObject.activeSelf || canHit) return;
                canAtk = true;
                if (collider2D is not null) collider2D.radius = _detect;
                skeleton?.AnimationState.SetAnimation(0, EnemyAnimNames.Of(EnemyAnimState.Attack8_Idle), true);
            };
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // Ground counts only during a dive; the wide circle of a lurking head may overlap the
            // floor without ending it.
            if (FoxContact.IsGround(other) && canHit)
            {
                if (_rb is not null) _rb.velocity = Vector2.Zero;
                DeActive();
                return;
            }
            if (!FoxContact.IsHero(other) || FoxContact.Hero is not { IsInvi: false } hero || !canAtk) return;
            // The same callback serves two contacts: the first, with the wide circle, starts the
            // dive, and a later one with the small body lands the hit.
            if (canHit)
            {
                // DeActive clears the flags before the damage is dealt, so further contacts with
                // this head do nothing.
                DeActive();
                FoxContact.Hurt(atk);
                return;
            }
            // Shrinks the circle back to the body, so the next contact means a real hit and no
            // longer mere nearness.
            if (collider2D is not null) collider2D.radius = defaultColliderRange;
            canHit = true;
            // The direction is taken once, here, so the head dives in a straight line at where the
            // hero was and he can step aside.
            var to = hero.GetMissEffectPosition() - new Vector2(transform.position.X, transform.position.Y);
            // Normalising a zero vector would give NaN components, so a head exactly on its target
            // keeps a zero direction.
            if (to != Vector2.Zero) to.Normalize();
            bool flip = to.X < 0;
            transform.localMirrored = flip;
            // Using the absolute x keeps the angle within -90 to 90, and the mirror supplies left
            // or right, so the head is never upside down. For a direction of (-0.6, 0.8) the angle
            // is 53 degrees, and the mirrored head is turned by -53.
            float angle = MathHelper.ToDegrees(MathF.Atan2(to.Y, MathF.Abs(to.X)));
            transform.localEulerAngles = new Vector3(0, 0, flip ? -angle : angle);
            var dive = skeleton?.AnimationState.SetAnimation(0, EnemyAnimNames.Of(EnemyAnimState.Attack8), false);
            // The head starts moving when the dive clip raises an event, not at the moment of
            // detection. The canHit test ignores an event that arrives after DeActive.
            if (dive is not null) dive.Event += (_, _) => { if (_rb is not null && canHit) _rb.velocity = to * moveSpeed; };
            // Ends a dive that meets neither hero nor ground.
            Tweens.Delay(timerDestroy, () => FoxContact.Hide(this), realTime: true).Bind(this);
        }

        public void DeActive()
        {
            // With the flags cleared the head is harmless, though it stays visible for
            // timeDelayDeActive seconds before it is hidden.
            canAtk = canHit = false;
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            Tweens.Delay(timeDelayDeActive, () => FoxContact.Hide(this)).Bind(this);
        }
    }

    /// <summary>A heal orb of the fox's cry: it falls; the hero catching it is healed, the ground it lands on heals the boss.</summary>
    public class Kiyomi_HealthDrop : MonoBehaviour
    {
        public Rigidbody2D? _rb;
        public Kiyomi? enemy;
        public int _healthForKiyomi, _healthForPlayer;
        public float _speed;

        /// <summary>
        /// Mind the order of the numbers: the boss's healing comes before the speed, the hero's
        /// after it.
        /// </summary>
        public void Drop(Kiyomi kiyomi, int healthForEnemy, float speed, int healthForPlayer)
        {
            _rb ??= GetComponent<Rigidbody2D>();
            enemy = kiyomi;
            _healthForKiyomi = healthForEnemy;
            _healthForPlayer = healthForPlayer;
            _speed = speed;
            gameObject.SetActive(true);
            if (_rb is not null) _rb.velocity = new Vector2(0, -speed);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (FoxContact.IsGround(other)) Landed();
            else if (FoxContact.IsHero(other) && FoxContact.Hero is { IsInvi: false } hero)
            {
                // Only a hero without IsInvi catches the orb; past any other it falls on and may
                // still reach the ground and help the boss.
                hero.Health?.Healing(_healthForPlayer, false);
                if (_rb is not null) _rb.velocity = Vector2.Zero;
                FoxContact.Hide(this);
            }
        }

        /// <summary>On the ground: the boss heals (its own heal pause allowing) and its next cry comes sooner either way.</summary>
        public void Landed()
        {
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            // A dead or destroyed boss gets nothing, but the orb is still hidden.
            if (enemy is { IsDestroyed: false, isDead: false } boss)
            {
                boss.GetHealth?.Healing(_healthForKiyomi, false);
                // The cut equals the HealthDrop entry's CD with its fraction dropped, or 0 when
                // the boss has no such entry.
                boss.ReduceCooldown(KiyomiSkill.FoxCry, (int)(boss.Entry(KiyomiSkill.HealthDrop)?.CD ?? 0));
            }
            FoxContact.Hide(this);
        }
    }

    /// <summary>The nine tails: they plunge into the ground one after another, then fade one after another.</summary>
    public class Kiyomi_NineTails : MonoBehaviour
    {
        public List<Kiyomi_Tail> nineTails = new();
        public float timeWaitPlung;
        public int atk;
        public float plungeSpeed;
        public Action? callBack;

        /// <summary>
        /// Stores the delay as well as using it, because TailsRecord fades the tails at the same
        /// pace. The plunge should therefore have been started before StartTailsRecord is called.
        /// </summary>
        public void StartTailsPlungeAtk(float _timeDelay, int _atk, float speed, Action? _cb)
        {
            callBack = _cb;
            timeWaitPlung = _timeDelay;
            atk = _atk;
            plungeSpeed = speed;
            StartCoroutine(TailsPlunge());
        }

        public void StartTailsRecord() => StartCoroutine(TailsRecord());

        public IEnumerator TailsPlunge()
        {
            foreach (var t in nineTails)
            {
                // The wait comes before each tail, the first included: with a delay of 0.2 s the
                // first goes at 0.2 s and the ninth at 1.8 s.
                yield return new WaitForSeconds(timeWaitPlung);
                t.StartTailPlunge(plungeSpeed, atk);
            }
            // The callback runs as soon as the last tail has started, not when it lands. The field
            // is emptied first, so a callback that begins another plunge can store a new one
            // without losing it.
            var cb = callBack;
            callBack = null;
            cb?.Invoke();
        }

        public IEnumerator TailsRecord()
        {
            foreach (var t in nineTails)
            {
                yield return new WaitForSeconds(timeWaitPlung);
                t.StartFading();
            }
        }
    }

    /// <summary>One tail: grows down from the boss until it strikes the ground, hurting the hero in its way.</summary>
    public class Kiyomi_Tail : MonoBehaviour
    {
        public ShapeRenderer[] tailImages = Array.Empty<ShapeRenderer>();
        public float speedPlunge = 1f;
        public int atk = 9;
        public float delayStop = 0.5f, timeFadeOut = 1f;
        public ParticleSystem? ps;
        /// <summary>
        /// Set at the first ground contact, so one plunge raises the dust and the stop timer only
        /// once.
        /// </summary>
        public bool hitground;
        private Routine? _plunge;

        public void StartTailPlunge(float speed, int _atk)
        {
            speedPlunge = speed;
            atk = _atk;
            // The last fade left the images transparent, so full opacity is put back before the
            // tail shows.
            foreach (var img in tailImages) img.color = new Color(255, 255, 255, 255);
            // A zero x scale is zero length; the growth starts from the root again.
            transform.localScale = new Vector3(0, transform.localScale.Y, 0);
            gameObject.SetActive(true);
            hitground = false;
            _plunge = StartCoroutine(Plunge());
        }

        private IEnumerator Plunge()
        {
            ps?.Play();
            while (true)
            {
                // The x scale is the length of the tail, so speedPlunge is its growth per second:
                // at 10 it is five units long after half a second. The loop has no end of its own
                // and runs until the stored routine is stopped.
                var s = transform.localScale;
                transform.localScale = new Vector3(s.X + Time.deltaTime * speedPlunge, s.Y, s.Z);
                yield return null;
            }
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (FoxContact.IsGround(other) && !hitground)
            {
                hitground = true;
                // The dust needs the tail's particle object for its position; without that, or
                // without a pooled effect, the tail still strikes and stops.
                if (ps is not null && Kovra.Utils.ObjectPool.Instance?.GetPoolObject(ObjectPoolType.KiyomiHitGroundEffect) is { } fx)
                {
                    fx.transform.position = ps.transform.position;
                    fx.GetComponent<GroundHit_ps>()?.Appear();
                }
                // Growth goes on for delayStop seconds after the contact, which drives the tip
                // into the ground rather than halting it at the surface.
                Tweens.Delay(delayStop, () => { if (_plunge is not null) StopCoroutine(_plunge); }, realTime: true).Bind(this);
            }
            else if (FoxContact.IsHero(other)) FoxContact.Hurt(atk);
        }

        public void StartFading()
        {
            ps?.Stop();
            // The growth has to stop first, or it would go on lengthening the tail while the tween
            // below shortens it.
            if (_plunge is not null) StopCoroutine(_plunge);
            foreach (var img in tailImages)
            {
                var r = img;
                Tweens.To(() => (float)r.color.A, a => r.color = new Color(255, 255, 255, (int)a), 0f, timeFadeOut).Bind(this);
            }
            // The tail draws back to its root while it fades, and the end of this tween, not of
            // the colour tween, hides the object.
            Tweens.To(() => transform.localScale.X, x => transform.localScale = new Vector3(x, transform.localScale.Y, 0), 0f, timeFadeOut)
                .OnFinished(() => FoxContact.Hide(this)).Bind(this);
        }
    }

    /// <summary>The dust where a tail strikes: its sparks start harmless and bite after half a second.</summary>
    public class GroundHit_ps : MonoBehaviour
    {
        /// <summary>
        /// Both delays count from Appear. Under BuildGroundHit's settings sparks live 0.4 to 0.9 s,
        /// so some are gone before collisions switch on at 0.5 s, and all have faded well before
        /// the object is hidden at 3 s.
        /// </summary>
        public float delayActiveCollider = 0.5f, delayDeactive = 3f;
        public ParticleSystem? ps;

        public void Appear()
        {
            ps ??= GetComponent<ParticleSystem>();
            // Switched off before the burst is played, since a reused effect still has collisions
            // enabled from its last run.
            if (ps is not null) ps.collisionEnabled = false;
            gameObject.SetActive(true);
            ps?.Play();
            Tweens.Delay(delayActiveCollider, () => { if (ps is not null) ps.collisionEnabled = true; }, realTime: true).Bind(this);
            Tweens.Delay(delayDeactive, () => FoxContact.Hide(this), realTime: true).Bind(this);
        }

        protected override void OnParticleCollision(GameObject other)
        {
            if (other.CompareTag("Player")) FoxContact.Hurt(1);
        }
    }

    /// <summary>
    /// The ring of spirit orbs that spins about the fox: spawns fill empty slots, an expansion widens it for a while,
    /// an attack sends one orb hunting the hero. In a developer run, E, R and T try those three.
    /// </summary>
    public class Kiyomi_SpiritGuardian : MonoBehaviour
    {
        /// <summary>
        /// The speed is in degrees per second, the radius in pixels.
        /// </summary>
        public float speedRolling = 1f, defaultRad = 96f;
        public Movement? movement;
        public float timeDelayToSlot = 0.7f, timeToSlot = 0.7f;
        public Transform[] listSlot = Array.Empty<Transform>();
        public Kiyomi_EnergyBall[] listEnemyBall = Array.Empty<Kiyomi_EnergyBall>();
        /// <summary>
        /// A working list for one spawn, holding the orbs it picked; it is not a list of the orbs
        /// in play.
        /// </summary>
        [NonSerializedField] public List<Kiyomi_EnergyBall> listSpiritGuardia = new();
        public int numberOfBallOnSpiritGuardia = 3;
        public int yAngle;
        private Action<int>? _flip;
        private float _spin;

        public Kiyomi_EnergyBall[] ListEnemyBall => listEnemyBall;

        /// <summary>
        /// Needed before the ring is used: it hooks up the boss's turning, sets the resting radius
        /// and empties the ring. Call it once per ring, as each call adds the flip handler.
        /// </summary>
        public void Init(float radian, float speed)
        {
            speedRolling = speed;
            defaultRad = radian;
            if (movement is not null) movement.OnFlip += _flip ??= CheckFlip;
            SetRadius(defaultRad);
            foreach (var b in listEnemyBall) b.gameObject.SetActive(false);
        }

        protected override void OnDestroy()
        {
            // The handler is removed only if Init added it and the movement component still
            // exists, so the boss's movement does not go on calling a destroyed ring.
            if (_flip is not null && movement is { IsDestroyed: false } m) m.OnFlip -= _flip;
        }

        public void SetRadius(float rad)
        {
            // Converts pixels to world units and sets only x, because each slot's pivot already
            // holds its angle.
            foreach (var s in listSlot) s.localPosition = new Vector3(rad / EnemyBase.PixelsPerUnit, 0, 0);
        }

        protected override void Update()
        {
            _spin += Time.deltaTime * speedRolling;
            transform.localEulerAngles = new Vector3(0, 0, _spin);
            // the developer's keys to try the ring; a player's keyboard never reaches them
            if (!DevFlags.DevMode) return;
            var input = GameHost.Current.Input;
            if (input.GetButtonDown("DevE")) StartCoroutine(ChangeRadius(800, 50, 20));
            if (input.GetButtonDown("DevR")) SpiritGuardianSpawn(20, 7);
            if (input.GetButtonDown("DevT")) SpiritGuardianAttack(30, 30);
        }

        /// <summary>The ring turns with the boss and keeps its spin.</summary>
        public void CheckFlip(int facingDirection)
        {
            yAngle = facingDirection == 1 ? 0 : 180;
            transform.localMirrored = yAngle == 180;
        }

        /// <summary>
        /// Counts orbs that are active and still on the ring; one that is hunting is left out.
        /// </summary>
        public int IdleCount()
        {
            int n = 0;
            foreach (var b in listEnemyBall) if (b.gameObject.activeSelf && !b.OnMoveToPlayer) n++;
            return n;
        }

        /// <summary>
        /// A hunting orb counts as active here, unlike in IdleCount, so its place is not treated as
        /// free until it has come back.
        /// </summary>
        public bool IsFullBallActive()
        {
            foreach (var b in listEnemyBall) if (!b.gameObject.activeSelf) return false;
            return true;
        }

        public void SpiritGuardianSpawn(int hp, int atk)
        {
            listSpiritGuardia.Clear();
            foreach (var b in listEnemyBall)
            {
                // Takes hidden orbs in list order up to the limit. With seven of nine active and a
                // limit of three, only the two hidden ones are spawned.
                if (listSpiritGuardia.Count >= numberOfBallOnSpiritGuardia) break;
                if (!b.gameObject.activeSelf) listSpiritGuardia.Add(b);
            }
            // The delayed step below needs its own copy, because another spawn may clear the
            // shared list before it runs.
            var picked = listSpiritGuardia.ToArray();
            foreach (var b in picked)
            {
                // New orbs appear at half size in the centre of the ring, wait there, and then
                // glide out to their slots.
                b.transform.position = transform.position;
                b.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
                b.gameObject.SetActive(true);
                b.Init(hp, atk);
            }
            Tweens.Delay(timeDelayToSlot, () =>
            {
                foreach (var b in picked)
                {
                    // An orb sent hunting during the wait has left its slot, so the tweens must
                    // not pull on it.
                    if (b.IsDestroyed || b.OnMoveToPlayer) continue;
                    var t = b.transform;
                    // Local zero is the slot itself, so the orb arrives correctly even while the
                    // ring spins or widens.
                    Tweens.To(() => t.localPosition, p => t.localPosition = p, Vector3.Zero, timeToSlot).Bind(b);
                    Tweens.To(() => t.localScale, s => t.localScale = s, Vector3.One, timeToSlot).Bind(b);
                }
            }, realTime: true).Bind(this);
        }

        public void SpiritGuardianExpand(float newRad, float speed, int duration) => StartCoroutine(ChangeRadius(newRad, speed, duration));

        /// <summary>
        /// Widens the ring, holds it for the given seconds and draws it in at twice the speed. From
        /// 96 to 800 pixels at speed 50 it grows by 500 a second in about 1.4 s and returns at 1000
        /// a second in about 0.7 s. A target no larger than the resting radius changes nothing and
        /// only waits.
        /// </summary>
        public IEnumerator ChangeRadius(float newRad, float speed, int duration)
        {
            float rad = defaultRad;
            while (rad < newRad)
            {
                yield return WaitForEndOfFrame.Instance;
                rad += Time.deltaTime * speed * 10;
                SetRadius(rad);
            }
            yield return new WaitForSeconds(duration);
            while (rad > defaultRad)
            {
                yield return WaitForEndOfFrame.Instance;
                rad -= Time.deltaTime * speed * 20;
                SetRadius(rad);
            }
        }

        /// <summary>
        /// Sends the first orb in list order that is active and not already hunting; if there is
        /// none, the call has no effect.
        /// </summary>
        public void SpiritGuardianAttack(float timeFollow, float speed)
        {
            foreach (var b in listEnemyBall)
            {
                if (!b.gameObject.activeSelf || b.OnMoveToPlayer) continue;
                b.Attack(timeFollow, speed);
                return;
            }
        }
    }

    /// <summary>One spirit orb: it hurts the hero it touches and is shot down by blades (coated ones four times as hard).</summary>
    public class Kiyomi_EnergyBall : MonoBehaviour
    {
        public int dmgRateWithGrease = 4;
        public ShapeRenderer? renderer;
        public Transform? myParent;
        public float timeBlink = 0.4f;
        public int numbeBlinkOneTime = 4;
        public Rigidbody2D? rb;
        public float steerSpeed = 20f, moveSpeed = 30f, timeFollowing = 30f;
        public int healthPoint = 20, atk = 7;
        public bool destroyOnHitPlayer;
        private Routine? _blink, _follow;

        /// <summary>
        /// True from Attack until ResetAndDeactive. The ring reads it to leave a hunting orb out of
        /// its idle count, its slot tweens and its next attack.
        /// </summary>
        public bool OnMoveToPlayer { get; set; }

        protected override void Awake()
        {
            renderer ??= GetComponent<ShapeRenderer>();
            rb ??= GetComponent<Rigidbody2D>();
        }

        public void Init(int hp, int attack)
        {
            healthPoint = hp;
            atk = attack;
        }

        public void Attack(float timeFollow, float speed)
        {
            if (_follow is not null) StopCoroutine(_follow);
            moveSpeed = speed;
            timeFollowing = timeFollow;
            OnMoveToPlayer = true;
            // Makes the coming hit spend the orb; on the ring the flag is off, and an orb survives
            // touching the hero.
            destroyOnHitPlayer = true;
            _follow = StartCoroutine(FollowPlayer());
        }

        public IEnumerator FollowPlayer()
        {
            // Leaves the slot but keeps its place in the world, so the spinning ring no longer
            // carries it around.
            transform.SetParent(null, true);
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                if (timeFollowing <= 0) { ResetAndDeactive(); yield break; }
                float dt = Time.fixedDeltaTime;
                timeFollowing -= dt;
                var right = transform.right;
                var forward = new Vector2(right.X, right.Y);
                // The orb always flies along its own right side and is steered only by turning.
                // The step length is part of the product: at a 0.02 s step and speed 30 it flies
                // 30 * 0.02 * 10 = 6 units a second.
                if (rb is not null) rb.velocity = forward * dt * moveSpeed * 10;
                if (FoxContact.Hero is { } hero)
                {
                    var to = hero.GetMissEffectPosition() - new Vector2(transform.position.X, transform.position.Y);
                    if (to != Vector2.Zero) to.Normalize();
                    // For two unit vectors this is the sine of the angle between them: positive
                    // when the hero is to the left, negative to the right. Facing (1, 0) with the
                    // hero at (0, 1) gives 1, which at steerSpeed 20 sets a turn rate of 200. The
                    // turn eases off as the orb lines up.
                    float cross = forward.X * to.Y - forward.Y * to.X;
                    if (rb is not null) rb.angularVelocity = cross * steerSpeed * 10;
                }
            }
        }

        public void ResetAndDeactive()
        {
            if (_follow is not null) StopCoroutine(_follow);
            _follow = null;
            // The parent must be set before the local position is cleared, so that zero means the
            // slot and not the world's origin.
            if (myParent is not null) transform.SetParent(myParent, false);
            transform.localPosition = Vector3.Zero;
            transform.localEulerAngles = Vector3.Zero;
            timeFollowing = 0;
            if (rb is not null) { rb.velocity = Vector2.Zero; rb.angularVelocity = 0; }
            OnMoveToPlayer = false;
            destroyOnHitPlayer = false;
            gameObject.SetActive(false);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (FoxContact.IsHero(other))
            {
                // A hero with IsInvi set neither takes damage nor uses up a hunting orb.
                if (FoxContact.Hero is not { IsInvi: false }) return;
                FoxContact.Hurt(atk);
                if (destroyOnHitPlayer) ResetAndDeactive();
                return;
            }
            var blade = other.GetComponentInParent<Projectile>(true);
            if (blade is null || !blade.IsPlayerBullet) return;
            // The blade is used up by the orb, whatever health the orb has left.
            blade.DeActiveBullet();
            TakeBlade(blade.Damage, blade.HadGrease());
        }

        /// <summary>A blade's hit: four times for a coated one; at no health the orb goes back to its slot hidden.</summary>
        public void TakeBlade(int damage, bool coated)
        {
            // A coated blade of damage 5 takes 5 * 4 = 20, enough to finish an orb with 20 health
            // in one hit.
            healthPoint -= coated ? damage * dmgRateWithGrease : damage;
            // Returns before the blink is started, as the orb has just been hidden.
            if (healthPoint <= 0) { ResetAndDeactive(); return; }
            if (_blink is not null) StopCoroutine(_blink);
            _blink = StartCoroutine(BlinkEffect());
        }

        public IEnumerator BlinkEffect()
        {
            if (renderer is null) yield break;
            // A blink cut short by a new hit may have left the orb invisible, so each one starts
            // from visible.
            renderer.enabled = true;
            // With the defaults it toggles four times at 0.1 s intervals: off, on, off, on. The
            // count must stay even, or the orb ends up invisible.
            for (int i = 0; i < numbeBlinkOneTime; i++)
            {
                yield return new WaitForSeconds(timeBlink / numbeBlinkOneTime);
                renderer.enabled = !renderer.enabled;
            }
        }
    }
}
