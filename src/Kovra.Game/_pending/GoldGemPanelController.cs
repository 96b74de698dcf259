using Kovra.Engine;

/// <summary>Placeholder until the currency counters land: only what the popup manager calls.</summary>
public class GoldGemPanelController : MonoBehaviour
{
    public void ToggleGoldGemBtnRaycast(bool enable) { }
}
