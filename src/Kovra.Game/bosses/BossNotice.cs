using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>The boss-arrival warning banner: opens out vertically, then shows its text; hidden after a real-time delay.</summary>
    public class BossNotice : MonoBehaviour
    {
        public const float OpenTime = 0.3f;

        public Text? text;
        /// <summary>Authored: the language key of the warning, formatted with the boss name.</summary>
        public string TextBehindShow = "BOSS_WARNING";
        [NonSerializedField] public TweenHandle showTween;
        [NonSerializedField] public TweenHandle hideCall;

        public void ShowNotice(string name)
        {
            if (text is not null && !text.IsDestroyed)
            {
                text.text = Format(LanguageUtils.GetLanguageValue(TextBehindShow), name);
                text.gameObject.SetActive(false);
            }
            hideCall.Kill();
            transform.localScale = new Vector3(1, 0, 1);
            gameObject.SetActive(true);
            showTween.Kill();
            showTween = transform.TweenScaleY(1f, OpenTime).WithEase(Ease.OutBack).InRealTime()
                .OnFinished(() => { if (text is not null && !text.IsDestroyed) text.gameObject.SetActive(true); });
        }

        public void HideNotice(float delayTime)
        {
            hideCall.Kill();
            hideCall = Tweens.Delay(delayTime, () =>
            {
                showTween.Kill();
                gameObject.SetActive(false);
            }, realTime: true).Bind(this);
        }

        private static string Format(string pattern, string name)
        {
            try { return string.Format(pattern, name); }
            catch (FormatException) { return pattern + " " + name; }
        }
    }
}
