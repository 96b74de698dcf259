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
        var target = gameObject;
        // Not bound to the object's activity, so one delay switching the object off does not stop another.
        tween = Tweens.Delay(time, () => { if (target) target.SetActive(false); }).Bind(this);
    }

    protected override void OnDisable()
    {
        tween.Kill();
    }
}
