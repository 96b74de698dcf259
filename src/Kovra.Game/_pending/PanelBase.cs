using Kovra.Engine;

/// <summary>Placeholder until the popup framework lands: only what the tab strip calls.</summary>
public class PanelBase : MonoBehaviour
{
    /// <summary>Whether the panel may be shown now; a refusing panel keeps its tab from being selected.</summary>
    public virtual bool CanShowPanel() => true;

    /// <summary>Runs when the panel is brought up by its tab.</summary>
    public virtual void OnShowScreen() { }
}
