using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>What the skeleton components share: a rig, its pose and its animation state.</summary>
public sealed class SkeletonInstance
{
    private static readonly SkeletonData s_empty = new() { Name = "(none)" };

    public SkeletonData Data { get; }
    public Skeleton Skeleton { get; }
    public AnimationState AnimationState { get; }

    public SkeletonInstance(SkeletonData? data)
    {
        Data = data ?? s_empty;
        Skeleton = new Skeleton(Data);
        AnimationState = new AnimationState(Data) { Skeleton = Skeleton };
    }

    /// <summary>Advances the animation, poses the bones and updates their transforms.</summary>
    public void Update(float delta)
    {
        AnimationState.Update(delta);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    internal static SkeletonInstance Create(SkeletonData? data, string? rigName, string? skin, string? startAnimation, bool loop)
    {
        if (data is null && !string.IsNullOrEmpty(rigName)) data = GameHost.Current.GetModule<AnimationModule>().GetRig(rigName);
        var inst = new SkeletonInstance(data);
        if (!string.IsNullOrEmpty(skin) && inst.Skeleton.SetSkin(skin)) inst.Skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(startAnimation)) inst.AnimationState.SetAnimation(0, startAnimation, loop);
        inst.Update(0);
        return inst;
    }
}

/// <summary>Something the animation module advances each frame.</summary>
internal interface IAnimated
{
    void Advance(float scaledDelta, float unscaledDelta);
}

/// <summary>
/// A rig in the world: advanced by the animation module on game time (after the routines), drawn as shapes
/// through the draw list under the object's transform (facing mirror included).
/// </summary>
public sealed class SkeletonAnimation : Renderer, IAnimated
{
    /// <summary>Rig loaded by name through the animation module when <see cref="skeletonData"/> is not set.</summary>
    public string? rigName;
    public SkeletonData? skeletonData;
    public string? initialSkin;
    public string? startAnimation;
    public bool startLoop = true;
    /// <summary>Multiplies the animation state's time scale.</summary>
    public float timeScale = 1f;
    /// <summary>Advance on real time (keeps animating while the game is paused).</summary>
    public bool unscaledTime;

    private SkeletonInstance? _instance;

    public SkeletonInstance Instance => _instance ??= SkeletonInstance.Create(skeletonData, rigName, initialSkin, startAnimation, startLoop);
    public Skeleton Skeleton => Instance.Skeleton;
    public AnimationState AnimationState => Instance.AnimationState;
    public SkeletonData SkeletonDataAsset => Instance.Data;

    /// <summary>Raised after each frame's pose, before followers read it.</summary>
    public event Action<SkeletonAnimation>? UpdateComplete;

    /// <summary>Switches to another rig (the state starts empty).</summary>
    public void Initialize(SkeletonData? data)
    {
        skeletonData = data;
        _instance = SkeletonInstance.Create(data, rigName, initialSkin, startAnimation, startLoop);
    }

    protected internal override void Awake() => _ = Instance;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        GameHost.Current.GetModule<AnimationModule>().Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        GameHost.Current.GetModule<AnimationModule>().Remove(this);
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        Instance.Update((unscaledTime ? unscaledDelta : scaledDelta) * timeScale);
        if (UpdateComplete is not null) UpdateComplete(this);
    }

    public override Bounds2 bounds => SkeletonDrawer.Bounds(Skeleton, Affine2.FromTransform(transform));

    public override void Draw(DrawList list) =>
        SkeletonDrawer.Draw(list, Skeleton, Affine2.FromTransform(transform), DrawSpace.World, sortingLayerValue, sortingOrder, color);

    /// <summary>World position of a bone (null when there is no such bone).</summary>
    public Vector3? GetBoneWorldPosition(string bone)
    {
        var b = Skeleton.FindBone(bone);
        if (b is null) return null;
        var p = transform.TransformPoint(new Vector2(b.WorldX, b.WorldY));
        return new Vector3(p, transform.position.Z);
    }

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CopyFrom(source, map);
        _instance = null;
    }
}

