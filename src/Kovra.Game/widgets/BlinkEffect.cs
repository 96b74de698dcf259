using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// A growing, fading pulse that draws the eye to a control (tutorial hints). It pulses <see cref="loopTime"/>
    /// times, or without end, then switches its object off. On game time it only shows on the first tutorial stage
    /// while the main tutorial is unfinished; with <see cref="ignoreTimeScale"/> it always shows, on real time.
    /// </summary>
    public class BlinkEffect : MonoBehaviour
    {
        /// <summary>The scene of the first tutorial stage.</summary>
        public const string TutorialScene = "z1map1";
        /// <summary>Loop count that stands for "without end".</summary>
        public const int Endless = int.MaxValue;

        public int loopTime = 3;
        public bool maxValue;
        public bool ignoreTimeScale;
        public float timeScale = 1f;
        public Image? img;
        public Vector2 tagetScale = new(1.2f, 1.2f);
        public float alpha;
        public TweenHandle tween1, tween2;
        public bool isStarting;
        public float currentAlpha;
        public Vector3 currentScale;

        private bool _initialised;
        private Action? _deactivate;

        protected override void OnEnable() => StarEffect(false);
        protected override void OnDisable() => StopEffect();
        protected override void OnDestroy() => StopEffect();

        public void StarEffect(bool forceAffect)
        {
            if (isStarting) return;
            isStarting = true;
            if (ignoreTimeScale || forceAffect) StartBlinkIgnoreTImeScale();
            else if (!MainTutorialComplete() && ActiveSceneName() == TutorialScene) StartBlink(false);
            else isStarting = false;
        }

        /// <summary>Pulses on game time; <paramref name="infiniteLoop"/> pulses without end.</summary>
        public void StartBlink(bool infiniteLoop)
        {
            maxValue = infiniteLoop;
            Blink(realTime: false);
        }

        public void StartBlinkIgnoreTImeScale() => Blink(realTime: true);

        /// <summary>First use: finds the picture and remembers the rest look; later uses put the rest look back.</summary>
        public void Init()
        {
            if (!_initialised)
            {
                _initialised = true;
                img ??= gameObject.GetComponent<Image>();
                currentScale = transform.localScale;
                currentAlpha = img?.alpha ?? 1f;
                return;
            }
            transform.localScale = currentScale;
            if (img is not null && !img.IsDestroyed) img.alpha = currentAlpha;
        }

        public void StopBlink()
        {
            tween1.Kill();
            tween2.Kill();
        }

        public void StopEffect()
        {
            StopBlink();
            isStarting = false;
        }

        private void Blink(bool realTime)
        {
            Init();
            StopBlink();
            int loops = maxValue ? Endless : Math.Max(1, loopTime);
            // Only x and y pulse: the depth scale stays, so points under the effect still map back to it.
            var target = new Vector3(tagetScale.X, tagetScale.Y, currentScale.Z);
            _deactivate ??= () => gameObject.SetActive(false);
            tween1 = transform.TweenScale(target, timeScale).WithEase(Ease.OutSine).Repeat(loops)
                .InRealTime(realTime).OnFinished(_deactivate);
            if (img is null || img.IsDestroyed) return;
            img.enabled = true;
            var picture = img;
            tween2 = Tweens.To(() => picture.alpha, a => picture.alpha = a, 0f, timeScale).WithEase(Ease.OutSine)
                .Repeat(loops).InRealTime(realTime).Bind(picture);
        }

        private static bool MainTutorialComplete() =>
            PlayerData.PlayerProp is { } prop && prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial);

        private static string ActiveSceneName() =>
            GameHost.HasCurrent ? GameHost.Current.Scenes.ActiveScene?.name ?? "" : "";
    }

    /// <summary>An endless breathing scale: grow to <see cref="targetScale"/>, shrink back, again.</summary>
    public class ScaleEffect : MonoBehaviour
    {
        public bool ignoreTimeScale;
        public float timeIn = 1f;
        public float timeOut = 1f;
        public Ease easeIn = Ease.OutQuad;
        public Ease easeOut = Ease.OutQuad;
        public Vector2 targetScale = new(1.2f, 1.2f);
        public Vector2 normalScale = new(1f, 1f);
        public SequenceHandle sequence;
        public bool isStarting;

        protected override void OnEnable() => StarEffect(false);
        protected override void OnDisable() => StopEffect();
        protected override void OnDestroy() => StopEffect();

        public void StarEffect(bool forceAffect)
        {
            if (isStarting) return;
            if (ignoreTimeScale || forceAffect) StartBlinkIgnoreTImeScale(); else StartBlink();
        }

        public void StartBlink() => Breathe(realTime: false);
        public void StartBlinkIgnoreTImeScale() => Breathe(realTime: true);

        /// <summary>Puts the element at its normal scale.</summary>
        public void Init()
        {
            var z = transform.localScale.Z;
            transform.localScale = new Vector3(normalScale.X, normalScale.Y, z);
        }

        public void StopEffect()
        {
            sequence.Kill();
            isStarting = false;
        }

        private void Breathe(bool realTime)
        {
            if (isStarting) return;
            isStarting = true;
            Init();
            var z = transform.localScale.Z;
            sequence = Tweens.Sequence()
                .Then(transform.TweenScale(new Vector3(targetScale.X, targetScale.Y, z), timeIn).WithEase(easeIn))
                .Then(transform.TweenScale(new Vector3(normalScale.X, normalScale.Y, z), timeOut).WithEase(easeOut))
                .Repeat(BlinkEffect.Endless).InRealTime(realTime).Bind(this);
        }
    }
}
