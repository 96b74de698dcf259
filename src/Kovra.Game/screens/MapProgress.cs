using Kovra.Engine;
using Kovra.Localization;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The stage progress bar: it follows the hero's remaining path distance to the stage end, from empty at the
    /// start to full within <see cref="minDistance"/> of the end, ignoring reports that are infinite, too small or
    /// jump further than the whole path; the stage's name sits beside it.
    /// </summary>
    public class MapProgress : MonoBehaviour
    {
        public Slider? slider;
        public float minDistance = 10f;
        public Transform? pos;
        public Transform? playerSlide;
        public Transform? playerIcon;
        public Text? txtMapName;

        [NonSerializedField] public float _maxDistance;
        [NonSerializedField] public bool complete;
        [NonSerializedField] public bool _updating;
        [NonSerializedField] public float _currentDistance;
        [NonSerializedField] public MapInfo? _mapInfo;
        [NonSerializedField] public TweenHandle tween1, tween2;

        private Action<float>? _onDistance;
        private LanguageChange? _onLanguage;
        private Action? _onTexts;
        private Kovra.Player.Player? _hero;

        /// <summary>The fraction of the path behind the hero, as last shown.</summary>
        public float Fraction => slider?.value ?? 0f;

        public void Init(float maxDistance, MapInfo? mapInfo)
        {
            _mapInfo = mapInfo;
            _currentDistance = maxDistance;
            _maxDistance = maxDistance - 10f;
            Unsubscribe();
            _hero = Kovra.Player.Player.Instance;
            if (_hero is not null) _hero.OnDistanceChange += _onDistance ??= OnDistanceChange;
            slider?.SetValueWithoutNotify(0);
            _updating = false;
            transform.localScale = Vector3.Zero;
            gameObject.SetActive(true);
            complete = false;
            tween1.Kill();
            // the panel's grow-in runs on real time: a popup opening as the stage starts (an offer after a rebirth)
            // pauses play, and the panel must not stay half grown under it
            tween1 = Tweens.To(() => transform.localScale.X, s => transform.localScale = new Vector3(s, s, 1), 1f, 1f).InRealTime().Bind(this);
            if (playerSlide is not null) playerSlide.localScale = Vector3.One;
            PlaceIcon();
            ShowName();
        }

        protected override void OnEnable()
        {
            I18N.OnLanguageChanged += _onLanguage ??= _ => ShowName();
            I18N.OnInitComplete += _onTexts ??= ShowName;
        }

        protected override void OnDisable()
        {
            if (_onLanguage is not null) I18N.OnLanguageChanged -= _onLanguage;
            if (_onTexts is not null) I18N.OnInitComplete -= _onTexts;
        }

        public void OnDistanceChange(float value)
        {
            if (complete || value < 5 || float.IsInfinity(value) || float.IsNaN(value) || MathF.Abs(_currentDistance - value) > _maxDistance) return;
            if (value < _maxDistance + 2 * minDistance) _currentDistance = value - minDistance;
            float f = _maxDistance > 0 ? Math.Clamp((_maxDistance - _currentDistance) / _maxDistance, 0f, 1f) : 1f;
            if (!_updating)
            {
                _updating = true;
                if (playerSlide is { } slide)
                {
                    tween1.Kill();
                    tween1 = Tweens.To(() => slide.localScale.X, x => slide.localScale = new Vector3(x, slide.localScale.Y, 1), 1 - f, 0.1f).Bind(this);
                }
                if (slider is { } s)
                {
                    tween2.Kill();
                    tween2 = Tweens.To(() => s.value, v => s.SetValueWithoutNotify(v), f, 0.1f).Bind(this).OnFinished(() => _updating = false);
                }
                else _updating = false;
            }
            PlaceIcon();
            if (value < minDistance) complete = true;
        }

        public void Disable()
        {
            tween1.Kill();
            tween2.Kill();
            Unsubscribe();
            gameObject.SetActive(false);
        }

        private void Unsubscribe()
        {
            if (_hero is not null && !_hero.IsDestroyed && _onDistance is not null) _hero.OnDistanceChange -= _onDistance;
            _hero = null;
        }

        private void PlaceIcon()
        {
            if (playerIcon is null || pos is null) return;
            // An icon inside the marker rides with it; the layout owns interface positions.
            if (playerIcon.parent == pos && playerIcon.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
            else playerIcon.position = pos.position;
        }

        /// <summary>The stage the bar names, told again when the record learns it late (a stage opened on its own).</summary>
        public void SetMap(MapInfo map)
        {
            _mapInfo = map;
            ShowName();
        }

        private void ShowName()
        {
            // The name waits for the texts when they are still loading.
            if (txtMapName is null || _mapInfo is null || I18N.Instance is not { IsInitComplete: true }) return;
            txtMapName.text = LanguageUtils.GetLanguageValue(_mapInfo.MapType.ToString()) + " " + _mapInfo.Level;
        }
    }
}
