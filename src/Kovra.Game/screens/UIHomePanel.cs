using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>One panel of the home screen, slid to its shown position when the home screen comes back.</summary>
    public class UIHomePanel : MonoBehaviour
    {
        public const float SlideTime = 0.3f;

        /// <summary>Authored: the anchored position of the shown panel.</summary>
        public Vector2 shownPosition;
        [NonSerializedField] public TweenHandle tween;

        /// <summary>Slides the panel to its shown position on real time.</summary>
        public virtual void OnShow()
        {
            var rt = gameObject.GetComponent<RectTransform>();
            if (rt is null) return;
            tween.Kill();
            tween = Tweens.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, shownPosition, SlideTime).InRealTime().Bind(this);
        }
    }
}
