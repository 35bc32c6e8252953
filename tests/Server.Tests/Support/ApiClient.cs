/*
 * Plays one device of the app against the server and remembers its tokens between calls. The other
 * request methods go through SendAsync, which adds the headers and returns the parsed Answer.
 * LoginAsync and RefreshAsync store new tokens on success, and later calls send the access token
 * by default, so the order of calls matters.
 */
using System.Text;

namespace PemiLumo.Server.Tests.Support;

/// <summary>Sends requests with the app's headers: Content-Type, accept, Authorization (bare token), deviceSN, appVer, collectionSno.</summary>
public sealed class ApiClient(HttpClient http, string deviceSn = "AA:BB:CC:00:00:01")
{
    public HttpClient Http => http;
    public string DeviceSn { get; set; } = deviceSn;
    public string? AccessToken { get; set; } = "";
    public string? RefreshToken { get; set; }

    /// <summary>Client address sent as X-Forwarded-For (read by a server that trusts forwarded headers).</summary>
    public string? ForwardedFor { get; set; }

    public async Task<Answer> SendAsync(HttpMethod method, string path, string? body = null, bool authHeaders = true, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // A POST without a body still gets empty content, because Content-Type can only be sent
        // along with content.
        if (body is not null || method == HttpMethod.Post)
            request.Content = new StringContent(body ?? "", Encoding.UTF8, "application/json");
        request.Headers.TryAddWithoutValidation("accept", "application/json");
        if (authHeaders)
        {
            // A token passed in replaces the stored one for this request only. With neither, the
            // header value is empty.
            request.Headers.TryAddWithoutValidation("Authorization", token ?? AccessToken ?? "");
            request.Headers.TryAddWithoutValidation("deviceSN", DeviceSn);
            request.Headers.TryAddWithoutValidation("appVer", "1.0.0");
        }
        // Sent even when authHeaders is false; that switch drops only the three headers above.
        request.Headers.TryAddWithoutValidation("collectionSno", "PELU");
        if (ForwardedFor is not null)
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", ForwardedFor);
        using var response = await http.SendAsync(request);
        return await Answer.ReadAsync(response);
    }

    public Task<Answer> PostAsync(string path, string? body = null, string? token = null) =>
        SendAsync(HttpMethod.Post, path, body, token: token);

    public Task<Answer> GetAsync(string path, string? token = null) => SendAsync(HttpMethod.Get, path, token: token);

    /// <summary>Logs in and keeps the tokens of a successful answer.</summary>
    public async Task<Answer> LoginAsync(string id, string pw)
    {
        var answer = await PostAsync("/api/auth/login", System.Text.Json.JsonSerializer.Serialize(new { id, pw }));
        // A refused login leaves the earlier tokens in place, so a test can go on using the old
        // session.
        if (answer.Code == "0")
        {
            AccessToken = answer.Str("token", "accessToken");
            RefreshToken = answer.Str("token", "refreshToken");
        }
        return answer;
    }

    /// <summary>Refreshes like the app: the new access token from resultData, the replacement refresh token from its header.</summary>
    public async Task<Answer> RefreshAsync()
    {
        var answer = await PostAsync("/api/auth/refresh", System.Text.Json.JsonSerializer.Serialize(new { refreshToken = RefreshToken }));
        if (answer.Code == "0")
        {
            // Here resultData is the token string itself, not an object as in the login answer.
            AccessToken = answer.Data.GetString();
            // Without this header the old refresh token stays in use; with two values Single
            // throws.
            if (answer.Headers.TryGetValues("refreshToken", out var values))
                RefreshToken = values.Single();
        }
        return answer;
    }
}
