using System.Runtime.InteropServices;

namespace Kovra.Engine;

/// <summary>
/// SIGTERM (a desktop logging out, <c>kill</c>) and SIGINT (Ctrl+C) ask for the same quit as closing the window:
/// the frame loop sees <see cref="Requested"/>, ends, and the game quits as usual, its saves and preferences
/// flushed. A second signal while the first is being served ends the process at once, so a game that no longer
/// answers can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static volatile bool s_requested;
    private readonly List<PosixSignalRegistration> _registrations = new();

    private QuitSignals() { }

    /// <summary>A quit was asked for by a signal.</summary>
    public static bool Requested => s_requested;

    /// <summary>Starts listening; dispose the result to stop (the default handling returns).</summary>
    public static QuitSignals Install()
    {
        s_requested = false;
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning("Signal " + signal + " cannot be listened to: " + e.Message);
            }
        }
        return signals;
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (s_requested) return;   // the second one: the default handling ends the process
        s_requested = true;
        context.Cancel = true;
        Log.Warning("Signal " + context.Signal + " received: quitting with the usual saves.");
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
