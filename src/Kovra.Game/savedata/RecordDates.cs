using Kovra.Utils;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The two clocks the daily rules of the records read, and the one way they compare days: whole UTC dates
    /// (year, month and day together), never the day of the month alone.
    /// </summary>
    public static class RecordDates
    {
        /// <summary>The instant as a UTC time; a time of unspecified kind is taken as UTC already.</summary>
        public static DateTime ToUtc(DateTime time) =>
            time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);

        /// <summary>The UTC calendar date of <paramref name="time"/>.</summary>
        public static DateTime UtcDate(DateTime time) => ToUtc(time).Date;

        /// <summary>Whether both times fall on the same UTC date.</summary>
        public static bool SameUtcDate(DateTime a, DateTime b) => UtcDate(a) == UtcDate(b);

        /// <summary>Whether the time keeper holds a trusted internet time.</summary>
        public static bool HasInternetTime => UpdateManager.Instance is { HasInternetTime: true };

        /// <summary>The time keeper's internet time (UTC); the device's UTC clock while there is no time keeper or it has no time yet.</summary>
        public static DateTime InternetNow =>
            UpdateManager.Instance is { } keeper && keeper.InternetTime != default ? keeper.InternetTime : DeviceClock.UtcNow;
    }
}
