namespace PemiLumo.Server.Hosting;

/// <summary>Pins the day/night answer of app init instead of reading the clock.</summary>
public enum DayNightPin
{
    None = 0,
    Day = 1,
    Night = 2,
}

/// <summary>The parent account created on first start, so a fresh install can sign in at once.</summary>
public sealed class DemoAccountSettings
{
    public bool Enabled { get; set; } = true;
    public string Id { get; set; } = "pemilumo";
    public string Password { get; set; } = "pemi1234!";
    public string Name { get; set; } = "페미루모 보호자";
    public string Email { get; set; } = "parent@pemilumo.local";
}

/// <summary>One store version entry of the app-init answer.</summary>
public sealed class AppVersionSettings
{
    public string OsType { get; set; } = AppInitCodes.AOS;
    public string Version { get; set; } = "1.0.0";
    public string ReleaseDate { get; set; } = "2026-12-01";
    public string AvailableYn { get; set; } = "Y";
    public string Message { get; set; } = "";
}

/// <summary>Everything the server can be told; bound from the "Server" configuration section.</summary>
public sealed class ServerSettings
{
    /// <summary>Folder of the database (created when missing).</summary>
    public string DataFolder { get; set; } = "var/server-data";

    /// <summary>
    /// The database: empty keeps the accounts in SQLite in <see cref="DataFolder"/> (one machine); a PostgreSQL connection
    /// string ("Host=db;Database=pemilumo;Username=…;Password=…") shares them between every instance given the same one.
    /// </summary>
    public string Database { get; set; } = "";

    /// <summary>Folder the content builder wrote (catalog.json, archives/, audio/).</summary>
    public string ContentFolder { get; set; } = "var/content";

    /// <summary>Origin written into content addresses; empty means the origin of each request.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Origin of a static file host holding the content folder's files; empty means this server's /contents/.</summary>
    public string FilesBaseUrl { get; set; } = "";

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromMinutes(30);
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Replace the refresh token on every refresh; the new one travels in the "refreshToken" header.</summary>
    public bool RotateRefreshTokens { get; set; } = true;

    /// <summary>How long one instance may answer token checks and read-book lists from memory; zero turns that off. On
    /// PostgreSQL an answer from memory first waits until the change feed has shown every change any instance committed
    /// before the request came in, so a logout on one instance holds on every other at once. Several instances on one SQLite
    /// folder have no such feed: give them zero.</summary>
    public TimeSpan LookupCacheTime { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Scheme of new password hashes: "argon2id" (memory-hard; <see cref="Argon2MemoryKiB"/>, <see cref="Argon2Passes"/>,
    /// one lane: about 25 ms a check) or "pbkdf2-sha256" (<see cref="Pbkdf2Iterations"/>: 0.2-0.3 s a check). Stored hashes of
    /// another scheme or a lower cost are replaced at the next login.</summary>
    public string PasswordScheme { get; set; } = Auth.PasswordScheme.Argon2idName;

    /// <summary>Argon2id memory per hash in KiB, and its passes.</summary>
    public int Argon2MemoryKiB { get; set; } = 19 * 1024;
    public int Argon2Passes { get; set; } = 2;

    public int Pbkdf2Iterations { get; set; } = 600_000;

    /// <summary>Password checks running at once; 0 means one less than the cores (at least one).</summary>
    public int PasswordWorkers { get; set; }

    /// <summary>Checks that may wait for a worker; more are answered "try again" at once.</summary>
    public int PasswordQueue { get; set; } = 8;

    /// <summary>Password checks one instance starts per second (and its burst); 0 means ten per core.</summary>
    public double LoginsPerSecond { get; set; }

    /// <summary>Failed logins of one account from one address before each further try waits (1 s, 2 s, 4 s …).</summary>
    public int LoginFailuresPerAccount { get; set; } = 5;

    /// <summary>The longest wait between two tries of one account from one address.</summary>
    public TimeSpan AccountFailureWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Login and form attempts one client address may make inside <see cref="AddressWindow"/>.</summary>
    public int LoginAttemptsPerAddress { get; set; } = 30;
    public TimeSpan AddressWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Take client address and scheme from X-Forwarded-* headers (only behind a trusted load balancer).</summary>
    public bool TrustForwardedHeaders { get; set; }

    public int MaxBodyBytes { get; set; } = 64 * 1024;

    public DayNightPin DayNight { get; set; } = DayNightPin.None;

    /// <summary>Hour (local) at which the day theme starts; night starts at <see cref="NightStartHour"/>.</summary>
    public int DayStartHour { get; set; } = 7;
    public int NightStartHour { get; set; } = 19;

    /// <summary>
    /// Time zone of the day/night and holiday answers. The families are in Korea wherever the server runs
    /// (containers usually keep UTC); empty, or a zone the machine does not know, means the machine's own.
    /// </summary>
    public string TimeZone { get; set; } = "Asia/Seoul";

    public DemoAccountSettings DemoAccount { get; set; } = new();

    /// <summary>The SMTP relay of reset codes and ID search mail; none writes them to the data folder's outbox.</summary>
    public Mail.MailSettings Mail { get; set; } = new();

    /// <summary>How long a password reset code may be used.</summary>
    public TimeSpan ResetCodeLifetime { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>The app's identifier: the store page answers for it alone.</summary>
    public string AppIdentifier { get; set; } = ApiPaths.APP_IDENTIFIER;

    /// <summary>Store versions of app init; empty means one "AOS" entry with the defaults above.</summary>
    public List<AppVersionSettings> AppVersions { get; set; } = [];

    /// <summary>Clock of tokens, limits and app init; tests pass their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    internal IReadOnlyList<AppVersionSettings> EffectiveAppVersions => AppVersions.Count > 0 ? AppVersions : [new()];

    TimeZoneInfo? _zone;

    /// <summary>The resolved <see cref="TimeZone"/>, looked up once.</summary>
    internal TimeZoneInfo Zone => _zone ??= ResolveTimeZone();

    TimeZoneInfo ResolveTimeZone()
    {
        if (string.IsNullOrEmpty(TimeZone))
            return TimeZoneInfo.Local;
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(TimeZone);
        }
        catch (TimeZoneNotFoundException)
        {
            return TimeZoneInfo.Local;
        }
    }
}
