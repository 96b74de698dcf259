using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with the close fighters of the later zones: a zombie with a stick shambling stop-and-go, a bandit
    /// hanging under a beam, one clinging to a pillar and one lying in wait. Each single-kind variant puts the hero
    /// a few steps short of where that one wakes (the stick zombie: within its reach).
    /// </summary>
    public static class AmbushYard
    {
        public const string SceneName = "AmbushYard";
        private static readonly Color Sky = new(196, 210, 224);
        private static readonly Color Wood = new(120, 90, 64), WoodTop = new(160, 126, 90);

        public enum Show { All, Stick, Hanging, Wall, Lurking }

        [DemoScene(SceneName)] public static void Build(Scene scene) => Build(Show.All);
        [DemoScene(SceneName + "Stick")] public static void BuildStick(Scene scene) => Build(Show.Stick);
        [DemoScene(SceneName + "Hanging")] public static void BuildHanging(Scene scene) => Build(Show.Hanging);
        [DemoScene(SceneName + "Wall")] public static void BuildWall(Scene scene) => Build(Show.Wall);
        [DemoScene(SceneName + "Lurking")] public static void BuildLurking(Scene scene) => Build(Show.Lurking);

        /// <summary>Where each stands (its feet) and the hero's start that brings it on.</summary>
        public static readonly Vector2 StickAt = new(2, 0), HangAt = new(7, 1.4f), WallAt = new(13.05f, 2.2f), LurkAt = new(18, 0);

        public static void Build(Show show)
        {
            var heroAt = show switch
            {
                Show.Stick => new Vector2(StickAt.X - 2.6f, 0),
                Show.Hanging => new Vector2(HangAt.X - 5.5f, 0),
                Show.Wall => new Vector2(WallAt.X - 6f, 0),
                Show.Lurking => new Vector2(LurkAt.X - 3f, 0),
                _ => new Vector2(-6, 0),
            };
            EnemyYard.BuildWithHero(heroAt, Sky);
            BuildProps();
            if (show is Show.All or Show.Stick) PlaceStick(StickAt);
            if (show is Show.All or Show.Hanging) PlaceHanging(HangAt, false);
            if (show is Show.All or Show.Wall) PlaceHanging(WallAt, true);
            if (show is Show.All or Show.Lurking) PlaceLurking(LurkAt);
        }

        /// <summary>The beam the hanging bandit holds and the pillar the clinging one waits on.</summary>
        public static void BuildProps()
        {
            StageKit.Solid("Beam", new Vector2(HangAt.X, HangAt.Y + 3.45f), new Vector2(3, 0.4f), Wood, WoodTop);
            StageKit.Solid("Pillar", new Vector2(WallAt.X + 0.95f, 3), new Vector2(1, 6), Wood, WoodTop);
        }

        public static ZBWithStick PlaceStick(Vector2 feet) =>
            EnemyTemplates.Spawn<ZBWithStick>(feet, EnemyType.ZoombieWithStick, (go, _) => AmbushTemplates.BuildZombieStick(go), faceLeft: true);

        public static HangingBandit PlaceHanging(Vector2 feet, bool onWall) =>
            EnemyTemplates.Spawn<HangingBandit>(feet, EnemyType.HangingBandit, (go, _) => AmbushTemplates.BuildHangingBandit(go, onWall), faceLeft: true);

        public static LurkingBandit PlaceLurking(Vector2 feet) =>
            EnemyTemplates.Spawn<LurkingBandit>(feet, EnemyType.LurkingBandit, (go, _) => AmbushTemplates.BuildLurkingBandit(go), faceLeft: true);
    }
}
