using Kovra.Engine;

/// <summary>
/// A pooled mark over a struck enemy: it pops up, drifts a little upward and puts itself away (back to the pool)
/// <see cref="timeEffect"/> seconds of game time after <see cref="Init"/>.
/// </summary>
public abstract class PooledHitMark : MonoBehaviour
{
    /// <summary>Authored with the look; the rise is part of the mark's own animation.</summary>
    public float hightMove = 0.6f;
    public float timeEffect = 0.6f;
    /// <summary>The drawn mark, shown for the length of the effect.</summary>
    public GameObject? txtEffect;

    private TweenHandle _pop, _rise, _done;
    private Action? _end;

    public void Init()
    {
        _pop.Kill(); _rise.Kill(); _done.Kill();
        if (txtEffect is not null)
        {
            txtEffect.SetActive(true);
            var t = txtEffect.transform;
            t.localPosition = Microsoft.Xna.Framework.Vector3.Zero;
            t.localScale = new Microsoft.Xna.Framework.Vector3(0.4f, 0.4f, 1);
            _pop = t.TweenScale(1f, 0.18f).WithEase(Ease.OutBack);
            _rise = t.TweenLocalY(0.5f, timeEffect).WithEase(Ease.OutCubic);
        }
        _done = Tweens.Delay(timeEffect, _end ??= End).Bind(this);
    }

    private void End()
    {
        txtEffect?.SetActive(false);
        gameObject.SetActive(false);
    }

    // Put away early (a pool reset): nothing pending may switch the copy off once it is handed out again.
    protected override void OnDisable()
    {
        _pop.Kill(); _rise.Kill(); _done.Kill();
    }
}

/// <summary>The critical-hit mark.</summary>
public class CriticalItem : PooledHitMark { }

/// <summary>The mark of a hit on an enemy's weakness.</summary>
public class EffectiveEffect : PooledHitMark { }
