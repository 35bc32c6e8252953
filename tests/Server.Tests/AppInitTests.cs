/*
 * Checks the app's start request, which tells it the holiday, the day or night theme and the app
 * versions. The first class sets the fixture's clock to a Korean local time and expects the answer
 * to follow it. The second uses PinnedNightFixture, whose settings fix the theme and the versions,
 * and expects these to win. Both send the request without the login headers, and each case sets
 * the clock before asking, so the order of cases does not matter.
 */
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class AppInitTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    // Korean local dates and times (the fixture's zone is Asia/Seoul).
    [Theory]
    [InlineData("2026-01-01T12:00", "NEWYEAR", "DAY")]
    [InlineData("2026-02-15T12:00", "", "DAY")]
    [InlineData("2026-02-16T06:59", "SEOLLAL", "NIGHT")]
    [InlineData("2026-02-17T07:00", "SEOLLAL", "DAY")]
    [InlineData("2026-02-18T18:59", "SEOLLAL", "DAY")]
    [InlineData("2026-02-19T19:00", "", "NIGHT")]
    [InlineData("2026-05-05T10:00", "CHILDREN", "DAY")]
    [InlineData("2026-09-23T10:00", "", "DAY")]
    [InlineData("2026-09-24T10:00", "CHUSEOK", "DAY")]
    [InlineData("2026-09-25T23:30", "CHUSEOK", "NIGHT")]
    [InlineData("2026-09-26T10:00", "CHUSEOK", "DAY")]
    [InlineData("2025-01-29T10:00", "SEOLLAL", "DAY")]
    [InlineData("2025-10-06T10:00", "CHUSEOK", "DAY")]
    [InlineData("2023-09-29T10:00", "CHUSEOK", "DAY")]
    [InlineData("2026-12-25T00:10", "CHRISTMAS", "NIGHT")]
    [InlineData("2026-12-24T23:59", "", "NIGHT")]
    public async Task Init_answers_holiday_and_day_or_night_from_the_clock(string local, string holiday, string dayNight)
    {
        // The parsed time has no zone of its own, so it can be given the +9 offset:
        // 2026-02-16T06:59 becomes 21:59 UTC on the 15th. A server that took the date from UTC
        // would miss the holiday there. The rows at 06:59, 07:00, 18:59 and 19:00 pin the edges:
        // day includes 07:00 and ends before 19:00.
        fx.Clock.Set(new DateTimeOffset(DateTime.Parse(local), TimeSpan.FromHours(9)));
        // App init carries no Authorization, deviceSN or appVer header.
        var answer = await fx.NewClient().SendAsync(HttpMethod.Post, "/api/app/init/AOS", authHeaders: false);

        Assert.Equal("0", answer.Code);
        Assert.Equal(holiday, answer.Str("holiday"));
        Assert.Equal(dayNight, answer.Str("dayNight"));
        var version = answer.Data.GetProperty("appVersionList")[0];
        Assert.Equal("AOS", version.GetProperty("osType").GetString());
        Assert.Matches(@"^\d+\.\d+\.\d+$", version.GetProperty("version").GetString());
        Assert.Equal("Y", version.GetProperty("availableYn").GetString());
    }
}

public sealed class PinnedNightFixture : ServerFixture
{
    protected override ServerSettings MakeSettings()
    {
        var settings = base.MakeSettings();
        // The base settings are kept and only the theme and the version list are replaced.
        settings.DayNight = DayNightPin.Night;
        settings.AppVersions = [new AppVersionSettings { OsType = "AOS", Version = "2.3.4" }, new AppVersionSettings { OsType = "IOS", Version = "2.3.1" }];
        return settings;
    }
}

public sealed class PinnedAppInitTests(PinnedNightFixture fx) : IClassFixture<PinnedNightFixture>
{
    [Fact]
    public async Task A_pinned_theme_and_configured_versions_win_over_the_clock()
    {
        // Noon would give DAY by the clock, so NIGHT can come only from the pinned setting.
        fx.Clock.Set(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.FromHours(9)));
        var answer = await fx.NewClient().SendAsync(HttpMethod.Post, "/api/app/init/AOS", authHeaders: false);

        Assert.Equal("NIGHT", answer.Str("dayNight"));
        var versions = answer.Data.GetProperty("appVersionList").EnumerateArray()
            .Select(v => (v.GetProperty("osType").GetString(), v.GetProperty("version").GetString()));
        // Compares the whole list, so order and number of entries matter, and the IOS entry is
        // expected although the request names AOS.
        Assert.Equal([("AOS", "2.3.4"), ("IOS", "2.3.1")], versions);
    }
}
