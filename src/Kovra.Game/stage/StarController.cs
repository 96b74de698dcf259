using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;

namespace Kovra.Stage
{
    /// <summary>
    /// One of the three flame traces of a stage. Touched by the hero it counts for the run (kept through a rebirth
    /// by the run state) and fades away; a trace already collected in the run does not come back.
    /// </summary>
    public class StarController : MonoBehaviour
    {
        public enum StarIndex
        {
            Star1 = 0,
            Star2 = 1,
            Star3 = 2,
        }

        public StarIndex starIndex;

        public StarIndex Index => starIndex;
        private global::StarIndex RunIndex => (global::StarIndex)(int)starIndex;

        protected override void Start()
        {
            // the authoring sprite is hidden; the trace draws its flame
            var authoring = GetComponent<SpriteRenderer>();
            if (authoring is not null) authoring.enabled = false;
            var stats = MainStats.Instance;
            if (stats is not null)
                for (int i = 0; i < stats.ListStarIndex.Count; i++)
                    if (stats.ListStarIndex[i] == RunIndex) { gameObject.SetActive(false); return; }
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other is null || !other.CompareTag("Player")) return;
            HeroSounds.Play(AudioClipType.CollectFlameTrace, 0.3f);
            MainStats.Instance?.GetStar(RunIndex);
            var fade = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.FlameFade);
            if (fade is not null)
            {
                fade.transform.position = transform.position;
                fade.SetActive(true);
                fade.GetComponent<DelayDisable>()?.Init();
            }
            gameObject.SetActive(false);
        }
    }
}
