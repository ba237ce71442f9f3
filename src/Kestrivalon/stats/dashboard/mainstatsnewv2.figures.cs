using System.Collections;
using System.Globalization;
using System.Text;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The figures task: one load of the tiles' reservations, then the tiles, day lines, totals,
// windows, chart and newest reservations; fill alerts by SMS; the display user's sold places.
public sealed partial class mainstatsnewv2
{
    public const int alertowner = 1;
    public const string loaderrortext = "Réservations non chargées : les chiffres affichés sont ceux de la dernière lecture";
    public const string thisweeklegend = SalesChart.thisweeklegend, weekbeforelegend = SalesChart.weekbeforelegend;

    private static readonly string[] alertrights = ["ALL", "STATS"];
    private static readonly TimeSpan alertlateness = TimeSpan.FromMinutes(10);

    public int getresok;
    public int setshowsoldresult;

    /// <summary>Bound of <see cref="lastreserves"/>: it keeps at most one less.</summary>
    public readonly int nlasterserve = 50;

    /// <summary>The newest reservations seen during the visit, latest first (copies).</summary>
    public List<vcloud.v_reserve> lastreserves => _newest.entries;

    private NewestReservations _newest => _newestlist ??= new NewestReservations(nlasterserve);
    private NewestReservations? _newestlist;

    /// <summary>The figures of the last run that loaded its reservations.</summary>
    public SalesFigures? figures { get; private set; }

    // Alerts whose SMS are on their way: a run meanwhile starts no second one.
    private readonly HashSet<(int showid, string level)> _alertsgoing = new();

    private DashboardFiguresView figuresview => _figuresview ??= new DashboardFiguresView(_view.lastreservesobj, _view.lastresabig);
    private DashboardFiguresView? _figuresview;

    public refstatline totals => figuresview.totals;
    public TextBlock maininfos => figuresview.maininfos;
    public TextBlock bigbigtotaltxt => figuresview.bigbigtotaltxt;
    public ScottPlot.Avalonia.AvaPlot lc => figuresview.lc;
    public StackPanel lastrcontent => figuresview.lastrcontent;
    public StackPanel lastrcontentbig => figuresview.lastrcontentbig;
    public TextBlock figuresloaderror => figuresview.loaderror;

    /// <summary>Fill alerts whose SMS are still on their way.</summary>
    public int alertsgoing => _alertsgoing.Count;

    public override IEnumerator refresh2()
    {
        if (inrefresh2 == 1) yield break;
        inrefresh2 = 1;
        lastrefreshtime2 = now;
        var tilelist = tiles.ToList();
        if (tilelist.Count == 0)
        {
            inrefresh2 = 0;
            resaliststat = 2;
            yield break;
        }
        var windows = new SalesWindows(StatsTime.Now);
        getresok = 0;
        var filter = vcloud.ReserveFilter.ShowIdAnyOf(tilelist.Select(t => t.showid));
        yield return Send(1, ongrok, ongrerr, () => cloud.getreserves2(filter, login.loginowner, 1));
        while (getresok == 0) yield return null;

        var soldtexts = new List<string>();
        var soldids = new List<int>();
        if (getresok == -1)
        {
            AppServices.log.LogError("Erreur à la récupération de la liste des réservations");
            figuresview.loaderror.Text = loaderrortext;
            figuresview.loaderror.IsVisible = true;
        }
        else
        {
            figuresview.loaderror.IsVisible = false;
            // A season's reservations take frames to count: counted apart, written in one frame.
            var ids = tilelist.Select(t => t.showid).ToList();
            var snapshot = SalesFigures.Snapshot(cloud);
            var counting = Task.Run(() => SalesFigures.Count(snapshot, ids, windows));
            while (!counting.IsCompleted) yield return null;
            var f = counting.Result;
            for (var k = 0; k < tilelist.Count; k++)
            {
                var sold = filltile(tilelist[k], f.shows[k]);
                if (login.loginid == displayuser)
                {
                    soldtexts.Add(sold);
                    soldids.Add(tilelist[k].showid);
                }
            }
            filldaylines();
            filltotals(f, tilelist.Count);
            drawchart(f.totals.days, windows.today);
            figures = f;
        }
        filllastreserves();
        resaliststat = 2;

        // A failed load has nothing to report: an empty report would wipe the sold places.
        if (getresok == 1)
        {
            setshowsoldresult = 0;
            yield return Send(3, onsetsoldok, onsetsolderror, () => cloud.setshowssold(soldtexts, soldids, login.loginowner));
            while (setshowsoldresult == 0) yield return null;
        }
        inrefresh2 = 0;
    }

