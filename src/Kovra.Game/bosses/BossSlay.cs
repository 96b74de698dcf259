using Kovra.Engine;

namespace Kovra
{
    /// <summary>The boss-defeated announcement: the backdrop dims, then the name is announced, all on real time.</summary>
    public class BossSlay : MonoBehaviour
    {
        public const float DimDelay = 1f;
        public const float DimTime = 1f;
        public const float DimAlpha = 0.4f;
        public const float AnnounceDelay = 2f;

        /// <summary>Authored: the announcement's figure.</summary>
        public GameObject? skeleton;
        public Text? text;
        public Image? background;
        [NonSerializedField] public TweenHandle dimTween;
        [NonSerializedField] public TweenHandle announceCall;

        public void ShowAnnounce(string bossName)
        {
            HideContent();
            gameObject.SetActive(true);
            dimTween.Kill();
            announceCall.Kill();
            var bg = background;
            if (bg is not null && !bg.IsDestroyed)
                dimTween = Tweens.To(() => bg.alpha, a => bg.alpha = a, DimAlpha, DimTime).After(DimDelay).InRealTime().Bind(bg);
            announceCall = Tweens.Delay(AnnounceDelay, () =>
            {
                if (text is not null && !text.IsDestroyed) { text.text = bossName ?? string.Empty; text.gameObject.SetActive(true); }
                if (skeleton is not null && !skeleton.IsDestroyed) skeleton.SetActive(true);
            }, realTime: true).Bind(this);
        }

        /// <summary>Takes input without being seen.</summary>
        public void BlockRaycast()
        {
            HideContent();
            dimTween.Kill();
            announceCall.Kill();
            if (background is not null && !background.IsDestroyed) background.alpha = 0f;
            gameObject.SetActive(true);
        }

        private void HideContent()
        {
            if (skeleton is not null && !skeleton.IsDestroyed) skeleton.SetActive(false);
            if (text is not null && !text.IsDestroyed) text.gameObject.SetActive(false);
        }
    }
}
