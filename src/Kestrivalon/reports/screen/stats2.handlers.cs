using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Reports;

// The eight pairs of load handlers of a run's requests: a success stores the reply and then
// sets the pair's flag to 1 (the run, waiting on the flag, finds the list filled); an error
// logs its prefix and sets -1. Each handler removes both handlers of its pair.
public sealed partial class stats2
{
    private static int owner => login.loginowner;

    public ReportLoad scload => new(() => cloud.getsc(owner), ongscok, ongscerr, () => getscok, f => getscok = f);

    public ReportLoad roomsload => new(() => cloud.getrooms(owner, 1), ongrook, ongroerr, () => getroomsok, f => getroomsok = f);

    public ReportLoad peoplesload => new(() => cloud.getusers(owner), ongpok, ongperr, () => getpeoplesok, f => getpeoplesok = f);

    public ReportLoad showsload => new(() => cloud.getshows(owner, 1), ongsok, ongserr, () => getshowok, f => getshowok = f);

    public ReportLoad companiesload => new(() => cloud.getcompanies(owner), ongcok, ongcerr, () => getcompanyok, f => getcompanyok = f);

    public ReportLoad reservesload(vcloud.ReserveFilter filter) =>
        new(() => cloud.getreserves2(filter, owner, 1), ongrok, ongrerr, () => getresok, f => getresok = f);

    public ReportLoad pmsload => new(() => cloud.getpms(owner), ongpmok, ongpmerr, () => getgpmok, f => getgpmok = f);

    public ReportLoad journalload(DateTime? start, DateTime? end) =>
        new(() => cloud.gettransactions2(owner, start, end, 1), ongtook, ongtoerr, () => gettok, f => gettok = f);

    public override void OnDrop()
    {
        cloud.OnSuccess -= ongsok;
        cloud.OnError -= ongserr;
        cloud.OnSuccess -= ongcok;
        cloud.OnError -= ongcerr;
        cloud.OnSuccess -= ongrok;
        cloud.OnError -= ongrerr;
        cloud.OnSuccess -= ongrook;
        cloud.OnError -= ongroerr;
        cloud.OnSuccess -= ongscok;
        cloud.OnError -= ongscerr;
        cloud.OnSuccess -= ongpmok;
        cloud.OnError -= ongpmerr;
        cloud.OnSuccess -= ongpok;
        cloud.OnError -= ongperr;
        cloud.OnSuccess -= ongtook;
        cloud.OnError -= ongtoerr;
    }

    public void ongsok(string s)
    {
        cloud.OnSuccess -= ongsok;
        cloud.OnError -= ongserr;
        cloud.parseshows(s);
        cloud.sortshowbydate();
        getshowok = 1;
    }

    public void ongserr(string s)
    {
        log.LogError("ongserr:" + s);
        cloud.OnSuccess -= ongsok;
        cloud.OnError -= ongserr;
        getshowok = -1;
    }

    public void ongcok(string s)
    {
        cloud.OnSuccess -= ongcok;
        cloud.OnError -= ongcerr;
        cloud.parsecompanies(s);
        rebuildissuers();
        getcompanyok = 1;
    }

    public void ongcerr(string s)
    {
        log.LogError("ongcerr:" + s);
        cloud.OnSuccess -= ongcok;
        cloud.OnError -= ongcerr;
        getcompanyok = -1;
    }

    public void ongrok(string s)
    {
        cloud.OnSuccess -= ongrok;
        cloud.OnError -= ongrerr;
        // Batches of one run add up; the run empties the list before its first batch.
        cloud.parsereserves(s, 1);
        getresok = 1;
    }

    public void ongrerr(string s)
    {
        log.LogError("ongrerr: " + s);
        cloud.OnSuccess -= ongrok;
        cloud.OnError -= ongrerr;
        getresok = -1;
    }

    public void ongrook(string s)
    {
        cloud.OnSuccess -= ongrook;
        cloud.OnError -= ongroerr;
        cloud.parserooms(s);
        getroomsok = 1;
    }

    public void ongroerr(string s)
    {
        log.LogError("ongroerr:" + s);
        cloud.OnSuccess -= ongrook;
        cloud.OnError -= ongroerr;
        getroomsok = -1;
    }

    public void ongscok(string s)
    {
        cloud.OnSuccess -= ongscok;
        cloud.OnError -= ongscerr;
        cloud.parsesc(s);
        getscok = 1;
    }

    public void ongscerr(string s)
    {
        log.LogError("ongscerr:" + s);
        cloud.OnSuccess -= ongscok;
        cloud.OnError -= ongscerr;
        getscok = -1;
    }

    public void ongpmok(string s)
    {
        cloud.parsepms(s);
        cloud.OnSuccess -= ongpmok;
        cloud.OnError -= ongpmerr;
        getgpmok = 1;
    }

    public void ongpmerr(string s)
    {
        log.LogError("ongpmerr:" + s);
        cloud.OnSuccess -= ongpmok;
        cloud.OnError -= ongpmerr;
        getgpmok = -1;
    }

    public void ongpok(string s)
    {
        cloud.parseusers(s);
        cloud.OnSuccess -= ongpok;
        cloud.OnError -= ongperr;
        getpeoplesok = 1;
    }

    public void ongperr(string s)
    {
        log.LogError("ongperr:" + s);
        cloud.OnSuccess -= ongpok;
        cloud.OnError -= ongperr;
        getpeoplesok = -1;
    }

    public void ongtook(string s)
    {
        cloud.OnSuccess -= ongtook;
        cloud.OnError -= ongtoerr;
        cloud.parsejournaux(s);
        gettok = 1;
    }

    public void ongtoerr(string s)
    {
        log.LogError("ongtoerr:" + s);
        cloud.OnSuccess -= ongtook;
        cloud.OnError -= ongtoerr;
        gettok = -1;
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
