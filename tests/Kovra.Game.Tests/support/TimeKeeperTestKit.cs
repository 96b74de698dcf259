using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>Keeps every test host off the network: a GET fails at once unless a test puts its own transport in place.</summary>
public static class OfflineByDefault
{
    /// <summary>
    /// Runs before any other code of the assembly, so the callback is registered before a test
    /// creates a host. As it sets the transport at each creation, a test must put its own in place
    /// after making the host.
    /// </summary>
    [ModuleInitializer]
    internal static void Install() => GameHost.OnHostCreated(_ => Kovra.Engine.WebRequest.Transport = new RefusingTransport());

    private sealed class RefusingTransport : IHttpTransport
    {
        /// <summary>
        /// The failure comes as a faulted task, not a direct throw, so it appears where the caller
        /// awaits, like a real network error.
        /// </summary>
        public Task<HttpResponse?> GetAsync(Uri url, CancellationToken cancellation) =>
            Task.FromException<HttpResponse?>(new HttpRequestException("tests do not use the network"));
    }
}

/// <summary>
/// A tiny time service on 127.0.0.1 (a free port) answering each GET with a body the test chooses, optionally
/// after a delay. Bounded: it stops with the test.
/// </summary>
public sealed class FakeTimeService : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public volatile string Body = "{\"unixtime\":1741000000}";
    public volatile int Status = 200;
    public int DelayMs;

    public FakeTimeService()
    {
        // Port 0 lets the system choose a free one, which is known only after Start, so Url is
        // built after it.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/api/timezone/Etc/UTC";
        _loop = Task.Run(Serve);
    }

    public string Url { get; }
    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a delayed answer does not hold up the next connection.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var head = new StringBuilder();
            // The head may arrive in pieces, so reading goes on to the blank line. A client that
            // closes earlier is not counted.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n <= 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // Counted before the delay, so a test can see a request whose answer is still pending.
            Interlocked.Increment(ref _requests);
            if (DelayMs > 0) await Task.Delay(DelayMs, _stop.Token);
            var body = Encoding.UTF8.GetBytes(Body);
            var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(reply, _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept, reads and delays. Only the accept loop is waited
        // for, two seconds at most.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(2000); } catch { }
    }
}
