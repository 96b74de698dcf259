using Kovra.Base;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The game's standard button: grows a little under the pointer (hover on the desktop, a finger on a phone),
    /// squeezes when pressed and plays its click. Wide buttons grow less so they do not spill out of their row.
    /// Every scale change runs on real time, so buttons of a paused game still answer.
    /// </summary>
    public class UIButton : Button
    {
        /// <summary>Buttons at least this wide take the small hover scale.</summary>
        public const float WideButton = 800f;
        public const float FeedbackSeconds = 0.1f;
        public static readonly Vector3 PressedScale = new(0.9f, 0.9f, 1f);

        public Vector3 targetLargeScale = new(1.1f, 1.1f, 1f);
        public Vector3 targetSmallScale = new(1.05f, 1.05f, 1f);
        public bool selectLarge;
        public AudioClipType audioType = AudioClipType.ButtonClick;
        public Vector3 vec3Default;
        public Vector2 buttonSize;

        private bool _sizeTaken;
        private TweenHandle _scaleTween;
        private Action<Vector3>? _setScale;
        private Func<Vector3>? _getScale;

        protected override void Awake()
        {
            base.Awake();
            vec3Default = transform.localScale;
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            if (_sizeTaken) return;
            _sizeTaken = true;
            buttonSize = rectTransform.rect.size;
        }

        /// <summary>The hover scale this button takes.</summary>
        public Vector3 HoverScale => buttonSize.X < WideButton ? targetLargeScale : targetSmallScale;

        public override void OnPointerEnter(PointerEventData e)
        {
            base.OnPointerEnter(e);
            if (IsInteractable()) ScaleTo(HoverScale);
        }

        public override void OnPointerExit(PointerEventData e)
        {
            base.OnPointerExit(e);
            if (IsInteractable()) ScaleTo(vec3Default);
        }

        public override void OnPointerUp(PointerEventData e)
        {
            base.OnPointerUp(e);
            if (IsInteractable()) ScaleTo(vec3Default);
        }

        public override void OnPointerDown(PointerEventData e)
        {
            base.OnPointerDown(e);
            if (!IsInteractable()) return;
            ScaleTo(PressedScale);
            WidgetSound.Play(audioType);
        }

        /// <summary>Back to the normal look and the rest scale at once (popups call it when they close).</summary>
        public void TranStateToNormal()
        {
            if (IsInteractable()) ResetLook();
            _scaleTween.Kill();
            transform.localScale = vec3Default;
        }

        private void ScaleTo(Vector3 target)
        {
            _scaleTween.Kill();
            _getScale ??= () => transform.localScale;
            _setScale ??= v => transform.localScale = v;
            _scaleTween = Tweens.To(_getScale, _setScale, target, FeedbackSeconds).InRealTime().Bind(this);
        }
    }

    /// <summary>A button that only clicks: no scale feedback.</summary>
    public class UIButtonNotScale : Button
    {
        public override void OnPointerDown(PointerEventData e)
        {
            base.OnPointerDown(e);
            if (IsInteractable()) WidgetSound.Play(AudioClipType.ButtonClick);
        }
    }

    /// <summary>Plays a widget's sound through the sound table; silent when no table is loaded.</summary>
    public static class WidgetSound
    {
        public static void Play(AudioClipType type)
        {
            var palette = SoundPalette.Instance;
            if (palette is null) return;
            var clip = palette.GetAudioClip(type);
            if (clip is not null) Sound.PlayOneShot(clip);
        }
    }
}
