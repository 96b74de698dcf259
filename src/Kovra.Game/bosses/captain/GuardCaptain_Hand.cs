using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The guard captain's gun arm: while shooting it turns its pivot towards the hero (a little above the hero's
    /// feet), keeps the drawn arm on that line and fires a sniper bullet from its muzzle every attack interval, the
    /// first half a second after the gun came up.
    /// </summary>
    public class GuardCaptain_Hand : MonoBehaviour
    {
        /// <summary>Delay from raising the gun to its first shot.</summary>
        public const float FirstShotDelay = 0.5f;

        /// <summary>The z part of the arm's authored local rotation as a quaternion, read when it wakes.</summary>
        [NonSerializedField] public float zRotation;
        public SkeletonAnimation? skeleton;
        public float speedRotate = 20f;
        public float rotationModifier;
        public GameObject? pos;
        public Transform? attackPos;
        public float hightTarget;
        [NonSerializedField] public GuardCaptain? guardCaptain;
        [NonSerializedField] public float timer;
        [NonSerializedField] public bool canAttack;

        protected override void Awake()
        {
            skeleton ??= GetComponentInChildren<SkeletonAnimation>(true);
            if (skeleton is not null)
            {
                var t = skeleton.transform;
                t.localPosition = new Vector3(t.localPosition.X, 0, t.localPosition.Z);
            }
            zRotation = MathF.Sin(MathHelper.ToRadians(transform.localRotationZ) / 2f);
            guardCaptain = GetComponentInParent<GuardCaptain>(true);
            timer = 1f;
        }

        protected override void OnEnable()
        {
            skeleton?.AnimationState.SetAnimation(0, "Idle", false, restart: true);
        }

        /// <summary>
        /// The gun comes up: the arm's own rotation goes back to none (so the aim starts from the captain's own
        /// frame), the first shot is half a second away and the arm starts aiming.
        /// </summary>
        public void BeforAttack()
        {
            transform.localRotationZ = 0f;
            timer = FirstShotDelay;
            canAttack = true;
        }

        protected override void Update()
        {
            if (!canAttack || Kovra.Player.Player.Instance is not { } hero) return;
            Aim(hero.transform.position);
            timer -= Time.deltaTime;
            if (timer < 0)
            {
                Kovra.Player.HeroSounds.Play(AudioClipType.ShootGun, 1f);
                Attack();
                timer = guardCaptain is not null ? guardCaptain.EnemyConfig.AtkSpeed : 1f;
            }
        }

        /// <summary>Turns the pivot towards the point <see cref="hightTarget"/> above <paramref name="target"/> and lays the drawn arm on it.</summary>
        public void Aim(Vector3 target)
        {
            if (pos is null) return;
            var from = transform.position;
            float angle = MathHelper.ToDegrees(MathF.Atan2(target.Y + hightTarget - from.Y, target.X - from.X)) - rotationModifier;
            var pivot = pos.transform;
            float current = pivot.worldRotationZ;
            float t = Math.Clamp(Time.deltaTime * speedRotate, 0f, 1f);
            float next = current + MathHelper.WrapAngle(MathHelper.ToRadians(angle - current)) * (180f / MathF.PI) * t;
            pivot.eulerAngles = new Vector3(0, 0, next);
            if (skeleton is null) return;
            var arm = skeleton.transform;
            int facing = guardCaptain?.Core?._movement?.FacingDirection ?? 1;
            if (facing == -1) arm.localEulerAngles = new Vector3(0, 0, 180f - pivot.eulerAngles.Z);
            else arm.eulerAngles = pivot.eulerAngles;
        }

        /// <summary>One shot: the arm's recoil and a sniper bullet from the muzzle along its line.</summary>
        public void Attack()
        {
            skeleton?.AnimationState.SetAnimation(0, "Attack", false, restart: true);
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.SniperBullet);
            if (go is null) return;
            var muzzle = attackPos ?? transform;
            go.transform.position = muzzle.position;
            go.transform.eulerAngles = muzzle.eulerAngles;
            go.SetActive(true);
            var c = guardCaptain?.EnemyConfig;
            go.GetComponent<Projectile>()?.FireProjectile(c?.BulletSpeed ?? 8f, c?.Atk ?? 1, false, DamageType.None, WeaponType.None);
        }

        /// <summary>Stops aiming and hides the arm.</summary>
        public void StopAttack()
        {
            canAttack = false;
            gameObject.SetActive(false);
        }
    }
}
