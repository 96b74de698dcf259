using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>A thrown thing's start: the velocity it leaves with and how long it flies to its aim point.</summary>
    public readonly struct LaunchData
    {
        public readonly Vector2 initialVelocity;
        public readonly float timeToTarget;

        public LaunchData(Vector2 initialVelocity, float timeToTarget)
        {
            this.initialVelocity = initialVelocity;
            this.timeToTarget = timeToTarget;
        }
    }

    /// <summary>The closed-form lob shared by everything an enemy throws on an arc (boulders, water).</summary>
    public static class BallisticArc
    {
        /// <summary>
        /// The launch from <paramref name="from"/> that tops out <paramref name="peak"/> above it under the (downward,
        /// already scaled) gravity <paramref name="g"/> and comes down on <paramref name="to"/>. The caller keeps the peak
        /// at or above the target; a flight of no time gets no sideways speed.
        /// </summary>
        public static LaunchData Solve(Vector3 from, Vector3 to, float peak, float g)
        {
            float dx = to.X - from.X, dy = to.Y - from.Y;
            float rise = MathF.Sqrt(-2f * peak / g);
            float fall = MathF.Sqrt(MathF.Max(0f, 2f * (dy - peak) / g));
            float time = rise + fall;
            float vy = MathF.Sqrt(-2f * g * peak) * -MathF.Sign(g);
            float vx = time > 0 ? dx / time : 0f;
            return new LaunchData(new Vector2(vx, vy), time);
        }
    }
}
