/*
 * Serves HTTP on a free loopback port from a table of handlers that tests fill and may change
 * while it runs. The constructor starts listening and LoopAsync hands each request to its own
 * task, so a handler that waits on purpose does not hold up others. Dispose stops the loop by
 * closing the listener.
 */
using System.Net;
using System.Text;

namespace PemiLumo.Engine.Tests.Web;

/// <summary>A tiny HTTP server on 127.0.0.1 whose answers the tests choose per path.</summary>
public sealed class LocalPageServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Dictionary<string, Func<HttpListenerContext, Task>> routes = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "cancelled, not disposed: the serving loop may still read its token")]
    readonly CancellationTokenSource stop = new();

    public LocalPageServer()
    {
        Port = PemiLumo.Base.LoopbackPort.Free();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(LoopAsync);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Map(string path, Func<HttpListenerContext, Task> handler)
    {
        // Request tasks read the table while tests write it, hence the lock. Mapping a path again
        // replaces its handler.
        lock (routes) routes[path] = handler;
    }

    public void MapText(string path, string body, string type = "text/html; charset=utf-8", int status = 200) =>
        Map(path, c => Answer(c, body, type, status));

    public static async Task Answer(HttpListenerContext c, string body, string type = "text/plain; charset=utf-8", int status = 200)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        // The length counts UTF-8 bytes, not characters: "한글" is 2 characters but 6 bytes.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }

    async Task LoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            // Closing the listener makes the pending wait throw, and that is how the loop normally
            // ends.
            try { c = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                Func<HttpListenerContext, Task>? handler;
                // AbsolutePath leaves out the query, so /a?x=1 finds the handler of /a. The lock
                // covers only the lookup, not the handler's run.
                lock (routes) routes.TryGetValue(c.Request.Url!.AbsolutePath, out handler);
                try
                {
                    if (handler != null) await handler(c);
                    else await Answer(c, "not found", status: 404);
                }
                catch (Exception) { try { c.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
