using System.Globalization;
using System.Text;
using Kovra.Desktop.Replay;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>Where a recorded run may start from: a new player's empty records, or the records the shipped start-up
/// leaves after one start of the game (300 frames from the splash, as a player who opened it once).</summary>
public enum StageStart { NewPlayer, AfterOneStart }

/// <summary>
/// Runs a stage headless from its entry gate as a new player meets it, feeding recorded input the way the window
/// feeds a --replay file, until the hero walks into the end gate, dies or the time runs out.
/// </summary>
internal sealed class StageRun : IDisposable
{
    // Like the window, a frame waits for the background work it asked for (the language file's parse), so a run
    // does not depend on how busy the machine is.
    public readonly SaveHost Save = new(new HostOptions { AwaitBackgroundWork = TimeSpan.FromSeconds(5) });
    public GameHost Host => Save.Host;
    public readonly string Scene;

    private static readonly UnlockFeature[] FirstLessons =
        { UnlockFeature.CompleteMainTutorial, UnlockFeature.CompleteTutorial2A, UnlockFeature.CompleteTutorial2B, UnlockFeature.CompleteTutorial2 };

    /// <summary>The stages whose scripted lessons the run skips, with the flags of a player who has had them: it
    /// plays them as such a player (the lessons have their own tests).</summary>
    public static readonly Dictionary<string, UnlockFeature[]> LessonStages = new()
    {
        ["z1map1"] = FirstLessons,
        ["z1map2"] = FirstLessons,
        ["z1map7"] = new[] { UnlockFeature.CompleteTutorial8, UnlockFeature.CompleteTutorialWeak },
    };

    private readonly int _startFrame;

    /// <param name="records">The stored records the run starts from (by record id); none for a new player.</param>
    public StageRun(string scene, IReadOnlyDictionary<string, string>? records = null)
    {
        Scene = scene;
        if (records is not null) foreach (var (id, text) in records) Save.Store.Data[id] = text;
        StageScenes.Register(Host.Scenes);
        Host.Scenes.LoadNow(scene);
        if (LessonStages.TryGetValue(scene, out var lessons))
        {
            for (int i = 0; i < 200 && PlayerData.Instance is not { InitData: true }; i++) Host.Step(Clock.FixedDelta);
            var prop = PlayerData.PlayerProp;
            foreach (var done in lessons) prop.UnlockFeature(done);
            Host.Scenes.LoadNow(scene);
        }
        _startFrame = Host.Clock.FrameCount;
    }

    /// <summary>The stage opened and played until its hero is up and has stood a few frames.</summary>
    public static StageRun Awake(string scene)
    {
        var run = new StageRun(scene);
        for (int i = 0; i < 200 && run.Hero?.StateMachine.CurrentState is null; i++) run.Host.Step();
        run.Host.StepFrames(5);
        return run;
    }

    /// <summary>Sets the hero down at <paramref name="at"/>, still.</summary>
    public void PutHero(Vector2 at)
    {
        var hero = Hero!;
        hero.transform.position = new Vector3(at, 0);
        if (hero.Rb is { } rb) { rb.position = at; rb.velocity = Vector2.Zero; }
    }

    // Found on its own: riding a moving platform, the hero hangs under the platform rather than its own root.
    public Player.Player? Hero => GameObject.FindObjectOfType<Player.Player>();

    public Gate? EndGate => GameHost.Current.World.FindObjectsOfType<Gate>().FirstOrDefault(g => g.mapInfo.isEndGate);

    public bool AtEnd => EndGate is { isPlayEnter: true };

    /// <summary>The frame the window would be showing next (replay frames count from 1).</summary>
    public int NextFrame => Host.Clock.FrameCount - _startFrame + 1;

    public void Dispose() => Save.Dispose();

    public enum Outcome { EndGate, Died, OutOfTime }

