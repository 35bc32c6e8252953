using System.Net;
using System.Text.RegularExpressions;

namespace PemiLumo.Server.Tests.Support;

/// <summary>A cookie-keeping client that fills in the membership forms as a browser would: GET the page, post with its token.</summary>
public sealed partial class MembershipBrowser(HttpClient http)
{
    public HttpClient Http => http;

    public async Task<(HttpStatusCode Status, string Html)> GetAsync(string path)
    {
        using var response = await http.GetAsync(path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Opens <paramref name="path"/>, takes the form's antiforgery token and posts the fields back to the same address.</summary>
    public async Task<(HttpStatusCode Status, string Html)> SubmitAsync(string path, Dictionary<string, string> fields, bool withToken = true)
    {
        var (_, page) = await GetAsync(path);
        var form = new Dictionary<string, string>(fields);
        if (withToken)
        {
            var token = TokenField().Match(page);
            Assert.True(token.Success, "no antiforgery token on " + path);
            form[token.Groups[1].Value] = WebUtility.HtmlDecode(token.Groups[2].Value);
        }
        using var response = await http.PostAsync(path, new FormUrlEncodedContent(form));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]+)\">")]
    private static partial Regex TokenField();
}
