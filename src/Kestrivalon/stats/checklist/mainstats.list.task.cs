using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The list's list task: the owner's counter, then users, companies, rooms and shows on channel 1,
// then one row per show of the window, with its follow-up lights.
public partial class mainstats
{
    private static readonly RgbaColour pastrow = new(0f, 0.5f, 0.5f, 0.5f);

    private IEnumerator Send(int channel, vcloud._OnSuccess ok, vcloud._OnError err, Func<int> send) =>
        StatsRequests.Send(cloud, channel, ok, err, send);

    private void Subscribe(int channel, vcloud._OnSuccess ok, vcloud._OnError err, bool on) =>
        StatsRequests.Subscribe(cloud, channel, ok, err, on);

    /// <summary>Creates, without starting, a list task.</summary>
    public IEnumerator refresh()
    {
        if (inrefresh == 1) yield break;
        inrefresh = 1;
        lastrefreshtime = now;
        odirtycount = -2;
        yield return Send(3, ongetodok, ongetoderr, () => cloud.getownerdirtycount(login.loginowner));
        while (odirtycount == -2) yield return null;
        if (odirtycount >= 0) godirtycount = odirtycount;

        var view = listview!;
        var start = mainstatsnewv2.ReadDate(view.startdatefilter.Text, DateTime.MinValue);
        var end = mainstatsnewv2.ReadDate(view.enddatefilter.Text, DateTime.MaxValue);

        getusersok = 0;
        yield return Send(1, onguok, onguerr, () => cloud.getusers(login.loginowner));
        while (getusersok == 0) yield return null;
        if (getusersok == -1)
        {
            ListFailed("Erreur à la récupération de la liste des utilisateurs");
            yield break;
        }
        getcompaniesok = 0;
        yield return Send(1, ongcok, ongcerr, () => cloud.getcompanies(login.loginowner));
        while (getcompaniesok == 0) yield return null;
        if (getcompaniesok == -1)
        {
            ListFailed("Erreur à la récupération de la liste des compagnies");
            yield break;
        }
        getroomsok = 0;
        yield return Send(1, ongrook, ongroerr, () => cloud.getrooms(login.loginowner, 1));
        while (getroomsok == 0) yield return null;
        if (getroomsok == -1)
        {
            ListFailed("Erreur à la récupération de la liste des salles");
            yield break;
        }
        getshowok = 0;
        yield return Send(1, ongsok, ongserr, () => cloud.getshows(login.loginowner, 1));
        while (getshowok == 0) yield return null;
        if (getshowok == -1)
        {
            ListFailed("Erreur à la récupération de la liste des spectacles");
            yield break;
        }

        buildrows(start, end);
        listfailures = 0;
        inrefresh = 0;
        showliststat = 2;
    }

    private void ListFailed(string message)
    {
        inrefresh = 0;
        showliststat = -1;
        AppServices.log.LogError(message);
        // The lists behind the rows are gone: rows left up would no longer follow their shows.
        RemoveRows();
        listfailures++;
        listretryat = now + Math.Min(mainstatsnewv2.maxretryms, mainstatsnewv2.firstretryms << Math.Min(listfailures - 1, 5));
    }

    /// <summary>
    /// The rows of the shows of the window, earliest first. A show already listed keeps its row,
    /// rewritten, so a reload touches the rows in sight only where they changed and the list keeps
    /// its scroll position.
    /// </summary>
    public void buildrows(DateTime start, DateTime end)
    {
        var view = listview!;
        var name = view.showfilter.Text ?? "";
        var roomtext = view.roomfilter.Text ?? "";
        var old = rows.ToDictionary(r => r.showid);
        var clock = StatsTime.Now;
        var editor = haseditor;
        var wanted = new List<refstatline>();
        for (var i = 0; i < cloud.v_shows.Count; i++)
        {
            var s = cloud.v_shows[i];
            if (s.dt < start || s.dt > end) continue;
            if (name.Length > 0 && !s.showname.Contains(name, StringComparison.OrdinalIgnoreCase)) continue;
            var room = cloud.getshortroomname(s.room);
            if (roomtext.Length > 0 && !room.Contains(roomtext, StringComparison.OrdinalIgnoreCase)) continue;
            if (!old.Remove(s.id, out var row))
            {
                row = linemodel();
                row.ms = this;
            }
            fillrow(row, i, s, room, clock, editor);
            wanted.Add(row);
        }
        Apply(wanted);
        listview!.empty.IsVisible = rows.Count == 0;
    }

