using Kovra.Engine;

/// <summary>Deactivates its own object a while after <see cref="Init()"/>, on game time (a pause holds it).</summary>
public class DelayDisable : MonoBehaviour
{
    /// <summary>Authored: seconds before the object switches itself off.</summary>
    public float delayTime;

    /// <summary>The pending delay, kept so that disabling can cancel it.</summary>
    [NonSerializedField] public TweenHandle tween;

    public void Init() => Init(delayTime);

    /// <summary>
    /// Switches the object off after <paramref name="time"/> seconds of game time. A second call starts a second
    /// delay and keeps only that one for cancelling; the earlier one still runs.
    /// </summary>
    public void Init(float time)
    {
        // Not bound to the object's activity, so one delay switching the object off does not stop another. One
        // callback serves every delay, so pooled effects started again and again allocate nothing.
        _target = gameObject;
        tween = Tweens.Delay(time, _switchOff ??= SwitchOff).Bind(this);
    }

    private GameObject? _target;
    private Action? _switchOff;

    private void SwitchOff()
    {
        if (_target) _target!.SetActive(false);
    }

    protected override void OnDisable()
    {
        tween.Kill();
    }
}
