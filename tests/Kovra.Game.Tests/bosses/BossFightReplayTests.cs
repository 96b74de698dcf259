using Kovra.Defines;
using Kovra.Desktop.Replay;
using Kovra.Enemy;
using Kovra.Engine;
using Xunit.Abstractions;

namespace Kovra.Game.Tests;

/// <summary>
/// The recorded winning fights of the zone-2 and zone-3 mini-boss and boss stages, played headless from the entry
/// gate to the boss's fall. With KOVRA_RECORD_BOSS_REPLAYS set, a scripted fighter plays the stage first and writes
/// what it pressed as the stage's replay: it keeps a throwing distance from the boss, faces it and throws, jumps what
/// flies at it and dash-slashes through a boss that closes in.
/// </summary>
public class BossFightReplayTests
{
    private readonly ITestOutputHelper _out;
    public BossFightReplayTests(ITestOutputHelper output) => _out = output;

    /// <summary>KOVRA_RECORD_BOSS_REPLAYS names the stages to record ("z2map8,z3map4"), or "all".</summary>
    private static bool Trace => Environment.GetEnvironmentVariable("KOVRA_TRACE_BOSS") is { Length: > 0 };

    private static bool Recording(string scene) => Environment.GetEnvironmentVariable("KOVRA_RECORD_BOSS_REPLAYS") is { Length: > 0 } v
                                                   && (v == "all" || v == "1" || v.Split(',').Contains(scene));

    private static EnemyType Kind(string scene) => scene switch
    {
        "z2map4" => EnemyType.MiniBossKappa, "z2map8" => EnemyType.Samebito, "z2map99" => EnemyType.OniLord,
        "z3map4" => EnemyType.MiniBossBirdOfDeath, "z3map8" => EnemyType.Gashadokuro, _ => EnemyType.Kiyomi,
    };

    /// <summary>The fight's start: the records of a player who has reached the stage (<see cref="BossFightStart"/>).</summary>
    internal static BossStageRun Start(string scene) => new(scene, BossFightStart.Records(scene));

    /// <summary>
    /// Writes, for each fight, the data folder a window run of its replay starts from, under the folder
    /// KOVRA_BOSS_DATA names (one sub-folder a stage): <c>--data FOLDER/z2map8 --scene z2map8 --replay tests/replays/z2map8-samebito.txt</c>.
    /// </summary>
    [RecorderFact("KOVRA_BOSS_DATA")]
    public void Write_the_boss_fights_data_folders()
    {
        var root = Environment.GetEnvironmentVariable("KOVRA_BOSS_DATA")!;
        foreach (var row in Fights) BossFightStart.WriteDataFolder((string)row[0], Path.Combine(root, (string)row[0]));
    }

    public static readonly TheoryData<string, string, float> Fights = new()
    {
        // scene, replay, the fighter's throwing distance
        { "z2map4", "z2map4-kappa.txt", 6f },
        { "z2map8", "z2map8-samebito.txt", 10f },
        { "z2map99", "z2map99-oni-lord.txt", 8f },
        { "z3map4", "z3map4-bird-of-death.txt", 1f },
        { "z3map8", "z3map8-great-skeleton.txt", 10f },
        { "z3map99", "z3map99-kiyomi.txt", 5f },
    };

    private const int MaxFrames = 60 * 50 * 6;

