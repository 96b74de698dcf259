namespace Kovra.Engine;

/// <summary>The outcome of a GET, delivered on the main thread.</summary>
public readonly struct WebResult
{
    public WebResult(bool success, int statusCode, string? error, string body, bool timedOut = false)
    {
        Success = success;
        StatusCode = statusCode;
        Error = error;
        Body = body;
        TimedOut = timedOut;
    }

    /// <summary>True only for an answer with a 2xx status.</summary>
    public bool Success { get; }
    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public int StatusCode { get; }
    /// <summary>Why it failed; null on success.</summary>
    public string? Error { get; }
    /// <summary>The answer's text (also for error statuses); never null.</summary>
    public string Body { get; }
    public bool TimedOut { get; }

    internal static WebResult Fail(string error, int status = 0, string body = "", bool timedOut = false) => new(false, status, error, body, timedOut);

    public override string ToString() => Success ? $"{StatusCode} ({Body.Length} chars)" : $"failed: {Error} (status {StatusCode})";
}

/// <summary>
/// HTTP(S) GET with a timeout. Completion always arrives on the main thread at the start of a frame;
/// no exception escapes: bad addresses, timeouts, broken transports and error statuses come back as failures.
/// </summary>
public static class WebRequest
{
    public const float DefaultTimeoutSeconds = 10f;
    public const float MaxTimeoutSeconds = 120f;

    private static WebModule S => GameHost.Current.GetModule<WebModule>();

    /// <summary>The current host's transport (the real network unless a test replaced it).</summary>
    public static IHttpTransport Transport { get => S.Transport; set => S.Transport = value ?? HttpClientTransport.Shared; }

    /// <summary>
    /// Whether the device has a network connection other than its own loopback (it says nothing of whether a
    /// given server answers). A test may put its own answer in place.
    /// </summary>
    public static bool IsNetworkReachable => S.Reachable();

    /// <summary>The current host's answer to <see cref="IsNetworkReachable"/>; null puts the device's back.</summary>
    public static Func<bool>? Reachability { get => S.Reachability; set => S.Reachability = value; }

    public static void Get(string url, float timeoutSeconds, Action<WebResult> done) => S.Get(url, timeoutSeconds, done);

    public static Task<WebResult> GetAsync(string url, float timeoutSeconds = DefaultTimeoutSeconds) => S.Get(url, timeoutSeconds, null);

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsAllowedUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }
}

/// <summary>Web requests of one host.</summary>
public sealed class WebModule : HostModule
{
    public IHttpTransport Transport { get; set; } = HttpClientTransport.Shared;

    public Func<bool>? Reachability { get; set; }

    internal bool Reachable()
    {
        try { return Reachability?.Invoke() ?? DeviceNetwork.Device.Available; }
        catch (Exception e)
        {
            Log.Warning("Could not tell whether the network is reachable: " + e.Message);
            return false;
        }
    }

    internal Task<WebResult> Get(string url, float timeoutSeconds, Action<WebResult>? done)
    {
        var tcs = new TaskCompletionSource<WebResult>();
        if (!WebRequest.IsAllowedUrl(url, out var uri))
        {
            Log.Warning($"Web request refused: '{url}' is not an http or https address.");
            Deliver(tcs, done, WebResult.Fail("only http and https addresses are allowed"));
            return tcs.Task;
        }
        float seconds = float.IsFinite(timeoutSeconds) && timeoutSeconds > 0
            ? Math.Min(timeoutSeconds, WebRequest.MaxTimeoutSeconds)
            : WebRequest.DefaultTimeoutSeconds;
        var transport = Transport;
        _ = Task.Run(async () => Deliver(tcs, done, await Fetch(transport, uri!, TimeSpan.FromSeconds(seconds)).ConfigureAwait(false)));
        return tcs.Task;
    }

    private static async Task<WebResult> Fetch(IHttpTransport transport, Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var call = transport.GetAsync(uri, cts.Token) ?? throw new InvalidOperationException("the transport gave no answer");
            // The wait is bounded even when a transport ignores the token.
            var response = await call.WaitAsync(timeout, cts.Token).ConfigureAwait(false);
            if (response is null) return WebResult.Fail("empty answer");
            int status = response.StatusCode;
            string body = response.Body ?? "";
            if (status is >= 200 and <= 299) return new WebResult(true, status, null, body);
            if (status is < 100 or > 599) return WebResult.Fail($"invalid status {status}", 0, body);
            return WebResult.Fail($"HTTP {status}", status, body);
        }
        catch (Exception e) when (e is TimeoutException || (e is OperationCanceledException && cts.IsCancellationRequested))
        {
            return WebResult.Fail($"timed out after {timeout.TotalSeconds:0.##} s", timedOut: true);
        }
        catch (Exception e)
        {
            return WebResult.Fail(e.GetBaseException().Message);
        }
    }

    private void Deliver<T>(TaskCompletionSource<T> tcs, Action<T>? done, T result) => MainThreadCompletion.Deliver(Host, tcs, done, result);
}
