/*
 * Shows star progress by recolouring a row of graphics and writing a count. While enabled it
 * listens to MainStats.OnStarChange; enabling also draws the current total at once, without the
 * fade, so changes missed while disabled still appear. Both routes end in the private
 * DisplayStarByOne, which redraws the whole row from the number given.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The flame bar: one flame per collectable star of the stage, lit for each one collected so far (a short fade
    /// plays at the newest), the others unlit with their "missing" marker pulsing; a count beside reads "1/3".
    /// </summary>
    public class DisplayStar : MonoBehaviour
    {
        public List<Graphic> stars = new();
        public List<Kovra.Stage.FadeInFadeOutVfx> starsMissing = new();
        public Color activeSprite = new(255, 150, 40);
        public Color disableSprite = new(92, 78, 96, 200);
        /// <summary>Authored: the "n/3" count.</summary>
        public Text? countTxt;

        /// <summary>
        /// Created on the first enable and kept, so OnDisable removes the same delegate that
        /// OnEnable added.
        /// </summary>
        private Action<int>? _display;

        public int Lit { get; private set; }

        protected override void Start()
        {
            foreach (var m in starsMissing) m.ToggleImg(false);
        }

        protected override void OnEnable()
        {
            MainStats.OnStarChange += _display ??= DisplayStarByOne;
            DisplayStarByOne(MainStats.Instance?.ListStarIndex.Count ?? 0, effect: false);
        }

        protected override void OnDisable() { if (_display is not null) MainStats.OnStarChange -= _display; }

        public void DisplayStarByOne(int number) => DisplayStarByOne(number, effect: true);

        private void DisplayStarByOne(int number, bool effect)
        {
            // The number is a total, so the newest star sits at index number - 1; zero or a total
            // beyond the list plays no fade.
            if (effect && number > 0 && number <= stars.Count)
            {
                var fade = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.FlameFade);
                if (fade is not null)
                {
                    fade.transform.position = stars[number - 1].transform.position;
                    fade.SetActive(true);
                    var delay = fade.GetComponent<DelayDisable>();
                    if (delay is not null) delay.Init(0.5f);
                }
            }
            // Clamped for the text: with 3 stars a total of 5 gives "3/3", and the loop simply
            // lights all three.
            Lit = Math.Clamp(number, 0, stars.Count);
            for (int i = 0; i < stars.Count; i++)
            {
                // Markers are cleared first and set again just for unlit stars; the bounds check
                // allows fewer markers than stars.
                if (i < starsMissing.Count) starsMissing[i].ToggleImg(false);
                if (i < number) stars[i].color = activeSprite;
                else
                {
                    stars[i].color = disableSprite;
                    if (i < starsMissing.Count) starsMissing[i].ToggleImg(true);
                }
            }
            if (countTxt is not null) countTxt.text = Lit.ToString(CultureInfo.InvariantCulture) + "/" + stars.Count.ToString(CultureInfo.InvariantCulture);
        }

        public void ToggleAllStarsMissing(bool enable)
        {
            foreach (var m in starsMissing) m.ToggleImg(enable);
        }
    }
}
