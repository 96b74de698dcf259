using System.Net.Http;

namespace Kovra.Engine;

/// <summary>What a transport hands back for one GET.</summary>
public sealed class HttpResponse
{
    public HttpResponse(int statusCode, string? body)
    {
        StatusCode = statusCode;
        Body = body;
    }

    public int StatusCode { get; }
    public string? Body { get; }
}

/// <summary>
/// Carries GET requests. The game uses <see cref="HttpClientTransport"/>; tests hand the host a fake so
/// they never touch the network. Implementations should honour the token; the caller enforces the
/// timeout either way and turns exceptions into failures.
/// </summary>
public interface IHttpTransport
{
    Task<HttpResponse?> GetAsync(Uri url, CancellationToken cancellation);
}

/// <summary>The real network, through one shared <see cref="HttpClient"/>.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>Answers bigger than this are refused (the game only reads small JSON answers).</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    private static readonly Lazy<HttpClient> s_client = new(() =>
    {
        var c = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,   // the caller's token decides
            MaxResponseContentBufferSize = MaxBodyBytes,
        };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("Kovra/1.0");
        return c;
    });

    public static HttpClientTransport Shared { get; } = new();

    public async Task<HttpResponse?> GetAsync(Uri url, CancellationToken cancellation)
    {
        using var response = await s_client.Value.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancellation).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        return new HttpResponse((int)response.StatusCode, body);
    }
}
