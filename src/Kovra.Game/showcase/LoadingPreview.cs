using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;

/// <summary>
/// A look at the loading screen: the game's managers start as at the splash, and once the records and texts are
/// in, a change to the home scene runs through the loading screen.
/// </summary>
public sealed class LoadingPreview : MonoBehaviour
{
    public const string SceneName = "LoadingPreview";

    private bool _started;

    [DemoScene(SceneName)]
    public static void Build(Scene scene)
    {
        SplashController.BuildManagers();
        if (LoadingScene.Instance is null) LoadingScene.Create();
        var canvas = UIFactory.Canvas("Preview");
        var bg = UIFactory.Image(canvas, "Bg", Microsoft.Xna.Framework.Vector2.Zero, SplashBackdrop.SkyTop);
        bg.rectTransform.SetFullScreen();
        SplashBackdrop.PaintDusk(bg);
        new GameObject("LoadingPreview").AddComponent<LoadingPreview>();
    }

    protected override void Update()
    {
        if (_started) return;
        var hub = PlayerData.Instance;
        var texts = I18N.Instance;
        if (hub is null || !hub.InitData || texts is null || !texts.IsInitComplete || !texts.HasKey("TIPS_AND_TRICK1")) return;
        _started = true;
        var popups = Kovra.PopupManager.Instance;
        if (popups is not null) popups.ShowLoadingScene(SplashController.HomeScene);
        else LoadingScene.Instance?.LoadSceneAsync(SplashController.HomeScene);
    }
}
