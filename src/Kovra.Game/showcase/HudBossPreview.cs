using Kovra;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;

/// <summary>
/// A look at the heads-up display in its boss-stage layout: the first stage's piece with the boss layout, and a
/// stand-in boss that binds the boss health bar and takes a few hits, so the bar shows a share gone; a second
/// blade kind, a coating and potions in the bag bring out the quick panels and the potion bar.
/// </summary>
public sealed class HudBossPreview : MonoBehaviour
{
    public const string SceneName = "HudBossStage";

    private Health? _boss;
    private float _nextHit = 1.5f;
    private bool _arrived;

    [DemoScene(SceneName)]
    public static void Build(Scene scene)
    {
        StageScenes.Build(new MapInfo(MapType.Suburban, 1));
        new GameObject("HudBossPreview").AddComponent<HudBossPreview>();
    }

    /// <summary>The boss shows up once the run has started, as a boss of a stage does.</summary>
    private void BossArrives()
    {
        var ui = UIManager.Instance;
        if (ui is null) return;
        var bag = Kovra.PlayerDatas.PlayerData.Inventory;
        if (bag is not null)
        {
            bag.AddItem(InventoryItem.BronzeShuriken, 20, true);
            bag.AddItem(InventoryItem.FireGrease, 5, true);
            bag.AddItem(InventoryItem.Heal, 2, true);
            bag.AddItem(InventoryItem.GreatHeal, 1, true);
            bag.AddItem(InventoryItem.Shield, 1, true);
        }
        ui.ShowUIMapBoss(null);
        var boss = new GameObject("Stand-in Boss");
        _boss = boss.AddComponent<Health>();
        _boss.SetupHealth(300);
        ui.SetupBossHpBar(_boss, new EnemyConfig { Health = 300, Weaks = new[] { EnemyWeak.Fire } }, EnemyType.BossTree);
    }

    protected override void Update()
    {
        if (!_arrived && Time.time >= 1f && Player.Instance is { isSetUpMapProgress: true })
        {
            _arrived = true;
            BossArrives();
        }
        if (_boss is null || Time.time < _nextHit || _boss.HealthPoints <= 120) return;
        _nextHit = Time.time + 0.5f;
        _boss.SetHealth(_boss.HealthPoints - 30);
    }
}
