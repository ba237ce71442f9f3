using System.Collections;
using Avalonia.Controls;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

/// <summary>
/// The checklist save task (SETSHOWSTAT on channel 4) of the editor and of the dashboard's reset,
/// each run with a handler pair of its own. A failure is read back before it is told: a lost reply
/// may follow a write the back-end made. When the back-end does not hold the text, the show record
/// gets what the back-end holds (or, when that cannot be read, what it held before the change) and
/// the user is told in French.
/// </summary>
public sealed class StatusSave
{
    public const string failedtext = "Le suivi du spectacle n'a pas été enregistré";

    private readonly vcloud _cloud;

    public StatusSave(vcloud cloud, Control? waitpanel, dlgbox? dlg)
    {
        _cloud = cloud;
        this.waitpanel = waitpanel;
        this.dlg = dlg;
    }

    public Control? waitpanel { get; }

    public dlgbox? dlg { get; }

    /// <summary>0 while pending, 1 saved, -1 failed; the caller's result field follows it through <see cref="changed"/>.</summary>
    public int result { get; private set; }

    /// <summary>Raised each time <see cref="result"/> changes: -1 at an error reply, then 1 when the read-back finds the text stored.</summary>
    public event Action<int>? changed;

    /// <summary>
    /// Saves <paramref name="stat"/> as the status of show <paramref name="showid"/>. With
    /// <paramref name="change"/> the show's checklist is read again first and the change applied
    /// to the fresh text, so a tick made meanwhile on another device is kept.
    /// <paramref name="before"/> is the record's status before the change, put back when the save
    /// failed and the back-end's text cannot be read.
    /// </summary>
    public IEnumerator Run(int showid, string stat, Func<string, string>? change = null, string? before = null)
    {
        if (waitpanel is not null) waitpanel.IsVisible = true;
        Set(0);
        if (change is not null)
        {
            var fresh = new FreshStatus(_cloud, showid);
            yield return fresh.Read();
            if (fresh.status is { } text)
            {
                stat = change(text);
                Store(showid, stat);
            }
        }
        if (waitpanel is not null) waitpanel.IsVisible = true;
        var request = new Channel4Request(_cloud, "onsetstatuserror : ");
        yield return request.Run(() => _cloud.setshowstatus(stat, showid, login.loginowner));
        if (request.result == 1)
        {
            if (waitpanel is not null) waitpanel.IsVisible = false;
            Set(1);
            yield break;
        }
        Set(-1);
        var back = new FreshStatus(_cloud, showid);
        yield return back.Read();
        if (waitpanel is not null) waitpanel.IsVisible = false;
        if (back.status == stat)
        {
            AppServices.log.Log("checklist of show " + showid + ": the reply was lost, the back-end holds the text");
            Set(1);
            yield break;
        }
        if (back.status is { } held)
        {
            Store(showid, held);
            dlg?.errbox(failedtext + " (" + request.error + "). Le suivi affiché est celui du serveur.");
        }
        else
        {
            if (before is not null) Store(showid, before);
            statshandoff.pleaserefresh = true;
            dlg?.errbox(failedtext + " (" + request.error + "). Les listes vont être rechargées.");
        }
    }

    private void Store(int showid, string status)
    {
        var pos = _cloud.getshowposfromid(showid);
        if (pos >= 0) _cloud.v_shows[pos].status = status;
    }

    private void Set(int r)
    {
        result = r;
        changed?.Invoke(r);
    }
}
