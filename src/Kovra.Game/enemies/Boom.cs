using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    public enum BoomAnimState { None = 0, Atk_Boom = 1, Down_Boom = 2, Idle_Boom = 3, inAir_Boom = 4, Atk_Boom2 = 5 }

    /// <summary>Plays a bomb's rig clips; the two blasts play its explosion particles instead.</summary>
    public class BoomAnimation : MonoBehaviour
    {
        public SkeletonAnimation? skeleton;
        public ParticleSystem? ps;
        public List<BoomAnimState> listAnimLoop = new() { BoomAnimState.inAir_Boom, BoomAnimState.Idle_Boom };

        protected override void Awake() => skeleton ??= GetComponentInChildren<SkeletonAnimation>(true);

        public SkeletonAnimation? Skeleton() => skeleton;

        public void PlayAnim(BoomAnimState anim)
        {
            if (anim == BoomAnimState.None) return;
            if (skeleton is null)
            {
                Log.Error("miss skeleton of " + gameObject.name);
                return;
            }
            if (anim is BoomAnimState.Atk_Boom or BoomAnimState.Atk_Boom2)
            {
                if (ps is not null) { ps.gameObject.SetActive(true); ps.Play(); }
                skeleton.enabled = false;   // the bomb itself is gone in the flash
                return;
            }
            skeleton.AnimationState.SetAnimation(0, anim.ToString(), listAnimLoop.Contains(anim));
        }
    }

    /// <summary>
    /// A bomb: one that goes off where it is made, one armed by the hero's touch (which then goes off two seconds of
    /// real time later, pause or not), one on a fuse, or one lobbed at the hero that goes off on impact. Its blast
    /// hurts the hero even mid-dash, hurts each enemy in reach once and sets off stage objects.
    /// </summary>
    public class Boom : MonoBehaviour
    {
        public float timeTrigger = 0.6f;
        public float atkRange = 130f;
        public Rigidbody2D? rb;
        public float gravity = 2f;
        public float velocityY = 10f;
        public float timeDelay = 0.1f;
        public float timeBlink;
        public bool effect;
        public Behaviour? rotateScript;
        public BoomAnimation? boomAnimation;
        public int _atk;
        public bool _idleBoom;
        public bool _bulletBoom;
        public bool canPlayAnim = true;
        public TweenHandle tween1, tween2, tween3, tween4;

        /// <summary>How long a touched bomb waits (real time), and how soon after a blast it may react again.</summary>
        public const float TouchFuse = 2f, ReactAgain = 1.4f, BlastDelay = 0.1f, DefaultBlink = 0.25f;

        private float _blinkClock;
        private bool _red;
        private static readonly Color Red = new(255, 90, 80);

        protected override void Awake()
        {
            boomAnimation ??= GetComponent<BoomAnimation>();
            rb ??= GetComponent<Rigidbody2D>();
            if (rb is not null) rb.gravityScale = 0;
        }

        /// <summary>
        /// A copy of the bomb template at <paramref name="at"/> (turned like it when <paramref name="turned"/>),
        /// switched on and not yet armed; null, logged against <paramref name="owner"/>, when the template is missing.
        /// </summary>
        public static Boom? Make(string template, Transform at, bool turned, string owner)
        {
            if (Resources.Load<GameObject>(template) is not { } source)
            {
                Log.Error("Missing the bomb '" + template + "' of " + owner);
                return null;
            }
            var copy = Instantiate(source);
            copy.transform.position = at.position;
            if (turned) copy.transform.eulerAngles = at.eulerAngles;
            copy.SetActive(true);
            return copy.GetComponent<Boom>();
        }

        /// <summary>A bomb thrown from the muzzle <paramref name="at"/> (its position and turn) at the hero.</summary>
        public static Boom? Lob(string template, Transform at, string owner, int atk, float fuse, float blink)
        {
            var b = Make(template, at, true, owner);
            b?.InitBullet(atk, fuse, blink);
            return b;
        }

        public void Init(int atk, float timeDropDown, float timeExplode, float timeBlinkBoom)
        {
            _atk = atk;
            boomAnimation?.PlayAnim(BoomAnimState.Idle_Boom);
            if (timeDropDown >= 0)
            {
                if (timeDropDown > 0) boomAnimation?.PlayAnim(BoomAnimState.Down_Boom);
                ReadyExplosion(timeExplode + timeDropDown, timeBlinkBoom);
                float fuse = timeExplode;
                if (timeDropDown <= 0) Explode(fuse);
                else tween1 = Tweens.Delay(timeDropDown, () => Explode(fuse)).Bind(this);
            }
            if (timeExplode < 0)
            {
                if (rb is not null) rb.gravityScale = gravity;
                _idleBoom = true;
            }
        }

        public void InitBullet(int atk, float timeExplode, float timeBlinkBoom)
        {
            _bulletBoom = true;
            boomAnimation?.PlayAnim(BoomAnimState.Idle_Boom);
            if (rb is not null) { rb.gravityScale = gravity; rb.velocity = new Vector2(0, velocityY); }
            if (Kovra.Player.Player.Instance is { } hero)
            {
                // the time to rise and fall back to the throw's height under this gravity, a touch short
                float g = gravity * MathF.Abs(Physics2D.gravity.Y);
                float travel = MathF.Max(0.05f, 2f * velocityY / MathF.Max(0.01f, g) - timeDelay);
                tween4 = transform.TweenPositionX(hero.transform.position.X, travel).Bind(this);
            }
            if (rotateScript is not null) rotateScript.enabled = true;
            _atk = atk;
            ReadyExplosion(timeExplode, timeBlinkBoom);
        }

        public void Explode(float timeExplode)
        {
            if (timeExplode < 0) return;
            if (timeExplode == 0) Blow(BoomAnimState.Atk_Boom);
            else tween2 = Tweens.Delay(timeExplode, () => Blow(BoomAnimState.Atk_Boom)).Bind(this);
        }

        private void Blow(BoomAnimState anim)
        {
            boomAnimation?.PlayAnim(anim);
            TriggerAttack();
        }

        public void TriggerAttack() => tween3 = Tweens.Delay(BlastDelay, Blast).Bind(this);

        /// <summary>How long the bomb's last warning blink runs.</summary>
        public float FuseTime { get; private set; }

        public void ReadyExplosion(float time, float timeBlinkBoom)
        {
            FuseTime = time;
            timeBlink = timeBlinkBoom == 0 ? DefaultBlink : timeBlinkBoom;
            effect = true;
            _blinkClock = 0;
            SetRed(true);
            Tweens.Delay(MathF.Max(0, time), () => effect = false).Bind(this);
        }

        protected override void Update()
        {
            if (!_red && !effect) return;
            _blinkClock += Time.deltaTime;
            if (_blinkClock < timeBlink) return;
            _blinkClock = 0;
            if (_red) SetRed(false);
            else if (effect) SetRed(true);
        }

        private void SetRed(bool red)
        {
            _red = red;
            if (boomAnimation?.Skeleton() is { } s) s.Skeleton.Color = red ? Red : Color.White;
        }

        private static readonly HashSet<EngineObject> s_hit = new();

        /// <summary>
        /// The blast: every collider in reach on any layer. A stage object reacts once; the hero is hurt once (a dash
        /// does not save it); an enemy is hurt once through the health on it or on its parents, however many of its
        /// colliders are in reach.
        /// </summary>
        public void Blast()
        {
            HeroSounds.Play(AudioClipType.BoomExplode);
            var hits = Physics2D.OverlapCircleAll(new Vector2(transform.position.X, transform.position.Y), atkRange / EnemyBase.PixelsPerUnit);
            s_hit.Clear();
            foreach (var c in hits)
            {
                var go = c.gameObject;
                if (go.GetComponent<ITarget>() is { } target)
                {
                    if (s_hit.Add(go)) target.Attacked();
                }
                else if (go.CompareTag("PlayerCombat") && Kovra.Player.Player.Instance is { } hero)
                {
                    if (s_hit.Add(hero)) hero.TakeDamage(_atk, true, 0f, DamageType.None, false);
                }
                if (go.CompareTag("Enemy") && go.GetComponentInParent<Health>(true) is { } health && s_hit.Add(health))
                    health.TakeDamage(_atk, false, -100f, DamageType.None, false, null);
            }
            s_hit.Clear();
            Destroy(gameObject, MathF.Max(0, timeTrigger - BlastDelay));
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!canPlayAnim) return;
            if (_idleBoom && other.CompareTag("Player"))
            {
                canPlayAnim = false;
                ReadyExplosion(TouchFuse, DefaultBlink);
                tween2 = Tweens.Delay(TouchFuse, () =>
                {
                    Blow(BoomAnimState.Atk_Boom);
                    Tweens.Delay(ReactAgain, () => canPlayAnim = true).Bind(this);
                }, realTime: true).Bind(this);
            }
            else if (_bulletBoom && (other.CompareTag("Player") || other.CompareTag("Ground")))
            {
                canPlayAnim = false;
                boomAnimation?.PlayAnim(BoomAnimState.Atk_Boom2);
                if (rb is not null) { rb.gravityScale = 0; rb.velocity = Vector2.Zero; }
                tween4.Kill();
                if (rotateScript is not null) rotateScript.enabled = false;
                TriggerAttack();
                Tweens.Delay(ReactAgain, () => canPlayAnim = true).Bind(this);
            }
        }

        protected override void OnDestroy()
        {
            tween1.Kill(); tween2.Kill(); tween3.Kill(); tween4.Kill();
        }
    }
}
