using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Support;

/// <summary>
/// Data folders of the app under test, marked with the test process: a test run that was killed half way (a
/// cancelled run, a crash) leaves nothing that the next run's first folder does not sweep up.
/// </summary>
public static class TestFolders
{
    const string Family = "pemilumo-";
    static readonly Lazy<int> Swept = new(() => OwnedTempFolder.RemoveStale(Family));

    /// <summary>A new folder under the temp folder named <paramref name="prefix"/> (which begins with "pemilumo-") and a random tail.</summary>
    public static string Create(string prefix)
    {
        if (!prefix.StartsWith(Family, StringComparison.Ordinal)) throw new ArgumentException($"test folders are named {Family}*", nameof(prefix));
        _ = Swept.Value;
        return OwnedTempFolder.Create(prefix);
    }

    /// <summary>Deletes a test folder, waiting a little for a process still writing into it.</summary>
    public static void Delete(string dir) => OwnedTempFolder.Delete(dir);
}
