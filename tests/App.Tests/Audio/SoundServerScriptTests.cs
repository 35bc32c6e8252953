/*
 * Runs the sound-server script against a private server and reads its exit code and output. One
 * test has a running server that the caller cannot reach, the other has a foreign process sitting
 * on the lock file. Both need the flock command on the machine or in the script's path of work,
 * and both bound the script call by Limit.
 */
using System.Diagnostics;

namespace PemiLumo.App.Tests.Audio;

/// <summary>scripts/sound-server's lock never makes a caller wait for ever, and says who holds it.</summary>
public sealed class SoundServerScriptTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_call_that_cannot_reach_the_running_server_is_not_held_up_by_its_keep_alive_streams()
    {
        using var server = new PrivateSoundServer();
        // The server runs, but this caller looks for it at another address.
        var (code, output) = server.Script("", Limit, new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:/nonexistent/native" });
        // An exit code of -1 is taken as a call that did not return within Limit.
        Assert.True(code != -1, "the call waited on the lock for ever");
        Assert.DoesNotContain("waited", output);
    }

    [Fact]
    public void A_lock_held_too_long_ends_the_wait_naming_its_holder()
    {
        using var server = new PrivateSoundServer();
        var lockFile = server.LockFile;
        // flock keeps the lock while its sleep command runs. Those 30 s far outlast the 1 s wait
        // set below, so the script has to give up first.
        using var holder = Process.Start(new ProcessStartInfo("flock", [lockFile, "sleep", "30"]))!;
        try
        {
            // Process.Start returns before flock has the lock; without this wait the script could
            // get there first and succeed.
            WaitUntilHeld(lockFile);
            var (code, output) = server.Script("", Limit, new Dictionary<string, string>
            {
                ["PULSE_SERVER"] = "unix:/nonexistent/native",
                ["PEMILUMO_SOUND_LOCK_WAIT"] = "1",
            });
            Assert.Equal(1, code);
            Assert.Contains("waited 1 s", output);
            Assert.Contains($"{holder.Id} flock {lockFile} sleep 30", output);
        }
        finally
        {
            // The sleep child inherits the locked file, so killing flock alone would leave the
            // lock held until the sleep ends.
            holder.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Probes with flock -n, which fails at once if the lock is taken and otherwise runs "true" and
    /// exits with 0. A non-zero code therefore means held; a free lock is tried again after 20 ms
    /// until Limit has passed.
    /// </summary>
    static void WaitUntilHeld(string lockFile)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < deadline)
        {
            using var probe = Process.Start(new ProcessStartInfo("flock", ["-n", lockFile, "true"]))!;
            probe.WaitForExit();
            if (probe.ExitCode != 0) return;
            Thread.Sleep(20);
        }
        throw new TimeoutException("the lock was never taken");
    }
}
