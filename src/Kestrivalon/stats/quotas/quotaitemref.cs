using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

/// <summary>
/// One quota entry of a show in the quota panel. Validating sends the new quota to the gateway's
/// quota job as a system command, then asks about once a second how that command stands until
/// the job has finished it, the panel closes, or the follow-up times out.
/// </summary>
public sealed class quotaitemref : QuotaRowView
{
    public const long showresultms = 2_000, followspacingms = 1_000, followtimeoutms = 180_000;
    public const string badquota = "Le quota doit être un nombre entier positif ou nul (par exemple 12).";

    private readonly Func<long> _now;
    private bool _pushing;
    private long _nextask, _followuntil;

    public quotaitemref(vcloud cloud, Func<long> now)
    {
        this.cloud = cloud;
        _now = now;
        validatebutton.Click += (_, _) => OnValidate();
        requesting = 0;
        surveysyscmd = -1;
        pleasehideresult = now();
    }

    public QuotaRowView view => this;
    public vcloud cloud { get; }

    /// <summary>The gateway's panel name, "*" and the entry's track; empty when the entry has none.</summary>
    public string trackstr = "";

    /// <summary>Id of the system command being followed, -1 none.</summary>
    public int surveysyscmd;

    public int room;
    public int requesting;
    public long pleasehideresult;

    /// <summary>Off once the row is removed or its panel closed: replies still in flight change nothing.</summary>
    public bool alive { get; private set; } = true;

    public void Close() => alive = false;

    /// <summary>An entry the gateway does not let change: its input and button stay inactive.</summary>
    public bool readonlyentry;

    private void SetActive(bool on)
    {
        _if.IsEnabled = on && !readonlyentry;
        validatebutton.IsEnabled = on && !readonlyentry;
    }

    public void MakeReadOnly()
    {
        readonlyentry = true;
        SetActive(false);
    }

    /// <summary>The system command type for a gateway and track; null when nothing may be sent.</summary>
    public static string? CommandType(string gateway, string track) => gateway switch
    {
        "WIX" => track.Split('|').Length >= 3 ? "WIXSETQUOTA" : null,
        "TICKETAC" => "TICKETACSETQUOTA",
        "TICKETOFF" => "TICKETOFFSETQUOTA",
        "TICKETNET" => "TICKETNETSETQUOTA",
        "FRANCE BILLET" => "FRANCEBILLETSETQUOTA",
        "BILLETREDUC" => "BRSETQUOTA",
        _ => null,
    };

    /// <summary>A quota as the gateways take it: decimal digits only, no sign, no blank inside.</summary>
    public static bool IsQuota(string s) =>
        s.Length is > 0 and <= 9 && s.All(char.IsAsciiDigit);

    public void OnValidate()
    {
        if (!alive || _pushing || surveysyscmd != -1) return;
        if (trackstr.Length == 0 || !trackstr.Contains('*')) return;
        var f = trackstr.Split('*');
        var track = f[1];
        var type = CommandType(f[0].ToUpperInvariant(), track);
        if (type is null) return;
        var quota = (_if.Text ?? "").Trim();
        message.IsVisible = !IsQuota(quota);
        if (!IsQuota(quota))
        {
            message.Text = badquota;
            return;
        }
        _ = validatewix(type, track + "|" + FieldWriter.Int(room), quota);
    }

    /// <summary>Pushes the system command and reads its id from the reply.</summary>
    public async Task validatewix(string type, string tracks, string newquota)
    {
        _pushing = true;
        SetActive(false);
        string r;
        try
        {
            r = await cloud.asyncpushsyscommand(login.loginowner, type, tracks, newquota);
        }
        finally
        {
            _pushing = false;
        }
        if (!alive) return;
        var t = _now();
        if (!r.StartsWith("*OKI*", StringComparison.Ordinal))
        {
            // Nothing came back that names a command: the quota was not taken.
            AppServices.log.LogError("quota " + type + " " + tracks + ": envoi sans réponse");
            Finish(false, t);
            return;
        }
        var id = FieldReader.TryReadInt(r.AsSpan(5), out var v) ? v : 0;
        if (id < 0)
        {
            AppServices.log.LogError("quota " + type + " " + tracks + ": refusé par le serveur");
            Finish(false, t);
            return;
        }
        surveysyscmd = id;
        requestsent.IsVisible = true;
        _nextask = t;
        _followuntil = t + followtimeoutms;
    }

    /// <summary>Asks once how the followed command stands.</summary>
    public async Task getsyscmd()
    {
        var id = surveysyscmd;
        string r;
        try
        {
            r = await cloud.asyncgetsyscmd(login.loginowner, vcloud.SysCommandFilter.Id(id));
        }
        finally
        {
            requesting = 0;
            _nextask = _now() + followspacingms;
        }
        if (!alive || surveysyscmd != id || r.Length <= 5 || !r.StartsWith("*OKI*", StringComparison.Ordinal)) return;
        cloud.parsesyscmd(r[5..]);
        var c = cloud.syscmds?.FirstOrDefault(x => x.id == id);
        if (c is null) return;
        if (c.dtresult is not null)
        {
            var written = (c.result ?? "").Contains("written", StringComparison.OrdinalIgnoreCase);
            if (!written) AppServices.log.LogError("quota, commande " + FieldWriter.Int(id) + " : " + c.result);
            Finish(written, _now());
        }
        else if (c.dtack is not null)
        {
            requestsent.IsVisible = false;
            requestack.IsVisible = true;
        }
    }

    /// <summary>The row's frame step: the next question about the command, the time-out, the result's end.</summary>
    public void Update(long t)
    {
        if (!alive) return;
        if (surveysyscmd != -1 && requesting == 0 && t >= _nextask)
        {
            if (t >= _followuntil)
            {
                AppServices.log.LogError("quota, commande " + FieldWriter.Int(surveysyscmd) + " : pas de réponse de la passerelle");
                Finish(false, t);
            }
            else
            {
                requesting = 1;
                _ = getsyscmd();
            }
        }
        if (t >= pleasehideresult)
        {
            requestresulterror.IsVisible = false;
            requestresultok.IsVisible = false;
        }
    }

    private void Finish(bool ok, long t)
    {
        requestresultok.IsVisible = ok;
        requestresulterror.IsVisible = !ok;
        requestsent.IsVisible = false;
        requestack.IsVisible = false;
        pleasehideresult = t + showresultms;
        surveysyscmd = -1;
        SetActive(true);
    }
}
