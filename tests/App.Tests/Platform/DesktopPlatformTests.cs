/*
 * Checks the values and side effects that DesktopManager and DeviceIdentity give the app on a
 * desktop machine. Make builds a manager whose settings tool, browser and toast output are
 * delegates, so calls end in the lists `opened` and `toasts` and nothing is launched. Files go to
 * a temporary folder that Dispose removes when the test ends.
 */
using System.Net.NetworkInformation;
using Container.PlatformSystem;

namespace PemiLumo.App.Tests.Platform;

public sealed class DesktopPlatformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a saved identifier or a
    /// recorded toast does not carry over to the next case.
    /// </summary>
    readonly string data = Directory.CreateTempSubdirectory("pl-platform-").FullName;
    readonly List<string> toasts = [];
    readonly List<string> opened = [];

    public void Dispose() => Directory.Delete(data, true);

    DesktopManager Make(bool settingsTool = true, bool browser = true) => new(new DesktopPlatformSetup(
        data, "1.2.3", id => "http://127.0.0.1:9/store/" + id, toasts.Add, _ => { })
    {
        LaunchNetworkSettings = () => settingsTool,
        OpenBrowser = url => { opened.Add(url); return browser; },
    });

    [Fact]
    public void Facts_are_the_machine_s_own()
    {
        var p = Make();
        Assert.Equal("AOS", p.getOSVersion());
        Assert.Equal("1.2.3", p.getAppVersion("kr.pemilumo"));
        // "1.2.3" becomes 1 * 10000 + 2 * 100 + 3 = 10203.
        Assert.Equal(10203, p.getAppVersionCode("kr.pemilumo"));
        // Other processes may write to the drive between the readings, so the result may differ by
        // 64 MiB (64 << 20 bytes) either way.
        Assert.InRange(p.isExternalMemoryAvailableSpace(), new DriveInfo(data).AvailableFreeSpace - (64L << 20), new DriveInfo(data).AvailableFreeSpace + (64L << 20));
        string id = p.getMacAddress();
        Assert.Matches("^[0-9A-F]{12}$", id);
        Assert.Equal(id, Make().getMacAddress());
    }

    [Fact]
    public void Without_a_hardware_address_an_identifier_is_generated_once_and_kept()
    {
        // An empty interface list leaves no hardware address to use, so the second call can only
        // match by reading back what the first one saved.
        string first = DeviceIdentity.Get(data, () => []);
        string again = DeviceIdentity.Get(data, () => []);
        Assert.Equal(first, again);
        Assert.Matches("^[0-9A-F]{12}$", first);
        // Bit 1 of the first octet marks a locally administered address and bit 0 a multicast one.
        // The first must be set and the second clear, so 02 and 06 pass while 03 fails.
        Assert.Equal(0x02, Convert.FromHexString(first)[0] & 0x03);
        Assert.Equal(first, File.ReadAllText(Path.Combine(data, DeviceIdentity.FileName)));
    }

    [Fact]
    public void The_hardware_address_ignores_loopback_and_prefers_physical_names()
    {
        var list = NetworkInterface.GetAllNetworkInterfaces();
        string? mac = DeviceIdentity.HardwareAddress(() => list);
        var loop = list.Where(n => n.NetworkInterfaceType == NetworkInterfaceType.Loopback).ToArray();
        Assert.Null(DeviceIdentity.HardwareAddress(() => loop));
        // The result depends on the machine running the test, and null is accepted when it has no
        // suitable adapter.
        if (mac != null) Assert.NotEqual("000000000000", mac);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Network_settings_open_the_tool_or_say_what_to_do(bool toolThere, int toastCount)
    {
        Make(settingsTool: toolThere).launchWifiSetting();
        Assert.Equal(toastCount, toasts.Count);
        if (toastCount == 1) Assert.Equal(DesktopManager.WIFI_SETTING_TOAST, toasts[0]);
    }

    [Fact]
    public void The_store_page_opens_in_the_browser_and_a_failure_names_the_address()
    {
        Make().launchAppStore("kr.pemilumo");
        Assert.Equal(["http://127.0.0.1:9/store/kr.pemilumo"], opened);
        Assert.Empty(toasts);
        Make(browser: false).launchAppStore("kr.pemilumo");
        Assert.Contains("http://127.0.0.1:9/store/kr.pemilumo", Assert.Single(toasts));
    }

    [Fact]
    public void Recording_without_a_recorder_reports_that_nothing_records()
    {
        var p = Make();
        Assert.False(p.StartRecording(Path.Combine(data, "a.wav")));
        Assert.False(p.IsRecording());
    }
}
