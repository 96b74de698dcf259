using System.Collections;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The boss-arrival banner: opens out vertically, blinks its text, closes again (on game time). With the defaults:
    /// 1 s open, two blinks of 0.5 s in and 0.5 s out, 1 s close.
    /// </summary>
    public class BossNotice : MonoBehaviour
    {
        public Text? txt;
        /// <summary>Authored: the language key of the warning; "{0}" receives the boss name.</summary>
        public string TextBehindShow = "BOSS_WARNING";
        public float timeScaleUp = 1f;
        public float timeExist = 2f;
        public float numberOfBlink = 2f;
        [NonSerializedField] public Routine? routine;
        private TweenHandle _hide;

        private string _name = string.Empty;

        public void ShowNotice(string s)
        {
            _name = s ?? string.Empty;
            if (txt is not null)
            {
                txt.text = Format(LanguageUtils.GetLanguageValue(TextBehindShow), _name);
                txt.gameObject.SetActive(false);
            }
            transform.localScale = new Vector3(1, 0, 1);
            gameObject.SetActive(true);
            routine = StartCoroutine(ShowAnimation());
        }

        public IEnumerator ShowAnimation()
        {
            transform.TweenScaleY(1f, timeScaleUp).Bind(this);
            yield return new WaitForSeconds(timeScaleUp);
            if (txt is not null)
            {
                // The texts may have arrived while the banner opened (a boss shown as its stage loads).
                if (txt.text.Length == 0) txt.text = Format(LanguageUtils.GetLanguageValue(TextBehindShow), _name);
                txt.alpha = 0f;
                txt.gameObject.SetActive(true);
            }
            float half = timeExist / (2 * numberOfBlink);
            for (int i = 0; i < numberOfBlink; i++)
            {
                var label = txt;
                if (label is not null)
                    Tweens.To(() => label.alpha, a => label.alpha = a, 1f, half).Bind(label)
                        .OnFinished(() => Tweens.To(() => label.alpha, a => label.alpha = a, 0f, half).Bind(label));
                yield return new WaitForSeconds(timeExist / numberOfBlink);
            }
            transform.TweenScaleY(0f, timeScaleUp).Bind(this);
            yield return new WaitForSeconds(timeScaleUp);
            gameObject.SetActive(false);
        }

        public void HideNotice(float delayTime)
        {
            _hide.Kill();
            _hide = Tweens.Delay(delayTime, () =>
            {
                StopCoroutine(routine);
                routine = null;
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
