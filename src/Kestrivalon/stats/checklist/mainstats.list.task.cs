using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The list's own part of the list task (the loads are StatsTasks'): the window read from the
// filters, then one row per show of the window, with its follow-up lights.
public partial class mainstats
{
    public override IEnumerator refresh() => ListTask();

    protected override (DateTime start, DateTime end) BeginList()
    {
        var view = listview!;
        return (mainstatsnewv2.ReadDate(view.startdatefilter.Text, DateTime.MinValue), mainstatsnewv2.ReadDate(view.enddatefilter.Text, DateTime.MaxValue));
    }

    protected override void ListLoaded(DateTime start, DateTime end) => buildrows(start, end);

    // The lists behind the rows are gone: rows left up would no longer follow their shows.
    protected override void ListFailed(string message, long pausems) => RemoveRows();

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
        row.view.Background = s.dt < clock ? Tint.Brush(Tokens.RowPast) : Tokens.Surface;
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

    protected override (vcloud._OnSuccess ok, vcloud._OnError err) OwnerCounterPair(bool forlist) => (ongetodok, ongetoderr);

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