    // Moves the collection to the wanted rows with the fewest changes: the virtualised list then
    // keeps the containers of rows that stay.
    private void Apply(List<refstatline> wanted)
    {
        var keep = wanted.ToHashSet();
        for (var k = rows.Count - 1; k >= 0; k--)
            if (!keep.Contains(rows[k])) rows.RemoveAt(k);
        for (var k = 0; k < wanted.Count; k++)
        {
            if (k < rows.Count && rows[k] == wanted[k]) continue;
            var at = rows.IndexOf(wanted[k]);
            if (at >= 0) rows.Move(at, k);
            else rows.Insert(k, wanted[k]);
        }
    }

    private void fillrow(refstatline row, int pos, vcloud.v_show s, string room, DateTime clock, bool editor)
    {
        row.view.IsVisible = true;
        row.view.Background = s.dt < clock ? Tint.Brush(pastrow) : Kestrivalon.Core.Shell.Tokens.Surface;
        row.pos = pos;
        row.showname.Text = s.showname;
        row.showdt.Text = room + "\n" + s.dt.ToString(listdateformat, mainstatsnewv2.french);
        row.dirtycounttxt.Text = FieldWriter.Int(s.dirtycount);
        row.showid = s.id;
        row.dirtycount = s.dirtycount;
        row.scancount = 0;
        row.editbutton.IsVisible = editor;
        var lights = TileLights.Read(s.status, s.peoples, s.dt, clock);
        for (var i = 0; i < row.statimgs.Length; i++)
        {
            row.statimgs[i].IsVisible = lights is not null;
            row.statimgs[i].Background = lights?[i] is { } c ? Tint.Brush(c) : ShowTileView.templatelight;
        }
    }

    private void RemoveRows()
    {
        rows.Clear();
        if (listview is not null) listview.empty.IsVisible = false;
    }

    /// <summary>Stops a list task given up, and its handlers with it: a late reply must not write into the next task.</summary>
    private void GiveUpList()
    {
        _listtask?.Stop();
        _listtask = null;
        inrefresh = 0;
        Subscribe(3, ongetodok, ongetoderr, false);
        Subscribe(1, onguok, onguerr, false);
        Subscribe(1, ongcok, ongcerr, false);
        Subscribe(1, ongrook, ongroerr, false);
        Subscribe(1, ongsok, ongserr, false);
    }

    public void onguok(string s)
    {
        Subscribe(1, onguok, onguerr, false);
        cloud.parseusers(s);
        getusersok = 1;
    }

    public void onguerr(string s)
    {
        Subscribe(1, onguok, onguerr, false);
        getusersok = -1;
        AppServices.log.LogError("onguerr " + s);
    }

    public void ongcok(string s)
    {
        Subscribe(1, ongcok, ongcerr, false);
        cloud.parsecompanies(s);
        getcompaniesok = 1;
    }

    public void ongcerr(string s)
    {
        Subscribe(1, ongcok, ongcerr, false);
        getcompaniesok = -1;
        AppServices.log.LogError("ongcerr " + s);
    }

    public void ongrook(string s)
    {
        Subscribe(1, ongrook, ongroerr, false);
        cloud.parserooms(s);
        getroomsok = 1;
    }

    public void ongroerr(string s)
    {
        Subscribe(1, ongrook, ongroerr, false);
        getroomsok = -1;
        AppServices.log.LogError("ongroerr " + s);
    }

    public void ongsok(string s)
    {
        Subscribe(1, ongsok, ongserr, false);
        cloud.parseshows(s);
        cloud.sortshowbydate();
        getshowok = 1;
    }

    public void ongserr(string s)
    {
        Subscribe(1, ongsok, ongserr, false);
        getshowok = -1;
        AppServices.log.LogError("ongserr " + s);
    }

    /// <summary>The owner reply: only its first field, the owner's change counter, is read here.</summary>
    public void ongetodok(string s)
    {
        Subscribe(3, ongetodok, ongetoderr, false);
        odirtycount = FieldReader.TryReadInt(s.Split('*')[0], out var c) ? c : -1;
    }

    public void ongetoderr(string s)
    {
        Subscribe(3, ongetodok, ongetoderr, false);
        odirtycount = -1;
        AppServices.log.LogError("ongetoderr " + s);
    }
}
