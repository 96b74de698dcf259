/*
 * Moves platforms along node paths and handles what rides on them or is caught by them, with two
 * small movers for straight flight and steady turning. MovingPlatform fixes its nodes in world
 * space in Start, Init sets the first target, and FixedUpdate spends each step's travel along the
 * path. PlatformCatcher works out from the physics contacts which bodies stand on its collider,
 * stacked ones included, and from that starts the platform or applies mud and ice. DetectObject
 * carries the hero by parenting instead, and PushPlayerMovingObj reads the platform's first two
 * nodes to choose its push.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>A kinematic platform that travels along its nodes: back and forth, in a loop, once, or one lap.</summary>
    public class MovingPlatform : MonoBehaviour
    {
        public enum MovingPlatformType { BACK_FORTH = 0, LOOP = 1, ONCE = 2, LOOP_ONCE = 3 }

        public float delayTime;
        public PlatformCatcher? platformCatcher;
        public float speed = 1f;
        public MovingPlatformType platformType;
        public bool startMovingOnlyWhenVisible;
        public bool isMovingAtStart = true;
        public Vector3[] localNodes = { Vector3.Zero };
        /// <summary>
        /// Seconds to pause at the node of the same index; a node past the end of the array has no
        /// wait.
        /// </summary>
        public float[] waitTimes = { 0f };
        /// <summary>For maps: a path from the platform's place to this offset, when no nodes beyond the first are given.</summary>
        public Vector2 travel;

        /// <summary>
        /// Computed from localNodes once, in Start, so the path does not travel along with the
        /// platform and later changes to localNodes have no effect.
        /// </summary>
        private Vector3[] m_WorldNode = Array.Empty<Vector3>();
        /// <summary>
        /// m_Next is the node headed for; while it equals m_Current there is nowhere to go and
        /// FixedUpdate does nothing.
        /// </summary>
        private int m_Current, m_Next;
        private int m_Dir = 1;
        private float m_WaitTime = -1f;
        private Rigidbody2D? m_Rigidbody2D;
        private Vector2 m_Velocity;
        /// <summary>
        /// m_VeryFirstStart is armed by Init and used up by the first BecameVisible, so later
        /// sightings do not restart a stopped platform.
        /// </summary>
        private bool m_Started, m_VeryFirstStart;
        private Vector2 reverseVector = Vector2.One;
        /// <summary>
        /// Set when a LOOP_ONCE platform turns from its last node to node 0, so that the arrival
        /// there ends the lap.
        /// </summary>
        private bool loopOnce;
        private Action<VisibleBubbleUp>? _visible;

        public Vector3[] worldNode => m_WorldNode;
        /// <summary>
        /// Displacement over the last physics step, not units per second: speed 5 at a step of 0.02
        /// s gives a length of 0.1. It is zero while the platform is stopped or waiting.
        /// </summary>
        public Vector2 Velocity => m_Velocity;
        public bool Started => m_Started;
        /// <summary>The node last reached.</summary>
        public int Current => m_Current;

        protected override void Start()
        {
            m_Rigidbody2D = GetComponent<Rigidbody2D>();
            if (m_Rigidbody2D is not null) m_Rigidbody2D.isKinematic = true;
            platformCatcher ??= GetComponent<PlatformCatcher>();
            foreach (var r in GetComponentsInChildren<Renderer>(true))
            {
                var relay = r.GetComponent<VisibleBubbleUp>() ?? r.gameObject.AddComponent<VisibleBubbleUp>();
                relay.objectBecameVisible += _visible ??= BecameVisible;
            }
            // Must come before the world nodes are computed. A travel of (4, 0) gives the two
            // nodes (0, 0, 0) and (4, 0, 0); with fewer than two waits given, the first one, or 0,
            // serves both ends.
            if (localNodes.Length <= 1 && travel != Vector2.Zero)
            {
                localNodes = new[] { Vector3.Zero, new Vector3(travel, 0) };
                if (waitTimes.Length < 2) waitTimes = new[] { waitTimes.Length > 0 ? waitTimes[0] : 0f, waitTimes.Length > 0 ? waitTimes[0] : 0f };
            }
            m_WorldNode = new Vector3[localNodes.Length];
            for (int i = 0; i < localNodes.Length; i++) m_WorldNode[i] = transform.TransformPoint(localNodes[i]);
            // Until a delayed Init has run, both node indexes are 0, so even StartMoving does not
            // move the platform.
            if (delayTime > 0) Tweens.Delay(delayTime, Init).Bind(this);
            else Init();
        }

        /// <summary>
        /// Puts the path state back to node 0, heading for node 1; a single node leaves the target
        /// at 0, which means no path. The platform itself is not moved, hence the Place call in
        /// ResetPlatform.
        /// </summary>
        public void Init()
        {
            m_Current = 0;
            m_Dir = 1;
            m_Next = m_WorldNode.Length > 1 ? 1 : 0;
            m_WaitTime = waitTimes.Length > 0 ? waitTimes[0] : 0;
            m_VeryFirstStart = false;
            if (isMovingAtStart)
            {
                m_VeryFirstStart = true;
                m_Started = !startMovingOnlyWhenVisible;
            }
            else m_Started = false;
        }

        public void BecameVisible(VisibleBubbleUp obj)
        {
            if (!m_VeryFirstStart) return;
            m_Started = true;
            m_VeryFirstStart = false;
        }

        public void StartMoving() => m_Started = true;
        public void StopMoving() => m_Started = false;

        /// <summary>
        /// Flips the motion now and once more after timeBackNormal seconds. Overlapping calls
        /// cancel: a second call during the first gives forward motion again until a timer ends,
        /// and when both timers have run the sign is back to normal.
        /// </summary>
        public void TurnBack(float timeBackNormal)
        {
            reverseVector = -reverseVector;
            Tweens.Delay(timeBackNormal, () => reverseVector = -reverseVector).Bind(this);
        }

        public void ResetPlatform()
        {
            if (m_WorldNode.Length > 0) Place(new Vector2(m_WorldNode[0].X, m_WorldNode[0].Y));
            Init();
        }

        private float Wait(int node) => node < waitTimes.Length ? waitTimes[node] : 0f;

        /// <summary>
        /// Spends speed * dt units of travel, leg by leg. With speed 5 and dt 0.02 that is 0.1: a
        /// node 0.04 away is reached, and without a wait there the other 0.06 goes towards the next
        /// node, so the pace stays even across nodes.
        /// </summary>
        protected override void FixedUpdate()
        {
            m_Velocity = Vector2.Zero;
            if (!m_Started || m_Current == m_Next) return;
            float dt = Time.fixedDeltaTime;
            // The step that uses up the wait also returns: a wait of 0.05 at dt 0.02 takes three
            // steps, and motion resumes in the fourth.
            if (m_WaitTime > 0) { m_WaitTime -= dt; return; }
            float distance = speed * dt;
            var pos = Position;
            var moved = Vector2.Zero;
            // Nodes on top of each other are passed without travel; the count keeps such a path from spinning here.
            for (int guard = 2 * m_WorldNode.Length + 2; distance > 0 && guard > 0; guard--)
            {
                var target = m_WorldNode[m_Next];
                var delta = new Vector2(target.X, target.Y) - pos;
                float step = distance;
                bool stopped = false;
                // A node nearer than the travel left is reached in this leg, and step shrinks to
                // the exact gap. At exactly equal distance the platform lands on the node but
                // counts it as reached in the next step.
                if (delta.LengthSquared() < distance * distance)
                {
                    step = delta.Length();
                    int n = m_Next;
                    // The lap ends here, yet AdvanceFrom still sets m_Next to 1, so StartMoving
                    // can send the platform round again.
                    if (n == 0 && loopOnce) { m_Started = false; stopped = true; }
                    m_Current = n;
                    m_WaitTime = Wait(n);
                    AdvanceFrom(n, ref stopped);
                }
                // delta is zero when the platform already stands on the node, and normalizing it
                // would divide by zero.
                var velocity = reverseVector * (delta.LengthSquared() > 0 ? Vector2.Normalize(delta) * step : Vector2.Zero);
                var next = MoveTowards(pos, pos + velocity, speed * dt);
                moved += next - pos;
                pos = next;
                distance -= step;
                // A wait or a stop drops the travel left over in this step.
                if (m_WaitTime > 0.001f || stopped) break;
            }
            m_Velocity = moved;
            Place(pos);
        }

        /// <summary>
        /// Picks the node after n in the direction of m_Dir; platformType matters only at an end of
        /// the path. With three nodes BACK_FORTH visits 0, 1, 2, 1, 0 and LOOP visits 0, 1, 2, 0.
        /// </summary>
        private void AdvanceFrom(int n, ref bool stopped)
        {
            int count = m_WorldNode.Length;
            if (m_Dir > 0)
            {
                m_Next = n + 1;
                if (m_Next < count) return;
                switch (platformType)
                {
                    case MovingPlatformType.BACK_FORTH: m_Next = Math.Max(0, count - 2); m_Dir = -1; break;
                    case MovingPlatformType.LOOP: m_Next = 0; break;
                    // With m_Next equal to the node just reached, StartMoving has no effect until
                    // Init resets the indexes.
                    case MovingPlatformType.ONCE: m_Next = n; m_Started = false; stopped = true; break;
                    case MovingPlatformType.LOOP_ONCE: m_Next = 0; loopOnce = true; break;
                }
            }
            else
            {
                // m_Dir becomes -1 only through a BACK_FORTH turn, so the other types get here
                // when platformType is changed on the way back.
                m_Next = n - 1;
                if (m_Next >= 0) return;
                switch (platformType)
                {
                    case MovingPlatformType.BACK_FORTH: m_Next = Math.Min(1, count - 1); m_Dir = 1; break;
                    case MovingPlatformType.LOOP: m_Next = count - 1; break;
                    default: m_Next = n; m_Started = false; stopped = true; break;
                }
            }
        }

        private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
        {
            var d = to - from;
            float len = d.Length();
            return len <= maxStep || len == 0 ? to : from + d / len * maxStep;
        }

        private Vector2 Position
        {
            get { var p = transform.position; return new Vector2(p.X, p.Y); }
        }

        private void Place(Vector2 p) => transform.position = new Vector3(p.X, p.Y, 0);
    }

    /// <summary>
    /// Knows what stands on its platform (and what stands on that): starts a platform that waits for a rider, slows
    /// the hero on mud and lets other bodies drift on ice.
    /// </summary>
    public class PlatformCatcher : MonoBehaviour
    {
        /// <summary>
        /// An entry stays listed from step to step: FixedUpdate clears its two flags, Query sets
        /// inContact again on the bodies it meets, and entries left unset are removed.
        /// </summary>
        public sealed class CaughtObject
        {
            public Rigidbody2D rigidbody = null!;
            public Collider2D? collider;
            public Player? character;
            public float curVeloX;
            public bool inContact;
            public bool checkedThisFrame;

            public void Move(Vector2 movement)
            {
                // A body with a Player is skipped, so ice and outer platforms shift only the other
                // riders.
                if (!inContact || character is not null) return;
                var p = rigidbody.position + movement;
                rigidbody.transform.position = new Vector3(p.X, p.Y, rigidbody.transform.position.Z);
            }
        }

        /// <summary>Mud slows the hero to this share of its speed (20 of 37 in the tuning the stages were made for).</summary>
        public const float MudSpeedShare = 20f / 37f;

        public bool isTriggerMovingPlatform;
        public Rigidbody2D? platformRigidbody;
        public ContactFilter2D contactFilter;
        public bool isIce, isMud;

        private readonly List<CaughtObject> m_CaughtObjects = new(128);
        /// <summary>
        /// One buffer for all queries; each Query reads its results to the end before the next call
        /// overwrites them.
        /// </summary>
        private readonly ContactPoint2D[] m_ContactPoints = new ContactPoint2D[20];
        private Collider2D? m_Collider;
        private PlatformCatcher? m_ParentCatcher;
        private Action<Vector2>? m_MoveDelegate;
        private MovingPlatform? movingPlatform;

        // What the hero had before the mud took it: restored when it steps off.
        private bool _muddy;
        private float _speedBefore;
        private bool _couldJump;

        public int CaughtObjectCount { get { int n = 0; foreach (var c in m_CaughtObjects) if (c.inContact) n++; return n; } }
        public float CaughtObjectsMass { get { float m = 0; foreach (var c in m_CaughtObjects) if (c.inContact) m += c.rigidbody.mass; return m; } }

        public bool HasCaughtObject(GameObject obj)
        {
            foreach (var c in m_CaughtObjects)
                if (c.inContact && c.collider is not null && c.collider.gameObject == obj) return true;
            return false;
        }

        protected override void Awake()
        {
            platformRigidbody ??= GetComponent<Rigidbody2D>();
            m_Collider ??= GetComponent<Collider2D>();
            movingPlatform = GetComponent<MovingPlatform>();
            // The walk goes on to the root without stopping, so with several nested catchers the
            // outermost one becomes the parent.
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.GetComponent<PlatformCatcher>() is { } outer) m_ParentCatcher = outer;
            if (m_ParentCatcher is not null) m_ParentCatcher.m_MoveDelegate += MoveCaughtObjects;
        }

        public void StartMovingPlatform() => movingPlatform?.StartMoving();

        /// <summary>
        /// Finds riders by spreading outwards: first what touches the platform's own collider, then
        /// what touches each rider found. A crate on the platform comes from the first query, a
        /// crate on top of it from the first crate's query; the passes end when one meets no
        /// unchecked rider.
        /// </summary>
        protected override void FixedUpdate()
        {
            foreach (var c in m_CaughtObjects) { c.inContact = false; c.checkedThisFrame = false; }
            if (m_Collider is not null) Query(m_Collider, platformRigidbody);
            bool again = true;
            while (again)
            {
                again = false;
                // Counting down keeps the remaining indexes valid after RemoveAt; riders that
                // Query appends meanwhile are taken in the next pass.
                for (int i = m_CaughtObjects.Count - 1; i >= 0; i--)
                {
                    var c = m_CaughtObjects[i];
                    if (!c.inContact)
                    {
                        m_CaughtObjects.RemoveAt(i);
                        if (c.character is not null && isMud) LeaveMud(c.character);
                        continue;
                    }
                    // Repeated while a rider is in contact, so a platform halted by StopMoving
                    // sets off again under it.
                    if (isTriggerMovingPlatform) StartMovingPlatform();
                    if (!c.checkedThisFrame)
                    {
                        c.checkedThisFrame = true;
                        if (c.collider is not null) Query(c.collider, c.rigidbody);
                        again = true;
                    }
                    if (c.character is { } hero)
                    {
                        if (isMud) EnterMud(hero);
                        if (isIce) Drift(c, hero);
                    }
                }
            }
        }

        /// <summary>
        /// body is the collider's own rigidbody and serves to tell which side of a contact is the
        /// other one.
        /// </summary>
        private void Query(Collider2D collider, Rigidbody2D? body)
        {
            int n = collider.GetContacts(contactFilter, m_ContactPoints);
            for (int i = 0; i < n; i++)
            {
                var contact = m_ContactPoints[i];
                var other = contact.rigidbody == body ? contact.otherRigidbody : contact.rigidbody;
                if (other is null) continue;
                var known = Find(other);
                // A listed body stays caught through any contact; the tests below apply to
                // newcomers.
                if (known is not null) { known.inContact = true; continue; }
                if (other.bodyType == RigidbodyType2D.Static || other == platformRigidbody) continue;
                // The normal must point nearly straight down: a dot product above 0.8 is within
                // about 37 degrees of it. A contact from the side gives 0 and is passed over.
                if (Vector2.Dot(contact.normal, -Vector2.UnitY) <= 0.8f) continue;
                m_CaughtObjects.Add(new CaughtObject
                {
                    rigidbody = other,
                    character = other.GetComponent<Player>(),
                    collider = contact.collider == collider ? contact.otherCollider : contact.collider,
                    curVeloX = other.velocity.X,
                    inContact = true,
                });
            }
        }

        private CaughtObject? Find(Rigidbody2D body)
        {
            foreach (var c in m_CaughtObjects) if (c.rigidbody == body) return c;
            return null;
        }

        /// <summary>
        /// Saves speed and jump state once, guarded by _muddy; saving again would record the slowed
        /// speed as the normal one. A MoveSpeed of 7.4 becomes 4.
        /// </summary>
        private void EnterMud(Player hero)
        {
            if (_muddy || MainStats.Instance is not { } stats) return;
            _muddy = true;
            _speedBefore = stats.Stats.MoveSpeed;
            _couldJump = hero.Core?._movement?.CanJump ?? true;
            stats.Stats.MoveSpeed = _speedBefore * MudSpeedShare;
            hero.LockJump(true);
        }

        /// <summary>
        /// Writes the saved speed back, so a change made to MoveSpeed during the mud is lost.
        /// Jumping is unlocked only if it was allowed before.
        /// </summary>
        private void LeaveMud(Player hero)
        {
            if (!_muddy) return;
            _muddy = false;
            if (MainStats.Instance is { } stats) stats.Stats.MoveSpeed = _speedBefore;
            hero.LockJump(!_couldJump);
        }

        /// <summary>
        /// Shifts the other riders by the hero's horizontal speed or, once the hero stands still,
        /// by a remembered speed that fades per call. A speed of 5 at dt 0.02 becomes 4.9, a shift
        /// of 0.049.
        /// </summary>
        private void Drift(CaughtObject c, Player hero)
        {
            float v = hero.Rb?.velocity.X ?? 0;
            if (v != 0) c.curVeloX = v; else v = c.curVeloX;
            c.curVeloX = v * (1f - MathF.Min(1f, Time.fixedDeltaTime));
            MoveCaughtObjects(new Vector2(c.curVeloX * 0.01f, 0));
        }

        public void MoveCaughtObjects(Vector2 velocity)
        {
            m_MoveDelegate?.Invoke(velocity);
            foreach (var c in m_CaughtObjects)
            {
                // A body the parent catcher also holds is left to the parent; otherwise it would
                // be shifted twice.
                if (m_ParentCatcher is not null && m_ParentCatcher.Find(c.rigidbody) is not null) continue;
                c.Move(velocity);
            }
        }

        /// <summary>
        /// Without this the hero would keep the slowed speed and the jump lock, since FixedUpdate
        /// no longer runs to lift them.
        /// </summary>
        protected override void OnDisable()
        {
            if (_muddy && Player.Instance is { } hero) LeaveMud(hero);
        }
    }

    /// <summary>Carries riders: the hero entering the trigger moves with it until it leaves.</summary>
    public class DetectObject : MonoBehaviour
    {
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("Player") && other.gameObject.layer != HeroPhysics.BodyLayer) return;
            other.transform.SetParent(transform, true);
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (!other.CompareTag("Player") && other.gameObject.layer != HeroPhysics.BodyLayer) return;
            // If another object has become the parent in the meantime, that parent is kept.
            if (other.transform.parent == transform) other.transform.SetParent(null, true);
        }
    }

    /// <summary>A crusher zone: pushes the hero out of a closing gap, and kills it when it stays caught too long.</summary>
    public class PushPlayerMovingObj : MonoBehaviour
    {
        public MovingPlatform? movingPlatform;
        public float timeStuckToDead = 1.5f;
        public float pushPower = 100f;
        public Player? player;
        public float timeStuck;
        public bool movingUpDown, movingLeftRight;

        /// <summary>
        /// Compares the first two nodes to find the axis of travel. A path given by travel alone
        /// gets its second node in MovingPlatform.Start, which must have run first for a flag to be
        /// set.
        /// </summary>
        protected override void Start()
        {
            movingPlatform ??= GetComponentInParent<MovingPlatform>();
            if (movingPlatform is not { localNodes.Length: >= 2 } p) return;
            movingLeftRight = p.localNodes[0].X != p.localNodes[1].X;
            movingUpDown = p.localNodes[0].Y != p.localNodes[1].Y;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("Player")) player = other.GetComponentInParent<Player>();
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (other.CompareTag("Player")) timeStuck = 0;
        }

        /// <summary>
        /// timeStuck grows with each step of contact, about 75 steps of 0.02 s for 1.5 s; from then
        /// on each call deals the damage until IsDead is true.
        /// </summary>
        protected override void OnTriggerStay2D(Collider2D other)
        {
            if (!other.CompareTag("Player") || player is null || player.IsDead()) return;
            if (timeStuck < timeStuckToDead) timeStuck += Time.fixedDeltaTime;
            else
            {
                player.Health?.SetCanHit(true);
                player.TakeDamage(99, false, 0f, DamageType.None, false);
                Log.Info("player stuck to dead");
            }
            // A path along both axes, or along neither, gives no push.
            if (movingUpDown && !movingLeftRight) player.OnPushDown(pushPower);
            else if (movingLeftRight && !movingUpDown) player.OnPushBeside(pushPower);
        }
    }

    /// <summary>Flies straight along its facing and is put away after <see cref="timeDestroy"/> seconds.</summary>
    public class MoveStraight : MonoBehaviour
    {
        public float speed;
        public float timeDestroy = 3f;
        public Rigidbody2D? rb;
        public TweenHandle tween;

        protected override void OnEnable() => Launch();

        public void SetSpeed(float moveSpeed)
        {
            speed = moveSpeed;
            Launch();
        }

        /// <summary>
        /// Sets the velocity once from the current facing, so turning the object later does not
        /// bend its flight. The old timer must be killed, or a SetSpeed after OnEnable would leave
        /// the earlier one to end the flight too soon.
        /// </summary>
        private void Launch()
        {
            rb ??= GetComponent<Rigidbody2D>();
            if (rb is not null) { var r = transform.right; rb.velocity = new Vector2(r.X, r.Y) * speed; }
            tween.Kill();
            var self = gameObject;
            // The object is switched off, not destroyed, so enabling it again launches it anew;
            // the self test covers one destroyed before the time is up.
            tween = Tweens.Delay(timeDestroy, () => { if (self) self.SetActive(false); }).Bind(this);
        }

        protected override void OnDisable() => tween.Kill();
    }

    /// <summary>Turns its object steadily about the axes its flags name.</summary>
    public class Rotator : MonoBehaviour
    {
        public float speed;
        public bool ForwardX, ForwardY, ForwardZ, ReverseX, ReverseY, ReverseZ;

        protected override void Update()
        {
            // A flat world turns only about z; turns about x and y show as the facing mirror at most.
            float a = speed * Time.deltaTime, z = 0;
            if (ForwardZ) z += a;
            if (ReverseZ) z -= a;
            // With both z flags set the sum is 0 and the transform is left alone; with ForwardZ,
            // speed 90 and a frame of 1/60 s it adds 1.5.
            if (z != 0) { var e = transform.localEulerAngles; transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + z); }
        }
    }
}
