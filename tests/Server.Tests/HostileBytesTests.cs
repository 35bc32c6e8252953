/*
 * Sends login and refresh bodies that can't be decoded, and chunked requests that break the
 * framing or grow too large, then checks both the answer and the log. Requests are written raw,
 * since an ordinary HTTP client would not send broken framing. The log belongs to the fixture and
 * grows across the cases, so one check counts only new lines while the trace check reads them all.
 */
using System.Text;
using System.Text.Json;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

/// <summary>Bodies a broken or hostile client sends: answered with an envelope and logged in one line, never a trace.</summary>
public sealed class HostileBytesTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    static readonly (string Name, string Value)[] Json = [("Content-Type", "application/json"), ("accept", "application/json")];

    public static TheoryData<string, string> Bodies => new()
    {
        // target, body as hex (raw bytes, so invalid UTF-8 goes out as it is)
        { "/api/auth/login", Hex("{\"id\":\"") + "fffe" + Hex("\",\"pw\":\"x\"}") },
        { "/api/auth/login", Hex("{\"id\":\"pemilumo\",\"pw\":\"\\ud800\"}") },
        { "/api/auth/login", Hex("{\"id\":\"\\udfff\\ud800\",\"pw\":\"x\"}") },
        { "/api/auth/login", Hex("{\"id\":\"") + "eda080" + Hex("\",\"pw\":\"x\"}") },
        { "/api/auth/refresh", Hex("{\"refreshToken\":\"") + "c0af" + Hex("\"}") },
        { "/api/auth/refresh", Hex("{\"refreshToken\":\"abc\\udc00\"}") },
        { "/api/auth/refresh", "ff" + Hex("{}") },
    };

    /// <summary>
    /// Lets valid text and raw bytes be joined as hex: "ff" + Hex("{}") is ff7B7D, three bytes with
    /// the bad one first.
    /// </summary>
    static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    [Theory, MemberData(nameof(Bodies))]
    public async Task Invalid_utf8_and_lone_surrogates_are_a_400_envelope_without_a_trace(string target, string hex)
    {
        var (status, _, body) = await RawHttp.SendAsync(fx.Server.BaseUrl, "POST", target, Json, Convert.FromHexString(hex));

        Assert.Equal(400, status);
        Assert.Equal("9999", JsonDocument.Parse(body).RootElement.GetProperty("resultCode").GetString());
        AssertNoTrace();
    }

    /// <summary>
    /// The first body has zz where a hexadecimal chunk size belongs. The second is well formed, but
    /// its 20 chunks of hex 1000, or 4,096 bytes, add up to 81,920.
    /// </summary>
    public static TheoryData<string, int> Mistakes => new()
    {
        // raw request after the request line's headers, expected status
        { "Transfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n", 400 },
        { "Transfer-Encoding: chunked\r\n\r\n" + string.Concat(Enumerable.Repeat("1000\r\n" + new string('a', 4096) + "\r\n", 20)) + "0\r\n\r\n", 413 },
    };

    [Theory, MemberData(nameof(Mistakes))]
    public async Task Client_mistakes_log_one_line_without_a_trace(string rest, int expected)
    {
        // Remembers where the log stood, so lines from earlier cases don't count towards the
        // single line expected below.
        var before = fx.Log.Lines.Count;
        var (status, _, body) = await RawHttp.SendRawAsync(fx.Server.BaseUrl,
            "POST /api/auth/login HTTP/1.1\r\nHost: x\r\nConnection: close\r\nContent-Type: application/json\r\n" + rest);

        Assert.Equal(expected, status);
        Assert.Equal("9999", JsonDocument.Parse(body).RootElement.GetProperty("resultCode").GetString());
        Assert.Single(Shown(fx.Log.Lines.Skip(before)));
        AssertNoTrace();
    }

    /// <summary>The lines an operator sees: the server logs warnings and errors.</summary>
    static IEnumerable<string> Shown(IEnumerable<string> lines) =>
        lines.Where(l => l.Contains(" Warning ", StringComparison.Ordinal) || l.Contains(" Error ", StringComparison.Ordinal)
                         || l.Contains(" Critical ", StringComparison.Ordinal));

    /// <summary>
    /// Stack frames in a .NET trace start with this indented "at". The whole log is searched, so a
    /// trace left by an earlier case fails this one too.
    /// </summary>
    void AssertNoTrace() =>
        Assert.DoesNotContain(Shown(fx.Log.Lines), l => l.Contains("   at ", StringComparison.Ordinal));
}
