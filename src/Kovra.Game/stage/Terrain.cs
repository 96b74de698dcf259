using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// Ground that gives way some seconds after it is stepped on, and grows back: "active" crumbles it (its "Drop"
    /// event takes the solid colliders away), "idle" is it whole again.
    /// </summary>
    public class ShatterGroundTrigger : MonoBehaviour
    {
        public bool isActive;
        public SkeletonAnimation? skeletonAnimation;
        public GameObject? child, otherChild;
        public float delayTime = 4f;
        public float timeReactive = 4f;

        private BoxCollider2D? _boxCollider2D, _otherBoxCollider2D;
        private TweenHandle _sequence, activeTween;
        private bool _pending;

        /// <summary>The ground can be stood on now.</summary>
        public bool Solid => _boxCollider2D is null || _boxCollider2D.enabled;

        protected override void Start()
        {
            _boxCollider2D = child?.GetComponent<BoxCollider2D>();
            _otherBoxCollider2D = otherChild?.GetComponent<BoxCollider2D>();
            if (skeletonAnimation is null) return;
            skeletonAnimation.AnimationState.Event += (_, e) => Drop(e.Name);
            skeletonAnimation.AnimationState.Complete += OnComplete;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (isActive || _pending) return;
            int layer = other.gameObject.layer;
            if (!other.CompareTag("Player") && layer != 8 && layer != HeroPhysics.BodyLayer) return;
            _pending = true;
            activeTween = Tweens.Delay(delayTime, () =>
            {
                skeletonAnimation?.AnimationState.SetAnimation(0, "active", false);
                isActive = true;
                _pending = false;
            }).Bind(this);
        }

        public void Drop(string eventName)
        {
            if (eventName != "Drop") { Log.Warning("dont had this event"); return; }
            SetSolid(false);
        }

        private void OnComplete(TrackEntry entry)
        {
            if (entry.Animation.Name != "active") return;
            _sequence.Kill();
            _sequence = Tweens.Delay(timeReactive, () =>
            {
                isActive = false;
                skeletonAnimation?.AnimationState.SetAnimation(0, "idle", false);
                Tweens.Delay(0.6f, () => SetSolid(true)).Bind(this);
            }).Bind(this);
        }

        private void SetSolid(bool on)
        {
            if (_boxCollider2D is not null) _boxCollider2D.enabled = on;
            if (_otherBoxCollider2D is not null) _otherBoxCollider2D.enabled = on;
        }
    }

    /// <summary>The cover of a hidden passage: a thrown blade breaks it for the rest of the run, a blast only until the next load.</summary>
    public class HiddenGround : MonoBehaviour, ITarget
    {
        public GameObject? cover;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerBullet")) return;
            var at = (transform.parent ?? transform).position;
            MainStats.Instance?.OnHiddenGroundBreak(new Vector2(at.X, at.Y));
            other.gameObject.SetActive(false);
            if (cover) Destroy(cover);
        }

        public void Attacked() { if (cover) Destroy(cover); }
    }

    /// <summary>A hidden passage: gone for good once broken in this run; otherwise its borders frame the hidden area.</summary>
    public class HiddenGroundController : MonoBehaviour
    {
        public LineRenderer2D? left, right, top;
        public ShapeRenderer? hiddenGround;

        protected override void Start()
        {
            var p = transform.position;
            if (MainStats.Instance is { } stats)
                foreach (var broken in stats.ListHidenGroundPos)
                    if (broken == new Vector2(p.X, p.Y)) { Destroy(gameObject); return; }
            if (hiddenGround is null) return;
            var b = hiddenGround.bounds;
            var local = hiddenGround.transform.localPosition;
            float L = local.X - b.size.X / 2, R = local.X + b.size.X / 2, B = local.Y - b.size.Y / 2, T = local.Y + b.size.Y / 2;
            left?.SetPoints(new Vector2(L - 0.5f, T), new Vector2(L - 0.5f, B));
            top?.SetPoints(new Vector2(L - 0.2f, T + 0.5f), new Vector2(R + 0.2f, T + 0.5f));
            right?.SetPoints(new Vector2(R + 0.5f, B), new Vector2(R + 0.5f, T));
        }
    }

    /// <summary>A border piece drawn as a thick stone line between two points (the passage fits its ends).</summary>
    public class LineRenderer2D : MonoBehaviour
    {
        public Color colour = new(120, 110, 100);
        public float width = 0.5f;
        public Vector2 a, b;

        public void SetPoints(Vector2 from, Vector2 to)
        {
            a = from; b = to;
            var r = GetComponent<ShapeRenderer>() ?? gameObject.AddComponent<ShapeRenderer>(x => x.sortingLayerName = "Ground");
            r.Shapes.Clear();
            r.Add(Shape.Line(a, b, TrapLooks.Outline, width + 0.08f));
            r.Add(Shape.Line(a, b, colour, width));
        }
    }

    /// <summary>An unseen trigger that starts, or turns back, the platform it belongs to when the hero touches it.</summary>
    public class InvisibleGround : MonoBehaviour
    {
        public Renderer? img;
        public bool hitPlayerStartMove = true;
        public bool hitPlayerReturn;
        public float timeBackNomal = 1f;
        public bool hitPlayerPush;
        public TriggerRockFallFx? rockFallFx;

        private MovingPlatform? _movingPlatform;
        private BoxCollider2D? _boxCollider2D;

        protected override void Start()
        {
            _movingPlatform = GetComponentInParent<MovingPlatform>();
            img ??= GetComponent<Renderer>();
            if (img is not null) img.enabled = false;
            _boxCollider2D = GetComponent<BoxCollider2D>();
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("Player")) return;
            if (hitPlayerReturn) _movingPlatform?.TurnBack(timeBackNomal);
            if (hitPlayerStartMove)
            {
                _movingPlatform?.StartMoving();
                rockFallFx?.RunFx();
            }
            if (hitPlayerPush) Log.Info(" push player ");
        }
    }

    /// <summary>A rock fall played once, unless the hero already died at this run's boss.</summary>
    public class TriggerRockFallFx : MonoBehaviour
    {
        public ParticleSystem? rockFallPS;
        public bool isPlayed;

        public void RunFx()
        {
            if (isPlayed || (MainStats.Instance?.PositionWhenPlayerDied ?? Vector3.Zero) != Vector3.Zero) return;
            rockFallPS?.Play();
            isPlayed = true;
        }
    }

    /// <summary>
    /// Fits box colliders to a terrain piece traced by an edge collider in any direction: which way it runs
    /// (flat or upright), which way its surface faces, and the box that matches.
    /// </summary>
    public abstract class BoxColliderAdjustForSpriteShape : MonoBehaviour
    {
        public BoxCollider2D? boxCol;
        public EdgeCollider2D? edgeCol;

        protected Vector2 First => edgeCol is { points.Length: > 0 } e ? e.points[0] : Vector2.Zero;
        protected Vector2 Last => edgeCol is { points.Length: > 0 } e ? e.points[^1] : Vector2.Zero;
        protected Vector2 Mid => (First + Last) / 2;
        protected float Ax => MathF.Abs(Last.X - First.X);
        protected float Ay => MathF.Abs(Last.Y - First.Y);

        public virtual bool IsHorizontalForm() => MathF.Abs(Last.Y - First.Y) < 0.5f;
        public virtual void SetCollider() { if (IsHorizontalForm()) SetColliderInHorizontalForm(); else SetColliderInVerticalForm(); }
        public virtual void SetColliderInHorizontalForm() { }
        public virtual void SetColliderInVerticalForm() { }
        public virtual bool IsFacingUp() => Last.X > First.X;
        public virtual bool IsFacingLeft() => Last.Y > First.Y;

        protected override void Start() => SetCollider();

        protected void Fit(BoxCollider2D? box, Vector2 offset, Vector2 size)
        {
            if (box is null) return;
            box.offset = offset;
            box.size = size;
        }
    }

    /// <summary>The ground piece's solid box and, on an ancestor, a second slightly smaller box behind its surface.</summary>
    public class BoxColliderAdjust : BoxColliderAdjustForSpriteShape
    {
        public BoxCollider2D? parentBoxCol;
        public float modifyOffsetY = 0.75f;
        public float modifyOffsetX = 0.75f;

        protected override void Awake()
        {
            boxCol ??= GetComponent<BoxCollider2D>();
            edgeCol ??= GetComponentInParent<EdgeCollider2D>();
        }

        public override bool IsHorizontalForm()
        {
            if (!base.IsHorizontalForm()) return false;
            float angle = parentBoxCol is null ? 0 : parentBoxCol.transform.localEulerAngles.Z;
            return (int)MathF.Round(angle / 90f) % 2 == 0;
        }

        public override void SetColliderInHorizontalForm()
        {
            bool up = IsFacingUp();
            var offset = new Vector2(Mid.X, First.Y + (up ? -modifyOffsetY : modifyOffsetY));
            var size = new Vector2(Ax, 0.5f);
            Fit(boxCol, offset, size);
            Fit(parentBoxCol, offset + (up ? new Vector2(0, 0.5f) : new Vector2(0, -0.5f)), size - new Vector2(0.3f, 0.2f));
        }

        public override void SetColliderInVerticalForm()
        {
            bool left = IsFacingLeft();
            var offset = new Vector2(First.X + (left ? modifyOffsetX : -modifyOffsetX), Mid.Y);
            var size = new Vector2(0.5f, Ay);
            Fit(boxCol, offset, size);
            Fit(parentBoxCol, offset + (left ? new Vector2(-0.5f, 0) : new Vector2(0.5f, 0)), size - new Vector2(0.2f, 0.3f));
        }
    }

    /// <summary>Moss walls: a box one unit thick along the piece, and the two small ground caps shown only upright.</summary>
    public class MossWallAdjustCollider : BoxColliderAdjustForSpriteShape
    {
        public float modifyOffsetY = 0.5f, modifyOffsetX = 0.448f;
        public float modifySizeXHorizontal = 0.7f, modifySizeYHorizontal = 0.1f, modifySizeXVertical, modifySizeYVertical;
        public Vector2 scaleSize = new(0.9f, 0.05f);
        public GameObject? normalGroundUp, normalGroundDown;

        protected override void Awake()
        {
            boxCol ??= GetComponent<BoxCollider2D>();
            edgeCol ??= GetComponent<EdgeCollider2D>();
            normalGroundUp?.SetActive(false);
            normalGroundDown?.SetActive(false);
        }

        public override void SetColliderInHorizontalForm() =>
            Fit(boxCol, new Vector2(Mid.X, First.Y + (IsFacingUp() ? -modifyOffsetY : modifyOffsetY)), new Vector2(Ax - modifySizeXHorizontal, 1 - modifySizeYHorizontal));

        public override void SetColliderInVerticalForm()
        {
            foreach (var cap in new[] { normalGroundUp, normalGroundDown })
                if (cap is not null) cap.transform.localScale = new Vector3(scaleSize.X, scaleSize.Y, 0);
            Fit(boxCol, new Vector2(First.X + (IsFacingLeft() ? modifyOffsetX : -modifyOffsetX), Mid.Y), new Vector2(1 - modifySizeXVertical, Ay - modifySizeYVertical));
        }
    }

    /// <summary>A one-way floor piece: its box along the piece and its effector's surface turned to face out.</summary>
    public class OneSideFloorAdjustBoxCollider : BoxColliderAdjustForSpriteShape
    {
        public PlatformEffector2D? platform;

        protected override void Awake()
        {
            boxCol ??= GetComponent<BoxCollider2D>();
            edgeCol ??= GetComponent<EdgeCollider2D>();
            platform ??= GetComponent<PlatformEffector2D>();
        }

        public override void SetColliderInHorizontalForm()
        {
            if (platform is not null) platform.rotationalOffset = IsFacingUp() ? 0 : 180;
            Fit(boxCol, new Vector2(Mid.X, First.Y), new Vector2(Ax, 1));
        }

        public override void SetColliderInVerticalForm()
        {
            if (platform is not null) platform.rotationalOffset = IsFacingLeft() ? 90 : -90;
            Fit(boxCol, new Vector2(First.X, Mid.Y), new Vector2(1, Ay));
        }
    }

    /// <summary>A door: fitted like the other pieces, it opens (its platform runs) when the enemy guarding it dies.</summary>
    public class ActivateDoor : BoxColliderAdjustForSpriteShape
    {
        public MovingPlatform? movingPlatform;
        public Health? enemyHealth;

        private Action? _open;

        protected override void Awake()
        {
            boxCol ??= GetComponent<BoxCollider2D>();
            edgeCol ??= GetComponent<EdgeCollider2D>();
        }

        public override void SetColliderInHorizontalForm() => Fit(boxCol, new Vector2(Mid.X, First.Y), new Vector2(Ax, 1));
        public override void SetColliderInVerticalForm() => Fit(boxCol, new Vector2(First.X, Mid.Y), new Vector2(1, Ay));

        protected override void Start()
        {
            base.Start();
            if (enemyHealth is not null) enemyHealth.OnDeath += _open ??= StartMove;
        }

        public void StartMove() => movingPlatform?.StartMoving();

        protected override void OnDestroy() { if (enemyHealth && _open is not null) enemyHealth!.OnDeath -= _open; }
    }

    /// <summary>Passes ground entering and leaving its trigger on to what the stage wired to it.</summary>
    public class GroundTrigger : MonoBehaviour
    {
        public event Action? OnGroundEnter, OnGroundExit;

        protected override void OnTriggerEnter2D(Collider2D other) { if (other.CompareTag("Ground")) OnGroundEnter?.Invoke(); }
        protected override void OnTriggerExit2D(Collider2D other) { if (other.CompareTag("Ground")) OnGroundExit?.Invoke(); }
    }

    /// <summary>Shows the swap statue's hint while the hero stands by it.</summary>
    public class SwapStatueIconShow : MonoBehaviour
    {
        public GameObject? iconPanel;

        protected override void Start() => iconPanel?.SetActive(false);
        protected override void OnTriggerEnter2D(Collider2D other) { if (other.CompareTag("PlayerCombat")) iconPanel?.SetActive(true); }
        protected override void OnTriggerExit2D(Collider2D other) { if (other.CompareTag("PlayerCombat")) iconPanel?.SetActive(false); }
    }

    /// <summary>Spikes laid along a flat piece move to the layer thrown blades treat as ground.</summary>
    public class ChangeSpikeLayer : MonoBehaviour
    {
        public BoxColliderAdjust? boxAdjust;

        protected override void Start()
        {
            boxAdjust ??= GetComponent<BoxColliderAdjust>();
            if (boxAdjust is not null && boxAdjust.IsHorizontalForm()) gameObject.layer = 24;
        }
    }
}
