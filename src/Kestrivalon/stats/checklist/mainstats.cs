using System.Collections;
using System.Diagnostics.CodeAnalysis;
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
public partial class mainstats : StatsTasks
{
    public const string modelkept = "Un suivi a déjà été choisi pour ce spectacle sur un autre poste : il est gardé.";

    /// <summary>Position in <c>cloud.v_shows</c> of the show whose checklist is open (-1 none).</summary>
    public static int cureditstat = -1;

    public mainstats(vcloud cloud, Control? waitpanel = null) : base(cloud)
    {
        this.waitpanel = waitpanel;
        statussaves = new StatusQueue(cloud);
    }

    public Control? waitpanel { get; set; }

    /// <summary>The model chooser panel; a save hides it when it ends.</summary>
    public Control? selectstat { get; set; }

    /// <summary>Id of the show whose checklist is open (-1 none).</summary>
    public int cureditshowid = -1;

    public bool freeze, freeze2;
    public bool _in, _in2, _in3;

    /// <summary>Outcome of the last status save: 0 pending, 1 saved, -1 failed.</summary>
    public int setshowstatusresult;

    /// <summary>The checklist saves of this screen, the dashboard's reset included, one after another.</summary>
    public StatusQueue statussaves { get; }

    /// <summary>Status saves asked and not yet ended.</summary>
    public int saving => statussaves.count;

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
    [SuppressMessage("Style", "IDE0060", Justification = "The checklist rows pass their show; the open show is the one changed.")]
    public void oneditstattoggle(int pos, int item, bool val)
    {
        if (freeze || _in2) return;
        _in2 = true;
        try
        {
            var now = StatsTime.Now;
            var email = login.loginemail;
            Write(status => Checklist.MarkStep(status, item, val, now, email));
        }
        finally
        {
            _in2 = false;
        }
    }

    /// <summary>Ticks person row <paramref name="subitem"/> of step <paramref name="item"/> (-1: the step itself).</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The checklist rows pass their show; the open show is the one changed.")]
    public void oneditsubstattoggle(int pos, int item, int subitem, bool val)
    {
        if (freeze2 || _in) return;
        _in = true;
        try
        {
            var now = StatsTime.Now;
            var email = login.loginemail;
            Write(status => Checklist.MarkPerson(status, item, subitem, val, now, email));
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
            if (OpenShow() is not { } show) return;
            var model = Checklist.Model(modelpos);
            var seen = show.status ?? "";
            // Offered on an empty checklist, a model does not replace one chosen meanwhile on
            // another device: it would wipe that device's ticks.
            if (model.Length == 0) Save(show.id, _ => "", false, true, false);
            else Save(show.id, fresh => seen.Length == 0 && fresh.Length > 0 ? fresh : model, true, true, true);
        }
        finally
        {
            _in3 = false;
        }
    }

    // The record changes at once (through the queue), so the editor shows the tick before the back-end has it.
    private void Write(Func<string, string> change)
    {
        var show = OpenShow();
        if (show is null)
        {
            AppServices.log.LogError("checklist: show " + cureditshowid + " is no longer listed");
            return;
        }
        var shown = show.status ?? "";
        if (change(shown) != shown) Save(show.id, change, true, false, false);
        oneditstat(cureditstat);
    }

    private void Save(int showid, Func<string, string> change, bool merge, bool dopleaserefresh, bool model)
    {
        var save = statussaves.Add(showid, change, merge, waitpanel, dlg);
        save.changed += r => setshowstatusresult = r;
        save.task = StartCoroutine(setshowstatus(save, dopleaserefresh, model));
    }

    /// <summary>
    /// The save task (see <see cref="StatusSave"/>): it waits for the saves asked before it, and
    /// the open editor is drawn again from what the back-end then holds.
    /// </summary>
    private IEnumerator setshowstatus(StatusSave save, bool dopleaserefresh, bool model)
    {
        yield return save.Run();
        if (model && save.result == 1 && !save.wrote) dlg?.okbox(modelkept);
        RedrawIfOpen(save.showid);
        if (dopleaserefresh) statshandoff.pleaserefresh = true;
        if (selectstat is not null) selectstat.IsVisible = false;
    }

    public override void OnDrop()
    {
        DropPanels();
        DropList();
    }
}
