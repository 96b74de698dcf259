using StbImageSharp;

namespace Kovra.Desktop;

/// <summary>A quick look at a saved screenshot: it must decode and must not be one flat colour.</summary>
public static class PngCheck
{
    /// <summary>0 when the image shows something, 1 when it is one colour, 2 when it cannot be read.</summary>
    public static int Run(string path, TextWriter output)
    {
        ImageResult image;
        try
        {
            using var stream = File.OpenRead(path);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            output.WriteLine($"{path}: cannot be read as an image ({e.Message}).");
            return 2;
        }
        int colours = CountColours(image.Data, 64);
        output.WriteLine($"{path}: {image.Width}x{image.Height}, {(colours >= 64 ? "64 or more" : colours.ToString())} colours.");
        if (colours <= 1)
        {
            output.WriteLine($"{path}: the image is one flat colour.");
            return 1;
        }
        return 0;
    }

    /// <summary>Distinct RGBA colours, counting stops at <paramref name="enough"/>.</summary>
    public static int CountColours(byte[] rgba, int enough)
    {
        var seen = new HashSet<uint>();
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            seen.Add((uint)(rgba[i] | rgba[i + 1] << 8 | rgba[i + 2] << 16 | rgba[i + 3] << 24));
            if (seen.Count >= enough) break;
        }
        return seen.Count;
    }
}
