using System.Globalization;
using System.Text;
using Kovra.Desktop.Replay;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// Plays zone 1 as a new player does, from a fresh start: it reads what the game shows and presses only what it asks
/// for (Enter through the story, the dialogues and the result cards, the key a lesson names, Esc on an offer), and in
/// a stage it presses what that stage's own recorded run pressed, counting only the frames the stage is played, so a
/// key held through a lesson stays held. Every change it makes is written down with its frame, so the whole run
/// becomes one replay file of the desktop's format.
/// </summary>
internal sealed class Zone1Driver
{
    /// <summary>The first two stages and the way home, recorded from a fresh start; played as it is.</summary>
    public const string Opening = "z1map1-to-z1map2.txt";

    /// <summary>The game being played, seen as a player sees it.</summary>
    private sealed class Game
    {
        private readonly GameHost _host;
        public Game(GameHost host) => _host = host;
        public VirtualInput Input => _host.Input;
        public string Scene => _host.Scenes.ActiveScene.name;
        public Player.Player? Hero => Player.Player.Instance;
    }

    private readonly Game _r;
    private readonly StringBuilder _log = new();
    public StringBuilder LogBuilder => _log;
    private readonly Dictionary<string, bool> _held = new();
    private readonly Dictionary<string, int> _pressedAt = new();
    private float _axis;
    private bool _back;
    private int _backAt = -100;

    private readonly ReplayScript _opening;
    private int _openingEnd;
    private int _openingNext;

    // the stage being played from its own recording
    private string? _stage;
    private ReplayScript? _stageScript;
    private int _stageNext, _stageClock;
    private readonly Dictionary<string, string> _stageFiles;

    // what is on screen and since when
    private object? _seen;
    private int _seenSince;
    private int _lastTap = -100;
    private int _tapsOnSeen;

    public readonly List<string> Notes = new();

    /// <summary>Whether the first two stages are played from their recording (else the driver plays them too).</summary>
    public bool UseOpening = true;
    private bool _openingLeft;

    /// <summary>Where in the first stage the opening's recording is left for the stage player (it goes over the dash
    /// teacher's meadow on the high ground; a player on the meadow meets him), if before the second stage.</summary>
    public float? LeaveOpeningAt;

    /// <summary>Stages played by the simple stage player instead of their recording, with its settings.</summary>
    public readonly Dictionary<string, StageBot> Bots = new();

    /// <summary>Stages fought by a scripted fighter (the boss stages' own, of their tests), made for the writer and input given.</summary>
    public readonly Dictionary<string, Func<ReplayWriter, VirtualInput, Func<Player.Player?>, Func<int, bool>>> Fighters = new();
    private Func<int, bool>? _fight;
    private ReplayWriter? _fightLog;
    private int _fightLogRead;
    private bool _fightDone;
    private StageBot? _afterFight;

    /// <summary>Frames the hero stands at a stage's entry gate before its recorded run begins (a look around).</summary>
    public readonly Dictionary<string, int> Delays = new();

    /// <summary>
    /// What a player does at home once the zone's stages are behind him, in order: <see cref="Apothecary"/> (Milluk's
    /// house), a stage's level (played again from the stage map for its flames) or the boss stage's. Each is done
    /// when it is still worth doing (see <see cref="ErrandDue"/>), else passed over.
    /// </summary>
    public readonly List<int> Errands = new();
    public const int Apothecary = 0;
    /// <summary>Whether an errand is still worth doing; by default always.</summary>
    public Func<int, bool> ErrandDue = _ => true;
    /// <summary>When errands may begin (the zone's stages behind the player).</summary>
    public Func<bool> ErrandsOpen = () => false;
    private int _errandTaps;
    private int _navReleaseAt = -1;
    private string? _navAxis;
    private bool _onErrand;
    /// <summary>Whether the stage being played was opened from the stage map as an errand.</summary>
    public bool ErrandVisit => _onErrand;
    private readonly Dictionary<string, int> _visits = new();
    /// <summary>The current stage's visit: its scene, and "+n" on the n-th visit after the first.</summary>
    public string? StageKey { get; private set; }

