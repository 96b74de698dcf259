using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Utils;

namespace Kovra.Enemy
{
    /// <summary>
    /// The last state of every enemy: plays the death and, when it has played, leaves the remains, drops gold and gems
    /// (or pays a zone boss out and opens its victory), books a boss and removes the enemy.
    /// </summary>
    public class DeadState : State
    {
        public EnemyAnimState _animState;
        /// <summary>Drop bags and gems into the stage; cleared by zone bosses, which pay straight into the purse.</summary>
        public bool _dropRewardEffect = true;
        private bool _done;
        private bool _blockedInput;

        public DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState)
        {
            _animState = animState;
        }

        public override void Enter()
        {
            if (enemyBase.Anim is { } anim && anim.GetSkeleton() is not null) anim.PlayAnim(_animState, DeadAction);
            else
            {
                Log.Error("Miss Anim with " + enemyBase.gameObject.name);
                DeadAction();
                return;
            }
            if (BlocksInput)
            {
                PopupManager.Instance?.BockRaycastBossSlay();
                _blockedInput = true;
            }
        }

        /// <summary>
        /// A mini-boss's death holds input under the slain overlay until its announcement ends it (the zone bosses that
        /// pay straight into the purse do not, unless their kind says so).
        /// </summary>
        protected virtual bool BlocksInput =>
            config.isBoss && _dropRewardEffect && enemyBase.EnemyType is not (EnemyType.BossTree or EnemyType.OniLord);

        /// <summary>A skeleton soldier bursts into bones where its eyes were; the burst goes back to the pool after its
        /// own delay.</summary>
        private void LeaveRemains()
        {
            if (enemyBase.EnemyType != EnemyType.Skeleton_1) return;
            if (ObjectPool.Instance?.GetPoolObject(ObjectPoolType.BoneExplosion) is not { } bones) return;
            var at = enemyBase.playerCheck is { } eyes ? eyes.position : enemyBase.transform.position;
            bones.transform.position = at;
            bones.SetActive(true);
            if (bones.GetComponent<DelayDisable>() is { } off) off.Init();
        }

        public virtual void DeadAction()
        {
            if (_done || enemyBase.IsDestroyed) return;
            _done = true;
            var c = config;
            var random = GameHost.Current.Random;
            LeaveRemains();
            if (_dropRewardEffect)
            {
                if (enemyBase.CoinReward is { } reward)
                {
                    reward.Reward(c.Gold.Draw(random));
                    reward.RewardGem(c.Gem.Draw(random));
                }
                if (!c.isBoss)
                {
                    enemyBase.Destroy();
                    return;
                }
            }
            else
            {
                AdController.Instance?.Request();
                var slotOf = enemyBase.GetComponent<BossSpawn>()?.bossType ?? PlayerBoss.None;
                if (UpdateManager.Instance is not { HasInternetTime: true })
                {
                    BossSpawnManager.Instance?.KillBossNoInternet(c.Gold.Draw(random), c.Gem.Draw(random), slotOf);
                    if (_blockedInput) PopupManager.Instance?.bossSlay?.CloseAnnounce();
                    enemyBase.Destroy();
                    return;
                }
                PlayerData.PlayerProp.AddResource(ResourceType.Gold, c.Gold.Draw(random), false, true);
                PlayerData.PlayerProp.AddResource(ResourceType.Gem, c.Gem.Draw(random), false, true);
                PopupManager.Instance?.OnShowScreen(PopupName.Victory, new PopupVictory.Param
                {
                    Title = "Boss Clear", Content = "s", bossVictory = true, NoticeType = NoticeType.YesNo, btnText = string.Empty,
                }, ParentPopup.Hight);
            }
            var slot = enemyBase.GetComponent<BossSpawn>()?.bossType ?? PlayerBoss.None;
            BossSpawnManager.Instance?.KillTheBoss(slot);
            // Only a mini-boss's announcement closes the overlay; any other booking must not leave input held.
            if (_blockedInput && !BossSpawnManager.IsMiniBossSlot(slot)) PopupManager.Instance?.bossSlay?.CloseAnnounce();
            if (Kovra.Player.Player.Instance?.Health is { } h) h.canHit = true;
            enemyBase.Destroy();
        }
    }
}
