/*
 * Runs the lunar calendar through each year from 1990 to 2049 and checks that both holidays fall
 * in season and that CodeOf covers the days beside them.
 */
using PemiLumo.Server.Calendar;

namespace PemiLumo.Server.Tests;

public sealed class HolidayCalendarTests
{
    [Fact]
    public void Lunar_holidays_stay_in_their_solar_season_through_leap_years()
    {
        for (var year = 1990; year <= 2049; year++)
        {
            var seollal = HolidayCalendar.LunarDate(year, 1, 1)!.Value;
            var chuseok = HolidayCalendar.LunarDate(year, 8, 15)!.Value;
            Assert.InRange(seollal, new DateOnly(year, 1, 21), new DateOnly(year, 2, 20));
            Assert.InRange(chuseok, new DateOnly(year, 9, 7), new DateOnly(year, 10, 8));
            Assert.Equal(HolidayCalendar.Seollal, HolidayCalendar.CodeOf(seollal.AddDays(-1)));
            Assert.Equal(HolidayCalendar.Chuseok, HolidayCalendar.CodeOf(chuseok.AddDays(1)));
            // The holiday ends one day after Chuseok: with Chuseok on 17 September 2024, the 18th
            // still has its code and the 19th has none.
            Assert.Equal("", HolidayCalendar.CodeOf(chuseok.AddDays(2)));
        }
    }
}
