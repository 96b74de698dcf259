using System.Collections;
using Kovra;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

/// <summary>
/// The loading screen between the home scene, the village and the stages: a full-screen panel with a random tip
/// and an animated "Loading" text. It loads the target scene with activation held back for two seconds of real
/// time, lets it activate, hides itself, resumes play and then runs the arrival hooks that continue the tutorial.
/// The game stays paused from the request until the new scene is active; a scene that cannot be loaded sends
/// the player back to the village with a word about it.
/// </summary>
public class LoadingScene : MonoBehaviour
{
    public const float HoldSeconds = 2f;
    public const float ActivationSeconds = 0.05f;
    public const string LoadingText = "Loading";

    /// <summary>The panel that survives scene changes (the first one created).</summary>
    public static LoadingScene? Instance => s_instance is { IsDestroyed: false } ? s_instance : null;
    private static LoadingScene? s_instance;

    static LoadingScene() { GameHost.OnHostCreated(_ => s_instance = null); }

    public Text? loadingTxt;
    /// <summary>Authored; the hold is fixed at <see cref="HoldSeconds"/>.</summary>
    public float loadingTime = HoldSeconds;
    public Text? tipAndTrickTxt;
    private int _count;

    private UpdateManager? _tickSource;
    private Action? _addDot;
    private Action? _onSecond;

    /// <summary>The key of the tip shown by the last load.</summary>
    public string LastTipKey { get; private set; } = "";

    /// <summary>The name of the scene being loaded, or null.</summary>
    public string? Loading { get; private set; }

