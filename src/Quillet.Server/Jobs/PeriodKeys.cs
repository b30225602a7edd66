using System.Globalization;

namespace Quillet.Server;

/// <summary>The game's day and week keys, computed the same way the game computes them.</summary>
public static class PeriodKeys
{
    /// <summary>"yyyy_MM_dd" of a local date.</summary>
    public static string Day(DateTime local) => local.ToString("yyyy_MM_dd", CultureInfo.InvariantCulture);

    /// <summary>Two-digit calendar year of the date, then its week number: Monday to Wednesday move three days on, first-four-day weeks starting Monday.</summary>
    public static string Week(DateTime local)
    {
        DateTime shifted = local.DayOfWeek is DayOfWeek.Monday or DayOfWeek.Tuesday or DayOfWeek.Wednesday ? local.AddDays(3) : local;
        int week = CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(shifted, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);
        return (local.Year % 100).ToString("00", CultureInfo.InvariantCulture) + week.ToString("00", CultureInfo.InvariantCulture);
    }
}
