/*
 * Answers the app's start-up call with the configured store versions, today's holiday code and the
 * day or night theme. Init works from settings and their clock alone, and the {os} segment does
 * not filter the version list.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Calendar;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Api;

/// <summary>/api/app/init: store versions, today's holiday and the day/night theme. Needs no login.</summary>
public static class AppInitEndpoints
{
    public static void MapAppInitEndpoints(this IEndpointRouteBuilder app) =>
        app.MapPost(ApiPaths.INIT + "{os}", Init);

    static JsonHttpResult<ResultEnvelope<AppInitInfo>> Init(string os, ServerSettings settings, ApiResults results)
    {
        // One local instant feeds both the holiday and the theme, so they agree around midnight.
        // 20:00 UTC on 1 May in a +09:00 zone counts as 2 May.
        var local = TimeZoneInfo.ConvertTime(settings.Clock.GetUtcNow(), settings.Zone);
        var versions = settings.EffectiveAppVersions.Select(v => new AppVersionData
        {
            osType = v.OsType,
            version = v.Version,
            releaseDate = v.ReleaseDate,
            availableYn = v.AvailableYn,
            message = v.Message,
        }).ToList();
        return results.Ok(new AppInitInfo
        {
            appVersionList = versions,
            holiday = HolidayCalendar.CodeOf(DateOnly.FromDateTime(local.DateTime)),
            dayNight = DayNightClock.Of(local, settings),
        });
    }
}
