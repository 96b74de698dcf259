using System.Collections;
using Kovra;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

/// <summary>
/// The first scene's controller: waits a second, fades the title in and out, runs the version check and then
/// loads the scene that fits the player's progress — the intro story and the first tutorial stage for a new
/// player, the second tutorial stage for a player who stopped between the two tutorials, else the home scene.
/// The choice waits for the save data when it has not finished loading by then, so a returning player is never
/// taken for a new one. Scenes are loaded directly, without the loading screen.
/// </summary>
public class SplashController : MonoBehaviour
{
    public const string SplashScene = "Splash";
    public const string HomeScene = "Home";
    public const string FirstTutorialScene = "z1map1";
    public const string SecondTutorialScene = "z1map2";

    public Text? titleTxt;
    public Image? titleImage;
    public float timeFadeIn = 1f;
    public float timeFadeOut = 3f;
    public GameObject? Bg;
    public StoryBoard? storyBoard;
    /// <summary>Authored; the sequence does not read it.</summary>
    public bool igonreStory;
    /// <summary>Authored: decoration that fades with the title.</summary>
    public List<Graphic> titleDecor = new();

    /// <summary>The scene the sequence chose, once it has.</summary>
    public string? ChosenScene { get; private set; }

    protected override void Start()
    {
        StartCoroutine(Opening());
    }

    private IEnumerator Opening()
    {
        Bg?.SetActive(true);
        yield return new WaitForSeconds(1f);
        float fadeIn = Sanitised(timeFadeIn), fadeOut = Sanitised(timeFadeOut);
        Fade(1f, fadeIn);
        if (fadeIn > 0) yield return new WaitForSeconds(fadeIn);
        Fade(0f, fadeOut);
        if (fadeOut > 0) yield return new WaitForSeconds(fadeOut);

        // The records decide where the player goes: wait for them when they are still loading.
        var hub = PlayerData.Instance;
        while (hub is not null && !hub.IsDestroyed && !hub.InitData) yield return null;

        try { PlayerData.PlayerVersionCheck.CheckVersion(); }
        catch (Exception e) { Log.Exception(e, this); }
        ChooseScene();
    }

