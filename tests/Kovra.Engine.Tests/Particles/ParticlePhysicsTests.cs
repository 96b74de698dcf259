/*
 * Fires a burst of four particles at a wall in the physics world and checks who is told. A
 * recorder on the wall and another on the emitter each note the name of the other side. The wall's
 * layer is the only thing that differs between the two cases.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>Particles against the real physics world: collisions by layer, triggers by collider.</summary>
public sealed class ParticlePhysicsTests : PhysicsTestBase
{
    private sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> Hits = new();
        protected internal override void OnParticleCollision(GameObject other) => Hits.Add(other.name);
    }

    [Theory]
    [InlineData(6, true)]    // the wall's layer is in the mask: both sides hear of every hit
    [InlineData(9, false)]   // another layer: the particles fly through
    public void Particles_hit_colliders_on_their_mask_and_both_sides_are_told(int wallLayer, bool expectHits)
    {
        Recorder onWall = null!, onFlame = null!;
        Host.World.Build(() =>
        {
            var wall = Ground(new Vector2(3, 0), new Vector2(0.5f, 4), wallLayer);
            wall.gameObject.name = "wall";
            onWall = wall.gameObject.AddComponent<Recorder>();
            var flame = Make("flame", Vector2.Zero);
            flame.AddComponent<ParticleSystem>(p =>
            {
                // Zero cone angle and radius put all particles on one line, and the -90 rotation
                // aims it at the wall. At speed 8 they cover the 3 units in under 0.4 seconds,
                // well within the second simulated.
                p.rateOverTime = 0; p.startSpeed = 8; p.shape = ParticleShape.Cone; p.coneAngle = 0; p.shapeRotation = -90;
                p.shapeRadius = 0; p.startLifetime = 3; p.simulationSpace = ParticleSpace.World;
                p.collisionEnabled = true; p.collisionMask = 1 << 6; p.bursts.Add(new ParticleBurst(0, 4));
            });
            onFlame = flame.AddComponent<Recorder>();
        });
        Host.StepSeconds(1f);
        if (expectHits)
        {
            // One hit per particle on each side, so a repeated report would fail as surely as a
            // missing one.
            Assert.Equal(4, onFlame.Hits.Count);
            Assert.All(onFlame.Hits, n => Assert.Equal("wall", n));
            Assert.Equal(4, onWall.Hits.Count);
            Assert.All(onWall.Hits, n => Assert.Equal("flame", n));
        }
        else
        {
            Assert.Empty(onFlame.Hits);
            Assert.Empty(onWall.Hits);
        }
    }
}
