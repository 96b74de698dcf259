using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>The steps a follow camera takes each frame, in order; extensions are called after each one.</summary>
public enum CameraStage { Body = 0, Aim = 1, Noise = 2, Finalize = 3 }

/// <summary>Where a follow camera is heading: after <see cref="CameraStage.Body"/> the goal before smoothing, after
/// <see cref="CameraStage.Finalize"/> the smoothed and range-clamped position the camera takes.</summary>
public struct CameraState
{
    public Vector2 RawPosition;
}

/// <summary>Adds rules to a follow camera's steps (register with <see cref="CameraFollow.AddExtension"/>).</summary>
public interface ICameraExtension
{
    void PostPipelineStageCallback(CameraFollow vcam, CameraStage stage, ref CameraState state, float deltaTime);
}

/// <summary>
/// Moves its object (the camera) after a target in LateUpdate: critically damped smoothing towards
/// target + offset (+ a look-ahead along the target's facing), then the height clamped to
/// [<see cref="minY"/>, <see cref="maxY"/>] and, when <see cref="clampX"/> is set, x to [<see cref="minX"/>, <see cref="maxX"/>].
/// The clamp is applied to the final position only. Registered extensions may change the goal after the
/// <see cref="CameraStage.Body"/> step and the final position after <see cref="CameraStage.Finalize"/>.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public Vector2 offset;
    /// <summary>Seconds to close most of the distance; 0 follows exactly.</summary>
    public float smoothTime = 0.15f;
    /// <summary>Distance looked ahead in the direction the target faces.</summary>
    public float lookAhead;
    public float minY = float.NegativeInfinity, maxY = float.PositiveInfinity;
    public bool clampX;
    public float minX = float.NegativeInfinity, maxX = float.PositiveInfinity;
    public bool useUnscaledTime;

    private Vector2 _velocity;
    private readonly List<ICameraExtension> _extensions = new();

    public void AddExtension(ICameraExtension e) { if (!_extensions.Contains(e)) _extensions.Add(e); }
    public void RemoveExtension(ICameraExtension e) => _extensions.Remove(e);

    private Vector2 RunStages(CameraStage from, CameraStage to, Vector2 position, float dt)
    {
        var state = new CameraState { RawPosition = position };
        for (var stage = from; stage <= to; stage++)
            for (int i = 0; i < _extensions.Count; i++) _extensions[i].PostPipelineStageCallback(this, stage, ref state, dt);
        return state.RawPosition;
    }

    /// <summary>Where the camera is heading this frame, before smoothing (clamped).</summary>
    public Vector2 Goal
    {
        get
        {
            if (target is null || target.IsDestroyed) { var p = transform.position; return Clamp(new Vector2(p.X, p.Y)); }
            var t = target.position;
            var g = new Vector2(t.X, t.Y) + offset;
            if (lookAhead != 0) g.X += (target.isMirrored ? -1 : 1) * lookAhead;
            return Clamp(g);
        }
    }

    public Vector2 Clamp(Vector2 p)
    {
        if (minY <= maxY) p.Y = Math.Clamp(p.Y, minY, maxY);
        if (clampX && minX <= maxX) p.X = Math.Clamp(p.X, minX, maxX);
        return p;
    }

    /// <summary>Jumps onto the goal at once (after a respawn or a scene start).</summary>
    public void SnapToTarget()
    {
        var g = RunStages(CameraStage.Body, CameraStage.Body, Goal, 0);
        _velocity = Vector2.Zero;
        g = RunStages(CameraStage.Aim, CameraStage.Finalize, Clamp(g), 0);
        transform.position = new Vector3(g, transform.position.Z);
    }

    protected internal override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        var cur3 = transform.position;
        var cur = new Vector2(cur3.X, cur3.Y);
        var goal = RunStages(CameraStage.Body, CameraStage.Body, Goal, dt);
        var next = smoothTime <= 0 || dt <= 0 ? (dt <= 0 && smoothTime > 0 ? cur : goal) : SmoothDamp(cur, goal, ref _velocity, smoothTime, dt);
        next = RunStages(CameraStage.Aim, CameraStage.Finalize, Clamp(next), dt);
        transform.position = new Vector3(next, cur3.Z);
    }

    /// <summary>Critically damped spring towards <paramref name="goal"/>.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 goal, ref Vector2 velocity, float smoothTime, float dt)
    {
        float omega = 2f / MathF.Max(0.0001f, smoothTime);
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = goal + (change + temp) * exp;
        // never overshoot
        if (Vector2.Dot(goal - current, result - goal) > 0) { result = goal; velocity = Vector2.Zero; }
        return result;
    }
}
