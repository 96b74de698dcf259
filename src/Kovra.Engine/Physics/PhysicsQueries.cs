using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// World settings and queries of the current host's physics world. Layers are the game objects' layer numbers and
/// masks are ints (<c>1 &lt;&lt; layer</c>). Queries see the world as of the last physics step plus any shape changes
/// made since (moved transforms are seen after the next step, or at once with <see cref="autoSyncTransforms"/>).
/// </summary>
public static partial class Physics2D
{
    public const int AllLayers = ~0;

    private static PhysicsWorld2D W => PhysicsWorld2D.Current;

    // ---- settings ----------------------------------------------------------------------------------
    /// <summary>World gravity in units per second squared; (0, −9.8) by default.</summary>
    public static Vector2 gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>
    /// Whether queries given only a layer mask report trigger colliders. On by default: the game's probes and hit
    /// boxes look for trigger colliders too (a hit box that must skip them passes a <see cref="ContactFilter2D"/>).
    /// </summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>
    /// Whether a ray that starts inside a collider reports it (at distance 0, normal facing back along the ray). On by
    /// default, so a probe that starts inside a wall sees the wall; when off, such a collider is skipped entirely.
    /// </summary>
    public static bool queriesStartInColliders { get => W.QueriesStartInColliders; set => W.QueriesStartInColliders = value; }

    /// <summary>When set, every query first applies transforms moved by code since the last step. Off by default.</summary>
    public static bool autoSyncTransforms { get => W.AutoSyncTransforms; set => W.AutoSyncTransforms = value; }

    /// <summary>Applies transforms moved by code and shape changes now instead of at the next step.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
    public static int GetLayerCollisionMask(int layer) => W.GetLayerCollisionMask(layer);
    public static void SetLayerCollisionMask(int layer, int mask) => W.SetLayerCollisionMask(layer, mask);
    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true) => W.IgnoreCollision(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) => W.GetIgnoreCollision(collider1, collider2);

    // ---- rays --------------------------------------------------------------------------------------
    /// <summary>The nearest hit along the ray (of unlimited length by default); false when nothing is hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var w = W;
        var hits = w.Raycast(origin, direction, distance, w.FilterFor(layerMask), true);
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>Hits along the ray into <paramref name="results"/>, nearest first; returns the count.</summary>
    public static int Raycast(Vector2 origin, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity)
    {
        var hits = W.Raycast(origin, direction, distance, filter, false);
        return CopyHits(hits, results);
    }

    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var w = W;
        return CopyHits(w.Raycast(origin, direction, distance, w.FilterFor(layerMask), false), results);
    }

    /// <summary>Every collider the ray crosses, nearest first (a new array).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var w = W;
        return w.Raycast(origin, direction, distance, w.FilterFor(layerMask), false).ToArray();
    }

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers)
    {
        var d = end - start;
        return Raycast(start, d, d.Length(), layerMask);
    }

    private static int CopyHits(List<RaycastHit2D> hits, RaycastHit2D[] results)
    {
        if (results is null) return 0;
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    // ---- circles -----------------------------------------------------------------------------------
    /// <summary>The first collider overlapping the circle on the given layers, or null (converts to bool).</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapFirst(OverlapShape.Circle, point, new Vector2(radius), 0, w.FilterFor(layerMask));
    }

    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, Collider2D[] results) =>
        W.OverlapInto(OverlapShape.Circle, point, new Vector2(radius), 0, filter, results);

    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, List<Collider2D> results) =>
        W.OverlapInto(OverlapShape.Circle, point, new Vector2(radius), 0, filter, results);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapAll(OverlapShape.Circle, point, new Vector2(radius), 0, w.FilterFor(layerMask));
    }

    /// <summary>Colliders overlapping the circle into the caller's buffer (as many as it holds); returns the count.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapInto(OverlapShape.Circle, point, new Vector2(radius), 0, w.FilterFor(layerMask), results);
    }

    // ---- boxes -------------------------------------------------------------------------------------
    /// <summary>The first collider overlapping a box of <paramref name="size"/> centred at <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle = 0, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapFirst(OverlapShape.Box, point, size, angle, w.FilterFor(layerMask));
    }

    public static int OverlapBox(Vector2 point, Vector2 size, float angle, ContactFilter2D filter, Collider2D[] results) =>
        W.OverlapInto(OverlapShape.Box, point, size, angle, filter, results);

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle = 0, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapAll(OverlapShape.Box, point, size, angle, w.FilterFor(layerMask));
    }

    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapInto(OverlapShape.Box, point, size, angle, w.FilterFor(layerMask), results);
    }

    // ---- areas (axis-aligned boxes given by two corners) ------------------------------------------
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapFirst(OverlapShape.Box, (pointA + pointB) * 0.5f, Abs(pointB - pointA), 0, w.FilterFor(layerMask));
    }

    public static int OverlapArea(Vector2 pointA, Vector2 pointB, ContactFilter2D filter, Collider2D[] results) =>
        W.OverlapInto(OverlapShape.Box, (pointA + pointB) * 0.5f, Abs(pointB - pointA), 0, filter, results);

    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapAll(OverlapShape.Box, (pointA + pointB) * 0.5f, Abs(pointB - pointA), 0, w.FilterFor(layerMask));
    }

    public static int OverlapAreaNonAlloc(Vector2 pointA, Vector2 pointB, Collider2D[] results, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapInto(OverlapShape.Box, (pointA + pointB) * 0.5f, Abs(pointB - pointA), 0, w.FilterFor(layerMask), results);
    }

    // ---- points ------------------------------------------------------------------------------------
    /// <summary>The first collider containing the point on the given layers, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapFirst(OverlapShape.Point, point, Vector2.Zero, 0, w.FilterFor(layerMask));
    }

    public static int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[] results) =>
        W.OverlapInto(OverlapShape.Point, point, Vector2.Zero, 0, filter, results);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapAll(OverlapShape.Point, point, Vector2.Zero, 0, w.FilterFor(layerMask));
    }

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = AllLayers)
    {
        var w = W;
        return w.OverlapInto(OverlapShape.Point, point, Vector2.Zero, 0, w.FilterFor(layerMask), results);
    }

    // ---- contacts ----------------------------------------------------------------------------------
    public static bool IsTouching(Collider2D collider1, Collider2D collider2) => collider1 is not null && collider1.IsTouching(collider2);

    public static bool IsTouchingLayers(Collider2D collider, int layerMask = AllLayers) => collider is not null && collider.IsTouchingLayers(layerMask);

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