    /// <summary>Plays <paramref name="script"/>; the hero is "dead" once it has died even if a reload brings it back.</summary>
    public (Outcome outcome, int frame, Vector3 at) Play(ReplayScript script, int maxFrames)
    {
        var player = new ReplayPlayer(script);
        Player.Player? first = null;
        for (int i = 0; i < maxFrames; i++)
        {
            player.Apply(NextFrame, Host.Input);
            Host.Step(Clock.FixedDelta);
            var hero = Hero;
            if (hero is null) continue;
            first ??= hero;
            if (hero != first || hero.IsDead()) return (Outcome.Died, NextFrame - 1, hero.transform.position);
            if (AtEnd) return (Outcome.EndGate, NextFrame - 1, hero.transform.position);
        }
        return (Outcome.OutOfTime, NextFrame - 1, Hero?.transform.position ?? Vector3.Zero);
    }

    private static IReadOnlyDictionary<string, string>? s_afterOneStart;

    public static IReadOnlyDictionary<string, string>? RecordsFor(StageStart start) => start switch
    {
        StageStart.AfterOneStart => s_afterOneStart ??= RecordsAfterOneStart(),
        _ => null,
    };

    private static IReadOnlyDictionary<string, string> RecordsAfterOneStart()
    {
        using var save = new SaveHost();
        DemoSceneAttribute.RegisterAll(save.Host.Scenes, typeof(GameHost).Assembly, typeof(Kovra.Utils.KovraUtils).Assembly);
        save.Host.Scenes.LoadNow("Splash");
        save.Host.StepFrames(300);
        Assert.NotEmpty(save.Store.Data);
        return new Dictionary<string, string>(save.Store.Data);
    }

    public static string ReplayFolder
    {
        get
        {
            var dir = AppContext.BaseDirectory;
            while (dir is not null && !Directory.Exists(Path.Combine(dir, "tests", "replays"))) dir = Path.GetDirectoryName(dir);
            return dir is null ? "" : Path.Combine(dir, "tests", "replays");
        }
    }
}

/// <summary>
/// A simple player that runs a stage left to right: it jumps pits, steps, hazards and enemies in its way (twice when
/// one jump is not enough), throws blades at enemies ahead and waits where it was told to. It writes every input
/// change it makes, so its run becomes a replay file. The search around it (<see cref="StageRecorder"/>) adds waits and
/// jump changes where a run failed and tries again.
/// </summary>
internal sealed class StageBot
{
    private const int GroundMask = (1 << 6) | (1 << 16) | (1 << 18) | (1 << 24);

    /// <summary>Frames to stand still on first reaching each whole x.</summary>
    public readonly Dictionary<int, int> Waits = new();
    /// <summary>Whole x positions where the bot jumps early (by the value, in units).</summary>
    public readonly Dictionary<int, float> Early = new();
    /// <summary>Whole x positions where a needed jump is always a double jump.</summary>
    public readonly HashSet<int> Double = new();
    /// <summary>Whether, backing out where it is stuck, it throws at an enemy behind it (a gate's guard it ran past).</summary>
    public bool ThrowWhileBacking;

    /// <summary>Whether it goes after the stage's flame traces on the way: up ledges and columns to a flame above, a
    /// blade at a cracked wall hiding one, a jump through one hanging over the way.</summary>
    public bool SeekFlames;
    /// <summary>Which enemies it throws at (all by default): a player saving a coating for the kinds it is meant for.</summary>
    public Func<EnemyBase, bool> ThrowsAt = _ => true;
    /// <summary>Enemies it stands and waits for, throwing only while they leap (a wolf runs under a blade; its leap
    /// rises into one): a player keeping a coating for a wolf's leap.</summary>
    public Func<EnemyBase, bool>? AwaitLeapOf;
    private int _awaited;
    /// <summary>Frames it tries for one flame before it leaves it and runs on.</summary>
    public int FlamePatience = 600;
    private StarController? _flame;
    private int _flameSince;
    private readonly HashSet<StarController> _flamesLeft = new();
    private int _climbRun;

    private readonly StringBuilder _log;
    private readonly HashSet<int> _waited = new();

