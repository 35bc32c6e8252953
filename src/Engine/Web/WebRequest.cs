using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace PemiLumo.Engine.Web;

/// <summary>
/// One HTTP request with a buffered answer (text or bytes) or a file download with progress.
/// All requests share one connection pool. An HTTP error status is a completed request;
/// only transport faults, timeouts and cancellation leave <see cref="Error"/> set.
/// </summary>
public sealed class WebRequest : IDisposable
{
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        UseCookies = false,
    })
    {
        // Each request sets its own limit; none by default.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    readonly List<KeyValuePair<string, string>> headers = [];
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "cancelled, not disposed: the request task may still read its token (see Dispose)")]
    readonly CancellationTokenSource cancel = new();
    Task? running;
    volatile WebRequestOutcome outcome;
    long receivedBytes;
    long expectedBytes = -1;
    byte[] data = [];

    public WebRequest(string url, string method = "GET")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an http(s) address: {url}", nameof(url));
        Url = url;
        Method = method;
    }

    public string Url { get; }

    /// <summary>HTTP method; may be changed until the request is sent.</summary>
    public string Method { get; set; }

    /// <summary>Request body; null sends none (a POST then sends an empty body).</summary>
    public byte[]? Body { get; set; }

    /// <summary>Give up after this long; null waits until the transport ends.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>When set, the answer body goes to this file instead of memory (written beside it, then moved in place).</summary>
    public string? DownloadPath { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => headers;

    public bool IsDone => outcome != WebRequestOutcome.InProgress;
    public WebRequestOutcome Outcome => outcome;

    /// <summary>Transport error text when no answer arrived; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>HTTP status of the answer; 0 while none has arrived.</summary>
    public int StatusCode { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Bytes of the answer body received so far.</summary>
    public long ReceivedBytes => Interlocked.Read(ref receivedBytes);

    /// <summary>Announced length of the answer body, or -1 when the server gave none.</summary>
    public long ExpectedBytes => Interlocked.Read(ref expectedBytes);

    /// <summary>0 to 1 while a body of known length arrives; 1 when done.</summary>
    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            long total = ExpectedBytes;
            return total > 0 ? Math.Clamp((float)ReceivedBytes / total, 0f, 1f) : 0f;
        }
    }

    /// <summary>The buffered answer body (empty for downloads to a file).</summary>
    public byte[] Data => data;

    /// <summary>The buffered answer body decoded as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(data);

    public void SetBody(string text) => Body = Encoding.UTF8.GetBytes(text);

    /// <summary>Adds a header, kept in the order given. Values are sent as they are (no scheme word added).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (running != null) throw new InvalidOperationException("Headers cannot change after the request was sent.");
        headers.Add(new(name, value ?? ""));
    }

    /// <summary>Starts the request once; later calls return the same task. The task never throws.</summary>
    public Task SendAsync()
    {
        lock (headers)
            return running ??= Task.Run(RunAsync);
    }

    public void Abort() => cancel.Cancel();

    async Task RunAsync()
    {
        using var timeout = Timeout is { } limit ? new CancellationTokenSource(limit) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timeout.Token);
        try
        {
            using var message = BuildMessage();
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            ResponseHeaders = CollectHeaders(response);
            Interlocked.Exchange(ref expectedBytes, response.Content.Headers.ContentLength ?? -1);
            await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            // A HEAD answer announces the length of a body it never sends.
            if (Method == "HEAD")
                data = [];
            else if (DownloadPath != null)
                await DownloadAsync(body, DownloadPath, linked.Token).ConfigureAwait(false);
            else
                data = await BufferAsync(body, linked.Token).ConfigureAwait(false);
            outcome = WebRequestOutcome.Completed;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            Fail(WebRequestOutcome.TimedOut, $"Request timeout after {Timeout!.Value.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            Fail(WebRequestOutcome.Cancelled, "Request aborted");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            Fail(WebRequestOutcome.ConnectionError, DescribeTransportError(e));
        }
    }

    void Fail(WebRequestOutcome how, string text)
    {
        Error = text;
        data = [];
        outcome = how;
    }

    HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        string? contentType = null;
        foreach (var (name, value) in headers)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) { contentType = value; continue; }
            message.Headers.TryAddWithoutValidation(name, value);
        }
        bool wantsContent = Body != null || contentType != null || Method is "POST" or "PUT" or "PATCH";
        if (wantsContent)
        {
            message.Content = new ByteArrayContent(Body ?? []);
            if (contentType != null) message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return message;
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) all[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) all[h.Key] = string.Join(", ", h.Value);
        return all;
    }

    const int MaxPresizedBuffer = 1 << 20;

    async Task<byte[]> BufferAsync(Stream body, CancellationToken token)
    {
        long expected = ExpectedBytes;
        // The announced length sizes the buffer only up to a point: the body may be shorter than it says.
        using var memory = expected > 0 ? new MemoryStream((int)Math.Min(expected, MaxPresizedBuffer)) : new MemoryStream();
        await CopyCountingAsync(body, memory, token).ConfigureAwait(false);
        return memory.ToArray();
    }

    async Task DownloadAsync(Stream body, string path, CancellationToken token)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string part = full + ".part";
        try
        {
            await using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                await CopyCountingAsync(body, file, token).ConfigureAwait(false);
            File.Move(part, full, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
    }

    async Task CopyCountingAsync(Stream from, Stream to, CancellationToken token)
    {
        var buffer = new byte[81920];
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            Interlocked.Add(ref receivedBytes, n);
        }
    }

    static string DescribeTransportError(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return ReferenceEquals(inner, e) ? e.Message : $"{e.Message} ({inner.Message})";
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Aborts a running request; the source is left undisposed because the request task may still read its token.</summary>
    public void Dispose()
    {
        if (!IsDone) cancel.Cancel();
    }
}
