using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Defines
{
    /// <summary>How a button or panel enters.</summary>
    public enum EffectShowButton
    {
        None = 0,
        Balloon = 1,
        PunchIn = 2,
        OpenX = 3,
        OpenY = 4,
        Drop = 5,
        FlyUp = 6,
        LeftMoveIn = 7,
        RightMoveIn = 8,
    }
}

/// <summary>
/// How an element enters the screen (a pop, a stretch open, or a slide from a side) and slides out again, on real
/// time. The element's rest place and scale are taken on first use; <see cref="SetUpEffectReady"/> puts it in its
/// start pose and <see cref="StartEffect"/> brings it to rest after <see cref="timeDelayEffect"/> seconds.
/// </summary>
public class AppearanceEffect : MonoBehaviour
{
    public EffectShowButton effectShow = EffectShowButton.None;
    public float distainceEffect;
    public float timeEffect = 0.25f;
    /// <summary>Seconds before the effect starts; negative switches the effect off.</summary>
    public float timeDelayEffect;
    public bool setupOnEnable;
    public bool runOnEnable;
    public bool ignoreLayoutOnEffecting = true;
    public bool isOnUi = true;
    public bool activeBeforeShow;
    /// <summary>Ease of the slide-in; unset uses the tween library's default.</summary>
    public Ease? ease;
    public LayoutElement? layoutElement;
    public Vector2 savePos;
    public Vector3 saveScale;
    public TweenHandle tweenMoveIn, tweenMoveOut;
    public bool waitForComplete;
    public bool intDataded;
    public Vector2 moveOutPos;
    public Vector3 moveOutScale;

    private TweenHandle _delayIn, _delayOut;
    private bool _activating;
    private Action? _enter, _exit, _slideDone;
    private Func<Vector2>? _getPos;
    private Action<Vector2>? _setPos;
    private RectTransform? _rt;
    private bool _rtLooked;

    /// <summary>How long a caller waits for the entrance: delay plus the effect.</summary>
    public float TimeEffecting => timeEffect + timeDelayEffect;

    public bool IsSlide => effectShow is EffectShowButton.Drop or EffectShowButton.FlyUp
        or EffectShowButton.LeftMoveIn or EffectShowButton.RightMoveIn;

    protected override void OnEnable()
    {
        if (_activating) return;
        if (setupOnEnable) SetUpEffectReady();
        if (runOnEnable) StartEffect(false);
    }

    /// <summary>Puts the element in the start pose of its entrance.</summary>
    public void SetUpEffectReady()
    {
        InitData();
        SetActive(activeBeforeShow);
        switch (effectShow)
        {
            case EffectShowButton.Balloon: transform.localScale = new Vector3(0, 0, saveScale.Z); break;
            case EffectShowButton.PunchIn: transform.localScale = new Vector3(100, 100, 100); break;
            case EffectShowButton.OpenX: transform.localScale = new Vector3(0, 1, 1); break;
            case EffectShowButton.OpenY: transform.localScale = new Vector3(1, 0, 1); break;
            case EffectShowButton.Drop: PlaceOffset(new Vector2(0, distainceEffect)); break;
            case EffectShowButton.FlyUp: PlaceOffset(new Vector2(0, -distainceEffect)); break;
            case EffectShowButton.LeftMoveIn: PlaceOffset(new Vector2(-distainceEffect, 0)); break;
            case EffectShowButton.RightMoveIn: PlaceOffset(new Vector2(distainceEffect, 0)); break;
        }
    }

    /// <summary>Brings the element to rest; <paramref name="isList"/> leaves it out of its layout until <see cref="ListComplete"/>.</summary>
    public void StartEffect(bool isList)
    {
        waitForComplete = isList;
        if (timeDelayEffect < 0) return;
        InitData();
        _delayIn.Kill();
        _enter ??= Enter;
        _delayIn = Tweens.Delay(timeDelayEffect, _enter, realTime: true).Bind(this);
    }

    /// <summary>Slides the element out to <see cref="moveOutPos"/> (slide kinds only).</summary>
    public void StartEffectMoveOut(bool isList)
    {
        waitForComplete = isList;
        if (timeDelayEffect < 0) return;
        InitData();
        _delayOut.Kill();
        _exit ??= Exit;
        _delayOut = Tweens.Delay(timeDelayEffect, _exit, realTime: true).Bind(this);
    }

    /// <summary>Returns an element of a finished list entrance to its layout.</summary>
    public void ListComplete()
    {
        if (!waitForComplete || layoutElement is null || !ignoreLayoutOnEffecting) return;
        waitForComplete = false;
        layoutElement.ignoreLayout = false;
    }

    private void InitData()
    {
        if (intDataded) return;
        intDataded = true;
        layoutElement ??= gameObject.GetComponent<LayoutElement>();
        savePos = Position;
        saveScale = transform.localScale;
    }

    private void Enter()
    {
        SetActive(true);
        switch (effectShow)
        {
            case EffectShowButton.Balloon:
            case EffectShowButton.PunchIn:
                tweenMoveIn.Kill();
                tweenMoveIn = transform.TweenScale(saveScale, timeEffect).InRealTime();
                break;
            case EffectShowButton.OpenX:
                tweenMoveIn.Kill();
                tweenMoveIn = transform.TweenScaleX(saveScale.X, timeEffect).InRealTime();
                break;
            case EffectShowButton.OpenY:
                tweenMoveIn.Kill();
                tweenMoveIn = transform.TweenScaleY(saveScale.Y, timeEffect).InRealTime();
                break;
            case EffectShowButton.None:
                break;
            default:
                tweenMoveIn.Kill();
                tweenMoveIn = Slide(savePos);
                if (ease is { } e) tweenMoveIn.WithEase(e);
                break;
        }
    }

    private void Exit()
    {
        SetActive(true);
        if (!IsSlide) return;
        tweenMoveOut.Kill();
        tweenMoveOut = Slide(moveOutPos);
    }

    private TweenHandle Slide(Vector2 to)
    {
        _getPos ??= () => Position;
        _setPos ??= p => Position = p;
        _slideDone ??= SlideDone;
        return Tweens.To(_getPos, _setPos, to, timeEffect).InRealTime().Bind(this).OnFinished(_slideDone);
    }

    private void SlideDone()
    {
        if (!waitForComplete) RestoreLayout();
    }

    private void PlaceOffset(Vector2 offset)
    {
        if (layoutElement is not null && ignoreLayoutOnEffecting) layoutElement.ignoreLayout = true;
        Position = savePos + offset;
    }

    private void RestoreLayout()
    {
        if (layoutElement is not null && !layoutElement.IsDestroyed && ignoreLayoutOnEffecting) layoutElement.ignoreLayout = false;
    }

    /// <summary>The anchored position of the element's box on the UI, else its local position.</summary>
    private Vector2 Position
    {
        get
        {
            if (isOnUi && Box is { } rt) return rt.anchoredPosition;
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (isOnUi && Box is { } rt) { rt.anchoredPosition = value; return; }
            transform.localPosition = new Vector3(value, transform.localPosition.Z);
        }
    }

    private RectTransform? Box
    {
        get
        {
            if (!_rtLooked || (_rt is not null && _rt.IsDestroyed)) { _rt = gameObject.GetComponent<RectTransform>(); _rtLooked = true; }
            return _rt;
        }
    }

    private void SetActive(bool on)
    {
        if (gameObject.activeSelf == on) return;
        _activating = true;
        try { gameObject.SetActive(on); }
        finally { _activating = false; }
    }
}
