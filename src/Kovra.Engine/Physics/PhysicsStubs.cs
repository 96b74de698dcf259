using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>How a rigid body takes part in the simulation.</summary>
public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>Force applies over one physics step (scaled by the step length); Impulse changes momentum at once.</summary>
public enum ForceMode2D { Force = 0, Impulse = 1 }

[Flags]
public enum RigidbodyConstraints2D { None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezeRotation = 4, FreezePosition = 3, FreezeAll = 7 }

/// <summary>
/// Discrete bodies get continuous collision only while they move fast (over 0.1 units a step); continuous bodies
/// always get it. Either way it covers dynamic bodies too while it is on.
/// </summary>
public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }

/// <summary>
/// Friction and bounciness shared by every collider (or body) that uses it. Changing a value at run time reaches
/// every user at the next physics step, existing contacts included.
/// </summary>
public sealed class PhysicsMaterial2D
{
    private float _friction = 0.4f;
    private float _bounciness;
    internal int Version;
    /// <summary>Grows whenever any material changes (a physics sync then looks at every collider's material).</summary>
    internal static int Changes;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(string name) { this.name = name; }

    public string name { get; set; } = "PhysicsMaterial2D";
    public float friction { get => _friction; set { if (_friction == value) return; _friction = Math.Max(0, value); Changed(); } }
    private void Changed() { Version++; Interlocked.Increment(ref Changes); }
    public float bounciness { get => _bounciness; set { if (_bounciness == value) return; _bounciness = Math.Clamp(value, 0, 1); Changed(); } }
}

/// <summary>One point of contact between two colliders, seen from <see cref="otherCollider"/> (the side that asked).</summary>
public struct ContactPoint2D
{
    /// <summary>World point of contact.</summary>
    public Vector2 point;
    /// <summary>Surface normal pointing from <see cref="collider"/> towards <see cref="otherCollider"/>.</summary>
    public Vector2 normal;
    public float normalImpulse;
    public float tangentImpulse;
    /// <summary>Velocity of <see cref="rigidbody"/> minus that of <see cref="otherRigidbody"/> before the step.</summary>
    public Vector2 relativeVelocity;
    /// <summary>The collider that was touched.</summary>
    public Collider2D collider;
    /// <summary>The collider this contact belongs to (the asking side).</summary>
    public Collider2D otherCollider;
    public Rigidbody2D? rigidbody;
    public Rigidbody2D? otherRigidbody;
    public bool enabled;
}

/// <summary>
/// What a collision callback is told about a contact, from the receiving side: <see cref="collider"/> is the other
/// collider, <see cref="otherCollider"/> the receiver's own. The engine reuses these objects from step to step; copy what
/// must outlive the callback.
/// </summary>
public partial class Collision2D
{
    internal const int MaxPoints = 8;
    internal readonly ContactPoint2D[] Points = new ContactPoint2D[MaxPoints];
    private ContactPoint2D[]?[]? _exactArrays;

    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody { get; internal set; }
    public Rigidbody2D? otherRigidbody { get; internal set; }
    public Vector2 relativeVelocity { get; internal set; }
    public bool enabled { get; internal set; } = true;
    public int contactCount { get; internal set; }

    /// <summary>The other side's object (its body's object when it has one).</summary>
    public GameObject gameObject => rigidbody is not null ? rigidbody.gameObject : collider.gameObject;
    public Transform transform => gameObject.transform;

    public ContactPoint2D GetContact(int index) =>
        (uint)index < (uint)contactCount ? Points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public int GetContacts(ContactPoint2D[] contacts)
    {
        int n = Math.Min(contactCount, contacts.Length);
        Array.Copy(Points, contacts, n);
        return n;
    }

    /// <summary>The contact points (an array kept per count, so reading it does not allocate after the first time).</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            _exactArrays ??= new ContactPoint2D[]?[MaxPoints + 1];
            var arr = _exactArrays[contactCount] ??= new ContactPoint2D[contactCount];
            Array.Copy(Points, arr, contactCount);
            return arr;
        }
    }
}

/// <summary>The result of a ray cast; converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public Vector2 centroid;
    public float distance;
    /// <summary>Distance as a fraction of the cast length.</summary>
    public float fraction;

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider is null ? null : (rigidbody is not null ? rigidbody.transform : collider.transform);

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>Which colliders a query or a contact listing reports.</summary>
public struct ContactFilter2D
{
    public bool useLayerMask;
    public int layerMask;
    public bool useTriggers;
    /// <summary>When set, only contacts whose normal lies between the two angles (degrees, counter-clockwise from +x) count.</summary>
    public bool useNormalAngle;
    public float minNormalAngle;
    public float maxNormalAngle;

    /// <summary>Reports everything, triggers included.</summary>
    public static ContactFilter2D NoFilter() => new() { useTriggers = true, layerMask = ~0 };

    public ContactFilter2D SetLayerMask(int mask) { useLayerMask = true; layerMask = mask; return this; }

    public void SetNormalAngle(float min, float max) { useNormalAngle = true; minNormalAngle = min; maxNormalAngle = max; }

    internal readonly bool PassesLayer(int layer) => !useLayerMask || (layerMask & (1 << layer)) != 0;

    internal readonly bool PassesNormal(Vector2 n)
    {
        if (!useNormalAngle) return true;
        float a = MathHelper.ToDegrees(MathF.Atan2(n.Y, n.X));
        if (a < 0) a += 360;
        float lo = minNormalAngle, hi = maxNormalAngle;
        while (lo < 0) { lo += 360; hi += 360; }
        return (a >= lo && a <= hi) || (a + 360 >= lo && a + 360 <= hi);
    }
}
