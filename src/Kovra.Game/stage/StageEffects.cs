using System.Globalization;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>Rain now and then: dry for up to a couple of minutes, raining for one to three, and again; never at a boss.</summary>
    public class WeatherFxController : MonoBehaviour
    {
        public GameObject? rainFx;
        public float rateRaining = 50f;
        public TweenHandle tween, tween2;
        public float timeStart = 2f;
        public float timeRaining = 3f;
        public int OneMinute = 60;

        public bool Raining => rainFx is not null && rainFx.activeSelf;

        protected override void Start()
        {
            if (PlayerData.PlayerMapInfo?.GetCurrentMap() is { Level: KovraUtils.BossLevel }) return;
            if (!KovraUtils.GetResultRandom(rateRaining)) return;
            tween = Tweens.Delay(Between(0, timeStart) * OneMinute, StartRaining).Bind(this);
        }

        public void StartRaining()
        {
            rainFx?.SetActive(true);
            tween = Tweens.Delay(Between(1, timeRaining) * OneMinute, () =>
            {
                rainFx?.SetActive(false);
                tween2 = Tweens.Delay(Between(1, timeStart) * OneMinute, StartRaining).Bind(this);
            }).Bind(this);
        }

        private static float Between(float a, float b) => a + (b - a) * (float)GameHost.Current.Random.NextDouble();

        protected override void OnDestroy() { tween.Kill(); tween2.Kill(); }
    }

    /// <summary>An image that pulses between two alphas on real time (it keeps pulsing while the game is paused).</summary>
    public class FadeInFadeOutVfx : MonoBehaviour
    {
        public float fadeOutValue;
        public float fadeInValue = 1f;
        public Graphic? img;
        public float durationVFX = 1f;
        public TweenHandle tweenFadeIn, tweenFadeOut;
        public bool playOnStart;

        private Action? _in, _out;

        protected override void Start() { if (playOnStart) ToggleImg(true); }

        public void ToggleImg(bool enable)
        {
            if (enable)
            {
                if (img is not null) img.enabled = true;
                gameObject.SetActive(true);
                FadeInVFX();
                return;
            }
            if (img is not null) img.enabled = false;
            gameObject.SetActive(false);
            tweenFadeIn.Kill();
            tweenFadeOut.Kill();
        }

        public void FadeInVFX() => Fade(ref tweenFadeIn, fadeOutValue, fadeInValue, _out ??= FadeOutVFX);
        public void FadeOutVFX() => Fade(ref tweenFadeOut, fadeInValue, fadeOutValue, _in ??= FadeInVFX);

        // The pulse runs for as long as the image shows (the flame bar's markers, a whole stage): its getter and
        // setter are made once rather than at every half beat.
        private Func<float>? _get;
        private Action<float>? _set;

        private void Fade(ref TweenHandle handle, float from, float to, Action then)
        {
            if (img is null || !img.enabled) return;
            handle.Kill();
            img.alpha = from;
            _get ??= () => img is null ? 0 : img.alpha;
            _set ??= a => { if (img is not null) img.alpha = a; };
            handle = Tweens.To(_get, _set, to, durationVFX).InRealTime().OnFinished(then).Bind(this);
        }
    }

    /// <summary>A one-shot effect set off the first time the hero's hit box touches it.</summary>
    public class ObjectTriggerVFX : MonoBehaviour
    {
        public GameObject? vfx;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat")) return;
            vfx?.SetActive(true);
            if (GetComponent<Collider2D>() is { } own) own.enabled = false;
        }
    }

    /// <summary>The colour of a hit's splash: red, or blue for what bleeds water.</summary>
    public class BloodSplashFx : MonoBehaviour
    {
        public string htmlToHexCodeChange = "#37A4FF";
        public string htmlToHexCodeDefault = "#FF0000";
        public ParticleSystem? bloodSplash;

        public void ChangeColor(bool isChange)
        {
            bloodSplash ??= GetComponent<ParticleSystem>();
            if (bloodSplash is not null && TryParseHtml(isChange ? htmlToHexCodeChange : htmlToHexCodeDefault, out var c)) bloodSplash.startColor = c;
        }

        /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
        public static bool TryParseHtml(string text, out Color colour)
        {
            colour = default;
            if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
            if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            if (text.Length == 7) v = v << 8 | 0xFF;
            colour = new Color((int)(v >> 24) & 255, (int)(v >> 16) & 255, (int)(v >> 8) & 255, (int)v & 255);
            return true;
        }
    }

    /// <summary>A backdrop shown while the hero is on the right of this switch (decided as the hero leaves it).</summary>
    public class TurnOnOffBackground : MonoBehaviour
    {
        public GameObject? background;

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (!other.CompareTag("Player")) return;
            background?.SetActive(other.transform.position.X > transform.position.X);
        }
    }

    /// <summary>An authoring marker for placing objects: it removes itself in play.</summary>
    public class ObjectCreateBehaviour : MonoBehaviour
    {
        /// <summary>The building tool's table of templates (authoring only).</summary>
        public Kovra.Data.ObjectBuilEditorData? DictObjectEnemy;

        protected override void Awake() => Destroy(gameObject);
    }
}

