using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Messaging;

/// <summary>
/// Sends one SMS through the SMS web API as a signed JSON job. The label form (the venue's name
/// as sender) leaves a failure in <see cref="sendsmserror"/> for the open screen to show; the
/// dashboard form (a phone number as sender) rewrites national numbers and only logs failures.
/// </summary>
public static class smssender
{
    public const string hostsetting = "SmsApiHost";
    public const string servicesetting = "SmsServiceName";
    public const string applicationkeysetting = "SmsApplicationKey";
    public const string applicationsecretsetting = "SmsApplicationSecret";
    public const string consumerkeysetting = "SmsConsumerKey";
    public const string senderlabelsetting = "SmsSenderLabel";
    public const string sendernumbersetting = "SmsSenderNumber";
    public const string timeoutsetting = "SmsTimeoutMs";
    public const int defaulttimeoutms = 30_000;

    /// <summary>The last failure of the label form not yet shown; empty when none is pending.</summary>
    public static string sendsmserror
    {
        get => _error;
        // A failure set or cleared by hand is no job of unknown outcome.
        set => (_error, sendsmsunknown) = (value, false);
    }

    private static string _error = "";

    /// <summary>True when the failure in <see cref="sendsmserror"/> is a job that went with no clear answer.</summary>
    public static bool sendsmsunknown { get; private set; }

    /// <summary>
    /// The failure to show, once (then cleared), null when none: its kind, and when the job may
    /// have gone all the same, that it may have, so nobody presses again unwarned.
    /// </summary>
    public static string? TakeError()
    {
        if (sendsmserror.Length == 0) return null;
        var text = sendsmsunknown ? sendsmserror + ". " + unknownsend : sendsmserror;
        sendsmserror = "";
        return text;
    }

    public const string maybesent = "le message a peut-être été envoyé";

    /// <summary>Said of a job that went with no clear answer: pressing again could send it twice.</summary>
    public const string unknownsend = "Pas de réponse claire du serveur : " + maybesent + ". Vérifiez auprès du destinataire avant de l'envoyer à nouveau.";

    /// <summary>The wall clock of the signature's timestamp; tests fix it.</summary>
    internal static TimeProvider time { get; set; } = TimeProvider.System;

    public static string senderlabel => AppServices.build.Get(senderlabelsetting, "LUMAVERT");

    public static string sendernumber => AppServices.build.Get(sendernumbersetting);

    private static readonly JsonWriterOptions jsonoptions = new()
    {
        // Only what JSON requires is escaped, so the "+" of a number and accented letters go as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// A step-wise task: the caller starts it with StartCoroutine on its own screen object.
    /// <paramref name="done"/>, when given, learns at the end what became of the job.
    /// </summary>
    public static IEnumerator sendSms(string msg, string num, string sender, bool logonly, Action<SendOutcome>? done = null)
    {
        var build = AppServices.build;
        var log = AppServices.log;
        msg ??= "";
        num ??= "";
        sender ??= "";
        if (logonly && num.StartsWith('0')) num = "+33" + num[1..];

        var url = "https://" + build.Get(hostsetting) + "/1.0/sms/" + build.Get(servicesetting) + "/jobs";
        var body = JobBody(msg, num, sender);
        var timestamp = time.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var secret = build.Get(applicationsecretsetting);
        var consumer = build.Get(consumerkeysetting);
        log.RegisterSecret(secret);
        log.RegisterSecret(consumer);
        var headers = new KeyValuePair<string, string>[]
        {
            new("X-Ovh-Application", build.Get(applicationkeysetting)),
            new("X-Ovh-Consumer", consumer),
            new("X-Ovh-Signature", Signature(secret, consumer, "POST", url, body, timestamp)),
            new("X-Ovh-Timestamp", timestamp),
        };
        var timeout = TimeSpan.FromMilliseconds(build.GetInt(timeoutsetting, defaulttimeoutms));

        var ex = Post(url, body, headers, timeout, out var starterror);
        if (ex is null)
        {
            Fail(logonly, "ConnectionError", starterror);
            done?.Invoke(SendOutcome.refused);
            yield break;
        }

        yield return new WaitUntil(() => ex.isdone);

        if (!ex.failed && ex.status < 400)
        {
            done?.Invoke(SendOutcome.sent);
            yield break;
        }
        var kind = FailureKind(ex);
        var outcome = Outcome(ex);
        Fail(logonly, kind, ex.failed ? ex.error ?? kind : $"HTTP {ex.status}");
        if (!logonly) sendsmsunknown = outcome == SendOutcome.unknown;
        done?.Invoke(outcome);
    }

    /// <summary>
    /// A failed job was refused when the API answered no or the request never left this machine
    /// (no connection, TLS refused); any other failure may have reached the API.
    /// </summary>
    internal static SendOutcome Outcome(HttpExchange ex)
    {
        if (!ex.failed) return ex.status < 400 ? SendOutcome.sent : SendOutcome.refused;
        return ex.requesterror is HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError
            or HttpRequestError.SecureConnectionError or HttpRequestError.ProxyTunnelError
            ? SendOutcome.refused
            : SendOutcome.unknown;
    }

    /// <summary>The SHA-1 of the text's UTF-8 bytes, 40 lower-case hexadecimal digits.</summary>
    public static string HashSHA1(string sInputString) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(sInputString)));

    /// <summary>The job in a fixed member order: the signature covers the body exactly as sent.</summary>
    internal static string JobBody(string msg, string num, string sender)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, jsonoptions))
        {
            w.WriteStartObject();
            w.WriteString("charset", "UTF-8");
            w.WriteStartArray("receivers");
            w.WriteStringValue(num);
            w.WriteEndArray();
            w.WriteString("message", msg);
            w.WriteString("priority", "high");
            w.WriteBoolean("senderForResponse", false);
            w.WriteString("sender", sender);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal static string Signature(string secret, string consumer, string method, string url, string body, string timestamp) =>
        "$1$" + HashSHA1(secret + "+" + consumer + "+" + method + "+" + url + "+" + body + "+" + timestamp);

    /// <summary>
    /// The kind the screens show. The HTTP layer reports only a text when no status came back,
    /// so a reply that arrived but could not be read is told apart by the HTTP stack's wording.
    /// </summary>
    internal static string FailureKind(HttpExchange ex)
    {
        if (!ex.failed) return "ProtocolError";
        var error = ex.error ?? "";
        foreach (var sign in replyunreadable)
            if (error.Contains(sign, StringComparison.OrdinalIgnoreCase)) return "DataProcessingError";
        return "ConnectionError";
    }

    // Texts of the HTTP stack for a reply that began but broke off or was not HTTP.
    private static readonly string[] replyunreadable =
    [
        "copying content to a stream",
        "ended prematurely",
        "invalid status line",
        "invalid header",
        "invalid response",
    ];

    private static HttpExchange? Post(string url, string body, KeyValuePair<string, string>[] headers, TimeSpan timeout, out string error)
    {
        error = "";
        try
        {
            return AppServices.http.PostJson(url, body, headers, timeout);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            // A host setting that makes no URL: nothing can be reached.
            error = e.Message;
            return null;
        }
    }

    private static void Fail(bool logonly, string kind, string error)
    {
        if (logonly) AppServices.log.LogError("sms error: " + error);
        else sendsmserror = kind;
    }
}
