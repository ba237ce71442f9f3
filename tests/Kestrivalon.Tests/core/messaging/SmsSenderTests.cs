/*
 * Runs the SMS sending coroutine against a loopback HTTPS server and checks the request it sends,
 * the error label it leaves and the outcome it reports. InitializeAsync replaces the static log,
 * settings, HTTP layer and clock before a test, and DisposeAsync puts them back, so the tests work
 * on process-wide state and depend on that pairing. A test first arranges the server's reply or
 * the settings, then calls Run, which steps the frame loop by hand until the coroutine ends. Only
 * after that does it read the recorded jobs, the log or sendsmserror.
 */
using System.Collections;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Platform;
using Microsoft.AspNetCore.Http;

namespace Kestrivalon.Tests.Core.Messaging;

public sealed class SmsSenderTests : IAsyncLifetime
{
    // Made-up keys of the right shapes; none is a real account's.
    private const string appkey = "0123456789abcdef";
    private const string secret = "fedcba9876543210fedcba9876543210";
    private const string consumer = "00112233445566778899aabbccddeeff";
    private const string service = "sms-test-1";
    /// <summary>
    /// The 987 ms show that the timestamp is cut to whole seconds: the signed request must carry
    /// 1767225600, where rounding would give 1767225601.
    /// </summary>
    private static readonly DateTimeOffset now = DateTimeOffset.FromUnixTimeSeconds(1_767_225_600).AddMilliseconds(987);

    private readonly TestCertificates _certs = new();
    private readonly LoopbackSmsApi _api = new();
    private readonly DebugLog _log = new(null, console: false);
    private readonly frameloop _loop;
    private readonly Host _host = new();
    /// <summary>
    /// A field initialiser runs before InitializeAsync, so this holds the services as they were
    /// before the test replaced them.
    /// </summary>
    private readonly (DebugLog log, BuildSettings build, HttpTransport http) _old = (AppServices.log, AppServices.build, AppServices.http);

    private sealed class Host : Behaviour;

