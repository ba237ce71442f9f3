using System.Collections;
using Avalonia.Controls;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

/// <summary>
/// The statistics screen's checklist controller: the writers that mark a step or a person of the
/// open show's checklist or apply a model, each saved with SETSHOWSTAT on channel 4.
/// The open show is kept by id: a reload of the show list between a click and its save moves
/// positions, and the write must still reach the show whose checklist was opened.
/// </summary>
public partial class mainstats : Behaviour
{
    /// <summary>Position in <c>cloud.v_shows</c> of the show whose checklist is open (-1 none).</summary>
    public static int cureditstat = -1;

    public mainstats(vcloud cloud, Control? waitpanel = null)
    {
        this.cloud = cloud;
        this.waitpanel = waitpanel;
    }

    public vcloud cloud { get; }

    public Control? waitpanel { get; set; }

    /// <summary>The model chooser panel; a save hides it when it ends.</summary>
    public Control? selectstat { get; set; }

    /// <summary>Id of the show whose checklist is open (-1 none).</summary>
    public int cureditshowid = -1;

    public bool freeze, freeze2;
    public bool _in, _in2, _in3;

    /// <summary>Outcome of the last status save: 0 pending, 1 saved, -1 failed.</summary>
    public int setshowstatusresult;

    /// <summary>Status saves started and not yet ended.</summary>
    public int saving { get; private set; }

    /// <summary>Raised with the show's position each time its checklist is opened or must be drawn again.</summary>
    public event Action<int>? editstatrequested;

    /// <summary>True once an editor panel listens: the tiles then offer their checklist button.</summary>
    public bool haseditor => editstatrequested is not null;

    /// <summary>Opens the checklist of the show at <paramref name="pos"/>; the editor panel draws it.</summary>
    public void oneditstat(int pos)
    {
        if (pos < 0 || pos >= cloud.v_shows.Count) return;
        cureditstat = pos;
        cureditshowid = cloud.v_shows[pos].id;
        editstatrequested?.Invoke(pos);
    }

    /// <summary>The open show's record, found again by its id; null when the list no longer holds it.</summary>
    private vcloud.v_show? OpenShow()
    {
        var pos = cloud.getshowposfromid(cureditshowid);
        if (pos < 0) return null;
        cureditstat = pos;
        return cloud.v_shows[pos];
    }

    /// <summary>Marks step <paramref name="item"/> of the open checklist done or not; <paramref name="pos"/> is not read.</summary>
    public void oneditstattoggle(int pos, int item, bool val)
    {
        if (freeze || _in2) return;
        _in2 = true;
        try
        {
            Write(status => Checklist.MarkStep(status, item, val, StatsTime.Now, login.loginemail));
        }
        finally
        {
            _in2 = false;
        }
    }

    /// <summary>Ticks person row <paramref name="subitem"/> of step <paramref name="item"/> (-1: the step itself).</summary>
    public void oneditsubstattoggle(int pos, int item, int subitem, bool val)
    {
        if (freeze2 || _in) return;
        _in = true;
        try
        {
            Write(status => Checklist.MarkPerson(status, item, subitem, val, StatsTime.Now, login.loginemail));
        }
        finally
        {
            _in = false;
        }
    }

    /// <summary>Saves model <paramref name="modelpos"/> (the empty text for any other position) and asks for a reload.</summary>
    public void statmodelchange(int modelpos)
    {
        if (_in3) return;
        _in3 = true;
        try
        {
            if (OpenShow() is { } show) StartCoroutine(setshowstatus(show.id, Checklist.Model(modelpos), true));
        }
        finally
        {
            _in3 = false;
        }
    }

    // The record changes at once, so the editor shows the tick before the back-end has it.
    private void Write(Func<string, string> change)
    {
        var show = OpenShow();
        if (show is null)
        {
            AppServices.log.LogError("checklist: show " + cureditshowid + " is no longer listed");
            return;
        }
        var before = show.status ?? "";
        var after = change(before);
        if (after != before)
        {
            show.status = after;
            StartCoroutine(setshowstatus(show.id, after, false, change, before));
        }
        oneditstat(cureditstat);
    }

    /// <summary>
    /// The save task (see <see cref="StatusSave"/>); each save has its own handler pair, and a
    /// failure that the back-end confirms puts its text back into the open editor.
    /// </summary>
    private IEnumerator setshowstatus(int showid, string stat, bool dopleaserefresh, Func<string, string>? change = null, string? before = null)
    {
        var save = new StatusSave(cloud, waitpanel, dlg);
        save.changed += r => setshowstatusresult = r;
        saving++;
        try
        {
            yield return save.Run(showid, stat, change, before);
        }
        finally
        {
            saving--;
        }
        if (save.result == -1) RedrawIfOpen(showid);
        if (dopleaserefresh) statshandoff.pleaserefresh = true;
        if (selectstat is not null) selectstat.IsVisible = false;
    }

    public override void OnDrop()
    {
        DropPanels();
        DropList();
    }
}
