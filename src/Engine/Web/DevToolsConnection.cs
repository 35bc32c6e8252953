/*
 * Carries DevTools commands and events over one WebSocket. ConnectAsync opens the socket and
 * starts the receive loop, so it has to come before SendAsync. Each command gets a number and a
 * waiter in a shared table; the loop reassembles incoming messages and Dispatch matches answers to
 * waiters by that number, passing messages without one on as events. An answer, a timeout or the
 * end of the loop can settle a waiter.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PemiLumo.Engine.Web;

/// <summary>A DevTools protocol connection: numbered commands with awaited answers, and events for every session.</summary>
internal sealed class DevToolsConnection : IAsyncDisposable
{
    readonly ClientWebSocket socket = new();
    /// <summary>
    /// Removing an entry grants the right to settle its waiter, so a late answer and a timeout
    /// cannot both do it.
    /// </summary>
    readonly ConcurrentDictionary<int, TaskCompletionSource<JsonElement>> pending = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "a send still in flight at DisposeAsync releases it afterwards")]
    readonly SemaphoreSlim sendLock = new(1, 1);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "cancelled, not disposed: the receive loop may still read its token")]
    readonly CancellationTokenSource stop = new();
    int nextId;
    Task? receiving;

    /// <summary>Raised on the receive thread with (method, params, sessionId or null).</summary>
    public event Action<string, JsonElement, string?>? EventReceived;

    /// <summary>Raised once when the socket closes or fails.</summary>
    public event Action? Disconnected;

    public async Task ConnectAsync(Uri address, TimeSpan timeout)
    {
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        // The limit covers the handshake only; the loop starts afterwards because it runs only
        // while the socket is open.
        using var limit = new CancellationTokenSource(timeout);
        await socket.ConnectAsync(address, limit.Token).ConfigureAwait(false);
        receiving = Task.Run(ReceiveLoopAsync);
    }

    public bool IsOpen => socket.State == WebSocketState.Open;

    /// <summary>Sends one command and waits for its result; a protocol error becomes <see cref="DevToolsException"/>.</summary>
    public async Task<JsonElement> SendAsync(string method, object? parameters = null, string? sessionId = null, TimeSpan? timeout = null)
    {
        // Increment returns the new value, so ids start at 1 and stay distinct across concurrent
        // callers.
        int id = Interlocked.Increment(ref nextId);
        // Without this option, the awaiting caller could resume inside the receive loop and hold
        // up later messages.
        var waiter = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the send, since the answer may arrive before the send call returns.
        pending[id] = waiter;
        var message = new JsonObject { ["id"] = id, ["method"] = method };
        if (parameters != null) message["params"] = JsonSerializer.SerializeToNode(parameters);
        if (sessionId != null) message["sessionId"] = sessionId;
        byte[] bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        // The socket permits one outstanding send at a time, so callers queue here.
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (!IsOpen) throw new DevToolsException(method, "the browser connection is closed");
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            pending.TryRemove(id, out _);
            throw new DevToolsException(method, e.Message);
        }
        finally
        {
            sendLock.Release();
        }
        // The clock starts once the send is finished, so time spent queueing for the lock does not
        // count.
        using var limit = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(10));
        using var reg = limit.Token.Register(() =>
        {
            if (pending.TryRemove(id, out var w)) w.TrySetException(new DevToolsException(method, "no answer in time"));
        });
        return await waiter.Task.ConfigureAwait(false);
    }

    async Task ReceiveLoopAsync()
    {
        // Longer messages take several reads: one of 150,000 bytes needs at least three, collected
        // until EndOfMessage.
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
            {
                var part = await socket.ReceiveAsync(buffer, stop.Token).ConfigureAwait(false);
                if (part.MessageType == WebSocketMessageType.Close) break;
                message.Write(buffer, 0, part.Count);
                if (!part.EndOfMessage) continue;
                // GetBuffer returns the whole backing array without copying, so the slice must
                // stop at Length.
                Dispatch(message.GetBuffer().AsSpan(0, (int)message.Length));
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        finally
        {
            // No more answers can be read now, so remaining waiters fail at once instead of
            // running into their timeouts.
            foreach (var id in pending.Keys)
                if (pending.TryRemove(id, out var w)) w.TrySetException(new DevToolsException("", "the browser connection closed"));
            Disconnected?.Invoke();
        }
    }

    void Dispatch(ReadOnlySpan<byte> text)
    {
        // The document is disposed on return, so elements handed out must be cloned first.
        using var doc = JsonDocument.Parse(text.ToArray());
        var root = doc.RootElement;
        if (root.TryGetProperty("id", out var idElement))
        {
            // An answer arriving after its command timed out finds no waiter and is dropped.
            if (!pending.TryRemove(idElement.GetInt32(), out var waiter)) return;
            if (root.TryGetProperty("error", out var error))
                waiter.TrySetException(new DevToolsException("", error.TryGetProperty("message", out var m) ? m.GetString() ?? "" : error.ToString()));
            else
                waiter.TrySetResult(root.TryGetProperty("result", out var result) ? result.Clone() : default);
            return;
        }
        if (root.TryGetProperty("method", out var method))
        {
            string? session = root.TryGetProperty("sessionId", out var s) ? s.GetString() : null;
            var parameters = root.TryGetProperty("params", out var p) ? p.Clone() : default;
            // Handlers run inside the receive loop: one that blocks on SendAsync stalls the
            // reading of its own answer until the timeout.
            EventReceived?.Invoke(method.GetString() ?? "", parameters, session);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Ends a pending receive or send, which lets the loop run its cleanup.
        stop.Cancel();
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        // WhenAny caps the wait at 500 ms and does not rethrow a loop failure; the task is null if
        // connecting never succeeded.
        if (receiving != null) await Task.WhenAny(receiving, Task.Delay(500)).ConfigureAwait(false);
        socket.Dispose();
    }
}

/// <summary>A DevTools command that failed or got no answer.</summary>
public sealed class DevToolsException(string method, string message)
    : Exception(string.IsNullOrEmpty(method) ? message : $"{method}: {message}");
