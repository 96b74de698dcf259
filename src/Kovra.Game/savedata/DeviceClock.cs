using Kovra.Engine;

namespace Kovra.PlayerDatas
{
    /// <summary>The device's UTC clock as the save data reads it; tests put a fixed clock in its place.</summary>
    public static class DeviceClock
    {
        private static Func<DateTime>? _source;

        static DeviceClock() { GameHost.OnHostCreated(_ => _source = null); }

        public static DateTime UtcNow => _source?.Invoke() ?? DateTime.UtcNow;

        public static void Use(Func<DateTime>? source) => _source = source;
    }
}
