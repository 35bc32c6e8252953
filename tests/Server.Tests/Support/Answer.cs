/*
 * Turns an HTTP response into a value that tests can compare, and fails the test at once when the
 * response is not a JSON envelope.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace PemiLumo.Server.Tests.Support;

/// <summary>An API answer read as the app reads it: HTTP status plus the four envelope members.</summary>
public sealed record Answer(int Status, string Code, string Msg, JsonElement Data, HttpResponseHeaders Headers, string Body)
{
    public static async Task<Answer> ReadAsync(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsStringAsync();
        // The message shows status and body, since an HTML or empty answer would otherwise fail
        // later as a bare parse error.
        Assert.True(response.Content.Headers.ContentType?.MediaType == "application/json",
            $"not JSON ({(int)response.StatusCode}): {body}");
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.String, root.GetProperty("resultTime").ValueKind);
        Assert.Equal(JsonValueKind.String, root.GetProperty("resultMsg").ValueKind);
        // The clone outlives the document, which is disposed on return.
        return new Answer((int)response.StatusCode, root.GetProperty("resultCode").GetString()!, root.GetProperty("resultMsg").GetString()!,
            root.GetProperty("resultData").Clone(), response.Headers, body);
    }

    public string Str(params string[] path)
    {
        // Walks down by member name: Str("token", "accessToken") reads
        // resultData.token.accessToken. A missing member throws and so fails the test.
        var e = Data;
        foreach (var p in path)
            e = e.GetProperty(p);
        return e.GetString()!;
    }
}