    protected override void Awake()
    {
        if (s_instance is null || s_instance.IsDestroyed) s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    protected override void OnEnable()
    {
        _addDot ??= AddDot;
        _onSecond ??= OnSecond;
        var keeper = UpdateManager.Instance;
        if (keeper is null) return;
        keeper.OnUpdateSecond += _onSecond;
        _tickSource = keeper;
    }

    protected override void OnDisable()
    {
        if (_tickSource is not null && !_tickSource.IsDestroyed && _onSecond is not null) _tickSource.OnUpdateSecond -= _onSecond;
        _tickSource = null;
    }

    /// <summary>Starts a scene change; one already running is abandoned.</summary>
    public void LoadSceneAsync(string mapName)
    {
        int tips = TipCount();
        int n = Rand.Range(0, tips) + 1;
        LastTipKey = "TIPS_AND_TRICK" + n;
        if (tipAndTrickTxt is not null) tipAndTrickTxt.text = LanguageUtils.GetLanguageValue(LastTipKey);
        if (loadingTxt is not null) loadingTxt.text = LoadingText;
        _count = 0;
        StopAllCoroutines();
        BossSpawnManager.Instance?.ResetNoHitNoKill();
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        Loading = mapName;
        if (!string.IsNullOrEmpty(mapName) && !GameHost.Current.Scenes.IsRegistered(mapName) && LeaveFor(mapName, "it is not part of the game")) return;
        if (StartCoroutine(Load(mapName)) is null) Fail(mapName, "the loading screen is inactive");
    }

    private static int TipCount()
    {
        var list = GameConfig.Instance?.TipAndTrickConfig?.TipAndTrick;
        return list is { Count: > 0 } ? list.Count : 1;
    }

    private IEnumerator Load(string mapName)
    {
        var op = string.IsNullOrEmpty(mapName) ? null : GameHost.Current.Scenes.LoadSceneAsync(mapName);
        if (op is null)
        {
            Fail(mapName, "no such scene");
            yield break;
        }
        op.allowSceneActivation = false;
        if (BossSpawnManager.Instance is { } bosses) bosses.bossMapStatus = BossMapStatus.None;
        yield return new WaitForSecondsRealtime(HoldSeconds);
        op.allowSceneActivation = true;
        yield return new WaitForSecondsRealtime(ActivationSeconds);
        if (!op.isDone)
        {
            // Activation happens at the end of the frame it is allowed in; give it a few frames more at most.
            for (int i = 0; i < 10 && !op.isDone; i++) yield return null;
            if (!op.isDone)
            {
                Fail(mapName, "the scene did not activate");
                yield break;
            }
        }
        Loading = null;
        gameObject.SetActive(false);
        GameConfig.Instance?.PauseGame(false);
        SetDisplayMode(mapName);
        RunArrivalHooks(GameHost.Current.Scenes.ActiveScene.name);
    }

    private void Fail(string mapName, string why)
    {
        Log.Error("Loading " + mapName + " failed: " + why);
        Loading = null;
        gameObject.SetActive(false);
        GameConfig.Instance?.PauseGame(false);
        // Never leave the player silently where they were: the trip ends in the village instead.
        if (!string.IsNullOrEmpty(mapName) && mapName != StageExit.VillageScene())
            Tweens.Delay(0f, () => LeaveFor(mapName, why), realTime: true);
    }

    /// <summary>Sends the player to the village in place of a scene that cannot be reached; false when that scene
    /// is the village itself (nowhere else to go).</summary>
    private static bool LeaveFor(string mapName, string why)
    {
        if (mapName == StageExit.VillageScene()) return false;
        StageExit.Unreachable(mapName, why);
        return true;
    }

    private static void SetDisplayMode(string mapName)
    {
        var ui = UIManager.Instance;
        if (ui is null) return;
        if (mapName == KovraUtils.VillageSceneName) ui.ShowUIInVillage(false);
        else if (mapName == SplashController.HomeScene) ui.ShowUIHome(true);
    }

    /// <summary>The tutorial's continuations on arrival, by the scene now active and the player's flags.</summary>
    public void RunArrivalHooks(string scene)
    {
        var prop = PlayerData.PlayerProp;
        bool Has(UnlockFeature f) => prop.IsUnlockFeature(f);

        if (scene == "z1map3")
        {
            if (!Has(UnlockFeature.CompleteTutorial3B) && Has(UnlockFeature.CompleteTutorial3))
                UIManager.Instance?.ShowDoneTutUpgradeHealth();
            else if (!Has(UnlockFeature.UnlockMining) && !Has(UnlockFeature.CompleteTutorial5) && Has(UnlockFeature.CompleteTutorial4))
                ShowDialog("T5-0", null);
        }
        if (scene != SplashController.HomeScene && !Has(UnlockFeature.CompleteTutorial6) && !Has(UnlockFeature.CraftBronzeShuriken)
            && PlayerData.PlayerMapInfo.GetHighestLevel() >= 104)
        {
            ShowDialog("Q1", () =>
            {
                Tweens.Delay(0.35f, () => GameConfig.Instance?.PauseGame(true), realTime: true);
                TutorialManager.Instance?.ShowStep("SellectMenu");
            });
        }
        if (scene == "z1map6" && !Has(UnlockFeature.UpgradeCritical) && !PlayerData.PlayerQuest.IsCompleteOrActiceQuest("Q3"))
            SendCrow("Q3");
        else if (scene == "z1map9" && !Has(UnlockFeature.UpgradeEvade) && !PlayerData.PlayerQuest.IsCompleteOrActiceQuest("Q4"))
            SendCrow("Q4");
    }

    /// <summary>Opens the dialogue of a quest.</summary>
    public void ShowQuestActive(string QuestId) => ShowDialog(QuestId, () => { });

    /// <summary>Told of every dialogue the screen opens (checks of the arrival hooks).</summary>
    internal Action<string>? OnDialog;

    private void ShowDialog(string questId, Action? end)
    {
        OnDialog?.Invoke(questId);
        var popups = PopupManager.Instance;
        if (popups is null) { Log.Warning("No popup manager for dialogue " + questId); return; }
        popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = questId, NeedLoadResouces = true, CallBack = end }, ParentPopup.Default);
    }

    private void SendCrow(string questId)
    {
        var crow = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.CrowDelivery)?.GetComponent<CrowDelivery>();
        if (crow is null) { Log.Warning("No delivery crow for " + questId); return; }
        crow.RunToPlayer(() => ShowQuestActive(questId));
    }

    private void OnSecond()
    {
        AddDot();
        if (_addDot is not null) Tweens.Delay(0.5f, _addDot, realTime: true).Bind(this);
    }

    private void AddDot()
    {
        if (loadingTxt is null) return;
        if (_count >= 3)
        {
            loadingTxt.text = LoadingText;
            _count = 0;
            return;
        }
        loadingTxt.text += ".";
        _count++;
    }

    /// <summary>Builds the panel on a canvas that survives scene changes; it stays hidden until a load starts.</summary>
    public static LoadingScene Create()
    {
        var canvas = UIFactory.Canvas("LoadingCanvas", 900);
        canvas.gameObject.AddComponent<DonDestroyOnload>();
        var backdrop = UIFactory.Image(canvas, "Loading", Vector2.Zero, new Color(58, 38, 62));
        backdrop.rectTransform.SetFullScreen();
        SplashBackdrop.PaintDusk(backdrop);
        var centre = new Vector2(0.5f, 0.5f);
        var label = UIFactory.Label(backdrop, LoadingText, 64, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(420, 90));
        label.rectTransform.At(new Vector2(1f, 0f), new Vector2(-60, 40), new Vector2(420, 90));
        label.fontStyle = TextStyle.Bold;
        var panel = UIFactory.Panel(backdrop, "Tip", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 24, 3);
        panel.rectTransform.At(centre, new Vector2(0, -170), new Vector2(1500, 170));
        var tip = UIFactory.Label(panel, "", 40, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(1420, 150));
        tip.rectTransform.At(centre, Vector2.Zero, new Vector2(1420, 150));
        tip.fontStyle = TextStyle.Italic;
        var screen = backdrop.gameObject.AddComponent<LoadingScene>(l =>
        {
            l.loadingTxt = label;
            l.tipAndTrickTxt = tip;
        });
        backdrop.gameObject.SetActive(false);
        if (Instance is null) s_instance = screen;
        return screen;
    }
}