    /// <param name="log">Where its input changes are written (a longer run's log), else a log of its own.</param>
    public StageBot(StringBuilder? log = null) => _log = log ?? new StringBuilder();
    private VirtualInput? _input;
    private float _axis = float.NaN;
    private bool _jumpHeld, _throwHeld;
    private int _waitLeft, _lastJump = -100, _lastThrow = -100, _frame;
    private bool _wantDouble, _doubled, _airborne, _ontoPlatform;
    private float _furthest = float.MinValue;
    private int _furthestFrame, _backLeft;
    private bool _forceJump;

    public string Log => _log.ToString();

    private void Axis(float v)
    {
        if (v == _axis) return;
        _axis = v;
        _input!.SetAxis("Horizontal", v);
        _log.Append(CultureInfo.InvariantCulture, $"{_frame,-8} axis     Horizontal {v}\n");
    }

    private void Button(string name, ref bool held, bool down)
    {
        if (held == down) return;
        held = down;
        _input!.SetButton(name, down);
        _log.Append(CultureInfo.InvariantCulture, $"{_frame,-8} button   {name} {(down ? "down" : "up")}\n");
    }

    /// <summary>Decides the input for frame <paramref name="frame"/> and applies it.</summary>
    public void Drive(int frame, VirtualInput input, Player.Player hero)
    {
        _frame = frame;
        _input = input;
        var p = hero.transform.position;
        bool grounded = hero.Core?._collisionSenses?.Ground ?? false;
        float vy = hero.Rb?.velocity.Y ?? 0;
        int cell = (int)MathF.Floor(p.X);

        // Releases come first: a press lasts two frames.
        if (_jumpHeld && frame - _lastJump >= 2) Button("Jump", ref _jumpHeld, false);
        if (_throwHeld && frame - _lastThrow >= 2) Button("Skill1", ref _throwHeld, false);

        if (grounded && frame - _lastJump > 6) { _airborne = false; _doubled = false; _wantDouble = false; }
        if (AwaitLeapOf is not null && _backLeft == 0 && AwaitLeap(frame, hero, p)) return;
        if (SeekFlames && _backLeft == 0 && SeekFlame(frame, hero, p, grounded, vy)) return;

        if (grounded && _waitLeft == 0 && !_waited.Contains(cell) && Waits.TryGetValue(cell, out int wait))
        {
            _waited.Add(cell);
            _waitLeft = wait;
        }
        if (_waitLeft > 0) _waitLeft--;
        bool waiting = _waitLeft > 0;

        float lead = 0.55f + (Early.TryGetValue(cell, out float e) ? e : 0);
        bool jump = false, twice = Double.Contains(cell);
        bool hold = waiting;
        if (grounded && !_jumpHeld && frame - _lastJump > 8)
        {
            _ontoPlatform = false;
            var need = NeedJump(p, lead, out bool big, out bool standBy);
            if (standBy) hold = true;
            else if (need && !waiting) { jump = true; twice = (twice || big) && !_ontoPlatform; }
            // Backed out of a box: over it, with both jumps.
            if (_forceJump && !waiting) { jump = true; twice = true; _forceJump = false; }
        }
        // Coming down onto a moving platform: stop pressing on and drop onto it.
        if (!grounded && vy < 0 && _ontoPlatform && Physics2D.Raycast(new Vector2(p.X, p.Y), -Vector2.UnitY, 6f, GroundMask) is { collider.attachedRigidbody.isKinematic: true })
            hold = true;
        // Boxed in (a room whose wall a stray blade broke, a ledge under a roof): back out to the left for a while.
        if (p.X > _furthest + 0.3f) { _furthest = p.X; _furthestFrame = frame; }
        else if (!hold && frame - _furthestFrame > 150) { _backLeft = 45; _furthestFrame = frame; }
        if (_backLeft > 0)
        {
            _backLeft--;
            Axis(-1);
            if (_backLeft == 0) _forceJump = true;
            if (ThrowWhileBacking && !_throwHeld && frame - _lastThrow >= 18 && EnemyBehind(p, 10f, ThrowsAt))
            {
                _lastThrow = frame;
                Button("Skill1", ref _throwHeld, true);
            }
            return;
        }
        Axis(hold ? 0 : 1);
        JumpAndThrow(frame, hero, p, vy, jump, twice);
    }

