using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Calendar;

/// <summary>Answers "DAY" or "NIGHT" from the server's local clock, unless the settings pin one.</summary>
public static class DayNightClock
{
    public const string Day = AppInitCodes.DAY;
    public const string Night = AppInitCodes.NIGHT;

    public static string Of(DateTimeOffset localNow, ServerSettings settings) => settings.DayNight switch
    {
        DayNightPin.Day => Day,
        DayNightPin.Night => Night,
        _ => localNow.Hour >= settings.DayStartHour && localNow.Hour < settings.NightStartHour ? Day : Night,
    };
}
