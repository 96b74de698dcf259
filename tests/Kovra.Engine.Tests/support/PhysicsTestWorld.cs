/*
 * Gives physics tests a fresh host and short helpers that place boxes and balls in it, plus a
 * component that logs the physics callbacks its object gets. The base constructor creates the host
 * before a test body runs, and the static helpers depend on that, since they reach the world
 * through GameHost.Current. Disposing the test disposes the host with it. A test adds
 * CallbackRecorder to an object, steps the host and then reads what was recorded.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>Builds small physics scenes on a fresh host.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected readonly GameHost Host;

    protected PhysicsTestBase()
    {
        Host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-physics-tests") });
    }

    public void Dispose() => Host.Dispose();

    protected static GameObject Make(string name, Vector2 position, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(position, 0);
        return go;
    }

    /// <summary>A static box (no body) centred at <paramref name="center"/>.</summary>
    protected static BoxCollider2D Ground(Vector2 center, Vector2 size, int layer = 6)
    {
        var go = Make("Ground", center, layer);
        return go.AddComponent<BoxCollider2D>(b => b.size = size);
    }

    protected static Rigidbody2D DynamicBox(Vector2 position, Vector2 size, int layer = 0, string name = "Box")
    {
        var go = Make(name, position, layer);
        Rigidbody2D rb = null!;
        // Body and collider are added in one Build call. The body comes out through the captured
        // local, so the return below relies on Build having run the callback by then.
        GameHost.Current.World.Build(() =>
        {
            rb = go.AddComponent<Rigidbody2D>();
            go.AddComponent<BoxCollider2D>(b => b.size = size);
        });
        return rb;
    }

    protected static Rigidbody2D DynamicCircle(Vector2 position, float radius, int layer = 0, string name = "Ball")
    {
        var go = Make(name, position, layer);
        Rigidbody2D rb = null!;
        GameHost.Current.World.Build(() =>
        {
            rb = go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>(c => c.radius = radius);
        });
        return rb;
    }

    protected static Vector2 Pos(GameObject go) { var p = go.transform.position; return new Vector2(p.X, p.Y); }
    protected static Vector2 Pos(Component c) => Pos(c.gameObject);
}

/// <summary>Records every physics callback it receives, in order.</summary>
public sealed class CallbackRecorder : MonoBehaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision2D> Collisions = new();
    /// <summary>
    /// Taken from the first contact on collision enter and stay. A callback without contacts leaves
    /// the earlier value standing, so clear it before checking a later hit.
    /// </summary>
    public Vector2 LastNormal;
    /// <summary>
    /// Set by trigger and collision enters only; stays and exits leave it alone, so it still names
    /// the last object met after the two have parted.
    /// </summary>
    public Collider2D? LastOther;

    protected internal override void OnTriggerEnter2D(Collider2D other) { Events.Add("TriggerEnter:" + other.name); LastOther = other; }
    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay:" + other.name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.name);
    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        Events.Add("CollisionEnter:" + c.collider.name);
        if (c.contactCount > 0) LastNormal = c.GetContact(0).normal;
        LastOther = c.collider;
    }
    protected internal override void OnCollisionStay2D(Collision2D c) { Events.Add("CollisionStay:" + c.collider.name); if (c.contactCount > 0) LastNormal = c.GetContact(0).normal; }
    protected internal override void OnCollisionExit2D(Collision2D c) => Events.Add("CollisionExit:" + c.collider.name);

    /// <summary>
    /// Matches the start of the entry, case included: "CollisionEnter" counts enters with any
    /// object, while "CollisionEnter:Ground" counts those whose name begins with Ground, so
    /// "Ground2" would count too.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
