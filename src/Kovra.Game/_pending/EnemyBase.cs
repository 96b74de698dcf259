/*
 * Holds an enemy's configuration and passes hits on to the Health component beside it. Awake
 * prepares the configuration and finds the Core, which Start then needs to register the enemy with
 * the core's combat part. A death only raises a counter.
 */
using Kovra.Data;
using Kovra.Defines;

namespace Kovra.Enemy
{
    /// <summary>Placeholder until the enemy framework lands: configuration, damage intake and death, as the core and health call them.</summary>
    public class EnemyBase : Kovra.Engine.MonoBehaviour
    {
        public EnemyType enemyType;
        public bool manualConfig;
        public EnemyConfig enemyConfig = new();
        public Core? Core;
        public DamageType deadBy;
        public Kovra.Engine.Transform? playerCheck;
        public int DeadCount { get; private set; }

        public EnemyConfig EnemyConfig => EnemyConfigs.Resolve(enemyType, enemyConfig, manualConfig);

        protected override void Awake()
        {
            EnemyConfigs.ApplyWakeFallback(enemyConfig);
            // A Core assigned beforehand is kept; otherwise the children are searched, inactive
            // ones included.
            Core ??= GetComponentInChildren<Core>(true);
        }

        protected override void Start()
        {
            if (Core?._combat is { } combat) combat.InitEnemy(this);
        }

        public virtual bool GetDamage(int damage, float criticalRateWeapon, DamageType damageType, bool isDamageFromPlayer, Action? callback)
        {
            // With no Health on this object the hit returns false and the callback is not run.
            var health = GetComponent<Kovra.Player.Health>();
            return health is not null && health.TakeDamage(damage, false, criticalRateWeapon, damageType, isDamageFromPlayer, callback);
        }

        public virtual void OnDead() => DeadCount++;
    }
}
