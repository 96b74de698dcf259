using Kovra;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

/// <summary>
/// A gate out of a stage or the village. When the hero walks in, the gate turns it towards itself and takes the
/// action out of its hands; a moment later (real time) it asks whether to travel to its target, opens the stage
/// map (a gate without a target zone) or, at the stage's end gate, records the stage as finished with the stars
/// collected in this run and opens the victory popup. Travelling goes through the loading screen.
/// </summary>
public class Gate : MonoBehaviour
{
    /// <summary>The template name stage maps place gates by.</summary>
    public const string TemplateName = "Gate";
    /// <summary>The hero's combat body carries this tag; nothing else opens a gate.</summary>
    public const string HeroTag = "PlayerCombat";
    public const float DefaultDelay = 3f;
    public const float EndGateDelay = 1.5f;
    public const float OrdinaryDelay = 0.5f;
    /// <summary>Real time after an entry before leaving re-arms the gate.</summary>
    public const float ExitLockSeconds = 1f;
    /// <summary>Real time between recording an end gate's result and the victory popup.</summary>
    public const float VictoryPopupDelay = 0.5f;
    /// <summary>
    /// Real time after the gate first runs in which it takes no entry. Past it the gate still waits until it has
    /// seen the hero outside: a stage puts the hero inside its entry gate, and a hero that appears there (however
    /// long a popup held the stage meanwhile) has not walked in.
    /// </summary>
    public const float ArmingSeconds = 0.5f;
    /// <summary>How far past a gate's side a hero reborn inside it is set down (world units, beyond half his width).</summary>
    public const float ClearOfGate = 0.8f;
    /// <summary>The text key of the title over the travel question.</summary>
    public const string TitleKey = "GATE_TITLE";

    /// <summary>The target; <c>isEndGate</c> marks the stage's end gate, zone <c>None</c> the gate to the stage map.</summary>
    public MapInfo mapInfo = new();
    /// <summary>Delay between entering and the gate's action; set on each entry.</summary>
    public float timeDelay = DefaultDelay;
    /// <summary>End-gate delay for 0, 1, 2 and 3 stars collected (the hero's celebration plays meanwhile).</summary>
    public List<float> timeDelayStar = new() { 2.0f, 2.3f, 2.9f, 5.5f };
    private TweenHandle _tween;
    /// <summary>Shows the target's level number.</summary>
    public GateLabel? levelLabel;
    /// <summary>A home marker, hidden when the gate stands in the village.</summary>
    public GameObject? gameObjectHome;
    /// <summary>The hero is inside (an entry is being handled).</summary>
    public bool isPlayEnter;
    /// <summary>The hero may leave and re-arm the gate.</summary>
    public bool isPlayCanExit = true;
    public BoxCollider2D? gateBox;
    public Vector2 gateOffset = new(-0.23253822f, -0.0040700436f);
    public Vector2 gateSize = new(1.881321f, 3.4179254f);
    public Vector2 endGateOffset = new(0.022827864f, 0.0038542747f);
    public Vector2 endGateSize = new(4.7754683f, 3.433774f);

    private float _armedAt;
    /// <summary>The hero has been seen outside the gate since the stage began: from then on walking in counts.</summary>
    private bool _seenOutside;
    private bool _startChecked;
    private int _stars;
    /// <summary>The hero's combat colliders now inside the gate's area: the hero is inside while any of them is.</summary>
    private readonly List<Collider2D> _heroInside = new();
    private Player? _hero;
    private Action? _allowExit, _action, _victory;

    /// <summary>Whether the gate's action is still waiting for its delay.</summary>
    public bool ActionPending => _tween.IsActive;

    /// <summary>The stars counted when the hero last entered.</summary>
    public int StarsAtEntry => _stars;

