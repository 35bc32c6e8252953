using System.Net;
using System.Text;

namespace PemiLumo.App.Tests.Login;

/// <summary>
/// A server that answers from a script: each request's path picks a status and body; a path the script gives no
/// answer for is accepted and held open without an answer until the server is disposed.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    /// <summary>A successful app init for the day theme, with no store version to compare.</summary>
    public const string APP_INIT_OK = """{"resultTime":"t","resultCode":"0","resultMsg":"","resultData":{"appVersionList":[],"holiday":"","dayNight":"DAY"}}""";

    readonly HttpListener listener = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "cancelled, not disposed: the serving loop may still read its token")]
    readonly CancellationTokenSource closing = new();

    /// <summary>Every request answered with one status and body.</summary>
    public ScriptedServer(int status, string body) : this(_ => (status, body)) { }

    public ScriptedServer(Func<string, (int Status, string Body)?> script)
    {
        int port = PemiLumo.Base.LoopbackPort.Free();
        Origin = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Origin + "/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                try { c = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                _ = Task.Run(() => AnswerAsync(c, script(c.Request.Url!.AbsolutePath)));
            }
        });
    }

    public string Origin { get; }

    async Task AnswerAsync(HttpListenerContext c, (int Status, string Body)? answer)
    {
        try
        {
            if (answer is not { } a)
            {
                await Task.Delay(Timeout.Infinite, closing.Token);
                return;
            }
            c.Response.StatusCode = a.Status;
            c.Response.ContentType = "application/json; charset=utf-8";
            await c.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(a.Body));
            c.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException)
        {
            // The server is closing.
        }
    }

    public void Dispose()
    {
        closing.Cancel();
        listener.Close();
    }
}
