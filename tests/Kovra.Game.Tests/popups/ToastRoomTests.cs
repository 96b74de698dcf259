/*
 * Boots the game at home, opens the stage map, presses its doll button and measures the toast that
 * follows. The pill and the label's lines are both brought into world units, so each line's two
 * ends can be held against the straight part of the pill. At least two lines are required first,
 * since a text that fits on one would not test the wrap.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// A toast that wraps onto two lines, as the stage map's doll button gives one: its words keep inside the pill's
/// straight sides, clear of the rounded ends, where the outline curves in towards them.
/// </summary>
public class ToastRoomTests
{
    [Fact]
    public void A_two_line_toast_keeps_its_words_clear_of_the_pills_rounded_ends()
    {
        ShippedStart.InOneFolder(folder =>
        {
            using var game = ShippedStart.AtHome(folder);
            var popups = PopupManager.Instance!;
            popups.OnShowScreen(PopupName.Gate);
            for (int i = 0; i < 75; i++) game.Frame();
            var gate = popups.GetPopup(PopupName.Gate)!.GetComponent<PopupGate>()!;
            gate.mapLevelPanel!.buttonDoll!.button!.Click();
            for (int i = 0; i < 5; i++) game.Frame();

            var toast = popups.textNotice!;
            var label = toast.txt!;
            Assert.True(toast.gameObject.activeInHierarchy && label.text.Length > 0, "the doll button said nothing");
            Assert.True(label.Layout.Lines.Count >= 2, $"\"{label.text}\" took one line");
            var pill = toast.GetComponent<Image>()!;
            var box = pill.rectTransform.WorldRect();
            // World width over local width is the scale on screen, and the corner radius must be
            // scaled by it before it is set against world positions: a radius of 20 at scale 2
            // takes 40 from each side.
            float scale = box.width / pill.rectTransform.rect.width;
            float ends = pill.cornerRadius * scale;
            var r = label.rectTransform.rect;
            foreach (var line in label.Layout.Lines)
            {
                // line.X counts from the label's left edge, so xMin is added to get a point in the
                // label's own space.
                float left = label.transform.TransformPoint(new Vector2(r.xMin + line.X, 0)).X;
                float right = label.transform.TransformPoint(new Vector2(r.xMin + line.X + line.Width, 0)).X;
                Assert.True(left >= box.xMin + ends && right <= box.xMax - ends,
                    $"a line of \"{label.text}\" runs from {left:0.#} to {right:0.#}, into the rounded ends of the pill {box.xMin:0.#}..{box.xMax:0.#} (ends {ends:0.#})");
            }
            lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
        });
    }
}
