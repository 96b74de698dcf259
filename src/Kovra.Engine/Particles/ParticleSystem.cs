using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>A constant or a range picked uniformly per particle.</summary>
public struct MinMax
{
    public float Min, Max;
    public MinMax(float value) { Min = value; Max = value; }
    public MinMax(float min, float max) { Min = min; Max = max; }
    public static implicit operator MinMax(float v) => new(v);
    public readonly float Pick(Random r) => Min == Max ? Min : Min + (Max - Min) * r.NextSingle();
}

/// <summary>A colour or a range between two colours picked per particle.</summary>
public struct ColorRange
{
    public Color A, B;
    public ColorRange(Color c) { A = c; B = c; }
    public ColorRange(Color a, Color b) { A = a; B = b; }
    public static implicit operator ColorRange(Color c) => new(c);
    public readonly Color Pick(Random r) => A == B ? A : Color.Lerp(A, B, r.NextSingle());
}

/// <summary>A burst of particles at a time within the cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/>.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;
    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f) { Time = time; Count = count; Cycles = cycles; Interval = interval; }
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float remainingLifetime;
    public float startLifetime;
    public float startSize;
    public float rotation;          // degrees
    public float angularVelocity;   // degrees per second
    public Color startColor;
    public uint randomSeed;
    internal byte TriggerState;     // bit 0: inside a trigger collider last step
    // the last two objects this particle collided with: touching one of them again is no new collision
    internal GameObject? HitA, HitB;

    public readonly float ageFraction => startLifetime <= 0 ? 1 : 1 - remainingLifetime / startLifetime;
}

public enum ParticleShape : byte { Point, Circle, Box, Cone }
public enum ParticleLook : byte { Circle, Square, Diamond, Spark }
public enum ParticleSpace : byte { Local, World }
public enum ParticleTriggerEvent : byte { Enter, Inside, Exit }