    [Theory]
    [MemberData(nameof(Fights))]
    public void The_stage_replay_is_won_from_the_entry_gate(string scene, string replay, float distance)
    {
        // KOVRA_BOSS_DISTANCE tries another throwing distance while recording
        if (Recording(scene)) Record(scene, replay, float.TryParse(Environment.GetEnvironmentVariable("KOVRA_BOSS_DISTANCE"), System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : distance);
        var problems = new List<string>();
        var script = ReplayScript.Load(BossStageRun.ReplayPath(replay), problems);
        Assert.Empty(problems);
        // the panels are turned by their keys: a mouse position would hold in one window size only
        Assert.DoesNotContain(File.ReadLines(BossStageRun.ReplayPath(replay)), l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [_, "pointer", ..]);
        using var run = Start(scene);
        EnemyBase? boss = null;
        int deaths = 0;
        Kovra.Player.Player? lastHero = null;
        bool fell = false;
        int frame = run.Play(script, () =>
        {
            if (run.Hero is { } h && h != lastHero) { if (lastHero is not null) deaths++; lastHero = h; }
            if (boss is { IsDestroyed: true } && !fell) boss = null;   // the stage reloaded after the hero fell
            boss ??= Boss(Kind(scene));
            fell |= boss is { isDead: true } or { DeadCount: > 0 };
            return fell;
        }, MaxFrames);
        _out.WriteLine($"{scene} {replay}: the boss fell at frame {frame}, the hero came back {deaths} times");
        Assert.Equal(BossFightStart.For(scene).Blade, Kovra.PlayerDatas.PlayerData.Inventory.ShurikenListSelect);
        Assert.True(frame > 0, $"{scene} {replay}: the boss falls within the replay (health {boss?.GetHealth?.HealthPoints})");
        Assert.Equal(1, boss!.DeadCount);
        Assert.True(run.Hero is { } standing && !standing.IsDead(), "the hero is standing when the boss falls");
        run.Host.StepFrames(300);
        Assert.True(boss.IsDestroyed, "the fallen boss is gone");
        Assert.Empty(run.Save.Errors);
    }

    private static EnemyBase? Boss(EnemyType kind) =>
        GameHost.Current.World.FindObjectsOfType<EnemyBase>().FirstOrDefault(e => e.EnemyType == kind && !e.isDead);

    private void Record(string scene, string replay, float distance)
    {
        using var run = Start(scene);
        var w = new ReplayWriter($"{scene} from the entry gate to the boss's fall: keep {distance} units from the boss facing it and throw,\njump (twice, towards a wave) what flies at the hero, run from, under or invisible through its telegraphed moves,\ndash-slash through a boss that corners him and close the offers a death brings; the hero holds what a player who\nreached the stage holds (BossFightStart), and turns the blade panel with its keys at frame 20 to throw the zone's\ncrafted blade; recorded by the scripted fighter of BossFightReplayTests. In the window (any size): the data folder\nWrite_the_boss_fights_data_folders writes (KOVRA_BOSS_DATA=DIR), --data DIR/{scene} --scene {scene}");
        var input = run.Host.Input;
        int jumpHeld = 0, dashHeld = 0, lastX = 0, stuck = 0, overAt = 0, cancelHeld = 0, dashReady = 0;
        bool twice = false;
        float minX = float.NaN;
        EnemyBase? boss = null;
        int deathsSeen = 0, lastHp = 0, inviHeld = 0, inviReady = 0;
        string? lastState = null;
        var plan = new List<(int From, int To, Dodge Act)>();
        Kovra.Player.Player? seen = null;
        run.Record(w, replay, MaxFrames, f =>
        {
            if (run.Hero is { } now && now != seen) { if (seen is not null) deathsSeen++; seen = now; }
            int hpNow = MainStats.Instance?.CurrentHealth ?? 0;
            if (Trace && hpNow != lastHp)
            {
                var ep = boss?.transform.position;
                _out.WriteLine($"  f{f} hero hp {lastHp}->{hpNow} invi {run.Hero?.IsInvi} at {run.Hero?.transform.position.X:0.0},{run.Hero?.transform.position.Y:0.0} boss {boss?.GetHealth?.HealthPoints} at {ep?.X:0.0},{ep?.Y:0.0} {StateName(boss)}");
                lastHp = hpNow;
                if (run.Hero is { } hh)
                    foreach (var c in Physics2D.OverlapCircleAll(new Microsoft.Xna.Framework.Vector2(hh.transform.position.X, hh.transform.position.Y + 1f), 2.5f))
                        if (c.gameObject.GetComponentInParent<Kovra.Player.Player>() is null && c.gameObject.layer != 6)
                            _out.WriteLine($"     near {c.gameObject.name} layer {c.gameObject.layer} at {c.transform.position.X:0.0},{c.transform.position.Y:0.0} v {c.attachedRigidbody?.velocity}");
            }
            if (boss is { isDead: true } or { DeadCount: > 0 }) return true;
            if (boss is null || boss.IsDestroyed) boss = Boss(Kind(scene));
            // an offer after a death pauses the stage: closed, as a player who wants to play on does
            if (cancelHeld > 0) { if (--cancelHeld == 0) w.Button(f, input, "Cancel", false); }
            else if (PopupManager.Instance is { } popups && PopupKeys.TopPopup(popups) is { IsShow: true } && f % 25 == 0)
            {
                if (Trace) _out.WriteLine($"  f{f} closing {PopupKeys.TopPopup(popups)!.gameObject.name}");
                w.Button(f, input, "Cancel", true);
                cancelHeld = 2;
            }
            // the blade panel starts on the default blade: its key for the previous entry, as a player would press it,
            // brings the zone's crafted blade to its centre
            foreach (var (at, key) in PanelKeys(scene))
                if (f == at || f == at + 2) w.Button(f, input, key, f == at);
            if (run.Hero is not { } hero || f <= 10 || hero.IsDead()) { w.Axis(f, input, 0); w.Button(f, input, "Skill1", false); return false; }
            var hp = hero.transform.position;
            // never back into the entry gate: it would ask to leave the stage
            if (float.IsNaN(minX)) minX = hp.X + 5.5f;
            float gap = boss is null ? 100f : boss.transform.position.X - hp.X;
            int toward = gap >= 0 ? 1 : -1;
            float far = MathF.Abs(gap);
            int inv = hero.InvertMove ? -1 : 1;
            bool Cornered(int way) => (hp.X - minX < 1f && way < 0) || Wall(hp, way);
            bool cornered = false;
            int axis;
            // a ring of spirit orbs round the boss: kept clear of by a body's width
            float keep = boss is null ? distance : MathF.Max(distance, Ring(boss) + 1.8f);
            if (boss is null || far > 24f) axis = 1;                       // on to the arena
            else if (far > keep + 0.6f) axis = toward;
            else if (far < keep - 1.5f)
            {
                axis = -toward;
                cornered = Cornered(axis);
                if (cornered) axis = toward;
            }
            else axis = hero.Core?._movement?.FacingDirection == toward ? 0 : toward;
            // a telegraphed move: run clear of where it lands, under it, or turn invisible (when ready) through it
            var state = StateName(boss);
            if (state != lastState)
            {
                lastState = state;
                if (Trace) _out.WriteLine($"  f{f} boss -> {state} at {boss?.transform.position.X:0.0},{boss?.transform.position.Y:0.0} hero {hp.X:0.0},{hp.Y:0.0}");
                foreach (var d in Dodges(scene))
                    if (d.State == state) plan.Add((f + d.After, f + d.After + d.Frames, d.Act));
            }
            plan.RemoveAll(p => p.To <= f);
            bool retreat = false, hold = false, under = false;
            foreach (var (from, _, act) in plan)
            {
                if (from > f) continue;
                if (act == Dodge.Invisible)
                {
                    if (from == f && !hero.IsInvi && f >= inviReady) { w.Button(f, input, "Skill2", true); inviHeld = 3; inviReady = f + InviCooldown; }
                }
                else if (act == Dodge.Retreat && !hero.IsInvi) retreat = true;
                else if (act == Dodge.Under) under = true;
                else if (act == Dodge.Hold) hold = true;
            }
            if (inviHeld > 0 && --inviHeld == 0) w.Button(f, input, "Skill2", false);
            if (under) axis = toward;
            else if (retreat)
            {
                axis = -toward;
                cornered = Cornered(axis);
                if (cornered) axis = toward;
            }
            else if (hold || hero.IsInvi) axis = 0;
            // heal orbs falling around a crying fox: caught, they heal the hero and not her (those inside her ring of
            // spirit orbs are let be)
            if (!retreat && !under && boss is not null && Orb(hp, boss.transform.position.X, Ring(boss) > 0 ? Ring(boss) + 1.3f : 1.6f) is { } orbX)
                axis = MathF.Abs(orbX - hp.X) < 0.3f ? 0 : MathF.Sign(orbX - hp.X);
            // off a ledge, back to the floor the boss fights on: blades thrown from up there fly over it
            else if (hp.Y > 4f && hero.Core?._collisionSenses?.Ground == true && boss is not null && boss.transform.position.Y < 3f && !retreat)
                axis = toward;
            if (axis != 0 && PlantedTail(hp, axis)) axis = 0;
            int x10 = (int)(hp.X * 10);
            stuck = axis != 0 && x10 == lastX ? stuck + 1 : 0;
            lastX = x10;
            bool facing = hero.Core?._movement?.FacingDirection == toward;
            // a jump is held ten frames; one over something flying at the hero jumps again near the top (jumpHeld
            // counts down from 30: released at 20, pressed again at 16, released at 10)
            if (jumpHeld > 0)
            {
                --jumpHeld;
                if (jumpHeld == 20 || jumpHeld == 10) w.Button(f, input, "Jump", false);
                else if (jumpHeld == 16 && twice) w.Button(f, input, "Jump", true);
            }
            else if (Threat(hero, out int from)) { w.Button(f, input, "Jump", true); jumpHeld = 30; twice = true; stuck = 0; overAt = from; }
            else if (stuck > 6 || (axis != 0 && (Gap(hp, axis) || Spikes(hp, axis))) || (cornered && far < 3f)) { w.Button(f, input, "Jump", true); jumpHeld = 22; twice = false; stuck = 0; }
            else if (boss is not null && HemmedIn(scene) && f < dashReady && far < 5f && far > 1.5f && (hp.X - minX < 3f && toward > 0 || Wall(hp, -toward, 3f)) && hero.Core?._collisionSenses?.Ground == true)
            {
                // pinned with the dash spent: over her with a double jump
                w.Button(f, input, "Jump", true); jumpHeld = 30; twice = true; stuck = 0; overAt = toward;
            }
            // over a wave, the jump carries the hero towards it so he is past it before he comes down
            if (jumpHeld > 6 && overAt != 0) axis = overAt;
            if (jumpHeld == 0) overAt = 0;
            w.Axis(f, input, axis * inv);
            // a throw ends invisibility: none while it lasts
            w.Button(f, input, "Skill1", boss is not null && far < 16f && facing && f % 12 < 2 && !hero.IsInvi && (!SendsBladesBack(scene) || Coated()));
            // the dash slash keeps hits off while it carries the hero through: at a boss that closes in, and out of
            // a corner the boss has him in
            if (dashHeld > 0) { if (--dashHeld == 0) w.Button(f, input, "Skill3", false); }
            else if (boss is not null && facing && f >= dashReady && MathF.Abs(boss.transform.position.Y - hp.Y) < 3f
                     && (far < 2.6f || (far < 4.5f && Cornered(-toward)) || (HemmedIn(scene) && far < 5f && (hp.X - minX < 3f && toward > 0 || Wall(hp, -toward, 3f)))))
            {
                w.Button(f, input, "Skill3", true);
                dashHeld = 3;
                dashReady = f + DashCooldown;
            }
            return false;
        });
        _out.WriteLine($"recorded {scene}: boss {(boss is null ? "never met" : boss.GetHealth?.HealthPoints + " left" + (boss.isDead || boss.DeadCount > 0 ? ", fallen" : ""))}, hero deaths {deathsSeen}, last x {run.Hero?.transform.position.X}");
    }

    /// <summary>
    /// The fighter's presses of the quick panels' keys (frame, key): the previous entry on the blade panel centres
    /// the crafted blade; where a coating is carried its panel is in front, so the next entry there centres the
    /// coating, the swap key brings the blade panel to the front and its previous entry then centres the blade.
    /// </summary>
    private static (int At, string Key)[] PanelKeys(string scene) => scene == "z3map8"
        ? new[] { (20, DragController.NextButton), (45, DragController.SwapButton), (70, DragController.PrevButton) }
        : new[] { (20, DragController.PrevButton) };

    internal enum Dodge { Retreat, Invisible, Hold, Under }

    private static readonly Dictionary<Type, System.Reflection.PropertyInfo[]> s_stateProps = new();

    /// <summary>
    /// The boss's state by the name its boss gives it (a move chain's links are plain action states, told apart by
    /// the property that holds each), else by its type.
    /// </summary>
    private static string? StateName(EnemyBase? boss)
    {
        var st = boss?.stateMachine?.currentState;
        if (st is null) return null;
        var t = boss!.GetType();
        if (!s_stateProps.TryGetValue(t, out var props))
            s_stateProps[t] = props = t.GetProperties().Where(p => typeof(State).IsAssignableFrom(p.PropertyType) && p.GetIndexParameters().Length == 0).ToArray();
        foreach (var p in props)
            if (ReferenceEquals(p.GetValue(boss), st)) return p.Name;
        return st.GetType().Name;
    }

    /// <summary>The invisibility's cooldown less a little, in frames (12 s at its first level).</summary>
    private const int InviCooldown = 12 * 50 + 10;

    /// <summary>The dash slash's cooldown (4 s, a little less with Kenjutsu's rows) and a little, in frames.</summary>
    private const int DashCooldown = 4 * 50 + 5;

    /// <summary>
    /// What the fighter does against each telegraphed move of the stage's boss: on entering the boss's state, it
    /// waits <c>After</c> frames and then, for <c>Frames</c>, runs away from the boss, stands, or turns invisible.
    /// </summary>
    private static (string State, int After, int Frames, Dodge Act)[] Dodges(string scene) => scene switch
    {
        // the trident is thrown some 75 frames into the move and the samebito surfaces where it struck about 30
        // later: invisible through both when it can be, else out of the line it was aimed along; the water
        // columns rise from 3 to 8 units ahead of it, so out past them
        "z2map8" => new[]
        {
            ("Samebito_ThrowWeaponState", 55, 120, Dodge.Invisible), ("Samebito_ThrowWeaponState", 62, 50, Dodge.Retreat),
            ("Samebito_WaterBurstState", 0, 140, Dodge.Retreat),
        },
        // the great skeleton's flying hand passes through an invisible hero; its stomp hurts about it
        "z3map8" => new[] { ("Hunger", 0, 150, Dodge.Invisible), ("Stomp", 0, 50, Dodge.Retreat) },
        // the bird dives at a hero under it: out of the way as it drops, then at it while it lies stunned; its
        // feathers pass through an invisible hero
        "z3map4" => new[]
        {
            ("prepareBeak", 0, 45, Dodge.Retreat), ("BeakState", 0, 30, Dodge.Retreat), ("landingBeak", 0, 20, Dodge.Hold), ("StunState", 0, 70, Dodge.Under),
            ("wingsActivated", 2, 150, Dodge.Invisible),
        },
        // the ring of spirit orbs widens to 6 units for 2 s; the claw is drawn back 0.45 s before it lands; her
        // sparks, fox heads and hunting orb pass through an invisible hero; her nine tails strike the ground for
        // some eight units either side of her
        "z3map99" => new[]
        {
            ("SpiritGuardianExpand", 0, 110, Dodge.Retreat), ("SlashAttack", 0, 30, Dodge.Retreat),
            ("SlashAttackDouble", 0, 40, Dodge.Retreat), ("SpiritGuardianAttack", 5, 150, Dodge.Invisible),
            ("TailAttack", 3, 150, Dodge.Invisible), ("FlockOfFoxes", 3, 150, Dodge.Invisible),
            ("NineTailsStart", 0, 200, Dodge.Retreat),
        },
        _ => Array.Empty<(string, int, int, Dodge)>(),
    };

    private const int GroundMask = (1 << 6) | (1 << 16) | (1 << 18);

    /// <summary>No ground ahead within a fall the hero would not climb back from.</summary>
    private static bool Gap(Microsoft.Xna.Framework.Vector3 hp, int axis) =>
        Physics2D.Raycast(new Microsoft.Xna.Framework.Vector2(hp.X + axis * 1.3f, hp.Y + 0.5f), -Microsoft.Xna.Framework.Vector2.UnitY, 4f, GroundMask).collider is null;

    /// <summary>A wall close behind the way the hero would back off.</summary>
    private static bool Wall(Microsoft.Xna.Framework.Vector3 hp, int axis, float within = 1.2f) =>
        Physics2D.Raycast(new Microsoft.Xna.Framework.Vector2(hp.X, hp.Y + 0.6f), new Microsoft.Xna.Framework.Vector2(axis, 0), within, GroundMask).collider is not null;

    /// <summary>Stages whose boss throws uncoated blades back at the hero: there he throws only while a coating is on.</summary>
    private static bool SendsBladesBack(string scene) => scene == "z3map8";

    private static bool Coated() => Kovra.PlayerDatas.PlayerData.Inventory is { } inv && inv.currentPotionItem != InventoryItem.None
                                    && inv.DictPotion.TryGetValue(inv.currentPotionItem, out int left) && left > 0;

    /// <summary>Stages whose boss pins the hero against the arena's ends: there he gets out past it early.</summary>
    private static bool HemmedIn(string scene) => scene == "z3map99";

    private static bool Spikes(Microsoft.Xna.Framework.Vector3 hp, int axis)
    {
        foreach (var s in GameHost.Current.World.FindObjectsOfType<Kovra.Stage.Spike>())
        {
            var p = s.transform.position;
            float dx = (p.X - hp.X) * axis;
            if (dx > 0 && dx < 2.2f && MathF.Abs(p.Y - hp.Y) < 1.5f) return true;
        }
        return false;
    }

    /// <summary>How far from the boss its ring of spirit orbs reaches (0 without one).</summary>
    private static float Ring(EnemyBase boss)
    {
        float r = 0;
        var b = boss.transform.position;
        foreach (var o in GameHost.Current.World.FindObjectsOfType<Kiyomi_EnergyBall>())
            if (o.gameObject.activeInHierarchy && !o.OnMoveToPlayer) r = MathF.Max(r, MathF.Abs(o.transform.position.X - b.X));
        return r;
    }

    /// <summary>A plunged tail standing in the ground just ahead.</summary>
    private static bool PlantedTail(Microsoft.Xna.Framework.Vector3 hp, int axis)
    {
        foreach (var t in GameHost.Current.World.FindObjectsOfType<Kiyomi_Tail>())
        {
            if (!t.gameObject.activeInHierarchy) continue;
            float dx = (t.transform.position.X - hp.X) * axis;
            if (dx > -0.3f && dx < 1.6f) return true;
        }
        return false;
    }

    /// <summary>The x of the nearest heal orb still falling, at least <paramref name="clear"/> from the boss (outside its ring), if any.</summary>
    private static float? Orb(Microsoft.Xna.Framework.Vector3 hp, float bossX, float clear)
    {
        float? best = null;
        foreach (var o in GameHost.Current.World.FindObjectsOfType<Kiyomi_HealthDrop>())
        {
            if (!o.gameObject.activeInHierarchy || o._rb is not { } rb || rb.velocity.Y >= -0.5f) continue;
            float x = o.transform.position.X;
            if (MathF.Abs(x - bossX) < clear) continue;
            if (best is null || MathF.Abs(x - hp.X) < MathF.Abs(best.Value - hp.X)) best = x;
        }
        return best;
    }

    /// <summary>Something moving at the hero within a few units that is not his own blade nor an enemy's body.</summary>
    private static float? HeroTop(Kovra.Player.Player hero)
    {
        float? top = null;
        foreach (var c in hero.GetComponentsInChildren<Collider2D>())
            if (!c.isTrigger && c.enabled) top = MathF.Max(top ?? float.MinValue, c.bounds.Max.Y);
        return top;
    }

    private static bool Threat(Kovra.Player.Player hero, out int from)
    {
        from = 0;
        var h = hero.transform.position;
        foreach (var rb in GameHost.Current.World.FindObjectsOfType<Rigidbody2D>())
        {
            var go = rb.gameObject;
            if (!go.activeInHierarchy || go == hero.gameObject || rb.velocity.LengthSquared() < 1f) continue;
            if (go.GetComponent<Projectile>() is { IsPlayerBullet: true } || go.GetComponent<Kiyomi_HealthDrop>() is not null) continue;
            if (go.GetComponent<EnemyBase>() is not null || go.GetComponentInParent<Kovra.Player.Player>() is not null) continue;
            var p = go.transform.position;
            float dx = h.X - p.X, dy = p.Y - h.Y;
            float reach = go.GetComponent<Kovra.Enemy.Samebito_Wave>() is not null ? 4.6f : 4f;
            if (MathF.Abs(dx) > reach || dy > 2.5f || dy < -1.5f) continue;
            if (MathF.Sign(dx) == MathF.Sign(rb.velocity.X) || MathF.Abs(dx) < 1f)
            {
                // a spark whose line passes over the standing hero's head is let fly: jumping would meet it
                if (rb.velocity.X != 0 && go.GetComponent<Collider2D>() is { } shot && shot.bounds.Max.Y - shot.bounds.Min.Y < 1.2f
                    && hero.Core?._collisionSenses is { Ground: true } && HeroTop(hero) is { } top
                    && shot.bounds.Min.Y + rb.velocity.Y / rb.velocity.X * dx > top + 0.15f) continue;
                // a rolling wave is jumped towards, and from further off
                if (go.GetComponent<Kovra.Enemy.Samebito_Wave>() is not null) from = dx > 0 ? -1 : 1;
                return true;
            }
        }
        return false;
    }
}
