using Kovra.Defines;
using Kovra.Engine;
using static Kovra.Game.Tests.ScreenKeysListTests;

namespace Kovra.Game.Tests;

/// <summary>The village's exchanges played by keys over the real start-up, as a player through the first zone meets them.</summary>
public class ExchangeKeysTests
{
    [Fact]
    public void Enter_on_a_markets_pack_tab_brings_its_list_to_the_top_not_the_end()
    {
        AtHome(game =>
        {
            HomeController.Instance!.OnBtnShop();
            Frames(game, 60);
            var packs = PopupManager.Instance!.GetPopup(PopupName.ShopAll)!.GetComponentInChildren<IAPPanel>(false)!;
            // every pack on offer: the first tab holds more than the list's view
            foreach (var card in packs.items) card.gameObject.SetActive(true);
            Frames(game, 10);
            var scroll = packs.scroll!;
            var view = (scroll.viewport ?? scroll.rectTransform).WorldRect();
            bool AtTop() => scroll.verticalNormalizedPosition > 0.99f
                && packs.items.First(c => c.transform.parent == scroll.content) is var first
                && Inside(first.GetComponent<RectTransform>()!.WorldRect(), view);
            Assert.True(AtTop(), "the list did not open at its top");

            // down the list a few packs, then the ring onto the tab already chosen and Enter
            for (int i = 0; i < 9; i++) Arrow(game, "Vertical", -1);
            Assert.False(AtTop(), "the list never scrolled down");
            ScreenKeys.Focus(packs.btnCommon!);
            Enter(game);
            Assert.True(AtTop(), $"after Enter on the chosen tab the list stands at {scroll.normalizedPosition}, its first pack out of view");
        });
    }
}
