using System.Collections;

namespace Kestrivalon.Platform;

/// <summary>
/// The one loop that steps every live behaviour. Order inside a frame, fixed here once:
/// work queued before the frame, starts of new behaviours, fixed-rate steps (50 a second,
/// accumulated from real elapsed time), each Update(), step-wise tasks, each LateUpdate(),
/// then tasks waiting for the end of the frame.
/// The clock is read once at the start of a frame and that time is the frame's for every step
/// (<see cref="nowms"/>); one more reading at its end checks the budget. Only after a frame ran
/// over budget are its steps timed one by one, until a frame fits again, so the slow one is
/// named without every step of every frame paying for two timer readings.
/// </summary>
public sealed class frameloop
{
    public const long fixedstepms = 20;

    // After a long stall the loop catches up at most this much fixed time, so one slow
    // frame cannot make the next one slower still.
    public const long maxcatchupms = 250;

    private readonly List<Behaviour> _behaviours = new();
    private Behaviour[] _live = new Behaviour[64];
    private readonly List<StepTask> _tasks = new();
    private readonly Queue<Action> _queued = new();
    private readonly object _queueLock = new();
    private long _lastms;
    private long _fixedaccum;
    private bool _ticking;

    // Set by a frame over budget: the next frames time each step to name the slow one.
    private bool _timesteps;