    /// <summary>This frame's jump (a new one, one off a wall, or the second in the air) and a throw at an enemy ahead.</summary>
    private void JumpAndThrow(int frame, Player.Player hero, Vector3 p, float vy, bool jump, bool twice)
    {
        if (jump)
        {
            _lastJump = frame;
            _airborne = true;
            _wantDouble = twice;
            Button("Jump", ref _jumpHeld, true);
        }
        else if (hero.StateMachine.CurrentState is Player.PlayerWallSlideState && !_jumpHeld && frame - _lastJump > 14)
        {
            // Up a wall: jump off it again and again while pressing on.
            _lastJump = frame;
            Button("Jump", ref _jumpHeld, true);
        }
        else if (_airborne && _wantDouble && !_doubled && !_jumpHeld && vy < 3f && frame - _lastJump > 8)
        {
            _doubled = true;
            _lastJump = frame;
            Button("Jump", ref _jumpHeld, true);
        }

        if (!_throwHeld && frame - _lastThrow >= 18 && EnemyAhead(p, 10f, ThrowsAt) is not null)
        {
            _lastThrow = frame;
            Button("Skill1", ref _throwHeld, true);
        }
    }

    /// <summary>Stands facing a wolf it waits for and throws while it leaps; true when it decided this frame's input.</summary>
    private bool AwaitLeap(int frame, Player.Player hero, Vector3 p)
    {
        if (_awaited > 1200) return false;
        var foe = GameHost.Current.World.FindObjectsOfType<EnemyBase>()
            .Where(e => !e.isDead && e.gameObject.activeInHierarchy && AwaitLeapOf!(e) && MathF.Abs(e.transform.position.Y - p.Y) < 4f
                        && e.transform.position.X > p.X - 4f && e.transform.position.X < p.X + 10.5f)
            .OrderBy(e => MathF.Abs(e.transform.position.X - p.X)).FirstOrDefault();
        if (foe is null) return false;
        _awaited++;
        float dx = foe.transform.position.X - p.X;
        int facing = hero.Core?._movement?.FacingDirection ?? 1;
        int towards = dx >= 0 ? 1 : -1;
        // turned towards it with a touch of the stick, then still
        Axis(facing != towards ? towards : 0);
        bool leaping = foe is Dog_1 { JumpState.IsJump: true };
        if (leaping && facing == towards && MathF.Abs(dx) < 8f && !_throwHeld && frame - _lastThrow >= 8)
        {
            _lastThrow = frame;
            Button("Skill1", ref _throwHeld, true);
        }
        _furthestFrame = frame;
        return true;
    }

