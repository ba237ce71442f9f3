using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

// The show dropdown's entries; deleting the chosen show, and the edit-lock check that comes
// before the show editor opens on an existing show.
public sealed partial class mainresrvations
{
    // The dropdown's entries, the caption first: a year of shows is a long list, filled again at
    // every filter change and reload; only the entries that changed are touched.
    private RowSet<ShowEntry>? _showentries;

    /// <summary>The dropdown's entries after its caption, in their order (a copy).</summary>
    public IReadOnlyList<ShowEntry> showentries => _showentries?.Skip(1).ToList() ?? [];

    // Puts the caption and these entries in the dropdown and sets ddindexs from them.
    private void ShowEntries(IEnumerable<ShowEntry> shows)
    {
        if (_showentries is null)
        {
            _showentries = new RowSet<ShowEntry>(e => e.showid);
            showdd.ItemsSource = _showentries;
        }
        List<ShowEntry> entries = [ShowEntry.caption, .. shows];
        ddindexs = entries.Skip(1).Select(e => e.pos).ToList();
        _showentries.Apply(entries);
    }

    public const string editreserveserrortext = "Les réservations du spectacle n'ont pas pu être chargées, ses propriétés ne peuvent pas être modifiées : ";
    public const string deleteshowtext = "Voulez-vous vraiment supprimer ce spectacle ?";
    public const string lockedbytext = " est en train de modifier les propriétés de ce spectacle. L'accès aux propriétés sera autorisé dés que ces modifications seront terminées.";
    public const string lockedtext = "Les propriétés de ce spectacle esont en cours de modification. L'accès aux propriétés sera autorisé dés que ces modifications seront terminées.";

    // The show asked about: the lock answer comes later, and the choice may change meanwhile.
    private int _lockshowid = -1;
    private int _deleteshowid = -1;

    /// <summary>Edits the chosen show once its edit lock is known to be free.</summary>
    public void editshow()
    {
        var show = selectedshow;
        if (show is null) return;
        _lockshowid = show.id;
        var id = show.id;
        StartCoroutine(ChannelRetry.Send(cloud, () => cloud.getshowlock(id, login.loginowner), getshowlockok, getshowlockerr, _ => { }));
    }

    /// <summary>"date;user;n": another user holds the show while the date is set and n is 0 or less.</summary>
    public void getshowlockok(string payload)
    {
        cloud.OnSuccess -= getshowlockok;
        cloud.OnError -= getshowlockerr;
        _reopenafterfailure = false;
        var parts = payload.Split(';');
        if (parts.Length < 3) return;
        var holder = FieldReader.TryReadInt(parts[1], out var h) ? h : -1;
        var n = FieldReader.TryReadInt(parts[2], out var m) ? m : 0;
        if (holder != login.loginid && n <= 0 && parts[0].Length > 0)
        {
            var p = holder < 0 ? -1 : cloud.getuserposfromid(holder);
            dlg.errbox(p < 0 ? lockedtext : "L'utilisateur " + cloud.v_users[p].email + lockedbytext);
            return;
        }
        var pos = cloud.getshowposfromid(_lockshowid);
        if (pos < 0) return;
        // From a hand-off the show's reservations were never loaded here, and the editor's locks,
        // its tariff guard and the VAT-change journal all read them.
        if (pleaseremovesceneafterexitprops != -1) loadreservesthenedit(_lockshowid);
        else openshowedit(pos);
    }

    private void loadreservesthenedit(int showid)
    {
        StartCoroutine(ChannelRetry.Send(cloud, () => cloud.getreserves(showid, login.loginowner, 0),
            oneditreservesok, oneditreserveserr, oneditreserveserr));
    }

    public void oneditreservesok(string payload)
    {
        cloud.OnSuccess -= oneditreservesok;
        cloud.OnError -= oneditreserveserr;
        cloud.parsereserves(payload, 0);
        var pos = cloud.getshowposfromid(_lockshowid);
        if (pos >= 0) openshowedit(pos);
    }

    /// <summary>Without its reservations the show cannot be edited safely: said, and the screen goes back.</summary>
    public void oneditreserveserr(string text)
    {
        cloud.OnSuccess -= oneditreservesok;
        cloud.OnError -= oneditreserveserr;
        AppServices.log.LogError("oneditreserveserr " + text);
        dlg.OnDlgResult -= oneditreserveserrclosed;
        dlg.OnDlgResult += oneditreserveserrclosed;
        dlg.errbox(editreserveserrortext + text);
    }

    public void oneditreserveserrclosed(int r)
    {
        dlg.OnDlgResult -= oneditreserveserrclosed;
        RemoveSelf();
    }

    public void getshowlockerr(string text)
    {
        cloud.OnSuccess -= getshowlockok;
        cloud.OnError -= getshowlockerr;
        AppServices.log.LogError("getshowlokerr " + text);
        if (!_reopenafterfailure) return;
        _reopenafterfailure = false;
        var pos = cloud.getshowposfromid(_lockshowid);
        if (pos >= 0) openshowedit(pos);
    }

    /// <summary>Asks, then deletes the chosen show.</summary>
    public void ondeleteshow()
    {
        var show = selectedshow;
        if (show is null) return;
        _deleteshowid = show.id;
        dlg.OnDlgResult -= deleteshowdlgresult;
        dlg.OnDlgResult += deleteshowdlgresult;
        dlg.okcancelbox(deleteshowtext);
    }

    public void deleteshowdlgresult(int r)
    {
        dlg.OnDlgResult -= deleteshowdlgresult;
        if (r != dlgbox.confirmed || _deleteshowid < 0) return;
        var id = _deleteshowid;
        _deleteshowid = -1;
        // Polling stops with the show gone.
        currentshowid = 0;
        StartCoroutine(ChannelRetry.Send(cloud, () => cloud.deleteshow(login.loginid, id, login.loginowner),
            deleteshowok, deleteshowerror, _ => { }));
    }

    public void deleteshowok(string payload)
    {
        cloud.OnSuccess -= deleteshowok;
        cloud.OnError -= deleteshowerror;
        refresh();
    }

    public void deleteshowerror(string text)
    {
        cloud.OnSuccess -= deleteshowok;
        cloud.OnError -= deleteshowerror;
        refresh();
    }
}
