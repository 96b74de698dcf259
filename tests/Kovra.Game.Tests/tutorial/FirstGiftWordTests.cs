using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>The first teacher's gift is named as the gold counter takes it, not left as a silent jump.</summary>
public class FirstGiftWordTests
{
    [Fact]
    public void The_first_teachers_gold_is_named_as_it_is_given()
    {
        using var r = new NewPlayerRun();
        HeldKeyTests.ThroughTheStory(r);
        int before = r.Prop.Gold;
        r.Input.SetAxis("Horizontal", 1);
        Assert.True(r.Until(() => r.Open(PopupName.Dialog), 600), "the teacher never spoke");
        r.Input.SetAxis("Horizontal", 0);
        int gift = r.Prop.Gold - before;
        Assert.True(gift > 0, "the teacher gave no gold");
        var word = PopupManager.Instance!.textNotice!;
        Assert.True(word.gameObject.activeInHierarchy, "no word came with the gold");
        // coins on the way in count too: the word names the teacher's part of the rise
        var m = System.Text.RegularExpressions.Regex.Match(word.txt!.text, @"^\+(\d+) Gold$");
        Assert.True(m.Success, "the word was: " + word.txt.text);
        int named = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(named, gift - 5, gift);
    }
}
