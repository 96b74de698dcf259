/*
 * Checks that a web request ends in one usable result, whatever the transport does. Each test puts
 * a fake transport in the static WebRequest.Transport, issues a request and pumps host frames
 * until the result arrives. Callback tests also record the delivering thread, which must be the
 * one pumping the host. The cases cover good answers, broken transports, timeouts, refused
 * addresses and the task form.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    private readonly GameHost _host;
    private readonly TempFolder _data = new();

    public WebRequestTests()
    {
        // Both folders point into the temporary one, so the host works on test data only.
        _host = new GameHost(new HostOptions { DataFolder = _data.Path, ContentRoot = _data.Path });
    }

    public void Dispose()
    {
        // The host goes first because its data folder is the one deleted next.
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Hands each request to the delegate given by the test and counts the calls, so a test can
    /// also prove that the transport was not reached.
    /// </summary>
    private sealed class FakeTransport : IHttpTransport
    {
        private readonly Func<Uri, CancellationToken, Task<HttpResponse?>> _answer;
        public int Calls;
        public FakeTransport(Func<Uri, CancellationToken, Task<HttpResponse?>> answer) { _answer = answer; }
        public Task<HttpResponse?> GetAsync(Uri url, CancellationToken cancellation)
        {
            // An atomic increment keeps the count right even when calls come from different
            // threads.
            Interlocked.Increment(ref Calls);
            return _answer(url, cancellation);
        }
    }

    private static Task<HttpResponse?> Answer(int status, string? body) => Task.FromResult<HttpResponse?>(new HttpResponse(status, body));

    /// <summary>Issues a GET through the callback form and pumps frames until it arrives.</summary>
    private (WebResult result, int thread) Get(string url, float timeout = 5f)
    {
        WebResult? got = null;
        // No managed thread has the id -1, so a callback that never recorded its thread cannot
        // match the test's own.
        int thread = -1;
        WebRequest.Get(url, timeout, r => { got = r; thread = Environment.CurrentManagedThreadId; });
        Assert.Null(got);     // never completes inside the call
        HostPump.Until(_host, () => got.HasValue);
        return (got!.Value, thread);
    }

    [Fact]
    public void A_good_answer_arrives_on_the_main_thread()
    {
        // The body is built from the address, which proves that the address reaches the transport:
        // "/now" has 4 characters, hence {"t":4}.
        WebRequest.Transport = new FakeTransport((u, _) => Answer(200, "{\"t\":" + u.AbsolutePath.Length + "}"));
        var (r, thread) = Get("https://time.example/now");
        Assert.True(r.Success);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("{\"t\":4}", r.Body);
        Assert.Null(r.Error);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// Ways to go wrong: throwing before a task exists, a task that fails or is cancelled, a null
    /// at either level, and statuses that are out of range or report an error.
    /// </summary>
    public static TheoryData<string, Func<Uri, CancellationToken, Task<HttpResponse?>>> Garbage => new()
    {
        { "throws at once", (_, _) => throw new InvalidOperationException("socket gone") },
        { "faulted task", (_, _) => Task.FromException<HttpResponse?>(new IOException("reset by peer")) },
        { "null task", (_, _) => null! },
        { "null answer", (_, _) => Task.FromResult<HttpResponse?>(null) },
        { "status 0", (_, _) => Answer(0, "x") },
        { "status 999", (_, _) => Answer(999, "x") },
        { "negative status", (_, _) => Answer(-5, null) },
        { "not found", (_, _) => Answer(404, "nope") },
        { "server error", (_, _) => Answer(503, null) },
        { "cancelled by itself", (_, _) => Task.FromCanceled<HttpResponse?>(new CancellationToken(true)) },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_from_the_transport_arrives_as_a_failure_on_the_main_thread(string what, Func<Uri, CancellationToken, Task<HttpResponse?>> answer)
    {
        WebRequest.Transport = new FakeTransport(answer);
        var (r, thread) = Get("https://remote.example/config");
        Assert.False(r.Success, what);
        // The label is passed along so that a failing assertion names its case.
        Assert.False(string.IsNullOrEmpty(r.Error), what);
        // Some of these cases supply no body or no answer at all, yet callers must still get a
        // non-null string.
        Assert.NotNull(r.Body);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void An_error_status_keeps_its_code_and_body()
    {
        // A failed result still carries what the server said, so callers can tell a 404 from a
        // broken connection.
        WebRequest.Transport = new FakeTransport((_, _) => Answer(404, "nope"));
        var (r, _) = Get("http://remote.example/x");
        Assert.Equal(404, r.StatusCode);
        Assert.Equal("nope", r.Body);
    }

    /// <summary>
    /// The first task can never finish, not even on cancellation, so the timeout has to work
    /// without the transport's help. The second ends only through its token.
    /// </summary>
    public static TheoryData<string, Func<Uri, CancellationToken, Task<HttpResponse?>>> Hanging => new()
    {
        { "ignores the token", (_, _) => new TaskCompletionSource<HttpResponse?>().Task },
        { "honours the token", async (_, ct) => { await Task.Delay(Timeout.Infinite, ct); return null; } },
    };

    [Theory]
    [MemberData(nameof(Hanging))]
    public void A_transport_that_never_answers_times_out(string what, Func<Uri, CancellationToken, Task<HttpResponse?>> answer)
    {
        WebRequest.Transport = new FakeTransport(answer);
        var (r, thread) = Get("https://slow.example/", timeout: 0.05f);
        Assert.False(r.Success, what);
        Assert.True(r.TimedOut, what);
        // No answer came, so there is no status to report and the code stays 0.
        Assert.Equal(0, r.StatusCode);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData("ftp://files.example/a")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_http_and_https_addresses_are_fetched(string? url)
    {
        var fake = new FakeTransport((_, _) => Answer(200, "should not be asked"));
        WebRequest.Transport = fake;
        // A refused address still arrives through the callback on a later frame, just like any
        // other failure; Get would otherwise fail its null check or never finish pumping.
        var (r, _) = Get(url!);
        Assert.False(r.Success);
        Assert.Equal(0, fake.Calls);
    }

    [Fact]
    public async Task The_task_form_completes_with_the_answer()
    {
        WebRequest.Transport = new FakeTransport((_, _) => Answer(204, null));
        var task = WebRequest.GetAsync("https://a.example/");
        // Frames are pumped until the task is complete, so the await below only unwraps a finished
        // result.
        HostPump.Until(_host, () => task.IsCompleted);
        var r = await task;
        Assert.True(r.Success);
        // The 204 answer carried a null body, which must reach the caller as an empty string.
        Assert.Equal("", r.Body);
    }
}
