using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// A box that hurts every health component it overlaps, at most once per <see cref="timeBetweenHit"/> seconds of
    /// play (one interval for the whole damager, not per target). The box follows the object's scale and mirror,
    /// and moves to the other side when the followed sprite's mirroring differs from what it was at wake.
    /// </summary>
    public class Damager : MonoBehaviour
    {
        /// <summary>Listeners of a hit on a health component.</summary>
        public sealed class DamagableEvent
        {
            private readonly List<Action<Damager, Health>> _listeners = new();
            public void AddListener(Action<Damager, Health> a) { if (a is not null) _listeners.Add(a); }
            public void RemoveListener(Action<Damager, Health> a) => _listeners.Remove(a);
            public void Invoke(Damager d, Health h)
            {
                for (int i = 0; i < _listeners.Count; i++)
                    try { _listeners[i](d, h); } catch (Exception e) { Log.Exception(e, d); }
            }
        }

        /// <summary>Listeners of an overlap that was not hurt (no health, or the interval still closed).</summary>
        public sealed class NonDamagableEvent
        {
            private readonly List<Action<Damager>> _listeners = new();
            public void AddListener(Action<Damager> a) { if (a is not null) _listeners.Add(a); }
            public void RemoveListener(Action<Damager> a) => _listeners.Remove(a);
            public void Invoke(Damager d)
            {
                for (int i = 0; i < _listeners.Count; i++)
                    try { _listeners[i](d); } catch (Exception e) { Log.Exception(e, d); }
            }
        }

        public int damage = 1;
        public Vector2 offset = new(1.5f, 1f);
        public Vector2 size = new(2.5f, 1f);
        public bool offsetBasedOnSpriteFacing = true;
        public SpriteRenderer? spriteRenderer;
        public bool canHitTriggers;
        public bool disableDamageAfterHit;
        public bool forceRespawn;
        public bool ignoreInvincibility;
        public int hittableLayers = ~0;
        [NonSerializedField] public DamagableEvent OnDamageableHit = new();
        [NonSerializedField] public NonDamagableEvent OnNonDamageableHit = new();
        [NonSerializedField] public bool canHit = true;
        public float timeBetweenHit = 1f;

        private bool m_SpriteOriginallyFlipped;
        private bool m_CanDamage = true;
        private ContactFilter2D m_AttackContactFilter;
        private readonly Collider2D[] m_AttackOverlapResults = new Collider2D[10];
        private Transform? m_DamagerTransform;
        private Collider2D? m_LastHit;
        private Action? _reopen;

        public Collider2D? LastHit => m_LastHit;
        public bool CanDamage => m_CanDamage;

        public void EnableDamage() => m_CanDamage = true;
        public void DisableDamage() => m_CanDamage = false;

        protected override void Awake()
        {
            m_AttackContactFilter = new ContactFilter2D { useTriggers = canHitTriggers }.SetLayerMask(hittableLayers);
            if (offsetBasedOnSpriteFacing && spriteRenderer is not null) m_SpriteOriginallyFlipped = spriteRenderer.flipX;
            m_DamagerTransform = transform;
        }

        /// <summary>The box's two corners in the world this step.</summary>
        public void GetArea(out Vector2 pointA, out Vector2 pointB)
        {
            var t = m_DamagerTransform ?? transform;
            var s = t.lossyScale;
            var o = new Vector2(offset.X * s.X, offset.Y * s.Y);
            if (offsetBasedOnSpriteFacing && spriteRenderer is not null && spriteRenderer.flipX != m_SpriteOriginallyFlipped) o.X = -o.X;
            if (t.isMirrored) o.X = -o.X;   // a mirrored object carries its box to its other side
            var scaled = new Vector2(size.X * s.X, size.Y * s.Y);
            var p = t.position;
            pointA = new Vector2(p.X, p.Y) + o - scaled * 0.5f;
            pointB = pointA + scaled;
        }

        protected override void FixedUpdate()
        {
            if (!m_CanDamage) return;
            GetArea(out var a, out var b);
            int hits = Physics2D.OverlapArea(a, b, m_AttackContactFilter, m_AttackOverlapResults);
            for (int i = 0; i < hits; i++)
            {
                var col = m_AttackOverlapResults[i];
                m_AttackOverlapResults[i] = null!;
                m_LastHit = col;
                var health = col is null ? null : col.GetComponentInParent<Health>();
                if (health is not null && canHit)
                {
                    OnDamageableHit.Invoke(this, health);
                    health.TakeDamage(damage, true, 0, DamageType.None, false, null);
                    canHit = false;
                    Tweens.Delay(timeBetweenHit, _reopen ??= () => canHit = true).Bind(this);
                    if (disableDamageAfterHit) m_CanDamage = false;
                }
                else
                {
                    OnNonDamageableHit.Invoke(this);
                }
            }
        }
    }
}
