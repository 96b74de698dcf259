using Kovra.Engine;

/// <summary>
/// The region switcher of a stage: a stage is cut into regions of <see cref="rangeX"/> world units; all of them are
/// switched on when the switcher is created and none is switched off later.
/// </summary>
public class ObjectMapController : MonoBehaviour
{
    public float rangeX = 100f;
    public List<GameObject> listRegion = new();

    protected override void Awake()
    {
        foreach (var region in listRegion)
            if (region is not null && !region.IsDestroyed) region.SetActive(true);
    }

    /// <summary>Switches on the hero's region and its neighbours (region 0 is never touched).</summary>
    public void ReCheckMap()
    {
        var hero = Kovra.Player.Player.Instance;
        if (hero is null) return;
        ReCheckMap(hero.transform.position.X);
    }

    /// <summary>The region check for a hero at horizontal position <paramref name="x"/>.</summary>
    public void ReCheckMap(float x)
    {
        int a = rangeX > 0 && float.IsFinite(x) ? Math.Max(0, (int)(x / rangeX)) : 0;
        if (a >= 1 && a < listRegion.Count) Activate(a);
        Activate(a + 1);
        if (a - 1 >= 1) Activate(a - 1);
    }

    private void Activate(int index)
    {
        if (index < 0 || index >= listRegion.Count) return;
        var region = listRegion[index];
        if (region is not null && !region.IsDestroyed && !region.activeSelf) region.SetActive(true);
    }

    /// <summary>Regions have no per-region behaviour.</summary>
    public void ActiveRegion(int index) { }
}
