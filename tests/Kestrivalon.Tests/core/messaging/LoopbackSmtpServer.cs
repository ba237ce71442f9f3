/*
 * Hosts an SMTP server that records what clients do, so tests can check messages and logins after
 * a send. The constructor picks a port, starts the server in the background and returns once it
 * accepts connections. The library then calls Login for each authentication and Store for each
 * message, and both write to the owner's queues, which are concurrent because those calls come
 * from server threads.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Kestrivalon.Tests.Core.Messaging;

/// <summary>A real SMTP server on loopback: STARTTLS with the certificate given, login required after TLS.</summary>
internal sealed class LoopbackSmtpServer : IDisposable
{
    public sealed record Received(string envelopefrom, string[] envelopeto, MimeMessage message);

    private readonly CancellationTokenSource _stop = new();
    private readonly SmtpServer.SmtpServer _server;
    private readonly Task _running;

    public LoopbackSmtpServer(X509Certificate2 certificate, string user, string password)
    {
        port = FreePort();
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(e => e
                .Endpoint(new IPEndPoint(IPAddress.Loopback, port))
                .IsSecure(false)
                .Certificate(certificate)
                .AuthenticationRequired(true)
                .AllowUnsecureAuthentication(false))
            .Build();
        var services = new ServiceProvider();
        services.Add(new Store(this));
        services.Add(new Login(this, user, password));
        _server = new SmtpServer.SmtpServer(options, services);
        // Not awaited: this task runs until the server stops, and Dispose waits for it.
        _running = _server.StartAsync(_stop.Token);
        WaitListening();
    }

    public int port { get; }

    public ConcurrentQueue<Received> received { get; } = new();

    /// <summary>How long the server keeps a message it holds before it answers (a late answer).</summary>
    public TimeSpan answerdelay { get; set; }

    /// <summary>Whether each login attempt came over TLS.</summary>
    public ConcurrentQueue<bool> loginsecure { get; } = new();

    /// <summary>
    /// Binding to port 0 makes the system assign a port. The listener is stopped before returning
    /// so that the server can bind the same number.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    private void WaitListening()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            try
            {
                // The probe connects and closes without logging in or sending, so both queues stay
                // empty.
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
            }
        }
    }

    public void Dispose()
    {
        _server.Shutdown();
        _stop.Cancel();
        // Wait wraps a cancellation or a server error in an AggregateException, which is dropped
        // so that the end of a test is not reported as a failure. The wait stops after five
        // seconds.
        try
        {
            _running.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private sealed class Store(LoopbackSmtpServer owner) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            using var stream = new MemoryStream(buffer.ToArray());
            var message = await MimeMessage.LoadAsync(stream, cancellationToken);
            // Recorded before the delay, so a test can see that the server holds the message while
            // the client is still waiting for its answer.
            owner.received.Enqueue(new Received(
                transaction.From.User + "@" + transaction.From.Host,
                transaction.To.Select(t => t.User + "@" + t.Host).ToArray(),
                message));
            if (owner.answerdelay > TimeSpan.Zero) await Task.Delay(owner.answerdelay, cancellationToken);
            return SmtpResponse.Ok;
        }
    }

    private sealed class Login(LoopbackSmtpServer owner, string user, string password) : UserAuthenticator
    {
        public override Task<bool> AuthenticateAsync(ISessionContext context, string u, string p, CancellationToken cancellationToken)
        {
            // Recorded before the check, so refused logins count too. The comparison that follows
            // is exact, case included.
            owner.loginsecure.Enqueue(context.Pipe.IsSecure);
            return Task.FromResult(u == user && p == password);
        }
    }
}
