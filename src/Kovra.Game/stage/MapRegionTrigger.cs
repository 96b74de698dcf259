using Kovra.Engine;

/// <summary>A trigger at a region of a stage; the hero entering it changes nothing beyond noticing it.</summary>
public class MapRegionTrigger : MonoBehaviour
{
    public ObjectMapController? mapUtis;
    public int regionIndex;

    public void Init(ObjectMapController controller, int index)
    {
        mapUtis = controller;
        regionIndex = index;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
    }
}
