namespace PemiLumo.Server.Api.Models;

/// <summary>The payload of app init: store versions, today's holiday code and the day/night theme.</summary>
public sealed record AppInitInfo(IReadOnlyList<AppVersionData> AppVersionList, string Holiday, string DayNight);

public sealed record AppVersionData(string OsType, string Version, string ReleaseDate, string AvailableYn, string Message);