    public void ongrok(string s)
    {
        Subscribe(1, ongrok, ongrerr, false);
        cloud.parsereserves(s, 0);
        foreach (var r in cloud.v_reserves) r.date = getreservedate(r);
        getresok = 1;
    }

    public void ongrerr(string s)
    {
        AppServices.log.LogError("ongrerr: " + s);
        Subscribe(1, ongrok, ongrerr, false);
        getresok = -1;
    }

    public void onsetsoldok(string s)
    {
        Subscribe(3, onsetsoldok, onsetsolderror, false);
        setshowsoldresult = 1;
    }

    public void onsetsolderror(string s)
    {
        Subscribe(3, onsetsoldok, onsetsolderror, false);
        AppServices.log.LogError("onsetsolderror : " + s);
        setshowsoldresult = -1;
    }

    public static DateTime getreservedate(vcloud.v_reserve r) => SaleDate.getreservedate(r);

    /// <summary>Writes a tile's figures, raises its fill alerts and returns its sold text.</summary>
    private string filltile(oneshowitemref tile, SalesFigures.Show s)
    {
        foreach (var r in s.reserves) addreservetolast(r.Clone());
        var sold = new StringBuilder();
        var shown = s.shown;
        TextBlock[] labels = [tile.places, tile.repas, tile.boissons];
        for (var i = 0; i < shown; i++)
        {
            var count = s.counts[i];
            var p = s.rate(i);
            var pair = FieldWriter.Int((int)count) + ";" + FieldWriter.Int(s.capacity(i));
            if (shown == 1 && i == 0)
            {
                sold.Append(pair);
                Rate(tile.places, count, p);
                processwarnings(i, s.showid, p);
            }
            if (s.entries.Length >= 2)
            {
                processwarnings(i, s.showid, p);
                if (i <= 2)
                {
                    if (sold.Length > 0) sold.Append(';');
                    sold.Append(pair);
                    Rate(labels[i], count, p);
                }
            }
        }
        var seats = s.count(0);
        tile.amount.Text = Euros(s.amount);
        tile.averageamount.Text = Euros(Average(s.amount, seats));
        tile.damount = (double)s.amount;
        tile.nplaces = (int)seats;
        tile.nrepas = s.entries.Length >= 2 ? (int)s.count(1) : 0;
        tile.nboissons = s.entries.Length >= 3 ? (int)s.count(2) : 0;
        return sold.ToString();
    }

    private static void Rate(TextBlock label, uint count, int p)
    {
        label.Text = FieldWriter.Int((int)count) + (p >= 1 ? " (" + FieldWriter.Int(p) + "%)" : "");
        label.Foreground = Tint.Brush(prccolor(p));
    }

    private void filldaylines()
    {
        foreach (var line in lines)
        {
            var amount = line.tiles.Sum(t => FieldReader.AmountOf(t.damount));
            var seats = line.tiles.Sum(t => t.nplaces);
            line.dayamount.Text = Euros(amount);
            line.dayplaces.Text = FieldWriter.Int(seats) + " : " + Money.Text2(Average(amount, seats)) + "€ : "
                + Money.Text2(Average(amount, line.tiles.Count)) + "€";
            line.dayrepas.Text = FieldWriter.Int(line.tiles.Sum(t => t.nrepas));
            line.dayboisson.Text = FieldWriter.Int(line.tiles.Sum(t => t.nboissons));
        }
    }

