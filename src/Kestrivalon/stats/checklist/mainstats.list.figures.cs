using System.Collections;
using System.Globalization;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The list's figures task: one load of the listed shows' reservations, then each row's tickets by
// category with fill rates and bars, amounts, printed tickets and windows; the totals row, the
// newest reservations, the 14-day chart and the sound.
public partial class mainstats
{
    public const string computing = "en cours...";

    public int getresok;

    /// <summary>Bound of <see cref="lastreserves"/>: it keeps at most one less.</summary>
    public readonly int nlasterserve = 20;

    private NewestReservations? _newest;

    private NewestReservations newest => _newest ??= new NewestReservations(nlasterserve);

    /// <summary>The newest reservations seen during the visit, latest sale first (copies).</summary>
    public List<vcloud.v_reserve> lastreserves => newest.entries;

    public TextBlock maininfos => listview!.maininfos;
    public ScottPlot.Avalonia.AvaPlot lc => listview!.lc;
    public StackPanel lastrcontent => listview!.lastrcontent;

    public override IEnumerator refresh2()
    {
        if (inrefresh2 == 1) yield break;
        inrefresh2 = 1;
        lastrefreshtime2 = now;
        foreach (var label in TotalLabels()) label.Text = computing;
        var counted = rows.ToList();
        if (counted.Count == 0)
        {
            // Nothing is being computed: the totals say so rather than "en cours..." for ever.
            foreach (var label in TotalLabels()) label.Text = "";
            totals.shownresa.Text = StatsListView.emptytext;
            inrefresh2 = 0;
            resaliststat = 2;
            yield break;
        }
        var windows = new SalesWindows(StatsTime.Now);
        getresok = 0;
        var ids = counted.Select(r => r.showid).ToList();
        var filter = vcloud.ReserveFilter.ShowIdAnyOf(ids);
        yield return Send(1, ongrok, ongrerr, () => cloud.getreserves2(filter, login.loginowner, 1));
        while (getresok == 0) yield return null;

        SalesFigures? f = null;
        if (getresok == -1) AppServices.log.LogError("Erreur à la récupération de la liste des réservations");
        else
        {
            // Counted apart from the frame on a copy: the dashboard may reload the client's lists meanwhile.
            var snapshot = SalesFigures.Snapshot(cloud);
            var counting = Task.Run(() => SalesFigures.Count(snapshot, ids, windows, printedoncebegun: false));
            while (!counting.IsCompleted) yield return null;
            f = counting.Result;
            for (var k = 0; k < counted.Count; k++) fillrow(counted[k], f.shows[k]);
        }
        filltotals(f ?? new SalesFigures());
        NewestReservations.Show(lastrcontent, "listlastr", lastreserves.Select(getreservetxtinfos));
        SalesChart.Draw(lc, (f ?? new SalesFigures()).totals.days, windows.today);
        resaliststat = 2;
        if (lastreserves.Count > 0) AppServices.sound.Play(mainstatsnewv2.AS);
        inrefresh2 = 0;
    }

    private IEnumerable<TextBlock> TotalLabels() =>
    [
        totals.shownresa, totals.shownprinted, totals.showamount, totals.showamountprinted,
        totals.shownresalast24h, totals.shownresalast7d, totals.shownresatoday, totals.shownresayesterday,
    ];

    public void ongrok(string s)
    {
        Subscribe(1, ongrok, ongrerr, false);
        cloud.parsereserves(s, 0);
        foreach (var r in cloud.v_reserves) r.date = SaleDate.getreservedate(r);
        getresok = 1;
    }

    public void ongrerr(string s)
    {
        AppServices.log.LogError("ongrerr: " + s);
        Subscribe(1, ongrok, ongrerr, false);
        getresok = -1;
    }

    /// <summary>A row's tickets per shown category with their fill rates and bars, amounts and windows.</summary>
    private void fillrow(refstatline row, SalesFigures.Show s)
    {
        foreach (var r in s.reserves) addreservetolast(r.Clone());
        Border[] bars = [row.img, row.img1, row.img2, row.img3];
        foreach (var bar in bars) bar.IsVisible = false;
        var lines = new List<string>();
        for (var c = 0; c < s.shown; c++)
        {
            var count = FieldWriter.Int((int)s.counts[c]);
            var p = s.capacity(c) >= 1 ? s.rate(c) : 0;
            if (p < 1)
            {
                lines.Add(count);
                continue;
            }
            lines.Add(count + " (" + FieldWriter.Int(p) + "%)");
            var colour = Tint.Brush(prccolor(p));
            if (s.shown == 1 && c == 0) refstatline.SetBar(row.img, p, colour);
            if (s.entries.Length >= 2 && c is 0 or 1 or 3) refstatline.SetBar(c == 0 ? row.img1 : c == 1 ? row.img2 : row.img3, p, colour);
        }
        row.shownresa.Text = string.Join("\n", lines);
        WriteSums(row, s);
        row.dirtycounttxt.Text = FieldWriter.Int(row.dirtycount);
    }

    private void filltotals(SalesFigures f)
    {
        totals.shownresa.Text = string.Join("\n", f.categorytotals.Where(c => c != 0).Select(c => c.ToString(CultureInfo.InvariantCulture)));
        WriteSums(totals, f.totals);
        maininfos.Text = totals.shownresatoday.Text;
    }

    /// <summary>Writes a row's amounts, printed tickets and windows (the dashboard's totals row too).</summary>
    internal static void WriteSums(refstatline line, SalesFigures.Sums s)
    {
        line.shownprinted.Text = s.printedcount.ToString(CultureInfo.InvariantCulture);
        line.showamount.Text = Money.Text2(s.amount);
        line.showamountprinted.Text = Money.Text2(s.printedamount);
        line.shownresalast24h.Text = WindowText(s.last24h);
        line.shownresalast7d.Text = WindowText(s.last7d);
        line.shownresatoday.Text = WindowText(s.today);
        line.shownresayesterday.Text = WindowText(s.yesterday);
    }

    private static string WindowText(SalesFigures.Window w) =>
        w.count.ToString(CultureInfo.InvariantCulture) + "\n" + Money.Text2(w.amount);

    /// <summary>Inserts a copy by sale date, latest first, keeping fewer than <see cref="nlasterserve"/>.</summary>
    public void addreservetolast(vcloud.v_reserve copy) => newest.Add(copy);

    /// <summary>A newest-reservation line; refunded tickets are left out of its count and amount.</summary>
    public string getreservetxtinfos(vcloud.v_reserve r) => NewestReservations.LineText(cloud, r, ignorerefunded: true);

    /// <summary>The colour of a fill rate in percent; the list shows 90 % to 99 % in pure red.</summary>
    public static RgbaColour prccolor(int prc) => Tint.Fill(prc, Tokens.FillNearFull);

    protected override void GiveUpFigures()
    {
        _figurestask?.Stop();
        _figurestask = null;
        inrefresh2 = 0;
        Subscribe(1, ongrok, ongrerr, false);
    }
}
