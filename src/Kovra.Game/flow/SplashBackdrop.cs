/*
 * Paints a layered dusk out of plain UI images and panels, all children of the image the caller
 * passes in. The order of creation is the order of depth: sky strips, sun, far hills, near hills,
 * moss, then ground. Positions assume a 1920 by 1080 layout.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>The first zone's dusk behind the splash, the loading screen and the home placeholder: a peach-to-rose sky, lavender hills, terracotta and moss ground.</summary>
public static class SplashBackdrop
{
    public static readonly Color SkyTop = new(214, 118, 138);
    public static readonly Color SkyBottom = new(252, 204, 164);
    private static readonly Color FarHill = new(178, 150, 196);
    private static readonly Color FarHillEdge = new(140, 112, 160);
    private static readonly Color NearHill = new(142, 112, 168);
    private static readonly Color NearHillEdge = new(104, 78, 130);
    private static readonly Color Moss = new(112, 140, 82);
    private static readonly Color MossEdge = new(72, 96, 52);
    private static readonly Color Terracotta = new(186, 104, 72);
    private static readonly Color TerracottaEdge = new(124, 64, 42);

    /// <summary>
    /// Must stay at 2 or more, since the blend in PaintDusk divides by SkyBands - 1.
    /// </summary>
    private const int SkyBands = 16;

    /// <summary>Paints the dusk as children of <paramref name="parent"/>, which should fill the screen.</summary>
    public static void PaintDusk(Image parent)
    {
        // Replaces whatever colour the caller gave the image. Children are only added, so a second
        // call on the same parent would stack another set.
        parent.color = SkyTop;
        const float height = 1080f;
        float band = height / SkyBands;
        for (int i = 0; i < SkyBands; i++)
        {
            // The float cast avoids integer division, which would give 0 for every strip but the
            // last. Strip 0 is exactly SkyTop and strip 15 exactly SkyBottom.
            var c = Color.Lerp(SkyTop, SkyBottom, i / (float)(SkyBands - 1));
            var strip = UIFactory.Image(parent, "Sky" + i, Vector2.Zero, c);
            // A band is 1080 / 16 = 67.5 high, so the offsets run from -33.75 to -1046.25. The
            // extra unit of height makes neighbours overlap and hides seams between them.
            strip.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0, -band * (i + 0.5f)), new Vector2(1920, band + 1));
            strip.raycastTarget = false;
        }
        var sun = UIFactory.Panel(parent, "Sun", Vector2.Zero, new Color(255, 226, 170), new Color(244, 180, 130), 110, 3);
        sun.rectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(520, 40), new Vector2(220, 220));
        sun.raycastTarget = false;

        Hill(parent, "FarHill1", new Vector2(-620, -330), new Vector2(1300, 620), FarHill, FarHillEdge);
        Hill(parent, "FarHill2", new Vector2(560, -360), new Vector2(1500, 620), FarHill, FarHillEdge);
        Hill(parent, "NearHill1", new Vector2(200, -470), new Vector2(1400, 560), NearHill, NearHillEdge);
        Hill(parent, "NearHill2", new Vector2(-900, -480), new Vector2(1100, 560), NearHill, NearHillEdge);

        var moss = UIFactory.Panel(parent, "Moss", Vector2.Zero, Moss, MossEdge, 12, 3);
        // At 2000 wide the strip overshoots a 1920 layout by 40 on each side, which keeps its end
        // outlines out of view.
        moss.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(2000, 36));
        moss.raycastTarget = false;
        var ground = UIFactory.Panel(parent, "Ground", Vector2.Zero, Terracotta, TerracottaEdge, 0, 3);
        ground.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, -20), new Vector2(2000, 176));
        ground.raycastTarget = false;
    }

    private static void Hill(Image parent, string name, Vector2 at, Vector2 size, Color fill, Color edge)
    {
        // A corner radius of half the height rounds the ends fully: a hill 620 high gets 310.
        var hill = UIFactory.Panel(parent, name, Vector2.Zero, fill, edge, size.Y / 2f, 3);
        hill.rectTransform.At(new Vector2(0.5f, 0.5f), at, size);
        hill.raycastTarget = false;
    }
}
