using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>
/// A look at a stage piece without the hero: a camera over the first stage of the Suburban zone, its sky, and
/// stand-in shapes for placed objects whose templates are not in the game yet.
/// </summary>
public static class MapStageDemo
{
    public const string SceneName = "MapStage";

    public const string HeroSceneName = "MapStageHero";

    /// <summary>The same stage with the hero at its entry gate and the follow camera.</summary>
    [DemoScene(HeroSceneName)]
    public static void BuildWithHero(Scene scene)
    {
        Kovra.Stage.StageKit.EnsureManagers();
        MapSetup.Register();
        var piece = Kovra.Engine.Resources.Load<GameObject>(MapManager.PiecePath(new MapInfo(MapType.Suburban, 1)));
        if (piece is null) return;
        var stage = new GameObject("Stage");
        var copy = Behaviour.Instantiate(piece, stage.transform);
        stage.AddComponent<MapMarkerPreview>();
        var entry = copy.GetComponent<Map>()?.GetGateTransformByNumber(0);
        if (entry is null) return;
        var p = entry.position;
        var hero = Kovra.Stage.StageKit.SpawnHero(new Vector2(p.X, p.Y));
        // The camera never looks below the bottom of the piece.
        Kovra.Stage.StageKit.FollowCamera(hero, MapSetup.Palette(MapType.Suburban).Sky, 6.5f);
    }

    [DemoScene(SceneName)]
    public static void Build(Scene scene)
    {
        MapSetup.Register();
        var palette = MapSetup.Palette(MapType.Suburban);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(24f, 4.6f, -10);
        cam.AddComponent<Camera>(c => { c.orthographicSize = 4.6f; c.backgroundColor = palette.Sky; });
        var sky = new GameObject("Sky");
        sky.transform.SetParent(cam.transform, false);
        var skyShapes = sky.AddComponent<ShapeRenderer>();
        skyShapes.sortingLayerName = "Background";
        // Dusk: rose high up fading to peach at the horizon, in soft bands.
        var top = new Color(214, 150, 170);
        var bottom = new Color(250, 206, 168);
        const int bands = 16;
        for (int i = 0; i < bands; i++)
        {
            float y0 = -6f + 12f * i / bands;
            var c = Color.Lerp(bottom, top, i / (float)(bands - 1));
            skyShapes.Add(Shape.Box(30f, 12f / bands + 0.02f, c, default, 0, 0, y0 + 6f / bands));
        }
        skyShapes.Add(Shape.Circle(0.9f, new Color(255, 236, 200), default, 0, -4.5f, 1.2f));

        var stage = new GameObject("Stage");
        stage.AddComponent<MapManager>(m => m._mapInfo = new MapInfo(MapType.Suburban, 1));
        stage.AddComponent<MapMarkerPreview>();
    }
}

/// <summary>Gives placed objects that have no look of their own a simple stand-in shape, once the stage is built.</summary>
public sealed class MapMarkerPreview : MonoBehaviour
{
    private bool _done;

    protected override void LateUpdate()
    {
        if (_done) return;
        var map = GetComponentInChildren<TiledMapRoot>();
        if (map is null) return;
        _done = true;
        foreach (var placed in map.GetComponentsInChildren<TiledProperties>(true))
        {
            // a piece that draws its look on a child (a flame, a checkpoint's flag) needs no stand-in
            if (placed.Type.Length == 0 || placed.GetComponentInChildren<Renderer>(true) is not null) continue;
            var r = placed.gameObject.AddComponent<ShapeRenderer>();
            r.sortingLayerName = "Props";
            var ink = new Color(60, 40, 40);
            switch (placed.Type)
            {
                case "Gate":
                    r.Add(Shape.RoundBox(1.3f, 2.2f, 0.5f, new Color(250, 240, 214, 110), new Color(120, 80, 60), 0.06f, 0, 1.1f));
                    break;
                case "Star":
                    r.Add(Shape.Polygon(new[] { new Vector2(0, -0.22f), new Vector2(0.18f, 0.02f), new Vector2(0, 0.34f), new Vector2(-0.18f, 0.02f) },
                        new Color(255, 150, 50), new Color(160, 60, 20), 0.03f));
                    r.Add(Shape.Circle(0.08f, new Color(255, 236, 140), default, 0, 0, 0.0f));
                    break;
                case "Checkpoint":
                    r.Add(Shape.Box(0.08f, 1.4f, new Color(120, 90, 70), ink, 0.02f, 0, 0.7f));
                    r.Add(Shape.Polygon(new[] { new Vector2(0.04f, 1.4f), new Vector2(0.6f, 1.22f), new Vector2(0.04f, 1.04f) }, new Color(230, 70, 60), ink, 0.02f));
                    break;
                case "Coin":
                    r.Add(Shape.Circle(0.13f, new Color(246, 200, 70), new Color(150, 110, 30), 0.03f));
                    break;
                case "Enemy":
                    r.sortingLayerName = "Enemy";
                    r.Add(Shape.Ellipse(0.8f, 0.55f, new Color(150, 120, 190), ink, 0.04f, 0, 0.28f));
                    r.Add(Shape.Circle(0.06f, Color.White, default, 0, -0.14f, 0.36f));
                    r.Add(Shape.Circle(0.06f, Color.White, default, 0, 0.06f, 0.36f));
                    break;
                default:
                    r.Add(Shape.Circle(0.1f, new Color(230, 230, 235), ink, 0.03f));
                    break;
            }
        }
    }
}