    /// <summary>
    /// Fixes only the wall clock, which the timestamp and signature depend on; the base class's
    /// timers still run in real time.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;
    }

    public SmsSenderTests()
    {
        _loop = new frameloop(new ManualClock(), _log);
        // Run starts its coroutines on _host, so the host has to be in the loop for Tick to
        // advance them.
        _loop.Add(_host);
    }

    public async ValueTask InitializeAsync()
    {
        // The server starts first because the settings below are built from its host.
        await _api.StartAsync(_certs.Server());
        AppServices.log = _log;
        AppServices.build = Settings(_api.host);
        AppServices.http = TrustingTestCa();
        smssender.time = new FixedTime(now);
        smssender.sendsmserror = "";
    }

    public async ValueTask DisposeAsync()
    {
        (AppServices.log, AppServices.build, AppServices.http) = _old;
        smssender.time = TimeProvider.System;
        smssender.sendsmserror = "";
        // The server goes down before the certificates, since it was started with one that this CA
        // signed.
        await _api.DisposeAsync();
        _certs.Dispose();
    }

    /// <summary>
    /// Settings are held as strings, so the timeout is written in the invariant culture. A test
    /// that changes one value builds a whole new set and assigns it to AppServices.build before
    /// sending.
    /// </summary>
    private static BuildSettings Settings(string host, int timeoutms = 20_000) => new(new Dictionary<string, string>
    {
        ["SmsApiHost"] = host,
        ["SmsServiceName"] = service,
        ["SmsApplicationKey"] = appkey,
        ["SmsApplicationSecret"] = secret,
        ["SmsConsumerKey"] = consumer,
        ["SmsTimeoutMs"] = timeoutms.ToString(System.Globalization.CultureInfo.InvariantCulture),
    });

    /// <summary>The platform's HTTP layer, trusting the test CA besides the system's roots.</summary>
    private HttpTransport TrustingTestCa() => new(new SocketsHttpHandler
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, c, chain, errors) => CertificateTrust.Validate(_certs.roots, c, chain, errors),
        },
    });

    /// <summary>Starts the task on a screen object as the callers do and runs frames until it ends.</summary>
    private void Run(IEnumerator task)
    {
        var t = _host.StartCoroutine(task);
        // The limit is real time, not the fixed clock, so a coroutine that hangs fails the test
        // after 20 seconds instead of blocking the run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!t.done && DateTime.UtcNow < deadline)
        {
            _loop.Tick();
            // The pause leaves time for the network work to complete on other threads between
            // frames.
            Thread.Sleep(1);
        }
        Assert.True(t.done, "the SMS task did not end");
    }

    private static string Sha1Hex(string text)
    {
        // Computes the digest apart from smssender.HashSHA1, so the signature test does not check
        // the sender against itself. The "x2" format keeps leading zeros: byte 10 becomes "0a",
        // and 20 bytes give 40 digits.
        var sb = new StringBuilder();
        foreach (var b in SHA1.HashData(Encoding.UTF8.GetBytes(text))) sb.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    [Fact]
    public void The_job_goes_signed_with_its_members_in_order_and_its_texts_escaped()
    {
        // Quotes, a line feed and a backslash all need escaping in JSON; the body must parse and
        // give back exactly this string.
        const string msg = "Rappel \"Le Grand Soir\"\nce soir à 20h30 \\ salle 2";
        Run(smssender.sendSms(msg, "+33612345678", "LUMAVERT", logonly: false));

        var job = Assert.Single(_api.jobs);
        Assert.Equal($"/1.0/sms/{service}/jobs", job.path);
        using var doc = JsonDocument.Parse(job.body);
        // EnumerateObject yields members in the order they stand in the body, so this comparison
        // checks the order as well as the names.
        Assert.Equal(["charset", "receivers", "message", "priority", "senderForResponse", "sender"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("UTF-8", doc.RootElement.GetProperty("charset").GetString());
        Assert.Equal(["+33612345678"], doc.RootElement.GetProperty("receivers").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(msg, doc.RootElement.GetProperty("message").GetString());
        Assert.Equal("high", doc.RootElement.GetProperty("priority").GetString());
        // Must be a JSON boolean; the string "false" would have the kind String and fail here.
        Assert.Equal(JsonValueKind.False, doc.RootElement.GetProperty("senderForResponse").ValueKind);
        Assert.Equal("LUMAVERT", doc.RootElement.GetProperty("sender").GetString());

        Assert.StartsWith("application/json", job.headers["Content-Type"]);
        Assert.Equal(appkey, job.headers["X-Ovh-Application"]);
        Assert.Equal(consumer, job.headers["X-Ovh-Consumer"]);
        Assert.Equal("1767225600", job.headers["X-Ovh-Timestamp"]);
        var url = $"https://{_api.host}/1.0/sms/{service}/jobs";
        // The signature covers the body exactly as the server received it, so signing one
        // serialisation and sending another would fail here. The parts are joined by "+", with the
        // timestamp last and the same as in its header.
        Assert.Equal("$1$" + Sha1Hex($"{secret}+{consumer}+POST+{url}+{job.body}+1767225600"), job.headers["X-Ovh-Signature"]);
        // The secret may enter the request only through the digest, so neither a header nor the
        // body may show it.
        Assert.False(job.headers.ContainsKey("X-Ovh-Secret"));
        Assert.DoesNotContain(secret, job.body + string.Join("", job.headers.Values));
        Assert.Equal("", smssender.sendsmserror);
    }

    /// <summary>
    /// With logonly set, the leading 0 gives way to +33, so 0612345678 goes out as +33612345678. A
    /// number already in international form and an empty one pass unchanged, and without logonly
    /// nothing is rewritten.
    /// </summary>
    [Theory]
    [InlineData(true, "0612345678", "+33612345678")]
    [InlineData(false, "0612345678", "0612345678")]
    [InlineData(true, "+33612345678", "+33612345678")]
    [InlineData(true, "", "")]
    public void National_numbers_are_rewritten_only_in_the_dashboard_form(bool logonly, string num, string receiver)
    {
        Run(smssender.sendSms("x", num, "+33700000000", logonly));

        using var doc = JsonDocument.Parse(Assert.Single(_api.jobs).body);
        Assert.Equal(receiver, doc.RootElement.GetProperty("receivers")[0].GetString());
    }

    /// <summary>
    /// Pairs a name that Arrange knows with the label expected. An HTTP error status gives
    /// ProtocolError, a failed connection or a timeout ConnectionError, and a reply cut short after
    /// its headers DataProcessingError.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "refused signature", "ProtocolError" },
        { "bad number", "ProtocolError" },
        { "nothing listening", "ConnectionError" },
        { "untrusted certificate", "ConnectionError" },
        { "no answer in time", "ConnectionError" },
        { "reply broken off", "DataProcessingError" },
    };

    /// <summary>Sets up the failure named and returns the API host to send to.</summary>
    private string Arrange(string failure)
    {
        // A name without a case changes nothing and gets the working server, so a new row in
        // Failures or Outcomes needs its case here.
        switch (failure)
        {
            case "refused signature":
                _api.responder = ctx => { ctx.Response.StatusCode = 403; return ctx.Response.WriteAsync("{\"message\":\"Invalid signature\"}"); };
                break;
            case "bad number":
                _api.responder = ctx => { ctx.Response.StatusCode = 400; return Task.CompletedTask; };
                break;
            case "nothing listening":
                // Port 0 makes the system pick a free port; once the listener stops, nothing
                // answers there and the connection is refused.
                var free = new TcpListener(IPAddress.Loopback, 0);
                free.Start();
                var port = ((IPEndPoint)free.LocalEndpoint).Port;
                free.Stop();
                return "127.0.0.1:" + port;
            case "untrusted certificate":
                // This transport lacks the callback that accepts the test CA, so the TLS handshake
                // fails before any request is sent.
                AppServices.http = new HttpTransport();
                break;
            case "no answer in time":
                AppServices.build = Settings(_api.host, timeoutms: 300);
                // The server would wait 10 s against the client's 300 ms, so the client gives up
                // first; RequestAborted then ends the wait on the server.
                _api.responder = ctx => Task.Delay(10_000, ctx.RequestAborted);
                break;
            case "reply broken off":
                // Fewer bytes than announced: the server ends the connection after them.
                _api.responder = async ctx =>
                {
                    // The text written is 7 bytes of the 100 announced, so the client has the
                    // status and headers before reading the body fails.
                    ctx.Response.ContentLength = 100;
                    await ctx.Response.WriteAsync("{\"ids\":");
                };
                break;
        }
        return _api.host;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_kind_reaches_sendsmserror_in_the_label_form(string failure, string kind)
    {
        var host = Arrange(failure);
        // Only "nothing listening" returns another host. Rebuilding the settings in every case
        // would put the timeout back to 20,000 ms and undo the 300 ms that Arrange set.
        if (host != _api.host) AppServices.build = Settings(host);

        Run(smssender.sendSms("x", "+33612345678", "LUMAVERT", logonly: false));

        Assert.Equal(kind, smssender.sendsmserror);
        // The log must stay free of the secret and the consumer key even when an error is written
        // to it.
        Assert.DoesNotContain(_log.Recent(), l => l.Contains(secret) || l.Contains(consumer));
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_dashboard_form_only_logs_its_failures(string failure, string kind)
    {
        // The label has no use here, but the shared Failures data passes two values, so the method
        // must accept both.
        _ = kind;
        var host = Arrange(failure);
        if (host != _api.host) AppServices.build = Settings(host);

        Run(smssender.sendSms("x", "0612345678", "+33700000000", logonly: true));

        // The same failures that set a label in the other form must leave it empty here and show
        // only as a log line.
        Assert.Equal("", smssender.sendsmserror);
        Assert.Contains(_log.Recent(), l => l.StartsWith("error: sms error: ", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Recent(), l => l.Contains(secret) || l.Contains(consumer));
    }

    public static TheoryData<string, SendOutcome> Outcomes => new()
    {
        { "refused signature", SendOutcome.refused },
        { "bad number", SendOutcome.refused },
        { "nothing listening", SendOutcome.refused },
        { "untrusted certificate", SendOutcome.refused },
        { "no answer in time", SendOutcome.unknown },
        { "reply broken off", SendOutcome.unknown },
    };

    /// <summary>Only a request that never left or that the API answered "no" is a plain failure; the job may have gone otherwise.</summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_failure_is_refused_only_when_the_job_surely_did_not_go(string failure, SendOutcome expected)
    {
        var host = Arrange(failure);
        if (host != _api.host) AppServices.build = Settings(host);
        // Starts as null so that a callback that is never called fails the comparison instead of
        // passing as some outcome.
        SendOutcome? outcome = null;

        Run(smssender.sendSms("x", "+33612345678", "LUMAVERT", logonly: false, o => outcome = o));

        Assert.Equal(expected, outcome);
    }

    [Fact]
    public void A_second_failure_replaces_the_first_until_a_screen_clears_it()
    {
        _api.responder = ctx => { ctx.Response.StatusCode = 401; return Task.CompletedTask; };
        Run(smssender.sendSms("x", "+33612345678", "LUMAVERT", logonly: false));
        Assert.Equal("ProtocolError", smssender.sendsmserror);

        // Nothing clears the label between the two runs, so the second failure itself has to
        // overwrite "ProtocolError".
        AppServices.build = Settings("127.0.0.1:1");
        Run(smssender.sendSms("x", "+33612345678", "LUMAVERT", logonly: false));
        Assert.Equal("ConnectionError", smssender.sendsmserror);
    }

    [Fact]
    public void A_host_setting_that_makes_no_url_is_a_connection_error()
    {
        // The space keeps the address from parsing as a URL. The coroutine must turn that into a
        // label rather than throw, and no job may reach the server.
        AppServices.build = Settings("bad host/with space");
        Run(smssender.sendSms("x", "+33612345678", "LUMAVERT", logonly: false));
        Assert.Equal("ConnectionError", smssender.sendsmserror);
        Assert.Empty(_api.jobs);
    }

    [Fact]
    public void The_sha1_helper_gives_forty_lower_case_digits_of_the_utf8_bytes()
    {
        // A published digest checks the helper independently; the second text is 3 characters but
        // 5 bytes in UTF-8, so another encoding would give a different result.
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", smssender.HashSHA1("abc"));
        Assert.Equal(Sha1Hex("é+ü"), smssender.HashSHA1("é+ü"));
    }
}
