/*
 * Sends malformed, oversized, unauthorised and misaddressed requests to a running server and
 * checks that each is answered with a JSON envelope under a fitting HTTP status. One theory walks
 * a static table of rows; each row becomes a raw request, so the target and header text are under
 * the test's control. The Authorization column holds either literal header text or a marker that
 * the test resolves when it runs.
 */
using System.Text;
using System.Text.Json;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class BadInputTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Markers stand in for what the static table can't hold: a token needs a login on the running
    /// server, and a missing header differs from an empty one. They are matched by equality, so no
    /// row may use these texts as a real header value.
    /// </summary>
    const string Valid = "<valid>";
    const string NoHeader = "<none>";

    static string Long(int n) => new('a', n);

    /// <summary>
    /// The sizes matter by field: 257 letters in id or pw give 400, while a valid pair beside a
    /// 70,000-letter pad gives 413, because the body as a whole is too large.
    /// </summary>
    public static TheoryData<string, string, string, string?, int> Cases => new()
    {
        // method, target, Authorization (or marker), body → HTTP status; every answer is code 9999 or 9001 below
        { "POST", "/api/auth/login", "", """{"id":"pemilumo", """, 400 },
        { "POST", "/api/auth/login", "", "[1,2]", 400 },
        { "POST", "/api/auth/login", "", "", 400 },
        { "POST", "/api/auth/login", "", """{"id":"pemilumo"}""", 400 },
        { "POST", "/api/auth/login", "", """{"id":5,"pw":"pemi1234!"}""", 400 },
        { "POST", "/api/auth/login", "", """{"id":null,"pw":"pemi1234!"}""", 400 },
        { "POST", "/api/auth/login", "", $$"""{"id":"{{Long(257)}}","pw":"x"}""", 400 },
        { "POST", "/api/auth/login", "", $$"""{"id":"pemilumo","pw":"{{Long(257)}}"}""", 400 },
        { "POST", "/api/auth/login", "", $$"""{"id":"pemilumo","pw":"pemi1234!","pad":"{{Long(70_000)}}"}""", 413 },
        { "POST", "/api/auth/refresh", "", "{}", 400 },
        { "POST", "/api/auth/refresh", "", """{"refreshToken":"made-up"}""", 401 },
        { "GET", "/api/contents/resource/PELU404/ASSET_BOOK", Valid, null, 404 },
        { "GET", "/api/contents/resource/PELU001/VIDEO", Valid, null, 404 },
        { "GET", "/api/contents/collection/WIN", Valid, null, 404 },
        { "GET", "/api/contents/collection/AOS", "garbage", null, 401 },
        { "GET", "/api/contents/collection/AOS", NoHeader, null, 401 },
        { "POST", "/api/user/record/reading/list", "", "", 401 },
        { "POST", "/api/user/record/reading/list", Long(600), "", 401 },
        { "POST", "/api/user/record/reading/PELU001/LISTENING", "Bearer nonsense", "", 401 },
        { "GET", "/contents/../catalog.json", "", null, 400 },
        { "GET", "/contents/audio/../../../../etc/passwd", "", null, 400 },
        { "GET", "/contents/..%2F..%2Fcatalog.json", "", null, 400 },
        { "GET", "/contents/audio%2FPELU001_listening.mp3", "", null, 400 },
        { "GET", "/contents/%2e%2e/catalog.json", "", null, 400 },
        { "GET", "/contents/audio\\..\\catalog.json", "", null, 400 },
        { "GET", "/api/auth/login", "", null, 405 },
        { "POST", "/api/nothing/here", "", "", 404 },
    };

    [Theory, MemberData(nameof(Cases))]
    public async Task Bad_requests_get_an_envelope_with_a_fitting_status(string method, string target, string auth, string? body, int status)
    {
        var headers = new List<(string, string)> { ("Content-Type", "application/json"), ("accept", "application/json"), ("collectionSno", "PELU") };
        if (auth == Valid)
        {
            // Each valid row signs in anew, so its 404 comes from the path and not from a refused
            // token.
            var client = fx.NewClient();
            await client.LoginAsync("pemilumo", "pemi1234!");
            headers.Add(("Authorization", client.AccessToken!));
        }
        else if (auth != NoHeader)
            headers.Add(("Authorization", auth));

        // HttpClient would collapse dot segments such as /contents/../catalog.json before sending,
        // and the server would never see them.
        var (got, head, text) = await RawHttp.SendAsync(fx.Server.BaseUrl, method, target, headers,
            body is null ? null : Encoding.UTF8.GetBytes(body));

        Assert.Equal(status, got);
        Assert.Contains("Content-Type: application/json", head, StringComparison.OrdinalIgnoreCase);
        using var envelope = JsonDocument.Parse(text);
        var code = envelope.RootElement.GetProperty("resultCode").GetString();
        // The envelope code follows the status: 401 rows expect 9001, and the others, such as 405
        // or 413, expect 9999.
        Assert.Equal(status == 401 ? "9001" : "9999", code);
        Assert.False(string.IsNullOrEmpty(envelope.RootElement.GetProperty("resultMsg").GetString()));
        Assert.DoesNotContain("Exception", text);
        // Lines of /etc/passwd start with an account name, so this text in the answer would mean
        // that a traversal row had reached the file.
        Assert.DoesNotContain("root:", text);
    }
}
