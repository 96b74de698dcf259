using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The stage-end animations drawn with UI shapes: "Active_0star" to "Active_3Star" pop a banner in, fill the
    /// won flames one by one and roll the gold and gem counters up; "Active_Defeated" drops a dark banner in with a
    /// shake. Everything runs on real time, so it plays while the game is paused.
    /// </summary>
    public class ResultAnimation : MonoBehaviour
    {
        public const string NoStar = "Active_0star", OneStar = "Active_1star", TwoStars = "Active_2star", ThreeStars = "Active_3Star";
        public const string Defeated = "Active_Defeated";
        public const float FlameStart = 0.6f, FlameStep = 0.45f, RollTime = 1.6f;

        public RectTransform? banner;
        public Graphic[] flames = Array.Empty<Graphic>();
        public Color litLook = HudLook.FlameColour, darkLook = new(92, 78, 96, 200);
        public Text? goldCount, gemCount;

        [NonSerializedField] public string playing = string.Empty;
        private float _t;
        private int _stars, _gold, _gem;

        /// <summary>The animation of a star count, or null for a count that has none.</summary>
        public static string? ForStars(int stars) => stars switch
        {
            0 => NoStar, 1 => OneStar, 2 => TwoStars, 3 => ThreeStars, _ => null,
        };

        public void Play(string name, int gold, int gem)
        {
            playing = name;
            _stars = name switch { OneStar => 1, TwoStars => 2, ThreeStars => 3, _ => 0 };
            _gold = gold;
            _gem = gem;
            _t = 0f;
            Apply();
        }

        protected override void Update()
        {
            if (playing.Length == 0) return;
            _t += Time.unscaledDeltaTime;
            Apply();
        }

        private void Apply()
        {
            bool defeat = playing == Defeated;
            if (banner is not null)
            {
                float pop = Math.Clamp(_t / 0.35f, 0f, 1f);
                float s = defeat ? 1f : 0.6f + 0.4f * EaseBack(pop);
                banner.scale = new Vector2(s, s);
                float drop = defeat ? (1f - Math.Clamp(_t / 0.5f, 0f, 1f)) * 260f : 0f;
                float shake = defeat && _t is > 0.5f and < 0.9f ? MathF.Sin(_t * 80f) * 14f * (0.9f - _t) / 0.4f : 0f;
                banner.anchoredPosition = new Vector2(shake, BannerY + drop);
            }
            for (int i = 0; i < flames.Length; i++)
            {
                var f = flames[i];
                if (f is null || f.IsDestroyed) continue;
                float at = FlameStart + i * FlameStep;
                bool lit = i < _stars && _t >= at;
                f.color = lit ? litLook : darkLook;
                float grow = lit ? Math.Clamp((_t - at) / 0.25f, 0f, 1f) : 1f;
                float sc = lit ? 1f + 0.35f * MathF.Sin(grow * MathF.PI) : 0.9f;
                f.rectTransform.scale = new Vector2(sc, sc);
            }
            float roll = Math.Clamp((_t - 0.3f) / RollTime, 0f, 1f);
            if (goldCount is not null) goldCount.text = ((int)Math.Round(_gold * roll)).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            if (gemCount is not null) gemCount.text = ((int)Math.Round(_gem * roll)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        private float BannerY => _bannerY ??= banner?.anchoredPosition.Y ?? 0f;
        private float? _bannerY;

        private static float EaseBack(float x)
        {
            const float c1 = 1.70158f, c3 = c1 + 1f;
            return 1f + c3 * MathF.Pow(x - 1f, 3) + c1 * MathF.Pow(x - 1f, 2);
        }
    }
}
