/*
 * Runs whole scenes in a GameHost with no window and checks how they are registered, chosen, built
 * and left, then tests the font lookup and the image check on temporary files. The scene tests
 * share one order: register scenes, load one, step frames, then read the DrawList or the live
 * objects. Stepping comes before reading, since the draw list shows what the latest frames drew.
 * Each test disposes its own host, and the file tests delete what they write.
 */
using System.Reflection;
using Kovra.Desktop;
using Kovra.Desktop.Rendering;

namespace Kovra.Engine.Tests;

public class DesktopSceneTests
{
    /// <summary>
    /// The scenes must be registered before one can be loaded by name. LoadNow has the demo in
    /// place on return, without a frame having been stepped. The caller owns the host and disposes
    /// it.
    /// </summary>
    private static GameHost DemoHost()
    {
        var host = new GameHost();
        SceneCatalog.RegisterAll(host.Scenes);
        host.Scenes.LoadNow(SceneCatalog.EngineDemoScene);
        return host;
    }

    private static int CountOf(DrawList list, DrawSpace space, DrawShape shape)
    {
        int n = 0;
        foreach (var c in list.Items) if (c.Space == space && c.Shape == shape) n++;
        return n;
    }

    [Fact]
    public void The_engine_demo_is_registered_and_the_game_starts_in_its_splash()
    {
        using var host = new GameHost();
        SceneCatalog.RegisterAll(host.Scenes);
        Assert.Contains(SceneCatalog.EngineDemoScene, SceneCatalog.SortedNames(host.Scenes));
        Assert.Equal(SceneCatalog.GameStartScene, SceneCatalog.DefaultScene(host.Scenes));
    }

