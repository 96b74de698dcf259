using Kovra.Engine;

/// <summary>Placeholder until the delivery crow lands: it hands over its action at once.</summary>
public class CrowDelivery : MonoBehaviour
{
    public void RunToPlayer(Action? action)
    {
        try { action?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        gameObject.SetActive(false);
    }
}
