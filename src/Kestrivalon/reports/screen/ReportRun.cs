using System.Collections;
using System.Globalization;
using System.Text;
using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Reports;

/// <summary>
/// One report run, the frame every kind shares: it reads the period and the filters, loads the
/// lists, selects the shows with their reservations in batches, hands over to the kind, and ends
/// by showing the report. Started once by its host (<see cref="stats2.dorefresh"/>); each
/// frame it gives back leaves the screen live.
/// </summary>
public sealed class ReportRun
{
    public const int maxshowperrequest = 100;
    public const string reserveserror = "Erreur à la récupération de la liste des réservations";

    public ReportRun(IReportHost host) => this.host = host;

    public IReportHost host { get; }

    public vcloud cloud => host.cloud;

    /// <summary>The report buffer of the host.</summary>
    public StringBuilder rsb => host.rsb;

    /// <summary>The kind being built; set by the first step.</summary>
    public ReportKind kind { get; private set; } = null!;

    public DateTime startdate { get; private set; } = DateTime.MinValue;

    public DateTime enddate { get; private set; } = DateTime.MaxValue;

    /// <summary>Positions in <c>cloud.v_shows</c> of the selected shows, in selection order.</summary>
    public readonly List<int> showposs = new();

    /// <summary>Ids of the selected shows, each once.</summary>
    public readonly List<int> showidss = new();

    /// <summary>A loading step or a reservation batch failed: the run ends, its text says why.</summary>
    public bool failed { get; private set; }

    /// <summary>The run has ended (whatever the outcome) and shown its report.</summary>
    public bool ended { get; private set; }

    private readonly HashSet<int> _selected = new();
    private readonly List<int> _batch = new();
    private bool _stopped;

    private static DebugLog log => AppServices.log;

    /// <summary>The whole run; the screen starts it as a step-wise task.</summary>
    public IEnumerator dorefresh()
    {
        yield return body();
        end();
    }

    private IEnumerator body()
    {
        start();
        if (kind.loadslists)
        {
            foreach (var (load, p, label, error) in loadingsteps())
            {
                yield return loadstep(load, p, label, error);
                if (failed) yield break;
            }
        }
        if (!kind.selectsshows)
        {
            yield return kind.write(this);
            yield break;
        }
        cloud.v_reserves = new List<vcloud.v_reserve>();
        yield return select();
        if (failed || _stopped) yield break;
        yield return kind.write(this);
        if (failed) yield break;
        rsb.Append("\nFait!");
        kind.finish(this);
    }

    private void start()
    {
        host.rprogress(0, "Préparation");
        if (host.issacem) host.forcedeclaration();
        kind = ReportKinds.For(host.kind);
        host.showdeclaration(kind is RightsDeclaration);
        startdate = readdate(host.starttext) ?? DateTime.MinValue;
        enddate = readdate(host.endtext) ?? DateTime.MaxValue;
        kind.begin(this);
    }

    /// <summary>A date field's text read in French; null when empty or unreadable (the period is then open).</summary>
    public static DateTime? readdate(string? text)
    {
        var t = (text ?? "").Trim();
        return t.Length > 0 && DateTime.TryParse(t, stats2ux.FR, DateTimeStyles.AllowWhiteSpaces, out var d) ? d : null;
    }

    private IEnumerable<(ReportLoad load, float p, string label, string error)> loadingsteps()
    {
        yield return (host.scload, 0.02f, "Suivi de caisse", "Erreur à la récupération de la liste de suivi caisse");
        yield return (host.roomsload, 0.05f, "Salles", "Erreur à la récupération de la liste des salles");
        yield return (host.peoplesload, 0.08f, "Équipiers", "Erreur à la récupération de la liste des équipiers");
        yield return (host.showsload, 0.12f, "Liste des spectacles", "Erreur à la récupération de la liste des spectacles");
        // The companies come once per visit of the screen; their reply also fills the issuer list.
        if (cloud.v_companies.Count == 0)
            yield return (host.companiesload, 0.28f, "Compagnies", "Erreur à la récupération de la liste des compagnies");
    }

