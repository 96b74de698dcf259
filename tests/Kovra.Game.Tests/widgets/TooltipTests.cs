/*
 * Checks the tooltip from tap to text: a ToolTip on an icon finds the name and description of its
 * item or reward and passes them through ToolTipManager to the one ToolTipView box. View sets up
 * the box and the manager, and Icon adds a tappable icon that stands for bronze. The tests cover
 * where the box opens, when its width is limited, how taps and time close it, and which reward
 * types count as items. The manager's click flag goes back to false whenever the box closes.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class TooltipTests
{
    /// <summary>
    /// Makes the box and the manager that shows it. The tests reach the manager through
    /// ToolTipManager.Instance, so this has to run before the first tap or Show.
    /// </summary>
    private static ToolTipView View(WidgetTestKit kit)
    {
        var view = WidgetFactory.ToolTipBox(kit.Canvas);
        new GameObject("ToolTips").AddComponent<ToolTipManager>().toolTipView = view;
        return view;
    }

    private static ToolTip Icon(WidgetTestKit kit, Vector2 at)
    {
        var icon = kit.Box("Icon", at, new Vector2(100, 100)).gameObject.AddComponent<ToolTip>();
        icon.SetUpInventoryItemType(InventoryItem.Bronze);
        return icon;
    }

    /// <summary>
    /// The pivot is picked per axis from the tap's place on the 1920 by 1080 screen: 1 from the
    /// middle onwards, 0 before it. A tap at x 1900 gives 1, so the box reaches left; x 20 gives 0,
    /// so it reaches right. The exact middle, 960 by 540, counts as 1.
    /// </summary>
    [Theory]
    [InlineData(1900f, 1060f, 1f, 1f)]
    [InlineData(20f, 1060f, 0f, 1f)]
    [InlineData(20f, 20f, 0f, 0f)]
    [InlineData(1900f, 20f, 1f, 0f)]
    [InlineData(960f, 540f, 1f, 1f)]
    public void The_box_opens_towards_the_centre_and_stays_on_screen(float x, float y, float px, float py)
    {
        using var kit = new WidgetTestKit();
        var view = View(kit);
        var long_ = "A long description that has to wrap over several lines inside the box, as item texts do.";
        ToolTipManager.Instance!.Show(long_, new Vector2(x, y), "Bronze ore");
        // Two frames pass before the box is measured, as its size depends on the wrapped text.
        kit.Host.StepFrames(2);

        var rt = view.rectTransform!;
        Assert.Equal(new Vector2(px, py), rt.pivot);
        var box = rt.WorldRect();
        Assert.True(box.width > 100 && box.height > 60, $"box {box.width}x{box.height}");
        Assert.InRange(box.xMin, 0, 1920);
        Assert.InRange(box.xMax, 0, 1920);
        Assert.InRange(box.yMin, 0, 1080);
        Assert.InRange(box.yMax, 0, 1080);
        Assert.Equal(x, box.xMin + px * box.width, 1);   // the pivot corner sits on the tap
        Assert.Equal(y, box.yMin + py * box.height, 1);
        // clickPosition is kept as a share of the screen, not in pixels: a tap at 960, 540 is
        // stored as 0.5, 0.5.
        Assert.Equal(new Vector2(x / 1920f, y / 1080f), view.clickPosition);
    }

    /// <summary>
    /// The limit is 30 characters: 30 leaves the constraint off and 31 turns it on, whether the
    /// header or the content is the long one.
    /// </summary>
    [Theory]
    [InlineData(30, 0, false)]
    [InlineData(31, 0, true)]
    [InlineData(0, 31, true)]
    public void Texts_longer_than_the_limit_switch_the_width_constraint_on(int headerLength, int contentLength, bool on)
    {
        using var kit = new WidgetTestKit();
        var view = View(kit);
        view.gameObject.SetActive(true);
        view.SetText(new string('c', contentLength), new Vector2(500, 500), new string('h', headerLength));
        Assert.Equal(on, view.layoutElement!.enabled);
        // An empty header hides its text object, so it takes no line in the box.
        Assert.Equal(headerLength > 0, view.headerTxt!.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_tap_closes_and_shows_nothing_new_and_the_box_hides_itself_after_two_seconds_while_paused()
    {
        using var kit = new WidgetTestKit();
        kit.LoadLanguage();
        var view = View(kit);
        var icon = Icon(kit, new Vector2(400, 300));
        // Time stands still for the game from here on, so the box can close by itself only if its
        // two seconds ignore the pause.
        kit.Pause();

        kit.Tap(new Vector2(400, 300));
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal("Bronze ore", view.headerTxt!.text);
        Assert.Equal("Soft, common and honest. The smith's first love.", view.contentTxt!.text);

        // The icon now stands for gems, so a second tap that opened a new tip would change the
        // header. It still reads "Bronze ore", which proves the tap only closed the box.
        icon.SetUpRewardItemType(GameDefine.RewardType.Gem);
        kit.Tap(new Vector2(400, 300));
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal("Bronze ore", view.headerTxt.text);
        Assert.False(ToolTipManager.Instance!.click);

        kit.Tap(new Vector2(400, 300));
        Assert.True(view.gameObject.activeSelf);
        // Stops at 1.9 seconds, just short of the limit; the 0.2 after it brings the total to 2.1
        // and passes it.
        kit.Host.StepSeconds(1.9f);
        Assert.True(view.gameObject.activeSelf);
        kit.Host.StepSeconds(0.2f);
        Assert.False(view.gameObject.activeSelf);
        Assert.False(ToolTipManager.Instance.click);
    }

    /// <summary>
    /// The parameter is set in each case but does not show in these texts: the bag slot gets "5"
    /// and its description still speaks of one slot.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.EN, GameDefine.RewardType.Gold, "", "Gold", "Village money. There's never quite enough of it.")]
    [InlineData(LanguageCode.EN, GameDefine.RewardType.Gem, "", "Gems", "Rare, shiny and hard to come by. Spend them wisely.")]
    [InlineData(LanguageCode.VN, GameDefine.RewardType.Gem, "", "Ngọc", "Hiếm, lấp lánh và khó kiếm. Tiêu cho khéo nhé.")]
    [InlineData(LanguageCode.EN, GameDefine.RewardType.GoldBoost, "", "Gold boost", "More gold from every coin you pick up, for a while.")]
    [InlineData(LanguageCode.VN, GameDefine.RewardType.GoldBoost, "", "Tăng vàng", "Nhặt xu nào cũng được thêm vàng, trong một thời gian.")]
    [InlineData(LanguageCode.EN, GameDefine.RewardType.InventorySlot, "5", "Bag slot", "One more slot in your bag.")]
    public void Reward_icons_look_up_their_name_and_description(LanguageCode language, GameDefine.RewardType type, string param, string header, string content)
    {
        using var kit = new WidgetTestKit();
        kit.LoadLanguage(language);
        View(kit);
        var icon = Icon(kit, new Vector2(400, 300));
        icon.SetUpRewardItemType(type);
        icon.SetParamString(param);
        icon.ShowTip();
        Assert.Equal(header, icon.header);
        Assert.Equal(content, icon.content);
        // Icon set this up as a bronze item first, so setting a reward kind must also clear the
        // item flag.
        Assert.False(icon.isInventoryItem);
    }

    /// <summary>
    /// Currencies and KillByFire are refused, yet 999, written as a bare number, is accepted. True
    /// therefore does not prove that the number has an item name.
    /// </summary>
    [Theory]
    [InlineData(GameDefine.RewardType.Bronze, true)]
    [InlineData(GameDefine.RewardType.RaionDoll, true)]
    [InlineData(GameDefine.RewardType.Gold, false)]
    [InlineData(GameDefine.RewardType.Gem, false)]
    [InlineData(GameDefine.RewardType.KillByFire, false)]
    [InlineData((GameDefine.RewardType)999, true)]
    public void Reward_types_that_name_an_item_convert(GameDefine.RewardType type, bool converts) =>
        Assert.Equal(converts, ToolTip.CanConvertRewardTypeToInventoryType(type));

    [Fact]
    public void An_icon_set_up_for_nothing_and_a_manager_without_a_box_show_nothing()
    {
        using var kit = new WidgetTestKit();
        var icon = kit.Box("Icon", new Vector2(300, 300), new Vector2(80, 80)).gameObject.AddComponent<ToolTip>();
        new GameObject("ToolTips").AddComponent<ToolTipManager>();
        // The icon has been given neither an item nor a reward, so the tap has nothing to show.
        kit.Tap(new Vector2(300, 300));
        // Now the icon has something to tell, but the manager's toolTipView was not set. The tap
        // must leave click false and log no error.
        icon.SetUpInventoryItemType(InventoryItem.Iron);
        kit.Tap(new Vector2(300, 300));
        Assert.False(ToolTipManager.Instance!.click);
        Assert.Empty(kit.Errors);
    }
}