    private void filltotals(SalesFigures f, int ntiles)
    {
        var t = f.totals;
        totals.shownresa.Text = string.Join("\n", f.categorytotals.Where(c => c != 0).Select(c => c.ToString(CultureInfo.InvariantCulture)));
        mainstats.WriteSums(totals, t);
        maininfos.Text = totals.shownresatoday.Text;
        bigbigtotaltxt.Text = Euros(t.amount) + " : " + t.printedcount.ToString(CultureInfo.InvariantCulture) + " : "
            + Euros(Average(t.amount, t.printedcount)) + " : " + FieldWriter.Int(ntiles) + " : " + Euros(Average(t.amount, ntiles));
    }

    private static string Euros(decimal amount) => Money.Text2(amount) + "€";

    // An average over nothing (no seat, no tile, nothing printed) is 0, not a division fault.
    private static decimal Average(decimal amount, decimal over) => over == 0 ? 0m : amount / over;

    private void drawchart(decimal[] days, DateTime today) => SalesChart.Draw(lc, days, today);

    /// <summary>Inserts a copy by date, latest first, keeping fewer than <see cref="nlasterserve"/>; a change asks for the chime.</summary>
    public void addreservetolast(vcloud.v_reserve newr)
    {
        if (_newest.Add(newr)) pleaseding = true;
    }

    private void filllastreserves()
    {
        var lines = lastreserves.Select(getreservetxtinfos).ToList();
        NewestReservations.Show(lastrcontent, "lastr", lines);
        NewestReservations.Show(lastrcontentbig, "lastrbig", lines, large: true);
    }

    /// <summary>Date, tickets, amount, the show and the origin of a reservation, on one line.</summary>
    public string getreservetxtinfos(vcloud.v_reserve r) => NewestReservations.LineText(cloud, r, ignorerefunded: false);

    public string getshowinfos(vcloud.v_show s) => NewestReservations.ShowInfos(cloud, s);

    /// <summary>The colour of a fill rate in percent.</summary>
    public static RgbaColour prccolor(int prc) => Tint.Fill(prc, Tokens.FillNearFullBoard);

    /// <summary>
    /// The fill alert of a show: at 90 % the first level, above 100 % the overbooking level, each
    /// raised once. The staff with "ALL" or "STATS" and a phone get an SMS while the show is to
    /// come (owner 1 only). An SMS that went, or may have gone, is never sent again in this
    /// session; one the API refused is sent again at the next run, and the level is stored once
    /// no SMS is left to send.
    /// </summary>
    public void processwarnings(int type, int showid, float prc)
    {
        _ = type;
        if (prc < 90) return;
        var pos = cloud.getshowposfromid(showid);
        if (pos < 0) return;
        var show = cloud.v_shows[pos];
        var level = Level(show);
        string text, newlevel;
        if (prc > 100)
        {
            if (level == 2) return;
            (text, newlevel) = ("Alerte surbook ", "2");
        }
        else
        {
            if (level > 0) return;
            (text, newlevel) = ("Alerte remplissage >=90% ", "1");
        }
        if (!_alertsgoing.Add((showid, newlevel))) return;
        var message = text + show.showname + " " + show.dt.ToString(dateformat, french);
        var phones = new List<string>();
        if (show.dt + alertlateness >= StatsTime.Now && login.loginowner == alertowner)
            foreach (var u in cloud.v_users)
                if (vcloud.checkstatus(u.status, alertrights) && u.phone.Length > 0 && !alertssent.Contains(AlertKey(showid, newlevel, u.phone)))
                    phones.Add(u.phone);
        var pending = phones.Count;
        var refused = false;
        if (pending == 0)
        {
            StoreLevel(showid, newlevel);
            return;
        }
        foreach (var phone in phones)
        {
            // Taken as gone from the start: a screen closed before the answer leaves it unknown.
            var key = AlertKey(showid, newlevel, phone);
            alertssent.Add(key);
            StartCoroutine(smssender.sendSms(message, phone, smssender.sendernumber, true, outcome =>
            {
                if (outcome == SendOutcome.refused)
                {
                    refused = true;
                    alertssent.Remove(key);
                }
                if (--pending > 0) return;
                if (!refused) StoreLevel(showid, newlevel);
                else _alertsgoing.Remove((showid, newlevel));
            }));
        }
    }

