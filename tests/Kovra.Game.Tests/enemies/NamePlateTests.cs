using Kovra.Enemy;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The name over an enemy reads against its plate, the boss's magenta included.</summary>
public class NamePlateTests
{
    private static double Luminance(Color c)
    {
        static double Channel(byte v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_name_and_its_plate_contrast_as_plain_text_must(bool boss)
    {
        var name = boss ? EnemyCanvasForNameAndHPBar.MiniBossColour : new Color(255, 246, 230);
        var plate = EnemyCanvasForNameAndHPBar.PlateFor(name);
        double a = Luminance(name), b = Luminance(plate);
        double ratio = (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
        Assert.True(ratio >= 4.5, $"contrast {ratio:0.0}:1");
        Assert.True(plate.A >= 190);
    }
}
