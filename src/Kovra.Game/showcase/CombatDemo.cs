using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// A training yard for the hero's fight: two straw dummies (one weak to fire), a shield post that turns blades
    /// back, fire-coated gold blades in the pouch. Throw with Skill1, turn invisible with Skill2, dash-slash with
    /// Skill3. The Death and Victory variants stage the hero's fall and its celebration at the end gate.
    /// </summary>
    public static class CombatDemo
    {
        private static readonly Color Sky = new(246, 190, 170);

        public enum Mode { Yard, Death, Victory }

        [DemoScene("CombatDemo")] public static void Build(Scene scene) => Build(Mode.Yard);
        [DemoScene("CombatDemoDeath")] public static void BuildDeath(Scene scene) => Build(Mode.Death);
        [DemoScene("CombatDemoVictory")] public static void BuildVictory(Scene scene) => Build(Mode.Victory);

        public static void Build(Mode mode)
        {
            StageKit.EnsureManagers();
            TrainingDummy.Register();
            HeroTestStage.BuildTerrain();
            TrainingDummy.Spawn(new Vector2(7, 0), new[] { EnemyWeak.Fire });
            TrainingDummy.Spawn(new Vector2(12.5f, 0), new[] { EnemyWeak.Ice });
            ShieldReflector.Spawn(new Vector2(17.5f, 0));
            var hero = StageKit.SpawnHero(new Vector2(1.5f, 0));
            StageKit.FollowCamera(hero, Sky);
            new GameObject("CombatDemoDirector").AddComponent<CombatDemoDirector>(d => d.mode = mode);
        }
    }

    /// <summary>Fills the pouch once the save data is ready and plays the variant's scripted moment.</summary>
    public class CombatDemoDirector : MonoBehaviour
    {
        public CombatDemo.Mode mode;
        private int _frame;
        private bool _stocked, _done;

        protected override void Update()
        {
            _frame++;
            if (!_stocked && PlayerData.Inventory is { } inventory && PlayerData.Instance is { InitData: true })
            {
                _stocked = true;
                inventory.AddItem(InventoryItem.FireGrease, 30, true);
                inventory.SetPotion(InventoryItem.FireGrease);
                inventory.AddItem(InventoryItem.OrihalconShuriken, 30, true);
                inventory.SetShuriken(InventoryItem.OrihalconShuriken);
            }
            if (_done || _frame < 25 || Player.Instance is not { } hero) return;
            _done = true;
            if (mode == CombatDemo.Mode.Death) hero.Health?.TakeDamage(999, true, 0, DamageType.None, false, null);
            else if (mode == CombatDemo.Mode.Victory) hero.StateMachine.ChangeState(hero.EndGateVictory3State);
        }
    }
}
