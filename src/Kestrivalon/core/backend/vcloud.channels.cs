using System.Collections;
using System.IO.Compression;
using Kestrivalon.Platform;
using Kestrivalon.Wire;

namespace Kestrivalon.Core.Backend;

// The six request channels. Channel 1 carries the screens' loads and edits (with the wait panel
// and gzip), 2 the show locks, 3 the change counters and quotas, 4 the show status, 5 the door
// scans, 6 the owner list. What frees each channel, and when, is what the screens rely on.
public partial class vcloud
{
    private readonly List<HttpExchange> _inflight = new();

    /// <summary>The last reply text of each channel (index 1 to 6).</summary>
    internal readonly string[] lastreply = ["", "", "", "", "", "", ""];

    /// <summary>The command word last sent on each channel: the log names a reply by it.</summary>
    internal readonly string[] lastword = ["", "", "", "", "", "", ""];

    /// <summary>
    /// True while the handlers of a reply run (on any channel) when that reply could not be read:
    /// the back-end may have done what was asked, so a write is read back before it is called failed.
    /// </summary>
    public bool replylost { get; private set; }

    /// <summary>
    /// True while the handlers of a failure run when the request never left (no
    /// connection to the back-end): nothing was done, so the failure is certain and said at once.
    /// </summary>
    public bool replynotsent { get; private set; }

    // Counts the user's presses of the wait panel's abandon button: every request in flight at
    // a press ends unanswered.
    private int _abandoned;

    /// <summary>Ends every request in flight as if no answer came (the wait panel's abandon button).</summary>
    public void abandonrequest() => _abandoned++;

    /// <summary>Channel 1: a GET of uri, or a form POST whose field "datas" holds strdata.</summary>
    public StepTask GetRequest(string uri, string? strdata = null) => StartChannel(1, uri, strdata, true);

    public StepTask GetRequest2(string uri, string? strdata = null) => StartChannel(2, uri, strdata, true);

    public StepTask GetRequest3(string uri, string? strdata = null) => StartChannel(3, uri, strdata, true);

    public StepTask GetRequest4(string uri, string? strdata = null) => StartChannel(4, uri, strdata, true);

    public StepTask GetRequest5(string uri, string? strdata = null) => StartChannel(5, uri, strdata, true);

    public StepTask GetRequest6(string uri, string? strdata = null) => StartChannel(6, uri, strdata, true);

