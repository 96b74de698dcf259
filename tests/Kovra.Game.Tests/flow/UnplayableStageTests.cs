/*
 * Checks that a stage which cannot be built, or is not registered, ends in the village or home
 * scene with one notice naming it. UnplayableStageTests writes a temporary content folder of
 * damaged map files, opens it through SaveHost and loads a stage from it; UnreachableStageTests
 * asks a ScreensWorld for a scene name that nobody registered. Both then step past the loading
 * screen's hold time before looking at the active scene, and step on in small slices until the
 * notice appears, since it may wait for the player's language.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Stage;

namespace Kovra.Game.Tests;

/// <summary>A stage piece that cannot be played sends the player back to the village with a word, not to an empty world.</summary>
public sealed class UnplayableStageTests : IDisposable
{
    /// <summary>
    /// The random last part gives each instance its own folder, so cases that run side by side do
    /// not share or delete each other's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "kovra-broken-pieces", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates a new instance for each test case, so the folder is built before every case
    /// and removed by Dispose after it.
    /// </summary>
    public UnplayableStageTests()
    {
        // The shipped content, with a stage folder of damaged pieces beside the real first one.
        var shipped = Paths.DefaultContentRoot();
        Directory.CreateDirectory(Path.Combine(_content, "Maps"));
        // Everything except Maps is linked, not copied, which keeps the set-up quick. Maps has to
        // be a real folder, because the damaged pieces are written into it and would otherwise
        // land in the shipped content.
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            if (name == "Maps") continue;
            var link = Path.Combine(_content, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        File.Copy(Path.Combine(shipped, "Maps", "Map1_1.tmj"), Path.Combine(_content, "Maps", "Map1_1.tmj"));
        // JSON that breaks off inside the layers array, so it fails while being parsed. The next
        // piece is an empty file, and the one after is valid JSON with no layers, hence no gate.
        File.WriteAllText(Path.Combine(_content, "Maps", "Map1_2.tmj"), "{\"width\": 40, \"layers\": [");
        File.WriteAllText(Path.Combine(_content, "Maps", "Map1_3.tmj"), "");
        File.WriteAllText(Path.Combine(_content, "Maps", "Map1_4.tmj"),
            "{\"type\":\"map\",\"orientation\":\"orthogonal\",\"width\":10,\"height\":5,\"tilewidth\":32,\"tileheight\":32,\"infinite\":false,\"layers\":[]}");
        // The first stage with its entry gate taken out and its end gate kept.
        var first = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(shipped, "Maps", "Map1_1.tmj")));
        // Only the object named entry is taken out of the gate layer. ToList makes a copy first,
        // because removing items from the array while it is being enumerated would fail.
        foreach (var layer in first["layers"]!)
            if ((string?)layer["name"] == Map.GateLayer)
                ((Newtonsoft.Json.Linq.JArray)layer["objects"]!).Where(o => (string?)o["name"] == "entry").ToList().ForEach(o => o.Remove());
        File.WriteAllText(Path.Combine(_content, "Maps", "Map1_5.tmj"), first.ToString());
        // The first stage with more objects than a map may hold, and one that declares a size past the limits.
        var crowded = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(shipped, "Maps", "Map1_1.tmj")));
        var decor = (Newtonsoft.Json.Linq.JArray)crowded["layers"]![0]!["objects"]!;
        // The <= adds MaxObjects + 1 objects on top of those already in the layer, so the total is
        // over the limit whatever the first stage holds.
        for (int i = 0; i <= Kovra.Engine.TiledMap.MaxObjects; i++)
            decor.Add(Newtonsoft.Json.Linq.JObject.Parse("{\"id\":" + (100000 + i) + ",\"name\":\"\",\"point\":true,\"x\":" + i + ",\"y\":10}"));
        File.WriteAllText(Path.Combine(_content, "Maps", "Map1_6.tmj"), crowded.ToString());
        var vast = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(shipped, "Maps", "Map1_1.tmj")));
        // Two billion still fits in an int (largest value 2,147,483,647), so the size limit is
        // what is tested, not a number that cannot be read.
        vast["width"] = 2_000_000_000;
        File.WriteAllText(Path.Combine(_content, "Maps", "Map1_8.tmj"), vast.ToString());
    }

    public void Dispose()
    {
        // The recursive delete removes the symbolic links themselves and leaves the shipped
        // content they point to. A failed clean-up does not fail the test.
        try { Directory.Delete(_content, true); } catch { }
    }

    /// <summary>
    /// Level 7 has no file because the constructor skips that number. The text in the second column
    /// is used only in the failure message.
    /// </summary>
    [Theory]
    [InlineData(2, "a piece that is cut off")]
    [InlineData(3, "an empty file")]
    [InlineData(4, "a piece without an entry gate")]
    [InlineData(5, "a piece with only its end gate")]
    [InlineData(6, "a piece with more objects than a map may hold")]
    [InlineData(8, "a piece that declares a size of two billion tiles")]
    [InlineData(7, "a piece that is not there")]
    public void The_player_is_back_in_the_village_with_a_notice_naming_the_stage(int level, string what)
    {
        using var h = new SaveHost(new HostOptions { ContentRoot = _content });
        h.Host.Scenes.Register(SplashController.HomeScene, _ => new GameObject("Home"));
        StageScenes.Register(h.Host.Scenes);
        var stage = KovraUtils.GetMapName(new MapInfo(MapType.Suburban, level));
        // Registers the stage only if StageScenes.Register has not done so, which lets every level
        // in the table be loaded by name.
        if (!h.Host.Scenes.IsRegistered(stage)) h.Host.Scenes.Register(stage, _ => StageScenes.Build(new MapInfo(MapType.Suburban, level)));
        h.Host.Scenes.LoadNow(stage);
        h.Host.StepSeconds(LoadingScene.HoldSeconds + 1f);   // through the loading screen

        Assert.True(h.Host.Scenes.ActiveScene.name == SplashController.HomeScene, what + " left the player in " + h.Host.Scenes.ActiveScene.name);
        // The message waits a moment for the player's language to arrive, then opens in any case.
        for (float t = 0; t < PlayerNotices.LanguageWaitSeconds + 1 && PlayerNotices.Shown.Count == 0; t += 0.1f) h.Host.StepSeconds(0.1f);
        var told = Assert.Single(PlayerNotices.Shown);
        Assert.Contains(stage, told);
        Assert.True(PopupManager.Instance!.IsPopupShowing(PopupName.Notice));
    }

    [Fact]
    public void The_village_is_where_the_player_goes_once_it_is_part_of_the_game()
    {
        using var h = new SaveHost(new HostOptions { ContentRoot = _content });
        h.Host.Scenes.Register(SplashController.HomeScene, _ => new GameObject("Home"));
        // Both scenes exist here, so the result shows that the village is preferred to the home
        // scene. In the test above only the home scene is registered by hand, and the player ends
        // there.
        h.Host.Scenes.Register(KovraUtils.VillageSceneName, _ => new GameObject("Village"));
        h.Host.Scenes.Register("broken", _ => StageScenes.Build(new MapInfo(MapType.Suburban, 2)));
        h.Host.Scenes.LoadNow("broken");
        h.Host.StepSeconds(LoadingScene.HoldSeconds + 1f);
        Assert.Equal(KovraUtils.VillageSceneName, h.Host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void A_sound_piece_builds_its_stage_and_tells_nothing()
    {
        using var h = new SaveHost(new HostOptions { ContentRoot = _content });
        h.Host.Scenes.Register(SplashController.HomeScene, _ => new GameObject("Home"));
        StageScenes.Register(h.Host.Scenes);
        // z1map1 is built from the untouched copy of the first piece. It shows that the temporary
        // folder itself is usable, so the failures above come from the damaged files.
        h.Host.Scenes.LoadNow("z1map1");
        h.Host.StepSeconds(1f);
        Assert.Equal("z1map1", h.Host.Scenes.ActiveScene.name);
        Assert.Empty(PlayerNotices.Shown);
    }
}

/// <summary>Travelling to a stage that is not part of the game ends in the village with a word, whoever asked for it.</summary>
public class UnreachableStageTests
{
    [Fact]
    public void A_trip_to_a_stage_not_in_the_game_lands_in_the_village_with_a_notice_naming_it()
    {
        using var w = new ScreensWorld(secondStage: false);
        w.Host.Scenes.LoadNow("z1map2");
        // Confirms the precondition: if this stage were ever registered, the trip would succeed
        // and the test would no longer check a missing one.
        Assert.False(w.Host.Scenes.IsRegistered("z5map3"));
        w.Popups.ShowLoadingScene("z5map3");
        // Twice the hold time plus a second leaves room for two loading screens in a row, one for
        // the trip that fails and one for the village.
        w.Host.StepSeconds(2 * LoadingScene.HoldSeconds + 1f);

        Assert.Equal(Kovra.Utils.KovraUtils.VillageSceneName, w.Scene);
        for (float t = 0; t < PlayerNotices.LanguageWaitSeconds + 1 && PlayerNotices.Shown.Count == 0; t += 0.1f) w.Host.StepSeconds(0.1f);
        Assert.Contains("z5map3", Assert.Single(PlayerNotices.Shown));
        Assert.True(w.Popups.IsPopupShowing(PopupName.Notice));
        // The loading screen must have let go of its target as well; a name left here would mean
        // that a trip was still under way.
        Assert.Null(LoadingScene.Instance!.Loading);
    }
}
