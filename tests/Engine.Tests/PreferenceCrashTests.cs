/*
 * Kills a separate writer process in the middle of its saves and checks that the preference file
 * is still whole. In each round the child prints a line per finished save, the test waits for a
 * random number of them, kills the child and opens the same folder with a new PreferenceStore. All
 * rounds share one folder, so each child starts on what the killed one left.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class PreferenceCrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Kill_9_during_saves_leaves_a_whole_file_with_the_last_confirmed_save_or_a_later_one()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PemiLumo.PrefWriter.dll");
        // The fixed seed repeats the same targets (2 to 7) and delays (0 to 14 ms) in each run;
        // the exact point of the kill still varies.
        var random = new Random(7);
        var lastConfirmed = 0;
        for (var round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(_dir);
            using var child = Process.Start(psi)!;
            var target = random.Next(2, 8);
            var confirmed = 0;
            // ReadLine gives null once the child has exited, so an early death ends the loop and
            // fails the next assertion instead of hanging.
            while (confirmed < target && child.StandardOutput.ReadLine() is { } line)
                confirmed = int.Parse(line["saved ".Length..]);
            Assert.Equal(target, confirmed);
            // Kill at a random moment inside the following writes.
            Thread.Sleep(random.Next(0, 15));
            child.Kill();
            child.WaitForExit();

            var store = new PreferenceStore(_dir);
            Assert.False(File.Exists(store.FilePath + ".bad"), "the preference file was found damaged");
            var payload = store.GetString("payload");
            Assert.NotEmpty(payload);
            // The payload is stored with its own hash, so a mix of two saves would show as a
            // mismatch.
            Assert.Equal(store.GetString("hash"), Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(payload))));
            // The child restarts its count each round from the file's keys it rewrites; every round saves at least `target` times.
            Assert.True(store.GetInt("n") >= confirmed, $"round {round}: file has save {store.GetInt("n")}, {confirmed} were confirmed");
            lastConfirmed = confirmed;
        }
        Assert.True(lastConfirmed > 0);
    }
}
