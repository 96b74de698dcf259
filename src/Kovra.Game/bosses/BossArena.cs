using Kovra.Engine;

namespace Kovra
{
    /// <summary>
    /// A boss stage's arena, placed in its map: the heads-up display takes its boss layout as the stage begins (the
    /// boss bar in place of the progress bar once the boss binds it, no flame bar).
    /// </summary>
    public class BossArena : MonoBehaviour
    {
        public const string TemplatePath = "BossArena";

        private bool _done;

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(TemplatePath)) Resources.RegisterTemplate(TemplatePath, go => go.AddComponent<BossArena>());
        }

        protected override void Update()
        {
            if (_done || UIManager.Instance is not { } hud || Kovra.Player.Player.Instance is not { isSetUpMapProgress: true }) return;
            _done = true;
            hud.ShowUIMapBoss(null);
        }
    }
}
