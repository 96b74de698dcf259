using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;

/// <summary>
/// The hero's run state, kept across the reloads of a stage: effective stats, current health, lives, the active
/// checkpoint, the stars of the run and at the checkpoint, broken hidden grounds, and what follows a death — a free
/// reload, the rebirth offer or the defeat screen.
/// </summary>
public class MainStats : ManualSingletonMono<MainStats>
{
    public PlayerStat stat = new();
    private readonly List<StarIndex> m_ListStarIndex = new();
    private readonly List<StarIndex> m_ListStarOfReBirth = new();
    private readonly List<Vector2> m_listHidenGroundPos = new();
    private readonly List<Vector2> m_listTakenPickupPos = new();
    public MainPlayerStat Stats { get; set; } = new();

    public static event Action? OnInitComplete;
    public static event Action? OnHealthChange;
    public static event Action<int>? OnStarChange;
    public static event Action<int>? OnPlayerRebirth;
    public static event Action? OnPlayerDieAtMapBoss;
    public static event Action? OnRebirthInitComplete;

    public bool IsInit { get; set; }
    private Vector3 lastCheckPoint;
    private bool isCheckPointInventoryItem;
    public bool RebirthAfterCheckPointByItem;
    public bool isRebirth;
    public int currentLive = 3;
    /// <summary>
    /// The run's copy of the hero's health points, which the hearts show. It carries the points over a reload or a
    /// revival and hands them to the hero's <see cref="Kovra.Player.Health"/> when the stats are ready
    /// (<see cref="OnInitComplete"/>); in play that <see cref="Kovra.Player.Health"/> owns the value (the bar over the
    /// hero reads it) and writes every hit and heal back here through <see cref="UpdateCurrentHealth"/>, so both show one value.
    /// </summary>
    public int CurrentHealth { get; set; }
    public float DistanceMap { get; set; }
    public int TotalRebirthInMap { get; set; }
    private bool _useGemRebirth;
    private bool _isShowPopupRebirth;
    private DateTime timeDie = DateTime.MinValue;
    private Vector3 positionWhenPlayerDied;

    /// <summary>Authored: read the base stats from the content folder when waking.</summary>
    public bool loadContent = true;

    /// <summary>The rebirth and defeat screens the death flow opens.</summary>
    public static IRunPopups Popups { get; set; } = new Kovra.StageFlowPopups();

    static MainStats()
    {
        GameHost.OnHostCreated(_ =>
        {
            OnInitComplete = null; OnHealthChange = null; OnStarChange = null;
            OnPlayerRebirth = null; OnPlayerDieAtMapBoss = null; OnRebirthInitComplete = null;
            Popups = new Kovra.StageFlowPopups();
        });
    }

    public PlayerStat RawStats => stat;
    public IReadOnlyList<StarIndex> ListStarIndex => m_ListStarIndex;
    public IReadOnlyList<Vector2> ListHidenGroundPos => m_listHidenGroundPos;