    public frameloop(IClock clock, DebugLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public IClock clock { get; }

    public DebugLog log { get; }

    /// <summary>Frames started so far; the first Tick() is frame 1.</summary>
    public long framecount { get; private set; }

    /// <summary>The time of the current frame, read once at its start; every step of the frame sees it.</summary>
    public long nowms { get; private set; }

    /// <summary>Milliseconds between the previous frame and this one.</summary>
    public long deltams { get; private set; }

    /// <summary>A single step longer than this is written to the debug log with its name.</summary>
    public long budgetms { get; set; } = 100;

    public int taskcount => _tasks.Count;

    public T Add<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.loop is not null)
            throw new InvalidOperationException($"{behaviour.name} is already in a frame loop");
        behaviour.loop = this;
        behaviour.dropped = false;
        _behaviours.Add(behaviour);
        return behaviour;
    }

    /// <summary>Takes a behaviour out of the loop: its tasks stop and it is never stepped again.</summary>
    public void Drop(Behaviour behaviour)
    {
        if (behaviour.loop != this || behaviour.dropped) return;
        behaviour.dropped = true;
        StopTasksOf(behaviour);
        _behaviours.Remove(behaviour);
        Guard(behaviour.name, "OnDrop", behaviour.OnDrop);
        behaviour.loop = null;
    }

    /// <summary>Queues work from any thread; it runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (_queueLock) _queued.Enqueue(action);
        posted?.Invoke();
    }

    /// <summary>Raised on the posting thread after <see cref="Post"/>: whoever ticks the loop may want the next frame soon.</summary>
    public event Action? posted;

    /// <summary>No step-wise task is running and no work is queued: frames only poll flags and fixed steps.</summary>
    public bool waiting
    {
        get
        {
            if (_tasks.Count > 0) return false;
            lock (_queueLock) return _queued.Count == 0;
        }
    }

    public StepTask StartTask(IEnumerator routine, Behaviour? owner = null)
    {
        var task = new StepTask(routine, owner, owner?.name ?? "task");
        _tasks.Add(task);
        // The first step runs inside the call, as a request method relies on.
        RunStep(task);
        return task;
    }

    public void StopTasksOf(Behaviour owner)
    {
        foreach (var t in _tasks)
            if (t.owner == owner) t.Stop();
    }

    public void Tick()
    {
        if (_ticking) throw new InvalidOperationException("Tick() re-entered");
        _ticking = true;
        try
        {
            var now = nowms = clock.NowMs;
            framecount++;
            deltams = framecount == 1 ? 0 : Math.Max(0, now - _lastms);
            _lastms = now;

            RunQueued();

            // Behaviours added during this frame wait for the next one; the snapshot buffer is
            // reused so a frame allocates nothing of its own.
            var count = _behaviours.Count;
            if (_live.Length < count) _live = new Behaviour[Math.Max(count, _live.Length * 2)];
            _behaviours.CopyTo(_live);
            var live = _live.AsSpan(0, count);
            foreach (var b in live)
            {
                if (b.dropped || b.started || !b.enabled) continue;
                b.started = true;
                Step(b, Phase.start);
            }

            _fixedaccum = Math.Min(_fixedaccum + deltams, maxcatchupms);
            while (_fixedaccum >= fixedstepms)
            {
                _fixedaccum -= fixedstepms;
                foreach (var b in live)
                    if (Steppable(b)) Step(b, Phase.fixedupdate);
            }

            foreach (var b in live)
                if (Steppable(b)) Step(b, Phase.update);

            ResumeTasks(endofframe: false);

            foreach (var b in live)
                if (Steppable(b)) Step(b, Phase.lateupdate);
            live.Clear();

            ResumeTasks(endofframe: true);
            _tasks.RemoveAll(static t => t.done);

            var spent = clock.NowMs - now;
            var over = spent > budgetms;
            if (over && !_timesteps) log.LogWarning($"slow frame: {spent} ms; timing its steps from the next frame");
            _timesteps = over;
        }
        finally
        {
            _ticking = false;
        }
    }

    private static bool Steppable(Behaviour b) => !b.dropped && b.started && b.enabled;

    private enum Phase { start, fixedupdate, update, lateupdate }

    private void Step(Behaviour b, Phase phase)
    {
        var t0 = _timesteps ? clock.NowMs : 0;
        try
        {
            switch (phase)
            {
                case Phase.start: b.Start(); break;
                case Phase.fixedupdate: b.FixedUpdate(); break;
                case Phase.update: b.Update(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            log.LogError($"{b.name}.{PhaseName(phase)}: {e.GetType().Name}: {e.Message}");
        }
        if (_timesteps) Measure(b.name, PhaseName(phase), t0);
    }

    private static string PhaseName(Phase phase) => phase switch
    {
        Phase.start => "Start",
        Phase.fixedupdate => "FixedUpdate",
        Phase.update => "Update",
        _ => "LateUpdate",
    };

    private void RunQueued()
    {
        while (true)
        {
            Action? next;
            lock (_queueLock)
            {
                if (_queued.Count == 0) return;
                next = _queued.Dequeue();
            }
            Guard("queued", "run", next);
        }
    }

    private void ResumeTasks(bool endofframe)
    {
        // Tasks started during this pass wait for a later one; each runs one step a frame.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.lastframe == framecount && !(endofframe && t.waitingfor is WaitForEndOfFrame)) continue;
            bool ready;
            try
            {
                ready = t.Ready(endofframe);
            }
            catch (Exception e)
            {
                log.LogError($"{t.name}: {e.GetType().Name}: {e.Message}");
                t.Stop();
                continue;
            }
            if (ready) RunStep(t);
        }
    }

    private void RunStep(StepTask task)
    {
        task.lastframe = framecount;
        var t0 = _timesteps ? clock.NowMs : 0;
        try
        {
            task.Step();
        }
        catch (Exception e)
        {
            log.LogError($"{task.name}: {e.GetType().Name}: {e.Message}");
            task.Stop();
        }
        if (_timesteps) Measure(task.name, "task", t0);
    }

    private void Guard(string who, string step, Action action)
    {
        var t0 = _timesteps ? clock.NowMs : 0;
        try
        {
            action();
        }
        catch (Exception e)
        {
            log.LogError($"{who}.{step}: {e.GetType().Name}: {e.Message}");
        }
        if (_timesteps) Measure(who, step, t0);
    }

    private void Measure(string who, string step, long t0)
    {
        var ms = clock.NowMs - t0;
        if (ms > budgetms) log.LogWarning($"slow frame step: {who}.{step} took {ms} ms");
    }
}
