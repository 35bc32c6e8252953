/*
 * Tests WebRequest against LocalPageServer: what goes out, how an answer or a failure is reported,
 * and how a download reaches the disk. The /echo handler turns a request into text, which Run
 * fetches and Headers takes apart again, so assertions see what the server received. Tests of slow
 * or broken transfers map their own handler and steer it with TaskCompletionSource objects or an
 * abort, not with guessed delays. Run returns the finished request whatever its outcome, so
 * failures are read from its properties and not caught as exceptions.
 */
using System.Text;
using PemiLumo.Engine.Web;

namespace PemiLumo.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    readonly LocalPageServer server = new();

    public WebRequestTests()
    {
        // The answer's first line is method|length|body and each further line is one header as
        // name=value. The bodies used here hold no line break, so splitting at '\n' keeps that
        // first line whole.
        server.Map("/echo", async c =>
        {
            using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            var lines = new StringBuilder();
            lines.Append(c.Request.HttpMethod).Append('|').Append(c.Request.ContentLength64).Append('|').Append(body).Append('\n');
            foreach (string key in c.Request.Headers.AllKeys!)
                lines.Append(key).Append('=').Append(c.Request.Headers[key]).Append('\n');
            await LocalPageServer.Answer(c, lines.ToString());
        });
    }

    public void Dispose() => server.Dispose();

    static async Task<WebRequest> Run(WebRequest request)
    {
        await request.SendAsync();
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// Skips the method line and splits at the first '=' only, so a value may contain '=' and an
    /// empty value becomes "" instead of a missing part. Names are compared without case, since
    /// "accept" may come back as "Accept".
    /// </summary>
    static Dictionary<string, string> Headers(string echo) =>
        echo.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.OrdinalIgnoreCase);

    [Fact]
    public async Task Headers_are_sent_as_given_including_an_empty_value_and_a_bare_token()
    {
        using var r = new WebRequest(server.Url("/echo"), "POST");
        r.SetRequestHeader("Content-Type", "application/json");
        r.SetRequestHeader("accept", "application/json");
        // A token without a scheme such as "Bearer" is not the usual form of this header, so a
        // strict header parser could reject or change it; it must arrive untouched.
        r.SetRequestHeader("Authorization", "tok.en-123");
        r.SetRequestHeader("deviceSN", "");
        await Run(r);
        var h = Headers(r.Text);
        Assert.Equal("application/json", h["Content-Type"]);
        Assert.Equal("application/json", h["Accept"]);
        Assert.Equal("tok.en-123", h["Authorization"]);
        // Presence is checked apart from the value, because a client that drops empty headers is
        // the failure looked for here.
        Assert.True(h.ContainsKey("deviceSN"));
        Assert.Equal("", h["deviceSN"]);
    }

    /// <summary>
    /// The length in the second row is in UTF-8 bytes: 7 for {"id":" plus 6 for the two Korean
    /// letters plus 2 for "} gives 15. Without a body the length must be 0.
    /// </summary>
    [Theory]
    [InlineData("POST", null, "POST|0|")]
    [InlineData("POST", "{\"id\":\"한글\"}", "POST|15|{\"id\":\"한글\"}")]
    [InlineData("GET", null, "GET|0|")]
    public async Task Method_and_body_reach_the_server(string method, string? body, string firstLine)
    {
        using var r = new WebRequest(server.Url("/echo"), method);
        if (body != null) r.SetBody(body);
        await Run(r);
        Assert.Equal(WebRequestOutcome.Completed, r.Outcome);
        Assert.Equal(firstLine, r.Text.Split('\n')[0]);
    }

    [Fact]
    public async Task An_error_status_is_an_answer_not_a_transport_failure()
    {
        server.MapText("/fail", "{\"resultCode\":\"9999\"}", "application/json", 500);
        using var r = await Run(new WebRequest(server.Url("/fail")));
        Assert.Equal(WebRequestOutcome.Completed, r.Outcome);
        Assert.Equal(500, r.StatusCode);
        Assert.Null(r.Error);
        Assert.Equal("{\"resultCode\":\"9999\"}", r.Text);
    }

    [Fact]
    public async Task A_refused_connection_ends_with_error_text_and_no_body()
    {
        // The port was just found free and nothing is started on it, so the connection is refused
        // at once. Status 0 means that no answer came.
        using var r = await Run(new WebRequest($"http://127.0.0.1:{PemiLumo.Base.LoopbackPort.Free()}/x"));
        Assert.Equal(WebRequestOutcome.ConnectionError, r.Outcome);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
        Assert.Empty(r.Data);
        Assert.Equal(0, r.StatusCode);
    }

    [Fact]
    public async Task A_slow_answer_times_out()
    {
        // The handler stays blocked until the request has finished, so only the 200 ms limit can
        // end it. Setting the result afterwards lets the waiting handler run out.
        var release = new TaskCompletionSource();
        server.Map("/slow", async c => { await release.Task; await LocalPageServer.Answer(c, "late"); });
        using var r = new WebRequest(server.Url("/slow")) { Timeout = TimeSpan.FromMilliseconds(200) };
        await Run(r);
        release.SetResult();
        Assert.Equal(WebRequestOutcome.TimedOut, r.Outcome);
        Assert.Contains("timeout", r.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_download_reports_progress_and_lands_whole()
    {
        var payload = new byte[300_000];
        // The fixed seed gives the same bytes on each run, and varied bytes reveal a lost or
        // swapped block that zeros would hide.
        new Random(7).NextBytes(payload);
        // These two signals hold the transfer at its middle: the server sets halfSent after
        // 150,000 bytes and sends the rest only once the test sets goOn.
        var halfSent = new TaskCompletionSource();
        var goOn = new TaskCompletionSource();
        server.Map("/file", async c =>
        {
            c.Response.ContentLength64 = payload.Length;
            await c.Response.OutputStream.WriteAsync(payload.AsMemory(0, 150_000));
            await c.Response.OutputStream.FlushAsync();
            halfSent.SetResult();
            await goOn.Task;
            await c.Response.OutputStream.WriteAsync(payload.AsMemory(150_000));
            c.Response.Close();
        });
        string dir = Directory.CreateTempSubdirectory().FullName;
        // The folder "sub" does not exist yet, so the request has to create it.
        string path = Path.Combine(dir, "sub", "book.zip");
        using var r = new WebRequest(server.Url("/file")) { DownloadPath = path };
        var task = r.SendAsync();
        await halfSent.Task;
        // halfSent says only that the server has written; the client may still be reading. The
        // loop gives it up to five seconds, and if that is not enough the range check below fails.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (r.ReceivedBytes < 150_000 && DateTime.UtcNow < deadline) await Task.Delay(5);
        // 150,000 of 300,000 bytes is 0.5; the small range allows for float rounding.
        Assert.InRange(r.Progress, 0.49f, 0.51f);
        // The target path must stay empty during the transfer, so whoever finds a file there finds
        // a complete one.
        Assert.False(File.Exists(path));
        goOn.SetResult();
        await task;
        Assert.Equal(WebRequestOutcome.Completed, r.Outcome);
        Assert.Equal(1f, r.Progress);
        Assert.Equal(payload, await File.ReadAllBytesAsync(path));
        Assert.Empty(r.Data);
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task A_download_cut_short_leaves_no_file()
    {
        server.Map("/cut", async c =>
        {
            // The header promises 100,000 bytes but the connection is dropped after 10,000, so the
            // client can tell that the body is incomplete.
            c.Response.ContentLength64 = 100_000;
            await c.Response.OutputStream.WriteAsync(new byte[10_000]);
            await c.Response.OutputStream.FlushAsync();
            c.Response.Abort();
        });
        string dir = Directory.CreateTempSubdirectory().FullName;
        string path = Path.Combine(dir, "book.zip");
        using var r = await Run(new WebRequest(server.Url("/cut")) { DownloadPath = path });
        Assert.Equal(WebRequestOutcome.ConnectionError, r.Outcome);
        // The whole folder is checked, not just book.zip, so a partial file left under another
        // name fails the test too.
        Assert.Empty(Directory.GetFiles(dir));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public void Addresses_that_are_not_http_are_refused(string url) =>
        Assert.ThrowsAny<ArgumentException>(() => new WebRequest(url));
}
