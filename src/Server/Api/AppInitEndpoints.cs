using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Api.Models;
using PemiLumo.Server.Calendar;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Api;

/// <summary>/api/app/init: store versions, today's holiday and the day/night theme. Needs no login.</summary>
public static class AppInitEndpoints
{
    public static void MapAppInitEndpoints(this IEndpointRouteBuilder app) =>
        app.MapPost("/api/app/init/{os}", Init);

    static JsonHttpResult<ResultEnvelope<AppInitInfo>> Init(string os, ServerSettings settings, ApiResults results)
    {
        var local = TimeZoneInfo.ConvertTime(settings.Clock.GetUtcNow(), settings.Zone);
        var versions = settings.EffectiveAppVersions
            .Select(v => new AppVersionData(v.OsType, v.Version, v.ReleaseDate, v.AvailableYn, v.Message)).ToList();
        return results.Ok(new AppInitInfo(versions, HolidayCalendar.CodeOf(DateOnly.FromDateTime(local.DateTime)),
            DayNightClock.Of(local, settings)));
    }
}
