using System.Threading.Channels;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Mail;

/// <summary>
/// Sends the server's mail in the background: through the configured SMTP relay, or, with none (the embedded server),
/// as .eml files in the data folder's outbox. Queuing returns at once, so a page answers as fast whether or not it
/// had mail to send.
/// </summary>
public sealed class Mailer(ServerSettings settings, ILogger<Mailer> log) : BackgroundService
{
    public const string OutboxFolderName = "outbox";

    readonly Channel<MimeMessage> _queue = Channel.CreateBounded<MimeMessage>(
        new BoundedChannelOptions(1000) { FullMode = BoundedChannelFullMode.DropWrite });

    MailSettings Smtp => settings.Mail;

    /// <summary>Whether mail goes to a relay; otherwise it lands in <see cref="OutboxFolder"/>.</summary>
    public bool HasRelay => Smtp.Host.Length > 0;

    public string OutboxFolder => Path.Combine(settings.DataFolder, OutboxFolderName);

    /// <summary>Queues a plain-text mail to <paramref name="to"/>.</summary>
    public void Send(string toName, string to, string subject, string body)
    {
#pragma warning disable CA2000 // the queue's sender disposes each message once it is sent or written
        var message = new MimeMessage();
#pragma warning restore CA2000
        message.From.Add(MailboxAddress.Parse(Smtp.From));
        message.To.Add(new MailboxAddress(toName, to));
        message.Subject = subject;
        message.Body = new TextPart("plain") { Text = body };
        if (!_queue.Writer.TryWrite(message))
        {
            message.Dispose();
            log.LogWarning("mail queue full : dropped one to {Domain}", to[(to.IndexOf('@') + 1)..]);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await foreach (var message in _queue.Reader.ReadAllAsync(stoppingToken))
        {
            using var sent = message;
            try
            {
                if (HasRelay)
                    await RelayAsync(message, stoppingToken);
                else
                    await WriteToOutboxAsync(message, stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The recipient is not logged: the address is personal data, and the page said nothing either way.
                log.LogError("mail not sent : {Reason}", e.Message);
            }
        }
    }

    async Task RelayAsync(MimeMessage message, CancellationToken ct)
    {
        using var client = new SmtpClient();
        client.Timeout = 30_000;
        var security = Smtp.Security.ToLowerInvariant() switch
        {
            "none" => SecureSocketOptions.None,
            "starttls" => SecureSocketOptions.StartTls,
            "tls" => SecureSocketOptions.SslOnConnect,
            _ => SecureSocketOptions.Auto,
        };
        await client.ConnectAsync(Smtp.Host, Smtp.Port, security, ct);
        if (Smtp.User.Length > 0)
            await client.AuthenticateAsync(Smtp.User, Smtp.Password, ct);
        await client.SendAsync(message, ct);
        await client.DisconnectAsync(true, ct);
    }

    async Task WriteToOutboxAsync(MimeMessage message, CancellationToken ct)
    {
        PrivateFolder.Prepare(OutboxFolder);
        var name = $"{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.eml";
        var temp = Path.Combine(OutboxFolder, "." + name);
        // The mails hold reset codes: readable by the server's user alone, and whole or not there at all.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = PrivateFolder.FileMode;
        await using (var file = new FileStream(temp, options))
            await message.WriteToAsync(file, ct);
        File.Move(temp, Path.Combine(OutboxFolder, name));
    }
}
