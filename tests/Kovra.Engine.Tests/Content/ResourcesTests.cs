/*
 * Checks how Resources finds and caches text, textures and templates, using a real content folder
 * built in a temporary place for each test. The constructor writes the files first and then starts
 * a host whose content root points at them. Loaded assets and built templates belong to the
 * current host, so several tests start a second host on the same folder to see what is read or
 * built again. Template registrations outlive the host, which is why Dispose removes them by hand.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly string _content;
    private GameHost _host;

    public ResourcesTests()
    {
        _content = _root.Combine("content");
        _root.Write("content/config/enemies.json", "{\"slime\":{\"hp\":3}}");
        _root.Write("content/Language/language_EN.xml", "<strings><string name=\"hi\">Hello</string></strings>");
        _root.Write("content/texts/credits.txt", "Made with care");
        _root.Write("content/Maps/zone1_01.tmj", "{\"width\":40}");
        // Two files share one path without extension, so loading has to choose, and listing has to
        // show a single entry.
        _root.Write("content/both/item.json", "json wins");
        _root.Write("content/both/item.txt", "txt loses");
        // Lies next to the content folder, so "../secret" points at a file that exists. A null
        // result then shows a refusal and not just a missing file.
        _root.Write("secret.json", "outside the content folder");
        WritePng("content/art/banner.png", 37, 12);
        // Has the right extension but the wrong first bytes, so only a check of the content can
        // turn it down.
        _root.Write("content/art/broken.png", "this is not a png at all, honest");
        _host = NewHost();
    }

    /// <summary>
    /// Each call gives a host on the same folders, so a change in what it loads comes from a fresh
    /// cache and not from other content.
    /// </summary>
    private GameHost NewHost() => new(new HostOptions { ContentRoot = _content, DataFolder = _root.Combine("data") });

    public void Dispose()
    {
        _host.Dispose();
        // Without this, a builder registered by one test would still be there for the next. Tests
        // that never registered these paths make the same calls.
        Resources.UnregisterTemplate("prefabs/coin");
        Resources.UnregisterTemplate("prefabs/broken");
        _root.Dispose();
    }

    /// <summary>
    /// Writes just the start of a PNG: the 8-byte signature and the 25-byte IHDR chunk, 33 bytes in
    /// all. The checksum stays zero and no pixel data follows, so the texture tests pass only while
    /// the size is read from the header without decoding the image.
    /// </summary>
    private void WritePng(string relative, int w, int h)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG stores sizes with the high byte first, so a width of 37 becomes 0, 0, 0, 37.
        bytes[16] = (byte)(w >> 24); bytes[17] = (byte)(w >> 16); bytes[18] = (byte)(w >> 8); bytes[19] = (byte)w;
        bytes[20] = (byte)(h >> 24); bytes[21] = (byte)(h >> 16); bytes[22] = (byte)(h >> 8); bytes[23] = (byte)h;
        // Bit depth 8 and colour type 6, which is RGBA.
        bytes[24] = 8; bytes[25] = 6;
        var full = _root.Combine(relative.Split('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// The rows also cover a given extension, "./", doubled slashes and backslashes, which all lead
    /// to the same asset. In the last row the .json file wins over the .txt file.
    /// </summary>
    [Theory]
    [InlineData("config/enemies", "enemies", "{\"slime\":{\"hp\":3}}")]
    [InlineData("Language/language_EN", "language_EN", "<strings><string name=\"hi\">Hello</string></strings>")]
    [InlineData("texts/credits", "credits", "Made with care")]
    [InlineData("Maps/zone1_01", "zone1_01", "{\"width\":40}")]
    [InlineData("Maps/zone1_01.tmj", "zone1_01", "{\"width\":40}")]
    [InlineData("./config//enemies", "enemies", "{\"slime\":{\"hp\":3}}")]
    [InlineData("config\\enemies", "enemies", "{\"slime\":{\"hp\":3}}")]
    [InlineData("both/item", "item", "json wins")]
    public void Text_loads_by_path_without_extension(string path, string name, string text)
    {
        var asset = Resources.Load<TextAsset>(path);
        Assert.NotNull(asset);
        Assert.Equal(text, asset!.text);
        Assert.Equal(name, asset.name);
        Assert.Equal(text, Resources.Load<string>(path));
        Assert.Equal(text, Resources.LoadText(path));
        Assert.True(Resources.Exists(path));
    }

    [Fact]
    public void Textures_report_the_size_from_the_file_and_resolve_through_the_registry()
    {
        var tex = Resources.Load<Texture>("art/banner");
        Assert.NotNull(tex);
        Assert.Equal((37, 12), (tex!.width, tex.height));
        Assert.Equal("banner", tex.name);
        Assert.Same(tex, Resources.Load<Texture>("art/banner"));

        var reg = TextureRegistry.Current;
        Assert.Equal(tex.id, reg.IdOf("art/banner"));
        Assert.True(reg.TryGetFile(tex.id, out var file));
        Assert.True(File.Exists(file));
        // A texture loaded from disk is known to the registry by its file alone, while one made
        // from pixels has pixels and no file, as the next test shows.
        Assert.False(reg.TryGetPixels(tex.id, out _, out _));
    }

    [Fact]
    public void Textures_made_from_pixels_carry_their_pixels_and_a_revision()
    {
        var reg = TextureRegistry.Current;
        var tex = reg.Create(2, 1, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 }, "swatch");
        Assert.True(reg.TryGetPixels(tex.id, out var px, out var rev1));
        Assert.Equal(8, px.Length);
        // Changes the same texture object in place, size included. The higher revision is how a
        // holder of the id can tell that its copy of the pixels is out of date.
        reg.SetPixels(tex, 1, 1, new byte[] { 1, 2, 3, 4 });
        Assert.True(reg.TryGetPixels(tex.id, out px, out var rev2));
        Assert.True(rev2 > rev1);
        Assert.Equal((1, 1), (tex.width, tex.height));
        Assert.Same(tex, reg.Get(tex.id));
        Assert.False(reg.TryGetFile(tex.id, out _));
        // A 2 by 2 image needs 16 bytes at four a pixel, so 3 are refused.
        Assert.Throws<ArgumentException>(() => reg.Create(2, 2, new byte[3]));
    }

    [Fact]
    public void A_file_that_is_not_a_png_gives_null()
    {
        var log = new LogRecorder();
        Assert.Null(Resources.Load<Texture>("art/broken"));
        Assert.Equal(1, log.Count("art/broken"));
    }

    [Fact]
    public void A_missing_resource_gives_null_and_logs_once()
    {
        var log = new LogRecorder();
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(Resources.Load<TextAsset>("config/nothing"));
            Assert.Null(Resources.Load<Texture>("config/nothing"));
            Assert.Null(Resources.Load<GameObject>("config/nothing"));
        }
        Assert.False(Resources.Exists("config/nothing"));
        // Nine failed loads over three types, plus the Exists call, leave one message, so a
        // missing file asked for every frame can't flood the log.
        Assert.Equal(1, log.Count("config/nothing"));
    }

    /// <summary>
    /// Covers climbing out with either slash, climbing out after entering a folder, rooted and
    /// drive paths, and blank or null input. Normalise returns null for all of them.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("config/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Paths_that_leave_the_content_folder_are_refused(string? path)
    {
        Assert.Null(Resources.Load<TextAsset>(path!));
        Assert.Null(Resources.Load<string>(path!));
        Assert.False(Resources.Exists(path!));
        Assert.Null(ResourcePath.Normalise(path));
    }

    [Fact]
    public void Text_is_read_once_per_host()
    {
        Assert.Equal("Made with care", Resources.LoadText("texts/credits"));
        // Changed behind the host's back after the first read. The old text must still come out
        // until a new host starts with an empty cache.
        File.WriteAllText(Path.Combine(_content, "texts", "credits.txt"), "Edited");
        Assert.Same(Resources.Load<TextAsset>("texts/credits"), Resources.Load<TextAsset>("texts/credits"));
        Assert.Equal("Made with care", Resources.LoadText("texts/credits"));

        _host = NewHost();
        Assert.Equal("Edited", Resources.LoadText("texts/credits"));
    }

    [Fact]
    public void A_folder_lists_its_resources()
    {
        Assert.Equal(new[] { "both/item" }, Resources.List("both"));
        // The filter works with or without its leading dot. Listing goes by file name alone, so
        // the broken PNG appears too.
        Assert.Equal(new[] { "both/item" }, Resources.List("both", ".txt"));
        Assert.Equal(new[] { "art/banner", "art/broken" }, Resources.List("art", "png"));
        Assert.Empty(Resources.List("../"));
        Assert.Empty(Resources.List("nowhere"));
    }

    // ---- templates ----------------------------------------------------------------------------
    private sealed class Coin : MonoBehaviour
    {
        public int value;
        /// <summary>
        /// Counts Awake calls, which tells a sleeping template (0) from a live copy (1).
        /// </summary>
        public int awakeCount;
        /// <summary>
        /// Points at a child object, to show whether copying moves references over to the copied
        /// child.
        /// </summary>
        public Transform? sparkle;
        protected internal override void Awake() => awakeCount++;
    }

    /// <summary>
    /// Static because the builder is registered from a static method. It carries over between
    /// tests, so the test that reads it sets it to zero first.
    /// </summary>
    private static int s_builds;

    private static void RegisterCoin()
    {
        Resources.RegisterTemplate("prefabs/coin", go =>
        {
            s_builds++;
            go.AddComponent<Coin>(c => c.value = 5);
            var sparkle = new GameObject("sparkle");
            sparkle.transform.SetParent(go.transform, false);
            go.GetComponent<Coin>()!.sparkle = sparkle.transform;
        });
    }

    [Fact]
    public void A_template_is_built_once_per_host_and_stays_inactive()
    {
        s_builds = 0;
        RegisterCoin();
        var t = Resources.Load<GameObject>("prefabs/coin");
        Assert.NotNull(t);
        Assert.Same(t, Resources.Load<GameObject>("prefabs/coin"));
        Assert.Equal(1, s_builds);
        Assert.Equal("coin", t!.name);
        Assert.False(t.activeInHierarchy);
        // The template must stay asleep: awake or listed among the world's roots, it would act as
        // a coin in the game. The check is repeated after two frames because stepping the host
        // could also wake it.
        Assert.Equal(0, t.GetComponent<Coin>()!.awakeCount);
        Assert.DoesNotContain(t, _host.World.AllRoots());
        // Asking for a component type gives the component on the same built template, without a
        // second build.
        Assert.Same(t.GetComponent<Coin>(), Resources.Load<Coin>("prefabs/coin"));
        Assert.True(Resources.Exists("prefabs/coin"));

        _host.StepFrames(2);
        Assert.Equal(0, t.GetComponent<Coin>()!.awakeCount);
    }

    [Fact]
    public void Instantiating_a_template_gives_fresh_independent_copies()
    {
        RegisterCoin();
        var template = Resources.Load<GameObject>("prefabs/coin")!;

        var a = Behaviour.Instantiate(template);
        var b = Behaviour.Instantiate(template);
        var ca = a.GetComponent<Coin>()!;
        var cb = b.GetComponent<Coin>()!;
        // Changed on one copy only, so the checks below would catch a value shared with the other
        // copy or with the template.
        ca.value = 99;

        Assert.NotSame(a, b);
        Assert.True(a.activeInHierarchy);
        Assert.Equal((1, 1), (ca.awakeCount, cb.awakeCount));
        Assert.Equal(5, cb.value);
        Assert.Equal(5, template.GetComponent<Coin>()!.value);
        Assert.Same(a.transform.Find("sparkle"), ca.sparkle);   // references inside the copy point into the copy
        Assert.NotSame(ca.sparkle, cb.sparkle);
    }

    [Fact]
    public void Registration_survives_a_new_host_but_the_built_template_does_not()
    {
        RegisterCoin();
        var first = Resources.Load<GameObject>("prefabs/coin");
        _host = NewHost();
        var second = Resources.Load<GameObject>("prefabs/coin");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_template_whose_builder_throws_gives_null()
    {
        var log = new LogRecorder();
        Resources.RegisterTemplate("prefabs/broken", _ => throw new InvalidOperationException("bad builder"));
        Assert.Null(Resources.Load<GameObject>("prefabs/broken"));
        // The second load gives null again but adds no second message, as the count below shows.
        Assert.Null(Resources.Load<GameObject>("prefabs/broken"));
        Assert.Equal(1, log.Count("bad builder"));
    }
}
