/*
 * Asks a running server for content files and other paths, checks status, headers and body, and
 * checks the permissions of the database files on disk. The tests share one fixture, so what one
 * changes in the content folder stays changed for the others. The link test therefore spoils
 * PELU001_listening.mp3 and the archives folder, while the range and sniffing tests ask for
 * PELU002_recording.mp3, which it leaves alone.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

/// <summary>A fixture of its own: the tests swap content files for links after the catalog loaded.</summary>
public sealed class SwappedContentFixture : ServerFixture
{
    /// <summary>
    /// The tests link to, open and list pemilumo.db in the data folder, so they need the SQLite
    /// store.
    /// </summary>
    protected override bool RunsOnPostgres => false;
}

public sealed class ServedFileTests(SwappedContentFixture fx) : IClassFixture<SwappedContentFixture>
{
    async Task<HttpResponseMessage> GetAsync(string path, string? range = null)
    {
        var http = fx.NewHttp();
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // Skips header parsing, because a value such as "bytes 0-9" would be rejected by the
        // client and never reach the server.
        if (range is not null)
            request.Headers.TryAddWithoutValidation("Range", range);
        return await http.SendAsync(request);
    }

    [Theory]
    [InlineData("audio/PELU001_listening.mp3", "file")]
    [InlineData("archives/PELU002.zip", "folder")]
    public async Task A_file_swapped_for_a_link_after_the_catalog_loaded_is_not_served(string relative, string what)
    {
        var client = fx.NewClient();
        await client.LoginAsync("pemilumo", "pemi1234!");
        // The file has to be served before the swap; otherwise the 404 further down could come
        // from a wrong path and prove nothing about links.
        Assert.Equal(HttpStatusCode.OK, (await GetAsync("/contents/" + relative)).StatusCode);
        var secret = Path.Combine(fx.DataFolder, "pemilumo.db");
        var target = Path.Combine(fx.ContentFolder, relative);

        if (what == "file")
        {
            // A link cannot be created over an existing name, so the file goes first.
            File.Delete(target);
            File.CreateSymbolicLink(target, secret);
        }
        else
        {
            // The whole folder becomes a link to one that holds the same name pointing at the database.
            var elsewhere = Path.Combine(fx.Root, "elsewhere");
            Directory.CreateDirectory(elsewhere);
            File.CreateSymbolicLink(Path.Combine(elsewhere, Path.GetFileName(relative)), secret);
            var folder = Path.GetDirectoryName(target)!;
            // Frees the folder's name for the link. The request path stays the same, but now a
            // parent folder is the link instead of the file itself.
            Directory.Move(folder, folder + ".old");
            Directory.CreateSymbolicLink(folder, elsewhere);
        }

        using var response = await GetAsync("/contents/" + relative);
        var body = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // A SQLite database begins with this text, so finding it would mean the link was followed.
        Assert.DoesNotContain("SQLite format", body);
        Assert.Equal("9999", JsonDocument.Parse(body).RootElement.GetProperty("resultCode").GetString());
    }

    [Theory]
    [InlineData("items=0-9")]
    [InlineData("bites=0-9")]
    [InlineData("bytes 0-9")]
    public async Task Ranges_of_other_units_are_ignored(string range)
    {
        using var response = await GetAsync("/contents/audio/PELU002_recording.mp3", range);
        // An ignored range means a plain 200 with the whole file. Had the header counted as
        // bytes=0-9, the answer would be a 206 with a Content-Range header and 10 bytes.
        var length = new FileInfo(Path.Combine(fx.ContentFolder, "audio", "PELU002_recording.mp3")).Length;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Null(response.Content.Headers.ContentRange);
        Assert.Equal(length, (await response.Content.ReadAsByteArrayAsync()).Length);
    }

    [Theory]
    [InlineData("/contents/audio/PELU002_recording.mp3")]
    [InlineData("/api/app/init/AOS")]
    [InlineData("/api/nothing")]
    [InlineData("/openapi/membership/login/idSearch.html")]
    [InlineData("/api/assets/js/membershipAppBridge.js")]
    public async Task Every_answer_forbids_content_sniffing(string path)
    {
        using var response = await GetAsync(path);
        // GetValues throws when the header is missing and Single throws when it is there twice, so
        // it must be present exactly once.
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
    }

    [Fact]
    public async Task Database_files_are_private_to_the_server_user()
    {
        // SQLite deletes the WAL when the last connection closes, and other classes clear every pool of the process
        // while this one runs; a connection outside the pool, attached by a read, keeps the WAL there to be looked at.
        using var held = new SqliteConnection($"Data Source={Path.Combine(fx.DataFolder, "pemilumo.db")};Pooling=false");
        held.Open();
        using (var read = held.CreateCommand())
        {
            read.CommandText = "SELECT count(*) FROM sqlite_master";
            read.ExecuteScalar();
        }
        var client = fx.NewClient();
        await client.LoginAsync("pemilumo", "pemi1234!");
        await client.PostAsync("/api/user/record/reading/PELU002/LISTENING");

        // Mode 0700: with no rights on the folder, other users cannot reach the files inside it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(fx.DataFolder));
        var files = Directory.GetFiles(fx.DataFolder, "pemilumo.db*");
        // Without this check the loop could pass after looking at the main file alone. The pattern
        // also matches the -wal and -shm files beside it.
        Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
        foreach (var file in files)
        {
            // SQLite removes its shared-memory file when the last connection closes; a file gone cannot leak.
            UnixFileMode mode;
            try { mode = File.GetUnixFileMode(file); }
            catch (FileNotFoundException) { continue; }
            // Mode 0600; the message names the file and the mode found.
            Assert.True(mode == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file}: {mode}");
        }
    }
}
