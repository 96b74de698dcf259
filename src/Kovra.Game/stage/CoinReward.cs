using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The drop of every enemy and breakable box: gold as pooled bags (split so that no bag carries more than
    /// <see cref="maxCoinInOneBag"/>) and gems as a pooled burst of particles that fly to the hero.
    /// </summary>
    public class CoinReward : MonoBehaviour
    {
        public int maxCoinInOneBag = 1000;

        /// <summary>A push of 100 × (−4..3) sideways and 100 × (0..2) upwards.</summary>
        public static Vector2 RandomForce() => new(100f * Rand.Range(-4, 4), 100f * Rand.Range(0, 3));

        /// <summary>Drops <paramref name="number"/> gold as bags around this object.</summary>
        public void Reward(int number)
        {
            if (number <= maxCoinInOneBag)
            {
                GenGoldBag(number, Vector2.Zero);
                return;
            }
            var force = RandomForce();
            int full = maxCoinInOneBag > 0 ? number / maxCoinInOneBag : 0;
            for (int i = 0; i < full; i++)
            {
                GenGoldBag(maxCoinInOneBag, force);
                number -= maxCoinInOneBag;
                force = RandomForce();
            }
            GenGoldBag(number, force);
        }

        /// <summary>Bursts <paramref name="number"/> gem particles 1 unit above this object; each that reaches the hero pays a gem.</summary>
        public void RewardGem(int number)
        {
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.Gem);
            var ps = go?.GetComponent<ParticleSystem>();
            if (go is null || number <= 0 || ps is null) return;
            var gem = go.GetComponent<GemRewardParticle>();
            gem?.Int();
            var p = transform.position;
            go.transform.position = new Vector3(p.X, p.Y + 1f, p.Z);
            go.SetActive(true);
            RewardParticle.Burst(ps, number);
        }

        /// <summary>One bag of <paramref name="coin"/> gold, pushed by <paramref name="addforce"/> after its landing delay.</summary>
        public void GenGoldBag(int coin, Vector2 addforce)
        {
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.Coin);
            var bag = go?.GetComponent<GoldBag>();
            if (go is null || bag is null) return;
            go.transform.position = DropPoint(go.transform.position);
            float delay = Rand.Range(1, 5) / 10f;
            if (addforce.LengthSquared() < 1e-10f)
            {
                bag.Init(coin, 0f);
                return;
            }
            bag.Init(coin, delay);
            bag.PushAfter(delay, addforce);
        }

        /// <summary>Flying kinds drop from their body, the strong goblin from its raised belt, the rest from their feet.</summary>
        private Vector3 DropPoint(Vector3 fallback)
        {
            if (DropFromCombat(gameObject))
            {
                var combat = GetComponentInChildren<Combat>();
                return combat is not null ? combat.transform.position : fallback;
            }
            var p = transform.position;
            if (DropRaised(gameObject)) return new Vector3(p.X, p.Y + 2.1f, p.Z);
            return p;
        }

        /// <summary>Whether an enemy drops from its hit box (the bats). The enemy kinds set it; none by default.</summary>
        public static Func<GameObject, bool> DropFromCombat = static _ => false;
        /// <summary>Whether an enemy drops 2.1 units up (the strong goblin). The enemy kinds set it; none by default.</summary>
        public static Func<GameObject, bool> DropRaised = static _ => false;
    }

    /// <summary>The shared burst of the gem and gold particle effects.</summary>
    public static class RewardParticle
    {
        public const float ForceDelay = 2f;

        /// <summary>Burst 0 fires <paramref name="count"/> at once; the pull to the collector starts 2 s of real time later.</summary>
        public static void Burst(ParticleSystem ps, int count)
        {
            ps.SetBurst(0, new ParticleBurst(0f, count));
            ps.externalForcesEnabled = false;
            Tweens.Delay(ForceDelay, () => { if (!ps.IsDestroyed) ps.externalForcesEnabled = true; }, realTime: true).Bind(ps);
            ps.Play();
        }
    }
}
