using System.Collections;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

// Closing a past show (CLOSESHOW on channel 4) after a question, and opening a show in the
// reservations screen's show editor.
public partial class mainstats
{
    public const int reservationsscreen = 2;
    public const string closefailed = "La clôture du spectacle n'a pas été enregistrée";

    /// <summary>Outcome of the last closing: 0 pending, 1 done, -1 failed.</summary>
    public int closeshowresult;

    /// <summary>The show the closing question is about.</summary>
    private int _closeid = -1;

    /// <summary>The close button of a tile: asks first, then closes the show that was at <paramref name="pos"/>.</summary>
    public void closeshow(int pos)
    {
        if (pos < 0 || pos >= cloud.v_shows.Count) return;
        var show = cloud.v_shows[pos];
        if (dlg is null)
        {
            StartCoroutine(docloseshow(show.id));
            return;
        }
        _closeid = show.id;
        dlg.OnDlgResult -= closeshowdlgresult;
        dlg.OnDlgResult += closeshowdlgresult;
        dlg.okcancelbox("Voulez-vous vraiment clôturer le spectacle " + getshowinfos(show) + " ?");
    }

    public void closeshowdlgresult(int result)
    {
        dlg!.OnDlgResult -= closeshowdlgresult;
        if (result != dlgbox.confirmed || _closeid < 0) return;
        if (waitpanel is not null) waitpanel.IsVisible = true;
        StartCoroutine(docloseshow(_closeid));
    }

    /// <summary>
    /// The closing task, by show id. An error reply is read back first (a lost reply may follow
    /// the back-end's write); a closing the back-end does not hold is told. The screen reloads
    /// whatever the outcome.
    /// </summary>
    private IEnumerator docloseshow(int showid)
    {
        if (waitpanel is not null) waitpanel.IsVisible = true;
        closeshowresult = 0;
        var request = new ChannelRequest(cloud, 4, "oncloseshowerror : ");
        yield return request.Run(() => cloud.closeshow(showid, login.loginowner));
        closeshowresult = request.result;
        if (closeshowresult == -1)
        {
            var back = new FreshStatus(cloud, showid);
            yield return back.Read();
            if (back.show is { } fresh && fresh.closed != DateTime.MinValue)
            {
                AppServices.log.Log("closing of show " + showid + ": the reply was lost, the back-end holds it");
                closeshowresult = 1;
            }
            else
            {
                dlg?.errbox(closefailed + " (" + request.error + ").");
            }
        }
        if (waitpanel is not null) waitpanel.IsVisible = false;
        statshandoff.pleaserefresh = true;
    }

    /// <summary>The open button of a tile: the reservations screen opens the show in its show editor, on top of this screen.</summary>
    public void openshow(int pos)
    {
        if (pos < 0 || pos >= cloud.v_shows.Count) return;
        statshandoff.editshowid = cloud.v_shows[pos].id;
        AppServices.screens?.add(reservationsscreen);
    }
}
