using PemiLumo.Engine.Web;

namespace PemiLumo.Engine.Tests.Web;

public sealed class ChromiumProfileTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("pemilumo-profiles-").FullName;

    public void Dispose() => Directory.Delete(temp, true);

    [Fact]
    public void Only_profiles_whose_owner_no_longer_runs_are_swept_up()
    {
        var live = ChromiumProfile.Create(temp);
        var dead = Directory.CreateDirectory(Path.Combine(temp, "webview-killed")).FullName;
        // A process id above the kernel's highest: no such process runs.
        File.WriteAllText(Path.Combine(dead, ChromiumProfile.OwnerFile), "2147483647 12345");
        File.WriteAllText(Path.Combine(dead, "Cookies"), "left behind");
        var reused = Directory.CreateDirectory(Path.Combine(temp, "webview-reused")).FullName;
        // This process's id, but another start time: the process that made it is gone and the id was given again.
        File.WriteAllText(Path.Combine(reused, ChromiumProfile.OwnerFile), $"{Environment.ProcessId} 1");
        var unmarked = Directory.CreateDirectory(Path.Combine(temp, "webview-unknown")).FullName;

        Assert.Equal(2, ChromiumProfile.RemoveStale(temp));
        Assert.True(Directory.Exists(live));
        Assert.False(Directory.Exists(dead));
        Assert.False(Directory.Exists(reused));
        Assert.True(Directory.Exists(unmarked));
    }
}
