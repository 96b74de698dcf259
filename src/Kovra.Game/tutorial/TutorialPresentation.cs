using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra.Utils
{
    /// <summary>
    /// The focus presentation of a step: darkens the screen but for a hole over the control to press, points at it
    /// with the hand, shows the step's instruction and keeps the control locked until the hole has opened. The
    /// control is found live (it belongs to the display, the home screen or a popup), so a moved control is found
    /// where it is now. All timing is real time: it plays while the game is paused.
    /// </summary>
    public class TutorialFocusMaskSetting : TutorialStepSetting
    {
        public UIFocusMaskController? _focusMask;
        public TutAdjustPosHandAndFocusMask? adjustFocusMaskAndHand;
        public bool showMaskFocus = true;
        /// <summary>Where the hole opens and the hand points, found when the step shows.</summary>
        [NonSerializedField] public Func<RectTransform?>? _rTransTarget;
        /// <summary>The control that stays locked until the hole has opened.</summary>
        [NonSerializedField] public Func<RectTransform?>? _rTransButton;
        public Vector2 ScreenPointOffset;
        public Vector3 ShowFromScale = new(1.6f, 1.6f, 1), ShowToScale = Vector3.One, HideScale = new(1.6f, 1.6f, 1);
        public float DelaySecond, DurationSecond = 0.3f;
        public bool showHandMove;
        public bool showHandTaget = true;
        [NonSerializedField] public Func<RectTransform?>? _rTransHandStart, _rTransHandDestination;
        /// <summary>Offset of the hand from the target's centre (reference units).</summary>
        public Vector2 handOffset = new(40, -70);
        public float handMoveDuration = 1f;
        public float handAngleZ;
        public Vector2 handScale = Vector2.One;
        public float delayStart;
        public int loopTime = 1;
        public LoopMode loopType = LoopMode.Restart;
        /// <summary>Padding around the target's box in the hole.</summary>
        public float holePadding = 18f;
        public GameObject? text;
        [NonSerializedField] public Button? button;

        private bool _started;

        protected override void Start()
        {
            if (_started) return;
            _started = true;
            text?.SetActive(false);
        }

        public override void Show()
        {
            Start();
            var manager = TutorialManager.Instance;
            adjustFocusMaskAndHand?.UpdateButtonPos(this);
            var target = Live(_rTransTarget);
            if (target is null)
            {
                // nothing on this screen to point at (the walkable village has no map button): the card still says what to press
                _focusMask?.Show(ScreenPointOffset, Vector2.Zero, ShowFromScale, ShowToScale, DurationSecond, DelaySecond);
                ShowText(DelaySecond + DurationSecond);
                _onShow = true;
                return;
            }
            // a button of the step's own piece was switched on with the step and is not laid out yet: lay it out
            // now, so the hole and the hand land on it and not at the middle of the screen
            target.PlaceNow();
            var box = target.WorldRect();
            var point = box.center + ScreenPointOffset;
            if (showMaskFocus)
                _focusMask?.Show(point, new Vector2(box.width + 2 * holePadding, box.height + 2 * holePadding), ShowFromScale, ShowToScale, DurationSecond, DelaySecond);
            var hand = manager?.Hand;
            if (hand is not null)
            {
                var from = Live(_rTransHandStart);
                var to = Live(_rTransHandDestination);
                if (showHandMove && from is not null && to is not null)
                    hand.ShowMove(handAngleZ, from.WorldRect().center, to.WorldRect().center, handScale, handMoveDuration, delayStart, loopTime, loopType);
                if (showHandTaget) hand.ShowTouch(handAngleZ, point + handOffset, handScale, false, delayStart);
            }
            float opened = DelaySecond + DurationSecond;
            ShowText(opened);
            _onShow = true;
            var lockTarget = Live(_rTransButton);
            button = lockTarget?.GetComponent<Button>();
            if (button is not null && opened > 0)
            {
                var b = button;
                b.interactable = false;
                Tweens.Delay(opened, () => b.interactable = true, realTime: true).Bind(b);
            }
        }

        private bool _onShow;

        private void ShowText(float after)
        {
            if (text is null) return;
            var t = text;
            if (after <= 0) t.SetActive(true);
            else Tweens.Delay(after, () => { if (_onShow) t.SetActive(true); }, realTime: true).Bind(t);
        }

        public override void Hide()
        {
            _onShow = false;
            if (showMaskFocus) _focusMask?.Hide(HideScale, DurationSecond);
            TutorialManager.Instance?.Hand?.Hide();
            text?.SetActive(false);
        }

        private static RectTransform? Live(Func<RectTransform?>? find)
        {
            if (find is null) return null;
            try
            {
                var rt = find();
                return rt is { IsDestroyed: false } && rt.gameObject.activeInHierarchy ? rt : null;
            }
            catch (Exception e) { Log.Exception(e, null); return null; }
        }
    }

    /// <summary>Moves a focus setting's anchors onto a live control of the home screen or the blade smithy.</summary>
    public class TutAdjustPosHandAndFocusMask : MonoBehaviour
    {
        public enum ButtonType { None = 0, Shuriken = 1, Craft = 2, Skill = 3, Map = 4, SelectShurikenSlot = 5, BtnCraftShuriken = 6 }

        public ButtonType buttonType;
        public TutorialFocusMaskSetting? mask;
        [NonSerializedField] public GameObject? pos;

        public void UpdateButtonPos(TutorialFocusMaskSetting setting)
        {
            mask = setting;
            var found = Find();
            if (found is null || found.IsDestroyed) return;
            pos = found;
            var rt = found.GetComponent<RectTransform>();
            if (rt is null) return;
            setting._rTransButton = () => rt;
            setting._rTransTarget = () => rt;
        }

        private GameObject? Find()
        {
            var home = HomeController.Instance;
            var smithy = PopupManager.Instance?.GetPopup(PopupName.CraftShuriken)?.GetComponent<PopupCraftShuriken>();
            return buttonType switch
            {
                ButtonType.Shuriken => home?.GetButtonCraftShuriken(),
                ButtonType.Craft => home?.GetButtonCraft(),
                ButtonType.Skill => home?.GetButtonSkill(),
                ButtonType.Map => home?.GetButtonMap(),
                ButtonType.SelectShurikenSlot => smithy?.GetFirstSlotShurikenGameObject(),
                ButtonType.BtnCraftShuriken => smithy?.craftPanel?.GetBtnCraft(),
                _ => pos,
            };
        }
    }

    /// <summary>The hole: a box that opens by scaling, with the dark cut-out around it.</summary>
    public class UIFocusMaskController : ManualSingletonMono<UIFocusMaskController>
    {
        public CutoutMaskUI? _uiMask;
        public RectTransform? _rTrans;
        [NonSerializedField] public TweenHandle _tweener;

        public bool IsOpen => _rTrans is { IsDestroyed: false } r && r.gameObject.activeSelf;

        /// <summary>The hole's box on the reference screen, or none while it is closed.</summary>
        public Rect? HoleRect => IsOpen ? _rTrans!.WorldRect() : null;

        public void Show(Vector2 screenPoint, Vector2 size, Vector3 fromScale, Vector3 toScale, float duration, float delay)
        {
            if (_rTrans is null) return;
            _tweener.Kill();
            _rTrans.anchoredPosition = screenPoint;
            if (size != Vector2.Zero) _rTrans.sizeDelta = size;
            var t = _rTrans.transform;
            t.localScale = fromScale;
            _rTrans.gameObject.SetActive(true);
            _uiMask?.gameObject.SetActive(true);
            if (duration <= 0 && delay <= 0) { t.localScale = toScale; return; }
            _tweener = Tweens.To(() => t.localScale, s => t.localScale = s, toScale, Math.Max(0, duration)).After(delay).InRealTime().Bind(t);
        }

        public void Hide(Vector3 scale, float duration)
        {
            if (_rTrans is null) return;
            _tweener.Kill();
            var t = _rTrans.transform;
            if (duration <= 0) { Close(); return; }
            _tweener = Tweens.To(() => t.localScale, s => t.localScale = s, scale, duration).InRealTime().Bind(t).OnFinished(Close);
        }

        private void Close()
        {
            _rTrans?.gameObject.SetActive(false);
            _uiMask?.gameObject.SetActive(false);
        }
    }

    /// <summary>The dark layer with the hole left out: four quads around the hole's box, or the whole screen when none.</summary>
    public class CutoutMaskUI : Graphic
    {
        public UIFocusMaskController? hole;

        public CutoutMaskUI() { raycastTarget = false; }

        protected override void Populate(in UIDrawContext ctx)
        {
            var r = rectTransform.rect;
            var fill = Final(color, ctx);
            if (fill.A == 0 || r.width <= 0) return;
            if (hole?.HoleRect is not { } h) { Quad(ctx, r.xMin, r.yMin, r.xMax, r.yMax, fill); return; }
            var min = rectTransform.ReferenceToLocal(new Vector2(h.xMin, h.yMin));
            var max = rectTransform.ReferenceToLocal(new Vector2(h.xMax, h.yMax));
            float x0 = Math.Clamp(min.X, r.xMin, r.xMax), x1 = Math.Clamp(max.X, r.xMin, r.xMax);
            float y0 = Math.Clamp(min.Y, r.yMin, r.yMax), y1 = Math.Clamp(max.Y, r.yMin, r.yMax);
            Quad(ctx, r.xMin, r.yMin, r.xMax, y0, fill);      // below
            Quad(ctx, r.xMin, y1, r.xMax, r.yMax, fill);      // above
            Quad(ctx, r.xMin, y0, x0, y1, fill);              // left
            Quad(ctx, x1, y0, r.xMax, y1, fill);              // right
        }

        private void Quad(in UIDrawContext ctx, float x0, float y0, float x1, float y1, Color fill)
        {
            if (x1 <= x0 || y1 <= y0) return;
            ref var c = ref Add(ctx, DrawShape.Rect);
            c.Rect = new Vector4(x0, y0, x1 - x0, y1 - y0);
            c.Fill = fill;
        }
    }

    /// <summary>The blocker's surface: it takes every touch except those inside the open hole.</summary>
    public class HoleBlockGraphic : Graphic
    {
        public UIFocusMaskController? hole;

        public override bool IsRaycastHit(Vector2 referencePoint)
        {
            if (hole?.HoleRect is { } h && h.Contains(referencePoint)) return false;
            return base.IsRaycastHit(referencePoint);
        }

        protected override void Populate(in UIDrawContext ctx) { }
    }

    /// <summary>
    /// The pointing hand: a tap gesture that pulses over a point, or a drag from one point to another. Hiding
    /// fades it out and switches it off 0.25 s later; a show in between cancels that switch-off.
    /// </summary>
    public class TutorialHand : MonoBehaviour
    {
        public const float FadeTime = 0.25f;

        public RectTransform? _rTrans;
        public CanvasGroup? group;
        public List<GameObject> _lstObjCircles = new();
        [NonSerializedField] public TweenHandle _tweenerMove, tween1, tweenDelay, tweenScale, tweenFade, tweenOff;

        public bool IsShown => gameObject.activeSelf;

        public void ShowTouch(float eulerAngleZ, Vector2 point, Vector2 localScale, bool showCircle, float delay)
        {
            tween1.Kill(); tweenDelay.Kill(); tweenScale.Kill(); tweenOff.Kill();
            void Begin()
            {
                if (_rTrans is null) return;
                var t = _rTrans.transform;
                t.localEulerAngles = new Vector3(eulerAngleZ < 0 ? 180 : 0, 0, eulerAngleZ);
                t.localScale = new Vector3(localScale.X, localScale.Y, 0);
                foreach (var c in _lstObjCircles) c?.SetActive(showCircle);
                _rTrans.anchoredPosition = point;
                ScaleIn();
                Appear();
            }
            if (delay > 0) tween1 = Tweens.Delay(delay, Begin, realTime: true).Bind(this);
            else Begin();
        }

        public void ShowMove(float eulerAngleZ, Vector2 fromPos, Vector2 toPos, Vector2 localScale, float duration, float delay, int loops, LoopMode loopType)
        {
            tween1.Kill(); tweenDelay.Kill(); tweenScale.Kill(); tweenOff.Kill();
            void Begin()
            {
                if (_rTrans is null) return;
                var t = _rTrans.transform;
                t.localEulerAngles = new Vector3(0, 0, eulerAngleZ);
                t.localScale = new Vector3(localScale.X, localScale.Y, 0);
                foreach (var c in _lstObjCircles) c?.SetActive(false);
                var rt = _rTrans;
                rt.anchoredPosition = fromPos;
                Appear();
                tweenDelay = Tweens.Delay(FadeTime, () =>
                {
                    _tweenerMove.Kill();
                    _tweenerMove = Tweens.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, toPos, Math.Max(0.01f, duration))
                        .Repeat(loops, loopType).InRealTime().Bind(rt);
                }, realTime: true).Bind(this);
            }
            if (delay > 0) tweenDelay = Tweens.Delay(delay, Begin, realTime: true).Bind(this);
            else Begin();
        }

        private void Appear()
        {
            tweenOff.Kill();
            tweenFade.Kill();
            gameObject.SetActive(true);
            if (group is null) return;
            group.alpha = 0;
            var g = group;
            tweenFade = Tweens.To(() => g.alpha, a => g.alpha = a, 1f, FadeTime).InRealTime().Bind(g);
        }

        public void ScaleIn()
        {
            if (_rTrans is null) return;
            var t = _rTrans.transform;
            tweenScale.Kill();
            tweenScale = Tweens.To(() => t.localScale, s => t.localScale = s, new Vector3(1.2f, 1.2f, 1), 0.3f).InRealTime().Bind(t).OnFinished(ScaleOut);
        }

        public void ScaleOut()
        {
            if (_rTrans is null) return;
            var t = _rTrans.transform;
            tweenScale = Tweens.To(() => t.localScale, s => t.localScale = s, Vector3.One, 0.7f).InRealTime().Bind(t).OnFinished(ScaleIn);
        }

        public void Hide()
        {
            _tweenerMove.Kill(); tween1.Kill(); tweenDelay.Kill(); tweenScale.Kill(); tweenFade.Kill(); tweenOff.Kill();
            if (!gameObject.activeSelf) return;
            if (group is not null)
            {
                var g = group;
                tweenFade = Tweens.To(() => g.alpha, a => g.alpha = a, 0f, FadeTime).InRealTime().Bind(g);
            }
            tweenOff = Tweens.Delay(FadeTime, () => gameObject.SetActive(false), realTime: true).Bind(this);
        }

        public void HideNow()
        {
            _tweenerMove.Kill(); tween1.Kill(); tweenDelay.Kill(); tweenScale.Kill(); tweenFade.Kill(); tweenOff.Kill();
            gameObject.SetActive(false);
        }
    }

    /// <summary>A plain dimming layer; the runner hides it when it is made and nothing else shows it.</summary>
    public class TutorialOverlay : MonoBehaviour
    {
        public Image? _imgOverlay;
        public float _tweenPlayTime = 0.5f;
        [NonSerializedField] public TweenHandle _tweener;

        public void Show(float alpha, float delay, bool raycast, bool instant)
        {
            if (_imgOverlay is null) return;
            var img = _imgOverlay;
            img.raycastTarget = raycast;
            _tweener.Kill();
            gameObject.SetActive(true);
            if (instant) { img.color = new Color(0, 0, 0, (int)(Math.Clamp(alpha, 0, 1) * 255)); return; }
            _tweener = Tweens.To(() => img.alpha, a => img.alpha = a, alpha, _tweenPlayTime).After(delay).InRealTime().Bind(img);
        }

        public void Hide(bool instant)
        {
            _tweener.Kill();
            if (instant || _imgOverlay is null) { gameObject.SetActive(false); return; }
            var img = _imgOverlay;
            _tweener = Tweens.To(() => img.alpha, a => img.alpha = a, 0f, _tweenPlayTime).InRealTime().Bind(img).OnFinished(() => gameObject.SetActive(false));
        }

        protected override void OnDisable() => _tweener.Kill();
    }

    /// <summary>Shows or hides its object by a progress flag, now and whenever that flag is set.</summary>
    public class UIFeatureUnlock : MonoBehaviour
    {
        public UnlockFeature feature;
        public bool activeIfDone;
        public float timeDelay;
        private Action<UnlockFeature>? _onUnlock;
        private Action? _onInit;
        private bool _subscribed;

        public UnlockFeature MyFeature() => feature;

        protected override void Start()
        {
            Tweens.Delay(Math.Max(0, timeDelay), () =>
            {
                UpdateStatus();
                PlayerProp.OnUnlockFeature += _onUnlock ??= OnUnlockFeature;
                if (PlayerData.Instance is { } hub) hub.OnInitDataComplete += _onInit ??= UpdateStatus;
                _subscribed = true;
            }, realTime: true).Bind(this);
        }

        public void UpdateStatus()
        {
            if (IsDestroyed) return;
            bool done = PlayerData.PlayerProp?.IsUnlockFeature(feature) ?? false;
            gameObject.SetActive(activeIfDone ? done : !done);
        }

        public void OnUnlockFeature(UnlockFeature f)
        {
            if (f == feature) UpdateStatus();
        }

        protected override void OnDestroy()
        {
            if (!_subscribed) return;
            if (_onUnlock is not null) PlayerProp.OnUnlockFeature -= _onUnlock;
            if (_onInit is not null && PlayerData.IsInstanceValid && PlayerData.Instance is { } hub) hub.OnInitDataComplete -= _onInit;
        }
    }
}
