using System.Collections.Concurrent;
using System.Net;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>
/// A small HTTP server on 127.0.0.1 for the streamed player: range requests, a throttled body, and
/// the failures a real server shows (404, 500, a web page instead of audio, a body cut mid-way, a body
/// that stops sending, a server that dies and comes back on the same port).
/// </summary>
internal sealed class NarrationServer : IDisposable
{
    /// <summary>A cut waiting for the test is made anyway after this, so a player that never gets there still sees it.</summary>
    private static readonly TimeSpan CutWaitLimit = TimeSpan.FromSeconds(10);

    private readonly HttpListener _listener = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "cancelled, not disposed: the serving loop may still read its token")]
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Route> _routes = new();
    private readonly ConcurrentDictionary<HttpListenerResponse, byte> _open = new();
    private readonly object _life = new();

    public NarrationServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = PemiLumo.Base.LoopbackPort.Free();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    /// <summary>Like a server process that died: connections are refused and the ones open are dropped.</summary>
    public void Kill()
    {
        lock (_life)
        {
            if (!_listener.IsListening) return;
            _listener.Stop();
        }
        foreach (var res in _open.Keys) { try { res.Abort(); } catch (Exception) { } }
    }

    /// <summary>The server comes back on the same port.</summary>
    public void Revive()
    {
        lock (_life)
        {
            if (_listener.IsListening) return;
            _listener.Start();
        }
        _ = Task.Run(Loop);
    }

    /// <summary>Range starts asked for, per path, in order.</summary>
    public ConcurrentQueue<(string Path, long Start)> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Serves <paramref name="body"/> at <paramref name="path"/>, at most <paramref name="bytesPerSecond"/> (0 = unthrottled).</summary>
    /// <param name="cutAfter">Each response drops its connection after this many body bytes (-1 = never).</param>
    /// <param name="cutWhen">The first cut waits, holding the connection open, until this completes.</param>
    /// <param name="plain">Answer like a plain server: no ranges (always 200 with the whole body) and, chunked, no length.</param>
    /// <param name="stallAt">Every response that reaches this byte of the file sends nothing more, holding its connection, until <paramref name="stallUntil"/> completes (-1 = never stalls).</param>
    /// <param name="stallUntil">The end of the stall; null = it never ends.</param>
    public void Serve(string path, byte[] body, int bytesPerSecond = 0, string contentType = "audio/mpeg", int status = 200,
        long cutAfter = -1, Task? cutWhen = null, bool plain = false, long stallAt = -1, Task? stallUntil = null)
        => _routes[path] = new Route(body, bytesPerSecond, contentType, status, cutAfter, cutWhen ?? Task.CompletedTask, plain,
            stallAt, stallUntil ?? new TaskCompletionSource().Task);

    private sealed record Route(byte[] Body, int BytesPerSecond, string ContentType, int Status, long CutAfter, Task CutWhen, bool Plain,
        long StallAt, Task StallUntil);

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        _open[res] = 0;
        try
        {
            await Answer(ctx, res);
        }
        finally
        {
            _open.TryRemove(res, out _);
        }
    }

    private async Task Answer(HttpListenerContext ctx, HttpListenerResponse res)
    {
        try
        {
            string path = ctx.Request.Url!.AbsolutePath;
            long start = 0;
            string? range = ctx.Request.Headers["Range"];
            if (range is not null && range.StartsWith("bytes=")) start = long.Parse(range[6..].Split('-')[0]);
            Requests.Enqueue((path, start));
            if (!_routes.TryGetValue(path, out var route))
            {
                res.StatusCode = 404;
                res.Close();
                return;
            }
            if (route.Status != 200)
            {
                res.StatusCode = route.Status;
                res.Close();
                return;
            }
            var body = route.Body;
            res.ContentType = route.ContentType;
            if (route.Plain)
            {
                start = 0;
                range = null;
                res.SendChunked = true;
            }
            else
            {
                res.Headers["Accept-Ranges"] = "bytes";
            }
            if (range is not null)
            {
                if (start >= body.Length) { res.StatusCode = 416; res.Close(); return; }
                res.StatusCode = 206;
                res.Headers["Content-Range"] = $"bytes {start}-{body.Length - 1}/{body.Length}";
            }
            if (!route.Plain) res.ContentLength64 = body.Length - start;
            var output = res.OutputStream;
            long sent = 0;
            int chunk = route.BytesPerSecond > 0 ? Math.Max(256, route.BytesPerSecond / 50) : 64 * 1024;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (long at = start; at < body.Length; at += chunk)
            {
                int n = (int)Math.Min(chunk, body.Length - at);
                if (route.StallAt >= 0 && at <= route.StallAt && route.StallAt < at + n)
                {
                    int before = (int)(route.StallAt - at);
                    await output.WriteAsync(body.AsMemory((int)at, before), _stop.Token);
                    await output.FlushAsync(_stop.Token);
                    await route.StallUntil.WaitAsync(_stop.Token);
                    await output.WriteAsync(body.AsMemory((int)route.StallAt, n - before), _stop.Token);
                    sent += n;
                    continue;
                }
                if (route.CutAfter >= 0 && sent + n > route.CutAfter)
                {
                    await output.WriteAsync(body.AsMemory((int)at, (int)Math.Max(0, route.CutAfter - sent)), _stop.Token);
                    await output.FlushAsync(_stop.Token);
                    try { await route.CutWhen.WaitAsync(CutWaitLimit, _stop.Token); }
                    catch (TimeoutException) { }
                    res.Abort();
                    return;
                }
                await output.WriteAsync(body.AsMemory((int)at, n), _stop.Token);
                sent += n;
                if (route.BytesPerSecond > 0)
                {
                    double due = sent / (double)route.BytesPerSecond;
                    double wait = due - clock.Elapsed.TotalSeconds;
                    if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait), _stop.Token);
                }
            }
            res.Close();
        }
        catch (Exception)
        {
            try { res.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