    /// <summary>
    /// Subscribes the pair, sends the request once a frame until channel 1 takes it, waits for
    /// the flag, and fails the run with <paramref name="error"/> when the load failed.
    /// </summary>
    public IEnumerator loadstep(ReportLoad load, float p, string label, string error)
    {
        cloud.OnSuccess += load.ok;
        cloud.OnError += load.err;
        load.setflag(0);
        host.rprogress(p, label);
        while (load.send() != 0) yield return null;
        while (load.flag() == 0) yield return null;
        if (load.flag() < 0) fail(error);
    }

    /// <summary>
    /// Before show k of n of a kind's own pass over the selected shows: every tenth show the
    /// progress moves on over the last 28 % and the frame is to be given back (true).
    /// </summary>
    public bool showstep(int k, int n)
    {
        if ((k - 1) % 10 != 0) return false;
        host.rprogress((k - 1) * 0.28f / Math.Max(1, n) + 0.72f, "Calcul : spectacle " + k + " / " + n);
        return true;
    }

    /// <summary>Ends the run with a French error text in place of the report.</summary>
    public void fail(string error)
    {
        failed = true;
        host.rset(error);
        log.LogError(error);
        (kind as ReportKind)?.failed(this, error);
    }

    private IEnumerator select()
    {
        var shows = cloud.v_shows;
        var showfilter = host.showfiltertext;
        var roomfilter = host.roomfiltertext;
        var firstpos = new Dictionary<int, int>();
        for (var i = shows.Count - 1; i >= 0; i--) firstpos[shows[i].id] = i;
        for (var i = 0; i < shows.Count; i++)
        {
            var show = shows[i];
            if (!kind.keeps(show)) continue;
            if (!kind.anydate && (show.dt < startdate || show.dt > enddate)) continue;
            if (showfilter.Length > 0 && !holds(show.showname, showfilter)) continue;
            if (roomfilter.Length > 0 && !holds(cloud.getshortroomname(show.room), roomfilter)) continue;
            if (!_selected.Add(show.id)) continue;
            showidss.Add(show.id);
            showposs.Add(firstpos[show.id]);
            _batch.Add(show.id);
            if (_batch.Count < maxshowperrequest) continue;
            yield return loadbatch(i * 0.38f / Math.Max(1, shows.Count) + 0.3f, "Réservations (" + showidss.Count + " spectacles)");
            if (failed) yield break;
        }
        if (kind.selectiononly)
        {
            rsb.Append("\nAucun résultat!");
            _stopped = true;
            yield break;
        }
        if (showidss.Count == 0)
        {
            kind.noresult(this);
            _stopped = true;
            yield break;
        }
        if (_batch.Count > 0) yield return loadbatch(0.68f, "Réservations");
    }

    private IEnumerator loadbatch(float p, string label)
    {
        var filter = vcloud.ReserveFilter.ShowIdIn(_batch.ToArray());
        yield return loadstep(host.reservesload(filter), p, label, reserveserror);
        _batch.Clear();
    }

    public static bool holds(string? text, string part) =>
        stats2ux.FR.CompareInfo.IndexOf(text ?? "", part, CompareOptions.IgnoreCase) >= 0;

    /// <summary>
    /// The positions in <c>cloud.v_reserves</c> of each selected show's reservations, in list
    /// order (a position is the first reservation holding that id). Built once, so a run stays
    /// linear in the number of reservations.
    /// </summary>
    public Dictionary<int, List<int>> reservesbyshow()
    {
        var reserves = cloud.v_reserves;
        var firstpos = new Dictionary<int, int>(reserves.Count);
        for (var i = reserves.Count - 1; i >= 0; i--) firstpos[reserves[i].id] = i;
        var byshow = new Dictionary<int, List<int>>();
        foreach (var r in reserves)
        {
            if (!byshow.TryGetValue(r.showid, out var list)) byshow[r.showid] = list = new List<int>();
            list.Add(firstpos[r.id]);
        }
        return byshow;
    }

    /// <summary>The show's name, its room's short name ("???" when the room is not loaded) and its date.</summary>
    public string fullshowname(int pos)
    {
        var show = cloud.v_shows[pos];
        return show.showname + " " + cloud.getshortroomname(show.room) + " " + FieldWriter.FrenchDate(show.dt);
    }

    private void end()
    {
        ended = true;
        host.endrun(this);
    }
}
