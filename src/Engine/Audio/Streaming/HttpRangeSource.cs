/*
 * Downloads a media into one array indexed by media offset and serves random-access reads out of
 * it. Open sends the first request on the caller's thread; after that Pump stores chunks on a
 * worker, while Read copies from finished ranges, waits on _gate for more, or has RestartAt move
 * the download. Each StartFetch takes a new generation number, and Store refuses chunks from an
 * older one. Reader and worker share their state under _gate, and the worker pulses it when bytes,
 * the end or a failure arrive.
 */
using System.Net;
using System.Net.Http.Headers;

namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>
/// An HTTP media fetched with range requests into memory as it plays: reads wait only for the bytes
/// they need, a read far outside what is downloading opens a new range there, and a connection lost
/// mid-body (or a body that stops sending) is asked again from the first missing byte a few times, with
/// growing waits, before the media counts as failed. What has arrived stays readable throughout.
/// </summary>
internal sealed class HttpRangeSource : IByteSource
{
    /// <summary>A read past the download head opens a new range when waiting for the gap would take longer than this.</summary>
    private const double JumpWaitSeconds = 0.2;
    /// <summary>Gaps below this are always waited for: a new request costs more.</summary>
    private const long MinJump = 8 * 1024;
    /// <summary>Largest media held in memory (a narration is a few MB); a server claiming more is refused.</summary>
    private const int MaxMemory = 128 * 1024 * 1024;

