/*
 * Runs an SMTP server as a child process for tests and reads back the mail it stores. StartAsync
 * picks a port, launches Python and returns once the port accepts a connection; the relay then
 * owns the process until DisposeAsync kills it. Mail is looked up through MailFolder, which keeps
 * no state and reads the folder anew on each poll, so it works for any folder of mail files.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using MimeKit;

namespace PemiLumo.Server.Tests.Support;

/// <summary>A real SMTP server on 127.0.0.1 (Debian's python3-aiosmtpd) that files every mail it gets into a maildir.</summary>
public sealed class SmtpRelay : IAsyncDisposable
{
    readonly Process _process;
    readonly string _maildir;

    SmtpRelay(Process process, string maildir, int port)
    {
        _process = process;
        _maildir = maildir;
        Port = port;
    }

    public int Port { get; }

    public static async Task<SmtpRelay> StartAsync(string folder)
    {
        var maildir = Path.Combine(folder, "maildir");
        Directory.CreateDirectory(folder);
        int port;
        // Port 0 lets the system choose a free port. The probe must be closed before Python
        // starts, because both would bind the same address.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var process = Process.Start(new ProcessStartInfo("/usr/bin/python3",
            ["-m", "aiosmtpd", "-n", "-l", $"127.0.0.1:{port}", "-c", "aiosmtpd.handlers.Mailbox", maildir])
        {
            RedirectStandardError = true, RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("python3 -m aiosmtpd did not start (package python3-aiosmtpd)");
        var relay = new SmtpRelay(process, maildir, port);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            // A refused connection is expected while Python is still loading, so it is retried
            // every 50 ms. Once the process has exited or 20 seconds have passed, the second catch
            // takes over and reports the cause.
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return relay;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline && !process.HasExited)
            {
                await Task.Delay(50);
            }
            catch (SocketException)
            {
                // Standard error is read to its end only after the process has exited; with a live
                // process that read would not finish.
                var why = process.HasExited ? await process.StandardError.ReadToEndAsync() : "no answer in 20 s";
                await relay.DisposeAsync();
                throw new InvalidOperationException("SMTP relay did not start: " + why);
            }
        }
    }

    /// <summary>Waits for the first mail to <paramref name="to"/> whose subject contains <paramref name="subject"/> and that
    /// <paramref name="unseen"/> says is new.</summary>
    public Task<MimeMessage> WaitForMailAsync(string to, string subject, Func<MimeMessage, bool>? unseen = null) =>
        MailFolder.WaitForAsync(Path.Combine(_maildir, "new"), to, subject, unseen);

    public IReadOnlyList<MimeMessage> All() => MailFolder.Read(Path.Combine(_maildir, "new"));

    public async ValueTask DisposeAsync()
    {
        // The whole process tree is killed, then awaited, so the process has ended when disposal
        // returns.
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}

/// <summary>Reads the mail files of a folder (a maildir's "new", or the server's outbox).</summary>
public static class MailFolder
{
    /// <summary>
    /// A folder that does not exist yet counts as empty, so a caller may start waiting before the
    /// first mail is written. Names starting with a dot are skipped, and the rest come in path
    /// order.
    /// </summary>
    public static IReadOnlyList<MimeMessage> Read(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder).Where(f => !Path.GetFileName(f).StartsWith('.')).Order().Select(f => MimeMessage.Load(f)).ToList()
            : [];

    /// <summary>
    /// Returns the first match in path order, not the newest, so a test expecting a second similar
    /// mail needs unseen to rule out the first. The address must match exactly, including case. The
    /// folder is read before the deadline is checked, so it is looked at at least once.
    /// </summary>
    public static async Task<MimeMessage> WaitForAsync(string folder, string to, string subject, Func<MimeMessage, bool>? unseen = null)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            var mail = Read(folder).FirstOrDefault(m => m.To.Mailboxes.Any(a => a.Address == to) && (m.Subject ?? "").Contains(subject)
                                                        && (unseen?.Invoke(m) ?? true));
            if (mail is not null)
                return mail;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"no mail '{subject}' to {to} in {folder} within 20 s");
            await Task.Delay(50);
        }
    }
}
