/*
 * Exercises the static Application members against a real GameHost built on a temporary folder.
 * The constructor builds a host before each test case, and the static calls act on the host built
 * last, so a test that needs other options assigns a fresh one to _host. Callbacks to behaviours
 * are checked through Listener, a component that notes each call in order.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public sealed class ApplicationTests : IDisposable
{
    private readonly TempFolder _data = new();
    private GameHost _host;

    public ApplicationTests() { _host = NewHost("1.5.0"); }

    /// <summary>
    /// Data folder and content root are both the temporary folder, which is what lets
    /// persistentDataPath be compared with _data.Path.
    /// </summary>
    private GameHost NewHost(string version) => new(new HostOptions { Version = version, DataFolder = _data.Path, ContentRoot = _data.Path, Identifier = "com.kovra.test" });

    public void Dispose()
    {
        // The host goes first so that its folder still exists while it shuts down.
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Missing parts become zero and a leading v or a suffix is dropped, so 2.0 gives 2.0.0. A
    /// lower version such as 1.4.9, or text that does not parse such as 1.x.0, gives the floor
    /// 1.5.0.
    /// </summary>
    [Theory]
    [InlineData("1.5.0", "1.5.0")]
    [InlineData("1.7.12", "1.7.12")]
    [InlineData("2.0", "2.0.0")]
    [InlineData("v1.6.3-beta+77", "1.6.3")]
    [InlineData("1.4.9", "1.5.0")]
    [InlineData("0.1", "1.5.0")]
    [InlineData("banana", "1.5.0")]
    [InlineData("1.x.0", "1.5.0")]
    [InlineData("", "1.5.0")]
    public void The_version_is_numeric_and_never_below_the_minimum(string configured, string expected)
    {
        _host = NewHost(configured);
        Assert.Equal(expected, Application.version);
    }

    [Fact]
    public void Identity_and_folders_come_from_the_host()
    {
        Assert.Equal("com.kovra.test", Application.identifier);
        Assert.Equal(_data.Path, Application.persistentDataPath);
        // -1 is what a host reports until a frame rate is set.
        Assert.Equal(-1, Application.targetFrameRate);
        Application.targetFrameRate = 50;
        Assert.Equal(50, Application.targetFrameRate);
    }

    [Theory]
    [InlineData("https://kovra.example/page", true)]
    [InlineData("http://kovra.example/page", false)]
    [InlineData("ftp://kovra.example/page", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("kovra.example", false)]
    [InlineData("", false)]
    public void Only_https_pages_reach_the_opener(string url, bool opened)
    {
        var got = new List<string>();
        Application.SetUrlOpener(got.Add);
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, got.Count);
    }

    [Fact]
    public void Without_an_opener_a_page_is_only_recorded()
    {
        // A missing opener is no failure: the call returns true and the address is kept in the
        // host's ApplicationState.
        Assert.True(Application.OpenURL("https://kovra.example/"));
        Assert.Equal(new[] { "https://kovra.example/" }, _host.GetModule<ApplicationState>().OpenedUrls);
    }

    [Fact]
    public void A_throwing_opener_is_logged_and_reported()
    {
        var log = new LogRecorder();
        Application.SetUrlOpener(_ => throw new InvalidOperationException("no browser"));
        Assert.False(Application.OpenURL("https://kovra.example/"));
        Assert.Equal(1, log.Count("no browser"));
    }

    /// <summary>
    /// Focus, pause and quit share one list so that their order relative to each other can be
    /// asserted.
    /// </summary>
    private sealed class Listener : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add("pause " + paused);
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add("focus " + focused);
        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void Losing_focus_pauses_and_regaining_it_resumes()
    {
        var l = new GameObject("l").AddComponent<Listener>();
        var events = new List<bool>();
        Application.focusChanged += events.Add;

        Application.SetFocus(false);
        // The repeated call must add nothing, so three SetFocus calls give two focus events and
        // four callbacks.
        Application.SetFocus(false);
        Assert.False(Application.isFocused);
        Application.SetFocus(true);

        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False" }, l.Calls);
        Assert.Equal(new[] { false, true }, events);
    }

    [Fact]
    public void Quit_tells_behaviours_and_the_desktop_once()
    {
        var l = new GameObject("l").AddComponent<Listener>();
        int requests = 0;
        Application.quitRequested += () => requests++;
        // This handler throws after the counting one, and Listener must still get its quit
        // callback.
        Application.quitRequested += () => throw new InvalidOperationException("listener bug");

        Assert.False(Application.isQuitting);
        Application.Quit();
        Application.Quit();

        Assert.True(Application.isQuitting);
        Assert.Equal(1, requests);
        Assert.Equal(new[] { "quit" }, l.Calls);
    }

    [Fact]
    public void Events_do_not_carry_over_to_a_new_host()
    {
        int requests = 0;
        Application.quitRequested += () => requests++;
        // The handler was added under the first host, so a quit on the new one must not reach it.
        _host = NewHost("1.5.0");
        Application.Quit();
        Assert.Equal(0, requests);
    }
}
