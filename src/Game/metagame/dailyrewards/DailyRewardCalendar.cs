using Quillo.Engine.Time;

namespace Tolvar.Services.MetaGame.DailyRewards;

// Local calendar days of the engine's wall clock, which tests move; the streak never reads the
// system clock itself.
public static class DailyRewardCalendar
{
    public static DateTime Now => DateTime.UnixEpoch.AddMilliseconds(Time.WallClockMilliseconds).ToLocalTime();

    public static DateTime Today => Now.Date;

    public static DateTime Yesterday => Today.AddDays(-1);

    // Whole days from the calendar date of from to that of to; negative when to is earlier.
    public static int Days(DateTime from, DateTime to) => (to.Date - from.Date).Days;
}