    /// <summary>
    /// The first stage's lessons passed in this run (0 to 3): a reload after a death keeps them done, with their
    /// buttons, wherever the hero starts again.
    /// </summary>
    public int LessonsDoneInRun { get; set; }
    public Vector3 LastCheckpoint => lastCheckPoint;
    public bool IsCheckPointInventoryItem => isCheckPointInventoryItem;
    public Vector3 PositionWhenPlayerDied => positionWhenPlayerDied;
    public int MaxHealth => Stats.Health;
    public bool CanHealing => CurrentHealth < Stats.Health;
    public bool IsShowPopupRebirth => _isShowPopupRebirth;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        if (loadContent) stat = PlayerStat.Load();
    }

    /// <summary>The lives of a stage: the boss record's number plus two while the boss-hunter pack is active.</summary>
    public static int Lives => StageRules.NumberLive() + (StageRules.BossHunterActive() ? 2 : 0);

    // ---- initialisation ---------------------------------------------------------------------

    /// <summary>Rebuilds the effective stats and the health for a new run, a rebirth or a skill upgrade.</summary>
    public void Init(bool initAfterUpgradeSkill)
    {
        var hub = PlayerData.Instance;
        if (hub is null || !hub.InitData) return;
        IsInit = true;
        var s = new MainPlayerStat
        {
            Health = stat.Health, HightJump = stat.HightJump, MoveSpeed = stat.MoveSpeed, MoveInviSpeed = stat.MoveInviSpeed,
            WallSlideVelocity = stat.WallSlideVelocity, TimeInvi = stat.TimeInvi, chemluotSpeed = stat.chemluotSpeed,
            TimeChemluot = stat.TimeChemluot, BulletSpeed = stat.BulletSpeed, ATKChemluot = stat.ATKChemluot,
            Critical = stat.Critical, Evade = stat.Evade,
        };
        foreach (var kv in stat.DictSkillDelay) s.DictSkillDelay[kv.Key] = kv.Value;
        if (hub.TaijutsuSkill is { } taijutsu) s.Health += taijutsu.Health;
        if (hub.CriticalSkill is { } critical) s.Critical += critical.CriticalRate;
        if (hub.EvadeSkill is { } evade) s.Evade += evade.Rate;
        if (hub.IntonjutsuSkill is { } intonjutsu)
        {
            if (s.DictSkillDelay.ContainsKey(SkillType.Intonjutsu)) s.DictSkillDelay[SkillType.Intonjutsu] -= intonjutsu.TimeCoolDown;
            s.TimeInvi += intonjutsu.IncreaseTime;
            s.MoveReducePecent = intonjutsu.MoveSpeed;
        }
        if (hub.KenjutsuSkill is { } kenjutsu)
        {
            s.ATKChemluot += kenjutsu.IncreaseAtk;
            s.chemluotSpeed += kenjutsu.IncreaseDistance;
            if (s.DictSkillDelay.ContainsKey(SkillType.Kenjutsu)) s.DictSkillDelay[SkillType.Kenjutsu] -= kenjutsu.TimeCoolDown;
        }
        Stats = s;

        if (isRebirth)
        {
            if (_useGemRebirth) { CurrentHealth = Stats.Health; _useGemRebirth = false; }
            else CurrentHealth = (int)Math.Ceiling(Stats.Health * 0.5);
            // the first stages reload the hero however often he falls: the count stops at none left, never below
            currentLive = Math.Max(0, currentLive - 1);
            Raise(OnPlayerRebirth, currentLive);
            TotalRebirthInMap++;
            OfferSupportAfterRebirth();
            if (!initAfterUpgradeSkill) ObjectPool.Instance?.ResetPool();
        }
        else
        {
            CurrentHealth = Stats.Health;
            if (!initAfterUpgradeSkill)
            {
                TotalRebirthInMap = 0;
                ObjectPool.Instance?.ResetPool();
            }
        }
        Guard(() => Kovra.UIManager.Instance?.ToggleUI(false));
        Raise(OnInitComplete);
    }

    /// <summary>Game seconds into the reborn stage before its support offer opens, over the stage as it is played.</summary>
    public const float SupportOfferDelay = 1f;

    /// <summary>
    /// The support packs' offer after a rebirth. The stage has only just been loaded again: the offer waits until
    /// its camera has found the hero, so it opens over the stage and not over an empty frame.
    /// </summary>
    private void OfferSupportAfterRebirth()
    {
        if (Kovra.Player.Player.Instance is not { IsDestroyed: false } hero) { Guard(() => Kovra.IAPManager.Instance?.PlayerRebirth()); return; }
        Tweens.Delay(SupportOfferDelay, () =>
        {
            if (!hero.IsDead()) Guard(() => Kovra.IAPManager.Instance?.PlayerRebirth());
        }).Bind(hero);
    }

    /// <summary>Called when the hero starts in a scene: re-initialises and, after a death, puts the hero back at its checkpoint.</summary>
    public void CheckAfterRebirth(Action? callback)
    {
        Init(false);
        if (lastCheckPoint != Vector3.Zero || isRebirth)
        {
            if (RebirthAfterCheckPointByItem) RebirthAfterCheckPointByItem = false;
            else if (lastCheckPoint != Vector3.Zero)
            {
                if (Kovra.Player.Player.Instance is { } hero) hero.transform.position = lastCheckPoint;
                Raise(OnRebirthInitComplete);
            }
            if (callback is not null) Guard(callback);
            if (isCheckPointInventoryItem)
            {
                lastCheckPoint = Vector3.Zero;
                isCheckPointInventoryItem = false;
                RebirthAfterCheckPointByItem = true;
            }
            UpdateCurrentHealth(CurrentHealth);
        }
        else Raise(OnHealthChange);
        isRebirth = false;
    }

    // ---- death and revival --------------------------------------------------------------------

    /// <summary>The hero's death has played out: decide between a reload, the rebirth offer and the defeat screen.</summary>
    public void OnPlayerDead()
    {
        RebirthStar();
        if (StageRules.CurrentLevel() == KovraUtils.BossLevel) PlayerDeadInMapBoss();
        else PlayerDeadInCurrentMap();
    }

    public void RebirthStar()
    {
        isRebirth = true;
        var now = DeviceClockNow();
        float? since = timeDie == DateTime.MinValue ? null : (float)(now - timeDie).TotalSeconds;
        timeDie = now;
        var at = Kovra.Player.Player.Instance is { IsDestroyed: false } hero ? hero.transform.position : Vector3.Zero;
        Guard(() => Kovra.Analytics.AnalyticsManager.LogEventPlayerDie(new Vector2(at.X, at.Y), since));
        m_ListStarIndex.Clear();
        m_ListStarIndex.AddRange(m_ListStarOfReBirth);
        Raise(OnStarChange, m_ListStarIndex.Count);
    }

    public void PlayerDeadInCurrentMap()
    {
        try
        {
            if (FreeStage()) { ReLoadMap(false); return; }
            if (TotalRebirthInMap < Lives - 1) { ReLoadMap(false); return; }
            Raise(OnPlayerRebirth, 0);
            if (_isShowPopupRebirth) Popups.ShowDefeat();
            else
            {
                _isShowPopupRebirth = true;
                Popups.ShowRebirth(OnRebirth, 10);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            Guard(Popups.ShowDefeat);
        }
    }

    /// <summary>
    /// Whether deaths here are free: before the first zone's third stage has been reached, in a stage before it
    /// (a later stage, played while the record lags behind, has its lives as any other).
    /// </summary>
    public static bool FreeStage()
    {
        if (StageRules.HighestLevel() >= 103) return false;
        var map = PlayerData.Instance is not null ? PlayerData.PlayerMapInfo.GetCurrentMap() : null;
        return map is null || KovraUtils.GetMapId(map) < 103;
    }

    public void PlayerDeadInMapBoss()
    {
        SaveBossPostionWhenPlayerDieAtMapBoss();
        if (TotalRebirthInMap < Lives - 1) { ReLoadMap(false); return; }
        // the last life is gone: the counter says so under whichever offer comes first
        Raise(OnPlayerRebirth, 0);
        if (StageRules.BossHunterActive()) { CheckShowRebirthPopup(); return; }
        var packs = Kovra.IAPManager.Instance;
        if (packs is null) { CheckShowRebirthPopup(); return; }
        try { packs.ShowBossHunterPack(OnBossHunterTaken, CheckShowRebirthPopup); }
        catch (Exception e)
        {
            Log.Exception(e, this);
            CheckShowRebirthPopup();
        }
    }

    /// <summary>The boss-hunter pack was granted: two more lives and the stage again.</summary>
    private void OnBossHunterTaken()
    {
        currentLive += 2;
        ReLoadMap(false);
    }

    public void CheckShowRebirthPopup()
    {
        Raise(OnPlayerRebirth, 0);
        if (_isShowPopupRebirth)
        {
            Guard(Popups.ShowDefeat);
            Guard(() => Kovra.PopupManager.Instance?.HideBossWarning(0f));
        }
        else
        {
            _isShowPopupRebirth = true;
            Guard(() => Popups.ShowRebirth(OnRebirth, 10));
        }
    }

    public void SaveBossPostionWhenPlayerDieAtMapBoss() => Raise(OnPlayerDieAtMapBoss);

    /// <summary>The rebirth popup's answer: reload the stage (full health when paid with gems) and give back the life it costs.</summary>
    public void OnRebirth(bool useGem)
    {
        ReLoadMap(useGem);
        currentLive++;
    }

    /// <summary>Loads the running scene again, directly.</summary>
    public void ReLoadMap(bool useGem)
    {
        _useGemRebirth = useGem;
        var scenes = GameHost.Current.Scenes;
        scenes.LoadScene(scenes.ActiveScene.name);
    }

    /// <summary>Real seconds before the word that sends a hero who fell too often back to the village.</summary>
    public const float TooManyDeathsDelay = 0.3f;

    /// <summary>
    /// A hero who fell too often goes back to the village: a word first (no other popup over it), the boss banner
    /// fading meanwhile; its button stops the music, forgets the boss's place and starts a fresh run there.
    /// </summary>
    public void BackToMainVillageAfterDieMoreTime()
    {
        Tweens.Delay(TooManyDeathsDelay, () =>
        {
            var popups = Kovra.PopupManager.Instance;
            if (popups is null) { Log.Error("No popup manager to send the hero home"); return; }
            popups.OnShowScreen(PopupName.Notice, new Kovra.PopupNotice.Param
            {
                NoticeType = NoticeType.LinkTo,
                CanOverlay = false,
                Content = LanguageUtils.GetLanguageValue("WarningDeadToManyTime"),
                CallBack = () =>
                {
                    Sound.StopMusic();
                    positionWhenPlayerDied = Vector3.Zero;
                    ResetLevel();
                    Kovra.PopupManager.Instance?.ShowLoadingScene(Kovra.Stage.StageExit.VillageScene());
                },
            }, ParentPopup.Hight);
            popups.HideBossWarning(0.5f);
        }, realTime: true);
    }

    public void OnRebirthInMapBoss(bool useGem)
    {
        Raise(OnPlayerRebirth, 1);
        if (!useGem) return;
        CurrentHealth = Stats.Health;
        Raise(OnHealthChange);
        Raise(OnInitComplete);
    }

    // ---- stage run ------------------------------------------------------------------------------

    /// <summary>Starts a fresh stage run: no checkpoint, no stars, full lives.</summary>
    public void ResetLevel()
    {
        Guard(() => PlayerData.PlayerProp?.ResetCurrentCoin());
        positionWhenPlayerDied = Vector3.Zero;
        _bossHealthKept.Clear();
        lastCheckPoint = Vector3.Zero;
        m_listHidenGroundPos.Clear();
        m_listTakenPickupPos.Clear();
        LessonsDoneInRun = 0;
        m_ListStarIndex.Clear();
        m_ListStarOfReBirth.Clear();
        isCheckPointInventoryItem = false;
        RebirthAfterCheckPointByItem = false;
        isRebirth = false;
        _isShowPopupRebirth = false;
        currentLive = Lives;
        Raise(OnStarChange, 0);
        Guard(() => Kovra.UIManager.Instance?.ResetLevel());
    }

    public void UpdateCurrentHealth(int health)
    {
        CurrentHealth = health;
        Raise(OnHealthChange);
    }

    public void SetLocation(Vector3 checkpoint, bool isInventoryItem)
    {
        lastCheckPoint = checkpoint;
        isCheckPointInventoryItem = isInventoryItem;
        RebirthAfterCheckPointByItem = false;
    }

    public void ClearCheckPointItemPos()
    {
        lastCheckPoint = Vector3.Zero;
        isCheckPointInventoryItem = false;
        RebirthAfterCheckPointByItem = true;
    }

    public void CacheStarAtMarkOfRebirth()
    {
        m_ListStarOfReBirth.Clear();
        m_ListStarOfReBirth.AddRange(m_ListStarIndex);
    }

    public void GetStar(StarIndex starIndex)
    {
        if (m_ListStarIndex.Contains(starIndex)) return;
        m_ListStarIndex.Add(starIndex);
        Raise(OnStarChange, m_ListStarIndex.Count);
    }

    public void OnHiddenGroundBreak(Vector2 pos)
    {
        if (!m_listHidenGroundPos.Contains(pos)) m_listHidenGroundPos.Add(pos);
    }

    /// <summary>
    /// A placed coin taken or a gold box broken at <paramref name="pos"/>: the gold is the player's for good, and a
    /// reload after a death leaves that spot empty, so dying never pays the same gold twice.
    /// </summary>
    public void OnPickupTaken(Vector2 pos)
    {
        if (!m_listTakenPickupPos.Contains(pos)) m_listTakenPickupPos.Add(pos);
    }

    public bool IsPickupTaken(Vector2 pos) => m_listTakenPickupPos.Contains(pos);

    public void SetBossPosition(Vector3 bossLocation) => positionWhenPlayerDied = bossLocation;

    private readonly Dictionary<Kovra.Defines.EnemyType, (string scene, int health)> _bossHealthKept = new();

    private static string StageName => GameHost.Current.Scenes.ActiveScene?.name ?? "";

    /// <summary>The health a boss of this stage run was last left with, kept for the hero's next life in the same stage.</summary>
    public void KeepBossHealth(Kovra.Defines.EnemyType kind, int health) => _bossHealthKept[kind] = (StageName, health);

    public bool TryKeptBossHealth(Kovra.Defines.EnemyType kind, out int health)
    {
        health = 0;
        if (!_bossHealthKept.TryGetValue(kind, out var kept) || kept.scene != StageName) return false;
        health = kept.health;
        return true;
    }

    /// <summary>The element of the hero's next blade: the selected coating's (none until the coating inventory exists).</summary>
    public DamageType GetDamageType(bool useItem) => StageRules.SelectedCoating(useItem);

    // ---- helpers --------------------------------------------------------------------------------

    private static DateTime DeviceClockNow() => Kovra.PlayerDatas.DeviceClock.UtcNow;

    private void Guard(Action action)
    {
        try { action(); } catch (Exception e) { Log.Exception(e, this); }
    }

    private void Raise(Action? handlers) { if (handlers is not null) Guard(handlers); }

    private void Raise(Action<int>? handlers, int value)
    {
        if (handlers is null) return;
        try { handlers(value); } catch (Exception e) { Log.Exception(e, this); }
    }
}

