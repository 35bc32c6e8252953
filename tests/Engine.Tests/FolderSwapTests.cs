/*
 * Exercises FolderSwap, which replaces a target folder with a prepared staging folder and can tidy
 * up after a kill midway. A full swap runs through Swap, its commit callback and DeleteRetired;
 * the kill cases instead lay out by hand the folders and journal of each step and then call
 * Recover. In these cases Recover returns true while the journal exists and false without it. Fill
 * writes one version text into both files of a folder, and Holds reads it back.
 */
namespace PemiLumo.Engine.Tests;

public class FolderSwapTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-swap-").FullName;
    private string Target => Path.Combine(_dir, "PELU003");

    public void Dispose() => Directory.Delete(_dir, true);

    private static void Fill(string folder, string version)
    {
        Directory.CreateDirectory(Path.Combine(folder, "cards"));
        File.WriteAllText(Path.Combine(folder, "PELU003.json"), version);
        File.WriteAllText(Path.Combine(folder, "cards", "tiger.png"), version);
    }

    /// <summary>
    /// Null unless the nested card exists, so a folder with only the JSON file, like the
    /// half-unpacked staging one, does not count as whole.
    /// </summary>
    private static string? Holds(string folder) =>
        Directory.Exists(folder) && File.Exists(Path.Combine(folder, "cards", "tiger.png")) ? File.ReadAllText(Path.Combine(folder, "PELU003.json")) : null;

    [Fact]
    public void A_swap_puts_the_new_folder_in_place_and_commits_while_the_journal_stands()
    {
        Fill(Target, "old");
        Fill(FolderSwap.StagingPath(Target), "new");
        bool journalDuringCommit = false;

        FolderSwap.Swap(FolderSwap.StagingPath(Target), Target, () =>
        {
            // At this point the new folder must be in place with the journal still there, so that
            // a kill during the commit still leads to a fetch.
            journalDuringCommit = File.Exists(FolderSwap.JournalPath(Target));
            Assert.Equal("new", Holds(Target));
        });
        FolderSwap.DeleteRetired(Target);

        Assert.True(journalDuringCommit);
        Assert.Equal("new", Holds(Target));
        // Nothing but the target may remain: the staging folder, the retired folder and the
        // journal all have to be gone.
        Assert.Equal(["PELU003"], Directory.EnumerateFileSystemEntries(_dir).Select(p => Path.GetFileName(p)!).ToArray());
        Assert.False(FolderSwap.Recover(Target));
    }

    /// <summary>
    /// What a kill leaves at each step of a swap (unpacking, journal written, old moved aside, new moved in, committed),
    /// and what the next start finds after tidying up: the content, and whether it must be fetched again.
    /// </summary>
    [Theory]
    [InlineData("unpacking", "old", false)]
    [InlineData("journal written", "old", true)]
    [InlineData("old moved aside", "old", true)]
    [InlineData("new moved in", "new", true)]
    [InlineData("committed", "new", false)]
    public void After_a_kill_at_any_step_the_target_is_whole_and_an_uncommitted_swap_asks_for_a_fetch(string killedAt, string holds, bool fetchAgain)
    {
        Fill(Target, "old");
        string staging = FolderSwap.StagingPath(Target), retired = FolderSwap.RetiredPath(Target), journal = FolderSwap.JournalPath(Target);
        Directory.CreateDirectory(staging);
        File.WriteAllText(Path.Combine(staging, "PELU003.json"), "half");
        if (killedAt != "unpacking")
        {
            Fill(staging, "new");
            File.WriteAllBytes(journal, []);
        }
        // The conditions add up, so a later stage includes the moves before it. The target has to
        // move away first, because Directory.Move fails on an existing destination. At "old moved
        // aside" there is no target at all, and Recover must bring the retired folder back.
        if (killedAt is "old moved aside" or "new moved in" or "committed") Directory.Move(Target, retired);
        if (killedAt is "new moved in" or "committed") Directory.Move(staging, Target);
        if (killedAt == "committed") File.Delete(journal);

        Assert.Equal(fetchAgain, FolderSwap.Recover(Target));

        Assert.Equal(holds, Holds(Target));
        Assert.False(Directory.Exists(staging));
        Assert.False(Directory.Exists(retired));
        // The journal stays until a swap commits, so a second kill before that still asks for the fetch.
        Assert.Equal(fetchAgain, FolderSwap.Recover(Target));
    }

    [Fact]
    public void A_first_swap_has_no_old_folder_and_a_later_one_clears_the_journal_of_a_cut_short_one()
    {
        File.WriteAllBytes(FolderSwap.JournalPath(Target), []);
        Fill(FolderSwap.StagingPath(Target), "first");
        Assert.True(FolderSwap.Recover(Target));
        // Filled again because Swap needs a staging folder, and Recover removes it in the kill
        // cases above.
        Fill(FolderSwap.StagingPath(Target), "first");

        int commits = 0;
        FolderSwap.Swap(FolderSwap.StagingPath(Target), Target, () => commits++);

        Assert.Equal(1, commits);
        Assert.Equal("first", Holds(Target));
        Assert.False(FolderSwap.Recover(Target));
    }
}
