using Kovra.Defines;
using Kovra.Desktop.Rendering;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class StageSkyTests
{
    /// <summary>The window leaves out its clear when the stage's sky paints every pixel first: for each zone's sky,
    /// wherever the camera stands and whatever shape the window has, from tall to very wide.</summary>
    [Theory]
    [InlineData(MapType.Suburban, 1152, 648)]
    [InlineData(MapType.FishingVillage, 1280, 720)]
    [InlineData(MapType.Forest, 1920, 1080)]
    [InlineData(MapType.HillLand, 1024, 768)]
    [InlineData(MapType.Citadel, 2560, 1080)]
    [InlineData(MapType.Suburban, 720, 1280)]
    [InlineData(MapType.Forest, 3440, 1000)]
    public void The_sky_covers_the_window_before_anything_else_is_drawn(MapType zone, int width, int height)
    {
        using var host = new GameHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(37.3f, 12.6f, -10);
        var cam = camera.AddComponent<Camera>(c => c.orthographicSize = StageScenes.ViewHalfHeight);
        StageScenes.Sky(camera.transform, zone);
        var hill = new GameObject("Hill");
        hill.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Far"; r.Add(Shape.Box(30, 4, Color.Gray)); }).transform.position = new Vector3(37, 6, 0);
        host.Step();
        var p = cam.transform.position;
        var world = SpaceMap.ForWorld(p.X, p.Y, cam.orthographicSize, width, height);
        Assert.True(ViewCull.LeadingBlocksCoverWindow(host.DrawList, world, SpaceMap.ForScreen(width, height), width, height));
    }

    /// <summary>The window leaves out the sky bands that a first stage's hills and ground paint over from edge to edge,
    /// and cuts the far hills above them (both tested pixel for pixel on made-up frames): on the shipped stages it must
    /// really happen, or the saving is lost without a sign.</summary>
    [Theory]
    [InlineData("z1map1", 1152, 648)]
    [InlineData("z2map1", 1152, 648)]
    [InlineData("z3map1", 1728, 972)]
    public void A_first_stage_hides_its_lowest_sky_bands_and_the_foot_of_its_far_hills(string scene, int width, int height)
    {
        using var run = StageRun.Awake(scene);
        run.Host.ScreenWidth = width;
        run.Host.ScreenHeight = height;
        run.Host.StepFrames(3);
        var cam = Camera.main!;
        var p = cam.transform.position;
        var world = SpaceMap.ForWorld(p.X, p.Y, cam.orthographicSize, width, height);
        var list = run.Host.DrawList;
        var finder = new HiddenBlocks();
        ulong hidden = finder.Find(list, world, SpaceMap.ForScreen(width, height), width, height,
            new ReadOnlySpan<Vector2>(list.Points, 0, list.PointCount));
        Assert.NotEqual(0UL, hidden);
        Assert.Equal(0UL, hidden & 1UL << 17);   // the highest band shows
        // and the far hills are drawn only down to where the near hills and the ground take over
        Assert.Contains(Enumerable.Range(0, finder.TrimCount).Select(finder.Trim), t => t.order >= 18 && t.row > 0 && t.row < height);
    }
}
