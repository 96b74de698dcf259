using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The tree's crow: it sits on its perch until released, hops off, chases the hero on the side the tree faces and
    /// pecks on contact, flies off once it has passed the hero, and after a while comes back from high above the tree
    /// and glides to its perch.
    /// </summary>
    public class BossTree_CrowSummon : MonoBehaviour
    {
        public enum CrowState { Idle = 0, Jump = 1, Fly = 2, FlyOut = 3, FlyIn = 4, Attack = 5, Landing = 6 }

        /// <summary>Height above the tree at which the crow reappears for its return.</summary>
        public const float ReturnHeight = 17f;
        /// <summary>How far above the hero's feet the crow aims.</summary>
        public const float ChaseHeight = 2f;

        public BossTree? bossTree;
        public BossTree_Crow? crow;
        public float timeFlyIn = 6f;
        [NonSerializedField] public bool lockChangeState;
        [NonSerializedField] public SkeletonAnimation? _skeleton;
        [NonSerializedField] public Rigidbody2D? _rb;
        [NonSerializedField] public CrowState _crowState;
        private Action? _flyIn;

        public float speed => bossTree?.GetExtraConfigData(4)?.Speed ?? 5f;
        public CrowState State => _crowState;

        private int BossFacing => bossTree?.Core?._movement?.FacingDirection ?? -1;
        private Transform CrowTransform => (crow ?? (MonoBehaviour)this).transform;

        protected override void Start()
        {
            bossTree ??= GetComponentInParent<BossTree>(true);
            _skeleton = GetComponentInChildren<SkeletonAnimation>(true);
            _rb = GetComponentInChildren<Rigidbody2D>(true);
            TreeHit.Loop(_skeleton, "Idle");
            _crowState = CrowState.Idle;
        }

        protected override void Update()
        {
            var t = CrowTransform;
            switch (_crowState)
            {
                case CrowState.Idle:
                    if (bossTree?.CrowPos is { } perch) t.position = perch.position;
                    break;
                case CrowState.Fly:
                    if (Kovra.Player.Player.Instance is not { } hero) break;
                    var h = hero.transform.position;
                    if ((h.X - t.position.X) * BossFacing > 0) StepTowards(t, new Vector2(h.X, h.Y + ChaseHeight));
                    else
                    {
                        if (_rb is not null) _rb.velocity = new Vector2(speed * BossFacing, 0);
                        _crowState = CrowState.FlyOut;
                    }
                    break;
                case CrowState.FlyIn:
                    if (bossTree?.CrowPos is not { } home) break;
                    var goal = new Vector2(home.position.X, home.position.Y);
                    StepTowards(t, goal);
                    if (new Vector2(t.position.X, t.position.Y) == goal) Landing();
                    break;
            }
        }

        private void StepTowards(Transform t, Vector2 goal)
        {
            var from = new Vector2(t.position.X, t.position.Y);
            float max = speed * Time.deltaTime;
            var d = goal - from;
            float len = d.Length();
            var next = len <= max ? goal : from + d / len * max;
            t.position = new Vector3(next, t.position.Z);
        }

        /// <summary>The tree lets the crow go; it comes back after <see cref="timeFlyIn"/> whatever it is doing.</summary>
        public void Active()
        {
            if (crow is not null) crow.gameObject.SetActive(true);
            _crowState = CrowState.Jump;
            TreeHit.Once(_skeleton, "Jump", Fly);
            Tweens.Delay(timeFlyIn, _flyIn ??= FlyIn).Bind(this);
        }

        private void FlyIn()
        {
            _crowState = CrowState.FlyIn;
            lockChangeState = true;
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            if (bossTree is not null)
            {
                var p = bossTree.transform.position;
                CrowTransform.position = new Vector3(p.X, p.Y + ReturnHeight, CrowTransform.position.Z);
            }
            TreeHit.Loop(_skeleton, "Flying");
        }

        public void Fly()
        {
            TreeHit.Loop(_skeleton, "Flying");
            if (!lockChangeState) _crowState = CrowState.Fly;
        }

        /// <summary>A peck: the crow hovers, hurts the hero and chases on.</summary>
        public void Attack()
        {
            TreeHit.Once(_skeleton, "Attack", Fly);
            if (_rb is not null) _rb.velocity = Vector2.Zero;
            if (!lockChangeState) _crowState = CrowState.Attack;
            TreeHit.Hero(bossTree?.GetExtraConfigData(4)?.ATK ?? 1);
        }

        public void Landing()
        {
            _crowState = CrowState.Landing;
            TreeHit.Once(_skeleton, "Landing", () =>
            {
                TreeHit.Loop(_skeleton, "Idle");
                _crowState = CrowState.Idle;
                lockChangeState = false;
            });
        }

        public void OnEnemyDead()
        {
            if (crow is not null) crow.gameObject.SetActive(false);
        }
    }

    /// <summary>On the crow's trigger: a touch of the visible hero's hit box is a peck.</summary>
    public class BossTree_Crow : MonoBehaviour
    {
        public BossTree_CrowSummon? crowSummon;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat") && TreeHit.HeroVisible) crowSummon?.Attack();
        }
    }
}
