/*
 * Runs the tree boss's skills: a skull volley, binding roots, impaling roots, a sweeping beam and
 * a bark that sends blades back. Except for the bark, a skill is first given its numbers by Init
 * and is then set off by Active; Init has to come first, because the skulls and roots find their
 * skeletons there. The holder components place their child items and schedule the steps with
 * Tweens.Delay, and the items then handle their own triggers, clips and hiding. Skulls, spikes and
 * beam hurt the hero through TreeHit.Hero, while the bark listens to the boss's health and turns a
 * thrown blade round. Items are hidden and shown again rather than destroyed, so their flags and
 * timers are reset at each showing.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>Hurts the hero as the tree's skills do: no dash vulnerability, no critical, no element.</summary>
    internal static class TreeHit
    {
        /// <summary>
        /// With no hero instance the null-conditional call drops the hit.
        /// </summary>
        public static void Hero(int damage) => Kovra.Player.Player.Instance?.TakeDamage(damage, false, 0f, DamageType.None, false);

        /// <summary>
        /// The pattern fails on a null instance too, so a missing hero counts as not visible.
        /// </summary>
        public static bool HeroVisible => Kovra.Player.Player.Instance is { IsInvi: false };

        /// <summary>Plays a clip once on a skeleton; <paramref name="done"/> runs when it has played.</summary>
        public static void Once(SkeletonAnimation? skeleton, string clip, Action? done = null)
        {
            // A missing or destroyed skeleton runs the callback at once, so an owner that hides
            // itself in it is still hidden when there is no clip to wait for.
            if (skeleton is null || skeleton.IsDestroyed) { done?.Invoke(); return; }
            var entry = skeleton.AnimationState.SetAnimation(0, clip, false, restart: true);
            // The handler hangs on the entry just made, which ties the callback to this play of
            // the clip.
            if (done is not null) entry.Complete += _ => done();
        }

        public static void Loop(SkeletonAnimation? skeleton, string clip) => skeleton?.AnimationState.SetAnimation(0, clip, true, restart: true);
    }

    /// <summary>
    /// The skull volley: skulls pop up in front of the tree, stack one unit apart and fly off level towards where the
    /// tree faces, one after another.
    /// </summary>
    public class BossTree_SkullShot : MonoBehaviour
    {
        public BossTree? bossTree;
        public float prepareTime = 0.6f;
        public float timeMoveUp = 0.5f;
        [NonSerializedField] public BossTree_Skull[] skulls = Array.Empty<BossTree_Skull>();
        /// <summary>
        /// Count asked for by the last Active. It may exceed the skulls present, so the loops test
        /// it together with the array length.
        /// </summary>
        [NonSerializedField] public int _number;
        /// <summary>
        /// Handle of the step scheduled last.
        /// </summary>
        [NonSerializedField] public TweenHandle _tween;

        protected override void Awake()
        {
            bossTree ??= GetComponentInParent<BossTree>(true);
            // Hidden children are included because the skulls start inactive.
            skulls = GetComponentsInChildren<BossTree_Skull>(true);
        }

        public void Init(int atk)
        {
            // Covers an Init that runs before Awake has filled the array.
            if (skulls.Length == 0) skulls = GetComponentsInChildren<BossTree_Skull>(true);
            foreach (var s in skulls) s.Init(atk);
        }

        /// <summary>
        /// Starts the chain Active, MoveUp, Shot. With 0.6 s to prepare and 0.5 s to rise, the
        /// first skull leaves about 1.1 s after this call.
        /// </summary>
        public void Active(int number)
        {
            _number = number;
            var random = GameHost.Current.Random;
            for (int i = 0; i < number && i < skulls.Length; i++)
            {
                // shown first: a body moved while hidden would come back where it was hidden
                skulls[i].Active();
                // NextDouble gives 0 up to but not including 1, so x falls from -3 to just under
                // 3; a roll of 0.25 gives -1.5.
                skulls[i].PlaceAt(new Vector3((float)(random.NextDouble() * 6 - 3), 0.5f, 0));
            }
            _tween = Tweens.Delay(prepareTime, MoveUp).Bind(this);
        }

        public void MoveUp()
        {
            // Skull 0 rises to local height 1, skull 3 to 4. Their x stays as rolled, so the stack
            // is staggered sideways.
            for (int i = 0; i < _number && i < skulls.Length; i++) skulls[i].transform.TweenLocalY(i + 1, timeMoveUp).Bind(skulls[i]);
            // Waits exactly as long as the rise takes, so the skulls are at their heights when
            // Shot begins.
            _tween = Tweens.Delay(timeMoveUp, Shot).Bind(this);
        }

        public void Shot()
        {
            var e3 = bossTree?.GetExtraConfigData(3);
            // Without the config entry, skulls leave 0.5 s apart at speed 5.
            float gap = e3?.Duration ?? 0.5f, speed = e3?.Speed ?? 5f;
            // Read once for the volley, so skulls that leave later keep this direction even if the
            // tree turns meanwhile. With no movement component it falls back to -1.
            int facing = bossTree?.Core?._movement?.FacingDirection ?? -1;
            for (int i = 0; i < _number && i < skulls.Length; i++)
            {
                // A local of the loop body, so each delayed call keeps its own skull.
                var skull = skulls[i];
                // With a gap of 0.5 the skulls leave at 0, 0.5, 1 and 1.5 s. _canAttack is tested
                // when the delay ends, so a skull that has already burst on the hero is not sent
                // off.
                _tween = Tweens.Delay(i * gap, () => { if (skull._canAttack) skull.Shot(facing, speed); }).Bind(this);
            }
        }

        public void OnEnemyDead()
        {
            _tween.Kill();
            // Skulls vanish at once here, without their Die clip; the null and destroyed tests
            // allow for skulls that went before the tree did.
            foreach (var s in skulls) if (s is not null && !s.IsDestroyed) s.gameObject.SetActive(false);
        }
    }

    /// <summary>One skull of the volley: bursts on the hero it meets; one that misses flies on until placed again.</summary>
    public class BossTree_Skull : MonoBehaviour
    {
        [NonSerializedField] public int _atk;
        [NonSerializedField] public SkeletonAnimation? _skeleton;
        [NonSerializedField] public Rigidbody2D? _rb;
        /// <summary>
        /// True from Active until the skull hits the hero; a miss leaves it true.
        /// </summary>
        [NonSerializedField] public bool _canAttack;

        public void Init(int atk)
        {
            _atk = atk;
            _skeleton = GetComponentInChildren<SkeletonAnimation>(true);
            _rb = GetComponent<Rigidbody2D>();
        }

        public void Active()
        {
            // Clears the speed of an earlier flight, which nothing else stops after a miss;
            // otherwise the skull would drift while it waits.
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            gameObject.SetActive(true);
            _canAttack = true;
            TreeHit.Once(_skeleton, "Apear");
        }

        /// <summary>Puts the skull at a local point, its body with it.</summary>
        public void PlaceAt(Vector3 local)
        {
            transform.localPosition = local;
            // The local point is set first, because the world position copied to the body is
            // worked out from it.
            if (_rb is not null) { var p = transform.position; _rb.position = new Vector2(p.X, p.Y); }
        }

        public void Shot(int direction, float speed)
        {
            TreeHit.Loop(_skeleton, "Idle");
            // Direction -1 at speed 5 gives a velocity of (-5, 0), a level flight to the left.
            if (_rb is not null) _rb.velocity = new Vector2(direction * speed, 0);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // An invisible hero is passed through without using up the skull, which can still hit
            // on a later entry.
            if (!other.CompareTag("PlayerCombat") || !TreeHit.HeroVisible || !_canAttack) return;
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            TreeHit.Hero(_atk);
            // Cleared before the Die clip, so touching the bursting skull again does no second
            // damage.
            _canAttack = false;
            // The clip may end after the skull is gone, hence the destroyed test.
            TreeHit.Once(_skeleton, "Die", () => { if (!IsDestroyed) gameObject.SetActive(false); });
        }
    }

    /// <summary>The binding roots: a row of blinking roots that grab a hero who steps on them (a dash slash breaks them).</summary>
    public class BossTree_RootBinding : MonoBehaviour
    {
        [NonSerializedField] public List<BossTree_RootBlinding_item> listRoot = new();
        /// <summary>
        /// Kept together with the hold time so that copies made later by Active get the same
        /// values.
        /// </summary>
        [NonSerializedField] public float _duration;
        [NonSerializedField] public float _timeHold;

        protected override void Awake()
        {
            if (listRoot.Count == 0) listRoot.AddRange(GetComponentsInChildren<BossTree_RootBlinding_item>(true));
        }

        public void Init(float duration, float timeHold)
        {
            // AddRange appends, so the count test keeps the roots from being listed twice when
            // Awake has already found them.
            if (listRoot.Count == 0) listRoot.AddRange(GetComponentsInChildren<BossTree_RootBlinding_item>(true));
            _duration = duration;
            _timeHold = timeHold;
            foreach (var r in listRoot) r.Init(duration, timeHold);
        }

        /// <summary>
        /// Clones the first root until there are enough, lays out the wanted number in a row and
        /// hides the rest.
        /// </summary>
        public void Active(int numberRoot, float distance)
        {
            // Without a first root there is nothing to clone.
            if (listRoot.Count == 0) return;
            while (listRoot.Count < numberRoot)
            {
                var copy = Instantiate(listRoot[0].gameObject, transform);
                var item = copy.GetComponent<BossTree_RootBlinding_item>()!;
                // Init finds the copy's own skeleton and hides it; Apear needs the first and
                // undoes the second.
                item.Init(_duration, _timeHold);
                listRoot.Add(item);
            }
            float ppu = EnemyBase.PixelsPerUnit;
            for (int i = 0; i < listRoot.Count; i++)
            {
                var item = listRoot[i];
                // Roots beyond the count may be left over from a larger row. Hiding one that holds
                // the hero frees him through its OnDisable.
                if (i < numberRoot)
                {
                    // The division is between integers and cuts towards zero: 3 roots start at -1
                    // and get steps -1, 0, 1, while 4 start at -2 and get -2, -1, 0, 1. The
                    // distance is in pixels and is turned into units here.
                    item.transform.localPosition = new Vector3((numberRoot / -2 + i) * distance / ppu, 0, 0);
                    item.Apear();
                }
                else item.gameObject.SetActive(false);
            }
        }

        /// <summary>
        /// Hides the row at once with no Die clip; a hero held at that moment is let go by the
        /// root's OnDisable.
        /// </summary>
        public void DeActive()
        {
            foreach (var r in listRoot) r.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// One binding root: it blinks red and white while it waits; a hero who walks onto it is pulled onto it and held
    /// until it dies, unless the hero dash-slashes through, which breaks it. Hiding it lets go of a held hero.
    /// </summary>
    public class BossTree_RootBlinding_item : MonoBehaviour
    {
        public BoxCollider2D? boxCollider;
        public SkeletonAnimation? skeleton;
        public float timeBlink = 0.25f;
        /// <summary>
        /// Clips are played on this one, found by Init; the red and white tint goes to the public
        /// field, which takes this one when left unset.
        /// </summary>
        [NonSerializedField] public SkeletonAnimation? _skeleton;
        [NonSerializedField] public float _duration;
        /// <summary>
        /// Set CatchDelay after the grip starts, and cleared when the hero is released.
        /// </summary>
        [NonSerializedField] public bool _catched;
        /// <summary>
        /// True while the root is up and alive; DeActive clears it, so a dying root catches nobody.
        /// </summary>
        [NonSerializedField] public bool _canCatch;
        [NonSerializedField] public float _timeHold;
        /// <summary>
        /// The root's remaining life: first the waiting time, then, after a catch, the holding
        /// time.
        /// </summary>
        [NonSerializedField] public TweenHandle tween;
        private TweenHandle _blink;

        public static readonly Vector2 WaitingSize = new(2f, 1.7f), HoldingSize = new(2.4f, 1.6f);
        public const float PullTime = 0.3f, CatchDelay = 0.1f;
        private static readonly Color Red = new(255, 90, 80), White = Color.White;

        public void Init(float duration, float timeHold)
        {
            _duration = duration;
            _timeHold = timeHold;
            _skeleton = GetComponentInChildren<SkeletonAnimation>(true);
            skeleton ??= _skeleton;
            gameObject.SetActive(false);
        }

        /// <summary>
        /// Old timers are killed before new ones start, or an earlier life could end this one early
        /// and two blink chains would run side by side.
        /// </summary>
        public void Apear()
        {
            gameObject.SetActive(true);
            _blink.Kill();
            ChangeColorRed();
            TreeHit.Once(_skeleton, "Apear");
            tween.Kill();
            tween = Tweens.Delay(_duration, DeActive).Bind(this);
            _catched = false;
            if (boxCollider is not null) boxCollider.size = WaitingSize;
            _canCatch = true;
        }

        /// <summary>
        /// Alternates with ChangeColorWhite, each scheduling the other. At 0.25 s a colour, a full
        /// blink takes 0.5 s.
        /// </summary>
        public void ChangeColorRed()
        {
            skeleton?.Skeleton.SetColor(Red);
            _blink = Tweens.Delay(timeBlink, ChangeColorWhite).Bind(this);
        }

        public void ChangeColorWhite()
        {
            skeleton?.Skeleton.SetColor(White);
            // The chain ends here once the root is hidden or has caught the hero.
            _blink = Tweens.Delay(timeBlink, () => { if (gameObject.activeInHierarchy && !_catched) ChangeColorRed(); }).Bind(this);
        }

        /// <summary>Catches the hero: the grip clip, the display's dash-slash and invisibility buttons light up.</summary>
        public void Active()
        {
            TreeHit.Once(_skeleton, "Active");
            if (UIManager.Instance is { } ui)
            {
                ui.btnMeleAttack?.StartEffect();
                ui.btnInvi?.StartEffect();
            }
            if (boxCollider is not null) boxCollider.size = HoldingSize;
            // Until the delay has passed, an exit neither frees the hero nor breaks the root,
            // since OnTriggerExit2D asks for _catched.
            Tweens.Delay(CatchDelay, () => _catched = true).Bind(this);
        }

        /// <summary>
        /// Reached from the timers and from a hero with ChemLuotActive; the _canCatch test makes a
        /// second call do nothing. A held hero stays locked through the Die clip: its end hides the
        /// root, and OnDisable then unlocks him.
        /// </summary>
        public void DeActive()
        {
            if (!_canCatch) return;
            _canCatch = false;
            tween.Kill();
            _blink.Kill();
            skeleton?.Skeleton.SetColor(White);
            TreeHit.Once(_skeleton, "Die", () => { if (!IsDestroyed) gameObject.SetActive(false); });
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("Player") || _catched || !_canCatch) return;
            if (Kovra.Player.Player.Instance is not { } hero) return;
            // ChemLuotActive decides the meeting: if set, the root dies and the hero is not
            // locked.
            if (hero.ChemLuotActive)
            {
                DeActive();
                return;
            }
            Active();
            // Stops the blink so that the root stays a steady red while it holds.
            _blink.Kill();
            skeleton?.Skeleton.SetColor(Red);
            var at = transform.position;
            // The hero's own Z is kept, so the pull does not change his depth.
            hero.transform.TweenPosition(new Vector3(at.X, at.Y, hero.transform.position.Z), PullTime).Bind(hero);
            hero.LockMoveAndJump();
            // The holding time replaces what is left of the waiting time. With 5 s to wait and 2 s
            // to hold, a catch at 4 s lets the root die at 6 s, not 5.
            tween.Kill();
            tween = Tweens.Delay(_timeHold, DeActive).Bind(this);
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (!other.CompareTag("Player") || Kovra.Player.Player.Instance is not { } hero) return;
            // A missing movement component fails the pattern and counts as not locked.
            bool locked = hero.Core?._movement is { CanSetVelocity: false };
            // The hero left without ChemLuotActive: he is unlocked, and the root stays up until
            // its timer runs out.
            if (!hero.ChemLuotActive && locked && _catched)
            {
                _catched = false;
                hero.UnlockMoveAndJump();
            }
            else if (hero.ChemLuotActive && _catched) DeActive();
        }

        /// <summary>A root hidden while it holds the hero lets go of him.</summary>
        protected override void OnDisable()
        {
            if (!_catched) return;
            _catched = false;
            _canCatch = false;
            // Unlocks only a hero whose movement is still locked, so a lock already lifted
            // elsewhere is not lifted twice.
            if (Kovra.Player.Player.Instance is { } hero && hero.Core?._movement is { CanSetVelocity: false }) hero.UnlockMoveAndJump();
        }
    }

    /// <summary>The impaling roots: a line of spikes bursting out of the ground one after another, away from the tree.</summary>
    public class BossTree_RootImpale : MonoBehaviour
    {
        public float timeDelay = 0.15f;
        [NonSerializedField] public BossTree_RootImpale_item[] listRoot = Array.Empty<BossTree_RootImpale_item>();
        /// <summary>
        /// Spacing in pixels, divided by PixelsPerUnit when the roots are placed.
        /// </summary>
        [NonSerializedField] public float _distance;

        protected override void Awake() => listRoot = GetComponentsInChildren<BossTree_RootImpale_item>(true);

        public void Init(int damage, float duration, float distance)
        {
            if (listRoot.Length == 0) listRoot = GetComponentsInChildren<BossTree_RootImpale_item>(true);
            _distance = distance;
            foreach (var r in listRoot) r.Init(damage, duration);
        }

        public void Active()
        {
            float ppu = EnemyBase.PixelsPerUnit;
            for (int i = 0; i < listRoot.Length; i++)
            {
                var item = listRoot[i];
                item.transform.localPosition = new Vector3(_distance * i / ppu, 0, 0);
                // Root i waits i times timeDelay: at 0.15 s the first has no delay and the sixth
                // bursts at 0.75 s.
                Tweens.Delay(timeDelay * i, item.Active).Bind(item);
            }
        }

        public void DeActive()
        {
            // Roots that are not showing ignore this call.
            foreach (var r in listRoot) r.DeActive();
        }
    }

    /// <summary>One impaling root: up for a moment, hitting the hero at most once.</summary>
    public class BossTree_RootImpale_item : MonoBehaviour
    {
        [NonSerializedField] public int _damage;
        [NonSerializedField] public SkeletonAnimation? _skeleton;
        [NonSerializedField] public float _duration;
        /// <summary>
        /// One hit per burst: set by Active, cleared by the first touch or when the root starts to
        /// die.
        /// </summary>
        [NonSerializedField] public bool _canAttack;
        private TweenHandle _end;

        public void Init(int damage, float duration)
        {
            _damage = damage;
            _duration = duration;
            _skeleton = GetComponentInChildren<SkeletonAnimation>(true);
            gameObject.SetActive(false);
        }

        public void Active()
        {
            gameObject.SetActive(true);
            _canAttack = true;
            TreeHit.Once(_skeleton, "Active");
            // Ends the timer of an earlier burst, which would otherwise cut this one short.
            _end.Kill();
            _end = Tweens.Delay(_duration, DeActive).Bind(this);
        }

        public void DeActive()
        {
            if (!gameObject.activeInHierarchy) return;
            // Cleared before the Die clip, so a root sinking back no longer hurts.
            _canAttack = false;
            TreeHit.Once(_skeleton, "Die", () => { if (!IsDestroyed) gameObject.SetActive(false); });
        }

        public void TriggerPlayer()
        {
            if (_canAttack) TreeHit.Hero(_damage);
            _canAttack = false;
        }
    }

    /// <summary>On an impaling root's hit collider: passes a touch of the hero's hit box to its root.</summary>
    public class BossTree_TriggerRoot : MonoBehaviour
    {
        [NonSerializedField] public BossTree_RootImpale_item? root;

        /// <summary>
        /// Looks through hidden parents too, because the root may be inactive at this time.
        /// </summary>
        protected override void Awake() => root = GetComponentInParent<BossTree_RootImpale_item>(true);

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat")) root?.TriggerPlayer();
        }
    }

    /// <summary>
    /// The death stare: a beam from the tree's eye that starts raised and sweeps back down over its duration; any
    /// stretch of it that crosses the hero's hit box hurts (walls do not stop it).
    /// </summary>
    public class BossTree_DeathStare : MonoBehaviour
    {
        public BossTree_Laze? laze;
        public float startRotation = 40f;
        public GameObject? plus;
        [NonSerializedField] public float _duration;
        [NonSerializedField] public int _atk;
        /// <summary>
        /// Shared by all stares and refilled by each cast, so Update allocates nothing. A cast
        /// reports at most 16 hits, and only the first n entries belong to it.
        /// </summary>
        private static readonly RaycastHit2D[] s_hits = new RaycastHit2D[16];

        public void Init(int damage, float duration)
        {
            _duration = duration;
            _atk = damage;
            laze?.Setup(damage);
            if (laze is not null) laze.gameObject.SetActive(false);
        }

        public void Active()
        {
            gameObject.SetActive(true);
            if (laze is not null) laze.gameObject.SetActive(true);
            transform.localRotationZ = startRotation;
            if (plus is not null) plus.SetActive(true);
            // Turns from startRotation to 0 relative to the parent, so the sweep ends on the
            // parent's own tilt. The finish hides the beam and glare but leaves this object
            // active.
            transform.TweenLocalRotation(0, _duration).Bind(this).OnFinished(() =>
            {
                if (laze is not null) laze.gameObject.SetActive(false);
                if (plus is not null) plus.SetActive(false);
            });
        }

        /// <summary>
        /// Asks the whole hierarchy, so a hidden parent also turns the damage off.
        /// </summary>
        public bool BeamShown => laze is not null && laze.gameObject.activeInHierarchy;

        protected override void Update()
        {
            if (!BeamShown) return;
            var p = transform.position;
            var r = transform.right;
            // Casts along the object's right axis, which the sweep is turning, for a length of
            // 2000 pixels in units.
            int n = Physics2D.RaycastNonAlloc(new Vector2(p.X, p.Y), new Vector2(r.X, r.Y), s_hits, 2000 / EnemyBase.PixelsPerUnit);
            for (int i = 0; i < n; i++)
            {
                if (s_hits[i].collider is { } c && c.CompareTag("PlayerCombat"))
                {
                    TreeHit.Hero(_atk);
                    // One hit per frame is enough even when several hit colliders carry the tag;
                    // the next frame casts anew.
                    break;
                }
            }
        }
    }

    /// <summary>The stare's beam look.</summary>
    public class BossTree_Laze : MonoBehaviour
    {
        [NonSerializedField] public int _atk;
        public void Setup(int atk) => _atk = atk;
    }

    /// <summary>
    /// The hard bark: from the second phase on, every few hits raise a bark plate that sends the next thrown blade
    /// back at the hero.
    /// </summary>
    public class BossTree_HardBark : MonoBehaviour
    {
        public BossTree? bossTree;
        public Collider2D? _cl;
        /// <summary>The plate drawn while the bark is up.</summary>
        public GameObject? look;
        /// <summary>
        /// True while the bark is ready to send a blade back; the next thing tagged PlayerBullet
        /// clears it.
        /// </summary>
        [NonSerializedField] public bool backDame;
        [NonSerializedField] public float hitCount;
        [NonSerializedField] public bool isInit;
        public const float ReflectTime = 0.5f;
        private Action<int>? _onHit;

        protected override void Start() => Initialize();

        public void Initialize()
        {
            bossTree ??= GetComponentInParent<BossTree>(true);
            // The delegate is created once and kept, so OnDestroy removes the same one it added.
            if (bossTree?.GetHealth is { } h) h.OnTakeDamage += _onHit ??= OnBossTreeGetDmg;
            _cl ??= GetComponent<Collider2D>();
            isInit = true;
        }

        public void InitHardBark() { if (!isInit) Initialize(); }

        protected override void OnDestroy()
        {
            if (_onHit is not null && bossTree?.GetHealth is { } h) h.OnTakeDamage -= _onHit;
        }

        public void OnBossTreeGetDmg(int dmg)
        {
            if (bossTree is null || bossTree.CurrentPhase is Phase.None or Phase.Phase1) return;
            hitCount++;
            var e1 = bossTree.GetExtraConfigData(1);
            // The phase number less 2 is the index handed to BossTree.Level. With no config three
            // hits are needed: the first two only count, the third raises the plate and resets the
            // count.
            int need = e1 is null ? 3 : BossTree.Level(e1, (int)bossTree.CurrentPhase - 2, 3);
            if (hitCount >= need)
            {
                backDame = true;
                hitCount = 0;
                if (look is not null) look.SetActive(true);
            }
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!backDame || !other.CompareTag("PlayerBullet")) return;
            backDame = false;
            if (other.GetComponentInParent<Projectile>(true) is not { IsPlayerBullet: true } blade) return;
            // Off for ReflectTime, so the bark meets nothing else while the blade starts back.
            if (_cl is not null) _cl.enabled = false;
            blade.BackDamage(bossTree?.GetExtraConfigData(1)?.ATK ?? 1);
            // After half a second the collider returns and the plate goes. Reflecting again still
            // takes a new run of hits, because backDame was cleared above.
            Tweens.Delay(ReflectTime, () =>
            {
                if (_cl is not null) _cl.enabled = true;
                if (look is not null) look.SetActive(false);
            }).Bind(this);
        }
    }
}
