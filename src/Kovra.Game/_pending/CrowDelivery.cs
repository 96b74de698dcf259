/*
 * Registers a pooled crow template built from vector shapes and completes a delivery without any
 * flight. RunToPlayer invokes the action within the same call and then deactivates the object, so
 * the caller's reward code has already run when it returns.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>Placeholder until the delivery crow lands: it hands over its action at once.</summary>
public class CrowDelivery : MonoBehaviour
{
    public void RunToPlayer(Action? action)
    {
        // An exception from the action is logged and goes no further, so the crow is still
        // deactivated below; a null action only hides it.
        try { action?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        gameObject.SetActive(false);
    }

    /// <summary>The pooled crow: a dark bird in flight carrying a rolled letter.</summary>
    public static void RegisterTemplate()
    {
        var path = Kovra.Utils.ObjectPool.TemplatePath(ObjectPoolType.CrowDelivery);
        // Makes repeated calls harmless: the path is registered only the first time.
        if (Resources.IsTemplateRegistered(path)) return;
        Resources.RegisterTemplate(path, go =>
        {
            var ink = new Color(34, 30, 44);
            var edge = new Color(14, 12, 20);
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Polygon(new[] { new Vector2(-0.1f, 0.05f), new Vector2(-0.75f, 0.55f), new Vector2(-0.45f, 0.05f) }, ink, edge, 0.03f));
                r.Add(Shape.Ellipse(0.9f, 0.36f, ink, edge, 0.03f));
                r.Add(Shape.Circle(0.17f, ink, edge, 0.03f, 0.42f, 0.1f));
                // The head reaches x = 0.42 + 0.17 = 0.59 and the beak starts at 0.56, so they
                // overlap without a gap; move both together.
                r.Add(Shape.Polygon(new[] { new Vector2(0.56f, 0.13f), new Vector2(0.76f, 0.06f), new Vector2(0.56f, 0.03f) }, new Color(236, 180, 70), edge, 0.02f));
                r.Add(Shape.Circle(0.035f, Color.White, default, 0, 0.46f, 0.14f));
                r.Add(Shape.Polygon(new[] { new Vector2(0.05f, 0.05f), new Vector2(-0.3f, 0.62f), new Vector2(0.3f, 0.1f) }, ink, edge, 0.03f));
                r.Add(Shape.RoundBox(0.3f, 0.12f, 0.05f, new Color(246, 236, 210), new Color(150, 110, 70), 0.02f, 0.05f, -0.24f));
            });
            go.AddComponent<CrowDelivery>();
        });
    }
}
