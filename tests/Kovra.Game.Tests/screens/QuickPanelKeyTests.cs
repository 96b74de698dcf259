using Kovra.Defines;
using Kovra.Desktop.Replay;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>
/// The quick panels' keys over a shipped stage (z2map1, entered with the records of a player who crafted steel, or
/// mithril and fire coatings): they do what a drag over the panels does, only in play, a replay's lines press them,
/// and their tags show where they act.
/// </summary>
public class QuickPanelKeyTests
{
    private static BossStageRun Enter(string holdingOf)
    {
        var run = new BossStageRun("z2map1", BossFightStart.Records(holdingOf));
        run.Host.StepFrames(60);
        return run;
    }

    private static void Key(BossStageRun run, string button, int settle = 40)
    {
        run.Host.Input.Press(button);
        run.Host.StepFrames(2);
        run.Host.Input.Release(button);
        run.Host.StepFrames(settle);
    }

    private static DragController Panels => UIManager.Instance!.dragController!;

    [Fact]
    public void The_blade_key_chooses_the_blade_the_next_throw_uses_and_does_nothing_under_a_popup_or_with_one_kind()
    {
        using var run = Enter("z2map4");
        var inv = PlayerData.Inventory;
        Assert.True(Panels.IsActivePanel(Panels.shurikenPanel!), "two blade kinds show the blade panel");
        Assert.Equal(InventoryItem.DefautShuriken, inv.ShurikenListSelect);

        // a popup holds the stage: the key turns nothing
        PopupManager.Instance!.OnShowScreen(PopupName.Setting);
        run.Host.StepFrames(30);
        Assert.True(PopupManager.Instance.AnyPopupOpen());
        Key(run, DragController.PrevButton);
        Assert.Equal(InventoryItem.DefautShuriken, inv.ShurikenListSelect);
        PopupManager.Instance.CloseCurrentPopup();
        run.Host.StepFrames(30);
        Assert.False(PopupManager.Instance.AnyPopupOpen());

        // in play, as a drag to the right: past the filler to the steel, and the next throw throws it
        Key(run, DragController.PrevButton);
        Assert.Equal(InventoryItem.SteelShuriken, inv.ShurikenListSelect);
        int steel = inv.DictWeapon[InventoryItem.SteelShuriken];
        run.Host.Input.Press("Skill1");
        run.Host.StepFrames(3);
        run.Host.Input.Release("Skill1");
        run.Host.StepFrames(40);
        Assert.True(inv.DictWeapon[InventoryItem.SteelShuriken] < steel, "the throw took a steel blade");

        // and on again, as a drag to the left: back to the training blade
        Key(run, DragController.NextButton);
        Assert.Equal(InventoryItem.DefautShuriken, inv.ShurikenListSelect);

        // one blade kind left: the panel is hidden and its keys change nothing
        inv.UsedItem(InventoryItem.SteelShuriken, inv.DictWeapon[InventoryItem.SteelShuriken], true);
        run.Host.StepFrames(5);
        Assert.False(Panels.IsActivePanel(Panels.shurikenPanel!));
        Assert.False(Panels.swapKey!.activeSelf);
        foreach (var key in new[] { DragController.PrevButton, DragController.NextButton, DragController.SwapButton })
            Key(run, key);
        Assert.Equal(InventoryItem.DefautShuriken, inv.ShurikenListSelect);
        Assert.Empty(run.Save.Errors);
    }

    [Fact]
    public void The_swap_key_brings_the_blade_panel_in_front_of_the_coating_one_and_the_keys_then_turn_it()
    {
        using var run = Enter("z3map8");
        var inv = PlayerData.Inventory;
        var drag = Panels;
        Assert.Same(drag.greasePanel, drag.targetPanel);   // the coating panel is in front
        AssertTags(drag, coatingsInFront: true);
        Key(run, DragController.NextButton);               // as a drag to the left over it
        Assert.Equal(InventoryItem.FireGrease, inv.currentPotionItem);
        Assert.Equal(InventoryItem.DefautShuriken, inv.ShurikenListSelect);

        Key(run, DragController.SwapButton);               // as a drag upwards
        Assert.Same(drag.shurikenPanel, drag.targetPanel);
        Assert.Equal(1f, drag.shurikenPanel!.transform.localScale.X);
        Assert.Equal(DragController.BackScale, drag.greasePanel!.transform.localScale.X);
        AssertTags(drag, coatingsInFront: false);

        Key(run, DragController.PrevButton);
        Assert.Equal(InventoryItem.MithrilSuriken, inv.ShurikenListSelect);
        Assert.Equal(InventoryItem.FireGrease, inv.currentPotionItem);   // the coating behind stays as chosen
        Assert.Empty(run.Save.Errors);
    }

    /// <summary>The turning keys' tags on the panel in front only, the swap key's tag beside the one behind.</summary>
    private static void AssertTags(DragController drag, bool coatingsInFront)
    {
        Assert.True(drag.swapKey!.activeInHierarchy, "both panels shown: the swap key's tag shows");
        Assert.Equal(coatingsInFront, drag.greaseTurnKeys!.activeInHierarchy);
        Assert.Equal(!coatingsInFront, drag.shurikenTurnKeys!.activeInHierarchy);
    }

    public static readonly TheoryData<string, string, InventoryItem, InventoryItem> ReplayLines = new()
    {
        // holding of, the keys pressed (one line a press, as a window run's replay has them), blade, coating after
        { "z2map4", "QuickPrev", InventoryItem.SteelShuriken, InventoryItem.None },
        { "z2map4", "QuickPrev QuickNext", InventoryItem.DefautShuriken, InventoryItem.None },
        { "z2map4", "QuickSwap", InventoryItem.DefautShuriken, InventoryItem.None },
        { "z3map8", "QuickNext", InventoryItem.DefautShuriken, InventoryItem.FireGrease },
        { "z3map8", "QuickPrev", InventoryItem.DefautShuriken, InventoryItem.FireGrease },
        { "z3map8", "QuickSwap QuickNext", InventoryItem.MithrilSuriken, InventoryItem.None },
        { "z3map8", "QuickNext QuickSwap QuickPrev", InventoryItem.MithrilSuriken, InventoryItem.FireGrease },
        { "z3map8", "QuickNext QuickNext", InventoryItem.DefautShuriken, InventoryItem.None },
    };

    [Theory]
    [MemberData(nameof(ReplayLines))]
    public void A_replay_presses_the_panel_keys(string holdingOf, string keys, InventoryItem blade, InventoryItem coating)
    {
        using var run = new BossStageRun("z2map1", BossFightStart.Records(holdingOf));
        var text = new System.Text.StringBuilder();
        int at = 60;
        foreach (var key in keys.Split(' '))
        {
            text.Append(at).Append(" button ").Append(key).Append(" down\n").Append(at + 2).Append(" button ").Append(key).Append(" up\n");
            at += 40;
        }
        var problems = new List<string>();
        var script = ReplayScript.Parse(text.ToString(), problems);
        Assert.Empty(problems);
        Assert.Equal(-1, run.Play(script, () => false, at + 20));
        Assert.Equal(blade, PlayerData.Inventory.ShurikenListSelect);
        Assert.Equal(coating, PlayerData.Inventory.currentPotionItem);
        Assert.Empty(run.Save.Errors);
    }
}
