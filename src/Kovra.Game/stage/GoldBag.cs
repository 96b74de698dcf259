/*
 * A gold bag's life runs through timers: Init resets and hides it, Land drops it into play, and
 * GetCoin pays and lets it fade before it is deactivated. GetCoin can be reached by a touch, by a
 * delayed touch or by telekinesis, and canGetCoin lets just one of them pay. Bags are reused, so
 * Init has to undo what the last life left behind, and PushAfter must follow Init, which cancels a
 * pending push.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// A pooled bag of gold. It appears hidden, lands after its delay, becomes collectable 0.5 s later and pays once
    /// through the purse (boosted like every pickup) when the hero touches it; a touch before it can be picked up
    /// collects it 0.5 s later. With telekinesis every bag collects itself a second (real time) after it dropped.
    /// </summary>
    public class GoldBag : MonoBehaviour
    {
        public const float SettleTime = 0.5f, TouchDelay = 0.5f, TelekinesisDelay = 1f;

        public int value = 1;
        [NonSerializedField] public Rigidbody2D? Rb;
        /// <summary>
        /// True only between settling and payment; it decides whether a touch collects at once or
        /// after TouchDelay.
        /// </summary>
        [NonSerializedField] public bool canPickup;
        /// <summary>
        /// True from Init until the gold is paid, also while the bag is still hidden or landing.
        /// </summary>
        [NonSerializedField] public bool canGetCoin;
        public Collider2D? myCollider;
        /// <summary>The bag's body drawing (stands in for its animation).</summary>
        public Transform? myAnimation;
        public Text3D? myText;
        /// <summary>
        /// The label's authored colour, kept because GetCoin fades the label's alpha to 0 and Init
        /// has to restore it.
        /// </summary>
        [NonSerializedField] public Color textColor;
        public float defaultTextPosY = 2.5f;
        public float flyUpTextPosY = 5f;
        public float durationFadeEffect = 2f;
        [NonSerializedField] public TweenHandle tween, tween1, tween2, tween3, tweenTele;

        /// <summary>
        /// Timer callbacks, created once per bag and reused in its later lives.
        /// </summary>
        private Action? _land, _settle, _collect, _putAway;
        private Vector2 _push;
        private TweenHandle _pushTween;
        private Action? _applyPush;

        /// <summary>The animation last played ("Active", "idle", "Active2").</summary>
        [NonSerializedField] public string Animation = "";

        /// <summary>Whether telekinesis is on: the pack or the one-day reward.</summary>
        public static bool TelekinesisActive()
        {
            // A failed lookup counts as telekinesis off, so dropping and collecting bags goes on.
            try
            {
                return (PlayerData.PlayerPack?.GetActivePack(IAPType.Telekinesis) ?? false)
                       || (PlayerData.PlayerDailyReward?.IsTeleKisnessActive ?? false);
            }
            catch (Exception e) { Log.Exception(e, null); return false; }
        }

        protected override void Awake()
        {
            Rb = GetComponent<Rigidbody2D>();
            myCollider ??= GetComponent<Collider2D>();
            // Inactive children are searched too, because the label may be switched off.
            myText ??= GetComponentInChildren<Text3D>(true);
            if (myText is not null) textColor = myText.color;
        }

        public void Init(int coinValua, float delaytime)
        {
            canPickup = false;
            canGetCoin = true;
            if (myText is not null)
            {
                myText.gameObject.SetActive(false);
                myText.color = textColor;
                myText.text = "+" + coinValua.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // An unfinished flight from the last life would keep moving the label away from
                // the position set below.
                Tweens.KillAll(myText.transform);
                var lp = myText.transform.localPosition;
                myText.transform.localPosition = new Vector3(lp.X, defaultTextPosY, lp.Z);
            }
            value = coinValua;
            // Kinematic and at rest, so the hidden bag does not fall before Land makes it dynamic.
            if (Rb is not null) { Rb.bodyType = RigidbodyType2D.Kinematic; Rb.velocity = Vector2.Zero; }
            transform.localScale = Vector3.Zero;
            // Timers of the last life must not reach into this one: an old tween3 would put the
            // new bag away, an old tween2 would collect it early.
            tween.Kill(); tween1.Kill(); tween2.Kill(); tween3.Kill(); tweenTele.Kill(); _pushTween.Kill();
            gameObject.SetActive(true);
            // Counted from Init and not from landing. With a delay of 0.2 s the bag lands at 0.2,
            // can be picked up at 0.7 and is collected at 1.0, if time runs at normal speed.
            if (TelekinesisActive()) tweenTele = Tweens.Delay(TelekinesisDelay, _collect ??= GetCoin, realTime: true).Bind(this);
            tween = Tweens.Delay(delaytime, _land ??= Land).Bind(this);
        }

        /// <summary>Adds the push once, <paramref name="delay"/> seconds of play from now.</summary>
        public void PushAfter(float delay, Vector2 force)
        {
            _push = force;
            // The callback reads _push when it fires, so the force is the one stored last.
            _pushTween = Tweens.Delay(delay, _applyPush ??= () => Rb?.AddForce(_push)).Bind(this);
        }

        private void Land()
        {
            if (Rb is not null) Rb.bodyType = RigidbodyType2D.Dynamic;
            Animation = "Active";
            transform.localScale = Vector3.One;
            if (myAnimation is not null)
            {
                myAnimation.localScale = new Vector3(0.4f, 0.4f, 1);
                myAnimation.TweenScale(1f, 0.3f).WithEase(Ease.OutBack);
            }
            // GetCoin switches the collider off, so a reused bag gets it back here.
            if (myCollider is not null) myCollider.enabled = true;
            tween1 = Tweens.Delay(SettleTime, _settle ??= () => { Animation = "idle"; canPickup = true; }).Bind(this);
        }

        /// <summary>A contact with the bag's touch zone.</summary>
        public void Touched(Collider2D other)
        {
            if (other is null || !other.CompareTag("Player")) return;
            if (canPickup) GetCoin();
            else if (canGetCoin && !tween2.IsActive) tween2 = Tweens.Delay(TouchDelay, _collect ??= GetCoin).Bind(this);
        }

        public void GetCoin()
        {
            // A dead hero is turned away before canGetCoin is used up, so the bag keeps its gold.
            if (Kovra.Player.Player.Instance is { } hero && hero.IsDead()) return;
            if (!canGetCoin) return;
            // Closed before paying, so a touch delay or telekinesis timer still running finds
            // nothing left to pay.
            canGetCoin = false;
            if (TelekinesisActive()) GoldSparkle();
            PlayerData.PlayerProp?.AddResource(ResourceType.Gold, value, false, true);
            HeroSounds.Play(AudioClipType.CollectGold);
            if (myCollider is not null) myCollider.enabled = false;
            canPickup = false;
            Animation = "Active2";
            if (myAnimation is not null) myAnimation.TweenScale(0f, 0.35f).WithEase(Ease.InBack);
            if (myText is not null)
            {
                myText.gameObject.SetActive(true);
                myText.transform.TweenLocalY(flyUpTextPosY, durationFadeEffect);
                var text = myText;
                // Alpha is handled as 0 to 1 and stored as a byte, so 0.5 becomes 127. The clamp
                // keeps the cast in range, and the other channels stay as they are.
                Tweens.To(() => text.color.A / 255f, a => { var c = text.color; c.A = (byte)(Math.Clamp(a, 0, 1) * 255); text.color = c; }, 0f, durationFadeEffect).Bind(text);
            }
            // The bag stays active for as long as the label rises and fades, although its body has
            // shrunk away after 0.35 s.
            tween3 = Tweens.Delay(durationFadeEffect, _putAway ??= () => gameObject.SetActive(false)).Bind(this);
        }

        /// <summary>The telekinesis sparkle: gold particles drawn to the stage's centre object (decoration only).</summary>
        private void GoldSparkle()
        {
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.GoldEffect);
            if (go is null) return;
            var fx = go.GetComponent<GoldRewardParticle>();
            fx?.Int();
            go.SetActive(true);
            var ps = go.GetComponent<ParticleSystem>();
            if (value <= 0 || ps is null) return;
            fx?.Int();
            var p = transform.position;
            go.transform.position = new Vector3(p.X, p.Y + 1f, p.Z);
            // One particle per gold up to 60: a bag of 12 shows 12, a bag of 500 shows 60. The sum
            // paid does not depend on it.
            RewardParticle.Burst(ps, Math.Min(value, 60));
        }
    }
}
