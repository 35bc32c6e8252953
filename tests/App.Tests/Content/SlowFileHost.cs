using System.Net;

namespace PemiLumo.App.Tests.Content;

/// <summary>
/// A static file host for the content server's files (its FilesBaseUrl) that can stop in the middle of a body
/// until released, so a test knows a transfer is under way when it acts.
/// </summary>
public sealed class SlowFileHost : IDisposable
{
    readonly HttpListener listener = new();
    readonly string root;
    readonly ManualResetEventSlim released = new(true);
    readonly Thread acceptor;
    long holdAfter = -1;
    long sent;
    volatile bool cut;

    public SlowFileHost(string root)
    {
        this.root = Path.GetFullPath(root);
        int port = PemiLumo.Base.LoopbackPort.Free();
        Origin = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Origin + "/");
        listener.Start();
        acceptor = new Thread(Accept) { IsBackground = true, Name = "slow file host" };
        acceptor.Start();
    }

    public string Origin { get; }

    /// <summary>Body bytes written so far, over all requests.</summary>
    public long BytesSent => Interlocked.Read(ref sent);

    /// <summary>From now on a body stops after this many bytes of it until <see cref="Release"/>.</summary>
    public void HoldAfter(long bytes)
    {
        released.Reset();
        Interlocked.Exchange(ref holdAfter, bytes);
    }

    /// <summary>A held body is broken off instead of finished: the connection drops in the middle.</summary>
    public void Cut()
    {
        cut = true;
        released.Set();
    }

    public void Release()
    {
        Interlocked.Exchange(ref holdAfter, -1);
        released.Set();
    }

    void Accept()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            ThreadPool.QueueUserWorkItem(_ => Serve(context));
        }
    }

    void Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            string relative = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath.TrimStart('/'));
            string path = Path.GetFullPath(Path.Combine(root, relative));
            if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
            {
                response.StatusCode = 404;
                return;
            }
            if (context.Request.HttpMethod == "HEAD")
            {
                response.ContentLength64 = 0;
                return;
            }
            using var file = File.OpenRead(path);
            response.ContentLength64 = file.Length;
            var buffer = new byte[64 * 1024];
            long mine = 0;
            int n;
            while ((n = file.Read(buffer, 0, buffer.Length)) > 0)
            {
                long limit = Interlocked.Read(ref holdAfter);
                if (limit >= 0 && mine + n > limit)
                {
                    int before = (int)Math.Max(0, limit - mine);
                    response.OutputStream.Write(buffer, 0, before);
                    response.OutputStream.Flush();
                    mine += before;
                    Interlocked.Add(ref sent, before);
                    released.Wait();
                    if (cut)
                    {
                        response.Abort();
                        return;
                    }
                    response.OutputStream.Write(buffer, before, n - before);
                    mine += n - before;
                    Interlocked.Add(ref sent, n - before);
                    continue;
                }
                response.OutputStream.Write(buffer, 0, n);
                mine += n;
                Interlocked.Add(ref sent, n);
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away (killed, or done with it).
        }
        finally
        {
            try { response.Close(); }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    public void Dispose()
    {
        Release();
        listener.Close();
        released.Dispose();
    }
}
