namespace Kovra.Engine;

/// <summary>
/// Base of everything that lives in the object world (game objects and components).
/// A destroyed object compares as "false" in a bool context, so stale references are easy to check.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True once the object has been destroyed (or marked for destruction).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string name { get; set; }

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True when the reference is null or its object has been destroyed.</summary>
    public static bool IsNullOrDestroyed(EngineObject? o) => o is null || o.IsDestroyed;

    public static void Destroy(EngineObject? obj) => GameHost.Current.World.Destroy(obj, 0f);

    public static void Destroy(EngineObject? obj, float delaySeconds) => GameHost.Current.World.Destroy(obj, delaySeconds);

    public static void DestroyImmediate(EngineObject? obj) => GameHost.Current.World.DestroyNow(obj);

    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        switch (obj)
        {
            case GameObject go: go.MarkKeepAlive(); break;
            case Component c: c.gameObject.MarkKeepAlive(); break;
        }
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
