/*
 * Drives a headless game from a prepared save and reads the refusals that closed home-screen
 * buttons give, then checks the places they name against the shipped map files. The first test
 * seeds the store, loads the home scene, and clicks each house through one local helper, which
 * returns the popup's text and closes it again. The second test starts no game. It reads the map
 * JSON from the repository, so a map edit that moves a gate or a character fails here even if the
 * wording is untouched.
 */
using System.Text.Json;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// A player home from the first two stages finds the smithy, the apothecary and the quest board shut: each word says
/// who opens it, where that one finds him and how to reach the walking village.
/// </summary>
public class LockedHouseWordsTests
{
    /// <summary>
    /// Climbs from the test output folder until a parent holds Kovra.sln. If none does, dir ends as
    /// null and the return throws, which fails the test.
    /// </summary>
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        return dir!.FullName;
    }

    [Fact]
    public void The_shut_houses_at_home_name_who_opens_them_and_where_to_meet_them()
    {
        using var h = new SaveHost();
        // The save must be in the store before the home scene loads, since the player data is
        // initialised from there on.
        h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true,\"CompleteTutorial2B\":true,\"CompleteTutorial2\":true}}";
        DemoSceneAttribute.RegisterAll(h.Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
        h.Host.Scenes.LoadNow(SplashController.HomeScene);
        // Steps until the player data reports itself ready, but for 300 steps at the longest.
        for (int i = 0; i < 300 && PlayerData.Instance is not { InitData: true }; i++) h.Host.Step();
        h.Host.StepSeconds(1f);
        PopupManager.Instance!.CloseCurrentPopup();
        h.Host.StepSeconds(0.5f);
        var popups = PopupManager.Instance!;
        var home = HomeController.Instance!;

        // Reads the text before closing the popup, then waits 0.8 s so that the next house is
        // clicked with no notice in the way.
        string Notice(Button? house)
        {
            house!.Click();
            h.Host.StepSeconds(0.5f);
            Assert.True(popups.IsPopupShowing(PopupName.Notice));
            var text = popups.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!.txtContent!.text;
            popups.CloseCurrentPopup();
            h.Host.StepSeconds(0.8f);
            return text;
        }

        var smithy = Notice(home.shurikenBtn);
        Assert.Contains("Wan the smith", smithy);
        Assert.Contains("Village Outskirts 4", smithy);
        Assert.Contains("entry gate of Village Outskirts 1", smithy);
        var apothecary = Notice(home.craftBtn);
        Assert.Contains("Milluk", apothecary);
        Assert.Contains("Village Outskirts 7", apothecary);
        Assert.Contains("entry gate of Village Outskirts 1", apothecary);

        // The quest board answers in the toast, not in a popup. Emptying the text first means that
        // the words found below come from this click.
        popups.textNotice!.txt!.text = "";
        home.OnBtnQuestBoardClick();
        h.Host.StepSeconds(0.3f);
        Assert.Contains("Wan the smith", popups.textNotice.txt.text);
        Assert.Contains("Village Outskirts 4", popups.textNotice.txt.text);
    }

    [Fact]
    public void The_places_the_words_name_are_where_the_game_puts_them()
    {
        // Stage 1's entry gate leads to the walking village, Wan and Milluk live there and stage 7 holds Milluk's call.
        var maps = Path.Combine(Root(), "content", "Maps");
        var first = File.ReadAllText(Path.Combine(maps, "Map1_1.tmj"));
        using (var doc = JsonDocument.Parse(first))
        {
            // Searches the JSON tree depth first. A gate object with properties is judged by its
            // mapInfo alone and not searched further; other objects and arrays pass if something
            // inside them does. A gate leading elsewhere yields false, and Any moves on to its
            // siblings.
            bool VillageGate(JsonElement e) => e.ValueKind switch
            {
                JsonValueKind.Object when e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == "Gate"
                    && e.TryGetProperty("properties", out var ps)
                    => ps.EnumerateArray().Any(p => p.GetProperty("name").GetString() == "mapInfo"
                        && p.GetProperty("value").GetProperty("MapType").GetInt32() == (int)MapType.MainVillage),
                JsonValueKind.Object => e.EnumerateObject().Any(p => VillageGate(p.Value)),
                JsonValueKind.Array => e.EnumerateArray().Any(VillageGate),
                _ => false,
            };
            Assert.True(VillageGate(doc.RootElement));
        }
        var village = File.ReadAllText(Path.Combine(maps, "MainVillage.tmj"));
        Assert.Contains("NPC_WAN", village);
        Assert.Contains("NPC_MILLUK", village);
        Assert.Contains("StartQuest2", File.ReadAllText(Path.Combine(maps, "Map1_7.tmj")));
    }
}