    /// <summary>Goes after the next flame within reach; true when it decided this frame's input.</summary>
    private bool SeekFlame(int frame, Player.Player hero, Vector3 p, bool grounded, float vy)
    {
        if (_flame is { } f0 && (!f0.gameObject.activeInHierarchy || frame - _flameSince > FlamePatience))
        {
            if (frame - _flameSince > FlamePatience) _flamesLeft.Add(f0);
            _flame = null;
        }
        if (_flame is null)
        {
            _flame = GameHost.Current.World.FindObjectsOfType<StarController>()
                .Where(s => s.gameObject.activeInHierarchy && !_flamesLeft.Contains(s) && s.transform.position.X > p.X - 1.5f && s.transform.position.X < p.X + 9f
                            && s.transform.position.Y > p.Y - 1f && s.transform.position.Y < p.Y + 11f)
                .OrderBy(s => s.transform.position.X).FirstOrDefault();
            _flameSince = frame;
            if (_flame is null) return false;
        }
        var fp = _flame.transform.position;
        float dx = fp.X - p.X, dy = fp.Y - p.Y;
        // a flame on the way at the hero's height: walk on through it, but break a cracked wall in front first
        if (dy < 1.3f)
        {
            if (Physics2D.Raycast(new Vector2(p.X, p.Y + 0.8f), Vector2.UnitX, MathF.Min(MathF.Max(dx, 0.5f), 6f), GroundMask).collider is { } wall
                && wall.GetComponentInParent<HiddenGroundController>() is not null)
            {
                Axis(0);
                if (!_throwHeld && frame - _lastThrow >= 18) { _lastThrow = frame; Button("Skill1", ref _throwHeld, true); }
                return true;
            }
            return false;
        }
        float axis = MathF.Abs(dx) > 0.35f ? MathF.Sign(dx) : 0;
        bool jump = false, twice = false;
        // high on a shelf beyond the reach of a jump: the column under the shelf is climbed up its near side
        float? climbFrom = null;
        if (dy > 5.2f && Physics2D.Raycast(new Vector2(fp.X, fp.Y - 3f), -Vector2.UnitX, 6f, GroundMask).collider is { isTrigger: false } back
            && Physics2D.Raycast(new Vector2(back.bounds.Min.X - 0.5f, fp.Y - 3f), Vector2.UnitX, 2f, GroundMask) is { collider: { isTrigger: false } } face)
            climbFrom = face.point.X;
        if (climbFrom is float side && grounded)
        {
            if (p.X > side - 0.9f) { axis = -1; _climbRun = 0; }
            else if (p.X < side - 2.5f) axis = 1;
            else { axis = 1; if (!_jumpHeld && frame - _lastJump > 8 && ++_climbRun > 6) { jump = true; twice = true; _climbRun = 0; } }
        }
        else if (climbFrom is not null) axis = 1;
        else if (grounded && !_jumpHeld && frame - _lastJump > 8)
        {
            // right under it, or near enough to rise through it: up
            if (MathF.Abs(dx) < 1.6f && dy < 5.2f) { jump = true; twice = dy > 2.4f; }
            // a ledge or a shelf above: up onto it
            else if (Physics2D.Raycast(new Vector2(p.X + axis * 0.6f, p.Y + 0.5f), Vector2.UnitY, 4.6f, GroundMask).collider is { } ledge && !ledge.isTrigger)
            { jump = true; twice = true; }
            // a wall in the way towards it: up its side
            else if (axis != 0 && Physics2D.Raycast(new Vector2(p.X, p.Y + 1.0f), new Vector2(axis, 0), 1.2f, GroundMask).collider is { isTrigger: false })
            { jump = true; twice = true; }
        }
        Axis(axis);
        JumpAndThrow(frame, hero, p, vy, jump, twice);
        _furthestFrame = frame;
        return true;
    }

    private static float? GroundAt(float x, float fromY, float depth)
    {
        var hit = Physics2D.Raycast(new Vector2(x, fromY), -Vector2.UnitY, depth, GroundMask);
        return hit.collider is null ? null : hit.point.Y;
    }

    private static bool Solid(Collider2D c) => !c.isTrigger && c.GetComponent<PlatformEffector2D>() is null;