/// <summary>
/// The same rig for the UI: a plain component that draws in screen space at an affine it is given
/// (by default its transform's, read as screen units), with an extra alpha.
/// </summary>
public sealed class SkeletonGraphic : Behaviour, IAnimated
{
    public string? rigName;
    public SkeletonData? skeletonData;
    public string? initialSkin;
    public string? startAnimation;
    public bool startLoop = true;
    public float timeScale = 1f;
    public bool unscaledTime;
    public Color color = Color.White;
    public float alpha = 1f;
    public int sortingLayer = SortingLayers.ValueOf("UI");
    public int sortingOrder;
    /// <summary>When true the animation module draws it after the world; a UI canvas clears this and calls <see cref="Draw"/>.</summary>
    public bool drawnByModule = true;

    private SkeletonInstance? _instance;
    private Affine2 _screen = Affine2.Identity;
    private bool _hasScreenAffine;

    public SkeletonInstance Instance => _instance ??= SkeletonInstance.Create(skeletonData, rigName, initialSkin, startAnimation, startLoop);
    public Skeleton Skeleton => Instance.Skeleton;
    public AnimationState AnimationState => Instance.AnimationState;

    public void Initialize(SkeletonData? data)
    {
        skeletonData = data;
        _instance = SkeletonInstance.Create(data, rigName, initialSkin, startAnimation, startLoop);
    }

    /// <summary>Places the rig on screen (reference units, y up); replaces the transform's affine.</summary>
    public void SetScreenAffine(in Affine2 m) { _screen = m; _hasScreenAffine = true; }

    public Affine2 ScreenAffine => _hasScreenAffine ? _screen : Affine2.FromTransform(transform);

    protected internal override void Awake() => _ = Instance;
    protected internal override void OnEnable() => GameHost.Current.GetModule<AnimationModule>().Add(this);
    protected internal override void OnDisable() => GameHost.Current.GetModule<AnimationModule>().Remove(this);

    void IAnimated.Advance(float scaledDelta, float unscaledDelta) =>
        Instance.Update((unscaledTime ? unscaledDelta : scaledDelta) * timeScale);

    /// <summary>Adds the rig's commands in screen space.</summary>
    public void Draw(DrawList list)
    {
        var tint = color;
        tint.A = (byte)Math.Clamp((int)(color.A * Math.Clamp(alpha, 0f, 1f)), 0, 255);
        if (tint.A == 0) return;
        SkeletonDrawer.Draw(list, Skeleton, ScreenAffine, DrawSpace.Screen, sortingLayer, sortingOrder, tint);
    }

    public Bounds2 bounds => SkeletonDrawer.Bounds(Skeleton, ScreenAffine);

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CopyFrom(source, map);
        _instance = null;
    }
}

/// <summary>
/// Keeps its object on a bone of another skeleton (a weapon or a second rig in the hero's hand):
/// position, and optionally rotation, updated right after the skeleton is posed.
/// </summary>
public sealed class BoneFollower : Behaviour, IAnimated
{
    public SkeletonAnimation? skeletonAnimation;
    public string boneName = "";
    public bool followRotation = true;
    public bool followZ;
    public Vector2 offset;

    private Bone? _bone;
    private Skeleton? _boneOf;

    public Bone? bone => Resolve();

    protected internal override void OnEnable() => GameHost.Current.GetModule<AnimationModule>().AddFollower(this);
    protected internal override void OnDisable() => GameHost.Current.GetModule<AnimationModule>().Remove(this);

    private Bone? Resolve()
    {
        if (skeletonAnimation is null || skeletonAnimation.IsDestroyed) return null;
        var sk = skeletonAnimation.Skeleton;
        if (_boneOf != sk || _bone is null || _bone.Data.Name != boneName)
        {
            _boneOf = sk;
            _bone = sk.FindBone(boneName);
            if (_bone is null) Log.Once($"follow:{sk.Data.Name}:{boneName}", $"Rig '{sk.Data.Name}' has no bone '{boneName}'");
        }
        return _bone;
    }

