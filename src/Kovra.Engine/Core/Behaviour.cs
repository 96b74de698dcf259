using System.Collections;

namespace Kovra.Engine;

/// <summary>
/// A scripted component with a life cycle: Awake, OnEnable, Start, Update / FixedUpdate / LateUpdate,
/// OnDisable, OnDestroy, plus application, visibility and physics callbacks.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Running;          // OnEnable delivered and OnDisable not yet
    internal bool StartQueued;
    internal int RegistryIndex = -1;
    internal List<Routine>? OwnedRoutines;
    internal int PhysicsCallbackMask = -1;   // which physics callbacks this type overrides, worked out by the physics world

    /// <summary>Enabled behaviours receive updates while their object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) GameHost.Current.World.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => Running;

    internal void SilentEnabled(bool v) => _enabled = v;

    // ---- life cycle -------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- application --------------------------------------------------------------------------
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- visibility (raised by renderers on this object) -----------------------------------------
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    // ---- physics (raised by colliders on this object or on the body's object) --------------------
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnParticleCollision(GameObject other) { }
    protected internal virtual void OnParticleTrigger() { }

    // ---- routines -----------------------------------------------------------------------------
    /// <summary>Starts a routine; its first step runs at once. Returns null when the object is inactive.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => GameHost.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (OwnedRoutines is null) return;
        for (int i = OwnedRoutines.Count - 1; i >= 0; i--) OwnedRoutines[i].Stop();
    }

    // ---- convenience ---------------------------------------------------------------------------
    public static T Instantiate<T>(T original) where T : EngineObject => GameHost.Current.World.Instantiate(original, null, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => GameHost.Current.World.Instantiate(original, parent, worldPositionStays);
    public static T Instantiate<T>(T original, Microsoft.Xna.Framework.Vector3 position, float rotationZ, Transform? parent = null) where T : EngineObject
    {
        var copy = GameHost.Current.World.Instantiate(original, parent, false);
        var t = copy switch { GameObject g => g.transform, Component c => c.transform, _ => null };
        if (t is not null) { t.position = position; t.eulerAngles = new Microsoft.Xna.Framework.Vector3(0, 0, rotationZ); }
        return copy;
    }
}

/// <summary>The usual base for game scripts.</summary>
public abstract class MonoBehaviour : Behaviour
{
}
