/*
 * Checks NetworkReachability with its interface check, and in places its server check, replaced by
 * callbacks. IsReachable answers from what is known so far, Refresh asks for a new probe, and
 * awaiting Probe lets a test read a settled answer.
 */
using System.Net;
using System.Net.Sockets;
using Container.UtilSystem;

namespace PemiLumo.App.Tests.Settings;

public class NetworkReachabilityTests
{
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task With_every_interface_down_the_answer_is_whether_the_server_accepts_a_connection()
    {
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string address = $"http://127.0.0.1:{port}";
        Assert.True(await Answer(new NetworkReachability(() => address, interfacesUp: () => false)));
        listener.Stop();
        // A new object is needed here, because the earlier one would keep its answer.
        Assert.False(await Answer(new NetworkReachability(() => address, interfacesUp: () => false)));
        Assert.False(await Answer(new NetworkReachability(() => "not an address", interfacesUp: () => false)));
    }

    [Fact]
    public async Task A_server_that_takes_long_to_answer_never_holds_the_caller_up()
    {
        using var release = new ManualResetEventSlim();
        bool reachable = false;
        // The fake server blocks for up to 10 seconds while the caller gets 5, so an IsReachable
        // that waited for it would time out.
        var r = new NetworkReachability(() => null, interfacesUp: () => false, serverAnswers: () => { release.Wait(Deadline); return reachable; });
        var asked = Task.Run(() => (r.IsReachable(), r.IsReachable()));
        Assert.Equal((false, false), await asked.WaitAsync(TimeSpan.FromSeconds(5)));

        // Set before the release, because the callback reads the value only after its wait ends.
        reachable = true;
        release.Set();
        await r.Probe().WaitAsync(Deadline);
        r.Refresh();
        Assert.True(r.IsReachable(), "the probe's answer is what callers get");
    }

    [Fact]
    public async Task An_interface_up_is_enough_and_the_answer_is_kept_until_a_new_probe_says_otherwise()
    {
        bool up = true;
        int probes = 0;
        // The count shows whether an answer was reused: after two calls it must still be 1. The
        // server always refuses here, so a true answer can come only from the interface check.
        var r = new NetworkReachability(() => null, interfacesUp: () => { Interlocked.Increment(ref probes); return up; }, serverAnswers: () => false);
        Assert.True(r.IsReachable());
        up = false;
        Assert.True(r.IsReachable());
        Assert.Equal(1, probes);
        r.Refresh();
        Assert.True(r.IsReachable(), "a stale answer is given while the new probe runs");
        await r.Probe().WaitAsync(Deadline);
        Assert.False(r.IsReachable());
    }

    /// <summary>The answer once the first probe has finished.</summary>
    static async Task<bool> Answer(NetworkReachability r)
    {
        // The first call sets the probing off and its answer is dropped, as it may come before the
        // probe has finished.
        r.IsReachable();
        await r.Probe().WaitAsync(Deadline);
        return r.IsReachable();
    }
}
