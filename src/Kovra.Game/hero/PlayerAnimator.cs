using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>Plays the hero's body animation by state name, changes skins and blinks the body when hurt or healed.</summary>
    public class PlayerAnimator : MonoBehaviour
    {
        public SkeletonAnimation? skeleton;
        public SkeletonAnimation? fakeRightArm;
        public float timeBlink = 0.08f;
        public float timeEffect = 0.6f;
        public readonly List<PlayerAnimState> listAnimLoop = new() { PlayerAnimState.idle, PlayerAnimState.run, PlayerAnimState.bamtuong, PlayerAnimState.inAir };
        public bool effect;
        public bool isHealing;

        private Health? _health;
        private Action<int>? _onHurt, _onHeal;
        private Action? _red, _white, _effectOff;
        private TweenHandle _blink, _effectTimer;
        private static readonly string[] AnimNames = Enum.GetNames<PlayerAnimState>();

        public SkeletonAnimation? Skeleton => skeleton;

        /// <summary>The last animation asked for (none before the first).</summary>
        public PlayerAnimState Current { get; private set; }

        /// <summary>Raised when a hit is evaded, for the evade text.</summary>
        public event Action? OnMiss;

        protected override void Awake()
        {
            _health = GetComponent<Health>();
            if (_health is null) return;
            _health.OnHealthChange += _onHurt ??= _ => Effect(false);
            _health.OnHealing += _onHeal ??= _ => Effect(true);
        }

        protected override void OnDestroy()
        {
            if (_health is null) return;
            _health.OnHealthChange -= _onHurt;
            _health.OnHealing -= _onHeal;
        }

        public void PlayAnim(PlayerAnimState anim) => PlayAnim(anim, null, "");

        public void PlayAnim(PlayerAnimState anim, Action? eventCallback, string eventName)
        {
            if (anim == PlayerAnimState.none) return;
            if (skeleton is null)
            {
                Log.Error("miss skeleton of " + name);
                return;
            }
            Current = anim;
            bool loop = listAnimLoop.Contains(anim);
            var entry = skeleton.AnimationState.SetAnimation(0, AnimNames[(int)anim], loop, restart: !loop);
            if (eventCallback is not null && !string.IsNullOrEmpty(eventName)) entry.OnEvent(eventName, eventCallback);
        }

        public void ChangeSkin(PlayerSkin skinType)
        {
            if (skeleton is null) return;
            if (skeleton.Skeleton.SetSkin(skinType.ToString())) skeleton.Skeleton.SetSlotsToSetupPose();
        }

        public void ShowMiss() => OnMiss?.Invoke();

        public void Effect(bool healing)
        {
            isHealing = healing;
            ChangeColorRed();
            effect = true;
            // a later hit restarts the length rather than letting the earlier one end the blink early
            _effectTimer.Kill();
            _effectTimer = Tweens.Delay(timeEffect, _effectOff ??= () => effect = false).Bind(this);
        }

        public void ChangeColorRed()
        {
            Tint(isHealing ? new Color(140, 255, 150) : new Color(255, 110, 110));
            _blink.Kill();
            _blink = Tweens.Delay(timeBlink, _white ??= ChangeColorWhite).Bind(this);
        }

        public void ChangeColorWhite()
        {
            Tint(Color.White);
            _blink.Kill();
            if (effect) _blink = Tweens.Delay(timeBlink, _red ??= ChangeColorRed).Bind(this);
        }

        private Color _tint = Color.White;
        private byte _alpha = 255;

        /// <summary>Alpha of the body while the hero is invisible: a faint outline the player can still steer.</summary>
        public const byte GhostAlpha = 80;

        /// <summary>Fades the body to a ghost (invisibility) or back; the blink colours keep running under it.</summary>
        public void SetGhost(bool ghost)
        {
            _alpha = ghost ? GhostAlpha : (byte)255;
            Tint(_tint);
        }

        public bool IsGhost => _alpha != 255;

        private void Tint(Color c)
        {
            _tint = c;
            var shown = new Color(c.R, c.G, c.B, _alpha);
            if (skeleton is not null) skeleton.color = shown;
            if (fakeRightArm is not null) fakeRightArm.color = shown;
        }
    }

    /// <summary>
    /// The hero's contact trigger: a blade turned back by a shield hurts the hero (not while invisible or dashing)
    /// and vanishes; a fall into a "Hole" kills as soon as the hero may be hit.
    /// </summary>
    public class PlayerTrigger : MonoBehaviour
    {
        private Health? _health;
        private Player? _player;
        public CircleCollider2D? circleCollider;

        protected override void Awake()
        {
            _health = GetComponentInParent<Health>(true);
            _player = GetComponentInParent<Player>(true);
            circleCollider ??= GetComponent<CircleCollider2D>();
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerBullet")) ReflectedBlade(other);
            else CheckHole(other);
        }

        // A hole entered while the hero could not be hit (the short window after a hit) still kills once the window
        // reopens, so the hero never falls on for ever.
        protected override void OnTriggerStay2D(Collider2D other) => CheckHole(other);

        private void ReflectedBlade(Collider2D other)
        {
            if (_player is null) return;
            var state = _player.StateMachine.CurrentState;
            if (state is not null && (state == _player.InviState || state == _player.MeleAttackState)) return;
            var projectile = other.GetComponentInParent<Projectile>(true);
            if (projectile is null || projectile.IsPlayerBullet) return;
            _player.TakeDamage(projectile.Damage, false, 0f, DamageType.None, false);
            other.gameObject.SetActive(false);
        }

        private void CheckHole(Collider2D other)
        {
            if (_player is null || _health is null || !other.CompareTag("Hole")) return;
            if (_player.IsDead() || !_health.GetCanHit()) return;
            if (circleCollider is not null && other.IsTouching(circleCollider)) return;
            _player.OnDead();
        }
    }
}