namespace Kovra.Stage
{
    /// <summary>The developer's position label: the hero's whole-unit position and the scene's name.</summary>
    public class PlayerPosView : MonoBehaviour
    {
        public Text3D? text;

        // The label is rebuilt only when what it shows changes, so a standing hero costs no new string a frame.
        private int _x, _y;
        private string? _scene;

        protected override void LateUpdate()
        {
            if (text is null || Player.Player.Instance is not { } hero) return;
            var p = hero.transform.position;
            int x = (int)p.X, y = (int)p.Y;
            var scene = GameHost.Current.Scenes.ActiveScene.name;
            if (x != _x || y != _y || !ReferenceEquals(scene, _scene) || text.text is null or "")
            {
                _x = x; _y = y; _scene = scene;
                text.text = string.Format(CultureInfo.InvariantCulture, "({0},{1})\n{2}", x, y, scene);
            }
            if (Camera.main is { } cam)
            {
                var view = cam.ViewBounds;
                transform.position = new Vector3(view.center.X, view.Min.Y + 1.2f, 0);
            }
        }
    }

    /// <summary>The stage's weather and developer aids on its camera.</summary>
    public static class StageWeather
    {
        /// <summary>Rain across the whole view (off until the weather starts it).</summary>
        public static void AddRain(GameObject camera)
        {
            var rain = new GameObject("Rain");
            rain.transform.SetParent(camera.transform, false);
            rain.transform.localPosition = new Vector3(0, StageScenes.ViewHalfHeight + 1f, 10);
            rain.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Foreground"; p.loop = true; p.rateOverTime = 160; p.maxParticles = 400;
                p.startLifetime = new MinMax(0.9f, 1.2f); p.startSpeed = new MinMax(18f, 22f); p.startSize = new MinMax(0.05f, 0.08f);
                p.startColor = new ColorRange(new Color(200, 220, 255, 150), new Color(170, 200, 240, 110)); p.fadeOut = false;
                p.shape = ParticleShape.Box; p.shapeBox = new Vector2(StageScenes.ViewHalfHeight * 4.5f, 0.2f); p.shapeRotation = 190;
                p.coneAngle = 0; p.look = ParticleLook.Spark; p.sparkStretch = 0.03f;
            });
            rain.SetActive(false);
            camera.AddComponent<WeatherFxController>(w => w.rainFx = rain);
        }

        public static void AddPositionLabel(GameObject camera)
        {
            var label = new GameObject("Position Label");
            var text = label.AddComponent<Text3D>(t => { t.fontSize = 0.45f; t.sortingLayerName = "UI"; });
            label.AddComponent<PlayerPosView>(v => v.text = text);
        }
    }
}