    /// <summary>True when the channel's rule refuses a new request now.</summary>
    public bool Busy(int channel) => channel switch
    {
        1 or 5 => currequest != 0 || inGR != 0,
        2 => false,
        3 => ingr3 != 0,
        4 => ingr4 != 0,
        6 => ingr6 != 0,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "channels are 1 to 6"),
    };

    /// <summary>
    /// Set just before a channel-1 request whose reply may be large (a show's reservations): its
    /// reply is unpacked and read on the thread pool, and its handlers run on the first frame after
    /// that. The channel stays busy meanwhile, so nothing overtakes it. The request takes it back.
    /// </summary>
    public bool readnextoffframe;

    private StepTask StartChannel(int channel, string uri, string? strdata, bool sendable) =>
        StartCoroutine(ChannelTask(channel, uri, strdata, sendable));

    private void Count(int channel, int delta)
    {
        switch (channel)
        {
            case 3: ingr3 += delta; break;
            case 4: ingr4 += delta; break;
            case 5: ingr5 += delta; break;
            case 6: ingr6 += delta; break;
        }
    }

    /// <summary>
    /// One request on its channel. The first step (the start) runs inside the request method's
    /// call; the reply is handled on the first frame after the exchange has finished.
    /// An unsendable request goes through the same steps without touching the network.
    /// </summary>
    private IEnumerator ChannelTask(int channel, string uri, string? strdata, bool sendable)
    {
        var post = strdata is not null;
        var offframe = channel == 1 && readnextoffframe;
        if (channel == 1) readnextoffframe = false;
        if (channel == 1)
        {
            uri += uri.Contains('?') ? "&gz=1" : "?gz=1";
            if (inGR != 0) log.LogError("inGR!");
            if (waitpanel is not null && hidewaitpanel == 0) waitpanel.IsVisible = true;
            if (hidewaitpanel > 0) hidewaitpanel--;
            inGR = 1;
        }
        else if (channel >= 3)
        {
            Count(channel, 1);
        }

        HttpExchange? ex = null;
        if (sendable)
        {
            try
            {
                ex = post ? AppServices.http.PostForm(uri, [new("datas", strdata!)]) : AppServices.http.Get(uri);
            }
            catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
            {
                log.LogError($"vcloud: channel {channel} request not started: {e.Message}");
            }
        }

        if (ex is not null)
        {
            _inflight.Add(ex);
            var clock = loop!.clock;
            var limit = post ? posttimeoutms : gettimeoutms;
            var deadline = clock.NowMs + limit;
            var presses = _abandoned;
            yield return new WaitUntil(() => ex.isdone || clock.NowMs >= deadline || _abandoned != presses);
            _inflight.Remove(ex);
            if (!ex.isdone)
            {
                ex.Abort();
                if (_abandoned != presses) log.LogWarning($"vcloud: channel {channel} {(post ? "POST" : "GET")} abandoned by the user");
                else log.LogWarning($"vcloud: channel {channel} {(post ? "POST" : "GET")} unanswered after {limit / 1000} s");
            }
        }
        else
        {
            // Nothing went out: the error still comes on a later frame, as a reply would.
            yield return null;
        }
        var answered = ex is { isdone: true, failed: false } ? ex : null;
        var notsent = ex is null || ex is { isdone: true, notsent: true };
        ReplyOutcome? read = null;
        if (offframe && answered is not null)
        {
            var reading = Task.Run(() => Read(channel, post, answered));
            yield return new WaitUntil(() => reading.IsCompleted);
            read = reading.IsCompletedSuccessfully ? reading.Result : new ReplyOutcome(false, ReplyReader.unreadable, lost: true);
        }
        HandleReply(channel, post, answered, read, notsent);
    }

    // The reply's outcome; touches nothing of the client: runs on any thread.
    private static ReplyOutcome Read(int channel, bool post, HttpExchange? answered)
    {
        var body = answered?.body;
        var toolarge = false;
        if (channel == 1) body = kvgunzip(answered, body, maxreplybytes, out toolarge);
        var outcome = toolarge ? new ReplyOutcome(false, replytoolarge) : ReplyReader.Read(channel, post, body, scramblermask);
        // Only the channel and the size: the body may hold a token or a customer's data.
        if (outcome.lost && body is not null)
            log.LogError($"vcloud: channel {channel} reply unreadable ({body.Length} bytes)");
        return outcome;
    }

    private void HandleReply(int channel, bool post, HttpExchange? answered, ReplyOutcome? read, bool notsent)
    {
        if (channel == 1)
        {
            // Free before the events, so a handler can start the next load at once.
            if (waitpanel is not null) waitpanel.IsVisible = false;
            currequest = 0;
            inGR = 0;
        }
        var outcome = read ?? Read(channel, post, answered);
        lastreply[channel] = outcome.text;
        // What came from the back-end may hold customers' data: a handler's log line keeps only its summary.
        if (answered is not null) log.NoteReply(lastword[channel], outcome.text);
        // A request that never left is a sure failure, not a lost reply.
        replylost = outcome.lost && !notsent;
        replynotsent = notsent;
        try
        {
            var had = Raise(channel, outcome.success, outcome.text);
            // Each lock request is answered to the handlers subscribed for it and to no later ones.
            if (channel == 2 && had) ClearChannel2();
        }
        finally
        {
            replylost = replynotsent = false;
            // Channels 3 to 6 stay busy while their handlers run.
            if (channel >= 3) Count(channel, -1);
        }
    }

    /// <summary>
    /// The body to read: unpacked when the back-end said "X-KV-Gzip: 1", as it came otherwise
    /// or when unpacking fails (the failure is logged).
    /// </summary>
    public static byte[]? kvgunzip(HttpExchange? request, byte[]? data) => kvgunzip(request, data, maxreplybytes, out _);

    /// <summary>The error text of a reply that would unpack past the limit.</summary>
    public const string replytoolarge = "Réponse du serveur trop volumineuse";

    /// <summary>As <see cref="kvgunzip(HttpExchange?, byte[]?)"/>, stopping (null, toolarge) once more than <paramref name="limit"/> bytes came out.</summary>
    internal static byte[]? kvgunzip(HttpExchange? request, byte[]? data, long limit, out bool toolarge)
    {
        toolarge = false;
        if (data is null) return null;
        if (request?.Header("X-KV-Gzip") != "1") return data;
        try
        {
            using var input = new MemoryStream(data, writable: false);
            using var gz = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream((int)Math.Min(limit, Math.Min((long)data.Length * 4, int.MaxValue)));
            var buffer = new byte[81920];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + n > limit)
                {
                    log.LogError($"kvgunzip: reply unpacks to more than {limit >> 20} MB ({data.Length} bytes packed): refused");
                    toolarge = true;
                    return null;
                }
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            log.LogError("kvgunzip: " + e.Message);
            return data;
        }
    }
}