/// <summary>The three flame traces of a stage.</summary>
public enum StarIndex
{
    Star1 = 0,
    Star2 = 1,
    Star3 = 2,
}

/// <summary>The screens the death flow opens.</summary>
public interface IRunPopups
{
    /// <summary>Offers a rebirth; the answer calls back with whether it was paid with gems.</summary>
    void ShowRebirth(Action<bool> onRebirth, int totalGem);
    /// <summary>The stage is lost.</summary>
    void ShowDefeat();
}

/// <summary>
/// What the run state reads of the save records: the lives of the boss record, the highest and the current level
/// of the stage record, whether the boss-hunter pack is active, and the coating chosen in the inventory. Each
/// answer can be replaced in one place (tests do); <see cref="Reset"/> puts the record readers back.
/// </summary>
public static class StageRules
{
    public static Func<int> NumberLive = RecordLives;
    public static Func<int> HighestLevel = RecordHighestLevel;
    public static Func<int> CurrentLevel = RecordCurrentLevel;
    public static Func<bool> BossHunterActive = RecordBossHunter;
    public static Func<bool, DamageType> SelectedCoating = RecordCoating;

    static StageRules()
    {
        GameHost.OnHostCreated(_ => Reset());
    }

    public static void Reset()
    {
        NumberLive = RecordLives;
        HighestLevel = RecordHighestLevel;
        CurrentLevel = RecordCurrentLevel;
        BossHunterActive = RecordBossHunter;
        SelectedCoating = RecordCoating;
    }