/// <summary>
/// Particles simulated on game time by the particle module and drawn as small shapes. Storage is a fixed pool
/// (<see cref="maxParticles"/>); nothing is allocated per frame.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // ---- main ----
    public bool loop = true;
    public float duration = 5f;
    public bool playOnAwake = true;
    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 3f;
    public MinMax startSize = 0.15f;
    public MinMax startRotation = 0f;
    public MinMax angularVelocity = 0f;
    public ColorRange startColor = Color.White;
    public float gravityModifier;
    public float simulationSpeed = 1f;
    public ParticleSpace simulationSpace = ParticleSpace.Local;
    public int maxParticles = 1000;
    public bool useUnscaledTime;
    /// <summary>Velocity lost per second, as a fraction (0 = none).</summary>
    public float drag;

    // ---- over lifetime ----
    /// <summary>Size at the end of life, as a multiple of the start size.</summary>
    public float endSizeScale = 1f;
    /// <summary>Fades alpha to zero over the life.</summary>
    public bool fadeOut = true;
    public bool useEndColor;
    public Color endColor = Color.White;

    // ---- emission ----
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    // ---- shape ----
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.1f;
    public Vector2 shapeBox = new(1, 1);
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Turns the emitter shape; 0 emits cones and boxes upward (+y).</summary>
    public float shapeRotation;

    // ---- look ----
    public ParticleLook look = ParticleLook.Circle;
    /// <summary>Length of a spark per unit of speed.</summary>
    public float sparkStretch = 0.05f;
    /// <summary>A darker rim drawn under every spark (transparent = none), so a spark reads against its own colour.</summary>
    public Color sparkOutline = Color.Transparent;
    /// <summary>Width of that rim on each side, as a fraction of the particle size.</summary>
    public float sparkOutlineWidth = 0.12f;

    // ---- force towards a target ----
    public Transform? forceTarget;
    /// <summary>Acceleration towards <see cref="forceTarget"/>, units per second squared.</summary>
    public float forceStrength;
    public bool externalForcesEnabled = true;

    // ---- collision ----
    public bool collisionEnabled;
    public int collisionMask = ~0;
    /// <summary>Collision radius as a fraction of the particle size.</summary>
    public float collisionRadiusScale = 0.5f;
    /// <summary>Fraction of the life lost on a collision (1 removes the particle).</summary>
    public float collisionLifetimeLoss = 1f;
    public float bounce = 0.3f;
    public bool sendCollisionMessages = true;

    // ---- trigger ----
    public bool triggerEnabled;
    public List<Component> triggerColliders = new();
    /// <summary>Removes particles that enter a trigger collider (after OnParticleTrigger ran).</summary>
    public bool killOnTriggerEnter;

    /// <summary>
    /// How particle collisions find what they touch: (centre, radius, layer mask) → the touched object or null.
    /// Defaults to the physics world's circle overlap; tests replace it. Reset by every new host.
    /// </summary>
    public static Func<Vector2, float, int, GameObject?> CollisionQuery = DefaultCollisionQuery;

    /// <summary>Whether a trigger component contains a world point. Reset by every new host.</summary>
    public static Func<Component, Vector2, bool> TriggerQuery = DefaultTriggerQuery;

    static ParticleSystem()
    {
        GameHost.OnHostCreated(static _ => { CollisionQuery = DefaultCollisionQuery; TriggerQuery = DefaultTriggerQuery; });
    }

    private static GameObject? DefaultCollisionQuery(Vector2 p, float r, int mask) => Physics2D.OverlapCircle(p, r, mask)?.gameObject;

    private static bool DefaultTriggerQuery(Component c, Vector2 p)
    {
        if (c is Collider2D col) return col.OverlapPoint(p);
        var own = c.gameObject.GetComponent<Collider2D>();
        return own is not null && own.OverlapPoint(p);
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing, _emitting;
    private Random _random = new(1);
    private int[] _burstFired = Array.Empty<int>();
    private readonly List<int> _triggerEnter = new(), _triggerInside = new(), _triggerExit = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _awoken;

    public int particleCount => _count;
    /// <summary>True from Play until emission has stopped and the last particle is gone.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public bool isStopped => !_playing;
    public float time => _time;
    /// <summary>The live particles (read-only view; index order changes as particles die).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    protected internal override void Awake()
    {
        _awoken = true;
        _random = new Random(GameHost.Current.Random.Next());
        EnsureCapacity();
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        GameHost.Current.GetModule<ParticleModule>().Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        GameHost.Current.GetModule<ParticleModule>().Remove(this);
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length != cap)
        {
            var n = new Particle[cap];
            int keep = Math.Min(_count, cap);
            Array.Copy(_particles, n, keep);
            _particles = n;
            _count = keep;
        }
    }

    // ---- control ----------------------------------------------------------------------------------

    public void Play()
    {
        if (!_awoken) { playOnAwake = true; return; }
        EnsureCapacity();
        if (!_emitting) { _time = 0; _emitCarry = 0; ResetBursts(); }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives. With <paramref name="clear"/> they go at once.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    public void StopEmitting() => Stop(false);

    public void Clear()
    {
        _count = 0;
        if (!_emitting) _playing = false;
    }

    /// <summary>Emits <paramref name="count"/> particles now (also while stopped).</summary>
    public void Emit(int count)
    {
        if (!_awoken) return;
        EnsureCapacity();
        for (int i = 0; i < count; i++) Spawn();
        if (_count > 0) _playing = true;
    }

    /// <summary>Replaces (or adds) burst <paramref name="index"/>.</summary>
    public void SetBurst(int index, ParticleBurst burst)
    {
        while (bursts.Count <= index) bursts.Add(default);
        bursts[index] = burst;
        ResetBursts();
    }

    private void ResetBursts()
    {
        if (_burstFired.Length < bursts.Count) _burstFired = new int[bursts.Count];
        Array.Clear(_burstFired);
    }

    // ---- simulation ---------------------------------------------------------------------------------

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        float dt = (useUnscaledTime ? unscaledDelta : scaledDelta) * simulationSpeed;
        if (dt <= 0 || !_playing) return;
        EnsureCapacity();
        if (_emitting) Emission(dt);
        Simulate(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Emission(float dt)
    {
        float next = _time + dt;
        float cycle = MathF.Max(0.0001f, duration);
        // rate over time
        _emitCarry += rateOverTime * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        // bursts, cycle by cycle so a long step keeps them all
        int guard = 0;
        while (guard++ < 1000)
        {
            float cycleEnd = cycle;
            float upTo = MathF.Min(next, cycleEnd - 1e-6f);
            FireBursts(upTo);
            if (next < cycleEnd) { _time = next; break; }
            if (!loop) { _time = cycle; _emitting = false; break; }
            next -= cycle;
            ResetBursts();
            if (next <= 0) { _time = 0; break; }
        }
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Fires every burst due by cycle time <paramref name="to"/> that has not fired yet in this cycle.</summary>
    private void FireBursts(float to)
    {
        if (_burstFired.Length < bursts.Count) { var old = _burstFired; _burstFired = new int[bursts.Count]; Array.Copy(old, _burstFired, old.Length); }
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (_burstFired[b] < cycles)
            {
                float at = burst.Time + _burstFired[b] * MathF.Max(0.0001f, burst.Interval);
                if (at > to) break;
                _burstFired[b]++;
                for (int i = 0; i < burst.Count; i++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        ref var p = ref _particles[_count++];
        var r = _random;
        float rot = MathHelper.ToRadians(shapeRotation + 90f);     // shapes point up by default
        Vector2 pos, dir;
        switch (shape)
        {
            case ParticleShape.Circle:
                {
                    float a = r.NextSingle() * MathF.Tau, d = MathF.Sqrt(r.NextSingle()) * shapeRadius;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    pos = dir * d;
                    break;
                }
            case ParticleShape.Box:
                {
                    var local = new Vector2((r.NextSingle() - 0.5f) * shapeBox.X, (r.NextSingle() - 0.5f) * shapeBox.Y);
                    float c = MathF.Cos(rot - MathF.PI / 2), s = MathF.Sin(rot - MathF.PI / 2);
                    pos = new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
                    dir = new Vector2(MathF.Cos(rot), MathF.Sin(rot));
                    break;
                }
            case ParticleShape.Cone:
                {
                    float a = rot + MathHelper.ToRadians(coneAngle) * (r.NextSingle() * 2 - 1);
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    float side = (r.NextSingle() * 2 - 1) * shapeRadius;
                    pos = new Vector2(-MathF.Sin(rot), MathF.Cos(rot)) * side;
                    break;
                }
            default:
                {
                    float a = r.NextSingle() * MathF.Tau;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    pos = Vector2.Zero;
                    break;
                }
        }
        var vel = dir * startSpeed.Pick(r);
        if (simulationSpace == ParticleSpace.World)
        {
            pos = transform.TransformPoint(pos);
            var v3 = transform.TransformVector(new Vector3(vel, 0));
            vel = new Vector2(v3.X, v3.Y);
        }
        p.position = pos;
        p.velocity = vel;
        p.startLifetime = MathF.Max(0.0001f, startLifetime.Pick(r));
        p.remainingLifetime = p.startLifetime;
        p.startSize = startSize.Pick(r);
        p.rotation = startRotation.Pick(r);
        p.angularVelocity = angularVelocity.Pick(r);
        p.startColor = startColor.Pick(r);
        p.randomSeed = (uint)r.Next();
        p.TriggerState = 0;
        p.HitA = p.HitB = null;
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector2(0, -9.81f * gravityModifier);
        bool worldSpace = simulationSpace == ParticleSpace.World;
        bool attract = externalForcesEnabled && forceTarget is not null && !forceTarget.IsDestroyed && forceStrength != 0;
        Vector2 target = default;
        if (attract)
        {
            var tp = forceTarget!.position;
            target = worldSpace ? new Vector2(tp.X, tp.Y) : ToVector2(transform.InverseTransformPoint(tp));
        }
        if (!worldSpace && gravityModifier != 0)
        {
            var g3 = transform.InverseTransformVector(new Vector3(gravity, 0));
            gravity = new Vector2(g3.X, g3.Y);
        }
        float keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            var acc = gravity;
            if (attract)
            {
                var to = target - p.position;
                float len = to.Length();
                if (len > 1e-4f) acc += to / len * forceStrength;
            }
            p.velocity = (p.velocity + acc * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
        }
        if (collisionEnabled) Collide();
        if (triggerEnabled && triggerColliders.Count > 0) Trigger();
        // compact the pool: swap the dead out
        for (int i = 0; i < _count;)
        {
            if (ps[i].remainingLifetime <= 0) ps[i] = ps[--_count];
            else i++;
        }
    }

    private Vector2 WorldOf(in Particle p) => simulationSpace == ParticleSpace.World ? p.position : transform.TransformPoint(p.position);

    private void Collide()
    {
        var ps = _particles;
        var query = CollisionQuery;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            if (p.remainingLifetime <= 0) continue;
            GameObject? hit;
            try { hit = query(WorldOf(p), MathF.Max(0.001f, p.startSize * collisionRadiusScale), collisionMask); }
            catch (Exception e) { Log.Exception(e, this); return; }
            if (hit is null || hit.IsDestroyed || hit == gameObject) continue;
            // a particle that lives on through a collision meets each object once, however long it stays on it
            if (ReferenceEquals(hit, p.HitA) || ReferenceEquals(hit, p.HitB)) continue;
            p.HitB = p.HitA;
            p.HitA = hit;
            if (collisionLifetimeLoss >= 1) p.remainingLifetime = 0;
            else
            {
                p.remainingLifetime -= p.startLifetime * MathF.Max(0, collisionLifetimeLoss);
                p.velocity = -p.velocity * bounce;
            }
            if (!sendCollisionMessages) continue;
            Deliver(gameObject, hit, collision: true);
            if (!collisionEnabled) return;   // switched off by a listener
            if (!hit.IsDestroyed) Deliver(hit, gameObject, collision: true);
            if (!collisionEnabled || IsDestroyed) return;
        }
    }

    private void Deliver(GameObject on, GameObject other, bool collision)
    {
        on.GetComponents(_behaviours);
        for (int b = 0; b < _behaviours.Count; b++)
        {
            var beh = _behaviours[b];
            if (!beh.isActiveAndEnabled) continue;
            try { if (collision) beh.OnParticleCollision(other); else beh.OnParticleTrigger(); }
            catch (Exception e) { Log.Exception(e, beh); }
        }
        _behaviours.Clear();
    }

    private void Trigger()
    {
        _triggerEnter.Clear(); _triggerInside.Clear(); _triggerExit.Clear();
        var ps = _particles;
        var query = TriggerQuery;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            if (p.remainingLifetime <= 0) continue;
            var w = WorldOf(p);
            bool inside = false;
            for (int c = 0; c < triggerColliders.Count && !inside; c++)
            {
                var col = triggerColliders[c];
                if (col is null || col.IsDestroyed) continue;
                try { inside = query(col, w); } catch (Exception e) { Log.Exception(e, this); return; }
            }
            bool was = (p.TriggerState & 1) != 0;
            if (inside && !was) _triggerEnter.Add(i);
            else if (inside) _triggerInside.Add(i);
            else if (was) _triggerExit.Add(i);
            p.TriggerState = (byte)(inside ? 1 : 0);
        }
        if (_triggerEnter.Count + _triggerInside.Count + _triggerExit.Count == 0) return;
        Deliver(gameObject, gameObject, collision: false);
        if (killOnTriggerEnter)
            for (int i = 0; i < _triggerEnter.Count; i++) ps[_triggerEnter[i]].remainingLifetime = 0;
    }

    /// <summary>Copies the particles of the current trigger event into <paramref name="into"/>; returns the count.</summary>
    public int GetTriggerParticles(ParticleTriggerEvent kind, List<Particle> into)
    {
        into.Clear();
        var idx = Indices(kind);
        for (int i = 0; i < idx.Count; i++) into.Add(_particles[idx[i]]);
        return into.Count;
    }

    /// <summary>Writes back particles read by <see cref="GetTriggerParticles"/> (a lifetime of 0 or less removes one).</summary>
    public void SetTriggerParticles(ParticleTriggerEvent kind, List<Particle> from)
    {
        var idx = Indices(kind);
        int n = Math.Min(idx.Count, from.Count);
        for (int i = 0; i < n; i++)
        {
            var p = from[i];
            ref var live = ref _particles[idx[i]];
            p.TriggerState = live.TriggerState;
            p.HitA = live.HitA;
            p.HitB = live.HitB;
            live = p;
        }
    }

    private List<int> Indices(ParticleTriggerEvent kind) => kind switch
    {
        ParticleTriggerEvent.Enter => _triggerEnter,
        ParticleTriggerEvent.Inside => _triggerInside,
        _ => _triggerExit,
    };

    /// <summary>Points trigger slot <paramref name="index"/> at a collider (or any component whose object has one).</summary>
    public void SetTriggerCollider(int index, Component? collider)
    {
        while (triggerColliders.Count <= index) triggerColliders.Add(null!);
        triggerColliders[index] = collider!;
        if (collider is not null) triggerEnabled = true;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    // ---- drawing ------------------------------------------------------------------------------------

    public override Bounds2 bounds
    {
        get
        {
            var o = transform.position;
            if (_count == 0) return new Bounds2(new Vector2(o.X, o.Y), new Vector2(o.X, o.Y));
            var b = new Bounds2(new Vector2(float.MaxValue), new Vector2(float.MinValue));
            float maxSize = 0;
            for (int i = 0; i < _count; i++)
            {
                b.Encapsulate(WorldOf(_particles[i]));
                maxSize = MathF.Max(maxSize, _particles[i].startSize);
            }
            var pad = new Vector2(maxSize * MathF.Max(1, endSizeScale));
            return new Bounds2(b.Min - pad, b.Max + pad);
        }
    }

    public override void Draw(DrawList list)
    {
        var tint = color;
        Affine2 space = simulationSpace == ParticleSpace.World ? Affine2.Identity : Affine2.FromTransform(transform);
        var ps = _particles;
        // the rims go first, all of them, so no spark's rim covers another spark
        if (look == ParticleLook.Spark && sparkOutline.A > 0 && sparkOutlineWidth > 0)
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref ps[i];
                float f = p.ageFraction;
                float size = p.startSize * (1 + (endSizeScale - 1) * f);
                if (size <= 0) continue;
                var rim = sparkOutline;
                if (fadeOut) rim.A = (byte)(rim.A * (1 - f));
                rim = SkeletonDrawer.Mul(rim, tint);
                if (rim.A == 0) continue;
                AddSpark(list, in p, space, size, rim, size * (0.35f + 2 * sparkOutlineWidth), size * sparkOutlineWidth);
            }
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            float f = p.ageFraction;
            float size = p.startSize * (1 + (endSizeScale - 1) * f);
            if (size <= 0) continue;
            var col = useEndColor ? Color.Lerp(p.startColor, endColor, f) : p.startColor;
            if (fadeOut) col.A = (byte)(col.A * (1 - f));
            col = SkeletonDrawer.Mul(col, tint);
            if (col.A == 0) continue;
            var centre = space.Apply(p.position);
            switch (look)
            {
                case ParticleLook.Spark:
                    AddSpark(list, in p, space, size, col, size * 0.35f, 0);
                    break;
                case ParticleLook.Diamond:
                    {
                        ref var c = ref list.Add(DrawShape.Polygon, DrawSpace.World, sortingLayerValue, sortingOrder);
                        float h = size * 0.5f;
                        var pts = list.ReservePoints(4, out c.PointStart);
                        float r = MathHelper.ToRadians(p.rotation), cs = MathF.Cos(r) * h, sn = MathF.Sin(r) * h;
                        pts[0] = centre + new Vector2(cs, sn);
                        pts[1] = centre + new Vector2(-sn * 0.7f, cs * 0.7f);
                        pts[2] = centre - new Vector2(cs, sn);
                        pts[3] = centre - new Vector2(-sn * 0.7f, cs * 0.7f);
                        c.PointCount = 4;
                        c.Fill = col;
                        break;
                    }
                default:
                    {
                        ref var c = ref list.Add(look == ParticleLook.Square ? DrawShape.Rect : DrawShape.Ellipse, DrawSpace.World, sortingLayerValue, sortingOrder);
                        float r = MathHelper.ToRadians(p.rotation), cs = MathF.Cos(r), sn = MathF.Sin(r);
                        c.SetAffine(cs, sn, -sn, cs, centre.X, centre.Y);
                        c.Rect = new Vector4(-size * 0.5f, -size * 0.5f, size, size);
                        c.Fill = col;
                        break;
                    }
            }
        }
    }

    /// <summary>A spark: a line along the particle's flight, <paramref name="extend"/> longer at each end.</summary>
    private void AddSpark(DrawList list, in Particle p, Affine2 space, float size, Color col, float width, float extend)
    {
        ref var c = ref list.Add(DrawShape.Line, DrawSpace.World, sortingLayerValue, sortingOrder);
        var centre = space.Apply(p.position);
        var v = p.velocity;
        if (simulationSpace == ParticleSpace.Local) v = new Vector2(space.A * v.X + space.C * v.Y, space.B * v.X + space.D * v.Y);
        float len = MathF.Max(size, v.Length() * sparkStretch) + 2 * extend;
        var dir = v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.UnitX;
        var pts = list.ReservePoints(2, out c.PointStart);
        pts[0] = centre - dir * len * 0.5f;
        pts[1] = centre + dir * len * 0.5f;
        c.PointCount = 2;
        c.Outline = col;
        c.OutlineWidth = width;
    }

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CopyFrom(source, map);
        _count = 0;
        _playing = _emitting = false;
    }
}

/// <summary>Simulates every particle system on the frame's game time, after the routines.</summary>
public sealed class ParticleModule : HostModule
{
    private readonly List<ParticleSystem?> _systems = new();
    private bool _compact;

    public override int Order => 10;

    public int SystemCount => _systems.Count;

    internal void Add(ParticleSystem s) { if (!_systems.Contains(s)) _systems.Add(s); }

    internal void Remove(ParticleSystem s)
    {
        int i = _systems.IndexOf(s);
        if (i >= 0) { _systems[i] = null; _compact = true; }
    }

    protected internal override void OnAdvance(float scaledDelta, float unscaledDelta)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s is null) continue;
            try { s.Advance(scaledDelta, unscaledDelta); } catch (Exception e) { Log.Exception(e, s); }
        }
        if (_compact)
        {
            _compact = false;
            _systems.RemoveAll(static s => s is null);
        }
    }
}