    /// <summary>The frame the current stage began to be played, and its scene.</summary>
    public int StageStart { get; private set; }
    public string? Stage => _stage;
    public int StageClock => _stageClock;

    // a run already recorded up to a frame is fed as it was, and the driver takes over after it
    private readonly ReplayPlayer? _prefix;
    private readonly int _prefixEnd;

    public Zone1Driver(GameHost host, Dictionary<string, string> stageFiles, string? prefix = null, int prefixEnd = 0)
    {
        _r = new Game(host);
        _stageFiles = stageFiles;
        if (prefix is not null)
        {
            var bad = new List<string>();
            _prefix = new ReplayPlayer(ReplayScript.Parse(prefix, bad));
            if (bad.Count > 0) throw new InvalidOperationException(string.Join("; ", bad));
            _prefixEnd = prefixEnd;
            _log.Append(prefix);
        }
        var problems = new List<string>();
        _opening = ReplayScript.Load(Path.Combine(StageRun.ReplayFolder, Opening), problems);
        if (problems.Count > 0) throw new InvalidOperationException(string.Join("; ", problems));
        _openingEnd = _opening.Events.Count > 0 ? _opening.Events[^1].Frame : 0;
    }

    public string Log => _log.ToString();

    private VirtualInput In => _r.Input;

    private void Axis(int frame, float v)
    {
        if (v == _axis) return;
        _axis = v;
        In.SetAxis("Horizontal", v);
        _log.Append(CultureInfo.InvariantCulture, $"{frame,-8} axis     Horizontal {v.ToString(CultureInfo.InvariantCulture)}\n");
    }

    private void Button(int frame, string name, bool down)
    {
        if ((_held.TryGetValue(name, out var was) && was) == down) return;
        _held[name] = down;
        In.SetButton(name, down);
        if (down) _pressedAt[name] = frame;
        _log.Append(CultureInfo.InvariantCulture, $"{frame,-8} button   {name} {(down ? "down" : "up")}\n");
    }

    private void Back(int frame, bool down)
    {
        if (_back == down) return;
        _back = down;
        In.SetBack(down);
        if (down) _backAt = frame;
        _log.Append(CultureInfo.InvariantCulture, $"{frame,-8} back     {(down ? "down" : "up")}\n");
    }

    /// <summary>A short press of a key (let go three frames later).</summary>
    private void Tap(int frame, string name)
    {
        if (name == "Back") Back(frame, true);
        else Button(frame, name, true);
        _lastTap = frame;
    }

