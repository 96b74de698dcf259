using Kovra.Data;
using Kovra.Engine;
using Kovra.Utils;

/// <summary>A manager that decides whether play resumes when the game comes back from the background.</summary>
public interface IPopupResume
{
    /// <summary>Resumes play only when nothing on screen should keep it paused.</summary>
    void CheckResumeGame();
}

/// <summary>The scalar settings in config/game.json.</summary>
public class GameSettings
{
    public int pixelsPerUnit = GameConfig.DefaultPixelsPerUnit;
    public float gameSpeed = GameConfig.DefaultGameSpeed;
    public int frameRate = GameConfig.DefaultFrameRate;
}

/// <summary>
/// The gameplay tables, the physical scale and the game's one pause switch. Tables left unset when the
/// manager wakes are read from config/ (with <see cref="loadContent"/> on).
/// </summary>
public class GameConfig : ManualSingletonMono<GameConfig>
{
    public const int DefaultPixelsPerUnit = 100;
    public const float DefaultGameSpeed = 1f;
    public const int DefaultFrameRate = 50;

    public DictEnemyConfigData enemyConfig = null!;
    public DictSkillConfigAsset skillConfig = null!;
    public CraftData craftPotion = null!;
    public CraftData craftShuriken = null!;
    public FarmingData farmingConfig = null!;
    public ShopConfig coinExchange = null!;
    public PackConfigData packConfig = null!;
    public DailyRewardConfig dailyRewardConfig = null!;
    public DailyGiftData dailyGiftConfig = null!;
    public TipAndTrickConfig tipAndTrickConfig = null!;
    public int pixelsPerUnit = DefaultPixelsPerUnit;
    public float gameSpeed = DefaultGameSpeed;
    [NonSerializedField] public bool isPause;
    public int frameRate = DefaultFrameRate;

    /// <summary>Authored: read unset tables and the scalars from the content folder when waking.</summary>
    public bool loadContent = true;

    /// <summary>Raised by <see cref="PauseGame"/> with the new state, before the state and the time scale change.</summary>
    public event Action<bool>? OnPause;

    public DictEnemyConfigData EnemyConfig => enemyConfig;
    public DictSkillConfigAsset SkillConfig => skillConfig;
    public CraftData CraftPotion => craftPotion;
    public CraftData CraftShuriken => craftShuriken;
    public FarmingData FarmingConfig => farmingConfig;
    public ShopConfig CoinExchange => coinExchange;
    public PackConfigData PackConfig => packConfig;
    public DailyRewardConfig DailyRewardConfig => dailyRewardConfig;
    public DailyGiftData DailyGiftConfig => dailyGiftConfig;
    public TipAndTrickConfig TipAndTrickConfig => tipAndTrickConfig;
    public bool IsPause => isPause;
    public int PixelsPerUnit => pixelsPerUnit;
    public float GameSpeed => gameSpeed;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        if (loadContent)
        {
            var settings = ConfigFile.Load<GameSettings>("game");
            pixelsPerUnit = settings.pixelsPerUnit > 0 ? settings.pixelsPerUnit : DefaultPixelsPerUnit;
            gameSpeed = float.IsFinite(settings.gameSpeed) && settings.gameSpeed > 0 ? settings.gameSpeed : DefaultGameSpeed;
            frameRate = settings.frameRate > 0 ? settings.frameRate : DefaultFrameRate;
        }
        enemyConfig ??= Table<DictEnemyConfigData>("enemies");
        skillConfig ??= Table<DictSkillConfigAsset>("skills");
        craftPotion ??= Table<CraftData>("craft_grease");
        craftShuriken ??= Table<CraftData>("craft_shuriken");
        farmingConfig ??= Table<FarmingData>("farming");
        coinExchange ??= Table<ShopConfig>("coin_exchange");
        packConfig ??= Table<PackConfigData>("packs");
        dailyRewardConfig ??= Table<DailyRewardConfig>("daily_reward");
        dailyGiftConfig ??= Table<DailyGiftData>("daily_gift");
        tipAndTrickConfig ??= Table<TipAndTrickConfig>("tips");
        if (pixelsPerUnit <= 0) pixelsPerUnit = DefaultPixelsPerUnit;
    }

    private T Table<T>(string name) where T : class, new() => loadContent ? ConfigFile.Load<T>(name) : new T();

    protected override void Start()
    {
        Application.targetFrameRate = frameRate;
    }

    /// <summary>The enemy kind's tuning, or null (logged).</summary>
    public EnemyData? GetConfigEnemy(Kovra.Defines.EnemyType type)
    {
        if (enemyConfig is not null && enemyConfig.TryGetValue(type, out var data) && data is not null) return data;
        Log.Error("Config miss key with enemy " + type);
        return null;
    }

    /// <summary>
    /// Pauses (time scale 0) or resumes (1) the game. Asking for the state it is already in does nothing;
    /// otherwise <see cref="OnPause"/> is raised first.
    /// </summary>
    public void PauseGame(bool pause)
    {
        if (pause == isPause) return;
        var handlers = OnPause;
        if (handlers is not null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<bool>)d)(pause); }
                catch (Exception e) { Log.Exception(e, this); }
            }
        }
        isPause = pause;
        Time.timeScale = pause ? 0f : 1f;
    }

    /// <summary>
    /// The background pauses the game. On return the tutorial decides when it exists, else an
    /// <see cref="IPopupResume"/> manager, else play resumes at once.
    /// </summary>
    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            PauseGame(true);
            return;
        }
        var tutorial = TutorialManager.Instance;
        if (tutorial is not null)
        {
            tutorial.CheckResumeGame();
            return;
        }
        var popups = GameObject.FindObjectOfType<IPopupResume>();
        if (popups is not null)
        {
            popups.CheckResumeGame();
            return;
        }
        PauseGame(false);
    }
}
