using System.Globalization;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The outside gateways' monitor: the twelve jobs' last access times from the owner reply, the two
// status lines, and one alert SMS each time a job that was seen alive stops reporting (one per
// outage: the next needs the job seen fresh in between).
public sealed partial class mainstatsnewv2
{
    public const string alertnumberkey = "StatsAlertNumber";
    public const double jobfreshminutes = 10;
    public const int maxminutes = 9999;
    public const string gatewayshead = "Dernier accès passerelles: ";
    public const string quotashead = "Dernier accès quotas: ";
    public const string notcurrent = "<color=red>serveur injoignable, valeurs non à jour</color>";

    // When the back-end last answered the owner counter; null until it has.
    private DateTime? _gatewaysread;

    /// <summary>
    /// A ticketing gateway: its field in the owner reply (sales job; the quota job is 6 further),
    /// status-line label, name in the alert SMS, quota panel name and system command type.
    /// </summary>
    public sealed record Gateway(int field, string line, string sms, string panel, string command);

    /// <summary>The six gateways in the order of the status lines.</summary>
    public static readonly Gateway[] gateways =
    [
        new(2, "WIX=", "wix", "Wix", "WIXSETQUOTA"),
        new(1, " BR=", "br", "Billetreduc", "BRSETQUOTA"),
        new(3, " TOFF=", "T.Off", "Ticketoff", "TICKETOFFSETQUOTA"),
        new(4, " FRBI=", "France billet", "France Billet", "FRANCEBILLETSETQUOTA"),
        new(5, " TNET=", "Ticketnet", "Ticketnet", "TICKETNETSETQUOTA"),
        new(6, " TTAC=", "Tickettac", "Ticketac", "TICKETACSETQUOTA"),
    ];

    /// <summary>
    /// Last access of each job, by owner-reply field less one: the six sales jobs of BilletReduc,
    /// Wix, Ticketoff, France Billet, Ticketnet, Ticketac, then their six quota jobs.
    /// </summary>
    public DateTime[] lastaccess { get; } = Enumerable.Repeat(DateTime.MinValue, 12).ToArray();

    /// <summary>Per job, in the order of <see cref="lastaccess"/>: seen fresh since the screen opened.</summary>
    public bool[] hasrun { get; } = new bool[12];

    /// <summary>The phone number that receives the gateway alerts (a build setting).</summary>
    public string alertnumber => AppServices.build.Get(alertnumberkey);

    /// <summary>Reads fields 1 to 12 of the owner reply, rewrites the status lines and raises the alerts.</summary>
    partial void gatewaymonitor(string[] fields)
    {
        for (var k = 1; k < fields.Length && k <= lastaccess.Length; k++)
            lastaccess[k - 1] = FieldReader.TryReadDate(fields[k], out var t) ? t : DateTime.MinValue;
        var clock = StatsTime.Now;
        _gatewaysread = clock;
        _view.gatewaysstats.Markup = statusline(gatewayshead, 0, "Passerelle ", clock);
        _view.quotastats.Markup = statusline(quotashead, 6, "Quotas ", clock);
    }

    /// <summary>The owner counter went unanswered: the lines no longer show times that may have moved on.</summary>
    partial void gatewaysunanswered()
    {
        var since = _gatewaysread is { } t ? " (dernière réponse à " + t.ToString(ScreenFormats.Minute, french) + ")" : "";
        _view.gatewaysstats.Markup = gatewayshead + notcurrent + since;
        _view.quotastats.Markup = quotashead + notcurrent + since;
    }

    private string statusline(string head, int offset, string smshead, DateTime clock)
    {
        var line = head;
        foreach (var g in gateways)
        {
            var k = g.field - 1 + offset;
            var t = lastaccess[k];
            // A time ahead of this clock is the back-end's clock running ahead of ours: the job is alive.
            var fresh = clock < t.AddMinutes(jobfreshminutes);
            if (fresh) hasrun[k] = true;
            else if (hasrun[k])
            {
                hasrun[k] = false;
                if (login.loginowner == 1) alert(smshead + g.sms + " dernier accès: " + t.ToString(ScreenFormats.Minute, french));
            }
            line += (fresh ? "<color=green>" : "<color=red>") + g.line + minutessince(t, clock).ToString(CultureInfo.InvariantCulture) + "m</color>";
        }
        return line;
    }

    /// <summary>Whole minutes from t to now, at most 9999; a t in the future also gives 9999.</summary>
    public static int minutessince(DateTime t, DateTime clock)
    {
        if (t > clock) return maxminutes;
        var m = (clock - t).TotalMinutes;
        return m >= maxminutes ? maxminutes : (int)m;
    }

    /// <summary>Started and not awaited: a failure is only logged by the sender.</summary>
    private void alert(string text)
    {
        AppServices.log.Log("gateway alert: " + text);
        var number = alertnumber;
        if (number.Length == 0)
        {
            AppServices.log.LogWarning("gateway alert not sent: no alert number in the settings");
            return;
        }
        StartCoroutine(smssender.sendSms(text, number, smssender.sendernumber, true));
    }
}
