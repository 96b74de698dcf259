/*
 * Drives UpdateManager through simulated frames and checks how it gets, keeps and loses a trusted
 * time. Build creates the managers in one world and points the keeper at a time address; a test
 * then calls InitTime, steps the host past the half-second start delay, and uses AwaitAnswer to
 * let a real loopback answer arrive without moving the simulated clock. InitTrace records the
 * order of start-up steps and is compared with FirstInitSteps, which run without waiting for an
 * answer, and DependantSteps, which need one. WebRequest.Transport and WebRequest.Reachability are
 * static, so each Build or test sets them before a query can start.
 */
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class TimeKeeperTests
{
    /// <summary>
    /// The moment the tests expect from the time service: 1741000000 Unix seconds is 2025-03-03
    /// 11:06:40 UTC.
    /// </summary>
    private static readonly DateTime ServiceTime = DateTime.UnixEpoch.AddSeconds(1741000000);

    /// <summary>
    /// Holds the components a test reads or drives. The null! initialisers only quiet the compiler;
    /// Build assigns each field before handing the object out.
    /// </summary>
    private sealed class Keeper
    {
        public UpdateManager Time = null!;
        public AdventureShopManager Shop = null!;
        public DailyRewardManager Daily = null!;
        public FarmingController Farming = null!;
        public WarpStoneController Warp = null!;
        public GameConfig Config = null!;
    }

    /// <summary>
    /// The caller creates the SaveHost first and calls InitTime itself, so a test can subscribe to
    /// events or change the retry interval before anything starts. The configure callbacks hand the
    /// address, the time limit and the two controllers to UpdateManager as it is added, which is
    /// why the warp stone and farming components are created before it.
    /// </summary>
    private static Keeper Build(SaveHost h, string url, float timeout = AnswerTimeout)
    {
        var k = new Keeper();
        // the real transport, for the loopback service only, and a network that the device reports reachable
        if (url.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)) WebRequest.Transport = HttpClientTransport.Shared;
        WebRequest.Reachability = () => true;
        h.Host.World.Build(() =>
        {
            var go = new GameObject("Managers");
            k.Config = go.AddComponent<GameConfig>(c => c.loadContent = false);
            go.AddComponent<BossSpawnManager>();
            k.Shop = go.AddComponent<AdventureShopManager>();
            k.Daily = go.AddComponent<DailyRewardManager>();
            go.AddComponent<IAPManager>();
            go.AddComponent<ItemExchangeShopManager>();
            k.Farming = go.AddComponent<FarmingController>();
            k.Warp = go.AddComponent<WarpStoneController>();
            k.Time = go.AddComponent<UpdateManager>(u =>
            {
                u.ntpServerUrl = url;
                u.requestTimeout = timeout;
                u.warpStoneController = k.Warp;
                u.farmingController = k.Farming;
            });
        });
        return k;
    }

    /// <summary>
    /// Time allowed for the loopback service's answer where the time limit is not what a test is about: a busy
    /// machine (a full thread pool, every core taken) can hold a loopback answer back for seconds.
    /// </summary>
    private const float AnswerTimeout = 20f;

    /// <summary>
    /// Waits for the service's answer on frames that take no time: however long the socket takes, the keeper's
    /// clock (its retry interval, its one-second tick) sees none of it pass, so what a test sees afterwards follows
    /// from the time it stepped alone. Bounded by the answer's own time limit, and then some.
    /// </summary>
    private static bool AwaitAnswer(SaveHost h, Func<bool> condition)
    {
        // Real time is measured here because the frames below add zero seconds; simulated time
        // would never reach the limit. The bound is 20 + 10 = 30 seconds.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(AnswerTimeout + 10))
        {
            if (condition()) return true;
            // A zero-length frame still lets the host process an answer that has arrived, while
            // the short sleep leaves the processor to the service's own threads.
            h.Host.Step(0f);
            Thread.Sleep(5);
        }
        // One last look, since the final step may have met the condition just as the time ran out.
        return condition();
    }

    /// <summary>
    /// Expected order of the steps that need no answer. TimeQuery comes before the pack set-up and
    /// the tick, so both of these run while the query is still open.
    /// </summary>
    private static readonly string[] FirstInitSteps =
    {
        "LoginTime", "AdventureShopManager.InitTime", "WarpStoneController.InitTime", "BossSpawnManager.InitTime",
        "TimeQuery", "IAPManager.InitializePack", "Tick",
    };

    /// <summary>
    /// Expected order once an answer is accepted. BossSpawnManager.InitTime is in both lists,
    /// because it runs at the start and again with the trusted time; code that filters a trace by
    /// this list has to allow for that.
    /// </summary>
    private static readonly string[] DependantSteps =
    {
        "InternetTime", "BossSpawnManager.InitTime", "PlayerPack.UpdateFirstTimeLoginInternet", "IAPManager.InitTime",
        "PlayerDailyGift.CheckNotice", "ItemExchangeShopManager.InitTime", "DailyRewardManager.InitTime", "FarmingController.InitTime",
    };

    [Fact]
    public void A_successful_query_trusts_the_answer_and_initialises_the_dependants_in_order()
    {
        using var h = new SaveHost();
        using var service = new FakeTimeService();
        var k = Build(h, service.Url);
        k.Time.InitTime(false);
        h.Host.StepSeconds(0.4f);
        Assert.Empty(k.Time.InitTrace);               // nothing before half a second
        // 0.4 + 0.2 = 0.6 seconds, just past the half-second delay, so the whole first list has
        // run and the query is open.
        h.Host.StepSeconds(0.2f);
        Assert.Equal(FirstInitSteps, k.Time.InitTrace);
        Assert.Equal(h.Now, k.Time.LoginTime);
        Assert.True(k.Time.IsChecking);

        Assert.True(AwaitAnswer(h, () => !k.Time.IsChecking));
        Assert.True(k.Time.HasInternetTime);
        Assert.Equal(FirstInitSteps.Concat(DependantSteps), k.Time.InitTrace);
        Assert.Equal(1, k.Daily.InitCount);
        Assert.True(k.Farming.isSetupTime);   // the garden joined the one-second tick
        Assert.Equal(1, k.Shop.InitCount);
        Assert.True(BossSpawnManager.Instance!.isSetupTime);   // the boss timers joined the one-second tick
        // A range, not an exact value, because the clock may move on from the service's answer
        // once it is set.
        Assert.InRange(k.Time.InternetTime, ServiceTime, ServiceTime.AddSeconds(30));
        Assert.Equal(1, service.Requests);
    }

    /// <summary>
    /// The first five rows answer with status 200 but hold no usable number: plain text, a missing
    /// member, a word, zero and an array. The 500 row carries a good body, so the status alone must
    /// reject it. The last row is good but takes 3000 ms against a limit of 300 ms.
    /// </summary>
    [Theory]
    [InlineData(200, "not json at all", 0)]
    [InlineData(200, "{\"datetime\":\"2025-03-01T12:00:00Z\"}", 0)]
    [InlineData(200, "{\"unixtime\":\"soon\"}", 0)]
    [InlineData(200, "{\"unixtime\":0}", 0)]
    [InlineData(200, "[1741000000]", 0)]
    [InlineData(500, "{\"unixtime\":1741000000}", 0)]
    [InlineData(200, "{\"unixtime\":1741000000}", 3000)]   // slower than the time limit
    public void A_failed_slow_or_unreadable_answer_leaves_the_game_offline_and_playable(int status, string body, int delayMs)
    {
        using var h = new SaveHost();
        using var service = new FakeTimeService { Status = status, Body = body, DelayMs = delayMs };
        var k = Build(h, service.Url, timeout: 0.3f);
        int ticks = 0;
        k.Time.OnUpdateSecond += () => ticks++;
        k.Time.InitTime(false);
        h.Host.StepSeconds(0.6f);
        Assert.True(k.Time.IsChecking);
        Assert.True(AwaitAnswer(h, () => !k.Time.IsChecking));

        Assert.False(k.Time.HasInternetTime);
        Assert.Equal(FirstInitSteps, k.Time.InitTrace);       // no dependant ran
        // An unset DateTime has year 1. A failed read that was turned into zero Unix seconds would
        // show 1970 instead.
        Assert.Equal(1, k.Time.InternetTime.Year);           // never taken as the epoch
        // A failed query must not leave the game paused.
        Assert.Equal(1f, Time.timeScale);
        h.Host.StepSeconds(2f);
        Assert.True(ticks >= 2);                              // the tick goes on offline
    }

    [Fact]
    public void Without_a_reachable_network_reading_the_flag_asks_nothing_and_the_network_coming_back_asks_at_once()
    {
        using var h = new SaveHost();
        using var service = new FakeTimeService { Status = 503 };
        var k = Build(h, service.Url, timeout: AnswerTimeout);
        // With no retry interval, only the missing network can hold a query back, so the unchanged
        // request count below proves the reachability check.
        k.Time.retryInterval = 0f;
        k.Time.InitTime(false);
        h.Host.StepSeconds(0.6f);
        Assert.True(AwaitAnswer(h, () => !k.Time.IsChecking));
        Assert.Equal(1, service.Requests);

        // The lambda captures this variable, so changing it later switches the network on or off
        // without replacing the delegate.
        bool reachable = false;
        WebRequest.Reachability = () => reachable;
        h.Host.StepSeconds(1.5f);                            // the keeper sees the network go
        for (int i = 0; i < 20; i++) { Assert.False(k.Time.HasInternetTime); h.Host.Step(); }
        Assert.False(k.Time.IsChecking);
        Assert.Equal(1, service.Requests);

        service.Status = 200;
        reachable = true;                                    // the network comes back: no read of the flag needed
        // Slightly more than one second, so that a one-second tick falls inside it and the
        // returning network can be noticed without a read of HasInternetTime.
        h.Host.StepSeconds(1.1f);
        // The count is part of the condition because IsChecking is also false before the second
        // query begins; waiting on the flag alone could end too early.
        Assert.True(AwaitAnswer(h, () => service.Requests == 2 && !k.Time.IsChecking));
        Assert.Contains("InternetTime", k.Time.InitTrace);
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(1741000000), k.Time.InternetTime, TimeSpan.FromSeconds(5));
    }

    [Theory]
    [InlineData("{\"unixtime\":1741000000}", true)]
    [InlineData("{\"unixtime\":1741000000.75,\"utc_offset\":\"+00:00\"}", true)]
    [InlineData("{\"unixtime\":\"1741000000\"}", false)]
    [InlineData("{\"datetime\":\"2025-03-03\"}", false)]
    [InlineData("[1741000000]", false)]
    [InlineData("{\"unixtime\":0}", false)]
    public void The_answer_is_read_as_the_services_record_of_unix_seconds(string body, bool read)
    {
        Assert.Equal(read, UpdateManager.TryReadUnixTime(body, out var utc));
        // The cast drops the fraction, so 1741000000.75 also compares equal to 1741000000. On a
        // failed read the out value is not looked at.
        if (read) Assert.Equal(1741000000, (long)(utc - DateTime.UnixEpoch).TotalSeconds);
        var record = new UpdateManager.NTPResponseData { unixtime = 5 };
        Assert.Equal(5, record.unixtime);
    }

    [Fact]
    public void The_time_keeper_holds_the_review_prompt_beside_it()
    {
        using var h = new SaveHost();
        var k = Build(h, "http://127.0.0.1:1/");
        ReviewController? review = null;
        // The review component joins the keeper's own game object after the keeper was built, so
        // the keeper has to find one that arrives late. InitTime is not called in this test.
        h.Host.World.Build(() => review = k.Time.gameObject.AddComponent<ReviewController>());
        h.Host.StepFrames(1);
        Assert.Same(review, k.Time.ReviewController);
    }

    [Fact]
    public void Reading_the_flag_offline_retries_at_most_once_per_interval()
    {
        using var h = new SaveHost();
        using var service = new FakeTimeService { Status = 503 };
        var k = Build(h, service.Url, timeout: AnswerTimeout);
        k.Time.retryInterval = 3f;
        k.Time.InitTime(false);
        h.Host.StepSeconds(0.6f);
        Assert.True(AwaitAnswer(h, () => !k.Time.IsChecking));
        Assert.Equal(1, service.Requests);
        // Each read of the flag may start a query, so twenty reads over twenty frames try the
        // interval. They all fall within its 3 seconds, and the count stays at 1.
        for (int i = 0; i < 20; i++) { _ = k.Time.HasInternetTime; h.Host.Step(); }
        Assert.True(AwaitAnswer(h, () => !k.Time.IsChecking));
        Assert.Equal(1, service.Requests);
        h.Host.StepSeconds(3f);
        // The read itself is the trigger: the interval has passed, and the next line finds a query
        // open at once.
        _ = k.Time.HasInternetTime;
        Assert.True(k.Time.IsChecking);
        service.Status = 200;
        Assert.True(AwaitAnswer(h, () => !k.Time.IsChecking));
        Assert.True(k.Time.HasInternetTime);
        Assert.Equal(2, service.Requests);
    }

    [Fact]
    public void The_tick_runs_on_real_time_while_paused_and_stops_in_the_background()
    {
        using var h = new SaveHost();
        var k = Build(h, "http://127.0.0.1:9/");
        int once = 0, twice = 0;
        // Kept in a variable so that the same delegate can be added twice and later removed by
        // equality.
        Action handler = () => twice++;
        k.Time.OnUpdateSecond += () => once++;
        k.Time.OnUpdateSecond += handler;
        k.Time.OnUpdateSecond += handler;
        k.Time.InitTime(false);
        h.Host.StepSeconds(0.5f);
        // Sets the trusted time by hand, so the clock can be followed exactly without an answer
        // from a service.
        k.Time.SetInternetTime(ServiceTime);

        k.Config.PauseGame(true);
        Assert.Equal(0f, Time.timeScale);
        // Three seconds at a time scale of zero still give three ticks: once reaches 3, the
        // handler added twice reaches 2 x 3 = 6, and InternetTime moves on by 3 seconds.
        h.Host.StepSeconds(3f);
        Assert.Equal(3, once);
        Assert.Equal(6, twice);
        Assert.Equal(ServiceTime.AddSeconds(3), k.Time.InternetTime);

        // Removing a delegate takes away one of its two subscriptions, so one remains. The single
        // tick after the return therefore brings twice from 6 to 7.
        k.Time.OnUpdateSecond -= handler;
        h.Host.SetPaused(true);
        // Time in the background is not made up later: five seconds pass here, yet the count goes
        // from 3 to only 4 after one more second in front.
        h.Host.StepSeconds(5f);
        Assert.Equal(3, once);
        Assert.False(k.Time.IsTicking);

        h.Host.SetPaused(false);
        h.Host.StepSeconds(1f);
        Assert.Equal(4, once);
        Assert.Equal(7, twice);
    }

    [Fact]
    public void Returning_from_the_background_restamps_and_requeries_once_the_first_initialisation_completed()
    {
        using var h = new SaveHost();
        using var service = new FakeTimeService();
        var k = Build(h, service.Url);

        // before the first initialisation: only the tick starts
        h.Host.SetPaused(true);
        // InitTime has not been called yet, so coming back may start the tick but must not stamp a
        // login time or send a request.
        h.Host.SetPaused(false);
        Assert.True(k.Time.IsTicking);
        h.Host.StepSeconds(1f);
        Assert.Empty(k.Time.InitTrace);
        Assert.Equal(0, service.Requests);

        k.Time.InitTime(false);
        h.Host.StepSeconds(0.6f);
        Assert.True(AwaitAnswer(h, () => k.Time.HasInternetTime));
        Assert.Equal(1, service.Requests);
        int traceAfterFirst = k.Time.InitTrace.Count;

        // Moves the device clock by two hours so that an old login stamp and a new one cannot be
        // confused.
        h.Now = h.Now.AddHours(2);
        h.Host.SetPaused(true);
        h.Host.SetPaused(false);
        Assert.True(k.Time.IsChecking);
        Assert.False(k.Time.HasInternetTime);              // a re-query waits
        Assert.Equal(h.Now.AddHours(-2), k.Time.LoginTime); // re-stamped only 0.5 s later
        h.Host.StepSeconds(0.6f);
        Assert.Equal(h.Now, k.Time.LoginTime);
        Assert.True(AwaitAnswer(h, () => k.Time.HasInternetTime));
        Assert.Equal(2, service.Requests);
        Assert.Equal(2, k.Daily.InitCount);
        Assert.Equal(2, k.Shop.InitCount);
        var again = k.Time.InitTrace.Skip(traceAfterFirst).ToList();
        // The filter drops the dependants, whose place is not the point here, but keeps the boss
        // step because it belongs to both lists. The first four entries left must be the opening
        // steps in their first order.
        Assert.Equal(new[] { "LoginTime", "AdventureShopManager.InitTime", "WarpStoneController.InitTime", "BossSpawnManager.InitTime" },
            again.Where(s => !DependantSteps.Contains(s) || s == "BossSpawnManager.InitTime").Take(4));
        Assert.True(k.Time.IsTicking);
    }

    [Fact]
    public void Returning_while_the_first_query_still_waits_only_restarts_the_tick()
    {
        using var h = new SaveHost();
        // The held answer keeps the first query open while the game goes to the background and
        // returns.
        using var service = new FakeTimeService { DelayMs = 800 };
        var k = Build(h, service.Url);
        k.Time.InitTime(false);
        h.Host.StepSeconds(0.6f);
        Assert.True(k.Time.IsChecking);
        int trace = k.Time.InitTrace.Count;
        h.Host.SetPaused(true);
        h.Host.SetPaused(false);
        // Long enough for a second initialisation to pass its half-second delay and show in the
        // trace, if one had wrongly been started.
        h.Host.StepSeconds(0.6f);
        Assert.Equal(trace, k.Time.InitTrace.Count);
        Assert.True(AwaitAnswer(h, () => k.Time.HasInternetTime));
        Assert.Equal(1, service.Requests);
    }

    /// <summary>
    /// 1e400 is beyond the range of a double (about 1.8e308) and must be refused, as must null, an
    /// empty body and a web page. Accepted values are compared in full here, so the .75 must
    /// survive.
    /// </summary>
    [Theory]
    [InlineData("{\"unixtime\":1741000000}", true, 1741000000.0)]
    [InlineData("{\"unixtime\":1741000000.75,\"abbreviation\":\"UTC\"}", true, 1741000000.75)]
    [InlineData("{\"unixtime\":null}", false, 0.0)]
    [InlineData("{\"unixtime\":1e400}", false, 0.0)]
    [InlineData("", false, 0.0)]
    [InlineData("<html>busy</html>", false, 0.0)]
    public void The_answer_is_read_from_its_unixtime_member_only(string body, bool ok, double seconds)
    {
        Assert.Equal(ok, UpdateManager.TryReadUnixTime(body, out var utc));
        if (ok) Assert.Equal(DateTime.UnixEpoch.AddSeconds(seconds), utc);
    }

    /// <summary>
    /// Refused addresses include plain http in either letter case, another scheme and no scheme at
    /// all. Plain http passes only for the loopback row. A refused address is replaced by
    /// DefaultTimeServiceUrl and logged as an error.
    /// </summary>
    [Theory]
    [InlineData("http://time.example.com/api/utc", false)]
    [InlineData("HTTP://time.example.com/api/utc", false)]
    [InlineData("ftp://time.example.com/utc", false)]
    [InlineData("time.example.com/utc", false)]
    [InlineData("https://time.example.com/api/utc", true)]
    [InlineData("http://127.0.0.1:9/", true)]
    public void Only_an_https_time_service_is_asked_and_any_other_address_is_logged(string configured, bool taken)
    {
        using var h = new SaveHost();
        var asked = new List<Uri>();
        WebRequest.Transport = new RecordingTransport(asked);
        WebRequest.Reachability = () => true;
        var k = Build(h, configured);
        WebRequest.Transport = new RecordingTransport(asked);   // Build puts the real one in place for loopback addresses
        k.Time.InitTime(false);
        h.Host.StepSeconds(0.6f);
        // The list is locked because the transport may be called from another thread than the one
        // that steps the frames.
        Assert.True(AwaitAnswer(h, () => { lock (asked) return asked.Count > 0; }), "no time was asked for");
        var url = Assert.Single(asked);
        // OriginalString keeps the text as it was given, so the comparison is not affected by the
        // way Uri normalises an address.
        Assert.Equal(taken ? configured : UpdateManager.DefaultTimeServiceUrl, url.OriginalString);
        Assert.Equal(!taken, h.Errors.Exists(e => e.Contains("is not https")));
    }

    /// <summary>
    /// Records each address asked for and completes at once with a null response, so no row of the
    /// address test reaches a network.
    /// </summary>
    private sealed class RecordingTransport : IHttpTransport
    {
        private readonly List<Uri> _asked;
        public RecordingTransport(List<Uri> asked) { _asked = asked; }
        public Task<HttpResponse?> GetAsync(Uri url, CancellationToken cancellation)
        {
            lock (_asked) _asked.Add(url);
            return Task.FromResult<HttpResponse?>(null);
        }
    }
}
