using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The pickups on the proving ground: loose coins, a breakable box, the three flame traces (one up on the ledge),
    /// a checkpoint, a damager over a warm strip and the pit behind it; gold bags and gems burst out at the start,
    /// and the counters in the corner follow the purse. Dash into the box (Skill3), touch the flag, fall into the
    /// pit and come back at the flag.
    /// </summary>
    public static class PickupDemo
    {
        public const string SceneName = "PickupDemo";
        private static readonly Color Sky = new(246, 190, 170);

        [DemoScene(SceneName)]
        public static void Build(Scene scene)
        {
            PickupLooks.Register();
            StageKit.EnsureManagers();
            HeroTestStage.BuildTerrain();
            new GameObject(GoldRewardParticle.CollectorName).transform.position = new Vector3(8, 12, 0);
            // The fight's pooled looks first: registering them later would replace templates the pool already holds.
            CombatTemplates.Register();
            var pool = new GameObject("Pool").AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());

            Place(PickupLooks.CoinTemplate, new Vector2(2.5f, 0.2f));
            Place(PickupLooks.CoinTemplate, new Vector2(3.3f, 0.2f));
            Place(PickupLooks.ItemBoxTemplate, new Vector2(5.5f, 0), go => go.GetComponent<ItemBox>()!.number = 1500);
            Place(PickupLooks.StarTemplate, new Vector2(7.5f, 0.1f), go => go.GetComponent<StarController>()!.starIndex = StarController.StarIndex.Star1);
            Place(PickupLooks.StarTemplate, new Vector2(10f, 3.1f), go => go.GetComponent<StarController>()!.starIndex = StarController.StarIndex.Star2);
            Place(PickupLooks.StarTemplate, new Vector2(16.5f, 0.1f), go => go.GetComponent<StarController>()!.starIndex = StarController.StarIndex.Star3);
            Place(PickupLooks.CheckpointTemplate, new Vector2(13.5f, 0));
            BuildSpikeStrip(new Vector2(18.3f, 0));

            var hero = StageKit.SpawnHero(HeroTestStage.Spawn);
            StageKit.FollowCamera(hero, Sky);
            var dropper = new GameObject("Opening Drop") { layer = PickupLooks.PickupLayer };
            dropper.transform.position = new Vector3(1.2f, 0.5f, 0);
            var reward = dropper.AddComponent<CoinReward>();
            dropper.AddComponent<OpeningDrop>(d => d.reward = reward);
            Counters.Build();
        }

        private static void Place(string template, Vector2 at, Action<GameObject>? setup = null)
        {
            var t = Resources.Load<GameObject>(template);
            if (t is null) return;
            var go = Behaviour.Instantiate(t);
            go.transform.position = new Vector3(at, 0);
            setup?.Invoke(go);
        }

        /// <summary>A low warm strip with a damager over it: it stings the hero once a second.</summary>
        public static Damager BuildSpikeStrip(Vector2 at)
        {
            var go = new GameObject("Spike Strip");
            go.transform.position = new Vector3(at, 0);
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                for (int i = 0; i < 6; i++)
                {
                    float x = -1.1f + i * 0.44f;
                    r.Add(Shape.Polygon(new[] { new Vector2(x - 0.2f, 0), new Vector2(x, 0.5f), new Vector2(x + 0.2f, 0) }, new Color(226, 82, 48), new Color(120, 30, 20), 0.04f));
                }
            });
            return go.AddComponent<Damager>(d =>
            {
                d.offset = new Vector2(0, 0.35f); d.size = new Vector2(2.4f, 0.7f);
                d.hittableLayers = 1 << 10; d.canHitTriggers = true; d.timeBetweenHit = 1f;
            });
        }
    }

    /// <summary>Throws out the demo's opening purse a moment after the stage starts.</summary>
    public sealed class OpeningDrop : MonoBehaviour
    {
        public CoinReward? reward;
        private float _t;
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _t += Time.deltaTime;
            if (_t < 0.3f || reward is null) return;
            _done = true;
            // only on a fresh start: a hero coming back at the flag finds the ground as it left it
            if (MainStats.Instance is { } stats && stats.LastCheckpoint != Vector3.Zero) return;
            reward.Reward(2400);
            reward.RewardGem(8);
        }
    }

    /// <summary>The gold and gem counters in the top-left corner of a stage.</summary>
    public static class Counters
    {
        public static UIDisplay Build()
        {
            var canvas = UIFactory.Canvas("Stage HUD", 50);
            var bar = UIFactory.Panel(canvas, "Purse", new Vector2(520, 92), new Color(44, 54, 72, 220), UITheme.SlateEdge, 30, 3);
            bar.rectTransform.At(new Vector2(0, 1), new Vector2(290, -70), new Vector2(520, 92));
            var coin = UIFactory.Element("Gold Icon", bar, new Vector2(64, 64));
            coin.At(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(64, 64));
            coin.gameObject.AddComponent<UIItemIcon>(i => i.icon = "coin:#F2C230:#6C5715");
            var gold = UIFactory.Label(bar, "0", 44, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(180, 70));
            gold.rectTransform.At(new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(180, 70));
            gold.fontStyle = TextStyle.Bold;
            var gemIcon = UIFactory.Element("Gem Icon", bar, new Vector2(60, 60));
            gemIcon.At(new Vector2(0, 0.5f), new Vector2(310, 0), new Vector2(60, 60));
            gemIcon.gameObject.AddComponent<UIItemIcon>(i => i.icon = "gem:#40C8E0:#1C5A64");
            var gem = UIFactory.Label(bar, "0", 44, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(140, 70));
            gem.rectTransform.At(new Vector2(0, 0.5f), new Vector2(430, 0), new Vector2(140, 70));
            gem.fontStyle = TextStyle.Bold;
            return bar.gameObject.AddComponent<UIDisplay>(d => { d.goldText = gold; d.gemText = gem; d.duration = 0.8f; });
        }
    }
}
