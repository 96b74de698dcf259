using Kovra;
using Kovra.Defines;
using Kovra.Engine;

/// <summary>
/// The heads-up display's menu button (also the inventory button): a tap opens the menu, and its highlight blinks
/// when collected rewards fly into it. A blink during a running one restarts its time.
/// </summary>
public class MainBar : MonoBehaviour
{
    /// <summary>The highlight picture.</summary>
    public GameObject? hightlightImage;
    [NonSerializedField] public TweenHandle tween;
    /// <summary>Seconds the highlight stays for a blink without a time.</summary>
    public float timeBlink = 0.1f;

    private Action? _hide;

    protected override void Awake() => SetHighlight(false);

    public void MainBarClick() => PopupManager.Instance?.OnShowScreen(PopupName.Menu);

    public void BlinkHightlight() => BlinkHightlight(timeBlink);

    public void BlinkHightlight(float timeHightlight)
    {
        if (!gameObject.activeInHierarchy) return;
        tween.Kill();
        SetHighlight(true);
        tween = Tweens.Delay(timeHightlight, _hide ??= () => SetHighlight(false), realTime: true).Bind(this);
    }

    public bool IsHighlighted => hightlightImage is { IsDestroyed: false } h && h.activeSelf;

    private void SetHighlight(bool on)
    {
        if (hightlightImage is not null && !hightlightImage.IsDestroyed) hightlightImage.SetActive(on);
    }
}