    /// <summary>Whether something ahead asks for a jump now; <paramref name="big"/> when one jump is not enough;
    /// <paramref name="standBy"/> when nothing in reach carries the hero yet (a platform still on its way).</summary>
    private bool NeedJump(Vector3 p, float lead, out bool big, out bool standBy)
    {
        big = false; standBy = false;
        // A step or wall ahead.
        foreach (float up in new[] { 0.3f, 1.4f, 2.3f })
        {
            var hit = Physics2D.Raycast(new Vector2(p.X, p.Y + up), Vector2.UnitX, 0.5f + lead, GroundMask);
            if (hit.collider is null || !Solid(hit.collider)) continue;
            float? top = GroundAt(hit.point.X + 0.3f, p.Y + 7f, 8f);
            float h = (top ?? p.Y + 7f) - p.Y;
            big = h > 2.0f;
            return true;
        }
        // A hazard ahead on the way.
        foreach (var c in Physics2D.OverlapBoxAll(new Vector2(p.X + 0.6f + lead, p.Y + 1f), new Vector2(1.2f + lead, 1.6f)))
        {
            if (!c.isTrigger || !(c.CompareTag("EnemySpike") || c.GetComponentInParent<Spike>() is not null)) continue;
            big = c.bounds.size.X > 2.2f;
            return true;
        }
        // An enemy close in front: over it.
        if (EnemyAhead(p, 2.6f) is { } close && close.transform.position.Y < p.Y + 1.5f) { big = true; return true; }
        // The ground ends ahead.
        float ax = p.X + 0.3f + lead;
        if (GroundAt(ax, p.Y + 0.5f, 2.6f) is not null) return false;
        if (GroundAt(ax, p.Y + 0.5f, 40f) is { } below && !HoleBetween(ax, p.Y, below))
        {
            // A drop to walk off, if running on through the fall still lands on that ground.
            float reach = 6.5f * MathF.Sqrt(2 * MathF.Max(0, p.Y - below) / 33.35f) + 0.8f;
            if (GroundAt(p.X + reach, below + 0.5f, 1f) is not null) return false;
        }
        // How far to the next footing?
        for (float x = ax; x < p.X + 7f; x += 0.25f)
        {
            var hit = Physics2D.Raycast(new Vector2(x, p.Y + 4.5f), -Vector2.UnitY, 12f, GroundMask);
            if (hit.collider is null) continue;
            float gap = x - p.X, y = hit.point.Y;
            if (hit.collider.attachedRigidbody is { isKinematic: true })
            {
                // A platform on its way: jump only once it is close enough for one jump to land on it.
                if (gap > 3.2f || y > p.Y + 1.5f) { standBy = true; return false; }
                big = false;
                _ontoPlatform = true;
                return true;
            }
            // Too short a footing to land on at speed: look further.
            if (GroundAt(x + 1.5f, y + 0.5f, 1f) is null) continue;
            big = gap > 3.0f || y > p.Y + 1.8f;
            return true;
        }
        standBy = true;
        return false;
    }

    private static bool HoleBetween(float x, float top, float bottom)
    {
        foreach (var c in Physics2D.OverlapBoxAll(new Vector2(x, (top + bottom) / 2), new Vector2(0.2f, MathF.Max(0.2f, top - bottom))))
            if (c.CompareTag("Hole")) return true;
        return false;
    }

    private static bool EnemyBehind(Vector3 p, float reach, Func<EnemyBase, bool> which) =>
        GameHost.Current.World.FindObjectsOfType<EnemyBase>().Any(e => !e.isDead && e.gameObject.activeInHierarchy && which(e) &&
            e.transform.position.X < p.X && e.transform.position.X > p.X - reach && MathF.Abs(e.transform.position.Y - p.Y) <= 2.5f);

    private static EnemyBase? EnemyAhead(Vector3 p, float reach, Func<EnemyBase, bool>? which = null)
    {
        EnemyBase? best = null;
        foreach (var enemy in GameHost.Current.World.FindObjectsOfType<EnemyBase>())
        {
            if (enemy.isDead || !enemy.gameObject.activeInHierarchy || which?.Invoke(enemy) == false) continue;
            var q = enemy.transform.position;
            if (q.X < p.X - 0.3f || q.X > p.X + reach || MathF.Abs(q.Y - p.Y) > 2.5f) continue;
            if (best is null || q.X < best.transform.position.X) best = enemy;
        }
        return best;
    }
}

/// <summary>
/// Finds a run through a stage: plays it with a <see cref="StageBot"/>, and where the hero died or stalled adds a wait
/// or a jump change a little before that spot and plays again, until a run reaches the end gate.
/// </summary>
internal static class StageRecorder
{
    public const int MaxFrames = 6000;

    /// <summary>Hits the recorded run may take: a run that loses more is a failure where the last hit landed.</summary>
    public const int HitsAllowed = 2;

