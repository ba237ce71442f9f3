using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Reports;

// The eight pairs of load handlers of a run's requests, one row of a table each: a success
// stores the reply and then sets the pair's flag to 1 (the run, waiting on the flag, finds the
// list filled); an error logs its prefix and sets -1. Each handler removes both handlers of its
// pair.
public sealed partial class stats2
{
    private static int owner => login.loginowner;

    private enum Pair { sc, rooms, peoples, shows, companies, reserves, pms, journal }

    private LoadPair[]? _pairs;

    // One row per pair, in the order of Pair.
    private LoadPair[] pairs => _pairs ??=
    [
        new(this, "ongscerr:", s => cloud.parsesc(s), () => getscok, f => getscok = f),
        new(this, "ongroerr:", s => cloud.parserooms(s), () => getroomsok, f => getroomsok = f),
        new(this, "ongperr:", s => cloud.parseusers(s), () => getpeoplesok, f => getpeoplesok = f, storefirst: true),
        new(this, "ongserr:", s =>
        {
            cloud.parseshows(s);
            cloud.sortshowbydate();
        }, () => getshowok, f => getshowok = f),
        new(this, "ongcerr:", s =>
        {
            cloud.parsecompanies(s);
            rebuildissuers();
        }, () => getcompanyok, f => getcompanyok = f),
        // Batches of one run add up; the run empties the list before its first batch.
        new(this, "ongrerr: ", s => cloud.parsereserves(s, 1), () => getresok, f => getresok = f),
        new(this, "ongpmerr:", s => cloud.parsepms(s), () => getgpmok, f => getgpmok = f, storefirst: true),
        new(this, "ongtoerr:", s => cloud.parsejournaux(s), () => gettok, f => gettok = f),
    ];

    public ReportLoad scload => pairs[(int)Pair.sc].load(() => cloud.getsc(owner));

    public ReportLoad roomsload => pairs[(int)Pair.rooms].load(() => cloud.getrooms(owner, 1));

    public ReportLoad peoplesload => pairs[(int)Pair.peoples].load(() => cloud.getusers(owner));

    public ReportLoad showsload => pairs[(int)Pair.shows].load(() => cloud.getshows(owner, 1));

    public ReportLoad companiesload => pairs[(int)Pair.companies].load(() => cloud.getcompanies(owner));

    public ReportLoad reservesload(vcloud.ReserveFilter filter) => pairs[(int)Pair.reserves].load(() => cloud.getreserves2(filter, owner, 1));

    public ReportLoad pmsload => pairs[(int)Pair.pms].load(() => cloud.getpms(owner));

    public ReportLoad journalload(DateTime? start, DateTime? end) => pairs[(int)Pair.journal].load(() => cloud.gettransactions2(owner, start, end, 1));

    public override void OnDrop()
    {
        foreach (var pair in _pairs ?? []) pair.unsubscribe();
    }

    /// <summary>
    /// One pair of handlers: what its success stores, its flag and its error log prefix. Two
    /// pairs store before they unsubscribe (storefirst), the others after.
    /// </summary>
    private sealed class LoadPair
    {
        private readonly vcloud _cloud;
        private readonly Func<int> _flag;
        private readonly Action<int> _setflag;

        public LoadPair(stats2 screen, string errprefix, Action<string> store, Func<int> flag, Action<int> setflag, bool storefirst = false)
        {
            _cloud = screen.cloud;
            _flag = flag;
            _setflag = setflag;
            ok = s =>
            {
                if (storefirst) store(s);
                unsubscribe();
                if (!storefirst) store(s);
                setflag(1);
            };
            err = s =>
            {
                log.LogError(errprefix + s);
                unsubscribe();
                setflag(-1);
            };
        }

        public vcloud._OnSuccess ok { get; }

        public vcloud._OnError err { get; }

        public ReportLoad load(Func<int> send) => new(send, ok, err, _flag, _setflag);

        public void unsubscribe()
        {
            _cloud.OnSuccess -= ok;
            _cloud.OnError -= err;
        }
    }

    /// <summary>One issuer entry per company with contract information: its seven fields joined by ";".</summary>
    private void rebuildissuers()
    {
        var entries = new List<string>();
        foreach (var c in cloud.v_companies)
        {
            if (string.IsNullOrEmpty(c.infocontrat1)) continue;
            entries.Add(string.Join(";", c.infocontrat1, c.infocontrat2, c.infocontrat3, c.infocontrat4,
                c.infocontrat5, c.infocontrat6, c.infocontrat7));
        }
        ddemetteurcontrat.ItemsSource = entries;
        // With none the list stays empty under its caption.
        if (entries.Count > 0) ddemetteurcontrat.SelectedIndex = 0;
    }
}
