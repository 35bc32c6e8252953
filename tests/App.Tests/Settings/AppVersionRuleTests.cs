/*
 * Checks how AppVersionRule turns version texts into comparable numbers, when it asks for an
 * update, and which entry of the server's list it compares with.
 */
using Container.InfoSystem;
using Container.UtilSystem;

namespace PemiLumo.App.Tests.Settings;

public class AppVersionRuleTests
{
    static AppVersionData V(string version, string os = "AOS", string yn = "Y") => new() { version = version, osType = os, availableYn = yn };

    /// <summary>
    /// The numbers fit the first part followed by the other two, each padded to at least two
    /// digits: 1.2.3 gives 1, 02, 03, and 1.100.0 gives 1, 100, 00. A fourth part is ignored.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203L)]
    [InlineData("1.10.0", 11000L)]
    [InlineData("2.0.1", 20001L)]
    [InlineData("1.100.0", 110000L)]
    [InlineData("1.2.3.4", 10203L)]
    [InlineData("1.2", null)]
    [InlineData("1.2.3-beta", null)]
    [InlineData("", null)]
    [InlineData("a.b.c", null)]
    public void Versions_become_numbers(string text, long? expected) =>
        Assert.Equal(expected, AppVersionRule.VersionNumber(text));

    /// <summary>
    /// The comparison follows those numbers, so 1.100.0 (110000) counts as newer than 2.0.0
    /// (20000). If either text gives no number, the answer is false.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "1.1.9", false)]
    [InlineData("2.0.0", "1.100.0", true)]
    [InlineData("1.2.3", "", false)]
    [InlineData("1.2", "9.9.9", false)]
    public void An_update_is_needed_only_for_a_newer_server_version(string installed, string server, bool expected) =>
        Assert.Equal(expected, AppVersionRule.IsUpdateNeeded(installed, V(server)));

    [Fact]
    public void The_last_counting_entry_of_our_os_decides()
    {
        // Position decides, not height: 1.4.0 wins over the earlier 1.5.0. The others drop out for
        // their system, an "N", or a lower-case "y".
        var info = new AppInitInfo { appVersionList = [V("1.5.0"), V("9.0.0", os: "IOS"), V("1.4.0"), V("3.0.0", yn: "N"), V("2.0.0", yn: "y")] };
        Assert.Equal("1.4.0", AppVersionRule.LatestServerVersion(info)!.version);
        Assert.Null(AppVersionRule.LatestServerVersion(new AppInitInfo { appVersionList = [V("3.0.0", yn: "N")] }));
        Assert.Null(AppVersionRule.LatestServerVersion(null));
    }
}
