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
/// The gameplay tables, the physical scale and the game's one pause switch. When the manager wakes (with
/// <see cref="loadContent"/> on) the tables still as created — an empty map, or the very record the manager was
/// made with — are read from config/; a table filled or assigned before waking is kept.
/// </summary>
public class GameConfig : ManualSingletonMono<GameConfig>
{
    public const int DefaultPixelsPerUnit = 100;
    public const float DefaultGameSpeed = 1f;
    public const int DefaultFrameRate = 50;

    public DictEnemyConfigData enemyConfig = new();
    public DictSkillConfigAsset skillConfig = new();
    public CraftData craftPotion = new();
    public CraftData craftShuriken = new();
    public FarmingData farmingConfig = new();
    public ShopConfig coinExchange = new();
    public PackConfigData packConfig = new();
    public DailyRewardConfig dailyRewardConfig = new();
    public DailyGiftData dailyGiftConfig = new();
    public TipAndTrickConfig tipAndTrickConfig = new();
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
        if (pixelsPerUnit <= 0) pixelsPerUnit = DefaultPixelsPerUnit;
        if (!loadContent) return;
        var settings = ConfigFile.Load<GameSettings>("game");
        pixelsPerUnit = settings.pixelsPerUnit > 0 ? settings.pixelsPerUnit : DefaultPixelsPerUnit;
        gameSpeed = float.IsFinite(settings.gameSpeed) && settings.gameSpeed > 0 ? settings.gameSpeed : DefaultGameSpeed;
        frameRate = settings.frameRate > 0 ? settings.frameRate : DefaultFrameRate;
        if (enemyConfig.Count == 0) enemyConfig = ConfigFile.Load<DictEnemyConfigData>("enemies");
        if (skillConfig.Count == 0) skillConfig = ConfigFile.Load<DictSkillConfigAsset>("skills");
        craftPotion = Fresh(craftPotion, _initial.craftPotion, "craft_grease");
        craftShuriken = Fresh(craftShuriken, _initial.craftShuriken, "craft_shuriken");
        farmingConfig = Fresh(farmingConfig, _initial.farmingConfig, "farming");
        coinExchange = Fresh(coinExchange, _initial.coinExchange, "coin_exchange");
        packConfig = Fresh(packConfig, _initial.packConfig, "packs");
        dailyRewardConfig = Fresh(dailyRewardConfig, _initial.dailyRewardConfig, "daily_reward");
        dailyGiftConfig = Fresh(dailyGiftConfig, _initial.dailyGiftConfig, "daily_gift");
        tipAndTrickConfig = Fresh(tipAndTrickConfig, _initial.tipAndTrickConfig, "tips");
    }

    /// <summary>The records this manager was created with, to tell them from tables assigned before waking.</summary>
    private readonly (CraftData craftPotion, CraftData craftShuriken, FarmingData farmingConfig, ShopConfig coinExchange,
        PackConfigData packConfig, DailyRewardConfig dailyRewardConfig, DailyGiftData dailyGiftConfig, TipAndTrickConfig tipAndTrickConfig) _initial;

    public GameConfig()
    {
        _initial = (craftPotion, craftShuriken, farmingConfig, coinExchange, packConfig, dailyRewardConfig, dailyGiftConfig, tipAndTrickConfig);
    }

    internal static T Fresh<T>(T current, T initial, string file) where T : class, new() =>
        ReferenceEquals(current, initial) ? ConfigFile.Load<T>(file) : current;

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