    public static (string? replay, string report) Record(string scene, int attempts = 80, int seed = 7)
    {
        var rng = new System.Random(seed);
        var best = new StageBot();
        float bestAt = float.MinValue;
        var bot = best;
        var report = new StringBuilder();
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var run = RunOnce(scene, bot, out var failAt, out int frames);
            report.Append(CultureInfo.InvariantCulture, $"{scene} try {attempt}: {run} at x={failAt:0.0} frame {frames}\n");
            if (run == StageRun.Outcome.EndGate) return (bot.Log, report.ToString());
            File.WriteAllText(Path.Combine(Path.GetTempPath(), $"kovra-record-{scene}-last.txt"), bot.Log);
            File.WriteAllText(Path.Combine(Path.GetTempPath(), $"kovra-record-{scene}-trace.txt"), Trace.ToString());
            // Go on from the run that got furthest; try one change a little before where it failed.
            if (failAt >= bestAt) { best = bot; bestAt = failAt; }
            var fresh = new StageBot();
            foreach (var (k, v) in best.Waits) fresh.Waits[k] = v;
            foreach (var (k, v) in best.Early) fresh.Early[k] = v;
            foreach (var k in best.Double) fresh.Double.Add(k);
            int cell = (int)MathF.Floor(bestAt) - rng.Next(0, 10);
            switch (rng.Next(0, 5))
            {
                case 0:
                case 1: fresh.Waits[cell] = rng.Next(10, 150); break;
                case 2: fresh.Early[cell] = (float)(rng.NextDouble() * 1.6 - 0.5); break;
                case 3: fresh.Waits.Remove(cell); fresh.Early.Remove(cell); break;
                default: if (!fresh.Double.Add(cell)) fresh.Double.Remove(cell); break;
            }
            bot = fresh;
        }
        return (null, report.ToString());
    }

    public static readonly StringBuilder Trace = new();

    private static StageRun.Outcome RunOnce(string scene, StageBot bot, out float failAt, out int frames)
    {
        using var run = new StageRun(scene);
        Trace.Clear();
        Player.Player? first = null;
        int? startHp = null;
        float bestX = float.MinValue;
        int bestFrame = 0;
        for (int i = 0; i < MaxFrames; i++)
        {
            int frame = run.NextFrame;
            var hero = run.Hero;
            if (hero is not null && hero.StateMachine.CurrentState is not null)
            {
                first ??= hero;
                // Below the ground of every stage is a fall, whether or not a hole caught it.
                if (hero != first || hero.IsDead() || hero.transform.position.Y < -1f) { failAt = hero.transform.position.X; frames = frame; return StageRun.Outcome.Died; }
                int hp = hero.Health?.HealthPoints ?? 0;
                startHp ??= hp;
                if (hp < startHp - HitsAllowed) { failAt = hero.transform.position.X; frames = frame; return StageRun.Outcome.Died; }
                bot.Drive(frame, run.Host.Input, hero);
                if (frame % 5 == 0) Trace.Append(CultureInfo.InvariantCulture, $"{frame} {hero.transform.position.X:0.00} {hero.transform.position.Y:0.00} {hero.StateMachine.CurrentState?.GetType().Name} hp={hero.Health?.HealthPoints}\n");
                if (hero.transform.position.X > bestX + 0.5f) { bestX = hero.transform.position.X; bestFrame = frame; }
                else if (frame - bestFrame > 400) { failAt = bestX; frames = frame; return StageRun.Outcome.OutOfTime; }
            }
            run.Host.Step(Clock.FixedDelta);
            if (run.AtEnd) { failAt = 0; frames = frame; return StageRun.Outcome.EndGate; }
            if (run.Hero is { } h && h.IsDead()) { failAt = h.transform.position.X; frames = frame; return StageRun.Outcome.Died; }
        }
        failAt = bestX;
        frames = MaxFrames;
        return StageRun.Outcome.OutOfTime;
    }
}
