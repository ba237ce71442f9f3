using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

/// <summary>
/// What the dashboard and the list view run alike, each on its own fields: the three step-wise
/// tasks and their scheduler (the list, the figures once the list is loaded, the change poll every
/// 5 seconds once both are), the list's four loads on channel 1 and the poll's show counters on
/// channel 3. Each view gives its owner-counter handlers, what it lays out from the lists, its
/// figures task and the rest of its poll.
/// </summary>
public abstract class StatsTasks : Behaviour
{
    public const long giveupms = 60_000, pollspacingms = 5_000;

    protected StatsTasks(vcloud cloud) => this.cloud = cloud;

    public vcloud cloud { get; }

    public int showliststat, resaliststat, scanstat;
    public int inrefresh, inrefresh2, inscan;
    public long lastrefreshtime, lastrefreshtime2, lastscantime, lastscantimelaunched;
    public int getshowok, getroomsok, getusersok, getcompaniesok;
    public int dirtycount, godirtycount, odirtycount;

    /// <summary>Show ids and their counters from the last show-counter reply, in reply order.</summary>
    public List<int> gdshowids = new(), gdcount = new();

    /// <summary>The last reload request this view honoured (the other view honours the same ones).</summary>
    public long reloadseen;

    /// <summary>The pause after failed list loads in a row, and the tick count before which the next one waits.</summary>
    public Backoff listbackoff { get; } = Backoff.Doubling();
    public long listretryat;

    protected StepTask? _listtask, _figurestask, _polltask;

    // The owner-counter pair each of the list task and the poll subscribed last.
    private (vcloud._OnSuccess ok, vcloud._OnError err)? _listcounter, _pollcounter;

    protected long now => loop?.clock.NowMs ?? 0;

    /// <summary>Creates, without starting, a list task.</summary>
    public abstract IEnumerator refresh();

    /// <summary>Creates, without starting, a figures task.</summary>
    public abstract IEnumerator refresh2();

    /// <summary>Creates, without starting, a poll task.</summary>
    public abstract IEnumerator scan();

    /// <summary>The owner-counter handlers for a request of the list task (or of the poll).</summary>
    protected abstract (vcloud._OnSuccess ok, vcloud._OnError err) OwnerCounterPair(bool forlist);

    /// <summary>Reads the date window and takes the old list away, once the owner's counter is in.</summary>
    protected abstract (DateTime start, DateTime end) BeginList();

    /// <summary>Lays out the shows of the window from the lists just loaded.</summary>
    protected abstract void ListLoaded(DateTime start, DateTime end);

    /// <summary>Tells of a failed list load, tried again after <paramref name="pausems"/>.</summary>
    protected virtual void ListFailed(string message, long pausems) { }

    /// <summary>Done just before a list task starts; <paramref name="reload"/> when it honours a reload request.</summary>
    protected virtual void BeforeList(bool reload) { }

    protected abstract void GiveUpFigures();

    /// <summary>Drops the handlers of the poll's own requests besides the counters'.</summary>
    protected virtual void DropPoll() { }

    protected IEnumerator Send(int channel, vcloud._OnSuccess ok, vcloud._OnError err, Func<int> send) =>
        StatsRequests.Send(cloud, channel, ok, err, send);

    protected void Subscribe(int channel, vcloud._OnSuccess ok, vcloud._OnError err, bool on) =>
        StatsRequests.Subscribe(cloud, channel, ok, err, on);

    private readonly long[] _statevalues = new long[8];
    private string? _stateline;

