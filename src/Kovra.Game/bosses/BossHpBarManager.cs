using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Enemy;
using Kovra.Player;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>Where the phase markers of one boss kind stand on the bar, as fractions from the left.</summary>
    public class BossHpPhase
    {
        public EnemyType bossType;
        public float[] hpOnPhase = Array.Empty<float>();
    }

    /// <summary>
    /// The heads-up display's boss health bar: the boss name, a bar with phase markers and the weakness icons. It
    /// remembers the last health shown after the boss is gone, so a main boss can be restored after a rebirth.
    /// </summary>
    public class BossHpBarManager : ManualSingletonMono<BossHpBarManager>
    {
        [NonSerializedField] public int bossHealth;
        [NonSerializedField] public int curentHealth;
        public ParticleSystem? healthChangeParticle;
        public Slider? healthSlider;
        public Text? enemyNameTxt;
        public EnemyElementIcon? elementIconPrefab;
        public Transform? elementContainer;
        public GameObject? decorObj;
        public RectTransform? decorContainer;
        [NonSerializedField] public Health? health;
        [NonSerializedField] public EnemyType enemyType;
        [NonSerializedField] public float decorContainerSize;
        public BossHpPhase[] ListBossHpPhase = Array.Empty<BossHpPhase>();
        [NonSerializedField] public List<GameObject> listDecorHpPhase = new();

        public int CurrentBossHealth => curentHealth;
    }
}
