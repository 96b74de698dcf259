using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

/// <summary>
/// Warp-stone regeneration: a spent stone grows back every period (30 minutes), also while the game is closed.
/// At each (re)initialisation the time since the stored start of the refill period is caught up; then the
/// count-down runs on the one-second tick. The count-down is the time still to run, and the stored start keeps
/// the part of the period already run, so a restart neither gains nor loses a stone.
/// </summary>
public class WarpStoneController : MonoBehaviour
{
    /// <summary>Raised after each regenerated stone.</summary>
    public static event Action? OnAddWarpStone;

    static WarpStoneController() { GameHost.OnHostCreated(_ => OnAddWarpStone = null); }

    /// <summary>Authored: the store's size for the catch-up.</summary>
    public int maxWarpStone = PlayerAdventureShop.WarpStoneCapacity;
    /// <summary>Authored: minutes per regenerated stone.</summary>
    public float periodMinutes = 30f;

    private DateTime _lastAddTime;
    private TimeSpan _timeLeftToAdd;
    private bool _isFull;
    private bool isSetupTime;
    private UpdateManager? _subscribedTo;

    /// <summary>Time still to run until the next stone.</summary>
    public TimeSpan TimeLeft => _timeLeftToAdd;
    public bool IsFull => _isFull;
    public TimeSpan Period => TimeSpan.FromSeconds(Math.Max(1.0, Math.Round(periodMinutes * 60.0)));

    private static PlayerAdventureShop Shop => PlayerData.playerAdventureShop;

    /// <summary>Catches up the time away (first call false attaches the count-down to the tick; later calls true re-synchronise).</summary>
    public void InitTime(DateTime loginLocalTime, bool isSubcribed)
    {
        if (!isSubcribed)
        {
            if (!isSetupTime)
            {
                var keeper = UpdateManager.Instance;
                if (keeper is not null)
                {
                    keeper.OnUpdateSecond += OnSecond;
                    _subscribedTo = keeper;
                }
                isSetupTime = true;
            }
        }
        else if (!isSetupTime) return;

        var period = Period;
        var shop = Shop;
        _lastAddTime = KovraUtils.SecondToUtcDate(shop.GetTimeAddWarpStone());
        var elapsed = loginLocalTime - _lastAddTime;
        int missing = maxWarpStone - shop.GetWarpStone();

        if (missing <= 0)
        {
            _timeLeftToAdd = period;
            _isFull = true;
            return;
        }
        if (elapsed > period)
        {
            long n = (long)(elapsed.TotalSeconds / period.TotalSeconds);
            if (n < missing)
            {
                _isFull = false;
                var run = elapsed - TimeSpan.FromSeconds(n * period.TotalSeconds);
                _timeLeftToAdd = period - run;
                // The new period started when the last caught-up stone was due, not now.
                shop.AddRegeneratedWarpStones((int)n, ToUnix(_lastAddTime) + n * (long)period.TotalSeconds);
            }
            else
            {
                _isFull = true;
                _timeLeftToAdd = TimeSpan.Zero;
                shop.AddRegeneratedWarpStones(missing, ToUnix(loginLocalTime));
            }
            return;
        }
        _isFull = false;
        _timeLeftToAdd = loginLocalTime > _lastAddTime ? period - elapsed : period;
    }

    /// <summary>Called right after a stone was spent: a full store starts a fresh period; a running count-down goes on.</summary>
    public void UseWarpStone()
    {
        if (!_isFull) return;
        _isFull = false;
        _timeLeftToAdd = Period;
    }

    private void OnSecond()
    {
        if (_isFull) return;
        _timeLeftToAdd -= TimeSpan.FromSeconds(1);
        if (_timeLeftToAdd <= TimeSpan.Zero) AddStone();
    }

    private void AddStone()
    {
        var shop = Shop;
        shop.AddRegeneratedWarpStones(1, PlayerAdventureShop.UnixNow());
        if (shop.GetWarpStone() > PlayerAdventureShop.WarpStoneCapacity - 1) _isFull = true;
        _timeLeftToAdd = Period;
        var handlers = OnAddWarpStone;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }

    private static long ToUnix(DateTime utc) => (long)(utc.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null && !_subscribedTo.IsDestroyed) _subscribedTo.OnUpdateSecond -= OnSecond;
        _subscribedTo = null;
    }
}