    /// <summary>The boss record's lives (3 until it says otherwise).</summary>
    public static int RecordLives() => PlayerData.PlayerBossManager?.NumberLive ?? 3;

    /// <summary>The id of the highest stage opened (zone × 100 + level), 0 before any.</summary>
    public static int RecordHighestLevel() => PlayerData.PlayerMapInfo?.GetHighestLevel() ?? 0;

    /// <summary>The level within its zone of the stage the player is on (99 on a boss stage).</summary>
    public static int RecordCurrentLevel() => PlayerData.PlayerMapInfo?.GetCurrentMap()?.Level ?? 1;

    public static bool RecordBossHunter() => PlayerData.PlayerPack?.GetActivePack(IAPType.BossHunter) ?? false;

    /// <summary>
    /// The element of the next blade: the chosen coating's while the inventory holds some of it, else None.
    /// With <paramref name="useItem"/> one unit is used up and counted for the stage's report.
    /// </summary>
    public static DamageType RecordCoating(bool useItem)
    {
        var inventory = PlayerData.Inventory;
        if (inventory is null) return DamageType.None;
        var coating = inventory.currentPotionItem;
        if (coating == InventoryItem.None || !inventory.DictPotion.ContainsKey(coating)) return DamageType.None;
        if (useItem)
        {
            inventory.UseGrease();
            Kovra.Analytics.AnalyticsManager.Count(KovraUtils.MatchInventoryToAnalysticParam(coating), 1);
            Kovra.Analytics.AnalyticsManager.Count(Kovra.Analytics.AnalyticLevelParam.use_grease, 1);
        }
        return GameAsset.Instance?.GetDamageType(coating) ?? DamageType.None;
    }
}
