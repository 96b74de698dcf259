using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Stage
{
    /// <summary>
    /// A pooled particle burst that flies to a collector: each particle entering the collector is spent, and for
    /// gems pays <see cref="value"/> gems. Particles that never arrive pay nothing.
    /// </summary>
    public abstract class RewardParticleBase : MonoBehaviour
    {
        [NonSerializedField] public ParticleSystem? ps;
        [NonSerializedField] public List<Particle> particles = new();
        public int value = 1;

        /// <summary>The object the particles fly to and are caught by.</summary>
        protected abstract Component? Collector();

        /// <summary>What one particle that arrives pays.</summary>
        protected virtual void Pay() { }

        /// <summary>Played once for the particles arriving together (gems chime as they reach the hero).</summary>
        protected virtual void Arrived() { }

        /// <summary>Aims the trigger and the pull at the collector and activates the effect, which puts itself away later.</summary>
        public void Int()
        {
            ps ??= GetComponent<ParticleSystem>();
            var target = Collector();
            if (ps is not null)
            {
                ps.triggerEnabled = true;
                ps.triggerColliders.Clear();
                if (target is not null)
                {
                    ps.triggerColliders.Add(target);
                    ps.forceTarget = target.transform;
                }
            }
            gameObject.SetActive(true);
            // back to the pool once the last particle could have flown
            GetComponent<DelayDisable>()?.Init();
        }

        protected override void OnParticleTrigger()
        {
            if (ps is null) return;
            int n = ps.GetTriggerParticles(ParticleTriggerEvent.Enter, particles);
            for (int i = 0; i < n; i++)
            {
                var p = particles[i];
                p.remainingLifetime = 0;
                particles[i] = p;
                Pay();
            }
            ps.SetTriggerParticles(ParticleTriggerEvent.Enter, particles);
            if (n > 0) Arrived();
        }
    }

    /// <summary>The gem burst: flies to the hero, one gem per particle that reaches it.</summary>
    public sealed class GemRewardParticle : RewardParticleBase
    {
        protected override Component? Collector() => Kovra.Player.Player.Instance;

        /// <summary>The gem chime of the sound set: higher and sweeter than the coin's.</summary>
        public const string ChimeClip = "gem_chime";

        protected override void Pay() => PlayerData.PlayerProp?.AddResource(ResourceType.Gem, value, false, true);

        protected override void Arrived() => Sound.PlayOneShot(ChimeClip);
    }

    /// <summary>The telekinesis gold sparkle: flies to the stage's "KovraMain" object and pays nothing.</summary>
    public sealed class GoldRewardParticle : RewardParticleBase
    {
        public const string CollectorName = "KovraMain";

        protected override Component? Collector() => GameObject.Find(CollectorName)?.transform;
    }
}
