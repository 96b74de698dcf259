/*
 * Fills a scene with fixed scenery, a moving platform, a patrolling rig and falling bodies, then
 * lets two behaviours drive it. Build runs once and makes the physics objects through Solid and
 * Body, which pair each collider with a matching outline through Draw. After that DemoShuttle
 * moves the platform on physics steps, while DemoRigDriver walks the rig on frames and fires the
 * sparks handed to it by Build.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// A look at the physics world: ground, a kinematic platform carrying a crate back and forth, a one-way ledge and a few
/// dozen falling boxes, balls, capsules and triangles, drawn flat with outlines.
/// </summary>
public static class PhysicsDemo
{
    private static readonly Color Outline = new(30, 34, 48);
    private static readonly Color[] Palette =
    {
        new(242, 166, 90), new(106, 176, 222), new(238, 106, 124), new(140, 204, 132), new(250, 214, 110), new(176, 142, 222),
    };

    [DemoScene("PhysicsDemo")]
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 4.5f, -10);
        cam.AddComponent<Camera>(c => { c.orthographicSize = 7f; c.backgroundColor = new Color(36, 40, 56); });

        // ground and walls
        Solid("Ground", new Vector2(0, -1), new Vector2(26, 2), new Color(92, 110, 84), layer: 6);
        // Each wall is 1 wide, so the inner faces stand at x = -12 and 12. They reach from y = -1
        // to 11, starting below the ground's top at y = 0, which leaves no gap in the corners.
        Solid("Wall L", new Vector2(-12.5f, 5), new Vector2(1, 12), new Color(78, 88, 104), layer: 6);
        Solid("Wall R", new Vector2(12.5f, 5), new Vector2(1, 12), new Color(78, 88, 104), layer: 6);

        // one-way ledge: bodies pass up through it and land on top
        var ledge = Solid("Ledge", new Vector2(6.5f, 3.2f), new Vector2(5, 0.3f), new Color(196, 160, 112), layer: 16);
        ledge.AddComponent<PlatformEffector2D>();

        // moving platform with a crate riding on it
        var platform = new GameObject("Platform") { layer = 16 };
        platform.transform.position = new Vector3(-6, 2.2f, 0);
        platform.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
        platform.AddComponent<BoxCollider2D>(b => b.size = new Vector2(4, 0.4f));
        Draw(platform, Shape.Box(4, 0.4f, new Color(120, 190, 200), Outline, 0.06f));
        // The platform starts off the line between the two points, so its first leg runs from (-6,
        // 2.2) straight to To. Later legs are about 6.9 units long and take about 4.3 seconds at
        // this speed.
        platform.AddComponent<DemoShuttle>(s => { s.From = new Vector2(-8, 2.2f); s.To = new Vector2(-1.5f, 4.5f); s.Speed = 1.6f; });
        // The crate's underside starts at 2.9 - 0.4 = 2.5, just above the platform's top at 2.4,
        // so it drops into place instead of starting inside the collider.
        Body("Rider", new Vector2(-6, 2.9f), 3, 0);

        // the hero rig walking the ground and striking now and then; each strike's event throws sparks
        var hero = new GameObject("Hero rig");
        hero.transform.position = new Vector3(-3, 0, 0);
        hero.transform.localScale = new Vector3(1.2f, 1.2f, 1);
        hero.AddComponent<SkeletonAnimation>(a => { a.rigName = "hero"; a.startAnimation = "run"; a.startLoop = true; a.sortingLayerName = "Player"; });
        var sparks = new GameObject("Strike sparks");
        sparks.transform.SetParent(hero.transform, false);
        sparks.transform.localPosition = new Vector3(0.9f, 0.9f, 0);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            // With no loop, no autoplay and a zero rate, particles come only from the Emit call in
            // DemoRigDriver.
            p.loop = false; p.playOnAwake = false; p.rateOverTime = 0; p.maxParticles = 200;
            p.startLifetime = new MinMax(0.35f, 0.7f); p.startSpeed = new MinMax(2.5f, 6f); p.startSize = new MinMax(0.08f, 0.18f);
            p.startColor = new ColorRange(new Color(255, 236, 170), new Color(255, 150, 70));
            p.shape = ParticleShape.Cone; p.coneAngle = 40; p.look = ParticleLook.Spark; p.gravityModifier = 0.6f;
            p.simulationSpace = ParticleSpace.World; p.sortingLayerName = "Effect";
            // Bit 6 matches the layer of the ground and walls; the ledge and platform are on layer
            // 16, outside this mask.
            p.collisionEnabled = true; p.collisionMask = 1 << 6; p.bounce = 0.4f;
        });
        hero.AddComponent<DemoRigDriver>(d => { d.Sparks = sparks.GetComponent<ParticleSystem>(); d.MinX = -9; d.MaxX = 4; });

        // falling bodies
        var rng = new System.Random(7);
        for (int i = 0; i < 36; i++)
        {
            // Twelve columns by three rows: i = 13 gives column 1, row 1, so x is -7.4 plus up to
            // 0.4 and y is 9.5. The last column stays below x = 9.1, inside the walls.
            var at = new Vector2(-9 + (i % 12) * 1.6f + (float)rng.NextDouble() * 0.4f, 8 + (i / 12) * 1.5f);
            Body("Body " + i, at, i % 4, i % Palette.Length);
        }
    }

    /// <summary>
    /// Adds a collider but no rigid body, so the box stays put. One size feeds both collider and
    /// drawing, which keeps them aligned.
    /// </summary>
    private static GameObject Solid(string name, Vector2 center, Vector2 size, Color fill, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>(b => b.size = size);
        Draw(go, Shape.Box(size.X, size.Y, fill, Outline, 0.06f)).sortingLayerName = "Ground";
        return go;
    }

    /// <summary>
    /// The colour must be a valid Palette index, or the lookup throws. A kind other than 0, 1 or 2
    /// gives a box.
    /// </summary>
    private static void Body(string name, Vector2 at, int kind, int colour)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>();
        var fill = Palette[colour];
        switch (kind)
        {
            case 0:
                go.AddComponent<CircleCollider2D>(c => c.radius = 0.4f);
                // The spoke makes the ball's rotation visible.
                Draw(go, Shape.Circle(0.4f, fill, Outline, 0.05f), Shape.Line(Vector2.Zero, new Vector2(0.4f, 0), Outline, 0.05f));
                break;
            case 1:
                go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0.5f, 1.1f));
                // The corner radius is half the width, which rounds the ends fully to match the
                // capsule collider.
                Draw(go, Shape.RoundBox(0.5f, 1.1f, 0.25f, fill, Outline, 0.05f));
                break;
            case 2:
                {
                    var tri = new[] { new Vector2(-0.5f, -0.4f), new Vector2(0.5f, -0.4f), new Vector2(0, 0.5f) };
                    go.AddComponent<PolygonCollider2D>(p => p.points = tri);
                    Draw(go, Shape.Polygon(tri, fill, Outline, 0.05f));
                    break;
                }
            default:
                go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.8f, 0.8f));
                Draw(go, Shape.Box(0.8f, 0.8f, fill, Outline, 0.05f));
                break;
        }
    }

    private static ShapeRenderer Draw(GameObject go, params Shape[] shapes)
    {
        var r = go.AddComponent<ShapeRenderer>();
        foreach (var s in shapes) r.Add(s);
        return r;
    }
}

/// <summary>Moves its object back and forth between two points by code every physics step.</summary>
public sealed class DemoShuttle : MonoBehaviour
{
    public Vector2 From, To;
    public float Speed = 1f;
    /// <summary>
    /// False means heading for To, so the first leg goes there.
    /// </summary>
    private bool _back;

    protected internal override void FixedUpdate()
    {
        var p = transform.position;
        var target = _back ? From : To;
        var next = MoveTowards(new Vector2(p.X, p.Y), target, Speed * Time.fixedDeltaTime);
        // Exact comparison works because MoveTowards returns the target itself once it is within
        // one step.
        if (next == target) _back = !_back;
        transform.position = new Vector3(next, p.Z);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // From (0, 0) to (3, 4) with a step of 1, the length is 5 and the result is (0.6, 0.8).
        // The tiny-length test keeps the division away from zero.
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }
}

/// <summary>Walks a rig back and forth and plays an attack every few seconds; the attack's "hit" event bursts sparks.</summary>
internal sealed class DemoRigDriver : MonoBehaviour
{
    public ParticleSystem? Sparks;
    public float MinX, MaxX;
    public float Speed = 2.4f;
    /// <summary>
    /// The countdown is in seconds of walking, since Update returns before reducing it during an
    /// attack.
    /// </summary>
    private float _dir = 1, _untilAttack = 1.2f;
    private bool _attacking;
    private SkeletonAnimation? _rig;

    protected internal override void Start() => _rig = GetComponent<SkeletonAnimation>();

    protected internal override void Update()
    {
        if (_rig?.AnimationState is not { } state) return;
        // Holds both position and countdown until the Complete handler clears the flag.
        if (_attacking) return;
        var p = transform.position;
        p.X += _dir * Speed * Time.deltaTime;
        if (p.X > MaxX || p.X < MinX) { _dir = -_dir; transform.localMirrored = _dir < 0; }
        transform.position = p;
        _untilAttack -= Time.deltaTime;
        if (_untilAttack > 0) return;
        _attacking = true;
        var strike = state.SetAnimation(0, "attack", false);
        strike.OnEvent("hit", () => Sparks?.Emit(40));
        strike.Complete += _ =>
        {
            // Walking resumes only here, so the gap between strikes is 2.5 seconds plus the
            // attack's own length.
            _attacking = false;
            _untilAttack = 2.5f;
            state.SetAnimation(0, "run", true);
        };
    }
}

