using Kestrivalon.Platform;
using Kestrivalon.Wire;

namespace Kestrivalon.Core.Backend;

/// <summary>The back-end client: one per screen, shared by that screen's controllers and panels.</summary>
public partial class vcloud : Behaviour
{
    public const string productionhostkey = "ProductionHost";
    public const string inhousehostkey = "InHouseHost";
    public const string backendpathkey = "BackendPath";
    public const string gettimeoutkey = "GetTimeoutSeconds";
    public const string maxreplykey = "MaxReplyMegabytes";

    /// <summary>Channel POSTs carry whole records and lists; they get ten minutes.</summary>
    public const long posttimeoutms = 600_000;

    /// <summary>URL of the back-end script, read afresh by every request; sign-in may switch it.</summary>
    public static string endpoint = "";

    /// <summary>The scrambler's salt mask, shared with the back-end (build setting).</summary>
    internal static byte scramblermask;

    /// <summary>
    /// A GET that hangs would hold its channel for ever (channel 1 is every screen's load chain),
    /// so GETs give up after this and end like an unreachable server.
    /// </summary>
    internal static long gettimeoutms = 120_000;

    /// <summary>
    /// The most a channel-1 reply may unpack to. A year of the venue's reservations and journal
    /// is a few tens of megabytes; a reply past this is refused rather than filling the memory.
    /// </summary>
    internal static long maxreplybytes = 256L << 20;

    private static BuildSettings _build = new();

    static vcloud() => Configure(new BuildSettings());

    /// <summary>
    /// Takes the protocol settings of this build and resets <see cref="endpoint"/> to the
    /// production URL, as at every start of the application. A key the build leaves out falls
    /// back to the settings.json shipped beside the program.
    /// </summary>
    public static void Configure(BuildSettings build)
    {
        var shipped = new BuildSettings();
        shipped.Merge(Path.Combine(AppContext.BaseDirectory, BuildSettings.filename));
        var merged = new BuildSettings();
        foreach (var key in new[] { productionhostkey, inhousehostkey, backendpathkey, gettimeoutkey, maxreplykey, ProtocolSettings.maskkey })
        {
            if (build.Has(key)) merged.Set(key, build.Get(key));
            else if (shipped.Has(key)) merged.Set(key, shipped.Get(key));
        }
        _build = merged;
        if (ProtocolSettings.TryParseMask(merged.Get(ProtocolSettings.maskkey), out var mask)) scramblermask = mask;
        else AppServices.log.LogError($"build setting {ProtocolSettings.maskkey} missing or not one byte: the back-end will not read our requests");
        var seconds = merged.GetInt(gettimeoutkey, 120);
        gettimeoutms = Math.Max(1, seconds) * 1000L;
        maxreplybytes = Math.Max(1, merged.GetInt(maxreplykey, 256)) * (1L << 20);
        endpoint = ProductionEndpoint();
    }

    /// <summary>"https://", the production host and the script's path.</summary>
    public static string ProductionEndpoint() => "https://" + _build.Get(productionhostkey) + _build.Get(backendpathkey);

    /// <summary>"http://", the in-house host and the script's path.</summary>
    public static string InHouseEndpoint() => "http://" + _build.Get(inhousehostkey) + _build.Get(backendpathkey);

    /// <summary>The screen's busy overlay, shown during channel-1 requests; may be absent.</summary>
    public Control? waitpanel;

    /// <summary>While positive, the next channel-1 request starts without the wait panel and takes 1 from it.</summary>
    public int hidewaitpanel;

    /// <summary>0 when channel 1 is idle, else the request code of the command in flight.</summary>
    public int currequest;

    /// <summary>1 from the start of a channel-1 request until its reply arrives.</summary>
    public int inGR;

    /// <summary>Requests in flight on channels 3 to 6.</summary>
    public int ingr3, ingr4, ingr5, ingr6;

    /// <summary>The client of the two system-command requests; made when the client starts.</summary>
    public HttpClient? _client;

    private static DebugLog log => AppServices.log;

    public override void Start()
    {
        var handler = new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None };
        _client = new HttpClient(handler) { Timeout = TimeSpan.FromMilliseconds(gettimeoutms) };
        _client.DefaultRequestHeaders.Accept.ParseAdd("text/plain");
    }

    public override void OnDrop()
    {
        // A reply that comes after the screen closed is never handled: stop waiting for it.
        foreach (var ex in _inflight) ex.Abort();
        _inflight.Clear();
        OnSuccess = OnSuccess2 = OnSuccess3 = OnSuccess4 = OnSuccess5 = OnSuccess6 = null;
        OnError = OnError2 = OnError3 = OnError4 = OnError5 = OnError6 = null;
        _client?.Dispose();
        _client = null;
    }
}
