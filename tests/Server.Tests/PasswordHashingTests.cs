/*
 * Covers password hashing from the algorithm up to a running server. The first tests compare
 * Argon2id with known hashes and check how stored scheme texts are parsed. The others start real
 * servers: one set must refuse unusable hash settings, and the last one turns a database back to
 * an older layout and follows an account through its upgrade. In that test the order matters,
 * because the database is made by a first start, edited while no server uses it, and then opened
 * by a second start.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Data;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class PasswordHashingTests : IDisposable
{
    /// <summary>
    /// One folder for each test instance; the server tests put their data and content below it.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "pemilumo-hashing-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never create the folder end up here too: DirectoryNotFoundException is an
        // IOException, so the missing folder is ignored.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    // Hashes made by the Argon2 reference command-line tool (argon2 SALT -id -t T -k KiB -p 1 -l 32 -r).
    [Theory]
    [InlineData("pemi1234!", "pemilumosaltsalt", 19456, 2, "7f516564477e611abbdaa67675b9e605653cfa952a501238ec9659d2b8e118e5")]
    [InlineData("bookworm42", "0123456789abcdef", 8192, 3, "24a37c971b5633ceca1d38897cabc8be7ebf408c9ac01623f362f273000d56f2")]
    public void Argon2id_hashes_match_the_reference_and_refuse_other_passwords(string password, string salt, int memoryKiB, int passes, string hex)
    {
        // Builds the record as it would come from the database, with the reference hash as the
        // stored one, so Verify has to compute the same 32 bytes from password, salt, passes and
        // memory.
        var stored = new PasswordHash(Convert.FromHexString(hex), Encoding.ASCII.GetBytes(salt), passes, PasswordScheme.Argon2id(memoryKiB));

        Assert.True(PasswordHasher.Verify(password, stored));
        Assert.False(PasswordHasher.Verify(password + " ", stored));
        // One more pass has to give another hash, which shows that Verify uses the count in the
        // record and not a fixed one.
        Assert.False(PasswordHasher.Verify(password, stored with { Iterations = passes + 1 }));
    }

    [Theory]
    [InlineData("pbkdf2-sha256", true)]
    [InlineData("argon2id/m=19456", true)]
    [InlineData("argon2id/m=0", false)]
    [InlineData("argon2id/m=-5", false)]
    [InlineData("argon2id", false)]
    [InlineData("md5", false)]
    public void Stored_scheme_texts_read_back_or_are_refused(string text, bool known)
    {
        // A known text must come back unchanged, because that text is what the accounts table
        // holds. Memory of zero or less, or no memory at all, must throw rather than fall back to
        // a default.
        if (known)
            Assert.Equal(text, PasswordScheme.Parse(text).ToString());
        else
            Assert.Throws<FormatException>(() => PasswordScheme.Parse(text));
    }

    [Theory]
    [InlineData("--Server:PasswordScheme=md5")]
    [InlineData("--Server:PasswordScheme=pbkdf2-sha256 --Server:Pbkdf2Iterations=0")]
    [InlineData("--Server:PasswordScheme=argon2id --Server:Argon2MemoryKiB=0")]
    [InlineData("--Server:PasswordScheme=argon2id --Server:Argon2Passes=0")]
    public async Task A_server_with_unusable_hash_settings_refuses_to_start_and_says_why(string setting)
    {
        // Build itself accepts the settings; the refusal comes from InitializeAsync. Options are
        // split at spaces, so a row can hold several, but no value may contain a space.
        await using var app = ServerHost.Build(["--urls", "http://127.0.0.1:0", "--data", Path.Combine(_root, "bad"), .. setting.Split(' ')]);

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerHost.InitializeAsync(app));
        Assert.Contains("Server:PasswordScheme must be", refused.Message);
    }

    [Fact]
    public async Task Accounts_of_a_database_from_before_the_scheme_column_log_in_and_move_to_the_chosen_scheme()
    {
        var data = Path.Combine(_root, "data");
        // The demo option matters because the login and the UPDATE below rely on the account
        // "pemilumo". The memory of 1024 KiB comes back later as "argon2id/m=1024".
        string[] args = ["--urls", "http://127.0.0.1:0", "--data", data, "--content", Path.Combine(_root, "content"), "--demo", "--Server:PasswordScheme=argon2id", "--Server:Argon2MemoryKiB=1024"];
        ContentFixtureBuilder.Write(Path.Combine(_root, "content"));
        // This host is initialised but never started: that is enough to create the database, and
        // it is disposed before the file is edited.
        await using (var first = ServerHost.Build(args))
            await ServerHost.InitializeAsync(first);

        // Back to the older layout: no scheme column, and a PBKDF2 hash as that version wrote it.
        var salt = RandomNumberGenerator.GetBytes(16);
        // The 5000 iterations must equal the number written by the UPDATE below, or the old
        // password would not verify.
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes("pemi1234!"), salt, 5000, HashAlgorithmName.SHA256, 32);
        // Without pooling, disposing this connection really closes the file before the second
        // start.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(data, "pemilumo.db")};Pooling=false"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Setting user_version back to 1 marks the file as the older layout, so the tables and
            // the column have to go as well, or the mark would not fit the schema.
            cmd.CommandText = """
                DROP TABLE login_limits;
                DROP TABLE password_resets;
                DROP TABLE protection_keys;
                ALTER TABLE accounts DROP COLUMN password_scheme;
                UPDATE accounts SET password_hash = $hash, password_salt = $salt, password_iterations = 5000 WHERE login_id = 'pemilumo';
                PRAGMA user_version = 1;
                """;
            cmd.Parameters.AddWithValue("$hash", hash);
            cmd.Parameters.AddWithValue("$salt", salt);
            cmd.ExecuteNonQuery();
        }
        // Pooled connections of the first start still hold the newer schema.
        SqliteConnection.ClearAllPools();

        await using var app = ServerHost.Build(args);
        await ServerHost.InitializeAsync(app);
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        var client = new ApiClient(http);

        // A failed login must not move the account to the new scheme, which the next line checks
        // while the old hash is still in place.
        Assert.Equal("1000", (await client.LoginAsync("pemilumo", "pemi1234?")).Code);
        // A store of its own reads the row from the database file, apart from the running server.
        Assert.Equal("pbkdf2-sha256", (await new SqliteServerStore(data).FindAccountAsync("pemilumo", CancellationToken.None))!.Password.Scheme.ToString());
        // A successful login is the moment when the server holds the plain password and can hash
        // it again under the chosen scheme.
        Assert.Equal("0", (await client.LoginAsync("pemilumo", "pemi1234!")).Code);
        var upgraded = (await new SqliteServerStore(data).FindAccountAsync("pemilumo", CancellationToken.None))!.Password;
        Assert.Equal("argon2id/m=1024", upgraded.Scheme.ToString());
        // The second login is checked against the new Argon2id hash, so it shows that the
        // rewritten hash fits the same password.
        Assert.Equal("0", (await client.LoginAsync("pemilumo", "pemi1234!")).Code);
        await app.StopAsync();
    }
}
