using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// One sliding panel of the home screen: slides to where it was laid out when shown and off screen when hidden,
    /// on real time so it moves while a popup pauses the game. With <c>--dev</c> the keys I and O show and hide it.
    /// </summary>
    public class UIHomePanel : MonoBehaviour
    {
        /// <summary>Authored: the anchored position while hidden.</summary>
        public Vector2 anchorHidePos;
        public Ease easeIn = Ease.OutBack;
        public Ease easeOut = Ease.InQuad;
        public float duration = 0.35f;
        [NonSerializedField] public Vector2 anchorShowPos;
        [NonSerializedField] public bool isShow = true;
        private RectTransform? _rect;
        private TweenHandle _tween;

        protected override void Awake()
        {
            _rect = gameObject.GetComponent<RectTransform>();
            if (_rect is not null) anchorShowPos = _rect.anchoredPosition;
        }

        protected override void Update()
        {
            if (!DevFlags.DevMode) return;
            var typed = GameHost.Current.Input.TypedThisFrame;
            for (int i = 0; i < typed.Count; i++)
            {
                char c = char.ToLowerInvariant(typed[i]);
                if (c == 'i' && !isShow) OnShow();
                else if (c == 'o' && isShow) OnHide();
            }
        }

        public virtual void OnShow() => Slide(true, anchorShowPos, easeIn);

        public virtual void OnHide() => Slide(false, anchorHidePos, easeOut);

        private void Slide(bool show, Vector2 to, Ease ease)
        {
            _tween.Kill();
            isShow = show;
            var rt = _rect;
            if (rt is null) return;
            _tween = Tweens.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, to, duration).WithEase(ease).InRealTime().Bind(this);
        }
    }

    /// <summary>A decoration drifting across the home screen on game time, at a height drawn once.</summary>
    public class UIHomeItemMoving : MonoBehaviour
    {
        public Vector2 startPos, endPos;
        public float duration = 40f;
        public float distanceRandomPosY;
        public RectTransform? rectTransform;
        [NonSerializedField] public Vector2 randomPosY;

        protected override void Start()
        {
            var rt = rectTransform ??= gameObject.GetComponent<RectTransform>();
            if (rt is null) return;
            randomPosY = new Vector2(0, Rand.Range(-distanceRandomPosY, distanceRandomPosY));
            rt.anchoredPosition = startPos + randomPosY;
            Tweens.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, endPos + randomPosY, duration)
                .Repeat(int.MaxValue).Bind(this).OnFinished(() => rt.anchoredPosition = startPos + randomPosY);
        }
    }
}
