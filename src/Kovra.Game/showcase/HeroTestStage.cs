/*
 * Builds a test level for the hero out of plain coordinates. The demo scene entry starts the
 * managers, lays the terrain, spawns the hero and hands that hero to the follow camera, so the
 * camera step has to come last. Laying the terrain is a separate step because PickupDemo uses the
 * same ground and puts its own objects and hero on it.
 */
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>A small proving ground for the hero, made in code: run, two jumps, a wall shaft, a pit.</summary>
    public static class HeroTestStage
    {
        public const string SceneName = "HeroStage";
        /// <summary>
        /// Level with the top of the start ground, between the left wall's face at x -5 and the
        /// ledge's edge at 8.5. PickupDemo spawns its hero here too.
        /// </summary>
        public static readonly Vector2 Spawn = new(0, 0);

        private static readonly Color Sky = new(246, 190, 170);
        private static readonly Color Body = new(176, 92, 70);
        private static readonly Color Top = new(120, 150, 84);
        private static readonly Color Stone = new(132, 104, 120);
        private static readonly Color StoneTop = new(170, 140, 150);

        [DemoScene(SceneName)]
        public static void Build(Scene scene)
        {
            StageKit.EnsureManagers();
            BuildTerrain();
            var hero = StageKit.SpawnHero(Spawn);
            StageKit.FollowCamera(hero, Sky);
        }

        /// <summary>The terrain alone (tests place their own hero).</summary>
        public static void BuildTerrain()
        {
            // Both hill outlines start and end at y -4, which gives them a flat base level with
            // the underside of the ground blocks.
            StageKit.Backdrop("Hills far", new[] { new Vector2(-20, -4), new Vector2(-8, 6), new Vector2(4, 3), new Vector2(18, 8), new Vector2(34, 4), new Vector2(60, 7), new Vector2(60, -4) }, new Color(206, 170, 200));
            StageKit.Backdrop("Hills near", new[] { new Vector2(-20, -4), new Vector2(-6, 2.5f), new Vector2(10, 1), new Vector2(26, 3.5f), new Vector2(44, 1.5f), new Vector2(60, 3), new Vector2(60, -4) }, new Color(178, 140, 170), "Near");

            StageKit.Solid("Ground start", new Vector2(7.5f, -2), new Vector2(25, 4), Body, Top);       // x -5 .. 20, top 0
            StageKit.Solid("Wall left", new Vector2(-5.5f, 4), new Vector2(1, 12), Stone, StoneTop);
            // Spans x 8.5 to 11.5. PickupDemo sets a star at (10, 3.1), just above this top, so
            // the two must move together.
            StageKit.Solid("Ledge", new Vector2(10, 2.75f), new Vector2(3, 0.5f), Stone, StoneTop);   // top 3
            StageKit.Hole("Hole", new Vector2(22.5f, -7), new Vector2(5, 6));                          // below the gap 20 .. 25
            StageKit.Solid("Ground far", new Vector2(40, -2), new Vector2(30, 4), Body, Top);         // x 25 .. 55, top 0
            StageKit.Solid("Shaft wall A", new Vector2(31.5f, 5), new Vector2(1, 10), Stone, StoneTop); // x 31 .. 32, up to 10
            // The inner faces at x 32 and 35 leave a shaft 3 wide, and the raised foot leaves an
            // opening 2 high above the ground.
            StageKit.Solid("Shaft wall B", new Vector2(35.5f, 7), new Vector2(1, 10), Stone, StoneTop); // x 35 .. 36, 2 .. 12
            StageKit.Solid("Wall right", new Vector2(55.5f, 4), new Vector2(1, 12), Stone, StoneTop);
        }
    }
}
