/*
 * Each test writes a small bash script that sources the stamp helper, makes a stamp with
 * stamp_begin and stamp_commit, and lets stamp_fresh print "fresh" or "stale". Bash runs it inside
 * a temporary folder made for that test case and deleted by Dispose.
 */
using System.Diagnostics;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Shell;

/// <summary>
/// The stamp that lets scripts/setup and scripts/run skip their work (package checks, content build, app build)
/// when nothing changed: what counts as a change, on a small folder of its own.
/// </summary>
public sealed class BuildStampTests : IDisposable
{
    static readonly string Helper = Path.Combine(RepoRoot.Path, "scripts", "lib", "stamp.sh");
    readonly string dir = Directory.CreateTempSubdirectory("pemilumo-stamp-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The short sleeps give a change a later file time than the stamp. Changes under bin and obj
    /// do not count even though the call does not exclude them, while src/generated is left out by
    /// the '!' argument.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("sleep 0.01; touch src/a.cs", false)]
    [InlineData("sleep 0.01; mkdir src/new", false)]
    [InlineData("sleep 0.01; rm src/b.cs", false)]
    [InlineData("sleep 0.01; touch src/bin/x.dll src/obj/y.json", true)]
    [InlineData("sleep 0.01; touch src/generated/page.json", true)]
    [InlineData("rm out.dll", false)]
    [InlineData("echo 'another dotnet' > var/stamp", false)]
    [InlineData("rm var/stamp", false)]
    public void A_stamp_is_fresh_until_an_input_changes_an_output_goes_or_the_tools_differ(string change, bool fresh)
    {
        // Under set -e a failing stamp_fresh would end the script, but as part of an && and ||
        // chain its failure just selects "stale".
        var script = $"""
            set -e
            mkdir -p src/bin src/obj src/generated var
            touch src/a.cs src/b.cs out.dll
            . '{Helper}'
            stamp_begin var/stamp
            stamp_commit var/stamp
            {change}
            stamp_fresh var/stamp out.dll -- src '!src/generated' && echo fresh || echo stale
            """;
        Assert.Equal(fresh ? "fresh" : "stale", Bash(script));
    }

    [Fact]
    public void A_change_made_while_the_work_runs_is_not_hidden_by_the_stamp()
    {
        // The edit falls between begin and commit. A stamp dated at the commit would be newer than
        // the edit and wrongly read as fresh, so the time of stamp_begin has to count.
        var script = $"""
            set -e
            mkdir -p src var
            touch src/a.cs out.dll
            . '{Helper}'
            stamp_begin var/stamp
            sleep 0.01; touch src/a.cs
            stamp_commit var/stamp
            stamp_fresh var/stamp out.dll -- src && echo fresh || echo stale
            """;
        Assert.Equal("stale", Bash(script));
    }

    string Bash(string script)
    {
        var info = new ProcessStartInfo("bash") { WorkingDirectory = dir, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info)!;
        p.StandardInput.Write(script);
        // Bash reads the script from its input and ends only when that input is closed.
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A script that broke off fails here with bash's own error text, not as a puzzling
        // mismatch of the output.
        Assert.True(p.ExitCode == 0, errors);
        return output.Trim();
    }
}
