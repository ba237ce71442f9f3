using Kestrivalon.Platform;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using MimeKit.Text;

namespace Kestrivalon.Core.Messaging;

/// <summary>
/// Sends one message through the venue's SMTP account: port 587, STARTTLS, user-name and
/// password login, the server's certificate validated normally. The call blocks the screen
/// until the server has answered, bounded by the "SmtpTimeoutMs" setting.
/// </summary>
public static class Email
{
    public const int port = 587;
    public const string timeoutsetting = "SmtpTimeoutMs";
    public const int defaulttimeoutms = 30_000;

    internal static SmtpOptions options { get; set; } = new();

    /// <summary>0 when the server accepted the message, -1 (and the reason in the debug log) otherwise.</summary>
    public static int SendEmail(string from, string to, string subject, string body, string smtp, string user, string password, bool thisishtml) =>
        Send(from, to, subject, body, smtp, user, password, thisishtml) == SendOutcome.sent ? 0 : -1;

    /// <summary>
    /// As <see cref="SendEmail"/>, with the three outcomes: a failure before the message went
    /// (address, connection, TLS, login) or a refusal by the server is refused; a message handed
    /// to the server without its answer (time-out, connection lost) is unknown.
    /// </summary>
    public static SendOutcome Send(string from, string to, string subject, string body, string smtp, string user, string password, bool thisishtml)
    {
        var log = AppServices.log;
        log.RegisterSecret(password);
        var handed = false;
        try
        {
            var message = new MimeMessage();
            message.From.Add(Address(from, "sender"));
            message.To.Add(Address(to, "recipient"));
            message.Subject = subject ?? "";
            message.Body = new TextPart(thisishtml ? TextFormat.Html : TextFormat.Plain) { Text = body ?? "" };

            var set = options;
            var timeout = set.timeout ?? TimeSpan.FromMilliseconds(AppServices.build.GetInt(timeoutsetting, defaulttimeoutms));
            using var cancel = new CancellationTokenSource(timeout);
            using var client = new SmtpClient { Timeout = (int)Math.Min(int.MaxValue, timeout.TotalMilliseconds) };
            if (set.extraroots.Count > 0)
                client.ServerCertificateValidationCallback = (_, certificate, chain, errors) =>
                    CertificateTrust.Validate(set.extraroots, certificate, chain, errors);

            client.Connect(smtp, set.port, SecureSocketOptions.StartTls, cancel.Token);
            client.Authenticate(user, password, cancel.Token);
            handed = true;
            client.Send(message, cancel.Token);
            Quit(client, cancel.Token);
            log.Log("Email sent!");
            return SendOutcome.sent;
        }
        catch (Exception e)
        {
            log.LogError("Email error: " + Reason(e));
            // A reply code is the server's no; anything else after the hand-over left it unanswered.
            return handed && e is not SmtpCommandException ? SendOutcome.unknown : SendOutcome.refused;
        }
    }

    private static MailboxAddress Address(string? text, string role)
    {
        // A bare word parses as a local mailbox; only local-part@domain is a mail address here.
        if (!MailboxAddress.TryParse(text ?? "", out var address)
            || string.IsNullOrEmpty(address.LocalPart) || string.IsNullOrEmpty(address.Domain))
            throw new FormatException($"invalid {role} address");
        return address;
    }

    // The message is accepted once Send returns; a failed goodbye does not undo that.
    private static void Quit(SmtpClient client, CancellationToken cancel)
    {
        try
        {
            client.Disconnect(true, cancel);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SmtpProtocolException or System.Net.Sockets.SocketException)
        {
        }
    }

    private static string Reason(Exception e) => e switch
    {
        OperationCanceledException => "time-out",
        _ => e.Message,
    };
}
