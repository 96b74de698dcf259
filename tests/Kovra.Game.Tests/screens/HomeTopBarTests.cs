using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// The home screen's top bar as a returning player sees it in either language: every small service's word stands on
/// one line with room to spare inside its button, and the buttons keep clear of each other and of the name plate.
/// </summary>
public class HomeTopBarTests
{
    /// <summary>Canvas units a word keeps from each side of its button: past the rounded corners and the outline.</summary>
    private const float SideRoom = 18f;

    public static TheoryData<LanguageCode> Languages() => new() { LanguageCode.EN, LanguageCode.VN };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_top_bar_word_sits_inside_its_button_with_room_and_the_buttons_keep_apart(LanguageCode language)
    {
        ShippedStart.InOneFolder(folder =>
        {
            using var game = ShippedStart.AtHome(folder, () => PlayerData.PlayerProp.SetLanguageCode(language));
            Assert.Equal(language, I18N.Instance!.gameLang);

            var bar = HomeController.Instance!.transform.root.GetComponentsInChildren<RectTransform>(true).First(t => t.name == "Top Bar");
            var buttons = bar.GetComponentsInChildren<Button>(true).Where(b => b.name.StartsWith("Button HOME_", StringComparison.Ordinal)).ToList();
            Assert.Equal(8, buttons.Count);
            var plate = bar.GetComponentsInChildren<RectTransform>(true).First(t => t.name == "Name Plate").WorldRect();
            var boxes = new List<(string name, Rect box)>();
            foreach (var b in buttons)
            {
                var label = b.GetComponentInChildren<Text>(true)!;
                var box = b.GetComponent<RectTransform>()!;
                Assert.True(label.Layout.Lines.Count == 1, $"'{label.text}' takes {label.Layout.Lines.Count} lines");
                float room = (box.rect.width - label.preferredWidth) / 2;
                Assert.True(room >= SideRoom, $"'{label.text}' keeps only {room:0.#} of its button's {box.rect.width:0.#} at each side");
                boxes.Add((label.text, box.WorldRect()));
            }
            foreach (var (name, box) in boxes)
            {
                Assert.False(box.Overlaps(plate), $"'{name}' lies over the name plate");
                foreach (var (other, box2) in boxes)
                    if (other != name) Assert.False(box.Overlaps(box2), $"'{name}' lies over '{other}'");
            }
            lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
        });
    }
}