    /// <summary>Moves the object onto the bone now.</summary>
    public void Snap()
    {
        var b = Resolve();
        if (b is null) return;
        var owner = skeletonAnimation!.transform;
        var world = owner.TransformPoint(b.LocalToSkeleton(offset));
        float z = followZ ? owner.position.Z : transform.position.Z;
        transform.position = new Vector3(world, z);
        if (!followRotation) return;
        var axis = owner.TransformVector(new Vector3(b.A, b.B, 0)).XY();
        bool mirrored = owner.isMirrored;
        float deg = MathHelper.ToDegrees(MathF.Atan2(axis.Y, mirrored ? -axis.X : axis.X));
        transform.eulerAngles = new Vector3(0, mirrored ? 180 : 0, deg);
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta) => Snap();
}

/// <summary>
/// Advances every skeleton on the frame's game time (after routines) and moves bone followers after them;
/// draws screen-space skeleton graphics after the world. Also the rig library: rigs by name, from registered
/// builders or from "rigs/NAME.json" under the content root, loaded once per host.
/// </summary>
public sealed class AnimationModule : HostModule
{
    private readonly List<IAnimated?> _skeletons = new();
    private readonly List<BoneFollower?> _followers = new();
    private readonly List<SkeletonGraphic> _graphics = new();
    private readonly Dictionary<string, SkeletonData?> _rigs = new(StringComparer.Ordinal);
    private bool _compact;

    public int SkeletonCount => _skeletons.Count;

    internal void Add(IAnimated a)
    {
        if (!_skeletons.Contains(a)) _skeletons.Add(a);
        if (a is SkeletonGraphic g && !_graphics.Contains(g)) _graphics.Add(g);
    }

    internal void AddFollower(BoneFollower f) { if (!_followers.Contains(f)) _followers.Add(f); }

    internal void Remove(IAnimated a)
    {
        int i = _skeletons.IndexOf(a);
        if (i >= 0) { _skeletons[i] = null; _compact = true; }
        if (a is BoneFollower f) { int j = _followers.IndexOf(f); if (j >= 0) { _followers[j] = null; _compact = true; } }
        if (a is SkeletonGraphic g) _graphics.Remove(g);
    }

    /// <summary>Registers a rig under a name (archetype-built rigs); replaces any loaded one.</summary>
    public void RegisterRig(string name, SkeletonData data) => _rigs[name] = data;

    /// <summary>The rig of that name, or null (logged once) when it is missing or malformed.</summary>
    public SkeletonData? GetRig(string name)
    {
        if (_rigs.TryGetValue(name, out var d)) return d;
        var path = Path.Combine(Host.ContentRoot, "rigs", name + ".json");
        d = RigJson.Load(path);
        _rigs[name] = d;
        return d;
    }

    protected internal override void OnAdvance(float scaledDelta, float unscaledDelta)
    {
        for (int i = 0; i < _skeletons.Count; i++)
        {
            var s = _skeletons[i];
            if (s is null) continue;
            try { s.Advance(scaledDelta, unscaledDelta); } catch (Exception e) { Log.Exception(e, s as EngineObject); }
        }
        for (int i = 0; i < _followers.Count; i++)
        {
            var f = _followers[i];
            if (f is null) continue;
            try { f.Snap(); } catch (Exception e) { Log.Exception(e, f); }
        }
        if (_compact)
        {
            _compact = false;
            _skeletons.RemoveAll(static s => s is null);
            _followers.RemoveAll(static s => s is null);
        }
    }

    protected internal override void OnDraw(DrawList list)
    {
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.drawnByModule) continue;
            try { g.Draw(list); } catch (Exception e) { Log.Exception(e, g); }
        }
    }
}
