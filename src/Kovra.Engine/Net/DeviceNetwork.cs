using System.Net.NetworkInformation;

namespace Kovra.Engine;

/// <summary>
/// Whether the device has a network other than its loopback, as the system last said. Asking the system walks every
/// network interface and leaves tens of kilobytes of garbage each time, and the game asks every second; so the answer
/// is kept, and asked anew only after the system reports a change of addresses or of availability. Where change
/// reports cannot be had, every question asks the system.
/// </summary>
internal sealed class DeviceNetwork
{
    private readonly Func<bool> _ask;
    private int _changes;            // change reports so far
    private int _keptAt = -1;        // the count of reports the kept answer was asked under; -1: nothing kept
    private bool _kept;
    private readonly bool _watching;

    public static readonly DeviceNetwork Device = new(NetworkInterface.GetIsNetworkAvailable, WatchSystem);

    /// <param name="ask">Asks the system now.</param>
    /// <param name="watch">Subscribes to the system's change reports (false when it cannot).</param>
    public DeviceNetwork(Func<bool> ask, Func<Action, bool> watch)
    {
        _ask = ask;
        try { _watching = watch(Changed); }
        catch (Exception e)
        {
            Log.Warning("Network changes cannot be followed; the network is asked each time: " + e.Message);
            _watching = false;
        }
    }

    private void Changed() => Interlocked.Increment(ref _changes);

    public bool Available
    {
        get
        {
            lock (_ask)
            {
                int changes = Volatile.Read(ref _changes);
                if (_watching && _keptAt == changes) return _kept;
                bool now = _ask();
                // a report that came while the system was being asked leaves nothing kept: the next question asks again
                if (_watching && Volatile.Read(ref _changes) == changes) { _kept = now; _keptAt = changes; }
                return now;
            }
        }
    }

    private static bool WatchSystem(Action changed)
    {
        NetworkChange.NetworkAddressChanged += (_, _) => changed();
        NetworkChange.NetworkAvailabilityChanged += (_, _) => changed();
        return true;
    }
}
