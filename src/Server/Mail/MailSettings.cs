namespace PemiLumo.Server.Mail;

/// <summary>The SMTP relay the server sends its mail through; with no <see cref="Host"/> mail is written to the outbox folder.</summary>
public sealed class MailSettings
{
    public string Host { get; set; } = "";
    public int Port { get; set; } = 587;

    /// <summary>"auto" (STARTTLS when offered), "starttls", "tls" (TLS from the start) or "none".</summary>
    public string Security { get; set; } = "auto";

    /// <summary>Login at the relay; empty sends without one.</summary>
    public string User { get; set; } = "";
    public string Password { get; set; } = "";

    public string From { get; set; } = "페미루모의 옛날이야기 <no-reply@pemilumo.local>";
}