    /// <summary>The question an ordinary gate asks, for its target.</summary>
    public static string Question(MapInfo target)
    {
        var go = LanguageUtils.GetLanguageValue("WantToGo");
        var zone = LanguageUtils.GetLanguageValue(target.MapType.ToString());
        if (target.MapType == MapType.MainVillage) return go + " \n " + zone;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} \n {1} {2} {3}",
            go, zone, LanguageUtils.GetLanguageValue("LEVEL"), target.Level);
    }

    /// <summary>The scene a gate's target loads: the way home goes to the village (the home screen while it is not built).</summary>
    public static string SceneOf(MapInfo target) =>
        target.MapType == MapType.MainVillage ? Kovra.Stage.StageExit.VillageScene() : KovraUtils.GetMapName(target);

    protected override void Awake() => _armedAt = Time.unscaledTime + ArmingSeconds;

    protected override void Update()
    {
        if (_seenOutside || Player.Instance is not { IsDestroyed: false } hero) return;
        if (!_startChecked)
        {
            _startChecked = true;
            if (StandsIn(hero) && !mapInfo.isEndGate && (MainStats.Instance?.TotalRebirthInMap ?? 0) > 0) SetClear(hero);
        }
        if (!StandsIn(hero)) _seenOutside = true;
    }

    /// <summary>Whether the hero's position lies within the gate's area, widened by half the hero's width.</summary>
    public bool StandsIn(Player hero)
    {
        var (offset, size) = mapInfo.isEndGate ? (endGateOffset, endGateSize) : (gateOffset, gateSize);
        var p = hero.transform.position;
        var g = transform.position;
        float dx = p.X - (g.X + offset.X);
        float dy = p.Y - g.Y;
        return MathF.Abs(dx) < size.X * 0.5f + ClearOfGate * 0.5f && dy > -1f && dy < size.Y + 0.5f;
    }

    /// <summary>A hero reborn inside the gate is set down beside it, on the side he faces, so he is asked nothing.</summary>
    private void SetClear(Player hero)
    {
        var (offset, size) = mapInfo.isEndGate ? (endGateOffset, endGateSize) : (gateOffset, gateSize);
        int side = hero.Core?._movement?.FacingDirection is -1 ? -1 : 1;
        var p = hero.transform.position;
        float x = transform.position.X + offset.X + side * (size.X * 0.5f + ClearOfGate);
        hero.transform.position = new Vector3(x, p.Y, p.Z);
        if (hero.Rb is { } rb) rb.position = new Vector2(x, p.Y);
    }

    protected override void Start()
    {
        mapInfo ??= new MapInfo();
        // The way home carries the house marker; its level 0 would read as a stage number.
        if (levelLabel is not null)
            levelLabel.text = mapInfo.MapType == MapType.MainVillage ? string.Empty : mapInfo.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (mapInfo.isEndGate) timeDelay = EndGateDelay;
        if (GameHost.Current.Scenes.ActiveScene.name == KovraUtils.VillageSceneName) gameObjectHome?.SetActive(false);
        gateBox ??= GetComponent<BoxCollider2D>();
        if (gateBox is not null)
        {
            var (offset, size) = mapInfo.isEndGate ? (endGateOffset, endGateSize) : (gateOffset, gateSize);
            // The gate stands on its base point (maps place it on the ground), so its area rises from there.
            gateBox.offset = offset + new Vector2(0, size.Y * 0.5f);
            gateBox.size = size;
            gateBox.isTrigger = true;
        }
        GateLook.Dress(this);
    }

    // ---- entry and exit ---------------------------------------------------------------------------

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(HeroTag)) return;
        // The hero's combat body has several colliders: one of them coming back in (the head after a jump) while
        // another never left is no entry.
        bool wasOutside = !HeroInside();
        if (!_heroInside.Contains(other)) _heroInside.Add(other);
        if (!wasOutside || isPlayEnter || Time.unscaledTime < _armedAt || !_seenOutside) return;
        var hero = other.GetComponentInParent<Player>(true) ?? Player.Instance;
        // a fallen hero is asked nothing: his death goes on as any other
        if (hero is null || Fallen(hero)) return;
        _hero = hero;
        isPlayEnter = true;
        isPlayCanExit = false;
        Tweens.Delay(ExitLockSeconds, _allowExit ??= () => isPlayCanExit = true, realTime: true).Bind(this);
        UIManager.Instance?.ToggleUI(true);
        LockButtonSkillAndChangeState();
        _tween = Tweens.Delay(timeDelay, _action ??= GateAction, realTime: true).Bind(this);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(HeroTag)) return;
        _heroInside.Remove(other);
        if (HeroInside() || !isPlayEnter || !isPlayCanExit) return;
        UIManager.Instance?.ToggleUI(false);
        isPlayEnter = false;
    }

    /// <summary>Whether any of the hero's combat colliders is inside (the ones switched off or gone no longer count).</summary>
    private bool HeroInside()
    {
        for (int i = _heroInside.Count - 1; i >= 0; i--)
            if (_heroInside[i] is not { IsDestroyed: false, enabled: true } c || !c.gameObject.activeInHierarchy) _heroInside.RemoveAt(i);
        return _heroInside.Count > 0;
    }

    /// <summary>Turns the hero towards the gate and takes the action out of its hands (the end gate walks it on).</summary>
    public void LockButtonSkillAndChangeState()
    {
        var hero = Hero;
        if (hero?.Core?._movement is not { } move) return;
        float dx = hero.transform.position.X - transform.position.X;
        if ((dx < 0 && move.FacingDirection != 1) || (dx > 0 && move.FacingDirection != -1)) move.Flip(false);

        var machine = hero.StateMachine;
        var state = machine.CurrentState;
        if (state is null || state == hero.EndGateReachState) return;

        if (mapInfo.isEndGate)
        {
            _stars = MainStats.Instance?.ListStarIndex.Count ?? 0;
            timeDelay = DelayForStars(_stars);
            machine.ChangeState(_stars switch
            {
                1 => hero.EndGateVictory1State,
                2 => hero.EndGateVictory2State,
                3 => hero.EndGateVictory3State,
                _ => hero.EndGateReachState,
            });
            return;
        }

        timeDelay = OrdinaryDelay;
        if (state == hero.InAirState || state == hero.JumpState) move.SetVelocityX(0);
        else if (state == hero.MeleAttackState)
            machine.ChangeState(hero.Core._collisionSenses is { Ground: true } ? hero.IdleState : hero.InAirState);
    }

    private float DelayForStars(int stars)
    {
        int i = stars is >= 0 and <= 3 ? stars : 0;
        if (timeDelayStar is { Count: > 0 } list) return list[i < list.Count ? i : 0];
        return EndGateDelay;
    }

    private Player? Hero => _hero is { IsDestroyed: false } ? _hero : Player.Instance;

    // ---- the gate's action ------------------------------------------------------------------------

    private void GateAction()
    {
        var popups = PopupManager.Instance;
        if (mapInfo.MapType == MapType.None)
        {
            if (popups is null) Log.Warning("No popup manager for the stage map");
            else popups.OnShowScreen(PopupName.Gate, ParentPopup.Default);
            return;
        }
        var stages = PlayerData.PlayerMapInfo;
        stages.UnlockMap(mapInfo);

        if (!mapInfo.isEndGate)
        {
            // The question pauses play: it waits until the hero stands, so nobody hangs in mid-air under it.
            if (HeroAirborne()) { StartCoroutine(AskOnceLanded()); return; }
            Ask();
            return;
        }

        AdController.Instance?.Request();
        var status = _stars is >= 1 and <= 3 ? (LevelMapStatus)(_stars + 1) : LevelMapStatus.Unlock;
        stages.SetMapStatus(stages.GetCurrentMap(), status);
        AchievementManager.Instance?.CollectFlameCheck();
        Tweens.Delay(VictoryPopupDelay, _victory ??= ShowVictory, realTime: true).Bind(this);
        if (timeDelayStar is { Count: > 0 } && timeDelay == timeDelayStar[0]) ToIdle();
    }

    private static bool Fallen(Player hero) => hero.IsDead() || hero.Health is { HealthPoints: <= 0 };

    private void Ask()
    {
        if (Hero is { } fallen && Fallen(fallen))
        {
            // he fell while the gate made ready: no question over the body, and the display's input is his again
            isPlayEnter = false;
            UIManager.Instance?.ToggleUI(false);
            return;
        }
        var popups = PopupManager.Instance;
        var question = new PopupNotice.Param
        {
            Title = LanguageUtils.GetLanguageValue(TitleKey),
            Content = Question(mapInfo),
            NoticeType = NoticeType.YesNo,
            CanOverlay = false,
            CallBack = LoadMap,
        };
        if (popups is null) Log.Warning("No popup manager for the question of gate " + name);
        else popups.OnShowScreen(PopupName.Notice, question, ParentPopup.Hight);
        ToIdle();
    }

    private bool HeroAirborne() => Hero is { } hero && !hero.IsDead() && hero.Core?._collisionSenses is { Ground: false };

    /// <summary>Asks once the hero has landed, unless it has left the gate or died meanwhile.</summary>
    private System.Collections.IEnumerator AskOnceLanded()
    {
        while (HeroAirborne()) yield return null;
        if (isPlayEnter && Hero is { } hero && !hero.IsDead()) Ask();
    }

    private void ShowVictory()
    {
        var popups = PopupManager.Instance;
        if (popups is null) { Log.Warning("No popup manager for the victory of gate " + name); return; }
        popups.OnShowScreen(PopupName.Victory, new PopupVictory.Param
        {
            Content = "s",
            Title = string.Empty,
            btnText = mapInfo.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            CallBack = LoadMap,
            NoticeType = NoticeType.YesNo,
        }, ParentPopup.Default);
    }

    private void ToIdle()
    {
        if (Hero is { IdleState: { } idle } hero && !Fallen(hero)) hero.StateMachine.ChangeState(idle);
    }

    // ---- travelling -----------------------------------------------------------------------------------

    /// <summary>Travels to the target through the loading screen, with a fresh run state for the next stage.</summary>
    public void LoadMap()
    {
        MainStats.Instance?.ResetLevel();
        if (BossSpawnManager.Instance is { } bosses) bosses.bossMapStatus = BossMapStatus.None;
        if (mapInfo.MapType != MapType.MainVillage)
        {
            // The display modes also make the target the current stage.
            var ui = UIManager.Instance;
            if (mapInfo.Level == KovraUtils.BossLevel) ui?.ShowUIMapBoss(mapInfo);
            else ui?.ShowUINormalMap(mapInfo);
        }
        var scene = SceneOf(mapInfo);
        var popups = PopupManager.Instance;
        if (popups is null) { Log.Error("No popup manager to load " + scene); return; }
        popups.ShowLoadingScene(scene);
    }

    // ---- the template ------------------------------------------------------------------------------

    /// <summary>Registers the gate template maps place (safe to call more than once).</summary>
    public static void RegisterTemplate()
    {
        if (!Kovra.Engine.Resources.IsTemplateRegistered(TemplateName))
            Kovra.Engine.Resources.RegisterTemplate(TemplateName, GateLook.Build);
    }
}