    /// <summary>
    /// The client's own timeout is off because a body may take as long as the media plays; Send
    /// limits the wait for headers and Pump the wait between chunks. Decompression is off so that
    /// byte offsets match what the server counts.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Uri _uri;
    private readonly MediaNetworkPolicy _policy;
    private readonly object _gate = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "cancelled, not disposed: fetch tasks may still read its token after Dispose")]
    private readonly CancellationTokenSource _life = new();
    /// <summary>
    /// Half-open ranges of _data that hold real bytes, kept sorted, disjoint and not touching by
    /// AddInterval. Outside them the array has room but no media bytes.
    /// </summary>
    private readonly List<(long Start, long End)> _have = [];
    private byte[] _data = [];
    private long _length = -1;
    /// <summary>
    /// Set once a 206 answer has named the total length. Until then Read does not jump and
    /// Reconnect does not retry.
    /// </summary>
    private bool _rangesWork;
    /// <summary>
    /// Start, head and start time describe the current fetch only; a jump resets them together, so
    /// the rate in GapTooSlow is not mixed with an earlier fetch.
    /// </summary>
    private long _fetchStart;
    private long _fetchHead;
    private long _fetchStartedAt;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "cancelled, not disposed: the fetch it stops may still read its token")]
    private CancellationTokenSource? _fetchCancel;
    private Exception? _failure;
    private int _generation;

    private HttpRangeSource(Uri uri, MediaNetworkPolicy policy)
    {
        _uri = uri;
        _policy = policy;
    }

    /// <summary>Number of range requests sent (tests and benchmarks look at it).</summary>
    public int RequestCount { get; private set; }

    public long Length { get { lock (_gate) return _length; } }

    public double BufferedFraction
    {
        get
        {
            lock (_gate)
            {
                if (_length <= 0) return 0;
                long sum = 0;
                // Ranges do not overlap, so their sizes add up without counting a byte twice:
                // [0,200) and [500,700) of 1000 bytes give 0.4.
                foreach (var (s, e) in _have) sum += e - s;
                return Math.Clamp(sum / (double)_length, 0, 1);
            }
        }
    }

    /// <summary>Sends the first request and waits for its headers; throws <see cref="MediaLoadException"/> for 404, 500, refused connections.</summary>
    public static HttpRangeSource Open(Uri uri, CancellationToken cancel, MediaNetworkPolicy? policy = null)
    {
        var source = new HttpRangeSource(uri, policy ?? MediaNetworkPolicy.Default);
        try
        {
            source.StartFetch(0, cancel, firstRequest: true);
        }
        catch
        {
            source.Dispose();
            throw;
        }
        return source;
    }

    public int Read(long position, Span<byte> destination, CancellationToken cancel)
    {
        lock (_gate)
        {
            while (true)
            {
                cancel.ThrowIfCancellationRequested();
                if (_length >= 0 && position >= _length) return 0;
                // Bytes at hand are looked for before _failure is checked, so a lost connection
                // only stops reads that need something missing. The copy ends with its range, so a
                // read can return fewer bytes than asked for.
                int idx = IntervalAt(position);
                if (idx >= 0)
                {
                    long end = _have[idx].End;
                    int n = (int)Math.Min(destination.Length, end - position);
                    _data.AsSpan((int)position, n).CopyTo(destination);
                    return n;
                }
                if (_failure is not null) throw new MediaLoadException(_failure.Message, _failure);
                bool fetching = _fetchCancel is not null;
                // A jump needs working ranges and one of three cases: nothing is downloading, the
                // position lies before the current fetch and will not be reached by it, or the gap
                // ahead is too slow to wait for.
                if (_rangesWork && (!fetching || position < _fetchStart || GapTooSlow(position)))
                {
                    RestartAt(position);
                }
                else if (!fetching && _length < 0)
                {
                    return 0; // a body without length ended: that is the end
                }
                // Waiting releases _gate so the worker can store. The 200 ms limit matters because
                // cancelling the caller's token does not pulse the gate; each wake also judges the
                // gap again.
                Monitor.Wait(_gate, 200);
            }
        }
    }

    /// <summary>
    /// With 100,000 bytes in 0.5 s the rate is 200,000 per second: a gap of 30,000 takes 0.15 s and
    /// is waited for, one of 50,000 takes 0.25 s and jumps. In the first 50 ms the rate counts as
    /// 0, so a gap above MinJump jumps at once.
    /// </summary>
    private bool GapTooSlow(long position)
    {
        long gap = position - _fetchHead;
        if (gap <= MinJump) return false;
        double seconds = (Environment.TickCount64 - _fetchStartedAt) / 1000.0;
        double rate = seconds > 0.05 ? (_fetchHead - _fetchStart) / seconds : 0;
        return rate <= 0 || gap / rate > JumpWaitSeconds;
    }

    private int IntervalAt(long position)
    {
        for (int i = 0; i < _have.Count; i++)
            if (_have[i].Start <= position && position < _have[i].End) return i;
        return -1;
    }

    /// <summary>
    /// Call with _gate held. The request goes to the thread pool because Send blocks until headers
    /// arrive, which would keep the gate closed to other readers.
    /// </summary>
    private void RestartAt(long position)
    {
        _fetchCancel?.Cancel();
        _fetchCancel = null;
        long start = position;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { StartFetch(start, _life.Token, firstRequest: false); }
            catch (Exception e) { Fail(e); }
        }, null);
        // The fields are set before the queued fetch runs, so the Read loop already sees a
        // download at this position and does not queue a second one.
        _fetchStart = start;
        _fetchHead = start;
        _fetchStartedAt = Environment.TickCount64;
        _fetchCancel = new CancellationTokenSource(); // placeholder until the fetch replaces it
    }

    private void Fail(Exception e)
    {
        lock (_gate)
        {
            // The first failure is kept; later ones do not replace it.
            _failure ??= e is MediaLoadException ? e : new MediaLoadException("the narration could not be loaded: " + e.Message, e);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Requests bytes from <paramref name="start"/> and pumps the body on a worker, which asks again when the body is lost.</summary>
    private void StartFetch(long start, CancellationToken outer, bool firstRequest)
    {
        int generation;
        // The outer token stays linked for the whole body, so cancelling the one given to Open
        // stops the first download even after Open has returned.
        var cts = CancellationTokenSource.CreateLinkedTokenSource(outer, _life.Token);
        lock (_gate)
        {
            // Raising the generation and cancelling the previous fetch belong together: a chunk
            // the old worker had already read is then refused by Store.
            generation = ++_generation;
            _fetchCancel?.Cancel();
            _fetchCancel = cts;
            _fetchStart = start;
            _fetchHead = start;
            _fetchStartedAt = Environment.TickCount64;
        }
        var response = Send(start, cts.Token, firstRequest);
        _ = Task.Run(() => Pump(response, start, generation, cts));
    }

    private HttpResponseMessage Send(long start, CancellationToken cancel, bool firstRequest)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _uri);
        // An open-ended range, sent even from byte 0: a 206 answer shows that ranges work and a
        // 200 that the server ignored the header.
        request.Headers.Range = new RangeHeaderValue(start, null);
        HttpResponseMessage response;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_policy.HeaderTimeout);
        try
        {
            lock (_gate) RequestCount++;
            response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new MediaLoadException($"the server at {_uri.Host} did not answer in time");
        }
        catch (HttpRequestException e)
        {
            throw new MediaLoadException($"cannot reach {_uri.Host}: {e.Message}", e);
        }
        int code = (int)response.StatusCode;
        if (code == 416 && !firstRequest)
        {
            response.Dispose();
            throw new MediaLoadException("the server refused the range request");
        }
        if (code is not (200 or 206))
        {
            response.Dispose();
            throw new MediaLoadException($"the server answered {code} {response.ReasonPhrase} for {_uri.AbsolutePath}");
        }
        lock (_gate)
        {
            long? total = response.Content.Headers.ContentRange?.Length;
            if (code == 206 && total is > 0)
            {
                _rangesWork = true;
                SetLength(total.Value);
            }
            else if (code == 200)
            {
                // A 200 body begins at byte 0, so storing it at a later start would put bytes at
                // wrong offsets.
                if (start > 0)
                {
                    response.Dispose();
                    throw new MediaLoadException("the server does not support range requests");
                }
                long? len = response.Content.Headers.ContentLength;
                if (len is > 0) SetLength(len.Value);
            }
        }
        return response;
    }

    private void SetLength(long length)
    {
        // The limit is checked before the cast to int and the allocation, so a huge claimed length
        // costs no memory. Repeating the known length, as later ranges do, changes nothing.
        if (length > MaxMemory) throw new MediaLoadException($"the media is too large ({length} bytes)");
        if (_length == length) return;
        _length = length;
        if (_data.Length < length) Array.Resize(ref _data, (int)length);
    }

    private async Task Pump(HttpResponseMessage response, long start, int generation, CancellationTokenSource cts)
    {
        // Counts the bytes stored, so after a loss it is the first missing byte, where Reconnect
        // resumes.
        long head = start;
        int attempt = 0;
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                try
                {
                    using (response)
                    await using (var body = await response.Content.ReadAsStreamAsync(cts.Token))
                    {
                        while (true)
                        {
                            // A new timer for each read limits the silence between chunks, not the
                            // time of the whole body.
                            using var stall = CancellationTokenSource.CreateLinkedTokenSource(cts.Token);
                            stall.CancelAfter(_policy.StallTimeout);
                            int n = await body.ReadAsync(buffer, stall.Token);
                            if (n == 0) break;
                            if (!Store(buffer.AsSpan(0, n), head, generation)) return;
                            head += n;
                            attempt = 0; // bytes flow again: a later loss gets its own tries
                        }
                    }
                    long length;
                    lock (_gate) length = _length;
                    if (length < 0 || head >= length)
                    {
                        lock (_gate)
                        {
                            if (length < 0) _length = head;
                            // Null tells Read that nothing is downloading, so a read in a hole
                            // left by an earlier jump can open a new range. Only the current fetch
                            // may clear it.
                            if (generation == _generation) _fetchCancel = null;
                            Monitor.PulseAll(_gate);
                        }
                        return;
                    }
                    throw new IOException("the connection closed before the end of the media");
                }
                catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException && !cts.IsCancellationRequested)
                {
                    response = await Reconnect(head, generation, cts.Token, e, () => ++attempt);
                }
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            // superseded by a seek or closed
        }
        catch (Exception e)
        {
            lock (_gate)
            {
                // An error in a replaced fetch must not set _failure, which would fail reads the
                // newer fetch can still serve.
                if (generation != _generation) return;
            }
            Fail(e);
        }
    }

    /// <summary>Asks for the rest from <paramref name="head"/> after a lost body, waiting longer before each try; throws when the tries run out.</summary>
    private async Task<HttpResponseMessage> Reconnect(long head, int generation, CancellationToken cancel, Exception lost, Func<int> nextAttempt)
    {
        while (true)
        {
            bool canRange;
            lock (_gate) canRange = _rangesWork && generation == _generation;
            // The count lives in Pump, so lost bodies and failed requests use up the same tries
            // until bytes flow again. With Retries at 3, three requests are sent after their waits
            // and the fourth loss throws.
            int attempt = nextAttempt();
            if (!canRange || attempt > _policy.Retries)
                throw new MediaLoadException("the connection to the narration was lost: " + lost.Message, lost);
            await Task.Delay(_policy.Backoff(attempt), cancel);
            try
            {
                return Send(head, cancel, firstRequest: false);
            }
            catch (MediaLoadException e)
            {
                lost = e;
            }
        }
    }

    private bool Store(ReadOnlySpan<byte> bytes, long at, int generation)
    {
        lock (_gate)
        {
            if (generation != _generation) return false;
            if (_length < 0 || at + bytes.Length > _data.Length)
            {
                long need = at + bytes.Length;
                if (need > MaxMemory) throw new MediaLoadException("the media is too large");
                Array.Resize(ref _data, (int)Math.Max(need, Math.Min(MaxMemory, _data.Length * 2L)));
            }
            bytes.CopyTo(_data.AsSpan((int)at));
            AddInterval(at, at + bytes.Length);
            _fetchHead = at + bytes.Length;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    private void AddInterval(long start, long end)
    {
        _have.Add((start, end));
        _have.Sort((a, b) => a.Start.CompareTo(b.Start));
        // Walking backwards lets one new range join both neighbours: [0,100) and [300,400) plus
        // [100,300) first become [0,100) and [100,400), then [0,400). Touching ends merge too,
        // which lets a read run across chunks.
        for (int i = _have.Count - 2; i >= 0; i--)
        {
            if (_have[i].End >= _have[i + 1].Start)
            {
                _have[i] = (_have[i].Start, Math.Max(_have[i].End, _have[i + 1].End));
                _have.RemoveAt(i + 1);
            }
        }
    }

    public void Dispose()
    {
        // Cancelling _life stops each fetch through its linked token; the raised generation then
        // refuses chunks still on their way, and the pulse wakes waiting readers.
        _life.Cancel();
        lock (_gate)
        {
            _generation++;
            Monitor.PulseAll(_gate);
        }
    }
}
