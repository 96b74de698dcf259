using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The toast: a short text that rises from its start position and goes away by itself, on real time. A text too
    /// long for one line wraps and the box grows to hold it. It takes no input and pauses nothing; a new toast
    /// restarts from the start with the new text.
    /// </summary>
    public class TextNotice : MonoBehaviour
    {
        public const float RiseHeight = 170f;
        public const float RiseTime = 2f;
        public const float FadeTime = 0.5f;

        public Text? txt;
        /// <summary>Authored: the easing of the rise.</summary>
        public Ease ease = Ease.OutCubic;
        /// <summary>The toast's box; taken from its own object on first use when not authored.</summary>
        public RectTransform? rectTransform;
        /// <summary>The fade at the end of the rise.</summary>
        [NonSerializedField] public TweenHandle tween1;
        /// <summary>The rise.</summary>
        [NonSerializedField] public TweenHandle tween2;

        private CanvasGroup? _group;
        private Func<float>? _getY, _getAlpha;
        private Action<float>? _setY, _setAlpha;
        private Action? _done;

        public void ShowNotice(string s)
        {
            tween1.Kill();
            tween2.Kill();
            gameObject.SetActive(true);
            var rt = rectTransform ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            if (txt is not null && !txt.IsDestroyed)
            {
                txt.text = s ?? string.Empty;
                FitHeight(rt, txt);
            }
            _group ??= gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            _group.blocksRaycasts = false;
            _group.interactable = false;
            _group.alpha = 1f;
            rt.anchoredPosition = Vector2.Zero;
            _getY ??= () => rectTransform?.anchoredPositionY ?? 0f;
            _setY ??= y => { if (rectTransform is not null) rectTransform.anchoredPositionY = y; };
            _getAlpha ??= () => _group?.alpha ?? 0f;
            _setAlpha ??= a => { if (_group is not null) _group.alpha = a; };
            _done ??= () => gameObject.SetActive(false);
            tween2 = Tweens.To(_getY, _setY, RiseHeight, RiseTime).WithEase(ease).InRealTime().Bind(this).OnFinished(_done);
            tween1 = Tweens.To(_getAlpha, _setAlpha, 0f, FadeTime).After(RiseTime - FadeTime).WithEase(Ease.InQuad).InRealTime().Bind(this);
        }

        /// <summary>Cuts a running toast short: it goes at once instead of finishing its rise.</summary>
        public void HideNotice()
        {
            tween1.Kill();
            tween2.Kill();
            gameObject.SetActive(false);
        }

        /// <summary>The toast is up and reads <paramref name="s"/>.</summary>
        public bool IsShowing(string s) => gameObject.activeInHierarchy && txt is { IsDestroyed: false } t && t.text == s;

        /// <summary>The box's authored height, the least it keeps.</summary>
        private float _oneLineHeight = -1f;

        /// <summary>Grows or shrinks the box so the wrapped text fits, never below its authored height.</summary>
        private void FitHeight(RectTransform box, Text label)
        {
            if (_oneLineHeight < 0) _oneLineHeight = box.sizeDelta.Y;
            float padding = box.rect.height - label.rectTransform.rect.height;
            box.sizeDelta = new Vector2(box.sizeDelta.X, MathF.Max(_oneLineHeight, MathF.Ceiling(label.preferredHeight + padding)));
        }
    }
}
