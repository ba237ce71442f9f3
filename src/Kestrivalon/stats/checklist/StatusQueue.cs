using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>
/// The checklist saves of one screen's client, run one after another in the order they were
/// asked (the editor's ticks, models and the dashboard's reset alike). A save that ran beside
/// another would read the text before the other's write and send it back without it.
/// While saves of a show wait, its record shows what the back-end was last seen holding with
/// their changes applied, so the editor shows each tick at once and drops one that failed.
/// </summary>
public sealed class StatusQueue
{
    private readonly vcloud _cloud;
    private readonly List<StatusSave> _saves = new();

    // The show's status as the back-end was last seen holding it, for the shows with saves queued.
    private readonly Dictionary<int, string> _held = new();

    public StatusQueue(vcloud cloud) => _cloud = cloud;

    /// <summary>Saves asked and not yet ended.</summary>
    public int count
    {
        get
        {
            Purge();
            return _saves.Count;
        }
    }

    /// <summary>
    /// Queues a save of show <paramref name="showid"/>. <paramref name="change"/> turns a status
    /// into the one to store; with <paramref name="merge"/> it is applied to the text read just
    /// before the write, else to the last one known (a reset, whose text does not depend on it).
    /// The caller starts <see cref="StatusSave.Run"/> and gives the task to <see cref="StatusSave.task"/>.
    /// </summary>
    public StatusSave Add(int showid, Func<string, string> change, bool merge, Control? waitpanel, dlgbox? dlg)
    {
        Purge();
        if (!_saves.Exists(s => s.showid == showid))
        {
            var pos = _cloud.getshowposfromid(showid);
            _held[showid] = pos < 0 ? "" : _cloud.v_shows[pos].status ?? "";
        }
        var save = new StatusSave(this, _cloud, showid, change, merge, waitpanel, dlg);
        _saves.Add(save);
        Show(showid);
        return save;
    }

    internal bool IsFirst(StatusSave save)
    {
        Purge();
        return _saves.Count > 0 && _saves[0] == save;
    }

    internal string Held(int showid) => _held.GetValueOrDefault(showid, "");

    internal void Held(int showid, string status) => _held[showid] = status;

    internal void Done(StatusSave save)
    {
        _saves.Remove(save);
        Show(save.showid);
        if (!_saves.Exists(s => s.showid == save.showid)) _held.Remove(save.showid);
    }

    // The record: the text held with the changes still queued for the show applied on it.
    private void Show(int showid)
    {
        var pos = _cloud.getshowposfromid(showid);
        if (pos < 0 || !_held.TryGetValue(showid, out var text)) return;
        foreach (var s in _saves)
            if (s.showid == showid) text = s.Apply(text);
        _cloud.v_shows[pos].status = text;
    }

    // A save whose task was stopped (its screen went) would hold the queue for good.
    private void Purge()
    {
        for (var i = _saves.Count - 1; i >= 0; i--)
            if (_saves[i].task is { done: true }) Done(_saves[i]);
    }
}
