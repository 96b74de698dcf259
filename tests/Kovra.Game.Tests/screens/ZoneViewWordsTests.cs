using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// The stage map's zone view as a player home from the first stages sees it: a zone still to come says so in full
/// light over its lock, not dimmed under the lock's shade.
/// </summary>
public class ZoneViewWordsTests
{
    [Fact]
    public void A_zone_still_to_come_says_so_over_its_lock()
    {
        ShippedStart.InOneFolder(folder =>
        {
            using var game = ShippedStart.AtHome(folder);
            PopupManager.Instance!.OnShowScreen(PopupName.Gate);
            for (int i = 0; i < 75; i++) game.Frame();
            var gate = PopupManager.Instance.GetPopup(PopupName.Gate)!.GetComponent<PopupGate>()!;
            gate.ShowZoneSellect();
            for (int i = 0; i < 75; i++) game.Frame();

            var coming = gate.ListButtonZone.Where(z => UIButtonMap.ComingSoon(z.MyMapType)).ToList();
            Assert.Equal(2, coming.Count);
            foreach (var zone in coming)
            {
                var word = zone.txtComingSoon!.transform;
                var shade = zone.lockImage!.transform;
                Assert.True(word.gameObject.activeInHierarchy && shade.gameObject.activeInHierarchy, $"{zone.MyMapType}: the word or the lock is not shown");
                Assert.Same(word.parent, shade.parent);
                Assert.True(word.GetSiblingIndex() > shade.GetSiblingIndex(), $"{zone.MyMapType}: \"{word.GetComponent<Text>()!.text}\" is drawn under the lock's shade");
                Assert.True(word.GetComponent<RectTransform>()!.WorldRect().Overlaps(shade.GetComponent<RectTransform>()!.WorldRect()));
            }
            lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
        });
    }
}