    /// <summary>Decides and applies the input of replay frame <paramref name="frame"/> (before that frame is stepped).</summary>
    public void Drive(int frame)
    {
        // taps are let go after three frames
        foreach (var (name, at) in _pressedAt.ToArray())
            if (_held.TryGetValue(name, out var h) && h && frame - at >= 3 && !_stageHolds.Contains(name)) Button(frame, name, false);
        if (_back && frame - _backAt >= 3) Back(frame, false);
        if (_navAxis is not null && frame >= _navReleaseAt) { AxisNamed(frame, _navAxis, 0); _navAxis = null; }

        // out of the stages (home, the village) the next stage begun is a new visit, even of the same stage
        if (_stage is not null && _r.Hero is null && !_r.Scene.StartsWith("z", StringComparison.Ordinal)) _stage = null;
        if (_prefix is not null && frame <= _prefixEnd)
        {
            // the stages the kept run went through are counted as if played
            if (_r.Scene != _stage && _r.Hero is not null && _r.Scene.StartsWith("z", StringComparison.Ordinal)) { _stage = _r.Scene; NoteVisit(_stage); }
            _prefix.Apply(frame, In);
            if (frame == _prefixEnd) { _axis = float.NaN; _held.Clear(); _pressedAt.Clear(); _stageHolds.Clear(); _back = false; }
            return;
        }

        // the recorded opening, frame for frame, through the first stage
        bool leave = _r.Scene == "z1map2" || LeaveOpeningAt is float meadow && _r.Scene == "z1map1" && _r.Hero is { } walker && walker.transform.position.X >= meadow;
        if (UseOpening && _prefix is null && frame <= _openingEnd + 1 && leave && !_openingLeft)
        {
            _openingLeft = true;
            _axis = float.NaN; _held.Clear(); _pressedAt.Clear(); _stageHolds.Clear();
            foreach (var b in new[] { "Jump", "Skill1", "Skill2", "Skill3", "Submit" }) { _held[b] = true; Button(frame, b, false); }
            Axis(frame, 0);
        }
        if (UseOpening && _prefix is null && frame <= _openingEnd + 1 && !_openingLeft)
        {
            for (; _openingNext < _opening.Events.Count && _opening.Events[_openingNext].Frame <= frame; _openingNext++)
                ApplyRecorded(frame, _opening.Events[_openingNext]);
            return;
        }

        var popups = PopupManager.Instance;
        bool loading = popups?.loadingScene is { IsDestroyed: false } l && l.gameObject.activeInHierarchy;
        var story = GameObject.FindObjectOfType<StoryBoard>();
        var step = TutorialManager.Instance?.CurrentStep is { IsOnScreen: true } s ? s : null;
        var top = popups is null ? null : PopupKeys.TopPopup(popups);
        var advert = GameObject.FindObjectOfType<LocalAdvertCard>() is { IsDestroyed: false } card && card.gameObject.activeInHierarchy ? card : null;
        object? now = loading ? "loading" : advert is not null ? advert : story is { IsRunning: true } ? story : step is not null ? step : top is { IsShow: true } ? top : null;
        if (!ReferenceEquals(now, _seen)) { _seen = now; _seenSince = frame; _tapsOnSeen = 0; }
        int shown = frame - _seenSince;
        bool tapReady = frame - _lastTap > 20;

        // a stage's own run counts from its hero's first frame, as when the stage is opened by itself, though the
        // loading screen still fades over it; its clock runs while the stage does (not while a dialogue or a lesson
        // holds play), and its keys are pressed whatever card shows over a stage that plays on
        if (_r.Scene != _stage && _r.Hero is not null && _r.Scene.StartsWith("z", StringComparison.Ordinal)) BeginStage(frame);
        if (_stage == _r.Scene && _r.Hero is not null && Time.timeScale > 0f) PlayStage(frame);
        else if (!_r.Scene.StartsWith("z", StringComparison.Ordinal)) LetGo(frame);
        if (loading) return;
        if (advert is not null)
        {
            // an advert between two steps is closed with Esc, as its close button says
            if (shown >= 30 && tapReady) Tap(frame, "Back");
            return;
        }
        if (step is not null)
        {
            if (shown >= 30 && tapReady) Tap(frame, step.Keys.Count > 0 ? step.Keys[0] : "Submit");
            return;
        }
        if (top is PopupVictory { IsShow: true } && _onErrand && _r.Scene != "z1map99")
        {
            // a stage played again for its flames: home from its result, as the card's Esc says
            if (shown >= 30 && tapReady) Tap(frame, "Back");
            return;
        }
        if (_r.Scene == SplashController.HomeScene && Errands.Count > 0 && ErrandsOpen() && (top is null || top is PopupGate { IsShow: true }) && step is null && story is not { IsRunning: true })
        {
            if (shown >= 60 && tapReady && frame >= _navReleaseAt + 8) RunErrand(frame, top);
            return;
        }
        if (top is { IsShow: true })
        {
            // a screen that Enter does not close (the dojo after its lesson, a shop) is left with Esc
            if (shown >= 30 && tapReady) { Tap(frame, IsOffer(top) || top.currentScreen != PopupName.Dialog && _tapsOnSeen % 3 == 2 ? "Back" : "Submit"); _tapsOnSeen++; }
            return;
        }
        if (story is { IsRunning: true })
        {
            if (story.canSkip && tapReady) Tap(frame, "Submit");
        }
    }

    /// <summary>A stage begun: its visit counted, and the errand that opened it done.</summary>
    private void NoteVisit(string scene)
    {
        int visit = _visits.GetValueOrDefault(scene);
        _visits[scene] = visit + 1;
        StageKey = visit == 0 ? scene : scene + "+" + visit;
        _onErrand = false;
        while (Errands.Count > 0 && ErrandsOpen() && Errands[0] != ErrandLevel(scene) && !ErrandDue(Errands[0])) Errands.RemoveAt(0);
        if (Errands.Count > 0 && ErrandsOpen() && Errands[0] == ErrandLevel(scene)) { Errands.RemoveAt(0); _onErrand = true; _errandTaps = 0; }
    }