    /// <summary>The scheduler's state line, shown in the totals row; written again only when a value changed (it is read every frame).</summary>
    protected string stateline
    {
        get
        {
            ReadOnlySpan<long> now = [godirtycount, odirtycount, showliststat, resaliststat, scanstat, lastscantime, lastscantimelaunched, dirtycount];
            if (_stateline is not null && now.SequenceEqual(_statevalues)) return _stateline;
            now.CopyTo(_statevalues);
            return _stateline = string.Join(" ", _statevalues.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>The frame step's scheduling: the list, then the figures, then the poll.</summary>
    protected void Schedule(long t)
    {
        ScheduleList(t);
        if (showliststat == 2) ScheduleFigures(t);
        if (t >= lastscantimelaunched + pollspacingms && showliststat == 2 && resaliststat == 2) SchedulePoll(t);
    }

    private void ScheduleList(long t)
    {
        if (showliststat == 2 && resaliststat == 2 && statshandoff.honour(ref reloadseen))
        {
            scanstat = showliststat = resaliststat = 0;
            StartList(reload: true);
            return;
        }
        if (showliststat == 1)
        {
            if (t >= lastrefreshtime + giveupms)
            {
                GiveUpList();
                showliststat = 0;
            }
        }
        else if (showliststat <= 0)
        {
            // After a failure the next try waits a little longer each time.
            if (showliststat == -1 && t < listretryat) return;
            StartList(reload: false);
        }
    }

    private void StartList(bool reload)
    {
        BeforeList(reload);
        showliststat = 1;
        _listtask = StartCoroutine(refresh());
    }

    private void ScheduleFigures(long t)
    {
        if (resaliststat == 1)
        {
            if (t >= lastrefreshtime2 + giveupms)
            {
                GiveUpFigures();
                resaliststat = 0;
            }
        }
        else if (resaliststat <= 0)
        {
            resaliststat = 1;
            _figurestask = StartCoroutine(refresh2());
        }
    }

    private void SchedulePoll(long t)
    {
        if (scanstat is 0 or 2)
        {
            lastscantimelaunched = t;
            scanstat = 1;
            _polltask = StartCoroutine(scan());
        }
        else if (scanstat == 1 && t >= lastscantime + giveupms)
        {
            GiveUpPoll();
            scanstat = 0;
        }
    }

    /// <summary>The list task: the owner's counter, then users, companies, rooms and shows on channel 1, then the view's layout.</summary>
    protected IEnumerator ListTask()
    {
        if (inrefresh == 1) yield break;
        inrefresh = 1;
        lastrefreshtime = now;
        yield return ReadOwnerCounter(forlist: true);
        if (odirtycount >= 0) godirtycount = odirtycount;
        var (start, end) = BeginList();
        foreach (var load in Loads())
        {
            load.reset();
            yield return Send(1, load.ok, load.err, load.send);
            while (load.flag() == 0) yield return null;
            if (load.flag() == -1)
            {
                FailList(load.failure);
                yield break;
            }
        }
        ListLoaded(start, end);
        listbackoff.Succeed();
        inrefresh = 0;
        showliststat = 2;
    }

    private (Action reset, Func<int> flag, vcloud._OnSuccess ok, vcloud._OnError err, Func<int> send, string failure)[] Loads() =>
    [
        (() => getusersok = 0, () => getusersok, onguok, onguerr, () => cloud.getusers(login.loginowner),
            "Erreur à la récupération de la liste des utilisateurs"),
        (() => getcompaniesok = 0, () => getcompaniesok, ongcok, ongcerr, () => cloud.getcompanies(login.loginowner),
            "Erreur à la récupération de la liste des compagnies"),
        (() => getroomsok = 0, () => getroomsok, ongrook, ongroerr, () => cloud.getrooms(login.loginowner, 1),
            "Erreur à la récupération de la liste des salles"),
        (() => getshowok = 0, () => getshowok, ongsok, ongserr, () => cloud.getshows(login.loginowner, 1),
            "Erreur à la récupération de la liste des spectacles"),
    ];

    private void FailList(string message)
    {
        inrefresh = 0;
        showliststat = -1;
        AppServices.log.LogError(message);
        var pause = listbackoff.Fail();
        listretryat = now + pause;
        ListFailed(message, pause);
    }

    /// <summary>Asks the owner's change counter and waits for its reply in <see cref="odirtycount"/>.</summary>
    protected IEnumerator ReadOwnerCounter(bool forlist)
    {
        odirtycount = -2;
        var pair = OwnerCounterPair(forlist);
        if (forlist) _listcounter = pair;
        else _pollcounter = pair;
        yield return Send(3, pair.ok, pair.err, () => cloud.getownerdirtycount(login.loginowner));
        while (odirtycount == -2) yield return null;
    }

    /// <summary>Asks the counters of the shows <paramref name="filter"/> picks and waits for them in <see cref="gdshowids"/> and <see cref="gdcount"/>.</summary>
    protected IEnumerator ReadShowCounters(vcloud.ShowFilter filter)
    {
        dirtycount = -2;
        gdshowids = new List<int>();
        gdcount = new List<int>();
        yield return Send(3, ongetdok, ongetderr, () => cloud.getshowsdirtycount(login.loginowner, filter));
        while (dirtycount == -2) yield return null;
    }

    /// <summary>Stops a list task given up, and its handlers with it: a late reply must not write into the next task.</summary>
    protected void GiveUpList()
    {
        _listtask?.Stop();
        _listtask = null;
        inrefresh = 0;
        if (_listcounter is { } c) Subscribe(3, c.ok, c.err, false);
        foreach (var load in Loads()) Subscribe(1, load.ok, load.err, false);
    }

    protected void GiveUpPoll()
    {
        _polltask?.Stop();
        _polltask = null;
        inscan = 0;
        if (_pollcounter is { } c) Subscribe(3, c.ok, c.err, false);
        DropPoll();
        Subscribe(3, ongetdok, ongetderr, false);
    }

    public void onguok(string s) => Loaded(onguok, onguerr, ref getusersok, () => cloud.parseusers(s));

    public void onguerr(string s) => LoadFailed(onguok, onguerr, ref getusersok, "onguerr " + s);

    public void ongcok(string s) => Loaded(ongcok, ongcerr, ref getcompaniesok, () => cloud.parsecompanies(s));

    public void ongcerr(string s) => LoadFailed(ongcok, ongcerr, ref getcompaniesok, "ongcerr " + s);

    public void ongrook(string s) => Loaded(ongrook, ongroerr, ref getroomsok, () => cloud.parserooms(s));

    public void ongroerr(string s) => LoadFailed(ongrook, ongroerr, ref getroomsok, "ongroerr " + s);

    public void ongsok(string s) => Loaded(ongsok, ongserr, ref getshowok, () =>
    {
        cloud.parseshows(s);
        cloud.sortshowbydate();
    });

    public void ongserr(string s) => LoadFailed(ongsok, ongserr, ref getshowok, "ongserr " + s);

    // A load handler drops its pair first, then reads the reply and marks its load done.
    private void Loaded(vcloud._OnSuccess ok, vcloud._OnError err, ref int flag, Action parse)
    {
        Subscribe(1, ok, err, false);
        parse();
        flag = 1;
    }

    private void LoadFailed(vcloud._OnSuccess ok, vcloud._OnError err, ref int flag, string log)
    {
        Subscribe(1, ok, err, false);
        flag = -1;
        AppServices.log.LogError(log);
    }

    /// <summary>The show-counter reply: records of exactly a show id and its counter; any other record is skipped.</summary>
    public void ongetdok(string s)
    {
        Subscribe(3, ongetdok, ongetderr, false);
        foreach (var record in s.Split(WireSeparators.Record))
        {
            var f = record.Split(WireSeparators.Field);
            if (f.Length != 2 || !FieldReader.TryReadInt(f[0], out var id) || !FieldReader.TryReadInt(f[1], out var count)) continue;
            gdshowids.Add(id);
            gdcount.Add(count);
        }
        dirtycount = gdshowids.Count;
    }

    public void ongetderr(string s)
    {
        Subscribe(3, ongetdok, ongetderr, false);
        dirtycount = -1;
        AppServices.log.LogError("ongetderr " + s);
    }
}
