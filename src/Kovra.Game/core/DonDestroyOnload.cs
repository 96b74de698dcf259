using Kovra.Engine;

/// <summary>
/// Keeps its object alive across scene loads, one object per name: a later object with a name already seen
/// destroys itself. The first object of each name wins for the whole run, even after it is destroyed.
/// </summary>
public sealed class DonDestroyOnload : MonoBehaviour
{
    private static readonly Dictionary<string, GameObject> cache = new();

    static DonDestroyOnload()
    {
        GameHost.OnHostCreated(_ => cache.Clear());
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (cache.ContainsKey(gameObject.name))
        {
            Destroy(gameObject);
            return;
        }
        cache[gameObject.name] = gameObject;
    }
}