    /// <summary>Fill-alert SMS that went or may have gone, for the whole session: leaving the screen forgets none.</summary>
    private static readonly HashSet<string> alertssent = new(StringComparer.Ordinal);

    private static string AlertKey(int showid, string level, string phone) =>
        vcloud.endpoint + "|" + login.loginowner.ToString(CultureInfo.InvariantCulture) + "|" + showid.ToString(CultureInfo.InvariantCulture) + "|" + level + "|" + phone;

    private static int Level(vcloud.v_show show) => FieldReader.TryReadInt(show.warnings, out var l) ? l : 0;

    // The cache may have been reloaded while the SMS went: the show is found again by its id.
    private void StoreLevel(int showid, string level)
    {
        _alertsgoing.Remove((showid, level));
        var pos = cloud.getshowposfromid(showid);
        if (pos >= 0 && Level(cloud.v_shows[pos]) < int.Parse(level, CultureInfo.InvariantCulture)) cloud.v_shows[pos].warnings = level;
        _levelstostore.Enqueue((showid, level));
        if (_levelstore is not { done: false }) _levelstore = StartCoroutine(StoreLevels());
    }

    private readonly Queue<(int showid, string level)> _levelstostore = new();
    private StepTask? _levelstore;

    /// <summary>Levels whose SETWARNINGS are yet to be answered; tests wait on it.</summary>
    public int levelsstoring => _levelstostore.Count;

    // One SETWARNINGS at a time: channel 2 says nothing of which request a reply answers.
    private IEnumerator StoreLevels()
    {
        while (_levelstostore.Count > 0)
        {
            var (showid, level) = _levelstostore.Peek();
            yield return StoreOneLevel(showid, level);
            _levelstostore.Dequeue();
        }
    }

    /// <summary>
    /// SETWARNINGS until the back-end holds the level: a reply that is not a plain success is read
    /// back, and the level sent again only when the show does not hold it.
    /// </summary>
    private IEnumerator StoreOneLevel(int showid, string level)
    {
        var wanted = int.Parse(level, CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < levelattempts; attempt++)
        {
            var result = 0;
            vcloud._OnSuccess ok = null!;
            vcloud._OnError err = null!;
            ok = _ =>
            {
                Subscribe(2, ok, err, false);
                result = 1;
            };
            err = e =>
            {
                Subscribe(2, ok, err, false);
                AppServices.log.LogWarning("SETWARNINGS sans réponse claire, relecture : " + e);
                result = -1;
            };
            Subscribe(2, ok, err, true);
            cloud.setshowwarnings(showid, login.loginowner, level);
            yield return new WaitUntil(() => result != 0);
            if (result == 1) yield break;

            var held = false;
            for (var read = 0; read < levelattempts; read++)
            {
                var fresh = new FreshStatus(cloud, showid);
                yield return fresh.Read();
                if (fresh.show is { } s)
                {
                    held = Level(s) >= wanted;
                    break;
                }
                yield return Pause(attempt);
            }
            if (held) yield break;
            yield return Pause(attempt);
        }
        AppServices.log.LogError("niveau d'alerte " + level + " du spectacle " + showid.ToString(CultureInfo.InvariantCulture) + " non enregistré");
    }

    private const int levelattempts = 5;
    private static readonly long[] levelpausesms = [1_000, 2_000, 5_000, 10_000, 30_000];

    private IEnumerator Pause(int attempt)
    {
        var clock = loop!.clock;
        var until = clock.NowMs + levelpausesms[Math.Min(attempt, levelpausesms.Length - 1)];
        yield return new WaitUntil(() => clock.NowMs >= until);
    }

    protected override void GiveUpFigures()
    {
        _figurestask?.Stop();
        _figurestask = null;
        inrefresh2 = 0;
        Subscribe(1, ongrok, ongrerr, false);
        Subscribe(3, onsetsoldok, onsetsolderror, false);
    }
}
