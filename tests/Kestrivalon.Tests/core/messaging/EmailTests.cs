/*
 * Sends mail through Email.SendEmail to a real SMTP server on loopback and checks what arrived,
 * what was refused and what was logged. Trust points the static Email.options at the server's port
 * and adds the test CA; Send then makes the call, which returns 0 on success and -1 on failure.
 * Because options and AppServices.log are static, the constructor and Dispose swap them in and out
 * around each test.
 */
using System.Net;
using System.Net.Sockets;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Platform;
using MimeKit;

namespace Kestrivalon.Tests.Core.Messaging;

public sealed class EmailTests : IDisposable
{
    private const string account = "billetterie@venue.test";
    private const string password = "qwertyuiopasdfgh";

    private readonly TestCertificates _certs = new();
    private readonly DebugLog _log = new(null, console: false);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier log before the
    /// constructor replaces it.
    /// </summary>
    private readonly DebugLog _oldlog = AppServices.log;

    public EmailTests() => AppServices.log = _log;

    public void Dispose()
    {
        Email.options = new SmtpOptions();
        AppServices.log = _oldlog;
        _certs.Dispose();
    }

    /// <summary>
    /// The test CA is passed as an extra root for this client alone, so nothing has to be installed
    /// in the system's store. The 20 seconds leave room for a slow machine.
    /// </summary>
    private void Trust(LoopbackSmtpServer server, TimeSpan? timeout = null) =>
        Email.options = new SmtpOptions { port = server.port, extraroots = _certs.roots, timeout = timeout ?? TimeSpan.FromSeconds(20) };

    /// <summary>
    /// The account serves as both sender and login name. Host and password can be varied to provoke
    /// a refusal.
    /// </summary>
    private static int Send(string to, string subject, string body, bool html, string host = "localhost", string pw = password) =>
        Email.SendEmail(account, to, subject, body, host, account, pw, html);

    [Theory]
    [InlineData(false, "text/plain", "Bonjour,\nvos billets sont prêts.")]
    [InlineData(true, "text/html", "<p>Vos <b>billets</b> : <a href=\"https://x.test/?r=1\">lien</a></p>")]
    public void A_message_arrives_as_sent_over_starttls_with_the_login(bool html, string mimetype, string body)
    {
        using var server = new LoopbackSmtpServer(_certs.Server(), account, password);
        Trust(server);

        Assert.Equal(0, Send("client@example.test", "Vos billets – « Le Grand Soir »", body, html));

        var got = Assert.Single(server.received);
        Assert.Equal(account, got.envelopefrom);
        Assert.Equal(["client@example.test"], got.envelopeto);
        Assert.Equal(account, Assert.Single(got.message.From.Mailboxes).Address);
        Assert.Equal("client@example.test", Assert.Single(got.message.To.Mailboxes).Address);
        Assert.Equal("Vos billets – « Le Grand Soir »", got.message.Subject);
        var part = Assert.IsType<TextPart>(got.message.Body);
        Assert.Equal(mimetype, part.ContentType.MimeType);
        // Mail lines end in CRLF on the wire, so line ends are normalised before the comparison.
        Assert.Equal(body, part.Text.Replace("\r\n", "\n"));
        // Exactly one login, and it came after the switch to TLS.
        Assert.Equal([true], server.loginsecure);
        Assert.True(_log.Contains("Email sent!"));
        Assert.DoesNotContain(_log.Recent(), l => l.Contains(password));
    }

    [Fact]
    public void Servers_whose_certificate_is_not_trusted_or_not_for_the_host_are_refused()
    {
        using var stranger = new TestCertificates("Unknown CA");
        using var untrusted = new LoopbackSmtpServer(stranger.Server(), account, password);
        // Its certificate comes from the trusted CA but names another host and leaves out the
        // loopback address, so the name check is the only thing left to fail.
        using var misnamed = new LoopbackSmtpServer(_certs.Server("mail.elsewhere.test", loopbackip: false), account, password);

        // Normal validation only: the test CA is unknown to the system.
        Email.options = new SmtpOptions { port = untrusted.port, timeout = TimeSpan.FromSeconds(20) };
        Assert.Equal(-1, Send("client@example.test", "s", "b", false));
        // Our CA trusted, but the server is another CA's.
        Trust(untrusted);
        Assert.Equal(-1, Send("client@example.test", "s", "b", false));
        // A trusted CA does not make a certificate for another host acceptable.
        Trust(misnamed);
        Assert.Equal(-1, Send("client@example.test", "s", "b", false, host: "127.0.0.1"));

        Assert.Empty(untrusted.received);
        // No login attempt was recorded, so the client gave up during the TLS handshake and the
        // password was never sent.
        Assert.Empty(untrusted.loginsecure);
        Assert.Empty(misnamed.received);
        Assert.Empty(misnamed.loginsecure);
        var errors = _log.Recent().Where(l => l.StartsWith("error: Email error: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, errors.Count);
        // Looking for "certificate" makes sure the three sends failed for that reason and not,
        // say, on a refused connection.
        Assert.All(errors, e => Assert.Contains("certificate", e, StringComparison.OrdinalIgnoreCase));
        Assert.False(_log.Contains("Email sent!"));
    }

    [Fact]
    public void A_wrong_password_is_refused_and_never_logged()
    {
        using var server = new LoopbackSmtpServer(_certs.Server(), account, password);
        Trust(server);

        Assert.Equal(-1, Send("client@example.test", "s", "b", false, pw: "wrongwrongwrongw"));

        Assert.Empty(server.received);
        // The client may try more than one login mechanism; each went over TLS.
        Assert.NotEmpty(server.loginsecure);
        Assert.All(server.loginsecure, Assert.True);
        Assert.Contains(_log.Recent(), l => l.StartsWith("error: Email error: ", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Recent(), l => l.Contains("wrongwrongwrongw"));
    }

    /// <summary>
    /// The last case holds two valid addresses: the recipient must be a single one, so a list is
    /// refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("client")]
    [InlineData("client@")]
    [InlineData("@example.test")]
    [InlineData("a@example.test, b@example.test")]
    public void A_malformed_recipient_sends_nothing(string to)
    {
        using var server = new LoopbackSmtpServer(_certs.Server(), account, password);
        Trust(server);

        Assert.Equal(-1, Send(to, "s", "b", false));

        // No login either: the address is checked before the client signs in.
        Assert.Empty(server.loginsecure);
        Assert.Empty(server.received);
        Assert.True(_log.Contains("error: Email error: invalid recipient address"));
    }

    [Fact]
    public void A_server_that_never_answers_gives_up_after_the_time_out()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // The listener never accepts, but the system still completes the TCP connection from its
        // backlog. The client therefore connects and waits for a greeting that does not come.
        silent.Start();
        Email.options = new SmtpOptions { port = ((IPEndPoint)silent.LocalEndpoint).Port, extraroots = _certs.roots, timeout = TimeSpan.FromMilliseconds(400) };
        var watch = System.Diagnostics.Stopwatch.StartNew();

        Assert.Equal(-1, Send("client@example.test", "s", "b", false));

        // The bound is far above the 400 ms time-out to allow for a slow machine, yet below the 20
        // seconds used elsewhere, so it still shows that the option is obeyed.
        Assert.InRange(watch.ElapsedMilliseconds, 0, 10_000);
        Assert.Contains(_log.Recent(), l => l.StartsWith("error: Email error: ", StringComparison.Ordinal));
    }
}