    /// <summary>Every static method of every type, in declaration order, that carries a scene mark.</summary>
    private static List<MethodInfo> MarkedByWalkingEveryMethod(Assembly asm) =>
        asm.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<SceneRegistrarAttribute>() is not null || m.GetCustomAttribute<DemoSceneAttribute>() is not null)
            .ToList();

    /// <summary>
    /// Exists only to be found: a private marked method in the test assembly, which shows that the
    /// lookup is not limited to public ones. Its scene stays empty.
    /// </summary>
    [DemoScene("MarkedInATest")]
    private static void BuildMarkedInATest(Scene scene) { }

    [Fact]
    public void The_scene_marks_read_from_metadata_are_every_marked_method_of_the_engine_the_game_and_a_test()
    {
        // (assembly, a scene that must be among its marks)
        var cases = new (Assembly Asm, string Scene)[]
        {
            (typeof(GameHost).Assembly, SceneCatalog.EngineDemoScene),                   // the mark's own assembly
            (Assembly.Load(SceneCatalog.GameAssemblyName), SceneCatalog.GameStartScene), // marks from another assembly
            (typeof(DesktopSceneTests).Assembly, "MarkedInATest"),                       // a private one
        };
        // Reflection over every method is the slow but plain answer that MarkedMethods is held to.
        // The lists are compared in order, so a different order fails as well as a missing or
        // extra method. NotEmpty keeps two empty lists from passing as equal.
        foreach (var (asm, scene) in cases)
        {
            var walked = MarkedByWalkingEveryMethod(asm);
            Assert.NotEmpty(walked);
            Assert.Equal(walked, DemoSceneAttribute.MarkedMethods(asm));
            using var host = new GameHost();
            DemoSceneAttribute.RegisterAll(host.Scenes, asm);
            Assert.True(host.Scenes.IsRegistered(scene), scene);
        }
    }

    [Fact]
    public async Task The_first_scene_is_built_on_a_thread_of_its_own_and_a_failed_build_is_carried_to_the_window()
    {
        using var host = new GameHost();
        // builtOn starts as the asking thread's id, so the check below fails too if the builder
        // never runs.
        int asking = Environment.CurrentManagedThreadId, builtOn = asking;
        host.Scenes.Register("Aside", _ => { builtOn = Environment.CurrentManagedThreadId; new GameObject("Built aside"); });

        await Program.BuildAside(host, "Aside");
        Assert.Equal("Aside", host.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.Find("Built aside"));
        Assert.NotEqual(asking, builtOn);

        // The failure has to travel through the returned task, so that whoever awaits it sees the
        // exception instead of losing it on the other thread.
        await Assert.ThrowsAsync<InvalidOperationException>(() => Program.BuildAside(host, "No such scene"));
    }

    [Fact]
    public void The_game_splash_wins_once_it_exists()
    {
        using var host = new GameHost();
        SceneCatalog.RegisterAll(host.Scenes);
        host.Scenes.Register(SceneCatalog.GameStartScene, _ => { });
        Assert.Equal(SceneCatalog.GameStartScene, SceneCatalog.DefaultScene(host.Scenes));
    }

    [Fact]
    public void Without_the_demo_the_first_scene_by_name_is_used()
    {
        using var host = new GameHost();
        // With nothing registered there is no default, and the answer is null, not an exception.
        Assert.Null(SceneCatalog.DefaultScene(host.Scenes));
        // Zeta goes in first, so a choice by order of registration would fail here.
        host.Scenes.Register("Zeta", _ => { });
        host.Scenes.Register("Alpha", _ => { });
        Assert.Equal("Alpha", SceneCatalog.DefaultScene(host.Scenes));
    }

    [Fact]
    public void The_demo_draws_world_shapes_screen_text_a_radial_fill_and_a_clip()
    {
        using var host = DemoHost();
        host.StepFrames(3);
        var list = host.DrawList;
        Assert.NotNull(Camera.main);
        Assert.Equal(5f, Camera.main!.orthographicSize);
        Assert.True(CountOf(list, DrawSpace.World, DrawShape.Polygon) >= 2);
        Assert.True(CountOf(list, DrawSpace.World, DrawShape.Polyline) >= 1);
        Assert.Equal(1, CountOf(list, DrawSpace.World, DrawShape.Text));
        Assert.Equal(1, CountOf(list, DrawSpace.Screen, DrawShape.RadialFill));
        Assert.Equal(1, CountOf(list, DrawSpace.Screen, DrawShape.ClipPush));
        Assert.Equal(1, CountOf(list, DrawSpace.Screen, DrawShape.ClipPop));
        var texts = new List<string>();
        foreach (var c in list.Items) if (c.Shape == DrawShape.Text && c.Space == DrawSpace.Screen) texts.Add(c.Text!);
        Assert.Contains(texts, t => t.Contains("Tiếng Việt có dấu"));

        // screen commands come after every world command in drawing order
        bool seenScreen = false;
        // SortedIndex turns a place in drawing order into an index into the list, which need not
        // be in that order itself. Once a screen command has been seen, any world command after it
        // fails.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[list.SortedIndex(i)];
            if (c.Space == DrawSpace.Screen) seenScreen = true;
            else Assert.False(seenScreen);
        }
    }

    [Fact]
    public void The_runner_moves_turns_and_the_cooldown_fills_over_time()
    {
        using var host = DemoHost();
        // Found before the first frame, since LoadNow has already built the scene's objects.
        var runner = GameObject.Find("Runner")!;
        host.StepFrames(1);
        float x0 = runner.transform.position.X;
        host.StepSeconds(1f);
        Assert.True(runner.transform.position.X > x0 + 2f);
        // About four seconds have passed by now, enough to reach the right end and turn round.
        host.StepSeconds(3f);   // past the right end: running back, mirrored
        Assert.True(runner.transform.localMirrored);

        var overlay = GameObject.FindObjectOfType<DemoOverlay>()!;
        float f0 = overlay.Fill;
        host.StepSeconds(1f);
        float step = overlay.Fill - f0;
        // One second adds 1 / CooldownSeconds to the fill. If the cooldown starts over within that
        // second the difference is negative, so that is accepted too; the range check below still
        // holds in both cases.
        Assert.True(Math.Abs(step - 1f / DemoOverlay.CooldownSeconds) < 0.02f || step < 0);
        Assert.InRange(overlay.Fill, 0f, 1f);
    }

    [Fact]
    public void Leaving_the_demo_takes_its_screen_layer_with_it()
    {
        using var host = DemoHost();
        host.Scenes.Register("Empty", _ => { });
        host.StepFrames(2);
        Assert.True(CountOf(host.DrawList, DrawSpace.Screen, DrawShape.Text) > 0);
        // LoadScene is followed by two frames before the list is read, so the switch has been made
        // and the list drawn anew. Anything still in it would be a layer that outlived its scene.
        host.Scenes.LoadScene("Empty");
        host.StepFrames(2);
        Assert.Equal(0, host.DrawList.Count);
    }

    [Fact]
    public void The_demo_allocates_nothing_per_frame_once_running()
    {
        using var host = DemoHost();
        // The first frames may still create objects and grow buffers, so they run before the
        // measurement starts.
        host.StepFrames(10);
        Assert.Equal(0, AllocationProbe.Steady(() => host.StepFrames(50)));
    }

    // ---- fonts and screenshots -----------------------------------------------------------------

    [Fact]
    public void Fonts_are_found_in_a_fontconfig_style_tree_and_missing_faces_are_named()
    {
        // A fresh name for each run keeps test runs from finding each other's files.
        var root = Path.Combine(Path.GetTempPath(), "kovra-fonts-" + Guid.NewGuid().ToString("N"));
        try
        {
            var nested = Path.Combine(root, "fonts", "somewhere", "deep");
            Directory.CreateDirectory(nested);
            // One byte is not a font, but the lookup goes by file name and does not read the
            // contents. Three of the four faces are written, which leaves exactly one to be
            // reported.
            foreach (var f in FontFiles.FaceNames.Take(3)) File.WriteAllBytes(Path.Combine(nested, f), new byte[] { 0 });

            // One missing face is enough for null, as a partial set is not returned. The second
            // folder does not exist and has to be passed over without an exception.
            Assert.Null(FontFiles.Locate(new[] { Path.Combine(root, "fonts"), Path.Combine(root, "absent") }, out var missing));
            Assert.Equal(new[] { "DejaVuSans-BoldOblique.ttf" }, missing);
            Assert.Contains("fonts-dejavu-core", FontFiles.MissingMessage(missing));
            Assert.Contains("DejaVuSans-BoldOblique.ttf", FontFiles.MissingMessage(missing));

            // The fourth face completes the set, and the same tree is now found from its top
            // folder, two levels above the files.
            File.WriteAllBytes(Path.Combine(nested, FontFiles.FaceNames[3]), new byte[] { 0 });
            var found = FontFiles.Locate(new[] { Path.Combine(root, "fonts") }, out missing);
            Assert.NotNull(found);
            Assert.Empty(missing);
            Assert.EndsWith("DejaVuSans-Bold.ttf", found!.Bold);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Four bytes make a pixel. In the second case the middle pixel differs by one in a single
    /// channel and the third repeats the first, so three pixels give 2 colours. Empty input gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 255, 1, 2, 3, 255, 1, 2, 3, 255 }, 1)]
    [InlineData(new byte[] { 1, 2, 3, 255, 1, 2, 4, 255, 1, 2, 3, 255 }, 2)]
    [InlineData(new byte[0], 0)]
    public void Colours_are_counted(byte[] rgba, int colours) => Assert.Equal(colours, PngCheck.CountColours(rgba, 64));

    [Fact]
    public void A_file_that_is_not_an_image_fails_the_check()
    {
        var file = Path.Combine(Path.GetTempPath(), "kovra-not-a-png-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllText(file, "hello");
        try { Assert.Equal(2, PngCheck.Run(file, TextWriter.Null)); }
        finally { File.Delete(file); }
        // The file is gone by now, so this covers a missing file, which must give the same code 2
        // as one that cannot be read as an image.
        Assert.Equal(2, PngCheck.Run(file, TextWriter.Null));
    }
}
