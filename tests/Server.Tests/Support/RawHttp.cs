/*
 * Talks HTTP/1.1 over a plain TCP socket, one new connection per call. SendAsync builds the
 * request head from its parts, while SendRawAsync sends the caller's text untouched; both hand the
 * stream to ReadAnswerAsync, which splits the answer into status, headers and body. Reading goes
 * on until the server closes the connection, so the request has to lead to a close.
 */
using System.Net.Sockets;
using System.Text;

namespace PemiLumo.Server.Tests.Support;

/// <summary>Sends a request exactly as written (no path normalisation), for addresses HttpClient would tidy up.</summary>
public static class RawHttp
{
    /// <summary>
    /// The target goes into the request line as given. Host and "Connection: close" are already
    /// written, so callers pass other headers. Content-Length is added when a body is given, so an
    /// empty array sends 0 and null sends no such header.
    /// </summary>
    public static async Task<(int Status, string Headers, string Body)> SendAsync(
        string baseUrl, string method, string target, IEnumerable<(string Name, string Value)> headers, byte[]? body = null)
    {
        var uri = new Uri(baseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        var head = new StringBuilder($"{method} {target} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n");
        foreach (var (name, value) in headers)
            head.Append($"{name}: {value}\r\n");
        if (body is not null)
            head.Append($"Content-Length: {body.Length}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.UTF8.GetBytes(head.ToString()));
        if (body is not null)
        {
            try { await stream.WriteAsync(body); }
            catch (IOException) { /* the server may answer and close before reading a refused body */ }
        }
        return await ReadAnswerAsync(stream);
    }

    /// <summary>Sends <paramref name="request"/> byte for byte (request line, headers and body as written) and reads the answer.</summary>
    public static async Task<(int Status, string Headers, string Body)> SendRawAsync(string baseUrl, string request)
    {
        var uri = new Uri(baseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        try { await stream.WriteAsync(Encoding.UTF8.GetBytes(request)); }
        catch (IOException) { /* the server may answer and close before reading all of it */ }
        return await ReadAnswerAsync(stream);
    }

    static async Task<(int Status, string Headers, string Body)> ReadAnswerAsync(NetworkStream stream)
    {
        var buffer = new MemoryStream();
        // A reset ends the reading like a normal close; what arrived before it is still parsed.
        try { await stream.CopyToAsync(buffer); }
        catch (IOException) { }
        var text = Encoding.UTF8.GetString(buffer.ToArray());
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var headerText = text[..split];
        // The second word of the status line: "HTTP/1.1 404 Not Found" gives 404.
        var status = int.Parse(headerText.Split(' ')[1]);
        var bodyText = text[(split + 4)..];
        if (headerText.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase))
            bodyText = Dechunk(bodyText);
        return (status, headerText, bodyText);
    }

    static string Dechunk(string chunked)
    {
        var result = new StringBuilder();
        // Chunk sizes count bytes, not characters, so the text is turned back into bytes before
        // cutting.
        var bytes = Encoding.UTF8.GetBytes(chunked);
        var pos = 0;
        while (pos < bytes.Length)
        {
            var lineEnd = Array.IndexOf(bytes, (byte)'\n', pos);
            var size = Convert.ToInt32(Encoding.ASCII.GetString(bytes, pos, lineEnd - pos).Trim(), 16);
            if (size == 0)
                break;
            result.Append(Encoding.UTF8.GetString(bytes, lineEnd + 1, size));
            // Skips the data and its CRLF. For "5\r\nhello\r\n0\r\n\r\n", lineEnd is 2 and size 5,
            // so pos becomes 10, where the 0 chunk ends the loop.
            pos = lineEnd + 1 + size + 2;
        }
        return result.ToString();
    }
}
