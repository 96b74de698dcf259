using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player.Prototype
{
    /// <summary>A body that copies its velocity each frame and hands it to <see cref="ComputeVelocity"/>.</summary>
    public class PhysicsObject : MonoBehaviour
    {
        public Rigidbody2D? rb;
        public Vector2 velocity;

        protected override void Awake()
        {
            rb = GetComponent<Rigidbody2D>();
            Log.Debug("Init");
        }

        protected override void Update()
        {
            if (rb is not null) velocity = rb.velocity;
            Log.Debug("Init");
            ComputeVelocity();
        }

        protected virtual void ComputeVelocity() => Log.Debug(velocity.ToString());
    }

    /// <summary>Marks the early controller's actor; no behaviour of its own.</summary>
    public class PlayerActor : MonoBehaviour
    {
        public PlayerController? playerController;
    }
}
