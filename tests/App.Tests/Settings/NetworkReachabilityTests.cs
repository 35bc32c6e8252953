using System.Net;
using System.Net.Sockets;
using Container.UtilSystem;

namespace PemiLumo.App.Tests.Settings;

public class NetworkReachabilityTests
{
    [Fact]
    public void With_every_interface_down_the_answer_is_whether_the_server_accepts_a_connection()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string address = $"http://127.0.0.1:{port}";
        Assert.True(new NetworkReachability(() => address, interfacesUp: () => false).IsReachable());
        listener.Stop();
        Assert.False(new NetworkReachability(() => address, interfacesUp: () => false).IsReachable());
        Assert.False(new NetworkReachability(() => "not an address", interfacesUp: () => false).IsReachable());
    }

    [Fact]
    public void An_interface_up_is_enough_and_the_answer_is_cached_until_refreshed()
    {
        bool up = true;
        int probes = 0;
        var r = new NetworkReachability(() => null, interfacesUp: () => { probes++; return up; }, serverAnswers: () => false);
        Assert.True(r.IsReachable());
        up = false;
        Assert.True(r.IsReachable());
        Assert.Equal(1, probes);
        r.Refresh();
        Assert.False(r.IsReachable());
    }
}