    private static int ErrandLevel(string scene) => int.TryParse(scene.AsSpan("z1map".Length), out int level) ? level : -1;

    private static string ErrandScene(int errand) => errand == Apothecary ? "" : "z1map" + errand;

    /// <summary>Where the next errand is: the home screen's house or gate, the stage map's zone or stage button.</summary>
    private Selectable? ErrandTarget(BasePopup? top)
    {
        int errand = Errands[0];
        var home = HomeController.Instance;
        if (top is null)
            return home?.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.name == (errand == Apothecary ? "House Apothecary" : "Gate"));
        if (top is not PopupGate gate || errand == Apothecary) return null;
        var level = gate.GetComponentsInChildren<PanelLevelMap>(false).FirstOrDefault();
        if (level is null) return gate.ListButtonZone.FirstOrDefault(b => b.MyMapType == MapType.Suburban)?.button;
        if (errand == KovraUtils.BossLevel) return level.btnMapBoss is { clickable: true } boss ? boss.button : null;
        return level.GetComponentsInChildren<UIButtonMap>(false).FirstOrDefault(b => b._isLevelMapbutton && b.Level == errand)?.button;
    }

    /// <summary>One step of the next errand: the ring moved one button nearer its target with an arrow, or the target pressed.</summary>
    private void RunErrand(int frame, BasePopup? top)
    {
        while (Errands.Count > 0 && !ErrandDue(Errands[0])) { Notes.Add($"{frame}: errand {Errands[0]} passed over"); Errands.RemoveAt(0); }
        if (Errands.Count == 0) return;
        var target = ErrandTarget(top);
        if (target is null)
        {
            // the stage map still settling (the boss button unlocking), or a screen the errand does not go through
            if (top is not null && ++_errandTaps % 8 == 0) Tap(frame, "Back");
            return;
        }
        var focused = ScreenKeys.FocusedControl;
        if (focused == target)
        {
            Tap(frame, "Submit");
            if (Errands[0] == Apothecary) { Notes.Add($"{frame}: the apothecary"); Errands.RemoveAt(0); }
            return;
        }
        var (axis, value) = focused is null ? ("Horizontal", 1f) : FirstArrowTowards(focused, target);
        AxisNamed(frame, axis, value);
        _navAxis = axis;
        _navReleaseAt = frame + 3;
        _lastTap = frame;
    }

    private static readonly (string axis, float value, Vector2 dir)[] Arrows =
    {
        ("Horizontal", 1, new Vector2(1, 0)), ("Horizontal", -1, new Vector2(-1, 0)), ("Vertical", 1, new Vector2(0, 1)), ("Vertical", -1, new Vector2(0, -1)),
    };

    /// <summary>The arrow that starts the shortest way of arrow presses from one button to another.</summary>
    private static (string, float) FirstArrowTowards(Selectable from, Selectable to)
    {
        var first = new Dictionary<Selectable, int> { [from] = -1 };
        var queue = new Queue<Selectable>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            for (int i = 0; i < Arrows.Length; i++)
            {
                var next = ScreenKeys.Neighbour(at, Arrows[i].dir);
                if (next is null || first.ContainsKey(next)) continue;
                first[next] = first[at] < 0 ? i : first[at];
                if (next == to) return (Arrows[first[next]].axis, Arrows[first[next]].value);
                queue.Enqueue(next);
            }
        }
        return ("Horizontal", 1);
    }

    private void AxisNamed(int frame, string name, float v)
    {
        if (name == "Horizontal") { Axis(frame, v); return; }
        In.SetAxis(name, v);
        _log.Append(CultureInfo.InvariantCulture, $"{frame,-8} axis     {name} {v.ToString(CultureInfo.InvariantCulture)}\n");
    }

    private readonly HashSet<string> _stageHolds = new();

    /// <summary>An offer a player who only plays closes: packs, the shop's packs, the rating prompt.</summary>
    private static bool IsOffer(BasePopup p) => p.currentScreen is PopupName.Pack or PopupName.PackShop or PopupName.RateUs;

    private void PlayStage(int frame)
    {
        string scene = StageKey ?? _r.Scene;
        var hero = _r.Hero;
        if (hero is null) return;
        _stageClock++;
        if (Delays.TryGetValue(scene, out int delay) && _stageClock <= delay) { Axis(frame, 0); return; }
        if (_fight is not null)
        {
            if (!_fightDone)
            {
                _fightDone = _fight(frame);
                if (_fightDone)
                    foreach (var b in new[] { "Skill1", "Skill3", "Jump" }) _fightLog!.Button(frame, In, b, false);
                var text = _fightLog!.ToString();
                _log.Append(text, _fightLogRead, text.Length - _fightLogRead);
                _fightLogRead = text.Length;
                if (!_fightDone) return;
            }
            // the fight won, the stage player takes the hero on to the end gate
            _afterFight ??= new StageBot(_log) { ThrowWhileBacking = true };
            _afterFight.Drive(frame, In, hero);
            return;
        }
        if (delay != 0 && !Bots.ContainsKey(scene)) { PlayRecorded(frame, _stageClock - delay); return; }
        if (Bots.TryGetValue(scene, out var bot))
        {
            bot.Drive(frame, In, hero);
            return;
        }
        PlayRecorded(frame, _stageClock);
    }

    /// <summary>Out of a stage the keys it held are let go, as a player takes his hands off to read the screen.</summary>
    private void LetGo(int frame)
    {
        foreach (var b in _stageHolds.ToArray()) { _stageHolds.Remove(b); Button(frame, b, false); }
        if (_axis != 0 && !float.IsNaN(_axis) && _navAxis is null) Axis(frame, 0);
    }

    private void BeginStage(int frame)
    {
        string scene = _r.Scene;

        // whatever the last stage's player held is let go
        foreach (var b in new[] { "Jump", "Skill1", "Skill2", "Skill3" })
            if (In.GetButton(b) || (_held.TryGetValue(b, out var was) && was)) { _held[b] = true; Button(frame, b, false); }
        _stageHolds.Clear();
        _axis = float.NaN;
        Axis(frame, 0);
        _stage = scene;
        NoteVisit(scene);
        StageStart = frame;
        _fight = null;
        _afterFight = null;
        if (Fighters.TryGetValue(StageKey!, out var make))
        {
            _fightLog = new ReplayWriter("");
            _fightLogRead = _fightLog.ToString().Length;
            _fight = make(_fightLog, In, () => _r.Hero);
            _fightDone = false;
        }
        _stageNext = 0;
        _stageClock = 0;
        _stageScript = null;
        if (_stageFiles.TryGetValue(StageKey!, out var file))
        {
            var problems = new List<string>();
            _stageScript = ReplayScript.Load(Path.Combine(StageRun.ReplayFolder, file), problems);
            if (problems.Count > 0) throw new InvalidOperationException(file + ": " + string.Join("; ", problems));
        }
        Notes.Add($"{frame}: {scene} starts");
    }

    private void PlayRecorded(int frame, int clock)
    {
        if (_stageScript is null) { Axis(frame, 1); return; }
        for (; _stageNext < _stageScript.Events.Count && _stageScript.Events[_stageNext].Frame <= clock; _stageNext++)
            ApplyRecorded(frame, _stageScript.Events[_stageNext]);
        // past its recording the hero walks on into the end gate
        if (_stageNext >= _stageScript.Events.Count && clock > _stageScript.Events[^1].Frame + 50) Axis(frame, 1);
    }

    private void ApplyRecorded(int frame, ReplayEvent e)
    {
        switch (e.Kind)
        {
            case ReplayKind.Axis: Axis(frame, e.Value); break;
            case ReplayKind.Button:
                if (e.Held) _stageHolds.Add(e.Name); else _stageHolds.Remove(e.Name);
                Button(frame, e.Name, e.Held);
                break;
            case ReplayKind.Back: Back(frame, e.Held); break;
        }
    }
}
