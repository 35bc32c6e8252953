using System.Globalization;

namespace PemiLumo.Server.Calendar;

/// <summary>
/// The holiday code of a local date: the fixed solar holidays, and Seollal and Chuseok (each with the day
/// before and after) from the Korean lunisolar calendar.
/// </summary>
public static class HolidayCalendar
{
    public const string NewYear = AppInitCodes.NEWYEAR;
    public const string Seollal = AppInitCodes.SEOLLAL;
    public const string Children = AppInitCodes.CHILDREN;
    public const string Chuseok = AppInitCodes.CHUSEOK;
    public const string Christmas = AppInitCodes.CHRISTMAS;

    static readonly KoreanLunisolarCalendar Lunar = new();

    /// <summary>The code of <paramref name="date"/>, or "" on an ordinary day.</summary>
    public static string CodeOf(DateOnly date)
    {
        if (IsAround(date, LunarDate(date.Year, 1, 1)))
            return Seollal;
        if (IsAround(date, LunarDate(date.Year, 8, 15)))
            return Chuseok;
        return (date.Month, date.Day) switch
        {
            (1, 1) => NewYear,
            (5, 5) => Children,
            (12, 25) => Christmas,
            _ => "",
        };
    }

    /// <summary>The solar date of a lunar month/day in the lunar year that starts in <paramref name="year"/>.</summary>
    public static DateOnly? LunarDate(int year, int month, int day)
    {
        if (year <= Lunar.MinSupportedDateTime.Year || year >= Lunar.MaxSupportedDateTime.Year)
            return null;
        // A leap month takes the index after the month it repeats, pushing later months one index on.
        var leap = Lunar.GetLeapMonth(year);
        var index = leap != 0 && leap <= month ? month + 1 : month;
        return DateOnly.FromDateTime(Lunar.ToDateTime(year, index, day, 0, 0, 0, 0));
    }

    static bool IsAround(DateOnly date, DateOnly? centre) =>
        centre is { } c && Math.Abs(date.DayNumber - c.DayNumber) <= 1;
}
