/*
 * Flies a crow to the hero and runs the caller's callback once it has landed and waited.
 * RunToPlayer starts the tween, its end calls TriggerTutorial, and that schedules HandOver, which
 * lowers the blocker, hides the crow and only then runs the callback. CallBack, currentState and
 * tweenMove describe one flight at a time, and Update reads currentState to move the wing.
 * ScaleNewQuestImg and ResetScaleNewQuestImg grow and shrink the tag independently of the flight.
 * RegisterTemplate builds the object in code and fills wings and newQuestImg, which the other
 * methods skip when null.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>
/// The pooled delivery crow: flies in from the left to the hero's shoulder on game time, waits a moment and hands
/// over to its caller's continuation. While it flies the stage screen's touch blocker is up.
/// </summary>
public class CrowDelivery : MonoBehaviour
{
    /// <summary>
    /// Appear lasts from take-off until HandOver, so it covers the wait after landing as well as
    /// the flight itself.
    /// </summary>
    public enum CrowState
    {
        None = 0,
        Appear = 1,
        Idle = 2,
        Chase = 3,
    }

    /// <summary>
    /// Both offsets are taken from the shoulder: with the shoulder at (10, 2) the crow starts at
    /// (-25, 12).
    /// </summary>
    public const float StartLeft = 35f;
    public const float StartAbove = 10f;

    public GameObject? newQuestImg;
    public GameObject? newQuestTxt;
    /// <summary>
    /// The offsets make a path of about 36.4 units, so 2 seconds with linear ease is a steady 18
    /// units per second or so.
    /// </summary>
    public float timeMove = 2f;
    public float timeDelayTriger = 0.5f;
    /// <summary>Authored: the wings, flapped while flying.</summary>
    public Transform? wings;
    [NonSerializedField] public bool played;
    [NonSerializedField] public CrowState currentState = CrowState.None;
    [NonSerializedField] public TweenHandle tweenMove;
    [NonSerializedField] public Action? CallBack;

    /// <summary>
    /// Kept after first use so that later flights of the same pooled crow reuse the delegates
    /// instead of allocating new ones.
    /// </summary>
    private Action? _arrived, _handOver;
    private float _flap;

    /// <summary>Flies to the hero and runs <paramref name="cb"/> on arrival; without a hero nothing happens.</summary>
    public void RunToPlayer(Action? cb)
    {
        var hero = Kovra.Player.Player.Instance;
        // Leaves before the callback is stored or the blocker raised, so a caller must not count
        // on its callback when there is no hero.
        if (hero is null || hero.IsDestroyed) return;
        CallBack = cb;
        played = false;
        SetBlocker(true);
        // Read once: the tween aims at this fixed point and does not follow a hero who moves
        // during the flight.
        var shoulder = hero.GetShoulderPosition();
        transform.position = shoulder + new Vector3(-StartLeft, StartAbove, 0);
        gameObject.SetActive(true);
        currentState = CrowState.Appear;
        // Ends the previous tween first, otherwise two of them could write the same position.
        tweenMove.Kill();
        _arrived ??= TriggerTutorial;
        tweenMove = transform.TweenPosition(shoulder, timeMove).WithEase(Ease.Linear).Bind(this).OnFinished(_arrived);
    }

    /// <summary>The hand-over, a moment after landing.</summary>
    public void TriggerTutorial()
    {
        _handOver ??= HandOver;
        // The wait is requested in real time, unlike the flight tween, and is bound to this crow.
        Tweens.Delay(timeDelayTriger, _handOver, realTime: true).Bind(this);
    }

    private void HandOver()
    {
        SetBlocker(false);
        currentState = CrowState.None;
        gameObject.SetActive(false);
        // Moved to a local and cleared before the call, so a callback that starts another flight
        // keeps the new CallBack it sets. The blocker is already down and the crow hidden by then,
        // so that new flight can raise and show them again.
        var cb = CallBack;
        CallBack = null;
        if (cb is null) return;
        // An exception from the callback is logged here and goes no further; the crow's own state
        // has already been reset.
        try { cb(); } catch (Exception e) { Log.Exception(e, this); }
    }

    public void ScaleNewQuestImg()
    {
        // An active tag is already shown or still growing, so a repeated call does not restart it
        // from zero.
        if (newQuestImg is null || newQuestImg.activeSelf) return;
        newQuestImg.SetActive(true);
        newQuestImg.transform.localScale = Vector3.Zero;
        newQuestImg.transform.TweenScale(1f, 1f).Bind(newQuestImg);
    }

    public void ResetScaleNewQuestImg()
    {
        if (newQuestImg is null) return;
        var img = newQuestImg;
        // Deactivating only at the end keeps the shrink visible, and it also lets ScaleNewQuestImg
        // pass its activeSelf check next time. The local keeps the closure on the same object if
        // the field changes meanwhile.
        img.transform.TweenScale(0f, 1f).Bind(img).OnFinished(() => img.SetActive(false));
    }

    protected override void Update()
    {
        if (wings is null) return;
        // At 14 radians per second a full beat takes 2π / 14, about 0.45 seconds. The sine runs
        // from 1 to -1, so the wing is mirrored below its root on the downstroke.
        if (currentState == CrowState.Appear) _flap += Time.deltaTime * 14f;
        else _flap = MathF.PI / 2;
        // the wing sweeps from raised to lowered; on the shoulder it rests folded
        wings.localScale = new Vector3(1f, currentState == CrowState.Appear ? MathF.Sin(_flap) : 0.35f, 1f);
    }

    private static void SetBlocker(bool shown)
    {
        var blocker = Kovra.UIManager.Instance?.blockRaycast;
        if (blocker is not null && !blocker.IsDestroyed) blocker.SetActive(shown);
    }

    /// <summary>The pooled crow: a glossy black bird with a pale letter in its claws and a red "!" tag when it brings news.</summary>
    public static void RegisterTemplate()
    {
        var path = Kovra.Utils.ObjectPool.TemplatePath(ObjectPoolType.CrowDelivery);
        // Makes repeated calls harmless: the template is registered once per path.
        if (Resources.IsTemplateRegistered(path)) return;
        Resources.RegisterTemplate(path, go =>
        {
            var ink = new Color(34, 30, 44);
            var sheen = new Color(64, 58, 86);
            var edge = new Color(14, 12, 20);
            var beak = new Color(236, 180, 70);
            var crow = go.AddComponent<CrowDelivery>();
            go.AddComponent<ShapeRenderer>(r =>
            {
                // The body, wing and tag share one layer and use orders 1, 2 and 3, so the wing is
                // drawn over the body and the tag over both.
                r.sortingLayerName = "Effect";
                r.sortingOrder = 1;
                // tail, body with a lit back, head, beak, eye, legs and the letter
                r.Add(Shape.Polygon(new[] { new Vector2(-0.3f, 0.02f), new Vector2(-0.82f, 0.2f), new Vector2(-0.78f, -0.08f) }, ink, edge, 0.03f));
                r.Add(Shape.Ellipse(0.92f, 0.42f, ink, edge, 0.03f));
                r.Add(Shape.Ellipse(0.56f, 0.12f, sheen, default, 0, 0.02f, 0.1f));
                r.Add(Shape.Circle(0.19f, ink, edge, 0.03f, 0.42f, 0.14f));
                r.Add(Shape.Polygon(new[] { new Vector2(0.57f, 0.18f), new Vector2(0.82f, 0.1f), new Vector2(0.57f, 0.06f) }, beak, edge, 0.02f));
                r.Add(Shape.Circle(0.045f, Color.White, default, 0, 0.47f, 0.19f));
                r.Add(Shape.Circle(0.02f, edge, default, 0, 0.48f, 0.19f));
                r.Add(Shape.Line(new Vector2(0.02f, -0.18f), new Vector2(0.0f, -0.34f), beak, 0.04f));
                r.Add(Shape.Line(new Vector2(0.14f, -0.18f), new Vector2(0.14f, -0.34f), beak, 0.04f));
                r.Add(Shape.RoundBox(0.36f, 0.15f, 0.05f, new Color(246, 236, 210), new Color(150, 110, 70), 0.02f, 0.07f, -0.36f));
                r.Add(Shape.Line(new Vector2(0.07f, -0.3f), new Vector2(0.07f, -0.43f), new Color(190, 60, 50), 0.04f));
            });

            // A separate child, because Update scales it alone. Its root edge lies at local y 0,
            // so scaling y swings the tip about the root: the tip at 0.72 goes down to -0.72 at
            // scale -1 and sits near 0.25 at scale 0.35.
            var wing = new GameObject("Wing");
            wing.transform.SetParent(go.transform, false);
            wing.transform.localPosition = new Vector3(-0.02f, 0.1f, 0);
            wing.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.sortingOrder = 2;
                r.Add(Shape.Polygon(new[] { new Vector2(0.2f, 0f), new Vector2(-0.12f, 0.72f), new Vector2(-0.5f, 0.62f), new Vector2(-0.22f, 0f) }, ink, edge, 0.03f));
                r.Add(Shape.Line(new Vector2(-0.05f, 0.05f), new Vector2(-0.2f, 0.55f), sheen, 0.03f));
            });
            crow.wings = wing.transform;

            var tag = new GameObject("New Quest");
            tag.transform.SetParent(go.transform, false);
            tag.transform.localPosition = new Vector3(0.35f, 0.75f, 0);
            tag.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.sortingOrder = 3;
                r.Add(Shape.Circle(0.2f, new Color(214, 64, 52), new Color(120, 24, 20), 0.03f));
                r.Add(Shape.RoundBox(0.06f, 0.16f, 0.03f, Color.White, default, 0, 0, 0.04f));
                r.Add(Shape.Circle(0.035f, Color.White, default, 0, 0, -0.1f));
            });
            // Starts inactive because ScaleNewQuestImg takes an active tag as already shown.
            tag.SetActive(false);
            crow.newQuestImg = tag;
        });
    }
}
