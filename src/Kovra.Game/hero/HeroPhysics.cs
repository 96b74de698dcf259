using Kovra.Engine;
using Kovra.Data;
using Kovra.Utils;

namespace Kovra.Player
{
    /// <summary>The hero's physical tuning and the collision-layer matrix (config/physics.json).</summary>
    public class HeroPhysics
    {
        /// <summary>Layer of the hero's body: rides moving platforms and sets off crumbling ground.</summary>
        public const int BodyLayer = 27;
        /// <summary>Layer of the hero's hittable collider.</summary>
        public const int HitLayer = 10;
        public const int EnemyLayer = 9;

        public float gravity = -9.81f;
        public float gravityScale = 3.4f;
        public float maxFallSpeed = 22f;
        public float mass = 1f;
        public float groundCheckRadius = 0.22f;
        public float wallCheckDistance = 0.72f;
        public float timeAnimJump2 = 0.45f;
        public int whatIsGround = GameAsset.DefaultGroundMask | (1 << 24);
        public int whatIsWall = GameAsset.DefaultGroundMask;
        public int whatIsStaticGround = (1 << 6) | (1 << 18);
        /// <summary>Per layer, the layers its colliders meet; layers not listed keep the engine's default (all).</summary>
        public Dictionary<int, List<int>> layerMatrix = new();

        public static HeroPhysics Load()
        {
            var p = ConfigFile.Load<HeroPhysics>("physics");
            if (!(p.gravityScale > 0) || !float.IsFinite(p.gravityScale)) p.gravityScale = 3.4f;
            if (!(p.maxFallSpeed > 0)) p.maxFallSpeed = 22f;
            if (!(p.groundCheckRadius > 0)) p.groundCheckRadius = 0.22f;
            if (!(p.wallCheckDistance > 0)) p.wallCheckDistance = 0.72f;
            if (!(p.timeAnimJump2 > 0)) p.timeAnimJump2 = 0.45f;
            return p;
        }

        /// <summary>Sets the world's gravity and the layer matrix.</summary>
        public void ApplyToWorld()
        {
            if (float.IsFinite(gravity)) Physics2D.gravity = new Microsoft.Xna.Framework.Vector2(0, gravity);
            foreach (var (layer, others) in layerMatrix)
            {
                if (layer < 0 || layer > 31 || others is null) continue;
                int mask = 0;
                foreach (var o in others) if (o >= 0 && o <= 31) mask |= 1 << o;
                for (int other = 0; other < 32; other++)
                    Physics2D.IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
            }
        }
    }
}
