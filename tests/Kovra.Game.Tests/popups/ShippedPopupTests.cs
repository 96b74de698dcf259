using System.Text.RegularExpressions;
using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>
/// The popups the game's own code opens, opened over the shipped start-up (every registered scene, the splash's
/// managers and their template paths), so a screen the game asks for but never ships shows up here.
/// </summary>
public sealed class ShippedPopupTests
{
    /// <summary>Popups the game opens that have no template yet; each leaves this list when its screen lands.</summary>
    private static readonly PopupName[] NoTemplateYet =
    {
    };

    /// <summary>Every popup named in an opening call of the game's code (showcase scenes left out).</summary>
    private static SortedSet<PopupName> OpenedByTheGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var game = Path.Combine(dir!.FullName, "src", "Kovra.Game");
        var call = new Regex(@"OnShowScreen\(\s*PopupName\.(\w+)");
        var names = new SortedSet<PopupName>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "showcase" + Path.DirectorySeparatorChar)) continue;
            foreach (Match m in call.Matches(File.ReadAllText(file))) names.Add(Enum.Parse<PopupName>(m.Groups[1].Value));
        }
        return names;
    }

    [Fact]
    public void Every_popup_the_game_opens_has_a_template_except_those_still_listed()
    {
        var opened = OpenedByTheGame();
        Assert.Contains(PopupName.Notice, opened);

        using var h = new SaveHost();
        DemoSceneAttribute.RegisterAll(h.Host.Scenes, typeof(GameHost).Assembly, typeof(Kovra.Utils.KovraUtils).Assembly);
        h.Host.Scenes.LoadNow(SplashController.SplashScene);
        h.Host.StepSeconds(1f);
        var popups = PopupManager.Instance;
        Assert.NotNull(popups);

        // The texts load off the main thread; wait for them so the toast and the lookup read the same table.
        ShippedTexts.WaitFor(h.Host, LanguageDefine.COMING_SOON);
        var missing = new SortedSet<PopupName>();
        foreach (var name in opened)
        {
            if (popups!.textNotice?.txt is { } toast) toast.text = "";
            popups.OnShowScreen(name, ParentPopup.Hight);
            h.Host.StepFrames(2);
            if (popups.GetPopup(name) is null)
            {
                missing.Add(name);
                // The player hears that the screen is still to come rather than nothing at all.
                Assert.Equal(LanguageUtils.GetLanguageValue(LanguageDefine.COMING_SOON), popups.textNotice?.txt?.text);
            }
            else popups.OnCloseScreen(name);
            h.Host.StepSeconds(0.5f);
        }
        Assert.Equal("Coming soon!", LanguageUtils.GetLanguageValue(LanguageDefine.COMING_SOON));

        Assert.True(new SortedSet<PopupName>(NoTemplateYet).SetEquals(missing),
            "opened by the game without a template: " + string.Join(", ", missing) + "; listed: " + string.Join(", ", NoTemplateYet));
    }
}
