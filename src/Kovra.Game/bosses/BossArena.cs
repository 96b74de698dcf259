using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// A boss stage's arena, placed in its map: the heads-up display takes its boss layout as the stage begins (the
    /// boss bar in place of the progress bar once the boss binds it, no flame bar).
    /// </summary>
    public class BossArena : MonoBehaviour
    {
        public const string TemplatePath = "BossArena";

        private bool _done;

        protected override void Update()
        {
            if (_done || UIManager.Instance is not { } hud || Kovra.Player.Player.Instance is not { isSetUpMapProgress: true }) return;
            _done = true;
            hud.ShowUIMapBoss(null);
        }
    }

    /// <summary>
    /// A palisade across a boss arena's way out, standing exactly while the boss of its slot is alive: it falls when the
    /// boss is defeated, and is not there while the boss waits to come back.
    /// </summary>
    public class BossArenaGate : MonoBehaviour
    {
        public const string TemplatePath = "BossArenaGate";
        /// <summary>The palisade's height: more than the hero can climb or jump.</summary>
        public const float Height = 14f;

        public PlayerBoss bossType;

        private Action<PlayerBoss>? _onUnlock;
        private Action? _onInit;

        protected override void Start()
        {
            PlayerBossManager.OnUnlockBoss += _onUnlock ??= OnUnlockBoss;
            if (PlayerData.Instance is { } hub) hub.OnInitDataComplete += _onInit ??= UpdateStatus;
            UpdateStatus();
        }

        public void UpdateStatus()
        {
            if (PlayerData.Instance is null || PlayerData.PlayerBossManager is not { } bosses) return;
            gameObject.SetActive(!bosses.IsUnlockBoss(bossType));
        }

        private void OnUnlockBoss(PlayerBoss slot)
        {
            if (slot == bossType && !IsDestroyed) UpdateStatus();
        }

        protected override void OnDestroy()
        {
            if (_onUnlock is not null) PlayerBossManager.OnUnlockBoss -= _onUnlock;
            if (_onInit is not null && PlayerData.Instance is { } hub) hub.OnInitDataComplete -= _onInit;
        }

        /// <summary>Registers the arena marker and the palisade as templates a stage map places by name.</summary>
        public static void RegisterTemplates()
        {
            if (!Resources.IsTemplateRegistered(BossArena.TemplatePath)) Resources.RegisterTemplate(BossArena.TemplatePath, go => go.AddComponent<BossArena>());
            if (Resources.IsTemplateRegistered(TemplatePath)) return;
            Resources.RegisterTemplate(TemplatePath, go =>
            {
                go.tag = "Ground";
                go.layer = 6;
                go.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(0.7f, Height); b.offset = new Vector2(0, Height / 2); });
                go.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Ground"; r.sortingOrder = 2; DrawPalisade(r); });
                go.AddComponent<BossArenaGate>();
            });
        }

        private static readonly Color Wood = new(118, 78, 56), WoodDark = new(64, 40, 30), Rope = new(200, 170, 110);

        /// <summary>Sharpened stakes lashed together, red-tipped to say "not this way yet".</summary>
        private static void DrawPalisade(ShapeRenderer r)
        {
            for (int i = 0; i < 3; i++)
            {
                float x = -0.22f + i * 0.22f, top = Height - (i == 1 ? 0 : 0.35f);
                r.Add(Shape.Polygon(new[]
                {
                    new Vector2(x - 0.1f, 0), new Vector2(x + 0.1f, 0), new Vector2(x + 0.1f, top - 0.3f), new Vector2(x, top), new Vector2(x - 0.1f, top - 0.3f),
                }, Wood, WoodDark, 0.04f));
                r.Add(Shape.Polygon(new[] { new Vector2(x - 0.1f, top - 0.3f), new Vector2(x, top), new Vector2(x + 0.1f, top - 0.3f) }, new Color(196, 70, 56), WoodDark, 0.03f));
            }
            for (float y = 1f; y < Height; y += 2.5f)
                r.Add(Shape.Box(0.7f, 0.12f, Rope, WoodDark, 0.02f, 0, y));
        }
    }
}