    private static float Sanitised(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;

    private void Fade(float to, float duration)
    {
        FadeGraphic(titleImage, to, duration);
        FadeGraphic(titleTxt, to, duration);
        foreach (var g in titleDecor) FadeGraphic(g, to, duration);
    }

    private static void FadeGraphic(Graphic? g, float to, float duration)
    {
        if (g is null || g.IsDestroyed) return;
        if (duration <= 0) { SetOpacity(g, to); return; }
        Tweens.To(() => g.alpha, a => SetOpacity(g, a), to, duration).Bind(g);
    }

    /// <summary>
    /// The opacity of a title element, its outline included: an outline keeps its own colour, and a frame left
    /// behind by a faded fill reads as a missing picture.
    /// </summary>
    public static void SetOpacity(Graphic g, float opacity)
    {
        g.alpha = opacity;
        if (g is Image image)
        {
            var edge = image.outlineColor;
            edge.A = (byte)Math.Clamp(MathF.Round(opacity * 255f), 0, 255);
            image.outlineColor = edge;
        }
    }

    /// <summary>Picks the next scene from the records as they are now.</summary>
    public void ChooseScene()
    {
        var prop = PlayerData.PlayerProp;
        if (!prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial))
        {
            if (storyBoard is not null && !storyBoard.IsDestroyed) storyBoard.StartShow(LoadTutorialScene);
            else LoadTutorialScene();
            return;
        }
        if (prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2B) || PlayerData.PlayerMapInfo.GetHighestLevel() != 102)
        {
            LoadScene();
            return;
        }
        UIManager.Instance?.ShowUIHome(false);
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, 2), true);
        Go(SecondTutorialScene);
    }

    /// <summary>The home scene, with the display in its home mode.</summary>
    public void LoadScene()
    {
        UIManager.Instance?.ShowUIHome(true);
        Go(HomeScene);
    }

    /// <summary>The first tutorial stage, zone 1 stage 1.</summary>
    public void LoadTutorialScene()
    {
        Bg?.SetActive(true);
        UIManager.Instance?.ShowStarBar(true);
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, 1), true);
        Go(FirstTutorialScene);
    }

    /// <summary>Loads a scene by its place in the build order, after choosing the display mode; the game does not call it.</summary>
    public void LoadSceneTarget(int sceneIndex)
    {
        var ui = UIManager.Instance;
        switch (sceneIndex)
        {
            case 27 or 28: ui?.ShowUIMapBoss(null); break;
            case 2: ui?.ShowUIInVillage(false); break;
            case 1: ui?.ShowUIHome(true); break;
            default: ui?.ShowUINormalMap(null); break;
        }
        string? name = sceneIndex switch { 1 => HomeScene, 2 => Kovra.Utils.KovraUtils.VillageSceneName, _ => null };
        if (name is null) { Log.Warning("No scene at build index " + sceneIndex); return; }
        Go(name);
    }

    private void Go(string scene)
    {
        var scenes = GameHost.Current.Scenes;
        if (!scenes.IsRegistered(scene))
        {
            // A stage that is not part of this build: the home scene is always there.
            Log.Warning("Scene " + scene + " is not available; going home");
            scene = HomeScene;
        }
        ChosenScene = scene;
        scenes.LoadScene(scene);
    }

    // ---- the scene --------------------------------------------------------------------------------

    /// <summary>The first scene: the game's managers on an object kept across scenes, the backdrop and the title.</summary>
    [DemoScene(SplashScene)]
    public static void Build(Scene scene)
    {
        BuildManagers();
        if (LoadingScene.Instance is null) LoadingScene.Create();

        // Above the heads-up display, which waits underneath for the scene the splash picks.
        var canvas = UIFactory.Canvas("Splash", HudBuilder.SortingOrder + 10);
        var bg = UIFactory.Image(canvas, "Bg", Vector2.Zero, SplashBackdrop.SkyTop);
        bg.rectTransform.SetFullScreen();
        bg.raycastTarget = false;
        SplashBackdrop.PaintDusk(bg);

        var centre = new Vector2(0.5f, 0.5f);
        var emblem = UIFactory.Panel(bg, "TitleImage", Vector2.Zero, new Color(44, 40, 72), new Color(20, 18, 36), 60, 4);
        emblem.rectTransform.At(centre, new Vector2(0, 130), new Vector2(1000, 300));
        emblem.raycastTarget = false;
        var scarf = UIFactory.Panel(emblem, "Scarf", Vector2.Zero, new Color(206, 52, 58), new Color(120, 24, 30), 14, 3);
        scarf.rectTransform.At(centre, new Vector2(0, -104), new Vector2(640, 28));
        var title = UIFactory.Label(emblem, "Kovra Marlo", 140, new Color(250, 236, 214), TextAnchor.MiddleCenter, new Vector2(960, 200));
        title.rectTransform.At(centre, new Vector2(0, 20), new Vector2(960, 200));
        title.fontStyle = TextStyle.Bold;
        SetOpacity(emblem, 0f);
        SetOpacity(title, 0f);
        SetOpacity(scarf, 0f);

        var story = StoryBoardView.Build();
        new GameObject("SplashController").AddComponent<SplashController>(c =>
        {
            c.titleTxt = title;
            c.titleImage = emblem;
            c.Bg = bg.gameObject;
            c.storyBoard = story;
            c.titleDecor.Add(scarf);
        });
    }

    /// <summary>The managers the whole run shares, on one object kept across scenes (once per run).</summary>
    public static GameObject? BuildManagers()
    {
        if (PlayerData.IsInstanceValid) return null;
        var go = new GameObject("GameManagers");
        go.AddComponent<DonDestroyOnload>();
        Keep(go.AddComponent<GameConfig>());
        Keep(go.AddComponent<GameAsset>());
        Keep(go.AddComponent<Kovra.Localization.I18N>());
        Keep(go.AddComponent<Kovra.Utils.NoticeManager>());
        Keep(go.AddComponent<Kovra.Utils.ObjectPool>(p => p.withGameEntries = true));
        Keep(go.AddComponent<Kovra.Base.SoundPalette>());
        // The popup layers the whole run shares, so that a message opened during the splash is on screen.
        if (PopupManager.Instance is null) PopupTemplates.CreatePopupCanvas().dontDestroyOnload = true;
        if (UIManager.Instance is null) HudBuilder.Create();
        Kovra.Utils.TutorialCatalogue.Ensure();
        Keep(go.AddComponent<Kovra.Quest.QuestManager>());
        Keep(go.AddComponent<Kovra.Quest.AchievementManager>());
        Keep(go.AddComponent<MainStats>());
        Keep(go.AddComponent<BossSpawnManager>());
        Keep(go.AddComponent<IAPManager>());
        Keep(go.AddComponent<AdController>());
        Keep(go.AddComponent<Kovra.Analytics.FirebaseManager>());
        Keep(go.AddComponent<LocalNotification>());
        Keep(go.AddComponent<Kovra.Utils.ReviewController>());
        Keep(go.AddComponent<ItemExchangeShopManager>());
        Keep(go.AddComponent<AdventureShopManager>());
        Keep(go.AddComponent<DailyRewardManager>());
        var warp = go.AddComponent<WarpStoneController>();
        var farming = go.AddComponent<FarmingController>();
        Keep(go.AddComponent<Kovra.Utils.UpdateManager>(u =>
        {
            u.warpStoneController = warp;
            u.farmingController = farming;
        }));
        Keep(go.AddComponent<PlayerData>());
        return go;
    }

    private static void Keep<T>(Kovra.Utils.ManualSingletonMono<T> manager) where T : Kovra.Utils.ManualSingletonMono<T>
    {
        manager.dontDestroyOnload = true;
    }
}
