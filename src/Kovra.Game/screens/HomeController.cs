using Kovra.Engine;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>The home screen's controller, present only while the home scene is loaded.</summary>
    public class HomeController : ManualSingletonMono<HomeController>
    {
        /// <summary>Authored: the panels of the home screen.</summary>
        public List<UIHomePanel> panels = new();
        [NonSerializedField] public TweenHandle tween;
        [NonSerializedField] public bool OnClick;

        /// <summary>Shows the home panels again once no popup is left over them.</summary>
        public void OnShowScreen()
        {
            tween.Kill();
            OnClick = false;
            for (int i = 0; i < panels.Count; i++)
            {
                var panel = panels[i];
                if (panel is null || panel.IsDestroyed) continue;
                try { panel.OnShow(); }
                catch (Exception e) { Log.Exception(e, panel); }
            }
        }
    }
}
