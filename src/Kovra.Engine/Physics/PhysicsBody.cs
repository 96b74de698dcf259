using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Kovra.Engine;

/// <summary>
/// One body in the physics world: either a <see cref="Rigidbody2D"/>'s, or the implicit static body of a collider that
/// has none. Keeps the transform and the body in step: the transform's pose as last seen (to spot moves by code) and the
/// body's pose as last written (to skip bodies that did not move).
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld2D World;
    public readonly Body Body;
    public readonly Rigidbody2D? Rigidbody;
    public readonly Transform Transform;
    public readonly List<Collider2D> Colliders = new(2);
    public int Index = -1;

    // transform as last seen
    public int SeenVersion = -1;
    public Vector2 SeenPos;
    public float SeenRotZ;
    public bool SeenMirrored;
    // body as last written to the transform
    public Vector2 WrittenPos;
    public float WrittenAngle;

    public Vector2 CarryDelta;        // displacement by code this step (kinematic carry)
    public int CarryStamp;
    public Vector2 PreStepVelocity;
    public bool AwakeBeforeStep;
    public bool AwakeAtPass;          // awake when the world last looked for its touching pairs
    public float Cos = 1, Sin;        // body rotation, refreshed each sync
    public bool MaterialsDirty;
    public bool IndexMoved;            // waiting in the query index's list of moved bodies
    public TransformWatch? Watch;
    // whether the watch of its transform holds only this body and its colliders, as of the watch's layout
    public bool OwnWatchKnown, OwnWatchOnly;
    public bool FreezesPosition;       // its rigid body freezes x or y
    public bool SyncQueued;            // waiting for the next sync to look at it
    public bool Synced;                // looked at in the sync going on
    /// <summary>Half the thickness of the body's thinnest solid shape; infinite without solid shapes.</summary>
    public float ThinnestHalf = float.PositiveInfinity;

    public PhysicsBody(PhysicsWorld2D world, Body body, Rigidbody2D? rb, Transform transform)
    {
        World = world;
        Body = body;
        Rigidbody = rb;
        Transform = transform;
        body.Tag = this;
    }

    public bool IsStatic => Body.BodyType == BodyType.Static;

    // ---- settings from the rigid body ---------------------------------------------------------------
    public void ApplyAll()
    {
        var rb = Rigidbody;
        if (rb is null) { Body.BodyType = BodyType.Static; return; }
        ApplyType();
        Body.LinearDamping = rb.drag;
        Body.AngularDamping = rb.angularDrag;
        Body.FixedRotation = rb.freezeRotation;
        Body.SleepingAllowed = true;

        if (Body.BodyType != BodyType.Static)
        {
            Body.LinearVelocity = rb.StoredVelocity;
            Body.AngularVelocity = MathHelper.ToRadians(rb.StoredAngularVelocity);
        }
        ApplySimulated();
    }

    public void ApplyType()
    {
        var rb = Rigidbody;
        if (rb is null) return;
        var want = rb.bodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        // only moving bodies ask for continuous collision (as bullets); the rest never trigger it
        Body.IgnoreCCD = want != BodyType.Dynamic;
        if (Body.BodyType != want)
        {
            Body.BodyType = want;
            if (want == BodyType.Static) { Body.LinearVelocity = Vector2.Zero; Body.AngularVelocity = 0; }
        }
        ApplyGravityScale();
        ApplyMass();
        if (want != BodyType.Static) Body.Awake = true;
    }

    public void ApplySimulated()
    {
        bool on = Rigidbody?.simulated ?? true;
        if (Body.Enabled != on) Body.Enabled = on;
    }

    /// <summary>Bodies with a scale other than 1 get their gravity from the world each step instead of the engine.</summary>
    public void ApplyGravityScale() => Body.IgnoreGravity = Rigidbody is { } rb && rb.gravityScale != 1f;

    public void ApplyMass()
    {
        if (Rigidbody is not { } rb || Body.BodyType != BodyType.Dynamic) return;
        float area = 0;
        float thinnest = float.PositiveInfinity;
        foreach (var f in Body.FixtureList)
            if (!f.IsSensor)
            {
                area += f.Shape.MassData.Area;
                thinnest = MathF.Min(thinnest, Thickness(f.Shape));
            }
        ThinnestHalf = thinnest * 0.5f;
        float density = area > 1e-9f ? rb.mass / area : 0f;
        foreach (var f in Body.FixtureList)
        {
            float d = f.IsSensor ? 0f : density;
            if (f.Shape.Density != d) f.Shape.Density = d;
        }
        Body.ResetMassData();
        if (area <= 1e-9f) Body.Mass = rb.mass;
    }

    /// <summary>The least width of a shape across any direction (a line has none).</summary>
    private static float Thickness(nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        switch (shape)
        {
            case CircleShape circle: return 2 * circle.Radius;
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                var n = polygon.Normals;
                float least = float.PositiveInfinity;
                // a convex outline is thinnest across one of its own edges
                for (int i = 0; i < v.Count; i++)
                {
                    float far = 0;
                    for (int j = 0; j < v.Count; j++) far = MathF.Max(far, Vector2.Dot(n[i], v[i] - v[j]));
                    least = MathF.Min(least, far);
                }
                return float.IsFinite(least) ? least + 2 * polygon.Radius : 0;
            }
            default: return 0;
        }
    }

    public void MarkMaterialsDirty()
    {
        MaterialsDirty = true;
        World.QueueSync(this);
    }

    // ---- pose ---------------------------------------------------------------------------------------
    /// <summary>
    /// Teleports the body when its transform was moved by code (or always when <paramref name="force"/>). A kinematic
    /// body remembers the displacement so that what stands on it can come along.
    /// </summary>
    public bool SyncFromTransform(bool force)
    {
        var t = Transform;
        if (!force && t.Version == SeenVersion) return false;
        var p3 = t.position;
        SeenVersion = t.Version;
        var pos = new Vector2(p3.X, p3.Y);
        float rotZ = t.worldRotationZ;
        bool mirrored = t.isMirrored;
        if (!force && pos == SeenPos && rotZ == SeenRotZ && mirrored == SeenMirrored) return false;
        bool moved = pos != SeenPos;
        SeenPos = pos; SeenRotZ = rotZ; SeenMirrored = mirrored;
        float angle = MathHelper.ToRadians(mirrored ? -rotZ : rotZ);
        var old = Body.Position;
        if (moved || angle != Body.Rotation || force)
        {
            if (Body.BodyType == BodyType.Kinematic) { CarryDelta += pos - old; World.AnyCarry = true; }
            Body.SetTransform(pos, angle);
            World.IndexBodyMoved(this);
            World.QueueSync(this);
            if (Body.BodyType != BodyType.Static && Body.Enabled) Body.Awake = true;
        }
        WrittenPos = Body.Position;
        WrittenAngle = Body.Rotation;
        RefreshRotation();
        return true;
    }

    public void RefreshRotation()
    {
        float a = Body.Rotation;
        Cos = MathF.Cos(a);
        Sin = MathF.Sin(a);
    }

    /// <summary>
    /// Writes the body's pose to the transform when it changed since the last write; <paramref name="known"/>: the
    /// transform's watch is not told (the caller looks at what it holds itself).
    /// </summary>
    public void WriteToTransform(TransformWatch? known = null)
    {
        var pos = Body.Position;
        float angle = Body.Rotation;
        bool rotChanged = angle != WrittenAngle;
        if (pos == WrittenPos && !rotChanged) return;
        var t = Transform;
        // the facing is read before the move (a move does not change it) so that the pose is worked out once
        bool mirrored = rotChanged && t.isMirrored;
        bool moved = pos != WrittenPos;
        float z = moved ? t.position.Z : 0;
        if (known is not null) t.MarkDirtyKnownTo(known);   // (nothing below reads the transform's own pose)
        if (moved) t.position = new Vector3(pos, z);
        if (rotChanged) SetGeometricAngleDeg(t, MathHelper.ToDegrees(angle), mirrored);
        WrittenPos = pos;
        WrittenAngle = angle;
        var p3 = t.position;
        SeenVersion = t.Version;
        SeenPos = new Vector2(p3.X, p3.Y);
        SeenRotZ = t.worldRotationZ;
        SeenMirrored = t.isMirrored;
        if (rotChanged) RefreshRotation();
    }

    /// <summary>The rotation a viewer sees, in degrees: a mirrored object's Euler z turns the other way.</summary>
    public static float GeometricAngleDeg(Transform t) => t.isMirrored ? -t.worldRotationZ : t.worldRotationZ;

    public static void SetGeometricAngleDeg(Transform t, float degrees) => SetGeometricAngleDeg(t, degrees, t.isMirrored);

    private static void SetGeometricAngleDeg(Transform t, float degrees, bool m) =>
        t.eulerAngles = new Vector3(0, m ? 180 : 0, m ? -degrees : degrees);

    /// <summary>The collider's object space mapped into this body's space.</summary>
    public Affine2 RelativeAffine(Transform colliderTransform)
    {
        colliderTransform.GetWorldAffine(out float a, out float b, out float c, out float d, out float tx, out float ty);
        float cs = Cos, sn = Sin;
        var bp = Body.Position;
        float dx = tx - bp.X, dy = ty - bp.Y;
        // R(-angle) · M
        return new Affine2
        {
            A = cs * a + sn * b, B = -sn * a + cs * b,
            C = cs * c + sn * d, D = -sn * c + cs * d,
            Tx = cs * dx + sn * dy, Ty = -sn * dx + cs * dy,
        };
    }
}
