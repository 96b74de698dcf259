using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// A long flat stage with the hero at x = 0, one gate, the recording popup canvas, the display's input blocker,
/// the texts and (optionally) the loading screen, plus stand-in scenes for the places gates lead to.
/// </summary>
public sealed class GateTestStage : IDisposable
{
    public static readonly string[] Destinations = { "z1map2", "z1map99", "z3map3", KovraUtils.VillageSceneName };

    public readonly HeroStageHost S;
    public Gate Gate = null!;
    public PopupProbe Popups = null!;
    public GameObject Blocker = null!;
    public LoadingScene? Loading;

    public GateTestStage(MapInfo target, float gateX = 6f, bool loadingScreen = true, float heroX = 0f)
    {
        Gate.RegisterTemplate();
        S = new HeroStageHost(new Vector2(heroX, 0), terrain: false, extra: () =>
        {
            StageKit.Solid("Flat", new Vector2(60, -2), new Vector2(160, 4), Color.SaddleBrown, Color.OliveDrab);
            Popups = new PopupProbe();
            Blocker = new GameObject("Blocker");
            Blocker.SetActive(false);
            var managers = new GameObject("Stage managers");
            managers.AddComponent<UIManager>(u => u.blockRaycast = Blocker);
            managers.AddComponent<Kovra.Localization.I18N>();
            if (loadingScreen) Loading = LoadingScene.Create();
            var gate = Behaviour.Instantiate(Kovra.Engine.Resources.Load<GameObject>(Gate.TemplateName)!);
            gate.transform.position = new Vector3(gateX, 0, 0);
            Gate = gate.GetComponent<Gate>()!;
            Gate.mapInfo = target;
        });
        foreach (var scene in Destinations) Host.Scenes.Register(scene, _ => new GameObject("Arrived"));
        var texts = Kovra.Localization.I18N.Instance!;
        texts.LoadData(null);
        Assert.True(texts.WaitForParses());
        Host.StepSeconds(Gate.ArmingSeconds);   // the gate takes walkers from now on
    }

    public GameHost Host => S.Host;
    public Player.Player Hero => S.Hero;
    public string Scene => Host.Scenes.ActiveScene.name;
    public bool Paused => Time.timeScale == 0f;

    /// <summary>
    /// Walks right until the gate has taken the hero, lets go of the stick and sets the hero well inside (a
    /// running hero reaches further than a standing one, and would otherwise stop at the very edge).
    /// </summary>
    public void WalkIn()
    {
        S.Axis(1);
        Assert.True(S.Until(() => Gate.isPlayEnter, 200), "the hero never entered the gate");
        S.Axis(0);
        var p = Hero.transform.position;
        if (!Gate.mapInfo.isEndGate) Hero.transform.position = new Vector3(Gate.transform.position.X - 0.3f, p.Y, p.Z);
    }

    public List<(PopupName Name, object? Arg, ParentPopup Parent)> Shown(PopupName name) =>
        Popups.Shown.Where(p => p.Name == name).ToList();

    public void Dispose() => S.Dispose();
}
